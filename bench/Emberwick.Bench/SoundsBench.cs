using System.Diagnostics;
using System.Globalization;

namespace Emberwick.Bench;

/// <summary>
/// Synthesises the music and every game sound, writes each take as a WAV file and prints its length, peak and
/// loudness as played: the loudest 0.4 s (momentary) and 3 s (short-term) in LUFS, K-weighted (<see cref="Loudness"/>).
/// A one-shot is measured alone, followed by silence; a loop and the music round their join.
/// It also times the making: the sounds side by side as at start-up, and the music's two tracks.
/// </summary>
public sealed class SoundsBench : IBenchMode
{
    public string name => "sounds";
    public string description => "sounds DIR: write the music and the synthesised game sounds as WAV files, with lengths, peaks and loudness";

    public int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: sounds DIR");
            return 2;
        }
        string dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        var inv = CultureInfo.InvariantCulture;

        var sw = Stopwatch.StartNew();
        var jobs = Enum.GetValues<GameSound>().SelectMany(s => Enumerable.Range(0, GameSounds.Variants(s)).Select(v => (s, v))).ToArray();
        var clips = new SoundClip[jobs.Length];
        Parallel.For(0, jobs.Length, i => clips[i] = GameSounds.Make(jobs[i].s, jobs[i].v));
        double synthMs = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var tracks = new SoundClip[2];
        Parallel.For(0, 2, i => tracks[i] = Music.Make((MusicTrack)i));
        double musicMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        Music.Make(MusicTrack.Forge);
        double oneTrackMs = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"{"sound",-18} {"take",4} {"seconds",8} {"peak dBFS",10} {"M LUFS",7} {"S LUFS",7}  file");
        float loudestPeak = float.NegativeInfinity, total = 0f;
        void Line(string label, int take, SoundClip clip, string file)
        {
            WaveFile.Write(file, clip);
            loudestPeak = MathF.Max(loudestPeak, clip.peakDb);
            total += clip.lengthSeconds;
            Console.WriteLine(string.Format(inv, "{0,-18} {1,4} {2,8:F3} {3,10:F1} {4,7:F1} {5,7:F1}  {6}{7}", label, take, clip.lengthSeconds, clip.peakDb,
                Loudness.MomentaryMax(clip), Loudness.ShortTermMax(clip), file, clip.loop ? "  (loop)" : ""));
        }
        foreach (var track in tracks) Line(track.name, 1, track, Path.Combine(dir, track.name + ".wav"));
        for (int i = 0; i < jobs.Length; i++)
        {
            var (s, v) = jobs[i];
            string file = Path.Combine(dir, GameSounds.Variants(s) > 1 ? $"{clips[i].name}-{v + 1}.wav" : clips[i].name + ".wav");
            Line(clips[i].name, v + 1, clips[i], file);
        }

        // Everything at once through the mixer: what the limiter leaves of the worst case.
        var mixer = new Mixer(seed: 1);
        mixer.Open();
        foreach (var clip in clips)
            if (clip.loop) mixer.StartLoop(clip, 1f);
            else mixer.PlayOneShot(clip, 1f, 1f);
        mixer.SetMusic(tracks[0], Sfx.MusicVolume);
        var burst = new float[SoundClip.SampleRate * 3];
        mixer.Render(burst);
        float burstPeak = burst.Max(MathF.Abs);

        // A busy moment as the device asks for it: the music, two loops and a strike every 0.3 s, in 512-frame blocks.
        var busy = new Mixer(seed: 2);
        busy.Open();
        busy.SetMusic(tracks[0], Sfx.MusicVolume);
        busy.StartLoop(GameSounds.Make(GameSound.ForgeAmbience), 1f);
        busy.StartLoop(GameSounds.Make(GameSound.Heating), 1f);
        var strike = GameSounds.Make(GameSound.HammerHot);
        var block = new float[512];
        int blocks = 10 * SoundClip.SampleRate / block.Length;
        sw.Restart();
        for (int b = 0; b < blocks; b++)
        {
            if (b % 26 == 0) busy.PlayOneShot(strike, 1f, 1f);
            busy.Render(block);
        }
        double mixMsPerSecond = sw.Elapsed.TotalMilliseconds / 10;
        Console.WriteLine(string.Format(inv, "the mixer: {0:F2} ms of the device's thread per second of a busy mix", mixMsPerSecond));
        Console.WriteLine(string.Format(inv, "every take at once, 3 s through the mixer: peak {0:F1} dBFS", 20 * MathF.Log10(burstPeak)));

        var (prepareUs, alone, beside) = StartUp();
        Console.WriteLine(string.Format(inv,
            "start-up: the call that starts the making {0:F0} us on the calling thread; a game's build and first frame {1:F0} ms alone, {2:F0} ms with the sounds and the music made beside it (median of 5)",
            prepareUs, alone, beside));

        Console.WriteLine(string.Format(inv,
            "RESULT sounds={0} takes={1} seconds={2:F2} loudestPeakDb={3:F1} synthMs={4:F0} musicSeconds={5:F1} musicMs={6:F0} oneTrackMs={7:F0} burstPeakDb={8:F1}",
            Enum.GetValues<GameSound>().Length, clips.Length, total, loudestPeak, synthMs, tracks[0].lengthSeconds, musicMs, oneTrackMs, 20 * MathF.Log10(burstPeak))
            + string.Format(inv, " prepareUs={0:F0} buildMs={1:F0} buildBesideMakingMs={2:F0} mixMsPerSecond={3:F2}", prepareUs, alone, beside, mixMsPerSecond));
        return 0;
    }

    /// <summary>
    /// What the making costs the start: the time the starting call keeps its thread, and a headless game's build
    /// and first frame alone against the same with every sound and both tracks being made on other threads.
    /// </summary>
    private static (double prepareUs, double alone, double beside) StartUp()
    {
        var sw = Stopwatch.StartNew();
        GameSounds.Prepare();
        double prepareUs = sw.Elapsed.TotalMilliseconds * 1000;
        // Let that first making finish, then measure with fresh ones.
        GameSounds.Clip(GameSound.Button);
        Music.Get(MusicTrack.Forge);
        Music.Get(MusicTrack.Shop);

        double Build()
        {
            string dir = Directory.CreateTempSubdirectory("emberwick-bench-").FullName;
            var watch = Stopwatch.StartNew();
            using (var host = new GameHost(GameSetup.Build, new GameHostOptions { dataDir = dir, seed = 7 })) host.Frame();
            double ms = watch.Elapsed.TotalMilliseconds;
            Directory.Delete(dir, recursive: true);
            return ms;
        }
        Build();
        var alone = new List<double>();
        var beside = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            alone.Add(Build());
            var making = Task.Run(() =>
            {
                Parallel.ForEach(Enum.GetValues<GameSound>(), s => GameSounds.Make(s));
                Parallel.For(0, 2, t => Music.Make((MusicTrack)t));
            });
            beside.Add(Build());
            making.Wait();
        }
        static double Median(List<double> x) => x.Order().ElementAt(x.Count / 2);
        return (prepareUs, Median(alone), Median(beside));
    }
}
