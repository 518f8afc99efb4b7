using System.Diagnostics;
using Emberwick.Desktop;
using Emberwick.Desktop.Rendering;
using Raylib_cs;

namespace Emberwick.Bench;

/// <summary>
/// The real window playing one sword with the built-in player at a fixed 1/60 s step (drawing, interface
/// and simulation): the frame time's median, 99th percentile and maximum; beside it a bare raylib loop
/// drawing the meshes the game showed at the rocks station with raylib's default shader. The cycle is played
/// twice, each in a process of its own (a slow frame of the game's own first uses must show in both):
/// <c>recurring_max_ms</c> is the largest of each frame's faster time of the two, so a stall of the machine
/// in one run does not count; <c>alloc_bytes_per_frame</c> is the median of the window thread's allocation
/// a frame. Needs a display: run under `xvfb-run -a -s "-screen 0 1600x1200x24"`.
/// </summary>
public sealed class WindowBench : IBenchMode
{
    public string name => "window";
    public string description => "the game's window playing one sword (--autoplay --fixed-step): frame time p50/p99/max against bare raylib";

    private const int Width = 540, Height = 960, Skip = 30, BareFrames = 600;

    /// <summary>Stamps every frame; once in the rocks station it keeps a copy of what is drawn.</summary>
    private sealed class FrameClock : SceneComponent
    {
        public readonly List<long> stamps = new(8192);
        public readonly List<long> allocated = new(8192);
        public readonly List<(string phase, int frame)> phases = new();
        public List<(Emberwick.Engine.Mesh mesh, Matrix4x4 world, Emberwick.Engine.Color color)>? snapshot;
        public Camera3D camera;
        private int _miningFrames;
        private GameStageHandler.Phase _phase;
        private bool _home;

        protected override void Update()
        {
            stamps.Add(Stopwatch.GetTimestamp());
            allocated.Add(GC.GetAllocatedBytesForCurrentThread());
            var phase = GameStageHandler.instance?.currentPhase ?? GameStageHandler.Phase.None;
            bool home = UIHandler.instance?.homeScreenUI.shown == true;
            // Named only on a change: an enum's name is had by boxing it, which the clock must not do every frame.
            if (phases.Count == 0 || phase != _phase || home != _home)
            {
                (_phase, _home) = (phase, home);
                phases.Add((home ? "Home" : phase.ToString(), stamps.Count - 1));
            }
            if (phase == GameStageHandler.Phase.Mining && ++_miningFrames == 120 && Emberwick.Engine.Camera.main is { } cam) Snapshot(cam);
        }

        private void Snapshot(Emberwick.Engine.Camera cam)
        {
            snapshot = new();
            camera = RaylibSpace.ToCamera3D(cam);
            foreach (var r in sceneObject.scene!.FindObjectsOfType<MeshRenderer>())
            {
                if (!r.enabled || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.vertexCount == 0 || mesh.vertexCount > 65535
                    || mesh.normals.Length != mesh.vertexCount || mesh.uv.Length != mesh.vertexCount) continue;
                snapshot.Add((mesh, r.transform.localToWorldMatrix, r.sharedMaterial?.color ?? Emberwick.Engine.Color.white));
            }
        }
    }

    private const string OnceFlag = "--once";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: no display; run under xvfb-run -a -s \"-screen 0 1600x1200x24\"");
            return 1;
        }
        int at = Array.IndexOf(args, OnceFlag);
        if (at >= 0 && at + 1 < args.Length) return Once(args[at + 1]);

        // Two runs of the same cycle, each a process of its own, and the first one's report.
        var runs = new List<double[]>();
        string result = "";
        for (int run = 0; run < 2; run++)
        {
            string file = Path.Combine(Path.GetTempPath(), $"emberwick-window-bench-{Environment.ProcessId}-{run}.txt");
            try
            {
                var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
                if (!Environment.ProcessPath!.EndsWith("Emberwick.Bench", StringComparison.Ordinal) && !Environment.ProcessPath.EndsWith("Emberwick.Bench.exe", StringComparison.Ordinal))
                    info.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
                foreach (var a in (string[])[name, OnceFlag, file]) info.ArgumentList.Add(a);
                using var p = Process.Start(info)!;
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0) return p.ExitCode;
                if (run == 0)
                {
                    var lines = output.TrimEnd().Split('\n');
                    result = lines[^1].Trim();
                    foreach (var line in lines[..^1]) Console.WriteLine(line.TrimEnd());
                }
                runs.Add(File.ReadAllLines(file).Select(l => double.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            }
            finally { File.Delete(file); }
        }
        int n = Math.Min(runs[0].Length, runs[1].Length);
        double recurring = 0;
        int recurringFrame = 0;
        for (int i = Skip; i < n; i++)
        {
            double t = Math.Min(runs[0][i], runs[1][i]);
            if (t > recurring) (recurring, recurringFrame) = (t, i + 1);
        }
        Console.WriteLine($"the two runs: {runs[0].Length} and {runs[1].Length} frames; slowest in both: frame {recurringFrame} ({recurring:F1} ms)");
        Console.WriteLine($"{result} recurring_max_ms={recurring:F3}");
        return 0;
    }

    /// <summary>One run of the cycle; its frame times go to <paramref name="file"/>, one a line.</summary>
    private int Once(string file)
    {
        string dataDir = Directory.CreateTempSubdirectory("emberwick-bench-").FullName;
        FrameClock clock;
        AutoPlayer auto;
        try
        {
            Session.Begin(dataDir, 7);
            CamTransitionController.instance = null;
            var scene = new Scene("Game");
            Scene.Active = scene;
            GameSetup.Build(scene);
            auto = AutoPlayer.Attach(scene, 1);
            // As the game does while its window opens (a step of a small world included); its sounds and the
            // collision code's warm-up come once the first frame is shown.
            PhysicsWarmUp.FirstStep();
            SaveManager.SaveWarmUp.Prepare();
            clock = new SceneObject("FrameClock").AddComponent<FrameClock>();
            var r = DesktopApp.Run(scene, new DesktopOptions
            {
                windowWidth = Width,
                windowHeight = Height,
                fixedFrameTime = 1f / 60f,
                vsync = false,
                showFrameRate = false,
                title = "Emberwick window bench",
                afterFirstFrame = GameSetup.AfterFirstFrame,
            });
            if (r.exit != "ok" || auto.failure != null)
            {
                Console.Error.WriteLine("window: " + (auto.failure ?? r.exit));
                return 1;
            }
        }
        finally
        {
            CamTransitionController.instance = null;
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }

        var s = clock.stamps;
        var frameMs = new double[s.Count - 1];
        var frameBytes = new long[s.Count - 1];
        for (int i = 1; i < s.Count; i++)
        {
            frameMs[i - 1] = (s[i] - s[i - 1]) * 1000.0 / Stopwatch.Frequency;
            frameBytes[i - 1] = clock.allocated[i] - clock.allocated[i - 1];
        }
        File.WriteAllLines(file, frameMs.Select(m => m.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        // The first frames upload the scene and compile code.
        var steady = frameMs.Skip(Skip).ToArray();
        var (p50, p99, max) = Spread(steady);
        for (int i = 0; i < clock.phases.Count; i++)
        {
            int from = Math.Max(clock.phases[i].frame, Skip), to = i + 1 < clock.phases.Count ? clock.phases[i + 1].frame : frameMs.Length;
            if (to - from < 10) continue;
            var (a, b, c) = Spread(frameMs[from..to]);
            Console.WriteLine($"{clock.phases[i].phase,-16} {to - from,5} frames: p50 {a:F2} ms, p99 {b:F2} ms, max {c:F2} ms");
        }
        var slowest = Enumerable.Range(Skip, steady.Length).OrderByDescending(i => frameMs[i]).Take(6)
            .Select(i => $"{i + 1} ({frameMs[i]:F1} ms, {PhaseAt(clock.phases, i)})");
        Console.WriteLine($"{frameMs.Length} frames; slowest: {string.Join(", ", slowest)}");
        var bytes = frameBytes.Skip(Skip).Order().ToArray();
        var allocating = Enumerable.Range(Skip, steady.Length).Where(i => frameBytes[i] > 0).OrderByDescending(i => frameBytes[i]).Take(6)
            .Select(i => $"{i + 1} ({frameBytes[i]} B, {PhaseAt(clock.phases, i)})");
        Console.WriteLine($"frames allocating: {bytes.Count(b => b > 0)} of {bytes.Length}; most: {string.Join(", ", allocating)}");
        var atlas = GlyphAtlas.shared;
        Console.WriteLine($"glyph atlas: {atlas.width}x{atlas.height}, {atlas.count} glyphs, emptied {atlas.generation} times");

        double bare = clock.snapshot == null ? 0 : Bare(clock.snapshot, clock.camera);
        Console.WriteLine($"bare raylib: {clock.snapshot?.Count ?? 0} meshes of the rocks station, {BareFrames} frames");
        Console.WriteLine($"RESULT p50_ms={p50:F3} p99_ms={p99:F3} max_ms={max:F3} bare_p50_ms={bare:F3} alloc_bytes_per_frame={bytes[bytes.Length / 2]}");
        return 0;
    }

    private static string PhaseAt(List<(string phase, int frame)> phases, int frame)
    {
        string at = "";
        foreach (var (phase, start) in phases)
            if (start <= frame) at = phase;
        return at;
    }

    private static (double p50, double p99, double max) Spread(double[] ms)
    {
        var sorted = ms.Order().ToArray();
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], sorted[^1]);
    }

    private static double Bare(List<(Emberwick.Engine.Mesh mesh, Matrix4x4 world, Emberwick.Engine.Color color)> parts, Camera3D camera)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "bare raylib");
        if (!Raylib.IsWindowReady()) return 0;
        var meshes = new List<(Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)>();
        foreach (var (m, world, color) in parts) meshes.Add((RenderBench.Upload(m), RaylibSpace.ModelMatrix(world), RaylibSpace.ToRaylib(color)));
        var material = Raylib.LoadMaterialDefault();
        var frameMs = new double[BareFrames];
        long last = Stopwatch.GetTimestamp();
        for (int frame = -Skip; frame < BareFrames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(38, 28, 24, 255));
            Raylib.BeginMode3D(camera);
            Rlgl.SetCullFace(0);
            foreach (var (mesh, model, color) in meshes)
            {
                unsafe { material.Maps[0].Color = color; }
                Raylib.DrawMesh(mesh, material, model);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (frame >= 0) frameMs[frame] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        foreach (var (mesh, _, _) in meshes) Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return Spread(frameMs).p50;
    }
}
