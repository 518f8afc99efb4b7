/*
 * Opens the upgrade menu in its two forms, the full screen with the station row and the in-line
 * pair within a phase, and checks what each shows, hides and moves. Tests mostly call
 * ToggleUpgradeMode or FullScreenOn, act through a drawn control and then compare the controls,
 * the camera's goal and the forge's objects. Master, StoryCore and UIHandler keep static state:
 * the constructor turns the tutorial off, and tests that change other shared values set them first
 * or restore them in a finally block.
 */
using ForgeClasses;
using SystemExtensions;
using Emberwick.Game.Tests.Core;
using Station = ForgeClasses.Upgrade.Station;
using CamPosition = CamTransitionController.CamPosition;

namespace Emberwick.Game.Tests.UI.Upgrades;

/// <summary>The full upgrade screen and the in-line pair, driven through the drawn controls.</summary>
public sealed class UpgradeScreenTests : IDisposable
{
    private readonly GameFixture _g = new();

    public UpgradeScreenTests()
    {
        _g.ui.ExitHomeScreen();
        _g.host.Frames(2);
        // A rewarded video has to be loaded before a tap on a video level can show it.
        Emberwick.Game.Tests.Services.Videos.WaitUntilLoaded(_g.host);
        Master.Tutorial = false;
    }

    public void Dispose() => _g.Dispose();

    private UIHandler ui => _g.ui;
    private GameStageHandler stage => GameStageHandler.instance!;

    /// <summary>Opens the full screen on <paramref name="station"/> and brings the drawing up to date.</summary>
    private void FullScreenOn(Station station)
    {
        // The mode is switched first and the pair filled afterwards, so the buttons end up with
        // the wanted station's upgrades.
        ui.ToggleUpgradeMode(true);
        ui.UpdateUpgradeButtons(station);
        _g.host.Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_buys_or_plays_a_video_as_decided_when_the_pair_was_built(bool videoLevel)
    {
        var speed = _g.Upgrade(Master.HammerSpeedUpgrade);
        // A level is given by a video when nextVideoLevel equals the current level. Three levels
        // further on, the upgrade is paid for with money.
        speed.nextVideoLevel = videoLevel ? speed.level : speed.level + 3;
        // Twice the cost rules out lack of money as the reason why a tap buys nothing.
        _g.master.AddMoney(speed.Cost * 2);
        long level = speed.level;
        FullScreenOn(Station.Hammer);
        Assert.EndsWith(videoLevel ? "\n<sprite=2>" : "\n<sprite=1>" + speed.Cost.MakeString(false), ui.upgradeLeft.text);

        // Changing the record afterwards does not change what the built button does.
        speed.nextVideoLevel = videoLevel ? -1 : speed.level;
        // By now the record says the opposite of what the button was built with, so the result
        // shows which of the two the tap follows.
        _g.host.TapControl("upgradeLeft");

        Assert.Equal(videoLevel, AppLovinHandler.instance!.displayingRewarded);
        // Showing the video does not raise the level yet; only the purchase with money does so at
        // once.
        Assert.Equal(videoLevel ? level : level + 1, speed.level);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void The_pair_follows_the_number_of_the_station_s_upgrades(int count)
    {
        // The list is the station's own, so editing it in place changes what the pair is built
        // from.
        var list = _g.upgrades.GetUpgradesForStation(Station.Shop);
        // Take is lazy: without ToList, the Clear below would leave kept empty as well.
        var kept = list.Take(count).ToList();
        list.Clear();
        list.AddRange(kept);
        FullScreenOn(Station.Shop);

        var left = ui.upgradeLeftRect!;
        var right = ui.upgradeRightRect!;
        Assert.Equal(count >= 1, ui.upgradeLeft.interactable);
        Assert.Equal(count == 2, ui.upgradeRight.interactable);
        // Without an upgrade the button is left blank and cannot be pressed, so no text from an
        // earlier station remains.
        Assert.Equal(count >= 1 ? UIHandler.UpgradeButtonStringMaker(kept[0]) : "", ui.upgradeLeft.text);
        Assert.Equal(count == 2 ? UIHandler.UpgradeButtonStringMaker(kept[1]) : "", ui.upgradeRight.text);
        Assert.Equal(right.offsetMax, left.offsetMax);
        // One upgrade: the left button spans the row; otherwise it takes the left half.
        Assert.Equal(count == 1 ? right.anchorMax : new Vector2(0.5f, 1f), left.anchorMax);
        float rowRight = right.canvasRect.xMax;
        // With a right edge at 1000 and a row 900 wide, a single upgrade's button ends at 1000 and
        // the left one of a pair at 550. With no upgrades the button also keeps the left half.
        Assert.Equal(count == 1 ? rowRight : rowRight - ui.upgradeButtonsRect!.canvasRect.width / 2f, left.canvasRect.xMax, 2);
        Assert.Equal(Vector2.Zero, ui.rewardVideoBoostRect!.anchoredPosition);
    }

    [Fact]
    public void Texts_only_form_keeps_actions_and_interactability()
    {
        int taps = 0;
        // This form gives an action to the left button only, so the right one cannot be pressed.
        ui.UpdateUpgradeButtons("a", () => taps++);
        // Passing two texts must leave the earlier action in place, which the click at the end
        // proves by raising taps from 0 to 1.
        ui.UpdateUpgradeButtons("left", "right");
        Assert.Equal(("left", "right"), (ui.upgradeLeft.text, ui.upgradeRight.text));
        // The left button is back to half the row, since both texts are shown now.
        Assert.Equal(new Vector2(0.5f, 1f), ui.upgradeLeftRect!.anchorMax);
        Assert.True(ui.upgradeLeft.interactable);
        Assert.False(ui.upgradeRight.interactable);
        Assert.True(ui.upgradeLeft.Click());
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// The single rocks flag stands for both the platform and its sides, which must agree. The
    /// crucible stays visible at the rocks and the casting table too, while the shop shows none of
    /// these objects.
    /// </summary>
    public static TheoryData<string, Station, CamPosition, bool, bool, bool, bool> StationViews => new()
    {
        // button, station, camera, casting table, crucible, rocks, anvil
        { "pickaxeStationButton", Station.Pickaxe, CamPosition.RockU, false, true, true, false },
        { "crucibleStationButton", Station.Crucible, CamPosition.CrucibleU, false, true, false, false },
        { "castStationButton", Station.CastingTable, CamPosition.PouringU, true, true, false, false },
        { "hammerStationButton", Station.Hammer, CamPosition.HammerU, false, false, false, true },
        { "shopStationButton", Station.Shop, CamPosition.Shop, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(StationViews))]
    public void A_station_button_shows_that_station_and_fills_the_pair(string button, Station station, CamPosition view,
        bool castingTable, bool crucible, bool rocks, bool anvil)
    {
        // Start from another station so every button makes a move.
        FullScreenOn(station == Station.Pickaxe ? Station.Shop : Station.Pickaxe);
        var cam = CamTransitionController.instance!;
        // The camera is put somewhere other than the goal: for the hammer station at the rocks,
        // otherwise at the hammer.
        cam.SnapToPosition(station == Station.Hammer ? CamPosition.Rock : CamPosition.Hammer);
        // Moves the anvil out of place, so the hammer station has to bring it back and cannot pass
        // by leaving it alone.
        stage.anvil!.transform.position += new Vector3(3f, 0f, 0f);

        _g.host.TapControl(button);

        Assert.Equal(station, UIHandler.LastUpgradeStation);
        // The last point of the running transition is its goal. Assert.Same asks for the very same
        // object, not just an equal position.
        Assert.Same(cam.GetCamPosition(view), cam.currentTransition[^1]);
        Assert.Equal(ui.upgradeTransitionTime, cam.curTransitionTime);
        Assert.Equal((castingTable, crucible, rocks, rocks, anvil),
            (stage.castingTable!.activeSelf, stage.crucible!.activeSelf, stage.rockPlatform!.activeSelf, stage.rockPlatformSides!.activeSelf, stage.anvil.activeSelf));
        if (station == Station.Hammer)
        {
            Assert.Equal(stage.originalAnvilPos, stage.anvil.transform.position);
            // The hammer hangs at a fixed offset from the anvil: with the anvil at (1, 0, 0) it is
            // at (2.75, 2, 0).
            Assert.Equal(stage.anvil.transform.position + new Vector3(1.75f, 2f, 0f), stage.hammer!.transform.position);
        }
        // Both tools stay off at every station, also at their own, so a touch on the upgrade
        // screen does not mine or hammer.
        Assert.False(stage.pickaxe!.enabled);
        Assert.False(stage.hammer!.enabled);
        var highlights = new[] { ui.pickaxeButtonSelect, ui.crucibleButtonSelect, ui.castButtonSelect, ui.hammerButtonSelect, ui.shopButtonSelect };
        // The array has to follow the order of the Station values, because the index is compared
        // with the station's number. For the hammer station only the fourth entry is true.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == (int)station), highlights.Select(h => h.shown));
        // Half a second outlasts the transition, so the camera must stand exactly on its goal.
        _g.host.RunSeconds(0.5f);
        Assert.Equal(cam.GetCamPosition(view)!.position, Camera.main!.transform.position);
    }

    [Fact]
    public void A_value_outside_the_stations_shows_no_highlight()
    {
        // Lights one highlight first, so that the value outside the range has something to clear.
        ui.ShowButtonSelectHighlight(Station.Hammer);
        ui.ShowButtonSelectHighlight((Station)9);
        Assert.DoesNotContain(new[] { ui.pickaxeButtonSelect, ui.crucibleButtonSelect, ui.castButtonSelect, ui.hammerButtonSelect, ui.shopButtonSelect }, h => h.shown);
    }

    /// <summary>
    /// All elements are shown before the call, so a 0 means the mode hid the element, while a 1 may
    /// mean it was shown or merely left alone.
    /// </summary>
    public static TheoryData<bool, bool, string> ModeTable => new()
    {
        // inLine, on, expected shown flags of: upgradeButtons bottomExt stationButtons topExt ledger upgradeButton settings dialogue statPanel boost exit
        { false, true, "1 1 1 1 1 0 1 1 0 1 0" },
        { false, false, "0 0 0 0 0 0 1 1 0 0 0" },
        { true, true, "1 1 0 0 0 1 0 0 0 0 1" },
        { true, false, "0 0 0 0 0 1 0 0 0 0 0" },
    };

    [Theory]
    [MemberData(nameof(ModeTable))]
    public void Upgrade_mode_sets_each_element_as_its_form_says(bool inLine, bool on, string expected)
    {
        // The ledger depends on the story being on, so this is fixed here; the story's own cases
        // have a separate test.
        StoryCore.Off = false;
        StoryCore.CurrentMission = null;
        // Allows the boost button, which is then expected in the open full screen and in no other
        // row of the table.
        UIHandler.ShowingRewardVidButton = true;
        var elements = new[]
        {
            ui.upgradeButtons, ui.bottomUIExtension, ui.stationUpgradeButtons, ui.topUIExtension, ui.ledgerButtonObject,
            ui.upgradeButton, ui.settingsPanel, ui.storyDialogueBox, ui.shopItemStatPanel, ui.rewardVideoBoostButton, ui.exitInLineUpgradeButton,
        };
        foreach (var e in elements) e.SetActive(true);
        var stations = new[] { stage.castingTable!, stage.crucible!, stage.rockPlatform!, stage.rockPlatformSides!, stage.anvil! };
        foreach (var s in stations) s.SetActive(true);
        // The tools start enabled for the same reason: only then can the full mode be seen to
        // switch them off.
        stage.hammer!.enabled = stage.pickaxe!.enabled = true;

        ui.ToggleUpgradeMode(on, inLine);

        // Joined into one string, a failure shows the whole row of flags and not just the first
        // wrong one.
        Assert.Equal(expected, string.Join(" ", elements.Select(e => e.shown ? "1" : "0")));
        Assert.Equal(on, UIHandler.UpgradeMenuOpen);
        // The form is remembered when the menu closes too, so closing the in-line pair still
        // leaves this flag true.
        Assert.Equal(inLine, UIHandler.UpgradeInLineMode);
        // Full mode puts every station and tool away; in-line mode leaves them as they are.
        Assert.All(stations, s => Assert.Equal(inLine, s.activeSelf));
        Assert.Equal(inLine, stage.hammer.enabled);
        Assert.Equal(inLine, stage.pickaxe.enabled);
        // The pair sits above the station row only while the top band shows.
        var place = inLine || !on ? ui.altUpgradeButtonsLocation! : ui.originalUpgradeButtonsLocation!;
        // Anchors and offsets together fix a rectangle, so all four have to match the chosen
        // place.
        Assert.Equal((place.anchorMin, place.anchorMax, place.offsetMin, place.offsetMax),
            (ui.upgradeButtonsRect!.anchorMin, ui.upgradeButtonsRect.anchorMax, ui.upgradeButtonsRect.offsetMin, ui.upgradeButtonsRect.offsetMax));
    }

    /// <summary>
    /// The clock is hidden when the customer has returned or has no time away left. The ledger
    /// depends only on whether the story is off.
    /// </summary>
    [Theory]
    // story off, mission (none, away, returned), expected ledger and mission clock with the full screen on
    [InlineData(true, null, false, false, true)]
    [InlineData(false, null, false, true, true)]
    [InlineData(false, 30f, false, true, true)]
    [InlineData(false, 30f, true, true, false)]
    [InlineData(false, 0f, false, true, false)]
    public void The_full_screen_shows_the_story_elements_the_story_allows(bool storyOff, float? timeAway, bool returned, bool ledger, bool clock)
    {
        // These statics outlive the fixture and Dispose does not reset them, so the finally block
        // puts them back even when an assertion fails.
        var (off, mission) = (StoryCore.Off, StoryCore.CurrentMission);
        StoryCore.Off = storyOff;
        // A null time means no mission at all, which is not the same case as a mission with 0
        // seconds away.
        StoryCore.CurrentMission = timeAway is { } t ? new StoryClasses.StoryMission { timeAway = t, charReturned = returned } : null;
        try
        {
            // Without a mission the clock keeps what it had.
            ui.missionTimeDisplay.SetActive(true);
            ui.ToggleUpgradeMode(true);
            Assert.Equal((ledger, clock), (ui.ledgerButtonObject.shown, ui.missionTimeDisplay.shown));
        }
        finally
        {
            (StoryCore.Off, StoryCore.CurrentMission) = (off, mission);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_money_and_stars_displays_take_the_places_of_the_mode(bool full)
    {
        var root = InterfaceView.Of(ui.sceneObject.scene)!.canvas.transform;
        // Makes a rectangle 120 units high with 20 units of margin at each side. Each one gets its
        // own y, so a display put in the wrong place cannot match by chance.
        RectTransform Place(string name, float y) => UIKit.Rect(root, name, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(20f, y), new Vector2(-20f, y + 120f));
        ui.currencyBGRect = Place("Currency", -300f);
        ui.starsBGRect = Place("Stars", -500f);
        ui.currencyBGOrigPos = Place("CurrencyOrig", -200f);
        ui.currencyBGAltPos = Place("CurrencyAlt", -140f);
        ui.starsBGOrigPos = Place("StarsOrig", -340f);

        // The second argument asks for the in-line form, hence the negation.
        ui.ToggleUpgradeMode(true, !full);

        var currency = full ? ui.currencyBGOrigPos : ui.currencyBGAltPos;
        Assert.Equal((currency.offsetMin, currency.offsetMax), (ui.currencyBGRect.offsetMin, ui.currencyBGRect.offsetMax));
        if (full)
            Assert.Equal((ui.starsBGOrigPos.offsetMin, ui.starsBGOrigPos.offsetMax), (ui.starsBGRect.offsetMin, ui.starsBGRect.offsetMax));
        else
        {
            // Inset by 10 units at top and bottom inside the money display's own place.
            Assert.Equal(ui.currencyBGOrigPos.anchorMax, ui.starsBGRect.anchorMax);
            // The money display's own place runs from -200 to -80 in y, and 10 units off each end
            // give -190 here and -90 below.
            Assert.Equal(new Vector2(20f, -190f), ui.starsBGRect.offsetMin);
            Assert.Equal(new Vector2(-20f, -90f), ui.starsBGRect.offsetMax);
        }
    }

    [Fact]
    public void The_upgrade_and_exit_buttons_open_and_close_the_in_line_pair_in_a_phase()
    {
        // From the shop's full screen, which hides the upgrade button, into the next cycle.
        _g.host.RunSeconds(1f);
        stage.currentPhase = GameStageHandler.Phase.Shop;
        ui.ToggleUpgradeMode(true);
        // The pickaxe's upgrades were the last ones seen in the shop.
        ui.TransitionToPickUpgrade();
        _g.host.Frame();
        // The full screen has put the upgrade button away, which makes its return in the new round
        // a real change.
        Assert.False(ui.upgradeButton.shown);
        // The new round must undo the full screen by itself; the test does not close the menu
        // first.
        stage.StartNewRound();
        _g.host.Frames(2);
        Assert.True(ui.upgradeButton.shown);
        // A tap while the camera is still on its way is ignored; once at the rocks it opens the pair.
        Assert.True(_g.host.RunUntil(() => !CamTransitionController.transitioning, 2f));

        Assert.True(ui.upgradeButton.Click());
        _g.host.Frames(2);
        Assert.True(UIHandler.UpgradeMenuOpen && UIHandler.UpgradeInLineMode);
        Assert.True(ui.upgradeButtons.shown && ui.bottomUIExtension.shown && ui.exitInLineUpgradeButton.shown);
        Assert.False(ui.topUIExtension.shown || ui.stationUpgradeButtons.shown);
        Assert.Equal(Station.Pickaxe, UIHandler.LastUpgradeStation);
        var cam = CamTransitionController.instance!;
        Assert.Same(cam.GetCamPosition(CamPosition.RockU), cam.currentTransition[^1]);
        // The drawn pair is live in-line.
        _g.master.AddMoney(_g.Upgrade(Master.MiningSpeedUpgrade).Cost);
        // The money added covers exactly one level, and the level is read before the tap so the
        // rise can be measured.
        long level = _g.Upgrade(Master.MiningSpeedUpgrade).level;
        _g.host.TapControl("upgradeLeft");
        Assert.Equal(level + 1, _g.Upgrade(Master.MiningSpeedUpgrade).level);

        Assert.True(ui.exitInLineUpgradeButton.Click());
        _g.host.Frame();
        Assert.False(UIHandler.UpgradeMenuOpen);
        // Closing the pair marks the phase as upgraded.
        Assert.True(stage.upgradedThisPhase);
        Assert.False(ui.exitInLineUpgradeButton.shown || ui.upgradeButtons.shown);
        Assert.True(ui.upgradeButton.shown);
        // Opening led the camera to RockU, and closing sends it back to the phase's own view.
        Assert.Same(cam.GetCamPosition(CamPosition.Rock), cam.currentTransition[^1]);
    }

    [Fact]
    public void The_tutorial_keeps_the_upgrade_button_away()
    {
        // The constructor turned the tutorial off. The flag is static, so it is reset in the
        // finally block for the tests that follow.
        Master.Tutorial = true;
        try
        {
            stage.StartForge();
            // The button is shown by force, so the next frame has to take it away actively during
            // the tutorial.
            ui.upgradeButton.SetActive(true);
            stage.currentPhase = GameStageHandler.Phase.Heating;
            _g.host.Frame();
            Assert.False(ui.upgradeButton.shown);
        }
        finally
        {
            Master.Tutorial = false;
        }
    }
}
