using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Emberwick.Engine;

/// <summary>
/// The physics of one scene, on Jitter2. It is made the first time a collider or rigid body wakes in a
/// scene and becomes that scene's <see cref="Scene.physics"/>. Each frame it brings the bodies up to date
/// with the scene (added, removed, re-parented, moved or resized colliders and bodies), runs as many fixed
/// sub-steps of <see cref="Time.fixedDeltaTime"/> as the frame's time covers, writes the dynamic bodies'
/// poses back to their transforms and then delivers the contact and trigger callbacks.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStep, IDisposable
{
    /// <summary>Sub-steps one frame may run; time beyond that is dropped rather than caught up later.</summary>
    internal const int MaxSubSteps = 20;

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<ColliderLink> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _queue = new();
    private readonly Dictionary<ulong, IColliderShape> _shapeById = new();
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private bool _structural, _pairsStale, _inSync, _disposed;
    private double _accumulator;
    private int _nextOrder, _nextBodyId;

    /// <summary>How many times a body's shapes were made anew; tests check that only the bodies concerned are.</summary>
    internal int rebuilds { get; private set; }
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            Gravity = _gravity.ToJ(),
            // Jitter meets its contact pairs in the order of a hash table seeded per process (HashCode.Combine);
            // the regular solver solves them in that order, so runs part ways from one process to the next.
            // The deterministic solver sorts each island's contacts by their shapes' ids instead.
            SolveMode = SolveMode.Deterministic,
        };
        _world.NarrowPhaseFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
    }

    ~PhysicsWorld()
    {
        // Jitter keeps its bodies in unmanaged memory; a scene dropped without Dispose must not leak it.
        if (!_disposed) _world.Dispose();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        if (_scene.physics == this) _scene.physics = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Bodies in the Jitter world, static ones included.</summary>
    internal int jitterBodyCount
    {
        get
        {
            Sync();
            return _world.RigidBodies.Count;
        }
    }

    /// <summary>The physics of <paramref name="scene"/>, made and attached on first use.</summary>
    internal static PhysicsWorld For(Scene scene)
    {
        if (scene.physics is PhysicsWorld w && !w._disposed) return w;
        if (scene.physics != null && scene.physics is not PhysicsWorld)
            throw new InvalidOperationException($"Scene '{scene.name}' already steps another physics system.");
        w = new PhysicsWorld(scene);
        scene.physics = w;
        return w;
    }

    /// <summary>The physics of the active scene, or null when nothing physical ever woke in it.</summary>
    internal static PhysicsWorld? current => Scene.Active?.physics is PhysicsWorld { _disposed: false } w ? w : null;

    /// <summary>The registered rigid body nearest above <paramref name="t"/> (itself included).</summary>
    internal static PhysicsBody? FindBody(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var comps = p.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.body is { } b) return b;
        }
        return null;
    }

    // Stepping.

    /// <summary>Runs the fixed sub-steps this frame's time covers, then the callbacks.</summary>
    public void Step(float deltaTime)
    {
        if (_disposed) return;
        Sync();
        var g = Physics.gravity;
        if (g != _gravity)
        {
            _gravity = g;
            _world.Gravity = g.ToJ();
        }
        float dt = Time.fixedDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) dt = 1f / 60f;
        if (deltaTime > 0f && float.IsFinite(deltaTime)) _accumulator += deltaTime;
        int steps = 0;
        // A small tolerance, so frames of exactly one sub-step never drift into skipping one.
        while (_accumulator >= dt * (1.0 - 1e-6))
        {
            if (steps == MaxSubSteps)
            {
                _accumulator = 0.0;
                break;
            }
            SubStep(dt);
            _accumulator -= dt;
            steps++;
        }
        if (_accumulator < 0.0) _accumulator = 0.0;
        if (steps > 0) WriteBack();
        Deliver();
    }

    private void SubStep(float dt)
    {
        foreach (var b in _bodies)
        {
            var jb = b.jbody;
            var rb = b.component!;
            if (jb == null || jb.MotionType != MotionType.Dynamic)
            {
                rb.ClearPending();
                continue;
            }
            float lin = Damping(rb.drag, dt), ang = Damping(rb.angularDrag, dt);
            if (lin != b.linearDamping || ang != b.angularDamping)
            {
                b.linearDamping = lin;
                b.angularDamping = ang;
                jb.Damping = (lin, ang);
            }
            if (jb.AffectedByGravity != rb.useGravity) jb.AffectedByGravity = rb.useGravity;
            if (rb.hasPending) ApplyPending(rb, jb, dt);
            b.velocityBeforeStep = jb.Velocity.ToV();
        }
        foreach (var b in _bodies) b.awakeBefore = b.awake;
        _world.Step(dt, false);
        foreach (var b in _bodies) b.component!.sleepRequested = false;
        CollectContacts();
        CollectTriggers();
    }

    // Drag as a per-step factor: v ← v / (1 + drag × dt).
    private static float Damping(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static void ApplyPending(RigidBody rb, JRigidBody jb, float dt)
    {
        var dv = rb.pendingAcceleration * dt + rb.pendingVelocityChange;
        var angularImpulse = (rb.pendingTorque * dt + rb.pendingAngularImpulse).ToJ();
        var dw = rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocityChange;
        rb.ClearPending();
        if (angularImpulse.LengthSquared() > 0f)
        {
            // Through the inverse inertia in world space: rotate in, apply the body-space tensor, rotate out.
            var q = jb.Orientation;
            var local = JVector.ConjugatedTransform(angularImpulse, q);
            var inv = jb.InverseInertia;
            local = JVector.Transform(local, inv);
            dw += JVector.Transform(local, q).ToV();
        }
        if (dv.LengthSquared() > 0f) jb.Velocity = (jb.Velocity.ToV() + dv).ToJ();
        if (dw.LengthSquared() > 0f) jb.AngularVelocity = (jb.AngularVelocity.ToV() + dw).ToJ();
    }

    private void WriteBack()
    {
        foreach (var b in _bodies)
        {
            var jb = b.jbody;
            if (jb == null || jb.MotionType != MotionType.Dynamic) continue;
            var t = b.frame;
            var q = Quaternion.Normalize(jb.Orientation.ToQ());
            var p = jb.Position.ToV() - Vector3.Transform(b.com, q);
            if (t.version == b.ownerVersion && !jb.IsActive) continue; // asleep and untouched: nothing moved
            t.SetPositionAndRotation(p, q);
            _ = t.localToWorldMatrix;
            b.ownerVersion = t.version;
            // The colliders moved with the body; their placement in it did not change.
            foreach (var m in b.members)
            {
                var ct = m.collider.transform;
                _ = ct.localToWorldMatrix;
                m.version = ct.version;
            }
        }
    }
}
