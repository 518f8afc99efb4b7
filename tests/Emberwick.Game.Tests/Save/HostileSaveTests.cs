/*
 * Writes a player file with one impossible value, starts the game on it and checks what the game
 * then holds. Baseline builds a sound save, a row of Cases changes one thing in it, Start puts it
 * on disk before the game loads, and the row's check reads the running game. The shared test then
 * plays on, saves and loads again, so a mended value has to survive the round trip. The remaining
 * tests cover values that reach their limits in play, and swords that compete for a slot.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// Saves that read fine but hold values no play can reach: each is brought into range with a warning
/// naming it, the game runs on, and the next save keeps the mended values.
/// </summary>
public sealed class HostileSaveTests
{
    /// <summary>
    /// A sound save at level 5 with 100 money and two swords in slots 0 and 1, each of four irons
    /// worth 4. The rows count on these numbers. It has no crucible or sword value upgrade, so a
    /// row that needs one adds it through SetLevel.
    /// </summary>
    private static PlayerData Baseline()
    {
        var iron = new ForgeMaterial("Iron", new Color(0.5f, 0.5f, 0.5f, 1f), 0, 4);
        var items = new List<ForgedItem?>
        {
            new("Sword", [iron, iron, iron, iron], 0, 0, 0),
            new("Other", [iron, iron, iron, iron], 1, 0, 0),
        };
        var upgrades = new List<Upgrade>
        {
            new() { name = Master.MiningPowerUpgrade, level = 3, nextVideoLevel = 6 },
            new() { name = Master.RackSizeUpgrade, level = 1, nextVideoLevel = 4 },
            new() { name = Master.BladeStylesUpgrade, level = 1, nextVideoLevel = 4, unlocked = [0, 1] },
        };
        return new PlayerData(DateTime.UtcNow, 100, 5, items, upgrades, 1, 0, null);
    }

    /// <summary>
    /// Throws unless exactly one upgrade has the name, so use it only for the three that Baseline
    /// lists.
    /// </summary>
    private static Upgrade Saved(PlayerData p, string name) => p.upgrades.Single(u => u.name == name);

    /// <summary>
    /// Changes the upgrade if the save has it and adds it otherwise, so a row works whether or not
    /// Baseline lists the name.
    /// </summary>
    private static void SetLevel(PlayerData p, string name, long level)
    {
        if (p.upgrades.FirstOrDefault(u => u.name == name) is { } u) u.level = level;
        else p.upgrades.Add(new Upgrade { name = name, level = level, nextVideoLevel = -1 });
    }

    /// <summary>One row per rule: what the file holds, what the game runs with, and the name the warning gives.</summary>
    private static readonly Dictionary<string, (Action<PlayerData> change, Action<GameFixture> check, string warning)> Cases = new()
    {
        ["money not a number"] = (p => p.money = double.NaN, g => Assert.Equal(0, g.master.money, 1), "money NaN"),
        ["money infinite"] = (p => p.money = double.PositiveInfinity, g => Assert.Equal(SaveValidation.MaxMoney, g.master.money), "money Infinity"),
        ["money negative"] = (p => p.money = -1e308, g => Assert.InRange(g.master.money, 0, 1), "money -1E+308"),
        ["level 0"] = (p => p.level = 0, g => Assert.Equal(1, g.master.level), "level 0"),
        ["level negative"] = (p => p.level = -1, g => Assert.Equal(1, g.master.level), "level -1"),
        ["level at the top of the range"] = (p => p.level = long.MaxValue, g =>
        {
            // The cap on loading lies below the top of the type, and play may still go past it:
            // the next advance gives MaxLevel + 1 rather than stopping or wrapping.
            Assert.Equal(SaveValidation.MaxLevel, g.master.level);
            g.master.AdvanceLevel();
            Assert.Equal(SaveValidation.MaxLevel + 1, g.master.level);
        }, "level 9223372036854775807"),
        ["upgrade level negative"] = (p => Saved(p, Master.MiningPowerUpgrade).level = -5,
            g => Assert.Equal(0, g.Upgrade(Master.MiningPowerUpgrade).level), "level of 采矿力量 -5"),
        ["upgrade level beyond any price"] = (p => Saved(p, Master.MiningPowerUpgrade).level = 100_000,
            g => Assert.Equal(SaveRules.OpenLevelCap(g.Upgrade(Master.MiningPowerUpgrade)), g.Upgrade(Master.MiningPowerUpgrade).level), "level of 采矿力量 100000"),
        ["rack of 100,000 segments"] = (p => SetLevel(p, Master.RackSizeUpgrade, 100_000), g =>
        {
            // The rack is built from the mended level, never from the 100,000 in the file. Six
            // slots come without the upgrade and every level adds a segment of two, so a cap of 10
            // would give 6 + 2 * 10 = 26.
            long max = SaveRules.OpenLevelCap(g.Upgrade(Master.RackSizeUpgrade));
            Assert.Equal(max, g.shop.swordRack!.pieceCount);
            Assert.Equal(6 + 2 * max, g.shop.swordSlots.Count);
        }, "level of 剑容量      100000"),
        ["rack level that overflows a 32-bit count"] = (p => SetLevel(p, Master.RackSizeUpgrade, int.MaxValue),
            g => Assert.Equal(SaveRules.OpenLevelCap(g.Upgrade(Master.RackSizeUpgrade)) + 3, g.master.GetSwordRackSize()), "level of 剑容量      2147483647"),
        ["crucible of 100,000 nuggets"] = (p => SetLevel(p, Master.CrucibleCapacityUpgrade, 100_000),
            g => Assert.Equal(SaveRules.OpenLevelCap(g.Upgrade(Master.CrucibleCapacityUpgrade)) + 4, g.master.GetCrucibleCapacity()), "level of 坩埚容量      100000"),
        ["sword value without a maximum at 2^40"] = (p => SetLevel(p, Master.SwordValueUpgrade, 1L << 40), g =>
        {
            // With no maximum of its own, the upgrade is capped by what a double can hold: the
            // price that led to the capped level is still finite, and the next one overflows. The
            // game therefore never holds a level whose price could not have been paid.
            var u = g.Upgrade(Master.SwordValueUpgrade);
            Assert.Equal(SaveRules.LevelCap(u), u.level);
            Assert.True(double.IsFinite(u.baseCost * Math.Pow(u.multiplier, u.level - 1)));
            Assert.False(double.IsFinite(u.Cost));
        }, "level of 剑价值   1099511627776"),
        ["video level far ahead"] = (p => Saved(p, Master.MiningPowerUpgrade).nextVideoLevel = long.MaxValue,
            g => Assert.InRange(g.Upgrade(Master.MiningPowerUpgrade).nextVideoLevel, 3 + 3, 3 + 7), "video level of 采矿力量"),
        ["unlocked styles outside the list"] = (p => Saved(p, Master.BladeStylesUpgrade).unlocked = [0, 99, -1, 1],
            g => Assert.Equal([0, 1], g.Upgrade(Master.BladeStylesUpgrade).unlocked), "2 unlocked styles of Blade Styles"),
        ["chosen blade outside the list"] = (p => p.curBlade = int.MaxValue,
            g => Assert.Equal(g.Upgrade(Master.BladeStylesUpgrade).unlocks.Length - 1, GameStageHandler.currentBlade), "curBlade 2147483647"),
        ["catalogue material worth 1e308"] = (p => p.shopItems[0]!.materials[0].value = 1e308, g =>
        {
            // Two swords of four irons at 4 each make 2 * 4 * 4 = 32. The catalogue's value
            // replaces the one in the file, so the huge number never enters the total.
            Assert.Equal(32, Shop.TotalItemValue);
            Assert.Equal(4, g.shop.forgedItems[0]!.materials[0].value);
        }, "material Iron worth 1E+308, now the catalogue's 4"),
        ["unknown material worth 1e308"] = (p => p.shopItems[0]!.materials = [new ForgeMaterial("Moonstone", Color.white, 7, 1e308)], g =>
        {
            // A material the catalogue does not know has no value to fall back on, so its own is
            // cut to a ceiling and its rarity of 7 is lowered to 3.
            var m = g.shop.forgedItems[0]!.materials[0];
            Assert.Equal((100 * SaveRules.UnknownMaterialFactor, 3), (m.value, m.rarity));
        }, "value of material Moonstone 1E+308"),
        ["unknown material of no colour"] = (p => p.shopItems[0]!.materials = [new ForgeMaterial("Moonstone", new Color(float.NaN, 2f, -1f, 1f), 1, 5)],
            g => Assert.Equal(new Color(0f, 1f, 0f, 1f), g.shop.forgedItems[0]!.materials[0].color), "red of material Moonstone NaN"),
        ["boost that never ends"] = (p => p.curBoost = new Boost(Master.BoostType.SwordValue, float.PositiveInfinity),
            g => Assert.Null(g.master.currentBoost), "boost with Infinity seconds left, dropped"),
        ["boost of a day"] = (p => p.curBoost = new Boost(Master.BoostType.MiningPower, 86400f),
            g => Assert.InRange(g.master.currentBoost!.timeLeft, 170f, Master.BoostVideoDuration), "boost time left 86400"),
    };

    /// <summary>
    /// Only the names go to the test runner, since the rows hold delegates; the test looks its row
    /// up by name, and each row is reported as a test of its own.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    // The clock stands at the moment of saving: on a loaded machine the time between making the file and
    // loading it would otherwise be paid as time away and move the money the checks read.
    private static GameFixture Start(PlayerData data) =>
        new(d => File.WriteAllBytes(Path.Combine(d, Master.saveFileName), SaveTestData.Bytes(data)), clock: data.timestamp);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_value_out_of_range_is_mended_with_a_warning_and_the_game_runs_on(string name)
    {
        // The change must be made before Start, which writes the data to disk and loads it at
        // once.
        var (change, check, warning) = Cases[name];
        var data = Baseline();
        change(data);
        using var g = Start(data);
        // The file was accepted and mended, not thrown away for a new game, which would also show
        // values in range.
        Assert.True(Master.SaveLoaded);
        Assert.Contains(Log.Entries, e => e.level == LogLevel.Warning && e.message.StartsWith(SaveValidation.Warning) && e.message.Contains(warning));
        // Runs before any further play, because the swords on the rack earn money and would move
        // the numbers the row compares.
        check(g);
        g.host.RunSeconds(2f);
        Assert.True(double.IsFinite(g.master.money) && g.master.money >= 0);
        Assert.True(g.master.level >= 1);
        Assert.DoesNotContain(SystemExtensions.DoubleExtensions.InvalidInput, g.ui.moneyText);

        g.master.SaveGame();
        var back = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        // No frame runs between saving and reading back, so the money can be compared exactly.
        Assert.Equal(g.master.money, back.money);
        Assert.Equal(g.master.level, back.level);
        Assert.Equal(g.shop.forgedItems.Count(i => i != null), back.shopItems.Count(i => i != null));
    }

    [Fact]
    public void A_sound_save_loads_without_a_range_warning()
    {
        using var g = Start(Baseline());
        Assert.DoesNotContain(Log.Entries, e => e.message.StartsWith(SaveValidation.Warning));
        // Rounded down because a little may be earned during start-up; the test only needs the 100
        // to be intact.
        Assert.Equal((100.0, 5L), (Math.Floor(g.master.money), g.master.level));
    }

    [Fact]
    public void A_level_at_the_top_of_the_range_does_not_wrap()
    {
        using var g = new GameFixture();
        // Set directly on the running game, so the range check on loading plays no part and the
        // advance itself must hold. A plain increment would wrap to the lowest negative number.
        g.master.level = long.MaxValue;
        g.master.AdvanceLevel();
        Assert.Equal(long.MaxValue, g.master.level);
        var open = g.Upgrade(Master.SwordValueUpgrade);
        open.level = long.MaxValue;
        g.master.money = double.MaxValue;
        // Even the largest possible balance buys nothing here: both the level and the money stay
        // as they were.
        g.master.ExecuteUpgradeEffect(open);
        Assert.Equal(long.MaxValue, open.level);
        Assert.Equal(double.MaxValue, g.master.money);
        // Adding the largest double to itself would give infinity, so the amount is refused.
        Assert.False(g.master.AddMoney(double.MaxValue));
    }

    /// <summary>
    /// The second number is how many swords find no place. The last row writes 6 + 1 = 7 records
    /// for six slots, so six stay and one is logged as dropped.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(6, 1)]
    public void Two_swords_saved_in_one_slot_both_stay_and_the_next_save_keeps_every_sword(int swords, int dropped)
    {
        // Swords 0 and 1 share slot 0; with six swords on a rack of six slots one of them has no place.
        var iron = new ForgeMaterial("Iron", Color.white, 0, 4);
        var data = Baseline();
        // Without the rack upgrade the shop has just its six basic slots.
        data.upgrades.RemoveAll(u => u.name == Master.RackSizeUpgrade);
        // Math.Max sends both record 0 and record 1 to slot 0, and each later one to the slot
        // before its own number: seven records ask for 0, 0, 1, 2, 3, 4, 5. The second sword must
        // therefore move to a free slot.
        data.shopItems = Enumerable.Range(0, swords + dropped)
            .Select(i => (ForgedItem?)new ForgedItem("S" + i, [iron], Math.Max(0, i - 1), 0, 0)).ToList();
        using var g = Start(data);
        int kept = swords;
        Assert.Equal(kept, g.shop.forgedItems.Count(i => i != null));
        // Counts the sword objects in the scene, so the list and what stands on the rack must
        // agree. The next check rules out two swords in one slot.
        Assert.Equal(kept, g.shop.swordSlots.Sum(s => s.transform.childCount));
        Assert.All(g.shop.swordSlots, s => Assert.InRange(s.transform.childCount, 0, 1));
        // A sword's place in the list is its slot, and a sword that was moved must carry its new
        // index, or the next save would bring the clash back.
        for (int i = 0; i < g.shop.forgedItems.Count; i++)
            if (g.shop.forgedItems[i] is { } item) Assert.Equal(i, item.slotIndex);
        Assert.Equal(dropped, Log.Entries.Count(e => e.message.Contains("No free slot")));

        g.master.SaveGame();
        var back = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        Assert.Equal(kept, back.shopItems.Count(i => i != null));
        // As many different slots as swords: the saved file no longer holds the conflict.
        Assert.Equal(kept, back.shopItems.Where(i => i != null).Select(i => i!.slotIndex).Distinct().Count());
    }

    [Fact]
    public void One_sword_record_listed_twice_is_one_sword()
    {
        var data = Baseline();
        // Adds the same object again, not another sword that wants the same slot. Two different
        // swords are both kept, as the test above shows, but a repeated record must not become a
        // third one.
        data.shopItems.Add(data.shopItems[0]);
        using var g = Start(data);
        Assert.Equal(2, g.shop.forgedItems.Count(i => i != null));
        Assert.Equal(2, g.shop.swordSlots.Sum(s => s.transform.childCount));
    }
}
