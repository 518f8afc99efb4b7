namespace Emberwick.Engine;

public enum HapticType { LightImpact, MediumImpact, HeavyImpact, Success, Failure }

/// <summary>
/// Haptic feedback. A desktop has no vibration motor, so each kind is felt as a short camera shake of its
/// own strength (<see cref="ShakeOffset"/>, which the renderer adds to the view; gameplay rays are not moved).
/// Every play is recorded so tests can see what the player would have felt. Callers check the player's
/// vibration switch before playing, as on a phone.
/// </summary>
public static class Haptics
{
    private const int Kept = 64;
    private static readonly Queue<(HapticType type, double time)> History = new();
    private static double _shakeStart = double.NegativeInfinity;
    private static HapticType _shakeType;

    /// <summary>Plays since start-up, by kind.</summary>
    public static int[] counts { get; } = new int[5];

    public static void Play(HapticType type)
    {
        double now = Scene.Active?.unscaledTimeExact ?? 0d;
        History.Enqueue((type, now));
        while (History.Count > Kept) History.Dequeue();
        counts[(int)type]++;
        // A weaker kind does not cut short a stronger shake that is still running.
        if (ShakeOffsetAt(now).LengthSquared() > 0f && Strength(type) < Strength(_shakeType)) return;
        _shakeStart = now;
        _shakeType = type;
    }

    /// <summary>The latest plays, oldest first.</summary>
    public static IReadOnlyList<(HapticType type, double time)> recent => History.ToArray();

    public static void Clear()
    {
        History.Clear();
        Array.Clear(counts);
        _shakeStart = double.NegativeInfinity;
    }

    /// <summary>How far the view is moved for a play of this kind, in world units.</summary>
    public static float Strength(HapticType type) => type switch
    {
        HapticType.LightImpact => 0.004f,
        HapticType.MediumImpact => 0.009f,
        HapticType.HeavyImpact => 0.018f,
        HapticType.Success => 0.007f,
        HapticType.Failure => 0.014f,
        _ => 0f,
    };

    public static float Duration(HapticType type) => type switch
    {
        HapticType.LightImpact => 0.06f,
        HapticType.MediumImpact => 0.1f,
        HapticType.HeavyImpact => 0.16f,
        HapticType.Success => 0.18f,
        HapticType.Failure => 0.25f,
        _ => 0f,
    };

    /// <summary>The camera-space offset of the shake now (zero when none runs).</summary>
    public static Vector3 ShakeOffset => ShakeOffsetAt(Scene.Active?.unscaledTimeExact ?? 0d);

    public static Vector3 ShakeOffsetAt(double now)
    {
        double t = now - _shakeStart;
        float d = Duration(_shakeType);
        if (t < 0 || t >= d) return Vector3.Zero;
        float fade = 1f - (float)(t / d);
        float a = Strength(_shakeType) * fade * fade;
        float w = (float)t * 90f;
        // Failure is a sideways shudder; the others a short knock, mostly vertical.
        return _shakeType == HapticType.Failure
            ? new Vector3(MathF.Sin(w) * a, 0f, 0f)
            : new Vector3(MathF.Sin(w * 1.3f) * a * 0.4f, MathF.Cos(w) * a, 0f);
    }
}
