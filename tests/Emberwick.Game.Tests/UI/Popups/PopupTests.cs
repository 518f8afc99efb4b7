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

    private Action Note(string what) => () => _fired.Add(what);

    private SceneObject View(UIControl control) => InterfaceView.Of(ui.sceneObject.scene)!.bindings.ViewOf(control)!;

    private static string Label(SceneObject button) => button.GetComponentInChildren<Text>(true)!.text;

    private string DrawnBody(PopupBox box) => box.rectTransform!.sceneObject.GetComponentsInChildren<Text>(true).Single(t => t.sceneObject.name == "BodyText").text;

    [Fact]
    public void A_refilled_dialog_shows_the_new_texts_and_fires_only_the_new_actions()
    {
        var box = ui.popupBox!;
        ui.DisplayPopup("Old question", "OldLeft", "OldRight", Note("old left"), Note("old right"));
        ui.DisplayPopup("One choice", "Fine", Note("one"));
        host.Frame();

        Assert.True(UIHandler.PopupOpen);
        Assert.Equal("One choice", DrawnBody(box));
        Assert.Equal("Fine", Label(View(box.oneButton!)));
        Assert.False(View(box.twoButtonLeft!).activeSelf);
        Assert.False(View(box.twoButtonRight!).activeSelf);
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

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    public void The_away_earnings_bottom_button_waits_for_its_call_when_delayed(float delay, bool bottomAtOnce)
    {
        var box = ui.awayEarningsPopupBox!;
        ui.DisplayPopup("Away", "领取 2X<sprite=2>", "领取1X", Note("top"), Note("bottom"), delay);
        host.RunSeconds(3f);
        Assert.True(View(box.centerTopButton).activeSelf);
        Assert.Equal(bottomAtOnce, View(box.centerBottomButton).activeSelf);
        Assert.Equal("领取1X", Label(View(box.centerBottomButton)));

        ui.ShowBottomButtonAwayEarningsBox();
        host.Frame();
        host.TapControl("centerBottomButton");
        host.TapControl("centerTopButton");
        Assert.Equal(["bottom", "top"], _fired);
    }

    [Fact]
    public void A_delayed_dialog_comes_back_with_only_its_top_button_and_the_bottom_one_two_seconds_later()
    {
        var box = ui.awayEarningsPopupBox!;
        ui.DisplayPopup("Away", "Top", "Bottom", Note("top"), Note("bottom"), 2f);
        ui.DelayAwayEarningsPopup(0.5f);
        host.Frame();
        Assert.False(box.rectTransform!.sceneObject.activeInHierarchy);
        Assert.True(UIHandler.PopupOpen);

        host.RunSeconds(0.5f);
        Assert.True(box.rectTransform.sceneObject.activeInHierarchy);
        Assert.False(View(box.centerBottomButton).activeSelf);
        host.RunSeconds(1.9f);
        Assert.False(View(box.centerBottomButton).activeSelf);
        host.RunSeconds(0.2f);
        Assert.True(View(box.centerBottomButton).activeSelf);
    }

    [Fact]
    public void The_backdrop_keeps_taps_from_the_hud_beneath()
    {
        host.TapControl(HomeScreen.StartButtonName);
        ui.ShowFreeGiftButton(3000, false);
        host.Frame();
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
        Assert.Equal(money + 3000, _game.master.money);
    }

    [Fact]
    public void A_loaded_game_leaves_the_home_screen_under_the_away_dialog_and_brings_the_dialog_back_after()
    {
        var saved = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        string dir = Directory.CreateTempSubdirectory("emberwick-away-").FullName;
        try
        {
            using (var first = new GameFixture(clock: saved))
            {
                first.AddSword(600);
                first.master.SaveGame();
                TestFolders.Copy(first.dataDir, dir);
            }
            using var g = new GameFixture(d => TestFolders.Copy(dir, d), clock: saved.AddSeconds(1000));
            var box = g.ui.awayEarningsPopupBox!;
            var bottom = InterfaceView.Of(g.host.scene)!.bindings.ViewOf(box.centerBottomButton)!;
            Assert.True(box.showing && !bottom.activeSelf);

            g.host.TapControl(HomeScreen.StartButtonName);
            g.host.Frame();
            Assert.False(g.ui.homeScreenUI.shown);
            Assert.Equal(GameStageHandler.Phase.Shop, GameStageHandler.instance!.currentPhase);
            Assert.False(box.rectTransform!.sceneObject.activeInHierarchy);
            Assert.True(UIHandler.PopupOpen);

            g.host.RunSeconds(0.5f);
            Assert.True(box.rectTransform.sceneObject.activeInHierarchy);
            Assert.False(bottom.activeSelf);
            g.host.RunSeconds(2.1f);
            Assert.True(bottom.activeSelf);
            g.host.TapControl("centerBottomButton");
            Assert.False(UIHandler.PopupOpen || box.showing);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
