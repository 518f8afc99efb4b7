/*
 * Builds the in-memory save graphs that the save tests write, damage and read back, and gives a
 * test a private directory to do so. Player and World make a new graph on each call, so a test can
 * change one freely, and Bytes turns a graph into the stream SaveFormat writes. TempDataFolder
 * redirects the static DataFolder and quiets the static Log when constructed; Dispose undoes both,
 * so its owner must dispose it even when a test fails.
 */
using ForgeClasses;
using SaveManager;
using StoryClasses;

namespace Emberwick.Game.Tests.Save;

/// <summary>Small save graphs and a private data folder for each test.</summary>
internal static class SaveTestData
{
    public static readonly DateTime Stamp = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    public static ForgeMaterial Iron() => new("Iron", new Color(0.6f, 0.6f, 0.65f, 0.25f), 0, 2.5);
    public static ForgeMaterial Gold() => new("Gold", new Color(1f, 0.8f, 0.1f, 1f), 2, 40.0);

    /// <summary>Two swords sharing one iron record, an empty slot between them, two upgrades and a boost.</summary>
    public static PlayerData Player()
    {
        var iron = Iron();
        var gold = Gold();
        // The same iron object sits in this sword twice and in the second sword once, so the graph
        // holds repeated references and not merely equal records.
        var a = new ForgedItem("Sword", new List<ForgeMaterial> { iron, iron, gold }, 0, 1, 2);
        var b = new ForgedItem("Old Faithful", new List<ForgeMaterial> { iron }, 2, 0, 3);
        var styles = new Upgrade { name = "Blade Styles", level = 2, nextVideoLevel = -1, unlocks = ["Plain", "Curved", "Broad"], unlocked = [0, 2] };
        // The name is not ASCII, so its character count and its encoded byte count differ.
        var power = new Upgrade { name = "采矿力量", level = 7, nextVideoLevel = 10, baseCost = 50, multiplier = 1.5f };
        return new PlayerData(Stamp, 1234.5, 42, new List<ForgedItem?> { a, null, b }, new List<Upgrade> { styles, power }, 1, 2,
            new Boost(Master.BoostType.HammerPower, 42.5f));
    }

    public static WorldData World()
    {
        // This one object becomes both the mission's main character and the first list entry,
        // which lets a test check that loading keeps them the same object.
        var ann = new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f,
            new Dictionary<string, float> { ["Noah"] = 0.5f, ["Ivy"] = 1f }, -12345);
        var noah = new StoryCharacter("Noah", true, StoryUtilities.CharacterType.Criminal, "Smuggler", StoryUtilities.StoryLocation.West, 0.1f,
            new Dictionary<string, float>(), 99);
        var request = new MissionRequest(MissionRequest.Type.Material, MissionRequest.Type.Hilt, 2, "Gold", 7f, 1, 3);
        var mission = new StoryMission
        {
            mainCharacter = ann,
            request = request,
            quest = "death@slay a dragon for fame",
            dialogue = "Hail, I'm <b>Amelia</b>.",
            active = true,
            timeActive = 12.5f,
            fulfilled = true,
            timeAway = 30f,
            swordScore = 0.625f,
            killedEnemy = true,
            outcome = StoryUtilities.OutcomeResult.Fail,
        };
        return new WorldData(mission, new List<StoryCharacter> { ann, noah }, new List<string> { "first entry", "second\nentry" });
    }

    public static byte[] Bytes(object root)
    {
        using var ms = new MemoryStream();
        SaveFormat.Write(ms, root);
        return ms.ToArray();
    }
}

/// <summary>Points the data folder at a fresh directory for the test and removes it afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "ewsave-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        Directory.CreateDirectory(path);
        DataFolder.Configure(path);
        // Tests count the warnings in Log.Entries, so entries left by an earlier test would spoil
        // those counts.
        Log.ClearMemory();
        Log.echoToConsole = false;
    }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        DataFolder.Configure(null);
        Log.echoToConsole = true;
        // Deleting can throw IOException, for instance while a file is still open; swallowing it
        // keeps cleanup from failing a test whose assertions passed.
        try { Directory.Delete(path, true); }
        catch (IOException) { }
    }
}
