using System.Diagnostics;
using System.Text.Json;

namespace Emberwick.Game.Tests.Host;

/// <summary>
/// Two processes given the same seed play the same game, and other seeds other games. In one process runs always repeated; between
/// processes the physics library's hash seed used to change the order contacts were solved in, and the
/// rocks fell differently (with this seed one cycle ended anywhere between frame 1677 and 1828).
/// </summary>
public sealed class RepeatabilityTests
{
    [Fact]
    public void One_seed_gives_one_run_and_other_seeds_other_runs()
    {
        // Seed 1 twice, then two others; every random choice of a run, the story's re-seeding included, follows the seed.
        var seeds = new[] { 1, 1, 2, 99 };
        var runs = seeds.Select(Start).ToArray();
        try
        {
            var results = runs.Select(r => r.Finish()).ToArray();
            foreach (var json in results) Assert.Equal("ok", json.GetProperty("exit").GetString());
            var prints = results.Select(j => (frames: j.GetProperty("frames").GetInt32(), money: j.GetProperty("money").GetDouble())).ToArray();
            Assert.Equal(prints[0], prints[1]);
            Assert.Equal(3, prints.Skip(1).Distinct().Count());
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }

    private static Run Start(int seed)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Emberwick.exe" : "Emberwick");
        var dir = Directory.CreateTempSubdirectory("ew-repeat-").FullName;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--autoplay", "--cycles", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir })
            info.ArgumentList.Add(a);
        return new Run(Process.Start(info)!, dir);
    }

    private sealed class Run(Process process, string dir) : IDisposable
    {
        /// <summary>Waits for the exit and returns the JSON line the run printed last.</summary>
        public JsonElement Finish()
        {
            var stderr = process.StandardError.ReadToEndAsync();
            string stdout = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end");
            _ = stderr.Result;
            var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            using var json = JsonDocument.Parse(last);
            return json.RootElement.Clone();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
