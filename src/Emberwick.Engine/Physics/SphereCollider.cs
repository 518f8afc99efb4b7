using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest axis scale of the object scales it, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set => Set(ref _center, value); }
    public float radius { get => _radius; set => Set(ref _radius, value); }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        float r = Positive(_radius) * JitterMath.MaxAxisScale(localToWorld);
        return new Bounds(Vector3.Transform(_center, localToWorld), new Vector3(2f * r));
    }

    internal override void CreateShapes(in Matrix4x4 toBody, bool staticBody, List<RigidBodyShape> into)
        => into.Add(new ColliderShape(this, new SphereShape(1f), Vector3.Transform(_center, toBody), Scale(toBody), isTrigger));

    internal override bool Refit(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        // Only the single shape made by CreateShapes can be updated in place; for anything else,
        // false reports that nothing was changed.
        if (shapes.Count != 1 || shapes[0] is not ColliderShape s) return false;
        s.Transformation = Scale(toBody);
        s.placement = Vector3.Transform(_center, toBody);
        return true;
    }

    // A unit sphere scaled evenly: its rotation does not matter.
    private JMatrix Scale(in Matrix4x4 toBody)
    {
        // The floor keeps the scale factor above zero when an object is scaled to nothing: radius
        // 0.5 at scale 0 gives 0.00005.
        float r = Positive(_radius) * MathF.Max(JitterMath.MaxAxisScale(toBody), 1e-4f);
        return JMatrix.CreateScale(r, r, r);
    }
}
