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

        sparkles.SetActive(false);
        BuildStage(ctx, sparkles, banner);
    }

    /// <summary>Where the sword's middle is at the show-off: the stage's rays and glow centre on it.</summary>
    public static readonly Vector3 StageCentre = ShowOffPosition + new Vector3(0.75f, 0.13f, 0f);
    public const float TableRadius = 0.95f, TableHeight = 0.14f, TableTop = 1.56f;
    public const int RayCount = 14;

    /// <summary>The turntable, rays, glow and lights the stage switches on with the sparkles.</summary>
    private static void BuildStage(ForgeSceneContext ctx, SceneObject sparkles, SceneObject banner)
    {
        var stage = sparkles.AddComponent<ShowOffStage>();
        stage.banner = banner;

        var table = new SceneObject("ShowOffTurntable", ctx.world);
        table.transform.position = new Vector3(StageCentre.X, TableTop - TableHeight * 0.5f, 0.1f);
        var top = Solid("TurntableTop", table.transform, MeshBuilder.Cylinder(TableRadius, TableHeight, 24), Lit(Palette.DarkIron, 0.8f, 0.85f));
        top.GetComponent<MeshRenderer>()!.castShadows = false;
        // Studs round the side, so its turning shows.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var stud = Solid("TurntableStud", table.transform, MeshBuilder.Box(new Vector3(0.07f, 0.05f, 0.07f)), Lit(new Color(0.78f, 0.6f, 0.3f), 0.7f, 0.9f));
            stud.transform.localPosition = new Vector3(MathF.Cos(a) * (TableRadius + 0.01f), 0f, MathF.Sin(a) * (TableRadius + 0.01f));
        }
        var rimMaterial = Lit(Color.black, 0.3f);
        var rim = Solid("TurntableRim", table.transform, MeshBuilder.Cylinder(TableRadius * 0.96f, 0.012f, 24), rimMaterial);
        rim.transform.localPosition = new Vector3(0f, TableHeight * 0.5f + 0.004f, 0f);
        stage.turntable = table.transform;
        stage.rim = rim.GetComponent<MeshRenderer>();

        var rays = new SceneObject("ShowOffRays", ctx.world);
        rays.transform.position = StageCentre + new Vector3(0f, 0f, 0.9f);
        var rayMaterial = new Material { renderMode = MaterialRenderMode.Additive, color = new Color(0f, 0f, 0f, 1f) };
        Dress(rays, RayFan(RayCount, 3.4f, 4.5f), rayMaterial);
        rays.GetComponent<MeshRenderer>()!.castShadows = false;
        stage.rays = rays.transform;
        stage.rayRenderer = rays.GetComponent<MeshRenderer>();

        var glow = new SceneObject("ShowOffGlow", ctx.world);
        glow.transform.position = StageCentre + new Vector3(0f, 0f, 0.7f);
        Dress(glow, GlowDisc(1.7f, 32), new Material { renderMode = MaterialRenderMode.Additive, color = new Color(0f, 0f, 0f, 1f) });
        glow.GetComponent<MeshRenderer>()!.castShadows = false;
        stage.glow = glow.GetComponent<MeshRenderer>();

        stage.keyLight = PointLight("ShowOffKeyLight", ctx.world, StageCentre + new Vector3(0f, 2.2f, -1.6f), new Color(1f, 0.97f, 0.92f), 1.3f, 6.5f);
        stage.rarityLight = PointLight("ShowOffRarityLight", ctx.world, StageCentre + new Vector3(0f, -0.5f, -0.6f), Color.white, 1.6f, 3.2f);
        foreach (var o in new[] { table, rays, glow, stage.keyLight.sceneObject, stage.rarityLight.sceneObject }) o.SetActive(false);
    }

    /// <summary>Thin wedges from the centre out, in the XY plane facing −Z: bright at the middle, gone at their tips.</summary>
    private static Mesh RayFan(int count, float inner, float length)
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count, half = MathF.PI / count * (i % 2 == 0 ? 0.42f : 0.26f);
            float reach = i % 2 == 0 ? length : inner;
            int b = v.Count;
            v.Add(Vector3.Zero);
            v.Add(new Vector3(MathF.Cos(a - half), MathF.Sin(a - half), 0f) * reach);
            v.Add(new Vector3(MathF.Cos(a + half), MathF.Sin(a + half), 0f) * reach);
            c.Add(new Color(1f, 1f, 1f, 1f));
            c.Add(new Color(1f, 1f, 1f, 0f));
            c.Add(new Color(1f, 1f, 1f, 0f));
            // Both ways round: it is seen from either side on the way in and out.
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 1]);
        }
        return FlatMesh("ShowOffRays", v, c, t);
    }

    /// <summary>A disc in the XY plane fading from its centre to nothing at its edge.</summary>
    private static Mesh GlowDisc(float radius, int segments)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<Color> { new(1f, 1f, 1f, 1f) };
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            v.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (radius * 0.45f));
            c.Add(new Color(1f, 1f, 1f, 0.45f));
            v.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius);
            c.Add(new Color(1f, 1f, 1f, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = 1 + 2 * i, a1 = 1 + 2 * ((i + 1) % segments);
            t.AddRange([0, a0, a1, 0, a1, a0]);
            t.AddRange([a0, a0 + 1, a1 + 1, a0, a1 + 1, a1]);
            t.AddRange([a0, a1 + 1, a0 + 1, a0, a1, a1 + 1]);
        }
        return FlatMesh("ShowOffGlow", v, c, t);
    }

    private static Mesh FlatMesh(string name, List<Vector3> v, List<Color> c, List<int> t)
    {
        var mesh = new Mesh(name) { vertices = v.ToArray() };
        mesh.triangles = t.ToArray();
        mesh.colors = c.ToArray();
        var n = new Vector3[v.Count];
        Array.Fill(n, -Vector3.UnitZ);
        mesh.normals = n;
        mesh.uv = new Vector2[v.Count];
        mesh.RecalculateBounds();
        return mesh;
    }
}
