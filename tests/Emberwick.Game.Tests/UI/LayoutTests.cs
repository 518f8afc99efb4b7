using ForgeClasses;
using StoryClasses;
using Emberwick.Game.Tests.Core;
using Station = ForgeClasses.Upgrade.Station;

namespace Emberwick.Game.Tests.UI;

/// <summary>
/// Every drawn screen at both ends of the portrait shapes the window keeps (9:16 and 9:19.5), set up through
/// the handler as the game would, then audited: texts in their boxes and on the view, readable on their
/// boxes, no two live buttons over each other, no panel over a live button or a text unless it is a modal
/// layer, modal panels opaque, and modal layers catching every tap beside them.
/// </summary>
public sealed class LayoutTests
{
    public const string HammerHint = "按住并拖动到热的部分，可拉直和冷却剑!     ";
    public const string LongName = "Dragonslayer of the North";

    /// <summary>Window heights at 540 wide: 9:16 and 9:19.5.</summary>
    public static readonly int[] Heights = [960, 1170];

    public static readonly string[] Screens =
    [
        "home", "home-away-earnings", "mining-inline-upgrades", "hammering-hint", "forced-upgrade", "showoff-full-crucible", "quit-question",
        "shop-upgrades", "shop-item-full-crucible", "upgrades-pickaxe", "upgrades-crucible", "upgrades-casting-table",
        "casting-table-list-open", "upgrades-hammer", "settings", "privacy", "popup", "ledger", "time-skip", "story-offer",
        "left-the-shop", "consent-start", "consent-warning", "warning-banner", "sale-notice", "link-failed-notice",
        .. StationScreens(),
    ];

    /// <summary>Each forge station as the player works it: with its upgrade pair (from the second sword on), with its in-line upgrades open, and in the tutorial.</summary>
    public static IEnumerable<string> StationScreens() =>
        from station in new[] { "mining", "heating", "pouring", "hammering" }
        from state in new[] { "working", "inline", "tutorial" }
        select station + "-" + state;

    private static readonly Dictionary<string, GameStageHandler.Phase> StationPhases = new()
    {
        ["mining"] = GameStageHandler.Phase.Mining,
        ["heating"] = GameStageHandler.Phase.Heating,
        ["pouring"] = GameStageHandler.Phase.Pouring,
        ["hammering"] = GameStageHandler.Phase.Hammering,
    };

    public static TheoryData<string, int, string> Cases()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var lang in Strings.Languages)
            foreach (var s in Screens)
                foreach (var h in Heights) data.Add(s, h, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_is_laid_out_for_the_player(string screen, int height, string lang)
    {
        GameLanguage.runOverride = lang;
        try
        {
            Audit(screen, height, lang);
        }
        finally
        {
            GameLanguage.runOverride = null;
            Strings.Use(Strings.Chinese);
        }
    }

    private static void Audit(string screen, int height, string lang)
    {
        using var game = new GameFixture();
        game.host.input.viewHeight = height;
        game.host.Frame();
        string? modal = Open(game, screen);
        // Long enough for panels to finish opening; the moment right after leaving the shop is looked at
        // before the story clock's next half-second tick.
        game.host.Frames(screen == "left-the-shop" ? 2 : 30);

        var audit = new LayoutAudit(game.host.scene);
        var faults = audit.faults.ToList();
        if (modal != null)
        {
            var o = game.host.scene.Find(modal);
            Assert.NotNull(o);
            // Before the game starts the world behind the home screen takes no taps; the home screen's own buttons wait for the dialog too.
            faults.AddRange(audit.TapsThrough(o!, worldTakesTaps: !game.ui.homeScreenUI.shown));
        }
        faults.AddRange(Extra(game, screen));
        Assert.True(faults.Count == 0, $"{screen} at 540x{height} in {lang}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>Sets <paramref name="screen"/> up; returns the name of its modal layer, if it has one.</summary>
    private static string? Open(GameFixture game, string screen)
    {
        var ui = game.ui;
        if (!screen.StartsWith("home"))
        {
            ui.ExitHomeScreen();
            game.host.Frames(2);
        }
        switch (screen)
        {
            case "home": return null;
            case "consent-start":
                ui.ShowGDPR();
                return ConsentView.DialogName;
            case "consent-warning":
                ui.ShowGDPR();
                ui.RefuseConsent();
                return ConsentView.DialogName;
            case "home-away-earnings":
                ui.DisplayPopup("你离开时赚了 <sprite=1>12.5K!", "领取 2X<sprite=2>", "领取1X", ui.HidePopup, ui.HidePopup, 0f);
                return PopupView.AwayEarningsName;
            case "mining-inline-upgrades":
                ui.ToggleUpgradeMode(true, true);
                ui.UpdateUpgradeButtons(Station.Pickaxe);
                return null;
            case "hammering-hint":
                // The anvil's hint, held still: no phase step writes another one over it.
                GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.None;
                ui.UpdateRoundEndText(HammerHint);
                ui.PulseRoundEndText(true);
                return null;
            case "forced-upgrade":
                ui.ToggleUpgradeMode(true, true);
                GameStageHandler.instance!.HammerUpgradeForceBuy();
                return ui.grayOverAll.name;
            case "showoff-full-crucible":
                GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.ShowOff;
                ui.ResetRoundUI();
                ui.DisplayFinishedItemUI(FullCrucible());
                return null;
            case "popup":
                ui.DisplayPopup(GameStageHandler.ReviewMessage, "Yes", "No", ui.HidePopup, ui.HidePopup);
                return PopupView.GeneralName;
            case "quit-question":
                ui.AskToQuit();
                return PopupView.GeneralName;
        }
        if (StationScreens().Contains(screen) && StationPhases.TryGetValue(screen.Split('-')[0], out var phase))
        {
            AtStation(game, phase, screen.Split('-')[1]);
            return null;
        }
        // The rest are in the shop's full upgrade screen, with a boost on offer and a mission under way.
        Master.Tutorial = false;
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.ResetRoundUI();
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        ui.newForgeButton.SetActive(true);
        ui.ShowRewardVideoBoostButton(Master.BoostType.SwordValue);
        ui.missionTimeText = "89秒. ";
        ui.missionTimeDisplay.SetActive(true);
        game.host.Frames(30);
        switch (screen)
        {
            case "shop-upgrades":
                // A full rack: its price tags stand under the swords, each under its name plate (one name too long for it).
                for (int i = 0; i < game.shop.swordSlots.Count; i++) game.AddSword(100 + i).name = i == 1 ? LongName : "Sword " + i;
                game.host.Frames(10);
                return null;
            case "shop-item-full-crucible":
                ui.DisplayShopItemUI(FullCrucible());
                return null;
            case "upgrades-pickaxe": ui.TransitionToPickUpgrade(); return null;
            case "upgrades-crucible": ui.TransitionToMeltUpgrade(); return null;
            case "upgrades-casting-table": ui.TransitionToCastingTableUpgrade(); return null;
            case "casting-table-list-open":
                ui.TransitionToCastingTableUpgrade();
                ui.ToggleStyleMenu(ui.leftUpgradeDD);
                return null;
            case "upgrades-hammer": ui.TransitionToHammerUpgrade(); return null;
            case "settings":
                ui.OpenSettings();
                return ui.settingsPanel.name;
            case "privacy":
                ui.OpenSettings();
                ui.OpenPrivacySettings();
                return ui.settingsPanel.name;
            case "ledger":
                StoryCore.LedgerEntries.AddRange(["Oliver took the sword north.", "Jack came back with a dragon's tooth.", "Mia sold it at the fair."]);
                ui.ShowLedger();
                return ui.ledgerPanelObject.name;
            case "time-skip":
                ui.ShowStoryTimeSkipPanel();
                return ui.storyTimeSkipPanel.name;
            case "story-offer":
                var request = new MissionRequest { requestType = MissionRequest.Type.Rarity, targetRarity = 0 };
                ui.storyDialogueText = "Oliver needs a sword " + StoryUtilities.GetRequestString(request) + " for the road north.";
                ui.storyDialogueBox.SetActive(true);
                return "StoryDialogueLayer";
            case "sale-notice":
                ui.ShowNotice(UIHandler.SaleText("Amelia", 12500));
                return null;
            case "link-failed-notice":
                ui.OpenSettings();
                ui.ShowNotice(UIHandler.LinkFailedText);
                return ui.settingsPanel.name;
            case "warning-banner":
                // Consent withheld: the banner stands over the shop's upgrade screen.
                ui.GDPRWarningBanner.SetActive(true);
                return null;
            case "left-the-shop":
                // A new cycle starts: the story clock takes the timer down at its next half-second tick.
                ui.ToggleUpgradeMode(false);
                return null;
        }
        throw new ArgumentException(screen);
    }

    /// <summary>
    /// Brings the stage machine to <paramref name="phase"/> through the camera's arrival there, as a cycle does;
    /// "inline" then opens the station's upgrades with the upgrade button, "tutorial" plays the first sword.
    /// </summary>
    private static void AtStation(GameFixture game, GameStageHandler.Phase phase, string state)
    {
        var stage = GameStageHandler.instance!;
        game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Master.Tutorial = state == "tutorial";
        // Coming from elsewhere, as a cycle does: the phase's first frame sets the upgrade button up.
        stage.currentPhase = GameStageHandler.Phase.None;
        game.host.Frame();
        stage.currentPhase = phase;
        switch (phase)
        {
            case GameStageHandler.Phase.Mining: stage.ShopToRockTransitionEnd(); break;
            case GameStageHandler.Phase.Heating: stage.MiningToCrucible(); break;
            case GameStageHandler.Phase.Pouring: stage.HeatToPourTransitionEnd(); break;
            case GameStageHandler.Phase.Hammering: stage.PourToHammerTransition(); break;
        }
        game.host.Frame();
        if (state != "inline") return;
        game.host.TapControl(game.ui.upgradeButton.name);
        game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Assert.True(UIHandler.UpgradeMenuOpen && UIHandler.UpgradeInLineMode);
    }

    /// <summary>What a screen must show besides a sound layout.</summary>
    private static IEnumerable<string> Extra(GameFixture game, string screen)
    {
        var scene = game.host.scene;
        if ((StationScreens().Contains(screen) || screen == "mining-inline-upgrades") && scene.FindObjectOfType<StationMeter>()?.panel is not { activeInHierarchy: true })
            yield return "the station's meter is not shown";
        switch (screen)
        {
            case "forced-upgrade":
                {
                    // The one lit button is explained over the grey layer.
                    var overlay = InterfaceView.Of(scene)!.overlay;
                    var lines = overlay.sceneObject.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled
                        && t.sceneObject.GetComponentInParent<Button>() == null && t.GetParsedText().Trim().Length > 0);
                    if (!lines.Any()) yield return "nothing over the grey layer says why one button is lit";
                    var hand = game.ui.handInstances.FirstOrDefault(h => h != null && !h.destroyed);
                    if (hand == null) yield return "no pointing hand";
                    break;
                }
            case "hammering-hint":
                if (game.ui.roundEndText != HammerHint) yield return "the hint is not up";
                break;
            case "shop-item-full-crucible":
                {
                    var field = scene.Find("shopItemName")!.GetComponent<InputField>()!;
                    if (field.text != LongName) yield return $"the name field holds '{field.text}'";
                    break;
                }
        }
    }

    /// <summary>A sword from a full crucible holding every material, under a long name.</summary>
    private static ForgedItem FullCrucible()
    {
        var all = MaterialDatabase.instance!.forgeMaterials;
        var nuggets = new List<ForgeMaterial>();
        for (int i = 0; i < 16; i++) nuggets.Add(all[i % all.Length]);
        return new ForgedItem(LongName, nuggets, -1, 0, 0);
    }
}
