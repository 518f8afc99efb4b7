using static SceneKit;

/// <summary>
/// The show-off place: where the finished sword turns, with its sparkles, plinth, backdrop and floor, and the
/// camera pose that looks at it.
/// </summary>
public static class ShowOffStation
{
    /// <summary>
    /// Where the finished sword turns in front of the camera: the point where blade meets hilt, the hilt to
    /// the left and the blade running to the right, a little raised.
    /// </summary>
    public static readonly Vector3 ShowOffPosition = new(9.25f, 2.25f, 0f);
    /// <summary>The blade's rise from the horizontal at the show-off, in degrees.</summary>
    public const float ShowOffTilt = 10f;
    /// <summary>Where the home screen's sword meets its hilt: it stands point down in the block below.</summary>
    public static readonly Vector3 HomeSwordPosition = new(10f, 2.0f, 0f);

    public static void Build(ForgeSceneContext ctx)
    {
        BuildShowOffPlace(ctx);
        // Low and in front of the sword's middle, looking a little down: the whole sword, hilt to tip, fills
        // the width of the upper half of the view, above the finished-item panel and below the level pill.
        ctx.cam.showOffPos = Pose("CamShowOff", ctx.world, new Vector3(9.9f, 1.75f, -5.2f), new Vector3(9.9f, 1.5f, 0f));
    }

    private static void BuildShowOffPlace(ForgeSceneContext ctx)
    {
        var place = new SceneObject("HammerItemShowOffPos", ctx.world);
        place.transform.position = ShowOffPosition;
        // The blade's length (its forward axis) points right and a little up, its flat side to the camera; it
        // rocks about that axis.
        float tilt = ShowOffTilt * Mathf.Deg2Rad;
        place.transform.rotation = Rotations.LookRotation(new Vector3(MathF.Cos(tilt), MathF.Sin(tilt), 0f), Vector3.UnitZ);
        ctx.stage.hammerItemShowOffPos = place.transform;

        var sparkles = new SceneObject("HammerItemSparkles", ctx.world);
        sparkles.transform.position = ShowOffPosition + new Vector3(0.7f, 0.1f, 0f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.shape = ParticleSystem.ShapeType.Box;
        ps.boxSize = new Vector3(2.6f, 0.7f, 0.6f);
        ps.emissionRate = 40f;
        ps.startLifetime = new ParticleSystem.MinMax(0.5f, 1.1f);
        ps.startSpeed = new ParticleSystem.MinMax(0.05f, 0.3f);
        ps.startSize = new ParticleSystem.MinMax(0.03f, 0.08f);
        ps.startColor = new Color(1f, 0.9f, 0.55f);
        ps.sizeOverLifetime = new Vector2(1f, 0f);
        ps.gravityModifier = -0.05f;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        ps.blending = ParticleSystem.BlendMode.Additive;
        sparkles.SetActive(false);
        ctx.stage.hammerItemSparkles = sparkles;

        // The home screen shows a finished sword near the same place until the first camera move ends.
        var homeSword = new SceneObject("HomeScreenSword", ctx.world);
        var sword = homeSword.AddComponent<Sword>();
        SwordModels.Build(sword);
        sword.SetSwordAndHilt(0, 1);
        homeSword.transform.position = HomeSwordPosition;
        // Blade down and sunk a little into the block, its flat turned toward the home camera in the corner.
        homeSword.transform.rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ) * Rotations.Euler(0f, 0f, -25f);
        ctx.stage.homeScreenSword = homeSword;

        // A low plinth below the sword and a red banner behind it, so the place reads as a place and a dark
        // blade stands out.
        var plinth = Solid("ShowOffPlinth", ctx.world, MeshBuilder.Cylinder(0.4f, 0.25f, 10), Lit(Palette.Plinth),
            new Vector3(HomeSwordPosition.X, 0.125f, HomeSwordPosition.Z));
        plinth.GetComponent<MeshRenderer>()!.castShadows = false;
        var banner = Solid("ShowOffBackdrop", ctx.world, MeshBuilder.Box(new Vector3(3.4f, 4.2f, 0.06f)), Lit(Palette.Backdrop, 0.2f),
            new Vector3(HomeSwordPosition.X, 3.3f, ForgeRoom.BackWallZ - 0.5f));
        banner.GetComponent<MeshRenderer>()!.castShadows = false;
        Solid("ShowOffBannerRod", ctx.world, MeshBuilder.Box(new Vector3(3.8f, 0.1f, 0.1f)), Lit(Palette.DarkIron, 0.4f, 0.7f),
            new Vector3(HomeSwordPosition.X, 5.45f, ForgeRoom.BackWallZ - 0.5f));
    }
}
