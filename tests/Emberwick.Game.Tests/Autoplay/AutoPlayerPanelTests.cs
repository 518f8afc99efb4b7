using Emberwick.Game.Tests.Core;
using ForgeClasses;
using Emberwick.Game.Tests.UI.Panels;
using static Emberwick.Game.Tests.UI.Panels.ItemPanelFixture;

namespace Emberwick.Game.Tests.Autoplay;

/// <summary>Screens a person can meet that the built-in player must get past without stalling.</summary>
public sealed class AutoPlayerPanelTests
{
    public enum Way { Sold, Stored, Scrapped }

    [Theory]
    // rack swords (of 10 each), customer waiting, new sword's value -> how the sword leaves the show-off
    [InlineData(6, true, 4.0, Way.Sold)]      // full rack, too poor a sword: only sell and scrap are offered
    [InlineData(6, false, 4.0, Way.Scrapped)] // only scrap
    [InlineData(3, true, 20.0, Way.Stored)]   // sell and store: stored, to be sold from the rack
    public void Every_finished_panel_is_answered(int rack, bool waiting, double value, Way way)
    {
        using var f = new ItemPanelFixture();
        f.Rack(Enumerable.Repeat(10.0, rack).ToArray());
        var mission = f.Mission(waiting ? MissionState.Waiting : MissionState.None);
        var item = f.AtShowOff(Sword(value));
        double money = f.game.master.money;

        AutoPlayer.Attach(f.host.scene, null);

        Assert.True(f.host.RunUntil(() => f.stage.currentPhase != GameStageHandler.Phase.ShowOff, AutoPlayer.AdmireDelay + 3f));
        f.ArriveInShop();
        Assert.Equal(way == Way.Sold, mission?.fulfilled ?? false);
        Assert.Equal(way == Way.Stored, f.shop.forgedItems.Contains(item));
        // The scrap price, and the rack's income meanwhile (a coin a second).
        if (way == Way.Scrapped) Assert.InRange(f.game.master.money - money, value * 5, value * 5 + 10);
    }

    [Theory]
    [InlineData(Upgrade.Station.Pickaxe)]
    [InlineData(Upgrade.Station.Crucible)]
    [InlineData(Upgrade.Station.CastingTable)]
    [InlineData(Upgrade.Station.Hammer)]
    public void A_returned_customer_is_heard_while_the_upgrade_screen_looks_at_another_station(Upgrade.Station station)
    {
        using var g = new GameFixture();
        var ui = g.ui;
        ui.ExitHomeScreen();
        GameStageHandler.instance!.Initialize(true);
        try
        {
            StoryCore.SetUpMission();
            var mission = StoryCore.CurrentMission!;
            mission.active = mission.fulfilled = mission.charReturned = true;
            g.shop.ShowCharacter(false);
            Assert.True(UIHandler.UpgradeMenuOpen);
            Action view = station switch
            {
                Upgrade.Station.Pickaxe => ui.TransitionToPickUpgrade,
                Upgrade.Station.Crucible => ui.TransitionToMeltUpgrade,
                Upgrade.Station.CastingTable => ui.TransitionToCastingTableUpgrade,
                _ => ui.TransitionToHammerUpgrade,
            };
            view();
            Assert.True(g.host.RunUntil(() => !CamTransitionController.transitioning, 5f));

            AutoPlayer.Attach(g.host.scene, null);

            // Back to the shop view, a tap on the figure, the outcome heard: the mission is over.
            Assert.True(g.host.RunUntil(() => StoryCore.CurrentMission == null, 20f));
        }
        finally
        {
            StoryCore.CurrentMission = null;
        }
    }
}
