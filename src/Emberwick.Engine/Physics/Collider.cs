using Jitter2.Collision.Shapes;

namespace Emberwick.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the rigid body of its nearest ancestor (itself
/// included) that has one; without such a body it is static and follows its transform. Disabled
/// colliders, and colliders on inactive objects, take no part in the simulation or in queries.
/// </summary>
public abstract class Collider : SceneComponent
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    internal ColliderLink? _link;

    // Only the concrete colliders of this assembly exist; the shape building below is theirs.
    private protected Collider() { }

    /// <summary>A trigger reports what enters it and blocks nothing.</summary>
    public bool isTrigger { get => _isTrigger; set => Set(ref _isTrigger, value); }

    /// <summary>The surface; null means <see cref="PhysicsMaterial.defaultMaterial"/>.</summary>
    public PhysicsMaterial? material { get => _material; set => Set(ref _material, value); }

    internal PhysicsMaterial surface => _material ?? PhysicsMaterial.defaultMaterial;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? attachedRigidbody => PhysicsWorld.FindBody(transform)?.component;

    /// <summary>World-space box around the collider; empty while it is disabled or inactive.</summary>
    public Bounds bounds => isActiveAndEnabled ? ComputeBounds(transform.localToWorldMatrix) : default;

    // A copy made by Instantiate shares the original's link object; only the collider it names owns it.
    internal ColliderLink? link => _link != null && _link.collider == this ? _link : null;

    protected internal override void OnEnable()
    {
        var s = sceneObject.scene;
        if (s != null) PhysicsWorld.For(s).Add(this);
    }

    protected internal override void OnDisable() => link?.world.Remove(this);

    /// <summary>Shape parameters changed: the body it belongs to is rebuilt before the next step or query.</summary>
    private void ShapeChanged() => link?.world.ShapeChanged(this);

    /// <summary>Sets a shape parameter; only a change rebuilds the shape.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ShapeChanged();
    }

    // Sizes and offsets that are not finite would poison the simulation, so they are ignored.
    private protected void Set(ref float field, float value)
    {
        if (float.IsFinite(value)) Set<float>(ref field, value);
    }

    private protected void Set(ref Vector3 field, Vector3 value)
    {
        if (float.IsFinite(value.X + value.Y + value.Z)) Set<Vector3>(ref field, value);
    }

    internal abstract Bounds ComputeBounds(in Matrix4x4 localToWorld);

    /// <summary>
    /// Makes this collider's shapes for a body whose frame is <paramref name="toBody"/> (this collider's
    /// local space to the body's). Static bodies accept triangle meshes; moving bodies get convex shapes only.
    /// </summary>
    internal abstract void CreateShapes(in Matrix4x4 toBody, bool staticBody, List<RigidBodyShape> into);

    /// <summary>Moves the shapes made by <see cref="CreateShapes"/> in place; false when they must be made anew.</summary>
    internal abstract bool Refit(in Matrix4x4 toBody, List<RigidBodyShape> shapes);

    /// <summary>True when the geometry the shapes were made from changed behind the collider's back (a mesh edit).</summary>
    internal virtual bool SourceChanged(ColliderLink l) => false;

    /// <summary>Guards against zero sizes: Jitter needs a volume.</summary>
    private protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
