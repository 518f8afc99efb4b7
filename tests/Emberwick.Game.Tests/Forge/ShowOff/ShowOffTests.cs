/*
 * Checks what happens between a finished sword at the show-off and the next forging, using the
 * real game scene. AtShowOff puts a sword in place, MoveToShop picks its slot and starts the
 * flight, and ArriveInShop runs frames until the shop phase, when the sword is stored and the
 * popups appear. The tests need that order, since slot, level and haptic are settled at the start
 * of the flight but storage only at its end. Links go through a static opener, which is replaced
 * for each test and put back on disposal.
 */
using ForgeClasses;
using SystemExtensions;
using Emberwick.Game.Tests.Core;
using static GameStageHandler;

namespace Emberwick.Game.Tests.Forge.ShowOff;

/// <summary>The hand-over from the show-off to the shop, and the new-forge button, in the real scene.</summary>
public sealed class ShowOffTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was in
    /// place before the replacement.
    /// </summary>
    private readonly Func<string, bool> _opener = UIHandler.UrlOpener;

    public ShowOffTests()
    {
        Haptics.Clear();
        UIHandler.UrlOpener = url =>
        {
            // Records the address and reports success, so no browser is opened and a test can
            // check what was asked for.
            _opened.Add(url);
            return true;
        };
    }

    public void Dispose()
    {
        // The opener is static and outlives this instance; without this, later tests would write
        // into this test's list.
        UIHandler.UrlOpener = _opener;
        _game.Dispose();
    }

    private GameStageHandler stage => GameStageHandler.instance!;
    private static int Failures => Haptics.counts[(int)HapticType.Failure];

    /// <summary>A finished sword of one material worth <paramref name="value"/> turning at the show-off.</summary>
    private ForgedItem AtShowOff(double value)
    {
        // The value goes into the material's name as well, so swords of different worth have
        // differently named materials. The sword is worth that value because it holds a single
        // material.
        var item = new ForgedItem("New", [new ForgeMaterial("Fresh" + value, Color.white, 0, value)], -1, 0, 0);
        stage.currentItem = item;
        // The one hammer item serves each sword in turn and is left inactive by the previous
        // arrival, so it has to be switched on again.
        stage.hammerItem!.SetActive(true);
        // The camera comes from the anvil, as after hammering.
        CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.ShowOff, 0f);
        // Even a transition of zero seconds needs frames to finish, and the hand-over must start
        // from a camera at rest.
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 0.5f);
        stage.HammerToShowOffTransition();
        _game.host.Frame();
        Assert.Equal(Phase.ShowOff, stage.currentPhase);
        return item;
    }

    private void ArriveInShop() => Assert.True(_game.host.RunUntil(() => stage.currentPhase == Phase.Shop, 3f));

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_camera_keeps_the_flying_sword_in_view_all_the_way_to_its_slot_and_ends_on_the_shop_pose(int slot)
    {
        // Swords fill the rack from slot 0, so five of them leave slot 5 for the new one. Two
        // slots are tried because the flight path differs.
        for (int i = 0; i < slot; i++) _game.AddSword(100 + i);
        AtShowOff(10);
        stage.MoveToShop(false);
        Assert.Equal(slot, stage.currentSwordSlot);
        var cam = Camera.main!;
        int frames = 0;
        while (stage.currentPhase == Phase.ShowOffToShop && frames++ < 200)
        {
            _game.host.Frame();
            // On arrival the sword is stored and its object switched off, so the view check
            // applies only to frames still in flight.
            if (stage.currentPhase != Phase.ShowOffToShop) break;
            // The sword's middle, as drawn: in front of the camera and inside the view.
            var v = cam.WorldToViewportPoint(stage.hammerItem!.GetComponentInChildren<MeshRenderer>()!.bounds.center);
            // Viewport coordinates run from 0 to 1 across the screen, so this keeps a 2 % margin
            // on each side; Z is the distance in front of the camera.
            Assert.True(v.Z > 0.5f && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f, $"frame {frames}: sword at {v}");
        }
        Assert.Equal(Phase.Shop, stage.currentPhase);
        var shopPose = CamTransitionController.instance!.GetCamPosition(CamTransitionController.CamPosition.Shop)!;
        Assert.True(Vector3.Distance(shopPose.position, cam.transform.position) < 1e-3f);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees.
        Assert.True(Rotations.Dot(shopPose.rotation, cam.transform.rotation) > 0.9999f);
    }

    [Theory]
    // rack swords' values (none = empty rack), new sword's value, sold -> slot the sword takes (-1 none), failure haptic
    [InlineData(new double[0], 10.0, false, 0, false)]
    [InlineData(new double[0], 10.0, true, -1, true)]
    [InlineData(new[] { 20.0, 30.0, 40.0, 50.0, 60.0, 70.0 }, 10.0, false, -1, true)]
    [InlineData(new[] { 20.0, 30.0, 5.0, 50.0, 60.0, 70.0 }, 10.0, false, 2, false)]
    public void The_sword_takes_a_free_slot_or_the_cheapest_one_or_none(double[] rack, double value, bool sold, int slot, bool failure)
    {
        // An empty rack gives slot 0. A full one gives up its cheapest sword only to a dearer
        // newcomer: 20 stays against 10, while the 5 in slot 2 goes. A sold sword takes no slot,
        // even with the rack empty.
        foreach (var v in rack) _game.AddSword(v);
        var item = AtShowOff(value);
        int failures = Failures;

        // Slot, phase, level and haptic are asserted before another frame runs, so MoveToShop
        // itself must settle them.
        stage.MoveToShop(sold);
        Assert.Equal(slot, stage.currentSwordSlot);
        Assert.Equal(Phase.ShowOffToShop, stage.currentPhase);
        Assert.Equal(2, _game.master.level);
        Assert.Equal(failure ? failures + 1 : failures, Failures);
        Assert.False(_game.ui.finishedItemStatPanel.shown);
        Assert.False(stage.hammerItemSparkles!.activeSelf);
        // The slot stays empty during the flight; the new sword fills it only on arrival. With an
        // empty rack there is nothing to evict, so the check is left out.
        if (slot >= 0 && rack.Length > 0) Assert.Null(_game.shop.forgedItems[slot]); // the evicted sword is gone at once

        // Half-way the sword is on its way to the slot, its size between the show-off's and the rack's.
        _game.host.RunSeconds(1f);
        float rackSize = _game.shop.slotScaleFactor;
        // At a rack size of 1 the range below would be empty and could not be met, so this makes
        // that case fail plainly.
        Assert.NotEqual(1f, rackSize);
        if (slot >= 0) Assert.InRange(stage.hammerItem!.transform.localScale.X, MathF.Min(1f, rackSize) + 1e-3f, MathF.Max(1f, rackSize) - 1e-3f);
        else Assert.Equal(stage.hammerItemShowOffPos!.position, stage.hammerItem!.transform.position);

        ArriveInShop();
        if (slot >= 0) Assert.Same(item, _game.shop.forgedItems[slot]);
        else Assert.DoesNotContain(item, _game.shop.forgedItems);
        // The shared object goes back to full size and is hidden, ready for the next sword; the
        // rack keeps the forged item itself.
        Assert.Equal(Vector3.One, stage.hammerItem.transform.localScale);
        Assert.False(stage.hammerItem.activeSelf);
        Assert.Equal(1, Prefs.GetInt("SwordsCreated"));
    }

    [Fact]
    public void The_review_question_and_the_first_gift_come_once_at_level_two()
    {
        AtShowOff(10);
        stage.MoveToShop(false);
        ArriveInShop();
        Assert.True(UIHandler.PopupOpen);
        Assert.Equal(ReviewMessage, _game.ui.popupBox!.bodyText);
        Assert.Equal("礼物!\n<sprite=1>   " + 3000.0.MakeString(false), _game.ui.newFreeGiftButton.text);
        Assert.True(_game.ui.freeGiftHand!.sceneObject.activeSelf);

        // The left button opens the store page through the recorder and closes the question.
        _game.ui.popupBox.twoButtonLeft!.Click();
        Assert.Equal([StorePage.DefaultUrl], _opened);
        Assert.False(UIHandler.PopupOpen);

        // The gift button is hidden by hand so that its absence after the second sword shows that
        // level 3 did not bring it back.
        _game.ui.HideFreeGiftButton();
        AtShowOff(10);
        stage.MoveToShop(false);
        ArriveInShop();
        Assert.Equal(3, _game.master.level);
        Assert.False(UIHandler.PopupOpen);
        Assert.False(_game.ui.newFreeGiftButton.shown);
    }

    [Fact]
    public void A_store_page_that_does_not_open_closes_the_question_says_so_on_screen_and_logs_why()
    {
        // Replaces the recording opener from the constructor with one that reports failure;
        // Dispose still restores the first one.
        UIHandler.UrlOpener = _ => false;
        AtShowOff(10);
        stage.MoveToShop(true);
        ArriveInShop();
        _game.ui.popupBox!.twoButtonLeft!.Click();
        Assert.False(UIHandler.PopupOpen);
        Assert.True(_game.ui.noticeShown);
        Assert.Equal(UIHandler.LinkFailedText, _game.ui.noticeText);
        Assert.Contains(Log.Entries, e => e.message == "无法显示google play页面!     ");
    }

    /// <summary>
    /// The count rises by one before it is judged: 4 becomes 5 and is sent. 39 becomes 40 and 44
    /// becomes 45, and neither is sent, so not every multiple of five is a milestone.
    /// </summary>
    [Theory]
    [InlineData(4, "swords_created_5")]
    [InlineData(34, "swords_created_35")]
    [InlineData(74, "swords_created_75")]
    [InlineData(39, null)]
    [InlineData(44, null)]
    public void Sword_milestones_go_to_the_attribution_service(int before, string? expected)
    {
        Prefs.SetInt("SwordsCreated", before);
        AtShowOff(10);
        stage.MoveToShop(true);
        ArriveInShop();
        Assert.Equal(before + 1, Prefs.GetInt("SwordsCreated"));
        // Other attribution events may be sent on the way, so only the sword milestones are
        // compared.
        var sent = _game.AttributionEvents().Select(e => e.name).Where(n => n.StartsWith("swords_created_", StringComparison.Ordinal)).ToList();
        if (expected == null) Assert.Empty(sent);
        else Assert.Equal([expected], sent);
    }

    /// <summary>
    /// Each row breaks one condition alone: an open settings panel with the first move done, then a
    /// closed panel with the move not done.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_new_forge_button_waits_for_the_first_move_and_a_closed_settings_panel(bool settingsOpen, bool homeMoveDone)
    {
        // Phase and flags are set directly, so the button is tested without playing up to the
        // shop.
        stage.currentPhase = Phase.Shop;
        stage.homeScreenTransitionComplete = homeMoveDone;
        _game.ui.settingsPanel.SetActive(settingsOpen);
        _game.ui.newForgeButton.SetActive(true);
        _game.ui.newForgeButton.Click();
        Assert.Equal(Phase.Shop, stage.currentPhase);
        Assert.True(_game.ui.newForgeButton.shown);

        _game.ui.settingsPanel.SetActive(false);
        stage.homeScreenTransitionComplete = true;
        // With the pickaxe as the last upgrade station, the new forging is expected to skip the
        // mining upgrade and leave the menu closed.
        UIHandler.LastUpgradeStation = Upgrade.Station.Pickaxe;
        _game.ui.newForgeButton.Click();
        Assert.Equal(Phase.Mining, stage.currentPhase);
        Assert.False(_game.ui.newForgeButton.shown);
        Assert.True(stage.skipMiningUpgrade);
        Assert.False(UIHandler.UpgradeMenuOpen);
        Assert.True(_game.host.RunUntil(() => !CamTransitionController.transitioning, 1f));
        // The shop is checked only once the camera has stopped, as it may still be in view during
        // the move.
        Assert.False(stage.shop!.activeSelf);
    }
}
