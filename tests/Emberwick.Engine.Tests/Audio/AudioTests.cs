/*
 * Drives the static Engine.Audio through SoundSource and checks both what reaches a
 * RecordingBackend and what the player records itself. A test usually starts a device, then
 * repeats Play, Update and Frame, as a game loop would. Play asks for a sound, Engine.Audio.Update
 * brings loops and music on the device up to date, and Frame moves the scene's clock, by which
 * grace times and intervals are measured. Since the player is shared by the whole process, the
 * constructor and Dispose reset it around each test. The last test stands apart and checks the
 * bytes of an encoded wave file.
 */
namespace Emberwick.Engine.Tests.Audio;

/// <summary>The sound player: variation, mute and master volume, held loops, recording, and a device that is missing or fails.</summary>
public sealed class AudioTests : IDisposable
{
    private static readonly SoundClip Click = new("Click", [0f, 0.5f, -0.5f, 0f]);
    private static readonly SoundClip Hum = new("Hum", [0.1f, -0.1f], loop: true);
    private readonly Scene _scene = new("audio") { rethrowErrors = true };

    /// <summary>
    /// xUnit makes a new instance for each test, so each begins with a scene clock at zero, no
    /// device, an empty record and full volume, whatever ran before.
    /// </summary>
    public AudioTests()
    {
        Scene.Active = _scene;
        Log.ClearMemory();
        Engine.Audio.Shutdown();
        Engine.Audio.ResetRecord();
        Engine.Audio.muted = false;
        Engine.Audio.masterVolume = 1f;
    }

    public void Dispose()
    {
        Engine.Audio.Shutdown();
        Engine.Audio.muted = false;
        Engine.Audio.masterVolume = 1f;
        Scene.Active = null;
    }

    /// <summary>
    /// Steps the scene only. Engine.Audio.Update is called separately, so a test decides whether
    /// loops and music are looked after in a given frame.
    /// </summary>
    private void Frame() => _scene.Step(1f / 60f);

    [Fact]
    public void Each_play_varies_within_its_source_s_range_and_is_recorded_with_its_time()
    {
        var device = new RecordingBackend();
        Assert.True(Engine.Audio.Start(device));
        var source = new SoundSource(Click, volume: 0.8f, pitchJitter: 0.1f, volumeJitter: 0.25f);
        Engine.Audio.masterVolume = 0.5f;
        for (int i = 0; i < 40; i++)
        {
            Assert.True(source.Play());
            Frame();
        }
        Assert.All(device.oneShots, p =>
        {
            Assert.InRange(p.pitch, 0.9f, 1.1f);
            // Volume jitter only lowers: master 0.5 times 0.8 gives at most 0.4, and a quarter
            // less gives at least 0.3. Pitch jitter goes both ways around 1.
            Assert.InRange(p.volume, 0.5f * 0.8f * 0.75f, 0.5f * 0.8f);
        });
        // Repeated strikes differ.
        Assert.True(device.oneShots.Select(p => p.pitch).Distinct().Count() > 30);
        Assert.True(device.oneShots.Select(p => p.volume).Distinct().Count() > 30);
        Assert.Equal(40, Engine.Audio.playCount);
        // Each Play comes before its Frame, so play i is at i/60 s. Rounding the recorded times to
        // whole frames takes out the clock's accumulated error before the exact comparison.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => new PlayedSound("Click", i / 60.0)).ToList(),
            Engine.Audio.played.Select(p => p with { time = Math.Round(p.time * 60) / 60 }).ToList());
    }

    /// <summary>
    /// Either one is enough alone: muted at full volume, or unmuted at zero volume.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Muted_or_at_zero_volume_nothing_plays_nor_is_recorded_and_a_running_loop_stops(bool muted, float master)
    {
        var device = new RecordingBackend();
        Engine.Audio.Start(device);
        var loop = new SoundSource(Hum);
        loop.Play();
        Engine.Audio.Update();
        Assert.True(Engine.Audio.IsLooping(loop));

        Engine.Audio.muted = muted;
        Engine.Audio.masterVolume = master;
        Assert.False(new SoundSource(Click).Play());
        Assert.False(loop.Play());
        Engine.Audio.Update();

        Assert.False(Engine.Audio.IsLooping(loop));
        Assert.Empty(device.oneShots);
        Assert.Equal(["start Hum", "stop Hum"], device.calls);
        // The one entry is from the loop's first start; the two refused plays leave nothing.
        Assert.Equal(["Hum"], Engine.Audio.played.Select(p => p.name));
    }

    [Fact]
    public void A_loop_runs_while_it_is_held_follows_the_volume_and_stops_once_let_go_for_longer_than_the_grace()
    {
        var device = new RecordingBackend();
        Engine.Audio.Start(device);
        var loop = new SoundSource(Hum, volume: 0.5f);
        for (int i = 0; i < 5; i++)
        {
            // Calling Play each frame is what holds a loop. The five calls make one start on the
            // device and one in playCount.
            loop.Play();
            Engine.Audio.Update();
            Frame();
        }
        Assert.Equal(["start Hum"], device.calls);
        Assert.Equal(1, Engine.Audio.playCount);
        Assert.Equal(0.5f, device.loopVolumes["Hum"]);

        Engine.Audio.masterVolume = 0.4f;
        loop.Play();
        Engine.Audio.Update();
        // 0.5 from the source times 0.4 master is 0.2. It must arrive as a volume change, since a
        // second start would show up in calls below.
        Assert.Equal(0.2f, device.loopVolumes["Hum"], 1e-6f);
        Frame();

        // A hold that drops out for a few frames carries on.
        for (int i = 0; i < 6; i++)
        {
            Engine.Audio.Update();
            Frame();
        }
        // The last Update came 6 frames, 0.1 s, after the previous Play and must not have stopped
        // the loop, so this Play carries on the same start.
        loop.Play();
        Assert.Equal(["start Hum"], device.calls);

        // The first Update falls in the same frame as the last Play and the thirteenth 12 frames,
        // 0.2 s, after it, by which time the grace must have run out.
        for (int i = 0; i < 13; i++)
        {
            Engine.Audio.Update();
            Frame();
        }
        Assert.Equal(["start Hum", "stop Hum"], device.calls);
        loop.Play();
        Assert.Equal(2, Engine.Audio.playCount); // held again: a new start
    }

    [Fact]
    public void Plays_closer_than_the_source_s_interval_are_one_sound_and_a_new_scene_s_clock_does_not_hold_them_back()
    {
        // No device is started here: the interval is kept by the player and the plays count
        // without one.
        var source = new SoundSource(Click, minInterval: 0.1f);
        Assert.True(source.Play());
        Frame();
        Assert.False(source.Play());
        // One frame after the first play is 0.017 s, inside the 0.1 s interval. Six more make
        // 7/60, about 0.117 s, which is past it.
        for (int i = 0; i < 6; i++) Frame();
        Assert.True(source.Play());

        // The new scene's clock starts at zero, behind the time of the last play. Taken as a plain
        // difference, that would be a negative gap and the source would stay silent until the
        // clock caught up.
        Scene.Active = new Scene("later") { rethrowErrors = true };
        Assert.True(source.Play());
        Assert.Equal(3, Engine.Audio.playCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_device_one_warning_is_logged_and_sounds_are_still_recorded(bool throws)
    {
        // A device that returns false and one that throws must end alike: Start gives false and no
        // backend is kept.
        var device = new RecordingBackend { opens = false, throwOnOpen = throws };
        Assert.False(Engine.Audio.Start(device));
        Assert.Null(Engine.Audio.backend);
        var hum = new SoundSource(Hum);
        for (int i = 0; i < 3; i++)
        {
            new SoundSource(Click).Play();
            hum.Play();
            Engine.Audio.Update();
            Frame();
        }
        var warnings = Log.Entries.Where(e => e.level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("without sound", warnings[0].message);
        Assert.Empty(device.oneShots);
        Assert.Equal(4, Engine.Audio.playCount); // three clicks and one loop start
    }

    [Fact]
    public void A_device_failing_mid_run_is_dropped_with_one_warning()
    {
        var device = new RecordingBackend { throwOnPlay = true };
        Engine.Audio.Start(device);
        for (int i = 0; i < 3; i++)
        {
            // The first play hits the failing device and still returns true, because the sound is
            // recorded all the same. The device is dropped at that point, so the next two plays
            // have nothing to fail on and add no warning.
            Assert.True(new SoundSource(Click).Play());
            Frame();
        }
        Assert.Single(Log.Entries, e => e.level == LogLevel.Warning);
        Assert.True(device.closed);
        Assert.Null(Engine.Audio.backend);
        Assert.Equal(3, Engine.Audio.playCount);
    }

    [Fact]
    public void A_sound_in_several_takes_never_plays_one_take_twice_running_and_plays_them_all()
    {
        var device = new RecordingBackend();
        Engine.Audio.Start(device);
        // The takes share one name, so the record cannot tell them apart. The test reads
        // source.clip after each Play to see which take was chosen.
        var takes = new[] { new SoundClip("Strike", [0.1f]), new SoundClip("Strike", [0.2f]), new SoundClip("Strike", [0.3f]) };
        var source = new SoundSource(takes, duck: 0.5f);
        var played = new List<SoundClip>();
        for (int i = 0; i < 60; i++)
        {
            Assert.True(source.Play());
            played.Add(source.clip);
            Frame();
        }
        // Pairs each play with the one after it; comparing by reference finds a take used twice in
        // a row.
        Assert.All(played.Zip(played.Skip(1)), p => Assert.NotSame(p.First, p.Second));
        Assert.Equal(3, played.Distinct().Count());
        Assert.All(Engine.Audio.played, p => Assert.Equal("Strike", p.name));
        // Each play dips the music.
        Assert.Equal(60, device.calls.Count(c => c == "duck 0.5"));
    }

    [Fact]
    public void The_music_reaches_the_device_only_when_its_track_or_level_changes_and_is_heard_once_per_start()
    {
        var device = new RecordingBackend();
        Engine.Audio.Start(device);
        var a = new SoundClip("TrackA", [0.1f, -0.1f], loop: true);
        var b = new SoundClip("TrackB", [0.1f, -0.1f], loop: true);
        // Asks for the music in every frame, as a game would, so anything the device hears less
        // often has been filtered by the player.
        void Frames(int n, SoundClip? clip, float volume)
        {
            for (int i = 0; i < n; i++)
            {
                Engine.Audio.PlayMusic(clip, volume);
                Engine.Audio.Update();
                Frame();
            }
        }
        Frames(5, a, 0.8f);
        Engine.Audio.masterVolume = 0.5f;
        Frames(5, a, 0.8f);
        Frames(5, b, 0.8f);
        Engine.Audio.muted = true;
        Frames(3, b, 0.8f);
        Engine.Audio.muted = false;
        Frames(3, b, 0f);
        Frames(3, b, 0.8f);
        Engine.Audio.StopLoops();
        Assert.Null(Engine.Audio.music);
        // Levels are volume times master: 0.8, then 0.4 once master is halved, then TrackB at 0.4.
        // Muting sends none; the frames at volume 0 after it add nothing, as the music is silent
        // already. TrackB comes back at 0.4, and StopLoops sends the last none.
        Assert.Equal(["music TrackA 0.8", "music TrackA 0.4", "music TrackB 0.4", "music none 0", "music TrackB 0.4", "music none 0"],
            device.calls.Where(c => c.StartsWith("music", StringComparison.Ordinal)));
        // TrackA's change of level is no new start, but TrackB coming back from silence is, so it
        // is listed twice.
        Assert.Equal(["TrackA", "TrackB", "TrackB"], Engine.Audio.played.Select(p => p.name));
    }

    [Fact]
    public void A_clip_is_encoded_as_16_bit_mono_wave_with_its_samples_clamped()
    {
        var clip = new SoundClip("W", [0f, 0.5f, -1f, 2f, float.NaN, -0.25f]);
        var b = WaveFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal((1, 1, SoundClip.SampleRate, 16), (BitConverter.ToInt16(b, 20), BitConverter.ToInt16(b, 22), BitConverter.ToInt32(b, 24), BitConverter.ToInt16(b, 34)));
        // The RIFF size at 4 leaves out the first 8 bytes of the file. The data size at 40 is 6
        // samples of 2 bytes, 12.
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal(12, BitConverter.ToInt32(b, 40));
        var samples = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(b, 44 + 2 * i)).ToArray();
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and -0.25 gives
        // -8192. 2 is clamped to full scale and NaN becomes 0, yet peak still reports the
        // unclamped 2.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0, -8192 }, samples);
        Assert.Equal(2f, clip.peak);
    }
}
