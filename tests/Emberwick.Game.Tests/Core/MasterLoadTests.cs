/*
 * Covers the player file from writing to reading: a full round trip between two fixtures, the
 * timing of the periodic save, and deletion. The round trip carries the files through a temporary
 * folder, because each fixture has its own data folder, and sets the clock by hand so that the
 * time away is known. The other two tests watch whether the save file exists after a run, a save
 * or a delete.
 */
namespace Emberwick.Game.Tests.Core;

/// <summary>A returning player: the state written by one run comes back in the next through the player file.</summary>
public class MasterLoadTests
{
    [Fact]
    public void A_saved_game_restores_money_upgrades_rack_styles_boost_and_pays_the_time_away()
    {
        string dir = Directory.CreateTempSubdirectory("emberwick-load-").FullName;
        var saved = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            using (var first = new GameFixture(clock: saved))
            {
                first.master.money = 1e6;
                first.master.ExecuteUpgradeEffect(first.Upgrade("剑容量     "));
                first.master.ExecuteUpgradeEffect(first.Upgrade("Hilt Styles"), 3);
                first.master.level = 12;
                // The blade index -4 is deliberately out of range; after loading, the current
                // blade is 0 while the hilt stays 3.
                GameStageHandler.instance!.UpdateCurrentBladeAndHilt(-4, 3);
                first.AddSword(300);
                first.AddSword(300);
                first.master.StartBoost(Master.BoostType.HammerPower, 42.5f);
                first.master.SaveGame();
                // Copied inside the using block, before the first fixture is disposed.
                TestFolders.Copy(first.dataDir, dir);
            }
            // The callback puts the saved files into the new fixture's folder. The clock starts
            // 1000 seconds after the save: two swords of 300 earn 600 / 60 = 10 a second, so the
            // popup pays 10 × 1000 = 10K.
            using var g = new GameFixture(d => TestFolders.Copy(dir, d), clock: saved.AddSeconds(1000));

            Assert.True(Master.SaveLoaded);
            Assert.False(Master.Tutorial || Master.SuspendSave);
            Assert.Equal(12, g.master.level);
            Assert.Equal(1, g.Upgrade("剑容量     ").level);
            Assert.Equal([0, 3], g.Upgrade("Hilt Styles").unlocked);
            Assert.Equal(8, g.shop.swordSlots.Count);
            Assert.Equal(2, g.shop.forgedItems.Count(i => i != null));
            Assert.Equal(600, Shop.TotalItemValue);
            Assert.Equal((0, 3), (GameStageHandler.currentBlade, GameStageHandler.currentHilt));
            Assert.Equal(Master.BoostType.HammerPower, g.master.currentBoost!.boostType);
            Assert.Equal((2f, "锤子力量"), (g.master.currentBoost.boostAmount, g.master.currentBoost.upgradeName));
            // The 1000 seconds away do not count against the boost; only a sliver of its 42.5
            // seconds may have run since loading.
            Assert.InRange(g.master.currentBoost.timeLeft, 42.4f, 42.5f);
            Assert.True(g.ui.awayEarningsPopupBox!.showing);
            Assert.Equal("你获得\n<sprite=1> 10K\n离开时. ", g.ui.awayEarningsPopupBox.bodyText);
            Assert.Equal("10.0/秒.", g.ui.moneyPerTimeText);
            Assert.Equal("Lvl 12", g.ui.levelText);
        }
        finally
        {
            // The second fixture is already disposed here, since its using scope ends with the try
            // block.
            GameClock.Release();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_periodic_save_writes_every_5_seconds_and_skips_the_turn_after_an_immediate_save()
    {
        using var g = new GameFixture();
        // A new player starts with saving suspended, so the periodic save has to be released by
        // hand.
        Master.SuspendSave = false;
        g.host.RunSeconds(5.05f);
        Assert.True(File.Exists(g.saveFile));
        var first = File.GetLastWriteTimeUtc(g.saveFile);
        File.Delete(g.saveFile);
        g.master.SaveGame();
        Master.SkipNextSave = true;
        // Removed again after the manual save, so a file found later can only come from the
        // periodic save.
        File.Delete(g.saveFile);
        // One turn falls in this run. It writes nothing and clears the flag, so the turn in the
        // next run saves again.
        g.host.RunSeconds(5f);
        Assert.False(File.Exists(g.saveFile));
        Assert.False(Master.SkipNextSave);
        g.host.RunSeconds(5f);
        Assert.True(File.Exists(g.saveFile));
        Assert.NotEqual(default, first);
    }

    [Fact]
    public void DeleteSave_removes_the_main_file_only_and_ends_the_run()
    {
        using var g = new GameFixture();
        // Saving twice comes before the check for the "bu" copy. That copy outlives the delete,
        // yet SaveFileExists answers false, so it does not count as a save.
        g.master.SaveGame();
        g.master.SaveGame();
        g.master.DeleteSave();
        Assert.False(File.Exists(g.saveFile));
        Assert.True(File.Exists(g.saveFile + "bu"));
        Assert.False(Master.SaveFileExists());
        Assert.True(g.host.scene.quitRequested);
    }
}
