namespace Emberwick.Engine;

/// <summary>
/// Triangle mesh data: vertices, triangle indices (three per triangle), normals, texture coordinates and
/// vertex colours. <see cref="version"/> counts changes so a GPU copy knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>A deep copy: the same geometry in arrays of its own.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[])source._colors.Clone();
        _triangles = (int[])source._triangles.Clone();
        bounds = source.bounds;
    }

    public string name { get; set; }
    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Touch(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Touch(); } }
    public Color[] colors { get => _colors; set { _colors = value ?? []; Touch(); } }

    /// <summary>Three indices per triangle, each below the vertex count; anything else is refused.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            Touch();
        }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Set by <see cref="Destroy"/>: the GPU copy is freed and the mesh is no longer drawn.</summary>
    public bool isDestroyed { get; private set; }

    public void Destroy()
    {
        isDestroyed = true;
        Touch();
    }

    /// <summary>Marks the data as changed after arrays were edited in place.</summary>
    public void Touch() => version++;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        bounds = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise triangles seen from the front, as in a left-handed world.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Touch();
    }
}
