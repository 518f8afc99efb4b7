/// <summary>Keeps a smoothed frame rate for the on-screen counter and the run report.</summary>
public sealed class FrameStats : SceneComponent
{
    public static FrameStats? instance;

    /// <summary>Frames per second over the recent frames, smoothed so the counter is readable.</summary>
    public float framesPerSecond { get; private set; }

    protected override void Awake()
    {
        if (instance != null && instance != this && SceneObject.IsAlive(instance.sceneObject))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        float fps = 1f / dt;
        framesPerSecond = framesPerSecond <= 0f ? fps : Mathf.LerpUnclamped(framesPerSecond, fps, 0.1f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
