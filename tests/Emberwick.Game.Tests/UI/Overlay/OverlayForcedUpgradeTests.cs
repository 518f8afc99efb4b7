using ForgeClasses;
using Emberwick.Game.Tests.Forge.Crucible;

namespace Emberwick.Game.Tests.UI.Overlay;

/// <summary>
/// The forced hammer upgrade at level 2 in the headless game: the blade is poured for real, the camera
/// reaches the anvil, and the overlay leaves only the cheapest hammer upgrade's button to tap.
/// </summary>
public sealed class OverlayForcedUpgradeTests : IDisposable
{
    private readonly HeatingFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UIHandler ui => _f.ui;

    private void PourToTheAnvil()
    {
        _f.HeatFully();
        _f.host.input.held = true;
        _f.host.RunUntil(() => _f.stage.currentPhase != GameStageHandler.Phase.Pouring, 6f);
        _f.host.input.held = false;
        Assert.True(_f.host.RunUntil(() => _f.stage.currentPhase == GameStageHandler.Phase.Hammering, 2f));
        _f.host.Frame();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void At_level_2_the_cheapest_hammer_upgrade_is_the_one_thing_left_to_tap_and_the_tap_buys_it(int cheapest, bool canPay)
    {
        var master = Master.instance!;
        var (left, right) = OverlayTestViews.UpgradePair(ui);
        var upgrades = UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.Hammer);
        Assert.Equal(2, upgrades.Count);
        // A few levels on the other upgrade make this one the cheaper.
        upgrades[1 - cheapest].level += 3;
        Assert.Equal(cheapest, UpgradeDB.instance.GetLowestCostIndexForStation(Upgrade.Station.Hammer));
        var bought = upgrades[cheapest];
        master.level = 2;
        master.money = 0;
        // Enough for several levels, so a tap that bought twice would show.
        if (canPay) master.AddMoney(bought.Cost * 20);

        PourToTheAnvil();

        var source = cheapest == 0 ? left : right;
        var copy = Assert.Single(ui.grayificationClones);
        Assert.Equal(source.sceneObject.name + UIHandler.CopySuffix, copy.name);
        var view = InterfaceView.Of(_f.host.scene)!;
        var drawn = view.bindings.ViewOf(copy)!;
        Assert.True(UIHandler.GrayedOut);
        Assert.True(view.bindings.ViewOf(ui.grayOverAll)!.activeInHierarchy);
        var copyRect = drawn.GetComponent<RectTransform>()!.screenRect;
        var sourceRect = source.screenRect;
        Assert.True(Vector2.Distance(sourceRect.min, copyRect.min) <= 1f && Vector2.Distance(sourceRect.max, copyRect.max) <= 1f);
        // The copy shows the button as this frame's update left it, price and all.
        var sourceControl = cheapest == 0 ? ui.upgradeLeft : ui.upgradeRight;
        Assert.Contains("<sprite=1>", sourceControl.text);
        Assert.Equal(sourceControl.text, drawn.transform.Find("Label")!.sceneObject.GetComponent<Text>()!.text);
        var hand = Assert.Single(ui.handInstances);
        Assert.Same(drawn.transform, hand.transform.parent);

        // The overlay waits for its tap: no idle hint comes up meanwhile, and the other button does nothing.
        _f.host.RunSeconds(6f);
        Assert.False(ui.bottomTappingHand!.sceneObject.activeSelf);
        Assert.False(ui.tappingHand!.sceneObject.activeSelf);
        long levelBefore = bought.level, otherBefore = upgrades[1 - cheapest].level;
        double moneyBefore = master.money, cost = bought.Cost;
        _f.host.TapControl((cheapest == 0 ? right : left).sceneObject.name);
        Assert.True(UIHandler.GrayedOut);

        _f.host.TapControl(copy.name);
        // The lit button always gives the level: paid for when the money is there, else free.
        Assert.Equal(levelBefore + 1, bought.level);
        Assert.Equal(otherBefore, upgrades[1 - cheapest].level);
        Assert.Equal(canPay ? moneyBefore - cost : moneyBefore, master.money, 6);
        Assert.False(UIHandler.GrayedOut);
        Assert.False(ui.grayOverAll.shown);
        Assert.Empty(ui.grayificationClones);
        Assert.Empty(ui.handInstances);
        Assert.True(drawn.destroyed);
        Assert.True(hand.destroyed);
    }
}
