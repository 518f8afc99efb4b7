namespace Emberwick.Engine;

/// <summary>Frame time of the running scene. The host sets each frame's length, so tests choose it exactly.</summary>
public static class Time
{
    /// <summary>Seconds the current frame covers, after <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the scene started, at the start of this frame.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    /// <summary>Physics sub-step length in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 1f / 60f;

    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        timeScale = 1f;
    }
}

/// <summary>Wall-clock date and time. Tests pin or advance it; the game reads it here, never from DateTime directly.</summary>
public static class GameClock
{
    private static DateTime? _pinnedUtc;
    private static TimeSpan _offset;

    public static DateTime UtcNow => _pinnedUtc ?? DateTime.UtcNow + _offset;
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Stops the clock at <paramref name="utc"/> until <see cref="Release"/>.</summary>
    public static void Pin(DateTime utc) => _pinnedUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Moves the clock on; a pinned clock stays pinned at the new time.</summary>
    public static void Advance(TimeSpan by)
    {
        if (_pinnedUtc is { } p) _pinnedUtc = p + by;
        else _offset += by;
    }

    public static void Release()
    {
        _pinnedUtc = null;
        _offset = TimeSpan.Zero;
    }
}
