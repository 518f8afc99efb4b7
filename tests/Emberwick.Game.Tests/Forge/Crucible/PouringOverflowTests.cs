/*
 * Checks the geometry of the disc that FluidSurface builds, using box walls whose distances can be
 * worked out by hand. Room places the walls first, then Generate builds a disc and reports its
 * overflow point, and Directions supplies the expected rim directions under the same indices as
 * the mesh vertices. The last test lets host frames do the rebuild instead and reads the static
 * Overflowing and OverflowPoint.
 */
namespace Emberwick.Game.Tests.Forge.Crucible;

/// <summary>The molten surface's disc against walls around it: where it stops and where it runs over.</summary>
public sealed class PouringOverflowTests : IDisposable
{
    /// <summary>
    /// One unit above the world origin; that distance is the radius used when there is no wall at
    /// all.
    /// </summary>
    private static readonly Vector3 Centre = new(0f, 1f, 0f);
    private readonly TempFolder _data = new();
    private readonly GameHost _host;
    private readonly FluidSurface _surface;

    public PouringOverflowTests()
    {
        _host = new GameHost(null, new GameHostOptions { dataDir = _data.path });
        var o = new SceneObject("FluidSurface");
        o.transform.position = Centre;
        _surface = o.AddComponent<FluidSurface>();
    }

    public void Dispose()
    {
        // The host goes first, since the folder deleted after it is its data directory.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>A square room of half-width 1 round the centre; the named walls are left out.</summary>
    private static void Room(params string[] missing)
    {
        void Wall(string name, Vector3 at, Vector3 size)
        {
            if (missing.Contains(name)) return;
            var w = new SceneObject(name);
            w.transform.position = at;
            w.AddComponent<BoxCollider>().size = size;
        }
        // Centred at 1.05 and 0.1 thick, a wall has its inner face at exactly 1. Its length of 2.2
        // reaches past the corners, so leaving out one wall opens no gap in its neighbours.
        Wall("+X", new Vector3(1.05f, 1f, 0f), new Vector3(0.1f, 2f, 2.2f));
        Wall("-X", new Vector3(-1.05f, 1f, 0f), new Vector3(0.1f, 2f, 2.2f));
        Wall("+Z", new Vector3(0f, 1f, 1.05f), new Vector3(2.2f, 2f, 0.1f));
        Wall("-Z", new Vector3(0f, 1f, -1.05f), new Vector3(2.2f, 2f, 0.1f));
    }

    /// <summary>The 33 rim directions, the angle summed step by step as the disc does.</summary>
    private static Vector3[] Directions()
    {
        // Index 0 stays unused because vertex 0 is the disc's centre. The angle falls by 11.25
        // degrees a step: 1 points to +X, 9 to -Z, 17 to -X, 25 to +Z, and 33 repeats 1 to close
        // the circle.
        var d = new Vector3[34];
        float theta = 0f;
        for (int k = 1; k <= 33; k++)
        {
            d[k] = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            theta -= MathF.PI / 16f;
        }
        return d;
    }

    private Mesh Generate(out Vector3 overflow)
    {
        overflow = Vector3.Zero;
        return _surface.GenerateCircle(ref overflow);
    }

    [Fact]
    public void Inside_closed_walls_the_disc_reaches_every_wall_and_does_not_overflow()
    {
        Room();
        var mesh = Generate(out var overflow);

        Assert.Equal(34, mesh.vertexCount);
        // 32 triangles between 33 rim vertices, three indices each.
        Assert.Equal(96, mesh.triangles.Length);
        Assert.Equal(Vector3.Zero, overflow);
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
        var d = Directions();
        for (int k = 1; k <= 33; k++)
        {
            var v = mesh.vertices[k];
            // The larger component decides which wall is met first: along an axis the distance is
            // 1, at 45 degrees it is 1 / 0.7071, about 1.414.
            float toWall = 1f / MathF.Max(MathF.Abs(d[k].X), MathF.Abs(d[k].Z));
            Assert.Equal(toWall, v.Length(), 3);
            Assert.Equal(new Vector2(v.X, v.Z), mesh.uv[k]);
        }
        for (int k = 2; k <= 33; k++)
        {
            Assert.Equal([0, k - 1, k], mesh.triangles.Skip((k - 2) * 3).Take(3).ToArray());
            // Clockwise seen from above: the face points up.
            Assert.True(mesh.normals[k].Y > 0.99f);
        }
    }

    /// <summary>
    /// A missing wall frees the directions less than 45 degrees from its axis; the corner
    /// directions still meet the neighbouring wall. Without +Z, vertices 21 and 29 hit at the
    /// corners and 22 to 28 run over.
    /// </summary>
    [Theory]
    // missing wall, first and last rim vertex running over, the radius they are pushed out from
    [InlineData("+Z", 22, 28, "from the hit before")]
    [InlineData("-Z", 6, 12, "from the hit before")]
    [InlineData("+X", 1, 4, "from the forward ray")]
    public void Directions_with_no_wall_run_over_at_1_1_times_the_previous_radius(string missing, int first, int last, string radiusFrom)
    {
        Room(missing);
        var mesh = Generate(out var overflow);
        var v = mesh.vertices;
        var d = Directions();

        // The radius is not compounded along the run. For +Z, vertex 21 hits a corner at 1.414, so
        // each of 22 to 28 lies at 1.414 × 1.1, about 1.556. For +X the run starts at vertex 1
        // with no earlier hit, so the forward distance of 1 applies.
        float r = radiusFrom == "from the forward ray" ? 1f : v[first - 1].Length();
        for (int k = 1; k <= 33; k++)
        {
            // The +X gap straddles the start of the circle and so makes two runs, 1 to 4 and 30 to
            // 33; the second takes its radius from vertex 29.
            bool over = (k >= first && k <= last) || (missing == "+X" && k >= 30);
            if (over) Assert.True(Vector3.Distance(d[k] * (k >= 30 ? v[29].Length() : r) * 1.1f, v[k]) < 1e-4f, $"vertex {k} at {v[k]}");
            else Assert.True(v[k].Length() <= MathF.Sqrt(2f) + 1e-3f, $"vertex {k} at {v[k]}");
        }
        // The last direction that runs over names the overflow point.
        int lastOver = missing == "+X" ? 33 : last;
        Assert.Equal(v[lastOver], overflow);
    }

    [Fact]
    public void With_nothing_around_every_vertex_lies_past_the_distance_to_the_origin()
    {
        var mesh = Generate(out var overflow);
        var d = Directions();
        for (int k = 1; k <= 33; k++) Assert.True(Vector3.Distance(d[k] * Centre.Length() * 1.1f, mesh.vertices[k]) < 1e-5f);
        Assert.Equal(mesh.vertices[33], overflow);
    }

    [Fact]
    public void Each_frame_the_surface_faces_up_and_publishes_its_overflow_which_it_keeps_while_off()
    {
        Room("+Z");
        // Tilted beforehand, so that the identity rotation below shows the frame has levelled it.
        _surface.transform.rotation = Rotations.Euler(30f, 40f, 0f);
        _host.Frame();

        Assert.Equal(Quaternion.Identity, _surface.transform.rotation);
        Assert.True(FluidSurface.Overflowing);
        Assert.True(FluidSurface.OverflowPoint.Z > 1f);
        Assert.Same(_surface.meshFilter!.sharedMesh, _surface.GetComponent<MeshFilter>()!.sharedMesh);

        var kept = FluidSurface.OverflowPoint;
        _surface.sceneObject.SetActive(false);
        _host.Frame();
        Assert.True(FluidSurface.Overflowing);
        Assert.Equal(kept, FluidSurface.OverflowPoint);

        // Walls all round: the next rebuild clears both.
        Room();
        // The second Room call fills the +Z gap and doubles the other three walls in the same
        // place, which leaves their distances unchanged.
        _surface.sceneObject.SetActive(true);
        _host.Frame();
        Assert.False(FluidSurface.Overflowing);
        Assert.Equal(Vector3.Zero, FluidSurface.OverflowPoint);
    }
}
