using static SceneKit;

/// <summary>
/// The crucible and the casting table: the tipping crucible over the world origin with its fire, the molten
/// surface, the pouring stream, the table with the sword mould, the steel-bar template and the camera poses
/// of both stations.
/// </summary>
public static class CrucibleStation
{
    public const string MoltenShader = "Molten";

    // The crucible: base on the ground, mouth at 1.5, wider at the top.
    public const float RimHeight = 1.5f;
    public const float FloorHeight = 0.15f;
    public const float InnerRadiusTop = 0.85f, InnerRadiusBottom = 0.62f;
    public const float OuterRadiusTop = 0.98f, OuterRadiusBottom = 0.72f;
    /// <summary>Height of the trunnions the crucible tips about.</summary>
    public const float PivotHeight = 1.2f;
    private const int Segments = 24;

    /// <summary>World heights of the molten surface, empty and full.</summary>
    public const float MinFluidLevel = 0.65f, MaxFluidLevel = 1.25f;

    // The casting table in front of the crucible (+Z), low enough for the tipped lip to pour onto it.
    public static readonly Vector3 TablePosition = new(0f, 0f, 2.4f);
    public const float TableTop = 0.38f;
    public const float TroughLength = 3.0f, TroughWidth = 0.62f, TroughDepth = 0.08f;
    /// <summary>Local heights of the mould's liquid, empty (hidden in the trough floor) and full.</summary>
    public const float MinCastLiquidLevel = -0.03f, MaxCastLiquidLevel = 0.06f;

    /// <summary>Names the other stations and tests look objects up by.</summary>
    public const string CrucibleName = "Crucible", CatchTriggerName = "CrucibleCatch", RimColliderName = "CrucibleRimCollide";

    public static void Build(ForgeSceneContext ctx)
    {
        var stage = ctx.stage;
        var root = new SceneObject("CrucibleStation", ctx.world).transform;

        BuildCrucible(stage, root);
        BuildFire(stage, root);
        BuildSurfaceAndStream(stage, root);
        BuildCastingTable(stage, root);
        stage.steelBarTemplate = BuildSteelBarTemplate();
        stage.minFluidLevel = MinFluidLevel;
        stage.maxFluidLevel = MaxFluidLevel;
        BuildCameraPoses(ctx);
    }

    private static void BuildCrucible(GameStageHandler stage, Transform root)
    {
        // Mounted upside down, so that the crucible's own X angle falling from 360 tips its mouth towards
        // +Z (the mould) while it stands upright with the identity world rotation.
        var mount = new SceneObject("CrucibleMount", root);
        mount.transform.position = new Vector3(0f, PivotHeight, 0f);
        mount.transform.localRotation = Rotations.Euler(0f, 0f, 180f);

        var crucible = new SceneObject(CrucibleName, mount.transform);
        crucible.transform.localPosition = Vector3.Zero;
        crucible.transform.rotation = Quaternion.Identity;
        stage.crucible = crucible;
        var below = new Vector3(0f, -PivotHeight, 0f);

        var body = Solid("CrucibleBody", crucible.transform, MeshBuilder.Flatten(Lathe(CrucibleProfile(), Segments)), Lit(Palette.Graphite, 0.35f));
        body.transform.localPosition = below;
        var bodyMat = body.GetComponent<MeshRenderer>()!.material!;
        bodyMat.SetColor("_EmissionColor", new Color(0.10f, 0.03f, 0.01f));

        // Inner wall and floor face the axis, so rays from the molten surface meet them from inside.
        var inside = new SceneObject("CrucibleInside", crucible.transform);
        inside.transform.localPosition = below;
        inside.AddComponent<MeshCollider>().sharedMesh = Cup(InnerRadiusBottom, InnerRadiusTop, FloorHeight, RimHeight, Segments, inward: true, floor: true);
        var outside = new SceneObject("CrucibleOutside", crucible.transform);
        outside.transform.localPosition = below;
        outside.AddComponent<MeshCollider>().sharedMesh = Cup(OuterRadiusBottom, OuterRadiusTop, 0f, RimHeight, Segments, inward: false, floor: false);
        stage.crucibleOutsideCollide = outside;

        // Just inside the mouth: nuggets falling in are counted here.
        var catcher = new SceneObject(CatchTriggerName, crucible.transform);
        catcher.transform.localPosition = new Vector3(0f, 1.3f - PivotHeight, 0f);
        var trigger = catcher.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1.3f, 0.4f, 1.3f);
        trigger.isTrigger = true;

        // A low wall round the rim keeps bouncing nuggets in while mining.
        var rim = new SceneObject(RimColliderName, crucible.transform);
        rim.transform.localPosition = below;
        var rimWall = MeshBuilder.Combine(
            (Cup(OuterRadiusTop, OuterRadiusTop, RimHeight, RimHeight + 0.35f, Segments, inward: true, floor: false), Matrix4x4.Identity),
            (Cup(OuterRadiusTop, OuterRadiusTop, RimHeight, RimHeight + 0.35f, Segments, inward: false, floor: false), Matrix4x4.Identity));
        rim.AddComponent<MeshCollider>().sharedMesh = rimWall;
        stage.crucibleRimCollide = rim;

        // A grate across the mouth that steel bars can rest on; off unless a scene control wants it.
        var grate = new SceneObject("BarCatcher", crucible.transform);
        grate.transform.localPosition = new Vector3(0f, RimHeight - 0.05f - PivotHeight, 0f);
        var bars = new List<(Mesh, Matrix4x4)>();
        for (int i = -2; i <= 2; i++) bars.Add((MeshBuilder.Box(new Vector3(0.05f, 0.05f, 1.7f)), Matrix4x4.CreateTranslation(i * 0.3f, 0f, 0f)));
        grate.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Combine(bars.ToArray());
        grate.AddComponent<MeshRenderer>().sharedMaterial = Lit(Palette.DarkIron);
        grate.AddComponent<BoxCollider>().size = new Vector3(1.7f, 0.06f, 1.7f);
        grate.SetActive(false);
        stage.barCatcher = grate;

        // Trunnions on the crucible and the stand they rest in, which stays put.
        foreach (float side in new[] { -1f, 1f })
        {
            var pin = Solid("Trunnion", crucible.transform, MeshBuilder.Cylinder(0.09f, 0.3f, 10), Lit(Palette.DarkIron, 0.4f));
            pin.transform.localPosition = new Vector3(side * (OuterRadiusTop + 0.1f), 0f, 0f);
            pin.transform.localRotation = Rotations.Euler(0f, 0f, 90f);
            var post = Solid("StandPost", root, MeshBuilder.Box(new Vector3(0.14f, PivotHeight + 0.1f, 0.2f)), Lit(Palette.Wood, 0.1f));
            post.transform.position = new Vector3(side * (OuterRadiusTop + 0.3f), (PivotHeight + 0.1f) * 0.5f, 0f);
        }
    }

    /// <summary>Outer wall from the base up, the rim, then the inner wall down to the floor.</summary>
    private static List<Vector2> CrucibleProfile() =>
    [
        new(0f, 0f), new(OuterRadiusBottom, 0f), new(OuterRadiusBottom + 0.1f, 0.5f), new(OuterRadiusTop, RimHeight),
        new(InnerRadiusTop, RimHeight), new(InnerRadiusBottom + 0.08f, 0.6f), new(InnerRadiusBottom, FloorHeight), new(0f, FloorHeight),
    ];

    private static void BuildFire(GameStageHandler stage, Transform root)
    {
        // Coals round the base glow whether or not the fire burns.
        var coals = new List<(Mesh, Matrix4x4)>();
        var lump = MeshBuilder.Icosphere(0.11f, 0);
        for (int i = 0; i < 30; i++)
        {
            float a = i * MathF.Tau / 30f;
            float r = 0.9f + 0.2f * ((i * 7) % 3) / 2f;
            coals.Add((lump, Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateRotationY(a * 3f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r)));
        }
        var coalBed = Solid("Coals", root, MeshBuilder.Combine(coals.ToArray()), Lit(Palette.Coal, 0.05f));
        coalBed.GetComponent<MeshRenderer>()!.material!.SetColor("_EmissionColor", new Color(0.16f, 0.035f, 0.01f));

        var fire = new SceneObject("Fire", root);
        stage.fireSystemObject = fire;
        var flameMesh = MeshBuilder.Flatten(MeshBuilder.Cone(0.2f, 1f, 6));
        // Round the base, leaving the front clear for the casting table.
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * 0.5f + (i - 3) * 0.75f + MathF.PI;
            var part = new SceneObject("FirePart" + i, fire.transform);
            part.transform.localPosition = new Vector3(MathF.Cos(a) * 0.98f, 0f, MathF.Sin(a) * 0.98f);
            stage.fireParticles.Add(part.transform);

            var flame = new SceneObject("Flame", part.transform);
            flame.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            flame.AddComponent<MeshFilter>().sharedMesh = flameMesh;
            var flameMat = new Material { renderMode = MaterialRenderMode.Additive };
            flameMat.color = new Color(0.5f, 0.18f, 0.04f, 0.6f);
            flameMat.SetColor("_EmissionColor", new Color(0.55f, 0.2f, 0.04f));
            var flameRenderer = flame.AddComponent<MeshRenderer>();
            flameRenderer.sharedMaterial = flameMat;
            flameRenderer.castShadows = false;

            var sparks = new SceneObject("Flames", part.transform);
            sparks.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
            var ps = sparks.AddComponent<ParticleSystem>();
            ps.emissionRate = 28f;
            ps.startLifetime = new ParticleSystem.MinMax(0.45f, 0.85f);
            ps.startSpeed = new ParticleSystem.MinMax(0.9f, 1.8f);
            ps.startSize = new ParticleSystem.MinMax(0.22f, 0.4f);
            ps.radius = 0.2f;
            ps.coneAngle = 12f;
            ps.sizeOverLifetime = new Vector2(1f, 0.3f);
            ps.startColor = new Color(1f, 0.5f, 0.15f, 0.55f);
            ps.colorOverLifetime = new Gradient(
                new Gradient.Key(0f, new Color(1f, 0.8f, 0.45f, 0.9f)),
                new Gradient.Key(0.5f, new Color(1f, 0.45f, 0.12f, 0.7f)),
                new Gradient.Key(1f, new Color(0.5f, 0.08f, 0f, 0f)));
            ps.SetRandomSeed((uint)(11 + i));
        }
        var scale = new Vector3(0.3f, 0.1f, 0.3f);
        foreach (var t in stage.fireParticles) t.localScale = scale;
        fire.SetActive(false);
    }

    private static void BuildSurfaceAndStream(GameStageHandler stage, Transform root)
    {
        var surface = new SceneObject("FluidSurface", root);
        surface.transform.position = new Vector3(0f, MinFluidLevel, 0f);
        surface.AddComponent<MeshFilter>();
        var surfaceRenderer = surface.AddComponent<MeshRenderer>();
        surfaceRenderer.sharedMaterial = MoltenMaterial(1f);
        surfaceRenderer.castShadows = false;
        surface.AddComponent<FluidSurface>();
        surface.SetActive(false);
        stage.fluidSurface = surface;

        // The stream's object sits at the overflow point's height and depth (its height is the surface's
        // own, 0); the falling metal hangs from the lip's usual height down to the mould.
        var stream = new SceneObject("MoltenStream", root);
        var drops = new SceneObject("StreamParticles", stream.transform);
        drops.transform.localPosition = new Vector3(0f, 0.85f, 0f);
        drops.transform.localRotation = Rotations.Euler(90f, 0f, 0f);
        var ps = drops.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        ps.shape = ParticleSystem.ShapeType.Box;
        ps.boxSize = new Vector3(0.07f, 0.07f, 0.1f);
        ps.emissionRate = 260f;
        ps.maxParticles = 500;
        ps.startLifetime = new ParticleSystem.MinMax(0.22f, 0.4f);
        ps.startSpeed = new ParticleSystem.MinMax(1.1f, 1.6f);
        ps.startSize = new ParticleSystem.MinMax(0.04f, 0.09f);
        ps.gravityModifier = 1f;
        ps.sizeOverLifetime = new Vector2(1f, 0.5f);
        ps.startColor = new Color(1f, 0.7f, 0.3f, 0.95f);
        ps.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 0.95f, 0.75f, 1f)),
            new Gradient.Key(1f, new Color(1f, 0.4f, 0.08f, 0.6f)));
        ps.SetRandomSeed(5u);

        // The falling column: a white-hot core in an orange glow, stretched each frame from the lip to the mould.
        var core = Solid("StreamCore", stream.transform, MeshBuilder.Cylinder(0.045f, 1f, 10), MoltenMaterial(1f));
        core.GetComponent<MeshRenderer>()!.castShadows = false;
        var glowMaterial = new Material { renderMode = MaterialRenderMode.Additive };
        glowMaterial.color = new Color(0.6f, 0.25f, 0.05f, 0.5f);
        glowMaterial.SetColor("_EmissionColor", new Color(0.7f, 0.3f, 0.06f));
        var glow = Solid("StreamGlow", core.transform, MeshBuilder.Cylinder(0.09f, 1f, 10), glowMaterial);
        glow.GetComponent<MeshRenderer>()!.castShadows = false;
        stream.SetActive(false);
        stage.moltenMetalStream = stream;
        stage.moltenMetalSystem = ps;
    }

    private static void BuildCastingTable(GameStageHandler stage, Transform root)
    {
        var table = new SceneObject("CastingTable", root);
        table.transform.position = TablePosition;
        stage.castingTable = table;
        // A cool light over the table, shown with it: the mould and the stones round it read bright in the
        // table's own views, beside the dark crucible and against the fire's warmth.
        PointLight("CastingTableLight", table.transform, TablePosition + new Vector3(0.9f, 2.4f, -0.6f), new Color(0.86f, 0.92f, 1f), 1.8f, 6f);

        var top = Solid("TableTop", table.transform, MeshBuilder.Box(new Vector3(1.3f, 0.12f, 3.3f)), Lit(Palette.Wood, 0.1f));
        top.transform.localPosition = new Vector3(0f, TableTop - 0.06f, 0f);
        foreach (var (x, z) in new[] { (-0.52f, -1.45f), (0.52f, -1.45f), (-0.52f, 1.45f), (0.52f, 1.45f) })
        {
            var leg = Solid("TableLeg", table.transform, MeshBuilder.Box(new Vector3(0.12f, TableTop - 0.12f, 0.12f)), Lit(Palette.Wood, 0.1f));
            leg.transform.localPosition = new Vector3(x, (TableTop - 0.12f) * 0.5f, z);
        }

        // The mould: a stone block on a slab, its cavity cut to the chosen sword's outline; the cavity's floor
        // is the mould object's local height 0.
        var mould = new SceneObject("Mould", table.transform);
        mould.transform.localPosition = new Vector3(0f, TableTop + 0.04f, 0f);
        var stone = Lit(Palette.Stone, 0.05f);
        var floor = Solid("MouldFloor", mould.transform, MeshBuilder.Box(new Vector3(MouldPour.HalfWidth * 2f, 0.04f, MouldPour.HalfLength * 2f)), stone);
        floor.transform.localPosition = new Vector3(0f, -0.02f, 0f);
        var block = Solid("MouldBlock", mould.transform, MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.1f)), stone);

        // The sword in the cavity shows the chosen blade and hilt, hilt towards the crucible; pressed flat, so
        // the metal covers it as the mould fills.
        var swordObject = new SceneObject("MouldSword", mould.transform);
        swordObject.transform.localPosition = new Vector3(0f, 0.005f, -TroughLength * 0.5f + 0.75f);
        swordObject.transform.localScale = new Vector3(1f, 0.35f, 1f);
        var sword = swordObject.AddComponent<CastingTable>();
        SwordModels.Build(sword);
        // The mould's box stays on, but as a trigger: the molten surface's rays pass over the table.
        sword.bigCollider!.isTrigger = true;
        sword.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);

        var liquid = Solid("CastLiquid", mould.transform, MeshBuilder.Box(new Vector3(TroughWidth - 0.02f, 0.03f, TroughLength - 0.02f)), Lit(Color.white, 0.5f));
        var liquidRenderer = liquid.GetComponent<MeshRenderer>()!;
        liquidRenderer.sharedMaterial = MoltenMaterial(1f);
        liquidRenderer.castShadows = false;
        liquid.transform.localPosition = new Vector3(0f, MinCastLiquidLevel, 0f);
        stage.castLiquidObject = liquid;
        stage.minCastLiquidLevel = MinCastLiquidLevel;
        stage.maxCastLiquidLevel = MaxCastLiquidLevel;

        var pour = mould.AddComponent<MouldPour>();
        pour.sword = sword;
        pour.block = block.GetComponent<MeshFilter>();
        pour.liquid = liquid.GetComponent<MeshFilter>();
        pour.stream = stage.moltenMetalSystem;
        pour.streamCore = stage.moltenMetalStream?.transform.Find("StreamCore");
        pour.steam = BuildSteam(mould.transform);
        pour.splash = BuildSplash(mould.transform);
        pour.minLevel = MinCastLiquidLevel;
        pour.maxLevel = MaxCastLiquidLevel;

        table.SetActive(false);
    }

    /// <summary>Bright droplets thrown up and out where the stream meets the mould, short streaks that fall back.</summary>
    private static ParticleSystem BuildSplash(Transform mould)
    {
        var obj = new SceneObject("MouldSplash", mould);
        obj.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        ps.shape = ParticleSystem.ShapeType.Cone;
        ps.radius = 0.05f;
        ps.coneAngle = 55f;
        ps.emissionRate = 70f;
        ps.maxParticles = 120;
        ps.startLifetime = new ParticleSystem.MinMax(0.18f, 0.4f);
        ps.startSpeed = new ParticleSystem.MinMax(0.9f, 2f);
        ps.startColor = new Color(1f, 0.75f, 0.35f);
        ps.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 1f, 0.85f)),
            new Gradient.Key(1f, new Color(1f, 0.4f, 0.08f, 0.4f)));
        ps.gravityModifier = 1.3f;
        ps.blending = ParticleSystem.BlendMode.Additive;
        AnvilStation.Streaks(ps);
        ps.startSize = new ParticleSystem.MinMax(0.014f, 0.022f);
        ps.SetRandomSeed(11u);
        return ps;
    }

    /// <summary>Grey puffs that rise and spread where the metal meets the cold stone.</summary>
    private static ParticleSystem BuildSteam(Transform mould)
    {
        var obj = new SceneObject("MouldSteam", mould);
        obj.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        ps.shape = ParticleSystem.ShapeType.Cone;
        ps.radius = 0.18f;
        ps.coneAngle = 35f;
        ps.emissionRate = 34f;
        ps.maxParticles = 100;
        ps.startLifetime = new ParticleSystem.MinMax(1f, 1.8f);
        ps.startSpeed = new ParticleSystem.MinMax(0.35f, 0.8f);
        ps.startSize = new ParticleSystem.MinMax(0.24f, 0.42f);
        ps.sizeOverLifetime = new Vector2(1f, 3.2f);
        ps.startColor = new Color(0.9f, 0.88f, 0.86f, 0.42f);
        ps.colorOverLifetime = new Gradient(
            new Gradient.Key(0f, new Color(1f, 0.9f, 0.8f, 0.2f)),
            new Gradient.Key(0.2f, new Color(1f, 1f, 1f, 0.95f)),
            new Gradient.Key(1f, new Color(0.7f, 0.7f, 0.72f, 0f)));
        ps.gravityModifier = -0.03f;
        ps.drag = 0.8f;
        ps.blending = ParticleSystem.BlendMode.Alpha;
        ps.SetRandomSeed(23u);
        return ps;
    }

    private static Template BuildSteelBarTemplate()
    {
        var template = new Template("SteelBar");
        var bar = template.root;
        bar.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cube(1f);
        var mat = MoltenMaterial(0f);
        mat.color = Palette.Steel;
        bar.AddComponent<MeshRenderer>().sharedMaterial = mat;
        bar.AddComponent<BoxCollider>().size = Vector3.One;
        bar.AddComponent<RigidBody>().mass = 1f;
        bar.AddComponent<Steel>();
        return template;
    }

    private static void BuildCameraPoses(ForgeSceneContext ctx)
    {
        var cam = ctx.cam;
        var w = ctx.world;
        // Looking down into the crucible over the fire.
        cam.cruciblePos = Pose("CamCrucible", w, new Vector3(0f, 5.4f, -3.4f), new Vector3(0f, 0.5f, 0.3f));
        // Upgrade mode covers the lower screen: further back and aimed lower, so the crucible sits high.
        cam.cruciblePos_u = Pose("CamCrucibleU", w, new Vector3(0f, 4.1f, -3.4f), new Vector3(0f, -0.3f, 0.3f));
        // The melt-speed upgrade: the crucible and its fire from the side.
        cam.meltUpgradePos = Pose("CamMeltUpgrade", w, new Vector3(-2.8f, 2.4f, -2.2f), new Vector3(0f, 0.7f, 0f));
        // Pouring: from the side and behind, crucible in front, the mould running away up the screen.
        cam.pourPos = Pose("CamPouring", w, new Vector3(4.4f, 5.3f, -2.0f), new Vector3(0.1f, 0.5f, 1.0f));
        // The casting table's upgrades: the mould and the style it previews in the middle of the view, the
        // crucible's dark mouth at its edge.
        cam.pourPos_u = Pose("CamPouringU", w, new Vector3(3.7f, 5.6f, -0.4f), new Vector3(0.1f, -0.6f, 2.1f));
        // The style upgrades: straight down onto the mould, its length up the screen.
        cam.castingTableUpgradePos = Pose("CamCastingTableUpgrade", w, new Vector3(0f, 3.5f, TablePosition.Z - 0.35f), TablePosition + new Vector3(0f, TableTop, 0.05f), up: Vector3.UnitZ);
    }

    // ---- helpers ----

    public static Material MoltenMaterial(float heat)
    {
        var m = new Material(MoltenShader) { color = Color.white };
        m.SetFloat("_Heat", heat);
        return m;
    }

    /// <summary>
    /// A surface of revolution about Y through the profile points (radius, height), in order; the profile
    /// runs so that its outside is to the right of the direction of travel seen from outside the solid.
    /// </summary>
    private static Mesh Lathe(List<Vector2> profile, int segments)
    {
        var v = new List<Vector3>();
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            foreach (var p in profile) v.Add(new Vector3(MathF.Cos(a) * p.X, p.Y, MathF.Sin(a) * p.X));
        }
        int n = profile.Count;
        var t = new List<int>();
        for (int j = 0; j < segments; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                t.AddRange([a, b, c, b, d, c]);
            }
        var m = new Mesh("Lathe") { vertices = v.ToArray() };
        m.triangles = t.ToArray();
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// An open tapered cup from <paramref name="y0"/> to <paramref name="y1"/>, its wall facing the axis
    /// (<paramref name="inward"/>) or away from it, with an upward-facing floor when asked.
    /// </summary>
    public static Mesh Cup(float r0, float r1, float y0, float y1, int segments, bool inward, bool floor)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        int centre = -1;
        if (floor)
        {
            centre = 0;
            v.Add(new Vector3(0f, y0, 0f));
        }
        int first = v.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v.Add(d * r0 + new Vector3(0f, y0, 0f));
            v.Add(d * r1 + new Vector3(0f, y1, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            int b0 = first + 2 * i, t0 = b0 + 1, b1 = first + 2 * j, t1 = b1 + 1;
            if (floor) t.AddRange([centre, b1, b0]);
            if (inward) t.AddRange([b0, t1, t0, b0, b1, t1]);
            else t.AddRange([b0, t0, t1, b0, t1, b1]);
        }
        var m = new Mesh(inward ? "CupInside" : "CupOutside") { vertices = v.ToArray() };
        m.triangles = t.ToArray();
        m.RecalculateNormals();
        return m;
    }
}
