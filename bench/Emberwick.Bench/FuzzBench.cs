using System.Diagnostics;
using Emberwick.Game.Tests.Save;

namespace Emberwick.Bench;

/// <summary>
/// Mutated player files through the reader and the range checks: every case must be refused as unreadable
/// or read into range. A crash is any other error or a value left out of range; a hang is a case over a second.
/// </summary>
public sealed class FuzzBench : IBenchMode
{
    public string name => "fuzz";
    public string description => "mutated player files through the reader and range checks (--cases N, --seed S)";

    public int Run(string[] args)
    {
        long cases = 1_000_000;
        int seed = 14;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--cases") cases = long.Parse(args[i + 1]);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1]);
        }
        Log.echoToConsole = false;
        var fuzz = new SaveFuzz();
        var random = new System.Random(seed);
        long readable = 0, unreadable = 0, crashes = 0, hangs = 0;
        double slowestMs = 0;
        var firstCrashes = new Dictionary<string, int>();
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (long c = 0; c < cases; c++)
        {
            byte[] bytes = SaveFuzz.Mutate(fuzz.seed, random);
            one.Restart();
            try
            {
                if (fuzz.Run(bytes) == SaveFuzz.Outcome.Readable) readable++;
                else unreadable++;
            }
            catch (Exception e)
            {
                crashes++;
                string key = e.GetType().Name + ": " + e.Message;
                firstCrashes[key] = firstCrashes.GetValueOrDefault(key) + 1;
            }
            double ms = one.Elapsed.TotalMilliseconds;
            if (ms > slowestMs) slowestMs = ms;
            if (ms > 1000) hangs++;
            // The log keeps its last entries in memory only; the warnings of mended values are expected.
            if ((c & 1023) == 0) Log.ClearMemory();
        }
        double seconds = total.Elapsed.TotalSeconds;
        foreach (var (message, count) in firstCrashes.OrderByDescending(p => p.Value).Take(10)) Console.WriteLine($"crash x{count}: {message}");
        Console.WriteLine($"{cases} mutations of a {fuzz.seed.Length}-byte player file (seed {seed}) in {seconds:F1} s; slowest case {slowestMs:F2} ms");
        Console.WriteLine($"RESULT cases={cases} readable={readable} unreadable={unreadable} crashes={crashes} hangs={hangs} " +
                          $"slowest_ms={slowestMs:F2} cases_per_s={cases / seconds:F0}");
        return crashes == 0 && hangs == 0 ? 0 : 1;
    }
}
