/// <summary>
/// The show-off place with its sparkles, a plain shop room (floor, back wall, an empty rack board) and the
/// camera poses that look at them.
/// </summary>
public static class ShowOffStation
{
    /// <summary>Where the finished sword turns in front of the camera.</summary>
    public static readonly Vector3 ShowOffPosition = new(10f, 1.6f, 0f);
    /// <summary>Centre of the shop room's floor.</summary>
    public static readonly Vector3 ShopCentre = new(0f, 0f, -14f);
    /// <summary>The shop's back wall (its front face) and the height of the rack board on it.</summary>
    public const float BackWallZ = -17.5f;
    public const float RackHeight = 1.2f;
    /// <summary>The rack's scale: a sword on it is this size of the forged one.</summary>
    public const float RackScale = 0.8f;
    /// <summary>Scale of a rack slot within the rack: a hanging sword's size is this times <see cref="RackScale"/>.</summary>
    public const float RackSwordScale = 1.35f;

    /// <summary>Puts the shop's sword rack on the board: slots upright, the blades' flat sides to the camera.</summary>
    public static void PlaceRack(SwordRack rack)
    {
        // The fixed part's slots run from x −0.875 to 7.875 in the rack's space; centre them on the room.
        rack.transform.position = new Vector3(ShopCentre.X - 3.5f * RackScale, RackHeight, BackWallZ + 0.45f);
        rack.transform.localScale = new Vector3(RackScale, RackScale, RackScale);
        var upright = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        // Swords hang larger than the rack's own scale so they read from the shop camera's distance.
        var size = new Vector3(RackSwordScale, RackSwordScale, RackSwordScale);
        var template = rack.rackTemplate?.root.GetComponent<RackPiece>();
        foreach (var slot in rack.defaultSlots.Append(template?.swordSlot1).Append(template?.swordSlot2))
        {
            if (slot == null) continue;
            slot.transform.localRotation = upright;
            slot.transform.localScale = size;
        }
        SwordRackBuilder.Build(rack);
    }

    public static void Build(ForgeSceneContext ctx)
    {
        BuildShowOffPlace(ctx);
        BuildShopRoom(ctx);
        BuildCameraPoses(ctx);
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

        // A low plinth below the sword and a dark wall behind it, so the place reads as a place.
        var plinth = Solid("ShowOffPlinth", ctx.world, MeshBuilder.Cylinder(0.4f, 0.25f, 10),
            new Vector3(ShowOffPosition.X, 0.125f, ShowOffPosition.Z), new Color(0.24f, 0.18f, 0.15f));
        plinth.GetComponent<MeshRenderer>()!.castShadows = false;
        Solid("ShowOffBackdrop", ctx.world, MeshBuilder.Box(new Vector3(6f, 5f, 0.2f)),
            new Vector3(ShowOffPosition.X, 2.5f, ShowOffPosition.Z + 2.5f), new Color(0.3f, 0.16f, 0.1f));
        Solid("ShowOffFloor", ctx.world, MeshBuilder.Box(new Vector3(6f, 0.1f, 6f)),
            new Vector3(ShowOffPosition.X, -0.05f, ShowOffPosition.Z), new Color(0.2f, 0.15f, 0.12f));
    }

    private static void BuildShopRoom(ForgeSceneContext ctx)
    {
        var room = new SceneObject("ShopRoom", ctx.world);
        room.transform.position = ShopCentre;
        ctx.stage.shop = room;

        Solid("ShopFloor", room.transform, MeshBuilder.Box(new Vector3(14f, 0.2f, 9f)),
            ShopCentre + new Vector3(0f, -0.1f, 0f), new Color(0.45f, 0.31f, 0.2f));
        Solid("ShopBackWall", room.transform, MeshBuilder.Box(new Vector3(14f, 5f, 0.3f)),
            new Vector3(ShopCentre.X, 2.5f, BackWallZ - 0.15f), new Color(0.62f, 0.5f, 0.38f));
        // Short side walls at the back only, so the camera's way in from the forge stays open.
        Solid("ShopSideWallLeft", room.transform, MeshBuilder.Box(new Vector3(0.3f, 5f, 4f)),
            new Vector3(ShopCentre.X - 7f, 2.5f, BackWallZ + 2f), new Color(0.55f, 0.43f, 0.32f));
        Solid("ShopSideWallRight", room.transform, MeshBuilder.Box(new Vector3(0.3f, 5f, 4f)),
            new Vector3(ShopCentre.X + 7f, 2.5f, BackWallZ + 2f), new Color(0.55f, 0.43f, 0.32f));
        // The rack board: a plank across the wall, and a hook above the tip of each sword place.
        Solid("RackBoard", room.transform, MeshBuilder.Box(new Vector3(11f, 0.25f, 0.35f)),
            new Vector3(ShopCentre.X, RackHeight - 0.15f, BackWallZ + 0.18f), new Color(0.36f, 0.23f, 0.14f));
        for (int i = 0; i < 6; i++)
        {
            float x = ShopCentre.X + (i * 1.75f - 4.375f) * RackScale;
            Solid("RackPeg" + i, room.transform, MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.3f)),
                new Vector3(x, RackHeight + 2.95f, BackWallZ + 0.15f), new Color(0.3f, 0.2f, 0.12f));
        }
        Solid("ShopCounter", room.transform, MeshBuilder.Box(new Vector3(1f, 1f, 3f)),
            new Vector3(ShopCentre.X + 5.5f, 0.5f, BackWallZ + 3f), new Color(0.4f, 0.27f, 0.17f));
        // The forge's fire lights the forge; the shop has its own lamps, shown as a warm glow of its surfaces.
        foreach (var r in room.GetComponentsInChildren<MeshRenderer>())
        {
            var c = r.sharedMaterial!.color;
            r.sharedMaterial.SetColor("_EmissionColor", new Color(c.r * 0.45f, c.g * 0.38f, c.b * 0.3f));
        }
        // The shop's own cool lamp in front of the rack: the forge's warm key light falls on the swords' backs.
        var lamp = new SceneObject("ShopLamp", room.transform);
        lamp.transform.position = new Vector3(ShopCentre.X, 4.2f, BackWallZ + 4.5f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.type = LightType.Point;
        lampLight.color = new Color(0.78f, 0.86f, 1f);
        lampLight.intensity = 1.6f;
        lampLight.range = 10f;
        lampLight.shadows = false;
        ShopCustomerBuilder.Build(room.transform);
    }

    private static void BuildCameraPoses(ForgeSceneContext ctx)
    {
        var cam = ctx.cam;
        // The sword stands about 1.5 units tall; the camera faces its flat side from the forge's front.
        cam.showOffPos = Pose("CamShowOff", ctx.world, new Vector3(10f, 2.3f, -4.4f), ShowOffPosition + new Vector3(0f, 0.5f, 0f));
        // The shop is seen from the forge side, looking at the back wall with the rack; a portrait view is
        // narrow, so the camera stands back far enough for the rack's fixed part to fit across.
        var rackCentre = new Vector3(ShopCentre.X, RackHeight + 0.8f, BackWallZ);
        // Far enough back that the fixed part's six slots all stand inside the view, from 9:16 to 9:19.5.
        cam.shopPos = Pose("CamShop", ctx.world, new Vector3(0f, 2.8f, -4.5f), rackCentre);
        // Upgrade mode covers the lower part of the screen: pull back and aim lower so the rack sits high.
        cam.shopPos_u = Pose("CamShopU", ctx.world, new Vector3(0f, 3.6f, -5.5f), rackCentre + new Vector3(0f, -1.2f, 0f));
        // The rack-size upgrade looks along the rack from closer.
        cam.shopUpgradePos = Pose("CamShopUpgrade", ctx.world, new Vector3(-1.5f, 2.4f, -11f), rackCentre + new Vector3(-1f, 0f, 0f));
    }

    private static Transform Pose(string name, Transform world, Vector3 position, Vector3 lookAt)
    {
        var pose = new SceneObject(name, world);
        pose.transform.position = position;
        pose.transform.rotation = Rotations.LookRotation(Vectors.Normalized(lookAt - position));
        return pose.transform;
    }

    internal static SceneObject Solid(string name, Transform parent, Mesh mesh, Vector3 position, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.position = position;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { color = color };
        return obj;
    }
}
