/*
 * Tests the game's generated sounds and how the game behaves when no audio device opens. The clip
 * tests run once for each GameSound value, so a new sound is covered as soon as it joins the enum,
 * and GameSounds.IsLoop decides which ending is demanded of it. The device test starts the audio
 * with a failing backend, lets AutoPlayer play, and then reads the log and the list of played
 * sounds.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Audio;

/// <summary>The synthesised sounds are usable: finite, below full scale, heard, and shaped as a one-shot or a loop should be.</summary>
public sealed class GameSoundsTests
{
    public static TheoryData<GameSound> All => new(Enum.GetValues<GameSound>());

    [Theory]
    [MemberData(nameof(All))]
    public void A_sound_is_finite_below_full_scale_and_not_silent(GameSound sound)
    {
        var clip = GameSounds.Clip(sound);
        Assert.Equal(sound.ToString(), clip.name);
        Assert.All(clip.samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
        Assert.InRange(clip.peakDb, -20f, -1f);
        // The peak alone would let through a single click in a silent clip, so the average energy
        // is checked too. Squares are summed as doubles to keep precision over many samples.
        double rms = Math.Sqrt(clip.samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{sound} is all but silent (rms {rms:F4})");
        Assert.InRange(clip.lengthSeconds, 0.05f, 8f);
        Assert.Equal(GameSounds.IsLoop(sound), clip.loop);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_one_shot_dies_away_to_silence_and_a_loop_runs_into_its_start_without_a_jump(GameSound sound)
    {
        var s = GameSounds.Clip(sound).samples;
        float peak = GameSounds.Clip(sound).peak;
        if (GameSounds.IsLoop(sound))
        {
            // The join is no bigger a step than the sound takes from one sample to the next anyway.
            float typical = Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"{sound}: a click where the loop joins");
        }
        else
        {
            Assert.Equal(0f, s[^1], 1e-3f);
            // A hundredth of the sample rate is the last 10 ms. With a peak of 0.8, these samples
            // must stay under 0.08, so quiet and loud sounds meet the same measure.
            Assert.True(s.TakeLast(SoundClip.SampleRate / 100).Max(MathF.Abs) < 0.1f * peak, $"{sound} is cut off while still sounding");
        }
    }

    [Fact]
    public void Every_start_makes_the_same_sounds()
    {
        // Each take is made afresh and compared sample by sample with the stored one, so any
        // unseeded randomness in the synthesis would fail here.
        foreach (var sound in Enum.GetValues<GameSound>())
            for (int take = 0; take < GameSounds.Variants(sound); take++)
                Assert.Equal(GameSounds.Make(sound, take).samples, GameSounds.Takes(sound)[take].samples);
    }
}

/// <summary>A machine without an audio device: one warning in the log, and the game plays on, its sounds still counted.</summary>
public sealed class NoAudioDeviceTests
{
    private sealed class NoDevice(bool throws) : IAudioBackend
    {
        public int plays;
        /// <summary>
        /// A device can be missing in two ways: the backend reports failure, or its native library
        /// cannot be loaded and the call throws.
        /// </summary>
        public bool Open() => throws ? throw new DllNotFoundException("libasound.so.2") : false;
        public void PlayOneShot(SoundClip clip, float volume, float pitch) => plays++;
        public void StartLoop(SoundClip clip, float volume) => plays++;
        public void SetLoopVolume(SoundClip clip, float volume) { }
        public void StopLoop(SoundClip clip) { }
        public void SetMusic(SoundClip? clip, float volume) => plays++;
        public void Duck(float seconds) { }
        public void Update() { }
        public void Close() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_starts_and_plays_on_silently_with_one_warning(bool throws)
    {
        using var g = new GameFixture();
        var device = new NoDevice(throws);
        Assert.False(Engine.Audio.Start(device));
        var auto = AutoPlayer.Attach(g.host.scene, null);
        Assert.True(g.host.RunUntil(() => GameStageHandler.instance!.currentPhase == GameStageHandler.Phase.Heating, 90f), "mining goes on");
        g.host.RunSeconds(1f);

        Assert.Single(Log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("without sound", StringComparison.Ordinal));
        Assert.Equal(0, Log.errorCount);
        // After the failed start no sound may reach the backend, yet the engine still lists it as
        // played.
        Assert.Equal(0, device.plays);
        Assert.Contains(Engine.Audio.played, p => p.name == nameof(GameSound.NuggetLand));
        auto.enabled = false;
    }
}
