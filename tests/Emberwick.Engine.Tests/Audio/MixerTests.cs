/*
 * Renders the Mixer into plain arrays, with no sound device, and measures the samples. Time passes
 * in the mixer only as samples are rendered, so each test sets up voices, calls Render for a
 * stretch of seconds and then looks at the signal and at voices, LoopPosition or duckGain. The
 * clips are made to be easy to read: a flat level shows the gain applied to it, and a sine shows
 * phase and loudness. MaxStep, the largest jump between neighbouring samples, stands for an
 * audible click.
 */
namespace Emberwick.Engine.Tests.Audio;

/// <summary>
/// The mixer the device plays: loops that fade in and out instead of stepping, start anywhere in their clip,
/// the limiter that keeps any pile of sounds under its ceiling and leaves a lone sound alone, pitch, the
/// music's crossfade in step and its dip under a jingle.
/// </summary>
public sealed class MixerTests
{
    private const int Rate = SoundClip.SampleRate;

    private static SoundClip Level(string name, float value, float seconds, bool loop) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), loop);

    private static SoundClip Sine(string name, float freq, float amp, float seconds, bool loop = false) =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amp * MathF.Sin(2f * MathF.PI * freq * i / Rate)).ToArray(), loop);

    private static Mixer Open(int seed = 3)
    {
        var m = new Mixer(seed);
        Assert.True(m.Open());
        return m;
    }

    /// <summary>
    /// Carries on from where the last call ended, so consecutive results join into one signal.
    /// </summary>
    private static float[] Render(Mixer m, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        m.Render(s);
        return s;
    }

    private static float MaxStep(float[] s) => Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));

    [Fact]
    public void A_loop_ramps_in_and_out_over_tens_of_milliseconds_with_no_step_and_then_ends()
    {
        // A flat level shows the envelope itself: any jump is a click.
        var m = Open();
        var flat = Level("Flat", 0.5f, 1f, loop: true);
        m.StartLoop(flat, 1f);
        var start = Render(m, 0.2f);
        m.StopLoop(flat);
        var stop = Render(m, 0.2f);

        // The step per sample of a straight rise to 0.5 over LoopFadeIn seconds. The factor 1.01
        // below leaves room for float rounding.
        float ramp = 0.5f / (Mixer.LoopFadeIn * Rate);
        Assert.True(MaxStep(start) <= ramp * 1.01f, "the start steps");
        Assert.Equal(0f, start[0], 1e-3f);
        int risen = Array.FindIndex(start, s => s >= 0.499f);
        Assert.InRange(risen / (float)Rate, 0.03f, 0.08f);

        // The last sample of the first render goes in front, so that a jump exactly at StopLoop is
        // measured too.
        var joined = stop.Prepend(start[^1]).ToArray();
        Assert.True(MaxStep(joined) <= 0.5f / (Mixer.LoopFadeOut * Rate) * 1.01f, "the stop steps");
        int fallen = Array.FindIndex(stop, s => s <= 1e-4f);
        Assert.InRange(fallen / (float)Rate, 0.03f, 0.08f);
        Assert.All(stop.Skip(fallen), s => Assert.Equal(0f, s));
        // The faded loop must be let go, not kept on as a silent voice.
        Assert.Equal(0, m.voices);
    }

    [Fact]
    public void Each_start_of_a_loop_begins_somewhere_else_in_it_and_a_held_loop_does_not_start_twice()
    {
        var m = Open();
        var hum = Sine("Hum", 220f, 0.3f, 2f, loop: true);
        var starts = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            m.StartLoop(hum, 1f);
            // The second start stands for a loop still held: it must neither add a voice nor be
            // counted as another loop.
            m.StartLoop(hum, 1f);
            starts.Add(m.LoopPosition(hum));
            Assert.Equal(1, m.loopsPlaying);
            m.StopLoop(hum);
            // 0.1 s outlasts the fade-out, so the next round is a fresh start and not a return to
            // a loop still fading.
            Render(m, 0.1f);
            Assert.Equal(0, m.voices);
        }
        Assert.True(starts.Distinct().Count() >= 5, string.Join(", ", starts));
        Assert.All(starts, s => Assert.InRange(s, 0, hum.lengthSeconds));
    }

    public static TheoryData<string, int, float> Piles => new()
    {
        // what is played, how many at once, each one's amplitude
        { "one quiet tone", 1, 0.3f },
        { "two tones just over full scale together", 2, 0.6f },
        { "a pile of loud tones", 20, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void The_limiter_keeps_any_pile_under_its_ceiling_and_leaves_a_quiet_sound_untouched(string what, int count, float amp)
    {
        var m = Open();
        // Tones 17 Hz apart drift in and out of step, so within the half second their peaks nearly
        // add up: two of 0.6 come close to 1.2.
        for (int i = 0; i < count; i++) m.PlayOneShot(Sine("Tone" + i, 300f + 17f * i, amp, 0.5f), 1f, 1f);
        var mix = Render(m, 0.6f);
        Assert.All(mix, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= Mixer.Ceiling, what + " clips: " + s));
        // Count times amplitude is the most the tones can reach together. At or under the ceiling,
        // the limiter has nothing to hold down.
        if (count * amp <= Mixer.Ceiling)
        {
            // Delayed by the look-ahead, otherwise as it came.
            var alone = Sine("Tone0", 300f, amp, 0.5f).samples;
            // A sine begins at exactly 0, so the first sample heard is its second one; taking 1
            // off gives the delay. It may be at most Rate / 200 samples, 5 ms.
            int delay = Array.FindIndex(mix, s => MathF.Abs(s) > 1e-6f) - 1;
            Assert.InRange(delay, 0, Rate / 200);
            for (int i = 0; i < alone.Length - delay; i += 97) Assert.Equal(alone[i], mix[i + delay], 1e-4f);
        }
        else Assert.True(mix.Max(MathF.Abs) > Mixer.Ceiling * 0.8f, what + ": squashed far below the ceiling");
    }

    [Fact]
    public void A_one_shot_at_twice_the_pitch_is_done_in_half_the_time_and_the_oldest_gives_way_to_too_many()
    {
        var m = Open();
        // 0.2 s of clip read at twice the speed lasts 0.1 s, and the range below allows 5 ms
        // either way.
        m.PlayOneShot(Level("Half", 0.25f, 0.2f, loop: false), 1f, 2f);
        var s = Render(m, 0.2f);
        int last = Array.FindLastIndex(s, x => x != 0f);
        Assert.InRange(last / (float)Rate, 0.095f, 0.105f);
        Assert.Equal(0, m.voices);

        // Nothing is rendered between these plays, so no sound can end by itself and only the
        // limit keeps voices at MaxOneShots.
        for (int i = 0; i < Mixer.MaxOneShots + 5; i++) m.PlayOneShot(Level("Many", 0.01f, 1f, loop: false), 1f, 1f);
        Assert.Equal(Mixer.MaxOneShots, m.voices);
    }

    [Fact]
    public void The_music_crossfades_to_another_track_keeping_its_place_and_fades_out_when_stopped()
    {
        var m = Open();
        // Both tracks are the same sine, so if the new one keeps the old one's place the two add
        // in phase. 440 Hz over 4 s is 1760 whole cycles, so the loop's seam makes no step either.
        var forge = Sine("Forge", 440f, 0.2f, 4f, loop: true);
        var shop = Sine("Shop", 440f, 0.2f, 4f, loop: true);
        m.SetMusic(forge, 1f);
        Render(m, 1.5f);
        Assert.Equal(1.5, m.LoopPosition(forge), 1e-3);
        m.SetMusic(shop, 1f);
        // The new track takes over the position at once, before anything is rendered, and does not
        // begin at 0.
        Assert.Equal(1.5, m.LoopPosition(shop), 1e-3);
        Assert.Same(shop, m.music);
        // Mid-way both sound; once over, only the new one.
        Render(m, Mixer.MusicCrossfade / 2);
        Assert.Equal(2, m.voices);
        Render(m, Mixer.MusicCrossfade / 2 + 0.05f);
        Assert.Equal(1, m.voices);
        // Same phase and level: the change is inaudible in the signal.
        var steady = Render(m, 0.2f);
        Assert.InRange(steady.Max(MathF.Abs), 0.19f, 0.201f);

        m.SetMusic(null, 0f);
        Assert.Null(m.music);
        var tail = Render(m, 0.5f);
        // A smooth fade cannot step further than the steady sine already does, so a larger step
        // would mean the music was cut off.
        Assert.True(MaxStep(tail) <= MaxStep(steady) * 1.01f, "the music stops with a click");
        Assert.Equal(0f, tail[^1]);
        Assert.Equal(0, m.voices);
    }

    [Fact]
    public void The_music_dips_under_a_jingle_for_its_length_and_comes_back()
    {
        var m = Open();
        m.SetMusic(Level("Bed", 0.2f, 2f, loop: true), 1f);
        Render(m, 1f);
        Assert.Equal(1f, m.duckGain, 1e-3f);
        m.Duck(0.5f);
        var ducked = Render(m, 0.5f);
        // Turns decibels into a factor: -20 dB, for example, would be 0.1. On a flat bed of 0.2,
        // the last sample shows that factor directly.
        float low = MathF.Pow(10f, Mixer.DuckDb / 20f);
        Assert.Equal(low, m.duckGain, 0.01f);
        Assert.Equal(0.2f * low, ducked[^1], 0.005f);
        Assert.True(MaxStep(ducked) < 0.001f, "the dip clicks");
        Render(m, Mixer.DuckRelease * 6f);
        Assert.Equal(1f, m.duckGain, 0.01f);
        // Sound effects are never ducked.
        m.Duck(1f);
        m.PlayOneShot(Level("Jingle", 0.3f, 0.5f, loop: false), 1f, 1f);
        Render(m, 0.2f);
        var both = Render(m, 0.1f);
        // Read 0.3 s in, while both the jingle and the dip are still running: the jingle is at its
        // full 0.3 and only the bed is lowered.
        Assert.Equal(0.3f + 0.2f * low, both[^1], 0.01f);
    }
}
