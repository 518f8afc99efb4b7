/*
 * Saves built by SaveTestData go out and come back here, and each test compares the result with
 * the values put in. The two file tests write through DataSerialization inside a temporary folder
 * and load the same name again; others hand the bytes straight to SaveReader, and the last ones
 * send objects through Cloning.DeepClone. Besides plain values, the tests hold the stored form to
 * three rules: an object used twice comes back as one object, an empty slot stays null, and an
 * upgrade returns with its progress but without its catalogue data.
 */
using ForgeClasses;
using SaveManager;
using StoryClasses;
using SystemExtensions;

namespace Emberwick.Game.Tests.Save;

public class SaveRoundTripTests
{
    [Fact]
    public void Player_file_comes_back_with_its_values_sharing_and_empty_slots()
    {
        // The folder has to exist before the first save, because DataSerialization is given a bare
        // file name and resolves it to a path inside this folder.
        using var folder = new TempDataFolder();
        var saved = SaveTestData.Player();
        DataSerialization.BinarySave("emberwick.ewsd", saved);
        // The flag picks the file: false reads the main one, true its backup.
        var p = DataSerialization.BinaryLoad("emberwick.ewsd", false);

        Assert.NotNull(p);
        Assert.Equal(SaveTestData.Stamp, p.timestamp);
        // DateTime equality compares ticks and ignores the kind, so a stamp that came back as
        // local or unspecified time would pass the line above. The kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, p.timestamp.Kind);
        Assert.Equal(1234.5, p.money);
        Assert.Equal(42, p.level);
        Assert.Equal(1, p.curBlade);
        Assert.Equal(2, p.curHilt);

        Assert.Equal(3, p.shopItems.Count);
        // The empty slot keeps its place in the list. If it were dropped, the second sword would
        // move from index 2 to index 1.
        Assert.Null(p.shopItems[1]);
        var a = p.shopItems[0]!;
        var b = p.shopItems[2]!;
        Assert.Equal(("Sword", 0, 1, 2), (a.name, a.slotIndex, a.blade, a.hilt));
        Assert.Equal(("Old Faithful", 2, 0, 3), (b.name, b.slotIndex, b.blade, b.hilt));
        Assert.Equal(["Iron", "Iron", "Gold"], a.GetMaterialNames());
        // One stored iron record, one object again, in both swords; not the saved object itself.
        Assert.Same(a.materials[0], a.materials[1]);
        Assert.Same(a.materials[0], b.materials[0]);
        Assert.NotSame(saved.shopItems[0]!.materials[0], a.materials[0]);
        var iron = a.materials[0];
        Assert.Equal(new Color(0.6f, 0.6f, 0.65f, 1f), iron.color);
        Assert.Equal((0, 2.5), (iron.rarity, iron.value));
        // The value is computed from the loaded materials, so it matches only if each material's
        // worth and its number of uses survived.
        Assert.Equal(a.GetValue(), saved.shopItems[0]!.GetValue());

        Assert.NotNull(p.curBoost);
        Assert.Equal(Master.BoostType.HammerPower, p.curBoost.boostType);
        // The upgrade name is Chinese, so this also shows that text outside ASCII survives the
        // trip.
        Assert.Equal(("锤子力量", 2f, 42.5f), (p.curBoost.upgradeName, p.curBoost.boostAmount, p.curBoost.timeLeft));
    }

    [Fact]
    public void Upgrades_keep_only_their_progress()
    {
        var p = SaveReader.Read<PlayerData>(SaveTestData.Bytes(SaveTestData.Player()))!;
        var styles = p.upgrades[0];
        // Level and next video level are compared as longs, and -1 is a legal stored video level
        // that must not be mended or lost by the reader itself.
        Assert.Equal(("Blade Styles", 2L, -1L), (styles.name, styles.level, styles.nextVideoLevel));
        // The two similar names differ in fate: unlocked, the player's choices, is stored, while
        // unlocks comes back as an empty list rather than null.
        Assert.Equal([0, 2], styles.unlocked);
        Assert.Empty(styles.unlocks);
        var power = p.upgrades[1];
        Assert.Equal(("采矿力量", 7L, 10L), (power.name, power.level, power.nextVideoLevel));
        // Cost and multiplier read back as zero, so code that needs them has to go to the
        // catalogue entry of the same name instead of the loaded upgrade.
        Assert.Equal((0.0, 0f), (power.baseCost, power.multiplier));
        Assert.Empty(power.unlocked);
    }

    [Fact]
    public void No_boost_and_empty_lists_round_trip()
    {
        var data = new PlayerData(SaveTestData.Stamp, 0, 0, new List<ForgedItem?>(), new List<Upgrade>(), 0, 0, null);
        var p = SaveReader.Read<PlayerData>(SaveTestData.Bytes(data))!;
        // An absent boost stays null, whereas the empty lists below come back as lists that can be
        // walked without a null check.
        Assert.Null(p.curBoost);
        Assert.Empty(p.shopItems);
        Assert.Empty(p.upgrades);
    }

    [Fact]
    public void Story_file_comes_back_with_mission_cast_and_ledger()
    {
        using var folder = new TempDataFolder();
        DataSerialization.BinarySaveWorldData("world.ewsd", SaveTestData.World());
        var w = DataSerialization.BinaryLoadWorldData("world.ewsd", false);

        Assert.NotNull(w);
        // The second entry contains a line break, which must stay inside that entry and not split
        // it in two.
        Assert.Equal(["first entry", "second\nentry"], w.ledgerEntries);
        Assert.Equal(2, w.storyCharacters.Count);
        var m = w.storyMission!;
        // The mission's customer is a member of the cast, not a copy.
        Assert.Same(w.storyCharacters[0], m.mainCharacter);
        var ann = m.mainCharacter;
        Assert.Equal(("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f, -12345),
            (ann.name, ann.male, ann.characterType, ann.job, ann.residence, ann.mood, ann.lookSeed));
        // xUnit compares dictionaries by their pairs, so the order in which the relationships are
        // read back does not matter.
        Assert.Equal(new Dictionary<string, float> { ["Noah"] = 0.5f, ["Ivy"] = 1f }, ann.relationships);
        Assert.Empty(w.storyCharacters[1].relationships);
        var r = m.request;
        Assert.Equal((MissionRequest.Type.Material, MissionRequest.Type.Hilt, 2, "Gold", 7f, 1, 3),
            (r.requestType, r.requestTypeTwo, r.targetRarity, r.materialName, r.timeToComplete, r.bladeStyle, r.hiltStyle));
        // The separator, apostrophe and markup in these texts are stored as plain characters;
        // nothing on the way may escape or strip them.
        Assert.Equal(("death@slay a dragon for fame", "Hail, I'm <b>Amelia</b>."), (m.quest, m.dialogue));
        Assert.Equal((false, true, 12.5f, true, 30f, false, 0.625f, true, false, StoryUtilities.OutcomeResult.Fail),
            (m.deadly, m.active, m.timeActive, m.fulfilled, m.timeAway, m.charReturned, m.swordScore, m.killedEnemy, m.died, m.outcome));
    }

    [Fact]
    public void World_without_mission_or_ledger_round_trips()
    {
        var w = SaveReader.Read<WorldData>(SaveTestData.Bytes(new WorldData(null, new List<StoryCharacter>(), null)))!;
        Assert.Null(w.storyMission);
        // A missing ledger stays null here, unlike the missing lists of a player file, which
        // SaveWriteTests expects to read back empty.
        Assert.Null(w.ledgerEntries);
        Assert.Empty(w.storyCharacters);
    }

    [Fact]
    public void DeepClone_copies_the_graph_and_keeps_its_sharing()
    {
        var item = SaveTestData.Player().shopItems[0]!;
        var copy = Cloning.DeepClone(item);
        Assert.NotSame(item, copy);
        // The list must be a new one, yet its first two entries must again be one object: the copy
        // repeats the sharing among its own parts.
        Assert.NotSame(item.materials, copy.materials);
        Assert.Same(copy.materials[0], copy.materials[1]);
        Assert.Equal(item.GetMaterialNames(), copy.GetMaterialNames());
        Assert.Equal(item.GetValue(), copy.GetValue());
    }

    [Fact]
    public void DeepClone_takes_containers_too()
    {
        var shop = SaveTestData.Player().shopItems;
        var copy = Cloning.DeepClone(shop);
        Assert.Equal(3, copy.Count);
        Assert.Null(copy[1]);
        // The shared iron belongs to two different swords, so sharing has to be tracked across the
        // whole list and not separately for each item.
        Assert.Same(copy[0]!.materials[0], copy[2]!.materials[0]);
        var feelings = new Dictionary<string, float> { ["a"] = 0.25f, ["b"] = 1f };
        Assert.Equal(feelings, Cloning.DeepClone(feelings));
        Assert.Equal(new List<string> { "x", "y", "x" }, Cloning.DeepClone(new List<string> { "x", "y", "x" }));
        // A list of another element type is not taken for this one.
        Assert.Null(SaveReader.Read<List<Upgrade>>(SaveTestData.Bytes(new List<int> { 1 })));
    }

    [Fact]
    public void DeepClone_refuses_types_without_a_stored_form()
    {
        // A type the format does not know must fail loudly; returning null or the same object
        // would let a caller go on with something that is no copy.
        Assert.Throws<NotSupportedException>(() => Cloning.DeepClone(new object()));
    }
}
