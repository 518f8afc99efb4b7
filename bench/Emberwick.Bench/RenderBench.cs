/*
 * Times one test scene drawn in two ways and prints the ratio between them. Run first has
 * OurRenderer play the scene in the desktop app, where a FrameClock component stamps each update.
 * BareRaylib then opens its own window, uploads the meshes of a newly built copy of the scene and
 * draws them in a plain loop. Both let the warm-up frames pass before timing starts. A time of
 * zero from either one means failure, and Run then returns 1 without a RESULT line.
 */
using System.Diagnostics;
using Emberwick.Desktop;
using Emberwick.Desktop.Rendering;
using Emberwick.Desktop.Tests.Rendering;
using Raylib_cs;

namespace Emberwick.Bench;

/// <summary>
/// Frame time of the render test scene through our renderer (lighting, shadow map, particles) beside the
/// same meshes drawn with bare raylib calls (default shader, no shadows), at 540 x 960 without vsync.
/// Needs a display: run under `xvfb-run -a -s "-screen 0 1280x1024x24"`.
/// </summary>
public sealed class RenderBench : IBenchMode
{
    public string name => "render";
    public string description => "render test scene: our renderer against bare raylib, 600 frames at 540x960 (--no-bloom, --lit-only, --screenshot FILE)";

    /// <summary>
    /// The Warm frames are drawn but not timed, which keeps first-frame work out of the average
    /// over the Measured ones.
    /// </summary>
    private const int Width = 540, Height = 960, Warm = 60, Measured = 600;

    /// <summary>Stamps the time of every frame of the scene.</summary>
    private sealed class FrameClock : SceneComponent
    {
        /// <summary>
        /// Both lists gain one entry per update and stay in step. Their capacity of 668 is above
        /// the 661 frames asked for, so growing them adds nothing to the allocation figure.
        /// </summary>
        public readonly List<long> stamps = new(Warm + Measured + 8);
        public readonly List<long> allocated = new(Warm + Measured + 8);

        protected override void Update()
        {
            // The gap between two stamps spans all that happens from one update to the next,
            // drawing included.
            stamps.Add(Stopwatch.GetTimestamp());
            allocated.Add(GC.GetAllocatedBytesForCurrentThread());
        }
    }

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: no display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }
        string? shot = null;
        // Stops one short so that a value exists to read; a trailing --screenshot without a file
        // is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--screenshot") shot = args[i + 1];
        // The lit shader alone: no glow, no shadow map, no particles; what is left is what bare raylib draws, lit.
        bool litOnly = args.Contains("--lit-only");
        bool bloom = !args.Contains("--no-bloom") && !litOnly;

        var (ours, draws, particles, alloc) = OurRenderer(shot, bloom, litOnly);
        double bare = BareRaylib();
        if (ours <= 0 || bare <= 0) return 1;
        Console.WriteLine(litOnly ? "lit shader only: no glow, shadows or particles" : $"bloom: {(bloom ? "on" : "off")}");
        Console.WriteLine($"scene: {draws} mesh passes (shadow + main), {particles} particles per frame");
        Console.WriteLine($"ours: {1000.0 / ours:F1} fps, {ours:F3} ms per frame, {alloc:F0} bytes allocated per frame");
        Console.WriteLine($"bare: {1000.0 / bare:F1} fps, {bare:F3} ms per frame (same meshes, raylib default shader, no shadows or particles)");
        // Above 1 means our renderer is slower: 3 ms against 1.5 ms prints 2.00.
        Console.WriteLine($"ratio ours/bare: {ours / bare:F2}");
        Console.WriteLine($"RESULT render_ms_per_frame={ours:F3} bare_ms_per_frame={bare:F3}");
        return 0;
    }

    /// <summary>
    /// The draw and particle counts are what the renderer holds once the run has ended, not
    /// averages over the frames.
    /// </summary>
    private static (double ms, int draws, int particles, double alloc) OurRenderer(string? shot, bool bloom, bool litOnly)
    {
        var scene = new Scene("render bench");
        var parts = RenderTestScene.Build(scene);
        if (litOnly)
        {
            // Changed on the scene before the app starts, so the warm-up frames are drawn without
            // them too.
            parts.light.shadows = false;
            foreach (var ps in scene.FindObjectsOfType<ParticleSystem>()) ps.enabled = false;
        }
        var clock = new SceneObject("clock").AddComponent<FrameClock>();
        // Set through onReady; if that is not called it stays null and the counts below fall back
        // to 0.
        SceneRenderer? renderer = null;
        // The app is asked for 661 frames because 600 intervals need 601 stamps after the 60
        // warm-up ones: the span runs from stamp 60 to stamp 660.
        var result = DesktopApp.Run(scene, new DesktopOptions
        {
            windowWidth = Width,
            windowHeight = Height,
            frames = Warm + Measured + 1,
            vsync = false,
            showFrameRate = false,
            screenshot = shot,
            title = "Emberwick render bench",
            bloom = bloom,
            onReady = r => renderer = r,
        });
        if (result.exit != "ok")
        {
            Console.Error.WriteLine("render: " + result.exit);
            return (0, 0, 0, 0);
        }
        var s = clock.stamps;
        // Ticks become milliseconds and are shared over the 600 intervals: a span of 1.2 s gives 2
        // ms per frame.
        double ms = (s[Warm + Measured] - s[Warm]) * 1000.0 / Stopwatch.Frequency / Measured;
        double alloc = (clock.allocated[Warm + Measured] - clock.allocated[Warm]) / (double)Measured;
        return (ms, renderer?.drawCalls ?? 0, renderer?.particlesDrawn ?? 0, alloc);
    }

    /// <summary>
    /// Returns the mean milliseconds per frame, or 0 when the window could not be opened. Meshes
    /// and material are loaded after InitWindow because they need its graphics context.
    /// </summary>
    private static unsafe double BareRaylib()
    {
        var scene = new Scene("bare");
        var parts = RenderTestScene.Build(scene);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags must be set before InitWindow to take effect. Vsync is not among them, so
        // the loop is not asked to wait for the display.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "bare raylib");
        if (!Raylib.IsWindowReady()) return 0;
        var meshes = new List<(Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)>();
        // Converted and uploaded once here, so the timed loop does no conversion work.
        foreach (var (m, world, color) in parts.meshes) meshes.Add((Upload(m), RaylibSpace.ModelMatrix(world), RaylibSpace.ToRaylib(color)));
        var material = Raylib.LoadMaterialDefault();
        var camera = RaylibSpace.ToCamera3D(parts.camera);
        long start = 0;
        // Frames 0 to 660 are drawn and the clock starts as frame 60 begins, so 601 frames are
        // timed; that is why the mean divides by Measured + 1.
        for (int frame = 0; frame <= Warm + Measured; frame++)
        {
            if (frame == Warm) start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(23, 18, 20, 255));
            Raylib.BeginMode3D(camera);
            // Changed for these meshes only and set to 1 again before the 3D block ends.
            Rlgl.SetCullFace(0);
            foreach (var (mesh, model, color) in meshes)
            {
                // One material serves all the meshes. DrawMesh draws at once, so recolouring it
                // for the next mesh does not alter those already drawn.
                material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, material, model);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / (Measured + 1);
        // Unloading frees graphics buffers, so it has to come before the window and its context
        // are closed.
        foreach (var (mesh, _, _) in meshes) Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return ms;
    }

    /// <summary>
    /// Copies a mesh into unmanaged arrays and sends it to the graphics card; a window must be
    /// open. The arrays come from raylib's own allocator because UnloadMesh frees them. Normals and
    /// uv need at least as many entries as there are vertices.
    /// </summary>
    internal static unsafe Raylib_cs.Mesh Upload(Emberwick.Engine.Mesh m)
    {
        var v = m.vertices;
        var n = m.normals;
        var uv = m.uv;
        var t = m.triangles;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = v.Length,
            TriangleCount = t.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * sizeof(ushort))),
        };
        // The arrays are flat: vertex 2 has its position and normal at 6, 7 and 8, and its texture
        // coordinates at 4 and 5.
        for (int i = 0; i < v.Length; i++)
        {
            mesh.Vertices[i * 3] = v[i].X;
            mesh.Vertices[i * 3 + 1] = v[i].Y;
            mesh.Vertices[i * 3 + 2] = v[i].Z;
            mesh.Normals[i * 3] = n[i].X;
            mesh.Normals[i * 3 + 1] = n[i].Y;
            mesh.Normals[i * 3 + 2] = n[i].Z;
            mesh.TexCoords[i * 2] = uv[i].X;
            mesh.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        // Indices are stored in 16 bits, so a mesh may have at most 65536 vertices; index 65536
        // would wrap to 0.
        for (int i = 0; i < t.Length; i++) mesh.Indices[i] = (ushort)t[i];
        // Passing false asks for static buffers, which suits meshes that do not change after
        // upload.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
