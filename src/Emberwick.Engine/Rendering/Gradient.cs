namespace Emberwick.Engine;

/// <summary>
/// A colour that changes over a parameter from 0 to 1: colour keys blended linearly between their times,
/// the ends held beyond the first and last key.
/// </summary>
public sealed class Gradient
{
    public readonly record struct Key(float time, Color color);

    private Key[] _keys = [new(0f, Color.white), new(1f, Color.white)];

    public Gradient() { }

    public Gradient(params Key[] keys) => SetKeys(keys);

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public Gradient(Color from, Color to) : this(new Key(0f, from), new Key(1f, to)) { }

    public Key[] keys => (Key[])_keys.Clone();

    public void SetKeys(params Key[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        var sorted = (Key[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        _keys = sorted;
    }

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (!(t > k[0].time)) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return span <= 0f ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
            }
        }
        return k[^1].color;
    }

    public Gradient Clone() => new(_keys);
}
