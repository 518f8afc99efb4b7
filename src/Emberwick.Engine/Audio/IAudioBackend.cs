namespace Emberwick.Engine;

/// <summary>
/// What plays the sounds: the desktop's audio device. Volumes are final (master volume applied), pitch is a
/// playback-rate factor. A loop runs once per clip until stopped.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Opens the device; false when there is none, and then nothing else is called.</summary>
    bool Open();
    void PlayOneShot(SoundClip clip, float volume, float pitch);
    void StartLoop(SoundClip clip, float volume);
    void SetLoopVolume(SoundClip clip, float volume);
    void StopLoop(SoundClip clip);
    /// <summary>Once a frame: streamed loops are refilled here.</summary>
    void Update();
    void Close();
}
