using ForgeClasses;

namespace SaveManager;

/// <summary>The root of the player file: everything a later start needs to resume.</summary>
[Serializable]
public sealed class PlayerData
{
    /// <summary>UTC time of saving.</summary>
    public DateTime timestamp;
    public double money;
    public long level;
    /// <summary>The shop's items by rack slot; null for an empty slot.</summary>
    public List<ForgedItem?> shopItems;
    public List<Upgrade> upgrades;
    public int curBlade;
    public int curHilt;
    public Boost? curBoost;

    public PlayerData(DateTime timestamp, double money, long level, List<ForgedItem?> shopItems, List<Upgrade> upgrades,
        int curBlade, int curHilt, Boost? curBoost)
    {
        this.timestamp = timestamp;
        this.money = money;
        this.level = level;
        this.shopItems = shopItems;
        this.upgrades = upgrades;
        this.curBlade = curBlade;
        this.curHilt = curHilt;
        this.curBoost = curBoost;
    }
}
