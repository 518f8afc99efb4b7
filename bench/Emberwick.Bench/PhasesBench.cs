/*
 * Plays the game headless several times and reports, for each stage phase, the time and the bytes
 * allocated per simulated frame. Run calls Play once per run; Play steps a new host frame by frame
 * and files the figures in a Run1 by phase. Run keeps the lowest phase mean over the runs, but
 * takes the percentile and allocation columns from the last run alone. With --types, a listener
 * held in a static field collects allocation ticks, and PrintTypes matches them to frames by time.
 * A run that does not end in "ok" stops the bench with exit code 1.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Emberwick.Bench;

/// <summary>
/// The whole game played headless by the built-in player for two swords: simulation time and bytes
/// allocated per 1/60 s frame, grouped by the stage phase the frame ran in. The time is a phase's mean
/// frame, the fastest of three runs. A steady frame is the phase's median by allocation: frames that make
/// rocks, pieces or swords allocate, a frame where only time passes should not.
/// </summary>
public sealed class PhasesBench : IBenchMode
{
    public string name => "phases";
    public string description => "headless autoplay, two swords: simulation ms and bytes per frame for each phase";

    private static readonly (string key, GameStageHandler.Phase phase)[] Reported =
    [
        ("mining", GameStageHandler.Phase.Mining),
        ("heating", GameStageHandler.Phase.Heating),
        ("pouring", GameStageHandler.Phase.Pouring),
        ("hammering", GameStageHandler.Phase.Hammering),
        ("showoff", GameStageHandler.Phase.ShowOff),
        ("shop", GameStageHandler.Phase.Shop),
    ];

    /// <summary>
    /// Arrays are indexed by the phase's numeric value, so None must be the highest value of the
    /// enum for each phase to have a slot.
    /// </summary>
    private const int Phases = (int)GameStageHandler.Phase.None + 1;

    /// <summary>One run's frames: phase, milliseconds and bytes of each.</summary>
    private sealed class Run1
    {
        public readonly List<double>[] ms = new List<double>[Phases];
        public readonly List<long>[] bytes = new List<long>[Phases];
        /// <summary>
        /// Start and end of each frame in UTC, at the same index as its ms and bytes entries, so
        /// PrintTypes can go from a frame to the ticks inside it.
        /// </summary>
        public readonly List<(DateTime from, DateTime to)>[] frames = new List<(DateTime, DateTime)>[Phases];
        public double worstMs;
        public string worstAt = "";

        public Run1()
        {
            for (int i = 0; i < Phases; i++)
            {
                ms[i] = new List<double>(4096);
                bytes[i] = new List<long>(4096);
                frames[i] = new List<(DateTime, DateTime)>(4096);
            }
        }
    }

    /// <summary>
    /// The runtime's allocation ticks (one per 100 KB) with the time they fell in, for `phases --types`: over
    /// many runs, a sample of what the steady frames of each phase allocate.
    /// </summary>
    private sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Guarded by a lock on the list itself, as events can arrive on a thread other than the
        /// one playing.
        /// </summary>
        public readonly List<(DateTime at, string type)> objects = new(1 << 16);
        /// <summary>
        /// Play opens this gate at its first frame and PrintTypes closes it, so ticks from before
        /// the first run's play are dropped.
        /// </summary>
        public bool on;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC's allocation tick: the type of the object that crossed each 100 KB allocated.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            // Payload values sit at the same index as their names, so the type is found through
            // the name's position.
            string type = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
            lock (objects) objects.Add((e.TimeStamp, type));
        }
    }

    /// <summary>
    /// Stays null without --types, which Play and Run take as the sign to skip sampling.
    /// </summary>
    private static AllocationSampler? _sampler;

    public int Run(string[] args)
    {
        if (args.Contains("--types")) _sampler = new AllocationSampler();
        int at = Array.IndexOf(args, "--runs");
        // A given count is raised to at least 1, so --runs 0 still plays once. When it is missing
        // or not a number, the count is 12 with --types, to gather more samples, and 3 otherwise.
        int runs = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) ? Math.Max(1, n) : _sampler != null ? 12 : 3;
        var all = new List<Run1>();
        var best = new double[Phases];
        // MaxValue marks a phase that no run reached; the result line prints such a phase as 0.
        Array.Fill(best, double.MaxValue);
        Run1? last = null;
        for (int r = 0; r < runs; r++)
        {
            var run = Play(out string exit, out int frames);
            if (exit != "ok")
            {
                Console.Error.WriteLine("phases: " + exit);
                return 1;
            }
            // Means of 0.40, 0.35 and 0.38 ms leave 0.35. The count is checked first because
            // Average throws on an empty list.
            for (int p = 0; p < Phases; p++)
                if (run.ms[p].Count > 0) best[p] = Math.Min(best[p], run.ms[p].Average());
            Console.WriteLine($"run {r + 1}: {frames} frames, slowest frame {run.worstMs:F2} ms in {run.worstAt}");
            last = run;
            all.Add(run);
        }

        Console.WriteLine("phase             frames   mean ms   p99 ms   steady B   mean B   max B");
        long steadyWorst = 0;
        for (int p = 0; p < Phases; p++)
        {
            var ms = last!.ms[p];
            if (ms.Count == 0) continue;
            var bytes = last.bytes[p].Order().ToArray();
            // The upper median: of 4 sorted values this takes index 2, the third.
            long steady = bytes[bytes.Length / 2];
            // Phases outside Reported get a table row but cannot raise the maximum on the result
            // line.
            if (Reported.Any(x => (int)x.phase == p)) steadyWorst = Math.Max(steadyWorst, steady);
            var sorted = ms.Order().ToArray();
            // The p99 index is rounded down and so stays inside the array: 150 frames give 148.5,
            // read at index 148.
            Console.WriteLine($"{(GameStageHandler.Phase)p,-16} {ms.Count,7} {best[p],9:F3} {sorted[(int)(sorted.Length * 0.99)],8:F3} {steady,10} {bytes.Average(),8:F0} {bytes[^1],7}");
        }
        if (_sampler != null) PrintTypes(all);
        var line = string.Join(" ", Reported.Select(x => $"{x.key}_ms={(best[(int)x.phase] == double.MaxValue ? 0 : best[(int)x.phase]):F3}"));
        Console.WriteLine($"RESULT {line} max_alloc_bytes_per_frame={steadyWorst}");
        return 0;
    }

    /// <summary>
    /// Looks only at steady frames, those whose bytes equal their own run's median exactly, and
    /// counts the ticks that fell within each one's time span.
    /// </summary>
    private static void PrintTypes(List<Run1> runs)
    {
        // Ticks can reach the listener some time after the allocation, so it waits before closing
        // the gate.
        Thread.Sleep(1000);
        _sampler!.on = false;
        List<(DateTime at, string type)> objects;
        // Copied under the lock because events may still be arriving, and sorted because the
        // binary search below needs time order.
        lock (_sampler.objects) objects = _sampler.objects.OrderBy(o => o.at).ToList();
        for (int p = 0; p < Phases; p++)
        {
            var counts = new Dictionary<string, int>();
            int steadyFrames = 0;
            long steady = 0;
            foreach (var run in runs)
            {
                var frames = run.frames[p];
                if (frames.Count == 0) continue;
                var bytes = run.bytes[p].Order().ToArray();
                steady = bytes[bytes.Length / 2];
                for (int i = 0; i < frames.Count; i++)
                {
                    // With a median of zero there is no allocation to explain, so those frames are
                    // passed over.
                    if (run.bytes[p][i] != steady || steady == 0) continue;
                    steadyFrames++;
                    var (from, to) = frames[i];
                    int k = objects.BinarySearch((from, ""), Comparer<(DateTime at, string type)>.Create((a, b) => a.at.CompareTo(b.at)));
                    // Without an exact match the search returns the complement of the insertion
                    // point: -4 becomes 3, the first tick after the frame began.
                    if (k < 0) k = ~k;
                    for (; k < objects.Count && objects[k].at <= to; k++)
                        counts[objects[k].type] = counts.GetValueOrDefault(objects[k].type) + 1;
                }
            }
            if (counts.Count == 0) continue;
            // The frame count adds up all runs, while the byte figure is the median of the last
            // run that had frames in this phase.
            Console.WriteLine($"{(GameStageHandler.Phase)p}: {steadyFrames} frames of {steady} B");
            foreach (var (name, n) in counts.OrderByDescending(x => x.Value).Take(12))
                Console.WriteLine($"  {n,4} ticks  {name}");
        }
    }

    /// <summary>
    /// Plays one game with a fixed seed in a temporary data folder. The frames count includes the
    /// opening frames, which are stepped but not recorded.
    /// </summary>
    private static Run1 Play(out string exit, out int frames)
    {
        var run = new Run1();
        string dataDir = Directory.CreateTempSubdirectory("emberwick-bench-").FullName;
        try
        {
            // A static outlives the host, so it is cleared before and after each run to keep one
            // run's controller out of the next.
            CamTransitionController.instance = null;
            AutoPlayer? auto = null;
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new GameHost(scene =>
            {
                GameSetup.Build(scene);
                auto = AutoPlayer.Attach(scene, 2);
            }, new GameHostOptions { dataDir = dataDir, seed = 7, rethrowErrors = true });
            var sw = new Stopwatch();
            // Bounded: two swords take about a minute of game time.
            while (!host.scene.quitRequested && host.frames < 60 * 60 * 5 && auto!.failure == null)
            {
                // Read before the step, so a frame that changes the phase counts for the phase it
                // began in.
                var phase = GameStageHandler.instance?.currentPhase ?? GameStageHandler.Phase.None;
                if (_sampler != null) _sampler.on = true;
                var from = DateTime.UtcNow;
                // Covers this thread only; allocations made on other threads during the frame are
                // not in the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Frame();
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                double ms = sw.Elapsed.TotalMilliseconds;
                // The first frames build the scene and compile code; they are no phase's.
                if (host.frames <= 5) continue;
                run.ms[(int)phase].Add(ms);
                run.bytes[(int)phase].Add(bytes);
                run.frames[(int)phase].Add((from, DateTime.UtcNow));
                if (ms > run.worstMs)
                {
                    run.worstMs = ms;
                    run.worstAt = $"{phase} (frame {host.frames})";
                }
            }
            frames = host.frames;
            // A failure reported by the player comes first. Without one, a game that reached the
            // bound of 18000 frames, five minutes at 60 a second, without asking to quit is
            // unfinished.
            exit = auto!.failure ?? (host.scene.quitRequested ? "ok" : "did not finish two swords");
            return run;
        }
        finally
        {
            CamTransitionController.instance = null;
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
