using System.Diagnostics;
using System.Globalization;
using Emberwick.Game.Tests.Save;

namespace Emberwick.Bench;

/// <summary>
/// Many headless autoplay runs in one data folder, each killed at a random moment (often during a save),
/// each restart carrying on from the files; then one uninterrupted run whose memory is sampled per cycle.
/// Progress lost is a kill after which the folder held a lower level than before.
/// </summary>
public sealed class SoakBench : IBenchMode
{
    public string name => "soak";
    public string description => "kills the headless autoplay at random moments and restarts it (--kills N, --cycles K, --seed S, --exe PATH)";

    public int Run(string[] args)
    {
        int killCount = 200, cycles = 40, seed = 14;
        string? exe = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--kills": killCount = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--cycles": cycles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--exe": exe = args[i + 1]; break;
            }
        }
        exe ??= FindExecutable();
        if (exe == null || !File.Exists(exe))
        {
            Console.Error.WriteLine("soak: build the game first (dotnet build -c Release src/Emberwick) or give --exe PATH");
            return 2;
        }
        Console.WriteLine($"soak: {exe}, {killCount} kills, then {cycles} cycles");

        using var soak = new KillDuringSave(exe, seed);
        var total = Stopwatch.StartNew();
        soak.Prepare();
        long startLevel = soak.highestLevel;
        // Half the kills at any moment, half the moment a file begins to be written.
        for (int i = 0; i < killCount; i++) soak.KillOnce(0.3, 1.5, atAWrite: i % 2 == 1);
        long loaded = soak.LoadedLevel();
        if (loaded < soak.highestLevel) soak.progressLost++;
        long killedCycles = Math.Max(0, soak.highestLevel - startLevel);

        var (ran, kbPerCycle, peakMb) = MeasureMemory(soak, cycles);
        Console.WriteLine($"{soak.kills} kills ({soak.killsAtAWrite} as a write began, {soak.killsMidWrite} left a write unfinished) over {killedCycles} cycles, level {soak.highestLevel} in the end; " +
                          $"{ran} uninterrupted cycles after; {total.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"RESULT kills={soak.kills} kills_at_write={soak.killsAtAWrite} kills_mid_write={soak.killsMidWrite} progress_lost={soak.progressLost} backups_lost={soak.backupsLost} " +
                          $"cycles_killed={killedCycles} cycles_run={ran} memory_kb_per_cycle={kbPerCycle:F0} peak_mb={peakMb:F0}");
        return soak.progressLost == 0 && soak.backupsLost == 0 ? 0 : 1;
    }

    /// <summary>
    /// An uninterrupted run of <paramref name="cycles"/> swords from the soaked folder, its resident memory
    /// sampled every 50 ms: the growth from the first sword to the last, per sword, and the peak.
    /// </summary>
    private static (long cycles, double kbPerCycle, double peakMb) MeasureMemory(KillDuringSave soak, int cycles)
    {
        long fromLevel = soak.SavedLevel();
        using var p = soak.Start("--headless", "--autoplay", "--cycles", cycles.ToString(CultureInfo.InvariantCulture));
        long first = 0, last = 0, peak = 0, firstLevel = 0, lastLevel = 0;
        while (!p.WaitForExit(50))
        {
            try
            {
                p.Refresh();
                long rss = p.WorkingSet64;
                peak = Math.Max(peak, rss);
                long level = soak.SavedLevel();
                if (first == 0 && level > fromLevel)
                {
                    first = rss;
                    firstLevel = level;
                }
                last = rss;
                lastLevel = level;
            }
            catch (InvalidOperationException) { break; }
        }
        string stdout = p.StandardOutput.ReadToEnd();
        long ran = Math.Max(0, soak.SavedLevel() - fromLevel);
        // The exit line counts the swords; the last one's level may not have reached the file.
        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (line != null && line.StartsWith('{'))
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            if (json.RootElement.TryGetProperty("cycles", out var c)) ran = c.GetInt64();
        }
        double perCycle = lastLevel > firstLevel ? (last - first) / 1024.0 / (lastLevel - firstLevel) : 0;
        return (ran, perCycle, peak / 1024.0 / 1024.0);
    }

    /// <summary>The game's built executable beside this repository's bench, Release first.</summary>
    private static string? FindExecutable()
    {
        string file = OperatingSystem.IsWindows() ? "Emberwick.exe" : "Emberwick";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Emberwick.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "src", "Emberwick", "bin", config, "net10.0", file);
                if (File.Exists(path)) return path;
            }
            return null;
        }
        return null;
    }
}
