/// <summary>
/// What the pour looks like at the mould: the stone block's cavity follows the outline of the mould's
/// chosen blade and hilt; the metal spreads through it from where the stream lands and rises as the stage
/// machine raises the cast liquid. While metal flows (the frames on which the pour advances) a stream
/// arcs from the crucible's lip down into the cavity, white-hot in an orange glow, splashing and steaming
/// where it lands; the groove glows as it fills and the metal cools once the crucible is empty.
/// The stage machine owns the liquid's height and the stream's emission; this only draws them.
/// </summary>
public sealed class MouldPour : SceneComponent
{
    /// <summary>Half the block's width and length, and the cavity's depth (the block's top), in the mould's frame.</summary>
    public const float HalfWidth = 0.6f, HalfLength = 1.62f, Depth = CrucibleStation.TroughDepth;
    /// <summary>Stone left round the sword's outline.</summary>
    private const float Margin = 0.04f, Step = 0.05f;

    public CastingTable? sword;
    public MeshFilter? block;
    public MeshFilter? liquid;
    public ParticleSystem? stream;
    public Transform? streamCore;
    public ParticleSystem? steam;
    /// <summary>Droplets thrown up where the stream lands.</summary>
    public ParticleSystem? splash;
    public float minLevel, maxLevel;

    /// <summary>Points along the stream and sides round it.</summary>
    public const int StreamRings = 16, StreamSides = 8;
    public const float LipRadius = 0.065f, FootRadius = 0.04f, GlowWidth = 2.3f;
    /// <summary>How far the metal runs out over the lip before it falls, and how far along the mould it lands past the lip.</summary>
    public const float LipRunOut = 0.3f, LandAhead = 0.45f;
    /// <summary>The cast liquid's heat once the crucible is empty cools to this, over <see cref="CoolSeconds"/>.</summary>
    public const float CooledHeat = 0.45f, CoolSeconds = 0.8f;
    public static readonly Color GrooveGlow = new(1f, 0.36f, 0.08f);

    /// <summary>The stream is drawn this frame: metal flowed.</summary>
    public bool streaming { get; private set; }
    /// <summary>Where the stream leaves the lip and where it lands, in the world, while streaming.</summary>
    public Vector3 lip { get; private set; }
    public Vector3 land { get; private set; }
    /// <summary>The groove's glow, 0 to 1: rising with the fill, falling as the metal cools.</summary>
    public float grooveGlow { get; private set; }
    /// <summary>The cast liquid's heat now.</summary>
    public float liquidHeat { get; private set; } = 1f;

    private float _lastProgress;
    private float _cooled;
    private Mesh? _coreMesh, _glowMesh;
    private Vector3[] _coreVerts = [], _glowVerts = [], _coreNormals = [], _glowNormals = [];
    private readonly Vector3[] _curve = new Vector3[StreamRings];
    private Material? _blockMaterial, _liquidMaterial;
    private MeshFilter? _groove;

    private int _blade = -2, _hilt = -2;
    private float[] _zs = [], _ws = [];
    private Mesh? _liquidMesh;
    private Vector3[] _liquidBase = [];
    private Vector3[] _liquidNow = [];
    private float _drawnLevel = float.NaN, _drawnLand = float.NaN;
    private float _landZ = -HalfLength + 0.3f;

    protected override void Start()
    {
        Rebuild();
        BuildStreamMeshes();
    }

    protected override void OnEnable() => _lastProgress = GameStageHandler.instance?.pourProgress ?? 0f;

    protected override void LateUpdate()
    {
        if (sword != null && (sword.activeBlade != _blade || sword.activeHilt != _hilt)) Rebuild();
        var stage = GameStageHandler.instance;
        float progress = stage?.pourProgress ?? 0f;
        // Metal flows on the frames the pour advances while the crucible still held some.
        bool flowing = stage != null && stage.currentPhase == GameStageHandler.Phase.Pouring && progress > _lastProgress && _lastProgress < 1f;
        _lastProgress = progress;
        streaming = flowing && stage!.fluidSurface != null;
        if (streaming)
        {
            lip = Lip(stage!.crucible);
            float ahead = transform.InverseTransformPoint(lip).Z + LandAhead;
            _landZ = _zs.Length > 1 ? Mathf.Clamp(ahead, _zs[0] + 0.05f, _zs[^1] - 0.05f) : Mathf.Clamp(ahead, -HalfLength, HalfLength);
            float top = MathF.Max(0f, liquid != null ? liquid.transform.localPosition.Y : 0f) + 0.01f;
            land = transform.TransformPoint(new Vector3(0f, top, _landZ));
        }
        FollowStream(streaming);
        SpreadLiquid();
        HeatAndGlow(progress);
    }

    /// <summary>The groove glows with the fill while the metal is at full heat; once the crucible is empty both cool.</summary>
    private void HeatAndGlow(float progress)
    {
        if (liquid == null) return;
        float level = liquid.transform.localPosition.Y;
        float fill = maxLevel > minLevel ? Mathf.Clamp01((level - minLevel) / (maxLevel - minLevel)) : 0f;
        if (progress >= 1f && !streaming) _cooled = MathF.Min(CoolSeconds, _cooled + Time.deltaTime);
        else if (progress < 1f) _cooled = 0f;
        float cool = _cooled / CoolSeconds;
        float heat = 1f + (CooledHeat - 1f) * cool;
        _liquidMaterial ??= liquid.GetComponent<MeshRenderer>()?.material;
        if (heat != liquidHeat || _cooled == 0f)
        {
            liquidHeat = heat;
            _liquidMaterial?.SetFloat("_Heat", heat);
        }
        float glow = MathF.Sqrt(fill) * (1f - 0.75f * cool);
        if (glow == grooveGlow) return;
        grooveGlow = glow;
        _blockMaterial?.SetColor("_EmissionColor", new Color(GrooveGlow.r * glow * 0.8f, GrooveGlow.g * glow * 0.8f, GrooveGlow.b * glow * 0.8f, 1f));
    }

    /// <summary>The cavity's half width along the mould for the sword's current blade and hilt, and the block and liquid meshes built on it.</summary>
    private void Rebuild()
    {
        if (sword == null || block == null || liquid == null) return;
        _blade = sword.activeBlade;
        _hilt = sword.activeHilt;
        var at = sword.transform.localPosition;
        var meshes = new List<Mesh>();
        if (sword.GetActiveBlade()?.GetComponent<MeshFilter>()?.sharedMesh is { } b) meshes.Add(b);
        if (sword.GetActiveHilt()?.GetComponent<MeshFilter>()?.sharedMesh is { } h) meshes.Add(h);
        (_zs, _ws) = Outline(meshes, at.Z);
        block.sharedMesh = BlockMesh(_zs, _ws, out var grooveMesh);
        if (_groove == null)
        {
            // The walls in the block's stone, in a material of their own so they alone glow.
            var blockRenderer = block.GetComponent<MeshRenderer>();
            var o = new SceneObject("MouldGroove", block.transform);
            _groove = o.AddComponent<MeshFilter>();
            var r = o.AddComponent<MeshRenderer>();
            r.material = blockRenderer?.sharedMaterial != null ? new Material(blockRenderer.sharedMaterial) : new Material();
            r.castShadows = false;
            _blockMaterial = r.material;
        }
        _groove.sharedMesh = grooveMesh;
        _liquidMesh = LiquidMesh(_zs, _ws);
        _liquidBase = _liquidMesh.vertices;
        _liquidNow = (Vector3[])_liquidBase.Clone();
        liquid.sharedMesh = _liquidMesh;
        _drawnLevel = float.NaN;
    }

    /// <summary>Samples every <see cref="Step"/> along z of the widest point of the meshes' edges there, plus the margin.</summary>
    private static (float[] zs, float[] ws) Outline(List<Mesh> meshes, float offsetZ)
    {
        var parts = meshes.Select(m => (v: m.vertices, t: m.triangles)).ToList();
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var (verts, _) in parts)
            foreach (var v in verts)
            {
                lo = MathF.Min(lo, v.Z + offsetZ);
                hi = MathF.Max(hi, v.Z + offsetZ);
            }
        if (lo > hi) (lo, hi) = (-1f, 1f);
        float limit = HalfLength - 0.08f;
        lo = MathF.Max(lo - Margin, -limit);
        hi = MathF.Min(hi + Margin, limit);
        int n = Math.Max(2, (int)MathF.Ceiling((hi - lo) / Step) + 1);
        var zs = new float[n];
        var ws = new float[n];
        for (int i = 0; i < n; i++)
        {
            float z = lo + (hi - lo) * i / (n - 1);
            zs[i] = z;
            float w = 0f;
            foreach (var (v, t) in parts)
            {
                for (int k = 0; k + 2 < t.Length; k += 3)
                    for (int e = 0; e < 3; e++)
                    {
                        var a = v[t[k + e]];
                        var c = v[t[k + (e + 1) % 3]];
                        float za = a.Z + offsetZ, zc = c.Z + offsetZ;
                        // Within half a step of the sample, so thin parts between samples still count.
                        if (MathF.Max(za, zc) < z - Step * 0.5f || MathF.Min(za, zc) > z + Step * 0.5f) continue;
                        float f = MathF.Abs(zc - za) < 1e-5f ? 0.5f : Mathf.Clamp01((z - za) / (zc - za));
                        w = MathF.Max(w, MathF.Max(MathF.Abs(a.X + (c.X - a.X) * f), MathF.Min(MathF.Abs(a.X), MathF.Abs(c.X))));
                    }
            }
            ws[i] = MathF.Min(HalfWidth - 0.05f, MathF.Max(0.05f, w + Margin));
        }
        return (zs, ws);
    }

    /// <summary>
    /// The block: its top round the cavity and the outer sides down to the floor slab; the cavity's walls, the
    /// groove that glows with the metal in it, are a mesh of their own (<paramref name="groove"/>).
    /// </summary>
    private static Mesh BlockMesh(float[] zs, float[] ws, out Mesh groove)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)>();
        var walls = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            tris.Add((a, b, c, n));
            tris.Add((a, c, d, n));
        }
        void Wall(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            walls.Add((a, b, c, n));
            walls.Add((a, c, d, n));
        }
        const float y = Depth, bottom = -0.04f;
        for (int i = 0; i + 1 < zs.Length; i++)
        {
            float z0 = zs[i], z1 = zs[i + 1], w0 = ws[i], w1 = ws[i + 1];
            foreach (float s in new[] { 1f, -1f })
            {
                Quad(new(s * w0, y, z0), new(s * HalfWidth, y, z0), new(s * HalfWidth, y, z1), new(s * w1, y, z1), Vector3.UnitY);
                Wall(new(s * w0, 0f, z0), new(s * w0, y, z0), new(s * w1, y, z1), new(s * w1, 0f, z1), new Vector3(-s, 0f, 0f));
            }
        }
        float first = zs[0], last = zs[^1];
        Quad(new(-HalfWidth, y, -HalfLength), new(HalfWidth, y, -HalfLength), new(HalfWidth, y, first), new(-HalfWidth, y, first), Vector3.UnitY);
        Quad(new(-HalfWidth, y, last), new(HalfWidth, y, last), new(HalfWidth, y, HalfLength), new(-HalfWidth, y, HalfLength), Vector3.UnitY);
        Wall(new(-ws[0], 0f, first), new(ws[0], 0f, first), new(ws[0], y, first), new(-ws[0], y, first), Vector3.UnitZ);
        Wall(new(-ws[^1], 0f, last), new(ws[^1], 0f, last), new(ws[^1], y, last), new(-ws[^1], y, last), -Vector3.UnitZ);
        foreach (float s in new[] { 1f, -1f })
        {
            Quad(new(s * HalfWidth, bottom, -HalfLength), new(s * HalfWidth, y, -HalfLength), new(s * HalfWidth, y, HalfLength), new(s * HalfWidth, bottom, HalfLength), new Vector3(s, 0f, 0f));
            Quad(new(-HalfWidth, bottom, s * HalfLength), new(-HalfWidth, y, s * HalfLength), new(HalfWidth, y, s * HalfLength), new(HalfWidth, bottom, s * HalfLength), new Vector3(0f, 0f, s));
        }
        groove = Faceted("MouldGroove", walls);
        return Faceted("MouldBlock", tris);
    }

    /// <summary>The metal: the cavity's outline as a slab whose top is at local height 0 and sides run 0.12 down.</summary>
    private static Mesh LiquidMesh(float[] zs, float[] ws)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            tris.Add((a, b, c, n));
            tris.Add((a, c, d, n));
        }
        const float down = -0.12f;
        // A hair inside the walls, so the two never fight over the same pixels.
        const float inset = 0.006f;
        for (int i = 0; i + 1 < zs.Length; i++)
        {
            float z0 = zs[i], z1 = zs[i + 1], w0 = ws[i] - inset, w1 = ws[i + 1] - inset;
            Quad(new(-w0, 0f, z0), new(w0, 0f, z0), new(w1, 0f, z1), new(-w1, 0f, z1), Vector3.UnitY);
            foreach (float s in new[] { 1f, -1f })
                Quad(new(s * w0, down, z0), new(s * w0, 0f, z0), new(s * w1, 0f, z1), new(s * w1, down, z1), new Vector3(s, 0f, 0f));
        }
        float wa = ws[0] - inset, wb = ws[^1] - inset, za = zs[0] + inset, zb = zs[^1] - inset;
        Quad(new(-wa, down, za), new(wa, down, za), new(wa, 0f, za), new(-wa, 0f, za), -Vector3.UnitZ);
        Quad(new(-wb, down, zb), new(wb, down, zb), new(wb, 0f, zb), new(-wb, 0f, zb), Vector3.UnitZ);
        return Faceted("CastLiquid", tris);
    }

    private static Mesh Faceted(string name, List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)> tris)
    {
        var v = new Vector3[tris.Count * 3];
        var normals = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var t = new int[v.Length];
        int k = 0;
        foreach (var (a, b0, c0, n) in tris)
        {
            Vector3 b = b0, c = c0;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) (b, c) = (c, b);
            foreach (var p in new[] { a, b, c })
            {
                v[k] = p;
                normals[k] = n;
                uv[k] = new Vector2(p.X * 0.6f + 0.5f, p.Z * 0.3f + 0.5f);
                t[k] = k;
                k++;
            }
        }
        var mesh = new Mesh(name) { vertices = v };
        mesh.triangles = t;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The metal's top: it runs out from where the stream lands, the front reaching the far end by seven
    /// tenths of the fill, and stands higher as the fill goes on.
    /// </summary>
    private void SpreadLiquid()
    {
        if (_liquidMesh == null || liquid == null) return;
        float level = liquid.transform.localPosition.Y;
        if (level == _drawnLevel && _landZ == _drawnLand) return;
        _drawnLevel = level;
        _drawnLand = _landZ;
        float fill = maxLevel > minLevel ? Mathf.Clamp01((level - minLevel) / (maxLevel - minLevel)) : 0f;
        float span = MathF.Max(_landZ - _zs[0], _zs[^1] - _landZ);
        float front = fill * 1.45f;
        float surface = 0.004f + 0.05f * fill;
        for (int i = 0; i < _liquidBase.Length; i++)
        {
            var p = _liquidBase[i];
            if (p.Y < 0f)
            {
                _liquidNow[i] = p;
                continue;
            }
            float d = MathF.Abs(p.Z - _landZ) / MathF.Max(0.01f, span);
            float reached = fill <= 0f ? 0f : Smooth(Mathf.Clamp01((front - d) / 0.1f));
            float height = -0.06f + (surface + 0.06f) * reached;
            _liquidNow[i] = new Vector3(p.X, height - level, p.Z);
        }
        _liquidMesh.vertices = _liquidNow;
        _liquidMesh.RecalculateBounds();
        _liquidMesh.Touch();
    }

    /// <summary>
    /// While metal flows, the core and its glow are rebuilt along the arc from the lip to where it lands (the
    /// metal runs out over the lip, then falls), thinning as it falls and pulsing; splash and steam rise there.
    /// </summary>
    private void FollowStream(bool pouring)
    {
        if (streamCore != null)
        {
            _streamRenderers ??= streamCore.sceneObject.GetComponentsInChildren<MeshRenderer>(true);
            foreach (var r in _streamRenderers) r.enabled = pouring;
            if (pouring) ShapeStream();
        }
        if (splash != null)
        {
            if (pouring)
            {
                splash.transform.position = land;
                if (!splash.isPlaying) splash.Play();
            }
            else if (splash.isPlaying) splash.Stop();
        }
        if (steam == null) return;
        if (pouring)
        {
            steam.transform.position = new Vector3(land.X, transform.position.Y + Depth * 0.5f, land.Z);
            if (!steam.isPlaying) steam.Play();
        }
        else if (steam.isPlaying) steam.Stop();
    }

    /// <summary>
    /// Where the metal leaves the tipped crucible: the lowest point of its rim (the mouth tips towards the
    /// mould, so that is the side facing it), at the middle of the rim's thickness.
    /// </summary>
    public static Vector3 Lip(SceneObject? crucible)
    {
        if (crucible == null) return Vector3.Zero;
        float r = (CrucibleStation.InnerRadiusTop + CrucibleStation.OuterRadiusTop) * 0.5f;
        float h = CrucibleStation.RimHeight - CrucibleStation.PivotHeight;
        var t = crucible.transform;
        var a = t.TransformPoint(new Vector3(0f, h, r));
        var b = t.TransformPoint(new Vector3(0f, h, -r));
        return a.Y <= b.Y ? a : b;
    }

    /// <summary>The stream's centre line: a curve leaving the lip level and outwards, meeting the mould at <see cref="land"/>.</summary>
    public static Vector3 StreamPoint(Vector3 lip, Vector3 land, float s)
    {
        var outward = new Vector3(lip.X, 0f, lip.Z);
        outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.UnitZ;
        var bend = lip + outward * LipRunOut;
        float u = 1f - s;
        return lip * (u * u) + bend * (2f * u * s) + land * (s * s);
    }

    private void BuildStreamMeshes()
    {
        if (streamCore == null) return;
        _coreMesh = TubeMesh("StreamTube", out _coreVerts, out _coreNormals);
        _glowMesh = TubeMesh("StreamGlowTube", out _glowVerts, out _glowNormals);
        var core = streamCore.sceneObject.GetComponent<MeshFilter>();
        if (core != null) core.sharedMesh = _coreMesh;
        foreach (var f in streamCore.sceneObject.GetComponentsInChildren<MeshFilter>(true))
            if (f != core) f.sharedMesh = _glowMesh;
    }

    private static Mesh TubeMesh(string name, out Vector3[] verts, out Vector3[] normals)
    {
        verts = new Vector3[StreamRings * StreamSides];
        normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        var tris = new int[(StreamRings - 1) * StreamSides * 6];
        int k = 0;
        for (int r = 0; r < StreamRings; r++)
            for (int j = 0; j < StreamSides; j++)
            {
                uv[r * StreamSides + j] = new Vector2(j / (float)StreamSides, r / (float)(StreamRings - 1) * 3f);
                if (r == StreamRings - 1) continue;
                int a = r * StreamSides + j, b = r * StreamSides + (j + 1) % StreamSides;
                int c = a + StreamSides, d = b + StreamSides;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var mesh = new Mesh(name) { vertices = verts };
        mesh.triangles = tris;
        mesh.normals = normals;
        mesh.uv = uv;
        return mesh;
    }

    /// <summary>Lays the core and the glow round the curve in world space (their objects put back at the world's origin).</summary>
    private void ShapeStream()
    {
        if (streamCore == null || _coreMesh == null || _glowMesh == null) return;
        streamCore.position = Vector3.Zero;
        streamCore.rotation = Quaternion.Identity;
        streamCore.localScale = Vector3.One;
        for (int c = 0; c < streamCore.childCount; c++)
        {
            var t = streamCore.GetChild(c);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
        }
        for (int r = 0; r < StreamRings; r++) _curve[r] = StreamPoint(lip, land, r / (float)(StreamRings - 1));
        float time = Time.time;
        for (int r = 0; r < StreamRings; r++)
        {
            float s = r / (float)(StreamRings - 1);
            var along = Vector3.Normalize(_curve[Math.Min(r + 1, StreamRings - 1)] - _curve[Math.Max(r - 1, 0)]);
            var side = Vector3.Cross(along, Vector3.UnitX);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitZ;
            var other = Vector3.Cross(side, along);
            // Thinner as it falls and pulsing down the stream, as metal gulps out of the lip.
            float radius = (LipRadius + (FootRadius - LipRadius) * s) * (1f + 0.14f * MathF.Sin(time * 21f - s * 11f) + 0.06f * MathF.Sin(time * 34f + s * 7f));
            for (int j = 0; j < StreamSides; j++)
            {
                float a = j * MathF.Tau / StreamSides;
                var n = side * MathF.Cos(a) + other * MathF.Sin(a);
                int i = r * StreamSides + j;
                _coreVerts[i] = _curve[r] + n * radius;
                _coreNormals[i] = n;
                _glowVerts[i] = _curve[r] + n * (radius * GlowWidth);
                _glowNormals[i] = n;
            }
        }
        Refill(_coreMesh, _coreVerts, _coreNormals);
        Refill(_glowMesh, _glowVerts, _glowNormals);
    }

    private static void Refill(Mesh mesh, Vector3[] verts, Vector3[] normals)
    {
        mesh.normals = normals;
        mesh.vertices = verts;
    }

    private MeshRenderer[]? _streamRenderers;

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
