namespace Emberwick.Engine;

/// <summary>One point where two touching colliders meet.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
    }

    public Vector3 point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>The collider of the receiving side.</summary>
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float separation { get; }
}

/// <summary>What a component hears in <see cref="SceneComponent.OnCollisionEnter"/>: the other side of the pair.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, RigidBody? rigidbody, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.rigidbody = rigidbody;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider (for a compound body, the first of its colliders that touched).</summary>
    public Collider collider { get; }
    /// <summary>The other side: the object of its rigid body, or the other collider's object when it is static.</summary>
    public SceneObject sceneObject => rigidbody != null ? rigidbody.sceneObject : collider.sceneObject;
    public Transform transform => sceneObject.transform;
    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? rigidbody { get; }
    /// <summary>The contact points when the pair began touching; empty for an exit.</summary>
    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    /// <summary>The other side's velocity minus this side's, just before they met.</summary>
    public Vector3 relativeVelocity { get; }

    public override string ToString() => $"collision with '{collider.sceneObject.name}' ({contacts.Length} contacts)";
}
