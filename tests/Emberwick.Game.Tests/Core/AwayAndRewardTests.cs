/*
 * Checks what Master pays for time in which the game did not run, and what a watched reward video
 * grants. The tests start from WithRack600, whose sword earns 10 coins a second, so expected sums
 * are seconds times ten. Time away reaches Master by a direct call, by a pause and resume, or by a
 * stall handed to the scene. Videos are requested first and then played through, and only then is
 * the reward checked. Ranges are used where frames run and the rack may go on ticking.
 */
using Emberwick.Game.Tests.Services;

namespace Emberwick.Game.Tests.Core;

public class AwayAndRewardTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a game whose rack pays 600 / 60 = 10 coins a second. Videos are loaded first, so that
    /// a test can request one at once, and the clock is pinned last, so that time away can be
    /// counted exactly from Now. The caller disposes of the fixture.
    /// </summary>
    private static GameFixture WithRack600()
    {
        var g = new GameFixture();
        g.host.Frames(3);
        Videos.WaitUntilLoaded(g.host);
        g.AddSword(600);
        GameClock.Pin(Now);
        return g;
    }

    [Fact]
    public void Away_earnings_raise_the_popup_and_the_video_doubles_them()
    {
        using var g = WithRack600();
        double before = g.master.money;
        // Leaving 1000 seconds before Now pays 1000 * 10 = 10000, which the popup shows shortened
        // to 10K.
        g.master.AwayTimeEarnings(Now.AddSeconds(-1000), false);
        Assert.Equal(before + 10000, g.master.money, 1e-6);
        var box = g.ui.awayEarningsPopupBox!;
        Assert.True(box.showing && UIHandler.PopupOpen);
        Assert.Equal("你获得\n<sprite=1> 10K\n离开时. ", box.bodyText);
        Assert.Equal(("领取 2X<sprite=2>", "领取1X"), (box.centerTopButton.text, box.centerBottomButton.text));
        // Whole from the start: the way to take the earnings without a video shows beside the video's button.
        Assert.True(box.centerBottomButton.shown);

        // Read after the first payment, so the difference below holds only the video's second
        // 10000 and up to 3.6 seconds of rack income.
        double afterAway = g.master.money;
        Assert.True(box.centerTopButton.Click());
        Assert.True(AppLovinHandler.instance!.displayingRewarded);
        Assert.False(box.showing);
        Videos.PlayThrough(g.host);
        Assert.False(AppLovinHandler.instance.displayingRewarded);
        // The game is paused under the video: the rack earns nothing meanwhile.
        Assert.InRange(g.master.money - afterAway, 10000, 10000 + 3.6 * 10);
        // The event and placement names are compared exactly, trailing spaces included.
        var events = g.AnalyticsEvents();
        Assert.Contains(events, e => e.name == "广告开始     " && e.parameters.GetProperty("Placement").GetString() == "双倍离线奖励  ");
        Assert.Contains(events, e => e.name == "Rewarded Ad Complete" && e.parameters.GetProperty("Placement").GetString() == "双倍离线奖励  ");
        Assert.Equal(1, Prefs.GetInt("RewardWatched"));
    }

    /// <summary>
    /// Each pause is paid in full, 300 seconds giving 3000; the length decides only whether the
    /// popup shows. The limit is exclusive: 300 seconds stay silent and 301 raise it.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void A_resume_pays_short_pauses_silently(int seconds, bool popup)
    {
        using var g = WithRack600();
        double before = g.master.money;
        g.host.scene.SetPaused(true);
        GameClock.Advance(TimeSpan.FromSeconds(seconds));
        g.host.scene.SetPaused(false);
        Assert.Equal(before + seconds * 10.0, g.master.money, 1e-6);
        Assert.Equal(popup, g.ui.awayEarningsPopupBox!.showing);
        if (popup) Assert.True(g.ui.awayEarningsPopupBox.centerBottomButton.shown);
        // The stamp is cleared on resume, so the same pause cannot be paid a second time.
        Assert.Equal(DateTime.MinValue, g.master.pauseStamp);
    }

    [Fact]
    public void A_pause_of_1000_seconds_through_the_host_counts_no_income_meanwhile_and_pays_the_time_away_once_with_the_doubling_offer()
    {
        using var g = WithRack600();
        double before = g.master.money;
        int frames = g.host.frames;
        g.host.Pause();
        // The app is in the background: frames asked for step nothing, so no income tick runs.
        g.host.RunSeconds(2f);
        Assert.Equal(frames, g.host.frames);
        Assert.Equal(before, g.master.money);

        g.host.Resume(TimeSpan.FromSeconds(1000));
        Assert.Equal(before + 1000 * 10.0, g.master.money, 1e-6);
        Assert.True(g.ui.awayEarningsPopupBox!.showing);
        Assert.Equal("领取 2X<sprite=2>", g.ui.awayEarningsPopupBox.centerTopButton.text);

        // Once paid, the time away is not counted again by the frames that follow: only their own ticks are.
        double paid = g.master.money;
        g.host.RunSeconds(1f);
        // One second of frames brings about one tick of 10 coins; the upper bound of 15 leaves
        // half a tick to spare and would catch a second payment of 10000.
        Assert.InRange(g.master.money - paid, 0, 1.5 * 10.0);
    }

    /// <summary>
    /// A stall takes the same way as a pause: 20 seconds pay 200 silently, 1000 seconds pay 10000
    /// with the popup, and the scene is not left paused.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(1000, true)]
    public void A_stall_of_the_whole_app_is_paid_as_time_away(int seconds, bool popup)
    {
        using var g = WithRack600();
        double before = g.master.money;
        // The clock moved on by the stall while no frame ran; the window hands the gap over as it finds it.
        GameClock.Advance(TimeSpan.FromSeconds(seconds));
        g.host.scene.PassStall(TimeSpan.FromSeconds(seconds));
        Assert.Equal(before + seconds * 10.0, g.master.money, 1e-6);
        Assert.Equal(popup, g.ui.awayEarningsPopupBox!.showing);
        Assert.False(g.host.scene.paused);
    }

    [Fact]
    public void Away_earnings_ignore_a_sword_value_boost_and_a_backward_clock_pays_nothing()
    {
        using var g = WithRack600();
        g.master.StartBoost(Master.BoostType.SwordValue, 600f);
        double before = g.master.money;
        g.master.AwayTimeEarnings(Now.AddSeconds(-60), true);
        // Sixty seconds pay the plain 60 * 10 = 600 although the boost is running.
        Assert.Equal(before + 600, g.master.money, 1e-6);
        before = g.master.money;
        // A start 60 seconds in the future gives a negative time away, which must neither take
        // money nor open the popup.
        g.master.AwayTimeEarnings(Now.AddSeconds(60), false);
        Assert.Equal(before, g.master.money);
        Assert.False(g.ui.awayEarningsPopupBox!.showing);
        // A resume without a recorded pause has nothing to pay.
        g.master.AwayTimeEarnings(DateTime.MinValue, true);
        Assert.Equal(before, g.master.money);
    }

    /// <summary>
    /// Zero means that the gift clock is not running, and time away must not start it. A running
    /// clock gains whole seconds only: 5 + 1000.7 is kept as 1005.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1005)]
    public void Away_time_advances_a_running_free_gift_clock_only(int stored, int expected)
    {
        using var g = WithRack600();
        Prefs.SetInt("TimeSinceLastFreeGift", stored);
        g.master.AwayTimeEarnings(Now.AddSeconds(-1000.7), false);
        Assert.Equal(expected, Prefs.GetInt("TimeSinceLastFreeGift"));
    }

    [Fact]
    public void A_boost_video_starts_a_180_second_boost_and_a_second_request_is_refused_meanwhile()
    {
        using var g = WithRack600();
        UIHandler.CurButtonBoostType = Master.BoostType.MiningPower;
        g.master.StartBoostFromButton();
        Assert.True(AppLovinHandler.instance!.displayingRewarded);
        // Asked for while the boost's video is on screen, this request must leave no trace: no
        // upgrade is remembered, the reward type stays UpgradeBoost, and a single start event is
        // logged. Otherwise the end of the video could pay out the wrong reward.
        g.master.ExecuteUpgradeEffectFromVideo(g.Upgrade("锤子速度"));
        Assert.Null(g.master.currentVideoUpgrade);
        Assert.Equal(Master.RewardedVideoType.UpgradeBoost, Master.CurrentRewardedVideoType);
        Videos.PlayThrough(g.host);
        Assert.Equal(Master.BoostType.MiningPower, g.master.currentBoost!.boostType);
        // Frames may already have run since the reward, so up to one second of the 180 may be
        // gone.
        Assert.InRange(g.master.currentBoost.timeLeft, 179f, 180f);
        Assert.Single(g.AnalyticsEvents(), e => e.name == "广告开始     ");
    }

    [Fact]
    public void An_upgrade_video_grants_one_free_level_unless_the_upgrade_is_at_its_maximum()
    {
        using var g = WithRack600();
        var u = g.Upgrade("锤子力量");
        double money = g.master.money;
        g.master.ExecuteUpgradeEffectFromVideo(u);
        Videos.PlayThrough(g.host);
        Assert.Equal(1, u.level);
        // The next free level is drawn from a range, so only its bounds can be checked.
        Assert.InRange(u.nextVideoLevel, 3, 7);
        // The level must cost nothing; the money may have grown, since the rack goes on earning.
        Assert.True(g.master.money >= money);
        Assert.Contains(g.AnalyticsEvents(), e => e.name == "Upgrade" && e.parameters.GetProperty("Level").GetInt64() == 1);

        // Calls the reward directly at the maximum, where the level must not go past maxLevel.
        u.level = u.maxLevel;
        g.master.RewardUpgradeLevel();
        Assert.Equal(u.maxLevel, u.level);
    }

    [Fact]
    public void The_free_video_level_shows_on_the_button_and_a_tap_asks_for_the_video()
    {
        using var g = WithRack600();
        var u = g.Upgrade("锤子速度");
        u.level = 3;
        // The video offer appears when the level reaches nextVideoLevel, here 3 and 3; the button
        // then carries the video sprite under the effect.
        u.nextVideoLevel = 3;
        g.ui.UpdateUpgradeButtons(ForgeClasses.Upgrade.Station.Hammer);
        Assert.Equal("锤子速度 + 30%\n<sprite=2>", g.ui.upgradeLeft.text);
        g.ui.upgradeLeft.Click();
        Assert.Same(u, g.master.currentVideoUpgrade);
        Assert.Equal(Master.RewardedVideoType.UpgradeLevel, Master.CurrentRewardedVideoType);
    }
}
