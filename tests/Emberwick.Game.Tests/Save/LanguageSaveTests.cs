/*
 * Saves a game while one language is chosen, loads a copy of its folder with the other language
 * forced, and compares what the two games hold. The test snapshots live state into a record before
 * the first fixture is disposed and again after the second has loaded, so the snapshots can be
 * compared field by field. It then checks the displayed ledger and dialogue, because stored text
 * must stay identical while shown text follows the loaded language. The language and the story
 * state are static, so they are put back after each case.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.UI.Panels;
using ForgeClasses;
using StoryClasses;

namespace Emberwick.Game.Tests.Save;

/// <summary>Saves made in one language load in the other: the files hold no word of the language played in.</summary>
public sealed class LanguageSaveTests : IDisposable
{
    /// <summary>
    /// These statics outlive the fixtures, so a language override or a leftover mission would
    /// otherwise carry into the next test.
    /// </summary>
    public void Dispose()
    {
        GameLanguage.runOverride = null;
        Strings.Use(Strings.Chinese);
        StoryCore.CurrentMission = null;
        StoryCore.LedgerEntries = new();
    }

    /// <summary>
    /// The rack's names are nullable because an empty slot is kept as null, which lets the
    /// comparison cover slot positions too.
    /// </summary>
    private sealed record Kept(long miningSpeed, long blades, List<string?> rack, string customer, string quest, string offer,
        MissionRequest.Type request, int rarity, List<string> ledger);

    /// <summary>
    /// The spreads copy the rack and ledger into new lists, so a snapshot stays as it was when the
    /// second game replaces the static story state. A current mission must exist.
    /// </summary>
    private static Kept Read(GameFixture g) => new(
        g.Upgrade(Master.MiningSpeedUpgrade).level, g.Upgrade(Master.BladeStylesUpgrade).level,
        [.. g.shop.forgedItems.Select(i => i?.name)],
        StoryCore.CurrentMission!.mainCharacter.name, StoryCore.CurrentMission.quest, StoryCore.CurrentMission.dialogue,
        StoryCore.CurrentMission.request.requestType, StoryCore.CurrentMission.request.targetRarity, [.. StoryCore.LedgerEntries]);

    [Theory]
    [InlineData("zh", "en")]
    [InlineData("en", "zh")]
    public void A_game_saved_in_one_language_loads_in_the_other_with_its_upgrades_swords_mission_and_ledger(string savedIn, string loadedIn)
    {
        string dir;
        Kept saved;
        using (var first = new GameFixture())
        {
            GameLanguage.Choose(savedIn);
            first.Upgrade(Master.MiningSpeedUpgrade).level = 4;
            first.Upgrade(Master.BladeStylesUpgrade).level = 2;
            first.AddSword(40).name = "Dawn";
            first.AddSword(70).name = "龙泉";
            // A mission sold once (its ledger entry) and a new one waiting, asking for a rarity.
            StoryCore.CurrentMission = new StoryMission(
                new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.5f, new(), 7),
                new MissionRequest(MissionRequest.Type.Rarity, MissionRequest.Type.None, 1, "", 8f, 0, 0), "death@slay a dragon for fame")
            { active = true };
            StoryCore.SellSword(new ForgedItem("Sold", [MaterialDatabase.instance!.GetMaterialByName("Gold")], -1, 0, 0), false);
            // Seeding first makes the mission set up next repeatable.
            Random.InitState(3);
            StoryCore.SetUpMission();
            // Replaces the generated request with a known one: rarity 2 here against 1 in the sold
            // mission, so the dialogue must show Rare and the ledger Uncommon.
            StoryCore.CurrentMission!.request = new MissionRequest(MissionRequest.Type.Rarity, MissionRequest.Type.Time, 2, "", 6f, 0, 0);
            first.master.SaveGame();
            StoryCore.SaveWorld();
            saved = Read(first);
            // What is kept is written in the story's source language whatever the language played in.
            Assert.Contains("\nOrder: 罕见  \n", saved.ledger.Single());
            Assert.DoesNotContain("Uncommon", saved.offer);
            dir = TestFolders.New("emberwick-lang-");
            TestFolders.Copy(first.dataDir, dir);
        }

        try
        {
            // Set before the fixture is built, so the load itself already runs in the other
            // language.
            GameLanguage.runOverride = loadedIn;
            using var again = new GameFixture(prepareDataDir: d => TestFolders.Copy(dir, d));
            Assert.Equal(loadedIn, Strings.language);
            Assert.True(Master.SaveLoaded);
            var loaded = Read(again);
            Assert.Equal((saved.miningSpeed, saved.blades, saved.customer, saved.quest, saved.offer, saved.request, saved.rarity),
                (loaded.miningSpeed, loaded.blades, loaded.customer, loaded.quest, loaded.offer, loaded.request, loaded.rarity));
            // Lists inside a tuple would compare by reference, so the rack and ledger are compared
            // on their own, element by element.
            Assert.Equal(saved.rack, loaded.rack);
            Assert.Equal(saved.ledger, loaded.ledger);

            // And it reads in the language loaded in.
            again.ui.ShowLedger();
            again.ui.ShowStoryDialogue(true);
            again.host.Frame();
            bool english = loadedIn == Strings.English;
            Assert.Equal(english, !LanguageChecks.Cjk().IsMatch(again.ui.ledgerText));
            Assert.Contains(english ? "Order: Uncommon" : "Order: 罕见  ", again.ui.ledgerText);
            Assert.Contains(english ? ">Rare</color></b> quality" : ">稀 </color></b> quality", again.ui.storyDialogueText);
        }
        finally
        {
            TestFolders.Delete(dir);
        }
    }
}
