/*
 * Checks the material and upgrade catalogues: lookups by name, rarity rolls, station lists,
 * merging of saved progress, and loading from file with a built-in fallback. The database tests
 * need no game host; they attach a database component to a scene object inside a bare scene made
 * active for the test. Helpers fill the database and run its set-up call, since the lookups rely
 * on tables built there. Tests that depend on random draws seed the shared generator first.
 */
using ForgeClasses;

namespace Emberwick.Game.Tests.Core;

public sealed class CatalogueTests : IDisposable
{
    private readonly Scene _scene = new("Catalogues");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the scene that was active
    /// before the swap, and Dispose can put it back.
    /// </summary>
    private readonly Scene? _previous = Scene.Active;

    public CatalogueTests() => Scene.Active = _scene;

    public void Dispose() => Scene.Active = _previous;

    /// <summary>
    /// Builds the name table but not the rarity tables; a test that needs those calls
    /// PopulateRarityTables itself.
    /// </summary>
    private static MaterialDatabase Materials(params ForgeMaterial[] materials)
    {
        var db = new SceneObject("MaterialDatabase").AddComponent<MaterialDatabase>();
        db.forgeMaterials = materials;
        db.PopulateNameDict();
        return db;
    }

    private static UpgradeDB Upgrades(params Upgrade[] upgrades)
    {
        var db = new SceneObject("UpgradeDB").AddComponent<UpgradeDB>();
        db.upgrades = upgrades.ToList();
        db.Initialize();
        return db;
    }

    /// <summary>
    /// Sets nextVideoLevel to 9 so that a test can see Initialize reset it to -1.
    /// </summary>
    private static Upgrade U(string name, Upgrade.Station station, double cost = 100, long level = 0)
        => new() { name = name, station = station, baseCost = cost, multiplier = 2f, level = level, nextVideoLevel = 9 };

    /// <summary>
    /// Tier bounds lie at 0.6, 0.85 and 0.95 and belong to the higher tier: 0.8499 is tier 1 and
    /// 0.85 is tier 2. A negative roll or NaN falls to tier 0. The database is empty because the
    /// mapping depends on the roll alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5999f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(0.8499f, 1)]
    [InlineData(0.85f, 2)]
    [InlineData(0.95f, 3)]
    [InlineData(1f, 3)]
    [InlineData(-0.1f, 0)]
    [InlineData(float.NaN, 0)]
    public void Rolls_map_to_the_60_25_10_5_tiers(float roll, int tier)
        => Assert.Equal(tier, Materials().DetermineTableBasedOnRoll(roll));

    [Fact]
    public void Names_look_up_materials_and_a_duplicate_name_ends_the_build()
    {
        var iron = new ForgeMaterial("Iron", Color.gray, 0, 4);
        var db = Materials(new ForgeMaterial("Tin", Color.white, 0, 2), iron);
        Assert.Same(iron, db.GetMaterialByName("Iron"));
        Assert.True(db.DatabaseContainsStringKey("Tin"));
        Assert.False(db.DatabaseContainsStringKey("tin"));

        // Filled by hand rather than through the helper, so that the exception is raised inside
        // the assertion.
        var dup = new SceneObject("Dup").AddComponent<MaterialDatabase>();
        dup.forgeMaterials = [iron, new ForgeMaterial("Iron", Color.red, 1, 9)];
        Assert.Throws<ArgumentException>(dup.PopulateNameDict);
    }

    [Fact]
    public void Without_rarity_tables_a_material_comes_after_102_rolls_from_the_uniform_fallback()
    {
        var db = Materials(new ForgeMaterial("A", Color.white, 0, 1), new ForgeMaterial("B", Color.white, 1, 1));
        // With the same seed, the draws made inside the method can be replayed below one by one.
        Random.InitState(42);
        var chosen = db.GetRandomMaterialWithRarity();
        // Records where the generator stands after the call, to compare with the replay.
        float next = Random.value;

        Random.InitState(42);
        // Throws away the 102 tier rolls that found no table; the next draw is then the uniform
        // pick between the two materials.
        for (int i = 0; i < 102; i++) _ = Random.value;
        var expected = db.forgeMaterials[Random.Range(0, 2)];
        Assert.Same(expected, chosen);
        // Matching values show that the call used exactly as many draws as the replay, not merely
        // that it picked the same material.
        Assert.Equal(Random.value, next);
    }

    [Fact]
    public void Rarity_tables_group_indices_and_missing_tiers_are_redrawn()
    {
        var db = Materials(new ForgeMaterial("G1", Color.white, 2, 1), new ForgeMaterial("C", Color.white, 0, 1),
            new ForgeMaterial("G2", Color.white, 2, 1));
        db.PopulateRarityTables();
        // The tables hold positions in forgeMaterials, in array order: the tier 2 materials stand
        // at 0 and 2, the tier 0 one at 1.
        Assert.Equal([0, 2], db.rarityTableMaterialDict[2]);
        Assert.Equal([1], db.rarityTableMaterialDict[0]);

        // Only tier 3 has a material, and a single roll reaches it 5% of the time, so rolls for
        // the other tiers must not fail or return null.
        var rare = Materials(new ForgeMaterial("R", Color.white, 3, 1));
        rare.PopulateRarityTables();
        Random.InitState(3);
        for (int i = 0; i < 50; i++) Assert.Equal("R", rare.GetRandomMaterialWithRarity().name);
    }

    [Fact]
    public void Stations_list_their_upgrades_and_their_cheapest()
    {
        var a = U("a", Upgrade.Station.Hammer, 300);
        var b = U("b", Upgrade.Station.Hammer, 150);
        var c = U("c", Upgrade.Station.Hammer, 150);
        // This Shop upgrade shares the name "a" and costs 1. It must neither replace the first "a"
        // in lookups nor count towards the Hammer station's lowest cost.
        var db = Upgrades(a, b, c, U("a", Upgrade.Station.Shop, 1));

        Assert.Same(a, db.GetUpgradeByName("a"));
        Assert.Null(db.GetUpgradeByName("missing"));
        // Repeated calls return the same list object, so a caller that changes the list changes it
        // for later callers too.
        Assert.Same(db.GetUpgradesForStation(Upgrade.Station.Hammer), db.GetUpgradesForStation(Upgrade.Station.Hammer));
        Assert.Equal([a, b, c], db.GetUpgradesForStation(Upgrade.Station.Hammer));
        Assert.All(db.upgrades, u => Assert.Equal(-1, u.nextVideoLevel));
        Assert.Equal(150, db.GetLowestCostForStation(Upgrade.Station.Hammer));
        // The index refers to the station's own list. Both b and c cost 150, and the first of them
        // wins.
        Assert.Equal(1, db.GetLowestCostIndexForStation(Upgrade.Station.Hammer));
        // An empty station reports double.MaxValue as its lowest cost and 0 as its index. That
        // index points to no entry, so check the list before using it.
        Assert.Equal(double.MaxValue, db.GetLowestCostForStation(Upgrade.Station.Crucible));
        Assert.Equal(0, db.GetLowestCostIndexForStation(Upgrade.Station.Crucible));
        Assert.Empty(db.GetUpgradesForStation(Upgrade.Station.Crucible));
    }

    /// <summary>
    /// ShowOff, None and values outside the enum, here 42, fall back to the Pickaxe station.
    /// </summary>
    [Theory]
    [InlineData(GameStageHandler.Phase.Mining, Upgrade.Station.Pickaxe)]
    [InlineData(GameStageHandler.Phase.Heating, Upgrade.Station.Crucible)]
    [InlineData(GameStageHandler.Phase.Pouring, Upgrade.Station.CastingTable)]
    [InlineData(GameStageHandler.Phase.Hammering, Upgrade.Station.Hammer)]
    [InlineData(GameStageHandler.Phase.ShowOff, Upgrade.Station.Pickaxe)]
    [InlineData(GameStageHandler.Phase.Shop, Upgrade.Station.Shop)]
    [InlineData(GameStageHandler.Phase.None, Upgrade.Station.Pickaxe)]
    [InlineData((GameStageHandler.Phase)42, Upgrade.Station.Pickaxe)]
    public void Phases_map_to_stations(GameStageHandler.Phase phase, Upgrade.Station station)
        => Assert.Equal(station, UpgradeDB.PhaseToStation(phase));

    [Fact]
    public void Loading_merges_saved_progress_into_the_catalogue()
    {
        var keep = U("keep", Upgrade.Station.Pickaxe);
        var styles = U("styles", Upgrade.Station.CastingTable);
        styles.unlocks = ["d", "x"];
        var untouched = U("untouched", Upgrade.Station.Shop);
        var db = Upgrades(keep, styles, untouched);
        var savedUnlocked = new List<int> { 0, 1 };
        // The saved record for "keep" has nextVideoLevel -1, so loading draws a new one at random.
        Random.InitState(5);
        // Records are matched by name. "gone" has no catalogue entry and is ignored, and
        // "untouched" has no record and keeps its values.
        db.LoadUpgrades(
        [
            new Upgrade { name = "gone", level = 9 },
            new Upgrade { name = "keep", level = 4, nextVideoLevel = -1 },
            new Upgrade { name = "styles", level = 1, nextVideoLevel = 6, unlocked = savedUnlocked },
        ]);
        Assert.InRange(keep.level, 4, 4);
        // The new offer lies 3 to 7 levels above the loaded level: 4 + 3 = 7 up to 4 + 7 = 11.
        Assert.InRange(keep.nextVideoLevel, 7, 11);
        // The saved list itself is taken over, not a copy, so the record and the catalogue entry
        // share it afterwards.
        Assert.Same(savedUnlocked, styles.unlocked);
        Assert.Equal((1L, 6L), (styles.level, styles.nextVideoLevel));
        // The unlocks come from the catalogue; the saved record carries none and must not wipe
        // them.
        Assert.Equal(["d", "x"], styles.unlocks);
        Assert.Equal((0L, -1L), (untouched.level, untouched.nextVideoLevel));
        db.LoadUpgrades(null);
        Assert.Equal(4, keep.level);
    }

    [Fact]
    public void A_broken_saved_record_stops_the_merge_with_a_warning()
    {
        var first = U("first", Upgrade.Station.Pickaxe);
        var second = U("second", Upgrade.Station.Pickaxe);
        var db = Upgrades(first, second);
        Log.ClearMemory();
        // Records are applied in order, so "first" keeps its loaded level, the null record ends
        // the loop, and "second" is never reached.
        db.LoadUpgrades([new Upgrade { name = "first", level = 2, nextVideoLevel = 5 }, null!, new Upgrade { name = "second", level = 3 }]);
        Assert.Equal(2, first.level);
        Assert.Equal(0, second.level);
        Assert.Contains(Log.Entries, e => e.level == LogLevel.Warning && e.message.StartsWith("Upgrades Load Error\n"));
    }

    [Fact]
    public void The_shipped_catalogues_hold_what_the_game_expects()
    {
        var materials = CatalogueLoader.LoadMaterials();
        Assert.True(materials.Length >= 12);
        Assert.Equal(materials.Length, materials.Select(m => m.name).Distinct().Count());
        // Each of the four rarity tiers needs at least one material, or rolls for that tier would
        // have to be redrawn.
        Assert.Equal([0, 1, 2, 3], materials.Select(m => m.rarity).Distinct().Order());
        Assert.All(materials, m => Assert.True(m.value > 0 && m.color.a == 1f));

        var upgrades = CatalogueLoader.LoadUpgrades();
        // These names serve as lookup keys, so their trailing spaces must match the catalogue
        // exactly.
        string[] required = ["采矿速度", "采矿力量", "锤子速度", "锤子力量", "剑价值  ", "坩埚容量     ", "剑容量     ", "Blade Styles", "Hilt Styles"];
        Assert.All(required, n => Assert.Contains(upgrades, u => u.name == n));
        Assert.All(Enum.GetValues<Upgrade.Station>(), s => Assert.True(upgrades.Count(u => u.station == s) >= 2, s.ToString()));
        var casting = upgrades.Where(u => u.station == Upgrade.Station.CastingTable).ToList();
        Assert.Equal(["Blade Styles", "Hilt Styles"], casting.Take(2).Select(u => u.name));
        // Entry 0 of unlocks is the default style, so a non-zero maxLevel may be at most the count
        // less one: 4 entries allow 3 levels.
        Assert.All(casting.Take(2), u => Assert.True(u.unlocks.Length >= 4 && (u.maxLevel == 0 || u.maxLevel <= u.unlocks.Length - 1)));
        Assert.All(upgrades, u => Assert.True(u.baseCost > 0 && u.multiplier > 1f && u.effect.Length > 0));
    }

    [Fact]
    public void A_missing_catalogue_file_falls_back_with_a_warning()
    {
        // Empties the log so that the count of 2 below covers just these two loads.
        Log.ClearMemory();
        var materials = CatalogueLoader.LoadMaterials("/nonexistent/materials.json");
        var upgrades = CatalogueLoader.LoadUpgrades("/nonexistent/upgrades.json");
        Assert.NotEmpty(materials);
        Assert.Contains(upgrades, u => u.name == "剑容量     ");
        Assert.Equal(2, Log.Entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("using the built-in one")));
    }
}
