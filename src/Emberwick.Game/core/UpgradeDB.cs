using ForgeClasses;

/// <summary>Every upgrade of every station. These records are the live upgrade state, and this list is what is saved.</summary>
public sealed class UpgradeDB : SceneComponent
{
    public static UpgradeDB? instance;

    public List<Upgrade> upgrades = new();
    public Dictionary<string, Upgrade> upgradeNameDict = new();
    public Dictionary<Upgrade.Station, List<Upgrade>> stationUpgradeDict = new();

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    public void Initialize()
    {
        PopulateStationUpgradeDict();
        PopulateUpgradeNameDict();
    }

    public void PopulateStationUpgradeDict()
    {
        foreach (var u in upgrades)
        {
            if (!stationUpgradeDict.TryGetValue(u.station, out var list))
            {
                list = new List<Upgrade>();
                stationUpgradeDict[u.station] = list;
            }
            list.Add(u);
        }
    }

    /// <summary>Resets every video level to "not drawn"; the first record of a name wins.</summary>
    public void PopulateUpgradeNameDict()
    {
        foreach (var u in upgrades)
        {
            u.nextVideoLevel = -1;
            upgradeNameDict.TryAdd(u.name, u);
        }
    }

    public Upgrade? GetUpgradeByName(string upgradeName) => upgradeNameDict.GetValueOrDefault(upgradeName);

    /// <summary>The shown name of the upgrade named <paramref name="upgradeName"/> (a save key), in the language in use.</summary>
    public static string DisplayName(string upgradeName)
    {
        var u = instance?.GetUpgradeByName(upgradeName);
        if (u != null) return u.displayName;
        // Without the catalogue in the scene, the built-in one names it.
        var known = CatalogueLoader.BuiltInUpgrades().Find(b => b.name == upgradeName);
        return known?.displayName ?? upgradeName;
    }

    /// <summary>The station's own list (not a copy), or a new empty list.</summary>
    public List<Upgrade> GetUpgradesForStation(Upgrade.Station station)
        => stationUpgradeDict.TryGetValue(station, out var list) ? list : new List<Upgrade>();

    public double GetLowestCostForStation(Upgrade.Station station)
    {
        double lowest = double.MaxValue;
        foreach (var u in GetUpgradesForStation(station))
            if (u.Cost < lowest) lowest = u.Cost;
        return lowest;
    }

    public int GetLowestCostIndexForStation(Upgrade.Station station)
    {
        var list = GetUpgradesForStation(station);
        double lowest = double.MaxValue;
        int index = 0;
        for (int i = 0; i < list.Count; i++)
        {
            double cost = list[i].Cost;
            if (cost < lowest)
            {
                lowest = cost;
                index = i;
            }
        }
        return index;
    }

    /// <summary>The phase's station; a phase without one counts as the rocks'.</summary>
    public static Upgrade.Station PhaseToStation(GameStageHandler.Phase phase) => Stations.StationOf(phase) ?? Upgrade.Station.Pickaxe;

    /// <summary>
    /// Merges saved progress (name, level, unlocked styles, video level) into the catalogue records.
    /// Everything else always comes from the catalogue.
    /// </summary>
    public void LoadUpgrades(List<Upgrade>? saved)
    {
        if (saved == null) return;
        try
        {
            foreach (var s in saved)
            {
                var u = GetUpgradeByName(s.name);
                if (u == null) continue;
                u.level = s.level;
                u.unlocked = s.unlocked;
                u.nextVideoLevel = s.nextVideoLevel;
                if (s.nextVideoLevel <= 0) u.nextVideoLevel = s.level + Random.Range(3, 8);
            }
        }
        catch (Exception e)
        {
            Log.Warning("Upgrades Load Error\n" + e.StackTrace);
        }
    }
}
