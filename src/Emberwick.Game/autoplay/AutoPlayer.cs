using ForgeClasses;

/// <summary>
/// The built-in player behind the executable's --autoplay: it takes the pointer in place of the device and
/// plays the forge loop the way a person would. It leaves the home screen with a tap, holds and drags over
/// the rocks, holds to heat and to pour, sweeps the hammer along the blade, stores the sword from the
/// finished-item panel (or sells it when storing is not offered, else takes the centre button), answers
/// popups, claims free gifts and starts the next sword from the shop. It taps the drawn controls with the
/// pointer.
/// </summary>
/// <remarks>
/// Each frame answers one situation, the first that applies: a tap in progress, a popup (over the home screen
/// too), the home screen, the grey-out, the in-line upgrades, then the work of the phase (its station, the show-off or the shop).
/// The situations live in the partial files beside this one.
/// </remarks>
public sealed partial class AutoPlayer : SceneComponent, IInputSource
{
    /// <summary>Longest time any one phase may take before the run counts as stuck.</summary>
    public const float StuckAfterSeconds = 120f;
    /// <summary>Pause before a decision on a panel, so the player "reads" it.</summary>
    public const float DecisionDelay = 1f;
    /// <summary>How long the finished sword is admired before the finished-item panel's choice.</summary>
    public const float AdmireDelay = 3f;

    /// <summary>The device's input, kept for the view size and the keys.</summary>
    public IInputSource? device;
    /// <summary>Stop once this many swords have left the show-off (and reached the shop); none plays on.</summary>
    public int? cyclesWanted;
    /// <summary>Swords that have left the show-off.</summary>
    public int cyclesDone;
    /// <summary>Why the run ended early, or none.</summary>
    public string? failure;
    /// <summary>What the last tap aimed at; a stuck run names it in the log.</summary>
    public string? lastTap;

    public bool held;
    public Vector2 position;

    private GameStageHandler.Phase _phase = GameStageHandler.Phase.None;
    /// <summary>Seconds since the phase began or the last tap: decisions wait on it.</summary>
    private float _sinceDecision;
    /// <summary>Seconds without progress (see <see cref="ProgressMark"/>): the stuck check counts these.</summary>
    private float _stuckTime;
    private long _progressMark = -1;
    private float _sweep;
    private int _tapFrames;
    /// <summary>Where the pointer is on the blade, moving towards the section it goes for as a hand would.</summary>
    private Vector2 _hammerAt;
    private bool _hammerStarted;
    /// <summary>Frames of this stay at the anvil until the blade was finished, and those of them spent hammering.</summary>
    private int _anvilFrames, _hammerFrames;
    /// <summary>This phase has already opened its station's upgrades once.</summary>
    private bool _inlineTried;
    /// <summary>This shop visit has looked at a rack sword.</summary>
    private bool _inspected;
    /// <summary>How far the one look round the upgrade screens has gone (see <see cref="Browse"/>).</summary>
    private int _browseStep;
    /// <summary>A sale was asked for: the coming confirmation is answered yes.</summary>
    private bool _confirmSale;

    /// <summary>Adds the player to <paramref name="scene"/> and puts it between the device and the scene.</summary>
    public static AutoPlayer Attach(Scene scene, int? cycles)
    {
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            var player = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
            player.cyclesWanted = cycles;
            player.TakeInput(scene);
            return player;
        }
        finally
        {
            Scene.Active = previous ?? scene;
        }
    }

    private void TakeInput(Scene scene)
    {
        if (scene.input == this) return;
        device = scene.input;
        scene.input = this;
    }

    /// <summary>While the player is switched off the device's pointer comes through unchanged.</summary>
    public void Poll(InputFrame frame)
    {
        device?.Poll(frame);
        if (!enabled) return;
        frame.pointerHeld = held;
        frame.pointerPosition = position;
        frame.touchCount = held ? 1 : 0;
    }

    protected override void Update()
    {
        // A window installs its own device after the scene is built; sit in front of it again.
        if (sceneObject.scene != null) TakeInput(sceneObject.scene);
        var stage = GameStageHandler.instance;
        var ui = UIHandler.instance;
        if (stage == null || ui == null || failure != null) return;

        FollowPhase(stage.currentPhase);
        if (_phase == GameStageHandler.Phase.Hammering && !stage.buildSuccess) _anvilFrames++;
        _sinceDecision += Time.unscaledDeltaTime;
        if (GiveUpWhenStuck(stage, ui) || FinishTap()) return;
        // Whatever covers the screen is answered before the work under it.
        if (OnConsentMenu(ui) || OnPopup(ui) || OnHomeScreen(ui) || OnGreyOut(ui) || OnInLineUpgrades(stage, ui) || OpenInLineUpgrades(ui)) return;
        switch (_phase)
        {
            case GameStageHandler.Phase.Mining: Mine(stage); break;
            case GameStageHandler.Phase.Heating: Heat(); break;
            case GameStageHandler.Phase.Pouring: Pour(); break;
            case GameStageHandler.Phase.Hammering: Hammer(stage); break;
            case GameStageHandler.Phase.ShowOff: ShowOff(ui); break;
            case GameStageHandler.Phase.Shop: VisitShop(stage, ui); break;
            default: Release(); break;
        }
    }

    /// <summary>A new phase starts its decisions afresh; a sword leaving the show-off is a cycle done.</summary>
    private void FollowPhase(GameStageHandler.Phase current)
    {
        if (current == _phase) return;
        if (_phase == GameStageHandler.Phase.Hammering) LogAnvil();
        _anvilFrames = _hammerFrames = 0;
        if (_phase == GameStageHandler.Phase.ShowOff && current == GameStageHandler.Phase.ShowOffToShop) cyclesDone++;
        _phase = current;
        _sinceDecision = 0f;
        _hammerStarted = false;
        _inspected = false;
        _inlineTried = false;
    }

    /// <summary>Ends the run as stuck after <see cref="StuckAfterSeconds"/> without progress; true when it did.</summary>
    private bool GiveUpWhenStuck(GameStageHandler stage, UIHandler ui)
    {
        long mark = ProgressMark(stage, ui);
        if (mark != _progressMark)
        {
            _progressMark = mark;
            _stuckTime = 0f;
        }
        _stuckTime += Time.unscaledDeltaTime;
        if (_stuckTime <= StuckAfterSeconds) return false;
        failure = "autoplay stuck in " + (ui.homeScreenUI.shown ? "the home screen" : _phase.ToString());
        var m = StoryCore.CurrentMission;
        Log.Warning("Autoplay stuck; the last tap went to " + (lastTap ?? "nothing") + "; mission "
            + (m == null ? "none" : $"active {m.active}, fulfilled {m.fulfilled}, returned {m.charReturned}")
            + $"; customer shown {Shop.instance?.character?.sceneObject.activeSelf}, walking {Shop.CharWalking}");
        Release();
        sceneObject.scene?.RequestQuit();
        return true;
    }

    /// <summary>
    /// A number that changes whenever the run gets anywhere: a new phase or level, a purchase, a sword more
    /// or less on the rack, a mission taken or ended, a panel opened or closed, a step of the look round.
    /// Taps that change none of these for <see cref="StuckAfterSeconds"/> count as stuck.
    /// </summary>
    private long ProgressMark(GameStageHandler stage, UIHandler ui)
    {
        long levels = 0;
        foreach (var u in UpgradeDB.instance?.upgrades ?? []) levels += u.level + u.unlocked.Count;
        var mission = StoryCore.CurrentMission;
        long story = mission == null ? 0 : 1 + (mission.active ? 2 : 0) + (mission.fulfilled ? 4 : 0) + (mission.charReturned ? 8 : 0);
        long panels = (ui.homeScreenUI.shown ? 1 : 0) | (UIHandler.PopupOpen ? 2 : 0) | (UIHandler.GrayedOut ? 4 : 0)
            | (UIHandler.UpgradeMenuOpen ? 8 : 0) | (ui.shopItemStatPanel.shown ? 16 : 0) | (ui.storyDialogueBox.shown ? 32 : 0)
            | (ui.finishedItemStatPanel.shown ? 64 : 0) | (ui.newFreeGiftButton.shown ? 128 : 0);
        int swords = Shop.instance?.forgedItems.Count(i => i != null) ?? 0;
        return (((((long)stage.currentPhase * 1000 + (Master.instance?.level ?? 0)) * 100_000 + levels) * 256 + panels) * 64 + story) * 64
            + swords * 16 + _browseStep;
    }
}
