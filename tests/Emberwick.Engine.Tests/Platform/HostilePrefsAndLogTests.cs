/*
 * Puts broken files, links, pipes and blocked writes in the way of the preferences and the log,
 * and checks that both carry on with defaults or in memory. Each test works in its own temporary
 * folder, but Prefs and Log are static, so the constructor and Dispose reset what one test would
 * leave to the next. The usual path is to plant the obstacle, call Prefs.Load or open the log,
 * change and save something, then load again to see what reached the disk. Background saves need
 * Prefs.WaitForWrites before their outcome is checked.
 */
using System.Text;

namespace Emberwick.Engine.Tests.Platform;

/// <summary>Preferences and the log under files and disks a person never meant: the game starts and ends anyway.</summary>
public sealed class HostilePrefsAndLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-hostile-" + Guid.NewGuid().ToString("N"));
    private string PrefsFile => Path.Combine(_dir, Prefs.FileName);

    public HostilePrefsAndLogTests()
    {
        Directory.CreateDirectory(_dir);
        // The tests count log entries and warnings, which holds only if nothing is left from an
        // earlier test.
        Log.ClearMemory();
        Log.echoToConsole = false;
    }

    public void Dispose()
    {
        Prefs.ResetInMemory();
        // The log file may lie inside the folder, so it is closed before the folder is deleted;
        // Windows refuses to delete an open file.
        Log.CloseFile();
        Log.echoToConsole = true;
        Directory.Delete(_dir, true);
    }

    public static TheoryData<string> HostileContents() =>
    [
        "bad utf-8 in a value",
        "bad utf-8 in a key",
        "lone surrogate escape",
        "wrong types",
        "nesting too deep",
        "larger than the limit",
        "link to an endless device",
        "nul bytes",
    ];

    private void Write(string kind)
    {
        byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        switch (kind)
        {
            // 0xC3 announces a two-byte sequence, but 0x28 is a plain bracket and no continuation
            // byte, so decoding fails inside the value.
            case "bad utf-8 in a value": File.WriteAllBytes(PrefsFile, [.. Utf8("{\"strings\": {\"name\": \""), 0xC3, 0x28, .. Utf8("\"}}")]); break;
            // The bytes 0xFF and 0xFE occur nowhere in valid UTF-8.
            case "bad utf-8 in a key": File.WriteAllBytes(PrefsFile, [.. Utf8("{\"ints\": {\""), 0xFF, 0xFE, .. Utf8("\": 3}}")]); break;
            // The doubled backslash puts the escape itself into the file: its syntax is right, but
            // it names a high surrogate with no low one after it.
            case "lone surrogate escape": File.WriteAllText(PrefsFile, "{\"strings\": {\"name\": \"\\ud800\"}}"); break;
            case "wrong types": File.WriteAllText(PrefsFile, "{\"ints\": [1, 2], \"strings\": 7}"); break;
            case "nesting too deep": File.WriteAllText(PrefsFile, new string('[', 5000)); break;
            // 2 << 20 is 2,097,152 characters in an otherwise well-formed file, so size alone is
            // the reason to refuse it.
            case "larger than the limit": File.WriteAllText(PrefsFile, "{\"strings\": {\"a\": \"" + new string('x', 2 << 20) + "\"}}"); break;
            // Reading /dev/zero never reaches an end, so a loader that reads until the end of the
            // file would hang here.
            case "link to an endless device": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            case "nul bytes": File.WriteAllBytes(PrefsFile, new byte[64]); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(HostileContents))]
    public void Any_prefs_file_gives_defaults_one_warning_and_is_kept_aside(string kind)
    {
        Write(kind);
        Prefs.Load(_dir);
        Assert.Equal(9, Prefs.GetInt("ints", 9));
        Assert.Equal("d", Prefs.GetString("name", "d"));
        // Wrong types are still well-formed JSON: the values fall back to defaults, but the file
        // is neither reported nor moved aside.
        bool readable = kind == "wrong types";
        Assert.Equal(readable ? 0 : 1, Log.Entries.Count(e => e.level == LogLevel.Warning && e.message.StartsWith("Preferences file unreadable")));
        // The link case is also recognised by its link target, which shows that the link itself
        // was renamed; LinkTarget is null when nothing stands at that name.
        Assert.Equal(!readable, File.Exists(PrefsFile + ".corrupt") || new FileInfo(PrefsFile + ".corrupt").LinkTarget != null);
        // The bad file must not block later saves either, so a new value has to make the round
        // trip.
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Prefs.Load(_dir);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unwritable_data_folder_warns_once_not_at_every_save(bool inBackground)
    {
        // A folder in the file's place makes every write fail, even for root.
        Directory.CreateDirectory(PrefsFile);
        Prefs.Load(_dir);
        for (int frame = 0; frame < 100; frame++)
        {
            Prefs.SetInt("frame", frame);
            if (inBackground) Prefs.SaveInBackground();
            else Prefs.Save();
        }
        // Writes handed to the worker may still be running; the warning count and the dirty flag
        // are settled only after this.
        Prefs.WaitForWrites();
        Assert.Single(Log.Entries, e => e.message.StartsWith("Preferences could not be written"));
        // Still to be written, so the next save tries again and this time succeeds.
        Assert.True(Prefs.dirty);
        Directory.Delete(PrefsFile);
        if (inBackground)
        {
            Prefs.SaveInBackground();
            Prefs.WaitForWrites();
        }
        else Prefs.Save();
        Assert.False(Prefs.dirty);
        Prefs.Load(_dir);
        // 99 is the value of the last frame, so the failed saves lost nothing that was held in
        // memory.
        Assert.Equal(99, Prefs.GetInt("frame"));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("FIFO")]
    [InlineData("directory")]
    public async Task Whatever_stands_at_the_temporary_name_is_never_written_through(string thing)
    {
        // Links and mkfifo are used here in their Unix form, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "untouched");
        string tmp = PrefsFile + ".tmp";
        if (thing == "link") File.CreateSymbolicLink(tmp, victim);
        else if (thing == "directory") Directory.CreateDirectory(tmp);
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [tmp]);
            await mkfifo.WaitForExitAsync();
        }
        Prefs.Load(_dir);
        Prefs.SetInt("k", 5);
        // Bounded, so a write that opened the FIFO fails the test instead of hanging the suite.
        await Task.Run(Prefs.Save).WaitAsync(TimeSpan.FromSeconds(60));
        // Had the save opened the link and written through it, the preferences would now stand in
        // this file.
        Assert.Equal("untouched", File.ReadAllText(victim));
        Prefs.Load(_dir);
        Assert.Equal(5, Prefs.GetInt("k"));
        // The obstacle is dealt with quietly: the save succeeds with no warning or error.
        Assert.DoesNotContain(Log.Entries, e => e.level != LogLevel.Info);
    }

    [Fact]
    public async Task A_frame_never_waits_for_a_write_stuck_on_the_disk()
    {
        Prefs.Load(_dir);
        var stuck = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // A write in progress whose flush does not come back (a stalled disk) holds the file's lock.
        var flush = Task.Run(() =>
        {
            lock (Prefs.FileGate)
            {
                stuck.Set();
                release.Wait();
            }
        });
        // The frames may start only once the lock is held; otherwise they could finish before it
        // and prove nothing.
        stuck.Wait();
        try
        {
            // Frames go on changing values and handing them to the worker; none of them waits for the disk.
            var frames = Task.Run(() =>
            {
                for (int frame = 0; frame < 10; frame++)
                {
                    Prefs.SetInt("frame", frame);
                    Prefs.SaveInBackground();
                }
            });
            await frames.WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            // Freed even when the wait above times out, because the lock is static and would stay
            // held for the tests that follow.
            release.Set();
            await flush;
        }
        Prefs.WaitForWrites();
        Prefs.Load(_dir);
        // The last of the ten values must reach the disk once the lock is free, however many
        // writes were made on the way.
        Assert.Equal(9, Prefs.GetInt("frame"));
    }

    [Fact]
    public void A_full_disk_silences_the_log_file_after_one_warning_and_never_throws()
    {
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            // On Linux each write to /dev/full fails as on a full disk. A buffer size of 1 turns
            // FileStream's buffering off, so the failure shows at the write and not at a later
            // flush.
            Log.Attach(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            for (int i = 0; i < 50; i++) Log.Warning("line " + i);
            Log.CloseFile();
            Log.Warning("after the close");
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when a log call
            // throws.
            Console.SetError(stderr);
        }
        Assert.Single(captured.ToString().Split('\n'), l => l.Contains("cannot be written"));
        // The 50 lines of the loop and the one after the close: warnings count even when no file
        // takes them.
        Assert.Equal(51, Log.warningCount);
        Assert.Equal("after the close", Log.Entries[^1].message);
    }

    [Fact]
    public void A_previous_log_that_links_to_a_device_is_moved_aside_not_read()
    {
        File.CreateSymbolicLink(Path.Combine(_dir, "emberwick.log"), "/dev/zero");
        Log.OpenFile(_dir);
        Log.Warning("written");
        Log.CloseFile();
        // The link target under the new name shows that the link was renamed, with nothing copied
        // from the device.
        Assert.Equal("/dev/zero", new FileInfo(Path.Combine(_dir, "emberwick.log.1")).LinkTarget);
        Assert.EndsWith("[warning] written\n", File.ReadAllText(Path.Combine(_dir, "emberwick.log")));
    }
}
