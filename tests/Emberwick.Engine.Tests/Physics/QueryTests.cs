/*
 * Sets up a small row of named colliders in the constructor and asks the queries of Engine.Physics
 * what they meet. xUnit makes a new instance for each case, so a test may alter the layout without
 * touching the next one. The large theory runs a delegate per row, turns the hits into text such
 * as "Crate@4 Ball@9" and compares it with the expected string, which checks names, distances and
 * order at once. The facts after it look at what that text leaves out: points, normals, touching
 * tolerances, changes between two queries and the facing of mesh triangles. No test here steps the
 * scene, so the queries have to see colliders as they are at the moment of the call.
 */
namespace Emberwick.Engine.Tests.Physics;

/// <summary>Queries against a small known layout, with the edge rules written on <see cref="Engine.Physics"/>.</summary>
public sealed class QueryTests : PhysicsFixture
{
    // Ground: top face at y = 0. Crate: x, y in [-1, 1] / [0, 2], z in [4, 6]. Zone (trigger): z in [7, 9].
    // Ball: radius 1 around (0, 1, 10), on layer 3. Ghost: a disabled box at z in [1.5, 2.5].
    public QueryTests()
    {
        // Ground is made before Crate, and the rows where both are met at distance 0 also expect
        // them in that order.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("Crate", new Vector3(0, 1, 5), new Vector3(2, 2, 2));
        // Lies between Crate and Ball on the line of the forward rays, so it would appear in the
        // middle of a result if triggers were not left out.
        Box("Zone", new Vector3(0, 1, 8), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!.isTrigger = true;
        // Layer 3 is what the mask 1 << 3 in the rows selects; Crate, which is nearer on the same
        // line, has to drop out there.
        Ball("Ball", new Vector3(0, 1, 10), 1f).layer = 3;
        // The nearest thing on the forward line, so a query that overlooked the disabled flag
        // would report it first, at 1.5.
        Box("Ghost", new Vector3(0, 1, 2), Vector3.One).GetComponent<BoxCollider>()!.enabled = false;
        // Pillar: a capsule standing at x = 10 from y = 0 to 3, radius 0.5; Beam: the same lying along X.
        var pillar = new SceneObject("Pillar");
        pillar.transform.position = new Vector3(10, 1.5f, 0);
        var cap = pillar.AddComponent<CapsuleCollider>();
        // The height includes the round caps: 1.5 + 3 / 2 puts the top at y = 3, which a ray from
        // y = 5 meets after 2. Radius and axis keep their defaults, and the side hit at 9.5 - 7 =
        // 2.5 depends on a radius of 0.5.
        cap.height = 3f;
        var beam = new SceneObject("Beam");
        beam.transform.position = new Vector3(10, 1.5f, -10);
        var lying = beam.AddComponent<CapsuleCollider>();
        lying.height = 3f;
        // Axis 0 is X, so Beam reaches from x = 8.5 to 11.5 and a ray from x = 7 meets its end
        // after 1.5.
        lying.direction = 0;
    }

    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// The queries are wrapped in delegates because xUnit reads this property before the test
    /// instance and its layout exist. Expected distances are the way travelled, not the gap between
    /// centres: a sphere of radius 0.5 cast from z = 0 stops at 3.5, where its front touches the
    /// crate's face at z = 4. The box of half size 1.05 around y = 1 reaches down to -0.05 and so
    /// overlaps the ground, while a half size of 0.4 stays clear of it.
    /// </summary>
    public static TheoryData<string, Func<RaycastHit[]>, string> Rows => new()
    {
        // Rays: nearest first; a disabled collider and triggers are not met unless asked.
        { "ray all", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Forward), "Crate@4 Ball@9" },
        { "ray all with triggers", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Forward, 100f, Engine.Physics.AllLayers, true), "Crate@4 Zone@7 Ball@9" },
        { "ray all, short", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Forward, 8.9f), "Crate@4" },
        { "ray all, layer mask", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Forward, 100f, 1 << 3), "Ball@9" },
        { "ray closest", () => One(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, out var h), h), "Crate@4" },
        { "ray closest, too short", () => One(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, out var h, 3.99f), h), "" },
        { "ray down", () => One(Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 0), -Vector3.UnitY), out var h), h), "Ground@5" },
        // A ray that starts inside or on a collider leaves it unmet.
        { "ray from inside", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 5), Forward), "Ball@4" },
        { "ray from the surface", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 4), Forward), "Ball@5" },
        { "ray of length 0", () => Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Forward, 0f), "" },
        // Sphere casts: the closest one skips what it starts in; the "all" one reports it at distance 0.
        { "sphere cast", () => One(Engine.Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Forward, out var h), h), "Crate@3.5" },
        { "sphere cast touching at start", () => One(Engine.Physics.SphereCast(new Vector3(0, 1, 3.5f), 0.5f, Forward, out var h), h), "Ball@5" },
        { "sphere cast all touching at start", () => Engine.Physics.SphereCastAll(new Vector3(0, 1, 3.5f), 0.5f, Forward, 20f), "Crate@0 Ball@5" },
        { "sphere cast all, short", () => Engine.Physics.SphereCastAll(new Ray(new Vector3(0, 1, 0), Forward), 0.5f, 3.4f), "" },
        // Distance 0: an overlap test. The box is a little larger than the crate, so it reaches the ground too.
        { "box cast distance 0", () => Engine.Physics.BoxCastAll(new Vector3(0, 1, 5), new Vector3(1.05f), -Vector3.UnitY, Quaternion.Identity, 0f), "Ground@0 Crate@0" },
        { "box cast distance 0, trigger left out", () => Engine.Physics.BoxCastAll(new Vector3(0, 1, 8), new Vector3(0.4f), -Vector3.UnitY, Quaternion.Identity, 0f), "" },
        { "box cast distance 0, trigger asked for", () => Engine.Physics.BoxCastAll(new Vector3(0, 1, 8), new Vector3(0.4f), -Vector3.UnitY, Quaternion.Identity, 0f, Engine.Physics.AllLayers, true), "Zone@0" },
        { "box cast distance 0 into a buffer of one", () => Buffered(1, b => Engine.Physics.BoxCastNonAlloc(new Vector3(0, 1, 5), new Vector3(1.05f), -Vector3.UnitY, b, Quaternion.Identity, 0f)), "Ground@0" },
        { "box cast distance 0 into a roomy buffer", () => Buffered(4, b => Engine.Physics.BoxCastNonAlloc(new Vector3(0, 1, 5), new Vector3(1.05f), -Vector3.UnitY, b, Quaternion.Identity, 0f)), "Ground@0 Crate@0" },
        { "box cast down onto the ground", () => Engine.Physics.BoxCastAll(new Vector3(-10, 3, 0), new Vector3(0.5f), -Vector3.UnitY, Rotations.Euler(0, 45, 0), 5f), "Ground@2.5" },
        { "ray onto a standing capsule's cap", () => One(Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var h), h), "Pillar@2" },
        { "ray onto a standing capsule's side", () => One(Engine.Physics.Raycast(new Vector3(7, 1.5f, 0), Vector3.UnitX, out var h), h), "Pillar@2.5" },
        { "ray along a lying capsule", () => One(Engine.Physics.Raycast(new Vector3(7, 1.5f, -10), Vector3.UnitX, out var h), h), "Beam@1.5" },
        { "sphere cast over the disabled box", () => Engine.Physics.SphereCastAll(new Vector3(0, 1, 1), 0.2f, Forward, 2f), "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Queries_meet_the_layout(string what, Func<RaycastHit[]> query, string expected)
    {
        var hits = query();
        // The hits are not sorted here, so the order the query returns is part of the check.
        // Rounding to two decimals hides the small errors of a sweep.
        var got = string.Join(" ", hits.Select(h => $"{h.sceneObject.name}@{MathF.Round(h.distance, 2)}"));
        Assert.True(expected == got, $"{what}: expected '{expected}', got '{got}'");
    }

    /// <summary>
    /// Turns a single-hit query into the same form as the others, with a miss as an empty array.
    /// Arguments are evaluated from left to right, so the out variable is filled before it is
    /// passed as h.
    /// </summary>
    private static RaycastHit[] One(bool hit, RaycastHit h) => hit ? [h] : [];

    /// <summary>
    /// Cuts the buffer down to the count the query returned, so unused slots never reach the
    /// comparison. A count larger than the buffer would throw in the range expression.
    /// </summary>
    private static RaycastHit[] Buffered(int size, Func<RaycastHit[], int> query)
    {
        var buffer = new RaycastHit[size];
        return buffer[..query(buffer)];
    }

    [Fact]
    public void Hits_carry_point_normal_and_collider()
    {
        // The ray is off the crate's centre in both x and y, so a query that returned the
        // collider's centre instead of the hit point would fail.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 1.5f, 0), Forward, out var ray));
        Near(new Vector3(0.5f, 1.5f, 4), ray.point);
        Near(-Vector3.UnitZ, ray.normal);
        Assert.Same(ray.collider.transform, ray.transform);
        // Crate is a collider without a RigidBody, so the hit has none to name.
        Assert.Null(ray.rigidbody);

        // The sphere's centre stops at z = 3.5, but the point reported is where it touches, on the
        // crate's face at z = 4.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Forward, out var sweep));
        // Jitter finds the touching point of a sweep to within a few thousandths.
        Near(new Vector3(0, 1, 4), sweep.point, 5e-3f);
        Near(-Vector3.UnitZ, sweep.normal, 5e-3f);

        // At z = 3.5 the sphere already touches the crate. With no way travelled, the hit gives
        // the start position as its point and the reversed cast direction as its normal.
        var start = Engine.Physics.SphereCastAll(new Vector3(0, 1, 3.5f), 0.5f, Forward, 1f);
        Assert.Equal("Crate", start[0].sceneObject.name);
        Near(new Vector3(0, 1, 3.5f), start[0].point);
        Near(-Vector3.UnitZ, start[0].normal);
    }

    [Fact]
    public void Overlaps_count_touching_but_not_a_gap()
    {
        string Names(Collider[] cs) => string.Join(" ", cs.Select(c => c.sceneObject.name));
        // The small sphere is wholly inside the ball and crosses no surface, and that still counts
        // as an overlap.
        Assert.Equal("Ball", Names(Engine.Physics.OverlapSphere(new Vector3(0, 1, 10), 0.1f)));
        // Resting on top of the ball: a gap of 0.00001 touches, 0.05 does not.
        Assert.Equal("Ball", Names(Engine.Physics.OverlapSphere(new Vector3(0, 3.00001f, 10), 1f)));
        Assert.Equal("", Names(Engine.Physics.OverlapSphere(new Vector3(0, 3.05f, 10), 1f)));
        // A radius of 1.5 reaches down to y = -0.5 and so into the ground. It also reaches back to
        // z = 8.5, inside Zone, which is left out as a trigger.
        Assert.Equal("Ground Ball", Names(Engine.Physics.OverlapSphere(new Vector3(0, 1, 10), 1.5f)));
        Assert.Equal("Crate", Names(Engine.Physics.OverlapBox(new Vector3(0, 1, 5), new Vector3(0.5f))));
        Assert.Equal("Zone", Names(Engine.Physics.OverlapBox(new Vector3(0, 1, 8), new Vector3(0.5f), Quaternion.Identity, Engine.Physics.AllLayers, true)));
    }

    [Fact]
    public void Switching_a_collider_on_and_off_is_seen_by_the_next_query()
    {
        var ghost = SceneObject.Find("Ghost")!.GetComponent<BoxCollider>()!;
        // The length of 3 ends before the crate at z = 4, so Ghost is the one thing on this line
        // that the rays in this test can meet.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, 3f));
        ghost.enabled = true;
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, out var hit, 3f));
        Assert.Equal(1.5f, hit.distance, 3);
        // The collider stays enabled here; switching off its object must be enough to hide it.
        ghost.sceneObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, 3f));
        ghost.sceneObject.SetActive(true);
        // Moving it to z = 3 puts the near face at 2.5. The next ray must find it there, though no
        // frame has run since.
        ghost.transform.position = new Vector3(0, 1, 3);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Forward, out hit, 3f));
        Assert.Equal(2.5f, hit.distance, 3);
    }

    [Fact]
    public void Mesh_colliders_meet_rays_on_their_front_faces()
    {
        // A quad facing -Z (clockwise seen from the front, like every mesh of the engine).
        var quad = new Mesh("quad") { vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)] };
        // Both triangles share the diagonal from corner 0 to corner 2 and turn the same way, so
        // the whole quad has one front.
        quad.triangles = [0, 1, 2, 0, 2, 3];
        var wall = new SceneObject("Wall");
        wall.transform.position = new Vector3(20, 1, 0);
        wall.transform.localScale = new Vector3(2, 2, 2);
        wall.AddComponent<MeshCollider>().sharedMesh = quad;

        // At x = 21.5 the ray is 1.5 from the quad's middle, beyond its unscaled half width of 1,
        // so it hits only because the scale of 2 is applied.
        Assert.True(Engine.Physics.Raycast(new Vector3(21.5f, 1.5f, -3), Forward, out var front));
        Assert.Equal("Wall", front.sceneObject.name);
        Assert.Equal(3f, front.distance, 3);
        Near(-Vector3.UnitZ, front.normal);
        // The same spot approached from behind: a back face is not met, and nothing else stands in
        // the way.
        Assert.False(Engine.Physics.Raycast(new Vector3(21.5f, 1.5f, 3), -Forward, 10f));
        // The scale counts: the quad reaches x = 22.
        Assert.False(Engine.Physics.Raycast(new Vector3(22.5f, 1.5f, -3), Forward, 10f));
    }
}
