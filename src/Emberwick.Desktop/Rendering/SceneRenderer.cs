/*
 * Turns the scene into raylib draw calls once per Draw. BuildFrustum sets the clip planes that
 * Collect needs to sort renderers into opaque, blended and caster lists; RenderShadowMap reads
 * those lists, so it follows. Lights, camera and shadow results are kept in fields, which
 * FrameUniforms sends to a shader program at its first use in the frame. Mesh and texture copies
 * come from GpuResources, whose frame number is advanced here. The caller sets `view` before Draw,
 * and raylib's graphics context must exist from construction to Dispose.
 */
using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;
using EngineColor = Emberwick.Engine.Color;
using EngineMesh = Emberwick.Engine.Mesh;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// Draws a scene into the game view from <see cref="Engine.Camera.main"/>: a depth pass from the brightest
/// shadowing directional light into a shadow map (casters only), then every enabled mesh renderer with its
/// materials' shaders (opaque first, then blended ones from far to near), then the particles as
/// camera-facing quads. Renderers outside the camera's view are skipped. See <see cref="RaylibSpace"/> for
/// the change of handedness.
/// </summary>
public sealed unsafe class SceneRenderer : ISceneRenderer, IDisposable
{
    public const string DefaultShader = "Standard";
    // The mirror into raylib's space keeps the picture, so engine fronts stay clockwise on screen; OpenGL
    // takes counter-clockwise as front, so engine meshes are drawn culling what OpenGL calls the front.
    private const int CullFront = 0, CullBack = 1;
    /// <summary>
    /// raylib's DrawMesh walks this many material maps, so a shorter array would be read past its
    /// end.
    /// </summary>
    private const int MaxMaps = 12;

    /// <summary>
    /// One mesh drawn with one material; a renderer with three materials gives three items sharing
    /// the same mesh and matrix.
    /// </summary>
    private struct DrawItem
    {
        public MeshRenderer renderer;
        public Raylib_cs.Mesh mesh;
        public Engine.Material? material;
        public ShaderProgram program;
        public Matrix4x4 model;
        /// <summary>
        /// Squared distance from the camera to the centre of the bounds, enough for ordering
        /// without a square root.
        /// </summary>
        public float distance;
        /// <summary>A negative scale turns the winding round.</summary>
        public bool mirrored;
    }

    private readonly GpuResources _gpu = new();
    /// <summary>
    /// A null value records a shader that failed to load, so neither the load nor its warning is
    /// repeated every frame.
    /// </summary>
    private readonly Dictionary<string, ShaderProgram?> _programs = new(StringComparer.Ordinal);
    private readonly ShaderProgram _standard;
    private readonly ShaderProgram? _depth;
    /// <summary>
    /// One material is reused for all main-pass items; DrawItemMain rewrites its shader and
    /// textures before each draw.
    /// </summary>
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private readonly Raylib_cs.Texture2D _white, _black, _grey;
    private readonly Engine.Texture2D _dot;
    private readonly List<DrawItem> _opaque = new(), _blended = new(), _casters = new();
    private readonly List<ParticleSystem> _systems = new();
    /// <summary>
    /// Parallel arrays: sorting the keys carries the particle indices along. They grow together and
    /// are reused between systems and frames.
    /// </summary>
    private float[] _sortKeys = new float[256];
    private int[] _sortIndex = new int[256];
    /// <summary>
    /// Each plane holds a normal in XYZ and an offset in W; a point is inside when dot(normal,
    /// point) + W is not negative.
    /// </summary>
    private readonly Vector4[] _planes = new Vector4[6];
    private int _frame;
    private Comparison<ParticleSystem>? _sortByDistance;

    // Per-frame scene state shared by every program.
    private Vector3 _lightDir, _lightColor, _ambient, _cameraPos;
    private Matrix4x4 _lightViewProj;
    private const int MaxPointLights = 4;
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointScores = new float[MaxPointLights];
    private int _pointCount;
    /// <summary>
    /// X is the size of one texel in map coordinates, Y the shadow strength and W the depth bias as
    /// a fraction of the light's depth range.
    /// </summary>
    private Vector4 _shadowParams;
    private float _normalOffset;
    /// <summary>
    /// Set by RenderShadowMap from ShadowPenumbra: with texels 0.01 units wide, 0.06 / 0.01 / 2
    /// gives 3. The result is kept between 1 and 6.
    /// </summary>
    private float _shadowSpread = 1f;
    /// <summary>Width of a shadow's soft edge in world units.</summary>
    private const float ShadowPenumbra = 0.06f;
    /// <summary>World-space slack of the shadow test against a surface shadowing itself.</summary>
    private const float ShadowBias = 0.012f;
    private bool _shadowsOn;

    public SceneRenderer()
    {
        // The standard shader is required, as it replaces any material shader that cannot be
        // loaded. A missing depth shader just turns shadows off.
        _standard = ShaderProgram.Load(DefaultShader)
            ?? throw new InvalidOperationException($"The '{DefaultShader}' shader could not be loaded from {Assets.rootOrNull}/shaders.");
        // Registered here so that materials naming it share this instance and Dispose reaches it
        // through the dictionary.
        _programs[DefaultShader] = _standard;
        _depth = ShaderProgram.Load("ShadowDepth");
        _material = NewMaterial(_standard.shader);
        _depthMaterial = NewMaterial(_depth?.shader ?? _standard.shader);
        _white = SolidTexture(new Raylib_cs.Color(255, 255, 255, 255));
        _black = SolidTexture(new Raylib_cs.Color(0, 0, 0, 255));
        _grey = SolidTexture(new Raylib_cs.Color(128, 128, 128, 255));
        _dot = SoftDot(64);
    }

    /// <summary>Where the game view lies in the window (set each frame by the app).</summary>
    public GameView view { get; set; }
    public Raylib_cs.Color backdrop { get; set; } = new(38, 28, 24, 255);

    /// <summary>Mesh passes of the last frame (shadow and main), for benchmarks.</summary>
    public int drawCalls { get; private set; }
    public int particlesDrawn { get; private set; }
    public bool shadowsDrawn => _shadowsOn;

    /// <summary>
    /// The maps are allocated with NativeMemory and zeroed, so texture ids start at 0; Dispose must
    /// free them with NativeMemory as well.
    /// </summary>
    private static Raylib_cs.Material NewMaterial(Shader shader)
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
    /// Makes a white dot whose alpha is (1 - r²)², with r running from 0 at the centre to 1 at the
    /// edge. Halfway out, r² is 0.25 and alpha 0.5625. Clamping r² keeps the corners at zero, where
    /// the square would otherwise rise again.
    /// </summary>
    private static Engine.Texture2D SoftDot(int size)
    {
        var t = new Engine.Texture2D(size, size) { name = "particle", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The half-texel offset samples texel centres, which keeps the dot symmetrical.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r2 = Math.Clamp(dx * dx + dy * dy, 0f, 1f);
                float a = (1f - r2) * (1f - r2);
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, a));
            }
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

    private void DrawScene(Scene scene)
    {
        // The stamp must move on before any mesh or texture is requested, because both the GPU
        // cache and FrameUniforms compare against it.
        _gpu.frame = ++_frame;
        if (_frame % 120 == 0) _gpu.Sweep();
        drawCalls = 0;
        particlesDrawn = 0;
        _shadowsOn = false;

        // The frame buffer can have more pixels than the window has units, as on high-density
        // displays. An 800-wide window with a 1600-wide buffer gives sx = 2, and the view
        // rectangle is scaled to match.
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        float sx = fbW / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = fbH / (float)Math.Max(1, Raylib.GetScreenHeight());
        var v = view.width > 0 ? view : new GameView(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int vx = (int)MathF.Round(v.x * sx), vw = (int)MathF.Round(v.width * sx), vh = (int)MathF.Round(v.height * sy);
        // OpenGL measures from the bottom edge, the view from the top. In a 600-pixel buffer at
        // scale 1, a view at y 50 with height 400 starts at 600 - 450 = 150.
        int vy = fbH - (int)MathF.Round((v.y + v.height) * sy);

        var cam = Engine.Camera.main;
        // Sends whatever raylib has queued before the matrices, viewport and other state change
        // under it.
        Rlgl.DrawRenderBatchActive();
        // A main camera that belongs to another scene counts as no camera: the view shows just the
        // backdrop.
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
            // Negated so that the vector points from the surface towards the light. ToGl puts it
            // in the mirrored space that the matrices and positions use.
            _lightDir = -RaylibSpace.ToGl(Vectors.Normalized(light.direction));
            _lightColor = RaylibSpace.ToLinear(light.color, MathF.Max(0f, light.intensity));
            // When any of these conditions fails, _shadowsOn stays false and the main pass draws
            // unshadowed.
            if (light.shadows && light.shadowStrength > 0f && _depth != null && _casters.Count > 0) RenderShadowMap(cam, light, aspect);
        }
        else
        {
            // The zero colour removes the directional light, while the direction still has unit
            // length.
            _lightDir = Vector3.UnitY;
            _lightColor = Vector3.Zero;
        }

        // Set after the shadow pass, because rendering to the shadow target changes the viewport.
        Rlgl.Viewport(vx, vy, vw, vh);
        ClearView(vx, vy, vw, vh, RaylibSpace.ToRaylib(cam.backgroundColor));
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves raylib's own projection, which PopMatrix brings back at the end for whatever is
        // drawn over the game view.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projM);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(viewM);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        foreach (var item in _opaque) DrawItemMain(item, true);
        if (_blended.Count > 0)
        {
            // Comparing b with a puts the farthest first, so nearer surfaces blend over those
            // behind them.
            _blended.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            // Blended surfaces still test against the opaque depth but do not write their own, so
            // they cannot cut holes in one another.
            Rlgl.DisableDepthMask();
            foreach (var item in _blended)
            {
                // The material cannot be null here, since Collect puts an item in _blended only if
                // it has one. Any mode other than Additive is drawn with alpha blending.
                Rlgl.SetBlendMode(item.material!.renderMode == MaterialRenderMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawItemMain(item, false);
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(CullBack);
        DrawParticles(scene, viewM);

        // Queued vertices must be drawn while the camera matrices are still loaded; after the pop
        // they would land in the wrong place.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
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

    /// <summary>The few point lights that matter most here: bright, wide and near the camera.</summary>
    private void PickPointLights(Scene scene, Engine.Camera cam)
    {
        _pointCount = 0;
        var camPos = cam.transform.position;
        foreach (var l in Light.enabledLights)
        {
            // Written as !(x > 0) so that NaN is rejected along with zero and negative values.
            if (l.type != LightType.Point || l.sceneObject.scene != scene || !(l.intensity > 0f) || !(l.range > 0f)) continue;
            var pos = l.transform.position;
            float d = Vector3.Distance(pos, camPos);
            // Intensity 2 and range 10 at distance 4 score 20 / 5 = 4. The added 1 avoids division
            // by zero at the camera's position.
            float score = l.intensity * l.range / (1f + d);
            int slot = _pointCount;
            // While there is room a light takes the next slot. Once full, it replaces the
            // lowest-scoring light, and only if its own score is higher.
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
            // The mesh is uploaded even when it turns out to be off screen, because it may still
            // cast a shadow into view.
            if (em == null || !_gpu.TryGetMesh(em, out var mesh)) continue;
            var world = r.transform.localToWorldMatrix;
            var model = RaylibSpace.ModelMatrix(world);
            // A negative determinant means an odd number of mirrored axes, as with scale (-1, 1,
            // 1), which reverses the triangle winding.
            bool mirrored = world.GetDeterminant() < 0f;
            var b = mesh.VaoId != 0 ? em.bounds.Transformed(r.transform.localToWorldMatrix) : default;
            bool visible = Visible(b);
            // At least one pass, so that a renderer without materials is drawn with the standard
            // shader. Each material draws the whole mesh again.
            int n = Math.Max(1, mr.materialCount);
            for (int i = 0; i < n; i++)
            {
                var m = i < mr.materialCount ? mr.MaterialAt(i) : null;
                var item = new DrawItem
                {
                    renderer = mr, mesh = mesh, material = m, program = Program(m), model = model,
                    distance = Vector3.DistanceSquared(b.center, camPos), mirrored = mirrored,
                };
                bool blended = m != null && m.renderMode != MaterialRenderMode.Opaque;
                if (visible) (blended ? _blended : _opaque).Add(item);
                // Casters skip the visibility test, since an object behind the camera can throw
                // its shadow into view. Taking just the first material adds the mesh to the shadow
                // map once.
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

    /// <summary>
    /// Keeps the existing target while the size is unchanged; another resolution frees it and makes
    /// a new one.
    /// </summary>
    private void EnsureShadowTarget(int size)
    {
        if (_shadowTarget.Id != 0 && _shadowSize == size) return;
        if (_shadowTarget.Id != 0) FreeShadowTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        // False asks for a texture instead of a render buffer, because the main pass has to sample
        // this depth.
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Warning("The shadow map's frame buffer is incomplete; shadows may be missing.");
        var tex = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 };
        // The target has no colour buffer. The depth texture fills both fields, as raylib reads
        // the render size from Texture.
        _shadowTarget = new RenderTexture2D { Id = fbo, Texture = tex, Depth = tex };
        _shadowSize = size;
    }

    private void FreeShadowTarget()
    {
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        // An Id of 0 marks the target as absent for EnsureShadowTarget and Dispose.
        _shadowTarget = default;
    }

    private void RenderShadowMap(Engine.Camera cam, Light light, float aspect)
    {
        int size = Math.Clamp(RenderSettings.shadowResolution, 256, 8192);
        // The region that needs shadows: the camera's view up to the shadow distance.
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Min(cam.farClipPlane, MathF.Max(near + 1f, RenderSettings.shadowDistance));
        // Half the view's height at distance 1. A 60 degree field of view gives about 0.577, so at
        // distance 10 the view reaches 5.77 units up and down.
        float t = MathF.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        var rot = cam.transform.rotation;
        var pos = cam.transform.position;
        Span<Vector3> focus = stackalloc Vector3[8];
        int k = 0;
        // Builds the eight corners of the view region, four on the near side and four on the far
        // side, in raylib space.
        foreach (float z in (ReadOnlySpan<float>)[near, far])
            for (int sxi = -1; sxi <= 1; sxi += 2)
                for (int syi = -1; syi <= 1; syi += 2)
                    focus[k++] = RaylibSpace.ToGl(pos + Vector3.Transform(new Vector3(sxi * t * aspect * z, syi * t * z, z), rot));

        var dir = RaylibSpace.ToGl(Vectors.Normalized(light.direction));
        var centre = Vector3.Zero;
        foreach (var f in focus) centre += f / 8f;
        // For an almost vertical light, Y as the up vector would be nearly parallel to the view
        // direction and the look-at matrix would degenerate, so Z is used.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The eye is one unit from the centre, but its distance does not matter: the projection is
        // orthographic and its depth range is fitted below.
        var lightView = Raymath.MatrixLookAt(centre - dir, centre, up);

        Vector3 fmin = new(float.MaxValue), fmax = new(float.MinValue);
        foreach (var f in focus)
        {
            var p = Raymath.Vector3Transform(f, lightView);
            fmin = Vector3.Min(fmin, p);
            fmax = Vector3.Max(fmax, p);
        }
        // Seen from the light, a shadow covers exactly its caster's outline, so the casters bound the map
        // sideways; everything drawn bounds it in depth, so the receivers behind the casters are inside.
        Vector3 smin = new(float.MaxValue), smax = new(float.MinValue);
        float zmin = float.MaxValue, zmax = float.MinValue;
        // Pass 0 covers the casters and sets both the sideways and the depth range; pass 1 adds
        // the visible opaque items to the depth range alone.
        for (int pass = 0; pass < 2; pass++)
            foreach (var item in pass == 0 ? _casters : _opaque)
            {
                var b = item.renderer.bounds;
                // The three bits of c choose min or max per axis: c = 5 is max X, min Y, max Z.
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                    var p = Raymath.Vector3Transform(RaylibSpace.ToGl(corner), lightView);
                    if (pass == 0)
                    {
                        smin = Vector3.Min(smin, p);
                        smax = Vector3.Max(smax, p);
                    }
                    zmin = MathF.Min(zmin, p.Z);
                    zmax = MathF.Max(zmax, p.Z);
                }
            }
        // Covers only the overlap of the camera's region and the casters, which spends the map's
        // texels where a shadow can be seen.
        float left = MathF.Max(fmin.X, smin.X), right = MathF.Min(fmax.X, smax.X);
        float bottom = MathF.Max(fmin.Y, smin.Y), top = MathF.Min(fmax.Y, smax.Y);
        // No overlap means no visible shadow. Returning here leaves _shadowsOn false.
        if (!(right > left) || !(top > bottom)) return;
        // Square texels, snapped to the texel grid so shadows stay still while the camera moves.
        float extent = MathF.Max(right - left, top - bottom) * 1.02f;
        float texelWorld = extent / size;
        float cx = (left + right) * 0.5f, cy = (bottom + top) * 0.5f;
        // Rounding down moves the centre by less than one texel, at most 1/256 of the extent at
        // the smallest map size. The 2% enlargement leaves about 1% on each side, so the casters
        // still fit.
        cx = MathF.Floor(cx / texelWorld) * texelWorld;
        cy = MathF.Floor(cy / texelWorld) * texelWorld;
        left = cx - extent * 0.5f;
        right = cx + extent * 0.5f;
        bottom = cy - extent * 0.5f;
        top = cy + extent * 0.5f;
        // The light looks along negative Z, so the nearest point has the largest Z. A range from
        // -30 to -5 gives near 4 and far 31, with one unit of slack at each end.
        float zNear = -zmax - 1f, zFar = -zmin + 1f;
        var lightProj = Raymath.MatrixOrtho(left, right, bottom, top, zNear, zFar);

        EnsureShadowTarget(size);
        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        // BeginTextureMode loads matrices of its own, so the light's must be set after it.
        Rlgl.SetMatrixProjection(lightProj);
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        _depthMaterial.Shader = _depth!.shader;
        foreach (var item in _casters)
        {
            // Mirrored items have reversed winding, so the culled side is swapped for this draw
            // and then restored.
            if (item.mirrored) Rlgl.SetCullFace(CullBack);
            Raylib.DrawMesh(item.mesh, _depthMaterial, item.model);
            if (item.mirrored) Rlgl.SetCullFace(CullFront);
            drawCalls++;
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();

        // raylib's multiply applies the left matrix first, so this takes a world point through the
        // light's view and then its projection.
        _lightViewProj = Raymath.MatrixMultiply(lightView, lightProj);
        // Biases of a texel and a half plus a little in the world: curved meshes are faceted in the map.
        _shadowParams = new Vector4(1f / size, Mathf.Clamp01(light.shadowStrength), 1f, (texelWorld * 1.5f + ShadowBias) / (zFar - zNear));
        // Offset along the normal in world units: texels of 0.01 give 0.015 + 0.012 = 0.027. The
        // depth bias above is the same length divided by the depth range, as orthographic depth is
        // linear.
        _normalOffset = texelWorld * 1.5f + ShadowBias;
        // Filter taps spread over a fixed width in the world, so the penumbra looks the same at any map scale.
        _shadowSpread = Math.Clamp(ShadowPenumbra / texelWorld / 2f, 1f, 6f);
        // Set last, once the map and all of its parameters are valid for this frame.
        _shadowsOn = true;
    }

    private void FrameUniforms(ShaderProgram p)
    {
        // Uniform values stay with a program between draws, so once per frame is enough. The first
        // call comes from the main pass, after the lights and the shadow map are settled.
        if (p.lastFrame == _frame) return;
        p.lastFrame = _frame;
        p.Set(p.Location("ewLightDirection"), _lightDir);
        p.Set(p.Location("ewLightColor"), _lightColor);
        p.Set(p.Location("ewAmbientColor"), _ambient);
        p.Set(p.Location("ewCameraPosition"), _cameraPos);
        p.Set(p.Location("ewLightViewProj"), _lightViewProj);
        // Zero parameters include a shadow strength of zero, so values from an earlier frame do
        // not linger in the program.
        p.Set(p.Location("ewShadowParams"), _shadowsOn ? _shadowParams : Vector4.Zero);
        p.Set(p.Location("ewShadowNormalOffset"), _shadowsOn ? _normalOffset : 0f);
        p.Set(p.Location("ewShadowSpread"), _shadowSpread);
        p.Set(p.Location("ewTime"), Time.time);
        int count = p.Location("ewPointLightCount");
        // A negative location means that the shader has no such uniform and takes no point lights.
        if (count >= 0)
        {
            Raylib.SetShaderValue(p.shader, count, _pointCount, ShaderUniformDataType.Int);
            // With no lights the arrays are left as they are; the count of 0 has already been
            // sent.
            if (_pointCount > 0)
            {
                Raylib.SetShaderValue(p.shader, p.Location("ewPointLightPosition"), _pointPositions.AsSpan(0, _pointCount), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(p.shader, p.Location("ewPointLightColor"), _pointColors.AsSpan(0, _pointCount), ShaderUniformDataType.Vec3);
            }
        }
    }

    private void DrawItemMain(in DrawItem item, bool opaque)
    {
        var p = item.program;
        FrameUniforms(p);
        // Clears what the previous item left, so its textures are not bound for a shader with
        // fewer samplers.
        for (int i = 0; i < MaxMaps; i++) _material.Maps[i].Texture = default;
        var m = item.material;
        foreach (var u in p.uniforms)
        {
            if (u.kind == ShaderProgram.UniformKind.Sampler)
            {
                var tex = m?.GetTexture(u.name);
                _material.Maps[u.slot].Texture = tex != null ? _gpu.GetTexture(tex) : Fallback(u.fallbackTexture);
                // GetTexture gives Id 0 for a destroyed texture, so the uniform's own fallback is
                // used in that case too.
                if (_material.Maps[u.slot].Texture.Id == 0) _material.Maps[u.slot].Texture = Fallback(u.fallbackTexture);
            }
            else
            {
                // A material property is used only if it exists and is not a texture; otherwise
                // the uniform takes its fallback, so no value carries over from the last material.
                p.Apply(u, m != null && m.TryGet(u.name, out var prop) && prop.kind != Engine.Material.Kind.Texture ? prop.value : u.fallback);
            }
        }
        // Without a shadow map the sampler gets white, which reads as depth 1, the far end of the
        // range.
        if (p.shadowSlot >= 0) _material.Maps[p.shadowSlot].Texture = _shadowsOn ? _shadowTarget.Depth : _white;
        p.Set(p.Location("ewReceiveShadows"), item.renderer.receiveShadows ? 1f : 0f);
        p.Set(p.Location("ewOpaque"), opaque ? 1f : 0f);
        _material.Shader = p.shader;
        if (item.mirrored) Rlgl.SetCullFace(CullBack);
        // DrawMesh draws at once instead of queueing, so the reused material and the cull state
        // can change right after it.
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

    private void DrawParticles(Scene scene, Matrix4x4 viewM)
    {
        _systems.Clear();
        foreach (var ps in ParticleSystem.enabledSystems)
            if (ps.particleCount > 0 && ps.sceneObject.scene == scene) _systems.Add(ps);
        if (_systems.Count == 0) return;
        var camPos = _cameraPos;
        // The delegate is created once and reads the _cameraPos field whenever it runs, so later
        // frames sort by the current camera. Swapping a and b puts the farthest system first.
        _sortByDistance ??= (a, b) => Vector3.DistanceSquared(RaylibSpace.ToGl(b.transform.position), _cameraPos)
            .CompareTo(Vector3.DistanceSquared(RaylibSpace.ToGl(a.transform.position), _cameraPos));
        // Whole systems are ordered by their transform's position; particles of two overlapping
        // systems are not interleaved.
        _systems.Sort(_sortByDistance);

        // The view matrix's first two rows are the camera's right and up in raylib space.
        var right = new Vector3(viewM.M11, viewM.M12, viewM.M13);
        var up = new Vector3(viewM.M21, viewM.M22, viewM.M23);
        // Points from the scene towards the camera, so a particle 10 units ahead gets key -10 and
        // one 2 units ahead gets -2. An ascending sort then puts the far one first.
        var back = new Vector3(viewM.M31, viewM.M32, viewM.M33);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // With culling off, the winding of the quads does not matter.
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in _systems)
        {
            var parts = ps.particles;
            int n = ps.particleCount;
            if (_sortKeys.Length < n)
            {
                _sortKeys = new float[n * 2];
                _sortIndex = new int[n * 2];
            }
            for (int i = 0; i < n; i++)
            {
                _sortIndex[i] = i;
                // Distance along the view direction; far particles first so alpha blending layers right.
                _sortKeys[i] = ps.blending == ParticleSystem.BlendMode.Alpha ? Vector3.Dot(RaylibSpace.ToGl(ps.WorldPosition(parts[i])) - camPos, back) : 0f;
            }
            // Additive blending gives the same sum in any order, so those particles keep their own
            // order and skip the sort.
            if (ps.blending == ParticleSystem.BlendMode.Alpha) Array.Sort(_sortKeys, _sortIndex, 0, n);

            float scale = 1f;
            // Particles simulated in local space grow with their object. A quad has a single size,
            // so the three axes are averaged: scale (2, 2, 5) gives 3.
            if (ps.simulationSpace == ParticleSystem.SimulationSpace.Local)
            {
                var s = ps.transform.lossyScale;
                scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
            }
            var tex = _gpu.GetTexture(ps.texture ?? _dot);
            Rlgl.SetBlendMode(ps.blending == ParticleSystem.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            const int Chunk = 1024;
            for (int start = 0; start < n; start += Chunk)
            {
                int end = Math.Min(n, start + Chunk);
                // Makes room for four vertices per particle before Begin, so the batch does not
                // have to be flushed in the middle of a chunk.
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ref readonly var pt = ref parts[_sortIndex[i]];
                    var c = RaylibSpace.ToRaylib(ps.ColorOf(pt));
                    if (c.A == 0) continue;
                    float half = ps.SizeOf(pt) * scale * 0.5f;
                    // Skips zero, negative and NaN sizes alike.
                    if (!(half > 0f)) continue;
                    var centre = RaylibSpace.ToGl(ps.WorldPosition(pt));
                    float rad = pt.rotation * Mathf.Deg2Rad, cs = MathF.Cos(rad) * half, sn = MathF.Sin(rad) * half;
                    // Rotates the two half-axes in the camera's plane. At 90 degrees r becomes up
                    // and u becomes minus right, a counter-clockwise turn on screen.
                    var r = right * cs + up * sn;
                    var u = up * cs - right * sn;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Quad(centre, r, u);
                    particlesDrawn++;
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            // Draws this system's quads while its blend mode is still set, before the next system
            // changes it.
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Emits the corners c ± r ± u counter-clockwise from the lower left, with texture coordinate
    /// (0, 0) at the corner c - r - u.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
    }

    public void Dispose()
    {
        _gpu.Dispose();
        // Includes the standard program, which is registered in the dictionary; null entries are
        // failed loads. The depth program is held outside it and is disposed separately.
        foreach (var p in _programs.Values) p?.Dispose();
        _programs.Clear();
        _depth?.Dispose();
        if (_shadowTarget.Id != 0) FreeShadowTarget();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_black);
        Raylib.UnloadTexture(_grey);
        // The maps came from NativeMemory, so they are freed there and not through raylib. Nulling
        // the pointers makes a second free harmless.
        NativeMemory.Free(_material.Maps);
        NativeMemory.Free(_depthMaterial.Maps);
        _material.Maps = null;
        _depthMaterial.Maps = null;
    }
}
