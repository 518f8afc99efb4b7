namespace Emberwick.Engine;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> and its kin change a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the next physics sub-step (mass counts).</summary>
    Force,
    /// <summary>A continuous acceleration over the next sub-step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
