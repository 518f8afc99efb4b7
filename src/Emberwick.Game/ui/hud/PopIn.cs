/// <summary>
/// A new line pops in: when its text changes to a new one, the label starts small, overshoots and settles at
/// its size within <see cref="Seconds"/>, so a success reads as an event. A running pulse goes on under it
/// (the pop scales the pulse's size, and the pulse alone sets it once the pop is over).
/// </summary>
public sealed class PopIn : SceneComponent
{
    public const float Seconds = 0.3f;
    public const float From = 0.55f, Peak = 1.12f;

    public Text? text;
    public PulseText? pulse;
    private string _last = "";
    private float _age = -1f;

    protected override void LateUpdate()
    {
        if (text == null) return;
        string now = text.text;
        if (now != _last)
        {
            _last = now;
            _age = now.Length > 0 ? 0f : -1f;
        }
        if (_age < 0f) return;
        _age += Time.deltaTime;
        float t = Mathf.Clamp01(_age / Seconds);
        float k = Scale(t) * (pulse is { pulse: true } p ? p.curMult : 1f);
        transform.localScale = new Vector3(k, k, transform.localScale.Z);
        if (t >= 1f) _age = -1f;
    }

    /// <summary>The scale at a fraction of the pop: from small up past full size, then back to it.</summary>
    public static float Scale(float t)
    {
        const float rise = 0.6f;
        if (t < rise) return Mathf.Lerp(From, Peak, 1f - (1f - t / rise) * (1f - t / rise));
        return Mathf.Lerp(Peak, 1f, (t - rise) / (1f - rise));
    }
}
