namespace Emberwick.Engine;

/// <summary>
/// The collision code is compiled the first time two shapes meet, which cost the frame of the first rock's
/// landing 30 to 50 ms. A second of a small scene of its own, with one of each kind of shape falling onto a
/// mesh, a box and into a trigger, and one of each query the game makes, pays for it beforehand (the game
/// does it once its first frame is shown). <see cref="FirstStep"/> is the step alone, before any shape meets
/// another: the code every step of a world runs, which the game's first frame would otherwise compile.
/// </summary>
public static class PhysicsWarmUp
{
    public static void Run() => Run(60, queries: true);

    /// <summary>One step of the small scene, its shapes still apart (about a tenth of the whole warm-up).</summary>
    public static void FirstStep() => Run(1, queries: false);

    private static void Run(int steps, bool queries)
    {
        var previous = Scene.Active;
        var scene = new Scene("physics warm-up");
        Scene.Active = scene;
        try
        {
            new SceneObject("ground").AddComponent<MeshCollider>().sharedMesh = MeshBuilder.Plane(6f, 6f, 2);
            var block = new SceneObject("block");
            block.transform.position = new Vector3(2f, 0.25f, 0f);
            block.AddComponent<BoxCollider>();
            var zone = new SceneObject("zone");
            zone.transform.position = new Vector3(-2f, 0.5f, 0f);
            zone.AddComponent<BoxCollider>().isTrigger = true;

            Falling("box", new Vector3(2f, 1.2f, 0f)).AddComponent<BoxCollider>();
            Falling("ball", new Vector3(0f, 0.8f, 0f)).AddComponent<SphereCollider>();
            Falling("capsule", new Vector3(0f, 0.8f, 1.5f)).AddComponent<CapsuleCollider>();
            var piece = Falling("piece", new Vector3(-2f, 1f, 0f)).AddComponent<MeshCollider>();
            piece.convex = true;
            piece.sharedMesh = MeshBuilder.Icosphere(0.3f, 0);
            for (int i = 0; i < steps; i++) scene.Step(1f / 60f);
            if (!queries) return;
            // The queries the game makes (spawning, floating pieces, the molten surface), likewise.
            var down = -Vector3.UnitY;
            Physics.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, down, out _, 5f);
            Physics.BoxCastNonAlloc(new Vector3(-2f, 3f, 0f), new Vector3(0.2f), down, new RaycastHit[4], Quaternion.Identity, 5f);
            Physics.Raycast(new Vector3(2f, 3f, 0f), down, out _, 5f);
        }
        finally
        {
            foreach (var root in scene.rootObjects.ToArray()) SceneObject.DestroyImmediate(root);
            (scene.physics as IDisposable)?.Dispose();
            Scene.Active = previous;
        }
    }

    private static SceneObject Falling(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<RigidBody>();
        return o;
    }
}
