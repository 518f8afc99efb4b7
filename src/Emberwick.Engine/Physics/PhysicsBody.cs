using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Emberwick.Engine;

/// <summary>A registered collider's place in the world: the body its shapes are in and what they were made from.</summary>
internal sealed class ColliderLink
{
    public ColliderLink(Collider collider, PhysicsWorld world, int order)
    {
        this.collider = collider;
        this.world = world;
        this.order = order;
    }

    public readonly Collider collider;
    public readonly PhysicsWorld world;
    /// <summary>Registration order; ties in query results go by it.</summary>
    public readonly int order;
    public PhysicsBody? body;
    /// <summary>The static body the collider has while no rigid body claims it.</summary>
    public PhysicsBody? ownStatic;
    /// <summary>The transform version the shapes were last checked against.</summary>
    public int version = int.MinValue;
    /// <summary>Collider space to body space when the shapes were placed.</summary>
    public Matrix4x4 toBody;
    public int sourceVersion;
    public readonly List<RigidBodyShape> shapes = new();
}

/// <summary>
/// One Jitter body: either the compound of a <see cref="RigidBody"/> component and its colliders, or a
/// static body holding a single collider that no rigid body claims.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody? component, Collider? staticCollider, int id)
    {
        this.world = world;
        this.component = component;
        this.staticCollider = staticCollider;
        this.id = id;
    }

    public readonly PhysicsWorld world;
    public readonly RigidBody? component;
    public readonly Collider? staticCollider;
    public readonly int id;
    public readonly List<ColliderLink> members = new();
    public JRigidBody? jbody;
    public bool needsRebuild, needsRefit, needsPose, queued, removed;
    /// <summary>Centre of mass in the owner's frame; the Jitter body sits there.</summary>
    public Vector3 com;
    public int ownerVersion = int.MinValue;
    public Vector3 velocityBeforeStep;
    public bool awakeBefore;
    public float linearDamping = -1f, angularDamping = -1f;

    public bool isStatic => component == null;
    public Transform frame => component != null ? component.transform : staticCollider!.transform;
    public bool dynamic => jbody != null && jbody.MotionType == MotionType.Dynamic;

    /// <summary>Moving and not asleep: only then does Jitter test its shapes against others.</summary>
    public bool awake => jbody != null && jbody.MotionType != MotionType.Static && jbody.IsActive;

    public void MarkRebuild()
    {
        needsRebuild = true;
        world.Queue(this);
    }

    public void MarkRefit()
    {
        needsRefit = true;
        world.Queue(this);
    }

    public void MarkPose()
    {
        needsPose = true;
        world.Queue(this);
    }

    /// <summary>The scene object that hears callbacks for the body as a whole.</summary>
    public SceneObject owner => component != null ? component.sceneObject : staticCollider!.sceneObject;
}
