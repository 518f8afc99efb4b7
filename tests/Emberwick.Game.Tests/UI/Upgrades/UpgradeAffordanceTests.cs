using Emberwick.Game.Tests.Core;
using Station = ForgeClasses.Upgrade.Station;

namespace Emberwick.Game.Tests.UI.Upgrades;

/// <summary>The upgrade pair's look follows what the money buys.</summary>
public sealed class UpgradeAffordanceTests
{
    [Theory]
    // money as a multiple of the left upgrade's cost -> its look
    [InlineData(1.0, UpgradeAffordance.Look.Affordable)]
    [InlineData(0.99, UpgradeAffordance.Look.TooDear)]
    public void An_affordable_upgrade_flashes_and_one_too_dear_is_muted(double share, UpgradeAffordance.Look want)
    {
        using var g = new GameFixture();
        g.ui.ExitHomeScreen();
        g.host.Frames(2);
        Master.Tutorial = false;
        g.ui.ToggleUpgradeMode(true);
        g.ui.TransitionToPickUpgrade();
        var u = UpgradeDB.instance!.GetUpgradesForStation(Station.Pickaxe)[0];
        g.master.money = u.Cost * share;
        g.host.Frames(3);

        var view = InterfaceView.Of(g.host.scene)!.bindings.ViewOf(g.ui.upgradeLeft)!;
        var look = view.GetComponent<UpgradeAffordance>()!;
        Assert.Equal(want, look.look);
        Assert.Equal(want == UpgradeAffordance.Look.Affordable, look.flash!.enabled);
        if (want == UpgradeAffordance.Look.TooDear)
        {
            Assert.Equal(UpgradeAffordance.TooDear, look.face!.color);
            Assert.Equal(UpgradeAffordance.TooDearText, look.label!.color);
        }
        else
        {
            // Flashing: the face's colour moves between the two ends.
            var before = look.face!.color;
            g.host.RunSeconds(0.2f);
            Assert.NotEqual(before, look.face.color);
        }

        // A level that a video gives keeps the plain look whatever the money.
        u.nextVideoLevel = u.level;
        g.ui.UpdateUpgradeButtons(Station.Pickaxe);
        g.host.Frame();
        Assert.Equal(UpgradeAffordance.Look.Plain, look.look);
    }
}
