using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Audio;

/// <summary>
/// raylib's audio device playing one stream: the engine's <see cref="Mixer"/>, asked for samples on the device's
/// own thread. Every sound, loop and the music go through the mixer, so fades, the music's ducking and the
/// limiter hold whatever the frame rate; raylib itself only carries the finished mix to the speakers.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames the device asks for at a time: about 12 ms, short enough that a strike lands with the hit.</summary>
    private const int BufferFrames = 512;

    // The device's callback has no user pointer: it reads the one mixer playing.
    private static Mixer? _playing;

    private readonly Mixer _mixer = new();
    private AudioStream _stream;
    private bool _open;

    /// <summary>The mix the device plays.</summary>
    public Mixer mixer => _mixer;

    /// <summary>Loops held on the mixer now.</summary>
    public int loopsPlaying => _open ? _mixer.loopsPlaying : 0;

    private Task<bool>? _opening;

    /// <summary>
    /// Starts opening the device on a worker thread (ALSA takes about 10 ms to open it, or to find none); the
    /// engine's <see cref="Open"/> then waits for that instead of opening it itself.
    /// </summary>
    public void BeginOpen() => _opening ??= Task.Run(OpenDevice);

    public bool Open()
    {
        var opening = _opening;
        _opening = null;
        return opening != null ? opening.GetAwaiter().GetResult() : OpenDevice();
    }

    private bool OpenDevice()
    {
        // A machine without sound is one warning, the engine's: raylib's own line about it and ALSA's many stay out of the error output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            _open = AlsaMessages.Catching(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
            if (!_open) return false;
            _mixer.Open();
            _playing = _mixer;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(SoundClip.SampleRate, 32, 1);
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib.PlayAudioStream(_stream);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return _open;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = _playing;
        if (mixer == null) output.Clear();
        else mixer.Render(output);
    }

    public void PlayOneShot(SoundClip clip, float volume, float pitch) => _mixer.PlayOneShot(clip, volume, pitch);

    public void StartLoop(SoundClip clip, float volume) => _mixer.StartLoop(clip, volume);

    public void SetLoopVolume(SoundClip clip, float volume) => _mixer.SetLoopVolume(clip, volume);

    public void StopLoop(SoundClip clip) => _mixer.StopLoop(clip);

    public void SetMusic(SoundClip? clip, float volume) => _mixer.SetMusic(clip, volume);

    public void Duck(float seconds) => _mixer.Duck(seconds);

    // The stream's callback pulls the mix on the device's thread; nothing is fed from the frame.
    public void Update() { }

    public void Close()
    {
        // A device still opening is closed once it is open.
        var opening = _opening;
        _opening = null;
        if (opening != null)
        {
            try { opening.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning("The audio device failed to open (" + e.Message + ")."); }
        }
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _mixer.Close();
        if (_playing == _mixer) _playing = null;
        Raylib.CloseAudioDevice();
    }
}
