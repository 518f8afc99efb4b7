/*
 * Runs the headless game with a HeardBackend as its audio device and checks which music the device
 * is told to play as screens, phases and switches change. The constructor makes the tracks, builds
 * the game unstarted, hands over the device and only then runs the first frame, so the list of
 * music changes is complete from the start. Tests change something, run frames so the game reacts,
 * then compare that list and the audio engine's own state. StoredMusicChoiceTests uses no such
 * device: it writes the preferences before the game starts and reads the engine's log of plays.
 */
using Emberwick.Game.Tests.Core;
using static GameStageHandler;

namespace Emberwick.Game.Tests.Audio;

/// <summary>The music in the game: the forge's tune from the home screen, the shop's in the shop, its own switch, and silence while away.</summary>
public sealed class MusicPlayTests : IDisposable
{
    private readonly GameFixture _game;
    private readonly HeardBackend _device = new();

    public MusicPlayTests()
    {
        // Made before the game asks, so the first frame's ask finds them.
        Music.Get(MusicTrack.Forge);
        Music.Get(MusicTrack.Shop);
        // Left unstarted so that the device is in place before the first frame; the tests compare
        // the whole list of changes and would miss an earlier one.
        _game = new GameFixture(start: false);
        Engine.Audio.Start(_device);
        _game.host.Frame();
    }

    public void Dispose()
    {
        // Engine.Audio is static and outlives the test, so this device must be taken off it before
        // the game goes.
        Engine.Audio.Shutdown();
        _game.Dispose();
    }

    private GameHost host => _game.host;

    [Fact]
    public void The_forge_s_tune_plays_from_the_home_screen_and_crossfades_to_the_shop_s_in_the_shop_and_back()
    {
        host.Frames(3);
        // Several frames have run, yet there is one entry: the device is told of a change, not of
        // each frame.
        Assert.Equal(["Music"], _device.music);
        Assert.Equal("Music", Engine.Audio.music?.name);
        host.TapControl(HomeScreen.StartButtonName);
        host.RunSeconds(1f);
        // The phase is set directly, so the tune is tested without playing through the stations.
        GameStageHandler.instance!.currentPhase = Phase.Shop;
        host.RunSeconds(2f);
        GameStageHandler.instance!.currentPhase = Phase.Mining;
        host.RunSeconds(0.5f);
        Assert.Equal(["Music", "ShopMusic", "Music"], _device.music);
        // The suffix matches both track names, and the engine's log must agree with the device's.
        Assert.Equal(["Music", "ShopMusic", "Music"], Engine.Audio.played.Where(p => p.name.EndsWith("Music", StringComparison.Ordinal)).Select(p => p.name));
        Assert.Equal("Music", _device.mixer.music?.name);
    }

    [Fact]
    public void The_music_switch_silences_the_music_only_keeps_the_choice_and_brings_the_music_back()
    {
        host.TapControl(HomeScreen.StartButtonName);
        host.Frame();
        host.TapControl(HudView.SettingsButtonName);
        host.Frame();
        var label = host.scene.Find(SettingsView.MusicSwitchName)!.GetComponentInChildren<Text>()!;
        Assert.Equal("音乐:开", label.text);

        host.TapControl(SettingsView.MusicSwitchName);
        host.Frames(2);
        Assert.Equal("音乐:关", label.text);
        // The key stores "off", so 1 means no music.
        Assert.Equal(1, Prefs.GetInt(Sfx.MusicOffKey));
        Assert.Null(Engine.Audio.music);
        // HeardBackend notes a null clip as "none".
        Assert.Equal("none", _device.music[^1]);
        int shots = _device.oneShots.Count;
        host.TapControl(SettingsView.VolumeButtonName);
        host.Frame();
        // The tap on the volume button has to make a sound of its own, which shows that only the
        // music went quiet.
        Assert.True(_device.oneShots.Count > shots, "the effects go on");
        Assert.False(Sfx.muted);

        host.TapControl(SettingsView.MusicSwitchName);
        host.Frames(2);
        Assert.Equal("音乐:开", label.text);
        Assert.Equal("Music", _device.music[^1]);
    }

    [Fact]
    public void The_sound_switch_silences_the_music_too_and_going_away_stops_it_until_the_return()
    {
        host.TapControl(HomeScreen.StartButtonName);
        host.RunSeconds(0.5f);
        Sfx.ToggleSound();
        host.Frame();
        Assert.Null(Engine.Audio.music);
        Sfx.ToggleSound();
        host.Frame();
        Assert.Equal("Music", Engine.Audio.music?.name);

        host.Pause();
        // No frame runs after Pause, so the music has to stop within that call.
        Assert.Null(Engine.Audio.music);
        Assert.Null(_device.mixer.music);
        host.Resume(TimeSpan.FromSeconds(30));
        host.Frame();
        Assert.Equal("Music", _device.mixer.music?.name);
        // One entry per change: start, sound off, sound on, pause, return. A repeated request
        // would add an entry and fail.
        Assert.Equal(["Music", "none", "Music", "none", "Music"], _device.music);
    }
}

/// <summary>A player who switched the music off hears none from the first frame.</summary>
public sealed class StoredMusicChoiceTests
{
    [Fact]
    public void Music_switched_off_stays_off_from_the_start()
    {
        // Made beforehand, so its absence below is due to the switch and not to a track that isn't
        // ready.
        Music.Get(MusicTrack.Forge);
        using var g = new GameFixture(dir => File.WriteAllText(Path.Combine(dir, Prefs.FileName),
            "{\"ints\":{\"" + Sfx.MusicOffKey + "\":1},\"strings\":{}}"));
        g.host.TapControl(HomeScreen.StartButtonName);
        g.host.RunSeconds(1f);
        Assert.Null(Engine.Audio.music);
        Assert.DoesNotContain(Engine.Audio.played, p => p.name.EndsWith("Music", StringComparison.Ordinal));
        // The ambience must be in the log, otherwise a game with no sound at all would pass.
        Assert.Contains(Engine.Audio.played, p => p.name == nameof(GameSound.ForgeAmbience));
    }
}
