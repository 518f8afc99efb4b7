namespace Emberwick.Engine;

/// <summary>
/// A clip, or a few variants of one sound, with the way it is played: its level, and how much each play may
/// differ in pitch and level so that repeated plays do not sound alike. A loop source runs while it is held.
/// </summary>
public sealed class SoundSource
{
    private readonly SoundClip[] _variants;

    public SoundSource(SoundClip clip, float volume = 1f, float pitchJitter = 0f, float volumeJitter = 0f, float minInterval = 0f, float duck = 0f)
        : this([clip], volume, pitchJitter, volumeJitter, minInterval, duck)
    {
    }

    /// <summary>A sound recorded in several takes: each play picks one, never the one just played.</summary>
    public SoundSource(IReadOnlyList<SoundClip> variants, float volume = 1f, float pitchJitter = 0f, float volumeJitter = 0f, float minInterval = 0f, float duck = 0f)
    {
        if (variants.Count == 0) throw new ArgumentException("A sound needs at least one clip.", nameof(variants));
        _variants = [.. variants];
        clip = _variants[0];
        this.volume = volume;
        this.pitchJitter = pitchJitter;
        this.volumeJitter = volumeJitter;
        this.minInterval = minInterval;
        this.duck = duck;
    }

    /// <summary>The variant played last (the first before any play).</summary>
    public SoundClip clip { get; private set; }
    public IReadOnlyList<SoundClip> variants => _variants;
    public float volume { get; set; }
    /// <summary>Each play's pitch is 1 ± up to this fraction.</summary>
    public float pitchJitter { get; set; }
    /// <summary>Each play's level is lowered by up to this fraction.</summary>
    public float volumeJitter { get; set; }
    /// <summary>Plays closer together than this (seconds) are dropped, so a burst of events is one sound.</summary>
    public float minInterval { get; set; }
    /// <summary>Seconds the music dips for under this sound (0: it does not).</summary>
    public float duck { get; set; }

    internal double lastPlayed = double.NegativeInfinity;
    internal double lastHeld = double.NegativeInfinity;
    internal bool looping;
    private int _last = -1;

    /// <summary>Plays it once (a loop source: holds it for this frame).</summary>
    public bool Play() => clip.loop ? Audio.Hold(this) : Audio.Play(this);

    /// <summary>Plays it once at <paramref name="pitch"/> times its own pitch (before the variation).</summary>
    public bool Play(float pitch) => clip.loop ? Audio.Hold(this) : Audio.Play(this, pitch);

    /// <summary>The next take: any but the last one played.</summary>
    internal SoundClip Pick(System.Random random)
    {
        if (_variants.Length == 1) return clip;
        int i = _last < 0 ? random.Next(_variants.Length) : random.Next(_variants.Length - 1);
        if (_last >= 0 && i >= _last) i++;
        _last = i;
        return clip = _variants[i];
    }
}
