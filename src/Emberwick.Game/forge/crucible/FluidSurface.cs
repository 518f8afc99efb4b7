/// <summary>
/// The molten metal's surface in the crucible: a disc rebuilt every frame out to wherever rays from its
/// centre meet the crucible's inner walls. A direction with no wall within reach means the metal runs over
/// the rim there; that is what makes the crucible pour.
/// </summary>
public sealed class FluidSurface : SceneComponent
{
    /// <summary>Triangles of the disc.</summary>
    public const int segmentCount = 32;
    /// <summary>How far the rays look for a wall.</summary>
    private const float RayLength = 5f;

    /// <summary>The surface reached past the crucible wall in some direction on its last rebuild.</summary>
    public static bool Overflowing;
    /// <summary>Where it did so, in the surface's own frame; zero when not overflowing.</summary>
    public static Vector3 OverflowPoint;

    public MeshFilter? meshFilter;

    // One mesh, refilled in place, so a rebuild allocates nothing.
    private Mesh? _mesh;
    private readonly Vector3[] _vertices = new Vector3[segmentCount + 2];
    private readonly Vector3[] _normals = new Vector3[segmentCount + 2];
    private readonly Vector2[] _uv = new Vector2[segmentCount + 2];
    private int[]? _triangles;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        Overflowing = false;
        OverflowPoint = Vector3.Zero;
    }

    protected override void Start()
    {
        var ignored = Vector3.Zero;
        meshFilter!.mesh = GenerateCircle(ref ignored);
    }

    protected override void Update()
    {
        var overflow = Vector3.Zero;
        meshFilter!.mesh = GenerateCircle(ref overflow);
        transform.rotation = Quaternion.Identity;
        Overflowing = overflow.LengthSquared() >= 1e-10f;
        OverflowPoint = Overflowing ? overflow : Vector3.Zero;
    }

    /// <summary>
    /// Builds the disc around the object's world position. Each rim vertex lies where its ray meets a wall;
    /// a ray that meets none puts its vertex 10 % beyond the previous radius and records it in
    /// <paramref name="overflowPoint"/> (the last such direction wins).
    /// </summary>
    public Mesh GenerateCircle(ref Vector3 overflowPoint)
    {
        var p = transform.position;
        float r = Physics.Raycast(p, transform.forward, out var first, RayLength) ? first.distance : p.Length();

        _vertices[0] = Vector3.Zero;
        _uv[0] = Vector2.Zero;
        float theta = 0f;
        const float step = MathF.PI / 16f;
        for (int k = 1; k <= segmentCount + 1; k++)
        {
            var d = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            Vector3 v;
            if (Physics.Raycast(p, d, out var hit, RayLength))
            {
                v = d * hit.distance;
                r = hit.distance;
            }
            else
            {
                v = d * r * 1.1f;
                overflowPoint = v;
            }
            _vertices[k] = v;
            _uv[k] = new Vector2(v.X, v.Z);
            theta -= step;
        }

        if (_mesh == null)
        {
            _mesh = new Mesh("FluidSurface");
            _triangles = new int[segmentCount * 3];
            // Angles fall, so each triangle turns clockwise seen from above and faces up.
            for (int k = 2; k <= segmentCount + 1; k++)
            {
                int t = (k - 2) * 3;
                _triangles[t] = 0;
                _triangles[t + 1] = k - 1;
                _triangles[t + 2] = k;
            }
            _mesh.vertices = _vertices;
            _mesh.triangles = _triangles;
        }
        else
        {
            _mesh.vertices = _vertices;
        }
        _mesh.uv = _uv;
        SmoothNormals();
        _mesh.normals = _normals;
        _mesh.RecalculateBounds();
        return _mesh;
    }

    /// <summary><see cref="Mesh.RecalculateNormals"/> into the kept array: each vertex the mean of its triangles' normals.</summary>
    private void SmoothNormals()
    {
        Array.Clear(_normals);
        var tris = _triangles!;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = _normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
    }
}
