namespace Emberwick.Engine;

/// <summary>
/// A clip with the way it is played: its level, and how much each play may differ in pitch and level so
/// that repeated plays do not sound alike. A loop source runs while it is held.
/// </summary>
public sealed class SoundSource
{
    public SoundSource(SoundClip clip, float volume = 1f, float pitchJitter = 0f, float volumeJitter = 0f, float minInterval = 0f)
    {
        this.clip = clip;
        this.volume = volume;
        this.pitchJitter = pitchJitter;
        this.volumeJitter = volumeJitter;
        this.minInterval = minInterval;
    }

    public SoundClip clip { get; }
    public float volume { get; set; }
    /// <summary>Each play's pitch is 1 ± up to this fraction.</summary>
    public float pitchJitter { get; set; }
    /// <summary>Each play's level is lowered by up to this fraction.</summary>
    public float volumeJitter { get; set; }
    /// <summary>Plays closer together than this (seconds) are dropped, so a burst of events is one sound.</summary>
    public float minInterval { get; set; }

    internal double lastPlayed = double.NegativeInfinity;
    internal double lastHeld = double.NegativeInfinity;
    internal bool looping;

    /// <summary>Plays it once (a loop source: holds it for this frame).</summary>
    public bool Play() => clip.loop ? Audio.Hold(this) : Audio.Play(this);
}
