/*
 * Checks what changes when a sword leaves the rack. Money, the forgedItems entry, the total and
 * the coin rate change at once, while the sword object fades for about a second and occupies its
 * slot until then. ScrapSword and DestroySword work on the rack directly; StoryCore.SellSword
 * first needs a mission to set the price, and touches the rack only when its second argument says
 * the sword hangs there. Mission and scrap multiplier are static, so the constructor sets both
 * before each test.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;
using StoryClasses;

namespace Emberwick.Game.Tests.Shops;

/// <summary>Swords leaving the rack: scrapping, the fade and the flight to the customer, the coin effect, sales to a mission.</summary>
public class ShopSellTests : IDisposable
{
    private readonly GameFixture g = new();

    public ShopSellTests()
    {
        StoryCore.CurrentMission = null;
        StoryCore.ItemScrapMultiplier = 5f;
    }

    public void Dispose()
    {
        StoryCore.CurrentMission = null;
        g.Dispose();
    }

    /// <summary>
    /// Asks for a blade style and nothing else, so the match, and with it the price, depends on
    /// bladeStyle alone.
    /// </summary>
    private static StoryMission Mission(int bladeStyle) => new(
        new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f,
            new Dictionary<string, float>(), 7),
        new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.None, 0, "", 100f, bladeStyle, 0),
        "death@slay a dragon for fame")
    { active = true };

    /// <summary>
    /// Works only while the slot still has its sword, a fading one included. Tests that follow a
    /// sword through its removal fetch it beforehand.
    /// </summary>
    private SceneObject SwordIn(int slot) => g.shop.swordSlots[slot].transform.GetChild(0).sceneObject;

    [Fact]
    public void Scrapping_pays_five_minutes_of_income_and_frees_the_slot_after_the_fade()
    {
        g.AddSword(10);
        var scrapped = g.AddSword(6);
        g.AddSword(2);
        Master.swordValue = 1.5f;
        double money = g.master.money;
        // The file is deleted first, so finding it afterwards proves that scrapping saved the
        // game.
        File.Delete(g.saveFile);

        g.shop.ScrapSword(scrapped);

        // Value 6 × sword value 1.5 × multiplier 5 pays 45.
        Assert.Equal(money + 6 * 1.5 * 5, g.master.money, 9);
        Assert.Null(g.shop.forgedItems[1]);
        // The entry is set to null and not removed, because removing it would shift the third
        // sword's entry away from its slot.
        Assert.Equal(3, g.shop.forgedItems.Count);
        Assert.Equal(12, global::Shop.TotalItemValue);
        // The remaining 12 per minute × 1.5 make 0.3 per second.
        Assert.Equal((12 / 60.0 * 1.5).ToString("n1") + "/秒.", g.ui.moneyPerTimeText);
        Assert.True(File.Exists(g.saveFile));
        // The fading sword holds its slot for a second, then the slot is free again.
        Assert.Equal(1, g.shop.swordSlots[1].transform.childCount);
        g.host.RunSeconds(0.5f);
        Assert.Equal(1, g.shop.swordSlots[1].transform.childCount);
        g.host.RunSeconds(0.6f);
        Assert.Equal(0, g.shop.swordSlots[1].transform.childCount);
        Assert.Equal(1, g.shop.GetNextFreeSlot());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_sword_shrinks_away_and_flies_to_the_customer_only_when_sold(bool flyToCharacter)
    {
        g.AddSword(4);
        var item = g.AddSword(8);
        var slot = g.shop.swordSlots[1];
        // This collider is added only to show that destroying the sword takes it off the slot.
        slot.AddComponent<BoxCollider>();
        var customer = g.shop.character!.sceneObject;
        customer.transform.position = slot.transform.position + new Vector3(0f, 0f, -6f);
        var sword = SwordIn(1);
        var start = sword.transform.position;
        var target = customer.transform.position;

        g.shop.DestroySword(item, flyToCharacter);
        // The customer moves after the sale, so a flight that followed the figure would show a
        // different target from the one noted above.
        customer.transform.position += new Vector3(0f, 5f, 0f);
        // Thirty frames are half of the one-second fade, so the sword should be at about half its
        // size.
        g.host.Frames(30);

        Assert.Null(g.shop.forgedItems[1]);
        Assert.Equal(4, global::Shop.TotalItemValue);
        Assert.Null(slot.GetComponent<Collider>());
        Assert.NotNull(sword.GetComponent<Fader>());
        Assert.InRange(sword.transform.localScale.X, 0.4f, 0.6f);
        var fly = sword.GetComponent<FlyTo>();
        Assert.Equal(flyToCharacter, fly != null);
        if (flyToCharacter)
        {
            // Toward where the figure stood when the sale was made.
            Assert.Equal(target, fly!.target);
            Assert.True(Vector3.Distance(sword.transform.position, target) < Vector3.Distance(start, target) - 0.5f);
        }
        else Assert.Equal(start, sword.transform.position);
        // Brings the total to 1.1 seconds, just past the end of the fade.
        g.host.RunSeconds(0.6f);
        Assert.Equal(0, slot.transform.childCount);
        Assert.Null(SwordIn(0).GetComponent<Fader>());
    }

    [Fact]
    public void The_coin_effect_emits_at_the_rate_of_the_total_and_plays_only_when_told()
    {
        var coins = g.shop.coinParticle!;
        Assert.Equal(0f, coins.emissionRate);
        var item = g.AddSword(1200);
        g.AddSword(1200);
        // Two swords of 1200 make 2400, which gives 5 coins per second.
        Assert.Equal(5f, coins.emissionRate);
        g.host.RunSeconds(1f);
        // A rate alone produces no coins, because the effect has not been started.
        Assert.Equal(0, coins.particleCount);

        coins.Play();
        g.host.RunSeconds(1f);
        // Five are expected after one second, with one either way for frame timing.
        Assert.InRange(coins.particleCount, 4, 6);
        g.shop.ScrapSword(item);
        Assert.Equal(2.5f, coins.emissionRate);
        coins.Stop();
        // Stopping ends the emission, and the coins already in the air are gone within these two
        // seconds.
        g.host.RunSeconds(2f);
        Assert.Equal(0, coins.particleCount);
    }

    [Fact]
    public void Coins_rise_from_the_hand_over_to_the_shop_until_the_new_forge_button()
    {
        g.AddSword(2400);
        var stage = GameStageHandler.instance!;
        var coins = g.shop.coinParticle!;
        stage.currentItem = new ForgedItem("New", [new ForgeMaterial("Fresh", Color.white, 0, 10)], -1, 0, 0);
        Assert.False(coins.isPlaying);

        stage.MoveToShop(true);
        Assert.True(coins.isPlaying);
        // Waits for the phase itself, with 3 seconds as the limit, so the test does not depend on
        // the exact length of the move.
        Assert.True(g.host.RunUntil(() => stage.currentPhase == GameStageHandler.Phase.Shop, 3f));
        Assert.True(coins.particleCount > 0);

        stage.homeScreenTransitionComplete = true;
        g.ui.newForgeButton.SetActive(true);
        g.ui.newForgeButton.Click();
        Assert.False(coins.isPlaying);
    }

    [Fact]
    public void Slot_scale_factor_is_slot_zero_scale_times_its_parent()
    {
        var slot = g.shop.swordSlots[0].transform;
        slot.localScale = new Vector3(0.5f, 1f, 1f);
        slot.parent!.localScale = new Vector3(0.8f, 1f, 1f);
        // 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, g.shop.slotScaleFactor, 5);
    }

    [Theory]
    [InlineData(0, 2.0)]  // the asked blade: a perfect match pays twice the scrap price
    [InlineData(3, 1.0)]  // anything else sells at the scrap price
    public void Selling_from_the_rack_pays_the_mission_price_and_scores_the_mission(int bladeStyle, double timesScrap)
    {
        g.AddSword(3);
        var item = g.AddSword(7);
        var customer = g.shop.character!.sceneObject;
        customer.transform.position = new Vector3(0f, 1f, -8f);
        var mission = Mission(bladeStyle);
        StoryCore.CurrentMission = mission;
        Master.swordValue = 2f;
        // The scrap price is 7 × 2 × 5 = 70, so a perfect match pays 140.
        double price = 7 * 2.0 * 5 * timesScrap;
        Assert.Equal(price, StoryCore.GetCurrentSwordPrice(item), 9);
        double money = g.master.money;
        int ledger = StoryCore.LedgerEntries.Count;
        // Fetched before the sale, while the sword is certain to be in its slot.
        var sword = SwordIn(1);

        StoryCore.SellSword(item, true);

        Assert.Equal(money + price, g.master.money, 9);
        Assert.True(mission.fulfilled);
        // The score is the price ratio less one: 1 for a perfect match, 0 for a sale at the scrap
        // price.
        Assert.Equal((float)(timesScrap - 1), mission.swordScore);
        if (timesScrap == 2.0) Assert.Equal(StoryUtilities.OutcomeResult.Success, mission.outcome);
        Assert.Equal(ledger + 1, StoryCore.LedgerEntries.Count);
        Assert.StartsWith(GameClock.Now.ToString("d") + "\nAmelia the Knight\nOrder: ", StoryCore.LedgerEntries[^1]);
        Assert.True(File.Exists(Path.Combine(g.dataDir, StoryCore.SaveFileName)));
        Assert.Null(g.shop.forgedItems[1]);
        Assert.Equal(3, global::Shop.TotalItemValue);
        Assert.Equal(customer.transform.position, sword.GetComponent<FlyTo>()!.target);
    }

    [Fact]
    public void A_fresh_sword_sold_leaves_the_rack_alone_and_without_a_mission_nothing_is_sold()
    {
        var onRack = g.AddSword(5);
        var fresh = new ForgedItem("Fresh", [new ForgeMaterial("F", Color.white, 0, 4)], -1, 0, 0);
        double money = g.master.money;

        // Without a mission the price is 0 and the sale does nothing: money, entry and sword
        // object all stay as they were.
        Assert.Equal(0, StoryCore.GetCurrentSwordPrice(onRack));
        StoryCore.SellSword(onRack, true);
        Assert.Equal(money, g.master.money);
        Assert.Same(onRack, g.shop.forgedItems[0]);
        Assert.Null(SwordIn(0).GetComponent<Fader>());

        StoryCore.CurrentMission = Mission(0);
        StoryCore.SellSword(fresh, false);
        // Value 4, doubled for the matching blade, × multiplier 5 pays 40.
        Assert.Equal(money + 4 * 2 * 5, g.master.money, 9);
        // With false as the second argument the sword never hung on the rack, so the entry and the
        // total there must not change.
        Assert.Same(onRack, g.shop.forgedItems[0]);
        Assert.Equal(5, global::Shop.TotalItemValue);
        Assert.True(StoryCore.CurrentMission.fulfilled);
    }
}
