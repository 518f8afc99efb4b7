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
        sparks.startColor = new Color(1f, 0.72f, 0.3f);
        sparks.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 1f, 0.85f)),
            new Gradient.Key(1f, new Color(1f, 0.4f, 0.08f, 0.5f)));
        sparks.gravityModifier = 1f;
        sparks.simulationSpace = ParticleSystem.SimulationSpace.World;
        sparks.blending = ParticleSystem.BlendMode.Additive;
        Streaks(sparks);

        var hammer = obj.AddComponent<Hammer>();
        hammer.enabled = false;
        hammer.sword = blade;
        hammer.anvil = anvil;
        hammer.castPos = castPos;
        hammer.hammerRestPos = rest;
        hammer.sparks = sparks;
        hammer.flare = BuildFlare(world);
        hammer.finishBurst = BuildFinishBurst(world);
        obj.transform.position = rest.transform.position;
        obj.transform.rotation = rest.transform.rotation;
        obj.SetActive(true);
        return hammer;
    }

    /// <summary>
    /// Hot streaks a few pixels long, stretched along their flight: at the anvil camera's distance 0.028 to
    /// 0.034 units is 4.5 to 6 pixels of a view 540 wide seen side on (fewer foreshortened), the width about 1.5.
    /// </summary>
    public static void Streaks(ParticleSystem sparks)
    {
        sparks.renderMode = ParticleSystem.RenderMode.Stretched;
        sparks.startSize = new ParticleSystem.MinMax(0.009f, 0.012f);
        sparks.sizeOverLifetime = new Vector2(1f, 0.6f);
        sparks.velocityScale = 0.008f;
        sparks.minStreakLength = 0.028f;
        sparks.maxStreakLength = 0.034f;
    }

    /// <summary>A white-hot flare over the struck section, gone in a few frames.</summary>
    private static ParticleSystem BuildFlare(Transform parent)
    {
        var o = new SceneObject("StrikeFlare", parent);
        var flare = o.AddComponent<ParticleSystem>();
        flare.playOnAwake = false;
        flare.looping = false;
        flare.emissionRate = 0f;
        flare.maxParticles = 16;
        flare.shape = ParticleSystem.ShapeType.Sphere;
        flare.radius = 0.01f;
        flare.startSpeed = 0f;
        flare.startLifetime = new ParticleSystem.MinMax(0.1f, 0.12f);
        flare.startSize = new ParticleSystem.MinMax(0.34f, 0.4f);
        flare.startColor = new Color(1f, 0.9f, 0.7f, 1f);
        flare.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 1f, 1f, 1f)),
            new Gradient.Key(1f, new Color(1f, 0.5f, 0.15f, 0f)));
        flare.sizeOverLifetime = new Vector2(0.7f, 1.3f);
        flare.simulationSpace = ParticleSystem.SimulationSpace.World;
        flare.blending = ParticleSystem.BlendMode.Additive;
        return flare;
    }

    /// <summary>The finish: golden streaks thrown out all round from points along the blade (the hammer places and fires it).</summary>
    private static ParticleSystem BuildFinishBurst(Transform parent)
    {
        var o = new SceneObject("FinishBurst", parent);
        var burst = o.AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        burst.looping = false;
        burst.emissionRate = 0f;
        burst.maxParticles = 160;
        burst.shape = ParticleSystem.ShapeType.Sphere;
        burst.radius = 0.08f;
        burst.startLifetime = new ParticleSystem.MinMax(0.45f, 0.9f);
        burst.startSpeed = new ParticleSystem.MinMax(2.5f, 5.5f);
        burst.startColor = new Color(1f, 0.85f, 0.45f);
        burst.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 1f, 0.9f)),
            new Gradient.Key(1f, new Color(1f, 0.55f, 0.15f, 0f)));
        burst.gravityModifier = 0.6f;
        burst.drag = 1.2f;
        burst.simulationSpace = ParticleSystem.SimulationSpace.World;
        burst.blending = ParticleSystem.BlendMode.Additive;
        Streaks(burst);
        // Longer than a strike's sparks: the finish should read as a burst across the whole view.
        burst.startSize = new ParticleSystem.MinMax(0.014f, 0.02f);
        burst.startSpeed = new ParticleSystem.MinMax(3f, 7f);
        burst.velocityScale = 0.018f;
        burst.minStreakLength = 0.05f;
        burst.maxStreakLength = 0.11f;
        burst.maxParticles = 240;
        return burst;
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
