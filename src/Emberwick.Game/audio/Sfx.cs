/// <summary>
/// The game's one way to make a sound: <c>Sfx.Play(GameSound.X)</c> where the event happens. Loops are held by
/// playing them every frame they should last. The player's sound switch and volume live in the preferences.
/// </summary>
public static class Sfx
{
    public const string SoundOffKey = "SoundOff";
    public const string SoundVolumeKey = "SoundVolume";
    public const int DefaultVolume = 80;
    public const int VolumeStep = 20;
    /// <summary>Seconds between the quiet coin ticks of the shop's income.</summary>
    public const float IncomeTickPeriod = 2.5f;

    private static readonly Dictionary<GameSound, SoundSource> Sources = new();
    private static float _incomeClock;

    public static bool muted => Prefs.GetInt(SoundOffKey) == 1;
    /// <summary>The player's volume in percent; an odd stored value is brought into 0 to 100.</summary>
    public static int volumePercent => Math.Clamp(Prefs.GetInt(SoundVolumeKey, DefaultVolume), 0, 100);

    /// <summary>A new scene: loops of the last one stop, the record of sounds starts again, the sources start afresh at their first play (the clips are made once).</summary>
    public static void Begin()
    {
        Audio.StopLoops();
        Audio.ResetRecord();
        _incomeClock = 0f;
        Sources.Clear();
        Apply();
    }

    /// <summary>Plays a one-shot, or holds a loop for this frame.</summary>
    public static void Play(GameSound sound)
    {
        Apply();
        Source(sound).Play();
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
