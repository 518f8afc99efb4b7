/*
 * Stateless vector helpers that give a defined result where plain arithmetic would divide by zero
 * or leave a function's domain. Ray relies on Normalized for its direction.
 */
namespace Emberwick.Engine;

/// <summary>Vector helpers that System.Numerics lacks.</summary>
public static class Vectors
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Returning the target itself avoids overshoot and a division by zero. With maxDelta 3, a
        // value at 0 heading for 10 goes to 3, and one at 9 goes to 10.
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        // Too short a vector gives zero, so callers cannot count on unit length.
        return l > 1e-9f ? v / l : Vector3.Zero;
    }

    public static Vector2 Normalized(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : Vector2.Zero;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN; hence the clamp.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        // Dividing by the squared length lets the normal have any length.
        return n2 < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l2 = v.LengthSquared();
        return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
