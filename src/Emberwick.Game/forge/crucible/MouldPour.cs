/// <summary>
/// What the pour looks like at the mould: the stone block's cavity follows the outline of the mould's
/// chosen blade and hilt; the metal spreads through it from where the stream lands and rises as the stage
/// machine raises the cast liquid; the falling stream has a white-hot core; steam rises where it lands.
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
    public float minLevel, maxLevel;

    private int _blade = -2, _hilt = -2;
    private float[] _zs = [], _ws = [];
    private Mesh? _liquidMesh;
    private Vector3[] _liquidBase = [];
    private Vector3[] _liquidNow = [];
    private float _drawnLevel = float.NaN, _drawnLand = float.NaN;
    private float _landZ = -HalfLength + 0.3f;

    protected override void Start() => Rebuild();

    protected override void LateUpdate()
    {
        if (sword != null && (sword.activeBlade != _blade || sword.activeHilt != _hilt)) Rebuild();
        bool pouring = stream != null && stream.isPlaying && stream.sceneObject.activeInHierarchy;
        if (pouring) _landZ = Mathf.Clamp(transform.InverseTransformPoint(stream!.transform.position).Z, -HalfLength, HalfLength);
        FollowStream(pouring);
        SpreadLiquid();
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
        block.sharedMesh = BlockMesh(_zs, _ws);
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

    /// <summary>The block: its top round the cavity, the cavity's walls, and the outer sides down to the floor slab.</summary>
    private static Mesh BlockMesh(float[] zs, float[] ws)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            tris.Add((a, b, c, n));
            tris.Add((a, c, d, n));
        }
        const float y = Depth, bottom = -0.04f;
        for (int i = 0; i + 1 < zs.Length; i++)
        {
            float z0 = zs[i], z1 = zs[i + 1], w0 = ws[i], w1 = ws[i + 1];
            foreach (float s in new[] { 1f, -1f })
            {
                Quad(new(s * w0, y, z0), new(s * HalfWidth, y, z0), new(s * HalfWidth, y, z1), new(s * w1, y, z1), Vector3.UnitY);
                Quad(new(s * w0, 0f, z0), new(s * w0, y, z0), new(s * w1, y, z1), new(s * w1, 0f, z1), new Vector3(-s, 0f, 0f));
            }
        }
        float first = zs[0], last = zs[^1];
        Quad(new(-HalfWidth, y, -HalfLength), new(HalfWidth, y, -HalfLength), new(HalfWidth, y, first), new(-HalfWidth, y, first), Vector3.UnitY);
        Quad(new(-HalfWidth, y, last), new(HalfWidth, y, last), new(HalfWidth, y, HalfLength), new(-HalfWidth, y, HalfLength), Vector3.UnitY);
        Quad(new(-ws[0], 0f, first), new(ws[0], 0f, first), new(ws[0], y, first), new(-ws[0], y, first), Vector3.UnitZ);
        Quad(new(-ws[^1], 0f, last), new(ws[^1], 0f, last), new(ws[^1], y, last), new(-ws[^1], y, last), -Vector3.UnitZ);
        foreach (float s in new[] { 1f, -1f })
        {
            Quad(new(s * HalfWidth, bottom, -HalfLength), new(s * HalfWidth, y, -HalfLength), new(s * HalfWidth, y, HalfLength), new(s * HalfWidth, bottom, HalfLength), new Vector3(s, 0f, 0f));
            Quad(new(-HalfWidth, bottom, s * HalfLength), new(-HalfWidth, y, s * HalfLength), new(HalfWidth, y, s * HalfLength), new(HalfWidth, bottom, s * HalfLength), new Vector3(0f, 0f, s));
        }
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

    /// <summary>The white-hot core hangs from the emitter to the mould while metal falls; steam rises where it lands.</summary>
    private void FollowStream(bool pouring)
    {
        if (streamCore != null && stream != null)
        {
            var core = streamCore.sceneObject.GetComponent<MeshRenderer>();
            var top = stream.transform.position;
            var bottomY = transform.position.Y + 0.01f;
            float length = MathF.Max(0.01f, top.Y - bottomY);
            streamCore.position = new Vector3(top.X, (top.Y + bottomY) * 0.5f, top.Z);
            // A slight wobble of the column's thickness reads as metal pulsing out of the lip.
            float wobble = 1f + 0.12f * MathF.Sin(Time.time * 23f) + 0.06f * MathF.Sin(Time.time * 37f);
            streamCore.localScale = new Vector3(wobble, length, wobble);
            // Found once: a lookup each frame would make a new array every frame.
            _streamRenderers ??= streamCore.sceneObject.GetComponentsInChildren<MeshRenderer>(true);
            foreach (var r in _streamRenderers) r.enabled = pouring;
            if (core != null) core.enabled = pouring;
        }
        if (steam == null) return;
        if (pouring)
        {
            steam.transform.position = new Vector3(0f, transform.position.Y + Depth * 0.5f, transform.TransformPoint(new Vector3(0f, 0f, _landZ)).Z);
            if (!steam.isPlaying) steam.Play();
        }
        else if (steam.isPlaying) steam.Stop();
    }

    private MeshRenderer[]? _streamRenderers;

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
