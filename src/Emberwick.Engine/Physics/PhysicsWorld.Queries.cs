/*
 * Answers ray and shape-sweep queries against the colliders in Jitter's dynamic tree. Raycast and
 * Sweep both call Sync first, gather broad candidates into a shared list, filter them through
 * Accepts, then run an exact test on each remaining shape. With a result list they collect one hit
 * per collider through Keep, and the caller sorts it with SortHits; without one they track the
 * single closest hit through Better. The candidate list is reused between calls, so one query must
 * finish before another starts.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

// Scene queries: candidates from Jitter's tree, then an exact test per shape (rules on Physics).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list, emptied before each gather and again after the loop so it does not hold on to
    /// proxies between queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>
    /// On false both out values are null despite their non-nullable types, so callers must skip the
    /// proxy at once.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy, int layerMask, bool triggers, out RigidBodyShape shape, out Collider collider)
    {
        shape = null!;
        collider = null!;
        if (proxy is not RigidBodyShape s || s is not IColliderShape cs) return false;
        if (cs.trigger && !triggers) return false;
        var c = cs.collider;
        // Callers read the collider's link order to settle ties, so an unlinked collider has to be
        // dropped here.
        if (c.link == null) return false;
        // The layer is a bit index kept within 0 to 31: layer 3 tests mask bit 8.
        if ((layerMask & (1 << (c.sceneObject.layer & 31))) == 0) return false;
        shape = s;
        collider = c;
        return true;
    }

    /// <summary>
    /// A struct sink passed by reference to the tree query; it holds only a list reference, so hits
    /// land in the caller's list.
    /// </summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Takes every proxy, for sweeps of infinite length that no finite box can bound.
    /// </summary>
    private void GatherAll()
    {
        _candidates.Clear();
        foreach (var p in _world.DynamicTree.Proxies) _candidates.Add(p);
    }

    private void GatherBox(JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink { list = _candidates };
        _world.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>
    /// Since the direction is normalised, lambda is a distance in world units. When a list is
    /// given, closest stays default and the result tells whether the list holds anything, so the
    /// list must come in empty.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers,
        List<RaycastHit>? all, out RaycastHit closest)
    {
        closest = default;
        var d = Vectors.Normalized(direction);
        // The negated comparison also turns away a NaN distance, and the sum is not finite when
        // any component is NaN or infinite.
        if (d == Vector3.Zero || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        // Must run before the tree is read, or moved and newly added colliders would be missed.
        Sync();
        var o = origin.ToJ();
        var dj = d.ToJ();
        _candidates.Clear();
        var sink = new ProxySink { list = _candidates };
        _world.DynamicTree.Query(ref sink, in o, in dj);
        bool found = false;
        int bestOrder = 0;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy, layerMask, triggers, out var shape, out var c)) continue;
            JVector n;
            float lambda;
            if (shape is ColliderTriangle tri)
            {
                if (!RayTriangle(tri, origin, d, out var tn, out lambda)) continue;
                n = tn.ToJ();
            }
            else if (!shape.RayCast(in o, in dj, out n, out lambda)) continue;
            // A ray leaves the shape it starts in or on: that shape does not count.
            if (lambda <= Physics.touchDistance || lambda > maxDistance) continue;
            var hit = new RaycastHit(c, origin + d * lambda, Vectors.Normalized(n.ToV()), lambda);
            if (all != null) Keep(all, hit);
            else if (!found || Better(hit, c.link!.order, closest, bestOrder))
            {
                closest = hit;
                bestOrder = c.link!.order;
                found = true;
            }
        }
        found |= all is { Count: > 0 };
        _candidates.Clear();
        return found;
    }

    // Jitter's own triangle test leaves out rays that run exactly along the edge two triangles share, so a
    // ray through a mesh seam would slip out. This one counts the edges (front faces only).
    private static bool RayTriangle(ColliderTriangle tri, Vector3 origin, Vector3 d, out Vector3 normal, out float t)
    {
        // Solves for the barycentric weights u and v and the distance t, using a as the corner and
        // e1 and e2 as edges.
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), e1 = jb.ToV() - a, e2 = jc.ToV() - a;
        normal = default;
        t = 0f;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant is positive only when the ray runs against the cross product of e1 and
        // e2; this check also keeps the division below away from zero.
        if (det <= 1e-12f) return false; // seen from behind, or edge-on
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float tol = 1e-6f;
        // The tolerance lets a ray on a shared edge count for both triangles despite rounding: u
        // of -0.0000005 still passes.
        if (u < -tol || u > 1f + tol) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -tol || u + v > 1f + tol) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = Vectors.Normalized(Vector3.Cross(e1, e2));
        return true;
    }

    /// <summary>Sweeps a convex query shape; with <paramref name="startContacts"/> what it touches at the start counts at distance 0.</summary>
    internal bool Sweep<T>(ref T support, Quaternion rotation, Vector3 origin, Vector3 direction, float maxDistance,
        int layerMask, bool triggers, bool startContacts, List<RaycastHit>? all, out RaycastHit closest)
        where T : struct, ISupportMappable
    {
        closest = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var d = Vectors.Normalized(direction);
        // A zero direction or a zero, negative or NaN distance gives reach 0, which leaves only
        // the start test.
        float reach = d == Vector3.Zero || !(maxDistance > 0f) ? 0f : maxDistance;
        Sync();
        var q = Quaternion.Normalize(rotation).ToJ();
        var o = origin.ToJ();
        var dj = d.ToJ();
        // An infinite reach times a zero direction component would be NaN and spoil the end box.
        if (float.IsPositiveInfinity(reach)) GatherAll();
        else
        {
            ShapeHelper.CalculateBoundingBox(in support, in q, in o, out var box);
            var end = (origin + d * reach).ToJ();
            ShapeHelper.CalculateBoundingBox(in support, in q, in end, out var box2);
            var merged = JBoundingBox.CreateMerged(in box, in box2);
            // Grown by the touch distance, so a shape just touching is still a candidate.
            var pad = new JVector(2f * Physics.touchDistance);
            merged.Min -= pad;
            merged.Max += pad;
            GatherBox(merged);
        }
        bool found = false;
        int bestOrder = 0;
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy, layerMask, triggers, out var shape, out var c)) continue;
            RaycastHit hit;
            // Tested before sweeping, because contacts at the start follow their own rule and must
            // not depend on what a sweep reports for them.
            bool apart = shape.Distance(in support, in q, in o, out _, out _, out _, out float gap);
            if (!apart || gap <= Physics.touchDistance)
            {
                if (!startContacts) continue;
                hit = new RaycastHit(c, origin, -d, 0f);
            }
            else
            {
                if (reach <= 0f) continue;
                if (!shape.Sweep(in support, in q, in o, in dj, out _, out var pointB, out var n, out float lambda)) continue;
                if (lambda > reach) continue;
                // The normal is flipped so that it faces back towards the query shape, in line
                // with the reversed direction used for start contacts.
                hit = new RaycastHit(c, pointB.ToV(), -Vectors.Normalized(n.ToV()), MathF.Max(lambda, 0f));
            }
            if (all != null) Keep(all, hit);
            else if (!found || Better(hit, c.link!.order, closest, bestOrder))
            {
                closest = hit;
                bestOrder = c.link!.order;
                found = true;
            }
        }
        found |= all is { Count: > 0 };
        _candidates.Clear();
        return found;
    }

    /// <summary>
    /// Equal distances go to the lower registration order, so the result does not hang on the order
    /// the tree yields candidates.
    /// </summary>
    private static bool Better(in RaycastHit hit, int order, in RaycastHit best, int bestOrder)
        => hit.distance < best.distance || (hit.distance == best.distance && order < bestOrder);

    // One entry per collider (a mesh meets many triangles): the nearest.
    private static void Keep(List<RaycastHit> all, in RaycastHit hit)
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].collider != hit.collider) continue;
            // Triangles of one mesh hit at 5, 3 and 4 leave a single entry at 3.
            if (hit.distance < all[i].distance) all[i] = hit;
            return;
        }
        all.Add(hit);
    }

    internal static void SortHits(List<RaycastHit> hits)
    {
        if (hits.Count > 1) hits.Sort(static (x, y) =>
        {
            int c = x.distance.CompareTo(y.distance);
            // List.Sort is not stable, so ties need this explicit order; a collider without a link
            // sorts as 0.
            return c != 0 ? c : (x.collider.link?.order ?? 0).CompareTo(y.collider.link?.order ?? 0);
        });
    }
}
