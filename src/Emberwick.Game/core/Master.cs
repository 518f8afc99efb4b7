/// <summary>The game master: start-up, level, money, income, upgrade purchases and their effects.</summary>
public sealed class Master : SceneComponent
{
    /// <summary>The upgrade effect a boost multiplies.</summary>
    public enum BoostType
    {
        SwordValue = 0,
        MiningPower = 1,
        HammerPower = 2,
    }

    /// <summary>What the next completed rewarded video pays for.</summary>
    public enum RewardedVideoType
    {
        UpgradeLevel = 0,
        UpgradeBoost = 1,
        DoubleAway = 2,
        StoryWaitSkip = 3,
    }

    public static Master? instance;
}
