/*
 * Plays the anvil station frame by frame: a test puts a blade on the anvil through
 * HammerStationFixture, presses, holds or releases the pointer, then reads back the map, heat,
 * phase and UI. Strikes pull a map row towards straight, and once little enough unevenness is left
 * the round succeeds, pauses, and moves on to the show-off. Some tests skip the pointer and call
 * Smack, CheckCurrentRoundStatus or HammerUpgradeForceBuy directly. xUnit creates a new instance
 * for each test, so each one gets its own fixture and disposes it afterwards.
 */
using static GameStageHandler;

namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>Hammering a blade straight on the anvil through the headless host, pointer and all.</summary>
public sealed class HammerStationTests : IDisposable
{
    /// <summary>
    /// Grey 0.5 as 8 bits keep it, about 0.502. Stored rows can be compared with this exactly, but
    /// not with 0.5f.
    /// </summary>
    private const float Straight = 128f / 255f;
    private readonly HammerStationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A static running total, so tests note it beforehand and compare differences.
    /// </summary>
    private static int HeavyHits => Haptics.counts[(int)HapticType.HeavyImpact];

    [Fact]
    public void The_hammer_strikes_along_the_blade_and_its_strike_test_points_down_onto_it()
    {
        _f.ArriveAtAnvil();
        var blade = _f.sword.GetActiveBlade()!.transform.position;
        Assert.Equal(blade.Z, _f.hammer.bladeClamp.X, 1e-4f);
        Assert.Equal(blade.Z + _f.bladeRenderer.bounds.size.Z, _f.hammer.bladeClamp.Y, 1e-4f);
        Assert.Equal(3.5f, _f.hammer.swingSpeed, 1e-5f);
        Assert.Equal(1.1f, _f.hammer.power, 1e-5f);

        _f.host.Press(_f.DrawnTopOf(5));
        // 0 is the lowered end of the swing; the raised end lies at or below minRot, as the
        // release check in the next test shows.
        Assert.Equal(0f, _f.hammer.curRot);
        Assert.Equal(5, _f.hammer.targetRow);
        var cast = _f.hammer.castPos!.transform;
        Assert.True(Vector3.Dot(cast.forward, -Vector3.UnitY) > 0.999f);
        // A Unity sphere cast does not report a collider it already overlaps at its start, so the
        // sphere's lowest point has to begin above the blade.
        Assert.True(cast.position.Y - Hammer.StrikeRadius > _f.bladeRenderer.bounds.max.Y, "the strike sphere starts clear of the blade");
        // The hammer stands on the blade's −X side, its handle level and running to the blade, its face down
        // on the section's drawn edge at the middle of the section.
        var pos = _f.hammer.transform.position;
        var face = _f.hammer.strikePoint;
        Assert.Equal(face.X - 1.2f, pos.X, 1e-4f);
        Assert.Equal(face.Y + 0.56f, pos.Y, 1e-4f);
        Assert.Equal(face.Z, pos.Z, 1e-4f);
        // Looser than the checks above, because the press was aimed at the drawn, bent ridge while
        // RowZ works from the unbent bounds.
        Assert.Equal(_f.RowZ(5), pos.Z, 0.05f);
        // The renderer's bounds leave out the shader's bend, so the upper limit adds the most the
        // bend can lift the edge.
        Assert.InRange(face.Y, _f.bladeRenderer.bounds.min.Y, _f.bladeRenderer.bounds.max.Y + BladeBend.MaxOffset.Y);
        var sword = _f.stage.hammerItem!.transform.position;
        Assert.InRange(face.X, sword.X - 0.4f, sword.X);
    }

    [Fact]
    public void Holding_still_strikes_at_once_and_keeps_straightening_the_same_section()
    {
        _f.ArriveAtAnvil();
        var before = _f.Rows();
        // More than 0.1 off straight means one strike of about 0.055 cannot finish the section,
        // which leaves work for the hold that follows.
        int row = Array.FindIndex(before, g => MathF.Abs(g - 0.5f) > 0.1f);
        Assert.True(row >= 0, "a fresh map has a clearly bent section");
        int hits = HeavyHits;

        _f.host.Press(_f.DrawnTopOf(row));
        Assert.Equal(hits + 1, HeavyHits); // the first held frame strikes
        float afterFirst = _f.Rows()[row];
        Assert.True(MathF.Abs(afterFirst - 0.5f) < MathF.Abs(before[row] - 0.5f));
        Assert.True(_f.bladeMaterial.GetFloat(HammerItem.HeatProperty) < 1f);

        // A stroke down and up takes about 26 frames at the base speed.
        _f.host.Hold(1.5f);
        // Counted from before the press, so the strike on the first held frame is included.
        Assert.InRange(HeavyHits - hits, 3, 5);
        var after = _f.Rows();
        for (int y = 0; y < before.Length; y++)
        {
            // Not strictly less: a section that has reached straight stays there under further
            // strikes.
            if (y == row) Assert.True(MathF.Abs(after[y] - 0.5f) <= MathF.Abs(afterFirst - 0.5f));
            else Assert.Equal(before[y], after[y]);
        }

        // Let go: the hammer rises and waits raised, striking no more.
        _f.host.Release();
        hits = HeavyHits;
        _f.host.RunSeconds(1f);
        Assert.True(_f.hammer.curRot <= Hammer.minRot);
        Assert.Equal(hits, HeavyHits);
    }

    [Theory]
    // where along the section the pointer is on the drawn blade's top -> the section struck
    [InlineData(0, 0.5f)]
    [InlineData(3, 0.5f)]
    [InlineData(3, 0.1f)]
    [InlineData(7, 0.5f)]
    [InlineData(7, 0.9f)] // the tip, where the blade slopes down
    public void A_press_on_a_section_as_seen_on_screen_strikes_that_section(int row, float share)
    {
        _f.ArriveAtAnvil();
        var before = _f.Rows();
        // A single press gives one strike, so just one row may differ afterwards. Shares of 0.1
        // and 0.9 aim close to a section's borders, where a small aiming error would hit its
        // neighbour.
        _f.host.Press(_f.DrawnTopOf(row, share));
        var after = _f.Rows();
        for (int y = 0; y < before.Length; y++)
        {
            // The noise may leave a row exactly straight from the start, and such a row cannot
            // come any closer.
            if (y == row) Assert.True(MathF.Abs(after[y] - 0.5f) < MathF.Abs(before[y] - 0.5f) || before[y] == Straight, $"row {row} was struck");
            else Assert.Equal(before[y], after[y]);
        }
    }

    [Fact]
    public void A_person_holding_on_the_brightest_section_until_it_goes_dark_finishes_the_blade_and_reaches_the_show_off()
    {
        _f.ArriveAtAnvil();
        var item = _f.item;
        bool Dark(int r) => !item.NeedsHammering(r);
        // The sort is stable, so of equally bright sections the lowest row wins.
        int Brightest() => Enumerable.Range(0, HammerItem.MapRows).OrderByDescending(item.SectionGlow).First();
        // Without a glowing section at the start the loop below would prove nothing.
        Assert.Contains(Enumerable.Range(0, HammerItem.MapRows), r => !Dark(r));

        // What a person does: look for the section that glows most, hold the button on it until it goes dark.
        for (int turn = 0; turn < 3 * HammerItem.MapRows && !_f.stage.buildSuccess; turn++)
        {
            int row = Brightest();
            Assert.False(Dark(row), "an unfinished blade still shows a glowing section");
            _f.host.Press(_f.DrawnTopOf(row));
            // Success is part of the condition because the blade can be finished while this
            // section still glows: the tolerance applies to the whole blade. RunUntil gives false
            // if neither happens within 6 seconds.
            Assert.True(_f.host.RunUntil(() => _f.stage.buildSuccess || Dark(row), 6f), $"row {row} went dark under the hammer");
            _f.host.Release();
        }

        Assert.True(_f.stage.buildSuccess);
        // The moment it is done shows: the view flashes.
        Assert.True(ScreenFlash.instance!.image!.sceneObject.activeSelf);
        Assert.True(_f.host.RunUntil(() => _f.stage.currentPhase == Phase.ShowOff, 4f));
    }

    public static TheoryData<string> Blockers => new() { "upgrade menu", "grey-out", "settings" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void While_a_menu_or_the_tutorial_overlay_is_up_the_hammer_parks_and_never_strikes(string blocker)
    {
        _f.ArriveAtAnvil();
        // Set after arrival, since ArriveAtAnvil already runs a frame with the hammer on, and
        // before the press, which must find the blocker up.
        switch (blocker)
        {
            case "upgrade menu": UIHandler.UpgradeMenuOpen = true; break;
            case "grey-out": UIHandler.GrayedOut = true; break;
            default: _f.game.ui.settingsPanel.SetActive(true); break;
        }
        var before = _f.Rows();
        int hits = HeavyHits;
        _f.host.Press(_f.ScreenPointForZ(_f.RowZ(2)));
        _f.host.Hold(1f);
        Assert.Equal(hits, HeavyHits);
        Assert.Equal(before, _f.Rows());
        var cam = Camera.main!;
        // The parking place is 3.8 units along the camera ray through the middle of the screen at
        // three quarters of its height, kept within the blade's ends.
        float parkedZ = Math.Clamp(cam.ScreenPointToRay(new Vector2(Screen.width * 0.5f, Screen.height * 0.75f)).GetPoint(3.8f).Z,
            _f.hammer.bladeClamp.X, _f.hammer.bladeClamp.Y);
        Assert.Equal(parkedZ, _f.hammer.transform.position.Z, 1e-4f);
        // Euler angles read back in the range 0 to 360, so a hammer raised by −22.5° shows as
        // 337.5.
        Assert.Equal(337.5f, _f.hammer.transform.localEulerAngles.X, 0.01f);
    }

    [Fact]
    public void Hammering_every_section_finishes_the_blade_within_8_percent_and_moves_on_a_second_later()
    {
        _f.ArriveAtAnvil();
        var anvilStart = _f.stage.anvil!.transform.position;
        // Keep this reference: finishing puts another texture on the blade, and Remaining must go
        // on measuring the one that was struck.
        var map = _f.map;
        float max = _f.item.maxGrayDisplacement;
        float Remaining() => TextureUtilities.GetTotalDistanceFromGray(map) / max;

        float lastRemaining = 1f;
        // Most bent first, ranked once from the fresh map; the list is not sorted again as strikes
        // change it.
        var order = Enumerable.Range(0, 8).OrderByDescending(r => MathF.Abs(map.GetPixel(0, r).r - 0.5f)).ToList();
        foreach (int row in order)
        {
            // Up to 8 % may remain, so the blade can be done before every row has had its turn.
            if (_f.stage.buildSuccess) break;
            // Worked out once, before the strikes: the drawn ridge moves as the section
            // straightens, while the pointer stays where it was pressed.
            var target = _f.DrawnTopOf(row);
            _f.host.Press(target);
            Assert.True(_f.host.RunUntil(() =>
            {
                float r = Remaining();
                // Checked each time RunUntil evaluates the condition, not just at the end. The
                // small margin absorbs float rounding.
                Assert.True(r <= lastRemaining + 1e-6f, "strikes never add unevenness");
                if (!_f.stage.buildSuccess) Assert.True(r > GameStageHandler.FinishedTolerance, "not finished while more than 8 % is left");
                lastRemaining = r;
                return _f.stage.buildSuccess || map.GetPixel(0, row).r == Straight;
            }, 5f), $"row {row} straightened");
            _f.host.Release();
        }

        Assert.True(_f.stage.buildSuccess);
        Assert.InRange(Remaining(), 0f, GameStageHandler.FinishedTolerance);
        Assert.True(_f.stage.anvil.transform.position != anvilStart, "the anvil slid along under the hammer");

        // Finished: a flat, cold blade; the success text; still on the anvil for a moment.
        Assert.NotSame(map, _f.map);
        Assert.All(_f.Rows(), g => Assert.Equal(Straight, g));
        Assert.Equal(0f, _f.bladeMaterial.GetFloat(HammerItem.HeatProperty));
        // The success text is checked after one more frame rather than straight after the
        // finishing strike.
        _f.host.Frame();
        Assert.Equal("锻造成功! ", _f.game.ui.roundEndText);
        Assert.True(_f.game.ui.roundEndTextPulse);

        // Strikes on the flat map change nothing and are ignored by the round check.
        _f.host.Press(_f.DrawnTopOf(4));
        // Half a second stays inside the one-second pause, so the phase must not have changed yet.
        _f.host.RunSeconds(0.5f);
        Assert.All(_f.Rows(), g => Assert.Equal(Straight, g));
        Assert.Equal(Phase.Hammering, _f.stage.currentPhase);
        _f.host.Release();

        Assert.True(_f.host.RunUntil(() => _f.stage.currentPhase != Phase.Hammering, 1f));
        Assert.Equal(Phase.AnvilToShowOff, _f.stage.currentPhase);
        // The timer is left at the value that ended the pause: the first one past a second, plus
        // at most a few frames.
        Assert.InRange(_f.stage.afterHammerPauseTime, 1f, 1.1f);
        Assert.True(_f.stage.showOffTransitionTriggered);
        Assert.False(_f.hammer.enabled);
        Assert.Equal(_f.hammer.hammerRestPos!.transform.position, _f.hammer.transform.position);
        Assert.False(_f.stage.anvil.activeSelf);
        Assert.False(_f.bladeRenderer.castShadows);

        // The camera's arrival at the show-off shows the sword there.
        Assert.True(_f.host.RunUntil(() => _f.stage.currentPhase == Phase.ShowOff, 1.5f));
        // The anvil slid during hammering; this puts it back where ArriveAtAnvil recorded it.
        _f.stage.ResetAnvilPosition();
        Assert.Equal(_f.stage.originalAnvilPos, _f.stage.anvil.transform.position);
    }

    [Theory]
    [InlineData(0.92f, true)]
    [InlineData(1f, true)]
    [InlineData(1.05f, true)]
    [InlineData(0.91f, false)]
    [InlineData(0f, false)]
    public void The_round_check_finishes_within_8_percent_of_full_straightness(float progress, bool finished)
    {
        _f.ArriveAtAnvil();
        // The first argument is the share straightened, so 0.92 is the lowest that passes with an
        // 8 % tolerance. The second is the hammer's wear, where 1 breaks it.
        _f.stage.CheckCurrentRoundStatus(progress, 0f);
        Assert.Equal(finished, _f.stage.buildSuccess);
        Assert.Equal(finished ? 0f : 1f, _f.bladeMaterial.GetFloat(HammerItem.HeatProperty));
    }

    [Fact]
    public void A_broken_hammer_ends_the_round_once_and_starts_over_at_the_rocks()
    {
        _f.ArriveAtAnvil();
        // Full straightness and a broken hammer at once: the break wins and the build does not
        // count as a success.
        _f.stage.CheckCurrentRoundStatus(1f, 1f);
        Assert.True(_f.stage.hammerBroken);
        Assert.False(_f.stage.buildSuccess);
        _f.host.Frame();
        Assert.Equal("失败!锤子破损!  ", _f.game.ui.roundEndText);
        // Overwrites the message with a marker; if the text were written again on a later frame,
        // the marker would be gone.
        _f.game.ui.UpdateRoundEndText("x");
        _f.host.RunSeconds(2f);
        Assert.Equal("x", _f.game.ui.roundEndText); // shown once, not every frame
        Assert.Equal(Phase.Hammering, _f.stage.currentPhase);
        // Together with the 2 seconds above, the return to mining comes between about 2 and 3
        // seconds after the break.
        Assert.True(_f.host.RunUntil(() => _f.stage.currentPhase == Phase.Mining, 1f));
        Assert.False(_f.stage.hammerBroken);
    }

    [Fact]
    public void A_strike_on_a_straight_section_is_an_over_hit_and_changes_nothing()
    {
        _f.ArriveAtAnvil();
        // Stored as 128/255, about 0.002 off straight, which is within the 0.01 that counts as an
        // over-hit.
        _f.map.SetPixel(0, 6, new Color(0.5f, 0.5f, 0.5f, 1f));
        var before = _f.Rows();
        _f.item.Smack(new Vector3(0f, 0f, _f.RowZ(6)), out float progress, out bool overHit, 1.1f);
        Assert.True(overHit);
        Assert.Equal(before, _f.Rows());
        // Smack reports the share of unevenness left, so it falls towards 0, while
        // CheckCurrentRoundStatus takes a share that rises towards 1.
        Assert.Equal(TextureUtilities.GetTotalDistanceFromGray(_f.map) / _f.item.maxGrayDisplacement, progress, 1e-6f);

        _f.item.Smack(new Vector3(0f, 0f, _f.RowZ(1)), out _, out overHit, 1.1f);
        // Row 1 comes from noise and may be straight by chance, so the expected flag is worked out
        // from its grey.
        Assert.Equal(MathF.Abs(before[1] - 0.5f) <= 0.01f, overHit);
    }

    [Fact]
    public void A_longer_blade_is_set_back_and_flies_in_from_above_the_casting_table()
    {
        _f.ArriveAtAnvil(blade: 5);
        var s = _f.stage;
        float diff = _f.sword.GetBladeLength(5) * 0.2f;
        Assert.True(diff > 0f);
        Assert.Equal(diff, s.curBladeLengthDiff, 1e-5f);
        // ArriveAtAnvil has already laid the blade down, so the flight is set up again by hand:
        // rotation cleared, hammer off, phase set back, and the camera snapped to pouring before
        // its move starts.
        s.hammerItem!.transform.rotation = Quaternion.Identity;
        s.hammer!.TurnOff();
        s.currentPhase = Phase.TableToAnvil;
        CamTransitionController.instance!.SnapToPosition(CamTransitionController.CamPosition.Pouring);
        CamTransitionController.instance.Transition(CamTransitionController.CamPosition.Hammer, 0.75f);

        var from = s.castingTable!.transform.position + 2f * Vector3.UnitY;
        var to = s.hammerItemEndPos!.position - Vector3.UnitZ * diff;
        _f.host.Frames(20);
        // Mid-flight the blade lies on the straight path, as far along as the camera (give or take a frame).
        var p = s.hammerItem.transform.position;
        // Projects the blade's position onto the line from start to end: 0 is above the table, 1
        // is on the anvil. The next check then measures how far the blade strays from that line.
        float along = Vector3.Dot(p - from, to - from) / (to - from).LengthSquared();
        Assert.True(Vector3.Distance(Vector3.Lerp(from, to, along), p) < 1e-3f);
        Assert.Equal(CamTransitionController.transitionProgress, along, 0.03f);
        _f.host.RunSeconds(1f);
        Assert.True(Vector3.Distance(to, s.hammerItem.transform.position) < 1e-3f);
    }

    [Fact]
    public void The_forced_upgrade_greys_out_all_but_the_cheapest_hammer_upgrade_and_buys_it_on_tap()
    {
        var master = _f.game.master;
        master.AddMoney(5000);
        var speed = _f.game.Upgrade(Master.HammerSpeedUpgrade);
        long level = speed.level;
        var ui = _f.game.ui;
        // The upgrade views have to exist before the forced purchase, which makes a clickable copy
        // of one of them.
        UI.Overlay.OverlayTestViews.UpgradePair(ui);
        _f.stage.HammerUpgradeForceBuy();
        Assert.True(UIHandler.GrayedOut);
        Assert.True(ui.grayOverAll.shown);
        var copy = Assert.Single(ui.grayificationClones);
        Assert.Equal("upgradeLeft (Clone)", copy.name);
        Assert.Single(ui.handInstances);

        Assert.True(copy.Click());
        Assert.Equal(level + 1, speed.level);
        Assert.False(UIHandler.GrayedOut);
        Assert.False(ui.grayOverAll.shown);
        Assert.Empty(ui.grayificationClones);
        Assert.Empty(ui.handInstances);
    }

    [Theory]
    // money before the tap (the cheapest hammer upgrade costs 1K at level 0)
    [InlineData(580)]
    [InlineData(0)]
    [InlineData(999.99)]
    public void A_forced_upgrade_the_player_cannot_pay_for_is_given_free(double money)
    {
        var master = _f.game.master;
        // Adding the negative of the balance empties it, so the amount under test is all the
        // player has.
        master.AddMoney(-master.money);
        master.AddMoney(money);
        var speed = _f.game.Upgrade(Master.HammerSpeedUpgrade);
        Assert.Equal(1000, speed.Cost, 1e-9);
        long level = speed.level;
        var ui = _f.game.ui;
        UI.Overlay.OverlayTestViews.UpgradePair(ui);
        _f.stage.HammerUpgradeForceBuy();
        var copy = Assert.Single(ui.grayificationClones);

        Assert.True(copy.Click());
        Assert.Equal(level + 1, speed.level);
        // A free upgrade leaves the balance untouched: 999.99 stays 999.99 instead of dropping to
        // zero or below.
        Assert.Equal(money, master.money, 1e-9);
        Assert.False(UIHandler.GrayedOut);
        Assert.Empty(ui.grayificationClones);
    }

    [Fact]
    public void A_forced_upgrade_the_player_can_pay_for_is_paid_for()
    {
        var master = _f.game.master;
        master.AddMoney(-master.money);
        master.AddMoney(1500);
        var speed = _f.game.Upgrade(Master.HammerSpeedUpgrade);
        var ui = _f.game.ui;
        UI.Overlay.OverlayTestViews.UpgradePair(ui);
        _f.stage.HammerUpgradeForceBuy();
        Assert.True(Assert.Single(ui.grayificationClones).Click());
        Assert.Equal(1, speed.level);
        // 1500 less the level 0 price of 1000 leaves 500, so being able to pay rules out the free
        // upgrade.
        Assert.Equal(500, master.money, 1e-9);
    }
}
