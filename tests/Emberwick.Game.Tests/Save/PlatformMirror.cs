/*
 * Declares classes that the platform serializer can write and read in place of the game's own, and
 * the binder that swaps the type names. On writing, BindToName turns a mirror type into the stored
 * game name; on reading, BindToType turns that name back into the mirror. Both work from the one
 * Names table, so a new stored type needs a class and a row there. Member names and enum numbers
 * go into the stream as they are declared here, so changing one changes the format being checked.
 */
#pragma warning disable SYSLIB0051 // the mirrors use the platform serializer's own member hooks on purpose
using System.Runtime.Serialization;

namespace Emberwick.Game.Tests.Save.Mirror;

// Stand-ins for the game's stored classes, shaped as the platform serializer sees them: same fields in
// the same order, and the two records that write their own members do so through ISerializable.
// MirrorBinder gives them the game's type names and library.

[Serializable]
public sealed class PlayerData
{
    public DateTime timestamp;
    public double money;
    public long level;
    /// <summary>
    /// A null entry is an empty slot and keeps its place in the list.
    /// </summary>
    public List<ForgedItem?> shopItems = new();
    public List<Upgrade> upgrades = new();
    public int curBlade;
    public int curHilt;
    /// <summary>
    /// Null when no boost is running.
    /// </summary>
    public Boost? curBoost;
}

[Serializable]
public sealed class ForgedItem
{
    public string name = "";
    public List<ForgeMaterial> materials = new();
    public int slotIndex;
    public int blade;
    public int hilt;
}

/// <summary>
/// The colour is stored as color_r, color_g and color_b, while the fields are called r, g and b.
/// Storing the fields directly would use the wrong names, so this class names its members itself.
/// </summary>
[Serializable]
public sealed class ForgeMaterial : ISerializable
{
    public string name = "";
    public float r, g, b;
    public int rarity;
    public double value;

    /// <summary>
    /// Needed because the constructor below would otherwise be the only one, and the tests create
    /// materials with an initializer.
    /// </summary>
    public ForgeMaterial() { }

    /// <summary>
    /// The serializer finds this constructor by its parameter types through reflection, so it has
    /// no visible caller. Its names and types must match those in GetObjectData; a name that isn't
    /// in the stream throws.
    /// </summary>
    private ForgeMaterial(SerializationInfo info, StreamingContext context)
    {
        name = info.GetString("name")!;
        r = info.GetSingle("color_r");
        g = info.GetSingle("color_g");
        b = info.GetSingle("color_b");
        rarity = info.GetInt32("rarity");
        value = info.GetDouble("value");
    }

    /// <summary>
    /// The order of the calls is the order of the stored members, and the type of each argument
    /// fixes the stored type: a float goes in as a Single.
    /// </summary>
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.AddValue("name", name);
        info.AddValue("color_r", r);
        info.AddValue("color_g", g);
        info.AddValue("color_b", b);
        info.AddValue("rarity", rarity);
        info.AddValue("value", value);
    }
}

/// <summary>
/// Stores four members of progress only; cost, multiplier and the list of unlocks have no place in
/// the record.
/// </summary>
[Serializable]
public sealed class Upgrade : ISerializable
{
    public string name = "";
    public long level;
    public List<int> unlocked = new();
    public long nextVideoLevel;

    public Upgrade() { }

    private Upgrade(SerializationInfo info, StreamingContext context)
    {
        name = info.GetString("name")!;
        level = info.GetInt64("level");
        // Takes over the reference to the list without looking at its elements.
        unlocked = (List<int>)info.GetValue("unlocked", typeof(List<int>))!;
        nextVideoLevel = info.GetInt64("nextVideoLevel");
    }

    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.AddValue("name", name);
        info.AddValue("level", level);
        info.AddValue("unlocked", unlocked);
        info.AddValue("nextVideoLevel", nextVideoLevel);
    }
}

[Serializable]
public sealed class Boost
{
    public string upgradeName = "";
    public float boostAmount;
    public float timeLeft;
    public Master.BoostType boostType;
}

public static class Master
{
    /// <summary>
    /// Enums are stored by number, so these values are part of the format and not just labels.
    /// </summary>
    public enum BoostType { SwordValue = 0, MiningPower = 1, HammerPower = 2 }
}

[Serializable]
public sealed class WorldData
{
    public StoryMission? storyMission;
    public List<StoryCharacter> storyCharacters = new();
    public List<string>? ledgerEntries;
}

[Serializable]
public sealed class StoryMission
{
    /// <summary>
    /// May be the same object as an entry of WorldData.storyCharacters. The serializer stores
    /// references, so that identity survives a round trip.
    /// </summary>
    public StoryCharacter mainCharacter = new();
    public MissionRequest request = new();
    public string quest = "";
    public string dialogue = "";
    public bool deadly;
    public bool active;
    public float timeActive;
    public bool fulfilled;
    public float timeAway;
    public bool charReturned;
    public float swordScore;
    public bool killedEnemy;
    public bool died;
    public StoryUtilities.OutcomeResult outcome;
}

[Serializable]
public sealed class MissionRequest
{
    public enum Type { Rarity = 0, Material = 1, Time = 2, Blade = 3, Hilt = 4, None = 5 }

    public Type requestType;
    public Type requestTypeTwo;
    public int targetRarity;
    public string materialName = "";
    public float timeToComplete;
    public int bladeStyle;
    public int hiltStyle;
}

[Serializable]
public sealed class StoryCharacter
{
    public string name = "";
    public bool male;
    public StoryUtilities.CharacterType characterType;
    public string job = "";
    public StoryUtilities.StoryLocation residence;
    public float mood;
    /// <summary>
    /// A framework type with no game type inside, so the binder leaves its name alone in both
    /// directions.
    /// </summary>
    public Dictionary<string, float> relationships = new();
    public int lookSeed;
}

public static class StoryUtilities
{
    public enum CharacterType { Civilian = 0, Criminal = 1, Hero = 2 }
    public enum StoryLocation { North = 0, South = 1, East = 2, West = 3 }
    public enum OutcomeResult { Success = 0, Survive = 1, Fail = 2 }
}

/// <summary>Maps the mirrors to the game's stored names and back, for writing and for reading.</summary>
public sealed class MirrorBinder : SerializationBinder
{
    /// <summary>
    /// Read from the game's real assembly, so the mirrored streams carry the library name that
    /// assembly has at run time.
    /// </summary>
    private static readonly string GameLibrary = typeof(SaveManager.PlayerData).Assembly.FullName!;

    /// <summary>
    /// The order of rows doesn't matter, since names are compared whole or up to the comma that
    /// ends them: MissionRequest can't be taken for MissionRequest+Type.
    /// </summary>
    private static readonly (Type mirror, string name)[] Names =
    [
        (typeof(PlayerData), "SaveManager.PlayerData"),
        (typeof(WorldData), "SaveManager.WorldData"),
        (typeof(ForgedItem), "ForgeClasses.ForgedItem"),
        (typeof(ForgeMaterial), "ForgeClasses.ForgeMaterial"),
        (typeof(Upgrade), "ForgeClasses.Upgrade"),
        (typeof(Boost), "ForgeClasses.Boost"),
        (typeof(Master.BoostType), "Master+BoostType"),
        (typeof(StoryMission), "StoryClasses.StoryMission"),
        (typeof(MissionRequest), "StoryClasses.MissionRequest"),
        (typeof(MissionRequest.Type), "StoryClasses.MissionRequest+Type"),
        (typeof(StoryCharacter), "StoryClasses.StoryCharacter"),
        (typeof(StoryUtilities.CharacterType), "StoryUtilities+CharacterType"),
        (typeof(StoryUtilities.StoryLocation), "StoryUtilities+StoryLocation"),
        (typeof(StoryUtilities.OutcomeResult), "StoryUtilities+OutcomeResult"),
    ];

    /// <summary>
    /// Array.Find returns a default tuple when nothing matches, so the name is null for a type that
    /// isn't mirrored.
    /// </summary>
    private static string? GameName(Type t) => Array.Find(Names, n => n.mirror == t).name;

    /// <summary>
    /// Handles a mirror itself, an array of mirrors and a list of mirrors. For any other type both
    /// names stay null, which tells the serializer to use its usual ones.
    /// </summary>
    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = null;
        typeName = null;
        if (GameName(serializedType) is { } n)
        {
            assemblyName = GameLibrary;
            typeName = n;
        }
        else if (serializedType.IsSZArray && GameName(serializedType.GetElementType()!) is { } e)
        {
            assemblyName = GameLibrary;
            typeName = e + "[]";
        }
        else if (serializedType.IsGenericType && serializedType.GetGenericTypeDefinition() == typeof(List<>)
                 && GameName(serializedType.GetGenericArguments()[0]) is { } g)
        {
            // The name of a generic list contains the name of its element type, so the default
            // would expose the mirror's name. Both parts are spelled out with the game's type
            // inside, such as ForgeClasses.Upgrade followed by the game library.
            assemblyName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
            typeName = "System.Collections.Generic.List`1[[" + g + ", " + GameLibrary + "]]";
        }
    }

    /// <summary>
    /// Tries each row as a plain name, an array and a list, in line with the three shapes
    /// BindToName writes.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName)
    {
        foreach (var (mirror, name) in Names)
        {
            if (typeName == name) return mirror;
            if (typeName == name + "[]") return mirror.MakeArrayType();
            if (typeName.StartsWith("System.Collections.Generic.List`1[[" + name + ",", StringComparison.Ordinal))
                return typeof(List<>).MakeGenericType(mirror);
        }
        // A game type without a mirror must fail loudly; returning null would let the serializer
        // look for the real class and the check would no longer be independent.
        if (assemblyName.StartsWith("Emberwick.Game", StringComparison.Ordinal))
            throw new SerializationException("No mirror for " + typeName);
        // Null hands framework types such as a list of int back to the serializer's own lookup.
        return null;
    }
}
