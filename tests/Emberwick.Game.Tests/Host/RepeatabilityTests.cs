using System.Diagnostics;
using System.Text.Json;

namespace Emberwick.Game.Tests.Host;

/// <summary>
/// Two processes given the same seed play the same game. In one process runs always repeated; between
/// processes the physics library's hash seed used to change the order contacts were solved in, and the
/// rocks fell differently (with this seed one cycle ended anywhere between frame 1677 and 1828).
/// </summary>
public sealed class RepeatabilityTests
{
    [Fact]
    public void Two_processes_with_the_same_seed_end_a_cycle_on_the_same_frame()
    {
        var runs = new[] { Start(), Start() };
        try
        {
            var results = runs.Select(r => r.Finish()).ToArray();
            foreach (var json in results) Assert.Equal("ok", json.GetProperty("exit").GetString());
            Assert.Equal(results[0].GetProperty("frames").GetInt32(), results[1].GetProperty("frames").GetInt32());
            Assert.Equal(results[0].GetProperty("money").GetDouble(), results[1].GetProperty("money").GetDouble());
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }

    private static Run Start()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Emberwick.exe" : "Emberwick");
        var dir = Directory.CreateTempSubdirectory("ew-repeat-").FullName;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--autoplay", "--cycles", "1", "--seed", "4", "--data-dir", dir }) info.ArgumentList.Add(a);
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
