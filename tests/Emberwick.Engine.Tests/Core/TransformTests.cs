/*
 * Verifies how a transform combines its local pose with its parent's, and which changes of parent
 * or position it refuses. Each test builds one or two objects in a fresh active scene, changes one
 * of them and reads the world or local pose back through Near. The scene is static state, so the
 * constructor sets it before any object is created and Dispose clears it.
 */
namespace Emberwick.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    public TransformTests() => Scene.Active = new Scene("t");
    public void Dispose() => Scene.Active = null;

    /// <summary>
    /// A NaN distance fails too, because NaN &lt; tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parents_and_follows_their_changes()
    {
        var p = new SceneObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = Rotations.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c", p.transform);
        // One unit along local +Z is doubled by the parent's scale and turned onto +X, so the
        // world X is 10 + 2 = 12.
        c.transform.localPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), c.transform.position); // +Z turned onto +X, doubled
        Near(Vector3.UnitX, c.transform.forward);
        Near(Vector3.UnitZ * -1f, c.transform.right);

        p.transform.position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), c.transform.position);
        // The point lies 2 world units ahead of the child, which is 1 local unit at an inherited
        // scale of 2.
        Near(new Vector3(0, 0, 1), c.transform.InverseTransformPoint(c.transform.position + c.transform.forward * 2f) / 2f * 2f, 1e-3f);

        c.transform.position = new Vector3(0, 4, 0);
        // Setting the world position goes back through the parent's scale: 4 / 2 = 2.
        Near(new Vector3(0, 2, 0), c.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_drops_the_world_pose(bool keep)
    {
        var a = new SceneObject("a");
        a.transform.position = new Vector3(1, 2, 3);
        a.transform.rotation = Rotations.Euler(0, 45, 0);
        var b = new SceneObject("b");
        b.transform.position = new Vector3(-5, 0, 0);
        b.transform.rotation = Rotations.Euler(0, 0, 30);

        // Read before SetParent, since the pose may change with the new parent.
        var worldPos = a.transform.position;
        var worldRot = a.transform.rotation;
        a.transform.SetParent(b.transform, keep);
        if (keep)
        {
            Near(worldPos, a.transform.position);
            Assert.True(Rotations.Angle(worldRot, a.transform.rotation) < 0.01f);
        }
        else
        {
            // The local numbers stay and are now read in the new parent's space, so the object
            // moves in the world.
            Near(new Vector3(1, 2, 3), a.transform.localPosition);
            Near(b.transform.TransformPoint(new Vector3(1, 2, 3)), a.transform.position);
        }
        Assert.Same(b.transform, a.transform.parent);
        Assert.DoesNotContain(a, Scene.Active!.rootObjects);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.transform);
        // b is already below a, so this link would close a loop in the parent chain; the refused
        // call must leave a without a parent.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Null(a.transform.parent);
    }

    [Fact]
    public void Non_finite_positions_are_refused()
    {
        var a = new SceneObject("a");
        a.transform.position = new Vector3(1, 1, 1);
        // The write is dropped without an exception and the earlier position stays.
        a.transform.position = new Vector3(float.NaN, 0, 0);
        Near(Vector3.One, a.transform.position);
    }
}
