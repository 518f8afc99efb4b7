/*
 * Checks how money is earned and spent: the limits of AddMoney, upgrade purchases and what they
 * unlock, the sword-value boost, level milestones and two name lookups. Most tests write their
 * starting state straight into the fixture's Master and Upgrade objects, call a Master method,
 * then compare fields, UI text, shop slots, the save file or sent events. Some results sit in
 * static members such as Master.swordValue and Master.SkipNextSave, so they are read while the
 * test's own fixture is alive.
 */
using ForgeClasses;

namespace Emberwick.Game.Tests.Core;

public class MasterEconomyTests
{
    /// <summary>
    /// The sum decides, not the sign of the amount: 5 - 5 gives 0 and is accepted, while 5 - 5.0001
    /// is refused. A NaN amount is refused too. "stale" is planted in the text beforehand, so
    /// finding it afterwards proves that a refusal leaves the display alone. The display rounds but
    /// the balance does not: 3.5 is stored and shown as 4.
    /// </summary>
    [Theory]
    [InlineData(5, -5, true, 0, "<sprite=1>0")]
    [InlineData(5, -5.0001, false, 5, "stale")]
    [InlineData(0, -0.01, false, 0, "stale")]
    [InlineData(1, 2.5, true, 3.5, "<sprite=1>4")]
    [InlineData(999, 1, true, 1000, "<sprite=1>1.00K")]
    [InlineData(3, double.NaN, false, 3, "stale")]
    public void AddMoney_refuses_a_negative_result(double money, double amount, bool accepted, double after, string text)
    {
        using var g = new GameFixture();
        g.master.money = money;
        g.ui.moneyText = "stale";
        Assert.Equal(accepted, g.master.AddMoney(amount));
        Assert.Equal(after, g.master.money);
        Assert.Equal(text, g.ui.moneyText);
    }

    [Fact]
    public void A_purchase_with_exactly_the_price_buys_the_level_and_saves_at_once()
    {
        using var g = new GameFixture();
        g.host.Frames(3);
        var u = g.Upgrade("锤子速度");
        // Paying the exact price must pass, so the balance ends at 0.
        g.master.money = u.Cost;
        g.master.ExecuteUpgradeEffect(u);

        Assert.Equal(0, g.master.money);
        Assert.Equal(1, u.level);
        // Before a first purchase this is -1; buying level 1 moves it to a level from 3 to 7, so
        // only the range can be checked.
        Assert.InRange(u.nextVideoLevel, 3, 7);
        Assert.Equal(Upgrade.Station.Hammer, UIHandler.LastUpgradeStation);
        Assert.StartsWith("锤子速度 + 10%\n<sprite=1>", g.ui.upgradeLeft.text);
        Assert.True(File.Exists(g.saveFile));
        // The purchase has just written the file, so the flag makes the next periodic save sit out
        // its turn.
        Assert.True(Master.SkipNextSave);
        var e = Assert.Single(g.AnalyticsEvents(), x => x.name == "Upgrade");
        Assert.Equal("锤子速度", e.parameters.GetProperty("Name").GetString());
        Assert.Equal(1, e.parameters.GetProperty("Level").GetInt64());
        Assert.Equal(1.1f, g.master.GetHammerSpeedMultiplier());
    }

    [Fact]
    public void Purchases_short_of_money_or_at_the_maximum_change_nothing()
    {
        using var g = new GameFixture();
        var u = g.Upgrade("采矿速度");
        // One hundredth short of the price, the smallest step here that must still refuse.
        g.master.money = u.Cost - 0.01;
        g.master.ExecuteUpgradeEffect(u);
        Assert.Equal((0L, -1L), (u.level, u.nextVideoLevel));
        Assert.Equal(u.Cost - 0.01, g.master.money);

        // With far more money than needed, only the maximum level can stop this purchase.
        u.level = u.maxLevel;
        g.master.money = 1e12;
        g.master.ExecuteUpgradeEffect(u);
        Assert.Equal(u.maxLevel, u.level);
        Assert.Equal(1e12, g.master.money);
        // A refused purchase must not trigger the immediate save that a successful one makes.
        Assert.False(File.Exists(g.saveFile));
    }

    [Fact]
    public void A_purchase_at_the_top_of_the_level_range_takes_no_money()
    {
        using var g = new GameFixture();
        var u = g.Upgrade("剑价值  ");
        // A price that stays finite at any level, so only the level guard can refuse the purchase.
        u.multiplier = 1f;
        // There is no higher long value, so a level raised from here could not be stored; the
        // purchase has to be refused before money is taken.
        u.level = long.MaxValue;
        g.master.money = 1e6;
        g.master.ExecuteUpgradeEffect(u);
        Assert.Equal((long.MaxValue, 1e6), (u.level, g.master.money));
    }

    [Fact]
    public void Style_and_rack_purchases_apply_their_effects()
    {
        using var g = new GameFixture();
        g.master.money = 1e9;
        var blades = g.Upgrade("Blade Styles");
        g.master.ExecuteUpgradeEffect(blades, 2);
        // Buying the same style again is accepted and appends its index a second time. The list
        // then holds a duplicate, yet the unlocked names without the default still give "Curved"
        // once.
        g.master.ExecuteUpgradeEffect(blades, 2);
        Assert.Equal([0, 2, 2], blades.unlocked);
        Assert.Equal(2, g.master.GetBladeStyles());
        Assert.Equal(["Curved"], blades.GetUnlockedUnlocksNoDefault());

        Assert.Equal(6, g.shop.swordSlots.Count);
        // A rack level adds two slots: 6 grows to 8, then 10, which is twice the rack size of 5.
        g.master.ExecuteUpgradeEffect(g.Upgrade("剑容量     "));
        g.master.ExecuteUpgradeEffect(g.Upgrade("剑容量     "));
        Assert.Equal(5, g.master.GetSwordRackSize());
        Assert.Equal(10, g.shop.swordSlots.Count);
        g.master.ExecuteUpgradeEffect(g.Upgrade("坩埚容量     "));
        Assert.Equal(5, g.master.GetCrucibleCapacity());
    }

    [Fact]
    public void Sword_value_follows_its_upgrade_and_the_boost()
    {
        using var g = new GameFixture();
        var u = g.Upgrade("剑价值  ");
        u.percentPerLevel = 0.05f;
        // Level 4 at 0.05 per level gives 1 + 4 × 0.05 = 1.2. Setting the field directly does not
        // refresh the stored Master.swordValue, which is why it still reads 1 after the mining
        // boost starts.
        u.level = 4;
        Assert.Equal(1.2f, g.master.GetSwordValueMultiplier());
        var sword = g.AddSword(100);
        g.master.StartBoost(Master.BoostType.MiningPower, 60f);
        Assert.Equal(1f, Master.swordValue);
        Assert.Equal(2.4f, g.master.GetMiningPowerMultiplier() * 1.2f);
        // The new boost takes the place of the mining one, whose multiplier falls back to 1. It
        // also refreshes the stored sword value to 1.2 × 2 = 2.4, so the sword of 100 is priced at
        // 240 and the income shows 240 / 60 = 4.0 a second.
        g.master.StartBoost(Master.BoostType.SwordValue, 60f);
        Assert.Equal(2.4f, Master.swordValue);
        Assert.Equal(1f, g.master.GetMiningPowerMultiplier());
        Assert.True(Master.Boosting);
        Assert.Equal("<sprite=1>240", g.shop.swordSlots[sword.slotIndex].transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()!.priceText);
        Assert.Equal("4.0/秒.", g.ui.moneyPerTimeText);
        Assert.Equal("2x 剑价值  \n\n01:00", g.ui.rewardVideoBoostButton.text);

        // Replacing the sword-value boost with another ends its doubling at once.
        g.master.StartBoost(Master.BoostType.MiningPower, 60f);
        Assert.Equal(1.2f, Master.swordValue);
        Assert.Equal("<sprite=1>120", g.shop.swordSlots[sword.slotIndex].transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()!.priceText);
        Assert.Equal("2.0/秒.", g.ui.moneyPerTimeText);
    }

    /// <summary>
    /// The milestone is the level reached, not the one left: 4 advances to 5 and sends the event.
    /// Levels 35 and 45 show that being a multiple of five is not enough, and 101 that nothing
    /// follows directly after 100.
    /// </summary>
    [Theory]
    [InlineData(4, "level_achieved_5")]
    [InlineData(49, "level_achieved_50")]
    [InlineData(74, "level_achieved_75")]
    [InlineData(99, "level_achieved_100")]
    [InlineData(34, null)]
    [InlineData(44, null)]
    [InlineData(100, null)]
    public void Reaching_milestone_levels_sends_the_attribution_event(long before, string? eventName)
    {
        using var g = new GameFixture();
        g.master.level = before;
        g.master.AdvanceLevel();
        Assert.Equal(before + 1, g.master.level);
        Assert.Equal("Lvl " + (before + 1), g.ui.levelText);
        // Other attribution events may be sent as well, so only names with the milestone prefix
        // are compared.
        var sent = g.AttributionEvents().Select(e => e.name).Where(n => n.StartsWith("level_achieved_")).ToList();
        Assert.Equal(eventName == null ? [] : [eventName], sent);
    }

    /// <summary>
    /// Indexes just outside the range, -1 and 4, give an empty name instead of throwing. Trailing
    /// spaces belong to the expected strings and must be kept.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "普通")]
    [InlineData(1, "罕见  ")]
    [InlineData(3, "超罕见 ")]
    [InlineData(4, "")]
    public void Rarity_names(int rarity, string name) => Assert.Equal(name, Master.GetItemRarityName(rarity));

    /// <summary>
    /// A type without a placement name, such as StoryWaitSkip, yields an empty string.
    /// </summary>
    [Theory]
    [InlineData(Master.RewardedVideoType.UpgradeLevel, "Upgrade Level")]
    [InlineData(Master.RewardedVideoType.UpgradeBoost, "Upgrade Boost")]
    [InlineData(Master.RewardedVideoType.DoubleAway, "双倍离线奖励  ")]
    [InlineData(Master.RewardedVideoType.StoryWaitSkip, "")]
    public void Video_placement_names(Master.RewardedVideoType type, string name) => Assert.Equal(name, Master.GetRewardedVideoEventName(type));

    [Fact]
    public void TogglePGE_switches_the_story_feature()
    {
        using var g = new GameFixture();
        // Read first, so the test holds whichever way the switch starts.
        bool before = StoryCore.Off;
        g.master.TogglePGE();
        Assert.Equal(!before, StoryCore.Off);
    }
}
