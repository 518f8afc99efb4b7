/*
 * Drives the HUD through the game and reads the texts and objects that end up in the scene. The
 * constructor taps the start button, so each test begins past the home screen, on a game of its
 * own. Calls on the UI change its state at once, but what is drawn may follow in a later frame,
 * which is why frames are run between a change and its check.
 */
using Emberwick.Game.Tests.Core;
using SystemExtensions;

namespace Emberwick.Game.Tests.UI.Hud;

/// <summary>The drawn HUD: its texts, the free gift claimed with a tap, the pulsing round-end line.</summary>
public sealed class HudTests : IDisposable
{
    private readonly GameFixture _game = new();

    public HudTests() => _game.host.TapControl(HomeScreen.StartButtonName);

    public void Dispose() => _game.Dispose();

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;

    /// <summary>
    /// Reads the text from the scene object rather than from the UI's own field, so a value that
    /// was set but not drawn is caught.
    /// </summary>
    private string Drawn(string name) => host.scene.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_hud_shows_money_income_and_level_as_they_change()
    {
        _game.master.AddMoney(1234567);
        ui.UpdateLevelText(1234);
        ui.UpdateMoneyPerTimeText(12345.67);
        // The display counts a gain in before it shows the amount.
        host.RunSeconds(MoneyGains.CountTime + 0.1f);
        Assert.Equal("<sprite=1>" + _game.master.money.MakeString(true), Drawn("MoneyText"));
        Assert.Equal("Lvl 1,234", Drawn("LevelText"));
        Assert.Equal("12,345.7/秒.", Drawn("MoneyPerTimeText"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gift_tapped_on_screen_pays_its_latest_amount_once_and_withdraws_the_offer(bool hudForm)
    {
        // The two forms differ in their button and in what they do to the HUD: one hides the
        // new-forge button, the other shows the alert on the currency display.
        Action<double, bool> offer = hudForm ? ui.DisplayFreeGiftButton : ui.ShowFreeGiftButton;
        string button = hudForm ? "freeGiftButton" : "newFreeGiftButton";
        offer(5000, false);
        // The second offer replaces the first, so 3000 is paid and not 5000 or 8000; its true flag
        // is what brings the hand.
        offer(3000, true);
        // A value other than zero, so that the reset to 0 by the claim can be seen.
        Prefs.SetInt("TimeSinceLastFreeGift", 77);
        host.Frame();

        var hand = ui.freeGiftHand!;
        Assert.True(hand.sceneObject.activeInHierarchy);
        Assert.Equal(TappingHand.HandAnimationType.Tap, hand.animationType);
        var label = host.scene.Find(button)!.GetComponentInChildren<Text>()!;
        Assert.Equal("礼物!\n<sprite=1>   " + 3000.0.MakeString(false), label.text);
        if (hudForm) Assert.False(ui.newForgeButton.shown);
        else Assert.True(ui.currencyBGGiftAlert.shown);

        double money = _game.master.money;
        host.TapControl(button);
        host.Frame();
        Assert.Equal(money + 3000, _game.master.money);
        Assert.False(hand.sceneObject.activeSelf);
        Assert.Equal(TappingHand.HandAnimationType.None, hand.animationType);
        Assert.False(ui.currencyBGGiftAlert.shown || ui.newFreeGiftButton.shown);
        Assert.Equal(0, Prefs.GetInt("TimeSinceLastFreeGift"));
        // The HUD form stays where the new-forge button was; a second tap there pays nothing.
        Assert.Equal(hudForm, ui.freeGiftButtonObject.shown);
        if (hudForm)
        {
            host.TapControl(button);
            Assert.Equal(money + 3000, _game.master.money);
        }
    }

    [Fact]
    public void Only_the_first_gift_brings_the_hand()
    {
        ui.ShowFreeGiftButton(3000, false);
        host.Frame();
        Assert.False(ui.freeGiftHand!.sceneObject.activeSelf);
        ui.ShowFreeGiftButton(3000, true);
        host.Frame();
        Assert.True(ui.freeGiftHand.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_round_end_line_pulses_until_its_text_is_cleared()
    {
        // Out of the tutorial, so the mining hint does not keep the line going.
        Master.Tutorial = false;
        var line = host.scene.Find("RoundEndText")!;
        ui.UpdateRoundEndText("Done!");
        ui.PulseRoundEndText(true);
        float largest = 1f;
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            largest = MathF.Max(largest, line.transform.localScale.X);
        }
        Assert.True(largest > 1.1f, "the line grows while it pulses");

        // Changing to another non-empty text keeps the pulse; the empty text stops it at once, and
        // the next frame puts the scale back to exactly one.
        ui.UpdateRoundEndText("Still done");
        Assert.True(ui.roundEndTextPulse);
        ui.UpdateRoundEndText("");
        Assert.False(ui.roundEndTextPulse);
        host.Frame();
        Assert.Equal(Vector3.One, line.transform.localScale);
        Assert.Equal("", Drawn("RoundEndText"));
    }
}
