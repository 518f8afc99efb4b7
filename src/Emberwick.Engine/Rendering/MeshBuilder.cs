/*
 * Each public method makes a new mesh by filling a private Builder with vertices and corner
 * indices, which Build then turns into a Mesh; no state survives between calls. Most round shapes
 * go through LatLong or share the Cap helper, and boxes and quads are made of Face calls. Whether
 * an edge looks smooth or sharp is decided by the vertices: triangles that share them, or repeat
 * them with equal normals, shade smoothly, while corners repeated with different normals give a
 * hard edge. Flatten and Combine take existing meshes, only read them, and send their data through
 * the same Builder.
 */
namespace Emberwick.Engine;

/// <summary>
/// Primitive meshes for scene code, centred on the origin, with normals and texture coordinates. Triangles
/// are clockwise seen from outside (the world is left-handed), so Cross(b − a, c − a) points outwards.
/// </summary>
public static class MeshBuilder
{
    /// <summary>
    /// Vertex data under construction. The lists v, n and uv run in parallel, one entry per vertex,
    /// and t holds indices into them in threes, so vertices should be appended through Add, which
    /// keeps the three in step.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> t = new();

        /// <summary>
        /// Appends without looking for an equal vertex, so the same position can be added again
        /// with another normal or texture coordinate. The returned index is what Tri expects.
        /// </summary>
        public int Add(Vector3 p, Vector3 normal, Vector2 tex)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(tex);
            return v.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            t.Add(a);
            t.Add(b);
            t.Add(c);
        }

        /// <summary>A square face with Cross(u, v) along its normal; u and v are half the side vectors.</summary>
        public void Face(Vector3 c, Vector3 u, Vector3 w)
        {
            // The first triangle's edges are 2u and 2u + 2w, whose cross product is 4 · Cross(u,
            // w), so winding and normal agree. Swapping u and w turns the face round. Texture V
            // grows along u and texture U along w.
            var normal = Vector3.Normalize(Vector3.Cross(u, w));
            int p0 = Add(c - u - w, normal, new Vector2(0f, 0f));
            int p1 = Add(c + u - w, normal, new Vector2(0f, 1f));
            int p2 = Add(c + u + w, normal, new Vector2(1f, 1f));
            int p3 = Add(c - u + w, normal, new Vector2(1f, 0f));
            Tri(p0, p1, p2);
            Tri(p0, p2, p3);
        }

        public Mesh Build(string name)
        {
            // Vertices must be assigned before triangles, because the Mesh setter checks each
            // index against the current vertex count and throws when it is out of range. Assigning
            // them also computes the bounds.
            var m = new Mesh(name) { vertices = v.ToArray() };
            m.triangles = t.ToArray();
            m.normals = n.ToArray();
            m.uv = uv.ToArray();
            return m;
        }
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box of the given size with flat faces (24 vertices, 12 triangles).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 x = new(h.X, 0f, 0f), y = new(0f, h.Y, 0f), z = new(0f, 0f, h.Z);
        // In each call the cross product of the second and third arguments points the same way as
        // the first, the face's centre: Cross(z, x) is +y here, and the next line's Cross(x, z) is
        // −y.
        b.Face(y, z, x);
        b.Face(-y, x, z);
        b.Face(x, y, z);
        b.Face(-x, z, y);
        b.Face(z, x, y);
        b.Face(-z, y, x);
        return b.Build("Cube");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        // Zero or negative subdivisions count as 1, which also keeps the divisions by s below
        // valid.
        int s = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int i = 0; i <= s; i++)
            for (int j = 0; j <= s; j++)
            {
                float u = i / (float)s, w = j / (float)s;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (w - 0.5f) * depth), Vector3.UnitY, new Vector2(u, w));
            }
        for (int i = 0; i < s; i++)
            for (int j = 0; j < s; j++)
            {
                // The grid has s + 1 vertices a side, stored with j running fastest, so one step
                // in i skips s + 1 entries. With s = 2, the cell i = 1, j = 0 has the corners 3,
                // 4, 6 and 7.
                int a = i * (s + 1) + j, bb = a + 1, c = a + s + 1, d = c + 1;
                b.Tri(a, bb, c);
                b.Tri(bb, d, c);
            }
        return b.Build("Plane");
    }

    /// <summary>A square in the XY plane facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        // The up vector comes first so that Cross(up, right) gives −Z; it also makes texture V run
        // up and U run right.
        b.Face(Vector3.Zero, new Vector3(0f, height * 0.5f, 0f), new Vector3(width * 0.5f, 0f, 0f));
        return b.Build("Quad");
    }

    /// <summary>
    /// A half-length of 0 selects the plain sphere rows in LatLong. Fewer than 3 segments or 2
    /// rings would enclose no volume, so smaller values are raised.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
        => LatLong("Sphere", radius, 0f, Math.Max(3, segments), Math.Max(2, rings));

    /// <summary>A capsule along Y: total height <paramref name="height"/> including the two half-sphere caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16)
        => LatLong("Capsule", radius, MathF.Max(0f, height * 0.5f - radius), Math.Max(3, segments), Math.Max(2, rings + (rings & 1)));

    /// <summary>Rows from the top pole to the bottom; with a half-length the two hemispheres move apart along Y.</summary>
    private static Mesh LatLong(string name, float r, float half, int seg, int rings)
    {
        var b = new Builder();
        var rows = new List<(float theta, float offset)>();
        // A capsule no taller than twice its radius also arrives here with half = 0 and becomes a
        // full sphere of that radius.
        if (half <= 0f)
        {
            for (int i = 0; i <= rings; i++) rows.Add((MathF.PI * i / rings, 0f));
        }
        else
        {
            // Each hemisphere gets half of the rings, which is why Capsule rounds an odd count up
            // to an even one. The equator is entered twice, at +half and −half, and the band
            // between those two rows forms the straight wall. The default 16 rings give 18 rows.
            int hr = rings / 2;
            for (int i = 0; i <= hr; i++) rows.Add((MathF.PI * 0.5f * i / hr, half));
            for (int i = 0; i <= hr; i++) rows.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * i / hr, -half));
        }
        float total = 2f * (half + r);
        foreach (var (theta, off) in rows)
            for (int j = 0; j <= seg; j++)
            {
                // The column j = seg repeats the position of column 0 but has U = 1 instead of 0,
                // so the last strip doesn't run the texture backwards across its whole width.
                float phi = MathF.Tau * j / seg;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * r + new Vector3(0f, off, 0f);
                // V follows height rather than angle, from 0 at the bottom to 1 at the top, so the
                // straight wall of a capsule takes its proportional share. A total of 0 would
                // divide by zero, so V is then 0.
                b.Add(p, n, new Vector2(j / (float)seg, total > 0f ? (p.Y + half + r) / total : 0f));
            }
        for (int i = 0; i + 1 < rows.Count; i++)
            for (int j = 0; j < seg; j++)
            {
                int a = i * (seg + 1) + j, bb = a + 1, c = a + seg + 1, d = c + 1;
                // Pole rows collapse to a point; their degenerate halves are left out.
                if (rows[i].theta > 0f) b.Tri(a, bb, c);
                // In the last band c and d meet at the bottom pole, so this triangle would have no
                // area. The default sphere keeps 16 × 24 × 2 − 48 = 720 triangles.
                if (rows[i + 1].theta < MathF.PI) b.Tri(bb, d, c);
            }
        return b.Build(name);
    }

    /// <summary>A cylinder along Y from −height/2 to +height/2 with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        int seg = Math.Max(3, segments);
        var b = new Builder();
        float h = height * 0.5f;
        for (int j = 0; j <= seg; j++)
        {
            float phi = MathF.Tau * j / seg;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            // Top and bottom vertices alternate, so column j owns the indices 2j (top) and 2j + 1
            // (bottom), which the wall loop below relies on.
            b.Add(n * radius + new Vector3(0f, h, 0f), n, new Vector2(j / (float)seg, 1f));
            b.Add(n * radius - new Vector3(0f, h, 0f), n, new Vector2(j / (float)seg, 0f));
        }
        for (int j = 0; j < seg; j++)
        {
            int a = 2 * j, c = a + 1, bb = a + 2, d = a + 3;
            b.Tri(a, bb, c);
            b.Tri(bb, d, c);
        }
        // The caps add rim vertices of their own with vertical normals, so the edge between wall
        // and cap stays sharp.
        Cap(b, radius, h, seg, top: true);
        Cap(b, radius, -h, seg, top: false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y: base disc at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        int seg = Math.Max(3, segments);
        var b = new Builder();
        float h = height * 0.5f;
        for (int j = 0; j < seg; j++)
        {
            float p0 = MathF.Tau * j / seg, p1 = MathF.Tau * (j + 1) / seg, pm = (p0 + p1) * 0.5f;
            // This is perpendicular to the side: its dot product with the downhill direction (cos
            // · radius, −height, sin · radius) is height · radius − radius · height = 0.
            Vector3 Slant(float phi) => Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));
            int a = b.Add(new Vector3(MathF.Cos(p0) * radius, -h, MathF.Sin(p0) * radius), Slant(p0), new Vector2(j / (float)seg, 0f));
            // The tip has no single normal, so each segment gets its own apex vertex, with the
            // normal and U of the segment's middle.
            int apex = b.Add(new Vector3(0f, h, 0f), Slant(pm), new Vector2((j + 0.5f) / seg, 1f));
            int c = b.Add(new Vector3(MathF.Cos(p1) * radius, -h, MathF.Sin(p1) * radius), Slant(p1), new Vector2((j + 1f) / seg, 0f));
            b.Tri(a, apex, c);
        }
        Cap(b, radius, -h, seg, top: false);
        return b.Build("Cone");
    }

    private static void Cap(Builder b, float r, float y, int seg, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex. The rim has
        // seg + 1 vertices, which lets first + j + 1 work without wrapping round.
        int first = b.v.Count;
        for (int j = 0; j <= seg; j++)
        {
            float phi = MathF.Tau * j / seg;
            b.Add(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
        }
        for (int j = 0; j < seg; j++)
        {
            // The angle runs from +X towards +Z, and Cross(Z, X) is +Y, so the upper cap takes the
            // later rim point first and the lower cap the earlier one.
            if (top) b.Tri(centre, first + j + 1, first + j);
            else b.Tri(centre, first + j, first + j + 1);
        }
    }

    /// <summary>A faceted sphere from a subdivided icosahedron (20 × 4^n triangles), each face flat.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 1)
    {
        float p = (1f + MathF.Sqrt(5f)) * 0.5f;
        var pts = new List<Vector3>
        {
            new(-1, p, 0), new(1, p, 0), new(-1, -p, 0), new(1, -p, 0),
            new(0, -1, p), new(0, 1, p), new(0, -1, -p), new(0, 1, -p),
            new(p, 0, -1), new(p, 0, 1), new(-p, 0, -1), new(-p, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        // Each pass multiplies the triangles by four; the limit of 5 passes caps the result at 20
        // × 1024 = 20480 triangles, or 61440 vertices.
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 5); s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int c)
            {
                // Neighbouring triangles can name their shared edge in either direction, so the
                // pair is ordered to find the same midpoint. The new point is pushed out to the
                // unit sphere.
                var key = a < c ? (a, c) : (c, a);
                if (mid.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize((pts[a] + pts[c]) * 0.5f));
                return mid[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, bb, c) in faces)
            {
                int ab = Mid(a, bb), bc = Mid(bb, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all listed in the parent's winding
                // order.
                next.Add((a, ab, ca));
                next.Add((bb, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var b = new Builder();
        foreach (var (i0, i1, i2) in faces)
        {
            Vector3 a = pts[i0] * radius, bb = pts[i1] * radius, c = pts[i2] * radius;
            var n = Vector3.Cross(bb - a, c - a);
            // The solid is convex around the origin, so a face whose normal points inwards is turned round.
            if (Vector3.Dot(n, a + bb + c) < 0f) (bb, c) = (c, bb);
            // Computed again because the swap above would have reversed it. Each face then adds
            // three vertices of its own, which keeps it flat.
            n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            b.Tri(b.Add(a, n, Spherical(a)), b.Add(bb, n, Spherical(bb)), b.Add(c, n, Spherical(c)));
        }
        return b.Build("Icosphere");
    }

    private static Vector2 Spherical(Vector3 p)
    {
        // Only the direction matters, so the radius has no effect: +X maps to (0.5, 0.5) and +Y to
        // V = 1. The clamp keeps a rounding error just past 1 from making Asin return NaN.
        var d = Vectors.Normalized(p);
        return new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
    }

    /// <summary>The same mesh with every triangle given its own vertices and flat normal: a faceted, low-poly look.</summary>
    public static Mesh Flatten(Mesh source)
    {
        var b = new Builder();
        var v = source.vertices;
        var uv = source.uv;
        var t = source.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], bb = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vectors.Normalized(Vector3.Cross(bb - a, c - a));
            // A triangle without area has no direction of its own, so it gets an upward normal and
            // stays in the mesh.
            if (n == Vector3.Zero) n = Vector3.UnitY;
            Vector2 Uv(int k) => uv.Length == v.Length ? uv[k] : Vector2.Zero;
            b.Tri(b.Add(a, n, Uv(t[i])), b.Add(bb, n, Uv(t[i + 1])), b.Add(c, n, Uv(t[i + 2])));
        }
        return b.Build(source.name);
    }

    /// <summary>One mesh from several, each placed by its matrix (row vectors, as transforms use).</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        var b = new Builder();
        foreach (var (mesh, m) in parts)
        {
            // Taken before this part's vertices are added, so it shifts the part's indices past
            // the earlier ones. After a first part of 24 vertices, index 5 of the second becomes
            // 29.
            int start = b.v.Count;
            Matrix4x4.Invert(m, out var inv);
            // Normals need the inverse transpose to stay perpendicular under uneven scaling:
            // stretching X by 2 turns the direction (1, 1, 0) into (0.5, 1, 0) before normalizing.
            var normalMatrix = Matrix4x4.Transpose(inv);
            var v = mesh.vertices;
            var n = mesh.normals;
            var uv = mesh.uv;
            for (int i = 0; i < v.Length; i++)
            {
                // Normals or texture coordinates whose count differs from the vertex count are
                // ignored as a whole, in favour of +Y and (0, 0).
                var nn = n.Length == v.Length ? Vectors.Normalized(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY;
                b.Add(Vector3.Transform(v[i], m), nn, uv.Length == v.Length ? uv[i] : Vector2.Zero);
            }
            // A mirroring matrix turns the winding round; swapping two corners keeps the fronts outside.
            bool flip = m.GetDeterminant() < 0f;
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (flip) b.Tri(start + t[i], start + t[i + 2], start + t[i + 1]);
                else b.Tri(start + t[i], start + t[i + 1], start + t[i + 2]);
            }
        }
        return b.Build("Combined");
    }
}
