using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// Draws a scene into the game view from <see cref="Engine.Camera.main"/>: a depth pass from the brightest
/// shadowing directional light into a shadow map (casters only, <see cref="ShadowPass"/>), then every
/// enabled mesh renderer with its materials' shaders (opaque first, then blended ones from far to near),
/// then the particles as camera-facing quads (<see cref="ParticlePass"/>). Renderers outside the camera's
/// view are skipped. See <see cref="RaylibSpace"/> for the change of handedness.
/// </summary>
public sealed unsafe class SceneRenderer : ISceneRenderer, IDisposable
{
    public const string DefaultShader = "Standard";
    // The mirror into raylib's space keeps the picture, so engine fronts stay clockwise on screen; OpenGL
    // takes counter-clockwise as front, so engine meshes are drawn culling what OpenGL calls the front.
    internal const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// raylib's DrawMesh walks this many material maps, so a shorter array would be read past its
    /// end.
    /// </summary>
    private const int MaxMaps = 12;

    private readonly GpuResources _gpu = new();
    private readonly Dictionary<string, ShaderProgram?> _programs = new(StringComparer.Ordinal);
    private readonly ShaderProgram _standard;
    private readonly ShadowPass _shadows;
    private readonly ParticlePass _particles;
    private readonly BloomPass _bloom;
    private readonly ViewTarget _target = new();
    private readonly List<Engine.Mesh> _ahead = new();
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Texture2D _white, _black, _grey;
    private readonly List<DrawItem> _opaque = new(), _blended = new(), _casters = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private int _frame;

    // Per-frame scene state shared by every program.
    private Vector3 _lightDir, _lightColor, _ambient, _cameraPos;
    private const int MaxPointLights = ShaderProgram.MaxPointLights;
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointScores = new float[MaxPointLights];
    private int _pointCount;

    public SceneRenderer()
    {
        Gl.Load();
        _standard = ShaderProgram.Load(DefaultShader)
            ?? throw new InvalidOperationException($"The '{DefaultShader}' shader could not be loaded from {Assets.rootOrNull}/shaders.");
        _programs[DefaultShader] = _standard;
        _shadows = new ShadowPass(_standard.shader);
        _material = NewMaterial(_standard.shader);
        _white = SolidTexture(new Raylib_cs.Color(255, 255, 255, 255));
        _black = SolidTexture(new Raylib_cs.Color(0, 0, 0, 255));
        _grey = SolidTexture(new Raylib_cs.Color(128, 128, 128, 255));
        _particles = new ParticlePass(_gpu);
        _bloom = new BloomPass();
    }

    /// <summary>Where the game view lies in the window (set each frame by the app).</summary>
    public GameView view { get; set; }
    public Raylib_cs.Color backdrop { get; set; } = new(38, 28, 24, 255);
    /// <summary>Whether bright parts of the view glow (<see cref="BloomPass"/>).</summary>
    public bool bloom { get; set; } = true;

    /// <summary>Mesh passes of the last frame (shadow and main), for benchmarks.</summary>
    public int drawCalls { get; private set; }
    public int particlesDrawn { get; private set; }
    /// <summary>Whether the last frame ran the glow's pass: off when nothing in view was bright enough to feed it.</summary>
    public bool glowDrawn { get; private set; }
    public bool shadowsDrawn => _shadows.drawn;

    internal static Raylib_cs.Material NewMaterial(Shader shader)
    {
        var m = new Raylib_cs.Material
        {
            Shader = shader,
            Maps = (MaterialMap*)NativeMemory.AllocZeroed((nuint)MaxMaps, (nuint)sizeof(MaterialMap)),
        };
        for (int i = 0; i < MaxMaps; i++) m.Maps[i].Color = new Raylib_cs.Color(255, 255, 255, 255);
        return m;
    }

    private static Raylib_cs.Texture2D SolidTexture(Raylib_cs.Color c)
    {
        var img = Raylib.GenImageColor(1, 1, c);
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    /// <summary>
    /// Finds the program for a material, loading it on first use. A null material, an empty shader
    /// name or a failed load all give the standard program.
    /// </summary>
    private ShaderProgram Program(Engine.Material? m)
    {
        if (m == null || string.IsNullOrEmpty(m.shaderName)) return _standard;
        if (!_programs.TryGetValue(m.shaderName, out var p))
        {
            p = ShaderProgram.Load(m.shaderName);
            if (p == null) Log.Warning($"Material '{m.name}' draws with the {DefaultShader} shader instead of '{m.shaderName}'.");
            _programs[m.shaderName] = p;
        }
        return p ?? _standard;
    }

    /// <summary>Wall-clock time spent drawing, so the app can tell simulation from drawing.</summary>
    public TimeSpan drawTime => _drawClock.Elapsed;
    /// <summary>
    /// It is not reset between frames, so the time of one frame is the difference between two
    /// readings of drawTime.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch _drawClock = new();

    public void Draw(Scene scene)
    {
        _drawClock.Start();
        try { DrawScene(scene); }
        finally { _drawClock.Stop(); }
    }

    /// <summary>
    /// Runs the view's target and the glow once over the back buffer for a view, before any frame: the
    /// targets and the shadow map are made and each of the glow's programs drawn once, which a software GL
    /// pays for at first draw. The first frame draws over all of it. That frame draws the view with one sample
    /// a pixel (its copy smooths the edges): the multisampled target and its first resolve, about 40 ms in a
    /// software GL, are made by <see cref="WarmUpStep"/> once it is shown.
    /// </summary>
    public void WarmUp(GameView view)
    {
        var speck = Raylib.GenMeshCube(0.01f, 0.01f, 0.01f);
        _shadows.Prepare(speck);
        Raylib.UnloadMesh(speck);
        _target.multisample = false;
        ClearAndPresent(view, warm: true);
    }

    /// <summary>The view's target made at the view's size and cleared to the backdrop, then copied into the window.</summary>
    private void ClearAndPresent(GameView view, bool warm)
    {
        var (x, y, w, h) = FramebufferRect(view);
        _target.Begin(w, h);
        Rlgl.ClearColor(backdrop.R, backdrop.G, backdrop.B, 255);
        Rlgl.ClearScreenBuffers();
        _target.End();
        Present(x, y, view, warm);
    }

    private int _warmStep;
    private List<ShaderProgram>? _warmPrograms;

    /// <summary>
    /// One piece of the start-up work kept off the first frame's path, done between frames once it is shown;
    /// false when none is left. In turn: the view's multisampled target made, resolved and copied with the glow
    /// once; each lit program of the shaders folder (those that read <c>EW_POINT_LIGHTS</c>) built in every
    /// variant and drawn, a program a frame, into the view's target (which the next frame clears); the meshes
    /// named in <see cref="MeshPreload"/> sent; the meshes and textures of the scene's renderers that are not
    /// shown yet (the shop's scenery, which the first show-off brought in all at once) sent, a few dozen a frame.
    /// A software GL compiles a program's pixel code at its first draw
    /// in each state, which mid-game would be a frame that stands out; a piece a frame keeps any one short.
    /// </summary>
    public bool WarmUpStep(Scene scene)
    {
        int step = _warmStep++;
        if (step == 0)
        {
            if (!_target.multisample && _target.width > 0)
            {
                _target.multisample = true;
                ClearAndPresent(view.width > 0 ? view : new GameView(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), warm: false);
            }
            return true;
        }
        _warmPrograms ??= LitPrograms();
        int index = step - 1;
        if (index < _warmPrograms.Count)
        {
            if (_target.width > 0)
            {
                var speck = Raylib.GenMeshCube(0.01f, 0.01f, 0.01f);
                _target.Begin(_target.width, _target.height);
                DrawEveryVariant(_warmPrograms[index], speck);
                _target.End();
                Raylib.UnloadMesh(speck);
            }
            return true;
        }
        if (index == _warmPrograms.Count)
        {
            // The meshes of things made during play, sent before their first frame.
            MeshPreload.TakeAll(_ahead);
            foreach (var m in _ahead) _gpu.Preload(m);
            _ahead.Clear();
            return true;
        }
        _hidden ??= scene.FindObjectsOfType<MeshRenderer>(includeInactive: true);
        for (int sent = 0; _hiddenSent < _hidden.Length && sent < 24; _hiddenSent++, sent++)
        {
            var r = _hidden[_hiddenSent];
            if (r.isDestroyed || r.drawnMesh is not { } mesh) continue;
            _gpu.Preload(mesh);
            for (int i = 0; i < r.materialCount; i++)
                if (r.MaterialAt(i) is { } m)
                    foreach (var (_, prop) in m.properties)
                        if (prop.texture is { } t) _gpu.GetTexture(t);
        }
        if (_hiddenSent < _hidden.Length) return true;
        _hidden = null;
        return false;
    }

    private MeshRenderer[]? _hidden;
    private int _hiddenSent;

    /// <summary>Every program in use and every lit program of the shaders folder, loaded.</summary>
    private List<ShaderProgram> LitPrograms()
    {
        var folder = Assets.rootOrNull is { } root ? Path.Combine(root, "shaders") : null;
        if (folder != null && Directory.Exists(folder))
            foreach (var frag in Directory.GetFiles(folder, "*.frag"))
            {
                string name = Path.GetFileNameWithoutExtension(frag);
                if (_programs.ContainsKey(name) || !File.Exists(Path.ChangeExtension(frag, ".vert"))) continue;
                if (!File.ReadAllText(frag).Contains("EW_POINT_LIGHTS", StringComparison.Ordinal)) continue;
                _programs[name] = ShaderProgram.Load(name);
            }
        var all = new List<ShaderProgram>();
        foreach (var p in _programs.Values)
            if (p != null) all.Add(p);
        return all;
    }

    /// <summary>Draws a speck with every variant of <paramref name="program"/>, opaque, alpha-blended and additive, into the bound target.</summary>
    private void DrawEveryVariant(ShaderProgram program, Raylib_cs.Mesh speck)
    {
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f));
        Rlgl.EnableDepthTest();
        for (int blend = 0; blend < 3; blend++)
        {
            if (blend > 0) Rlgl.SetBlendMode(blend == 1 ? Raylib_cs.BlendMode.Alpha : Raylib_cs.BlendMode.Additive);
            foreach (var p in program.AllVariants())
            {
                for (int i = 0; i < MaxMaps; i++) _material.Maps[i].Texture = _white;
                if (p.shadowSlot >= 0 && _shadows.available) _material.Maps[p.shadowSlot].Texture = _shadows.depthTexture;
                _material.Shader = p.shader;
                Raylib.DrawMesh(speck, _material, model);
            }
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Samples a pixel of the drawn 3D view.</summary>
    public int samples => _target.samples;

    /// <summary>The game view (frame-buffer pixels, top-left origin) with the bottom-left origin GL counts from.</summary>
    private static (int x, int y, int w, int h) FramebufferRect(GameView v) => (v.x, Raylib.GetRenderHeight() - (v.y + v.height), v.width, v.height);

    /// <summary>
    /// Copies the drawn view into the window, with the glow when it is on and something in view can feed
    /// it (always when <paramref name="warm"/>: the warm-up runs every pass once).
    /// </summary>
    private void Present(int x, int y, GameView view, bool warm = false)
    {
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bool glow = bloom && _bloom.Fits(_target.width, _target.height) && (warm || _hot);
        glowDrawn = glow;
        if (glow || (_target.samples == 1 && _bloom.canSmooth)) _bloom.Apply(_target, view, glow);
        else _target.CopyToWindow(x, y);
    }

    // Whether anything drawn this frame may reach the glow's bright pass.
    private bool _hot;

    /// <summary>
    /// Whether any drawn item or particle may come out bright enough for the glow's bright pass. A lit
    /// surface's brightest is bounded from its material and the frame's lights (full light head-on, the
    /// highlight's peak, every point light at its centre, the whole environment); what that bound cannot
    /// be worked out for (other shaders, additive blending, particles) counts as bright. Below the
    /// bright pass's knee the glow adds exactly nothing, so leaving it out changes no pixel.
    /// </summary>
    private bool AnythingHot(Engine.Color background)
    {
        float knee = _bloom.threshold - BloomPass.Knee - 0.02f;
        if (particlesDrawn > 0 || MathF.Max(background.r, MathF.Max(background.g, background.b)) >= knee) return true;
        float limit = LinearBelowKnee(knee);
        foreach (var list in (ReadOnlySpan<List<DrawItem>>)[_opaque, _blended])
            foreach (var item in list)
                if (BrightestLinear(item) >= limit) return true;
        return false;
    }

    /// <summary>The lit linear colour that the shaders' shoulder and gamma bring to <paramref name="display"/>, with a margin.</summary>
    private static float LinearBelowKnee(float display)
    {
        float shouldered = MathF.Pow(Math.Clamp(display, 0f, 0.999f), 2.2f);
        return -MathF.Log(1f - shouldered) / 1.6f;
    }

    /// <summary>An upper bound of the brightest channel a draw item can have in linear light before the shoulder.</summary>
    private float BrightestLinear(in DrawItem item)
    {
        var m = item.material;
        if (item.program.name != DefaultShader || (m != null && m.renderMode == MaterialRenderMode.Additive)) return float.PositiveInfinity;
        var p = item.program;
        float tint = MaxChannel(Property(p, m, "_MainTextureTint"));
        float albedo = MathF.Pow(MathF.Max(0f, tint), 2.2f);
        float emission = MathF.Pow(MathF.Max(0f, MaxChannel(Property(p, m, "_EmissionColor"))), 2.2f);
        float gloss = Math.Clamp(Property(p, m, "_Glossiness").X, 0f, 1f);
        float metal = Property(p, m, "_Metallic").X;
        float self = MathF.Max(0f, Property(p, m, "_SelfLight").X);
        float power = MathF.Pow(2f, 10f * gloss + 1f);
        float highlight = (power + 8f) / 25f * gloss * 0.25f;
        float specColor = MathF.Max(0.04f, albedo);
        float lit = MaxChannel(_lightColor);
        for (int i = 0; i < _pointCount; i++) lit += MaxChannel(_pointColors[i]);
        // The environment's brightest (sky and glint band) times the reflection's largest factor.
        float env = 2.1f * Math.Clamp(metal, 0f, 1f);
        return MaxChannel(_ambient) * albedo + lit * (albedo + specColor * highlight) + emission * 2f + albedo * self + env;
    }

    private static Vector4 Property(ShaderProgram p, Engine.Material? m, string name)
    {
        if (m != null && m.TryGet(name, out var prop) && prop.kind != Engine.Material.Kind.Texture) return prop.value;
        foreach (var u in p.uniforms)
            if (u.name == name) return u.fallback;
        return Vector4.Zero;
    }

    private static float MaxChannel(Vector4 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z));
    private static float MaxChannel(Vector3 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z));

    private void DrawScene(Scene scene)
    {
        _gpu.frame = ++_frame;
        if (_frame % 120 == 0) _gpu.Sweep();
        drawCalls = 0;
        particlesDrawn = 0;
        _shadows.BeginFrame();

        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        var v = view.width > 0 ? view : new GameView(0, 0, fbW, fbH);
        var (vx, vy, vw, vh) = FramebufferRect(v);

        var cam = Engine.Camera.main;
        Rlgl.DrawRenderBatchActive();
        if (cam == null || cam.sceneObject.scene != scene)
        {
            ClearView(vx, vy, vw, vh, backdrop);
            Rlgl.DisableScissorTest();
            return;
        }

        float aspect = vw / (float)Math.Max(1, vh);
        var viewM = RaylibSpace.ViewMatrix(cam);
        var projM = RaylibSpace.ProjectionMatrix(cam, aspect);
        _cameraPos = RaylibSpace.ToGl(cam.transform.position);
        BuildFrustum(viewM, projM);
        Collect(scene, cam);

        var light = MainLight(scene);
        PickPointLights(scene, cam);
        _ambient = RaylibSpace.ToLinear(RenderSettings.ambientLight);
        if (light != null)
        {
            _lightDir = -RaylibSpace.ToGl(Vectors.Normalized(light.direction));
            _lightColor = RaylibSpace.ToLinear(light.color, MathF.Max(0f, light.intensity));
            if (light.shadows && light.shadowStrength > 0f && _shadows.available && _casters.Count > 0)
                drawCalls += _shadows.Render(cam, light, aspect, _casters, _opaque);
        }
        else
        {
            _lightDir = Vector3.UnitY;
            _lightColor = Vector3.Zero;
        }

        _target.Begin(vw, vh);
        var bg = RaylibSpace.ToRaylib(cam.backgroundColor);
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projM);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(viewM);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        // Near to far, so the depth test spares the lit shader the pixels of what stands behind (the floor
        // last); equal distances keep the scene's order.
        _opaque.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.order.CompareTo(b.order));
        foreach (var item in _opaque) DrawItemMain(item, true);
        if (_blended.Count > 0)
        {
            _blended.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DisableDepthMask();
            foreach (var item in _blended)
            {
                Rlgl.SetBlendMode(item.material!.renderMode == MaterialRenderMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawItemMain(item, false);
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(CullBack);
        particlesDrawn = _particles.Draw(scene, viewM, _cameraPos);
        _hot = bloom && AnythingHot(cam.backgroundColor);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        _target.End();
        Present(vx, vy, v);
    }

    /// <summary>
    /// The scissor limits the clear to the game view and leaves the bars untouched. It stays
    /// enabled on return, so the caller has to switch it off.
    /// </summary>
    private static void ClearView(int x, int y, int w, int h, Raylib_cs.Color c)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ClearColor(c.R, c.G, c.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Picks the scene's most intense directional light; on a tie the first one in the list stays.
    /// </summary>
    private static Light? MainLight(Scene scene)
    {
        Light? best = null;
        foreach (var l in Light.enabledLights)
        {
            if (l.type != LightType.Directional || l.sceneObject.scene != scene) continue;
            if (best == null || l.intensity > best.intensity) best = l;
        }
        return best;
    }

    /// <summary>The few point lights that matter most here: reaching into the view, bright, wide and near the camera.</summary>
    private void PickPointLights(Scene scene, Engine.Camera cam)
    {
        _pointCount = 0;
        Array.Clear(_pointPositions);
        Array.Clear(_pointColors);
        var camPos = cam.transform.position;
        foreach (var l in Light.enabledLights)
        {
            if (l.type != LightType.Point || l.sceneObject.scene != scene || !(l.intensity > 0f) || !(l.range > 0f)) continue;
            var pos = l.transform.position;
            if (!SphereVisible(pos, l.range)) continue;
            float d = Vector3.Distance(pos, camPos);
            float score = l.intensity * l.range / (1f + d);
            int slot = _pointCount;
            if (_pointCount == MaxPointLights)
            {
                slot = 0;
                for (int i = 1; i < MaxPointLights; i++)
                    if (_pointScores[i] < _pointScores[slot]) slot = i;
                if (_pointScores[slot] >= score) continue;
            }
            else _pointCount++;
            var gl = RaylibSpace.ToGl(pos);
            _pointPositions[slot] = new Vector4(gl, l.range);
            _pointColors[slot] = RaylibSpace.ToLinear(l.color, l.intensity);
            _pointScores[slot] = score;
        }
    }

    private void Collect(Scene scene, Engine.Camera cam)
    {
        _opaque.Clear();
        _blended.Clear();
        _casters.Clear();
        var camPos = cam.transform.position;
        foreach (var r in Renderer.enabledRenderers)
        {
            if (r is not MeshRenderer mr || r.sceneObject.scene != scene) continue;
            var em = mr.drawnMesh;
            if (em == null || !_gpu.TryGetMesh(em, out var mesh)) continue;
            var world = r.transform.localToWorldMatrix;
            var model = RaylibSpace.ModelMatrix(world);
            bool mirrored = world.GetDeterminant() < 0f;
            var b = mesh.VaoId != 0 ? em.bounds.Transformed(r.transform.localToWorldMatrix) : default;
            bool visible = Visible(b);
            int n = Math.Max(1, mr.materialCount);
            for (int i = 0; i < n; i++)
            {
                var m = i < mr.materialCount ? mr.MaterialAt(i) : null;
                var item = new DrawItem
                {
                    renderer = mr,
                    mesh = mesh,
                    material = m,
                    program = Program(m),
                    model = model,
                    distance = Vector3.DistanceSquared(b.center, camPos),
                    order = _opaque.Count + _blended.Count,
                    mirrored = mirrored,
                };
                bool blended = m != null && m.renderMode != MaterialRenderMode.Opaque;
                if (visible) (blended ? _blended : _opaque).Add(item);
                if (r.castShadows && !blended && i == 0) _casters.Add(item);
            }
        }
    }

    /// <summary>Clip planes of the camera in engine world space.</summary>
    private void BuildFrustum(Matrix4x4 viewM, Matrix4x4 projM)
    {
        // Engine world to clip space for row vectors.
        var m = RaylibSpace.Mirror * Matrix4x4.Transpose(viewM) * Matrix4x4.Transpose(projM);
        // With row vectors, each clip coordinate is the dot product of the point with a matrix
        // column, so the columns are gathered here.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is in view when x, y and z each lie between -w and w. -w <= x becomes dot(c4 +
        // c1, p) >= 0, and x <= w becomes dot(c4 - c1, p) >= 0. The planes are not normalised,
        // which suffices because only the sign is used.
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
    }

    private bool Visible(Bounds b)
    {
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // Takes the corner farthest along the plane's normal; if even that one is outside, so
            // is the whole box. For normal (-1, 0, 0) and X extent 2 it is at centre X - 2. A box
            // near a frustum edge may pass although it is not visible, which costs a draw but
            // loses nothing.
            var far = b.center + new Vector3(MathF.CopySign(b.extents.X, n.X), MathF.CopySign(b.extents.Y, n.Y), MathF.CopySign(b.extents.Z, n.Z));
            if (Vector3.Dot(n, far) + p.W < 0f) return false;
        }
        return true;
    }

    /// <summary>Whether any of a sphere (a point light's reach) lies inside the camera's view.</summary>
    private bool SphereVisible(Vector3 centre, float radius)
    {
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, centre) + p.W < -radius * n.Length()) return false;
        }
        return true;
    }

    private void FrameUniforms(ShaderProgram p)
    {
        if (p.lastFrame == _frame) return;
        p.lastFrame = _frame;
        p.Set(p.Location("ewLightDirection"), _lightDir);
        p.Set(p.Location("ewLightColor"), _lightColor);
        p.Set(p.Location("ewAmbientColor"), _ambient);
        p.Set(p.Location("ewCameraPosition"), _cameraPos);
        p.Set(p.Location("ewLightViewProj"), _shadows.lightViewProj);
        p.Set(p.Location("ewShadowParams"), _shadows.drawn ? _shadows.shadowParams : Vector4.Zero);
        p.Set(p.Location("ewShadowNormalOffset"), _shadows.drawn ? _shadows.normalOffset : 0f);
        p.Set(p.Location("ewShadowSpread"), _shadows.spread);
        p.Set(p.Location("ewTime"), Time.time);
        // Every slot is sent, black beyond the frame's lights, so a program built for more lights draws the same.
        int positions = p.Location("ewPointLightPosition");
        if (positions >= 0)
        {
            // The vector form: the plain one sends only the first element of an array.
            Raylib.SetShaderValueV(p.shader, positions, _pointPositions.AsSpan(), ShaderUniformDataType.Vec4, MaxPointLights);
            Raylib.SetShaderValueV(p.shader, p.Location("ewPointLightColor"), _pointColors.AsSpan(), ShaderUniformDataType.Vec3, MaxPointLights);
        }
    }

    private void DrawItemMain(in DrawItem item, bool opaque)
    {
        // The program built for this frame's lights, and with the shadow only where one falls on this surface.
        var p = item.program.Variant(_pointCount, _shadows.drawn && item.renderer.receiveShadows);
        FrameUniforms(p);
        for (int i = 0; i < MaxMaps; i++) _material.Maps[i].Texture = default;
        var m = item.material;
        foreach (var u in p.uniforms)
        {
            if (u.kind == ShaderProgram.UniformKind.Sampler)
            {
                var tex = m?.GetTexture(u.name);
                _material.Maps[u.slot].Texture = tex != null ? _gpu.GetTexture(tex) : Fallback(u.fallbackTexture);
                if (_material.Maps[u.slot].Texture.Id == 0) _material.Maps[u.slot].Texture = Fallback(u.fallbackTexture);
            }
            else
            {
                p.Apply(u, m != null && m.TryGet(u.name, out var prop) && prop.kind != Engine.Material.Kind.Texture ? prop.value : u.fallback);
            }
        }
        if (p.shadowSlot >= 0) _material.Maps[p.shadowSlot].Texture = _shadows.drawn ? _shadows.depthTexture : _white;
        p.Set(p.Location("ewOpaque"), opaque ? 1f : 0f);
        _material.Shader = p.shader;
        if (item.mirrored) Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(item.mesh, _material, item.model);
        if (item.mirrored) Rlgl.SetCullFace(CullFront);
        drawCalls++;
    }

    private Raylib_cs.Texture2D Fallback(string name) => name switch
    {
        "black" => _black,
        "grey" or "gray" => _grey,
        _ => _white,
    };

    public void Dispose()
    {
        _gpu.Dispose();
        foreach (var p in _programs.Values) p?.Dispose();
        _programs.Clear();
        _shadows.Dispose();
        _bloom.Dispose();
        _target.Dispose();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_black);
        Raylib.UnloadTexture(_grey);
        NativeMemory.Free(_material.Maps);
        _material.Maps = null;
    }
}
