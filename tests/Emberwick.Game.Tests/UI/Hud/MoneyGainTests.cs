/*
 * Follows money changes from AddMoney to what the HUD draws. MoneyGains counts its running coins
 * and amounts in liveEffects, which the first test checks before, during and after a gain. The
 * second test samples the drawn text each frame and compares it with ui.moneyText, which holds the
 * final amount while the drawn one is still counting.
 */
using Emberwick.Game.Tests.Core;
using SystemExtensions;

namespace Emberwick.Game.Tests.UI.Hud;

/// <summary>Gains are shown by coins flying to the money and a rising "+amount"; the rack's income passes quietly.</summary>
public sealed class MoneyGainTests
{
    [Fact]
    public void A_gain_sends_coins_and_a_rising_amount_that_are_gone_after_their_time_while_income_sends_none()
    {
        using var g = new GameFixture();
        g.ui.ExitHomeScreen();
        g.host.Frames(2);
        var hud = InterfaceView.Of(g.host.scene)!.hud;
        var gains = hud.sceneObject.GetComponentInChildren<MoneyGains>()!;
        // The sword earns money during the second that follows, and that income must start no
        // effect.
        g.AddSword(6000);
        g.host.RunSeconds(1f);
        Assert.Equal(0, gains.liveEffects);

        g.master.AddMoney(5000);
        g.host.Frame();
        Assert.Equal(MoneyGains.Coins + 1, gains.liveEffects);
        var amount = hud.sceneObject.GetComponentsInChildren<Text>().Single(t => t.sceneObject.name == "Gain");
        Assert.Equal("+<sprite=1>" + 5000.0.MakeString(false), amount.text);
        float y0 = amount.rectTransform.canvasRect.y;
        var level = g.host.scene.Find("LevelText")!.GetComponent<Text>()!;
        for (int i = 0; i < 30; i++)
        {
            g.host.Frame();
            // It rises clear of the level display under the money.
            Rect a = amount.rectTransform.canvasRect, b = level.rectTransform.canvasRect;
            // Two rectangles overlap when their ranges cross on both axes, so being clear on one
            // axis is enough to pass.
            Assert.False(a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax, $"{a} over {b}");
        }
        Assert.True(amount.rectTransform.canvasRect.y > y0 + 40f);

        // Thirty-one frames have already passed, so a full FloatTime more ends past the last
        // effect.
        g.host.RunSeconds(MoneyGains.FloatTime);
        Assert.Equal(0, gains.liveEffects);
    }

    [Fact]
    public void The_display_counts_up_to_a_gain_and_shows_spending_at_once()
    {
        using var g = new GameFixture();
        g.ui.ExitHomeScreen();
        g.host.Frames(2);
        var drawn = g.host.scene.Find("MoneyText")!.GetComponent<Text>()!;

        g.master.AddMoney(5000);
        var seen = new List<string>();
        // Ten frames beyond the counting time at 60 frames a second, so that the last sample is
        // the settled amount.
        for (int i = 0; i < (int)(MoneyGains.CountTime * 60) + 10; i++)
        {
            g.host.Frame();
            seen.Add(drawn.text);
        }
        // On its way up the display passes through many amounts below the final one, and ends on it.
        Assert.True(seen.Distinct().Count() > 10, string.Join(" ", seen.Distinct()));
        Assert.NotEqual(g.ui.moneyText, seen[0]);
        Assert.Equal(g.ui.moneyText, seen[^1]);

        g.master.AddMoney(-2500);
        g.host.Frames(2);
        Assert.Equal(g.ui.moneyText, drawn.text);
    }
}
