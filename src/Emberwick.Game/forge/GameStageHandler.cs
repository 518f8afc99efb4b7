using ForgeClasses;

/// <summary>The stage machine that runs one forging cycle after another.</summary>
public sealed partial class GameStageHandler : SceneComponent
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
    /// <summary>The phase at the end of the previous frame's step.</summary>
    public Phase lastPhase = Phase.Mining;

    /// <summary>The sword shown on the home screen.</summary>
    public SceneObject? homeScreenSword;
    /// <summary>The item of the running cycle.</summary>
    public ForgedItem? currentItem;
    /// <summary>The anvil's position when the game started; the upgrade screens put it back there.</summary>
    public Vector3 originalAnvilPos;
    /// <summary>Haptic pacing, shared by heating and pouring.</summary>
    public float timeSinceLastVibrate;
    /// <summary>Idle time for the tapping hands.</summary>
    public float timeSinceLastInput;
    /// <summary>
    /// The current station's upgrade prompt has been dealt with in this phase; while false the station's step
    /// opens the in-line upgrades and waits.
    /// </summary>
    public bool upgradedThisPhase = true;
    /// <summary>The mining station does not open its upgrade prompt in this cycle.</summary>
    public bool skipMiningUpgrade;
    /// <summary>The first camera move after the home screen has ended.</summary>
    public bool homeScreenTransitionComplete;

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
