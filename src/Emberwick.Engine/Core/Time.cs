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
    /// <summary>Frames stepped so far. The scene sets it once at the start of each step, after the frame's
    /// times, which also moves the world clock (<see cref="worldDeltaTime"/>) on by that frame.</summary>
    public static int frameCount
    {
        get => _frameCount;
        internal set
        {
            _frameCount = value;
            AdvanceWorld();
        }
    }
    private static int _frameCount;
    public static float timeScale { get; set; } = 1f;
    /// <summary>Physics sub-step length in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>
    /// Seconds the world's motion covers this frame: <see cref="deltaTime"/>, except that a hit-stop holds it at
    /// 0 for a few frames and the frames after pay that time back (at most one extra frame's worth each), so
    /// over any stretch that outlasts the stop the world moves exactly as far as the clock. Only what is seen
    /// moving reads it (particles, a struck tool's pose, the camera's punch); the game's rules keep
    /// <see cref="deltaTime"/>, so a stop never shifts what they time.
    /// </summary>
    public static float worldDeltaTime { get; private set; }
    /// <summary>The world is held this frame.</summary>
    public static bool hitStopped { get; private set; }
    /// <summary>Hit-stops are asked for but ignored while this is off (the world then always runs on the clock).</summary>
    public static bool hitStopEnabled { get; set; } = true;
    /// <summary>World seconds held back and not yet paid.</summary>
    public static double worldDebt => _debt;

    private static int _stopFrames;
    private static double _debt;

    /// <summary>Holds the world for the next <paramref name="frames"/> frames (not the one running, which has
    /// already moved); a stop that is still running is lengthened to that many, never added to.</summary>
    public static void HitStop(int frames)
    {
        if (!hitStopEnabled || frames <= 0) return;
        _stopFrames = Math.Max(_stopFrames, frames);
    }

    private static void AdvanceWorld()
    {
        float dt = deltaTime;
        if (_stopFrames > 0)
        {
            _stopFrames--;
            _debt += dt;
            worldDeltaTime = 0f;
            hitStopped = true;
            return;
        }
        hitStopped = false;
        if (_debt <= 0d)
        {
            worldDeltaTime = dt;
            return;
        }
        double pay = Math.Min(_debt, dt);
        _debt -= pay;
        // What float rounding leaves is not worth a frame of its own.
        if (_debt < 1e-7) _debt = 0d;
        worldDeltaTime = (float)(dt + pay);
    }

    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        _stopFrames = 0;
        _debt = 0d;
        hitStopEnabled = true;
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
