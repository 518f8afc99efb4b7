/*
 * Turns player data, world data or one of their parts into a binary stream shaped like the .NET
 * binary serializer's own. Write checks the root, then gives NrbfWriter a callback into
 * WriteObject, which picks a case by runtime type, opens the record with a layout and supplies the
 * values in that layout's order. Objects passed to Reference are written through the same
 * callback, including small private wrappers that stand for list arrays, dictionary pairs and the
 * string comparer. The static names and layouts build on one another from top to bottom.
 * SaveReader compares against the same name constants, so a changed name affects reading as well
 * as writing.
 */
using ForgeClasses;
using StoryClasses;
using static SaveManager.NrbfWriter;

namespace SaveManager;

/// <summary>
/// The stored form of the save graph: the fixed type names, each record's members in order, and the
/// platform containers (lists, dictionaries) in the member layout the .NET serializer uses for them, so
/// the files interoperate with that serializer.
/// </summary>
public static class SaveFormat
{
    /// <summary>
    /// Fixed text, not taken from the running platform, whose core library may carry another name.
    /// It ends up inside the generic arguments that Sys builds.
    /// </summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// These names are plain text, so renaming a class in code does not change them. SaveReader
    /// matches them exactly, and altering one makes files already saved under the old name stop
    /// matching.
    /// </summary>
    public const string PlayerDataName = "SaveManager.PlayerData";
    public const string WorldDataName = "SaveManager.WorldData";
    public const string ForgedItemName = "ForgeClasses.ForgedItem";
    public const string ForgeMaterialName = "ForgeClasses.ForgeMaterial";
    public const string UpgradeName = "ForgeClasses.Upgrade";
    public const string BoostName = "ForgeClasses.Boost";
    /// <summary>
    /// The plus sign is the reflection notation for a nested type: BoostType declared inside
    /// Master. A dot here would name a different type.
    /// </summary>
    public const string BoostTypeName = "Master+BoostType";
    public const string StoryMissionName = "StoryClasses.StoryMission";
    public const string MissionRequestName = "StoryClasses.MissionRequest";
    public const string RequestTypeName = "StoryClasses.MissionRequest+Type";
    public const string StoryCharacterName = "StoryClasses.StoryCharacter";
    public const string CharacterTypeName = "StoryUtilities+CharacterType";
    public const string StoryLocationName = "StoryUtilities+StoryLocation";
    public const string OutcomeResultName = "StoryUtilities+OutcomeResult";

    /// <summary>
    /// The number after the backtick is the count of generic arguments: one for a list, two for a
    /// dictionary or a pair. The arguments are appended separately in brackets.
    /// </summary>
    public const string ListName = "System.Collections.Generic.List`1";
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePairName = "System.Collections.Generic.KeyValuePair`2";
    public const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";
    public const string StringName = "System.String";
    public const string Int32Name = "System.Int32";
    public const string SingleName = "System.Single";

    /// <summary>The library under which the game's classes are recorded.</summary>
    public static readonly string GameLibrary = typeof(PlayerData).Assembly.FullName!;

    /// <summary>
    /// Gives one generic argument in its own brackets, so Game(UpgradeName) yields
    /// "[ForgeClasses.Upgrade, " followed by the game library and "]". It reads GameLibrary, which
    /// therefore has to be initialized before any layout that calls it.
    /// </summary>
    private static string Game(string type) => "[" + type + ", " + GameLibrary + "]";
    private static string Sys(string type) => "[" + type + ", " + SystemLibrary + "]";
    /// <summary>
    /// Adds the outer brackets around an argument that already has its own, giving the doubled form
    /// List`1[[type, library]].
    /// </summary>
    private static string ListOf(string arg) => ListName + "[" + arg + "]";

    /// <summary>
    /// Already carries the outer brackets around both arguments, so it is appended directly to a
    /// generic name. Static fields initialize in textual order: this one must stay above
    /// KeyValuePairType and DictionaryType, and the list and dictionary layouts above the layouts
    /// that read their typeName, or null would be picked up.
    /// </summary>
    private static readonly string StringSingle = "[" + Sys(StringName) + "," + Sys(SingleName) + "]";
    private static readonly string KeyValuePairType = KeyValuePairName + StringSingle;
    private static readonly string ComparerType = ComparerName + "[" + Sys(StringName) + "]";

    /// <summary>
    /// An enum is stored as a small record of its own with the single integer field value__, the
    /// name the runtime gives an enum's underlying field. SaveReader's Enum method reads that same
    /// member.
    /// </summary>
    private static ClassLayout EnumLayout(string name) => new(name, false, Member.Prim("value__", PrimitiveType.Int32));

    internal static readonly ClassLayout BoostTypeLayout = EnumLayout(BoostTypeName);
    internal static readonly ClassLayout RequestTypeLayout = EnumLayout(RequestTypeName);
    internal static readonly ClassLayout CharacterTypeLayout = EnumLayout(CharacterTypeName);
    internal static readonly ClassLayout StoryLocationLayout = EnumLayout(StoryLocationName);
    internal static readonly ClassLayout OutcomeResultLayout = EnumLayout(OutcomeResultName);

    /// <summary>
    /// Mirrors the private fields of the platform's List&lt;T&gt;: the backing array, the used
    /// count and the change counter. The array member needs the element's type name with "[]",
    /// while the list's own name carries the element with its library.
    /// </summary>
    private static ClassLayout ClassListLayout(string element) =>
        new(ListOf(Game(element)), true,
            Member.GameClass("_items", element + "[]"),
            Member.Prim("_size", PrimitiveType.Int32),
            Member.Prim("_version", PrimitiveType.Int32));

    internal static readonly ClassLayout ForgedItemList = ClassListLayout(ForgedItemName);
    internal static readonly ClassLayout ForgeMaterialList = ClassListLayout(ForgeMaterialName);
    internal static readonly ClassLayout UpgradeList = ClassListLayout(UpgradeName);
    internal static readonly ClassLayout StoryCharacterList = ClassListLayout(StoryCharacterName);

    /// <summary>
    /// Integers are held directly in a primitive array rather than as records, so this list cannot
    /// use ClassListLayout, whose _items member names a game class array.
    /// </summary>
    internal static readonly ClassLayout Int32List = new(ListOf(Sys(Int32Name)), true,
        Member.PrimArray("_items", PrimitiveType.Int32),
        Member.Prim("_size", PrimitiveType.Int32),
        Member.Prim("_version", PrimitiveType.Int32));

    /// <summary>
    /// Strings have their own array kind in the format, which is why _items is declared differently
    /// from both the class lists and the integer list.
    /// </summary>
    internal static readonly ClassLayout StringList = new(ListOf(Sys(StringName)), true,
        Member.StrArray("_items"),
        Member.Prim("_size", PrimitiveType.Int32),
        Member.Prim("_version", PrimitiveType.Int32));

    private static readonly string DictionaryType = DictionaryName + StringSingle;

    /// <summary>
    /// The platform leaves KeyValuePairs out when a dictionary has no buckets, so an empty
    /// dictionary has three members under the same type name as the full one. WriteObject chooses
    /// between the two by Count.
    /// </summary>
    internal static readonly ClassLayout EmptyDictionary = new(DictionaryType, true,
        Member.Prim("Version", PrimitiveType.Int32),
        Member.SystemClass("Comparer", ComparerType),
        Member.Prim("HashSize", PrimitiveType.Int32));

    internal static readonly ClassLayout Dictionary = new(DictionaryType, true,
        Member.Prim("Version", PrimitiveType.Int32),
        Member.SystemClass("Comparer", ComparerType),
        Member.Prim("HashSize", PrimitiveType.Int32),
        Member.SystemClass("KeyValuePairs", KeyValuePairType + "[]"));

    /// <summary>
    /// The comparer has no state, so its record is only a type name with no members.
    /// </summary>
    internal static readonly ClassLayout Comparer = new(ComparerType, true);

    /// <summary>
    /// Describes one entry of the pairs array. The lower-case key and value are the platform
    /// struct's field names, and Relationships looks them up by exactly these names.
    /// </summary>
    internal static readonly ClassLayout KeyValuePair = new(KeyValuePairType, true,
        Member.Str("key"),
        Member.Prim("value", PrimitiveType.Single));

    /// <summary>
    /// The order here must match the order of writes in the PlayerData case of WriteObject, because
    /// the values are written by position without their names. The reader looks members up by name,
    /// so a mismatch would put a value under the wrong member.
    /// </summary>
    internal static readonly ClassLayout PlayerDataLayout = new(PlayerDataName, false,
        Member.Prim("timestamp", PrimitiveType.DateTime),
        Member.Prim("money", PrimitiveType.Double),
        Member.Prim("level", PrimitiveType.Int64),
        Member.SystemClass("shopItems", ForgedItemList.typeName),
        Member.SystemClass("upgrades", UpgradeList.typeName),
        Member.Prim("curBlade", PrimitiveType.Int32),
        Member.Prim("curHilt", PrimitiveType.Int32),
        Member.GameClass("curBoost", BoostName));

    internal static readonly ClassLayout ForgedItemLayout = new(ForgedItemName, false,
        Member.Str("name"),
        Member.SystemClass("materials", ForgeMaterialList.typeName),
        Member.Prim("slotIndex", PrimitiveType.Int32),
        Member.Prim("blade", PrimitiveType.Int32),
        Member.Prim("hilt", PrimitiveType.Int32));

    /// <summary>
    /// The colour is flattened into three floats here instead of being a nested record, so the
    /// colour type itself needs no stored form.
    /// </summary>
    internal static readonly ClassLayout ForgeMaterialLayout = new(ForgeMaterialName, false,
        Member.Str("name"),
        Member.Prim("color_r", PrimitiveType.Single),
        Member.Prim("color_g", PrimitiveType.Single),
        Member.Prim("color_b", PrimitiveType.Single),
        Member.Prim("rarity", PrimitiveType.Int32),
        Member.Prim("value", PrimitiveType.Double));

    internal static readonly ClassLayout UpgradeLayout = new(UpgradeName, false,
        Member.Str("name"),
        Member.Prim("level", PrimitiveType.Int64),
        Member.SystemClass("unlocked", Int32List.typeName),
        Member.Prim("nextVideoLevel", PrimitiveType.Int64));

    /// <summary>
    /// boostType is declared as a class member although it is an enum in code, because enum values
    /// are stored as records; its write goes through EnumValue and not Int32.
    /// </summary>
    internal static readonly ClassLayout BoostLayout = new(BoostName, false,
        Member.Str("upgradeName"),
        Member.Prim("boostAmount", PrimitiveType.Single),
        Member.Prim("timeLeft", PrimitiveType.Single),
        Member.GameClass("boostType", BoostTypeName));

    internal static readonly ClassLayout WorldDataLayout = new(WorldDataName, false,
        Member.GameClass("storyMission", StoryMissionName),
        Member.SystemClass("storyCharacters", StoryCharacterList.typeName),
        Member.SystemClass("ledgerEntries", StringList.typeName));

    /// <summary>
    /// Six booleans and three floats are interleaved here, so swapping two neighbours of the same
    /// kind in only one place would still produce a well-formed file with exchanged values. Change
    /// this list together with the StoryMission case.
    /// </summary>
    internal static readonly ClassLayout StoryMissionLayout = new(StoryMissionName, false,
        Member.GameClass("mainCharacter", StoryCharacterName),
        Member.GameClass("request", MissionRequestName),
        Member.Str("quest"),
        Member.Str("dialogue"),
        Member.Prim("deadly", PrimitiveType.Boolean),
        Member.Prim("active", PrimitiveType.Boolean),
        Member.Prim("timeActive", PrimitiveType.Single),
        Member.Prim("fulfilled", PrimitiveType.Boolean),
        Member.Prim("timeAway", PrimitiveType.Single),
        Member.Prim("charReturned", PrimitiveType.Boolean),
        Member.Prim("swordScore", PrimitiveType.Single),
        Member.Prim("killedEnemy", PrimitiveType.Boolean),
        Member.Prim("died", PrimitiveType.Boolean),
        Member.GameClass("outcome", OutcomeResultName));

    /// <summary>
    /// Both request types use the same enum name, and the writer accordingly passes
    /// RequestTypeLayout twice.
    /// </summary>
    internal static readonly ClassLayout MissionRequestLayout = new(MissionRequestName, false,
        Member.GameClass("requestType", RequestTypeName),
        Member.GameClass("requestTypeTwo", RequestTypeName),
        Member.Prim("targetRarity", PrimitiveType.Int32),
        Member.Str("materialName"),
        Member.Prim("timeToComplete", PrimitiveType.Single),
        Member.Prim("bladeStyle", PrimitiveType.Int32),
        Member.Prim("hiltStyle", PrimitiveType.Int32));

    /// <summary>
    /// relationships refers to the full dictionary's type name, which is the same text for an empty
    /// one, so this member declaration fits both dictionary layouts.
    /// </summary>
    internal static readonly ClassLayout StoryCharacterLayout = new(StoryCharacterName, false,
        Member.Str("name"),
        Member.Prim("male", PrimitiveType.Boolean),
        Member.GameClass("characterType", CharacterTypeName),
        Member.Str("job"),
        Member.GameClass("residence", StoryLocationName),
        Member.Prim("mood", PrimitiveType.Single),
        Member.SystemClass("relationships", Dictionary.typeName),
        Member.Prim("lookSeed", PrimitiveType.Int32));

    /// <summary>A list's item array, written after the list (it has no identity of its own).</summary>
    private sealed class ItemsOf(object list)
    {
        /// <summary>
        /// Holds the list whose array is to be written. The wrapper gives that array an object
        /// distinct from the list, so Reference can treat the two as separate records and
        /// WriteObject can tell them apart by type.
        /// </summary>
        public readonly object list = list;
    }

    /// <summary>A dictionary's key-value pair array.</summary>
    private sealed class PairsOf(Dictionary<string, float> dictionary)
    {
        /// <summary>
        /// Keeps the dictionary itself, so the pairs are only enumerated when the PairsOf case of
        /// WriteObject runs.
        /// </summary>
        public readonly Dictionary<string, float> dictionary = dictionary;
    }

    /// <summary>The default string comparer, one record per file like the platform's shared instance.</summary>
    private sealed class StringComparerRecord;

    private sealed class GraphState
    {
        /// <summary>
        /// One instance per Write call: every dictionary in the graph passes this same object to
        /// Reference, and so they all point at one comparer.
        /// </summary>
        public readonly StringComparerRecord comparer = new();
    }

    /// <summary>Writes <paramref name="root"/> and everything it reaches as one stream.</summary>
    public static void Write(Stream output, object root)
    {
        // Checked before the writer is created, so an unsupported root is refused before anything
        // goes to the output.
        if (!CanWriteRoot(root)) throw new NotSupportedException("No stored form for " + root.GetType().FullName);
        var state = new GraphState();
        // The callback closes over this call's state, which is how WriteObject reaches the shared
        // comparer without any static field. Separate Write calls therefore do not share state.
        var w = new NrbfWriter(output, GameLibrary)
        {
            writeObject = (w, o, id) => WriteObject(w, o, id, state),
        };
        w.WriteStream(root);
    }

    /// <summary>
    /// Lists the types a caller may start from. The private wrappers and the comparer record are
    /// left out, since they occur only inside a graph. A new root type needs a line here, a case in
    /// WriteObject, and entries in SaveReader's NameOf and ReadAs.
    /// </summary>
    public static bool CanWriteRoot(object root) => root is PlayerData or WorldData or ForgedItem or ForgeMaterial
        or Upgrade or Boost or StoryMission or MissionRequest or StoryCharacter
        or List<ForgedItem?> or List<ForgeMaterial> or List<Upgrade> or List<StoryCharacter> or List<int> or List<string>
        or Dictionary<string, float>;

    private static void WriteObject(NrbfWriter w, object o, int id, GraphState state)
    {
        // Each case opens its record with BeginClass and then writes exactly the layout's members
        // in order; a missing or extra write would shift the values that follow. Lists are matched
        // by their closed generic type, so each element type needs its own case.
        switch (o)
        {
            case PlayerData p:
                w.BeginClass(PlayerDataLayout, id);
                w.DateTime(p.timestamp);
                w.Double(p.money);
                w.Int64(p.level);
                w.Reference(p.shopItems);
                w.Reference(p.upgrades);
                w.Int32(p.curBlade);
                w.Int32(p.curHilt);
                w.Reference(p.curBoost);
                break;
            case ForgedItem f:
                w.BeginClass(ForgedItemLayout, id);
                w.String(f.name);
                w.Reference(f.materials);
                w.Int32(f.slotIndex);
                w.Int32(f.blade);
                w.Int32(f.hilt);
                break;
            case ForgeMaterial m:
                w.BeginClass(ForgeMaterialLayout, id);
                w.String(m.name);
                w.Single(m.color.r);
                w.Single(m.color.g);
                w.Single(m.color.b);
                w.Int32(m.rarity);
                w.Double(m.value);
                break;
            case Upgrade u:
                w.BeginClass(UpgradeLayout, id);
                w.String(u.name);
                w.Int64(u.level);
                w.Reference(u.unlocked);
                w.Int64(u.nextVideoLevel);
                break;
            case Boost b:
                w.BeginClass(BoostLayout, id);
                w.String(b.upgradeName);
                w.Single(b.boostAmount);
                w.Single(b.timeLeft);
                // The enum is cast to its number and written with its own layout, matching the
                // value__ record that the reader expects in this member.
                w.EnumValue(BoostTypeLayout, (int)b.boostType);
                break;
            case WorldData d:
                w.BeginClass(WorldDataLayout, id);
                w.Reference(d.storyMission);
                w.Reference(d.storyCharacters);
                w.Reference(d.ledgerEntries);
                break;
            case StoryMission s:
                w.BeginClass(StoryMissionLayout, id);
                w.Reference(s.mainCharacter);
                w.Reference(s.request);
                w.String(s.quest);
                w.String(s.dialogue);
                w.Boolean(s.deadly);
                w.Boolean(s.active);
                w.Single(s.timeActive);
                w.Boolean(s.fulfilled);
                w.Single(s.timeAway);
                w.Boolean(s.charReturned);
                w.Single(s.swordScore);
                w.Boolean(s.killedEnemy);
                w.Boolean(s.died);
                w.EnumValue(OutcomeResultLayout, (int)s.outcome);
                break;
            case MissionRequest r:
                w.BeginClass(MissionRequestLayout, id);
                w.EnumValue(RequestTypeLayout, (int)r.requestType);
                w.EnumValue(RequestTypeLayout, (int)r.requestTypeTwo);
                w.Int32(r.targetRarity);
                w.String(r.materialName);
                w.Single(r.timeToComplete);
                w.Int32(r.bladeStyle);
                w.Int32(r.hiltStyle);
                break;
            case StoryCharacter c:
                w.BeginClass(StoryCharacterLayout, id);
                w.String(c.name);
                w.Boolean(c.male);
                w.EnumValue(CharacterTypeLayout, (int)c.characterType);
                w.String(c.job);
                w.EnumValue(StoryLocationLayout, (int)c.residence);
                w.Single(c.mood);
                w.Reference(c.relationships);
                w.Int32(c.lookSeed);
                break;
            case List<ForgedItem?> l: ClassList(w, ForgedItemList, l, id); break;
            case List<ForgeMaterial> l: ClassList(w, ForgeMaterialList, l, id); break;
            case List<Upgrade> l: ClassList(w, UpgradeList, l, id); break;
            case List<StoryCharacter> l: ClassList(w, StoryCharacterList, l, id); break;
            case List<int> l: ClassList(w, Int32List, l, id); break;
            case List<string> l: ClassList(w, StringList, l, id); break;
            case Dictionary<string, float> d:
                // The layout and the writes below must agree: an empty dictionary gets three
                // values, a filled one gets a fourth for its pairs. Count is tested in each place
                // for that reason.
                w.BeginClass(d.Count == 0 ? EmptyDictionary : Dictionary, id);
                w.Int32(0);
                w.Reference(state.comparer);
                // Zero marks an empty dictionary, and Relationships returns early on it without
                // looking for pairs. With 8 entries BucketCount gives 11.
                w.Int32(d.Count == 0 ? 0 : BucketCount(d.Count));
                if (d.Count > 0) w.Reference(new PairsOf(d));
                break;
            case StringComparerRecord:
                w.BeginClass(Comparer, id);
                break;
            case PairsOf p:
                // Pairs are copied to a list and written inline: KeyValuePair is a value type, so
                // each entry starts with BeginValue and has no object id of its own.
                w.ValueArray(id, KeyValuePairType, p.dictionary.ToList(), static (w, kv) =>
                {
                    w.BeginValue(KeyValuePair);
                    w.String(kv.Key);
                    w.Single(kv.Value);
                });
                break;
            // The pattern looks through the wrapper at the list's element type, because the
            // wrapper itself only holds an object. The name passed must be the element type
            // declared in the list's layout.
            case ItemsOf { list: List<ForgedItem?> l }: w.ClassArray(id, ForgedItemName, false, l, l.Count); break;
            case ItemsOf { list: List<ForgeMaterial> l }: w.ClassArray(id, ForgeMaterialName, false, l, l.Count); break;
            case ItemsOf { list: List<Upgrade> l }: w.ClassArray(id, UpgradeName, false, l, l.Count); break;
            case ItemsOf { list: List<StoryCharacter> l }: w.ClassArray(id, StoryCharacterName, false, l, l.Count); break;
            case ItemsOf { list: List<int> l }: w.Int32Array(id, l); break;
            case ItemsOf { list: List<string> l }: w.StringArray(id, l); break;
            default:
                throw new NotSupportedException("No stored form for " + o.GetType().FullName);
        }
    }

    private static void ClassList<T>(NrbfWriter w, ClassLayout layout, List<T> list, int id)
    {
        // Writes the three list members in layout order. The array goes by reference through a new
        // ItemsOf wrapper, and its contents are produced when WriteObject meets that wrapper.
        w.BeginClass(layout, id);
        w.Reference(new ItemsOf(list));
        // The class arrays are written with l.Count entries, so the used size equals the array
        // length and no spare capacity is stored.
        w.Int32(list.Count);
        w.Int32(0);
    }

    // The platform dictionary records its bucket count, a prime no smaller than its entries.
    private static int BucketCount(int count)
    {
        // Setting the lowest bit makes the start odd, and the floor of 3 covers one or two
        // entries. Stepping by 2 stays on odd numbers: for 8 entries the search starts at 9,
        // rejects it as 3 times 3, and stops at 11.
        int n = Math.Max(3, count) | 1;
        while (!IsPrime(n)) n += 2;
        return n;
    }

    /// <summary>
    /// Tries odd divisors only, which is enough because BucketCount passes only odd numbers from 3
    /// up; an even n would be misjudged. The product is computed as long so that d * d cannot
    /// overflow for a large n.
    /// </summary>
    private static bool IsPrime(int n)
    {
        for (int d = 3; (long)d * d <= n; d += 2)
            if (n % d == 0) return false;
        return true;
    }
}
