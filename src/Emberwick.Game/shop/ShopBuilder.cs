using static SceneKit;

/// <summary>
/// Builds the whole shop: the room behind the forge (floor, walls, counter, lamp), the shop with its rack
/// and rack sword, the customer, and the camera poses that look at them. What the shop needs at run time
/// is made here, up front.
/// </summary>
public static class ShopBuilder
{
    /// <summary>Centre of the shop room's floor.</summary>
    public static readonly Vector3 ShopCentre = new(0f, 0f, -14f);
    /// <summary>The shop's back wall (its front face) and the height of the rack on it.</summary>
    public const float BackWallZ = -17.5f;
    public const float RackHeight = 1.2f;
    /// <summary>The rack's scale: a sword on it is this size of the forged one.</summary>
    public const float RackScale = 0.8f;
    /// <summary>Scale of a rack slot within the rack: a hanging sword's size is this times <see cref="RackScale"/>.</summary>
    public const float RackSwordScale = 1.35f;
    /// <summary>
    /// The shop's ceiling: high enough that the beam over the open front stays above the shop camera's view,
    /// so the room, its windows and its lamp fill the view up to the top of the screen.
    /// </summary>
    public const float Ceiling = 7.6f;
    /// <summary>Where the lamp hangs: over the counter, below the ceiling, level with the windows in the view.</summary>
    public static readonly Vector3 LampPosition = ShopCentre with { X = ShopCentre.X - 1.2f, Y = 4.6f, Z = BackWallZ + 4.5f };
    /// <summary>The middle of the high windows on the back wall, above the rack.</summary>
    public const float WindowHeight = 4.35f;

    public static Shop Build(ForgeSceneContext ctx)
    {
        var room = BuildRoom(ctx);
        BuildCustomer(room.transform);
        BuildCameraPoses(ctx);
        var shop = BuildShop();
        AttachCustomer(shop);
        return shop;
    }

    // The room.

    private static SceneObject BuildRoom(ForgeSceneContext ctx)
    {
        var room = new SceneObject("ShopRoom", ctx.world);
        room.transform.position = ShopCentre;
        ctx.stage.shop = room;

        var r = room.transform;
        const float ceiling = Ceiling, frontZ = ForgeRoom.FrontZ;
        float depth = frontZ - (BackWallZ - 1f), midZ = (frontZ + BackWallZ - 1f) * 0.5f;
        var planks = Lit(Palette.ShopFloor, 0.15f);
        planks.SetTexture("_MainTex", PlankTexture());
        planks.SetTextureScale("_MainTex", new Vector2(7f, 4.5f));
        Room("ShopFloor", r, MeshBuilder.Box(new Vector3(14f, 0.2f, 9f)), planks, ShopCentre + new Vector3(0f, -0.1f, 0f));
        var plaster = Lamplit(Palette.ShopBackWall);
        Room("ShopBackWall", r, MeshBuilder.Box(new Vector3(14.6f, ceiling, 0.3f)), plaster, new Vector3(ShopCentre.X, ceiling * 0.5f, BackWallZ - 0.15f));
        // A wainscot of dark boards along the foot of the back wall.
        Room("ShopWainscot", r, MeshBuilder.Box(new Vector3(14f, 0.9f, 0.06f)), Lamplit(Palette.DarkWood), new Vector3(ShopCentre.X, 0.45f, BackWallZ + 0.02f));
        float sideLength = -depth;
        Room("ShopSideWallRight", r, MeshBuilder.Box(new Vector3(0.3f, ceiling, sideLength)), Lamplit(Palette.ShopSideWall), new Vector3(ShopCentre.X + 7f, ceiling * 0.5f, midZ));
        // The −x wall (on the view's right) has the door the customers come in by.
        float doorZ = DoorPosition.Z, doorHalf = 1.1f;
        float backPart = doorZ - doorHalf - (BackWallZ - 1f), frontPart = frontZ - (doorZ + doorHalf);
        Room("ShopSideWallLeft", r, MeshBuilder.Box(new Vector3(0.3f, ceiling, backPart)), Lamplit(Palette.ShopSideWall), new Vector3(ShopCentre.X - 7f, ceiling * 0.5f, BackWallZ - 1f + backPart * 0.5f));
        Room("ShopSideWallLeftFront", r, MeshBuilder.Box(new Vector3(0.3f, ceiling, frontPart)), Lamplit(Palette.ShopSideWall), new Vector3(ShopCentre.X - 7f, ceiling * 0.5f, frontZ - frontPart * 0.5f));
        Room("ShopDoorLintel", r, MeshBuilder.Box(new Vector3(0.4f, ceiling - 2.6f, doorHalf * 2f)), Lamplit(Palette.DarkWood), new Vector3(ShopCentre.X - 7f, 2.6f + (ceiling - 2.6f) * 0.5f, doorZ));
        Room("ShopCeiling", r, MeshBuilder.Box(new Vector3(14.6f, 0.2f, sideLength)), Lit(Palette.DarkWood * 0.8f, 0.05f), new Vector3(ShopCentre.X, ceiling + 0.1f, midZ));
        // The wall between the forge and the shop above the shop's open front, up to the forge's ceiling.
        float forgeWidth = ForgeRoom.RightWallX - ForgeRoom.LeftWallX, forgeMid = (ForgeRoom.RightWallX + ForgeRoom.LeftWallX) * 0.5f;
        Room("ShopFrontWall", r, MeshBuilder.Box(new Vector3(forgeWidth, ForgeRoom.CeilingY - ceiling, 0.3f)), Lit(Palette.WallBrick, 0.05f), new Vector3(forgeMid, (ForgeRoom.CeilingY + ceiling) * 0.5f, frontZ));
        Room("ShopFrontBeam", r, MeshBuilder.Box(new Vector3(14.6f, 0.4f, 0.45f)), Lamplit(Palette.DarkWood), new Vector3(ShopCentre.X, ceiling - 0.1f, frontZ));

        // High windows above the rack let in a cool daylight; a warm lamp hangs over the counter.
        var pane = Lit(new Color(0.75f, 0.85f, 1f), 0.6f);
        pane.SetColor("_EmissionColor", new Color(0.5f, 0.6f, 0.75f));
        var frame = Lamplit(Palette.DarkWood);
        foreach (float x in new[] { -4.5f, 0f, 4.5f })
        {
            Room("ShopWindow", r, MeshBuilder.Box(new Vector3(2.2f, 0.75f, 0.05f)), pane, new Vector3(ShopCentre.X + x, WindowHeight, BackWallZ + 0.01f));
            Room("ShopWindowFrame", r, MeshBuilder.Box(new Vector3(2.4f, 0.1f, 0.12f)), frame, new Vector3(ShopCentre.X + x, WindowHeight - 0.4f, BackWallZ + 0.05f));
            Room("ShopWindowFrame", r, MeshBuilder.Box(new Vector3(2.4f, 0.1f, 0.12f)), frame, new Vector3(ShopCentre.X + x, WindowHeight + 0.4f, BackWallZ + 0.05f));
            for (int k = -1; k <= 1; k++)
                Room("ShopWindowBar", r, MeshBuilder.Box(new Vector3(0.08f, 0.8f, 0.1f)), frame, new Vector3(ShopCentre.X + x + k * 1.1f, WindowHeight, BackWallZ + 0.05f));
        }
        BuildCounter(r);
        // A patterned rug between the rack and the counter breaks up the boards where customers stand.
        var rug = Lit(Color.white, 0.1f);
        // The lamp's glow, as on the other surfaces, but in the rug's own blue rather than white.
        rug.SetColor("_EmissionColor", new Color(0.04f, 0.07f, 0.15f));
        rug.SetTexture("_MainTex", RugTexture());
        Room("ShopRug", r, MeshBuilder.Box(new Vector3(4.6f, 0.02f, 2.6f)), rug, ShopCentre + new Vector3(0.3f, 0.01f, -0.7f));

        PointLight("ShopDaylight", r, new Vector3(ShopCentre.X, 4.2f, BackWallZ + 1.2f), new Color(0.7f, 0.8f, 1f), 2.3f, 10f);

        // A display light close in front of the rack, so the steel of the swords catches it.
        PointLight("ShopRackLight", r, new Vector3(ShopCentre.X, 2.4f, BackWallZ + 2.6f), new Color(1f, 0.95f, 0.88f), 2.6f, 8f);

        // The shop's warm lamp in front of the rack: the forge's key light falls on the swords' backs.
        var lamp = PointLight("ShopLamp", r, LampPosition, new Color(1f, 0.88f, 0.72f), 2.4f, 12f);
        var bulb = Lit(new Color(1f, 0.85f, 0.6f));
        bulb.SetColor("_EmissionColor", new Color(1f, 0.8f, 0.5f));
        Room("ShopLampShade", r, MeshBuilder.Cone(0.35f, 0.3f, 10), Lit(Palette.DarkIron, 0.4f, 0.6f), lamp.transform.position + new Vector3(0f, 0.2f, 0f));
        Room("ShopLampBulb", r, MeshBuilder.Sphere(0.12f, 10, 6), bulb, lamp.transform.position);
        Room("ShopLampCord", r, MeshBuilder.Box(new Vector3(0.03f, ceiling - LampPosition.Y - 0.2f, 0.03f)), Lit(Palette.Coal), new Vector3(LampPosition.X, (ceiling + LampPosition.Y + 0.2f) * 0.5f, LampPosition.Z));
        return room;
    }

    /// <summary>
    /// The serving counter on the customer's side of the room, with a till and a ledger on top; the waiting
    /// customer stands at its end, seen whole.
    /// </summary>
    private static void BuildCounter(Transform r)
    {
        var at = CounterStand;
        Room("ShopCounter", r, MeshBuilder.Box(new Vector3(2.2f, 0.95f, 0.7f)), Lamplit(Palette.CounterWood), at + new Vector3(0f, 0.475f, 0f));
        Room("ShopCounterTop", r, MeshBuilder.Box(new Vector3(2.35f, 0.08f, 0.8f)), Lamplit(Palette.DarkWood), at + new Vector3(0f, 0.99f, 0f));
        Room("ShopTill", r, MeshBuilder.Box(new Vector3(0.4f, 0.25f, 0.3f)), Lit(Palette.BrightIron, 0.5f, 0.7f), at + new Vector3(0.6f, 1.15f, 0f));
        Room("ShopLedger", r, MeshBuilder.Box(new Vector3(0.35f, 0.05f, 0.25f)), Lit(new Color(0.5f, 0.15f, 0.12f)), at + new Vector3(-0.5f, 1.06f, 0.05f));
    }

    private static SceneObject Room(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var obj = Solid(name, parent, mesh, material, position);
        obj.GetComponent<MeshRenderer>()!.castShadows = false;
        return obj;
    }

    private static Texture2D? _planks, _rug;

    /// <summary>A deep blue rug with a gold border, a dark inner line and a diamond in the middle.</summary>
    private static Texture2D RugTexture()
    {
        if (_rug != null) return _rug;
        const int w = 92, h = 52;
        var t = new Texture2D(w, h) { name = "Rug" };
        var blue = new Color(0.16f, 0.28f, 0.55f);
        var gold = new Color(0.8f, 0.6f, 0.25f);
        var dark = new Color(0.07f, 0.11f, 0.25f);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                float diamond = MathF.Abs(x - w * 0.5f) / (w * 0.3f) + MathF.Abs(y - h * 0.5f) / (h * 0.3f);
                var c = edge < 4 ? gold : edge < 6 ? dark : diamond < 0.55f ? gold : diamond < 0.75f ? dark : blue;
                float wear = 0.9f + 0.1f * Mathf.PerlinNoise(x * 0.3f, y * 0.3f);
                t.SetPixel(x, y, new Color(c.r * wear, c.g * wear, c.b * wear));
            }
        t.Apply();
        return _rug = t;
    }

    /// <summary>Floor boards running into the room, each its own shade, with dark joints.</summary>
    private static Texture2D PlankTexture()
    {
        if (_planks != null) return _planks;
        const int n = 64, boards = 4;
        var t = new Texture2D(n, n) { name = "Planks" };
        for (int x = 0; x < n; x++)
        {
            int board = x / (n / boards);
            bool joint = x % (n / boards) < 2;
            for (int y = 0; y < n; y++)
            {
                bool butt = (y + board * 23) % n < 2;
                float grain = 0.06f * Mathf.PerlinNoise(x * 0.8f, y * 0.08f);
                float shade = joint || butt ? 0.45f : 0.85f + 0.15f * ((board * 37 % 7) / 6f) + grain;
                t.SetPixel(x, y, new Color(shade, shade, shade));
            }
        }
        t.Apply();
        return _planks = t;
    }

    /// <summary>
    /// The forge's fire lights the forge; the shop has its own lamps, shown as a warm glow of its surfaces.
    /// </summary>
    private static Material Lamplit(Color c)
    {
        var m = Lit(c);
        m.SetColor("_EmissionColor", new Color(c.r * 0.45f, c.g * 0.38f, c.b * 0.3f));
        return m;
    }

    private static void BuildCameraPoses(ForgeSceneContext ctx)
    {
        var cam = ctx.cam;
        // The shop is seen from the forge side, looking at the back wall with the rack; a portrait view is
        // narrow, so the camera stands back far enough for the rack's fixed part to fit across.
        var rackCentre = new Vector3(ShopCentre.X, RackHeight + 0.8f, BackWallZ);
        // Far enough back that the fixed part's six slots all stand inside the view, from 9:16 to 9:19.5.
        // High and looking down on the rack, so the rack sits high in the view and the waiting customer
        // stands below its price labels, above the buttons at the bottom.
        cam.shopPos = Pose("CamShop", ctx.world, new Vector3(0f, 5.6f, -3.8f), new Vector3(rackCentre.X, 0.3f, rackCentre.Z));
        // Upgrade mode covers the lower part of the screen: pull back and aim lower so the rack sits high.
        cam.shopPos_u = Pose("CamShopU", ctx.world, new Vector3(0f, 3.6f, -5.5f), rackCentre + new Vector3(0f, -1.2f, 0f));
        // The rack-size upgrade looks along the rack from closer.
        cam.shopUpgradePos = Pose("CamShopUpgrade", ctx.world, new Vector3(-1.5f, 2.4f, -11f), rackCentre + new Vector3(-1f, 0f, 0f));
    }

    // The shop and its rack.

    private static Shop BuildShop()
    {
        var shopObject = new SceneObject("Shop");
        var shop = shopObject.AddComponent<Shop>();

        var swordTemplate = new Template("ShopSword");
        var sword = swordTemplate.root.AddComponent<ShopSwordInstance>();
        sword.canvas = swordTemplate.CreateChild("PriceCanvas");
        shop.swordTemplate = swordTemplate;

        var rack = BuildRack(shopObject.transform);
        // The rack sword gets every blade and hilt model; its big box is a trigger, met by taps only.
        SwordModels.Build(sword, swordTemplate);
        sword.bigCollider!.isTrigger = true;
        // The rack stands with its back to the forge's key light: the swords show their own colours as if
        // lit by the display light, and their steel is less of a mirror.
        foreach (var model in sword.blades.Concat(sword.hilts))
        {
            var m = model.GetComponent<MeshRenderer>()!.material!;
            m.SetFloat("_SelfLight", 0.22f);
            m.SetFloat("_Metallic", 0.35f);
        }
        shop.swordRack = rack;
        shop.swordSlots = rack.GetAllSlots();
        return shop;
    }

    public const float PlankHeight = 0.3f;
    public const float PlankDepth = 0.4f;
    private const float PostHeight = 3.2f;
    /// <summary>The fixed part's segments, left to right on screen, by their centres on the rack's x axis.</summary>
    public static readonly float[] FixedSegmentCentres = [SwordRack.SegmentWidth * 2, SwordRack.SegmentWidth, 0f];

    /// <summary>
    /// The sword rack on the back wall: slots upright with the blades' flat sides to the camera, on a mount so
    /// the rack's own local x is its scroll offset; planks, pegs and end posts for the fixed part and the
    /// segment template.
    /// </summary>
    private static SwordRack BuildRack(Transform shop)
    {
        var mount = new SceneObject("SwordRackMount", shop);
        // The fixed part's slots run from x −0.875 to 7.875 in the rack's space; centre them on the room.
        mount.transform.position = new Vector3(ShopCentre.X - 3.5f * RackScale, RackHeight, BackWallZ + 0.45f);
        var rackObject = new SceneObject("SwordRack", mount.transform);
        rackObject.transform.localScale = new Vector3(RackScale, RackScale, RackScale);
        var rack = rackObject.AddComponent<SwordRack>();
        var leftCap = new SceneObject("LeftCap", rackObject.transform);
        // The caps sit at the centres of the end segments, so the drag area spans the rack exactly.
        leftCap.transform.localPosition = new Vector3(FixedSegmentCentres[0], 0f, 0f);
        rack.leftCap = leftCap;
        // The fixed part: three segments, the rightmost carrying the end decoration.
        for (int segment = 0; segment < 3; segment++)
        {
            float x = SwordRack.SegmentWidth * (2 - segment);
            for (int s = 0; s < 2; s++) rack.defaultSlots.Add(Slot("Slot" + (segment * 2 + s), rackObject.transform, x + (s == 0 ? 0.875f : -0.875f)));
        }
        var rightCap = new SceneObject("RightCap", rackObject.transform);
        var capPiece = rightCap.AddComponent<RackPiece>();
        capPiece.rightSide = new SceneObject("RightSide", rightCap.transform);
        rack.rightCap = rightCap;

        Post("LeftEndPost", leftCap.transform, SwordRack.SegmentWidth * 0.5f);
        for (int i = 0; i < FixedSegmentCentres.Length; i++)
        {
            var plank = new SceneObject("FixedRackPlank" + i, rackObject.transform);
            plank.transform.localPosition = new Vector3(FixedSegmentCentres[i], 0f, 0f);
            Dress(plank, PlankMesh(), Lamplit(Palette.RackPaint));
        }
        foreach (var slot in rack.defaultSlots) Peg(slot.transform);
        DressPost(capPiece.rightSide, -SwordRack.SegmentWidth * 0.5f);
        rack.rackTemplate = BuildSegmentTemplate();
        return rack;
    }

    private static Template BuildSegmentTemplate()
    {
        var template = new Template("RackSegment");
        var piece = template.root.AddComponent<RackPiece>();
        piece.leftSide = template.CreateChild("LeftSide");
        piece.rightSide = template.CreateChild("RightSide");
        piece.swordSlot1 = Slot("Slot1", null, 0.875f, template);
        piece.swordSlot2 = Slot("Slot2", null, -0.875f, template);

        var plank = template.CreateChild("SegmentPlank");
        plank.transform.localPosition = Vector3.Zero;
        Dress(plank, PlankMesh(), Lamplit(Palette.RackPaint));
        // The joint to the left neighbour always shows; the end post only on the rightmost segment.
        piece.leftSide.transform.localPosition = new Vector3(SwordRack.SegmentWidth * 0.5f, -PlankHeight * 0.5f, 0f);
        Dress(piece.leftSide, MeshBuilder.Box(new Vector3(0.08f, PlankHeight + 0.04f, PlankDepth + 0.04f)), Lamplit(Palette.DarkWood));
        DressPost(piece.rightSide, -SwordRack.SegmentWidth * 0.5f);
        Peg(piece.swordSlot1.transform, template);
        Peg(piece.swordSlot2.transform, template);
        return template;
    }

    /// <summary>
    /// A sword place at <paramref name="x"/> on the rack: upright, the blade's flat side to the camera, and
    /// larger than the rack's own scale so the swords read from the shop camera's distance.
    /// </summary>
    private static SceneObject Slot(string name, Transform? rack, float x, Template? template = null)
    {
        var slot = template != null ? template.CreateChild(name) : new SceneObject(name, rack);
        slot.transform.localPosition = new Vector3(x, 0f, 0f);
        // Turned a little about the blade, so one face of the blade's edge catches the display light and the
        // other falls into shade: the steel reads as a solid blade, not a flat cut-out.
        slot.transform.localRotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ) * Rotations.Euler(0f, 0f, 18f);
        slot.transform.localScale = new Vector3(RackSwordScale, RackSwordScale, RackSwordScale);
        return slot;
    }

    /// <summary>
    /// A segment's woodwork behind its two swords: a board the blades stand against, a rail across at the
    /// guards and a ledge under the pommels, all set back so the swords stand in front of them.
    /// </summary>
    private static Mesh PlankMesh()
    {
        const float back = -PlankDepth * 0.9f;
        return _plank ??= MeshBuilder.Flatten(MeshBuilder.Combine(
            (MeshBuilder.Box(new Vector3(SwordRack.SegmentWidth, 4.1f, 0.08f)), Matrix4x4.CreateTranslation(0f, 0.85f, back)),
            (MeshBuilder.Box(new Vector3(SwordRack.SegmentWidth, PlankHeight * 0.6f, 0.2f)), Matrix4x4.CreateTranslation(0f, -0.05f, back + 0.12f)),
            (MeshBuilder.Box(new Vector3(SwordRack.SegmentWidth, 0.1f, PlankDepth + 0.2f)), Matrix4x4.CreateTranslation(0f, -1.25f, back + 0.2f)),
            (MeshBuilder.Box(new Vector3(SwordRack.SegmentWidth, 0.12f, 0.14f)), Matrix4x4.CreateTranslation(0f, 2.9f, back + 0.08f))));
    }

    private static Mesh? _plank;

    private static void Post(string name, Transform parent, float x) => DressPost(new SceneObject(name, parent), x);

    /// <summary>An end post standing on the plank's underside at <paramref name="x"/>.</summary>
    private static void DressPost(SceneObject post, float x)
    {
        post.transform.localPosition = new Vector3(x, PostHeight * 0.5f - PlankHeight, 0f);
        Dress(post, MeshBuilder.Box(new Vector3(0.25f, PostHeight, PlankDepth + 0.1f)), Lamplit(Palette.DarkWood));
    }

    private static Mesh? _hooks;

    /// <summary>A peg behind each slot, on its parent so it stays upright whatever the slot's rotation.</summary>
    private static void Peg(Transform slot, Template? template = null)
    {
        var parent = slot.parent!;
        var peg = template != null ? template.CreateChild("Peg_" + slot.name, parent) : new SceneObject("Peg_" + slot.name, parent);
        // Two brass hooks the guard rests on, one either side of the grip.
        peg.transform.localPosition = slot.localPosition + new Vector3(0f, -0.08f, -PlankDepth * 0.45f);
        Dress(peg, _hooks ??= MeshBuilder.Flatten(MeshBuilder.Combine(
            (MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.3f)), Matrix4x4.CreateTranslation(0.16f, 0f, 0f)),
            (MeshBuilder.Box(new Vector3(0.08f, 0.08f, 0.3f)), Matrix4x4.CreateTranslation(-0.16f, 0f, 0f)))), Lit(new Color(0.7f, 0.55f, 0.25f), 0.6f, 0.8f));
    }

    // The customer.

    public const string HolderName = "ShopCustomer";
    /// <summary>The door in the −x side wall, on the shop view's right.</summary>
    public static readonly Vector3 DoorPosition = ShopCentre + new Vector3(-7.5f, 0f, 2.5f);
    /// <summary>
    /// Where the customer waits: at the counter's end at the right of the shop view, head to feet between the
    /// rack's price labels and the new-forge button over the upgrade bar, and clear of the boost badge on the left.
    /// </summary>
    public static readonly Vector3 CounterPosition = ShopCentre + new Vector3(-1.85f, 0f, 1.7f);
    /// <summary>
    /// Where the counter stands: just beside the waiting customer, so the whole figure shows, and far enough
    /// into the room that the new-forge button below it covers only floor.
    /// </summary>
    public static readonly Vector3 CounterStand = ShopCentre + new Vector3(-0.05f, 0f, 1.4f);

    /// <summary>
    /// The shop's customer: a figure that comes in through the door in the side wall at −x and waits
    /// at the counter's end near the shop view's right edge, turned to the camera.
    /// </summary>
    private static void BuildCustomer(Transform room)
    {
        var holder = new SceneObject(HolderName, room);
        var door = new SceneObject("CharStartPos", holder.transform);
        door.transform.position = DoorPosition;
        door.transform.rotation = Facing(CounterPosition - DoorPosition);
        var counter = new SceneObject("CharEndPos", holder.transform);
        counter.transform.position = CounterPosition;
        // Waiting, the customer looks half toward the camera and half toward the counter.
        counter.transform.rotation = Facing(new Vector3(0.35f, 0f, 1f));

        var figure = CharacterFigure.Create("Character", true, 0, holder.transform);
        CustomerMark.AddTo(figure);
        // Like the rack swords, the customer faces away from the forge's key light: without this the face is in shadow.
        figure.selfLight = 0.45f;
        figure.transform.SetPositionAndRotation(counter.transform.position, counter.transform.rotation);
        figure.sceneObject.SetActive(false);
    }

    /// <summary>Gives the shop the figure, its exclamation mark and the door and counter poses.</summary>
    public static void AttachCustomer(Shop shop)
    {
        // The room may be hidden while the camera is elsewhere, so the search starts at the world's root.
        var holder = SceneObject.Find(ForgeScene.WorldName)?.transform.FindDeep(HolderName);
        if (holder == null) return;
        shop.charStartPos = holder.Find("CharStartPos")?.sceneObject;
        shop.charEndPos = holder.Find("CharEndPos")?.sceneObject;
        shop.character = holder.Find("Character")?.sceneObject.GetComponent<CharacterFigure>();
        if (shop.character == null) return;
        shop.character.ShowExclamation(false);
        shop.characterExclaim = shop.character.exclamation;
    }

    private static Quaternion Facing(Vector3 d) => Rotations.LookRotation(Vector3.Normalize(new Vector3(d.X, 0f, d.Z)), Vector3.UnitY);
}
