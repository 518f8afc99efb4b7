using Emberwick.Game.Tests.Core;
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// Saves that fail while the game runs: play goes on through the hand-over and the taps, the failure is logged
/// once, a notice shows, and once the disk takes files again what is in memory is written within a period.
/// </summary>
public sealed class FailedSaveInPlayTests
{
    [Fact]
    public void A_first_sword_handed_to_the_shop_while_the_player_file_cannot_be_written_is_saved_once_it_can()
    {
        // A directory in the file's place fails every write of it, even for root.
        using var g = new GameFixture(dir => Directory.CreateDirectory(Path.Combine(dir, Master.saveFileName)));
        g.host.scene.rethrowErrors = true;
        var player = AutoPlayer.Attach(g.host.scene, 1);
        Assert.True(g.host.RunUntil(() => player.cyclesDone >= 1 || player.failure != null, 120f));
        Assert.Null(player.failure);
        g.host.RunSeconds(Master.SavePeriod * 3);
        Assert.Equal(GameStageHandler.Phase.Shop, GameStageHandler.instance!.currentPhase);
        Assert.True(g.ui.noticeShown);
        Assert.Equal(SaveFailures.OtherText, g.ui.noticeText);
        Assert.Single(Log.Entries, e => e.message.StartsWith("The player file could not be saved"));
        Assert.Equal(0, Log.errorCount);

        Directory.Delete(g.saveFile);
        g.host.RunSeconds(Master.SavePeriod + 0.5f);
        Assert.False(g.ui.noticeShown);
        var saved = DataSerialization.BinaryLoad(Master.saveFileName, false);
        Assert.NotNull(saved);
        Assert.Equal(g.master.level, saved.level);
        Assert.Single(saved.shopItems, i => i != null);
    }

    [Fact]
    public void A_story_save_that_fails_in_a_tap_is_written_at_the_next_period()
    {
        using var g = new GameFixture();
        string world = Path.Combine(g.dataDir, StoryCore.SaveFileName);
        Directory.CreateDirectory(world);
        StoryCore.LedgerEntries.Add("a line the player earned");
        StoryCore.SaveWorld();
        Assert.True(SaveFailures.Pending(SaveFailures.SaveFile.Story));
        Assert.True(g.ui.noticeShown);
        g.host.RunSeconds(Master.SavePeriod * 2);
        Assert.Single(Log.Entries, e => e.message.StartsWith("The story file could not be saved"));

        Directory.Delete(world);
        g.host.RunSeconds(Master.SavePeriod + 0.5f);
        Assert.False(SaveFailures.Pending(SaveFailures.SaveFile.Story));
        Assert.Contains("a line the player earned", DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!.ledgerEntries!);
    }
}
