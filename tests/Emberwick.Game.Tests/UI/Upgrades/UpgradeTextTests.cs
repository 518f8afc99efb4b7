/*
 * Checks the texts of the upgrade and boost buttons against the state they are made from. The
 * upgrade text is tested directly on hand-made Upgrade objects, while the boost tests run on a
 * game fixture, because they also check the button's state and ShowingRewardVidButton. The offer
 * test depends on its order of calls: the offer in line, then the full screen, then hiding.
 */
using ForgeClasses;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Upgrades;

public class UpgradeTextTests
{
    /// <summary>
    /// Level 3 at 0.05 gives 0.05 × 3 × 100 = 15%; a percentage of 0 shows the bare level. The last
    /// line is decided in order: maximum reached, so 31 of 30 also counts, then level equal to
    /// nextVideoLevel, then the price.
    /// </summary>
    [Theory]
    // percentage levels: P × L × 100, rounded, with the price line
    [InlineData(0.05f, 3, 0, 5, 1000, 1.0f, "Speed + 15%\n<sprite=1>1K")]
    [InlineData(0.1f, 0, 30, -1, 1500, 1.5f, "Speed + 0%\n<sprite=1>1.5K")]
    [InlineData(0.5f, 2500, 0, -1, 2, 1.0f, "Speed + 125,000%\n<sprite=1>2")]
    // plain levels with thousands grouping
    [InlineData(0f, 4, 12, -1, 1000, 1.0f, "Speed + 4\n<sprite=1>1K")]
    [InlineData(0f, 1234, 0, -1, 1000, 1.0f, "Speed + 1,234\n<sprite=1>1K")]
    // the video level
    [InlineData(0.1f, 5, 30, 5, 1000, 1.0f, "Speed + 50%\n<sprite=2>")]
    // the maximum wins over the video level; maxLevel 0 never shows it
    [InlineData(0.1f, 30, 30, 30, 1000, 1.0f, "Speed + 300%\n(最)")]
    [InlineData(0f, 31, 30, -1, 1000, 1.0f, "Speed + 31\n(最)")]
    [InlineData(0f, 50, 0, -1, 1000, 1.0f, "Speed + 50\n<sprite=1>1K")]
    public void The_button_text_shows_the_effect_and_the_price_video_or_maximum(
        float percent, long level, long maxLevel, long videoLevel, double baseCost, float multiplier, string expected)
    {
        // The expected commas and decimal points belong to en-US, so the culture is fixed for the
        // run.
        using var culture = new CultureScope("en-US");
        var u = new Upgrade
        {
            name = "Speed",
            percentPerLevel = percent,
            level = level,
            maxLevel = maxLevel,
            nextVideoLevel = videoLevel,
            baseCost = baseCost,
            multiplier = multiplier,
        };
        Assert.Equal(expected, UIHandler.UpgradeButtonStringMaker(u));
    }

    /// <summary>
    /// Hours are dropped: 3700 seconds are 1:01:40 and show as 01:40. 59.9996 counts as a full
    /// minute while 75.5 still shows 15 seconds, and negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "2x Boosted\n\n01:15")]
    [InlineData(3700f, "2x Boosted\n\n01:40")]
    [InlineData(59.9996f, "2x Boosted\n\n01:00")]
    [InlineData(0f, "2x Boosted\n\n00:00")]
    [InlineData(-4f, "2x Boosted\n\n00:00")]
    public void The_boost_countdown_shows_minutes_and_seconds_of_the_clock(float timeLeft, string expected)
    {
        using var g = new GameFixture();
        // Set to true first, so the later false proves that the countdown disables the button.
        g.ui.rewardVideoBoostButton.interactable = true;
        g.ui.UpdateRewardVideoBoostText(new Boost("Boosted", 2f, timeLeft, Master.BoostType.SwordValue));
        Assert.Equal(expected, g.ui.rewardVideoBoostButton.text);
        Assert.False(g.ui.rewardVideoBoostButton.interactable);
        Assert.True(UIHandler.ShowingRewardVidButton);
    }

    [Fact]
    public void An_offer_made_in_line_stays_hidden_until_the_full_screen_opens()
    {
        using var g = new GameFixture();
        var ui = g.ui;
        ui.UpdateRewardVideoBoostText(null);
        Assert.False(UIHandler.ShowingRewardVidButton);

        ui.ToggleUpgradeMode(true, true);
        ui.ShowRewardVideoBoostButton(Master.BoostType.SwordValue);
        Assert.Equal("2x " + Master.GetDisplayNameForBoostType(Master.BoostType.SwordValue) + "\n\nAd<sprite=2>", ui.rewardVideoBoostButton.text);
        Assert.False(ui.rewardVideoBoostButton.shown);
        // The flag tells that an offer exists, not that it can be seen: it is already true while
        // the button is hidden.
        Assert.True(UIHandler.ShowingRewardVidButton);

        ui.ToggleUpgradeMode(true);
        Assert.True(ui.rewardVideoBoostButton.shown);
        ui.HideRewardVideoBoostButton();
        Assert.False(ui.rewardVideoBoostButton.shown || UIHandler.ShowingRewardVidButton);
    }
}
