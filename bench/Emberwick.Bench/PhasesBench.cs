using System.Diagnostics;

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

    private const int Phases = (int)GameStageHandler.Phase.None + 1;

    /// <summary>One run's frames: phase, milliseconds and bytes of each.</summary>
    private sealed class Run1
    {
        public readonly List<double>[] ms = new List<double>[Phases];
        public readonly List<long>[] bytes = new List<long>[Phases];
        public double worstMs;
        public string worstAt = "";

        public Run1()
        {
            for (int i = 0; i < Phases; i++)
            {
                ms[i] = new List<double>(4096);
                bytes[i] = new List<long>(4096);
            }
        }
    }

    public int Run(string[] args)
    {
        const int runs = 3;
        var best = new double[Phases];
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
            for (int p = 0; p < Phases; p++)
                if (run.ms[p].Count > 0) best[p] = Math.Min(best[p], run.ms[p].Average());
            Console.WriteLine($"run {r + 1}: {frames} frames, slowest frame {run.worstMs:F2} ms in {run.worstAt}");
            last = run;
        }

        Console.WriteLine("phase             frames   mean ms   p99 ms   steady B   mean B   max B");
        long steadyWorst = 0;
        for (int p = 0; p < Phases; p++)
        {
            var ms = last!.ms[p];
            if (ms.Count == 0) continue;
            var bytes = last.bytes[p].Order().ToArray();
            long steady = bytes[bytes.Length / 2];
            if (Reported.Any(x => (int)x.phase == p)) steadyWorst = Math.Max(steadyWorst, steady);
            var sorted = ms.Order().ToArray();
            Console.WriteLine($"{(GameStageHandler.Phase)p,-16} {ms.Count,7} {best[p],9:F3} {sorted[(int)(sorted.Length * 0.99)],8:F3} {steady,10} {bytes.Average(),8:F0} {bytes[^1],7}");
        }
        var line = string.Join(" ", Reported.Select(x => $"{x.key}_ms={(best[(int)x.phase] == double.MaxValue ? 0 : best[(int)x.phase]):F3}"));
        Console.WriteLine($"RESULT {line} max_alloc_bytes_per_frame={steadyWorst}");
        return 0;
    }

    private static Run1 Play(out string exit, out int frames)
    {
        var run = new Run1();
        string dataDir = Directory.CreateTempSubdirectory("emberwick-bench-").FullName;
        try
        {
            CamTransitionController.instance = null;
            AutoPlayer? auto = null;
            using var host = new GameHost(scene =>
            {
                GameSetup.Build(scene);
                auto = AutoPlayer.Attach(scene, 2);
            }, new GameHostOptions { dataDir = dataDir, seed = 7, rethrowErrors = true });
            var sw = new Stopwatch();
            // Bounded: two swords take about a minute of game time.
            while (!host.scene.quitRequested && host.frames < 60 * 60 * 5 && auto!.failure == null)
            {
                var phase = GameStageHandler.instance?.currentPhase ?? GameStageHandler.Phase.None;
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
                if (ms > run.worstMs)
                {
                    run.worstMs = ms;
                    run.worstAt = $"{phase} (frame {host.frames})";
                }
            }
            frames = host.frames;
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
