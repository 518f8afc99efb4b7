using Emberwick.Engine;

namespace Emberwick.Desktop;

/// <summary>A monitor's rectangle on the desktop, in screen coordinates.</summary>
internal readonly record struct MonitorRect(int x, int y, int width, int height);

/// <summary>
/// The window's size and place (of the window as it is out of full screen) and whether it was in full screen,
/// kept in the preferences between runs.
/// </summary>
internal readonly record struct WindowPlace(int x, int y, int width, int height, bool fullScreen)
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullScreenKey = "WindowFullScreen";
    public const int MinWidth = 90, MinHeight = 160, MaxSide = 16384;

    // Enough of the window's top edge to take hold of it: a window kept on a monitor since unplugged is not.
    private const int GripWidth = 64, GripHeight = 32;

    /// <summary>The kept place, or null when none was kept or its size is out of bounds (a hand-edited file).</summary>
    public static WindowPlace? Load()
    {
        if (!Prefs.HasKey(WidthKey) || !Prefs.HasKey(HeightKey)) return null;
        int w = Prefs.GetInt(WidthKey), h = Prefs.GetInt(HeightKey);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        return new WindowPlace(Prefs.GetInt(XKey, int.MinValue), Prefs.GetInt(YKey, int.MinValue), w, h, Prefs.GetInt(FullScreenKey) != 0);
    }

    public void Save()
    {
        Prefs.SetInt(WidthKey, width);
        Prefs.SetInt(HeightKey, height);
        Prefs.SetInt(XKey, x);
        Prefs.SetInt(YKey, y);
        Prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    /// <summary>The window's top edge, where its title bar is, lies far enough on one of <paramref name="monitors"/> to be reached.</summary>
    public bool OnSomeMonitor(IEnumerable<MonitorRect> monitors)
    {
        foreach (var m in monitors)
        {
            long overlap = Math.Min((long)x + width, (long)m.x + m.width) - Math.Max(x, m.x);
            if (overlap >= Math.Min(GripWidth, width) && y >= m.y && (long)y <= (long)m.y + m.height - GripHeight) return true;
        }
        return false;
    }
}

/// <summary>
/// Writes the window's place once it has stood still for a moment (a drag or a resize changes it every frame),
/// and whatever is left unwritten when the window closes.
/// </summary>
internal sealed class WindowPlaceKeeper
{
    public const double SettleSeconds = 0.5;
    private WindowPlace? _seen, _written;
    private double _changedAt;

    public WindowPlaceKeeper(WindowPlace? kept) => _seen = _written = kept;

    /// <summary>The place at <paramref name="now"/> seconds; true when it was written to the preferences.</summary>
    public bool Observe(WindowPlace place, double now)
    {
        if (place != _seen)
        {
            _seen = place;
            _changedAt = now;
        }
        if (place == _written || now - _changedAt < SettleSeconds) return false;
        place.Save();
        _written = place;
        return true;
    }

    /// <summary>The window closes: the last place seen is kept.</summary>
    public void Close()
    {
        if (_seen is { } place && place != _written)
        {
            place.Save();
            _written = place;
        }
    }
}
