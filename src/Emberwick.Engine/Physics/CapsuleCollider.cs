using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberwick.Engine;

/// <summary>
/// A capsule around <see cref="center"/>: a cylinder of <see cref="radius"/> with round ends, <see cref="height"/>
/// long in all, along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set => Set(ref _center, value); }
    public float radius { get => _radius; set => Set(ref _radius, value); }
    public float height { get => _height; set => Set(ref _height, value); }
    public int direction { get => _direction; set => Set(ref _direction, Math.Clamp(value, 0, 2)); }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld)
    {
        Dimensions(localToWorld, out float r, out float segment, out var axis);
        var c = Vector3.Transform(_center, localToWorld);
        var b = new Bounds(c, Vector3.Zero);
        var half = axis * (segment * 0.5f);
        b.Encapsulate(new Bounds(c + half, new Vector3(2f * r)));
        b.Encapsulate(new Bounds(c - half, new Vector3(2f * r)));
        return b;
    }

    internal override void CreateShapes(in Matrix4x4 toBody, bool staticBody, List<RigidBodyShape> into)
    {
        Dimensions(toBody, out float r, out float segment, out var axis);
        var turn = JMatrix.CreateFromQuaternion(Rotations.FromToRotation(Vector3.UnitY, axis).ToJ());
        into.Add(new ColliderShape(this, new CapsuleShape(r, segment), Vector3.Transform(_center, toBody), turn, isTrigger));
    }

    // Radius and length live in the base shape, so any change of scale needs a new one.
    internal override bool Refit(in Matrix4x4 toBody, List<RigidBodyShape> shapes) => false;

    // The radius grows with the larger of the two cross axes' scales, the length with the capsule axis' scale.
    private void Dimensions(in Matrix4x4 m, out float r, out float segment, out Vector3 axis)
    {
        var a = JitterMath.Row(m, _direction);
        var p = JitterMath.Row(m, (_direction + 1) % 3);
        var q = JitterMath.Row(m, (_direction + 2) % 3);
        float axisScale = MathF.Max(a.Length(), 1e-4f);
        float crossScale = MathF.Max(MathF.Max(p.Length(), q.Length()), 1e-4f);
        r = Positive(_radius) * crossScale;
        float total = MathF.Max(Positive(_height) * axisScale, 2f * r);
        segment = total - 2f * r;
        axis = a / axisScale;
    }
}
