/*
 * Each case here starts a whole game from a save changed in one respect and checks what the loaded
 * state made of it. Saved builds a sound file, the case's change alters it, GameFixture loads it
 * at a fixed time, and the case's check then looks at the running game. The warnings logged on
 * load are compared as well, so a value that is kept must be kept silently. Cases live in a
 * dictionary, and the theory receives just their names.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;
using SaveManager;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// Saves whose materials, upgrade levels and clocks differ from what the catalogue and a fresh game hold:
/// what play could have made is kept as saved, and only what no play reaches is mended, with a warning
/// naming the value changed.
/// </summary>
public sealed class SavedValuesTests
{
    /// <summary>
    /// The fixture's clock is set to this moment too, so the away time is exactly the number of
    /// seconds a case asks for.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private const string Gift = "TimeSinceLastFreeGift";

    /// <summary>Two swords of four iron each, saved <paramref name="away"/> seconds before now.</summary>
    private static PlayerData Saved(double away)
    {
        // One iron object fills all eight slots of the two swords. A case that changes it once
        // therefore changes every slot: at the usual 4 the swords are worth 32 together, at 40
        // they are worth 320.
        var iron = new ForgeMaterial("Iron", new Color(0.5f, 0.5f, 0.5f, 1f), 0, 4);
        var items = new List<ForgedItem?>
        {
            new("Sword", [iron, iron, iron, iron], 0, 0, 0),
            new("Other", [iron, iron, iron, iron], 1, 0, 0),
        };
        // Both video levels lie three above the upgrade's level, 3 to 6 and 1 to 4. That is the
        // lower end of the range of three to seven above which the video cases accept for a level
        // drawn again.
        var upgrades = new List<Upgrade>
        {
            new() { name = Master.MiningPowerUpgrade, level = 3, nextVideoLevel = 6 },
            new() { name = Master.CrucibleCapacityUpgrade, level = 1, nextVideoLevel = 4 },
        };
        return new PlayerData(Now.AddSeconds(-away), 100, 5, items, upgrades, 0, 0, null);
    }

    /// <summary>
    /// The two overloads let a case name the same material before and after loading: this one in
    /// the data to be written, the next one in the running game.
    /// </summary>
    private static ForgeMaterial Iron(PlayerData p) => p.shopItems[0]!.materials[0];
    private static ForgeMaterial Iron(GameFixture g) => g.shop.forgedItems[0]!.materials[0];
    /// <summary>
    /// Single throws if the name is absent or appears twice, so a case cannot silently change
    /// nothing.
    /// </summary>
    private static Upgrade SavedUpgrade(PlayerData p, string name) => p.upgrades.Single(u => u.name == name);

    /// <summary>
    /// A null giftClock writes no preferences file. A null warning demands that no validation
    /// warning appears; otherwise the text need only occur somewhere in one of them.
    /// </summary>
    private sealed record Case(double away, int? giftClock, Action<PlayerData> change, Action<GameFixture> check, string? warning);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Materials: the saved record is the sword's, whatever the catalogue says now.
        ["material worth ten times the catalogue's"] = new(1000, null, p => Iron(p).value = 40, g =>
        {
            Assert.Equal(40, Iron(g).value);
            // Eight slots at 40 each. The total pays by the minute, so 1000 seconds away bring 320
            // / 60 * 1000, about 5333, on top of the 100 saved.
            Assert.Equal(320, Shop.TotalItemValue);
            // The away time pays at the saved worth; the first frame's income comes on top.
            Assert.InRange(g.master.money, 100 + 320.0 / 60 * 1000, 100 + 320.0 / 60 * 1001);
        }, null),
        ["material of another rarity and colour"] = new(0, null, p =>
        {
            Iron(p).rarity = 3;
            Iron(p).color = new Color(0.1f, 0.2f, 0.3f, 1f);
        }, g => Assert.Equal((3, new Color(0.1f, 0.2f, 0.3f, 1f)), (Iron(g).rarity, Iron(g).color)), null),
        ["material worth infinity"] = new(0, null, p => Iron(p).value = double.PositiveInfinity,
            g => Assert.Equal(4, Iron(g).value), "material Iron worth Infinity, now the catalogue's 4"),
        ["material worth less than nothing"] = new(0, null, p => Iron(p).value = -3,
            g => Assert.Equal(4, Iron(g).value), "material Iron worth -3, now the catalogue's 4"),
        ["material of rarity 9"] = new(0, null, p => Iron(p).rarity = 9,
            g => Assert.Equal(0, Iron(g).rarity), "rarity of material Iron 9, now 0"),
        ["material of red 2"] = new(0, null, p => Iron(p).color = new Color(2f, 0.25f, 0.5f, 1f), g =>
        {
            // Only the red channel was out of range, so green and blue must come through
            // unchanged; for red any value from 0 to 1 is accepted.
            var c = Iron(g).color;
            Assert.Equal((0.25f, 0.5f), (c.g, c.b));
            Assert.InRange(c.r, 0f, 1f);
        }, "red of material Iron 2"),

        // Levels: a level past the catalogue's maximum is the player's; only a level no price reaches is cut.
        ["level past the catalogue's maximum"] = new(0, null, p =>
        {
            var u = SavedUpgrade(p, Master.CrucibleCapacityUpgrade);
            u.level = 25;
            u.nextVideoLevel = 28;
        }, g =>
        {
            var u = g.Upgrade(Master.CrucibleCapacityUpgrade);
            Assert.Equal((25L, 28L), (u.level, u.nextVideoLevel));
            // The capacity has to follow the kept level of 25, not stop at the catalogue's
            // maximum.
            Assert.Equal(29, g.master.GetCrucibleCapacity());
        }, null),
        ["level no price reaches"] = new(0, null, p => SavedUpgrade(p, Master.MiningPowerUpgrade).level = 1L << 40, g =>
        {
            var u = g.Upgrade(Master.MiningPowerUpgrade);
            // The level, 2 to the power of 40, is cut to the cap worked out for this very upgrade.
            // Asking SaveRules for the number keeps the test valid when catalogue prices change.
            Assert.Equal(SaveRules.OpenLevelCap(u), u.level);
            Assert.True(float.IsFinite(g.master.GetMiningPowerMultiplier()));
        }, "level of 采矿力量 1099511627776, now "),
        ["video level far ahead"] = new(0, null, p => SavedUpgrade(p, Master.MiningPowerUpgrade).nextVideoLevel = long.MaxValue,
            g => Assert.InRange(g.Upgrade(Master.MiningPowerUpgrade).nextVideoLevel, 3 + 3, 3 + 7),
            "video level of 采矿力量 9223372036854775807, drawn again"),
        ["video level below -1"] = new(0, null, p => SavedUpgrade(p, Master.MiningPowerUpgrade).nextVideoLevel = -5,
            g => Assert.InRange(g.Upgrade(Master.MiningPowerUpgrade).nextVideoLevel, 3 + 3, 3 + 7), null),

        // Clocks: the gift clock saturates, and a clock that ran backwards never counts it down.
        ["gift clock at the top of its range"] = new(1000, int.MaxValue - 5, _ => { }, g =>
        {
            // The clock starts 5 below the largest int and 1000 seconds are added, so plain int
            // addition would wrap to a negative number. It must stop at the maximum, which still
            // counts as long enough for a gift.
            Assert.Equal(int.MaxValue, Prefs.GetInt(Gift));
            g.host.RunSeconds(11f);
            Assert.True(g.ui.newFreeGiftButton.shown);
            Assert.InRange(Prefs.GetInt(Gift), 0, 10);
        }, null),
        ["gift clock below 0"] = new(1000, -50_000, _ => { }, g =>
        {
            g.host.RunSeconds(11f);
            // Ending at 10 after an 11 second run means that neither the -50,000 nor the 1000
            // seconds away are left in the clock.
            Assert.Equal(10, Prefs.GetInt(Gift));
        }, null),
        ["save from the future"] = new(-1000, 5000, _ => { }, g =>
        {
            // A save stamped 1000 seconds ahead gives a negative away time. The clock must not
            // drop to 4000, and the money may grow by at most one second's income, about 5.33.
            Assert.Equal(5000, Prefs.GetInt(Gift));
            Assert.InRange(g.master.money, 100, 100 + 320.0 / 60);
        }, null),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_saved_value_play_can_reach_is_kept_and_one_it_cannot_is_mended(string name)
    {
        var c = Cases[name];
        // The data is built anew for each case, so a change made by one cannot reach another.
        var data = Saved(c.away);
        c.change(data);
        // The callback writes into the fixture's data folder before the game starts, since the
        // save and the preferences must be in place when it loads.
        using var g = new GameFixture(d =>
        {
            File.WriteAllBytes(Path.Combine(d, Master.saveFileName), SaveTestData.Bytes(data));
            if (c.giftClock is { } clock)
                File.WriteAllText(Path.Combine(d, Prefs.FileName), "{\"ints\":{\"" + Gift + "\":" + clock + "}}");
        }, clock: Now);
        // Without this check a refused file could lead to a fresh game, and some cases might then
        // pass without their save ever being used.
        Assert.True(Master.SaveLoaded);
        var warnings = Log.Entries.Where(e => e.level == LogLevel.Warning && e.message.StartsWith(SaveValidation.Warning)).Select(e => e.message).ToList();
        if (c.warning is { } w) Assert.Contains(warnings, m => m.Contains(w));
        else Assert.Empty(warnings);
        c.check(g);
    }
}
