using ForgeClasses;

/// <summary>
/// The built-in player behind the executable's --autoplay: it takes the pointer in place of the device and
/// plays the forge loop the way a person would. It leaves the home screen with a tap, holds and drags over
/// the rocks, holds to heat and to pour, sweeps the hammer along the blade, stores the sword from the
/// finished-item panel (or takes the centre button when storing is not offered), answers popups, claims
/// free gifts and starts the next sword from the shop. It taps the drawn controls with the pointer.
/// </summary>
public sealed class AutoPlayer : SceneComponent, IInputSource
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
    private float _hammerZ;
    private bool _hammerStarted;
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

        if (stage.currentPhase != _phase)
        {
            if (_phase == GameStageHandler.Phase.ShowOff && stage.currentPhase == GameStageHandler.Phase.ShowOffToShop) cyclesDone++;
            _phase = stage.currentPhase;
            _sinceDecision = 0f;
            _hammerStarted = false;
            _inspected = false;
            _inlineTried = false;
        }
        _sinceDecision += Time.unscaledDeltaTime;
        long mark = ProgressMark(stage, ui);
        if (mark != _progressMark)
        {
            _progressMark = mark;
            _stuckTime = 0f;
        }
        _stuckTime += Time.unscaledDeltaTime;
        if (_stuckTime > StuckAfterSeconds)
        {
            failure = "autoplay stuck in " + (ui.homeScreenUI.shown ? "the home screen" : _phase.ToString());
            Release();
            sceneObject.scene?.RequestQuit();
            return;
        }

        if (_tapFrames > 0)
        {
            // A tap: pressed for one frame, released on the next.
            if (--_tapFrames == 0) held = false;
            return;
        }
        if (ui.homeScreenUI.shown)
        {
            if (_sinceDecision >= 0.5f) TapStartButton();
            return;
        }
        if (UIHandler.PopupOpen)
        {
            Release();
            if (_sinceDecision >= DecisionDelay) AnswerPopup(ui);
            return;
        }
        if (UIHandler.GrayedOut)
        {
            // The tutorial's forced choice: take the one control left bright.
            Release();
            if (_sinceDecision >= DecisionDelay && ui.grayificationClones.Count > 0) TapControl(ui.grayificationClones[0]);
            return;
        }
        if (UIHandler.UpgradeMenuOpen && UIHandler.UpgradeInLineMode && IsStation(_phase))
        {
            // An in-line upgrade prompt: buy what the station offers and can be paid, then go on.
            Release();
            if (_sinceDecision < DecisionDelay || TryBuyUpgrade(ui)) return;
            if (ui.exitInLineUpgradeButton.shown && InterfaceView.Of(sceneObject.scene) != null) TapControl(ui.exitInLineUpgradeButton);
            else stage.ProgressPhase();
            return;
        }

        if (IsStation(_phase) && !_inlineTried && _sinceDecision >= DecisionDelay * 0.5f && !held
            && ui.upgradeButton.shown && ui.upgradeButtonAlert.shown && !UIHandler.UpgradeMenuOpen)
        {
            // The badge says a level here is affordable: open the station's upgrades before working.
            _inlineTried = true;
            TapControl(ui.upgradeButton);
            return;
        }

        switch (_phase)
        {
            case GameStageHandler.Phase.Mining: Mine(stage); break;
            case GameStageHandler.Phase.Heating:
            case GameStageHandler.Phase.Pouring:
                Hold(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
                break;
            case GameStageHandler.Phase.Hammering: Hammer(stage); break;
            case GameStageHandler.Phase.ShowOff:
                Release();
                if (_sinceDecision >= AdmireDelay) ChooseFinishedButton(ui);
                break;
            case GameStageHandler.Phase.Shop:
                Release();
                if (cyclesWanted is { } k && cyclesDone >= k)
                {
                    sceneObject.scene?.RequestQuit();
                    return;
                }
                if (_sinceDecision < DecisionDelay || !stage.homeScreenTransitionComplete) break;
                if (ui.newFreeGiftButton.shown) TapControl(ui.newFreeGiftButton);
                else if (ui.storyDialogueBox.shown) AnswerStory(ui);
                else if (ui.shopItemStatPanel.shown) DecideOnRackSword(ui);
                else if (CustomerWantsTalk()) TapWorld(Shop.instance!.character!.transform.position + new Vector3(0f, 1f, 0f));
                else if (!_inspected) InspectRackSword();
                else if (UIHandler.UpgradeMenuOpen && !UIHandler.UpgradeInLineMode && _browseStep < BrowseSteps) Browse(ui);
                else if (UIHandler.UpgradeMenuOpen && (TryBuyUpgrade(ui) || TryViewAffordableStation(ui))) { }
                else if (ui.newForgeButton.shown) TapControl(ui.newForgeButton);
                break;
            default:
                Release();
                break;
        }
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

    private static bool IsStation(GameStageHandler.Phase p) =>
        p is GameStageHandler.Phase.Mining or GameStageHandler.Phase.Heating or GameStageHandler.Phase.Pouring or GameStageHandler.Phase.Hammering;

    private void TapStartButton()
    {
        var button = sceneObject.scene?.Find(HomeScreen.StartButtonName)?.GetComponent<RectTransform>();
        if (button != null) TapAt(button);
    }

    /// <summary>
    /// Taps the drawn control of <paramref name="control"/>. A scene without the drawn interface (a test's
    /// bare fixture) has only the control, which is then clicked directly.
    /// </summary>
    private void TapControl(UIControl control)
    {
        var view = InterfaceView.Of(sceneObject.scene)?.bindings.ViewOf(control);
        var rect = view?.GetComponent<RectTransform>();
        if (rect != null && view!.activeInHierarchy) TapAt(rect);
        else if (view == null) control.Click();
    }

    private void TapNamed(string name)
    {
        var rect = sceneObject.scene?.Find(name)?.GetComponent<RectTransform>();
        if (rect != null) TapAt(rect);
    }

    private void TapAt(RectTransform rect)
    {
        if (rect.TryGetScreenRect(out var min, out var max)) TapScreen((min + max) * 0.5f);
    }

    /// <summary>
    /// Says no to questions (the review asks to leave the game for the store), takes single answers and
    /// claims away earnings without a video.
    /// </summary>
    private void AnswerPopup(UIHandler ui)
    {
        var box = ui.popupBox;
        if (box != null && box.showing)
        {
            if (_confirmSale && box.twoButtonLeft is { shown: true } yes)
            {
                _confirmSale = false;
                TapControl(yes);
            }
            else if (box.twoButtonRight is { shown: true } no) TapControl(no);
            else if (box.oneButton is { shown: true } one) TapControl(one);
            return;
        }
        var away = ui.awayEarningsPopupBox;
        if (away != null && away.showing && away.centerBottomButton.shown) TapControl(away.centerBottomButton);
    }

    private const int BrowseSteps = 12;

    /// <summary>
    /// Money kept back: at level 2, before the anvil, the price of the cheapest hammer level, which the
    /// tutorial then makes the player buy.
    /// </summary>
    private static double Reserve()
    {
        var master = Master.instance;
        var stage = GameStageHandler.instance;
        if (master == null || master.level != 2 || UpgradeDB.instance == null) return 0;
        if (stage != null && stage.currentPhase is GameStageHandler.Phase.Hammering or GameStageHandler.Phase.AnvilToShowOff or GameStageHandler.Phase.ShowOff) return 0;
        return UpgradeDB.instance.GetUpgradesForStation(Upgrade.Station.Hammer).Select(u => u.Cost).DefaultIfEmpty(0).Min();
    }

    /// <summary>
    /// Once a run, on the first full upgrade screen: looks at every station's upgrades in turn, opens the
    /// blade styles at the casting table, picks the first style not owned yet and buys it when the money
    /// allows, comes back to the shop, and opens and closes the settings and the ledger.
    /// </summary>
    private void Browse(UIHandler ui)
    {
        if (CamTransitionController.transitioning) return;
        int step = _browseStep++;
        var menu = ui.leftUpgradeDD;
        switch (step)
        {
            case 0: TapControl(ui.pickaxeStationButton); break;
            case 1: TapControl(ui.crucibleStationButton); break;
            case 2: TapControl(ui.castStationButton); break;
            case 3:
                if (menu != null && !menu.isOpen) TapControl(ui.leftUpgradeDDOpenButton);
                break;
            case 4:
            {
                var blades = UpgradeDB.instance?.GetUpgradeByName("Blade Styles");
                var choice = menu?.options.FirstOrDefault(o => blades != null && !blades.unlocked.Contains(o.index));
                if (menu != null && menu.isOpen && choice?.rectTransform != null) TapAt(choice.rectTransform);
                else if (menu != null && menu.isOpen) TapControl(ui.leftUpgradeDDOpenButton);
                break;
            }
            case 5:
                if (ui.upgradeLeft.interactable && UpgradeDB.instance?.GetUpgradeByName("Blade Styles") is { } b && b.Cost <= (Master.instance?.money ?? 0) - Reserve())
                    TapControl(ui.upgradeLeft);
                break;
            case 6: TapControl(ui.hammerStationButton); break;
            case 7: TapControl(ui.shopStationButton); break;
            case 8: TapNamed(HudView.SettingsButtonName); break;
            case 9: TapNamed(SettingsView.CloseButtonName); break;
            case 10: TapControl(ui.ledgerButton); break;
            default: TapControl(ui.ledgerCloseButton); break;
        }
    }

    /// <summary>
    /// On the full upgrade screen, turns to the station whose cheapest level the money pays for, so the
    /// next decision can buy it; false when no station has one or the view is already there.
    /// </summary>
    private bool TryViewAffordableStation(UIHandler ui)
    {
        var master = Master.instance;
        if (UIHandler.UpgradeInLineMode || master == null || UpgradeDB.instance == null || CamTransitionController.transitioning) return false;
        Upgrade.Station? best = null;
        double bestCost = double.MaxValue;
        foreach (var u in UpgradeDB.instance.upgrades)
        {
            if (u.station == Upgrade.Station.CastingTable || (u.maxLevel != 0 && u.level >= u.maxLevel) || u.level == u.nextVideoLevel) continue;
            if (u.Cost > master.money - Reserve() || u.Cost >= bestCost) continue;
            best = u.station;
            bestCost = u.Cost;
        }
        if (best == null || best == UIHandler.LastUpgradeStation) return false;
        var button = best switch
        {
            Upgrade.Station.Pickaxe => ui.pickaxeStationButton,
            Upgrade.Station.Crucible => ui.crucibleStationButton,
            Upgrade.Station.Hammer => ui.hammerStationButton,
            _ => ui.shopStationButton,
        };
        if (!button.shown) return false;
        TapControl(button);
        return true;
    }

    /// <summary>The customer stands at the counter with an offer to read or an outcome to hear.</summary>
    private static bool CustomerWantsTalk()
    {
        var mission = StoryCore.CurrentMission;
        var figure = Shop.instance?.character;
        if (mission == null || figure == null || !figure.sceneObject.activeInHierarchy || Shop.CharWalking) return false;
        return !mission.active || mission.charReturned;
    }

    /// <summary>Takes every offer and hears every outcome.</summary>
    private void AnswerStory(UIHandler ui)
    {
        if (ui.storyAcceptButton.shown) TapControl(ui.storyAcceptButton);
        else if (ui.storyCloseButton.shown) TapControl(ui.storyCloseButton);
    }

    /// <summary>
    /// Looks at one rack sword a visit: the one the waiting customer would pay most for, else the newest.
    /// </summary>
    private void InspectRackSword()
    {
        _inspected = true;
        var shop = Shop.instance;
        if (shop == null) return;
        var mission = StoryCore.CurrentMission;
        bool waiting = mission is { active: true, fulfilled: false };
        int best = -1;
        double bestPrice = -1;
        for (int i = 0; i < shop.forgedItems.Count; i++)
        {
            var item = shop.forgedItems[i];
            if (item == null) continue;
            double price = waiting ? StoryCore.GetCurrentSwordPrice(item) : i;
            if (price > bestPrice && SwordOnScreen(shop, i, out _))
            {
                best = i;
                bestPrice = price;
            }
        }
        if (best >= 0 && SwordOnScreen(shop, best, out var at)) TapScreen(at);
    }

    private static bool SwordOnScreen(Shop shop, int index, out Vector2 at)
    {
        at = default;
        var cam = Camera.main;
        if (cam == null || index >= shop.swordSlots.Count) return false;
        var sword = shop.swordSlots[index].GetComponentInChildren<ShopSwordInstance>();
        if (sword == null) return false;
        var p = cam.WorldToScreenPoint(sword.transform.position);
        at = new Vector2(p.X, p.Y);
        return p.Z > 0f && at.X > 0f && at.X < Screen.width && at.Y > Screen.height * 0.3f && at.Y < Screen.height * 0.8f;
    }

    /// <summary>Sells the open rack sword to a waiting customer, else closes its panel.</summary>
    private void DecideOnRackSword(UIHandler ui)
    {
        if (ui.shopItemSellButton is { shown: true, interactable: true } sell && StoryCore.CurrentMission is { active: true, fulfilled: false })
        {
            _confirmSale = true;
            TapControl(sell);
        }
        else TapControl(ui.shopItemCloseButton);
    }

    private void TapWorld(Vector3 point)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(point);
        if (p.Z > 0f) TapScreen(new Vector2(p.X, p.Y));
    }

    private void TapScreen(Vector2 at)
    {
        position = at;
        held = true;
        _tapFrames = 1;
        // The next decision waits its own delay.
        _sinceDecision = 0f;
    }

    /// <summary>
    /// Taps the upgrade button of the cheapest level the money pays for at the station in view (style
    /// purchases and video levels aside); false when there is none.
    /// </summary>
    private bool TryBuyUpgrade(UIHandler ui)
    {
        var station = UIHandler.LastUpgradeStation;
        var master = Master.instance;
        if (station == Upgrade.Station.CastingTable || master == null || UpgradeDB.instance == null) return false;
        var list = UpgradeDB.instance.GetUpgradesForStation(station);
        UIControl? best = null;
        double bestCost = double.MaxValue;
        for (int i = 0; i < Math.Min(2, list.Count); i++)
        {
            var u = list[i];
            if ((u.maxLevel != 0 && u.level >= u.maxLevel) || u.level == u.nextVideoLevel) continue;
            var control = i == 0 ? ui.upgradeLeft : ui.upgradeRight;
            if (!control.shown || !control.interactable || u.Cost > master.money - Reserve() || u.Cost >= bestCost) continue;
            best = control;
            bestCost = u.Cost;
        }
        if (best == null) return false;
        TapControl(best);
        return true;
    }

    /// <summary>Store when the panel offers it, else the centre button (scrap or next).</summary>
    private void ChooseFinishedButton(UIHandler ui)
    {
        foreach (var button in new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton })
        {
            if (button.shown && button.text == "STORE")
            {
                TapControl(button);
                return;
            }
        }
        if (ui.forgeEndCenterButton.shown) TapControl(ui.forgeEndCenterButton);
    }

    /// <summary>
    /// Holds over the loose piece nearest the camera among the rocks that have landed, with a small circling
    /// drag, so each swing knocks off another piece until the nugget falls out.
    /// </summary>
    private void Mine(GameStageHandler stage)
    {
        var cam = Camera.main;
        if (cam == null || CamTransitionController.transitioning)
        {
            Release();
            return;
        }
        var camPos = cam.transform.position;
        Vector3? target = null;
        float best = float.MaxValue;
        foreach (var rock in stage.currentRocks)
        {
            if (rock == null || rock.isDestroyed || !rock.sceneObject.activeInHierarchy) continue;
            // Still falling: not worth chasing yet.
            if (rock.GetComponent<RigidBody>() != null) continue;
            var t = rock.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var p = t.GetChild(i).position;
                float d = Vector3.DistanceSquared(p, camPos);
                if (d < best)
                {
                    best = d;
                    target = p;
                }
            }
        }
        if (target == null)
        {
            Release();
            return;
        }
        var screen = cam.WorldToScreenPoint(target.Value);
        float lift = stage.pickaxe?.pickAxePixelSize ?? 0f;
        _sweep += Time.unscaledDeltaTime * 6f;
        float r = Screen.width * 0.015f;
        Hold(new Vector2(screen.X + MathF.Cos(_sweep) * r, screen.Y - lift + MathF.Sin(_sweep) * r));
    }

    /// <summary>
    /// Holds and sweeps the hammer along the blade towards its most bent section, the way a player follows
    /// the glow, so the strikes land where there is still something to straighten.
    /// </summary>
    private void Hammer(GameStageHandler stage)
    {
        var cam = Camera.main;
        var hammer = stage.hammer;
        if (cam == null || hammer == null || CamTransitionController.transitioning || stage.buildSuccess)
        {
            Release();
            return;
        }
        float from = hammer.bladeClamp.X, to = hammer.bladeClamp.Y;
        float target = WorstSectionZ(stage) ?? 0.5f * (from + to);
        if (!_hammerStarted)
        {
            _hammerZ = from;
            _hammerStarted = true;
        }
        float step = (to - from) * 1.5f * Time.unscaledDeltaTime;
        _hammerZ = MathF.Abs(target - _hammerZ) <= step ? target : _hammerZ + MathF.Sign(target - _hammerZ) * step;
        Hold(new Vector2(Screen.width * 0.5f, ScreenYForDepthZ(cam, _hammerZ)));
    }

    /// <summary>World Z of the middle of the damage map's row farthest from straight, none without a map.</summary>
    private static float? WorstSectionZ(GameStageHandler stage)
    {
        var item = stage.hammerItem?.GetComponent<HammerItem>();
        var renderer = item?.meshRenderer;
        var map = renderer?.material?.GetTexture(HammerItem.HeightMapProperty);
        var blade = stage.hammerItem?.GetComponent<Sword>()?.GetActiveBlade();
        if (renderer == null || map == null || blade == null) return null;
        int worst = 0;
        float worstOff = -1f;
        for (int row = 0; row < HammerItem.MapRows; row++)
        {
            float f = (row + 0.5f) / HammerItem.MapRows;
            float off = MathF.Abs(TextureUtilities.GetGrayAtPercent(map, f) - TextureUtilities.Straight);
            if (off > worstOff)
            {
                worstOff = off;
                worst = row;
            }
        }
        return blade.transform.position.Z + (worst + 0.5f) / HammerItem.MapRows * renderer.bounds.size.Z;
    }

    /// <summary>The screen height at which the hammer's pointer ray reaches <paramref name="z"/>, by bisection.</summary>
    private static float ScreenYForDepthZ(Camera cam, float z)
    {
        float x = Screen.width * 0.5f;
        float Z(float y) => cam.ScreenPointToRay(new Vector2(x, y)).GetPoint(global::Hammer.PointerDepth).Z;
        float lo = 0f, hi = Screen.height;
        bool rising = Z(hi) >= Z(lo);
        for (int i = 0; i < 30; i++)
        {
            float mid = 0.5f * (lo + hi);
            if ((Z(mid) < z) == rising) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    private void Hold(Vector2 at)
    {
        position = at;
        held = true;
    }

    private void Release() => held = false;
}
