using System.Diagnostics;
using System.Globalization;

namespace Emberwick.Bench;

/// <summary>Synthesises every game sound, writes each as a WAV file and prints its length and peak level.</summary>
public sealed class SoundsBench : IBenchMode
{
    public string name => "sounds";
    public string description => "sounds DIR: write the synthesised game sounds as WAV files, with lengths and peaks";

    public int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: sounds DIR");
            return 2;
        }
        string dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        var sw = Stopwatch.StartNew();
        var clips = Enum.GetValues<GameSound>().Select(GameSounds.Make).ToList();
        double synthMs = sw.Elapsed.TotalMilliseconds;
        float loudest = float.NegativeInfinity, total = 0f;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"sound",-16} {"seconds",8} {"peak dBFS",10}  file");
        foreach (var clip in clips)
        {
            string file = Path.Combine(dir, clip.name + ".wav");
            WaveFile.Write(file, clip);
            loudest = MathF.Max(loudest, clip.peakDb);
            total += clip.lengthSeconds;
            Console.WriteLine(string.Format(inv, "{0,-16} {1,8:F3} {2,10:F1}  {3}{4}", clip.name, clip.lengthSeconds, clip.peakDb, file,
                clip.loop ? "  (loop)" : ""));
        }
        Console.WriteLine(string.Format(inv, "RESULT sounds={0} seconds={1:F2} loudestPeakDb={2:F1} synthMs={3:F0}", clips.Count, total, loudest, synthMs));
        return 0;
    }
}
