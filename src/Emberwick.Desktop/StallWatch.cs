namespace Emberwick.Desktop;

/// <summary>
/// Tells a stall from a slow frame: a gap of more than <see cref="StallSeconds"/> of wall-clock time between two
/// frames of a running game (the machine suspended, the renderer stuck) is time the game was away, not time to
/// step; a frame's step stays capped, so the gap is paid as a pause and a resume instead.
/// </summary>
internal sealed class StallWatch
{
    public const double StallSeconds = 1.0;
    private double? _last;

    /// <summary>Forget the last frame (the game was paused: that time is paid by the pause itself).</summary>
    public void Reset() => _last = null;

    /// <summary>A frame starts at <paramref name="now"/> seconds; the stall before it, if there was one.</summary>
    public TimeSpan? Frame(double now)
    {
        var last = _last;
        _last = now;
        return last is { } l && now - l > StallSeconds ? TimeSpan.FromSeconds(now - l) : null;
    }
}
