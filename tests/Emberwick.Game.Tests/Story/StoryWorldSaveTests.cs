/*
 * Tests how the story world is stored and restored, and how the clock drives a mission from offer
 * to end. Each test works in a temporary data folder with StoryCore reset, then either writes
 * world files before loading or calls Initialize and moves time on with AddTime. Loading tries the
 * main file, then the backup, and Initialize makes a fresh cast if neither can be read. The clock
 * tests use steps of half a second to hit the limits exactly.
 */
using Emberwick.Game.Tests.Save;
using SaveManager;
using StoryClasses;

namespace Emberwick.Game.Tests.Story;

/// <summary>The story world's file: loading with its fall-backs, fresh worlds, and the clock's saves.</summary>
public class StoryWorldSaveTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public StoryWorldSaveTests() => StoryCore.Reset();

    public void Dispose()
    {
        StoryCore.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// The backup lies beside this file under the same name with "bu" added.
    /// </summary>
    private string Main => _folder.File("world.ewsd");

    [Fact]
    public void Saved_world_loads_into_the_StoryCore()
    {
        DataSerialization.BinarySaveWorldData("world.ewsd", SaveTestData.World());
        StoryCore.Initialize();
        Assert.True(StoryCore.Initialized);
        Assert.Equal(["Amelia", "Noah"], StoryCore.GetAllCharacterNames());
        // The mission must point to the very object in the cast, not to an equal copy, or changes
        // to one would not show in the other.
        Assert.Same(StoryCore.CharacterNameDictionary["Amelia"], StoryCore.CurrentMission!.mainCharacter);
        Assert.Equal(["first entry", "second\nentry"], StoryCore.LedgerEntries);
        Assert.Equal([StoryCore.CharacterNameDictionary["Noah"]], StoryCore.GetAllCharactersWithJob("Smuggler"));
    }

    [Fact]
    public void Without_files_a_fresh_cast_is_made()
    {
        StoryCore.Initialize();
        Assert.InRange(StoryCore.CharacterCount, 1, StoryCore.MaxCharacters);
        Assert.Null(StoryCore.CurrentMission);
        Assert.Empty(StoryCore.LedgerEntries);
        Assert.Equal(StoryCore.CharacterCount, StoryCore.GetAllCharacterNames().Distinct().Count());
        Assert.All(StoryCore.GetAllCharacters(), c => Assert.Contains(c.job, StoryUtilities.Jobs[c.characterType]));
        // Only once per run.
        var cast = StoryCore.GetAllCharacterNames();
        // A second call must not draw again; the names, in the same order, show that the cast was
        // left alone.
        StoryCore.Initialize();
        Assert.Equal(cast, StoryCore.GetAllCharacterNames());
    }

    public static readonly TheoryData<string> BadWorldKinds = ["missing", "empty", "truncated", "flipped", "wrong root", "duplicate key"];

    [Theory]
    [MemberData(nameof(BadWorldKinds))]
    public void A_bad_world_file_falls_back_to_its_backup(string kind)
    {
        var backup = SaveTestData.World();
        // Gives the backup a ledger of its own, so the assertions can tell which of the two files
        // was loaded.
        backup.ledgerEntries = ["from the backup"];
        File.WriteAllBytes(Main + "bu", SaveTestData.Bytes(backup));
        byte[] good = SaveTestData.Bytes(SaveTestData.World());
        // Each kind spoils the file in its own way: "truncated" loses the last 9 bytes, "flipped"
        // has another first byte, and "wrong root" is a well-formed file that holds a player
        // instead of a world.
        byte[]? bad = kind switch
        {
            "missing" => null,
            "empty" => [],
            "truncated" => good[..(good.Length - 9)],
            "flipped" => [0x01, .. good[1..]],
            "wrong root" => SaveTestData.Bytes(SaveTestData.Player()),
            "duplicate key" => DuplicateKeyWorld(),
            _ => throw new ArgumentException(kind),
        };
        if (bad != null) File.WriteAllBytes(Main, bad);

        Assert.True(StoryCore.LoadWorld(false));
        Assert.Equal(["from the backup"], StoryCore.LedgerEntries);
        Assert.Equal(2, StoryCore.CharacterCount);
        bool warned = Log.Entries.Any(e => e.level == LogLevel.Warning && e.message.StartsWith("Error loading world file. "));
        // A warning is expected only for the truncated, flipped and duplicate key files. A missing
        // or empty file and one with the wrong root fall back silently.
        Assert.Equal(kind is not ("missing" or "empty" or "wrong root"), warned);
    }

    /// <summary>A relationship dictionary whose two keys are separate records of the same text.</summary>
    private static byte[] DuplicateKeyWorld()
    {
        var w = SaveTestData.World();
        // A dictionary cannot hold the same key twice, so the second key is saved as "Nobh" and
        // patched to "Noah" in the bytes. Both have four letters, so the file's length and layout
        // stay intact.
        w.storyCharacters[0].relationships = new Dictionary<string, float> { ["Noah"] = 0.5f, ["Nobh"] = 1f };
        byte[] bytes = SaveTestData.Bytes(w);
        int i = bytes.AsSpan().IndexOf("Nobh"u8);
        "Noah"u8.CopyTo(bytes.AsSpan(i));
        return bytes;
    }

    [Fact]
    public void When_both_files_are_bad_the_world_is_fresh()
    {
        File.WriteAllBytes(Main, [0, 1, 2]);
        File.WriteAllBytes(Main + "bu", [9, 9, 9, 9]);
        // False tells that neither file gave a world. Initialize then has to succeed all the same.
        Assert.False(StoryCore.LoadWorld(false));
        StoryCore.Initialize();
        Assert.True(StoryCore.Initialized);
        Assert.InRange(StoryCore.CharacterCount, 1, StoryCore.MaxCharacters);
        // A fresh cast may draw the same name, never the stored character.
        Assert.DoesNotContain(StoryCore.GetAllCharacters(), c => c.name == "Amelia" && c.lookSeed == -12345);
    }

    /// <summary>
    /// A stored null leaves the ledger without entries, while a stored empty list ends with one
    /// entry, of which only the count is checked.
    /// </summary>
    [Theory]
    [InlineData("missing", 0)]
    [InlineData("empty", 1)]
    [InlineData("kept", 1)]
    public void The_ledger_follows_the_stored_list(string stored, int expected)
    {
        var w = SaveTestData.World();
        w.ledgerEntries = stored switch { "missing" => null, "empty" => [], _ => ["one"] };
        DataSerialization.BinarySaveWorldData("world.ewsd", w);
        // Fills the ledger beforehand, so the null row also proves that old entries do not survive
        // a load.
        StoryCore.LedgerEntries = ["before"];
        Assert.True(StoryCore.LoadWorld(false));
        Assert.Equal(expected, StoryCore.LedgerEntries.Count);
        if (stored == "kept") Assert.Equal(["one"], StoryCore.LedgerEntries);
    }

    [Fact]
    public void The_clock_brings_a_mission_and_saves_the_world()
    {
        StoryCore.Initialize();
        // 239 steps of 0.5 make 119.5 seconds, just short of the 120 that bring a mission. Up to
        // then no file is written either.
        for (int i = 0; i < 239; i++) StoryCore.AddTime(0.5f);
        Assert.Null(StoryCore.CurrentMission);
        Assert.False(DataSerialization.FileExists("world.ewsd"));
        StoryCore.AddTime(0.5f);
        var mission = StoryCore.CurrentMission;
        Assert.NotNull(mission);
        Assert.Contains(mission.mainCharacter, StoryCore.GetAllCharacters());
        Assert.Equal(0f, StoryCore.TimeSinceLastMission);
        Assert.DoesNotContain("death@", mission.dialogue);
        Assert.False(mission.deadly);
        var saved = DataSerialization.BinaryLoadWorldData("world.ewsd", false);
        Assert.Equal(mission.quest, saved?.storyMission?.quest);

        // An offer does not advance until it is accepted; then its time counts against the limit.
        StoryCore.AddTime(10_000f);
        Assert.Same(mission, StoryCore.CurrentMission);
        StoryCore.AcceptMission();
        Assert.True(DataSerialization.BinaryLoadWorldData("world.ewsd", false)!.storyMission!.active);
        // Reaching the limit exactly still keeps the mission; the half second after it ends it.
        StoryCore.AddTime(mission.request.timeToComplete * 60f);
        Assert.Same(mission, StoryCore.CurrentMission);
        StoryCore.AddTime(0.5f);
        Assert.Null(StoryCore.CurrentMission);
    }

    [Fact]
    public void An_away_character_returns_and_the_outcome_joins_the_newest_entry()
    {
        StoryCore.Initialize();
        StoryCore.ZeroWaitTime();
        var mission = StoryCore.CurrentMission!;
        StoryCore.AcceptMission();
        // The sale's results are set by hand, and the ledger entry below is added because the
        // outcome line is joined to the newest entry.
        mission.fulfilled = true;
        mission.killedEnemy = true;
        mission.outcome = StoryUtilities.OutcomeResult.Success;
        StoryCore.LedgerEntries.Add("a sale");
        // The character is back at exactly 120 seconds: 119.5 is too early and the next half
        // second completes it.
        StoryCore.AddTime(119.5f);
        Assert.False(mission.charReturned);
        StoryCore.AddTime(0.5f);
        Assert.True(mission.charReturned);
        Assert.Equal("a sale\nOutcome: Success, Enemy Defeated", StoryCore.LedgerEntries[^1]);
        StoryCore.AcceptOutcome();
        Assert.Null(StoryCore.CurrentMission);
        // Accepting the outcome also saves the world, so the finished mission is gone from the
        // file as well.
        Assert.Null(DataSerialization.BinaryLoadWorldData("world.ewsd", false)!.storyMission);
    }

    [Fact]
    public void Switching_the_story_off_drops_the_mission_once()
    {
        StoryCore.Initialize();
        StoryCore.ZeroWaitTime();
        Assert.NotNull(StoryCore.CurrentMission);
        StoryCore.Off = true;
        StoryCore.AddTime(0.5f);
        Assert.Null(StoryCore.CurrentMission);
        // Time does not count while the story is off. If these 500 seconds did, the timer would
        // not read 0.
        StoryCore.AddTime(500f);
        Assert.Equal(0f, StoryCore.TimeSinceLastMission);
        StoryCore.Off = false;
        // The full 120 seconds are needed after switching on again, because the timer starts from
        // 0.
        StoryCore.AddTime(120f);
        Assert.NotNull(StoryCore.CurrentMission);
    }
}
