/*
 * Stores a box as its centre and half-size, and derives min, max and size from them on each read.
 * Growing the box goes through SetMinMax, which rebuilds both fields from two corners. The tests
 * count touching faces as inside. Colliders use Transformed to turn a local box into a world one.
 */
namespace Emberwick.Engine;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// A default box is a point at the origin, so growing one also takes in the origin. Start from
    /// a box placed at the first point instead, as CapsuleCollider does.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: size 2 expanded by 1
    /// becomes 3.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
        => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public readonly bool Intersects(Bounds b)
        => min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>Slab test; a ray starting inside hits at distance 0.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting tMin at 0 rejects boxes behind the ray, whose tMax turns negative. For a box
        // from -1 to 1 and a ray from (-3,0,0) along +X, the X slab gives 2 to 4, Y and Z are
        // skipped as parallel, and the distance is 2.
        float tMin = 0f, tMax = float.PositiveInfinity;
        Vector3 o = ray.origin, d = ray.direction, lo = min, hi = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float li = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float hiA = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this slab never crosses its planes, so it can only hit if it
                // already lies between them.
                if (oi < li || oi > hiA) return false;
                continue;
            }
            float t1 = (li - oi) / di, t2 = (hiA - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>The axis-aligned box around this box's eight corners after <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Each world extent is the sum of the absolute contributions of the local extents.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        // The fields are set directly because the constructor takes a full size and would halve e.
        // A quarter turn about Z takes extents (2,1,1) to (1,2,1).
        return new Bounds { center = c, extents = e };
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
