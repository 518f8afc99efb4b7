/*
 * Turns a save stream into game objects in two stages: the decoder parses the bytes into records,
 * then a method for each stored type checks a record's type name and copies its members out by
 * name. Read is the way in; it compares the root's type with the one asked for, and ReadAs picks
 * the method that builds it. Those methods go through ClassOf for the type check and through typed
 * readers such as Int32 or Text for the members. Nested objects and lists pass through Shared,
 * whose two tables live as long as one reader, so repeated references give one object and loops
 * are refused. Content of the wrong form ends in a SaveFormatException, while a root of another
 * type gives null.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using ForgeClasses;
using StoryClasses;
using static SaveManager.SaveFormat;

namespace SaveManager;

/// <summary>
/// Reads a save stream with the platform's safe stream decoder and maps the decoded records onto the
/// game's types explicitly, by type name and member name. Nothing is ever created from a name found in
/// the stream: every record must be one of the fixed types in its expected place, with members of the
/// expected kinds, and counts within limits. Type names are compared without their library, so files
/// written by another build of the game read too. An object recorded once and referenced several times
/// comes back as one object.
/// </summary>
public sealed class SaveReader
{
    /// <summary>Largest stream read; real saves are a few kilobytes.</summary>
    public const int MaxStreamBytes = 16 * 1024 * 1024;
    /// <summary>Largest list, array or dictionary accepted.</summary>
    public const int MaxCount = 100_000;

    /// <summary>
    /// The decoder rejoins generic type names that were cut apart in the stream, since Is needs the
    /// whole name with its arguments. MaxNodes bounds how deeply a type name may nest before
    /// parsing it fails.
    /// </summary>
    private static readonly PayloadOptions Options = new()
    {
        UndoTruncatedTypeNames = true,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 20 },
    };

    /// <summary>
    /// Finished objects by the record they came from. Keys are compared by reference, because
    /// identity of the record is what makes two members share one object; two records with equal
    /// content stay two objects.
    /// </summary>
    private readonly Dictionary<SerializationRecord, object> _done = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Records whose build has begun but not ended. Meeting one again means the record is reached
    /// from inside itself.
    /// </summary>
    private readonly HashSet<SerializationRecord> _building = new(ReferenceEqualityComparer.Instance);

    private SaveReader() { }

    /// <summary>
    /// Decodes one stream. Returns null when the stream is sound but its root is not of
    /// <paramref name="rootType"/>; throws <see cref="SaveFormatException"/> (or the decoder's own
    /// exception) when the stream cannot be read.
    /// </summary>
    public static object? Read(Stream stream, Type rootType)
    {
        SerializationRecord root;
        try
        {
            // The caller owns the stream, so it stays open. The decoder's map of records by id is
            // dropped, as records are only followed from the root.
            root = NrbfDecoder.Decode(stream, out _, Options, leaveOpen: true);
        }
        catch (Exception e) when (e is not SaveFormatException)
        {
            throw new SaveFormatException("The stream is not a readable save: " + e.Message, e);
        }
        // A new reader for each stream keeps the tables of shared objects from carrying over
        // between files.
        var reader = new SaveReader();
        // Tested before any mapping, so a sound file of another kind gives null instead of an
        // exception. A root that is no class record, such as a bare array, counts as another kind
        // too.
        if (!reader.RootMatches(root, rootType)) return null;
        try
        {
            return reader.ReadAs(root, rootType);
        }
        // The decoder resolves references lazily, so a dangling one surfaces here as its SerializationException.
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException
            or ArgumentException or OverflowException or FormatException or NotSupportedException
            or System.Runtime.Serialization.SerializationException)
        {
            // SaveFormatException derives directly from Exception, so one made by Bad matches none
            // of the types in the filter and passes through with its own message.
            throw new SaveFormatException("A record of the save is not of the expected form: " + e.Message, e);
        }
    }

    /// <summary>Reads a whole byte buffer; see <see cref="Read(Stream, Type)"/>.</summary>
    public static T? Read<T>(byte[] bytes) where T : class
    {
        using var ms = new MemoryStream(bytes, writable: false);
        return (T?)Read(ms, typeof(T));
    }

    /// <summary>
    /// Only creates the exception; callers write the throw themselves, which lets it stand in
    /// switch arms and after ??.
    /// </summary>
    internal static SaveFormatException Bad(string what) => new("Unexpected save content: " + what);

    /// <summary>
    /// Compares names only, members are not looked at yet. For List&lt;int&gt; the stored name must
    /// be ListName with the single argument Int32Name.
    /// </summary>
    private bool RootMatches(SerializationRecord root, Type rootType)
    {
        if (root is not ClassRecord c) return false;
        if (rootType.IsGenericType)
            return Is(c.TypeName, NameOf(rootType), Array.ConvertAll(rootType.GetGenericArguments(), ArgumentName));
        return Is(c.TypeName, NameOf(rootType));
    }

    /// <summary>
    /// Gives the stored name for a type of the game. Lists of any element give the same ListName,
    /// so the element has to be compared separately through ArgumentName. A new root type needs a
    /// line here and an arm in ReadAs.
    /// </summary>
    private static string NameOf(Type t)
    {
        if (t == typeof(PlayerData)) return PlayerDataName;
        if (t == typeof(WorldData)) return WorldDataName;
        if (t == typeof(ForgedItem)) return ForgedItemName;
        if (t == typeof(ForgeMaterial)) return ForgeMaterialName;
        if (t == typeof(Upgrade)) return UpgradeName;
        if (t == typeof(Boost)) return BoostName;
        if (t == typeof(StoryMission)) return StoryMissionName;
        if (t == typeof(MissionRequest)) return MissionRequestName;
        if (t == typeof(StoryCharacter)) return StoryCharacterName;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ListName;
        if (t == typeof(Dictionary<string, float>)) return DictionaryName;
        throw new NotSupportedException("No stored form for " + t.FullName);
    }

    /// <summary>
    /// Primitive types have a stored name only as generic arguments; they cannot be roots, because
    /// NameOf does not know them.
    /// </summary>
    private static string ArgumentName(Type t) =>
        t == typeof(int) ? Int32Name : t == typeof(string) ? StringName : t == typeof(float) ? SingleName : NameOf(t);

    /// <summary>
    /// Class roots are built directly, without an entry in the table of shared objects; list roots
    /// enter it through their own builders.
    /// </summary>
    private object ReadAs(SerializationRecord root, Type t)
    {
        // Nullable annotations do not exist at run time, so List<ForgedItem> here is the same type
        // as the shop's List<ForgedItem?>, and empty entries must be allowed for it.
        object? o = t switch
        {
            _ when t == typeof(PlayerData) => PlayerData(root),
            _ when t == typeof(WorldData) => WorldData(root),
            _ when t == typeof(ForgedItem) => Item(root),
            _ when t == typeof(ForgeMaterial) => Material(root),
            _ when t == typeof(Upgrade) => Upgrade(root),
            _ when t == typeof(Boost) => Boost(root),
            _ when t == typeof(StoryMission) => Mission(root),
            _ when t == typeof(MissionRequest) => Request(root),
            _ when t == typeof(StoryCharacter) => Character(root),
            _ when t == typeof(List<ForgedItem>) => ClassList(root, ForgedItemName, Item, allowNulls: true),
            _ when t == typeof(List<ForgeMaterial>) => StrictList(root, ForgeMaterialName, Material),
            _ when t == typeof(List<Upgrade>) => StrictList(root, UpgradeName, Upgrade),
            _ when t == typeof(List<StoryCharacter>) => StrictList(root, StoryCharacterName, Character),
            _ when t == typeof(List<int>) => Int32List(root),
            _ when t == typeof(List<string>) => StringList(root),
            _ when t == typeof(Dictionary<string, float>) => Relationships(root),
            _ => throw new NotSupportedException("No stored form for " + t.FullName),
        };
        return o ?? throw Bad("empty root");
    }

    // ---- type names ----

    /// <summary>Whether a decoded type name is the given full name (generic arguments compared without library).</summary>
    internal static bool Is(TypeName t, string fullName, params string[] args)
    {
        // Without arguments the name must be plain: a constructed generic type or an array is
        // refused even if its definition or element has the right name.
        if (args.Length == 0) return !t.IsConstructedGenericType && !t.IsArray && t.FullName == fullName;
        if (!t.IsConstructedGenericType) return false;
        // For List<int> the definition is compared first, then the number of arguments, then each
        // argument. Arguments are compared as plain names, so a generic type nested inside another
        // does not match.
        if (t.GetGenericTypeDefinition().FullName != fullName) return false;
        var given = t.GetGenericArguments();
        if (given.Length != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!Is(given[i], args[i])) return false;
        return true;
    }

    // ---- records and members ----

    private static ClassRecord ClassOf(SerializationRecord? r, string fullName, params string[] args)
    {
        // A null record fails this test too, so callers for which null is legal must handle it
        // before calling.
        if (r is not ClassRecord c) throw Bad("expected a " + fullName + " record");
        if (!Is(c.TypeName, fullName, args)) throw Bad("expected " + fullName + ", found " + c.TypeName.FullName);
        return c;
    }

    /// <summary>
    /// Builds each record once and hands out the same object afterwards. A null record gives null
    /// without calling build, which is how optional members stay empty.
    /// </summary>
    private T? Shared<T>(SerializationRecord? r, Func<SerializationRecord, T> build) where T : class
    {
        if (r is null) return null;
        // The stored object must also be of the type wanted now; a record already read as an
        // Upgrade cannot return as a Boost.
        if (_done.TryGetValue(r, out var o)) return o as T ?? throw Bad("one record used as two types");
        // Add returns false while the same record is still being built further up the call chain.
        // Without this stop a loop in the file would recurse until the stack overflows.
        if (!_building.Add(r)) throw Bad("a record that contains itself");
        T v = build(r);
        _building.Remove(r);
        // Entered only once complete, so no half-built object is ever handed to a second
        // reference.
        _done[r] = v;
        return v;
    }

    /// <summary>
    /// For places where null is not legal; what names the missing thing in the message.
    /// </summary>
    private T Required<T>(SerializationRecord? r, Func<SerializationRecord, T> build, string what) where T : class =>
        Shared(r, build) ?? throw Bad("missing " + what);

    /// <summary>
    /// Keeps two cases apart: an absent member throws, while a member that is present but null
    /// returns null for the caller to judge.
    /// </summary>
    internal static object? Raw(ClassRecord c, string member)
    {
        if (!c.HasMember(member)) throw Bad("missing member " + member + " of " + c.TypeName.FullName);
        return c.GetRawValue(member);
    }

    /// <summary>
    /// Returns null for a null member. Strings and primitive values arrive from the decoder as
    /// plain values, not records, and are refused here by name before a record is asked for.
    /// </summary>
    internal static SerializationRecord? RecordMember(ClassRecord c, string member)
    {
        if (!c.HasMember(member)) throw Bad("missing member " + member + " of " + c.TypeName.FullName);
        object? raw = c.GetRawValue(member);
        if (raw is null) return null;
        if (raw is string) throw Bad("text where a record was expected: " + member);
        if (raw is SerializationRecord) return c.GetSerializationRecord(member);
        throw Bad("a value where a record was expected: " + member);
    }

    /// <summary>
    /// A null member is accepted here, unlike in the number readers, where null falls through to
    /// the last arm and throws.
    /// </summary>
    internal static string Text(ClassRecord c, string member) => Raw(c, member) switch
    {
        null => "",
        string s => s,
        _ => throw Bad("expected text in " + member),
    };

    /// <summary>
    /// Accepts any stored integer width whose value fits, so a member may change width between
    /// builds. A long of 5 reads as 5, a uint of 3,000,000,000 is refused instead of wrapping
    /// negative; ulong and floating values are refused whatever their value.
    /// </summary>
    internal static int Int32(ClassRecord c, string member) => Raw(c, member) switch
    {
        int v => v,
        short v => v,
        sbyte v => v,
        byte v => v,
        ushort v => v,
        uint v when v <= int.MaxValue => (int)v,
        long v when v is >= int.MinValue and <= int.MaxValue => (int)v,
        _ => throw Bad("expected a 32-bit integer in " + member),
    };

    /// <summary>
    /// Same rule as Int32 with a wider range: only ulong can exceed it, and does so above
    /// long.MaxValue.
    /// </summary>
    internal static long Int64(ClassRecord c, string member) => Raw(c, member) switch
    {
        long v => v,
        int v => v,
        short v => v,
        sbyte v => v,
        byte v => v,
        ushort v => v,
        uint v => v,
        ulong v when v <= long.MaxValue => (long)v,
        _ => throw Bad("expected a 64-bit integer in " + member),
    };

    /// <summary>
    /// Conversions here may round: a stored int of 16,777,217 reads as 16,777,216, since a float
    /// holds 24 significant bits.
    /// </summary>
    internal static float Single(ClassRecord c, string member) => Raw(c, member) switch
    {
        float v => v,
        double v => (float)v,
        int v => v,
        long v => v,
        short v => v,
        byte v => v,
        _ => throw Bad("expected a 32-bit float in " + member),
    };

    /// <summary>
    /// Integers up to 2^53 convert exactly; a larger long may round to a neighbouring value.
    /// </summary>
    internal static double Double(ClassRecord c, string member) => Raw(c, member) switch
    {
        double v => v,
        float v => v,
        int v => v,
        long v => v,
        short v => v,
        byte v => v,
        _ => throw Bad("expected a 64-bit float in " + member),
    };

    /// <summary>
    /// No conversion from numbers: a stored 1 is not taken as true.
    /// </summary>
    internal static bool Boolean(ClassRecord c, string member) => Raw(c, member) switch
    {
        bool v => v,
        _ => throw Bad("expected a bool in " + member),
    };

    internal static DateTime DateTimeOf(ClassRecord c, string member) => Raw(c, member) switch
    {
        DateTime v => v,
        _ => throw Bad("expected a date-time in " + member),
    };

    /// <summary>
    /// An enumeration is stored as a small class record of its own type with one integer member,
    /// value__, so the type name is checked before the number is read.
    /// </summary>
    private static TEnum Enum<TEnum>(ClassRecord c, string member, string enumName) where TEnum : struct, System.Enum
    {
        var r = ClassOf(RecordMember(c, member), enumName);
        int v = Int32(r, "value__");
        // Unboxing an int to TEnum works only when the enumeration's underlying type is int;
        // another one raises InvalidCastException, which Read wraps.
        var e = (TEnum)(object)v;
        // Only values with a declared name pass, so a number that a build does not know makes the
        // file unreadable instead of reaching the game.
        if (!System.Enum.IsDefined(e)) throw Bad("value " + v + " of " + enumName);
        return e;
    }

    /// <summary>
    /// Returns the whole backing array, which may be longer than the list: a list of 3 with
    /// capacity 4 has 4 slots. Callers must stop at size.
    /// </summary>
    private static SerializationRecord?[] ArrayItems(ClassRecord list, out int size)
    {
        var items = RecordMember(list, "_items") as ArrayRecord ?? throw Bad("list without items");
        size = Int32(list, "_size");
        if (items is not SZArrayRecord<SerializationRecord> sz) throw Bad("list items of the wrong kind");
        // Checked before GetArray, because a few bytes in the stream can declare a huge run of
        // nulls and GetArray would allocate the full length.
        CheckLength(sz.Length, size);
        return sz.GetArray();
    }

    /// <summary>
    /// Length is the array's capacity, size the entries in use. Length 4 with size 3 or 0 passes,
    /// size 5 of 4 does not; MaxCount itself is still allowed.
    /// </summary>
    private static void CheckLength(int length, int size)
    {
        if (length < 0 || length > MaxCount) throw Bad("array length " + length);
        if (size < 0 || size > length) throw Bad("list size " + size + " of " + length);
    }

    // ---- the game's records ----

    private PlayerData PlayerData(SerializationRecord r)
    {
        var c = ClassOf(r, PlayerDataName);
        // Null lists become empty ones, while a null boost stays null and means none is running.
        // Empty shop entries are kept, because an item's position is its rack slot.
        return new PlayerData(
            DateTimeOf(c, "timestamp"),
            Double(c, "money"),
            Int64(c, "level"),
            ClassList(RecordMember(c, "shopItems"), ForgedItemName, Item, allowNulls: true) ?? new List<ForgedItem?>(),
            StrictList(RecordMember(c, "upgrades"), UpgradeName, Upgrade) ?? new List<Upgrade>(),
            Int32(c, "curBlade"),
            Int32(c, "curHilt"),
            Shared(RecordMember(c, "curBoost"), Boost));
    }

    private ForgedItem Item(SerializationRecord r)
    {
        var c = ClassOf(r, ForgedItemName);
        // The list may be null, giving an item without materials, but an empty entry inside it is
        // refused.
        var materials = StrictList(RecordMember(c, "materials"), ForgeMaterialName, Material) ?? new List<ForgeMaterial>();
        return new ForgedItem(Text(c, "name"), materials, Int32(c, "slotIndex"), Int32(c, "blade"), Int32(c, "hilt"));
    }

    /// <summary>
    /// Only the type name is checked here; the members are left to the constructor, which gets the
    /// record together with this reader.
    /// </summary>
    private ForgeMaterial Material(SerializationRecord r) => new(new StoredRecord(this, ClassOf(r, ForgeMaterialName)));

    private Upgrade Upgrade(SerializationRecord r) => new(new StoredRecord(this, ClassOf(r, UpgradeName)));

    private Boost Boost(SerializationRecord r)
    {
        var c = ClassOf(r, BoostName);
        return new Boost(Text(c, "upgradeName"), Single(c, "boostAmount"), Single(c, "timeLeft"),
            Enum<Master.BoostType>(c, "boostType", BoostTypeName));
    }

    private WorldData WorldData(SerializationRecord r)
    {
        var c = ClassOf(r, WorldDataName);
        // The mission may be null and the ledger is passed on as null if stored so; only the
        // character list is replaced by an empty one.
        return new WorldData(
            Shared(RecordMember(c, "storyMission"), Mission),
            StrictList(RecordMember(c, "storyCharacters"), StoryCharacterName, Character) ?? new List<StoryCharacter>(),
            StringList(RecordMember(c, "ledgerEntries")));
    }

    private StoryMission Mission(SerializationRecord r)
    {
        var c = ClassOf(r, StoryMissionName);
        // The mission is read before the character list. If its mainCharacter is also in that
        // list, it is built here and the list then picks up the same StoryCharacter, so changes to
        // one are seen in both. A null character or request is refused.
        return new StoryMission
        {
            mainCharacter = Required(RecordMember(c, "mainCharacter"), Character, "mission character"),
            request = Required(RecordMember(c, "request"), Request, "mission request"),
            quest = Text(c, "quest"),
            dialogue = Text(c, "dialogue"),
            deadly = Boolean(c, "deadly"),
            active = Boolean(c, "active"),
            timeActive = Single(c, "timeActive"),
            fulfilled = Boolean(c, "fulfilled"),
            timeAway = Single(c, "timeAway"),
            charReturned = Boolean(c, "charReturned"),
            swordScore = Single(c, "swordScore"),
            killedEnemy = Boolean(c, "killedEnemy"),
            died = Boolean(c, "died"),
            outcome = Enum<StoryUtilities.OutcomeResult>(c, "outcome", OutcomeResultName),
        };
    }

    private MissionRequest Request(SerializationRecord r)
    {
        var c = ClassOf(r, MissionRequestName);
        return new MissionRequest
        {
            requestType = Enum<MissionRequest.Type>(c, "requestType", RequestTypeName),
            requestTypeTwo = Enum<MissionRequest.Type>(c, "requestTypeTwo", RequestTypeName),
            targetRarity = Int32(c, "targetRarity"),
            materialName = Text(c, "materialName"),
            timeToComplete = Single(c, "timeToComplete"),
            bladeStyle = Int32(c, "bladeStyle"),
            hiltStyle = Int32(c, "hiltStyle"),
        };
    }

    private StoryCharacter Character(SerializationRecord r)
    {
        var c = ClassOf(r, StoryCharacterName);
        // Null relationships become an empty dictionary, made anew for each character.
        return new StoryCharacter(
            Text(c, "name"),
            Boolean(c, "male"),
            Enum<StoryUtilities.CharacterType>(c, "characterType", CharacterTypeName),
            Text(c, "job"),
            Enum<StoryUtilities.StoryLocation>(c, "residence", StoryLocationName),
            Single(c, "mood"),
            Shared(RecordMember(c, "relationships"), Relationships) ?? new Dictionary<string, float>(),
            Int32(c, "lookSeed"));
    }

    // ---- platform containers ----

    private List<T?>? ClassList<T>(SerializationRecord? r, string element, Func<SerializationRecord, T> build, bool allowNulls)
        where T : class =>
        Shared(r, rec =>
        {
            var c = ClassOf(rec, ListName, element);
            var items = ArrayItems(c, out int size);
            // ArrayItems proves only that the slots hold records, so the declared element type is
            // compared here. The member is known to be present and an array, because ArrayItems
            // has already read it.
            if (!IsArrayOf(((ArrayRecord)RecordMember(c, "_items")!).TypeName, element)) throw Bad("items of " + element + " list");
            var list = new List<T?>(size);
            for (int i = 0; i < size; i++)
            {
                var item = items[i];
                if (item is null)
                {
                    if (!allowNulls) throw Bad("an empty entry in a list of " + element);
                    // The gap is kept so later entries hold their index: with A, null, B stored, B
                    // stays at 2.
                    list.Add(null);
                }
                else list.Add(Required(item, build, element));
            }
            return list;
        });

    /// <summary>A list without empty entries; one found makes the file unreadable.</summary>
    private List<T>? StrictList<T>(SerializationRecord? r, string element, Func<SerializationRecord, T> build) where T : class =>
        ClassList(r, element, build, allowNulls: false)!;

    /// <summary>A list of 32-bit integers (an upgrade's unlocked styles).</summary>
    internal List<int>? Int32List(SerializationRecord? r) =>
        Shared(r, rec =>
        {
            var c = ClassOf(rec, ListName, Int32Name);
            // The typed array record settles the element type by itself, so no separate name check
            // follows as in ClassList.
            var items = RecordMember(c, "_items") as SZArrayRecord<int> ?? throw Bad("items of an integer list");
            int size = Int32(c, "_size");
            CheckLength(items.Length, size);
            var all = items.GetArray();
            var list = new List<int>(size);
            for (int i = 0; i < size; i++) list.Add(all[i]);
            return list;
        });

    private List<string>? StringList(SerializationRecord? r) =>
        Shared(r, rec =>
        {
            var c = ClassOf(rec, ListName, StringName);
            var items = RecordMember(c, "_items") as SZArrayRecord<string> ?? throw Bad("items of a text list");
            int size = Int32(c, "_size");
            CheckLength(items.Length, size);
            var all = items.GetArray();
            var list = new List<string>(size);
            // Only the first size slots are tested; nulls beyond them are spare capacity and are
            // never looked at.
            for (int i = 0; i < size; i++) list.Add(all[i] ?? throw Bad("an empty entry in a text list"));
            return list;
        });

    private Dictionary<string, float> Relationships(SerializationRecord r)
    {
        var c = ClassOf(r, DictionaryName, StringName, SingleName);
        // HashSize is the platform dictionary's bucket count, not its number of entries, so it is
        // not compared with the pairs; one entry may well come with 3 buckets.
        int hashSize = Int32(c, "HashSize");
        if (hashSize < 0) throw Bad("dictionary size " + hashSize);
        // The comparer may be absent or null. If present, its type must be the expected one, but
        // it is not used: the new dictionary compares keys in the default way.
        if (c.HasMember("Comparer") && RecordMember(c, "Comparer") is { } comparer)
            ClassOf(comparer, ComparerName, StringName);
        var result = new Dictionary<string, float>();
        // A dictionary that never allocated buckets is stored without KeyValuePairs, so this
        // return must come before that member is read.
        if (hashSize == 0) return result;
        var pairs = RecordMember(c, "KeyValuePairs") as SZArrayRecord<SerializationRecord> ?? throw Bad("dictionary without pairs");
        // The pairs array has no separate size, so its length is passed twice and only the upper
        // limit matters.
        CheckLength(pairs.Length, pairs.Length);
        if (!IsArrayOf(pairs.TypeName, KeyValuePairName, StringName, SingleName)) throw Bad("dictionary pairs");
        foreach (var p in pairs.GetArray())
        {
            var kv = ClassOf(p, KeyValuePairName, StringName, SingleName);
            string key = Raw(kv, "key") as string ?? throw Bad("dictionary key");
            // A repeated key makes the file unreadable instead of letting one value silently win.
            if (!result.TryAdd(key, Single(kv, "value"))) throw Bad("duplicate dictionary key");
        }
        return result;
    }

    /// <summary>
    /// Accepts only one-dimensional, zero-based arrays; args are the generic arguments of the
    /// element, as for an array of key-value pairs.
    /// </summary>
    private static bool IsArrayOf(TypeName t, string element, params string[] args) => t.IsSZArray && Is(t.GetElementType(), element, args);
}
