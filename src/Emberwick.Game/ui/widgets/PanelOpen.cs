/// <summary>
/// Opens a modal layer with some life: each time it shows, the dim fades in and the panels on it grow from
/// <see cref="StartScale"/> to full size with an ease-out over <see cref="Duration"/> seconds.
/// </summary>
public sealed class PanelOpen : SceneComponent
{
    public const float Duration = 0.22f;
    public const float StartScale = 0.86f;

    /// <summary>The dim behind the panels and its full alpha.</summary>
    public Image? dim;
    public float dimAlpha;
    private float _t = 1f;

    /// <summary>Cubic ease-out: fast at first, settling gently.</summary>
    public static float EaseOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 1f - u * u * u;
    }

    protected override void OnEnable()
    {
        _t = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_t >= 1f) return;
        _t = Math.Min(1f, _t + Time.deltaTime / Duration);
        Apply(EaseOut(_t));
    }

    private void Apply(float k)
    {
        // Not set up yet (the component is being added to a shown layer).
        if (dim == null) return;
        dim.color = new Color(dim.color.r, dim.color.g, dim.color.b, dimAlpha * k);
        float s = StartScale + (1f - StartScale) * k;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child == dim.transform) continue;
            var ls = child.localScale;
            child.localScale = new Vector3(s, s, ls.Z);
        }
    }
}
