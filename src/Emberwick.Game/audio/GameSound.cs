/// <summary>Every sound the game makes; three of them (<see cref="GameSounds.IsLoop"/>) are loops held while they last.</summary>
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
}
