/*
 * Checks that game events lead to the right sounds, mostly through the log kept by the static
 * Engine.Audio. ForgeCycleSoundTests reads the notes of one forging cycle, played once by
 * SoundedCycle and shared by its tests. SoundEventTests sets off single events by name through
 * Drive and takes the new log entries with HeardDuring. Where pitch or music dips matter, it
 * starts the engine on a HeardBackend and shuts it down afterwards. StoredSoundChoiceTests starts
 * games with given preferences, or sends one to the background and back.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.Forge.Anvil;
using StoryClasses;
using static GameStageHandler;

namespace Emberwick.Game.Tests.Audio;

/// <summary>Each game event is heard: the forge's through a whole played cycle, the rest driven one by one.</summary>
public sealed class ForgeCycleSoundTests : IClassFixture<SoundedCycle>
{
    /// <summary>
    /// xunit builds one SoundedCycle for the whole class, which spares each case a run of up to
    /// 14,400 frames. The tests share it, so they must only read it.
    /// </summary>
    private readonly SoundedCycle _cycle;

    public ForgeCycleSoundTests(SoundedCycle cycle) => _cycle = cycle;

    [Theory]
    [InlineData(GameSound.Button, Phase.None)]            // the start button on the home screen
    [InlineData(GameSound.ForgeAmbience, Phase.Mining)]
    [InlineData(GameSound.PickaxeStrike, Phase.Mining)]
    [InlineData(GameSound.RockPiecesFall, Phase.Mining)]
    [InlineData(GameSound.NuggetLand, Phase.Mining)]
    [InlineData(GameSound.Heating, Phase.Heating)]
    [InlineData(GameSound.Pour, Phase.Pouring)]
    [InlineData(GameSound.HammerHot, Phase.Hammering)]
    [InlineData(GameSound.SwordFinished, Phase.Hammering)]
    [InlineData(GameSound.PourSplash, Phase.Pouring)]
    [InlineData(GameSound.Quench, Phase.Hammering)]
    [InlineData(GameSound.SwordOnRack, Phase.Shop)]
    [InlineData(GameSound.CameraWhoosh, Phase.None)]   // the move from the home screen to the rocks
    public void A_forge_event_is_heard_first_in_its_phase(GameSound sound, Phase phase)
    {
        // A run that used up its frames before finishing the sword has 0 here, and fails before
        // any sound is looked for.
        Assert.Equal(1, _cycle.cycles);
        // With no match this returns a default tuple, whose sound is null; the next line tests for
        // that.
        var first = _cycle.heard.FirstOrDefault(h => h.sound == sound.ToString());
        Assert.True(first.sound != null, sound + " was never heard");
        // A phase can change in the middle of a frame, so either end of it will do: a sound noted
        // as Hammering, then Shop passes for both.
        Assert.Contains(phase, new[] { first.phase, first.after });
    }

    [Theory]
    [InlineData(GameSound.Heating, Phase.Heating)]
    [InlineData(GameSound.Pour, Phase.Pouring)]
    [InlineData(GameSound.SwordFinished, Phase.Hammering)]
    [InlineData(GameSound.PickaxeStrike, Phase.Mining)]
    [InlineData(GameSound.PourSplash, Phase.Pouring)]
    [InlineData(GameSound.Quench, Phase.Hammering)]
    public void A_station_s_sound_is_heard_at_that_station_only_and_a_loop_starts_once_per_hold(GameSound sound, Phase phase)
    {
        var plays = _cycle.heard.Where(h => h.sound == sound.ToString()).ToList();
        // Stricter than the test above: every play counts, and only the phase at the frame's
        // start. An empty list would pass here, so the counts below are needed as well.
        Assert.All(plays, p => Assert.Equal(phase, p.phase));
        // Loops, the finished sword and the quench must be logged exactly once; the other sounds
        // need at least four plays.
        if (GameSounds.IsLoop(sound) || sound is GameSound.SwordFinished or GameSound.Quench) Assert.Single(plays);
        else Assert.True(plays.Count > 3, "every strike is heard");
    }
}

/// <summary>The events outside the forge cycle, the hammer on straight metal, the switch and the volume.</summary>
public sealed class SoundEventTests : IDisposable
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// xunit makes a new instance per case, so each event starts from a new game just past the home
    /// screen.
    /// </summary>
    public SoundEventTests()
    {
        _game.host.TapControl(HomeScreen.StartButtonName);
        _game.host.Frame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns the names of the sounds played while the action ran. It counts back from the end of
    /// the log by the rise in playCount, so the log need not reach back to the first play. If the
    /// count goes from 12 to 15 and the log holds 10 entries, it skips 7 and returns the last 3.
    /// </summary>
    private List<string> HeardDuring(Action act)
    {
        int before = Engine.Audio.playCount;
        act();
        var played = Engine.Audio.played;
        return played.Skip(played.Count - (Engine.Audio.playCount - before)).Select(p => p.name).ToList();
    }

    /// <summary>
    /// The first value must match a case in Drive. An unknown one does nothing there, and
    /// An_event_plays_its_sound then fails for want of the sound.
    /// </summary>
    public static TheoryData<string, GameSound> Events => new()
    {
        { "settings button", GameSound.Button },
        { "dialog", GameSound.Popup },
        { "customer walks in", GameSound.CustomerArrive },
        { "rack sword scrapped", GameSound.CoinSale },
        { "sword sold to the customer", GameSound.CoinSale },
        { "shop earning", GameSound.CoinTick },
        { "upgrade bought", GameSound.UpgradeBought },
        { "gift claimed", GameSound.GiftClaimed },
        { "money counted up", GameSound.CountTick },
        { "story line", GameSound.VoiceBlip },
        { "camera move", GameSound.CameraWhoosh },
    };

    private void Drive(string e)
    {
        var g = _game;
        switch (e)
        {
            case "settings button":
                g.host.TapControl(HudView.SettingsButtonName);
                g.host.Frame();
                break;
            case "dialog":
                g.ui.DisplayPopup("Question", "Yes", "No", g.ui.HidePopup, g.ui.HidePopup);
                g.host.Frame();
                break;
            case "customer walks in":
                g.shop.ShowCharacter(true);
                // Asserted so that a walk that never ends shows up as such and not as a missing
                // sound.
                Assert.True(g.host.RunUntil(() => !global::Shop.CharWalking, 5f));
                break;
            case "rack sword scrapped":
                g.shop.ScrapSword(g.AddSword(5));
                break;
            case "sword sold to the customer":
                var m = new StoryMission { active = true };
                StoryCore.CurrentMission = m;
                StoryCore.SellSword(g.AddSword(5), true);
                break;
            case "shop earning":
                g.AddSword(50);
                g.stage().currentPhase = Phase.Shop;
                // One whole tick period and a little more, so that at least one tick falls due.
                g.host.RunSeconds(Sfx.IncomeTickPeriod + 0.1f);
                break;
            case "upgrade bought":
                g.master.AddMoney(1e9);
                g.host.Frame();
                g.master.ExecuteUpgradeEffect(g.Upgrade(Master.HammerSpeedUpgrade));
                break;
            case "gift claimed":
                g.ui.ShowFreeGiftButton(500, false);
                // Click reports whether it was taken, so a button that can't be pressed fails
                // here.
                Assert.True(g.ui.newFreeGiftButton.Click());
                break;
            case "money counted up":
                g.host.Frame();
                g.master.AddMoney(5000);
                // Runs past the end of the count, so the pitch test, which uses the same span,
                // sees the last ticks too.
                g.host.RunSeconds(MoneyGains.CountTime + 0.2f);
                break;
            case "story line":
                StoryCore.SetUpMission();
                g.ui.ShowStoryDialogue(true);
                g.host.RunSeconds(1f);
                break;
            case "camera move":
                // After the moves of the arrival at the rocks, and their whooshes.
                g.host.RunUntil(() => !CamTransitionController.transitioning, 3f);
                g.host.RunSeconds(1f);
                CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.Shop, 1f);
                g.host.Frame();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_plays_its_sound(string e, GameSound sound)
    {
        var heard = HeardDuring(() => Drive(e));
        // Looks for the sound among the others, because an event may bring more than one.
        Assert.Contains(sound.ToString(), heard);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Muted_the_event_plays_nothing(string e, GameSound sound)
    {
        _game.host.TapControl(HudView.SettingsButtonName);
        _game.host.Frame();
        _game.host.TapControl(SettingsView.SoundSwitchName);
        _game.host.Frame();
        // Closed again so that the event starts from the same screen as in the unmuted test, the
        // settings button above all.
        _game.ui.CloseSettings();
        Assert.Equal(1, Prefs.GetInt(Sfx.SoundOffKey));
        Assert.Equal("声音:关", _game.host.scene.Find(SettingsView.SoundSwitchName)!.GetComponentInChildren<Text>()!.text);

        var heard = HeardDuring(() => Drive(e));
        // Nothing at all may be logged, which is more than the absence of the event's own sound.
        Assert.Empty(heard);
        Assert.DoesNotContain(sound.ToString(), heard);
    }

    [Theory]
    [InlineData(true, GameSound.HammerStraight)]
    [InlineData(false, GameSound.HammerHot)]
    public void The_hammer_rings_on_straight_metal_and_thuds_on_bent_hot_metal(bool straight, GameSound sound)
    {
        using var f = new HammerStationFixture();
        f.ArriveAtAnvil();
        const int row = 6;
        // A section is straight at 0.5, so 0.8 is bent by 0.3. Only this row is set, and the press
        // below goes to the place where it is drawn.
        f.map.SetPixel(0, row, straight ? new Color(0.5f, 0.5f, 0.5f, 1f) : new Color(0.8f, 0.8f, 0.8f, 1f));
        int before = Engine.Audio.playCount;
        f.host.Press(f.ScreenPointForZ(f.RowZ(row)));
        // Waits for either hammer sound among the new plays, so a wrong one fails the comparison
        // below by name and not as a timeout.
        Assert.True(f.host.RunUntil(() => Engine.Audio.played.Skip(Engine.Audio.played.Count - (Engine.Audio.playCount - before))
            .Any(p => p.name.StartsWith("Hammer", StringComparison.Ordinal)), 2f), "the hammer strikes");
        var strike = Engine.Audio.played.Last(p => p.name.StartsWith("Hammer", StringComparison.Ordinal));
        Assert.Equal(sound.ToString(), strike.name);
    }

    [Fact]
    public void The_coins_of_a_count_up_tick_in_one_after_another_climbing_in_pitch()
    {
        var device = new HeardBackend();
        // The device notes the pitch of each one-shot, which this test needs. Engine.Audio is
        // static, hence the shutdown in the finally block even when an assertion throws.
        Engine.Audio.Start(device);
        try
        {
            _game.host.Frame();
            _game.master.AddMoney(5000);
            _game.host.RunSeconds(MoneyGains.CountTime + 0.2f);
            var ticks = device.oneShots.Where(p => p.clip == nameof(GameSound.CountTick)).Select(p => p.pitch).ToList();
            // The expected number is the count's time divided by the tick period, with room for
            // the first and last ticks: if that came to 20, anything from 14 to 22 would pass.
            Assert.InRange(ticks.Count, (int)(MoneyGains.CountTime / Sfx.CountTickPeriod * 0.7f), (int)(MoneyGains.CountTime / Sfx.CountTickPeriod) + 2);
            // Turns a pitch ratio into semitones: 2 gives 12, and 1.5 gives 7.02, rounded to 7.
            // Rounding also hides small deviations in pitch.
            var semitones = ticks.Select(p => (int)MathF.Round(12f * MathF.Log2(p))).ToList();
            // Equal to its own sorted copy means that it never falls; repeated steps are allowed.
            Assert.Equal(semitones.Order(), semitones);
            Assert.InRange(semitones[^1] - semitones[0], Sfx.CountTickRise - 3, Sfx.CountTickRise);
        }
        finally { Engine.Audio.Shutdown(); }
    }

    [Theory]
    [InlineData("gift claimed", GameSound.GiftClaimed)]
    [InlineData("upgrade bought", GameSound.UpgradeBought)]
    [InlineData("sword sold to the customer", GameSound.CoinSale)]
    [InlineData("customer walks in", GameSound.CustomerArrive)]
    public void A_jingle_dips_the_music_under_it(string e, GameSound sound)
    {
        var device = new HeardBackend();
        Engine.Audio.Start(device);
        try
        {
            Drive(e);
            Assert.Contains(device.oneShots, p => p.clip == sound.ToString());
            // Compared exactly, so the source's duck time has to reach the device unchanged.
            Assert.Contains(GameSounds.Source(sound).duck, device.ducks);
        }
        finally { Engine.Audio.Shutdown(); }
    }

    [Fact]
    public void A_story_line_is_murmured_in_a_few_syllables_of_several_takes()
    {
        var device = new HeardBackend();
        Engine.Audio.Start(device);
        try
        {
            Drive("story line");
            var blips = device.oneShots.Where(p => p.clip == nameof(GameSound.VoiceBlip)).ToList();
            // Counted over the one second that Drive runs the dialogue.
            Assert.InRange(blips.Count, 3, 7);
            // Takes share one name in the device's notes, so variety is judged by pitch.
            Assert.True(blips.Select(b => b.pitch).Distinct().Count() >= 3, "a monotone");
        }
        finally { Engine.Audio.Shutdown(); }
    }

    [Fact]
    public void The_volume_button_steps_the_stored_volume_round_and_the_player_follows_it()
    {
        _game.host.TapControl(HudView.SettingsButtonName);
        _game.host.Frame();
        var label = _game.host.scene.Find(SettingsView.VolumeButtonName)!.GetComponentInChildren<Text>()!;
        Assert.Equal("音量:80%", label.text);
        var seen = new List<(int, float, string)>();
        for (int i = 0; i < 3; i++)
        {
            _game.host.TapControl(SettingsView.VolumeButtonName);
            _game.host.Frame();
            seen.Add((Prefs.GetInt(Sfx.SoundVolumeKey), Engine.Audio.masterVolume, label.text));
        }
        // Steps of 20 from 80: up to 100, then round to 20 and not to 0. The stored number, the
        // engine's volume and the label must move together.
        Assert.Equal([(100, 1f, "音量:100%"), (20, 0.2f, "音量:20%"), (40, 0.4f, "音量:40%")], seen);

        // A stored value out of range is brought back into it.
        Prefs.SetInt(Sfx.SoundVolumeKey, 900);
        // The value was written past the button, so Apply has to read it in; 900 then becomes full
        // volume.
        Sfx.Apply();
        Assert.Equal(1f, Engine.Audio.masterVolume);
    }

    [Fact]
    public void The_forge_ambience_stops_when_muted_and_comes_back_when_the_sound_is_switched_on()
    {
        // Recounts the whole log at each call. A running loop has one entry per start, so the
        // total is the number of times it was started.
        var ambience = () => Engine.Audio.played.Count(p => p.name == nameof(GameSound.ForgeAmbience));
        _game.host.RunSeconds(0.5f);
        Assert.Equal(1, ambience());
        Sfx.ToggleSound();
        _game.host.RunSeconds(0.5f);
        Sfx.ToggleSound();
        _game.host.RunSeconds(0.5f);
        // One start before the mute and one after; the muted half second may not add another.
        Assert.Equal(2, ambience());
    }
}

/// <summary>The stored switch and volume are the player's from the first frame; a loop does not run on while the app is away.</summary>
public sealed class StoredSoundChoiceTests
{
    /// <summary>
    /// Builds the callback that writes the preferences file into the fixture's directory, so the
    /// game finds the choice there when it starts.
    /// </summary>
    private static Action<string> Stored(int off, int volume) => dir => File.WriteAllText(Path.Combine(dir, Prefs.FileName),
        "{\"ints\":{\"" + Sfx.SoundOffKey + "\":" + off + ",\"" + Sfx.SoundVolumeKey + "\":" + volume + "},\"strings\":{}}");

    [Theory]
    [InlineData(1, 40, true, 0.4f)]
    [InlineData(0, 40, false, 0.4f)]
    [InlineData(0, -5, false, 0f)]
    public void The_stored_choice_holds_from_the_start(int off, int volume, bool muted, float master)
    {
        using var g = new GameFixture(Stored(off, volume));
        g.host.TapControl(HomeScreen.StartButtonName);
        g.host.RunSeconds(1f);
        Assert.Equal((muted, master), (Engine.Audio.muted, Engine.Audio.masterVolume));
        // Heard at all only when switched on and above zero.
        Assert.Equal(!muted && master > 0f, Engine.Audio.playCount > 0);
    }

    [Fact]
    public void Going_to_the_background_stops_the_ambience_and_coming_back_starts_it_again()
    {
        using var g = new GameFixture();
        g.host.TapControl(HomeScreen.StartButtonName);
        g.host.RunSeconds(0.5f);
        Assert.Equal(1, Engine.Audio.played.Count(p => p.name == nameof(GameSound.ForgeAmbience)));
        g.host.Pause();
        g.host.Resume(TimeSpan.FromSeconds(30));
        g.host.RunSeconds(0.5f);
        // A second entry shows that the loop was started anew on return and did not simply carry
        // on.
        Assert.Equal(2, Engine.Audio.played.Count(p => p.name == nameof(GameSound.ForgeAmbience)));
    }
}

internal static class StageAccess
{
    /// <summary>
    /// The fixture only gives the call its form; the stage comes from the static instance, so it
    /// belongs to whichever game set that last.
    /// </summary>
    public static GameStageHandler stage(this GameFixture _) => GameStageHandler.instance!;
}
