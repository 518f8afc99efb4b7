/// <summary>
/// Builds the game's scene: the objects, stations and screens a scene editor would hold elsewhere.
/// Each subsystem adds its part here as it arrives.
/// </summary>
public static class GameSetup
{
    public const string RootName = "Emberwick";
    /// <summary>Slots of the rack's fixed part (three segments of two).</summary>
    public const int DefaultRackSlots = 6;

    public static void Build(Scene scene)
    {
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            var root = new SceneObject(RootName);
            root.AddComponent<FrameStats>();
            BuildManagers();
        }
        finally
        {
            Scene.Active = previous ?? scene;
        }
    }

    /// <summary>The managers, in the order they register; the master's start-up brings them up.</summary>
    private static void BuildManagers()
    {
        new SceneObject("AppLovinHandler").AddComponent<AppLovinHandler>();

        var materials = new SceneObject("MaterialDatabase").AddComponent<MaterialDatabase>();
        materials.forgeMaterials = CatalogueLoader.LoadMaterials();
        var upgrades = new SceneObject("UpgradeDB").AddComponent<UpgradeDB>();
        upgrades.upgrades = CatalogueLoader.LoadUpgrades();

        ForgeScene.Build();
        BuildShop();
        BuildInterface();

        // Last, so every manager it reaches in its start-up is registered by then.
        new SceneObject("Master").AddComponent<Master>();
    }

    private static void BuildShop()
    {
        var shopObject = new SceneObject("Shop");
        var shop = shopObject.AddComponent<Shop>();

        var swordTemplate = new Template("ShopSword");
        var sword = swordTemplate.root.AddComponent<ShopSwordInstance>();
        sword.canvas = swordTemplate.CreateChild("PriceCanvas");
        shop.swordTemplate = swordTemplate;

        var rackObject = new SceneObject("SwordRack", shopObject.transform);
        var rack = rackObject.AddComponent<SwordRack>();
        var leftCap = new SceneObject("LeftCap", rackObject.transform);
        leftCap.transform.localPosition = new Vector3(SwordRack.SegmentWidth * 2.5f, 0f, 0f);
        rack.leftCap = leftCap;
        // The fixed part: three segments, the rightmost carrying the end decoration.
        for (int segment = 0; segment < 3; segment++)
        {
            float x = SwordRack.SegmentWidth * (2 - segment);
            for (int s = 0; s < 2; s++)
            {
                var slot = new SceneObject("Slot" + (segment * 2 + s), rackObject.transform);
                slot.transform.localPosition = new Vector3(x + (s == 0 ? 0.875f : -0.875f), 0f, 0f);
                rack.defaultSlots.Add(slot);
            }
        }
        var rightCap = new SceneObject("RightCap", rackObject.transform);
        var capPiece = rightCap.AddComponent<RackPiece>();
        capPiece.rightSide = new SceneObject("RightSide", rightCap.transform);
        rack.rightCap = rightCap;

        var segmentTemplate = new Template("RackSegment");
        var piece = segmentTemplate.root.AddComponent<RackPiece>();
        piece.leftSide = segmentTemplate.CreateChild("LeftSide");
        piece.rightSide = segmentTemplate.CreateChild("RightSide");
        piece.swordSlot1 = segmentTemplate.CreateChild("Slot1");
        piece.swordSlot1.transform.localPosition = new Vector3(0.875f, 0f, 0f);
        piece.swordSlot2 = segmentTemplate.CreateChild("Slot2");
        piece.swordSlot2.transform.localPosition = new Vector3(-0.875f, 0f, 0f);
        rack.rackTemplate = segmentTemplate;
        ShowOffStation.PlaceRack(rack);

        shop.swordRack = rack;
        shop.swordSlots = rack.GetAllSlots();
    }

    private static void BuildInterface()
    {
        var uiObject = new SceneObject("UIHandler");
        var ui = uiObject.AddComponent<UIHandler>();
        var popup = new SceneObject("PopupBox", uiObject.transform);
        ui.popupBox = popup.AddComponent<PopupBox>();
        popup.SetActive(false);
        var away = new SceneObject("AwayEarningsPopupBox", uiObject.transform);
        var awayBox = away.AddComponent<PopupBox>();
        awayBox.oneButton = null;
        awayBox.twoButtonLeft = null;
        awayBox.twoButtonRight = null;
        ui.awayEarningsPopupBox = awayBox;
        away.SetActive(false);
        InterfaceView.Build(ui);
        // The forge loop's HUD buttons.
        ui.newForgeButton.AddListener(() => GameStageHandler.instance?.StartNewRound());
        ui.upgradeButton.AddListener(() => GameStageHandler.instance?.OpenUpgrades());
        ui.exitInLineUpgradeButton.AddListener(() => GameStageHandler.instance?.ProgressPhase());
    }
}
