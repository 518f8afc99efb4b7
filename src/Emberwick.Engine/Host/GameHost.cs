using System.Diagnostics;

namespace Emberwick.Engine;

public sealed class GameHostOptions
{
    /// <summary>Where saves, preferences and the log go; in a test run none given means a fresh temporary folder.</summary>
    public string? dataDir { get; init; }
    /// <summary>Seed of the random generator; the host uses 1 when none is given, so runs repeat.</summary>
    public int? seed { get; init; }
    public int viewWidth { get; init; } = 540;
    public int viewHeight { get; init; } = 960;
    public float frameTime { get; init; } = 1f / 60f;
    /// <summary>Make a component's error fail the caller (tests) rather than only be logged.</summary>
    public bool rethrowErrors { get; init; } = true;
}

/// <summary>
/// Runs a scene without a window: fixed frame time, scripted pointer. Every test of game behaviour and the
/// executable's --headless mode go through it.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Stopwatch _sim = new();
    private bool _disposed;
    // A folder the host made for itself, removed with it.
    private readonly string? _ownDataDir;

    public GameHost(Action<Scene>? build = null, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        this.options = options;
        frameTime = options.frameTime > 0f ? options.frameTime : 1f / 60f;
        string? dataDir = options.dataDir;
        // A test run never writes to the player's folder, nor rotates the player's log.
        if (string.IsNullOrWhiteSpace(dataDir) && DataFolder.testRun)
            dataDir = _ownDataDir = Directory.CreateTempSubdirectory("emberwick-host-").FullName;
        Session.Begin(dataDir, options.seed ?? 1);
        this.dataDir = DataFolder.Path;
        input = new ScriptedInput { viewWidth = options.viewWidth, viewHeight = options.viewHeight };
        Screen.width = options.viewWidth;
        Screen.height = options.viewHeight;
        scene = new Scene("Game") { input = input, rethrowErrors = options.rethrowErrors };
        Scene.Active = scene;
        build?.Invoke(scene);
    }

    public GameHostOptions options { get; }
    /// <summary>The data folder in use, full path.</summary>
    public string dataDir { get; }
    public Scene scene { get; }
    public ScriptedInput input { get; }
    public float frameTime { get; set; }
    public int frames => scene.frameCount;
    /// <summary>Wall-clock milliseconds spent inside frames, for the run's report.</summary>
    public double simulationMs => _sim.Elapsed.TotalMilliseconds;
    public double simMsPerFrame => frames == 0 ? 0 : simulationMs / frames;

    public void Frame()
    {
        Scene.Active = scene;
        _sim.Start();
        // With rethrowErrors on, Step can throw. The finally block stops the watch even then, so
        // time between frames is not counted.
        try { scene.Step(frameTime); }
        finally { _sim.Stop(); }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs whole frames covering at least <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds) => Frames(FramesFor(seconds));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame) or the time runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = FramesFor(maxSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        // The last frame may have met the condition, so it is checked once more. With maxSeconds 0
        // no frame runs and this is the only check.
        return condition();
    }

    /// <summary>
    /// Rounds up to whole frames, less a small slack for float error. At 1/60 s, 0.51 s is 30.6
    /// frames and gives 31, while a quotient of 30.00001 gives 30 instead of 31. Negative times
    /// give 0.
    /// </summary>
    private int FramesFor(float seconds) => Math.Max(0, (int)Math.Ceiling(seconds / frameTime - 1e-4));

    // The app going to the background and coming back.

    /// <summary>The app goes to the background: the pause callbacks run and frames step nothing until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        Scene.Active = scene;
        scene.SetPaused(true);
    }

    /// <summary>The app comes back after <paramref name="away"/> of clock time.</summary>
    public void Resume(TimeSpan away)
    {
        Scene.Active = scene;
        if (away > TimeSpan.Zero) GameClock.Advance(away);
        scene.SetPaused(false);
    }

    // Scripted pointer.

    public void Press(Vector2 at)
    {
        input.position = at;
        input.held = true;
        Frame();
    }

    public void MoveTo(Vector2 to)
    {
        input.position = to;
        Frame();
    }

    public void Release()
    {
        input.held = false;
        Frame();
    }

    public void Hold(float seconds) => RunSeconds(seconds);

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go the next, as a keystroke.</summary>
    public void PressKey(Key key)
    {
        input.SetKey(key, true);
        Frame();
        input.SetKey(key, false);
        Frame();
    }

    public void Drag(IReadOnlyList<Vector2> path, float seconds)
    {
        if (path.Count == 0) return;
        // A pointer that is up spends one extra frame here, before the n frames of movement. One
        // already held goes straight to the first step along the path. Either way it is still held
        // at the end.
        if (!input.held) Press(path[0]);
        int n = Math.Max(1, FramesFor(seconds));
        float total = PathLength(path);
        for (int i = 1; i <= n; i++)
        {
            // Steps are equal in length along the path, not per point: with n = 6 the first frame
            // ends at a sixth of the total and the last at the path's end.
            input.position = PointAlong(path, total * i / n);
            Frame();
        }
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Taps the centre of the active object named <paramref name="name"/>.</summary>
    public void TapControl(string name) => Tap(LocateControl(name));

    /// <summary>
    /// Each failed lookup throws, so a script that names a missing or off-screen control stops here
    /// instead of tapping somewhere else.
    /// </summary>
    public Vector2 LocateControl(string name)
    {
        var o = scene.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' to tap.");
        var target = o.GetComponent<IScreenLocatable>() ?? throw new InvalidOperationException($"'{name}' cannot be located on screen.");
        if (!target.TryGetScreenRect(out var min, out var max)) throw new InvalidOperationException($"'{name}' is not on screen.");
        return (min + max) * 0.5f;
    }

    public void Play(IEnumerable<PointerAction> script)
    {
        foreach (var a in script)
        {
            switch (a)
            {
                case PointerAction.Press p: Press(p.at); break;
                case PointerAction.Hold h: Hold(h.seconds); break;
                case PointerAction.Drag d: Drag(d.path, d.seconds); break;
                case PointerAction.Release: Release(); break;
                case PointerAction.Tap t: Tap(t.at); break;
                case PointerAction.TapControl c: TapControl(c.name); break;
                case PointerAction.Wait w:
                    // The pointer goes up without a frame of its own; the scene sees the release
                    // in the first waited frame.
                    input.held = false;
                    RunSeconds(w.seconds);
                    break;
                default: throw new ArgumentException($"Unknown pointer action {a}.");
            }
        }
    }

    private static float PathLength(IReadOnlyList<Vector2> path)
    {
        float l = 0f;
        for (int i = 1; i < path.Count; i++) l += Vector2.Distance(path[i - 1], path[i]);
        return l;
    }

    private static Vector2 PointAlong(IReadOnlyList<Vector2> path, float distance)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float seg = Vector2.Distance(path[i - 1], path[i]);
            // On the path (0,0), (10,0), (10,30), distance 25 uses up the first 10 and lands 15 of
            // 30 into the second segment, at (10,15). The seg > 0 test skips repeated points,
            // which would divide by zero.
            if (distance <= seg && seg > 0f) return Vector2.Lerp(path[i - 1], path[i], distance / seg);
            distance -= seg;
        }
        // Reached for a single point, or when rounding leaves a little distance beyond the last
        // segment.
        return path[^1];
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scene.Active = scene;
        scene.Quit();
        Prefs.Save();
        Log.CloseFile();
        if (Scene.Active == scene) Scene.Active = null;
        if (_ownDataDir != null)
        {
            try { Directory.Delete(_ownDataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
