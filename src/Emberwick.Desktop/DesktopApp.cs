using System.Diagnostics;
using Emberwick.Desktop.Rendering;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop;

public sealed class DesktopOptions
{
    /// <summary>The window's size when none is kept (or when <see cref="windowSizeAsked"/>).</summary>
    public int windowWidth { get; init; } = 540;
    public int windowHeight { get; init; } = 960;
    /// <summary>Open the window where the preferences say it was last (size, place, full screen) and keep it there when it moves.</summary>
    public bool keepWindowPlace { get; init; }
    /// <summary>The size was asked for: it wins over the kept size and full screen, and the kept place is left as it was.</summary>
    public bool windowSizeAsked { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? frames { get; init; }
    /// <summary>PNG of the game view written after the last frame.</summary>
    public string? screenshot { get; init; }
    public string title { get; init; } = "Emberwick";
    /// <summary>
    /// The window's icon (in the title bar and the task switcher), rows from the top: asked for once the window
    /// is open, so the caller can paint it on another thread while the window opens.
    /// </summary>
    public Func<Sprite>? icon { get; init; }
    /// <summary>Step every frame by this many seconds instead of the clock, so a frame count reaches the same moment every run.</summary>
    public float? fixedFrameTime { get; init; }
    /// <summary>Wait for the display's refresh between frames; benchmarks turn it off.</summary>
    public bool vsync { get; init; } = true;
    /// <summary>Let hot metal, fire and sparks glow (the bloom pass); off draws the scene as lit.</summary>
    public bool bloom { get; init; } = true;
    /// <summary>Draw the frame-rate counter in the corner of the game view from the start; F3 turns it on and off.</summary>
    public bool showFrameRate { get; init; }
    /// <summary>Asked after each frame is drawn: a PNG path to save this frame's game view to, or null.</summary>
    public Func<int, string?>? screenshotAt { get; init; }
    /// <summary>What the pointer counts as; the desktop's is a mouse unless asked otherwise.</summary>
    public PointerKind pointerKind { get; init; } = PointerKind.Mouse;
    /// <summary>Called once the window is open, before the first frame (tests and benchmarks build scenes that need the GPU here).</summary>
    public Action<SceneRenderer>? onReady { get; init; }
    /// <summary>
    /// Fills the scene on another thread while the window opens (opening it takes as long as building the
    /// game); the window touches the scene only once this has returned. It must not use the GPU.
    /// </summary>
    public Action? build { get; init; }
    /// <summary>
    /// Start-up work the first frame does not need (making the sounds, compiling code ahead of its first use),
    /// called on the window's thread once the first frame is shown, one a frame, before the renderer's own
    /// (not in a run of one frame).
    /// </summary>
    public IReadOnlyList<Action>? afterFirstFrame { get; init; }
}

public sealed record DesktopResult(int frames, double simMsPerFrame, string exit);

/// <summary>The window, the frame loop at the display's rate, and drawing of the game view.</summary>
public static class DesktopApp
{
    private static readonly Raylib_cs.Color Bars = new(8, 6, 5, 255);
    private static readonly Raylib_cs.Color Backdrop = new(38, 28, 24, 255);

    /// <param name="scene">A built scene; the caller has set up the data folder, preferences and seed.</param>
    public static DesktopResult Run(Scene scene, DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: the loop keeps polling while minimised, so the pause is seen and the resume too.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow
            | (options.vsync ? ConfigFlags.VSyncHint : 0));
        var kept = options.keepWindowPlace ? WindowPlace.Load() : null;
        int width = Math.Max(WindowPlace.MinWidth, options.windowWidth), height = Math.Max(WindowPlace.MinHeight, options.windowHeight);
        if (kept is { } k && !options.windowSizeAsked) (width, height) = (k.width, k.height);
        var building = options.build is { } build
            ? Task.Run(() =>
            {
                build();
                UI.UIRenderer.PrepareText(scene, GameView.Fit(width, height));
            })
            : Task.CompletedTask;
        Raylib.InitWindow(width, height, options.title);
        bool ready = Raylib.IsWindowReady();
        // Escape is the game's to read (it closes what is open); only the window's close button quits.
        if (ready) Raylib.SetExitKey(KeyboardKey.Null);
        if (ready && options.icon is { } icon) SetIcon(icon());
        // The sound device opens on a worker meanwhile; the engine takes it over before the first frame.
        var audio = new Audio.RaylibAudioBackend();
        if (ready) audio.BeginOpen();
        // While the scene is still being built the window's thread has nothing to do: it starts the renderer
        // and gives the GPU its first use of the glow's passes, which a software GL pays for at first draw.
        SceneRenderer? renderer = null;
        string? rendererError = null;
        if (ready)
        {
            try
            {
                renderer = new SceneRenderer { bloom = options.bloom };
                renderer.WarmUp(Drawable());
            }
            catch (Exception e)
            {
                rendererError = e.Message;
                renderer?.Dispose();
                renderer = null;
            }
        }
        try
        {
            // Its errors come out here as they were thrown, window or none.
            building.GetAwaiter().GetResult();
        }
        catch
        {
            renderer?.Dispose();
            audio.Close();
            if (ready) Raylib.CloseWindow();
            throw;
        }
        if (!ready) return new DesktopResult(0, 0, "no window could be opened");
        if (renderer == null)
        {
            Log.Error("The renderer could not start: " + rendererError);
            audio.Close();
            Raylib.CloseWindow();
            return new DesktopResult(0, 0, "renderer failed: " + rendererError);
        }
        Raylib.SetWindowMinSize(WindowPlace.MinWidth, WindowPlace.MinHeight);
        var fullScreen = new FullScreen();
        if (kept is { } place)
        {
            if (place.OnSomeMonitor(Monitors())) Raylib.SetWindowPosition(place.x, place.y);
            if (place.fullScreen && !options.windowSizeAsked) fullScreen.Toggle(place with { fullScreen = false });
        }
        // A size asked for is for this run only: the kept place stays for the next.
        var keeper = options.keepWindowPlace && !options.windowSizeAsked ? new WindowPlaceKeeper(kept) : null;

        var input = new RaylibInput { kind = options.pointerKind };
        scene.input = input;
        var previousRenderer = scene.renderer;
        scene.renderer = renderer;
        options.onReady?.Invoke(renderer);
        // No device (a machine without sound) is one warning in the log; the game goes on silent.
        Engine.Audio.Start(audio);
        var sim = new Stopwatch();
        int frames = 0;
        string exit = "ok";
        var background = new BackgroundWatch();
        var stalls = new StallWatch();
        var wall = Stopwatch.StartNew();
        bool showFrameRate = options.showFrameRate;
        bool warming = true, spritesLeft = true, textsLeft = true;
        double nextPlaceCheck = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                input.Collect();
                if (input.Pressed(KeyboardKey.F11)) fullScreen.Toggle();
                if (input.Pressed(KeyboardKey.F3)) showFrameRate = !showFrameRate;
                // The window's place is asked of the display server, a round trip: a few times a second is enough.
                if (wall.Elapsed.TotalSeconds >= nextPlaceCheck)
                {
                    nextPlaceCheck = wall.Elapsed.TotalSeconds + 0.25;
                    fullScreen.Follow();
                    if (keeper != null && !Raylib.IsWindowMinimized()) keeper.Observe(fullScreen.Place(), wall.Elapsed.TotalSeconds);
                }
                var view = Drawable();
                input.view = view;
                // The pause callbacks follow the window: minimised or left for another window means the app went to the background.
                bool paused = background.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
                // Called only on a change: the call builds its broadcast's closure even when nothing changes.
                if (paused != scene.paused) scene.SetPaused(paused);
                if (paused)
                {
                    stalls.Reset();
                    // Nothing steps in the background; wait for the window's events without spinning.
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(0.05);
                    continue;
                }

                Raylib.BeginDrawing();
                // The renderer clears the game view; only bars beside it need a clear of their own.
                if (view.x > 0 || view.y > 0 || view.width < Raylib.GetRenderWidth() || view.height < Raylib.GetRenderHeight())
                    Raylib.ClearBackground(Bars);
                renderer.view = view;
                renderer.backdrop = Backdrop;
                sim.Start();
                // The 3D scene is drawn inside the step, after the late steps (the renderer hook).
                float step = options.fixedFrameTime ?? Math.Min(Raylib.GetFrameTime(), 0.1f);
                // A fixed step is a recording of game time; there a slow frame is no time away.
                if (options.fixedFrameTime == null && stalls.Frame(wall.Elapsed.TotalSeconds) is { } stall)
                {
                    scene.PassStall(stall);
                    step = 1f / 60f;
                }
                scene.Step(step);
                sim.Stop();
                frames++;
                // The 2D interface goes over the 3D view, inside the game view.
                UI.UIRenderer.Draw(scene, view);
                if (options.screenshotAt?.Invoke(frames) is { } shot) SaveScreenshot(view, shot);
                if (showFrameRate) DrawOverlay(view);
                bool last = options.frames is { } n && frames >= n;
                if (last && options.screenshot != null) SaveScreenshot(view, options.screenshot);
                Raylib.EndDrawing();
                // For whoever times the start: the moment the player first sees the game.
                if (frames == 1) Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the program started.");
                // Work kept off the first frame's path, done once it is shown, a piece a frame (a run of one frame has no
                // use for it): the caller's, the renderer's, then the sprites and glyphs of screens not shown yet.
                if (!last && options.afterFirstFrame is { } after && frames <= after.Count) after[frames - 1]();
                else if (warming && !last) warming = renderer.WarmUpStep(scene);
                else if (spritesLeft && !last) spritesLeft = UI.UIRenderer.PreloadSprites(scene, 24);
                else if (textsLeft && !last) textsLeft = UI.UIRenderer.PrepareHiddenText(scene, view, 40);
                if (last || scene.quitRequested) break;
            }
        }
        catch (Exception e)
        {
            exit = e.GetType().Name + ": " + e.Message;
            Log.Error("Unhandled error in the frame loop: " + e);
            throw;
        }
        finally
        {
            // Kept before the scene's last save of the preferences, as the window is at the very end.
            if (keeper != null)
            {
                if (!Raylib.IsWindowMinimized()) keeper.Observe(fullScreen.Place(), wall.Elapsed.TotalSeconds);
                keeper.Close();
            }
            // raylib keeps its window flags from one window to the next in a process: the next one must not open "in full screen".
            if (FullScreen.on) fullScreen.Toggle();
            input.Dispose();
            scene.Quit();
            scene.renderer = previousRenderer;
            renderer.Dispose();
            // GPU copies die with the window; a later window must upload them anew.
            UI.UIRenderer.Unload();
            Engine.Audio.Shutdown();
            Raylib.CloseWindow();
        }
        // The scene is drawn inside its step; the report counts the simulation alone.
        double simMs = Math.Max(0, (sim.Elapsed - renderer.drawTime).TotalMilliseconds);
        return new DesktopResult(frames, frames == 0 ? 0 : simMs / frames, exit);
    }

    /// <summary>
    /// Whether the window counts as in the background. Focus counts only once the window has had it: a window
    /// with no window manager (a bare X server) never gets focus and must still run.
    /// </summary>
    internal sealed class BackgroundWatch
    {
        private bool _hadFocus;

        public bool Update(bool minimised, bool focused)
        {
            if (focused) _hadFocus = true;
            return minimised || (_hadFocus && !focused);
        }
    }

    private static void DrawOverlay(GameView view)
    {
        int size = Math.Max(12, view.height / 48);
        Raylib.DrawText($"{Raylib.GetFPS()} FPS", view.x + size / 2, view.y + size / 2, size, new Raylib_cs.Color(255, 214, 160, 255));
    }

    /// <summary>
    /// The game view inside what is really drawn: the frame buffer's size, which in full screen is the monitor's
    /// (raylib's screen size can lag behind it). Drawing, the interface and the pointer all use these pixels.
    /// </summary>
    private static GameView Drawable() => GameView.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private static IEnumerable<MonitorRect> Monitors()
    {
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            yield return new MonitorRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    /// <summary>
    /// Full screen is a borderless window covering its monitor: no change of the display's mode, and raylib puts
    /// the window back where it was on the way out. It follows the monitor if the monitor's mode changes.
    /// </summary>
    private sealed class FullScreen
    {
        private MonitorRect _fitted;
        private WindowPlace _windowed = Current();

        public static bool on => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        /// <param name="windowed">The window's place out of full screen, when the window may not have reached it yet.</param>
        public void Toggle(WindowPlace? windowed = null)
        {
            if (!on) _windowed = windowed ?? Current();
            Raylib.ToggleBorderlessWindowed();
            // raylib also keeps such a window above every other; a game left for another window must let it show.
            if (Raylib.IsWindowState(ConfigFlags.TopmostWindow)) Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
            if (on) _fitted = Monitor();
        }

        /// <summary>In full screen, covers the monitor again when the monitor's size or place has changed.</summary>
        public void Follow()
        {
            if (!on) return;
            var m = Monitor();
            if (m == _fitted) return;
            _fitted = m;
            Raylib.SetWindowPosition(m.x, m.y);
            Raylib.SetWindowSize(m.width, m.height);
        }

        /// <summary>The place to keep: the window's own out of full screen, the one it will go back to in it.</summary>
        public WindowPlace Place()
        {
            if (!on) _windowed = Current();
            return _windowed with { fullScreen = on };
        }

        private static WindowPlace Current()
        {
            var p = Raylib.GetWindowPosition();
            return new WindowPlace((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }

        private static MonitorRect Monitor()
        {
            int i = Raylib.GetCurrentMonitor();
            var p = Raylib.GetMonitorPosition(i);
            return new MonitorRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    /// <summary>Writes the game view (without the bars) as a PNG.</summary>
    public static unsafe void SaveScreenshot(GameView view, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Draw calls are batched; the batch must reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        // The whole frame buffer, in its own pixels (raylib's screen image is its screen size, which full screen outgrows).
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var img = new Raylib_cs.Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.ImageCrop(ref img, new Rectangle(view.x, view.y, view.width, view.height));
            if (!Raylib.ExportImage(img, full)) Log.Warning("Screenshot could not be written to " + full);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes <paramref name="icon"/> as a PNG (for launchers that want an icon file); false when it cannot.</summary>
    public static unsafe bool ExportIcon(Sprite icon, string file)
    {
        // No window here: raylib's chatter would be the only output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* p = icon.pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = icon.width, Height = icon.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, System.IO.Path.GetFullPath(file));
        }
    }

    private static unsafe void SetIcon(Sprite icon)
    {
        // raylib copies the pixels into the window system, so the pinned array need not outlive the call.
        fixed (byte* p = icon.pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = icon.width, Height = icon.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
