using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Emberwick.Desktop.Tests.Rendering;

/// <summary>Draws the test scene in a real window (CI gives it Xvfb) and reads the screenshot back.</summary>
[Collection(WindowCollection.Name)]
public class RenderTests(DisplayFixture display)
{
    private const int Width = 360, Height = 640;

    private static float Luma(Raylib_cs.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The screenshot of the test scene after a few frames, read back through raylib, with a look-up by world point.</summary>
    private sealed class Shot : IDisposable
    {
        private Image _img;
        private readonly Engine.Camera _cam;

        public Shot(DisplayFixture display, Action<RenderTestScene.Parts>? tweak, string file, int windowWidth = Width, bool bloom = true, bool fixedStep = false)
        {
            Display.Require();
            // Kept after the run so a failure can be looked at.
            string png = Path.Combine(Path.GetTempPath(), file);
            var scene = new Scene("render test") { rethrowErrors = true };
            var parts = RenderTestScene.Build(scene);
            tweak?.Invoke(parts);
            _cam = parts.camera;
            var result = display.Run(scene, new DesktopOptions
            {
                windowWidth = windowWidth,
                windowHeight = Height,
                frames = 20,
                bloom = bloom,
                fixedFrameTime = fixedStep ? 1f / 60f : null,
                screenshot = png,
                showFrameRate = false,
                title = "Emberwick render test",
            });
            Assert.True(result.exit == "ok", "the window could not run: " + result.exit);
            Assert.True(File.Exists(png), "no screenshot was written");
            _img = Raylib.LoadImage(png);
            Assert.Equal(Width, _img.Width);
            Assert.Equal(Height, _img.Height);
        }

        public Raylib_cs.Color Pixel(int x, int yFromTop) => Raylib.GetImageColor(_img, x, yFromTop);

        public Raylib_cs.Color At(Vector3 world)
        {
            var s = _cam.WorldToScreenPoint(world);
            int x = Math.Clamp((int)s.X, 0, Width - 1), y = Math.Clamp(Height - 1 - (int)s.Y, 0, Height - 1);
            return Raylib.GetImageColor(_img, x, y);
        }

        public float LumaAt(Vector3 world) => Luma(At(world));

        public float MeanLuma()
        {
            float sum = 0f;
            int n = 0;
            for (int y = 0; y < Height; y += 4)
                for (int x = 0; x < Width; x += 4, n++) sum += Luma(Pixel(x, y));
            return sum / n;
        }

        public void Dispose() => Raylib.UnloadImage(_img);
    }

    private static Vector3? _boxShadow;
    private static Vector3 BoxShadow => _boxShadow ??= FindBoxShadow();

    /// <summary>
    /// A ground point well inside the box's shadow (its neighbours too) that the camera sees past every
    /// object, found by tracing rays in the scene's own geometry.
    /// </summary>
    private static Vector3 FindBoxShadow()
    {
        var scene = new Scene("shadow finder");
        var parts = RenderTestScene.Build(scene);
        var toLight = -Vector3.Transform(Vector3.UnitZ, RenderTestScene.LightRotation);
        var box = parts.box.transform;
        var half = RenderTestScene.BoxSize * 0.5f;
        bool InBoxShadow(Vector3 g)
        {
            for (float t = 0f; t < 4f; t += 0.02f)
            {
                var local = box.InverseTransformPoint(g + toLight * t);
                if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return true;
            }
            return false;
        }
        var others = scene.FindObjectsOfType<MeshRenderer>().Where(r => r != parts.ground).Select(r => r.bounds).ToList();
        var eye = parts.camera.transform.position;
        bool Seen(Vector3 g)
        {
            var ray = new Engine.Ray(eye, Vector3.Normalize(g - eye));
            float dist = Vector3.Distance(eye, g);
            return others.All(b => !b.IntersectRay(ray, out float hit) || hit > dist);
        }
        for (float z = -1f; z < 3f; z += 0.05f)
            for (float x = -2f; x < 1f; x += 0.05f)
            {
                var g = new Vector3(x, 0f, z);
                const float m = 0.12f;
                if (InBoxShadow(g) && InBoxShadow(g + new Vector3(m, 0f, 0f)) && InBoxShadow(g - new Vector3(m, 0f, 0f))
                    && InBoxShadow(g + new Vector3(0f, 0f, m)) && InBoxShadow(g - new Vector3(0f, 0f, m)) && Seen(g))
                    return g;
            }
        throw new InvalidOperationException("the test scene shows none of the box's shadow");
    }
    private static readonly Vector3 OpenGround = new(-0.2f, 0f, -1.6f);

    [Fact]
    public void Test_scene_shows_lit_sides_shadows_and_particles()
    {
        using var shot = new Shot(display, null, "emberwick-render-test.png");

        // The sphere's side towards the light is brighter than the side away from it.
        var toLight = -Vector3.Transform(Vector3.UnitZ, RenderTestScene.LightRotation);
        var sideways = Vector3.Normalize(new Vector3(toLight.X, 0f, toLight.Z));
        var c = RenderTestScene.SpherePosition;
        var toCam = Vector3.Normalize(new Vector3(0f, 4.6f, -7.4f) - c);
        float r = RenderTestScene.SphereRadius * 0.98f;
        float lit = shot.LumaAt(c + Vector3.Normalize(sideways * 0.6f + Vector3.UnitY * 0.2f + toCam * 0.6f) * r);
        float dark = shot.LumaAt(c + Vector3.Normalize(-sideways * 0.7f + toCam * 0.5f) * r);
        Assert.True(lit > dark + 25f, $"sphere: lit side {lit:F0}, far side {dark:F0}");

        // The box's shadow on the ground is darker than open ground in front of the box.
        float shaded = shot.LumaAt(BoxShadow), open = shot.LumaAt(OpenGround);
        Assert.True(open > shaded + 25f, $"ground: open {open:F0}, in shadow {shaded:F0} at {BoxShadow}");

        // The fire's glowing core shows, warm, over what lies behind it.
        var fire = shot.At(RenderTestScene.FirePosition);
        var beside = shot.At(RenderTestScene.FirePosition + new Vector3(1.2f, 0f, 0f));
        Assert.True(Luma(fire) > Luma(beside) + 40f && fire.R > fire.B + 40, $"fire {fire}, beside it {beside}");

        // Nothing is left the clear colour of the bars: the view covers the whole shot.
        Assert.NotEqual(new Raylib_cs.Color(8, 6, 5, 255), shot.Pixel(2, Height / 2));
    }

    /// <summary>
    /// The glow is the same whether the game view fills the window or sits between bars (a window wider than
    /// the view): the view's pixels are taken from where the view is. The scene's sunlit ground glows, so the
    /// glow shows in the picture as a whole.
    /// </summary>
    [Fact]
    public void The_glow_is_the_same_in_a_window_with_bars()
    {
        float plain, barred, flat;
        using (var s = new Shot(display, null, "emberwick-glow.png", fixedStep: true)) plain = s.MeanLuma();
        using (var s = new Shot(display, null, "emberwick-glow-bars.png", windowWidth: Width + 240, fixedStep: true)) barred = s.MeanLuma();
        using (var s = new Shot(display, null, "emberwick-no-glow.png", bloom: false, fixedStep: true)) flat = s.MeanLuma();
        Assert.True(plain > flat + 5f, $"mean brightness {plain:F1} with the glow, {flat:F1} without");
        Assert.True(MathF.Abs(barred - plain) < 0.2f * (plain - flat), $"mean brightness {plain:F1} in a window the view fills, {barred:F1} between bars, {flat:F1} without the glow");
    }

    private static void AddPointLight(Scene scene, Vector3 at, Engine.Color color, float intensity, float range)
    {
        var o = new SceneObject("test light");
        o.transform.position = at;
        var l = o.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
    }

    /// <summary>
    /// Each point light tints the ground under it, one beside the scene's own fire light, and one standing
    /// outside the view that reaches into it: a program built for fewer lights, or a light dropped because
    /// its centre is out of view, would leave a spot untinted.
    /// </summary>
    [Fact]
    public void Every_point_light_reaching_the_view_lights_it()
    {
        var red = new Vector3(-0.2f, 0f, -1.6f);
        var blue = new Vector3(0.9f, 0f, -2.6f);
        var green = new Vector3(-1.1f, 0f, -1.6f);
        Raylib_cs.Color plainRed, plainBlue, plainGreen;
        using (var plain = new Shot(display, null, "emberwick-render-test-plain.png"))
            (plainRed, plainBlue, plainGreen) = (plain.At(red), plain.At(blue), plain.At(green));
        using var lit = new Shot(display, p =>
        {
            AddPointLight(p.scene, red + new Vector3(0f, 0.5f, 0f), new Engine.Color(1f, 0f, 0f), 2.5f, 1.2f);
            AddPointLight(p.scene, blue + new Vector3(0f, 0.5f, 0f), new Engine.Color(0f, 0f, 1f), 2.5f, 1.2f);
            AddPointLight(p.scene, new Vector3(-2.6f, 0.5f, -1.6f), new Engine.Color(0f, 1f, 0f), 10f, 3f);
        }, "emberwick-render-test-points.png");
        var (r, b, g) = (lit.At(red), lit.At(blue), lit.At(green));
        Assert.True(r.R - plainRed.R > 20 && Math.Abs(r.B - plainRed.B) < 10, $"red spot {plainRed} -> {r}");
        Assert.True(b.B - plainBlue.B > 20 && Math.Abs(b.R - plainBlue.R) < 10, $"blue spot {plainBlue} -> {b}");
        Assert.True(g.G - plainGreen.G > 20, $"spot lit from outside the view {plainGreen} -> {g}");
    }

    [Theory]
    [InlineData("box casts none")]
    [InlineData("ground receives none")]
    public void Shadow_switches_are_honoured(string which)
    {
        using var shot = new Shot(display, p =>
        {
            if (which == "box casts none") p.box.castShadows = false;
            else p.ground.receiveShadows = false;
        }, "emberwick-render-test-switch.png");
        float shaded = shot.LumaAt(BoxShadow), open = shot.LumaAt(OpenGround);
        Assert.True(MathF.Abs(open - shaded) < 12f, $"{which}: open {open:F0}, where the shadow would be {shaded:F0}");
    }
}

[Collection(WindowCollection.Name)]
public class CullingTests(DisplayFixture display)
{
    [Fact]
    public void Renderers_out_of_view_are_skipped_but_still_cast_shadows()
    {
        Display.Require();
        var scene = new Scene("culling") { rethrowErrors = true };
        Scene.Active = scene;
        var cam = new SceneObject("cam").AddComponent<Engine.Camera>();
        cam.transform.position = new Vector3(0f, 1f, -5f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.transform.rotation = Rotations.Euler(50f, 30f, 0f);
        MeshRenderer Cube(Vector3 at)
        {
            var o = new SceneObject("cube");
            o.transform.position = at;
            o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube();
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Engine.Material();
            return r;
        }
        Cube(new Vector3(0f, 0.5f, 0f));
        Cube(new Vector3(0f, 0.5f, -12f)); // behind the camera
        var hidden = Cube(new Vector3(2f, 0.5f, 0f));
        hidden.enabled = false;

        Desktop.Rendering.SceneRenderer? renderer = null;
        // One frame: later frames of a still scene use the shadow map again without drawing it.
        var result = display.Run(scene, new DesktopOptions { windowWidth = 180, windowHeight = 320, frames = 1, showFrameRate = false, onReady = r => renderer = r });
        Assert.Equal("ok", result.exit);
        // The main pass draws the one cube in view; the shadow pass draws both enabled casters, in view or not.
        Assert.True(renderer!.shadowsDrawn);
        Assert.Equal(1 + 2, renderer.drawCalls);
    }

    /// <summary>Logs, each frame, the mesh passes of the frame before; moves the cube at one frame.</summary>
    private sealed class PassLog : SceneComponent
    {
        public Desktop.Rendering.SceneRenderer? renderer;
        public Engine.Transform? cube;
        public int moveAt;
        public readonly List<(int passes, bool shadows)> frames = new();

        protected internal override void Update()
        {
            if (renderer != null && Time.frameCount >= 2) frames.Add((renderer.drawCalls, renderer.shadowsDrawn));
            if (Time.frameCount == moveAt) cube!.position += new Vector3(0.3f, 0f, 0f);
        }
    }

    [Fact]
    public void A_still_scene_draws_its_shadow_map_once_and_again_when_a_caster_moves()
    {
        Display.Require();
        var scene = new Scene("shadow reuse") { rethrowErrors = true };
        Scene.Active = scene;
        var cam = new SceneObject("cam").AddComponent<Engine.Camera>();
        cam.transform.position = new Vector3(0f, 1f, -5f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.transform.rotation = Rotations.Euler(50f, 30f, 0f);
        var o = new SceneObject("cube");
        o.transform.position = new Vector3(0f, 0.5f, 0f);
        o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube();
        o.AddComponent<MeshRenderer>().sharedMaterial = new Engine.Material();
        var log = new SceneObject("log").AddComponent<PassLog>();
        log.cube = o.transform;
        log.moveAt = 4;

        var result = display.Run(scene, new DesktopOptions { windowWidth = 180, windowHeight = 320, frames = 7, showFrameRate = false, onReady = r => log.renderer = r });
        Assert.Equal("ok", result.exit);
        // Frames 1 to 6: the map is drawn in the first and after the move, the shadows are on in every one.
        Assert.Equal([(2, true), (1, true), (1, true), (2, true), (1, true), (1, true)], log.frames);
    }

    /// <summary>Logs each frame's mesh passes of the frame before; from one frame on, moves one cube every frame.</summary>
    private sealed class MoverLog : SceneComponent
    {
        public Desktop.Rendering.SceneRenderer? renderer;
        public Engine.Transform? mover;
        public int moveFrom;
        public readonly List<int> passes = new();

        protected internal override void Update()
        {
            if (renderer != null && Time.frameCount >= 2) passes.Add(renderer.drawCalls);
            if (Time.frameCount >= moveFrom) mover!.position += new Vector3(0.01f, 0f, 0f);
        }
    }

    /// <summary>
    /// While one caster of five moves and the others have stood still a while, the shadow pass draws the
    /// moving one alone over a copy of the still ones' map; the still ones are drawn once more, when the
    /// mover first leaves them.
    /// </summary>
    [Fact]
    public void Only_the_moving_caster_is_drawn_again_while_the_others_stand_still()
    {
        Display.Require();
        var scene = new Scene("moving caster") { rethrowErrors = true };
        Scene.Active = scene;
        var cam = new SceneObject("cam").AddComponent<Engine.Camera>();
        cam.transform.position = new Vector3(0f, 3f, -6f);
        cam.transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.transform.rotation = Rotations.Euler(50f, 30f, 0f);
        // The floor casts too and spans the view, so the map's framing stays as the cube moves.
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(14f, 14f, 1);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Engine.Material();
        var cubes = new List<Engine.Transform>();
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("cube " + i);
            o.transform.position = new Vector3(-1.8f + i * 1.2f, 0.5f, 0f);
            o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube();
            o.AddComponent<MeshRenderer>().sharedMaterial = new Engine.Material();
            cubes.Add(o.transform);
        }
        var log = new SceneObject("log").AddComponent<MoverLog>();
        log.mover = cubes[0];
        log.moveFrom = 40;

        var result = display.Run(scene, new DesktopOptions { windowWidth = 180, windowHeight = 320, frames = 60, fixedFrameTime = 1f / 60f, showFrameRate = false, onReady = r => log.renderer = r });
        Assert.Equal("ok", result.exit);
        const int main = 5;
        // Frame 1 draws every caster; still frames draw none; the first frame of the move (40) draws the four
        // still ones and the mover, each later one the mover alone.
        Assert.Equal(main + 5, log.passes[0]);
        Assert.Equal(main, log.passes[20]);
        Assert.Equal(main + 5, log.passes[39]);
        Assert.All(log.passes[40..], p => Assert.Equal(main + 1, p));
    }

    /// <summary>Each frame's allocation on the window's thread, from the scene's own step to the next.</summary>
    private sealed class AllocationLog : SceneComponent
    {
        public readonly long[] stamps = new long[128];
        public int count;
        public Engine.Transform? moving;

        protected internal override void Update()
        {
            if (count < stamps.Length) stamps[count++] = GC.GetAllocatedBytesForCurrentThread();
            // A caster that moves every frame redraws the shadow map each time.
            if (moving != null) moving.position += new Vector3(0.002f, 0f, 0f);
        }
    }

    /// <summary>
    /// Once the first frames have uploaded the scene, a frame of the window (the shadow map, the lit
    /// shaders, particles, the glow and the copy into the window) allocates nothing, whatever moves.
    /// </summary>
    [Fact]
    public void A_steady_window_frame_allocates_nothing()
    {
        Display.Require();
        var scene = new Scene("allocation") { rethrowErrors = true };
        var parts = RenderTestScene.Build(scene);
        var log = new SceneObject("log").AddComponent<AllocationLog>();
        log.moving = parts.box.transform;
        var result = display.Run(scene, new DesktopOptions
        {
            windowWidth = 180,
            windowHeight = 320,
            frames = 100,
            fixedFrameTime = 1f / 60f,
            vsync = false,
            showFrameRate = false,
        });
        Assert.Equal("ok", result.exit);
        Assert.True(log.count >= 100, $"{log.count} frames logged");
        long steady = log.stamps[99] - log.stamps[60];
        Assert.True(steady == 0, $"{steady} bytes allocated over frames 61 to 100");
    }
}

/// <summary>The glow's pass runs only when something in view can come out bright enough to feed it.</summary>
[Collection(WindowCollection.Name)]
public class GlowSkipTests(DisplayFixture display)
{
    private const int Width = 180, Height = 320;

    /// <summary>A dim room: a dark cube under a weak light on a dark background, plus whatever the case adds.</summary>
    private (bool glowDrawn, Raylib_cs.Color[] pixels) Draw(string what, bool bloom)
    {
        Display.Require();
        var ambient = RenderSettings.ambientLight;
        try
        {
            var scene = new Scene("glow skip") { rethrowErrors = true };
            Scene.Active = scene;
            RenderSettings.ambientLight = new Engine.Color(0.05f, 0.05f, 0.05f);
            var cam = new SceneObject("cam").AddComponent<Engine.Camera>();
            cam.backgroundColor = new Engine.Color(0.05f, 0.04f, 0.04f);
            cam.transform.position = new Vector3(0f, 1f, -4f);
            cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.intensity = what == "sunlit white" ? 1.5f : 0.3f;
            sun.transform.rotation = Rotations.Euler(50f, 30f, 0f);
            var o = new SceneObject("cube");
            o.transform.position = new Vector3(0f, 0.5f, 0f);
            o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube();
            var m = new Engine.Material("Standard") { color = what == "sunlit white" ? Engine.Color.white : new Engine.Color(0.25f, 0.22f, 0.2f) };
            m.SetFloat("_Glossiness", 0.2f);
            if (what == "hot metal") m.SetColor("_EmissionColor", new Engine.Color(0.9f, 0.35f, 0.08f));
            o.AddComponent<MeshRenderer>().sharedMaterial = m;
            if (what == "sparks")
            {
                var p = new SceneObject("sparks");
                p.SetActive(false);
                p.transform.position = new Vector3(0.8f, 1f, -0.5f);
                var ps = p.AddComponent<ParticleSystem>();
                ps.playOnAwake = false;
                ps.emissionRate = 0f;
                ps.startSpeed = 0f;
                ps.startLifetime = 1e6f;
                ps.startSize = 0.3f;
                ps.startColor = new Engine.Color(1f, 0.6f, 0.2f, 1f);
                ps.SetRandomSeed(5u);
                p.SetActive(true);
                ps.Emit(6);
            }
            Desktop.Rendering.SceneRenderer? renderer = null;
            string png = Path.Combine(Path.GetTempPath(), $"emberwick-glow-skip-{what.Replace(' ', '-')}-{bloom}.png");
            var result = display.Run(scene, new DesktopOptions
            {
                windowWidth = Width,
                windowHeight = Height,
                frames = 4,
                bloom = bloom,
                fixedFrameTime = 1f / 60f,
                screenshot = png,
                showFrameRate = false,
                onReady = r => renderer = r,
            });
            Assert.Equal("ok", result.exit);
            var img = Raylib.LoadImage(png);
            try
            {
                var pixels = new Raylib_cs.Color[Width * Height];
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++) pixels[y * Width + x] = Raylib.GetImageColor(img, x, y);
                return (renderer!.glowDrawn, pixels);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { RenderSettings.ambientLight = ambient; }
    }

    /// <summary>
    /// Nothing hot in a dim room: the glow's pass is left out and the picture is exactly the one drawn with
    /// the glow off. Hot metal, sparks or a white face in full sun bring the pass back, and their glow shows.
    /// </summary>
    [Theory]
    [InlineData("nothing hot", false)]
    [InlineData("sunlit white", true)]
    [InlineData("hot metal", true)]
    [InlineData("sparks", true)]
    public void The_glow_runs_only_when_something_in_view_can_glow(string what, bool glows)
    {
        var (drawn, withGlow) = Draw(what, bloom: true);
        var (_, without) = Draw(what, bloom: false);
        Assert.Equal(glows, drawn);
        int differing = withGlow.Zip(without).Count(p => p.First.R != p.Second.R || p.First.G != p.Second.G || p.First.B != p.Second.B);
        if (glows) Assert.True(differing > Width * Height / 50, $"{what}: only {differing} pixels brightened by the glow");
        else Assert.Equal(0, differing);
    }
}
