namespace Emberwick.Engine;

/// <summary>
/// What plays the sounds: the desktop's audio device. Volumes are final (master volume applied), pitch is a
/// playback-rate factor. A loop runs once per clip until stopped; the music is one track at a time.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Opens the device; false when there is none, and then nothing else is called.</summary>
    bool Open();
    void PlayOneShot(SoundClip clip, float volume, float pitch);
    void StartLoop(SoundClip clip, float volume);
    void SetLoopVolume(SoundClip clip, float volume);
    void StopLoop(SoundClip clip);
    /// <summary>Changes the music to <paramref name="clip"/> at <paramref name="volume"/> (null: none), or sets the volume of the one playing.</summary>
    void SetMusic(SoundClip? clip, float volume);
    /// <summary>Lowers the music under a jingle for <paramref name="seconds"/>.</summary>
    void Duck(float seconds);
    /// <summary>Once a frame: streamed loops are refilled here.</summary>
    void Update();
    void Close();
}
