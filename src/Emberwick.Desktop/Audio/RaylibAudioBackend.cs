using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Audio;

/// <summary>
/// raylib's audio device. One-shots are sounds with a few aliases each, so a strike can ring on under the
/// next one; loops are music streams read from the clip's WAV bytes, kept in native memory while they play.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Plays of one clip that can overlap.</summary>
    private const int Voices = 4;

    private sealed class OneShot
    {
        public required Sound[] voices;
        public int next;
    }

    private sealed class LoopStream
    {
        public Music music;
        public byte* data;
    }

    private readonly Dictionary<SoundClip, OneShot> _sounds = new();
    private readonly Dictionary<SoundClip, LoopStream> _loops = new();
    private bool _open;

    /// <summary>Loops streaming to the device now.</summary>
    public int loopsPlaying => _open ? _loops.Values.Count(l => Raylib.IsMusicStreamPlaying(l.music)) : 0;

    /// <summary>Clips loaded as one-shots, each with its voices.</summary>
    public int oneShotsLoaded => _sounds.Count;

    public bool Open()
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
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return _open;
    }

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
        if (!_open) return;
        if (!_sounds.TryGetValue(clip, out var shot)) _sounds[clip] = shot = LoadOneShot(clip);
        var voice = shot.voices[shot.next];
        shot.next = (shot.next + 1) % shot.voices.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    private static OneShot LoadOneShot(SoundClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(clip));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        return new OneShot { voices = voices };
    }

    public void StartLoop(SoundClip clip, float volume)
    {
        if (!_open) return;
        if (!_loops.TryGetValue(clip, out var loop)) _loops[clip] = loop = LoadLoop(clip);
        Raylib.SetMusicVolume(loop.music, volume);
        Raylib.PlayMusicStream(loop.music);
    }

    private static LoopStream LoadLoop(SoundClip clip)
    {
        // The stream decodes from this memory for as long as it exists, so it must not move or be collected.
        var bytes = WaveFile.Encode(clip);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes.Length);
        music.Looping = true;
        return new LoopStream { music = music, data = data };
    }

    public void SetLoopVolume(SoundClip clip, float volume)
    {
        if (_loops.TryGetValue(clip, out var loop)) Raylib.SetMusicVolume(loop.music, volume);
    }

    public void StopLoop(SoundClip clip)
    {
        if (_loops.TryGetValue(clip, out var loop)) Raylib.StopMusicStream(loop.music);
    }

    public void Update()
    {
        foreach (var loop in _loops.Values)
            if (Raylib.IsMusicStreamPlaying(loop.music)) Raylib.UpdateMusicStream(loop.music);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        foreach (var shot in _sounds.Values)
        {
            for (int i = 1; i < shot.voices.Length; i++) Raylib.UnloadSoundAlias(shot.voices[i]);
            Raylib.UnloadSound(shot.voices[0]);
        }
        _sounds.Clear();
        foreach (var loop in _loops.Values)
        {
            Raylib.UnloadMusicStream(loop.music);
            NativeMemory.Free(loop.data);
        }
        _loops.Clear();
        Raylib.CloseAudioDevice();
    }
}
