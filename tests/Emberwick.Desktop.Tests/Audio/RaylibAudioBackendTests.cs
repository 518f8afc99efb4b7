using Emberwick.Desktop.Audio;

namespace Emberwick.Desktop.Tests.Audio;

/// <summary>
/// raylib's audio device, as the machine has it: with a device a strike and a held loop play and stop;
/// without one (a CI machine) the start says so once and every later call is harmless.
/// </summary>
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly Scene _scene = new("audio") { rethrowErrors = true };

    public RaylibAudioBackendTests()
    {
        Scene.Active = _scene;
        Log.ClearMemory();
        Engine.Audio.ResetRecord();
        Engine.Audio.muted = false;
        Engine.Audio.masterVolume = 1f;
    }

    public void Dispose()
    {
        Engine.Audio.Shutdown();
        Scene.Active = null;
    }

    [Fact]
    public void Sounds_play_on_the_device_or_the_run_goes_on_silent_after_one_warning()
    {
        var strike = new SoundSource(new SoundClip("Strike", Tone(0.2f)), pitchJitter: 0.05f);
        var hum = new SoundSource(new SoundClip("Hum", Tone(0.5f), loop: true));
        var device = new RaylibAudioBackend();
        bool open = Engine.Audio.Start(device);
        for (int i = 0; i < 10; i++)
        {
            strike.Play();
            hum.Play();
            Engine.Audio.Update();
            _scene.Step(1f / 60f);
        }
        Assert.True(Engine.Audio.IsLooping(hum));
        if (open)
        {
            Assert.Equal(1, device.loopsPlaying);
            // The device's thread pulls the mix on its own.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (device.mixer.clock == 0 && waited.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
            Assert.True(device.mixer.clock > 0, "the device never asked for the mix");
        }
        for (int i = 0; i < 20; i++)
        {
            Engine.Audio.Update();
            _scene.Step(1f / 60f);
        }
        Assert.False(Engine.Audio.IsLooping(hum));
        if (open) Assert.Equal(0, device.loopsPlaying);
        Engine.Audio.Shutdown();

        var warnings = Log.Entries.Where(e => e.level == LogLevel.Warning).ToList();
        if (open) Assert.Empty(warnings);
        else Assert.Equal(["No audio device is available; the game runs without sound."], warnings.Select(w => w.message));
        Assert.Equal(11, Engine.Audio.playCount); // ten strikes and one start of the loop, device or not
    }

    private static float[] Tone(float seconds)
    {
        var s = new float[(int)(seconds * SoundClip.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 440f / SoundClip.SampleRate) * (1f - i / (float)s.Length);
        return s;
    }
}
