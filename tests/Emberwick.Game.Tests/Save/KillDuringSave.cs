using System.Diagnostics;
using System.Text.Json;
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// Plays the executable headless in one data folder and kills it at random moments, again and again; each
/// run carries on from what the files hold. The level (one more per sword) only rises in play, so a saved
/// level lower than one seen before in the folder is progress lost to a kill.
/// </summary>
public sealed class KillDuringSave : IDisposable
{
    public readonly string dataDir = Directory.CreateTempSubdirectory("ew-kill-").FullName;
    private readonly string _exe;
    private readonly System.Random _random;
    private readonly int _seed;

    public int kills;
    /// <summary>Kills made the moment a file began to be written.</summary>
    public int killsAtAWrite;
    /// <summary>Kills that left a file being written behind (its ".tmp" beside it).</summary>
    public int killsMidWrite;
    /// <summary>Kills after which the folder held a lower level than it had before.</summary>
    public int progressLost;
    /// <summary>Kills after which the backup was gone or unreadable though the folder had held one.</summary>
    public int backupsLost;
    /// <summary>The highest level the folder's player file has held.</summary>
    public long highestLevel;

    public KillDuringSave(string exe, int seed)
    {
        _exe = exe;
        _seed = seed;
        _random = new System.Random(seed);
    }

    private string PlayerFile => Path.Combine(dataDir, Master.saveFileName);

    /// <summary>A first run that lives to store two swords, so later runs start from a save.</summary>
    public void Prepare()
    {
        using var p = Start("--headless", "--autoplay", "--cycles", "2");
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(true);
        highestLevel = SavedLevel();
        _hadBackup = Read(PlayerFile + "bu") != null;
    }

    private bool _hadBackup;

    /// <summary>
    /// One run of the built-in player, killed between <paramref name="minSeconds"/> and
    /// <paramref name="maxSeconds"/> after it starts; with <paramref name="atAWrite"/> the first file it begins
    /// to write in that time kills it at once, so the kill lands inside a save.
    /// </summary>
    public void KillOnce(double minSeconds, double maxSeconds, bool atAWrite = false)
    {
        using var p = Start("--headless", "--autoplay");
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(minSeconds + (maxSeconds - minSeconds) * _random.NextDouble());
        using var watcher = new FileSystemWatcher(dataDir, "*.tmp") { EnableRaisingEvents = false };
        int fired = 0;
        watcher.Created += (_, _) =>
        {
            if (clock.Elapsed.TotalSeconds < minSeconds || Interlocked.Exchange(ref fired, 1) == 1) return;
            Kill(p);
            Interlocked.Increment(ref killsAtAWrite);
        };
        watcher.EnableRaisingEvents = atAWrite;
        // What the folder holds a moment before the kill; a save finished after it only raises the level.
        long before = SavedLevel();
        while (clock.Elapsed < deadline && !p.HasExited)
        {
            Thread.Sleep(20);
            if (!p.HasExited) before = Math.Max(before, SavedLevel());
        }
        watcher.EnableRaisingEvents = false;
        Kill(p);
        p.WaitForExit();
        kills++;
        if (File.Exists(PlayerFile + ".tmp") || File.Exists(PlayerFile + "bu.tmp")
            || File.Exists(Path.Combine(dataDir, StoryCore.SaveFileName + ".tmp"))
            || File.Exists(Path.Combine(dataDir, StoryCore.SaveFileName + "bu.tmp")))
            killsMidWrite++;
        // Once a backup exists, every moment of a save keeps one beside the main file.
        if (_hadBackup && Read(PlayerFile + "bu") == null) backupsLost++;
        _hadBackup |= Read(PlayerFile + "bu") != null;
        long after = SavedLevel();
        if (after < Math.Max(before, highestLevel)) progressLost++;
        highestLevel = Math.Max(highestLevel, Math.Max(before, after));
    }

    private static void Kill(Process p)
    {
        try { p.Kill(true); }
        catch (InvalidOperationException) { }
    }

    /// <summary>The level a last run loads from the folder, as its exit line reports it.</summary>
    public long LoadedLevel()
    {
        using var p = Start("--headless", "--frames", "1");
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        using var json = JsonDocument.Parse(last);
        return json.RootElement.GetProperty("level").GetInt64();
    }

    /// <summary>The level the game would load: the player file's, or its backup's when the file is unreadable; 0 without either.</summary>
    public long SavedLevel() => Read(PlayerFile)?.level ?? Read(PlayerFile + "bu")?.level ?? 0;

    private static PlayerData? Read(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.Length == 0 ? null : SaveReader.Read<PlayerData>(bytes);
        }
        catch (Exception e) when (e is IOException or SaveFormatException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(_exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--seed", _seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Warnings go to the error stream; it is drained so a full pipe never holds the run.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }
}
