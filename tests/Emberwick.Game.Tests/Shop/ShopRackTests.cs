/*
 * Checks how the shop gives out rack slots and keeps its books: picking a slot for a new sword,
 * loading a saved list, growing the rack, and the haptic and coin rate that follow. forgedItems
 * runs parallel to swordSlots, so entry i describes the sword in slot i and null marks a slot
 * without one. The loading and vibration flags are static, so the tests that raise them lower them
 * again.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;

namespace Emberwick.Game.Tests.Shops;

public class ShopRackTests
{
    /// <summary>
    /// Builds a sword from a single material, so its value is exactly the number given. Slot −1
    /// means it has no place on the rack yet.
    /// </summary>
    private static ForgedItem Item(double value, int slot = -1)
        => new("Sword", [new ForgeMaterial("M" + value, Color.white, 0, value)], slot, 0, 0);

    /// <summary>
    /// The rates fit total / 480 held between 0.5 and 75, with 0 for an empty rack: 2400 gives 5,
    /// while 60 would give 0.125 and is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(60, 0.5f)]
    [InlineData(2400, 5f)]
    [InlineData(100000, 75f)]
    public void Coin_emission_follows_the_total(double total, float rate)
    {
        using var g = new GameFixture();
        global::Shop.TotalItemValue = total;
        Assert.Equal(rate, g.shop.GetEmissionRate());
    }

    [Fact]
    public void A_full_rack_gives_the_first_cheapest_slot_to_a_sword_worth_at_least_as_much()
    {
        using var g = new GameFixture();
        // Slots 1 and 2 tie as the cheapest at 5, so the expected answer of 1 shows that the first
        // one wins.
        foreach (double v in new[] { 10.0, 5, 5, 8, 9, 7 }) g.AddSword(v);
        Assert.Equal(-1, g.shop.GetNextFreeSlot());
        Assert.Equal(44, global::Shop.TotalItemValue);
        // A sword worth 4 is below the cheapest and is refused, and even with the flag set nothing
        // is removed.
        Assert.Equal(-1, g.shop.GetNextSlot(Item(4), true));
        Assert.Equal(6, g.shop.swordSlots.Count(s => s.transform.childCount == 1));
        // With false the call only names the slot. With true it also empties it, clearing both the
        // entry and the sword object at once.
        Assert.Equal(1, g.shop.GetNextSlot(Item(5), false));
        Assert.Equal(1, g.shop.GetNextSlot(Item(5), true));
        Assert.Null(g.shop.forgedItems[1]);
        Assert.Equal(0, g.shop.swordSlots[1].transform.childCount);
    }

    [Theory]
    // vibrations switched off, the save being loaded, rack full of better swords -> a "success" haptic is felt
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void A_sword_put_on_the_rack_is_felt_unless_vibrations_are_off_or_the_save_loads(bool vibrationsOff, bool loading, bool full, bool felt)
    {
        using var g = new GameFixture();
        if (full) foreach (double v in new[] { 10.0, 10, 10, 10, 10, 10 }) g.AddSword(v);
        // Clears what filling the rack may have recorded, so that only the sword added below
        // counts.
        Haptics.Clear();
        UIHandler.VibrationsOff = vibrationsOff;
        Master.Loading = loading;
        try
        {
            g.shop.AddForgedItem(Item(5));
        }
        finally
        {
            Master.Loading = false;
            UIHandler.VibrationsOff = false;
        }
        Assert.Equal(felt ? [HapticType.Success] : [], Haptics.recent.Select(r => r.type));
    }

    [Fact]
    public void Loading_puts_items_in_their_slots_and_the_rest_where_they_fit()
    {
        using var g = new GameFixture();
        Master.Loading = true;
        g.shop.swordRack!.SetRackSizeNoDestroy(4);
        Assert.Equal(8, g.shop.swordSlots.Count);
        // The slot index decides, not the place in the list. Values 3 and 4 go to slots 0 and 5,
        // the worthless sword is dropped, and the one asking for slot 9 of 8 takes the first free
        // slot, 1.
        g.shop.LoadShopFromList([Item(3, 0), null, Item(4, 5), Item(0, 2), Item(6, 9)]);
        Master.Loading = false;

        Assert.Equal(6, g.shop.forgedItems.Count);
        Assert.Equal(6.0, g.shop.forgedItems[1]!.GetValue());
        Assert.Equal(1, g.shop.forgedItems[1]!.slotIndex);
        Assert.Null(g.shop.forgedItems[2]);
        Assert.Equal(4.0, g.shop.forgedItems[5]!.GetValue());
        Assert.Equal(13, global::Shop.TotalItemValue);
        // Nothing is saved during loading, so a half-loaded shop cannot overwrite the save.
        Assert.False(File.Exists(g.saveFile));
        var sword = g.shop.swordSlots[5].transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()!;
        Assert.Equal(5, sword.index);
        g.host.Frame();
        Assert.Equal("<sprite=1>4", sword.priceText);
    }

    [Fact]
    public void The_rack_grows_by_segments_and_never_shrinks()
    {
        using var g = new GameFixture();
        var rack = g.shop.swordRack!;
        rack.SetRackSizeNoDestroy(3);
        Assert.Equal(0, rack.pieceCount);
        rack.SetRackSizeNoDestroy(5);
        Assert.Equal(2, rack.pieceCount);
        Assert.Equal(10, g.shop.swordSlots.Count);
        Assert.Equal(new Vector3(5 * 3.5f, 3.5f, 1f), rack.dragAreaSize);
        // A smaller size is ignored by this method. SetRackSize is the one that rebuilds the rack
        // smaller.
        rack.SetRackSizeNoDestroy(4);
        Assert.Equal(2, rack.pieceCount);
        Assert.Equal(10, g.shop.swordSlots.Count);
        Assert.Equal(rack.GetAllSlots(), g.shop.swordSlots);
        Assert.Equal(-7f, rack.rightCap!.transform.localPosition.X);
    }
}
