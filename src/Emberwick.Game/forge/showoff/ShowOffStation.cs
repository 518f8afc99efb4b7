using static SceneKit;

/// <summary>
/// The show-off place: where the finished sword turns, with its sparkles, plinth, backdrop and floor, and the
/// camera pose that looks at it.
/// </summary>
public static class ShowOffStation
{
    /// <summary>Where the finished sword turns in front of the camera.</summary>
    public static readonly Vector3 ShowOffPosition = new(10f, 1.6f, 0f);

    public static void Build(ForgeSceneContext ctx)
    {
        BuildShowOffPlace(ctx);
        // The sword stands about 1.5 units tall; the camera faces its flat side from the forge's front.
        ctx.cam.showOffPos = Pose("CamShowOff", ctx.world, new Vector3(10f, 2.3f, -4.4f), ShowOffPosition + new Vector3(0f, 0.5f, 0f));
    }

    private static void BuildShowOffPlace(ForgeSceneContext ctx)
    {
        var place = new SceneObject("HammerItemShowOffPos", ctx.world);
        place.transform.position = ShowOffPosition;
        // The blade's length (its forward axis) points up, its flat side to the camera; it turns about that axis.
        place.transform.rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        ctx.stage.hammerItemShowOffPos = place.transform;

        var sparkles = new SceneObject("HammerItemSparkles", ctx.world);
        sparkles.transform.position = ShowOffPosition;
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.shape = ParticleSystem.ShapeType.Box;
        ps.boxSize = new Vector3(0.6f, 1.8f, 0.6f);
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

        // The home screen shows a finished sword at the same place until the first camera move ends.
        var homeSword = new SceneObject("HomeScreenSword", ctx.world);
        var sword = homeSword.AddComponent<Sword>();
        SwordModels.Build(sword);
        sword.SetSwordAndHilt(0, 1);
        homeSword.transform.position = ShowOffPosition;
        homeSword.transform.rotation = place.transform.rotation * Rotations.Euler(0f, 0f, 30f);
        ctx.stage.homeScreenSword = homeSword;

        // A low plinth below the sword and a dark banner behind it, so the place reads as a place.
        var plinth = Solid("ShowOffPlinth", ctx.world, MeshBuilder.Cylinder(0.4f, 0.25f, 10), Lit(Palette.Plinth),
            new Vector3(ShowOffPosition.X, 0.125f, ShowOffPosition.Z));
        plinth.GetComponent<MeshRenderer>()!.castShadows = false;
        var banner = Solid("ShowOffBackdrop", ctx.world, MeshBuilder.Box(new Vector3(3.4f, 4.2f, 0.06f)), Lit(Palette.Backdrop, 0.2f),
            new Vector3(ShowOffPosition.X, 3.3f, ForgeRoom.BackWallZ - 0.5f));
        banner.GetComponent<MeshRenderer>()!.castShadows = false;
        Solid("ShowOffBannerRod", ctx.world, MeshBuilder.Box(new Vector3(3.8f, 0.1f, 0.1f)), Lit(Palette.DarkIron, 0.4f, 0.7f),
            new Vector3(ShowOffPosition.X, 5.45f, ForgeRoom.BackWallZ - 0.5f));
    }
}
