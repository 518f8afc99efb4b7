/*
 * Plays and saves a game in one language, then starts a second game in the other from a copy of
 * its files. Progress is compared by level, value and upgrade name, and only the button texts are
 * expected to differ. Language and clock are static, so the finally block resets them and deletes
 * the copied folder even when an assert fails.
 */
namespace Emberwick.Game.Tests.Core;

/// <summary>The files hold no language: a game saved in one language goes on in the other with everything in place.</summary>
public sealed class LanguageSaveTests
{
    [Theory]
    [InlineData("zh", "en")]
    [InlineData("en", "zh")]
    public void A_game_saved_in_one_language_loads_whole_in_the_other(string saved, string loaded)
    {
        string dir = TestFolders.New("emberwick-lang-");
        var clock = new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);
        string? mission;
        try
        {
            // Set before the fixture is built, so the game already starts in this language.
            GameLanguage.runOverride = saved;
            using (var first = new GameFixture(clock: clock))
            {
                Assert.Equal(saved, Strings.language);
                first.master.money = 1e6;
                first.master.ExecuteUpgradeEffect(first.Upgrade(Master.MiningSpeedUpgrade));
                first.master.ExecuteUpgradeEffect(first.Upgrade(Master.MiningSpeedUpgrade));
                first.master.ExecuteUpgradeEffect(first.Upgrade(Master.RackSizeUpgrade));
                first.master.ExecuteUpgradeEffect(first.Upgrade(Master.BladeStylesUpgrade), 2);
                first.AddSword(250);
                first.master.StartBoost(Master.BoostType.MiningPower, 30f);
                StoryCore.SetUpMission();
                mission = StoryCore.CurrentMission!.mainCharacter.name;
                first.master.SaveGame();
                StoryCore.SaveWorld();
                // Copied after both saves and before the fixture is disposed of, so the folder
                // holds the master's state and the story's.
                TestFolders.Copy(first.dataDir, dir);
            }

            GameLanguage.runOverride = loaded;
            // Ten seconds later, the 30 second boost still has time left; being under a minute, it
            // reads "00:" on the button.
            using var g = new GameFixture(d => TestFolders.Copy(dir, d), clock: clock.AddSeconds(10));
            Assert.Equal(loaded, Strings.language);
            Assert.True(Master.SaveLoaded);
            Assert.Equal((2L, 1L), (g.Upgrade(Master.MiningSpeedUpgrade).level, g.Upgrade(Master.RackSizeUpgrade).level));
            // Style 2 was bought by its index, so it joins style 0 while 1 stays locked.
            Assert.Equal([0, 2], g.Upgrade(Master.BladeStylesUpgrade).unlocked);
            Assert.Equal(250, Shop.TotalItemValue);
            Assert.Equal(Master.MiningPowerUpgrade, g.master.currentBoost!.upgradeName);
            Assert.Equal(mission, StoryCore.CurrentMission?.mainCharacter.name);
            // Shown in the language of this run, looked up by the saved names.
            string shown = loaded == "en" ? "Mining Speed + 20%" : "采矿速度 + 20%";
            g.ui.UpdateUpgradeButtons(ForgeClasses.Upgrade.Station.Pickaxe);
            // Only the start is compared, since the line after the effect is not under test.
            Assert.StartsWith(shown + "\n", g.ui.upgradeLeft.text);
            Assert.StartsWith(loaded == "en" ? "2x Mining Power\n\n00:" : "2x 采矿力量\n\n00:", g.ui.rewardVideoBoostButton.text);
        }
        finally
        {
            GameLanguage.runOverride = null;
            Strings.Use(Strings.Chinese);
            GameClock.Release();
            TestFolders.Delete(dir);
        }
    }
}
