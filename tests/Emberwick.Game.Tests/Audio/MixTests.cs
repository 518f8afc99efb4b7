/*
 * Checks the sound clips and the mixer's output by number, with no game running. MixTests takes
 * clips from GameSounds and compares their samples, the energy in frequency bands and the loudness
 * at each source's volume. Two of its tests drive a Mixer by hand: open it, start sounds, then
 * call Render, which yields the samples they judge. MusicTests does the same kind of measuring on
 * the tracks of Music, for length, level, the loop's join and loudness against an effect. Limits
 * are mostly relative, one sound against another or a clip against itself, so a change to one clip
 * can fail a check on another.
 */
namespace Emberwick.Game.Tests.Audio;

/// <summary>
/// The mix as made: strikes in several different takes, thuds and beds where small speakers play, loudness in
/// its order (the strikes on top, the door bell well under the reward), and everything at once never clipping.
/// </summary>
public sealed class MixTests
{
    private const int Rate = SoundClip.SampleRate;

    /// <summary>
    /// Pairs each sound with each of its takes, so a sound with three takes adds three entries to
    /// the pile in the limiter test.
    /// </summary>
    private static IEnumerable<(GameSound sound, SoundClip clip)> Takes() =>
        Enum.GetValues<GameSound>().SelectMany(s => GameSounds.Takes(s).Select(c => (s, c)));

    [Theory]
    [InlineData(GameSound.PickaxeStrike, 3)]
    [InlineData(GameSound.HammerHot, 3)]
    [InlineData(GameSound.HammerStraight, 3)]
    [InlineData(GameSound.NuggetLand, 3)]
    [InlineData(GameSound.RockPiecesFall, 3)]
    public void A_strike_comes_in_several_takes_that_differ(GameSound sound, int atLeast)
    {
        var takes = GameSounds.Takes(sound);
        // Both ends count: with atLeast at 3, three or four takes pass and a fifth fails.
        Assert.InRange(takes.Count, atLeast, 4);
        // Takes share the name of their enum value, and the event tests rely on that when they
        // look a sound up by name.
        Assert.All(takes, t => Assert.Equal(sound.ToString(), t.name));
        for (int i = 0; i < takes.Count; i++)
            for (int j = i + 1; j < takes.Count; j++)
            {
                // Not a copy: the two differ by a good part of their level.
                var a = takes[i].samples;
                var b = takes[j].samples;
                // Takes may differ in length, so only the part both have is compared.
                int n = Math.Min(a.Length, b.Length);
                double diff = 0, level = 0;
                for (int k = 0; k < n; k++)
                {
                    diff += (a[k] - b[k]) * (double)(a[k] - b[k]);
                    level += a[k] * (double)a[k];
                }
                // Both sums are squared, so the bar is a tenth of the first take's energy. A copy
                // at 0.9 of the level gives 0.01 of it and fails; one at 0.6 gives 0.16 and
                // passes. Two silent takes fail as well, since 0 is not above 0.
                Assert.True(diff > 0.1 * level, $"{sound} takes {i} and {j} are all but the same");
            }
    }

    /// <summary>The share of a clip's energy in a band, and under 200 Hz.</summary>
    private static (double mid, double low) Bands(float[] s)
    {
        // The filters carry state from sample to sample, so each clip gets new ones. The middle
        // band runs through two in a row, the bass filter on the raw sample beside them, so the
        // two shares need not add up to one.
        var hp = Biquad.HighPass(300f, 0.707f);
        var lp = Biquad.LowPass(3000f, 0.707f);
        var bass = Biquad.LowPass(200f, 0.707f);
        double all = 0, mid = 0, low = 0;
        foreach (float x in s)
        {
            float m = lp.Step(hp.Step(x));
            float b = bass.Step(x);
            all += x * (double)x;
            mid += m * (double)m;
            low += b * (double)b;
        }
        // An all-zero clip gives 0/0, which is NaN; both comparisons in the caller are then false,
        // so silence fails the test.
        return (mid / all, low / all);
    }

    [Theory]
    [InlineData(GameSound.HammerHot)]
    [InlineData(GameSound.NuggetLand)]
    [InlineData(GameSound.RockPiecesFall)]
    [InlineData(GameSound.PickaxeStrike)]
    [InlineData(GameSound.ForgeAmbience)]
    [InlineData(GameSound.Heating)]
    [InlineData(GameSound.Pour)]
    [InlineData(GameSound.SwordOnRack)]
    public void The_body_of_a_thud_or_a_bed_sits_between_300_Hz_and_3_kHz(GameSound sound)
    {
        foreach (var take in GameSounds.Takes(sound))
        {
            var (mid, low) = Bands(take.samples);
            Assert.True(mid >= 0.45, $"{sound}: only {mid:P0} of it between 300 Hz and 3 kHz");
            Assert.True(low <= 0.1, $"{sound}: {low:P0} of it under 200 Hz, where a laptop plays nothing");
        }
    }

    /// <summary>
    /// Measures every variant at the source's own volume and keeps the loudest, so a sound is
    /// judged as it is mixed and not by its raw samples.
    /// </summary>
    private static float Heard(GameSound s, Func<SoundClip, float, float> measure)
    {
        var source = GameSounds.Source(s);
        return source.variants.Max(c => measure(c, source.volume));
    }

    [Fact]
    public void The_strikes_are_the_loudest_repeated_layer_and_the_door_bell_sits_well_under_the_reward()
    {
        float M(GameSound s) => Heard(s, (c, v) => Loudness.MomentaryMax(c, v));
        float S(GameSound s) => Heard(s, (c, v) => Loudness.ShortTermMax(c, v));
        GameSound[] strikes = [GameSound.PickaxeStrike, GameSound.HammerHot, GameSound.HammerStraight];
        GameSound[] repeated = [GameSound.RockPiecesFall, GameSound.NuggetLand, GameSound.CoinTick, GameSound.CountTick, GameSound.Button,
            GameSound.VoiceBlip, GameSound.CameraWhoosh, GameSound.SwordOnRack, GameSound.Popup];
        // The quietest strike is the yardstick, so a sound that passes lies under all three. With
        // strikes at -12, -13 and -14 LUFS, a repeated sound may reach -17 at most.
        float quietestStrike = strikes.Min(M);
        float quietestStrikeS = strikes.Min(S);
        foreach (var r in repeated)
        {
            Assert.True(M(r) <= quietestStrike - 3f, $"{r} at {M(r):F1} LUFS against the strikes' {quietestStrike:F1}, momentary");
            Assert.True(S(r) <= quietestStrikeS - 3f, $"{r} at {S(r):F1} LUFS against the strikes' {quietestStrikeS:F1}, short-term");
        }
        // The beds under everything that happens over them.
        foreach (var bed in new[] { GameSound.ForgeAmbience, GameSound.Heating, GameSound.Pour, GameSound.PourSplash })
            Assert.True(M(bed) <= quietestStrike - 4f, $"{bed} at {M(bed):F1} LUFS");

        Assert.True(M(GameSound.CustomerArrive) <= M(GameSound.SwordFinished) - 6f, "the door bell against the reward, momentary");
        Assert.True(S(GameSound.CustomerArrive) <= S(GameSound.SwordFinished) - 6f, "the door bell against the reward, short-term");
    }

    /// <summary>
    /// Filtered from the enum, so a new looping sound is tested without an edit here.
    /// </summary>
    public static TheoryData<GameSound> Loops => new(Enum.GetValues<GameSound>().Where(GameSounds.IsLoop));

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_game_loop_let_go_fades_to_silence_within_80_ms_without_a_click(GameSound sound)
    {
        var clip = GameSounds.Clip(sound);
        var s = clip.samples;
        // The largest step the loop itself takes between neighbouring samples. A click at the stop
        // would show as a larger one, and 5 percent is allowed on top.
        float own = 0f;
        for (int i = 1; i < s.Length; i++) own = MathF.Max(own, MathF.Abs(s[i] - s[i - 1]));
        var mixer = new Mixer(seed: (int)sound);
        mixer.Open();
        mixer.StartLoop(clip, 1f);
        var held = new float[Rate / 3];
        mixer.Render(held);
        mixer.StopLoop(clip);
        // 200 ms, well past the 80 ms limit, so the end of the fade lies inside the buffer.
        var tail = new float[Rate / 5];
        mixer.Render(tail);
        // The last 50 ms before the stop are put in front of the tail, so the step across the stop
        // itself is checked too.
        var joined = held.TakeLast(Rate / 20).Concat(tail).ToArray();
        for (int i = 1; i < joined.Length; i++)
            Assert.True(MathF.Abs(joined[i] - joined[i - 1]) <= own * 1.05f, $"{sound}: a step of {joined[i] - joined[i - 1]} at the stop");
        // Counts the samples up to the last one that is not zero. An all-zero tail gives -1 + 1 =
        // 0, which fails the 30 ms lower bound, so an instant cut does not pass.
        int silent = Array.FindLastIndex(tail, x => x != 0f) + 1;
        Assert.InRange(silent / (float)Rate, 0.03f, 0.08f);
        // Fading, not cut: the last few milliseconds before silence are far under the loop's level.
        float level = held.Max(MathF.Abs);
        // Looks at the 5 ms before silence. The range check above guarantees at least 30 ms of
        // sound, so the skip count cannot go negative.
        Assert.True(tail.Skip(silent - Rate / 200).Take(Rate / 200).Max(MathF.Abs) < 0.15f * level, $"{sound} is cut off, not faded");
        Assert.Equal(0, mixer.voices);
    }

    [Fact]
    public void Every_effect_and_the_music_at_once_never_clip_after_the_limiter()
    {
        var mixer = new Mixer(seed: 5);
        mixer.Open();
        double rawPeak = 0;
        var sum = new double[Rate];
        foreach (var (_, clip) in Takes())
        {
            if (clip.loop) mixer.StartLoop(clip, 1f);
            else mixer.PlayOneShot(clip, 1f, 1f);
            // Adds up the first second of each effect at full level; the music is left out of this
            // sum.
            for (int i = 0; i < Math.Min(sum.Length, clip.samples.Length); i++) sum[i] += clip.samples[i];
        }
        mixer.SetMusic(Music.Get(MusicTrack.Forge), 1f);
        rawPeak = sum.Max(Math.Abs);
        // Without a limiter this pile would clip many times over.
        Assert.True(rawPeak > 2, $"the pile peaks at only {rawPeak:F2}");
        // About three seconds in blocks of 512, so the ceiling has to hold from one Render call to
        // the next.
        var block = new float[512];
        float peak = 0f;
        for (int b = 0; b < 3 * Rate / block.Length; b++)
        {
            mixer.Render(block);
            foreach (float s in block)
            {
                Assert.True(float.IsFinite(s));
                peak = MathF.Max(peak, MathF.Abs(s));
            }
        }
        // The lower bound keeps a silent or crushed output from passing as unclipped.
        Assert.InRange(peak, 0.5f, Mixer.Ceiling);
    }
}

/// <summary>The music: long, in two arrangements that line up, seamless where it loops, under the effects.</summary>
public sealed class MusicTests
{
    public static TheoryData<MusicTrack> Tracks => new(Enum.GetValues<MusicTrack>());

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_a_minute_or_more_a_loop_below_full_scale_and_joins_its_end_to_its_start_without_a_step(MusicTrack track)
    {
        var clip = Music.Get(track);
        Assert.True(clip.loop);
        Assert.True(clip.lengthSeconds >= 60f, $"{clip.lengthSeconds} s");
        // In amplitude, a peak between 0.1 and about 0.89 of full scale.
        Assert.InRange(clip.peakDb, -20f, -1f);
        var s = clip.samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        // The join is no bigger a step than the music takes from one sample to the next anyway.
        float typical = 0f;
        // Despite its name this holds the largest step, not an average; the join may be at most
        // half of it.
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 0.5f, $"a click where the loop joins: {s[^1]} then {s[0]}");
        // Nor a change in level: the last and first half-seconds are as loud as the music around them.
        int half = SoundClip.SampleRate / 2;
        float Rms(IEnumerable<float> x) => MathF.Sqrt(x.Average(v => v * v));
        float end = Rms(s.TakeLast(half)), start = Rms(s.Take(half)), all = Rms(s);
        // A factor of two either way is about 6 dB.
        Assert.InRange(end / all, 0.5f, 2f);
        Assert.InRange(start / all, 0.5f, 2f);
    }

    [Fact]
    public void The_shop_s_arrangement_is_as_long_as_the_forge_s_but_not_the_same()
    {
        var forge = Music.Get(MusicTrack.Forge);
        var shop = Music.Get(MusicTrack.Shop);
        Assert.Equal(forge.samples.Length, shop.samples.Length);
        Assert.Equal(Music.Length, forge.samples.Length);
        Assert.NotEqual("", shop.name);
        Assert.NotEqual(forge.name, shop.name);
        double diff = 0;
        // Every seventh sample is enough to tell the tracks apart; the equal lengths checked above
        // keep the index valid in both.
        for (int i = 0; i < forge.samples.Length; i += 7) diff += MathF.Abs(forge.samples[i] - shop.samples[i]);
        Assert.True(diff > 100);
        // Making the track anew must give the same samples, so its generation may not depend on
        // unseeded chance.
        Assert.Equal(Music.Make(MusicTrack.Shop).samples, shop.samples);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_music_sits_under_the_effects(MusicTrack track)
    {
        float music = Loudness.ShortTermMax(Music.Get(track), Sfx.MusicVolume);
        float reward = Loudness.ShortTermMax(GameSounds.Clip(GameSound.SwordFinished));
        // Together with the next check this leaves a window of 9 LU: with the reward at -15 LUFS,
        // the music must lie between -27 and -18.
        Assert.True(music <= reward - 3f, $"music {music:F1} LUFS, the reward {reward:F1}");
        Assert.True(music >= reward - 12f, $"music {music:F1} LUFS is too quiet to hear against the reward's {reward:F1}");
    }
}
