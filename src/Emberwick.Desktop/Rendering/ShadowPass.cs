using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// The depth pass from the main directional light into a shadow map: an orthographic view fitted to the
/// casters inside the camera's view (up to <see cref="RenderSettings.shadowDistance"/>), snapped to texels
/// so shadows stay still. It leaves the map and the values the main pass's shaders read.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>Width of a shadow's soft edge in world units.</summary>
    private const float ShadowPenumbra = 0.06f;
    /// <summary>World-space slack of the shadow test against a surface shadowing itself.</summary>
    private const float ShadowBias = 0.012f;

    private readonly ShaderProgram? _depth;
    private Raylib_cs.Material _depthMaterial;
    // The map the main pass reads, and the map of the casters that stood still: a frame where only a few
    // casters move copies the still map and draws the moving ones over it instead of drawing every caster.
    private RenderTexture2D _shadowTarget, _stillTarget;
    private bool _readStill;
    private int _shadowSize;
    /// <summary>Frames a caster must stand unchanged before it counts as still.</summary>
    private const int StillFrames = 30;

    public ShadowPass(Shader fallback)
    {
        _depth = ShaderProgram.Load("ShadowDepth");
        _depthMaterial = SceneRenderer.NewMaterial(_depth?.shader ?? fallback);
    }

    /// <summary>False when the depth shader is missing or the map cannot be compared on sampling: no shadows are drawn at all.</summary>
    public bool available => _depth != null && Gl.TexParameteri != null;
    /// <summary>Whether this frame drew the map; the values below are meant only then.</summary>
    public bool drawn { get; private set; }
    public Matrix4x4 lightViewProj { get; private set; }
    public Vector4 shadowParams { get; private set; }
    public float normalOffset { get; private set; }
    public float spread { get; private set; } = 1f;
    public Raylib_cs.Texture2D depthTexture => _readStill ? _stillTarget.Depth : _shadowTarget.Depth;
    /// <summary>Casters drawn into the map of still ones when it was last drawn, and those drawn over its copy in the last frame that drew (for tests).</summary>
    public int stillDrawn { get; private set; }
    public int movingDrawn { get; private set; }

    public void BeginFrame() => drawn = false;

    /// <summary>
    /// Makes the map at the size it will be drawn at and draws <paramref name="speck"/> into it once, so the
    /// first frame with shadows finds the map and its program ready.
    /// </summary>
    public void Prepare(Raylib_cs.Mesh speck)
    {
        if (!available) return;
        EnsureShadowTarget(Math.Clamp(RenderSettings.shadowResolution, 256, 8192));
        foreach (var t in (ReadOnlySpan<RenderTexture2D>)[_stillTarget, _shadowTarget])
        {
            Raylib.BeginTextureMode(t);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            _depthMaterial.Shader = _depth!.shader;
            Raylib.DrawMesh(speck, _depthMaterial, Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
        // The copy of one map into the other, which a frame with few moving casters makes.
        Rlgl.BindFramebuffer(ReadFramebuffer, _stillTarget.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _shadowTarget.Id);
        Blit.Framebuffer(0, 0, _shadowSize, _shadowSize, 0, 0, _shadowSize, _shadowSize, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        _mapValid = _stillValid = false;
    }

    private void EnsureShadowTarget(int size)
    {
        if (_shadowTarget.Id != 0 && _shadowSize == size) return;
        if (_shadowTarget.Id != 0) FreeShadowTarget();
        _mapValid = _stillValid = false;
        _shadowTarget = DepthTarget(size);
        _stillTarget = DepthTarget(size);
        _shadowSize = size;
    }

    private static RenderTexture2D DepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Warning("The shadow map's frame buffer is incomplete; shadows may be missing.");
        CompareOnSampling(depth);
        var tex = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 };
        return new RenderTexture2D { Id = fbo, Texture = tex, Depth = tex };
    }

    /// <summary>
    /// The map is read through a comparison sampler: one look-up tests the four texels around a point and
    /// blends the results. raylib sets only filters and wrapping, so the compare mode is set here.
    /// </summary>
    private static void CompareOnSampling(uint texture)
    {
        if (Gl.TexParameteri == null)
        {
            if (!_warned) Log.Warning("OpenGL's glTexParameteri was not found; shadows are left out.");
            _warned = true;
            return;
        }
        Rlgl.EnableTexture(texture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        Rlgl.DisableTexture();
    }

    private static bool _warned;

    private void FreeShadowTarget()
    {
        foreach (var t in (ReadOnlySpan<RenderTexture2D>)[_shadowTarget, _stillTarget])
        {
            Rlgl.UnloadFramebuffer(t.Id);
            Rlgl.UnloadTexture(t.Depth.Id);
        }
        _shadowTarget = _stillTarget = default;
    }

    /// <summary>Draws the casters' depth as <paramref name="light"/> sees them; returns the draw calls made.</summary>
    public int Render(Engine.Camera cam, Light light, float aspect, List<DrawItem> casters, List<DrawItem> opaque)
    {
        int drawCalls = 0;
        int size = Math.Clamp(RenderSettings.shadowResolution, 256, 8192);
        // The region that needs shadows: the camera's view up to the shadow distance.
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Min(cam.farClipPlane, MathF.Max(near + 1f, RenderSettings.shadowDistance));
        float t = MathF.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        var rot = cam.transform.rotation;
        var pos = cam.transform.position;
        Span<Vector3> focus = stackalloc Vector3[8];
        int k = 0;
        foreach (float z in (ReadOnlySpan<float>)[near, far])
            for (int sxi = -1; sxi <= 1; sxi += 2)
                for (int syi = -1; syi <= 1; syi += 2)
                    focus[k++] = RaylibSpace.ToGl(pos + Vector3.Transform(new Vector3(sxi * t * aspect * z, syi * t * z, z), rot));

        var dir = RaylibSpace.ToGl(Vectors.Normalized(light.direction));
        var centre = Vector3.Zero;
        foreach (var f in focus) centre += f / 8f;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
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
        for (int pass = 0; pass < 2; pass++)
            foreach (var item in pass == 0 ? casters : opaque)
            {
                var b = item.renderer.bounds;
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
        float left = MathF.Max(fmin.X, smin.X), right = MathF.Min(fmax.X, smax.X);
        float bottom = MathF.Max(fmin.Y, smin.Y), top = MathF.Min(fmax.Y, smax.Y);
        if (!(right > left) || !(top > bottom)) return 0;
        // Square texels, snapped to the texel grid so shadows stay still while the camera moves.
        float extent = MathF.Max(right - left, top - bottom) * 1.02f;
        float texelWorld = extent / size;
        float cx = (left + right) * 0.5f, cy = (bottom + top) * 0.5f;
        cx = MathF.Floor(cx / texelWorld) * texelWorld;
        cy = MathF.Floor(cy / texelWorld) * texelWorld;
        left = cx - extent * 0.5f;
        right = cx + extent * 0.5f;
        bottom = cy - extent * 0.5f;
        top = cy + extent * 0.5f;
        float zNear = -zmax - 1f, zFar = -zmin + 1f;
        var lightProj = Raymath.MatrixOrtho(left, right, bottom, top, zNear, zFar);

        EnsureShadowTarget(size);
        CountStill(casters);
        if (SameAsDrawn(lightView, lightProj, casters)) drawCalls = 0;
        else drawCalls = DrawDepth(lightView, lightProj, casters);

        lightViewProj = Raymath.MatrixMultiply(lightView, lightProj);

        // Biases of a texel and a half plus a little in the world: curved meshes are faceted in the map.
        shadowParams = new Vector4(1f / size, Mathf.Clamp01(light.shadowStrength), 1f, (texelWorld * 1.5f + ShadowBias) / (zFar - zNear));
        normalOffset = texelWorld * 1.5f + ShadowBias;
        // Filter taps spread over a fixed width in the world, so the penumbra looks the same at any map scale.
        spread = Math.Clamp(ShadowPenumbra / texelWorld / 2f, 1f, 6f);
        drawn = true;
        return drawCalls;
    }

    /// <summary>What the map holds: the light's matrices and every caster's mesh, its version and placement.</summary>
    private readonly List<(uint vao, int version, Matrix4x4 model, bool mirrored)> _drawnCasters = new();
    private Matrix4x4 _drawnView, _drawnProj;
    private bool _mapValid;

    /// <summary>True when the map already holds exactly these casters seen this way, so it is used again as it is.</summary>
    private bool SameAsDrawn(Matrix4x4 view, Matrix4x4 proj, List<DrawItem> casters)
    {
        bool same = _mapValid && view == _drawnView && proj == _drawnProj && casters.Count == _drawnCasters.Count;
        for (int i = 0; same && i < casters.Count; i++)
        {
            var c = casters[i];
            var d = _drawnCasters[i];
            same = d.vao == c.mesh.VaoId && d.version == (c.renderer.drawnMesh?.version ?? 0) && d.model == c.model && d.mirrored == c.mirrored;
        }
        if (same) return true;
        _drawnView = view;
        _drawnProj = proj;
        _drawnCasters.Clear();
        foreach (var c in casters) _drawnCasters.Add((c.mesh.VaoId, c.renderer.drawnMesh?.version ?? 0, c.model, c.mirrored));
        _mapValid = true;
        return false;
    }

    /// <summary>How long each caster has stood as it is: its mesh, mesh version, placement and winding.</summary>
    private readonly Dictionary<MeshRenderer, (uint vao, int version, Matrix4x4 model, bool mirrored, int frames, int seen)> _standing = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private int _frame;

    private void CountStill(List<DrawItem> casters)
    {
        _frame++;
        foreach (var c in casters)
        {
            var key = (c.mesh.VaoId, c.renderer.drawnMesh?.version ?? 0, c.model, c.mirrored);
            if (_standing.TryGetValue(c.renderer, out var st) && (st.vao, st.version, st.model, st.mirrored) == key)
                _standing[c.renderer] = st with { frames = st.frames + 1, seen = _frame };
            else _standing[c.renderer] = (key.VaoId, key.Item2, key.model, key.mirrored, 0, _frame);
        }
        if (_standing.Count <= casters.Count * 2 + 16) return;
        foreach (var (r, st) in _standing)
            if (st.seen != _frame) _gone.Add(r);
        foreach (var r in _gone) _standing.Remove(r);
        _gone.Clear();
    }

    private bool IsStill(in DrawItem c) => _standing.TryGetValue(c.renderer, out var st) && st.frames >= StillFrames;

    /// <summary>What the still map holds: the light's matrices and its casters as they stood.</summary>
    private readonly List<(MeshRenderer renderer, uint vao, int version, Matrix4x4 model, bool mirrored)> _stillCasters = new();
    private Matrix4x4 _stillView, _stillProj, _lastView, _lastProj;
    private bool _stillValid;

    private bool StillMapHolds(Matrix4x4 view, Matrix4x4 proj, List<DrawItem> casters)
    {
        if (!_stillValid || view != _stillView || proj != _stillProj) return false;
        int i = 0;
        foreach (var c in casters)
        {
            if (!IsStill(c)) continue;
            if (i >= _stillCasters.Count) return false;
            var d = _stillCasters[i++];
            if (d.renderer != c.renderer || d.vao != c.mesh.VaoId || d.version != (c.renderer.drawnMesh?.version ?? 0) || d.model != c.model || d.mirrored != c.mirrored)
                return false;
        }
        return i == _stillCasters.Count;
    }

    private int DrawDepth(Matrix4x4 lightView, Matrix4x4 lightProj, List<DrawItem> casters)
    {
        int drawCalls = 0, moving = 0;
        foreach (var c in casters)
            if (!IsStill(c)) moving++;
        // Mostly moving, or the light's view itself moving (a camera on its way): every caster drawn straight
        // into the map, as it always was.
        bool viewMoved = lightView != _lastView || lightProj != _lastProj;
        (_lastView, _lastProj) = (lightView, lightProj);
        if (viewMoved || moving * 2 > casters.Count)
        {
            _readStill = false;
            movingDrawn = casters.Count;
            return DrawCasters(_shadowTarget, lightView, lightProj, casters, null);
        }
        if (!StillMapHolds(lightView, lightProj, casters))
        {
            _stillView = lightView;
            _stillProj = lightProj;
            _stillCasters.Clear();
            foreach (var c in casters)
                if (IsStill(c)) _stillCasters.Add((c.renderer, c.mesh.VaoId, c.renderer.drawnMesh?.version ?? 0, c.model, c.mirrored));
            _stillValid = true;
            drawCalls += stillDrawn = DrawCasters(_stillTarget, lightView, lightProj, casters, true);
        }
        movingDrawn = moving;
        _readStill = moving == 0;
        if (moving == 0) return drawCalls;
        // The still map's depths copied, the moving casters drawn over them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _stillTarget.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _shadowTarget.Id);
        Blit.Framebuffer(0, 0, _shadowSize, _shadowSize, 0, 0, _shadowSize, _shadowSize, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        return drawCalls + DrawCasters(_shadowTarget, lightView, lightProj, casters, false, clear: false);
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    /// <summary>Draws the casters (the still ones, the moving ones, or all for null) into a map.</summary>
    private int DrawCasters(RenderTexture2D target, Matrix4x4 lightView, Matrix4x4 lightProj, List<DrawItem> casters, bool? still, bool clear = true)
    {
        int drawCalls = 0;
        Raylib.BeginTextureMode(target);
        if (clear)
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.SetMatrixProjection(lightProj);
        Rlgl.SetMatrixModelView(lightView);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(SceneRenderer.CullFront);
        _depthMaterial.Shader = _depth!.shader;
        foreach (var item in casters)
        {
            if (still is { } s && IsStill(item) != s) continue;
            if (item.mirrored) Rlgl.SetCullFace(SceneRenderer.CullBack);
            Raylib.DrawMesh(item.mesh, _depthMaterial, item.model);
            if (item.mirrored) Rlgl.SetCullFace(SceneRenderer.CullFront);
            drawCalls++;
        }
        Rlgl.SetCullFace(SceneRenderer.CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        return drawCalls;
    }

    public void Dispose()
    {
        _depth?.Dispose();
        if (_shadowTarget.Id != 0) FreeShadowTarget();
        NativeMemory.Free(_depthMaterial.Maps);
        _depthMaterial.Maps = null;
    }
}
