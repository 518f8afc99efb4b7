using Jitter2.Collision;

namespace Emberwick.Engine;

/// <summary>
/// Scene queries against the colliders of the active scene, and the world's gravity.
/// <para>The rules every query follows:</para>
/// <list type="bullet">
/// <item>Queries see the scene as it is now: colliders added, removed, moved, re-parented or resized since
/// the last physics step count at once.</item>
/// <item>Touching means closer than <see cref="touchDistance"/> (or overlapping).</item>
/// <item>A ray (<see cref="Raycast(Ray, out RaycastHit, float, int, bool)"/>, <see cref="RaycastAll(Ray, float, int, bool)"/>)
/// that starts inside a collider or touching it does not meet that collider; it meets the others on its way.
/// A ray meets the triangles of a non-convex mesh collider from their front only (edges between triangles
/// included); casts and overlaps meet triangles from both sides.</item>
/// <item>The closest casts (<see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, int, bool)"/>) skip
/// colliders the shape touches or overlaps where it starts. The "all" casts (<see cref="SphereCastAll(Vector3, float, Vector3, float, int, bool)"/>,
/// <see cref="BoxCastAll"/>) report them at distance 0, with the cast's start centre as point and the
/// reverse of the cast direction as normal (zero for a zero direction).</item>
/// <item>A distance of 0 (or less, or a zero direction) makes a cast an overlap test: the "all" casts return
/// exactly what the shape touches or overlaps at its start; rays and the closest casts meet nothing.
/// A hit exactly at the maximum distance counts.</item>
/// <item>Triggers are left out unless <c>includeTriggers</c> is true.</item>
/// <item>Disabled colliders, colliders on inactive objects and destroyed ones are never met. An object asked to
/// be destroyed is still met until the end of that frame, when it goes.</item>
/// <item>Only colliders whose object's layer is in <c>layerMask</c> are met.</item>
/// <item>Each collider is reported once, at its nearest point; a non-convex mesh collider is a hollow surface.</item>
/// <item>The "all" queries sort their hits by distance, ties in the order the colliders were enabled.</item>
/// </list>
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Gaps smaller than this count as touching.</summary>
    public const float touchDistance = 1e-4f;

    private static readonly List<RaycastHit> Hits = new();

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
        => Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>The nearest collider along the ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        var w = PhysicsWorld.current;
        return w != null && w.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
        => Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.current;
        if (w == null) return Array.Empty<RaycastHit>();
        Hits.Clear();
        w.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, Hits, out _);
        return Drain();
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
        => SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>The first collider a sphere moving along <paramref name="direction"/> meets.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        var w = PhysicsWorld.current;
        if (w == null) return false;
        var s = SupportPrimitives.CreateSphere(Radius(radius));
        return w.Sweep(ref s, Quaternion.Identity, origin, direction, maxDistance, layerMask, includeTriggers, false, null, out hit);
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
        => SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider a moving sphere touches on its way, those at its start included, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.current;
        if (w == null) return Array.Empty<RaycastHit>();
        Hits.Clear();
        var s = SupportPrimitives.CreateSphere(Radius(radius));
        w.Sweep(ref s, Quaternion.Identity, origin, direction, maxDistance, layerMask, includeTriggers, true, Hits, out _);
        return Drain();
    }

    /// <summary>
    /// Every collider a box of <paramref name="halfExtents"/>, turned by <paramref name="orientation"/>, touches
    /// on its way from <paramref name="center"/>; with a distance of 0, what it touches where it stands.
    /// </summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.current;
        if (w == null) return Array.Empty<RaycastHit>();
        Hits.Clear();
        var b = SupportPrimitives.CreateBox(HalfExtents(halfExtents));
        w.Sweep(ref b, orientation, center, direction, maxDistance, layerMask, includeTriggers, true, Hits, out _);
        return Drain();
    }

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction)
        => BoxCastAll(center, halfExtents, direction, Quaternion.Identity);

    /// <summary>
    /// <see cref="BoxCastAll(Vector3, Vector3, Vector3, Quaternion, float, int, bool)"/> into the caller's
    /// buffer: the nearest hits that fit, in the same order; returns how many were stored.
    /// </summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        var w = PhysicsWorld.current;
        if (w == null) return 0;
        Hits.Clear();
        var b = SupportPrimitives.CreateBox(HalfExtents(halfExtents));
        w.Sweep(ref b, orientation, center, direction, maxDistance, layerMask, includeTriggers, true, Hits, out _);
        PhysicsWorld.SortHits(Hits);
        int n = Math.Min(results.Length, Hits.Count);
        Hits.CopyTo(0, results, 0, n);
        Hits.Clear();
        return n;
    }

    /// <summary>Every collider a sphere at <paramref name="position"/> touches or overlaps.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.current;
        if (w == null) return Array.Empty<Collider>();
        Hits.Clear();
        var s = SupportPrimitives.CreateSphere(Radius(radius));
        w.Sweep(ref s, Quaternion.Identity, position, Vector3.Zero, 0f, layerMask, includeTriggers, true, Hits, out _);
        return DrainColliders();
    }

    /// <summary>Every collider a box touches or overlaps.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        var w = PhysicsWorld.current;
        if (w == null) return Array.Empty<Collider>();
        Hits.Clear();
        var b = SupportPrimitives.CreateBox(HalfExtents(halfExtents));
        w.Sweep(ref b, orientation, center, Vector3.Zero, 0f, layerMask, includeTriggers, true, Hits, out _);
        return DrainColliders();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    // Jitter's query shapes need a volume.
    private static float Radius(float r) => float.IsFinite(r) ? MathF.Max(MathF.Abs(r), 1e-5f) : 1e-5f;

    private static Jitter2.LinearMath.JVector HalfExtents(Vector3 h)
        => new(Radius(h.X), Radius(h.Y), Radius(h.Z));

    private static RaycastHit[] Drain()
    {
        PhysicsWorld.SortHits(Hits);
        var result = Hits.Count == 0 ? Array.Empty<RaycastHit>() : Hits.ToArray();
        Hits.Clear();
        return result;
    }

    private static Collider[] DrainColliders()
    {
        PhysicsWorld.SortHits(Hits);
        var result = new Collider[Hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Hits[i].collider;
        Hits.Clear();
        return result;
    }
}
