namespace Emberwick.Engine;

/// <summary>One collider met by a query of <see cref="Physics"/>.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;
    /// <summary>Where the query met the collider, in world space.</summary>
    public Vector3 point { get; }
    /// <summary>The collider's surface normal there, of unit length.</summary>
    public Vector3 normal { get; }
    /// <summary>How far the ray or the cast shape travelled before it met the collider.</summary>
    public float distance { get; }

    public override string ToString() => $"hit '{collider.sceneObject.name}' at {point} (distance {distance})";
}
