/*
 * Turns the scene's colliders and rigid bodies into Jitter bodies and keeps them matching.
 * Registration mostly just records that something changed, through _structural or a queued body;
 * the work waits for Sync. Sync first finds each changed collider's body, then marks rigid bodies
 * whose object was moved, and last drains the queue, where a body is rebuilt, refitted or only
 * moved according to its flags. Removal is the exception: shapes and bodies leave the Jitter world
 * at once. Contact and trigger pairs left behind by a removal are dropped at the end of the same
 * Sync.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

// Mirroring the scene's colliders and rigid bodies into Jitter: registration, then the update before each step or query.
public sealed partial class PhysicsWorld
{
    // Registration, called from the components' enable and disable steps.

    internal void Add(Collider c)
    {
        // A second registration changes nothing, so a collider keeps its order number for as long
        // as it stays linked.
        if (c.link != null) return;
        var l = new ColliderLink(c, this, _nextOrder++);
        c._link = l;
        _colliders.Add(l);
        // Makes the next Sync look up the body of every collider, even those whose transform has
        // not changed.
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
            // A rigid body lives on with its other colliders and needs a new mass and centre of
            // mass; a static one is destroyed just below.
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
        // Trigger pairs keyed by this collider now have a trigger without a link, which is how
        // DropStalePairs finds them.
        _pairsStale = true;
    }

    internal void Add(RigidBody rb)
    {
        if (rb.body != null) return;
        // Static bodies draw from the same counter, so ids order rigid and static bodies alike in
        // a pair key.
        var b = new PhysicsBody(this, rb, null, _nextBodyId++);
        rb._body = b;
        _bodies.Add(b);
        b.MarkRebuild();
        // Colliders at or below this object may now belong to it instead of to a static body or a
        // rigid body further up.
        _structural = true;
    }

    internal void Remove(RigidBody rb)
    {
        var b = rb.body;
        if (b == null) return;
        _bodies.Remove(b);
        // Its colliders are left without a body, so the structural pass gives them the next rigid
        // body above or a static one.
        DestroyBody(b);
        _structural = true;
    }

    internal void ShapeChanged(Collider c)
    {
        // A collider that already has a body costs only that body's rebuild; one still without a
        // body needs the full structural pass to get one.
        var l = c.link;
        if (l?.body != null) l.body.MarkRebuild();
        else _structural = true;
    }

    internal void Queue(PhysicsBody b)
    {
        // A body stands in the queue once however many marks it collects; Sync clears the flag
        // when it takes the body up.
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
            // Detach before clearing m.body, because DetachShapes reaches the Jitter body through
            // it.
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
            // Preserve leaves mass and inertia alone: the body is either leaving the world or
            // about to be rebuilt, which sets them afresh.
            if (jb != null && s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        l.shapes.Clear();
    }

    // Bringing the Jitter bodies up to date with the scene.

    /// <summary>Applies every change since the last update; steps and queries call it first.</summary>
    internal void Sync()
    {
        // A nested call, for instance through jitterBodyCount, returns at once instead of walking
        // the lists a second time.
        if (_inSync || _disposed) return;
        _inSync = true;
        try
        {
            // Taken and cleared before the pass, so a change registered while it runs is kept for
            // the next Sync.
            bool structural = _structural;
            _structural = false;
            // Colliders go first: the marks they leave on their bodies are then handled by the
            // queue below in this same Sync.
            for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i], structural);

            // WriteBack stores the version its own move produced, so a differing version means a
            // move from elsewhere. Bodies without a Jitter body are skipped, as their first
            // rebuild places them.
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
                    // The refit comes before the pose because it can move the centre of mass,
                    // which the pose is computed from.
                    if (b.needsRefit) Refit(b);
                    if (b.needsPose) ApplyPose(b);
                }
                b.needsRebuild = b.needsRefit = b.needsPose = false;
            }
            _queue.Clear();
            // Only after the queue, since destroying a body there makes pairs stale as well.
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
        // Rebuild and WriteBack record this version too, so a collider merely carried along by its
        // simulated body does not count as moved.
        bool moved = t.version != l.version;
        bool source = c.SourceChanged(l);
        if (!structural && !moved && !source) return;

        // A collider belongs to the nearest rigid body above it, else to a static body of its own.
        var target = FindBody(t);
        if (target != null)
        {
            if (l.ownStatic != null)
            {
                // Cleared first, so the detach inside DestroyBody only forgets the shapes, which
                // leave with their Jitter body, and the comparison further down sees a collider
                // without a body.
                if (l.body == l.ownStatic) l.body = null;
                DestroyBody(l.ownStatic);
                l.ownStatic = null;
            }
        }
        else
        {
            if (l.ownStatic == null)
            {
                // Not added to _bodies, which holds rigid bodies alone; the sub-step relies on
                // each entry there having a component.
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
                // The body left behind must stop counting this collider in its mass and centre.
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
            // When body and collider move together this matrix stays nearly the same and no refit
            // is needed; a local shift or a new scale changes it.
            var toBody = ToBody(c, target);
            if (!JitterMath.NearlyEqual(toBody, l.toBody)) target.MarkRefit();
            // The version check in Sync covers only _bodies, so a static body's move has to be
            // noticed here.
            if (target.isStatic) target.MarkPose();
        }
        l.version = t.version;
    }

    // Collider space to the body's frame; a collapsed scale keeps a sliver so Jitter still has a volume.
    private static Matrix4x4 ToBody(Collider c, PhysicsBody b)
    {
        var t = c.transform;
        var m = t.localToWorldMatrix;
        // A scale of (1, 1, 0) has determinant 0, so all three axes, not just the flat one, become
        // 0.001.
        if (MathF.Abs(JitterMath.Determinant3(m)) < 1e-12f)
            m = Matrix4x4.CreateScale(1e-3f) * JitterMath.Frame(t.position, t.rotation);
        var f = b.frame;
        // The body's frame has no scale, so the collider's scale stays in the result. Unrotated, a
        // collider at x = 5 on a body at x = 3 gets a translation of 2.
        return m * JitterMath.InverseFrame(f.position, f.rotation);
    }

    /// <summary>
    /// Replaces the shapes but keeps an existing Jitter body, so a moving body holds its velocity
    /// through a change of colliders.
    /// </summary>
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
            // The way back from a Jitter body to ours, for contacts and the trigger filter.
            jb.Tag = b;
            b.jbody = jb;
        }
        // Set while the body has no shapes, so there is nothing to refit yet; the position is
        // corrected below once the centre of mass is known.
        jb.Position = p.ToJ();
        jb.Orientation = q.ToJ();
        var motion = b.isStatic ? MotionType.Static : rb!.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                // Jitter moves kinematic bodies by their velocity, so speed left from a dynamic
                // phase would carry the body away.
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
                // Contacts name their shapes only by id; AddContacts finds the collider through
                // this table.
                _shapeById[s.ShapeId] = (IColliderShape)s;
            }
        if (_shapeBuffer.Count > 0) jb.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();

        if (moving) SetMass(b);
        // Jitter's position is the centre of mass. With p = (0, 1, 0), no rotation and com = (0,
        // 0.5, 0) it becomes (0, 1.5, 0); WriteBack subtracts the same offset.
        jb.Position = (p + Vector3.Transform(b.com, q)).ToJ();

        // Jitter keeps one surface per body: the first solid collider's.
        var surface = PhysicsMaterial.defaultMaterial;
        // A body with nothing but triggers keeps the default material.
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
            // Stored velocities go in only with a new Jitter body; on later rebuilds they would
            // overwrite the simulated ones.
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
            // One collider that cannot adapt its shapes in place sends the whole body to Rebuild,
            // which also remakes those already refitted.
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
            // No pose is applied here; SyncCollider marks it separately for static bodies.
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
                // Back to the unshifted placement first, or the centre read below would still
                // contain the previous shift.
                cs.Translation = cs.placement.ToJ();
                if (cs.trigger) continue;
                cs.CalculateMassInertia(out _, out var c, out float mass);
                total += mass;
                sum += c.ToV() * mass;
            }
        // Weights 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3, which puts the shapes at -3 and 1.
        // Triggers weigh nothing but are shifted too; with no solid volume the centre stays at the
        // body's origin.
        b.com = total > 1e-12f ? sum / total : Vector3.Zero;
        foreach (var m in b.members)
            foreach (var s in m.shapes)
                if (s is ColliderShape cs) cs.Translation = (cs.placement - b.com).ToJ();
    }

    // The body's mass as set on the component, spread by volume over its solid shapes.
    private static void SetMass(PhysicsBody b)
    {
        // Must follow PlaceAroundCentreOfMass, because the inertia is taken about the origin the
        // shapes were shifted to.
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
            // Shapes of 2 and 6 units under a mass of 4 give a factor of 0.5, so they count as 1
            // and 3.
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
        // Reached when there is no solid volume, as with triggers only, or when Jitter refused the
        // summed inertia.
        jb.SetMassInertia(mass);
    }

    private static void ApplyPose(PhysicsBody b)
    {
        var jb = b.jbody;
        if (jb == null) return;
        var frame = b.frame;
        var q = frame.rotation;
        if (b.isStatic)
        {
            // Each pose setter refits every shape in the collision tree, a mesh's triangles one by one: the
            // orientation goes in bare and the position's setter refits once for both.
            jb.Data.Orientation = q.ToJ();
        }
        else jb.Orientation = q.ToJ();
        jb.Position = (frame.position + Vector3.Transform(b.com, q)).ToJ();
        // Marks the move as handled, so the next Sync does not apply it again.
        b.ownerVersion = frame.version;
    }
}
