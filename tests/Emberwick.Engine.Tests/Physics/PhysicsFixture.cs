/*
 * Gives each physics test its own active scene under known settings, with helpers to build
 * colliders, step time and compare vectors. xUnit creates the class anew for each test case and
 * disposes it afterwards, so the constructor sets the shared time, gravity and active scene, and
 * Dispose releases them. Box and Ball name no scene, so they rely on Scene.Active being set.
 * Recorder turns callbacks into lists that a test reads after stepping.
 */
namespace Emberwick.Engine.Tests.Physics;

/// <summary>A fresh scene per test, with the physics settings back at their defaults.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly Scene scene;

    protected PhysicsFixture()
    {
        Time.Reset();
        Time.fixedDeltaTime = 1f / 60f;
        Engine.Physics.gravity = new Vector3(0f, -9.81f, 0f);
        scene = new Scene("physics test") { rethrowErrors = true };
        Scene.Active = scene;
    }

    public void Dispose()
    {
        (scene.physics as PhysicsWorld)?.Dispose();
        Scene.Active = null;
    }

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) scene.Step(dt);
    }

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        // The position is set in world space after parenting, so it means the same with or without
        // a parent.
        var o = new SceneObject(name, parent);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius, bool body = false)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        if (body) o.AddComponent<RigidBody>();
        return o;
    }

    /// <summary>A small convex rock piece: an octahedron of the given radius.</summary>
    protected static Mesh Octahedron(float r)
    {
        var m = new Mesh("piece")
        {
            vertices = [new(r, 0, 0), new(-r, 0, 0), new(0, r, 0), new(0, -r, 0), new(0, 0, r), new(0, 0, -r)],
        };
        // Eight faces, wound so that (b - a) × (c - a) points outwards; the first, +X, +Y, +Z,
        // gives a normal along (1, 1, 1).
        m.triangles = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5];
        return m;
    }

    /// <summary>
    /// The limit is inclusive, so a tolerance of 0 demands an exact match.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Counts the physics callbacks its object hears (the test assembly sees engine internals, hence "protected internal").</summary>
public sealed class Recorder : SceneComponent
{
    public readonly List<Collision> entered = new();
    public readonly List<Collision> exited = new();
    public readonly List<Collider> triggerEntered = new();
    public readonly List<Collider> triggerExited = new();

    protected internal override void OnCollisionEnter(Collision collision) => entered.Add(collision);
    protected internal override void OnCollisionExit(Collision collision) => exited.Add(collision);
    protected internal override void OnTriggerEnter(Collider other) => triggerEntered.Add(other);
    protected internal override void OnTriggerExit(Collider other) => triggerExited.Add(other);
}
