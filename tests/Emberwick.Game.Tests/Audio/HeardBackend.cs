namespace Emberwick.Game.Tests.Audio;

/// <summary>
/// The headless host's ears: a real <see cref="Mixer"/> as the audio device, with every call noted on the way
/// in (one-shots with their volume and pitch, the music's changes and dips), so a test sees what reached the device.
/// </summary>
internal sealed class HeardBackend : IAudioBackend
{
    public readonly Mixer mixer = new(seed: 11);
    public readonly List<(string clip, float volume, float pitch)> oneShots = new();
    public readonly List<string> music = new();
    public readonly List<float> ducks = new();

    public bool Open() => mixer.Open();

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
        oneShots.Add((clip.name, volume, pitch));
        mixer.PlayOneShot(clip, volume, pitch);
    }

    public void StartLoop(SoundClip clip, float volume) => mixer.StartLoop(clip, volume);
    public void SetLoopVolume(SoundClip clip, float volume) => mixer.SetLoopVolume(clip, volume);
    public void StopLoop(SoundClip clip) => mixer.StopLoop(clip);

    public void SetMusic(SoundClip? clip, float volume)
    {
        music.Add(clip?.name ?? "none");
        mixer.SetMusic(clip, volume);
    }

    public void Duck(float seconds)
    {
        ducks.Add(seconds);
        mixer.Duck(seconds);
    }

    public void Update() => mixer.Update();
    public void Close() => mixer.Close();
}
