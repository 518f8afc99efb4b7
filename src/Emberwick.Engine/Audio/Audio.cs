namespace Emberwick.Engine;

/// <summary>
/// The sound player: one-shots and held loops, a master volume and a mute, each play varied by its source.
/// Every sound that starts is recorded (name and time), device or not, so tests and the run's report see
/// what was heard. Without a backend (headless) or without a device nothing reaches a speaker.
/// </summary>
public static class Audio
{
    private const int Kept = 256;
    /// <summary>A loop let go runs on this long (seconds), so a hold that flickers off for a frame or two does not restart it.</summary>
    public const float HoldGrace = 0.2f;

    private static readonly Queue<PlayedSound> History = new();
    private static readonly List<SoundSource> Loops = new();
    // Plays vary without drawing from the game's seeded generator, so sound never changes a run.
    private static readonly System.Random Variation = new();
    private static IAudioBackend? _backend;
    private static float _appliedVolume = -1f;
    private static SoundClip? _musicWanted;
    private static SoundClip? _musicPlaying;
    private static float _musicVolume;
    private static float _musicSentVolume = -1f;

    public static bool muted { get; set; }
    /// <summary>0 to 1; applied to every sound, loops included.</summary>
    public static float masterVolume { get; set; } = 1f;
    /// <summary>The backend in use; null without one or when its device did not open.</summary>
    public static IAudioBackend? backend => _backend;
    /// <summary>Sounds started since the last <see cref="ResetRecord"/>.</summary>
    public static int playCount { get; private set; }
    /// <summary>The latest sounds started, oldest first.</summary>
    public static IReadOnlyList<PlayedSound> played => History.ToArray();

    private static double Now => Scene.Active?.unscaledTimeExact ?? 0d;
    private static float Level => muted ? 0f : Math.Clamp(float.IsFinite(masterVolume) ? masterVolume : 1f, 0f, 1f);

    /// <summary>
    /// Opens <paramref name="device"/>; a device that does not open, or fails while opening, is reported once in
    /// the log and the game goes on silent.
    /// </summary>
    public static bool Start(IAudioBackend device)
    {
        Shutdown();
        bool open;
        try { open = device.Open(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("The audio device failed to open (" + e.Message + "); the game runs without sound.");
            return false;
        }
        if (!open)
        {
            Log.Warning("No audio device is available; the game runs without sound.");
            return false;
        }
        _backend = device;
        _appliedVolume = -1f;
        _musicPlaying = null;
        _musicSentVolume = -1f;
        return true;
    }

    /// <summary>Stops every loop and closes the device.</summary>
    public static void Shutdown()
    {
        StopLoops();
        var device = _backend;
        _backend = null;
        if (device == null) return;
        try { device.Close(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning("The audio device did not close cleanly: " + e.Message); }
    }

    /// <summary>Stops every running loop and the music now (a scene that ends leaves none running into the next).</summary>
    public static void StopLoops()
    {
        _musicWanted = null;
        if (_musicPlaying != null)
        {
            _musicPlaying = null;
            Device(0, static (d, _) => d.SetMusic(null, 0f));
        }
        foreach (var s in Loops)
        {
            s.looping = false;
            Device(s.clip, static (d, clip) => d.StopLoop(clip));
        }
        Loops.Clear();
    }

    public static void ResetRecord()
    {
        History.Clear();
        playCount = 0;
    }

    /// <summary>Plays <paramref name="source"/> once with its variation, at <paramref name="pitch"/> times its pitch; false when muted or dropped as too soon.</summary>
    public static bool Play(SoundSource source, float pitch = 1f)
    {
        float level = Level * source.volume;
        if (level <= 0f) return false;
        double now = Now;
        // A new scene starts its clock again; an earlier scene's play does not hold this one back.
        if (now >= source.lastPlayed && now - source.lastPlayed < source.minInterval) return false;
        source.lastPlayed = now;
        var clip = source.Pick(Variation);
        pitch *= 1f + source.pitchJitter * (float)(Variation.NextDouble() * 2.0 - 1.0);
        float volume = level * (1f - source.volumeJitter * (float)Variation.NextDouble());
        Record(clip, now);
        Device((clip, volume, pitch), static (d, a) => d.PlayOneShot(a.clip, a.volume, a.pitch));
        if (source.duck > 0f) Device(source.duck, static (d, seconds) => d.Duck(seconds));
        return true;
    }

    /// <summary>Keeps a loop running for <see cref="HoldGrace"/> more seconds, starting it if it is not; false when muted.</summary>
    public static bool Hold(SoundSource source)
    {
        if (Level * source.volume <= 0f) return false;
        double now = Now;
        source.lastHeld = now;
        if (source.looping) return true;
        source.looping = true;
        Loops.Add(source);
        Record(source.clip, now);
        Device((source.clip, volume: Level * source.volume), static (d, a) => d.StartLoop(a.clip, a.volume));
        return true;
    }

    /// <summary>
    /// The music to play from now on (null: none) at <paramref name="volume"/> under the master volume; asked for
    /// every frame, it reaches the device only when the track or its level changes. A new track is recorded as
    /// heard when it starts.
    /// </summary>
    public static void PlayMusic(SoundClip? clip, float volume)
    {
        _musicWanted = clip;
        _musicVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    }

    /// <summary>The track playing now, as far as the player knows (null: none, or muted).</summary>
    public static SoundClip? music => _musicPlaying;

    /// <summary>Whether the loop of <paramref name="source"/> is running.</summary>
    public static bool IsLooping(SoundSource source) => source.looping;

    /// <summary>Once a frame, after the frame's holds: loops let go for longer than the grace stop, volume changes reach the loops, the device is fed.</summary>
    public static void Update()
    {
        double now = Now;
        float level = Level;
        bool levelChanged = level != _appliedVolume;
        _appliedVolume = level;
        for (int i = Loops.Count - 1; i >= 0; i--)
        {
            var s = Loops[i];
            // A clock that ran backwards (a new scene) releases it too.
            if (level <= 0f || now - s.lastHeld > HoldGrace || now < s.lastHeld)
            {
                s.looping = false;
                Loops.RemoveAt(i);
                Device(s.clip, static (d, clip) => d.StopLoop(clip));
            }
            else if (levelChanged) Device((s.clip, volume: level * s.volume), static (d, a) => d.SetLoopVolume(a.clip, a.volume));
        }
        UpdateMusic(now, level);
        Device(0, static (d, _) => d.Update());
    }

    private static void UpdateMusic(double now, float level)
    {
        float volume = level * _musicVolume;
        var wanted = volume > 0f ? _musicWanted : null;
        if (wanted == _musicPlaying && (wanted == null || volume == _musicSentVolume)) return;
        if (wanted != null && wanted != _musicPlaying) Record(wanted, now);
        _musicPlaying = wanted;
        _musicSentVolume = volume;
        Device((wanted, volume), static (d, a) => d.SetMusic(a.wanted, a.volume));
    }

    private static void Record(SoundClip clip, double time)
    {
        History.Enqueue(new PlayedSound(clip.name, time));
        while (History.Count > Kept) History.Dequeue();
        playCount++;
    }

    /// <summary>A device that fails mid-run is dropped with one warning; the game goes on silent.</summary>
    // The call's values go in as state, so a frame's calls make no closures.
    private static void Device<T>(T state, Action<IAudioBackend, T> call)
    {
        var device = _backend;
        if (device == null) return;
        try { call(device, state); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("The audio device failed (" + e.Message + "); sound is off for the rest of the run.");
            _backend = null;
            try { device.Close(); }
            catch (Exception closing) when (closing is not OutOfMemoryException) { }
        }
    }
}
