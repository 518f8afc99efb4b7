/*
 * Builds player streams from a dictionary of parts, where each key such as "#shop" stands for one
 * object and its delegate writes that object's record. Records point to each other by key, and the
 * writer calls back through writeObject to have the part for a key written under its id.
 * ValidPlayer gives a complete set, Player lets a caller swap parts before Write turns the set
 * into bytes, and Hostile uses that to make its damaged variants. Two of those variants are made
 * from raw bytes instead.
 */
using SaveManager;
using static SaveManager.NrbfWriter;

namespace Emberwick.Game.Tests.Save;

/// <summary>
/// Player streams written record by record through the stream writer, so a test can replace one part
/// with something a real save never holds (wrong types, hostile lengths, cycles).
/// </summary>
internal static class CraftedSaves
{
    /// <summary>
    /// Writes the whole record of one object under the id it is given; other objects are only
    /// referred to by key.
    /// </summary>
    public delegate void Part(NrbfWriter w, int id);

    /// <summary>
    /// Builds a new dictionary on each call, so a part replaced by one test can't leak into
    /// another.
    /// </summary>
    public static Dictionary<string, Part> ValidPlayer() => new()
    {
        ["#root"] = (w, id) =>
        {
            // The values carry no names here, so they must follow the layout's member order:
            // timestamp, money, level, the two lists, blade, hilt, boost.
            w.BeginClass(SaveFormat.PlayerDataLayout, id);
            w.DateTime(SaveTestData.Stamp);
            w.Double(5);
            w.Int64(3);
            w.Reference("#shop");
            w.Reference("#ups");
            w.Int32(0);
            w.Int32(0);
            w.Reference("#boost");
        },
        ["#shop"] = (w, id) => List(w, id, SaveFormat.ForgedItemList, "#shopItems", 2),
        ["#shopItems"] = (w, id) => w.ClassArray(id, "ForgeClasses.ForgedItem", false, new object?[] { "#item", null }, 2),
        ["#item"] = (w, id) =>
        {
            w.BeginClass(SaveFormat.ForgedItemLayout, id);
            w.String("Sword");
            w.Reference("#mats");
            w.Int32(0);
            w.Int32(0);
            w.Int32(0);
        },
        ["#mats"] = (w, id) => List(w, id, SaveFormat.ForgeMaterialList, "#matItems", 1),
        ["#matItems"] = (w, id) => w.ClassArray(id, "ForgeClasses.ForgeMaterial", false, new object?[] { "#mat" }, 1),
        ["#mat"] = (w, id) => Material(w, id, SaveFormat.ForgeMaterialLayout),
        ["#ups"] = (w, id) => List(w, id, SaveFormat.UpgradeList, "#upItems", 0),
        ["#upItems"] = (w, id) => w.ClassArray(id, "ForgeClasses.Upgrade", false, Array.Empty<object?>(), 0),
        ["#boost"] = (w, id) => Boost(w, id, 2),
    };

    /// <summary>
    /// Writes a list the way the framework stores one: the backing array, the count and the version
    /// counter. The count isn't compared with the array, which lets a caller claim 1,000,000 items
    /// over an array of two.
    /// </summary>
    public static void List(NrbfWriter w, int id, ClassLayout layout, string items, int size)
    {
        w.BeginClass(layout, id);
        w.Reference(items);
        w.Int32(size);
        w.Int32(0);
    }

    /// <summary>
    /// Takes the members from the layout passed in, so the record agrees with its own description
    /// even when the layout was altered. A layout without its last member simply yields no value,
    /// and a rarity declared as a string is written as "text".
    /// </summary>
    public static void Material(NrbfWriter w, int id, ClassLayout layout)
    {
        w.BeginClass(layout, id);
        foreach (var m in layout.members)
        {
            switch (m.type)
            {
                case BinaryType.String: w.String(m.name == "name" ? "Iron" : "text"); break;
                case BinaryType.Primitive when m.primitive == PrimitiveType.Single: w.Single(0.5f); break;
                case BinaryType.Primitive when m.primitive == PrimitiveType.Int32: w.Int32(1); break;
                case BinaryType.Primitive when m.primitive == PrimitiveType.Double: w.Double(2); break;
                // A member type without a case stops the test here rather than producing a stream
                // that is broken by accident.
                default: throw new ArgumentException(m.name);
            }
        }
    }

    /// <summary>
    /// The type is a plain number, so a value with no enum member can be written too: 2 is
    /// HammerPower, while 9 matches nothing.
    /// </summary>
    public static void Boost(NrbfWriter w, int id, int type)
    {
        w.BeginClass(SaveFormat.BoostLayout, id);
        w.String("锤子力量");
        w.Single(2f);
        w.Single(30f);
        w.EnumValue(SaveFormat.BoostTypeLayout, type);
    }

    public static byte[] Write(Dictionary<string, Part> parts, string library = "")
    {
        using var ms = new MemoryStream();
        // Objects are passed to the writer as their string keys, and this callback turns a key
        // back into its part. A key missing from the dictionary throws.
        var w = new NrbfWriter(ms, library == "" ? SaveFormat.GameLibrary : library)
        {
            writeObject = (w, o, id) => parts[(string)o](w, id),
        };
        w.WriteStream("#root");
        return ms.ToArray();
    }

    /// <summary>
    /// Applies the change to a fresh valid set before anything is written, so the stream differs
    /// from a good one only in the parts the caller replaced.
    /// </summary>
    public static byte[] Player(Action<Dictionary<string, Part>> change)
    {
        var parts = ValidPlayer();
        change(parts);
        return Write(parts);
    }

    /// <summary>The named unreadable player streams.</summary>
    public static byte[] Hostile(string kind) => kind switch
    {
        "list size beyond its items" => Player(p => p["#shop"] = (w, id) => List(w, id, SaveFormat.ForgedItemList, "#shopItems", 1_000_000)),
        "negative list size" => Player(p => p["#shop"] = (w, id) => List(w, id, SaveFormat.ForgedItemList, "#shopItems", -1)),
        "huge array of nulls" => Player(p => p["#shopItems"] = (w, id) => w.ClassArray(id, "ForgeClasses.ForgedItem", false, new object?[] { "#item" }, 2_000_000_000)),
        "cycle through the root" => Player(p => p["#shopItems"] = (w, id) => w.ClassArray(id, "ForgeClasses.ForgedItem", false, new object?[] { "#root", null }, 2)),
        "list as its own items" => Player(p => p["#shop"] = (w, id) => List(w, id, SaveFormat.ForgedItemList, "#shop", 1)),
        "material in place of a sword" => Player(p => p["#shopItems"] = (w, id) => w.ClassArray(id, "ForgeClasses.ForgedItem", false, new object?[] { "#mat", null }, 2)),
        "material without value" => Player(p => p["#mat"] = (w, id) => Material(w, id, new ClassLayout("ForgeClasses.ForgeMaterial", false,
            SaveFormat.ForgeMaterialLayout.members[..^1]))),
        "rarity as text" => Player(p => p["#mat"] = (w, id) => Material(w, id, new ClassLayout("ForgeClasses.ForgeMaterial", false,
            [.. SaveFormat.ForgeMaterialLayout.members[..4], Member.Str("rarity"), SaveFormat.ForgeMaterialLayout.members[5]]))),
        "boost type out of range" => Player(p => p["#boost"] = (w, id) => Boost(w, id, 9)),
        "unknown record" => [.. SaveTestData.Bytes(SaveTestData.Player())[..^1], 0x63, 0x0B],
        "string with a huge length" => [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 65, 66, 11],
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Each name must match a case of Hostile exactly, or the lookup throws ArgumentException. A
    /// case added there reaches the theories fed from this list only when its name is added here as
    /// well.
    /// </summary>
    public static readonly TheoryData<string> HostileKinds =
    [
        "list size beyond its items", "negative list size", "huge array of nulls", "cycle through the root", "list as its own items",
        "material in place of a sword", "material without value", "rarity as text", "boost type out of range", "unknown record",
        "string with a huge length",
    ];
}
