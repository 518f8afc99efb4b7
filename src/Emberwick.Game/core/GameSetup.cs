/// <summary>
/// Builds the game's scene: the objects, stations and screens a scene editor would hold elsewhere.
/// Each subsystem adds its part here as it arrives.
/// </summary>
public static class GameSetup
{
    public const string RootName = "Emberwick";
    /// <summary>Slots of the rack's fixed part (three segments of two).</summary>
    public const int DefaultRackSlots = 6;

    /// <summary>
    /// Start-up work the first frame does not need, for a window to run once that frame is shown, a piece a
    /// frame: the sounds made (on other cores), the collision code compiled, the item panels' descriptions
    /// written once, so the frames of play that first need each do not stand out.
    /// </summary>
    public static IReadOnlyList<Action> AfterFirstFrame { get; } =
        [GameSounds.Prepare, PhysicsWarmUp.Run, () => UIHandler.instance?.WarmUpDescriptions()];

    public static void Build(Scene scene)
    {
        // The icons paint on other cores while the managers and the forge are built.
        Icons.PaintAhead();
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            var root = new SceneObject(RootName);
            root.AddComponent<FrameStats>();
            GameLanguage.Apply();
            new SceneObject("Sound").AddComponent<SoundDriver>();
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

        ShopBuilder.Build(ForgeScene.Build());
        BuildInterface();

        // Last, so every manager it reaches in its start-up is registered by then.
        new SceneObject("Master").AddComponent<Master>();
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
        ui.consentMenu = new SceneObject("GDPRMenu", uiObject.transform).AddComponent<GDPRMenu>();
        InterfaceView.Build(ui);
        // The forge loop's HUD buttons.
        ui.newForgeButton.AddListener(() => GameStageHandler.instance?.StartNewRound());
        ui.upgradeButton.AddListener(() => GameStageHandler.instance?.OpenUpgrades());
        ui.exitInLineUpgradeButton.AddListener(() => GameStageHandler.instance?.ProgressPhase());
    }
}
