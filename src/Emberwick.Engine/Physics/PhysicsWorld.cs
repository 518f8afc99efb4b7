using Jitter2;
using Jitter2.Collision;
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

    // Touching pairs of bodies, and the pairs seen in the sub-step just run.
    private Dictionary<BodyPair, PairColliders> _touching = new();
    private readonly HashSet<BodyPair> _touchingNow = new();
    private readonly Dictionary<BodyPair, Entering> _entering = new();
    // Colliders inside triggers, and the overlaps the narrow phase reported in the sub-step just run.
    private readonly Dictionary<TriggerPair, Collider> _inTrigger = new();
    private readonly Dictionary<TriggerPair, Collider> _seenTrigger = new();
    private readonly List<BodyPair> _pairScratch = new();
    private readonly List<TriggerPair> _triggerScratch = new();
    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _delivering = new();
    private readonly List<SceneComponent> _receivers = new();

    private PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            Gravity = _gravity.ToJ(),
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

    // Registration, called from the components' enable and disable steps.

    internal void Add(Collider c)
    {
        if (c.link != null) return;
        var l = new ColliderLink(c, this, _nextOrder++);
        c._link = l;
        _colliders.Add(l);
        _structural = true;
    }

    internal void Remove(Collider c)
    {
        var l = c.link;
        if (l == null) return;
        c._link = null;
        _colliders.Remove(l);
        if (l.body != null)
        {
            // Out of the Jitter world at once, so nothing meets it even before the next update.
            DetachShapes(l);
            l.body.members.Remove(l);
            if (!l.body.isStatic) l.body.MarkRebuild();
            l.body = null;
        }
        if (l.ownStatic != null)
        {
            DestroyBody(l.ownStatic);
            l.ownStatic = null;
        }
        _structural = true;
        _pairsStale = true;
    }

    internal void Add(RigidBody rb)
    {
        if (rb.body != null) return;
        var b = new PhysicsBody(this, rb, null, _nextBodyId++);
        rb._body = b;
        _bodies.Add(b);
        b.MarkRebuild();
        _structural = true;
    }

    internal void Remove(RigidBody rb)
    {
        var b = rb.body;
        if (b == null) return;
        _bodies.Remove(b);
        DestroyBody(b);
        _structural = true;
    }

    internal void ShapeChanged(Collider c)
    {
        var l = c.link;
        if (l?.body != null) l.body.MarkRebuild();
        else _structural = true;
    }

    internal void Queue(PhysicsBody b)
    {
        if (b.queued) return;
        b.queued = true;
        _queue.Add(b);
    }

    private void DestroyBody(PhysicsBody b)
    {
        if (b.removed) return;
        b.removed = true;
        foreach (var m in b.members)
        {
            DetachShapes(m);
            if (m.body == b) m.body = null;
        }
        b.members.Clear();
        if (b.jbody != null)
        {
            _world.Remove(b.jbody);
            b.jbody = null;
        }
        _pairsStale = true;
    }

    private void DetachShapes(ColliderLink l)
    {
        var jb = l.body?.jbody;
        foreach (var s in l.shapes)
        {
            _shapeById.Remove(s.ShapeId);
            if (jb != null && s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        l.shapes.Clear();
    }

    // Bringing the Jitter bodies up to date with the scene.

    /// <summary>Applies every change since the last update; steps and queries call it first.</summary>
    internal void Sync()
    {
        if (_inSync || _disposed) return;
        _inSync = true;
        try
        {
            bool structural = _structural;
            _structural = false;
            for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i], structural);

            foreach (var b in _bodies)
            {
                // Someone other than the physics moved the body's object: the body goes there.
                if (b.frame.version != b.ownerVersion && b.jbody != null) b.MarkPose();
            }

            for (int i = 0; i < _queue.Count; i++)
            {
                var b = _queue[i];
                b.queued = false;
                if (b.removed) continue;
                if (b.isStatic && b.members.Count == 0) DestroyBody(b);
                else if (b.needsRebuild) Rebuild(b);
                else
                {
                    if (b.needsRefit) Refit(b);
                    if (b.needsPose) ApplyPose(b);
                }
                b.needsRebuild = b.needsRefit = b.needsPose = false;
            }
            _queue.Clear();
            if (_pairsStale) DropStalePairs();
        }
        finally
        {
            _inSync = false;
        }
    }

    private void SyncCollider(ColliderLink l, bool structural)
    {
        var c = l.collider;
        var t = c.transform;
        bool moved = t.version != l.version;
        bool source = c.SourceChanged(l);
        if (!structural && !moved && !source) return;

        // A collider belongs to the nearest rigid body above it, else to a static body of its own.
        var target = FindBody(t);
        if (target != null)
        {
            if (l.ownStatic != null)
            {
                if (l.body == l.ownStatic) l.body = null;
                DestroyBody(l.ownStatic);
                l.ownStatic = null;
            }
        }
        else
        {
            if (l.ownStatic == null)
            {
                l.ownStatic = new PhysicsBody(this, null, c, _nextBodyId++);
            }
            target = l.ownStatic;
        }

        if (target != l.body)
        {
            if (l.body != null)
            {
                DetachShapes(l);
                l.body.members.Remove(l);
                l.body.MarkRebuild();
            }
            l.body = target;
            target.members.Add(l);
            target.MarkRebuild();
        }
        else if (source)
        {
            target.MarkRebuild();
        }
        else if (moved && !target.needsRebuild)
        {
            var toBody = ToBody(c, target);
            if (!JitterMath.NearlyEqual(toBody, l.toBody)) target.MarkRefit();
            if (target.isStatic) target.MarkPose();
        }
        l.version = t.version;
    }

    // Collider space to the body's frame; a collapsed scale keeps a sliver so Jitter still has a volume.
    private static Matrix4x4 ToBody(Collider c, PhysicsBody b)
    {
        var t = c.transform;
        var m = t.localToWorldMatrix;
        if (MathF.Abs(JitterMath.Determinant3(m)) < 1e-12f)
            m = Matrix4x4.CreateScale(1e-3f) * JitterMath.Frame(t.position, t.rotation);
        var f = b.frame;
        return m * JitterMath.InverseFrame(f.position, f.rotation);
    }

    private void Rebuild(PhysicsBody b)
    {
        rebuilds++;
        var frame = b.frame;
        var p = frame.position;
        var q = frame.rotation;
        var rb = b.component;
        bool moving = !b.isStatic;
        bool fresh = b.jbody == null;

        foreach (var m in b.members) DetachShapes(m);
        var jb = b.jbody;
        if (jb == null)
        {
            jb = _world.CreateRigidBody();
            jb.Tag = b;
            b.jbody = jb;
        }
        jb.Position = p.ToJ();
        jb.Orientation = q.ToJ();
        var motion = b.isStatic ? MotionType.Static : rb!.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }

        // Colliders in hierarchy order, so "the first collider" means the same thing each time.
        if (b.members.Count > 1) b.members.Sort(static (x, y) => x.order.CompareTo(y.order));
        foreach (var m in b.members)
        {
            m.toBody = ToBody(m.collider, b);
            m.collider.CreateShapes(m.toBody, b.isStatic, m.shapes);
            m.version = m.collider.transform.version;
        }

        if (moving) PlaceAroundCentreOfMass(b);
        else
        {
            b.com = Vector3.Zero;
            foreach (var m in b.members)
                foreach (var s in m.shapes)
                    if (s is ColliderShape cs) cs.Translation = cs.placement.ToJ();
        }

        _shapeBuffer.Clear();
        foreach (var m in b.members)
            foreach (var s in m.shapes)
            {
                _shapeBuffer.Add(s);
                _shapeById[s.ShapeId] = (IColliderShape)s;
            }
        if (_shapeBuffer.Count > 0) jb.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();

        if (moving) SetMass(b);
        jb.Position = (p + Vector3.Transform(b.com, q)).ToJ();

        // Jitter keeps one surface per body: the first solid collider's.
        var surface = PhysicsMaterial.defaultMaterial;
        foreach (var m in b.members)
            if (!m.collider.isTrigger)
            {
                surface = m.collider.surface;
                break;
            }
        jb.Friction = surface.friction;
        jb.Restitution = surface.bounciness;

        if (rb != null)
        {
            jb.AffectedByGravity = rb.useGravity;
            if (fresh && motion == MotionType.Dynamic)
            {
                jb.Velocity = rb.storedVelocity.ToJ();
                jb.AngularVelocity = rb.storedAngularVelocity.ToJ();
                if (rb.sleepRequested) jb.SetActivationState(false);
            }
        }
        b.ownerVersion = frame.version;
    }

    private void Refit(PhysicsBody b)
    {
        foreach (var m in b.members)
        {
            var toBody = ToBody(m.collider, b);
            if (!m.collider.Refit(toBody, m.shapes))
            {
                Rebuild(b);
                return;
            }
            m.toBody = toBody;
        }
        if (b.isStatic)
        {
            foreach (var m in b.members)
                foreach (var s in m.shapes)
                    if (s is ColliderShape cs) cs.Translation = cs.placement.ToJ();
            return;
        }
        PlaceAroundCentreOfMass(b);
        SetMass(b);
        ApplyPose(b);
    }

    // Jitter wants the centre of mass at the body's origin: the shapes are shifted so it is.
    private static void PlaceAroundCentreOfMass(PhysicsBody b)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var m in b.members)
            foreach (var s in m.shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.Translation = cs.placement.ToJ();
                if (cs.trigger) continue;
                cs.CalculateMassInertia(out _, out var c, out float mass);
                total += mass;
                sum += c.ToV() * mass;
            }
        b.com = total > 1e-12f ? sum / total : Vector3.Zero;
        foreach (var m in b.members)
            foreach (var s in m.shapes)
                if (s is ColliderShape cs) cs.Translation = (cs.placement - b.com).ToJ();
    }

    // The body's mass as set on the component, spread by volume over its solid shapes.
    private static void SetMass(PhysicsBody b)
    {
        var jb = b.jbody!;
        float mass = b.component!.mass;
        float total = 0f;
        var inertia = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        foreach (var m in b.members)
            foreach (var s in m.shapes)
            {
                if (s is not ColliderShape { trigger: false } cs) continue;
                cs.CalculateMassInertia(out var i, out _, out float unit);
                inertia = JSymmetricMatrix.Add(in inertia, in i);
                total += unit;
            }
        if (total > 1e-12f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, mass / total);
            try
            {
                jb.SetMassInertia(in inertia, mass, false);
                return;
            }
            catch (ArgumentException)
            {
                // A sliver-thin body has no usable inertia; a plain one will do.
            }
        }
        jb.SetMassInertia(mass);
    }

    private static void ApplyPose(PhysicsBody b)
    {
        var jb = b.jbody;
        if (jb == null) return;
        var frame = b.frame;
        var q = frame.rotation;
        jb.Orientation = q.ToJ();
        jb.Position = (frame.position + Vector3.Transform(b.com, q)).ToJ();
        b.ownerVersion = frame.version;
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

    // Contacts: a pair of bodies touches while Jitter keeps an arbiter between any of their shapes.

    private void CollectContacts()
    {
        _touchingNow.Clear();
        foreach (var b in _bodies)
        {
            var jb = b.jbody;
            if (jb == null) continue;
            foreach (var arbiter in jb.Contacts)
            {
                if (arbiter.Body1.Tag is not PhysicsBody g1 || arbiter.Body2.Tag is not PhysicsBody g2) continue;
                var key = new BodyPair(g1, g2);
                if (!_touchingNow.Add(key))
                {
                    if (_entering.TryGetValue(key, out var more)) AddContacts(more, arbiter);
                    continue;
                }
                if (_touching.ContainsKey(key)) continue;
                var e = new Entering(key);
                AddContacts(e, arbiter);
                _entering[key] = e;
            }
        }

        _pairScratch.Clear();
        foreach (var kv in _touching)
            if (!_touchingNow.Contains(kv.Key)) _pairScratch.Add(kv.Key);
        foreach (var key in _pairScratch)
        {
            var cols = _touching[key];
            _touching.Remove(key);
            QueueCollision(PhysicsEventKind.CollisionExit, key.a, cols.a, key.b, cols.b, null, null);
        }

        foreach (var e in _entering.Values)
        {
            if (e.colliderA == null || e.colliderB == null) continue;
            _touching[e.key] = new PairColliders(e.colliderA, e.colliderB);
            QueueCollision(PhysicsEventKind.CollisionEnter, e.key.a, e.colliderA, e.key.b, e.colliderB, e.contactsA, e.contactsB);
        }
        _entering.Clear();
    }

    private void AddContacts(Entering e, Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !_shapeById.TryGetValue(cd.Key.Key2, out var s2)) return;
        var b1 = arbiter.Body1;
        // Keep side A of the pair on Jitter's first body, whichever order the pair key has.
        bool flip = ((RigidBodyShape)s1).RigidBody != b1;
        if (flip) (s1, s2) = (s2, s1);
        var c1 = s1.collider;
        var c2 = s2.collider;
        bool aIsBody1 = e.key.a.jbody == b1;
        var ca = aIsBody1 ? c1 : c2;
        var cb = aIsBody1 ? c2 : c1;
        e.colliderA ??= ca;
        e.colliderB ??= cb;
        var p1 = b1.Position.ToV();
        var p2 = arbiter.Body2.Position.ToV();
        for (int i = 0; i < 4; i++)
        {
            uint bit = i switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((cd.UsageMask & bit) == 0) continue;
            var c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            var w1 = p1 + c.RelativePosition1.ToV();
            var w2 = p2 + c.RelativePosition2.ToV();
            var n = Vectors.Normalized(c.Normal.ToV()); // from the first body towards the second
            float separation = Vector3.Dot(w2 - w1, n);
            var point = (w1 + w2) * 0.5f;
            // Each side's normal points from the other side towards it.
            e.contactsA.Add(new ContactPoint(point, aIsBody1 ? -n : n, ca, cb, separation));
            e.contactsB.Add(new ContactPoint(point, aIsBody1 ? n : -n, cb, ca, separation));
        }
    }

    private void QueueCollision(PhysicsEventKind kind, PhysicsBody a, Collider ca, PhysicsBody b, Collider cb,
        List<ContactPoint>? contactsA, List<ContactPoint>? contactsB)
    {
        var va = Velocity(a, kind == PhysicsEventKind.CollisionEnter);
        var vb = Velocity(b, kind == PhysicsEventKind.CollisionEnter);
        var forA = new Collision(cb, b.component, contactsA?.ToArray() ?? Array.Empty<ContactPoint>(), vb - va);
        var forB = new Collision(ca, a.component, contactsB?.ToArray() ?? Array.Empty<ContactPoint>(), va - vb);
        _events.Add(new PhysicsEvent(kind, ca.sceneObject, a.owner, forA, null));
        _events.Add(new PhysicsEvent(kind, cb.sceneObject, b.owner, forB, null));
    }

    private static Vector3 Velocity(PhysicsBody b, bool beforeStep)
        => !b.dynamic ? Vector3.Zero : beforeStep ? b.velocityBeforeStep : b.jbody!.Velocity.ToV();

    // Triggers: the narrow phase reports overlaps with trigger shapes (and drops their contacts).

    internal void TriggerOverlap(Collider trigger, PhysicsBody other, Collider otherCollider)
        => _seenTrigger.TryAdd(new TriggerPair(trigger, other), otherCollider);

    private void CollectTriggers()
    {
        foreach (var kv in _seenTrigger)
        {
            if (_inTrigger.ContainsKey(kv.Key)) continue;
            _inTrigger[kv.Key] = kv.Value;
            QueueTrigger(PhysicsEventKind.TriggerEnter, kv.Key.trigger, kv.Value);
        }
        _triggerScratch.Clear();
        foreach (var kv in _inTrigger)
        {
            if (_seenTrigger.ContainsKey(kv.Key)) continue;
            // While both sides rest Jitter tests nothing between them; they are still inside. A body
            // that wakes is tested only from the step after.
            bool tested = Tested(kv.Key.trigger.link?.body) || Tested(kv.Key.other);
            if (tested) _triggerScratch.Add(kv.Key);
        }
        foreach (var key in _triggerScratch)
        {
            var other = _inTrigger[key];
            _inTrigger.Remove(key);
            QueueTrigger(PhysicsEventKind.TriggerExit, key.trigger, other);
        }
        _seenTrigger.Clear();
    }

    private static bool Tested(PhysicsBody? b) => b != null && b.awakeBefore && b.awake;

    private void QueueTrigger(PhysicsEventKind kind, Collider trigger, Collider other)
    {
        var triggerBody = trigger.link?.body;
        var otherBody = other.link?.body;
        _events.Add(new PhysicsEvent(kind, trigger.sceneObject, triggerBody?.owner, null, other));
        _events.Add(new PhysicsEvent(kind, other.sceneObject, otherBody?.owner, null, trigger));
    }

    // Pairs whose body left the world end without a callback: nothing is left to touch.
    private void DropStalePairs()
    {
        _pairsStale = false;
        _pairScratch.Clear();
        foreach (var key in _touching.Keys)
            if (key.a.removed || key.b.removed) _pairScratch.Add(key);
        foreach (var key in _pairScratch) _touching.Remove(key);
        _triggerScratch.Clear();
        foreach (var key in _inTrigger.Keys)
            if (key.other.removed || key.trigger.link == null) _triggerScratch.Add(key);
        foreach (var key in _triggerScratch) _inTrigger.Remove(key);
    }

    // Callbacks, after the step, on the main thread.

    private void Deliver()
    {
        if (_events.Count == 0) return;
        (_events, _delivering) = (_delivering, _events);
        try
        {
            foreach (var e in _delivering)
            {
                Send(e.hit, e);
                if (e.owner != null && e.owner != e.hit) Send(e.owner, e);
            }
        }
        finally
        {
            _delivering.Clear();
        }
    }

    private void Send(SceneObject target, in PhysicsEvent e)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        _receivers.Clear();
        _receivers.AddRange(target.components);
        foreach (var c in _receivers)
        {
            if (c.isDestroyed) continue;
            try
            {
                switch (e.kind)
                {
                    case PhysicsEventKind.CollisionEnter: c.OnCollisionEnter(e.collision!); break;
                    case PhysicsEventKind.CollisionExit: c.OnCollisionExit(e.collision!); break;
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(e.other!); break;
                    case PhysicsEventKind.TriggerExit: c.OnTriggerExit(e.other!); break;
                }
            }
            catch (Exception ex)
            {
                _scene.Report(c, e.kind.ToString(), ex);
            }
        }
        _receivers.Clear();
    }

    // Pair keys.

    private readonly struct BodyPair : IEquatable<BodyPair>
    {
        public BodyPair(PhysicsBody x, PhysicsBody y)
        {
            if (x.id <= y.id) (a, b) = (x, y);
            else (a, b) = (y, x);
        }

        public readonly PhysicsBody a, b;
        public bool Equals(BodyPair other) => a == other.a && b == other.b;
        public override bool Equals(object? obj) => obj is BodyPair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(a.id, b.id);
    }

    private readonly record struct PairColliders(Collider a, Collider b);

    private readonly struct TriggerPair : IEquatable<TriggerPair>
    {
        public TriggerPair(Collider trigger, PhysicsBody other)
        {
            this.trigger = trigger;
            this.other = other;
        }

        public readonly Collider trigger;
        public readonly PhysicsBody other;
        public bool Equals(TriggerPair p) => trigger == p.trigger && other == p.other;
        public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(trigger), other.id);
    }

    private sealed class Entering(BodyPair key)
    {
        public readonly BodyPair key = key;
        public Collider? colliderA, colliderB;
        public readonly List<ContactPoint> contactsA = new(), contactsB = new();
    }

    private enum PhysicsEventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private readonly record struct PhysicsEvent(PhysicsEventKind kind, SceneObject hit, SceneObject? owner, Collision? collision, Collider? other);

    /// <summary>Trigger shapes report overlaps and push nothing; the rest goes to Jitter's own filter.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.trigger || b.trigger))
            {
                // Two triggers never report each other.
                if (a.trigger && b.trigger) return false;
                var (trigger, other, otherShape) = a.trigger ? (a.collider, b.collider, shapeB) : (b.collider, a.collider, shapeA);
                if (otherShape.RigidBody?.Tag is PhysicsBody ob) owner.TriggerOverlap(trigger, ob, other);
                return false;
            }
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
