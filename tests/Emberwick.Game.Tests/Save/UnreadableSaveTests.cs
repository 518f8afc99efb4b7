/*
 * Spoiled player files are fed to the decoder and to the file loader, which must answer with null
 * and, for most kinds of damage, one warning. Decode tests work on bytes in memory: crafted
 * streams, renamed libraries, cut files and flipped bits. The last theory works on disk, placing a
 * bad main file beside a good backup, then loading each and saving once more. CraftedSaves
 * supplies the hostile streams and SaveTestData the sound ones.
 */
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>Damaged and hostile files are unreadable: none is returned, nothing throws, the backup is used.</summary>
public class UnreadableSaveTests
{
    /// <summary>
    /// The constant hides the File class here, so disk access is spelled System.IO.File.
    /// </summary>
    private const string File = "emberwick.ewsd";

    /// <summary>
    /// Goes through the same decoder as a load but touches no disk. The cast also fails the test if
    /// an object of another type were ever returned.
    /// </summary>
    private static PlayerData? Decode(byte[] bytes) =>
        (PlayerData?)DataSerialization.Decode(bytes, typeof(PlayerData), DataSerialization.PlayerFileWarning);

    [Fact]
    public void The_crafted_baseline_is_readable()
    {
        // Shows that the crafted writer can produce a file the reader takes. Without that, the
        // hostile cases could be refused for a mistake in the writer and prove nothing.
        var p = Decode(CraftedSaves.Write(CraftedSaves.ValidPlayer()));
        Assert.NotNull(p);
        Assert.Equal("Iron", p.shopItems[0]!.materials[0].name);
        Assert.Null(p.shopItems[1]);
    }

    [Theory]
    [MemberData(nameof(CraftedSaves.HostileKinds), MemberType = typeof(CraftedSaves))]
    public void Hostile_streams_are_unreadable_with_the_warning(string kind)
    {
        // Earlier entries are dropped so that the single warning asserted below can only come from
        // this decode.
        Log.ClearMemory();
        Log.echoToConsole = false;
        // This counter belongs to the current thread and only grows, even when memory is
        // collected, so tests on other threads do not disturb it and short-lived buffers still
        // count. The limit of 64 << 20 is 64 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Decode(CraftedSaves.Hostile(kind)));
        // Far below what the declared lengths would need; the stream itself is written in this span too.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20, "allocated without bound");
        var warning = Assert.Single(Log.Entries, e => e.level == LogLevel.Warning);
        Assert.StartsWith("Error loading save file. ", warning.message);
    }

    [Fact]
    public void A_file_from_another_build_of_the_game_reads()
    {
        // Same names under another library, also inside the generic arguments.
        byte[] bytes = SaveTestData.Bytes(SaveTestData.Player());
        string ours = SaveFormat.GameLibrary;
        // The name is pinned because the replacement below must have exactly as many bytes. The
        // copy is made in place, and a different length would overwrite neighbouring data and
        // contradict the string lengths stored in the stream.
        Assert.Equal("Emberwick.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", ours);
        byte[] from = System.Text.Encoding.UTF8.GetBytes(ours);
        byte[] to = System.Text.Encoding.UTF8.GetBytes("Assembly-Game1, Version=0.9.8.7, Culture=neutral, PublicKeyToken=null");
        int replaced = 0;
        for (int i = 0; i + from.Length <= bytes.Length; i++)
        {
            if (!bytes.AsSpan(i, from.Length).SequenceEqual(from)) continue;
            to.CopyTo(bytes, i);
            replaced++;
        }
        // At least two places must have been renamed; with one alone, names nested inside generic
        // arguments would go untested.
        Assert.True(replaced > 1);
        var p = Decode(bytes);
        Assert.NotNull(p);
        Assert.Equal(3, p.shopItems.Count);
    }

    [Fact]
    public void Every_truncation_and_every_bit_flip_is_handled()
    {
        Log.echoToConsole = false;
        byte[] good = SaveTestData.Bytes(SaveTestData.Player());
        // The loop runs from zero bytes to one short of the whole, so even a file missing just its
        // last byte has to be refused.
        for (int n = 0; n < good.Length; n++) Assert.Null(Decode(good[..n]));
        int readable = 0;
        for (int i = 0; i < good.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                // Each flip starts from a new copy, so exactly one bit differs from the good file
                // every time.
                byte[] bad = (byte[])good.Clone();
                bad[i] ^= (byte)(1 << bit);
                // A flip inside a value can leave a sound file; anything else must come back as none.
                if (Decode(bad) is { } p)
                {
                    readable++;
                    Assert.NotNull(p.shopItems);
                    Assert.NotNull(p.upgrades);
                    // Null is a legal empty slot in the shop list but not a legal material, so a
                    // flip that turns a material into null must make the file unreadable.
                    Assert.All(p.shopItems, i => Assert.True(i is null || i.materials.TrueForAll(m => m is not null)));
                }
            }
        }
        // The lower bound proves that some flips reached the checks above, the upper one that at
        // least one flip was refused.
        Assert.InRange(readable, 1, good.Length * 8 - 1);
        Log.ClearMemory();
    }

    /// <summary>
    /// Each name needs an arm in BadMain, which throws for a name it does not know.
    /// </summary>
    public static readonly TheoryData<string> BadMainKinds =
    [
        "missing", "empty", "truncated to 1", "truncated to 17", "truncated to half", "truncated by 1", "flipped header",
        "wrong root", "hostile length", "cycle",
    ];

    private static byte[]? BadMain(string kind)
    {
        byte[] good = SaveTestData.Bytes(SaveTestData.Player());
        return kind switch
        {
            "missing" => null,
            "empty" => [],
            "truncated to 1" => good[..1],
            "truncated to 17" => good[..17],
            "truncated to half" => good[..(good.Length / 2)],
            "truncated by 1" => good[..^1],
            "flipped header" => [(byte)(good[0] ^ 0x40), .. good[1..]],
            "wrong root" => SaveTestData.Bytes(SaveTestData.World()),
            "hostile length" => CraftedSaves.Hostile("huge array of nulls"),
            "cycle" => CraftedSaves.Hostile("cycle through the root"),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(BadMainKinds))]
    public void A_bad_main_file_falls_back_to_the_backup_and_never_replaces_it(string kind)
    {
        using var folder = new TempDataFolder();
        var previous = SaveTestData.Player();
        previous.money = 777;
        // The backup's name is the main name followed by "bu". It is written directly, so the test
        // does not depend on an earlier save to create it.
        System.IO.File.WriteAllBytes(folder.File(File + "bu"), SaveTestData.Bytes(previous));
        if (BadMain(kind) is { } bad) System.IO.File.WriteAllBytes(folder.File(File), bad);

        Assert.Null(DataSerialization.BinaryLoad(File, false));
        var warnings = Log.Entries.Where(e => e.level == LogLevel.Warning).ToList();
        // Three kinds give null without a warning. A missing or empty file has no content to
        // complain about, and "wrong root" is a sound stream that merely holds world data instead
        // of a player.
        if (kind is "missing" or "empty" or "wrong root") Assert.Empty(warnings);
        else Assert.StartsWith("Error loading save file. ", Assert.Single(warnings).message);
        // Loading the main file does not switch over by itself; the caller asks for the backup
        // with the flag.
        Assert.Equal(777, DataSerialization.BinaryLoad(File, true)?.money);

        // The next save writes a good main file and keeps the good backup.
        var next = SaveTestData.Player();
        next.money = 888;
        DataSerialization.BinarySave(File, next);
        Assert.Equal(888, DataSerialization.BinaryLoad(File, false)?.money);
        // With a sound main file this save would have changed the backup. As the main file was
        // bad, the backup must still hold 777.
        Assert.Equal(777, DataSerialization.BinaryLoad(File, true)?.money);
    }
}
