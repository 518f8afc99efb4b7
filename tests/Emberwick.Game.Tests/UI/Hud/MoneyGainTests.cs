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
        g.AddSword(6000);
        g.host.RunSeconds(1f);
        Assert.Equal(0, gains.liveEffects);

        g.master.AddMoney(5000);
        g.host.Frame();
        Assert.Equal(MoneyGains.Coins + 1, gains.liveEffects);
        var amount = hud.sceneObject.GetComponentsInChildren<Text>().Single(t => t.sceneObject.name == "Gain");
        Assert.Equal("+<sprite=1>" + 5000.0.MakeString(false), amount.text);
        float y0 = amount.rectTransform.canvasRect.y;
        g.host.RunSeconds(0.5f);
        Assert.True(amount.rectTransform.canvasRect.y > y0 + 40f);

        g.host.RunSeconds(MoneyGains.FloatTime);
        Assert.Equal(0, gains.liveEffects);
    }
}
