/// <summary>
/// The game's one way to make a sound: <c>Sfx.Play(GameSound.X)</c> where the event happens. Loops are held by
/// playing them every frame they should last. The player's sound switch, music switch and volume live in the
/// preferences; the sound switch silences the music too.
/// </summary>
public static class Sfx
{
    public const string SoundOffKey = "SoundOff";
    public const string MusicOffKey = "MusicOff";
    public const string SoundVolumeKey = "SoundVolume";
    public const int DefaultVolume = 80;
    public const int VolumeStep = 20;
    /// <summary>Seconds between the quiet coin ticks of the shop's income.</summary>
    public const float IncomeTickPeriod = 2.5f;
    /// <summary>Seconds between the coin ticks of a count-up, and how far (semitones) they climb over it.</summary>
    public const float CountTickPeriod = 0.07f;
    public const int CountTickRise = 12;
    /// <summary>The music's level under the master volume.</summary>
    public const float MusicVolume = 0.85f;
    /// <summary>A camera move shorter than this (seconds) is a cut and makes no whoosh.</summary>
    public const float WhooshMinMove = 0.3f;

    private static readonly Dictionary<GameSound, SoundSource> Sources = new();
    private static readonly List<(float at, float pitch)> Syllables = new();
    private static float _incomeClock;
    private static float _countClock;
    private static float _clock;

    public static bool muted => Prefs.GetInt(SoundOffKey) == 1;
    public static bool musicOff => Prefs.GetInt(MusicOffKey) == 1;
    /// <summary>The player's volume in percent; an odd stored value is brought into 0 to 100.</summary>
    public static int volumePercent => Math.Clamp(Prefs.GetInt(SoundVolumeKey, DefaultVolume), 0, 100);

    /// <summary>A new scene: loops of the last one stop, the record of sounds starts again, the sources start afresh at their first play (the clips are made once).</summary>
    public static void Begin()
    {
        Audio.StopLoops();
        Audio.ResetRecord();
        _incomeClock = 0f;
        _countClock = 0f;
        Syllables.Clear();
        Sources.Clear();
        Apply();
    }

    /// <summary>Plays a one-shot, or holds a loop for this frame.</summary>
    public static void Play(GameSound sound)
    {
        Apply();
        Source(sound).Play();
    }

    /// <summary>Plays a one-shot at <paramref name="pitch"/> times its own pitch.</summary>
    public static void Play(GameSound sound, float pitch)
    {
        Apply();
        Source(sound).Play(pitch);
    }

    /// <summary>
    /// Once a frame while the money display counts up, <paramref name="progress"/> from 0 to 1: a coin ticks in
    /// every <see cref="CountTickPeriod"/>, a semitone higher as the count goes on.
    /// </summary>
    public static void CountTick(float dt, float progress)
    {
        _countClock -= dt;
        if (_countClock > 0f) return;
        _countClock = CountTickPeriod;
        int semitones = (int)(Math.Clamp(progress, 0f, 1f) * CountTickRise);
        Play(GameSound.CountTick, MathF.Pow(2f, semitones / 12f));
    }

    /// <summary>A camera move of <paramref name="seconds"/> begins: a whoosh unless it is a cut.</summary>
    public static void CameraMove(float seconds)
    {
        if (seconds >= WhooshMinMove) Play(GameSound.CameraWhoosh);
    }

    /// <summary>
    /// A story line opens: a customer's murmur of a few soft syllables, more for a longer line, at a speaking
    /// pace and with a rise and fall of pitch.
    /// </summary>
    public static void Voice(string line)
    {
        int count = Math.Clamp((line?.Length ?? 0) / 6, 3, 7);
        Syllables.Clear();
        float at = _clock;
        for (int i = 0; i < count; i++)
        {
            float pitch = 1f + 0.08f * MathF.Sin(i * 2.1f) - 0.05f * i / count;
            Syllables.Add((at, pitch));
            at += 0.085f + 0.03f * ((i * 7) % 3);
        }
    }

    /// <summary>Once a frame, from the sound driver: the syllables that are due.</summary>
    public static void Step(float dt)
    {
        _clock += dt;
        for (int i = 0; i < Syllables.Count; i++)
        {
            if (Syllables[i].at > _clock) continue;
            Play(GameSound.VoiceBlip, Syllables[i].pitch);
            Syllables.RemoveAt(i--);
        }
    }

    /// <summary>Asks for the music of <paramref name="track"/> this frame: silent while switched off, waiting while it is still being made.</summary>
    public static void Music(MusicTrack track)
    {
        global::Music.TryGet(track, out var clip);
        Audio.PlayMusic(clip, musicOff ? 0f : MusicVolume);
    }

    /// <summary>Plays the quiet coin tick every few seconds while the shop is in view and earning.</summary>
    public static void IncomeTick(float dt, double perSecond)
    {
        if (perSecond <= 0 || GameStageHandler.instance?.currentPhase != GameStageHandler.Phase.Shop) return;
        _incomeClock += dt;
        if (_incomeClock < IncomeTickPeriod) return;
        _incomeClock = 0f;
        Play(GameSound.CoinTick);
    }

    /// <summary>Brings the player's switch and volume to the player.</summary>
    public static void Apply()
    {
        Audio.muted = muted;
        Audio.masterVolume = volumePercent / 100f;
    }

    public static void ToggleSound()
    {
        Prefs.SetInt(SoundOffKey, muted ? 0 : 1);
        Apply();
    }

    public static void ToggleMusic() => Prefs.SetInt(MusicOffKey, musicOff ? 0 : 1);

    /// <summary>Turns the volume up a step, from the top back to the lowest step.</summary>
    public static void StepVolume()
    {
        int next = volumePercent >= 100 ? VolumeStep : (volumePercent / VolumeStep + 1) * VolumeStep;
        Prefs.SetInt(SoundVolumeKey, Math.Min(100, next));
        Apply();
    }

    private static SoundSource Source(GameSound sound)
    {
        if (!Sources.TryGetValue(sound, out var source)) Sources[sound] = source = GameSounds.Source(sound);
        return source;
    }
}
