using System.Globalization;
using ForgeClasses;
using StoryClasses;

namespace SaveManager;

/// <summary>
/// What a loaded save may hold, taken from the catalogues: each upgrade's highest level and style count,
/// and the catalogue's materials by name.
/// </summary>
public sealed class SaveRules
{
    /// <summary>An upgrade without a maximum never goes past this, whatever its prices.</summary>
    public const long MaxOpenUpgradeLevel = 10_000;
    /// <summary>A saved material may be worth at most this many times the dearest one the catalogue has.</summary>
    public const double UnknownMaterialFactor = 1000;

    private readonly Dictionary<string, Upgrade> _upgrades = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ForgeMaterial> _materials = new(StringComparer.Ordinal);

    public SaveRules(IEnumerable<Upgrade> upgrades, IEnumerable<ForgeMaterial> materials)
    {
        foreach (var u in upgrades) _upgrades.TryAdd(u.name, u);
        double dearest = 0;
        foreach (var m in materials)
        {
            _materials.TryAdd(m.name, m);
            if (double.IsFinite(m.value) && m.value > dearest) dearest = m.value;
        }
        maxMaterialValue = dearest * UnknownMaterialFactor;
    }

    public double maxMaterialValue { get; }

    public Upgrade? Upgrade(string name) => _upgrades.GetValueOrDefault(name);

    public ForgeMaterial? Material(string name) => _materials.GetValueOrDefault(name);

    /// <summary>The highest level a purchase reaches: the catalogue's maximum, else <see cref="OpenLevelCap"/>.</summary>
    public static long LevelCap(Upgrade catalogue) => catalogue.maxLevel > 0 ? catalogue.maxLevel : OpenLevelCap(catalogue);

    /// <summary>
    /// The highest level a save may hold: the first level whose price is no longer a finite number (no
    /// purchase gets past it), at most <see cref="MaxOpenUpgradeLevel"/>, and never below the catalogue's maximum.
    /// </summary>
    public static long OpenLevelCap(Upgrade catalogue)
    {
        long max = Math.Max(catalogue.maxLevel, 0);
        double m = catalogue.multiplier, cost = catalogue.baseCost;
        if (!(m > 1) || !(cost > 0) || !double.IsFinite(cost)) return Math.Max(max, MaxOpenUpgradeLevel);
        double lastPayable = Math.Floor(Math.Log(double.MaxValue / cost) / Math.Log(m));
        return Math.Max(max, (long)Math.Clamp(lastPayable + 1, 0, MaxOpenUpgradeLevel));
    }
}

/// <summary>
/// Brings everything a loaded save holds into the range the game can run with. A value out of range is
/// clamped, or its record dropped, with one warning naming it; the rest of the file is kept.
/// </summary>
public static class SaveValidation
{
    public const string Warning = "Save value out of range: ";
    /// <summary>One level per sword forged: a billion swords at a few seconds each is more than a lifetime of play.</summary>
    public const long MaxLevel = 1_000_000_000;
    /// <summary>
    /// The last power of a thousand the money format has a name for (nN); the format names amounts up to
    /// just below 1e303, so a clamped amount, and a thousandfold of it, still shows as a number.
    /// </summary>
    public const double MaxMoney = 1e300;

    public static void Check(PlayerData data, SaveRules rules)
    {
        data.money = Amount(data.money, MaxMoney, "money");
        data.level = Whole(data.level, 1, MaxLevel, "level");
        foreach (var u in data.upgrades) CheckUpgrade(u, rules);
        data.curBlade = (int)Whole(data.curBlade, 0, StyleCount(rules, Master.BladeStylesUpgrade) - 1, "curBlade");
        data.curHilt = (int)Whole(data.curHilt, 0, StyleCount(rules, Master.HiltStylesUpgrade) - 1, "curHilt");
        if (data.curBoost is { } b)
        {
            if (!float.IsFinite(b.timeLeft) || b.timeLeft < 0)
            {
                Log.Warning(Warning + "boost with " + Text(b.timeLeft) + " seconds left, dropped");
                data.curBoost = null;
            }
            else b.timeLeft = Real(b.timeLeft, 0, Master.BoostVideoDuration, "boost time left");
        }
        var seen = new HashSet<ForgeMaterial>(ReferenceEqualityComparer.Instance);
        foreach (var item in data.shopItems)
        {
            if (item == null) continue;
            foreach (var m in item.materials)
                if (seen.Add(m)) CheckMaterial(m, rules);
        }
    }

    public static void Check(WorldData data)
    {
        if (data.storyMission is { } mission)
        {
            if (!float.IsFinite(mission.request.timeToComplete))
            {
                Log.Warning(Warning + "mission time limit " + Text(mission.request.timeToComplete) + ", mission dropped");
                data.storyMission = null;
            }
            else
            {
                mission.timeActive = Real(mission.timeActive, 0, float.MaxValue, "mission time active");
                mission.timeAway = Real(mission.timeAway, 0, float.MaxValue, "mission time away");
                mission.swordScore = Real(mission.swordScore, 0, 1, "mission sword score");
                mission.request.targetRarity = (int)Whole(mission.request.targetRarity, 0, Master.ItemRarityNames.Length - 1, "mission rarity");
                CheckCharacter(mission.mainCharacter);
            }
        }
        foreach (var c in data.storyCharacters) CheckCharacter(c);
    }

    private static void CheckUpgrade(Upgrade saved, SaveRules rules)
    {
        // Upgrades the catalogue lacks are skipped by the merge.
        if (rules.Upgrade(saved.name) is not { } catalogue) return;
        // A level past the catalogue's maximum is kept (an older catalogue may have allowed it); only a
        // level no price reaches is cut, so the effects and the rack stay finite.
        saved.level = Whole(saved.level, 0, SaveRules.OpenLevelCap(catalogue), "level of " + saved.name);
        // Play draws a video level at most 7 past the level; one beyond that is drawn again by the merge.
        if (saved.nextVideoLevel > saved.level + 7)
        {
            Log.Warning(Warning + "video level of " + saved.name + " " + saved.nextVideoLevel.ToString(CultureInfo.InvariantCulture) + ", drawn again");
            saved.nextVideoLevel = 0;
        }
        int styles = catalogue.unlocks.Length;
        if (styles == 0) return;
        int dropped = saved.unlocked.RemoveAll(i => i < 0 || i >= styles);
        if (dropped > 0) Log.Warning(Warning + dropped + " unlocked styles of " + saved.name + " outside 0.." + (styles - 1) + ", dropped");
    }

    private static long StyleCount(SaveRules rules, string upgradeName) =>
        rules.Upgrade(upgradeName) is { unlocks.Length: > 0 } u ? u.unlocks.Length : int.MaxValue;

    /// <summary>
    /// A saved material keeps its own value, rarity and colour, so a sword's worth never follows the catalogue.
    /// Only a value out of range is mended: for a name the catalogue knows, from the catalogue's record; for any
    /// other, clamped into range.
    /// </summary>
    private static void CheckMaterial(ForgeMaterial m, SaveRules rules)
    {
        var known = rules.Material(m.name);
        if (!(m.value >= 0 && m.value <= rules.maxMaterialValue) && known != null)
        {
            Log.Warning(Warning + "material " + m.name + " worth " + Text(m.value) + ", now the catalogue's " + Text(known.value));
            m.value = known.value;
        }
        else m.value = Amount(m.value, rules.maxMaterialValue, "value of material " + m.name);
        int topRarity = Master.ItemRarityNames.Length - 1;
        if (known != null && (m.rarity < 0 || m.rarity > topRarity)) m.rarity = Report("rarity of material " + m.name, m.rarity, known.rarity);
        else m.rarity = (int)Whole(m.rarity, 0, topRarity, "rarity of material " + m.name);
        m.color = new Color(Channel(m.color.r, known?.color.r, "red of material " + m.name), Channel(m.color.g, known?.color.g, "green of material " + m.name),
            Channel(m.color.b, known?.color.b, "blue of material " + m.name), 1f);
    }

    /// <summary>A colour channel in 0..1 is kept; one outside takes the catalogue's channel where there is one.</summary>
    private static float Channel(float v, float? catalogue, string what)
    {
        if (v >= 0f && v <= 1f) return v;
        if (catalogue is { } c && c >= 0f && c <= 1f)
        {
            Report(what, Text(v), Text(c));
            return c;
        }
        return Real(v, 0, 1, what);
    }

    private static int Report(string what, int was, int now)
    {
        Report(what, was.ToString(CultureInfo.InvariantCulture), now.ToString(CultureInfo.InvariantCulture));
        return now;
    }

    private static void CheckCharacter(StoryCharacter c)
    {
        c.mood = Real(c.mood, 0, 1, "mood of " + c.name);
        foreach (string other in c.relationships.Keys.ToList())
            c.relationships[other] = Real(c.relationships[other], 0, 1, "relationship of " + c.name + " to " + other);
    }

    // The rules: each kind of value is brought into range in one place.

    /// <summary>Money-like amounts: finite, not negative, at most <paramref name="max"/>; not a number becomes 0.</summary>
    private static double Amount(double v, double max, string what)
    {
        double r = double.IsNaN(v) ? 0 : Math.Clamp(v, 0, max);
        if (r != v || double.IsNaN(v)) Report(what, Text(v), Text(r));
        return r;
    }

    private static long Whole(long v, long min, long max, string what)
    {
        long r = Math.Clamp(v, min, Math.Max(min, max));
        if (r != v) Report(what, v.ToString(CultureInfo.InvariantCulture), r.ToString(CultureInfo.InvariantCulture));
        return r;
    }

    /// <summary>32-bit quantities (times, fractions, colour channels): finite and within range; not a number becomes <paramref name="min"/>.</summary>
    private static float Real(float v, float min, float max, string what)
    {
        float r = float.IsNaN(v) ? min : Math.Clamp(v, min, max);
        if (r != v || float.IsNaN(v)) Report(what, Text(v), Text(r));
        return r;
    }

    private static void Report(string what, string was, string now) => Log.Warning(Warning + what + " " + was + ", now " + now);

    private static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
