/*
 * Successive saves of one file name are written here to pin down when the main file becomes the
 * backup and when it must not. Each version is the same test player with a different amount of
 * money, so the number read back tells which save a file holds. A sound main file moves to the
 * backup on the next save; an empty or damaged one is replaced while the older backup stays. The
 * tests spoil the files directly between saves, always inside a temporary folder.
 */
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>The backup rules of writing: previous version kept, empty files never copied, failures harmless.</summary>
public class SaveWriteTests
{
    /// <summary>
    /// This constant hides the File class within the test class, which is why file calls below are
    /// written out as System.IO.File.
    /// </summary>
    private const string File = "emberwick.ewsd";

    private static PlayerData Version(double money)
    {
        var p = SaveTestData.Player();
        p.money = money;
        return p;
    }

    [Fact]
    public void Each_save_keeps_the_previous_version_as_backup()
    {
        using var folder = new TempDataFolder();
        DataSerialization.BinarySave(File, Version(1));
        // The first save has no earlier version to keep, so no backup may appear yet.
        Assert.False(DataSerialization.FileBackupExists(File));
        DataSerialization.BinarySave(File, Version(2));
        DataSerialization.BinarySave(File, Version(3));
        Assert.Equal(3, DataSerialization.BinaryLoad(File, false)?.money);
        // After saves 1, 2 and 3 the main file holds 3 and the backup 2; version 1 is gone, as
        // just one step back is kept.
        Assert.Equal(2, DataSerialization.BinaryLoad(File, true)?.money);
        Assert.Equal(folder.File(File), Path.GetFullPath(DataSerialization.GetPathForFileName(File)));
        Assert.False(System.IO.File.Exists(folder.File(File) + ".tmp"));
    }

    [Fact]
    public void A_shorter_version_written_into_the_superseded_backup_keeps_none_of_its_tail()
    {
        using var folder = new TempDataFolder();
        var big = Version(1);
        // The same sword is added forty times, which is enough to make the first file longer than
        // the later ones.
        for (int i = 0; i < 40; i++) big.shopItems.Add(big.shopItems[0]);
        DataSerialization.BinarySave(File, big);
        DataSerialization.BinarySave(File, Version(2));
        // Versions 2 and 3 differ only in money, a double of fixed size, so both must have this
        // length. Any bytes left from the long version 1 would make the third file larger.
        long small = new FileInfo(folder.File(File)).Length;
        // The backup holds the long first version now; the third is written into that file.
        DataSerialization.BinarySave(File, Version(3));
        Assert.Equal(small, new FileInfo(folder.File(File)).Length);
        Assert.Equal(3, DataSerialization.BinaryLoad(File, false)?.money);
        Assert.Equal(2, DataSerialization.BinaryLoad(File, true)?.money);
        Assert.False(System.IO.File.Exists(folder.File(File) + ".tmp"));
    }

    [Fact]
    public void Nothing_to_save_touches_no_file()
    {
        using var folder = new TempDataFolder();
        DataSerialization.BinarySave(File, null);
        DataSerialization.BinarySaveWorldData("world.ewsd", null);
        // Saving null must return without an exception and without creating even an empty file.
        Assert.Empty(Directory.GetFiles(folder.path));
    }

    [Fact]
    public void An_empty_main_file_never_replaces_the_backup()
    {
        using var folder = new TempDataFolder();
        DataSerialization.BinarySave(File, Version(1));
        DataSerialization.BinarySave(File, Version(2));
        // At this point the backup holds 1 and the main file held 2. Once emptied, the main file
        // has nothing worth keeping, so the third save must leave the backup at 1.
        System.IO.File.WriteAllBytes(folder.File(File), []);
        DataSerialization.BinarySave(File, Version(3));
        Assert.Equal(3, DataSerialization.BinaryLoad(File, false)?.money);
        Assert.Equal(1, DataSerialization.BinaryLoad(File, true)?.money);
    }

    [Fact]
    public void A_main_file_damaged_since_the_last_save_never_replaces_the_backup_even_at_the_same_size()
    {
        using var folder = new TempDataFolder();
        DataSerialization.BinarySave(File, Version(1));
        DataSerialization.BinarySave(File, Version(2));
        var bytes = System.IO.File.ReadAllBytes(folder.File(File));
        // Half of the content is overwritten but the length stays the same, so a check of the file
        // size alone would take this file for version 2 and move it over the good backup.
        Array.Fill(bytes, (byte)0x5A, 0, bytes.Length / 2);
        System.IO.File.WriteAllBytes(folder.File(File), bytes);
        DataSerialization.BinarySave(File, Version(3));
        Assert.Equal(3, DataSerialization.BinaryLoad(File, false)?.money);
        Assert.Equal(1, DataSerialization.BinaryLoad(File, true)?.money);
    }

    [Fact]
    public void Missing_lists_in_the_live_state_save_and_read_back_empty()
    {
        using var folder = new TempDataFolder();
        var p = Version(3);
        p.upgrades = null!;
        p.shopItems = new List<ForgeClasses.ForgedItem?> { new("x", null!, 0, 0, 0) };
        // A null slot inside the list is saved as null, while the null materials list of the sword
        // before it is read back as an empty list.
        p.shopItems.Add(null);
        DataSerialization.BinarySave(File, p);
        var read = DataSerialization.BinaryLoad(File, false);
        Assert.Equal(3, read?.money);
        Assert.Empty(read!.upgrades);
        Assert.Empty(read.shopItems[0]!.materials);
        Assert.Null(read.shopItems[1]);
    }

    [Fact]
    public void DeleteFile_removes_only_the_main_file()
    {
        using var folder = new TempDataFolder();
        DataSerialization.BinarySave(File, Version(1));
        DataSerialization.BinarySave(File, Version(2));
        DataSerialization.DeleteFile(File);
        // The second call finds no main file and must pass quietly.
        DataSerialization.DeleteFile(File);
        Assert.False(DataSerialization.FileExists(File));
        Assert.True(DataSerialization.FileBackupExists(File));
        Assert.Equal(1, DataSerialization.BinaryLoad(File, true)?.money);
    }
}
