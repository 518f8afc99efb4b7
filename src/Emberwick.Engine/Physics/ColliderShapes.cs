using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

/// <summary>A Jitter shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
    bool trigger { get; }
}

/// <summary>
/// A convex piece of a collider: a base shape in the collider's own space, placed in the body's frame by a
/// linear part and a translation. <see cref="placement"/> is the translation before the body's centre of
/// mass is taken off, so the shape can be moved again without rebuilding it.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 placement, JMatrix linear, bool trigger)
        : base(inner, placement.ToJ(), linear)
    {
        this.collider = collider;
        this.placement = placement;
        this.trigger = trigger;
    }

    public Collider collider { get; }
    public bool trigger { get; }
    public Vector3 placement { get; set; }
}

/// <summary>One triangle of a collider's triangle mesh (static bodies only).</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index, bool trigger) : base(mesh, index)
    {
        this.collider = collider;
        this.trigger = trigger;
    }

    public Collider collider { get; }
    public bool trigger { get; }
}
