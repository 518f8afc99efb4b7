/*
 * Drives the Escape key through the real scene and checks what it closes, what it leaves and when
 * it asks to quit. The main test takes a layer name, lets Open bring that layer up over the shop
 * or the forge, presses Escape once and evaluates the two conditions that Open returned. The other
 * tests cover the quit question, an edit in progress and screens that demand an answer. Mission,
 * ledger and URL opener are static, so they are put back when a test ends.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.Services;
using ForgeClasses;
using StoryClasses;

namespace Emberwick.Game.Tests.UI.Popups;

/// <summary>
/// The Escape key through the real scene with scripted keystrokes: it closes the layer on top and only that one,
/// and with nothing open it asks before quitting; what waits for an answer stays.
/// </summary>
public sealed class EscapeKeyTests : IDisposable
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the opener that was
    /// set before the test replaced it.
    /// </summary>
    private readonly Func<string, bool> _opener = UIHandler.UrlOpener;
    private readonly List<string> _asked = new();

    public EscapeKeyTests()
    {
        // Records the address and reports success without opening anything, so a test can tell
        // whether the store page was asked for.
        UIHandler.UrlOpener = url =>
        {
            _asked.Add(url);
            return true;
        };
    }

    /// <summary>
    /// The statics are restored by hand, as the next test would otherwise start with this one's
    /// opener, mission or ledger.
    /// </summary>
    public void Dispose()
    {
        UIHandler.UrlOpener = _opener;
        StoryCore.CurrentMission = null;
        StoryCore.LedgerEntries = new();
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;
    /// <summary>
    /// Compares the text as well, because other questions use the same popup and must not count as
    /// the quit question.
    /// </summary>
    private bool QuitAsked => UIHandler.PopupOpen && ui.popupBox!.bodyText == UIHandler.QuitMessage;

    private void Escape() => host.PressKey(Key.Escape);

    /// <summary>The shop's full upgrade screen, as a sword's arrival leaves it.</summary>
    private void InTheShop()
    {
        ui.ExitHomeScreen();
        // The first move to the rocks ends before the shop is set up; its arrival would fill the pickaxe's upgrades.
        host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Master.Tutorial = false;
        // The phase is set by hand instead of playing a round, then upgrade mode is turned on and
        // the view moved to the shop. The frames that follow let that movement settle before a
        // layer is opened.
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        host.Frames(20);
    }

    /// <summary>
    /// Builds a mission that has been neither accepted nor fulfilled; the outcome case sets those
    /// flags itself.
    /// </summary>
    private static StoryMission Offer() => new(
        new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f,
            new Dictionary<string, float>(), 7),
        new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.None, 0, "", 100f, 0, 0),
        "death@slay a dragon for fame");

    /// <summary>
    /// Each name needs a case of the same spelling in Open, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Layers => new()
    {
        "settings", "privacy", "ledger", "time-skip", "story-offer", "story-outcome", "shop-item", "style-list",
        "station-view", "inline-upgrades", "review-question", "away-earnings", "video",
    };

    /// <summary>Opens <paramref name="layer"/> over the shop (or the forge); returns what tells that it is closed, and what must still hold.</summary>
    private (Func<bool> closed, Func<bool> under) Open(string layer)
    {
        // Runs before any layer, so that there is something beneath it that a greedy Escape could
        // close by mistake.
        InTheShop();
        switch (layer)
        {
            case "settings":
                ui.OpenSettings();
                return (() => !ui.settingsPanel.shown, () => true);
            case "privacy":
                ui.OpenSettings();
                ui.OpenPrivacySettings();
                // Two layers are open here: the privacy menu must go and the settings below it
                // must stay.
                return (() => !ui.privacySettingsMenu.shown, () => ui.settingsPanel.shown);
            case "ledger":
                StoryCore.LedgerEntries = ["Oliver took the sword north."];
                ui.ShowLedger();
                return (() => !ui.ledgerPanelObject.shown, () => true);
            case "time-skip":
                ui.ShowStoryTimeSkipPanel();
                return (() => !ui.storyTimeSkipPanel.shown, () => true);
            case "story-offer":
                StoryCore.CurrentMission = Offer();
                ui.ShowStoryDialogue(true);
                // Neither accepted nor refused: the customer can be asked again.
                return (() => !ui.storyDialogueBox.shown, () => StoryCore.CurrentMission is { active: false });
            case "story-outcome":
                StoryCore.CurrentMission = Offer();
                // The outcome dialogue needs a mission that was accepted and fulfilled and whose
                // customer has come back, so the three flags are set together.
                StoryCore.CurrentMission.active = StoryCore.CurrentMission.fulfilled = StoryCore.CurrentMission.charReturned = true;
                ui.ShowStoryDialogue(false);
                // Heard out: the mission ends as its close control ends it.
                return (() => !ui.storyDialogueBox.shown, () => StoryCore.CurrentMission == null);
            case "shop-item":
                ui.DisplayShopItemUI(_game.AddSword(40));
                return (() => !ui.shopItemStatPanel.shown, () => true);
            case "style-list":
                ui.TransitionToCastingTableUpgrade();
                host.Frames(2);
                ui.ToggleStyleMenu(ui.leftUpgradeDD);
                // The list closes but the view stays at the casting table; falling back to the
                // shop would mean that one key press closed two layers.
                return (() => !ui.leftUpgradeDD!.isOpen, () => UIHandler.LastUpgradeStation == Upgrade.Station.CastingTable);
            case "station-view":
                ui.TransitionToHammerUpgrade();
                // Here the station view is itself the layer: Escape goes back to the shop's
                // station, with the upgrade menu still open.
                return (() => UIHandler.LastUpgradeStation == Upgrade.Station.Shop, () => UIHandler.UpgradeMenuOpen);
            case "inline-upgrades":
                GameStageHandler.instance!.StartNewRound();
                // The camera has to be still before the upgrade button is tapped, and again before
                // Escape, so both moves are waited out. The assertion makes sure the menu opened
                // over the forge and not as the shop's full screen.
                host.RunUntil(() => !CamTransitionController.transitioning, 2f);
                host.TapControl(ui.upgradeButton.name);
                host.RunUntil(() => UIHandler.UpgradeMenuOpen && !CamTransitionController.transitioning, 2f);
                Assert.True(UIHandler.UpgradeInLineMode);
                return (() => !UIHandler.UpgradeMenuOpen, () => GameStageHandler.instance!.currentPhase == GameStageHandler.Phase.Mining);
            case "review-question":
                ui.DisplayPopup(GameStageHandler.ReviewMessage, "Yes", "No", ui.OpenStorePage, ui.HidePopup);
                // "No": the store is not asked for.
                return (() => !UIHandler.PopupOpen, () => _asked.Count == 0);
            case "away-earnings":
                double money = _game.master.money;
                // The first answer would start a video and the second just closes the popup. No
                // video showing after Escape means that it stood for the second.
                ui.DisplayPopup("你获得\n<sprite=1> 26\n离开时. ", "领取 2X<sprite=2>", "领取1X",
                    () => Master.instance!.DoubleAwayVideo(), ui.HidePopup, 2f);
                // Taken without a video.
                return (() => !UIHandler.PopupOpen, () => !Videos.sdk.rewardedShowing);
            case "video":
                // The ad has to be loaded before it can be shown. Once it is closed, game time
                // must run at normal speed.
                Videos.WaitUntilLoaded(host);
                AppLovinHandler.instance!.ShowRewardedAd();
                return (() => !Videos.sdk.rewardedShowing, () => Time.timeScale == 1f);
        }
        throw new ArgumentException(layer);
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void Escape_closes_the_layer_on_top_and_nothing_more(string layer)
    {
        // Both results are functions, not values, so the same condition can be checked before and
        // after the key press.
        var (closed, under) = Open(layer);
        host.Frames(5);
        // Without this check a layer that failed to open would pass as closed.
        Assert.False(closed(), layer + " did not open");

        Escape();

        Assert.True(closed(), layer + " is still open");
        Assert.True(under(), "Escape did more than close " + layer);
        Assert.False(QuitAsked);
        Assert.False(host.scene.quitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nothing_open_Escape_asks_before_quitting_and_only_the_answer_quits(bool onHomeScreen)
    {
        // The game starts on the home screen, so that case needs no set-up.
        if (!onHomeScreen) InTheShop();
        Escape();
        Assert.True(QuitAsked);
        Assert.Equal((UIHandler.QuitText, UIHandler.CancelText), (ui.popupBox!.twoButtonLeft!.text, ui.popupBox.twoButtonRight!.text));
        Assert.True(host.scene.Find(PopupView.GeneralName)!.activeInHierarchy);

        // Escape again is the cancel; so is the cancel button.
        Escape();
        Assert.False(UIHandler.PopupOpen);
        // Opens the question again after the cancel, this time to answer it with its button;
        // neither way of cancelling may request a quit.
        Escape();
        host.TapControl("twoButtonRight");
        Assert.False(UIHandler.PopupOpen);
        Assert.False(host.scene.quitRequested);

        Escape();
        host.TapControl("twoButtonLeft");
        // The quit is read as a request on the scene, so the test can go on and check that the
        // popup closed too.
        Assert.True(host.scene.quitRequested);
        Assert.False(UIHandler.PopupOpen);
    }

    [Fact]
    public void Escape_while_a_name_is_edited_ends_the_edit_and_leaves_the_panel_open()
    {
        InTheShop();
        ui.DisplayShopItemUI(_game.AddSword(40));
        host.Frames(20);
        host.TapControl("shopItemName");
        host.input.Type("X");
        host.Frame();
        // Makes sure the edit is running; otherwise the first Escape would go straight to the
        // panel and test something else.
        Assert.True(ui.shopItemNameField!.isFocused);

        // The first press belongs to the field and the second to the panel, one layer for each
        // press.
        Escape();
        Assert.False(ui.shopItemNameField.isFocused);
        Assert.True(ui.shopItemStatPanel.shown);

        Escape();
        Assert.False(ui.shopItemStatPanel.shown);
        Assert.False(QuitAsked);
    }

    [Theory]
    [InlineData("consent")]
    [InlineData("grey-out")]
    public void What_waits_for_an_answer_stays_under_Escape(string what)
    {
        // The consent screen is shown over the home screen, while the greyed-out state needs the
        // forge and a forced hammer purchase.
        if (what == "consent") ui.ShowGDPR();
        else
        {
            ui.ExitHomeScreen();
            host.Frames(2);
            ui.ToggleUpgradeMode(true, true);
            GameStageHandler.instance!.HammerUpgradeForceBuy();
        }
        host.Frames(5);
        Escape();
        // Checks also that Escape does not fall through to the quit question when the screen on
        // top refuses to close.
        Assert.True(what == "consent" ? ui.GDPRConsentDialouge.shown : UIHandler.GrayedOut);
        Assert.False(QuitAsked);

        // The greyed-out state has no inner page, so its case ends here.
        if (what != "consent") return;
        // Its warning page goes back to the start page, which stays.
        ui.RefuseConsent();
        host.Frame();
        Escape();
        // Inside the consent screen Escape works as a step back: the warning closes, but consent
        // is still waiting for an answer.
        Assert.True(ui.GDPRConsentDialouge.shown && ui.consentMenu!.startPage.shown);
        Assert.False(ui.consentMenu.settingChangeWarningMenu.shown);
    }
}
