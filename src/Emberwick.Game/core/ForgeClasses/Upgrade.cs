using SaveManager;

namespace ForgeClasses;

/// <summary>One purchasable, levelled improvement of a station.</summary>
[Serializable]
public sealed class Upgrade
{
    public enum Station
    {
        Pickaxe = 0,
        Crucible = 1,
        CastingTable = 2,
        Hammer = 3,
        Shop = 4,
    }

    /// <summary>The upgrade's name: the key of its record in the save files and in look-ups, never translated.</summary>
    public string name = "";
    /// <summary>The catalogue's id of its shown name ("upgrade.name." + id in the string table); not saved.</summary>
    public string textKey = "";
    public Station station;
    public long level;
    /// <summary>0 means no limit.</summary>
    public long maxLevel;
    /// <summary>-1 means not drawn yet.</summary>
    public long nextVideoLevel;
    public double baseCost;
    public float multiplier;
    /// <summary>Style names; element 0 is the default that needs no purchase.</summary>
    public string[] unlocks = [];
    /// <summary>Indices into <see cref="unlocks"/>, in order of unlocking.</summary>
    public List<int> unlocked = new();
    public float percentPerLevel;
    public string effect = "";

    public Upgrade() { }

    /// <summary>
    /// Reads a stored upgrade: only the progress (name, level, unlocked styles, next video level) is
    /// stored; the rest comes from the catalogue when the save is merged. Unknown members are skipped,
    /// missing ones keep their defaults.
    /// </summary>
    public Upgrade(StoredRecord stored)
    {
        foreach (string member in stored.MemberNames)
        {
            switch (member)
            {
                case "name": name = stored.GetString(member); break;
                case "level": level = stored.GetInt64(member); break;
                case "unlocked": unlocked = stored.GetInt32List(member); break;
                case "nextVideoLevel": nextVideoLevel = stored.GetInt64(member); break;
            }
        }
    }

    /// <summary>Price of the next level: baseCost × multiplier^level.</summary>
    public double Cost => baseCost * Math.Pow((double)multiplier, (double)level);

    public List<string> GetUnlockedUnlocksNoDefault()
    {
        var list = new List<string>();
        for (int i = 1; i < unlocks.Length; i++)
            if (unlocked.Contains(i)) list.Add(unlocks[i]);
        return list;
    }

    /// <summary>The name the player reads, in the language in use; the name itself where the catalogue gives none.</summary>
    public string displayName
    {
        get
        {
            if (textKey.Length == 0) return name;
            string key = "upgrade.name." + textKey;
            return Strings.Has(key) ? Strings.Get(key) : name;
        }
    }

    public override string ToString() => name;
}
