/// <summary>
/// The blade on the anvil as it is drawn: the active blade model's triangles with every vertex moved as the
/// blade shader moves it (<see cref="BladeBend"/>), in world space, wherever the model lies (a longer blade is
/// set back along its length). It answers which section of the damage map is drawn under a screen point,
/// where a section is drawn, and where on screen a person sees it.
/// </summary>
/// <remarks>
/// Made from the model's present place and map (a few hundred vertices) and kept only while none of them
/// has changed, so it never lags behind a strike or a move and a frame of held hammering makes nothing new.
/// </remarks>
public sealed class DrawnBlade
{
    /// <summary>The drawn (bent) vertices in world space, three per triangle of the model's mesh.</summary>
    private readonly Vector3[] _world;
    /// <summary>The same vertices unbent, in model space (the section of a point is read from its z).</summary>
    private readonly Vector3[] _local;
    private readonly int[] _triangles;
    private readonly Matrix4x4 _toWorld, _toLocal;
    private readonly float _scaleZ, _meshLength;
    private readonly Dictionary<float, List<Vector3>> _sections = new();

    /// <summary>The blade's length as the shader measures it ("_MeshLengthZ"): a fraction along times this is world units from the base.</summary>
    public float meshLength => _meshLength;

    /// <summary>The sections of the map: its rows.</summary>
    public int rows { get; }

    private DrawnBlade(Mesh mesh, Matrix4x4 toWorld, BladeBend.Inputs bend, int rows)
    {
        _toWorld = toWorld;
        Matrix4x4.Invert(toWorld, out _toLocal);
        _scaleZ = BladeBend.ScaleZ(toWorld);
        _meshLength = bend.meshLength;
        this.rows = Math.Max(1, rows);
        _local = mesh.vertices;
        _triangles = mesh.triangles;
        _world = new Vector3[_local.Length];
        for (int i = 0; i < _local.Length; i++) _world[i] = Vector3.Transform(bend.Displace(_local[i], _scaleZ), toWorld);
    }

    /// <summary>The blade on <paramref name="item"/>'s model as drawn now; none without an active blade, a mesh or a map.</summary>
    public static DrawnBlade? Of(HammerItem item)
    {
        var blade = item.GetComponent<Sword>()?.GetActiveBlade();
        var mesh = blade?.GetComponent<MeshFilter>()?.sharedMesh;
        var material = blade?.GetComponent<MeshRenderer>()?.material;
        var map = material?.GetTexture(HammerItem.HeightMapProperty);
        if (blade == null || mesh == null || material == null || map == null || mesh.triangles.Length < 3) return null;
        var key = new Source(mesh, mesh.version, map, map.version, blade.transform.localToWorldMatrix, BladeBend.Inputs.Of(material));
        if (_last is { } last && last.source == key) return last.drawn;
        var drawn = new DrawnBlade(mesh, key.toWorld, key.bend, map.height);
        _last = (key, drawn);
        return drawn;
    }

    // Everything the drawn blade is made from; the map's and the mesh's versions count their changes.
    private readonly record struct Source(Mesh mesh, int meshVersion, Texture2D map, int mapVersion, Matrix4x4 toWorld, BladeBend.Inputs bend);

    // One blade lies on the anvil at a time: the last one made serves until what it was made from changes.
    private static (Source source, DrawnBlade drawn)? _last;

    /// <summary>The fraction along the blade of a world point, as the shader reads it (its model-space z).</summary>
    public float AlongOf(Vector3 world) => BladeBend.Along(Vector3.Transform(world, _toLocal).Z, _scaleZ, _meshLength);

    /// <summary>The section (map row) a fraction along the blade lies in: the row the shader's glow reads there.</summary>
    public int RowOf(float along)
    {
        float f = along * rows;
        if (float.IsNaN(f)) return 0;
        return (int)Math.Clamp(MathF.Floor(Math.Clamp(f, -1f, rows)), 0, rows - 1);
    }

    /// <summary>The middle of a section, as a fraction along the blade.</summary>
    public float MiddleOf(int row) => (Math.Clamp(row, 0, rows - 1) + 0.5f) / rows;

    /// <summary>The nearest point where <paramref name="ray"/> meets the drawn blade (either face of a triangle).</summary>
    public bool Raycast(Ray ray, out Vector3 point)
    {
        point = default;
        float best = float.MaxValue;
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            if (RayTriangle(ray, _world[_triangles[t]], _world[_triangles[t + 1]], _world[_triangles[t + 2]], out float d) && d < best)
                best = d;
        }
        if (best == float.MaxValue) return false;
        point = ray.GetPoint(best);
        return true;
    }

    /// <summary>
    /// The point of the drawn blade a press at <paramref name="screen"/> lands on: the first met by the
    /// camera's ray through it, or when the ray passes beside the blade the drawn point nearest to it on
    /// screen (the blade's outline under the pointer, as a person aiming at its edge means it).
    /// </summary>
    public Vector3 Pick(Camera cam, Vector2 screen)
    {
        if (Raycast(cam.ScreenPointToRay(screen), out var hit)) return hit;
        return NearestOnScreen(cam, screen);
    }

    /// <summary>The section drawn under <paramref name="screen"/> (see <see cref="Pick"/>).</summary>
    public int RowUnder(Camera cam, Vector2 screen) => RowOf(AlongOf(Pick(cam, screen)));

    private Vector3 NearestOnScreen(Camera cam, Vector2 screen)
    {
        Vector3 best = _world.Length > 0 ? _world[0] : default;
        float bestD = float.MaxValue;
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            var a = _world[_triangles[t]];
            var b = _world[_triangles[t + 1]];
            var c = _world[_triangles[t + 2]];
            var sa = cam.WorldToScreenPoint(a);
            var sb = cam.WorldToScreenPoint(b);
            var sc = cam.WorldToScreenPoint(c);
            if (sa.Z <= 0f || sb.Z <= 0f || sc.Z <= 0f) continue;
            var (u, v, w) = ClosestOnTriangle(screen, new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y), new Vector2(sc.X, sc.Y));
            var onScreen = u * new Vector2(sa.X, sa.Y) + v * new Vector2(sb.X, sb.Y) + w * new Vector2(sc.X, sc.Y);
            float d = Vector2.DistanceSquared(onScreen, screen);
            if (d < bestD)
            {
                bestD = d;
                best = u * a + v * b + w * c;
            }
        }
        return best;
    }

    /// <summary>
    /// The drawn outline of the blade across its length at fraction <paramref name="along"/>: where the
    /// drawn triangles cross the plane of that model-space z, in world space (a ring round the blade).
    /// </summary>
    public IReadOnlyList<Vector3> CrossSection(float along)
    {
        // The hammer asks for the same few sections every frame while the blade stands as it is.
        if (_sections.TryGetValue(along, out var known)) return known;
        float z = along * _meshLength / MathF.Max(_scaleZ, 1e-6f);
        var points = new List<Vector3>();
        _sections[along] = points;
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = _triangles[t + k], j = _triangles[t + (k + 1) % 3];
                float zi = _local[i].Z, zj = _local[j].Z;
                if ((zi - z) * (zj - z) > 0f || zi == zj) continue;
                float s = (z - zi) / (zj - zi);
                points.Add(Vector3.Lerp(_world[i], _world[j], s));
            }
        }
        return points;
    }

    /// <summary>The drawn top of the blade at <paramref name="along"/> (its highest drawn point there), or none past its ends.</summary>
    public Vector3? TopAt(float along)
    {
        Vector3? top = null;
        var section = CrossSection(along);
        for (int i = 0; i < section.Count; i++)
            if (top == null || section[i].Y > top.Value.Y) top = section[i];
        return top;
    }

    /// <summary>
    /// A screen point a person sees section <paramref name="row"/> at and that a press there lands on: the
    /// drawn top of the section at its middle, or, where a nearer raised section hides that, another drawn
    /// point of it that shows; when no point of it shows (all hidden), its top all the same. None only for a
    /// section with nothing drawn (a blade shorter than its map's reach).
    /// </summary>
    public Vector2? ScreenPointOf(Camera cam, int row)
    {
        row = Math.Clamp(row, 0, rows - 1);
        Vector2? unseen = null;
        foreach (float share in Shares)
        {
            var section = CrossSection((row + share) / rows);
            if (section.Count == 0) continue;
            // The top first, then the middle of the outline, then its points from the top down (equal heights
            // in the outline's order). Asked every frame of hammering, so nothing is allocated.
            var down = _fromTheTop;
            down.Clear();
            var mid = Vector3.Zero;
            for (int i = 0; i < section.Count; i++)
            {
                var p = section[i];
                mid += p;
                int at = down.Count;
                while (at > 0 && down[at - 1].Y.CompareTo(p.Y) < 0) at--;
                down.Insert(at, p);
            }
            mid /= section.Count;
            for (int k = -1; k < down.Count + 1; k++)
            {
                var p = k < 0 ? down[0] : k == 0 ? mid : down[k - 1];
                var s = cam.WorldToScreenPoint(p);
                if (s.Z <= 0f) continue;
                var at = new Vector2(s.X, s.Y);
                if (RowUnder(cam, at) == row) return at;
                unseen ??= at;
            }
        }
        return unseen;
    }

    private static readonly float[] Shares = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];
    private readonly List<Vector3> _fromTheTop = new();

    // ---- geometry ----

    /// <summary>Möller–Trumbore, both faces; the distance along the ray when it meets the triangle ahead.</summary>
    private static bool RayTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = ray.origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(ray.direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance > 0f;
    }

    /// <summary>Barycentric weights of the point of triangle (a, b, c) nearest to <paramref name="p"/> (Ericson's method).</summary>
    private static (float u, float v, float w) ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector2.Dot(ab, ap), d2 = Vector2.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return (1f, 0f, 0f);
        var bp = p - b;
        float d3 = Vector2.Dot(ab, bp), d4 = Vector2.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return (0f, 1f, 0f);
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float t = d1 / (d1 - d3);
            return (1f - t, t, 0f);
        }
        var cp = p - c;
        float d5 = Vector2.Dot(ab, cp), d6 = Vector2.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return (0f, 0f, 1f);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float t = d2 / (d2 - d6);
            return (1f - t, 0f, t);
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float t = (d4 - d3) / (d4 - d3 + (d5 - d6));
            return (0f, 1f - t, t);
        }
        float denom = va + vb + vc;
        if (MathF.Abs(denom) < 1e-12f) return (1f, 0f, 0f);
        float v2 = vb / denom, w2 = vc / denom;
        return (1f - v2 - w2, v2, w2);
    }
}
