/// <summary>
/// A short, small shake of the camera that a strike asks for, so the player feels it land. The offset is
/// taken off again at the start of each frame, before the camera mover writes its pose.
/// </summary>
public sealed class CameraShake : SceneComponent
{
    public static CameraShake? instance;

    /// <summary>Largest offset in world units, at the start of a shake.</summary>
    public float amplitude;
    public float timeLeft;
    public float duration = 0.12f;
    private Vector3 _applied;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a shake of <paramref name="size"/> units, unless a bigger one is still running.</summary>
    public void Shake(float size)
    {
        if (timeLeft > 0f && amplitude * (timeLeft / duration) >= size) return;
        amplitude = size;
        timeLeft = duration;
    }

    protected override void Update() => TakeBack();

    protected override void LateUpdate()
    {
        // A camera on its way somewhere stays on its path.
        if (timeLeft <= 0f || CamTransitionController.transitioning)
        {
            timeLeft = 0f;
            return;
        }
        timeLeft -= Time.deltaTime;
        float fade = Math.Clamp(timeLeft / duration, 0f, 1f);
        float t = Time.time * 90f;
        var tr = transform;
        _applied = (tr.right * MathF.Sin(t) + tr.up * MathF.Cos(t * 1.3f)) * amplitude * fade;
        tr.position += _applied;
    }

    protected override void OnDisable() => TakeBack();

    private void TakeBack()
    {
        if (_applied == Vector3.Zero) return;
        transform.position -= _applied;
        _applied = Vector3.Zero;
    }
}
