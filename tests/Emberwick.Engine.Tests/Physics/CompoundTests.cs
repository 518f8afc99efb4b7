/*
 * Assembles bodies from several colliders and checks when the physics world rebuilds them and
 * where they come to rest. A test lays out its objects with inherited helpers such as Box and
 * Ball, advances the scene with Frames where time has to pass, and then reads transforms, casts
 * rays or looks at the rebuilds counter of the world. The counter is read as a baseline after a
 * first run of frames, so that building the bodies initially is not counted, and one more frame
 * follows a change before it is compared. The setting theory takes its cases from a table of
 * delegates keyed by name, and the mesh tests generate their own vertices.
 */
namespace Emberwick.Engine.Tests.Physics;

/// <summary>Compound bodies kept in step with the scene: copies, rebuilds, scale changes and meshes.</summary>
public sealed class CompoundTests : PhysicsFixture
{
    /// <summary>
    /// The two copies start on different sides and at different heights, so a body or pose shared
    /// between them would show up as a wrong resting place.
    /// </summary>
    [Fact]
    public void Copies_of_a_rock_template_are_bodies_of_their_own()
    {
        var template = new Template("Rock");
        template.root.AddComponent<RigidBody>().mass = 3f;
        for (int i = 0; i < 3; i++)
        {
            var piece = template.CreateChild("Ico" + i);
            // The three cubes sit at x = -0.5, 0 and 0.5 and are 0.5 wide, so their faces touch
            // and they form a row 1.5 long that reaches 0.25 below the root.
            piece.transform.localPosition = new Vector3(i * 0.5f - 0.5f, 0, 0);
            piece.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        }
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

        var a = template.Instantiate(new Vector3(-3, 2, 0), Quaternion.Identity);
        var b = template.Instantiate(new Vector3(3, 4, 0), Quaternion.Identity);
        Frames(120);

        // The ground's top face is at -0.5 + 0.5 = 0, so a row lying flat has its root at 0.25,
        // whatever height it fell from.
        Assert.Equal(0.25f, a.transform.position.Y, 1);
        Assert.Equal(0.25f, b.transform.position.Y, 1);
        Assert.Equal(-3f, a.transform.position.X, 1);
        Assert.Equal(3f, b.transform.position.X, 1);
        Assert.NotSame(a.GetComponent<RigidBody>(), b.GetComponentInChildren<BoxCollider>()!.attachedRigidbody);
        // The template itself is outside the scene and takes no part.
        Assert.Null(template.root.GetComponentInChildren<BoxCollider>()!.attachedRigidbody);
        // Two seconds of gravity have gone by; a template that had entered the scene with its
        // RigidBody would have dropped.
        Assert.Equal(0f, template.root.transform.position.Y);
    }

    [Fact]
    public void Detaching_a_piece_rebuilds_only_the_bodies_concerned()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var other = Ball("Other", new Vector3(5, 0.5f, 5), 0.5f, body: true);
        var rock = new SceneObject("Rock");
        rock.transform.position = new Vector3(0, 0.25f, 0);
        rock.AddComponent<RigidBody>();
        var pieces = new SceneObject[3];
        // Box takes world positions even when it is given a parent. The cubes' undersides are
        // therefore at 0.25 - 0.25 = 0 and already lie on the ground, which leaves the frames
        // below little more to do than settle.
        for (int i = 0; i < 3; i++) pieces[i] = Box("Ico" + i, new Vector3(i * 0.5f - 0.5f, 0.25f, 0), new Vector3(0.5f), rock.transform);
        Frames(30);
        var world = PhysicsWorld.For(scene);
        int before = world.rebuilds;

        // Leaving the parent and getting a body both happen before the next step, and together
        // they may cost the piece one rebuild, not two.
        pieces[2].transform.SetParent(null);
        pieces[2].AddComponent<RigidBody>();
        Frames(1);

        // The rock (lost a piece) and the piece (got a body); not the ground, not the other ball.
        Assert.Equal(before + 2, world.rebuilds);
        Assert.Same(pieces[2].GetComponent<RigidBody>(), pieces[2].GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(rock.GetComponent<RigidBody>(), pieces[0].GetComponent<BoxCollider>()!.attachedRigidbody);

        // Switching a piece off takes it out of the rock; the rest keeps its world pose.
        var rest = rock.transform.position;
        // With this piece gone only the one at x = -0.5 is left, so the middle of the remaining
        // shapes moves from -0.25 to -0.5. The rebuild must absorb that shift without moving the
        // rock's transform.
        pieces[1].SetActive(false);
        Frames(1);
        Assert.Equal(before + 3, world.rebuilds);
        Near(rest, rock.transform.position, 0.01f);
        // The ray may still meet the ground, so a hit alone is no failure; it fails if what it
        // meets is the piece that was switched off.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f) && hit.sceneObject == pieces[1]);
        Assert.True(other.GetComponent<RigidBody>()!.IsSleeping() || other.transform.position.Y > 0.4f);
    }

    // A collider property: how to set it, and a value it holds, a different one and a rejected one (null: none).
    private sealed record Setting(Func<SceneObject, Collider> add, Func<Collider, object?> read, Action<Collider, object?> write,
        object? different, object? rejected);

    /// <summary>
    /// Must stay above Settings: static fields are initialised in the order they are written, and
    /// the material row reads this one while the table is being built. Below it, the row would hold
    /// null.
    /// </summary>
    private static readonly PhysicsMaterial Ice = new() { friction = 0f };

    /// <summary>
    /// One row per setting. The different value has to differ from what the freshly added collider
    /// holds, or the second half of the theory would find no rebuild. Rejected values have a NaN or
    /// infinite component, and rows with null there skip that check.
    /// </summary>
    private static readonly Dictionary<string, Setting> Settings = new()
    {
        ["box center"] = new(o => o.AddComponent<BoxCollider>(), c => ((BoxCollider)c).center, (c, v) => ((BoxCollider)c).center = (Vector3)v!, new Vector3(0, 1, 0), new Vector3(float.NaN, 0, 0)),
        ["box size"] = new(o => o.AddComponent<BoxCollider>(), c => ((BoxCollider)c).size, (c, v) => ((BoxCollider)c).size = (Vector3)v!, new Vector3(2, 1, 1), new Vector3(0, float.PositiveInfinity, 0)),
        ["sphere radius"] = new(o => o.AddComponent<SphereCollider>(), c => ((SphereCollider)c).radius, (c, v) => ((SphereCollider)c).radius = (float)v!, 2f, float.NaN),
        ["sphere center"] = new(o => o.AddComponent<SphereCollider>(), c => ((SphereCollider)c).center, (c, v) => ((SphereCollider)c).center = (Vector3)v!, new Vector3(0, 0, 1), new Vector3(0, 0, float.NegativeInfinity)),
        ["capsule height"] = new(o => o.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).height, (c, v) => ((CapsuleCollider)c).height = (float)v!, 3f, float.PositiveInfinity),
        ["capsule radius"] = new(o => o.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).radius, (c, v) => ((CapsuleCollider)c).radius = (float)v!, 0.25f, float.NaN),
        // Out-of-range axes clamp to the nearest one: 7 is Z.
        ["capsule direction"] = new(o => o.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).direction, (c, v) => ((CapsuleCollider)c).direction = (int)v!, 2, null),
        ["trigger"] = new(o => o.AddComponent<BoxCollider>(), c => c.isTrigger, (c, v) => c.isTrigger = (bool)v!, true, null),
        ["material"] = new(o => o.AddComponent<SphereCollider>(), c => c.material, (c, v) => c.material = (PhysicsMaterial?)v, Ice, null),
        ["mesh"] = new(o => o.AddComponent<MeshCollider>(), c => ((MeshCollider)c).sharedMesh, (c, v) => ((MeshCollider)c).sharedMesh = (Mesh?)v, Octahedron(0.5f), null),
        ["convex"] = new(o => o.AddComponent<MeshCollider>(), c => ((MeshCollider)c).convex, (c, v) => ((MeshCollider)c).convex = (bool)v!, true, null),
    };

    /// <summary>
    /// Hands over the keys alone, because xUnit can serialise and list strings as separate cases,
    /// which it could not do with the delegates of a row.
    /// </summary>
    public static TheoryData<string> SettingNames => new(Settings.Keys);

    /// <summary>
    /// Three writes in turn: the value already held, a rejected one where the row has it, and a
    /// really different one. The first two together must leave the counter alone and the last must
    /// raise it by exactly one.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingNames))]
    public void Only_a_real_change_of_a_collider_setting_rebuilds_its_body(string name)
    {
        var s = Settings[name];
        var o = new SceneObject(name);
        // Kinematic, so that gravity does not move the object while rebuilds are being counted.
        o.AddComponent<RigidBody>().isKinematic = true;
        var c = s.add(o);
        // Set before the baseline is taken, so that the rebuild it may cause is not counted
        // against the mesh write.
        if (name == "mesh") ((MeshCollider)c).convex = true;
        Frames(1);
        var world = PhysicsWorld.For(scene);
        int before = world.rebuilds;

        s.write(c, s.read(c));
        if (s.rejected != null)
        {
            // The old value is kept to show that a rejected write is dropped as a whole: neither
            // stored, nor clamped, nor answered with an exception.
            var kept = s.read(c);
            s.write(c, s.rejected);
            Assert.Equal(kept, s.read(c));
        }
        // One frame covers both writes above, because a pending rebuild would show in the counter
        // once the scene has stepped.
        Frames(1);
        Assert.Equal(before, world.rebuilds);

        // For the direction, the value written (7) and the value expected back (2) differ on
        // purpose, so this row checks the clamping as well.
        s.write(c, name == "capsule direction" ? 7 : s.different);
        Assert.Equal(s.different, s.read(c));
        Frames(1);
        Assert.Equal(before + 1, world.rebuilds);
    }

    [Fact]
    public void A_shrinking_collider_shrinks_in_the_world()
    {
        var ball = Ball("Ball", new Vector3(0, 1, 5), 1f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        // The ball's near side is at z = 5 - 1 = 4. At scale 0.5 the radius is 0.5 and the
        // distance 4.5; at scale 2 it is 2 and the distance 3.
        Assert.Equal(4f, hit.distance, 3);
        ball.transform.localScale = new Vector3(0.5f);
        // No frame runs between the scale change and this ray, so the query itself has to notice
        // the new scale.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(1f), ball.GetComponent<SphereCollider>()!.bounds.size);
        // Growing again is seen at once, before any step.
        ball.transform.localScale = new Vector3(2f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit));
        Assert.Equal(3f, hit.distance, 3);
        // Down to nothing, as a fading piece does, without upsetting the world.
        ball.transform.localScale = Vector3.Zero;
        Frames(1);
        // The ray passes 0.5 above the centre. It would meet a ball that had kept its radius of 2,
        // but not a tiny remainder at the centre.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 1.5f, 0), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void A_sphere_dropped_into_a_cup_mesh_rests_inside_and_rays_from_inside_meet_its_wall()
    {
        var cup = new SceneObject("Crucible");
        cup.transform.position = new Vector3(2, 0, 0);
        cup.AddComponent<MeshCollider>().sharedMesh = Cup(1f, 1.5f, 24);
        var nugget = Ball("Nugget", new Vector3(2.3f, 3, 0.2f), 0.25f, body: true);
        Frames(180);

        var p = nugget.transform.position;
        Assert.InRange(p.Y, 0.2f, 0.3f);
        // The wall is about 1 from the axis and the nugget's radius is 0.25, so its centre can get
        // about 0.75 away; 0.8 leaves some room for contact depth.
        Assert.True(new Vector2(p.X - 2, p.Z).Length() < 0.8f, $"nugget at {p}");

        // A fan of rays from a point inside the cup (the molten surface's rim); the first one runs exactly
        // along the seam of two wall triangles.
        var centre = new Vector3(2, 0.8f, 0);
        for (int k = 0; k < 16; k++)
        {
            float a = -k * MathF.PI / 8f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Assert.True(Engine.Physics.Raycast(centre, d, out var wall, 5f), $"ray {k} missed");
            Assert.Equal("Crucible", wall.sceneObject.name);
            // The rays are 22.5 degrees apart and the wall's corners 15. Even k therefore meets a
            // corner at distance 1, and odd k the middle of a flat segment at cos(7.5°) ≈ 0.991.
            Assert.InRange(wall.distance, 0.95f, 1.001f);
        }
        // From outside, the wall's back faces are not met: the ray goes through to the far side's inside.
        Assert.True(Engine.Physics.Raycast(new Vector3(-1, 0.8f, 0), Vector3.UnitX, out var through, 10f));
        // The near wall is at x = 1, two units from the start, and the far one at x = 3, so a
        // distance of 4 shows that the near one was passed.
        Assert.Equal(4f, through.distance, 1);
    }

    [Fact]
    public void A_convex_collider_of_a_big_mesh_is_close_to_its_hull()
    {
        // 20 × 20 points on a sphere of radius 1: too many for a point cloud, so the hull is sampled.
        var points = new List<Vector3>();
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
            {
                // The half step in theta keeps the rings off the poles, where all 20 points of a
                // ring would coincide.
                float theta = MathF.PI * (i + 0.5f) / 20f, phi = MathF.Tau * j / 20f;
                points.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        // The mesh gets vertices but no triangles, so the convex shape has to come from the points
        // alone.
        var mesh = new Mesh("ball") { vertices = points.ToArray() };
        var o = new SceneObject("Big");
        o.transform.position = new Vector3(0, 5, 0);
        var mc = o.AddComponent<MeshCollider>();
        mc.convex = true;
        mc.sharedMesh = mesh;

        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 5, 0), Vector3.UnitX, out var hit));
        // The points nearest to the ray lie at sin(85.5°) ≈ 0.997 from the centre, giving about
        // 4.003. The upper bound allows the sampled hull to fall short by up to 0.05. From above,
        // the top ring at cos(4.5°) gives the same figure.
        Assert.InRange(hit.distance, 4f, 4.05f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.InRange(hit.distance, 4f, 4.05f);
    }

    /// <summary>An open cup whose faces look inwards.</summary>
    private static Mesh Cup(float radius, float height, int segments)
    {
        // Vertex 0 is the middle of the floor. Each segment then adds a bottom and a top vertex,
        // so segment i has its bottom at 1 + 2i and its top at 2 + 2i.
        var v = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            v.Add(d);
            v.Add(d + new Vector3(0f, height, 0f));
        }
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            // The modulo closes the ring: with 24 segments the last one, 23, joins up with segment
            // 0 again.
            int j = (i + 1) % segments;
            int b0 = 1 + 2 * i, t0 = b0 + 1, b1 = 1 + 2 * j, t1 = b1 + 1;
            // One floor triangle and two for the wall, which share the diagonal from b0 to t1.
            // Clockwise order seen from inside makes the floor face up and the wall face the axis;
            // swapping two indices would turn a face outwards and let rays from inside through.
            t.AddRange([0, b1, b0, b0, t1, t0, b0, b1, t1]);
        }
        var m = new Mesh("cup") { vertices = v.ToArray() };
        m.triangles = t.ToArray();
        return m;
    }
}
