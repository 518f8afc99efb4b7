/// <summary>Shrinks its object uniformly to nothing over <see cref="maxFadeTime"/> seconds, then destroys it.</summary>
public sealed class Fader : SceneComponent
{
    public MeshRenderer? mr;
    public float curFadeTime;
    public float maxFadeTime = 1f;
    public float size = 1f;

    protected override void Start() => mr = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        curFadeTime += Time.deltaTime;
        size = Mathf.Lerp(1f, 0f, Mathf.Clamp01(curFadeTime / maxFadeTime));
        if (size <= 0f) Destroy(sceneObject);
        else transform.localScale = new Vector3(size, size, size);
    }
}
