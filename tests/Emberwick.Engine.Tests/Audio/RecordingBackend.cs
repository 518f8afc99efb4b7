/*
 * Stands in for a sound device in the player's tests and plays nothing. One-shots go into their
 * own list with volume and pitch, other calls become short texts in calls, in the order they came,
 * and the public flags set beforehand make Open or PlayOneShot fail.
 */
namespace Emberwick.Engine.Tests.Audio;

/// <summary>A device that notes every call; it can refuse to open or fail on a play.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public bool opens = true;
    public bool throwOnOpen;
    public bool throwOnPlay;
    public bool closed;
    public readonly List<(string clip, float volume, float pitch)> oneShots = new();
    public readonly List<string> calls = new();
    public readonly Dictionary<string, float> loopVolumes = new();

    /// <summary>
    /// throwOnOpen is looked at first, so it wins whatever opens says.
    /// </summary>
    public bool Open() => throwOnOpen ? throw new InvalidOperationException("no such device") : opens;

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
        if (throwOnPlay) throw new InvalidOperationException("device lost");
        oneShots.Add((clip.name, volume, pitch));
    }

    public void StartLoop(SoundClip clip, float volume)
    {
        calls.Add("start " + clip.name);
        loopVolumes[clip.name] = volume;
    }

    /// <summary>
    /// Left out of calls, so a loop that only changes volume still shows a single start there.
    /// </summary>
    public void SetLoopVolume(SoundClip clip, float volume) => loopVolumes[clip.name] = volume;
    public void StopLoop(SoundClip clip) => calls.Add("stop " + clip.name);
    /// <summary>
    /// The invariant culture keeps the decimal point, and two decimals hide float error in products
    /// such as 0.8 times 0.5.
    /// </summary>
    public void SetMusic(SoundClip? clip, float volume) => calls.Add("music " + (clip?.name ?? "none") + " " + volume.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    public void Duck(float seconds) => calls.Add("duck " + seconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    public void Update() { }
    public void Close() => closed = true;
}
