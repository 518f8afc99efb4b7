/*
 * Works out which pairs of bodies began or stopped touching, and which bodies entered or left
 * triggers, and tells the components. During the Jitter step TriggerFilter hands overlaps to
 * TriggerOverlap, which gathers them in _seenTrigger. After it, CollectContacts and
 * CollectTriggers compare what was seen with the pairs remembered from before and queue events for
 * the differences. Deliver sends the queue once the frame's sub-steps are done and the poses
 * written back, so callbacks never run inside the solver. DropStalePairs, run by Sync, forgets
 * pairs whose bodies or triggers are gone.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

// Contacts and triggers seen in each sub-step, turned into callbacks delivered after the step.
public sealed partial class PhysicsWorld
{
    // Touching pairs of bodies, and the pairs seen in the sub-step just run.
    private Dictionary<BodyPair, PairColliders> _touching = new();
    private readonly HashSet<BodyPair> _touchingNow = new();
    /// <summary>
    /// Pairs that began touching in this sub-step, held until their colliders and contact points
    /// are gathered.
    /// </summary>
    private readonly Dictionary<BodyPair, Entering> _entering = new();
    // Colliders inside triggers, and the overlaps the narrow phase reported in the sub-step just run.
    private readonly Dictionary<TriggerPair, Collider> _inTrigger = new();
    /// <summary>
    /// Filled by the filter while Jitter steps and emptied at the end of CollectTriggers, so it
    /// covers one sub-step only.
    /// </summary>
    private readonly Dictionary<TriggerPair, Collider> _seenTrigger = new();
    private readonly List<BodyPair> _pairScratch = new();
    private readonly List<TriggerPair> _triggerScratch = new();
    /// <summary>
    /// Two lists that Deliver swaps: events queued while callbacks run land in the one not being
    /// read.
    /// </summary>
    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _delivering = new();
    private readonly List<SceneComponent> _receivers = new();
    // Jitter lists a body's contacts, and its narrow phase reports trigger overlaps, in the order of a hash
    // table seeded per process; these put both in an order of their own before any callback is queued.
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly List<KeyValuePair<TriggerPair, Collider>> _enterScratch = new();
    /// <summary>
    /// Lower id first, then the second id: (1, 5) comes before (2, 3).
    /// </summary>
    private static readonly Comparison<Arbiter> ByShapeIds = static (x, y) =>
    {
        var kx = x.Handle.Data.Key;
        var ky = y.Handle.Data.Key;
        int c = kx.Key1.CompareTo(ky.Key1);
        return c != 0 ? c : kx.Key2.CompareTo(ky.Key2);
    };
    /// <summary>
    /// By the trigger's registration, then by the other body's id, so neither key depends on hash
    /// codes.
    /// </summary>
    private static readonly Comparison<KeyValuePair<TriggerPair, Collider>> ByRegistration = static (x, y) =>
    {
        int c = Order(x.Key.trigger).CompareTo(Order(y.Key.trigger));
        return c != 0 ? c : x.Key.other.id.CompareTo(y.Key.other.id);
    };

    /// <summary>
    /// A collider that is no longer registered sorts last, so a registered one is preferred to it.
    /// </summary>
    private static int Order(Collider c) => c.link?.order ?? int.MaxValue;

    // Contacts: a pair of bodies touches while Jitter keeps an arbiter between any of their shapes.

    private void CollectContacts()
    {
        _touchingNow.Clear();
        // Only rigid bodies are walked; a contact with a static body is found from the rigid side.
        foreach (var b in _bodies)
        {
            var jb = b.jbody;
            if (jb == null) continue;
            _arbiterScratch.Clear();
            foreach (var arbiter in jb.Contacts) _arbiterScratch.Add(arbiter);
            if (_arbiterScratch.Count > 1) _arbiterScratch.Sort(ByShapeIds);
            foreach (var arbiter in _arbiterScratch)
            {
                if (arbiter.Body1.Tag is not PhysicsBody g1 || arbiter.Body2.Tag is not PhysicsBody g2) continue;
                // The key puts the lower id first, so the pair is the same whichever of its bodies
                // it is reached from.
                var key = new BodyPair(g1, g2);
                if (!_touchingNow.Add(key))
                {
                    if (_entering.TryGetValue(key, out var more)) AddContacts(more, arbiter);
                    continue;
                }
                // A pair that goes on touching gets no callback, so its contact points are not
                // read.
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
            // The arbiter is gone by now, so the exit names the colliders remembered when the pair
            // entered.
            var cols = _touching[key];
            _touching.Remove(key);
            QueueCollision(PhysicsEventKind.CollisionExit, key.a, cols.a, key.b, cols.b, null, null);
        }

        foreach (var e in _entering.Values)
        {
            // No collider was found for the arbiter's shapes. The pair is not remembered as
            // touching, so it is tried again in the next sub-step.
            if (e.colliderA == null || e.colliderB == null) continue;
            _touching[e.key] = new PairColliders(e.colliderA, e.colliderB);
            QueueCollision(PhysicsEventKind.CollisionEnter, e.key.a, e.colliderA, e.key.b, e.colliderB, e.contactsA, e.contactsB);
        }
        _entering.Clear();
    }

    private void AddContacts(Entering e, Arbiter arbiter)
    {
        // A reference into Jitter's own contact data, read in place rather than copied.
        ref var cd = ref arbiter.Handle.Data;
        if (!_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !_shapeById.TryGetValue(cd.Key.Key2, out var s2)) return;
        var b1 = arbiter.Body1;
        // Keep side A of the pair on Jitter's first body, whichever order the pair key has.
        bool flip = ((RigidBodyShape)s1).RigidBody != b1;
        if (flip) (s1, s2) = (s2, s1);
        var c1 = s1.collider;
        var c2 = s2.collider;
        // The pair is ordered by our ids, Jitter's bodies are not. If a has id 2, b has id 5 and
        // Body1 is the one with id 5, this is false and side a takes the second collider.
        bool aIsBody1 = e.key.a.jbody == b1;
        var ca = aIsBody1 ? c1 : c2;
        var cb = aIsBody1 ? c2 : c1;
        // The first arbiter read decides which colliders stand for the pair, up to and including
        // its exit; sorting by shape id keeps that choice steady.
        e.colliderA ??= ca;
        e.colliderB ??= cb;
        var p1 = b1.Position.ToV();
        var p2 = arbiter.Body2.Position.ToV();
        for (int i = 0; i < 4; i++)
        {
            uint bit = i switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            // An arbiter has four contact slots, and a slot whose bit is not set holds no current
            // contact.
            if ((cd.UsageMask & bit) == 0) continue;
            var c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            // Contact positions are stored relative to each body's centre, so adding the body's
            // position gives world space.
            var w1 = p1 + c.RelativePosition1.ToV();
            var w2 = p2 + c.RelativePosition2.ToV();
            var n = Vectors.Normalized(c.Normal.ToV()); // from the first body towards the second
            // Negative when the bodies overlap: with n = (0, 1, 0), w1 at height 0.02 and w2 at 0
            // it gives -0.02.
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
        // By the time an enter is queued the solver has already changed the velocities, so it uses
        // those saved before the step; an exit uses the current ones.
        var va = Velocity(a, kind == PhysicsEventKind.CollisionEnter);
        var vb = Velocity(b, kind == PhysicsEventKind.CollisionEnter);
        // Each side gets the other's velocity relative to its own. If a moves at 5 along x into a
        // resting b, a is told -5 and b is told 5.
        var forA = new Collision(cb, b.component, contactsA?.ToArray() ?? Array.Empty<ContactPoint>(), vb - va);
        var forB = new Collision(ca, a.component, contactsB?.ToArray() ?? Array.Empty<ContactPoint>(), va - vb);
        _events.Add(new PhysicsEvent(kind, ca.sceneObject, a.owner, forA, null));
        _events.Add(new PhysicsEvent(kind, cb.sceneObject, b.owner, forB, null));
    }

    /// <summary>
    /// A body that is not dynamic counts as still. The Jitter body is taken to exist, which holds
    /// because Sync drops the pairs of removed bodies before the sub-steps run.
    /// </summary>
    private static Vector3 Velocity(PhysicsBody b, bool beforeStep)
        => !b.dynamic ? Vector3.Zero : beforeStep ? b.velocityBeforeStep : b.jbody!.Velocity.ToV();

    // Triggers: the narrow phase reports overlaps with trigger shapes (and drops their contacts).

    internal void TriggerOverlap(Collider trigger, PhysicsBody other, Collider otherCollider)
    {
        // A body of several colliders in one trigger is reported with the first registered of them.
        var key = new TriggerPair(trigger, other);
        // Jitter is stepped with multithreading off, which this dictionary relies on, as it is
        // written from the filter without a lock. Keeping the lowest order makes the result
        // independent of the order of the reports.
        if (!_seenTrigger.TryGetValue(key, out var seen) || Order(otherCollider) < Order(seen)) _seenTrigger[key] = otherCollider;
    }

    private void CollectTriggers()
    {
        _enterScratch.Clear();
        foreach (var kv in _seenTrigger)
            if (!_inTrigger.ContainsKey(kv.Key)) _enterScratch.Add(kv);
        if (_enterScratch.Count > 1) _enterScratch.Sort(ByRegistration);
        foreach (var kv in _enterScratch)
        {
            // The collider stored here is the one the exit will name, even if another collider of
            // the same body is the last to leave.
            _inTrigger[kv.Key] = kv.Value;
            QueueTrigger(PhysicsEventKind.TriggerEnter, kv.Key.trigger, kv.Value);
        }
        _enterScratch.Clear();
        _triggerScratch.Clear();
        foreach (var kv in _inTrigger)
        {
            if (_seenTrigger.ContainsKey(kv.Key)) continue;
            // While both sides rest Jitter tests nothing between them; they are still inside. A body
            // that wakes is tested only from the step after.
            bool tested = Tested(kv.Key.trigger.link?.body) || Tested(kv.Key.other);
            // An overlap that was not reported counts as an exit only if at least one side was
            // really tested.
            if (tested) _triggerScratch.Add(kv.Key);
        }
        foreach (var key in _triggerScratch)
        {
            var other = _inTrigger[key];
            _inTrigger.Remove(key);
            QueueTrigger(PhysicsEventKind.TriggerExit, key.trigger, other);
        }
        // Emptied only now, because both the enter and the exit pass read it.
        _seenTrigger.Clear();
    }

    /// <summary>
    /// Awake both before and after the step: a body that woke or fell asleep during it may have
    /// been skipped by the narrow phase, so a missing report proves nothing. No body at all counts
    /// as not tested.
    /// </summary>
    private static bool Tested(PhysicsBody? b) => b != null && b.awakeBefore && b.awake;

    private void QueueTrigger(PhysicsEventKind kind, Collider trigger, Collider other)
    {
        var triggerBody = trigger.link?.body;
        var otherBody = other.link?.body;
        // Both objects are told, each with the other's collider, so a trigger's callback and its
        // visitor's come in pairs.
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
        // The trigger side goes by the collider's registration and not by its body, so a trigger
        // that merely passes to another body keeps its pairs.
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
                // A collider on a child object also notifies the object of its body; when both are
                // the same object it is told once.
                if (e.owner != null && e.owner != e.hit) Send(e.owner, e);
            }
        }
        finally
        {
            // Cleared even if sending fails part way, so no event is delivered twice after the
            // next swap.
            _delivering.Clear();
        }
    }

    private void Send(SceneObject target, in PhysicsEvent e)
    {
        // Checked at sending time, since an earlier callback may have destroyed or deactivated the
        // target after the event was queued.
        if (target.destroyed || !target.activeInHierarchy) return;
        _receivers.Clear();
        // A copy, because a callback may add or remove components on the object while the loop
        // runs.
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
                // An exception ends only this component's callback; the remaining components and
                // events still get theirs.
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
            // Bodies 5 and 2 give a = 2 and b = 5 in either argument order, which lets Equals
            // compare side by side.
            if (x.id <= y.id) (a, b) = (x, y);
            else (a, b) = (y, x);
        }

        public readonly PhysicsBody a, b;
        public bool Equals(BodyPair other) => a == other.a && b == other.b;
        public override bool Equals(object? obj) => obj is BodyPair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(a.id, b.id);
    }

    private readonly record struct PairColliders(Collider a, Collider b);

    /// <summary>
    /// One side is a collider and the other a whole body, so several colliders of one body in a
    /// trigger make a single entry.
    /// </summary>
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
        /// <summary>
        /// Hashes the trigger by object identity, which stays the same while the pair is in a
        /// dictionary.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(trigger), other.id);
    }

    /// <summary>
    /// A class rather than a struct, so that AddContacts fills the same object the dictionary
    /// holds.
    /// </summary>
    private sealed class Entering(BodyPair key)
    {
        public readonly BodyPair key = key;
        public Collider? colliderA, colliderB;
        public readonly List<ContactPoint> contactsA = new(), contactsB = new();
    }

    private enum PhysicsEventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    /// <summary>
    /// hit is the object of the collider and owner that of its body. Collision events fill
    /// collision and trigger events fill other, which Send relies on when it picks the callback.
    /// </summary>
    private readonly record struct PhysicsEvent(PhysicsEventKind kind, SceneObject hit, SceneObject? owner, Collision? collision, Collider? other);

    /// <summary>Trigger shapes report overlaps and push nothing; the rest goes to Jitter's own filter.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // One trigger is enough to take the pair out of the solver: each path in this block
            // returns false, which drops the contact.
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.trigger || b.trigger))
            {
                // Two triggers never report each other.
                if (a.trigger && b.trigger) return false;
                var (trigger, other, otherShape) = a.trigger ? (a.collider, b.collider, shapeB) : (b.collider, a.collider, shapeA);
                // The overlap is recorded against the body of the shape that is not the trigger,
                // found through the tag Rebuild set.
                if (otherShape.RigidBody?.Tag is PhysicsBody ob) owner.TriggerOverlap(trigger, ob, other);
                return false;
            }
            // With no inner filter the contact is kept.
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
