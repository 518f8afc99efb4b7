namespace Emberwick.Engine;

/// <summary>
/// Surface of a collider for the physics step: how much it resists sliding and how much it bounces.
/// Jitter keeps one surface per body, so a body made of several colliders takes the surface of its first
/// solid collider.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial(string name = "PhysicsMaterial") => this.name = name;

    public string name { get; set; }

    /// <summary>Friction coefficient, 0 (ice) and up; 0.6 by default.</summary>
    public float friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? MathF.Max(0f, value) : _friction;
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (keeps all its speed).</summary>
    public float bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _bounciness;
    }

    /// <summary>The surface of colliders that have none of their own.</summary>
    public static PhysicsMaterial defaultMaterial { get; } = new("Default");

    public override string ToString() => name;
}
