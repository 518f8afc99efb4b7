/// <summary>Every sound the game makes; four of them (<see cref="GameSounds.IsLoop"/>) are loops held while they last.</summary>
public enum GameSound
{
    PickaxeStrike,
    RockPiecesFall,
    NuggetLand,
    Heating,
    Pour,
    HammerHot,
    HammerStraight,
    SwordFinished,
    CoinSale,
    CoinTick,
    Button,
    Popup,
    CustomerArrive,
    ForgeAmbience,
    UpgradeBought,
    GiftClaimed,
    /// <summary>A coin counted in as the money display counts up; played higher as the count goes on.</summary>
    CountTick,
    SwordOnRack,
    CameraWhoosh,
    /// <summary>The molten stream landing in the mould: splashes over a sizzle, held with the pour.</summary>
    PourSplash,
    /// <summary>The finished blade quenched: a burst of steam.</summary>
    Quench,
    /// <summary>A syllable of a customer's murmur as a story line opens.</summary>
    VoiceBlip,
}
