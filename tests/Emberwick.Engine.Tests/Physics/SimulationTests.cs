/*
 * Lets bodies move through a scene and checks where they go, what they report and how they leave
 * the world. The usual path is to build objects, attach a Recorder where messages matter, run
 * Frames, and then compare transforms, velocities and recorded contacts. The expected values count
 * a frame as 1/60 of a second. Rock and Lander serve the landing test, in which the body is
 * removed from inside its own collision message. The frame rate test makes scenes of its own, and
 * the headless test gets one from a GameHost.
 */
namespace Emberwick.Engine.Tests.Physics;

/// <summary>Bodies falling, landing, passing triggers, breaking apart and going away.</summary>
public sealed class SimulationTests : PhysicsFixture
{
    /// <summary>Like the game's rock: on touching "RockPlatform" it removes its own rigid body.</summary>
    private sealed class Lander : SceneComponent
    {
        public int landings;
        public Vector3 landedAt;
        public Quaternion landedRotation;
        public Vector3 normal;

        /// <summary>
        /// Called on the rock's own object although the colliders sit on its children. The pose is
        /// stored before the body is removed, so the test can compare it exactly with the pose seen
        /// many frames later.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision)
        {
            // collision.sceneObject is the other side of the contact; anything but the platform is
            // ignored and leaves the body in place.
            if (collision.sceneObject.name != "RockPlatform") return;
            landings++;
            landedAt = transform.position;
            landedRotation = transform.rotation;
            normal = collision.contacts[0].normal;
            Destroy(GetComponent<RigidBody>());
        }
    }

    /// <summary>
    /// Makes a tilted ring of convex pieces under one body. Each piece carries its own Recorder, so
    /// a test can tell which of them was told of a contact.
    /// </summary>
    private SceneObject Rock(Vector3 position, int pieces)
    {
        var rock = new SceneObject("Rock");
        rock.transform.position = position;
        rock.transform.rotation = Rotations.Euler(20, 30, 10);
        var mesh = Octahedron(0.35f);
        for (int i = 0; i < pieces; i++)
        {
            var piece = new SceneObject("Ico" + i, rock.transform);
            float a = i * MathF.Tau / pieces;
            // The pieces lie on a circle of radius 0.3 and alternate between heights 0 and 0.2.
            // Local coordinates are used because the parent is already moved and rotated; six
            // pieces are 60 degrees apart.
            piece.transform.localPosition = new Vector3(MathF.Cos(a) * 0.3f, (i % 2) * 0.2f, MathF.Sin(a) * 0.3f);
            var mc = piece.AddComponent<MeshCollider>();
            mc.convex = true;
            mc.sharedMesh = mesh;
            piece.AddComponent<Recorder>();
        }
        rock.AddComponent<RigidBody>();
        return rock;
    }

    [Fact]
    public void A_compound_rock_lands_once_and_stays_where_it_landed_without_its_body()
    {
        var platform = Box("RockPlatform", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        var platformEars = platform.AddComponent<Recorder>();
        var rock = Rock(new Vector3(0, 3, 0), 6);
        var lander = rock.AddComponent<Lander>();
        var rockEars = rock.AddComponent<Recorder>();
        // Taken while the six pieces still share one body, as the starting point for the count
        // after the landing.
        int before = PhysicsWorld.For(scene).jitterBodyCount;

        Frames(180);

        // One landing although the pieces go on touching the platform: once the body is gone, no
        // further enter message reaches the rock.
        Assert.Equal(1, lander.landings);
        Assert.Single(rockEars.entered);
        Assert.Null(rock.GetComponent<RigidBody>());
        // The contact normal points from the platform towards the rock.
        Assert.True(lander.normal.Y > 0.9f, $"normal {lander.normal}");
        // The platform heard it once too, naming the rock, its body and the piece that touched.
        var heard = Assert.Single(platformEars.entered);
        // The platform is told of the object that carries the body, while the collider in the same
        // message names the child that touched.
        Assert.Same(rock, heard.sceneObject);
        Assert.StartsWith("Ico", heard.collider.sceneObject.name);
        // The message keeps its reference to the body, even though the rock removed that body
        // while landing.
        Assert.NotNull(heard.rigidbody);
        // The other side's velocity relative to this one: the rock came down.
        Assert.True(heard.relativeVelocity.Y < -1f, $"relative velocity {heard.relativeVelocity}");
        Assert.NotEmpty(heard.contacts);
        // Only the piece that touched heard it, besides the rock itself.
        Assert.Equal(1, rock.GetComponentsInChildren<Recorder>().Where(r => r.sceneObject != rock).Sum(r => r.entered.Count));

        // Resting where it landed: it stopped falling and does not move any more.
        Assert.Equal(lander.landedAt, rock.transform.position);
        Assert.Equal(lander.landedRotation, rock.transform.rotation);
        Assert.InRange(rock.transform.position.Y, 0.1f, 1f);
        // The pieces stay behind as static colliders, one Jitter body each, and the old body is gone.
        Assert.Equal(before - 1 + 6, PhysicsWorld.For(scene).jitterBodyCount);
        Assert.True(Engine.Physics.Raycast(rock.transform.position + Vector3.UnitY * 5, -Vector3.UnitY, out var hit));
        Assert.StartsWith("Ico", hit.sceneObject.name);
        // The piece is still found by rays, but as a static collider that no longer belongs to a
        // body.
        Assert.Null(hit.rigidbody);
        // Removing the body is not reported as the end of the contact, since the pieces remain
        // where they touched.
        Assert.Empty(platformEars.exited);
    }

    /// <summary>
    /// Zone fills y = 1 to 3 and the ball starts above it at 5 with nothing to land on, so it has
    /// to cross the whole trigger and keep falling.
    /// </summary>
    [Fact]
    public void A_sphere_falling_through_a_trigger_enters_and_leaves_it_once()
    {
        var zone = Box("Zone", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        var trigger = zone.GetComponent<BoxCollider>()!;
        trigger.isTrigger = true;
        var zoneEars = zone.AddComponent<Recorder>();
        var ball = Ball("Ball", new Vector3(0, 5, 0), 0.3f, body: true);
        var ballEars = ball.AddComponent<Recorder>();

        Frames(90);

        Assert.True(ball.transform.position.Y < -2f, "the trigger blocks nothing");
        // Each side is handed the other's collider: the ball hears of the trigger, and the zone
        // hears of the sphere.
        Assert.Same(trigger, Assert.Single(ballEars.triggerEntered));
        Assert.Same(trigger, Assert.Single(ballEars.triggerExited));
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(zoneEars.triggerEntered));
        Assert.Single(zoneEars.triggerExited);
        // Passing through a trigger must not also count as a collision.
        Assert.Empty(ballEars.entered);
    }

    [Fact]
    public void A_resting_sphere_stays_inside_a_trigger_while_it_sleeps()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // The ball's underside starts at 1.5 - 0.3 = 1.2, above the zone's top at 1, so it enters
        // by falling. It then rests with its centre at 0.3, well inside.
        var ball = Ball("Ball", new Vector3(0, 1.5f, 0), 0.3f, body: true);
        var ears = ball.AddComponent<Recorder>();

        // Five seconds, long enough to land, come to rest and fall asleep.
        Frames(300);

        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping());
        Assert.Single(ears.triggerEntered);
        // A sleeping body must not be taken for one that has left, or the trigger would report an
        // exit without any movement.
        Assert.Empty(ears.triggerExited);
        Assert.Single(ears.entered);
        // A push wakes it; it rolls out of the zone and leaves it once.
        ball.GetComponent<RigidBody>()!.AddForce(new Vector3(6, 0, 0), ForceMode.VelocityChange);
        Frames(60);
        Assert.False(ball.GetComponent<RigidBody>()!.IsSleeping());
        // The zone ends at x = 1.5 and the ball's radius is 0.3, so it is fully outside from 1.8
        // on.
        Assert.True(ball.transform.position.X > 2f);
        Assert.Single(ears.triggerEntered);
        Assert.Single(ears.triggerExited);
    }

    [Fact]
    public void A_piece_detached_with_its_own_body_falls_while_the_rest_stays()
    {
        // A rock without a body of its own: its pieces are static where they are.
        var rock = new SceneObject("Rock");
        rock.transform.position = new Vector3(0, 4, 0);
        var pieces = new SceneObject[3];
        // The boxes are 0.9 wide and 1 apart, so a gap of 0.1 lets the first one fall without
        // rubbing against its neighbour.
        for (int i = 0; i < 3; i++) pieces[i] = Box("Ico" + i, new Vector3(i - 1, 4, 0), new Vector3(0.9f), rock.transform);
        Frames(2);

        // Removing the parent must keep the world position: the piece was placed at x = -1, y = 4
        // in the world, and the checks below rely on it starting its fall there.
        pieces[0].transform.SetParent(null);
        var body = pieces[0].AddComponent<RigidBody>();
        // The link between collider and body is expected at once, before any frame has run.
        Assert.Same(body, pieces[0].GetComponent<BoxCollider>()!.attachedRigidbody);
        Frames(30);

        Assert.True(pieces[0].transform.position.Y < 3f, $"piece at {pieces[0].transform.position}");
        Assert.Equal(-1f, pieces[0].transform.position.X, 3);
        // A tolerance of 0: static pieces are not simulated, so their positions may not change at
        // all.
        Near(new Vector3(0, 4, 0), pieces[1].transform.position, 0f);
        Near(new Vector3(1, 4, 0), pieces[2].transform.position, 0f);
        Assert.Null(pieces[1].GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ico1", hit.sceneObject.name);
    }

    /// <summary>
    /// The two boxes share a face at x = 0. After the split one side is static and the other slides
    /// along it, so neither may drag the other along.
    /// </summary>
    [Fact]
    public void A_piece_leaving_a_moving_compound_keeps_its_place_and_the_body_its_pose()
    {
        var rock = new SceneObject("Rock");
        rock.transform.position = new Vector3(0, 10, 0);
        var rb = rock.AddComponent<RigidBody>();
        // Without gravity the velocity set below is the only movement, which makes the distance
        // easy to work out.
        rb.useGravity = false;
        var a = Box("IcoA", new Vector3(-0.5f, 10, 0), new Vector3(1f), rock.transform);
        var b = Box("IcoB", new Vector3(0.5f, 10, 0), new Vector3(1f), rock.transform);
        Frames(1);
        Assert.Same(rb, b.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Out of the compound and static: it stays put; the body goes on with one piece.
        b.transform.SetParent(null);
        // The piece is no longer tied to the body as soon as it has left the parent, before the
        // next step.
        Assert.Null(b.GetComponent<BoxCollider>()!.attachedRigidbody);
        rb.velocity = new Vector3(0, 0, 3);
        Frames(30);
        Near(new Vector3(0.5f, 10, 0), b.transform.position, 0f);
        // Thirty frames are half a second, so a speed of 3 gives 1.5. The body's pose must not
        // jump when it loses a piece, or this distance would be off.
        Assert.Equal(1.5f, rock.transform.position.Z, 2);
        Near(new Vector3(-0.5f, 10, 1.5f), a.transform.position, 0.02f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 20, 0), -Vector3.UnitY, out var hit));
        // The ray finds the piece where it was left, so its collider moved from the body into a
        // static place of its own.
        Assert.Equal("IcoB", hit.sceneObject.name);
    }

    /// <summary>
    /// Runs once with a dynamic body and once with a bare static collider, because both have to
    /// leave the world in the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_an_object_takes_its_body_out_of_the_world(bool moving)
    {
        var ball = Ball("Ball", new Vector3(0, 1, 5), 0.5f, body: moving);
        // Keeps the ball on the line of the rays; otherwise it would begin to fall between the
        // checks.
        if (moving) ball.GetComponent<RigidBody>()!.useGravity = false;
        Frames(1);
        var world = PhysicsWorld.For(scene);
        int count = world.jitterBodyCount;
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f));

        SceneObject.Destroy(ball);
        // Destroying is put off to the end of the frame, so queries made in the meantime still
        // meet the ball.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f), "still there until the frame ends");
        Frames(1);

        Assert.False(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 1, 5), 1f));
        // Exactly one body fewer, so nothing is left behind in the world and nothing else was
        // taken with it.
        Assert.Equal(count - 1, world.jitterBodyCount);
    }

    /// <summary>
    /// No fixture scene is used here: the host makes its own, and placing colliders in the build
    /// callback is enough to give that scene a PhysicsWorld.
    /// </summary>
    [Fact]
    public void The_headless_host_gets_its_physics_on_first_use()
    {
        var dir = Directory.CreateTempSubdirectory("emberwick-physics");
        try
        {
            // Assigned inside the callback that the host runs, so it is null until the scene has
            // been built.
            SceneObject? ball = null;
            using (var host = new GameHost(_ =>
                   {
                       Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                       ball = Ball("Ball", new Vector3(0, 4, 0), 0.5f, body: true);
                   }, new GameHostOptions { dataDir = dir.FullName }))
            {
                Assert.IsType<PhysicsWorld>(host.scene.physics);
                host.RunSeconds(2f);
                // The ground's top is at 0 and the radius is 0.5; two seconds are enough to fall
                // from y = 4 and settle.
                Assert.Equal(0.5f, ball!.transform.position.Y, 1);
                (host.scene.physics as PhysicsWorld)!.Dispose();
            }
        }
        finally
        {
            // Runs after the using block has disposed of the host, and also when an assertion has
            // failed, so the temporary directory does not remain.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Repeats the same fall with frames of different lengths and asks for the same end position,
    /// without any tolerance.
    /// </summary>
    [Fact]
    public void The_result_does_not_depend_on_the_frame_rate()
    {
        Vector3 Run(float frame)
        {
            var s = new Scene("rate") { rethrowErrors = true };
            // Made active before any object is created, because the SceneObject constructor is not
            // told which scene to join.
            Scene.Active = s;
            var ground = new SceneObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            var ball = Ball("Ball", new Vector3(0, 3, 0), 0.5f, body: true);
            ball.GetComponent<RigidBody>()!.velocity = new Vector3(1, 0, 0);
            // Every run covers 1.5 seconds: 90 frames at 1/60, 45 at 1/30, 180 at 1/120 and 30 at
            // 1/20. Rounding keeps a quotient just below a whole number from losing a frame.
            int frames = (int)MathF.Round(1.5f / frame);
            for (int i = 0; i < frames; i++) s.Step(frame);
            var p = ball.transform.position;
            (s.physics as PhysicsWorld)?.Dispose();
            return p;
        }

        var at60 = Run(1f / 60f);
        // Exact equality means the frame length may decide how many sub-steps run in a frame, but
        // not how long a sub-step is or how many there are in total.
        Assert.Equal(at60, Run(1f / 30f));
        Assert.Equal(at60, Run(1f / 120f));
        Assert.Equal(at60, Run(1f / 20f));
    }

    /// <summary>
    /// With a push of 10 and a mass of 2, Force gives 10 / 2 / 60 ≈ 0.083, Acceleration leaves out
    /// the mass, Impulse leaves out the time, and VelocityChange leaves out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_once(ForceMode mode, float expected)
    {
        var ball = Ball("Ball", Vector3.Zero, 0.5f, body: true);
        var rb = ball.GetComponent<RigidBody>()!;
        // A mass other than 1 is needed to tell Force from Acceleration and Impulse from
        // VelocityChange.
        rb.mass = 2f;
        rb.useGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Frames(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        Frames(10);
        // Ten more frames change nothing: the push is used up in the first one and not applied
        // again.
        Assert.Equal(expected, rb.velocity.X, 4);
        // Eleven frames have run, and the new speed already counts in the first of them. For
        // Impulse that is 5 × 11 / 60 ≈ 0.917.
        Assert.Equal(expected * 11f / 60f, ball.transform.position.X, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    [InlineData(1f / 30f)]
    public void Gravity_and_the_sub_step_are_settings(float fixedStep)
    {
        // Gravity is turned onto the z axis, so the result cannot come from a default that pulls
        // along y.
        Engine.Physics.gravity = new Vector3(0, 0, -20);
        // At 1/120 two sub-steps fit into a frame; at 1/30 one is due every second frame.
        Time.fixedDeltaTime = fixedStep;
        var ball = Ball("Ball", Vector3.Zero, 0.5f, body: true);
        Frames(60);
        // One second of sub-steps; Jitter starts a new body's gravity from its second step.
        int steps = (int)MathF.Round(1f / fixedStep);
        // For 1/60 this is -20 / 60 × 59 ≈ -19.667, for 1/120 about -19.833 and for 1/30 about
        // -19.333, so the three cases can be told apart at this precision.
        Assert.Equal(-20f * fixedStep * (steps - 1), ball.GetComponent<RigidBody>()!.velocity.Z, 3);
        Assert.Equal(0f, ball.transform.position.Y);
    }

    [Fact]
    public void Drag_and_torque_act_on_the_body()
    {
        var ball = Ball("Ball", Vector3.Zero, 0.5f, body: true);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.drag = 100f;
        rb.angularDrag = 0f;
        rb.velocity = new Vector3(5, 0, 0);
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        Frames(1);
        // Drag divides the speed by 1 + drag × step: 5 / (1 + 100 / 60) = 1.875. A division cannot
        // reverse the motion, whereas the factor 1 - 100 / 60 would be negative.
        Assert.Equal(5f / (1f + 100f / 60f), rb.velocity.X, 3);
        // Angular drag is 0, so the spin stays whole and the strong linear drag is shown not to
        // affect it.
        Assert.Equal(2f, rb.angularVelocity.Y, 3);
        Frames(30);
        Assert.True(rb.velocity.X < 0.01f);
        Assert.True(ball.transform.rotation != Quaternion.Identity);
    }

    [Fact]
    public void Sleeping_bodies_wake_when_touched_or_told()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var resting = Ball("Resting", new Vector3(0, 0.5f, 0), 0.5f, body: true);
        var rb = resting.GetComponent<RigidBody>()!;
        // The ball starts at its resting height, and four seconds without disturbance let it fall
        // asleep.
        Frames(240);
        Assert.True(rb.IsSleeping());

        // Hit off-centre by a falling ball, it is knocked aside.
        var restingEars = resting.AddComponent<Recorder>();
        // The centres are 0.6 apart sideways and 1 apart when the balls touch, so the contact
        // slants at about 0.6 across and 0.8 down. That pushes the resting ball towards negative
        // x.
        var falling = Ball("Falling", new Vector3(0.6f, 3f, 0), 0.5f, body: true);
        var fallingEars = falling.AddComponent<Recorder>();
        Frames(60);
        Assert.True(resting.transform.position.X < -0.05f, $"resting ball at {resting.transform.position}");
        // Each side's contact normal points from the other ball towards itself.
        var down = restingEars.entered.Single(c => c.sceneObject == falling).contacts[0];
        var up = fallingEars.entered.First(c => c.sceneObject == resting).contacts[0];
        Assert.True(down.normal.Y < -0.5f && down.normal.X < 0f, $"resting side normal {down.normal}");
        Assert.True(up.normal.Y > 0.5f && up.normal.X > 0f, $"falling side normal {up.normal}");
        Assert.Same(resting.GetComponent<SphereCollider>(), down.thisCollider);
        // Negative values mean that the balls overlap; up to 0.1 of depth or 0.01 of gap is
        // accepted at the moment of contact.
        Assert.InRange(down.separation, -0.1f, 0.01f);

        // Put to sleep in mid-air it hangs there until woken.
        var floating = Ball("Floating", new Vector3(5, 5, 5), 0.5f, body: true);
        var frb = floating.GetComponent<RigidBody>()!;
        Frames(1);
        frb.Sleep();
        Assert.True(frb.IsSleeping());
        Frames(30);
        Assert.True(frb.IsSleeping());
        // Read after thirty frames asleep and compared exactly after thirty more, so even a slow
        // drift would fail.
        var hung = floating.transform.position;
        Frames(30);
        Assert.Equal(hung, floating.transform.position);
        frb.WakeUp();
        Frames(30);
        Assert.False(frb.IsSleeping());
        // Half a second of falling must take it more than 0.5 down, which shows that waking brings
        // gravity back.
        Assert.True(floating.transform.position.Y < hung.Y - 0.5f);
    }

    /// <summary>
    /// A push at a point must do two things at once: move the body as if it went through the
    /// centre, and turn it by the lever arm.
    /// </summary>
    [Fact]
    public void A_push_off_the_centre_turns_the_body()
    {
        var ball = Ball("Ball", Vector3.Zero, 0.5f, body: true);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        rb.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Frames(1);
        // An impulse of 2 on a mass of 1 gives a speed of 2, no matter where it is applied.
        Assert.Equal(2f, rb.velocity.Z, 3);
        // A solid sphere of mass 1 and radius 0.5 has inertia 0.1: ω = r × J / I = (0, -1, 0) × 10.
        Assert.Equal(-10f, rb.angularVelocity.Y, 1);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_ones()
    {
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1));
        var rb = pusher.AddComponent<RigidBody>();
        rb.isKinematic = true;
        // The ground touches the pusher's underside at y = 0; a kinematic body must not be held
        // back or lifted by that.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0), 0.5f, body: true);
        for (int i = 0; i < 60; i++)
        {
            // The transform is moved by hand each frame, 0.05 at a time or 3 units a second. The
            // first contact comes after 1 unit, about 20 frames in.
            pusher.transform.position += new Vector3(0.05f, 0, 0);
            Frames(1);
        }
        // -2 + 60 × 0.05 = 1: the ball in its way has not slowed the pusher down.
        Assert.Equal(1f, pusher.transform.position.X, 3);
        // The pusher's front ends at x = 1.5, so a ball of radius 0.5 touching it has its centre
        // near 2; the bound of 1.4 is well below that.
        Assert.True(ball.transform.position.X > 1.4f, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void The_physics_warm_up_runs_in_a_scene_of_its_own_and_leaves_the_active_one_as_it_was()
    {
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        // The first frame gets the fixture's scene simulating before the warm-up runs, so there is
        // something that could be disturbed.
        Frames(1);
        PhysicsWarmUp.Run();
        Assert.Same(scene, Scene.Active);
        // The list of root objects shows that the warm-up left nothing of its own behind in the
        // active scene.
        Assert.Equal(["ball"], scene.rootObjects.Select(o => o.name));
        Frames(30);
        // There is no ground, so a ball that is still being simulated must have fallen well below
        // its start after half a second.
        Assert.True(ball.transform.position.Y < -0.5f, $"the ball stopped at {ball.transform.position.Y}");
    }
}
