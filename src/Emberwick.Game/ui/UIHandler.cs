using ForgeClasses;

/// <summary>The game's 2D interface: the state every screen is drawn from. This file holds the shared flags and the
/// set-up; each screen group's state is in its partial file in the group's folder.</summary>
public sealed partial class UIHandler : SceneComponent
{
    public static UIHandler? instance;

    public static bool PopupOpen;
    public static bool GrayedOut;
    public static bool VibrationsOff;
    public static bool UpgradeMenuOpen;
    public static bool UpgradeInLineMode;
    public static Upgrade.Station LastUpgradeStation = Upgrade.Station.Shop;
    public static Master.BoostType CurButtonBoostType = Master.BoostType.SwordValue;
    public static bool ShowingRewardVidButton;
    public static ForgedItem? CurrentForgeItemUIOpenInShop;

    // The boost button: the upgrade screens show it, the HUD gift takes its place.
    public UIControl rewardVideoBoostButton = new("rewardVideoBoostButton");

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        PopupOpen = GrayedOut = VibrationsOff = UpgradeMenuOpen = UpgradeInLineMode = ShowingRewardVidButton = false;
        LastUpgradeStation = Upgrade.Station.Shop;
        CurButtonBoostType = Master.BoostType.SwordValue;
        CurrentForgeItemUIOpenInShop = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnLanguageChanged() => Relabel();

    /// <summary>
    /// After a change of language, in the same frame (the scene tells every component): every text this handler made from the table is made
    /// again, so the next drawing (the bindings refresh at the end of the frame) shows the new language.
    /// </summary>
    public void Relabel()
    {
        RelabelPopups();
        RelabelNotice();
        if (Master.instance == null) return;
        Initialize();
        RelabelHud();
        RelabelUpgrades();
    }

    public void Initialize()
    {
        var m = Master.instance!;
        UpdateMoneyText(m.money);
        UpdateLevelText(m.level);
        RefreshVibrationsText();
    }
}
