/*
 * Feeds the save loader files that no normal save produces and checks that it refuses them or
 * mends their values. The tests write bytes or links into a temporary data folder, load them
 * through DataSerialization and read the outcome from the result and from the in-memory log. The
 * log is shared state, so the expected warnings are counted exactly.
 */
using SaveManager;
using StoryClasses;

namespace Emberwick.Game.Tests.Save;

/// <summary>Save files that are links, huge, mutated or full of values no play reaches.</summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// Hides the framework's File class inside this class, which is why that one is written out as
    /// System.IO.File.
    /// </summary>
    private const string File = "emberwick.ewsd";

    [Theory]
    [InlineData("link to an endless device", "not a regular file")]
    [InlineData("file past the size limit", "larger than")]
    public void The_size_limit_applies_to_the_bytes_read_and_the_next_save_succeeds(string kind, string warning)
    {
        using var folder = new TempDataFolder();
        string path = folder.File(File);
        if (kind == "link to an endless device") System.IO.File.CreateSymbolicLink(path, "/dev/zero");
        else
        {
            using var fs = System.IO.File.Create(path);
            // Sets a length one byte over the limit without writing any content.
            fs.SetLength(SaveReader.MaxStreamBytes + 1L);
        }
        // Allocation on this thread stands in for the amount read: an endless source read without
        // a limit would go far past four times the cap, while a buffer that grows by doubling
        // stays below it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(DataSerialization.BinaryLoad(File, false));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4L * SaveReader.MaxStreamBytes, "read past the limit");
        Assert.Contains(warning, Assert.Single(Log.Entries).message);

        DataSerialization.BinarySave(File, SaveTestData.Player());
        // The save has put a regular file where the link was instead of writing through the link.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(1234.5, DataSerialization.BinaryLoad(File, false)?.money);
        // The oversized version never became the backup.
        Assert.False(System.IO.File.Exists(path + "bu"));
    }

    [Fact]
    public void A_story_file_with_times_and_moods_no_play_reaches_is_brought_into_range()
    {
        using var folder = new TempDataFolder();
        var world = SaveTestData.World();
        var m = world.storyMission!;
        m.timeActive = float.NaN;
        m.timeAway = float.PositiveInfinity;
        m.swordScore = -3f;
        m.request.targetRarity = int.MinValue;
        m.mainCharacter.mood = float.NaN;
        m.mainCharacter.relationships["Noah"] = 9f;
        System.IO.File.WriteAllBytes(folder.File("world.ewsd"), SaveTestData.Bytes(world));

        var back = DataSerialization.BinaryLoadWorldData("world.ewsd", false)!;
        var bm = back.storyMission!;
        Assert.Equal((0f, float.MaxValue, 0f, 0), (bm.timeActive, bm.timeAway, bm.swordScore, bm.request.targetRarity));
        Assert.Equal((0f, 1f), (bm.mainCharacter.mood, bm.mainCharacter.relationships["Noah"]));
        // One warning for each value changed above: two times, the score, the rarity, the mood and
        // the relationship.
        Assert.Equal(6, Log.Entries.Count(e => e.message.StartsWith(SaveValidation.Warning)));

        // A request without a usable time limit cannot be mended by clamping, so the whole mission
        // is dropped while both characters stay.
        world.storyMission!.request.timeToComplete = float.NaN;
        System.IO.File.WriteAllBytes(folder.File("world.ewsd"), SaveTestData.Bytes(world));
        var dropped = DataSerialization.BinaryLoadWorldData("world.ewsd", false)!;
        Assert.Null(dropped.storyMission);
        Assert.Equal(2, dropped.storyCharacters.Count);
    }

    [Fact]
    public void Three_thousand_mutations_of_a_save_are_refused_or_read_into_range()
    {
        // Thousands of refused files would flood the console. The switch is static, so it is
        // turned on again at the end.
        Log.echoToConsole = false;
        var fuzz = new SaveFuzz();
        // The fixed seed gives the same 3000 edits on every run, so a failure can be repeated.
        var random = new System.Random(1414);
        int readable = 0;
        for (int i = 0; i < 3000; i++)
        {
            byte[] bytes = SaveFuzz.Mutate(fuzz.seed, random);
            if (fuzz.Run(bytes) == SaveFuzz.Outcome.Readable) readable++;
        }
        // Both paths are exercised: some edits land inside values, most break the stream.
        Assert.InRange(readable, 1, 2999);
        Log.echoToConsole = true;
        Log.ClearMemory();
    }
}
