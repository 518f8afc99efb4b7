using Emberwick.Game.Tests.UI.Panels;
using SaveManager;
using static Emberwick.Game.Tests.UI.Panels.ItemPanelFixture;

namespace Emberwick.Game.Tests.Story;

/// <summary>
/// How a mission ends when the player's timing is unlucky: a lapse while the finished panel still offers
/// the sale, a kill right after a sale, a lapse while the returned character waits to be heard.
/// </summary>
public sealed class MissionEndTests : IDisposable
{
    private readonly ItemPanelFixture f = new();

    public void Dispose() => f.Dispose();

    private UIHandler ui => f.ui;

    /// <summary>Runs the mission clock past the request's limit (100 minutes).</summary>
    private static void Lapse() => StoryCore.AddTime(100f * 60f + 1f);

    [Theory]
    // rack, new sword's value -> the slot the sword ends in after Sell is tapped on a lapsed mission (-1: the
    // panel stays and now offers only the centre button with this label)
    [InlineData(new[] { 10.0, 10.0, 10.0 }, 20.0, 3, null)]
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0 }, 20.0, 0, null)]
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0 }, 4.0, -1, "分解-<sprite=1> 20")]
    public void Sell_on_a_mission_that_lapsed_meanwhile_keeps_the_sword_and_pays_nothing(double[] rack, double value, int slot, string? centre)
    {
        f.Rack(rack);
        var mission = f.Mission(MissionState.Waiting)!;
        var item = f.AtShowOff(Sword(value));
        Assert.StartsWith(UIHandler.SellTextPrefix, f.DrawnLabel(ui.forgeEndLeftButton));
        Lapse();
        Assert.Null(StoryCore.CurrentMission);
        double money = f.game.master.money;

        f.host.TapControl(ui.forgeEndLeftButton.name);
        f.host.Frame();

        Assert.False(mission.fulfilled);
        Assert.InRange(f.game.master.money - money, 0, 0.1);
        if (slot >= 0)
        {
            f.ArriveInShop();
            Assert.Same(item, f.shop.forgedItems[slot]);
            return;
        }
        // No place on the rack: the sword stays at the show-off and the panel offers what is left.
        Assert.Equal(GameStageHandler.Phase.ShowOff, f.stage.currentPhase);
        Assert.Equal([null, centre, null],
            new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton }.Select(f.DrawnLabel));
        f.host.TapControl(ui.forgeEndCenterButton.name);
        Assert.InRange(f.game.master.money - money - 20, 0, 0.1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_file_written_at_a_sale_holds_its_payment(bool fromShop)
    {
        var items = f.Rack(8, 10);
        f.Mission(MissionState.Waiting);
        Master.SuspendSave = false;
        var item = fromShop ? items[1] : Sword(6);
        double price = StoryCore.GetCurrentSwordPrice(item);
        double expected = f.game.master.money + price;
        File.Delete(f.game.saveFile);

        StoryCore.SellSword(item, fromShop);

        // What a kill at this moment leaves on disk: the sale and its payment together.
        var saved = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        Assert.Equal(expected, saved.money, 6);
        Assert.Equal(fromShop ? null : 10.0, saved.shopItems[1]?.GetValue());
        Assert.True(DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!.storyMission!.fulfilled);
    }

    [Theory]
    // the mission's character is back from its quest (and waits with the mark), or stands there having accepted
    [InlineData(true)]
    [InlineData(false)]
    public void A_lapse_leaves_the_figure_at_the_counter_without_its_mark(bool returned)
    {
        var shop = f.shop;
        var mission = f.Mission(returned ? MissionState.Fulfilled : MissionState.Waiting)!;
        if (returned)
        {
            mission.timeAway = StoryCore.TimeToCompleteMission;
            StoryCore.AddTime(0f);
        }
        // An accepted mission's character stands at the counter without the mark.
        else shop.ShowCharacter(false);
        Assert.True(f.host.RunUntil(() => !global::Shop.CharWalking, 5f));
        Assert.Equal(returned, mission.charReturned);
        Assert.True(shop.character!.sceneObject.activeSelf);
        Assert.Equal(returned, shop.characterExclaim!.activeSelf);
        var at = shop.character.transform.position;

        Lapse();
        f.host.RunSeconds(5f);

        Assert.Null(StoryCore.CurrentMission);
        Assert.False(global::Shop.CharWalking);
        Assert.True(shop.character.sceneObject.activeSelf);
        Assert.Equal(at, shop.character.transform.position);
        // No mark: nothing would answer a tap on the figure.
        Assert.False(shop.characterExclaim.activeSelf);

        // The next mission's figure walks in from the door.
        StoryCore.AddTime(StoryCore.TimeBetweenMissions);
        Assert.NotNull(StoryCore.CurrentMission);
        Assert.True(global::Shop.CharWalking);
        Assert.Equal(shop.charStartPos!.transform.position, shop.character.transform.position);
    }
}
