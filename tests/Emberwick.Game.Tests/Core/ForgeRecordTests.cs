/*
 * Covers the plain data records of the game: ForgedItem with its materials, Upgrade with its cost
 * and unlocked styles, and Boost. The tests build the records directly and need no scene or host.
 * A ForgedItem keeps one list entry per unit of material, and its composition, rarity, colour and
 * value are all worked out from that list.
 */
using ForgeClasses;

namespace Emberwick.Game.Tests.Core;

public class ForgeRecordTests
{
    /// <summary>
    /// The colour is nullable because Color.white isn't a compile-time constant and can't be a
    /// default argument.
    /// </summary>
    private static ForgeMaterial M(string name, int rarity = 0, double value = 1, Color? color = null)
        => new(name, color ?? Color.white, rarity, value);

    [Fact]
    public void Composition_keys_follow_first_occurrence_and_compare_by_identity()
    {
        var a = M("A", value: 3);
        var b = M("B", value: 2);
        // Has the same name as b but is another object with another value, which separates lookups
        // by identity from lookups by name.
        var b2 = M("B", value: 5);
        var item = new ForgedItem();
        item.AddMaterials(b, 2);
        item.AddMaterial(a);
        item.AddMaterials(new List<ForgeMaterial> { b2 });
        // A count of 0 adds nothing, so the list stays b, b, a, b2.
        item.AddMaterials(a, 0);

        var comp = item.GetComposition();
        // Of the four units, b holds 2 / 4 = 0.5 and a and b2 hold 0.25 each; the two materials
        // named B aren't merged.
        Assert.Equal([b, a, b2], comp.Keys);
        Assert.Equal([0.5f, 0.25f, 0.25f], comp.Values);
        // Counting goes by name and is case-sensitive, so b and b2 together give 3 and "b" gives
        // 0.
        Assert.Equal(3, item.GetNumberOfMaterial("B"));
        Assert.Equal(0, item.GetNumberOfMaterial("b"));
        Assert.Equal(["B", "B", "A", "B"], item.GetMaterialNames());
        // The value is the sum over units: 2 + 2 + 3 + 5 = 12.
        Assert.Equal(12.0, item.GetValue());
    }

    [Fact]
    public void Composition_of_A_A_B_is_two_thirds_then_one_third()
    {
        var a = M("A");
        var b = M("B");
        var comp = new ForgedItem("s", [a, a, b], -1, 0, 0).GetComposition();
        Assert.Equal(2f / 3f, comp[a]);
        Assert.Equal(1f / 3f, comp[b]);
        Assert.Same(a, comp.Keys.First());
    }

    /// <summary>
    /// Examples of the mean: 0.5 gives 0, 1.5 gives 2, 2.5 gives 2 and 8 / 3 gives 3. An empty item
    /// and a negative mean give 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 1 }, 0)]
    [InlineData(new[] { 1, 2 }, 2)]
    [InlineData(new[] { 2, 3 }, 2)]
    [InlineData(new[] { 0, 0, 1 }, 0)]
    [InlineData(new[] { 1, 1, 2 }, 1)]
    [InlineData(new[] { 3, 3, 2 }, 3)]
    [InlineData(new[] { -3, -1 }, 0)]
    public void Rarity_is_the_mean_rounded_half_to_even_and_never_negative(int[] rarities, int expected)
    {
        var item = new ForgedItem();
        foreach (int r in rarities) item.AddMaterial(M("m", r));
        Assert.Equal(expected, item.GetRarity());
    }

    [Fact]
    public void End_colour_is_the_opaque_mean_tint()
    {
        var item = new ForgedItem();
        item.AddMaterial(M("a", color: new Color(1f, 0f, 0.5f, 0.2f)));
        item.AddMaterial(M("b", color: new Color(0f, 0.5f, 0.5f, 0f)));
        // Red, green and blue are averaged, as in (0 + 0.5) / 2 = 0.25 for green. The alphas 0.2
        // and 0 are ignored and the result is opaque.
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 1f), item.GetEndColor());
    }

    [Fact]
    public void Constructors_apply_defaults_and_keep_the_given_list()
    {
        var empty = new ForgedItem();
        Assert.Equal(("", -1, 0, 0), (empty.name, empty.slotIndex, empty.blade, empty.hilt));
        Assert.Empty(empty.materials);
        var list = new List<ForgeMaterial>();
        var item = new ForgedItem("Sword", list, 4, 2, 3);
        // The list isn't copied, so later changes by the caller show up in the item.
        Assert.Same(list, item.materials);
        item.SetBladeAndHilt(5, 1);
        Assert.Equal((4, 5, 1), (item.slotIndex, item.blade, item.hilt));
        var nuggetItem = new ForgedItem();
        var n = new OreNugget { forgeMaterial = M("Ore") };
        // The same nugget listed twice counts as two units of its material.
        nuggetItem.AddMaterials(new List<OreNugget> { n, n });
        Assert.Equal(["Ore", "Ore"], nuggetItem.GetMaterialNames());
    }

    /// <summary>
    /// In the third case level 7 is past the maximum of 5, yet the cost still grows: 100 * 1.5^7 =
    /// 1708.59375. The last expected value isn't a round 1350 because the float 1.35 widens to a
    /// slightly larger double.
    /// </summary>
    [Theory]
    [InlineData(100, 1.5f, 2, 0, 225)]
    [InlineData(100, 1.5f, 0, 0, 100)]
    [InlineData(100, 1.5f, 7, 5, 1708.59375)]
    [InlineData(1000, 1.35f, 1, 0, 1350.0000238418579)]
    public void Cost_is_base_times_multiplier_to_the_level_whatever_the_maximum(double baseCost, float multiplier, long level, long maxLevel, double expected)
    {
        var u = new Upgrade { baseCost = baseCost, multiplier = multiplier, level = level, maxLevel = maxLevel };
        Assert.Equal(expected, u.Cost, 1e-9);
    }

    /// <summary>
    /// Index 0 is the default style and is left out, and 7 lies outside the list and is skipped.
    /// The result follows the order of unlocks, so { 2, 1, 7, 0 } gives x before y.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 }, new[] { "y" })]
    [InlineData(new[] { 0 }, new string[0])]
    [InlineData(new[] { 2, 1, 7, 0 }, new[] { "x", "y" })]
    public void Unlocked_styles_leave_out_the_default_and_unknown_indices(int[] unlocked, string[] expected)
    {
        var u = new Upgrade { unlocks = ["d", "x", "y"], unlocked = unlocked.ToList() };
        Assert.Equal(expected, u.GetUnlockedUnlocksNoDefault());
    }

    [Theory]
    [InlineData(Master.BoostType.SwordValue, "剑价值  ")]
    [InlineData(Master.BoostType.MiningPower, "采矿力量")]
    [InlineData(Master.BoostType.HammerPower, "锤子力量")]
    public void A_boost_from_a_type_doubles_that_upgrade(Master.BoostType type, string upgradeName)
    {
        var b = new Boost(type, 120f);
        Assert.Equal((upgradeName, 2f, 120f, type), (b.upgradeName, b.boostAmount, b.timeLeft, b.boostType));
        // The display name must equal the upgrade name stored in the boost, trailing spaces
        // included.
        Assert.Equal(upgradeName, Master.GetDisplayNameForBoostType(type));
    }
}
