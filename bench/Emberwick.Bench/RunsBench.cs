/*
 * Starts the built game many times as separate processes and counts the runs that hang or crash.
 * Run draws a plan for each run before any thread starts; worker threads then claim plans through
 * a shared counter, pass them to RunOne and store each outcome under its plan's index. Reused data
 * folders travel through a concurrent queue and go back into it only after a good run. Once the
 * workers are joined, the outcomes are counted and the unneeded folders deleted. The exit code is
 * 0 without failures, 1 with some and 2 when no game was found.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Emberwick.Bench;

/// <summary>
/// Thousands of short headless runs of the built game, a few at a time: fresh data folders and reused ones,
/// with and without the built-in player, each with its own seed. A run that outlives its time bound is a hang
/// (killed); one that exits non-zero or prints no JSON exit line is a crash, unless its line says "hang" (the
/// game's own watchdog caught it). Each failure keeps its data folder, log and output for inspection.
/// </summary>
public sealed class RunsBench : IBenchMode
{
    public string name => "runs";
    public string description => "many short headless runs, counting hangs and crashes (--runs N, --parallel P, --frames F, --timeout S, --seed S, --exe DLL)";

    /// <summary>
    /// The queue can run empty when there are more workers than folders, or after failures; a run
    /// planned as reused then gets a fresh folder.
    /// </summary>
    private const int ReusedFolders = 12;
    private static readonly int[] FrameChoices = [1, 2, 5, 20, 60, 150, 300];

    public int Run(string[] args)
    {
        int runs = 5000, parallel = 4, seed = 14;
        int? frames = null;
        double timeoutSeconds = 30;
        string? dll = null;
        // Unknown names are skipped and a repeated option takes its last value. A value that is
        // not a number makes Parse throw.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--runs": runs = int.Parse(v, CultureInfo.InvariantCulture); break;
                // At least one worker is needed: with none, no run would start and the outcomes
                // counted below would be null.
                case "--parallel": parallel = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--frames": frames = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--timeout": timeoutSeconds = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--exe": dll = v; break;
            }
        }
        // The search is made only without --exe; a given path that does not exist ends the bench
        // instead.
        dll ??= FindGame();
        if (dll == null || !File.Exists(dll))
        {
            Console.Error.WriteLine("runs: build the game first (dotnet build -c Release src/Emberwick) or give --exe PATH/Emberwick.dll");
            return 2;
        }
        var root = Directory.CreateTempSubdirectory("ew-runs-").FullName;
        Console.WriteLine($"runs: {runs} runs of {dll}, {parallel} at a time, {timeoutSeconds:F0} s each at most, folders under {root}");

        // Reused folders are lent to one run at a time; a folder a failure left behind is not lent again.
        var free = new ConcurrentQueue<string>();
        for (int i = 0; i < ReusedFolders; i++) free.Enqueue(Directory.CreateDirectory(Path.Combine(root, "reused-" + i)).FullName);
        var plans = new Plan[runs];
        var random = new System.Random(seed);
        // Drawn in order on one thread, so the same options give the same plans however the
        // workers are timed. About one run in three is fresh and half use the player. Giving
        // --frames skips a draw for each run, which shifts the values that follow.
        for (int i = 0; i < runs; i++)
            plans[i] = new Plan(i, fresh: random.Next(3) == 0, autoplay: random.Next(2) == 0,
                frames ?? FrameChoices[random.Next(FrameChoices.Length)], random.Next());

        // Each slot is written by the one worker that claimed its index and read only after the
        // joins, so no lock is needed.
        var outcomes = new Outcome[runs];
        // Increment returns the new value, so starting at -1 makes the first claimed index 0.
        int next = -1, done = 0;
        var total = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, parallel).Select(_ => new Thread(() =>
        {
            // Each worker leaves on its first index past the end, so with 5000 runs and 4 workers
            // the counter finishes at 5003.
            for (int i; (i = Interlocked.Increment(ref next)) < runs;)
            {
                var plan = plans[i];
                // Null means a fresh folder, also when the queue was empty; this decides below
                // whether a good run's folder is lent again or deleted.
                string? lent = null;
                // A fresh folder does not exist yet: the game makes it, as on a first start.
                string dir = plan.fresh || !free.TryDequeue(out lent) ? Path.Combine(root, "fresh-" + i) : lent;
                var o = RunOne(dll, plan, dir, TimeSpan.FromSeconds(timeoutSeconds));
                outcomes[i] = o;
                // The folder of a failed run is neither queued again nor deleted, so its contents
                // stay as the game left them.
                if (o.kind != Kind.Ok)
                {
                    Keep(dir, o);
                    Console.WriteLine($"run {i}: {o.kind} after {o.ms:F0} ms ({plan}); kept {dir}");
                }
                else if (lent != null) free.Enqueue(lent);
                else TryDelete(dir);
                // Testing the returned value, not the shared counter, reports each multiple of 250
                // once even when two workers finish together.
                int d = Interlocked.Increment(ref done);
                if (d % 250 == 0) Console.WriteLine($"  {d}/{runs} runs, {total.Elapsed.TotalSeconds:F0} s");
            }
        })
        { IsBackground = true }).ToList();
        foreach (var w in workers) w.Start();
        // After the joins the outcomes are complete and the folders of good runs are back in the
        // queue, ready for deletion.
        foreach (var w in workers) w.Join();

        // Only the folders of failures stay.
        foreach (var dir in free) TryDelete(dir);
        // Includes the caught ones: 3 killed runs and 2 caught ones print as 5 hangs (2 caught).
        int hangs = outcomes.Count(o => o.kind is Kind.Hang or Kind.CaughtHang);
        int caught = outcomes.Count(o => o.kind == Kind.CaughtHang);
        int crashes = outcomes.Count(o => o.kind == Kind.Crash);
        if (hangs + crashes == 0) TryDelete(root);
        else Console.WriteLine($"failures kept under {root} (each with its emberwick.log, stdout.txt and stderr.txt)");
        // Only good runs are timed, so a killed run does not set the maximum to its time bound.
        // With no good run, both figures are 0.
        var times = outcomes.Where(o => o.kind == Kind.Ok).Select(o => o.ms).Order().ToArray();
        double median = times.Length == 0 ? 0 : times[times.Length / 2];
        double max = times.Length == 0 ? 0 : times[^1];
        Console.WriteLine($"{runs} runs in {total.Elapsed.TotalSeconds:F0} s: {hangs} hangs ({caught} caught by the watchdog), {crashes} crashes; " +
                          $"finished runs took {median:F0} ms at the median, {max:F0} ms at most");
        Console.WriteLine($"RESULT runs={runs} hangs={hangs} crashes={crashes} median_ms={median:F0} max_ms={max:F0}");
        return hangs + crashes == 0 ? 0 : 1;
    }

    /// <summary>
    /// Hang is a run killed here at its time bound; CaughtHang is one whose own exit line says
    /// "hang".
    /// </summary>
    private enum Kind { Ok, Crash, Hang, CaughtHang }

    private readonly record struct Plan(int index, bool fresh, bool autoplay, int frames, int seed)
    {
        public string[] Args(string dir) => autoplay
            ? ["--headless", "--autoplay", "--frames", Str(frames), "--seed", Str(seed), "--data-dir", dir]
            : ["--headless", "--frames", Str(frames), "--seed", Str(seed), "--data-dir", dir];

        /// <summary>
        /// Printed with a failure, giving the flags and seed needed to repeat the run by hand.
        /// </summary>
        public override string ToString() =>
            $"{(fresh ? "fresh" : "reused")} folder, --frames {frames}{(autoplay ? " --autoplay" : "")} --seed {seed}";
    }

    /// <summary>
    /// The code is null for a run that was killed, which Keep writes as "killed".
    /// </summary>
    private sealed record Outcome(Kind kind, double ms, int? code, string stdout, string stderr);

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the game through the dotnet command, which must be on the path, and waits no longer
    /// than the bound before killing it.
    /// </summary>
    private static Outcome RunOne(string dll, Plan plan, string dir, TimeSpan bound)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(dll);
        // Entries of ArgumentList are escaped by the platform, so a folder name with spaces stays
        // one argument.
        foreach (var a in plan.Args(dir)) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Closed at once, so a read from standard input meets its end instead of waiting.
        p.StandardInput.Close();
        // Both streams are drained as they come, so a full pipe never holds a run.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(bound))
        {
            // Takes child processes too, since one left alive could hold the output pipes open. If
            // Kill finds no process to stop, the run still counts as a hang.
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.WaitForExit();
            return new Outcome(Kind.Hang, clock.Elapsed.TotalMilliseconds, null, Drained(stdout), Drained(stderr));
        }
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        string output = Drained(stdout), errors = Drained(stderr);
        string? exit = ExitOf(output);
        // The exit line is tested before the exit code, so a caught hang that also exits non-zero
        // is not counted as a crash. Exit code 0 without an exit line is a crash.
        var kind = exit == "hang" ? Kind.CaughtHang : p.ExitCode != 0 || exit == null ? Kind.Crash : Kind.Ok;
        return new Outcome(kind, ms, p.ExitCode, output, errors);
    }

    /// <summary>
    /// Waits up to five seconds for the stream to end. If it does not, for example because another
    /// process still holds the pipe, the text is given up and an empty string returned.
    /// </summary>
    private static string Drained(Task<string> stream) => stream.Wait(TimeSpan.FromSeconds(5)) ? stream.Result : "";

    /// <summary>The "exit" of the last line when it is the game's JSON exit line, else null.</summary>
    private static string? ExitOf(string stdout)
    {
        // Blank lines and surrounding white space are dropped first, so trailing line ends do not
        // hide the exit line.
        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (line == null || !line.StartsWith('{')) return null;
        try
        {
            using var json = JsonDocument.Parse(line);
            // A valid line that starts with a brace is an object, as TryGetProperty requires. A
            // missing or non-string "exit" gives null, which RunOne counts as a crash.
            return json.RootElement.TryGetProperty("exit", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Creating the folder matters for a fresh run that failed before the game made it, and does
    /// nothing when it exists. An IOException here loses the texts but not the failure's count.
    /// </summary>
    private static void Keep(string dir, Outcome o)
    {
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "stdout.txt"), o.stdout);
            File.WriteAllText(Path.Combine(dir, "stderr.txt"), $"exit code: {o.code?.ToString(CultureInfo.InvariantCulture) ?? "killed"}\n" + o.stderr);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// A missing or locked folder is passed over, so cleaning up does not change the bench's
    /// result.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The game's built Emberwick.dll beside this repository's bench, Release first.</summary>
    private static string? FindGame()
    {
        // Climbs from the bench's own binaries to the nearest folder holding Emberwick.slnx and
        // looks for a build only there; null makes Run return 2.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Emberwick.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "src", "Emberwick", "bin", config, "net10.0", "Emberwick.dll");
                if (File.Exists(path)) return path;
            }
            return null;
        }
        return null;
    }
}
