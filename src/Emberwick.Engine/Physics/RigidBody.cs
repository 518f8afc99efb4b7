namespace Emberwick.Engine;

/// <summary>
/// Makes its object move under physics. Every collider on this object and below it (down to the next
/// object with a rigid body of its own) is part of one compound body. After each physics step a dynamic
/// body writes its world pose to the transform; a kinematic body follows its transform instead.
/// Angular quantities are in radians.
/// </summary>
public sealed class RigidBody : SceneComponent
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    internal PhysicsBody? _body;

    // Pending pushes, applied at the next physics sub-step and then cleared.
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularAcceleration;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal bool hasPending;
    internal bool sleepRequested;

    // A copy made by Instantiate shares the original's body object; only the component it names owns it.
    internal PhysicsBody? body => _body != null && _body.component == this && !_body.removed ? _body : null;

    /// <summary>Total mass in kilograms, spread over the body's solid colliders by their volume.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            _mass = MathF.Max(value, 1e-6f);
            body?.MarkRebuild();
        }
    }

    /// <summary>Linear drag: the velocity shrinks by 1 / (1 + drag × step) each physics step.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            var b = body?.jbody;
            if (b != null) b.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and is moved by its transform alone.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            body?.MarkRebuild();
        }
    }

    public Vector3 velocity
    {
        get
        {
            var b = body?.jbody;
            return b != null && !_isKinematic ? b.Velocity.ToV() : _velocity;
        }
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _velocity = value;
            var b = body?.jbody;
            if (b != null && !_isKinematic) b.Velocity = value.ToJ();
        }
    }

    public Vector3 angularVelocity
    {
        get
        {
            var b = body?.jbody;
            return b != null && !_isKinematic ? b.AngularVelocity.ToV() : _angularVelocity;
        }
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _angularVelocity = value;
            var b = body?.jbody;
            if (b != null && !_isKinematic) b.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            var b = body;
            return b?.jbody != null ? b.jbody.Position.ToV() : transform.position;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
        hasPending = true;
        sleepRequested = false;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque.X + torque.Y + torque.Z) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
        hasPending = true;
        sleepRequested = false;
    }

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Puts the body to sleep until something touches or pushes it.</summary>
    public void Sleep()
    {
        sleepRequested = true;
        var b = body?.jbody;
        if (b != null && !_isKinematic) b.SetActivationState(false);
    }

    public void WakeUp()
    {
        sleepRequested = false;
        var b = body?.jbody;
        if (b != null) b.SetActivationState(true);
    }

    public bool IsSleeping()
    {
        var b = body?.jbody;
        if (b == null) return sleepRequested;
        return sleepRequested || !b.IsActive;
    }

    internal void ClearPending()
    {
        pendingAcceleration = pendingVelocityChange = pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        hasPending = false;
    }

    // The values kept while the body is not in a world (set before its first step).
    internal Vector3 storedVelocity => _velocity;
    internal Vector3 storedAngularVelocity => _angularVelocity;

    protected internal override void OnEnable()
    {
        var s = sceneObject.scene;
        if (s != null) PhysicsWorld.For(s).Add(this);
    }

    protected internal override void OnDisable()
    {
        var b = body;
        if (b == null) return;
        // Keep the motion, so a body switched back on carries on.
        if (b.jbody != null && !_isKinematic)
        {
            _velocity = b.jbody.Velocity.ToV();
            _angularVelocity = b.jbody.AngularVelocity.ToV();
        }
        b.world.Remove(this);
    }
}
