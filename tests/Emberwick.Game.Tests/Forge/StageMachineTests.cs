/*
 * Runs the stage machine in the real scene: a test puts GameStageHandler into a phase, steps
 * frames through the fixture's host, then reads the hands, the alert, the camera and the menu
 * flags. Enter is the short way in, setting the phase directly; other tests go through Initialize,
 * StartForge or the start button as the game does. Some outcomes are there at once and others only
 * when the camera has arrived, so those tests run until the transition ends before they look.
 * Several of the flags used are static and outlive the scene, which is why Dispose puts the dialog
 * and grey-out flags back.
 */
using ForgeClasses;
using Emberwick.Game.Tests.Core;
using static GameStageHandler;
using CamPosition = CamTransitionController.CamPosition;
using HandType = TappingHand.HandAnimationType;

namespace Emberwick.Game.Tests.Forge;

/// <summary>The stage machine's own work in the real scene: idle hints, upgrade alert, start, upgrades.</summary>
public sealed class StageMachineTests : IDisposable
{
    /// <summary>
    /// Built anew for every theory row, because xUnit constructs the class once per case.
    /// </summary>
    private readonly GameFixture _game = new();

    private GameStageHandler stage => GameStageHandler.instance!;
    private UIHandler ui => _game.ui;

    /// <summary>
    /// PopupOpen and GrayedOut are static: a row that leaves one set would hide the hands in
    /// whatever test runs next.
    /// </summary>
    public void Dispose()
    {
        UIHandler.PopupOpen = false;
        UIHandler.GrayedOut = false;
        _game.Dispose();
    }

    /// <summary>
    /// A missing hand counts as hidden, so an expectation of "not shown" also holds where no hand
    /// exists.
    /// </summary>
    private static bool Shows(TappingHand? hand) => hand != null && hand.sceneObject.activeSelf;

    /// <summary>Puts the machine into <paramref name="phase"/> as if it had just arrived there, the pointer up.</summary>
    private void Enter(Phase phase, bool upgraded, bool tutorial)
    {
        // All three are set before the frame below, so the phase's first frame already sees the
        // right tutorial and prompt state.
        Master.Tutorial = tutorial;
        stage.currentPhase = phase;
        stage.upgradedThisPhase = upgraded;
        // This frame lets the machine notice the new phase, which restarts the idle time; the idle
        // seconds a test waits for count from here.
        _game.host.Frame();
    }

    /// <summary>
    /// The rows sit closely on both sides of the limits: about 3 s for a work hint once the prompt
    /// is dealt with, 5 s while it is still pending, 4 s in ShowOff. In Mining, 2.9 s shows nothing
    /// and 3.1 s shows the main hand. A pending prompt brings the bottom hand instead, unless the
    /// tutorial is on, when the main hand still mimes the work.
    /// </summary>
    [Theory]
    // phase, prompt dealt with, tutorial, popup, grey-out, idle seconds -> main hand (None = hidden), bottom hand
    [InlineData(Phase.Mining, true, false, false, false, 2.9f, HandType.None, false)]
    [InlineData(Phase.Mining, true, false, false, false, 3.1f, HandType.HoldAndDrag, false)]
    // A dialog over the station: the hand would mime the work through it.
    [InlineData(Phase.Mining, true, false, true, false, 3.1f, HandType.None, false)]
    [InlineData(Phase.Heating, true, true, true, false, 8f, HandType.None, false)]
    [InlineData(Phase.Mining, true, false, false, true, 10f, HandType.None, false)]
    [InlineData(Phase.Mining, false, false, false, false, 4.9f, HandType.None, false)]
    [InlineData(Phase.Mining, false, false, false, false, 5.1f, HandType.None, true)]
    [InlineData(Phase.Mining, false, false, true, false, 8f, HandType.None, false)]
    [InlineData(Phase.Mining, false, true, false, false, 8f, HandType.HoldAndDrag, false)]
    [InlineData(Phase.Heating, true, false, false, false, 3.1f, HandType.Tap, false)]
    [InlineData(Phase.Pouring, true, false, false, false, 3.1f, HandType.Tap, false)]
    [InlineData(Phase.Hammering, true, false, false, false, 3.1f, HandType.HoldAndDrag, false)]
    [InlineData(Phase.Hammering, false, false, false, false, 5.1f, HandType.None, true)]
    [InlineData(Phase.ShowOff, true, false, false, false, 3.9f, HandType.None, false)]
    [InlineData(Phase.ShowOff, true, false, true, false, 4.1f, HandType.None, true)]
    [InlineData(Phase.ShowOff, true, true, false, false, 4.1f, HandType.None, true)]
    [InlineData(Phase.ShowOff, true, false, false, true, 8f, HandType.None, false)]
    [InlineData(Phase.Shop, true, false, false, false, 10f, HandType.None, false)]
    [InlineData(Phase.Shop, false, false, false, false, 5.1f, HandType.None, true)]
    [InlineData(Phase.Shop, false, false, true, false, 8f, HandType.None, false)]
    [InlineData(Phase.TableToAnvil, false, false, false, false, 8f, HandType.None, false)]
    [InlineData(Phase.ShowOffToShop, true, false, false, false, 8f, HandType.None, false)]
    public void Idle_hints_follow_the_phase_and_the_idle_time(Phase phase, bool upgraded, bool tutorial, bool popup, bool grayed,
        float idle, HandType mainHand, bool bottomHand)
    {
        // The arrival frame runs before the dialog and grey-out are set, so these act only on the
        // idle wait that follows.
        Enter(phase, upgraded, tutorial);
        UIHandler.PopupOpen = popup;
        UIHandler.GrayedOut = grayed;
        // Keep the machine where the row puts it: the prompt state and the phase must not move on their own.
        _game.host.RunUntil(() => stage.timeSinceLastInput >= idle || stage.currentPhase != phase, idle + 1f);
        // The run above also stops when the phase changes, so this comes first: hands seen in
        // another phase would say nothing about the row.
        Assert.Equal(phase, stage.currentPhase);

        // None as the expected main hand means hidden, so the animation is compared only when a
        // hand should be visible.
        Assert.Equal(mainHand != HandType.None, Shows(ui.tappingHand));
        if (mainHand != HandType.None) Assert.Equal(mainHand, ui.tappingHand!.animationType);
        Assert.Equal(bottomHand, Shows(ui.bottomTappingHand));
        if (bottomHand) Assert.Equal(HandType.Tap, ui.bottomTappingHand!.animationType);
    }

    /// <summary>
    /// Uses ShowOff, whose hint comes after 4 s, so the waits of 4.5 s and 3.5 s fall clearly on
    /// either side of the limit.
    /// </summary>
    [Fact]
    public void Holding_or_a_phase_change_hides_both_hands_and_restarts_the_idle_time()
    {
        Enter(Phase.ShowOff, true, false);
        _game.host.RunSeconds(4.5f);
        Assert.True(Shows(ui.bottomTappingHand));
        // The idle hint in ShowOff brings up only the bottom hand; the main one is shown by hand
        // so that the press has both to hide.
        ui.ShowTappingHand(HandType.Tap);

        _game.host.Press(new Vector2(10f, 10f));
        _game.host.Frame();
        Assert.False(Shows(ui.tappingHand));
        Assert.False(Shows(ui.bottomTappingHand));
        Assert.Equal(HandType.None, ui.bottomTappingHand!.animationType);
        // Exactly zero while the pointer is held, so the next wait is measured from the release:
        // 3.5 s is too short, and one second more passes the 4 s limit.
        Assert.Equal(0f, stage.timeSinceLastInput);
        _game.host.Release();
        _game.host.RunSeconds(3.5f);
        Assert.False(Shows(ui.bottomTappingHand));
        _game.host.RunSeconds(1f);
        Assert.True(Shows(ui.bottomTappingHand));

        // The pointer is up here, so the phase change alone has to hide the hand. The idle time is
        // only required to be small, since the frame that notices the change may already add its
        // own length.
        stage.currentPhase = Phase.Shop;
        _game.host.Frame();
        Assert.False(Shows(ui.bottomTappingHand));
        Assert.True(stage.timeSinceLastInput < 0.1f);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1e9, true)]
    public void The_upgrade_alert_reflects_the_money_on_the_first_frame_of_a_station_phase(double money, bool shown)
    {
        // Money has to be in place before Enter, whose single frame is the one on which the alert
        // is decided.
        _game.master.money = money;
        Enter(Phase.Mining, true, false);
        Assert.Equal(shown, ui.upgradeButtonAlert.shown);
        // Money earned later in the phase does not change the decision.
        _game.master.money = shown ? 0 : 1e9;
        // The money is now the opposite of what the decision was based on, so an alert recomputed
        // on later frames would flip and fail the check below.
        _game.host.RunSeconds(0.5f);
        Assert.Equal(shown, ui.upgradeButtonAlert.shown);
    }

    /// <summary>
    /// The first row is the only one with taps; each of the others changes one condition from it
    /// (prompt pending, vibrations off, pointer up), and that alone must silence them.
    /// </summary>
    [Theory]
    // prompt dealt with, vibrations off, pointer held -> light taps in one second of heating
    [InlineData(true, false, true, 10)]
    [InlineData(false, false, true, 0)]
    [InlineData(true, true, true, 0)]
    [InlineData(true, false, false, 0)]
    public void Heating_taps_lightly_every_tenth_of_a_second_while_held(bool upgraded, bool vibrationsOff, bool held, int taps)
    {
        Enter(Phase.Heating, upgraded, false);
        // The preference is stored first and the refresh called after it, so that the refresh
        // finds the new value.
        Prefs.SetInt("VibrationOff", vibrationsOff ? 1 : 0);
        ui.RefreshVibrationsText();
        // Timer and counters are cleared after Enter, so nothing from the setup frames is counted.
        stage.timeSinceLastVibrate = 0f;
        Haptics.Clear();
        if (held) _game.host.Press(new Vector2(270f, 480f));
        // One frame short of a second, about 0.98 s, holds nine full tenths. The range below
        // therefore accepts 9 or 10 taps for the first row, and exactly 0 for the others, as
        // Math.Max(0, -1) is 0.
        _game.host.RunSeconds(1f - 1f / 60f);
        Assert.Equal(Phase.Heating, stage.currentPhase);
        Assert.InRange(Haptics.counts[(int)HapticType.LightImpact], Math.Max(0, taps - 1), taps);
    }

    /// <summary>
    /// Phases without a station still return Shop, the same value as the real shop phase; only the
    /// out flag tells them apart, so a caller must read it.
    /// </summary>
    [Theory]
    [InlineData(Phase.Mining, Upgrade.Station.Pickaxe, true)]
    [InlineData(Phase.Heating, Upgrade.Station.Crucible, true)]
    [InlineData(Phase.Pouring, Upgrade.Station.CastingTable, true)]
    [InlineData(Phase.Hammering, Upgrade.Station.Hammer, true)]
    [InlineData(Phase.Shop, Upgrade.Station.Shop, true)]
    [InlineData(Phase.TableToAnvil, Upgrade.Station.Shop, false)]
    [InlineData(Phase.AnvilToShowOff, Upgrade.Station.Shop, false)]
    [InlineData(Phase.ShowOff, Upgrade.Station.Shop, false)]
    [InlineData(Phase.None, Upgrade.Station.Shop, false)]
    public void The_current_station_follows_the_phase(Phase phase, Upgrade.Station station, bool success)
    {
        // No frame is run: the answer comes from currentPhase as it stands, and the machine gets
        // no chance to move on.
        stage.currentPhase = phase;
        Assert.Equal(station, stage.GetCurrentStation(out bool ok));
        Assert.Equal(success, ok);
    }

    /// <summary>
    /// A negative index becomes 0 without touching its partner: (-1, 2) gives (0, 2) and (3, -5)
    /// gives (3, 0).
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 0, 2)]
    [InlineData(3, -5, 3, 0)]
    public void Style_indices_are_never_negative(int blade, int hilt, int expectedBlade, int expectedHilt)
    {
        stage.UpdateCurrentBladeAndHilt(blade, hilt);
        Assert.Equal((expectedBlade, expectedHilt), (currentBlade, currentHilt));
    }

    [Theory]
    [InlineData(5, 0.35f)]
    [InlineData(6, 0.32f)]
    public void A_new_cycle_asks_for_the_crucible_capacity_in_nuggets_sized_to_fit(int capacity, float size)
    {
        // Capacity is the default plus the upgrade's level, so the level is worked back from the
        // wanted capacity. It must be set before StartForge, which fixes the nugget count and size
        // for the cycle.
        _game.Upgrade(Master.CrucibleCapacityUpgrade).level = capacity - Master.defaultCrucibleCapacity;
        stage.StartForge();
        Assert.Equal(capacity, stage.oreRequiredToProgress);
        Assert.Equal(size, BreakableRock.oreNuggetSize);
        Assert.Equal(Phase.Mining, stage.currentPhase);
        Assert.NotNull(stage.currentItem);
        // The new item starts without materials but already carries the blade and hilt chosen at
        // that moment.
        Assert.Empty(stage.currentItem!.materials);
        Assert.Equal((currentBlade, currentHilt), (stage.currentItem.blade, stage.currentItem.hilt));
    }

    [Fact]
    public void A_loaded_game_starts_in_the_shop_in_full_upgrade_mode()
    {
        // True selects the loaded-game start, which goes straight to the shop and skips the home
        // screen.
        stage.Initialize(true);
        Assert.True(Initialized);
        Assert.Equal(Phase.Shop, stage.currentPhase);
        Assert.True(ui.newForgeButton.shown);
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.False(UIHandler.UpgradeInLineMode);
        Assert.Equal(Upgrade.Station.Shop, UIHandler.LastUpgradeStation);
        // The phase and menu flags above are right at once; the pose and the completed home-screen
        // move are checked only after the camera has arrived.
        Assert.True(_game.host.RunUntil(() => !CamTransitionController.transitioning, 1f));
        Assert.Equal(CamPosition.Shop, CamTransitionController.instance!.currentPosition);
        Assert.True(stage.homeScreenTransitionComplete);
        Assert.False(stage.homeScreenSword!.activeSelf);
    }

    [Fact]
    public void A_new_game_leaves_the_home_screen_for_the_rocks_through_the_start_button()
    {
        // Goes through the real button, so the button's wiring to the stage machine is tested
        // along with the start itself.
        _game.host.TapControl(HomeScreen.StartButtonName);
        Assert.False(ui.homeScreenUI.shown);
        Assert.True(ui.mainUI.shown);
        Assert.Equal(Phase.Mining, stage.currentPhase);
        Assert.False(ui.newForgeButton.shown);
        Assert.False(UIHandler.UpgradeMenuOpen);
        Assert.True(UIHandler.UpgradeInLineMode);
        Assert.True(_game.host.RunUntil(() => !CamTransitionController.transitioning, 1f));
        Assert.Equal(CamPosition.Rock, CamTransitionController.instance!.currentPosition);
        // StartForge's arrival callback ran: it completes the home-screen move and puts the shop away.
        Assert.True(stage.homeScreenTransitionComplete);
        Assert.False(stage.shop!.activeSelf);
        Assert.False(stage.homeScreenSword!.activeSelf);
        // The event is matched by its exact name, trailing space included; changing that string in
        // the game makes this list empty.
        var started = _game.AnalyticsEvents().Where(e => e.name == "关卡开始 ").ToList();
        Assert.Single(started);
        Assert.Equal("Mine", started[0].parameters.GetProperty("Name").GetString());
    }

    [Theory]
    [InlineData(Phase.Mining, CamPosition.RockU, CamPosition.Rock)]
    [InlineData(Phase.Shop, CamPosition.ShopU, CamPosition.Shop)]
    public void Upgrades_open_on_the_station_framing_and_close_back_to_the_station(Phase phase, CamPosition open, CamPosition closed)
    {
        Master.Tutorial = false;
        // The Shop row takes the loaded-game start and the Mining row the new-game one, so both
        // phases are reached by the game's own route.
        stage.Initialize(phase == Phase.Shop);
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 1f);
        // The alert is forced on to give OpenUpgrades something to clear, and the menu flag is
        // lowered because that flag decides whether the call opens or closes.
        ui.upgradeButtonAlert.SetActive(true);
        UIHandler.UpgradeMenuOpen = false;

        stage.OpenUpgrades();
        // While the menu is open the phase's prompt counts as not dealt with; only closing it,
        // below, marks it done.
        Assert.False(stage.upgradedThisPhase);
        Assert.False(ui.upgradeButtonAlert.shown);
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 1f);
        Assert.Equal(open, CamTransitionController.instance!.currentPosition);

        // With the menu open the same button closes it again.
        UIHandler.UpgradeMenuOpen = true;
        stage.OpenUpgrades();
        Assert.True(stage.upgradedThisPhase);
        Assert.False(UIHandler.UpgradeMenuOpen);
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 1f);
        Assert.Equal(closed, CamTransitionController.instance!.currentPosition);
    }

    /// <summary>
    /// Without a station the call still marks the prompt as dealt with, but starts no camera move.
    /// Assert.Same compares references, so even an equal new transition would fail.
    /// </summary>
    [Fact]
    public void Upgrades_outside_a_station_phase_change_nothing()
    {
        stage.currentPhase = Phase.TableToAnvil;
        var before = CamTransitionController.instance!.currentTransition;
        stage.OpenUpgrades();
        Assert.True(stage.upgradedThisPhase);
        Assert.Same(before, CamTransitionController.instance.currentTransition);
    }
}
