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

    // Per-frame step.

    protected override void Update()
    {
        if (Master.Tutorial) upgradedThisPhase = true;
        RunPhaseStep();
        UpdateUpgradeAlert();
        UpdateHeatingHaptics();
        UpdateIdleHints();
        lastPhase = currentPhase;
    }

    private void RunPhaseStep()
    {
        switch (currentPhase)
        {
            case Phase.Mining: MiningPhase(); break;
            case Phase.Heating: HeatPhase(); break;
            case Phase.Pouring: PourPhase(); break;
            case Phase.Hammering: HammerPhase(); break;
            case Phase.TableToAnvil: TableToAnvil(); break;
            case Phase.AnvilToShowOff: AnvilToShowOff(); break;
            case Phase.ShowOff: ShowOff(); break;
            case Phase.ShowOffToShop: ShowOffToShop(); break;
        }
    }

    /// <summary>
    /// The alert is decided once, on the first frame of a station phase, from the money at that moment. The
    /// upgrade button comes back then too, since the shop's upgrade screen hid it; the tutorial opens no upgrades.
    /// </summary>
    private void UpdateUpgradeAlert()
    {
        if (!IsStationPhase(currentPhase) || currentPhase == lastPhase) return;
        var ui = UIHandler.instance;
        var master = Master.instance;
        var upgrades = UpgradeDB.instance;
        if (ui == null || master == null || upgrades == null) return;
        ui.upgradeButton.SetActive(!Master.Tutorial);
        double cost = upgrades.GetLowestCostForStation(UpgradeDB.PhaseToStation(currentPhase));
        ui.upgradeButtonAlert.SetActive(master.money >= cost);
    }

    private void UpdateHeatingHaptics()
    {
        if (currentPhase != Phase.Heating) return;
        timeSinceLastVibrate += Time.deltaTime;
        if (timeSinceLastVibrate < 0.1f) return;
        timeSinceLastVibrate = 0f;
        if (WorkHeld && upgradedThisPhase && !UIHandler.VibrationsOff) Haptics.Play(HapticType.LightImpact);
    }

    /// <summary>
    /// The pointer held for the station's own work. A hold carried over from the station before acts only once
    /// the camera has arrived, as the player cannot see the crucible or the mould on the way; a hold on an open
    /// dialog is the dialog's.
    /// </summary>
    public bool WorkHeld => Input.GetMouseButton(0) && !UIHandler.PopupOpen && !ArrivingAtStation;

    /// <summary>
    /// The camera is on its way to the current phase's station from another one. A move between the station's
    /// own poses (in and out of its in-line upgrades) keeps it in view, so it is no arrival.
    /// </summary>
    private bool ArrivingAtStation
    {
        get
        {
            var cam = CamTransitionController.instance;
            if (!CamTransitionController.transitioning || cam == null) return false;
            if (Stations.OfPhase(currentPhase) is not { } row) return true;
            var from = cam.currentTransition.Length > 0 ? cam.currentTransition[0] : null;
            return from == null || (from != cam.GetCamPosition(row.workPose) && from != cam.GetCamPosition(row.inLinePose));
        }
    }

    /// <summary>
    /// After a few idle seconds a hand shows what to do: the main hand mimes the station's gesture, the bottom
    /// hand points at the panel's buttons. Any press or phase change takes both away.
    /// </summary>
    private void UpdateIdleHints()
    {
        var ui = UIHandler.instance;
        if (Input.GetMouseButton(0) || currentPhase != lastPhase)
        {
            timeSinceLastInput = 0f;
            if (ui != null)
            {
                if (Showing(ui.tappingHand)) ui.HideTappingHand();
                if (Showing(ui.bottomTappingHand)) ui.HideBottomTappingHand();
            }
            return;
        }
        // A dialog covers the world the main hand mimes the work on.
        if (UIHandler.PopupOpen && ui != null && Showing(ui.tappingHand)) ui.HideTappingHand();
        timeSinceLastInput += Time.deltaTime;
        if (timeSinceLastInput < 3f || UIHandler.GrayedOut || ui == null) return;
        if (currentPhase == Phase.ShowOff)
        {
            if (timeSinceLastInput >= 4f && !Showing(ui.bottomTappingHand)) ui.ShowBottomTappingHand(TappingHand.HandAnimationType.Tap);
            return;
        }
        if (upgradedThisPhase)
        {
            if (!IsStationPhase(currentPhase) || Showing(ui.tappingHand) || UIHandler.PopupOpen) return;
            ui.ShowTappingHand(currentPhase is Phase.Mining or Phase.Hammering
                ? TappingHand.HandAnimationType.HoldAndDrag
                : TappingHand.HandAnimationType.Tap);
            return;
        }
        if (timeSinceLastInput >= 5f && !UIHandler.PopupOpen && (IsStationPhase(currentPhase) || currentPhase == Phase.Shop)
            && !Showing(ui.bottomTappingHand))
            ui.ShowBottomTappingHand(TappingHand.HandAnimationType.Tap);
    }

    private static bool Showing(TappingHand? hand) => hand != null && hand.sceneObject.activeSelf;

    private static bool IsStationPhase(Phase p) => Stations.IsForgePhase(p);

    // Start of the game and of each cycle.

    /// <summary>Starts the game when the player leaves the home screen: in the shop after a load, else at the rocks.</summary>
    public void Initialize(bool fromLoad)
    {
        if (anvil != null) originalAnvilPos = anvil.transform.position;
        Initialized = true;
        var cam = CamTransitionController.instance;
        var ui = UIHandler.instance;
        if (fromLoad)
        {
            currentPhase = Phase.Shop;
            cam?.Transition(CamTransitionController.CamPosition.Shop, 0.5f, HomeScreenTransitionEnd);
            // A saved shop opens as a sword's arrival leaves it: coins rising over the rack.
            Shop.instance?.coinParticle?.Play();
            if (ui != null)
            {
                ui.newForgeButton.SetActive(true);
                ui.ToggleUpgradeMode(true);
                ui.UpdateUpgradeButtons(Upgrade.Station.Shop);
            }
        }
        else
        {
            currentPhase = Phase.Mining;
            StartForge();
            // Already requested by StartForge, so the camera keeps StartForge's callback.
            cam?.Transition(CamTransitionController.CamPosition.Rock, 0.5f, HomeScreenTransitionEnd);
            if (ui != null)
            {
                ui.newForgeButton.SetActive(false);
                ui.ToggleUpgradeMode(false, true);
            }
        }
    }

    /// <summary>Resets every station and starts a new cycle at the rocks.</summary>
    public void StartForge()
    {
        var master = Master.instance;
        oreRequiredToProgress = master?.GetCrucibleCapacity() ?? oreRequiredToProgress;
        // Bigger crucibles take more, slightly smaller nuggets.
        BreakableRock.oreNuggetSize = oreRequiredToProgress < 6 ? 0.35f : 0.32f;
        var sword = hammerItem?.GetComponent<Sword>();
        curBladeLengthDiff = (sword?.GetBladeLengthDifference(currentBlade) ?? 0f) * 0.2f;
        UIHandler.instance?.ResetRoundUI();
        sword?.SetSwordAndHilt(currentBlade, currentHilt);
        hammerItem?.GetComponent<HammerItem>()?.Initialize();
        hammer?.TurnOff();
        if (castLiquidObject != null)
        {
            castLiquidObject.transform.localPosition = new Vector3(0f, minCastLiquidLevel, 0f);
            castLiquidObject.GetComponent<MeshRenderer>()?.material?.SetFloat("_Heat", 1f);
        }
        buildSuccess = hammerBroken = showOffTransitionTriggered = false;
        afterHammerPauseTime = 0f;
        OreNugget.SelfDestruct = false;
        rockSpawnTimer = 2f;
        crucibleRimCollide?.SetActive(true);
        crucibleOutsideCollide?.SetActive(true);
        rockPlatform?.SetActive(true);
        rockPlatformSides?.SetActive(true);
        crucible?.SetActive(true);
        castLiquidObject?.SetActive(true);
        barCatcher?.SetActive(false);
        castingTable?.SetActive(false);
        fluidSurface?.SetActive(false);
        anvil?.SetActive(false);
        hammerItem?.SetActive(false);
        hammerItemSparkles?.SetActive(false);
        if (hammerItem != null)
            foreach (var r in hammerItem.GetComponentsInChildren<MeshRenderer>(true)) r.castShadows = true;
        if (pickaxe != null) pickaxe.enabled = true;
        heat = 0f;
        fireSystemObject?.SetActive(false);
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Rock, 0.3f, ShopToRockTransitionEnd);
        currentPhase = Phase.Mining;
        ScaleFireParticles();
        currentItem = new ForgedItem { blade = currentBlade, hilt = currentHilt };
        FacebookHandler.LogEvent("关卡开始 ", 1f, new Dictionary<string, object> { ["Name"] = "Mine" });
    }

    /// <summary>The mould shows the styles the next blade gets.</summary>
    public void ShowChosenStylesOnCastingTable() => CastingTableSword()?.SetSwordAndHilt(currentBlade, currentHilt);

    /// <summary>
    /// Shows what the station's upgrade view needs, its objects and its tool, and puts the rest away; null
    /// puts every station away, as the full upgrade screen opens.
    /// </summary>
    public void ShowOnlyStation(Upgrade.Station? station)
    {
        castingTable?.SetActive(station == Upgrade.Station.CastingTable);
        // The crucible stands in the rocks' and the mould's views too.
        crucible?.SetActive(station is Upgrade.Station.Pickaxe or Upgrade.Station.Crucible or Upgrade.Station.CastingTable);
        rockPlatform?.SetActive(station == Upgrade.Station.Pickaxe);
        rockPlatformSides?.SetActive(station == Upgrade.Station.Pickaxe);
        anvil?.SetActive(station == Upgrade.Station.Hammer);
        if (station == Upgrade.Station.Hammer) ResetAnvilPosition();
        if (station == Upgrade.Station.Pickaxe) pickaxe?.SetOnUpgradeCam();
        else pickaxe?.TurnOff();
        if (station == Upgrade.Station.Hammer) hammer?.SetOnAnvil();
        else hammer?.TurnOff();
    }

    private Sword? CastingTableSword() => castingTable?.GetComponentInChildren<Sword>(true);

    public void HomeScreenTransitionEnd()
    {
        homeScreenTransitionComplete = true;
        homeScreenSword?.SetActive(false);
    }

    /// <summary>Puts the anvil back where it stood when the game started; the hammer's upgrade view needs it there.</summary>
    public void ResetAnvilPosition()
    {
        if (anvil != null) anvil.transform.position = originalAnvilPos;
    }

    // Upgrades of the station in view.

    /// <summary>The upgrade button: opens the current station's in-line upgrades, or closes them if open.</summary>
    public void OpenUpgrades()
    {
        // A tap while the camera moves would be lost to the arrival, which resets the station's upgrade state.
        if (CamTransitionController.transitioning) return;
        if (UIHandler.UpgradeMenuOpen)
        {
            ProgressPhase();
            return;
        }
        UIHandler.instance?.upgradeButtonAlert.SetActive(false);
        upgradedThisPhase = false;
        // Asked for by the player: the mining station must open its pair even after the shop showed the pickaxe's.
        skipMiningUpgrade = false;
        if (Stations.InLineUpgradePose(currentPhase) is { } framing) MoveCameraWithinStation(framing);
        else upgradedThisPhase = true;
    }

    /// <summary>Closes the in-line upgrades and lets the phase go on.</summary>
    public void ProgressPhase()
    {
        upgradedThisPhase = true;
        UIHandler.instance?.ToggleUpgradeMode(false, true);
        if (Stations.WorkPose(currentPhase) is { } work) MoveCameraWithinStation(work);
    }

    /// <summary>Between a station and its in-line upgrades; at the casting table the mould shows the chosen styles first.</summary>
    private void MoveCameraWithinStation(CamTransitionController.CamPosition pose)
    {
        if (currentPhase == Phase.Pouring) ShowChosenStylesOnCastingTable();
        CamTransitionController.instance?.Transition(pose, 0.3f);
    }

    /// <summary>The station of the current phase; outside the station phases and the shop, Shop with no success.</summary>
    public Upgrade.Station GetCurrentStation(out bool success)
    {
        var station = Stations.StationOf(currentPhase);
        success = station.HasValue;
        return station ?? Upgrade.Station.Shop;
    }

    /// <summary>
    /// The gate at the top of a station's step: while its upgrade prompt is pending, opens the station's
    /// in-line upgrades unless a menu is open already. True while pending, so the step can wait.
    /// </summary>
    private bool InLineUpgradesPending(Phase phase)
    {
        if (upgradedThisPhase) return false;
        if (!UIHandler.UpgradeMenuOpen && Stations.StationOf(phase) is { } station)
        {
            var ui = UIHandler.instance!;
            ui.ToggleUpgradeMode(true, true);
            ui.UpdateUpgradeButtons(station);
        }
        return true;
    }

    public void UpdateCurrentBladeAndHilt(int blade, int hilt)
    {
        UpdateCurrentBlade(blade);
        UpdateCurrentHilt(hilt);
    }

    public void UpdateCurrentBlade(int blade) => currentBlade = blade < 0 ? 0 : blade;

    public void UpdateCurrentHilt(int hilt) => currentHilt = hilt < 0 ? 0 : hilt;
}
