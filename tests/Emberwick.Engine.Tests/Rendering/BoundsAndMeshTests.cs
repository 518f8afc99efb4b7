/*
 * Checks the geometry that rendering relies on: world bounds of a transformed mesh, vertex and
 * triangle counts, winding and normals of the built-in shapes, combined meshes, and the choice of
 * main camera. The shape test takes names and counts from Primitives and turns each name into a
 * mesh through Build, so a new shape needs an entry in both. Tests that create scene objects set
 * Scene.Active first, because new objects join the active scene.
 */
namespace Emberwick.Engine.Tests.Rendering;

public class BoundsAndMeshTests
{
    [Fact]
    public void World_bounds_cover_the_rotated_and_scaled_corners()
    {
        Scene.Active = new Scene("bounds") { rethrowErrors = true };
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var o = new SceneObject("box", parent.transform);
        o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(1f, 2f, 4f));
        var r = o.AddComponent<MeshRenderer>();
        o.transform.localPosition = new Vector3(0f, 1f, 0f);
        o.transform.localRotation = Rotations.Euler(0f, 90f, 0f);

        // Turned a quarter about Y: the 4-long Z side lies along X; everything doubles.
        var b = r.bounds;
        // The parent doubles the local offset (0, 1, 0) to (0, 2, 0) and then adds its own
        // position of 10 along X.
        AssertNear(new Vector3(10f, 2f, 0f), b.center);
        AssertNear(new Vector3(8f, 4f, 2f), b.size);

        o.transform.localRotation = Rotations.Euler(0f, 45f, 0f);
        // At 45 degrees the half sizes 0.5 and 2 each contribute their length times sqrt(0.5) to
        // both X and Z. Doubling turns the half extent into a full one, and the second doubling is
        // the parent's scale, about 7.07 in all.
        float diag = (0.5f + 2f) * MathF.Sqrt(0.5f) * 2f * 2f;
        AssertNear(new Vector3(diag, 4f, diag), r.bounds.size);

        // A renderer without a mesh filter must report an empty box instead of failing.
        var bare = new SceneObject("bare").AddComponent<MeshRenderer>();
        Assert.Equal(Vector3.Zero, bare.bounds.size);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Name, vertices, triangles. A sphere of 24 by 16 cells has 25 by 17 vertices, because the
    /// first column is repeated at the seam; each cell gives two triangles, except that the 24
    /// cells at each pole give one, so 768 - 48 = 720. The icosphere shares no vertices: 20 faces
    /// split once give 80 triangles and 240 vertices.
    /// </summary>
    public static TheoryData<string, int, int> Primitives => new()
    {
        { "cube", 24, 12 },
        { "plane", 9, 8 },
        { "quad", 4, 2 },
        { "sphere", 25 * 17, 24 * 16 * 2 - 2 * 24 },
        { "capsule", 25 * 18, 24 * 17 * 2 - 2 * 24 },
        { "cylinder", 50 + 2 * 26, 48 + 2 * 24 },
        { "cone", 72 + 26, 24 + 24 },
        { "icosphere", 240, 80 },
    };

    private static Mesh Build(string name) => name switch
    {
        "cube" => MeshBuilder.Cube(),
        "plane" => MeshBuilder.Plane(2f, 2f, 2),
        "quad" => MeshBuilder.Quad(),
        "sphere" => MeshBuilder.Sphere(),
        "capsule" => MeshBuilder.Capsule(),
        "cylinder" => MeshBuilder.Cylinder(),
        "cone" => MeshBuilder.Cone(),
        "icosphere" => MeshBuilder.Icosphere(0.5f, 1),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_counts_and_outward_fronts(string name, int vertices, int triangles)
    {
        var m = Build(name);
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles * 3, m.triangles.Length);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        var v = m.vertices;
        var t = m.triangles;
        var centre = m.bounds.center;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so a value near zero means
            // corners that coincide or lie on one line. Such a triangle has no usable direction
            // for the checks below.
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: degenerate triangle {i / 3}");
            // Clockwise seen from outside: the face normal points away from the centre (flat shapes: up or towards -Z)
            var outward = name switch { "plane" => Vector3.UnitY, "quad" => -Vector3.UnitZ, _ => (a + b + c) / 3f - centre };
            // Comparing with the direction from the centre works because these solids are convex.
            // For the plane and the quad the centre lies in the surface and the product would be
            // zero, hence their fixed directions.
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} faces inwards");
            // Stored normals agree with the winding.
            Assert.True(Vector3.Dot(m.normals[t[i]], face) > 0f, $"{name}: normal of triangle {i / 3} disagrees");
        }
    }

    [Fact]
    public void Recalculated_normals_and_bounds_follow_the_geometry()
    {
        var m = MeshBuilder.Sphere(1f);
        var stored = m.normals;
        m.RecalculateNormals();
        // Vertices close to the poles of this radius 1 sphere are skipped. Elsewhere a dot product
        // of 0.98 allows roughly 11 degrees between the stored normal and the one derived from
        // flat faces.
        for (int i = 0; i < stored.Length; i++)
            if (MathF.Abs(m.vertices[i].Y) < 0.99f) Assert.True(Vector3.Dot(stored[i], m.normals[i]) > 0.98f);
        AssertNear(new Vector3(2f, 2f, 2f), m.bounds.size);
        var cap = MeshBuilder.Capsule(0.5f, 3f);
        // The capsule's second argument is its full height, caps included: 3, not 3 plus two
        // radii.
        AssertNear(new Vector3(1f, 3f, 1f), cap.bounds.size);
    }

    [Fact]
    public void Combine_places_parts_and_keeps_fronts_outside_under_mirroring()
    {
        var cube = MeshBuilder.Cube();
        // A scale of -1 along X mirrors the second cube, which reverses its winding unless Combine
        // turns the triangles back.
        var m = MeshBuilder.Combine((cube, Matrix4x4.CreateTranslation(2f, 0f, 0f)), (cube, Matrix4x4.CreateScale(-1f, 1f, 1f)));
        Assert.Equal(48, m.vertexCount);
        AssertNear(new Vector3(1f, 0f, 0f), m.bounds.center);
        var v = m.vertices;
        var t = m.triangles;
        // The first cube fills indices 0 to 35 (12 triangles), so the loop starts at the mirrored
        // one. That cube is centred on the origin, so a triangle's centroid is itself the outward
        // direction.
        for (int i = 36; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) > 0f);
        }
    }
}

public class MainCameraTests
{
    [Fact]
    public void Main_camera_belongs_to_the_active_scene()
    {
        var first = new Scene("first");
        Scene.Active = first;
        var a = new SceneObject("a").AddComponent<Camera>();
        Assert.Same(a, Camera.main);

        var second = new Scene("second");
        Scene.Active = second;
        // The first scene still holds a camera, but it must not be found while another scene is
        // active.
        Assert.Null(Camera.main);
        var b = new SceneObject("b").AddComponent<Camera>();
        b.depth = 1f;
        Assert.Same(b, Camera.main);
        Scene.Active = first;
        Assert.Same(a, Camera.main);
    }
}
