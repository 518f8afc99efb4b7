/*
 * Turns two JSON files into the lists of materials and upgrades that GameSetup.BuildManagers hands
 * to MaterialDatabase and UpgradeDB. Both loaders take the same path: Open checks and parses the
 * file, a loop builds one record per array element, and a failure while opening or reading ends in
 * a catch that logs a warning and returns the built-in list. A file is taken whole or not at all,
 * so one bad entry discards the good ones read before it. Nothing is cached here: each call builds
 * new records.
 */
using System.Globalization;
using System.Text.Json;
using ForgeClasses;

/// <summary>
/// Reads the catalogue contents (assets/data/materials.json and upgrades.json) for the scene to put into
/// the material and upgrade catalogues. A missing or malformed file is reported as a warning and the
/// small built-in catalogue below is used, so the game still starts.
/// </summary>
public static class CatalogueLoader
{
    public const string MaterialsFile = "materials.json";
    public const string UpgradesFile = "upgrades.json";
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes, the limit Open passes on for either file.
    /// </summary>
    private const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// A null path means the materials file in the assets folder. Name, colour, rarity and value
    /// are all required: a missing one raises KeyNotFoundException, a wrong JSON type
    /// InvalidOperationException, and both lead to the built-in list.
    /// </summary>
    public static ForgeMaterial[] LoadMaterials(string? path = null)
    {
        path ??= Assets.TryPath("data/" + MaterialsFile);
        try
        {
            using var doc = Open(path);
            var list = new List<ForgeMaterial>();
            foreach (var m in doc.RootElement.GetProperty("materials").EnumerateArray())
            {
                list.Add(new ForgeMaterial(
                    m.GetProperty("name").GetString() ?? throw new InvalidDataException("a material without a name"),
                    ParseColor(m.GetProperty("color")),
                    m.GetProperty("rarity").GetInt32(),
                    m.GetProperty("value").GetDouble()));
            }
            // An empty array is valid JSON but would leave the game without materials, so it is
            // thrown into the catch below like a malformed file.
            if (list.Count == 0) throw new InvalidDataException("no materials");
            return list.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                       or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning("Material catalogue unreadable, using the built-in one. " + path + ": " + e.Message);
            return BuiltInMaterials();
        }
    }

    /// <summary>
    /// Works like LoadMaterials, but its catch also takes ArgumentException, which Enum.Parse
    /// raises for a station name it does not know.
    /// </summary>
    public static List<Upgrade> LoadUpgrades(string? path = null)
    {
        path ??= Assets.TryPath("data/" + UpgradesFile);
        try
        {
            using var doc = Open(path);
            var list = new List<Upgrade>();
            foreach (var u in doc.RootElement.GetProperty("upgrades").EnumerateArray())
            {
                // Members read with TryGetProperty may be absent: level then starts at 0,
                // nextVideoLevel at -1 (not drawn yet), unlocked as an empty list. The others must
                // be present. ToArray and ToList copy the values out at once, because the document
                // is disposed when the method returns.
                var record = new Upgrade
                {
                    name = u.GetProperty("name").GetString() ?? throw new InvalidDataException("an upgrade without a name"),
                    textKey = u.TryGetProperty("key", out var key) ? key.GetString() ?? "" : "",
                    station = Enum.Parse<Upgrade.Station>(u.GetProperty("station").GetString() ?? "", ignoreCase: false),
                    level = u.TryGetProperty("level", out var l) ? l.GetInt64() : 0,
                    maxLevel = u.GetProperty("maxLevel").GetInt64(),
                    nextVideoLevel = u.TryGetProperty("nextVideoLevel", out var v) ? v.GetInt64() : -1,
                    baseCost = u.GetProperty("baseCost").GetDouble(),
                    multiplier = u.GetProperty("multiplier").GetSingle(),
                    unlocks = u.GetProperty("unlocks").EnumerateArray().Select(s => s.GetString() ?? "").ToArray(),
                    unlocked = u.TryGetProperty("unlocked", out var k) ? k.EnumerateArray().Select(i => i.GetInt32()).ToList() : new List<int>(),
                    percentPerLevel = u.GetProperty("percentPerLevel").GetSingle(),
                    effect = u.TryGetProperty("effect", out var ef) ? ef.GetString() ?? "" : "",
                };
                // Enum.Parse also accepts digits: "3" gives Hammer, but "9" gives a value with no
                // member, which only this check rejects.
                if (!Enum.IsDefined(record.station)) throw new InvalidDataException("unknown station of " + record.name);
                list.Add(record);
            }
            if (list.Count == 0) throw new InvalidDataException("no upgrades");
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                       or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Warning("Upgrade catalogue unreadable, using the built-in one. " + path + ": " + e.Message);
            return BuiltInUpgrades();
        }
    }

    /// <summary>
    /// Every failure here has to be a type the loaders catch; FileNotFoundException qualifies as an
    /// IOException. Comments in the JSON are skipped, where the parser's default would reject the
    /// file. The caller disposes the returned document.
    /// </summary>
    private static JsonDocument Open(string? path)
    {
        if (path == null) throw new FileNotFoundException("the assets folder was not found");
        if (FileKind.Of(path) == FileKindValue.Missing) throw new FileNotFoundException("missing file");
        // The limit counts the bytes read, and only a regular file is opened: a FIFO or device in assets/ must not hang the start.
        return JsonDocument.Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or an array of three or four numbers from 0 to 1.</summary>
    public static Color ParseColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var c = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            if (c.Length is < 3 or > 4) throw new InvalidDataException("a colour needs three or four components");
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        // A JSON null becomes an empty string and fails the length check below; a number or object
        // makes GetString throw instead.
        string s = e.GetString() ?? "";
        if (s.Length is not (7 or 9) || s[0] != '#') throw new InvalidDataException("bad colour " + s);
        // Channel i starts at character 1 + 2i, after the '#'. In "#FF8000", Channel(1) reads
        // "80", which is 128, and gives 128 / 255, about 0.5.
        float Channel(int i) => int.Parse(s.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), s.Length == 9 ? Channel(3) : 1f);
    }

    /// <summary>
    /// Materials are compared by identity, so records from two calls count as different materials
    /// even with equal names. Load once and share the result.
    /// </summary>
    public static ForgeMaterial[] BuiltInMaterials() =>
    [
        new("Copper", new Color(0.77f, 0.45f, 0.24f), 0, 3),
        new("Iron", new Color(0.56f, 0.58f, 0.6f), 0, 4),
        new("Silver", new Color(0.89f, 0.91f, 0.93f), 1, 10),
        new("Gold", new Color(1f, 0.78f, 0.24f), 2, 25),
        new("Mithril", new Color(0.62f, 0.89f, 1f), 3, 80),
    ];

    public static List<Upgrade> BuiltInUpgrades()
    {
        // Level, unlocked and effect keep their defaults, so each upgrade starts unbought. With
        // cost 1000 and mult 1.45 the first level costs 1000 and the second about 1450.
        static Upgrade U(string n, string key, Upgrade.Station s, long max, double cost, float mult, float pct, params string[] unlocks)
            => new() { name = n, textKey = key, station = s, maxLevel = max, nextVideoLevel = -1, baseCost = cost, multiplier = mult, percentPerLevel = pct, unlocks = unlocks };
        // The names are keys in the save files, so their trailing spaces must stay as they are.
        // The style upgrades list four names but stop at level 3, since element 0 needs no
        // purchase. A maximum of 0, as for swordValue, means no limit.
        return
        [
            U("采矿速度", "miningSpeed", Upgrade.Station.Pickaxe, 30, 1000, 1.45f, 0.1f),
            U("采矿力量", "miningPower", Upgrade.Station.Pickaxe, 30, 1200, 1.5f, 0.1f),
            U("坩埚容量     ", "crucibleCapacity", Upgrade.Station.Crucible, 12, 1500, 1.7f, 0f),
            U("熔炼速度", "meltSpeed", Upgrade.Station.Crucible, 20, 900, 1.45f, 0.1f),
            U("Blade Styles", "bladeStyles", Upgrade.Station.CastingTable, 3, 1500, 1.9f, 0f, "Classic", "Broad", "Curved", "Serrated"),
            U("Hilt Styles", "hiltStyles", Upgrade.Station.CastingTable, 3, 1500, 1.9f, 0f, "Plain", "Crossguard", "Basket", "Dragon"),
            U("锤子速度", "hammerSpeed", Upgrade.Station.Hammer, 30, 1000, 1.45f, 0.1f),
            U("锤子力量", "hammerPower", Upgrade.Station.Hammer, 30, 1200, 1.5f, 0.1f),
            U("剑价值  ", "swordValue", Upgrade.Station.Shop, 0, 1500, 1.4f, 0.1f),
            U("剑容量     ", "rackSize", Upgrade.Station.Shop, 20, 2500, 1.9f, 0f),
        ];
    }
}
