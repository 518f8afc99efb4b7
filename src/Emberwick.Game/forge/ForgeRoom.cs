using static SceneKit;

/// <summary>
/// The smithy the stations stand in: a flagstone floor running on under the shop, brick walls behind and
/// beside the stations with timber posts and a beam, a ceiling, a hearth glowing in the back wall, and the
/// flickering lights of the fire. The walls and floor only receive shadows, so the key light's shadow map
/// stays fitted to the stations.
/// </summary>
public static class ForgeRoom
{
    public const string FloorName = "ForgeFloor", BackWallName = "ForgeBackWall";
    /// <summary>The room's inner faces: floor at y 0, back wall, side walls, ceiling.</summary>
    public const float BackWallZ = 6.8f, LeftWallX = -7.5f, RightWallX = 16.5f, CeilingY = 11.5f;
    /// <summary>The floor's near edge, where the shop's floor begins.</summary>
    public const float FrontZ = -9.5f;

    public static void Build(ForgeSceneContext ctx)
    {
        var room = new SceneObject("ForgeRoom", ctx.world).transform;
        float width = RightWallX - LeftWallX, depth = BackWallZ - FrontZ, midX = (LeftWallX + RightWallX) * 0.5f, midZ = (BackWallZ + FrontZ) * 0.5f;

        var flags = Textured(Palette.FloorStone, FlagstoneTexture(), new Vector2(width / 1.6f, depth / 1.6f));
        Backdrop(FloorName, room, MeshBuilder.Box(new Vector3(width, 0.2f, depth)), flags, new Vector3(midX, -0.1f, midZ));

        var bricks = Textured(Palette.WallBrick, BrickTexture(), new Vector2(width / 1.6f, CeilingY / 0.8f));
        Backdrop(BackWallName, room, MeshBuilder.Box(new Vector3(width + 0.8f, CeilingY, 0.4f)), bricks, new Vector3(midX, CeilingY * 0.5f, BackWallZ + 0.2f));
        var sideBricks = Textured(Palette.WallBrick * 0.9f, BrickTexture(), new Vector2(depth / 1.6f, CeilingY / 0.8f));
        Backdrop("ForgeWallLeft", room, MeshBuilder.Box(new Vector3(0.4f, CeilingY, depth)), sideBricks, new Vector3(LeftWallX - 0.2f, CeilingY * 0.5f, midZ));
        Backdrop("ForgeWallRight", room, MeshBuilder.Box(new Vector3(0.4f, CeilingY, depth)), sideBricks, new Vector3(RightWallX + 0.2f, CeilingY * 0.5f, midZ));
        Backdrop("ForgeCeiling", room, MeshBuilder.Box(new Vector3(width, 0.3f, depth)), Lit(Palette.DarkWood * 0.6f, 0.05f), new Vector3(midX, CeilingY + 0.15f, midZ));

        // Timber posts against the back wall and a beam across them: the wall reads at its true size.
        var timber = Lit(Palette.DarkWood, 0.1f);
        foreach (float x in new[] { -4.2f, 2.6f, 7.6f, 13.2f })
            Backdrop("WallPost", room, MeshBuilder.Box(new Vector3(0.35f, CeilingY, 0.3f)), timber, new Vector3(x, CeilingY * 0.5f, BackWallZ - 0.15f));
        Backdrop("WallBeam", room, MeshBuilder.Box(new Vector3(width, 0.35f, 0.4f)), timber, new Vector3(midX, 4.6f, BackWallZ - 0.3f));
        foreach (float x in new[] { -2f, 5f, 12f })
            Backdrop("CeilingBeam", room, MeshBuilder.Box(new Vector3(0.35f, 0.4f, depth)), timber, new Vector3(x, CeilingY - 0.2f, midZ));

        BuildHearth(room);
        BuildProps(room);
        BuildFireLights(ctx, room);
    }

    /// <summary>A stone hearth in the back wall behind the crucible, its bed of embers glowing in the dark.</summary>
    private static void BuildHearth(Transform room)
    {
        var stone = Lit(Palette.DarkStone, 0.1f);
        const float x = -1.2f, z = BackWallZ - 0.45f;
        Backdrop("HearthLeft", room, MeshBuilder.Box(new Vector3(0.6f, 2.2f, 0.9f)), stone, new Vector3(x - 1.5f, 1.1f, z));
        Backdrop("HearthRight", room, MeshBuilder.Box(new Vector3(0.6f, 2.2f, 0.9f)), stone, new Vector3(x + 1.5f, 1.1f, z));
        Backdrop("HearthLintel", room, MeshBuilder.Box(new Vector3(3.6f, 0.5f, 1f)), stone, new Vector3(x, 2.45f, z));
        Backdrop("HearthHood", room, MeshBuilder.Cone(1.9f, 3.2f, 4), Lit(Palette.DarkStone * 0.8f, 0.05f), new Vector3(x, 4.3f, z + 0.2f));
        var embers = Lit(Palette.Coal, 0.05f);
        embers.SetColor("_EmissionColor", new Color(0.55f, 0.16f, 0.03f));
        Backdrop("HearthEmbers", room, MeshBuilder.Box(new Vector3(2.4f, 0.25f, 0.7f)), embers, new Vector3(x, 0.12f, z));
        var back = Lit(Palette.Coal, 0.05f);
        back.SetColor("_EmissionColor", new Color(0.2f, 0.05f, 0.01f));
        Backdrop("HearthBack", room, MeshBuilder.Box(new Vector3(2.4f, 2.2f, 0.1f)), back, new Vector3(x, 1.1f, BackWallZ - 0.05f));
    }

    /// <summary>Barrels, a quench tub and a tool board, so the corners of each view hold something of the trade.</summary>
    private static void BuildProps(Transform room)
    {
        var barrelWood = Lit(Palette.Wood * 0.9f, 0.15f);
        var hoop = Lit(Palette.DarkIron, 0.4f, 0.6f);
        foreach (var p in new[] { new Vector3(-5.8f, 0f, 4.8f), new Vector3(-4.9f, 0f, 5.6f), new Vector3(14.6f, 0f, 5f) })
        {
            var barrel = Backdrop("Barrel", room, MeshBuilder.Cylinder(0.5f, 1.2f, 12), barrelWood, p + new Vector3(0f, 0.6f, 0f));
            barrel.GetComponent<MeshRenderer>()!.castShadows = true;
            Backdrop("BarrelHoop", room, MeshBuilder.Cylinder(0.52f, 0.08f, 12), hoop, p + new Vector3(0f, 0.95f, 0f));
            Backdrop("BarrelHoop", room, MeshBuilder.Cylinder(0.52f, 0.08f, 12), hoop, p + new Vector3(0f, 0.25f, 0f));
        }
        // The quench tub beside the anvil, dark water in it.
        Backdrop("QuenchTub", room, MeshBuilder.Cylinder(0.6f, 0.6f, 14), barrelWood, new Vector3(3.2f, 0.3f, 2.6f));
        Backdrop("QuenchWater", room, MeshBuilder.Cylinder(0.52f, 0.02f, 14), Lit(new Color(0.08f, 0.1f, 0.12f), 0.9f), new Vector3(3.2f, 0.58f, 2.6f));
        // A board of tongs and hammers on the back wall between the hearth and the show-off.
        Backdrop("ToolBoard", room, MeshBuilder.Box(new Vector3(2.6f, 1.4f, 0.08f)), Lit(Palette.Wood * 0.8f, 0.1f), new Vector3(5.1f, 3.3f, BackWallZ - 0.34f));
        var iron = Lit(Palette.Iron, 0.5f, 0.8f);
        for (int i = 0; i < 5; i++)
        {
            float x = 4.1f + i * 0.5f;
            Backdrop("HangingTool", room, MeshBuilder.Box(new Vector3(0.06f, 0.9f, 0.06f)), iron, new Vector3(x, 3.2f, BackWallZ - 0.42f));
            var head = i % 2 == 0 ? new Vector3(0.28f, 0.12f, 0.1f) : new Vector3(0.16f, 0.22f, 0.08f);
            Backdrop("HangingToolHead", room, MeshBuilder.Box(head), iron, new Vector3(x, 2.72f, BackWallZ - 0.42f));
        }
    }

    /// <summary>
    /// Two flickering lights: one low by the coals, lighting the floor and the stations' near sides, and one
    /// in the hearth, lighting the back wall.
    /// </summary>
    private static void BuildFireLights(ForgeSceneContext ctx, Transform room)
    {
        var fire = PointLight("FireLight", room, new Vector3(0.4f, 0.9f, -1.4f), new Color(1f, 0.62f, 0.32f), 1.4f, 8f).sceneObject;
        var flicker = fire.AddComponent<FireFlicker>();
        flicker.baseIntensity = 1.6f;
        flicker.burningBoost = 0.8f;
        flicker.fire = ctx.stage.fireSystemObject;

        var hearth = PointLight("HearthLight", room, new Vector3(-1.2f, 1.2f, BackWallZ - 1.6f), new Color(1f, 0.5f, 0.18f), 1.8f, 9f).sceneObject;
        var hearthFlicker = hearth.AddComponent<FireFlicker>();
        hearthFlicker.baseIntensity = 1.8f;
        hearthFlicker.seed = 3.7f;
    }

    /// <summary>A piece of the room: drawn and lit, shadowed by the stations but casting none itself.</summary>
    private static SceneObject Backdrop(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var obj = Solid(name, parent, mesh, material, position);
        obj.GetComponent<MeshRenderer>()!.castShadows = false;
        return obj;
    }

    private static Material Textured(Color tint, Texture2D texture, Vector2 tiling)
    {
        var m = Lit(tint, 0.08f);
        m.SetTexture("_MainTex", texture);
        m.SetTextureScale("_MainTex", tiling);
        return m;
    }

    private static Texture2D? _bricks, _flags;

    /// <summary>Running-bond bricks, each its own shade, in dark mortar; one tile is two bricks across, four high.</summary>
    public static Texture2D BrickTexture()
    {
        if (_bricks != null) return _bricks;
        const int w = 128, h = 128, rows = 4, perRow = 2;
        var t = new Texture2D(w, h) { name = "Bricks" };
        for (int y = 0; y < h; y++)
        {
            int row = y / (h / rows);
            int yIn = y % (h / rows);
            int shift = row % 2 == 0 ? 0 : w / perRow / 2;
            for (int x = 0; x < w; x++)
            {
                int xs = (x + shift) % w;
                int col = xs / (w / perRow);
                int xIn = xs % (w / perRow);
                bool mortar = yIn < 3 || xIn < 3;
                float shade = mortar ? 0.35f : 0.78f + 0.22f * Hash(row * 7 + col * 13 + 1) + 0.06f * Mathf.PerlinNoise(x * 0.21f, y * 0.21f);
                t.SetPixel(x, y, new Color(shade, shade * 0.97f, shade * 0.95f));
            }
        }
        t.Apply();
        return _bricks = t;
    }

    /// <summary>Flagstones of two sizes in staggered rows, worn in the middle.</summary>
    public static Texture2D FlagstoneTexture()
    {
        if (_flags != null) return _flags;
        const int n = 128, cells = 2;
        var t = new Texture2D(n, n) { name = "Flagstones" };
        int cell = n / cells;
        for (int y = 0; y < n; y++)
        {
            int row = y / cell;
            for (int x = 0; x < n; x++)
            {
                int xs = (x + (row % 2) * cell / 2) % n;
                int col = xs / cell;
                int xIn = xs % cell, yIn = y % cell;
                bool joint = xIn < 3 || yIn < 3;
                float wear = 0.08f * Mathf.PerlinNoise(x * 0.09f, y * 0.09f) + 0.05f * Mathf.PerlinNoise(x * 0.5f, y * 0.5f);
                float shade = joint ? 0.45f : 0.8f + 0.2f * Hash(row * 5 + col * 11 + 3) + wear;
                t.SetPixel(x, y, new Color(shade, shade * 0.98f, shade * 0.96f));
            }
        }
        t.Apply();
        return _flags = t;
    }

    private static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }
}
