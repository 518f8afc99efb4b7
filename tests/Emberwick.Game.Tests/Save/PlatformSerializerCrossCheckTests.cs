/*
 * Cross-checks the game's own save code against BinaryFormatter, in both directions. Bytes written
 * by the game are deserialized into mirror classes, and mirror graphs serialized by the platform
 * are read back with SaveReader. Agreement therefore doesn't rest on the game's reader and writer
 * sharing the same mistake. Besides field values, the tests check null slots, enums, dictionaries
 * and whether shared objects come back as one instance.
 */
#pragma warning disable SYSLIB0011 // the platform serializer, used here only as an independent check
using System.Runtime.Serialization.Formatters.Binary;
using SaveManager;
using M = Emberwick.Game.Tests.Save.Mirror;

namespace Emberwick.Game.Tests.Save;

/// <summary>The game's files are what the platform serializer writes and reads.</summary>
public class PlatformSerializerCrossCheckTests
{
    /// <summary>
    /// The binder is what ties type names in the stream to the mirror classes; both helpers below
    /// go through it, and the casts in the tests rely on it.
    /// </summary>
    private static BinaryFormatter Formatter() => new() { Binder = new M.MirrorBinder() };

    private static object PlatformRead(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return Formatter().Deserialize(ms);
    }

    private static byte[] PlatformWrite(object graph)
    {
        using var ms = new MemoryStream();
        Formatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    [Fact]
    public void Player_file_written_by_the_game_reads_on_the_platform()
    {
        var p = (M.PlayerData)PlatformRead(SaveTestData.Bytes(SaveTestData.Player()));

        Assert.Equal(SaveTestData.Stamp, p.timestamp);
        // DateTime equality compares ticks and ignores Kind, so the UTC flag needs its own check.
        Assert.Equal(DateTimeKind.Utc, p.timestamp.Kind);
        Assert.Equal((1234.5, 42L, 1, 2), (p.money, p.level, p.curBlade, p.curHilt));
        Assert.Equal(3, p.shopItems.Count);
        // An empty shop slot must survive as null in its place, or the swords after it would
        // shift.
        Assert.Null(p.shopItems[1]);
        var a = p.shopItems[0]!;
        Assert.Equal(("Sword", 0, 1, 2), (a.name, a.slotIndex, a.blade, a.hilt));
        Assert.Equal(["Iron", "Iron", "Gold"], a.materials.Select(m => m.name));
        // The two Iron entries must be one object, and the next check extends that to another
        // sword: the writer has to emit a reference to a material already written, not a second
        // copy.
        Assert.Same(a.materials[0], a.materials[1]);
        Assert.Same(a.materials[0], p.shopItems[2]!.materials[0]);
        var iron = a.materials[0];
        Assert.Equal((0.6f, 0.6f, 0.65f, 0, 2.5), (iron.r, iron.g, iron.b, iron.rarity, iron.value));
        Assert.Equal(("Blade Styles", 2L, -1L), (p.upgrades[0].name, p.upgrades[0].level, p.upgrades[0].nextVideoLevel));
        Assert.Equal([0, 2], p.upgrades[0].unlocked);
        Assert.Equal(("采矿力量", 7L, 10L), (p.upgrades[1].name, p.upgrades[1].level, p.upgrades[1].nextVideoLevel));
        Assert.NotNull(p.curBoost);
        Assert.Equal(("锤子力量", 2f, 42.5f, M.Master.BoostType.HammerPower),
            (p.curBoost.upgradeName, p.curBoost.boostAmount, p.curBoost.timeLeft, p.curBoost.boostType));
    }

    [Fact]
    public void Player_file_written_on_the_platform_loads_in_the_game()
    {
        // These colour parts are exact binary fractions, so they can be compared later without a
        // tolerance.
        var iron = new M.ForgeMaterial { name = "Iron", r = 0.5f, g = 0.25f, b = 0.125f, rarity = 1, value = 3.5 };
        var mirror = new M.PlayerData
        {
            timestamp = SaveTestData.Stamp,
            money = 99.25,
            level = 7,
            shopItems = [null, new M.ForgedItem { name = "Edge", materials = [iron, iron], slotIndex = 1, blade = 2, hilt = 1 }, null, null],
            upgrades = [new M.Upgrade { name = "Hilt Styles", level = 3, unlocked = [0, 1, 3], nextVideoLevel = 5 }],
            curBlade = 2,
            curHilt = 1,
            curBoost = new M.Boost { upgradeName = "剑价值  ", boostAmount = 2f, timeLeft = 10f, boostType = M.Master.BoostType.SwordValue },
        };
        // The bytes come from the platform alone; the game's writer plays no part in this
        // direction.
        var p = SaveReader.Read<PlayerData>(PlatformWrite(mirror));

        Assert.NotNull(p);
        Assert.Equal((SaveTestData.Stamp, 99.25, 7L, 2, 1), (p.timestamp, p.money, p.level, p.curBlade, p.curHilt));
        Assert.Equal(4, p.shopItems.Count);
        // Four slots go in with only index 1 filled, so the null pattern shows that both the
        // leading null and the run of two at the end were read.
        Assert.Equal([true, false, true, true], p.shopItems.Select(i => i is null));
        var edge = p.shopItems[1]!;
        Assert.Equal(("Edge", 1, 2, 1), (edge.name, edge.slotIndex, edge.blade, edge.hilt));
        Assert.Same(edge.materials[0], edge.materials[1]);
        // The mirror is given only r, g and b, yet the loaded colour must be opaque, with alpha 1.
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 1f), edge.materials[0].color);
        Assert.Equal((1, 3.5), (edge.materials[0].rarity, edge.materials[0].value));
        Assert.Equal(("Hilt Styles", 3L, 5L), (p.upgrades[0].name, p.upgrades[0].level, p.upgrades[0].nextVideoLevel));
        Assert.Equal([0, 1, 3], p.upgrades[0].unlocked);
        Assert.Equal((Master.BoostType.SwordValue, 10f), (p.curBoost!.boostType, p.curBoost.timeLeft));
    }

    /// <summary>
    /// One graph makes the whole round: written by the game, read by the platform, written again by
    /// the platform and read by the game. A failure in the first half therefore also spoils the
    /// second.
    /// </summary>
    [Fact]
    public void Story_file_crosses_both_ways()
    {
        var m = (M.WorldData)PlatformRead(SaveTestData.Bytes(SaveTestData.World()));
        // The mission's main character is the same object as the list's first entry, so a change
        // made through one is seen through the other; equal but separate copies would fail here.
        Assert.Same(m.storyCharacters[0], m.storyMission!.mainCharacter);
        Assert.Equal(new Dictionary<string, float> { ["Noah"] = 0.5f, ["Ivy"] = 1f }, m.storyCharacters[0].relationships);
        Assert.Equal((M.MissionRequest.Type.Material, M.MissionRequest.Type.Hilt), (m.storyMission.request.requestType, m.storyMission.request.requestTypeTwo));
        Assert.Equal(M.StoryUtilities.OutcomeResult.Fail, m.storyMission.outcome);

        var back = SaveReader.Read<WorldData>(PlatformWrite(m))!;
        Assert.Same(back.storyCharacters[0], back.storyMission!.mainCharacter);
        Assert.Equal(new Dictionary<string, float> { ["Noah"] = 0.5f, ["Ivy"] = 1f }, back.storyCharacters[0].relationships);
        // The second character has no relationships, and must come back with an empty dictionary,
        // not null.
        Assert.Empty(back.storyCharacters[1].relationships);
        Assert.Equal(["first entry", "second\nentry"], back.ledgerEntries);
        Assert.Equal((StoryClasses.MissionRequest.Type.Material, StoryUtilities.OutcomeResult.Fail, StoryUtilities.StoryLocation.West),
            (back.storyMission.request.requestType, back.storyMission.outcome, back.storyCharacters[1].residence));
    }
}
