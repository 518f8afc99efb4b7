using System.Diagnostics;
using SaveManager;
using Xunit.Abstractions;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// The player file written into a folder with something wrong in it: each fault either fails the save, leaving
/// the last good main file and backup as they were, or is written past safely; once the fault clears, the next
/// save lands with the backup one version behind.
/// </summary>
public sealed class SaveFaultTests(ITestOutputHelper output)
{
    private const string File = "emberwick.ewsd";
    private const string Victim = "not-a-save.txt";
    private const int Unreadable = -1;

    public enum Notice { None, DiskFull, ReadOnly, Other }

    // Fault, whether the third save fails, the main file's and the backup's version after it, and the notice shown.
    public static TheoryData<string, bool, int, int, Notice> Faults => new()
    {
        { "directory at the main file", true, 2, 1, Notice.Other },
        { "directory at the backup", true, 2, Unreadable, Notice.Other },
        { "read-only folder", true, 2, 1, Notice.ReadOnly },
        { "full file system", true, 2, 1, Notice.DiskFull },
        { "directory at the temporary file", false, 3, 2, Notice.None },
        { "link at the temporary file", false, 3, 2, Notice.None },
        { "FIFO at the temporary file", false, 3, 2, Notice.None },
        { "link at the main file", false, 3, 1, Notice.None },
        { "FIFO at the main file", false, 3, 1, Notice.None },
        { "FIFO at the backup", false, 3, 2, Notice.None },
        { "read-only main file", false, 3, 2, Notice.None },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_fault_keeps_the_last_good_version_and_the_save_after_it_lands(string fault, bool fails, int mainAfter, int backupAfter, Notice notice)
    {
        // FIFOs, links and mounts are the Unix faults.
        if (OperatingSystem.IsWindows()) return;
        bool needsVolume = fault is "read-only folder" or "full file system";
        using var volume = needsVolume ? new SmallVolume() : null;
        using var folder = new TempDataFolder();
        if (volume != null)
        {
            if (!volume.available)
            {
                output.WriteLine("not run: mounting a small file system needs root");
                return;
            }
            DataFolder.Configure(volume.path);
        }
        string dir = DataFolder.Path;
        string main = Path.Combine(dir, File), backup = main + "bu", tmp = main + ".tmp", victim = Path.Combine(dir, Victim);
        System.IO.File.WriteAllText(victim, "the player's own file");
        DataSerialization.BinarySave(File, Version(1));
        DataSerialization.BinarySave(File, Version(2));

        Action clear = () => { };
        switch (fault)
        {
            case "directory at the main file":
                System.IO.File.Delete(main);
                Directory.CreateDirectory(main);
                clear = () => Directory.Delete(main);
                // The main file is gone in this case; the backup holds the last good version.
                mainAfter = Unreadable;
                break;
            case "directory at the backup":
                System.IO.File.Delete(backup);
                Directory.CreateDirectory(backup);
                clear = () => Directory.Delete(backup);
                break;
            case "read-only folder":
                volume!.ReadOnly(true);
                clear = () => volume.ReadOnly(false);
                break;
            case "full file system":
                volume!.Fill();
                clear = volume.Empty;
                break;
            case "directory at the temporary file":
                Directory.CreateDirectory(tmp);
                break;
            case "link at the temporary file":
                System.IO.File.CreateSymbolicLink(tmp, victim);
                break;
            case "FIFO at the temporary file":
                MakeFifo(tmp);
                break;
            case "link at the main file":
                System.IO.File.Delete(main);
                System.IO.File.CreateSymbolicLink(main, victim);
                break;
            case "FIFO at the main file":
                System.IO.File.Delete(main);
                MakeFifo(main);
                break;
            case "FIFO at the backup":
                System.IO.File.Delete(backup);
                MakeFifo(backup);
                break;
            case "read-only main file":
                System.IO.File.SetUnixFileMode(main, UnixFileMode.UserRead);
                break;
        }

        // Off the main thread with a bound, so a save that blocks fails the test instead of hanging the suite.
        Exception? failure = null;
        try
        {
            await Task.Run(() => DataSerialization.BinarySave(File, Version(3))).WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            Assert.Fail("the save blocked");
        }
        catch (Exception e)
        {
            failure = e;
        }
        Assert.Equal(fails, failure != null);
        if (failure != null) Assert.Equal(notice, NoticeOf(SaveFailures.NoticeFor(failure)));
        Assert.Equal(mainAfter, VersionIn(main));
        Assert.Equal(backupAfter, VersionIn(backup));
        Assert.Equal("the player's own file", System.IO.File.ReadAllText(victim));
        Assert.Null(new FileInfo(main).LinkTarget);

        clear();
        DataSerialization.BinarySave(File, Version(4));
        Assert.Equal(4, VersionIn(main));
        // The version the main file held before the save that landed.
        int before = fails ? (mainAfter == Unreadable ? Unreadable : 2) : 3;
        Assert.Equal(before == Unreadable ? backupAfter : before, VersionIn(backup));
    }

    private static PlayerData Version(double money)
    {
        var p = SaveTestData.Player();
        p.money = money;
        return p;
    }

    private static int VersionIn(string path)
    {
        if (!FileKind.IsRegular(path)) return Unreadable;
        var bytes = System.IO.File.ReadAllBytes(path);
        return bytes.Length == 0 ? Unreadable : (int)(SaveReader.Read<PlayerData>(bytes)?.money ?? Unreadable);
    }

    private static Notice NoticeOf(string text) => text switch
    {
        SaveFailures.DiskFullText => Notice.DiskFull,
        SaveFailures.ReadOnlyText => Notice.ReadOnly,
        SaveFailures.OtherText => Notice.Other,
        _ => Notice.None,
    };

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
