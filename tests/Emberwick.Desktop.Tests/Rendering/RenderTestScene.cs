/*
 * Builds a fixed scene whose positions are public, so tests can work out where a lit side, a
 * shadow or the fire should appear in a screenshot. Build makes the given scene active, fills it
 * and returns a Parts with the objects that callers adjust or measure. Solid makes the mesh
 * objects and Track records them in a plain list, while ShadowOnGround uses the same light
 * rotation as the scene's key light. Particle systems get fixed seeds, and one group of particles
 * stands still so that it can be sampled at a known point.
 */
namespace Emberwick.Desktop.Tests.Rendering;

/// <summary>
/// A small lit scene for looking at the renderer and for its benchmark: a ground plane, a box, a sphere,
/// a cylinder and a faceted rock under a warm key light with shadows, and a fire of additive particles.
/// </summary>
public static class RenderTestScene
{
    /// <summary>
    /// The box and sphere rest on the ground at y = 0 because their centre heights equal half the
    /// box's height (0.5) and the sphere's radius (0.6). Change a size and its position together.
    /// </summary>
    public static readonly Vector3 BoxPosition = new(-1.05f, 0.5f, 0.9f);
    public static readonly Vector3 BoxSize = new(1f, 1f, 1f);
    public static readonly Vector3 SpherePosition = new(0.75f, 0.6f, -0.2f);
    public const float SphereRadius = 0.6f;
    /// <summary>
    /// Used for the flames and for the still core, so a test that samples this point finds the core
    /// there.
    /// </summary>
    public static readonly Vector3 FirePosition = new(0.1f, 2.3f, 2.2f);
    /// <summary>The key light shines this way: down, to the right and away from the camera.</summary>
    public static readonly Quaternion LightRotation = Rotations.Euler(48f, 40f, 0f);

    public sealed class Parts
    {
        public required Scene scene;
        public required Camera camera;
        public required Light light;
        public required MeshRenderer box, sphere, ground;
        public required ParticleSystem fire;
        /// <summary>
        /// Mesh, world matrix and colour as they were when Track ran; moving or recolouring an
        /// object later does not update its entry.
        /// </summary>
        public readonly List<(Mesh mesh, Matrix4x4 world, Color color)> meshes = new();
    }

    public static Parts Build(Scene scene)
    {
        // Must come before the first SceneObject, whose constructor is given no scene to join.
        Scene.Active = scene;
        RenderSettings.ambientLight = new Color(0.36f, 0.34f, 0.40f);

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 46f;
        cam.backgroundColor = new Color(0.09f, 0.07f, 0.08f);
        // The sphere check in RenderTests repeats this position as a literal to get the direction
        // to the camera, so the two have to change together.
        camObj.transform.position = new Vector3(0f, 4.6f, -7.4f);
        camObj.transform.LookAt(new Vector3(0f, 0.9f, 0.7f));

        var lightObj = new SceneObject("Sun");
        var light = lightObj.AddComponent<Light>();
        light.color = new Color(1f, 0.86f, 0.68f);
        light.intensity = 1.5f;
        light.shadowStrength = 0.9f;
        lightObj.transform.rotation = LightRotation;

        // Required members must be set in the initialiser, so the ground is made here before there
        // is a Parts to record it in, and is tracked separately below. The box, sphere and fire
        // stay null until they are assigned further down; nothing may read them earlier.
        var parts = new Parts
        {
            scene = scene,
            camera = cam,
            light = light,
            ground = Solid(null!, "Ground", MeshBuilder.Plane(40f, 40f, 8), Vector3.Zero, Quaternion.Identity, new Color(0.52f, 0.48f, 0.44f), 0.1f),
            box = null!,
            sphere = null!,
            fire = null!,
        };
        parts.ground.castShadows = false;
        // Faint repeating stone grain: a small texture, repeated and filtered.
        var grain = new Texture2D(64, 64) { name = "grain", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Eight texels span one unit of noise, and the result only darkens slightly: a
                // noise value of 0.5 gives a grey of 0.95.
                float g = 0.9f + 0.1f * Mathf.PerlinNoise(x / 8f, y / 8f);
                grain.SetPixel(x, y, new Color(g, g, g, 1f));
            }
        // Pixels set on a texture reach the GPU copy only after Apply.
        grain.Apply();
        parts.ground.sharedMaterial!.mainTexture = grain;
        // A scale of 6 takes texture coordinates past the edge of the image, which is why the
        // grain is set to repeat.
        parts.ground.sharedMaterial.SetTextureScale(Material.MainTextureProperty, new Vector2(6f, 6f));
        Track(parts, parts.ground);
        parts.box = Solid(parts, "Box", MeshBuilder.Box(BoxSize), BoxPosition, Rotations.Euler(0f, 20f, 0f), new Color(0.78f, 0.30f, 0.22f), 0.25f);
        parts.sphere = Solid(parts, "Sphere", MeshBuilder.Sphere(SphereRadius, 32, 20), SpherePosition, Quaternion.Identity, new Color(0.55f, 0.62f, 0.72f), 0.7f);
        var metal = parts.sphere.material!;
        metal.SetFloat("_Metallic", 0.6f);
        Solid(parts, "Cylinder", MeshBuilder.Cylinder(0.3f, 1.4f, 28), new Vector3(1.35f, 0.7f, 1.9f), Quaternion.Identity, new Color(0.85f, 0.66f, 0.28f), 0.5f);
        Solid(parts, "Rock", MeshBuilder.Icosphere(0.4f, 1), new Vector3(-1.35f, 0.3f, -1.1f), Rotations.Euler(10f, 30f, 0f), new Color(0.45f, 0.42f, 0.40f), 0.05f);
        var ember = Solid(parts, "Ember", MeshBuilder.Cone(0.3f, 0.5f, 16), new Vector3(0.1f, 0.25f, 2.2f), Quaternion.Identity, new Color(0.35f, 0.12f, 0.05f), 0.1f);
        ember.material!.SetColor("_EmissionColor", new Color(0.9f, 0.35f, 0.08f));

        var glass = Solid(parts, "Glass", MeshBuilder.Sphere(0.3f, 24, 16), new Vector3(1.05f, 0.3f, -1.6f), Quaternion.Identity, new Color(0.55f, 0.8f, 1f, 0.45f), 0.9f);
        glass.sharedMaterial!.renderMode = MaterialRenderMode.Transparent;
        // The glass casts no shadow, so it leaves no dark patch on the ground near the points that
        // tests sample.
        glass.castShadows = false;

        var glowLight = new SceneObject("Fire light");
        glowLight.transform.position = new Vector3(0.1f, 0.9f, 2.2f);
        var point = glowLight.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.55f, 0.25f);
        point.intensity = 1.6f;
        point.range = 3.2f;

        var fireObj = new SceneObject("Fire");
        // Kept inactive while it is configured, so the system does not start with default
        // settings; it is activated once the seed and the rest are set.
        fireObj.SetActive(false);
        fireObj.transform.position = FirePosition;
        // A pitch of -90 degrees turns the local Z axis straight up, so the cone opens upwards.
        fireObj.transform.rotation = Rotations.Euler(-90f, 0f, 0f);
        var fire = fireObj.AddComponent<ParticleSystem>();
        fire.emissionRate = 60f;
        fire.startLifetime = new ParticleSystem.MinMax(0.6f, 1.1f);
        fire.startSpeed = new ParticleSystem.MinMax(0.4f, 1.2f);
        fire.startSize = new ParticleSystem.MinMax(0.25f, 0.45f);
        fire.radius = 0.25f;
        fire.coneAngle = 15f;
        fire.gravityModifier = -0.05f;
        fire.startColor = new Color(1f, 0.5f, 0.15f, 0.5f);
        fire.colorOverLifetime = new Gradient(new Gradient.Key(0f, new Color(1f, 0.75f, 0.45f, 0.8f)), new Gradient.Key(0.5f, new Color(1f, 0.6f, 0.3f, 0.8f)), new Gradient.Key(1f, new Color(0.6f, 0.1f, 0f, 0f)));
        fire.sizeOverLifetime = new Vector2(1f, 0.3f);
        fire.blending = ParticleSystem.BlendMode.Additive;
        fire.maxParticles = 400;
        fire.SetRandomSeed(7u);
        fire.simulationSpace = ParticleSystem.SimulationSpace.World;
        fireObj.SetActive(true);
        // A standing core that stays put whatever the frame times, so a test can look for it.
        var core = new SceneObject("Fire core");
        core.SetActive(false);
        core.transform.position = FirePosition;
        var glow = core.AddComponent<ParticleSystem>();
        // Nothing is emitted by itself: a zero rate and no play on awake leave just the twelve
        // particles of the Emit call. Zero speed and a lifetime of a million seconds keep them
        // where they appear.
        glow.playOnAwake = false;
        glow.emissionRate = 0f;
        glow.startSpeed = 0f;
        glow.shape = ParticleSystem.ShapeType.Sphere;
        glow.radius = 0.15f;
        glow.startLifetime = 1e6f;
        glow.startSize = 0.45f;
        glow.startColor = new Color(1f, 0.45f, 0.1f, 0.2f);
        glow.SetRandomSeed(3u);
        core.SetActive(true);
        // Called after activation and with the seed already set. The particles are 0.45 wide
        // within a radius of 0.15, so they overlap around FirePosition and their faint alpha of
        // 0.2 builds up to a visible glow.
        glow.Emit(12);
        // Callers get the moving flames; the still core and the smoke are reachable only through
        // the scene.
        parts.fire = fire;

        var smokeObj = new SceneObject("Smoke");
        smokeObj.SetActive(false);
        smokeObj.transform.position = FirePosition + new Vector3(0f, 0.5f, 0f);
        smokeObj.transform.rotation = Rotations.Euler(-90f, 0f, 0f);
        var smoke = smokeObj.AddComponent<ParticleSystem>();
        smoke.blending = ParticleSystem.BlendMode.Alpha;
        smoke.simulationSpace = ParticleSystem.SimulationSpace.World;
        smoke.emissionRate = 12f;
        smoke.startLifetime = new ParticleSystem.MinMax(1.5f, 2.5f);
        smoke.startSpeed = new ParticleSystem.MinMax(0.3f, 0.6f);
        smoke.startSize = new ParticleSystem.MinMax(0.3f, 0.5f);
        smoke.sizeOverLifetime = new Vector2(1f, 2.5f);
        smoke.coneAngle = 20f;
        smoke.startColor = new Color(0.32f, 0.29f, 0.28f, 1f);
        // Fades in and out so that puffs do not pop: one that lives 2 s is at its densest, alpha
        // 0.35, after 0.4 s.
        smoke.colorOverLifetime = new Gradient(new Gradient.Key(0f, Color.clear), new Gradient.Key(0.2f, new Color(1f, 1f, 1f, 0.35f)), new Gradient.Key(1f, Color.clear));
        smoke.SetRandomSeed(11u);
        smokeObj.SetActive(true);
        return parts;
    }

    /// <summary>
    /// Gives the object a material of its own, so changing one solid's look leaves the others
    /// alone. The transform is set before Track reads its matrix; with null parts the caller has to
    /// track the result itself.
    /// </summary>
    private static MeshRenderer Solid(Parts? parts, string name, Mesh mesh, Vector3 pos, Quaternion rot, Color color, float gloss)
    {
        var o = new SceneObject(name);
        o.transform.SetPositionAndRotation(pos, rot);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        var m = new Material("Standard") { name = name };
        m.color = color;
        m.SetFloat("_Glossiness", gloss);
        r.sharedMaterial = m;
        if (parts != null) Track(parts, r);
        return r;
    }

    /// <summary>
    /// Needs a renderer that already has its mesh filter, mesh and material, as the ones from Solid
    /// do.
    /// </summary>
    private static void Track(Parts parts, MeshRenderer r)
        => parts.meshes.Add((r.GetComponent<MeshFilter>()!.sharedMesh!, r.transform.localToWorldMatrix, r.sharedMaterial!.color));

    /// <summary>Where the key light's ray through <paramref name="p"/> meets the ground.</summary>
    public static Vector3 ShadowOnGround(Vector3 p)
    {
        // The light shines along its local Z axis. Dividing the height by the downward part of
        // that direction gives the distance to y = 0, so the light must point down. The box's top
        // centre (-1.05, 1, 0.9) travels about 1.35 and lands near (-0.47, 0, 1.59).
        var d = Vector3.Transform(Vector3.UnitZ, LightRotation);
        return p + d * (p.Y / -d.Y);
    }
}
