/*
 * Supplies the box geometry for the collider base class. Creating and refitting both go through
 * Place, so a shape moved in place matches one made anew. The base setters ignore unchanged or
 * non-finite values and otherwise report the change.
 */
using Jitter2.Collision.Shapes;

namespace Emberwick.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set => Set(ref _center, value); }
    public Vector3 size { get => _size; set => Set(ref _size, value); }

    internal override Bounds ComputeBounds(in Matrix4x4 localToWorld) => new Bounds(_center, _size).Transformed(localToWorld);

    internal override void CreateShapes(in Matrix4x4 toBody, bool staticBody, List<RigidBodyShape> into)
    {
        Place(toBody, out var placement, out var linear);
        into.Add(new ColliderShape(this, new BoxShape(1f), placement, JitterMath.LinearToJ(linear), isTrigger));
    }

    internal override bool Refit(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        // Only a list holding exactly one ColliderShape can be updated in place; false makes the
        // caller build anew.
        if (shapes.Count != 1 || shapes[0] is not ColliderShape s) return false;
        Place(toBody, out var placement, out var linear);
        s.Transformation = JitterMath.LinearToJ(linear);
        s.placement = placement;
        return true;
    }

    // A unit box stretched to the size and carried into the body's frame.
    private void Place(in Matrix4x4 toBody, out Vector3 placement, out Matrix4x4 linear)
    {
        // Positive drops signs and lifts zeros: (2, 0, -3) becomes (2, 0.0001, 3).
        var size = new Vector3(Positive(_size.X), Positive(_size.Y), Positive(_size.Z));
        // With row vectors the left factor applies first, so the size stretches the box along its
        // own axes before toBody turns it.
        linear = Matrix4x4.CreateScale(size) * toBody;
        placement = Vector3.Transform(_center, toBody);
    }
}
