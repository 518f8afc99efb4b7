/// <summary>The stage machine that runs one forging cycle after another.</summary>
public sealed class GameStageHandler : SceneComponent
{
    public enum Phase
    {
        Mining = 0,
        Heating = 1,
        Pouring = 2,
        Hammering = 3,
        TableToAnvil = 4,
        AnvilToShowOff = 5,
        ShowOff = 6,
        ShowOffToShop = 7,
        Shop = 8,
        None = 9,
    }

    public static GameStageHandler? instance;
    /// <summary>Set once the player has left the home screen and the game has started.</summary>
    public static bool Initialized;
    /// <summary>Style indices the next blade gets; saved with the game.</summary>
    public static int currentBlade;
    public static int currentHilt;

    public Phase currentPhase = Phase.None;

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        // A new scene is a new run of the game.
        Initialized = false;
        currentBlade = 0;
        currentHilt = 0;
    }

    public void UpdateCurrentBladeAndHilt(int blade, int hilt)
    {
        UpdateCurrentBlade(blade);
        UpdateCurrentHilt(hilt);
    }

    public void UpdateCurrentBlade(int blade) => currentBlade = blade < 0 ? 0 : blade;

    public void UpdateCurrentHilt(int hilt) => currentHilt = hilt < 0 ? 0 : hilt;
}
