/*
 * Drives the game frame by frame with a fixed frame time and checks the order and the timing of
 * what the tick does: income, boost decay, story clock, cross promotion and free gift. The tests
 * count frames to the exact one on which something changes. Those counts include time gathered
 * while the fixture starts the game, so a change to the fixture's start-up frames can shift them.
 * Each test sets the state it needs after the fixture is built.
 */
namespace Emberwick.Game.Tests.Core;

/// <summary>The per-frame tick with an exact frame time of 1/8 second.</summary>
public class MasterTickTests
{
    /// <summary>
    /// 1/8 has an exact binary form, so sums of frames carry no rounding error and the tests can
    /// compare times for equality.
    /// </summary>
    private const float Dt = 0.125f;

    [Fact]
    public void Income_is_paid_before_the_boost_decays_in_the_same_frame()
    {
        using var g = new GameFixture(frameTime: Dt);
        g.AddSword(600);
        g.master.money = 0;
        // Half a frame of boost runs out within the very next frame, which shows whether income or
        // decay comes first.
        g.master.StartBoost(Master.BoostType.SwordValue, Dt / 2);
        g.host.Frame();
        // The last boosted frame still pays double: 600 / 60 × 2 × 1/8.
        Assert.Equal(2.5, g.master.money, 1e-9);
        Assert.Null(g.master.currentBoost);
        Assert.False(Master.Boosting);
        Assert.Equal(1f, Master.swordValue);
        Assert.False(g.ui.rewardVideoBoostButton.shown);
        Assert.False(UIHandler.ShowingRewardVidButton);
        g.host.Frame();
        // The second frame pays the plain rate, 600 / 60 × 1/8 = 1.25, on top of the 2.5 from
        // before.
        Assert.Equal(3.75, g.master.money, 1e-9);
    }

    [Fact]
    public void A_boost_counts_down_with_the_frame_time()
    {
        using var g = new GameFixture(frameTime: Dt);
        g.master.StartBoost(Master.BoostType.HammerPower, 180f);
        // Eight frames make exactly one second, so 180 becomes 179, shown as 02:59.
        g.host.Frames(8);
        Assert.Equal(179f, g.master.currentBoost!.timeLeft);
        Assert.Equal("2x 锤子力量\n\n02:59", g.ui.rewardVideoBoostButton.text);
        Assert.Equal(2f, g.master.GetHammerPowerMultiplier());
        g.host.RunSeconds(179f);
        Assert.Null(g.master.currentBoost);
        Assert.Equal(1f, g.master.GetHammerPowerMultiplier());
    }

    [Fact]
    public void Without_swords_the_money_text_is_still_refreshed_every_frame()
    {
        using var g = new GameFixture(frameTime: Dt);
        // With no income the money does not change, so only an unconditional refresh can replace
        // this text.
        g.ui.moneyText = "stale";
        g.host.Frame();
        Assert.Equal(0, g.master.money);
        Assert.Equal("<sprite=1>0", g.ui.moneyText);
    }

    [Fact]
    public void The_story_clock_gets_the_time_in_half_second_steps()
    {
        using var g = new GameFixture(frameTime: Dt);
        StoryCore.Off = false;
        StoryCore.CurrentMission = null;
        float start = StoryCore.TimeSinceLastMission;
        // Two frames leave the clock alone and the third moves it by a full 0.5 s. Three frames
        // are only 0.375 s, so the remaining 0.125 s was gathered during the fixture's start.
        g.host.Frames(2);
        Assert.Equal(start, StoryCore.TimeSinceLastMission);
        g.host.Frame();
        Assert.Equal(start + 0.5f, StoryCore.TimeSinceLastMission);
        Assert.Equal(0f, g.master.timeSinceLastStoryTick);
    }

    [Fact]
    public void The_cross_promotion_is_hidden_every_3_seconds_once_the_game_has_started()
    {
        using var g = new GameFixture(frameTime: Dt);
        g.host.Frames(2);
        var sdk = AppLovinHandler.instance!.sdk;
        Assert.True(sdk.crossPromoShown);
        // Four seconds pass without hiding it, because the stage is not yet initialized; this time
        // does not count towards the 3 seconds either.
        g.host.RunSeconds(4f);
        Assert.True(sdk.crossPromoShown);
        GameStageHandler.Initialized = true;
        // 24 frames of 1/8 s are 3 seconds, so it is still shown after 23 and hidden on the 24th.
        g.host.Frames(23);
        Assert.True(sdk.crossPromoShown);
        g.host.Frame();
        Assert.False(sdk.crossPromoShown);
    }

    [Fact]
    public void The_free_gift_clock_steps_once_more_than_10_seconds_have_gathered()
    {
        using var g = new GameFixture(frameTime: Dt);
        // Two steps of 10 lead from 14380 to 14400, where the gift is offered and the count
        // returns to 0.
        Prefs.SetInt("TimeSinceLastFreeGift", 14380);
        g.master.level = 7;
        // 79 frames and the one gathered at start-up make exactly 10 s, which is not yet more than
        // 10; the next frame steps.
        g.host.Frames(79);
        Assert.Equal(14380, Prefs.GetInt("TimeSinceLastFreeGift"));
        g.host.Frame();
        Assert.Equal(14390, Prefs.GetInt("TimeSinceLastFreeGift"));
        Assert.False(g.ui.newFreeGiftButton.shown);
        // The gathered time began again at 0, so going past 10 s takes 81 frames, or 10.125 s.
        g.host.Frames(81);
        Assert.Equal(0, Prefs.GetInt("TimeSinceLastFreeGift"));
        Assert.True(g.ui.newFreeGiftButton.shown && g.ui.currencyBGGiftAlert.shown);
        Assert.False(g.ui.freeGiftHand!.sceneObject.activeSelf);
        Assert.Equal("礼物!\n<sprite=1>   21K", g.ui.newFreeGiftButton.text);

        double before = g.master.money;
        // A count other than 0 is put in so that the reset made by the click can be seen.
        Prefs.SetInt("TimeSinceLastFreeGift", 30);
        Assert.True(g.ui.newFreeGiftButton.Click());
        Assert.Equal(before + 21000, g.master.money);
        Assert.False(g.ui.newFreeGiftButton.shown);
        Assert.Equal(0, Prefs.GetInt("TimeSinceLastFreeGift"));
    }
}
