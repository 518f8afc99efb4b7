/*
 * Carries the data of the running boost: Master multiplies an upgrade's effect by boostAmount
 * while upgradeName equals that upgrade's name, and drops the boost once timeLeft has run down to
 * 0.
 */
namespace ForgeClasses;

/// <summary>A timed multiplier on one upgrade's effect.</summary>
[Serializable]
public sealed class Boost
{
    public string upgradeName = "";
    public float boostAmount;
    /// <summary>Seconds remaining.</summary>
    public float timeLeft;
    public Master.BoostType boostType;

    public Boost() { }

    public Boost(string upgradeName, float boostAmount, float timeLeft, Master.BoostType boostType)
    {
        this.upgradeName = upgradeName;
        this.boostAmount = boostAmount;
        this.timeLeft = timeLeft;
        this.boostType = boostType;
    }

    /// <summary>A doubling of the type's upgrade for <paramref name="duration"/> seconds.</summary>
    public Boost(Master.BoostType type, float duration)
    {
        boostType = type;
        timeLeft = duration;
        boostAmount = 2f;
        upgradeName = UpgradeNameOf(type);
    }

    /// <summary>
    /// These strings must equal Master's upgrade keys, trailing blanks included; otherwise its name
    /// comparison fails and the boost multiplies nothing.
    /// </summary>
    public static string UpgradeNameOf(Master.BoostType type) => type switch
    {
        Master.BoostType.SwordValue => "剑价值  ",
        Master.BoostType.MiningPower => "采矿力量",
        Master.BoostType.HammerPower => "锤子力量",
        _ => "",
    };
}
