/// <summary>
/// Makes a point light flicker like firelight: two slow noises and a fast one over the base intensity,
/// brighter while the fire it belongs to burns.
/// </summary>
public sealed class FireFlicker : SceneComponent
{
    public float baseIntensity = 1.5f;
    /// <summary>Added to the base while <see cref="fire"/> is active.</summary>
    public float burningBoost;
    /// <summary>How far the intensity swings, as a fraction of itself.</summary>
    public float depth = 0.28f;
    /// <summary>Offsets the noise so two lights do not flicker together.</summary>
    public float seed;
    public SceneObject? fire;

    private Light? _light;
    private float _boost;

    protected override void Start()
    {
        _light = GetComponent<Light>();
        Update();
    }

    protected override void Update()
    {
        if (_light == null) return;
        float t = Time.time + seed * 17f;
        float target = fire != null && fire.activeInHierarchy ? burningBoost : 0f;
        // The boost eases in and out as the fire is lit and put out.
        _boost += (target - _boost) * Mathf.Clamp01(Time.deltaTime * 3f);
        float n = 0.55f * (Mathf.PerlinNoise(t * 1.3f, seed) - 0.5f) + 0.3f * (Mathf.PerlinNoise(t * 3.1f, seed + 5f) - 0.5f) + 0.15f * (Mathf.PerlinNoise(t * 9f, seed + 9f) - 0.5f);
        _light.intensity = (baseIntensity + _boost) * (1f + 2f * depth * n);
    }
}
