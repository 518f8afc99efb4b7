/*
 * Drives the two popup boxes through the drawn interface: popupBox for general questions and
 * awayEarningsPopupBox, which the DisplayPopup overload with a trailing delay fills. Tests fill a
 * box, run a frame so that the scene catches up, tap by control name or by position, and then
 * check both the scene objects and the recorded actions. PopupOpen is the shared sign that a
 * dialog is pending. The test of a loaded game builds two more fixtures of its own, since it needs
 * a save written by one game and read by another.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Popups;

/// <summary>The popup protocol through the drawn dialogs: refilling, hiding, the away-earnings bottom button, the backdrop.</summary>
public sealed class PopupTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _fired = new();

    public void Dispose() => _game.Dispose();

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;

    /// <summary>
    /// The action only records its name and does not hide the dialog, so several buttons can be
    /// tapped in one showing and _fired gives their order.
    /// </summary>
    private Action Note(string what) => () => _fired.Add(what);

    /// <summary>
    /// Goes from a control to the scene object that draws it, so that assertions cover what is on
    /// screen and not just the control's own state.
    /// </summary>
    private SceneObject View(UIControl control) => InterfaceView.Of(ui.sceneObject.scene)!.bindings.ViewOf(control)!;

    private static string Label(SceneObject button) => button.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Single makes this fail unless exactly one text named "BodyText" lies under the box.
    /// </summary>
    private string DrawnBody(PopupBox box) => box.rectTransform!.sceneObject.GetComponentsInChildren<Text>(true).Single(t => t.sceneObject.name == "BodyText").text;

    [Fact]
    public void A_refilled_dialog_shows_the_new_texts_and_fires_only_the_new_actions()
    {
        var box = ui.popupBox!;
        ui.DisplayPopup("Old question", "OldLeft", "OldRight", Note("old left"), Note("old right"));
        // The second filling replaces the first before a frame has run, and it uses the one-button
        // form, so both two-button views have to go away.
        ui.DisplayPopup("One choice", "Fine", Note("one"));
        host.Frame();

        Assert.True(UIHandler.PopupOpen);
        Assert.Equal("One choice", DrawnBody(box));
        Assert.Equal("Fine", Label(View(box.oneButton!)));
        Assert.False(View(box.twoButtonLeft!).activeSelf);
        Assert.False(View(box.twoButtonRight!).activeSelf);
        // A hidden button cannot be tapped by name: the host throws, so the first filling's action
        // has no way to fire.
        Assert.Throws<InvalidOperationException>(() => host.TapControl("twoButtonLeft"));
        host.TapControl("oneButton");
        Assert.Equal(["one"], _fired);

        // Back to two buttons with new actions: the first filling's actions stay gone.
        ui.DisplayPopup("New question", "NewLeft", "NewRight", Note("new left"), Note("new right"));
        host.Frame();
        Assert.False(View(box.oneButton!).activeSelf);
        Assert.Equal(("NewLeft", "NewRight"), (Label(View(box.twoButtonLeft!)), Label(View(box.twoButtonRight!))));
        host.TapControl("twoButtonLeft");
        host.TapControl("twoButtonRight");
        Assert.Equal(["one", "new left", "new right"], _fired);
        // The buttons do not close the dialog; the actions are meant to.
        Assert.True(box.showing);
    }

    /// <summary>
    /// Both fills the two boxes one after the other, and a single HidePopup, fired from the general
    /// dialog's button, must clear them together.
    /// </summary>
    public enum Shown { General, AwayEarnings, Both }

    [Theory]
    [InlineData(Shown.General)]
    [InlineData(Shown.AwayEarnings)]
    [InlineData(Shown.Both)]
    public void HidePopup_closes_whichever_dialog_is_up(Shown shown)
    {
        if (shown != Shown.AwayEarnings) ui.DisplayPopup("General", "OK", ui.HidePopup);
        if (shown != Shown.General) ui.DisplayPopup("Away", "Top", "Bottom", ui.HidePopup, ui.HidePopup, 0f);
        host.Frame();
        Assert.True(UIHandler.PopupOpen);

        string tap = shown == Shown.AwayEarnings ? "centerTopButton" : "oneButton";
        host.TapControl(tap);
        host.Frame();

        Assert.False(UIHandler.PopupOpen);
        Assert.False(ui.popupBox!.rectTransform!.sceneObject.activeInHierarchy);
        Assert.False(ui.awayEarningsPopupBox!.rectTransform!.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// A positive, a zero and a negative delay must all give the same result: both buttons active
    /// after one frame.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void The_away_earnings_dialog_shows_both_its_buttons_from_its_first_frame_whatever_the_delay_asked(float delay)
    {
        var box = ui.awayEarningsPopupBox!;
        ui.DisplayPopup("Away", "领取 2X<sprite=2>", "领取1X", Note("top"), Note("bottom"), delay);
        host.Frame();
        Assert.True(View(box.centerTopButton).activeInHierarchy);
        Assert.True(View(box.centerBottomButton).activeInHierarchy);
        Assert.Equal("领取1X", Label(View(box.centerBottomButton)));

        // The bottom button is tapped first, so the recorded order shows that each button fires
        // its own action.
        host.TapControl("centerBottomButton");
        host.TapControl("centerTopButton");
        Assert.Equal(["bottom", "top"], _fired);
    }

    [Fact]
    public void A_dialog_put_off_comes_back_whole_after_its_delay()
    {
        var box = ui.awayEarningsPopupBox!;
        ui.DisplayPopup("Away", "Top", "Bottom", Note("top"), Note("bottom"), 2f);
        ui.DelayAwayEarningsPopup(0.5f);
        host.Frame();
        // While put off, the box is out of sight but PopupOpen stays true, so code that asks
        // whether a dialog is up still gets yes.
        Assert.False(box.rectTransform!.sceneObject.activeInHierarchy);
        Assert.True(UIHandler.PopupOpen);

        host.RunSeconds(0.5f);
        Assert.True(box.rectTransform.sceneObject.activeInHierarchy);
        Assert.True(View(box.centerBottomButton).activeInHierarchy);
    }

    [Fact]
    public void The_backdrop_keeps_taps_from_the_hud_beneath()
    {
        host.TapControl(HomeScreen.StartButtonName);
        ui.ShowFreeGiftButton(3000, false);
        host.Frame();
        // The position is taken while nothing covers the gift button. Later taps go to that bare
        // point, so whatever lies on top receives them, which a tap by name would not show.
        var giftAt = host.LocateControl("newFreeGiftButton");
        double money = _game.master.money;

        ui.DisplayPopup("Blocking", "OK", ui.HidePopup);
        host.Frame();
        host.Tap(giftAt);
        Assert.Equal(money, _game.master.money);
        Assert.True(ui.newFreeGiftButton.shown);

        host.TapControl("oneButton");
        host.Frame();
        host.Tap(giftAt);
        // The same point that did nothing under the dialog now pays the gift's 3000, which proves
        // that the earlier tap was aimed correctly.
        Assert.Equal(money + 3000, _game.master.money);
    }

    [Fact]
    public void A_loaded_game_greets_the_player_with_the_whole_away_dialog_which_is_answered_before_the_start_button_works()
    {
        // Both games run on set clocks, the second starting 1000 seconds after the first saved, so
        // the time away does not depend on how long the test takes.
        var saved = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        string dir = Directory.CreateTempSubdirectory("emberwick-away-").FullName;
        try
        {
            using (var first = new GameFixture(clock: saved))
            {
                first.AddSword(600);
                first.master.SaveGame();
                // The save is copied out before the first game is disposed, and the second game
                // starts from that copy.
                TestFolders.Copy(first.dataDir, dir);
            }
            using var g = new GameFixture(d => TestFolders.Copy(dir, d), clock: saved.AddSeconds(1000));
            var box = g.ui.awayEarningsPopupBox!;
            var bottom = InterfaceView.Of(g.host.scene)!.bindings.ViewOf(box.centerBottomButton)!;
            Assert.True(box.showing && bottom.activeInHierarchy);

            // The start button lies under the dialog's dim: a tap there starts nothing.
            var start = g.host.LocateControl(HomeScreen.StartButtonName);
            g.host.Tap(start);
            g.host.Frame();
            Assert.True(g.ui.homeScreenUI.shown && box.showing);
            Assert.Equal(GameStageHandler.Phase.None, GameStageHandler.instance!.currentPhase);

            g.host.TapControl("centerBottomButton");
            // No frame runs after the tap, so the dialog must already be closed when the tap
            // returns.
            Assert.False(UIHandler.PopupOpen || box.showing);
            g.host.Tap(start);
            g.host.Frame();
            Assert.False(g.ui.homeScreenUI.shown);
            Assert.Equal(GameStageHandler.Phase.Shop, GameStageHandler.instance.currentPhase);
            Assert.False(box.showing);
        }
        finally
        {
            // The second game is disposed at the end of the try block, before this runs, and the
            // folder goes even when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// These are scene object names: the test uses them both to choose which box to fill and to
    /// find the dialog's layer.
    /// </summary>
    public static TheoryData<string> Dialogs => new() { PopupView.AwayEarningsName, PopupView.GeneralName };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_over_the_cross_promotion_card_is_drawn_above_it_and_takes_every_tap(string dialog)
    {
        var sdk = AppLovinHandler.instance!.sdk;
        Assert.True(sdk.crossPromoShown);
        if (dialog == PopupView.AwayEarningsName) ui.DisplayPopup("你获得\n<sprite=1> 26\n离开时. ", "领取 2X<sprite=2>", "领取1X", ui.HidePopup, ui.HidePopup, 2f);
        else ui.DisplayPopup(GameStageHandler.ReviewMessage, "Yes", "No", ui.HidePopup, ui.HidePopup);
        host.Frames(30);

        var items = UIDrawList.Build(host.scene);
        var card = host.scene.Find(AdServiceView.CrossPromoName)!;
        int cardAt = items.FindIndex(i => i.graphic.sceneObject == card);
        // FindIndex gives -1 for a card that is not drawn, and every dialog index would then count
        // as above it, so this has to be ruled out first.
        Assert.True(cardAt >= 0, "the card is not drawn");
        var layer = host.scene.Find(dialog)!;
        var drawn = items.Select((item, at) => (item, at)).Where(x => IsUnder(x.item.graphic.sceneObject, layer)).ToList();
        Assert.NotEmpty(drawn);
        // A later place in the draw list is painted on top. With the card at 40, for example, each
        // graphic of the dialog must stand at 41 or beyond.
        Assert.All(drawn, x => Assert.True(x.at > cardAt, $"{x.item.graphic.sceneObject.name} is drawn under the card"));

        // Every tap over the view is the dialog's: on the home screen nothing beneath it reacts, the start button neither.
        Assert.Empty(new LayoutAudit(host.scene).TapsThrough(layer, worldTakesTaps: false));
        host.Tap(host.LocateControl(HomeScreen.StartButtonName));
        host.Frame();
        Assert.True(ui.homeScreenUI.shown);
        Assert.True(UIHandler.PopupOpen);
    }

    /// <summary>
    /// The walk starts at the object itself, so an object counts as under itself; it ends with
    /// false once a root has no parent.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == ancestor) return true;
        return false;
    }
}
