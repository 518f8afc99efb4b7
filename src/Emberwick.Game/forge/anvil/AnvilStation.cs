using static SceneKit;

/// <summary>
/// The anvil station: the anvil, the blade that is forged on it, the hammer with its strike point and
/// sparks, the hammer's resting place and the camera poses that look at them. The blade lies along +Z on
/// the anvil's face; the hammer stands to its +X side and swings down onto it.
/// </summary>
public static class AnvilStation
{
    public static readonly Vector3 AnvilPosition = new(5f, 0f, 0f);
    /// <summary>Height of the anvil's face.</summary>
    public const float FaceHeight = 1f;
    /// <summary>The blade's base on the anvil; the basic blade reaches from here to z = 1.</summary>
    public static readonly Vector3 BladeEndPosition = new(5f, FaceHeight + 0.06f, -1f);
    /// <summary>The hammer's pivot (its grip end) above the blade: the handle runs from here along local +Z.</summary>
    public const float HandleLength = 1.2f;
    /// <summary>The middle of the hammer's striking face, in the hammer's own space (the face looks along local −X).</summary>
    public static readonly Vector3 HeadFace = new(-0.56f, 0f, HandleLength);
    /// <summary>Half the head's size across its face.</summary>
    public const float HeadHalfWidth = 0.11f;

    public static void Build(ForgeSceneContext ctx)
    {
        var stage = ctx.stage;
        stage.anvil = BuildAnvil(ctx.world);

        var endPos = new SceneObject("HammerItemEndPos", ctx.world);
        endPos.transform.position = BladeEndPosition;
        endPos.transform.rotation = Quaternion.Identity;
        stage.hammerItemEndPos = endPos.transform;

        stage.hammerItem = BuildBlade(ctx.world);
        stage.hammer = BuildHammer(ctx.world, stage.hammerItem, stage.anvil);
        BuildCameraPoses(ctx);
    }

    private static SceneObject BuildAnvil(Transform world)
    {
        // One faceted mesh: foot, waist, body with a horn towards −X and a square heel towards +X.
        var mesh = MeshBuilder.Flatten(MeshBuilder.Combine(
            (MeshBuilder.Box(new Vector3(1.0f, 0.22f, 0.8f)), Matrix4x4.CreateTranslation(0f, 0.11f, 0f)),
            (MeshBuilder.Box(new Vector3(0.78f, 0.12f, 0.62f)), Matrix4x4.CreateTranslation(0f, 0.28f, 0f)),
            (MeshBuilder.Box(new Vector3(0.5f, 0.36f, 0.4f)), Matrix4x4.CreateTranslation(0f, 0.52f, 0f)),
            (MeshBuilder.Box(new Vector3(0.8f, 0.1f, 0.5f)), Matrix4x4.CreateTranslation(0f, 0.75f, 0f)),
            (MeshBuilder.Box(new Vector3(1.2f, 0.2f, 0.56f)), Matrix4x4.CreateTranslation(0.05f, FaceHeight - 0.1f, 0f)),
            (MeshBuilder.Cone(0.2f, 0.6f, 6), Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(-0.84f, FaceHeight - 0.11f, 0f)),
            (MeshBuilder.Box(new Vector3(0.16f, 0.12f, 0.4f)), Matrix4x4.CreateTranslation(0.7f, FaceHeight - 0.14f, 0f))));
        mesh.name = "Anvil";
        var anvil = Solid("Anvil", world, mesh, Lit(Palette.Iron, gloss: 0.45f, metallic: 0.7f), AnvilPosition);
        anvil.SetActive(false);
        return anvil;
    }

    private static SceneObject BuildBlade(Transform world)
    {
        var blade = new SceneObject("HammerItem", world);
        blade.transform.position = BladeEndPosition;
        var sword = blade.AddComponent<Sword>();
        SwordModels.Build(sword, bladeColliders: true);
        blade.AddComponent<HammerItem>();
        sword.SetSwordAndHilt(0, 0);
        blade.SetActive(false);
        return blade;
    }

    private static Hammer BuildHammer(Transform world, SceneObject blade, SceneObject anvil)
    {
        var rest = new SceneObject("HammerRestPos", world);
        // Lying on its side on the floor beside the anvil, the handle pointing back towards the player.
        rest.transform.position = AnvilPosition + new Vector3(1.35f, 0.13f, 0.9f);
        rest.transform.rotation = Rotations.Euler(0f, 200f, 0f);

        // Built switched off: the hammer wakes only when the blade has reached the anvil.
        var obj = new SceneObject("Hammer", world);
        obj.SetActive(false);
        // The grip end is the pivot; the handle runs along local +Z and the head's striking face points
        // along local −X, which the hammer's pose turns downwards onto the blade.
        var mesh = MeshBuilder.Flatten(MeshBuilder.Combine(
            (MeshBuilder.Cylinder(0.04f, HandleLength + 0.15f, 6), Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0f, 0f, (HandleLength + 0.15f) * 0.5f - 0.1f)),
            (MeshBuilder.Box(new Vector3(0.56f, 0.22f, 0.22f)), Matrix4x4.CreateTranslation(-0.2f, 0f, HandleLength)),
            (MeshBuilder.Box(new Vector3(0.08f, 0.18f, 0.18f)), Matrix4x4.CreateTranslation(-0.52f, 0f, HandleLength)),
            (MeshBuilder.Box(new Vector3(0.06f, 0.16f, 0.16f)), Matrix4x4.CreateTranslation(0.1f, 0f, HandleLength))));
        mesh.name = "Hammer";
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().material = Tool(Palette.DullSteel, Hammer.DamageProperty);

        var castPos = new SceneObject("CastPos", obj.transform);
        castPos.transform.localPosition = new Vector3(0.1f, 0f, HandleLength);
        castPos.transform.localRotation = Rotations.Euler(0f, -90f, 0f);

        var sparksObject = new SceneObject("Sparks", obj.transform);
        sparksObject.transform.localPosition = new Vector3(-0.56f, 0f, HandleLength);
        sparksObject.transform.localRotation = Rotations.Euler(0f, 90f, 0f);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.looping = false;
        sparks.duration = 0.06f;
        sparks.emissionRate = 500f;
        sparks.shape = ParticleSystem.ShapeType.Cone;
        sparks.coneAngle = 75f;
        sparks.radius = 0.08f;
        sparks.startLifetime = new ParticleSystem.MinMax(0.25f, 0.55f);
        sparks.startSpeed = new ParticleSystem.MinMax(1.5f, 4f);
        sparks.startSize = new ParticleSystem.MinMax(0.025f, 0.06f);
        sparks.startColor = new Color(1f, 0.72f, 0.3f);
        sparks.sizeOverLifetime = new Vector2(1f, 0.2f);
        sparks.gravityModifier = 1f;
        sparks.simulationSpace = ParticleSystem.SimulationSpace.World;
        sparks.blending = ParticleSystem.BlendMode.Additive;

        var hammer = obj.AddComponent<Hammer>();
        hammer.enabled = false;
        hammer.sword = blade;
        hammer.anvil = anvil;
        hammer.castPos = castPos;
        hammer.hammerRestPos = rest;
        hammer.sparks = sparks;
        obj.transform.position = rest.transform.position;
        obj.transform.rotation = rest.transform.rotation;
        obj.SetActive(true);
        return hammer;
    }

    private static void BuildCameraPoses(ForgeSceneContext ctx)
    {
        var cam = ctx.cam;
        // Over the anvil from the player's side, looking down the blade: the screen's height runs along it.
        cam.hammerPos = Pose("HammerCamPos", ctx.world, new Vector3(5.35f, 4.9f, -3.1f), new Vector3(5.35f, 1.3f, 0.1f));
        // Upgrade mode: higher and further back, so the buttons below leave the blade in view.
        cam.hammerPos_u = Pose("HammerCamPos_u", ctx.world, new Vector3(5.35f, 5.3f, -3.6f), new Vector3(5.35f, 0.7f, 0.1f));
        // Hammer upgrade: the hammer standing beside the anvil, seen from the front.
        cam.hammerUpgradePos = Pose("HammerUpgradeCamPos", ctx.world, new Vector3(6.0f, 2.5f, -4.3f), new Vector3(6.0f, 1.45f, 0f));
    }
}
