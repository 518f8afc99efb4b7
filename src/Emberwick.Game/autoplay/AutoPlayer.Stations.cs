using ForgeClasses;

/// <summary>The work at each station: the rocks, the crucible, the casting table, the anvil and the show-off.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// Holds over the rock piece nearest the camera among the rocks in view that have landed, as a person points at
    /// the rock they see, with a small circling drag, so each swing knocks off another piece until the nugget
    /// falls out. A finger aims below what it wants, since the pickaxe is held above the touch.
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
                // Only what is in view: the view frames one rock, and another may lie beside it, out of sight.
                var v = cam.WorldToViewportPoint(p);
                if (v.Z <= 0f || v.X is < 0.03f or > 0.97f || v.Y is < 0.03f or > 0.97f) continue;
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
        float lift = Input.touchPointer ? stage.pickaxe?.pickAxePixelSize ?? 0f : 0f;
        _sweep += Time.unscaledDeltaTime * 6f;
        float r = Screen.width * 0.015f;
        Hold(new Vector2(screen.X + MathF.Cos(_sweep) * r, screen.Y - lift + MathF.Sin(_sweep) * r));
    }

    /// <summary>The crucible heats while the pointer is held, anywhere on the screen.</summary>
    private void Heat() => HoldAtCentre();

    /// <summary>The crucible pours while the pointer is held, anywhere on the screen.</summary>
    private void Pour() => HoldAtCentre();

    private void HoldAtCentre() => Hold(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));

    /// <summary>
    /// Holds on the section of the blade that glows most and drags there as a hand would, so the strikes
    /// land where the blade is still bent; a straightened section goes dark and the next glow takes over.
    /// It aims where that section is drawn, bend and all (the blade as the shader draws it, projected to the
    /// screen), as a person aims at the glow they see.
    /// </summary>
    private void Hammer(GameStageHandler stage)
    {
        if (!stage.buildSuccess) _hammerFrames++;
        var cam = Camera.main;
        var item = stage.hammerItem?.GetComponent<HammerItem>();
        var drawn = item != null ? DrawnBlade.Of(item) : null;
        if (cam == null || item == null || drawn == null || stage.hammer == null
            || CamTransitionController.transitioning || stage.buildSuccess)
        {
            Release();
            return;
        }
        int row = 0;
        for (int r = 1; r < HammerItem.MapRows; r++)
            if (item.SectionGlow(r) > item.SectionGlow(row)) row = r;
        if (drawn.ScreenPointOf(cam, row) is not { } target)
        {
            Release();
            return;
        }
        if (!_hammerStarted)
        {
            _hammerAt = target;
            _hammerStarted = true;
        }
        float step = Screen.height * 0.8f * Time.unscaledDeltaTime;
        var gap = target - _hammerAt;
        _hammerAt = gap.Length() <= step ? target : _hammerAt + Vector2.Normalize(gap) * step;
        Hold(_hammerAt);
    }

    /// <summary>
    /// One line in the log for each stay at the anvil: the blade and hilt styles, the hammer's levels, the frames
    /// from the arrival to the finished blade and the strikes it took (a run's anvil figures, for people).
    /// </summary>
    private void LogAnvil()
    {
        var stage = GameStageHandler.instance;
        var sword = stage?.hammerItem?.GetComponent<Sword>();
        var master = Master.instance;
        if (stage == null || sword == null || master == null) return;
        Log.Info($"Autoplay anvil: frame {Time.frameCount}, sword {cyclesDone + 1}, level {master.level}, blade {sword.GetActiveBladeIndex()}, hilt {sword.GetActiveHiltIndex()}, "
            + $"hammer speed x{master.GetHammerSpeedMultiplier():0.##} power x{master.GetHammerPowerMultiplier():0.##}, "
            + $"{_anvilFrames} frames at the anvil, {_hammerFrames} of them hammering, {stage.hammer?.strikes ?? 0} strikes, finished {stage.buildSuccess}");
    }

    /// <summary>Admires the finished sword, then makes the finished-item panel's choice.</summary>
    private void ShowOff(UIHandler ui)
    {
        Release();
        if (_sinceDecision >= AdmireDelay) ChooseFinishedButton(ui);
    }

    /// <summary>
    /// Store when the panel offers it; else sell to the waiting customer (a full rack with a sword too poor for
    /// it offers only sell and scrap, and the customer pays more than scrapping); else the centre button
    /// (scrap or next); else whatever button shows, so no panel a person can meet holds the run. What each
    /// button does is read from the state the panel was filled from, never from its words, which follow the
    /// language.
    /// </summary>
    private void ChooseFinishedButton(UIHandler ui)
    {
        var buttons = new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton };
        var (left, centre, right) = FinishedChoices(GameStageHandler.instance?.currentItem);
        var choices = new[] { left, centre, right };
        UIControl? Offering(UIHandler.ForgeEndChoice c)
        {
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i].shown && choices[i] == c) return buttons[i];
            return null;
        }
        var choice = Offering(UIHandler.ForgeEndChoice.Store)
            ?? Offering(UIHandler.ForgeEndChoice.Sell)
            ?? (ui.forgeEndCenterButton.shown ? ui.forgeEndCenterButton : null)
            ?? buttons.FirstOrDefault(b => b.shown);
        if (choice != null) TapControl(choice);
    }

    /// <summary>The finished panel's buttons for the rack and the mission as they stand, as the panel lays them out.</summary>
    private static (UIHandler.ForgeEndChoice, UIHandler.ForgeEndChoice, UIHandler.ForgeEndChoice) FinishedChoices(ForgedItem? item)
    {
        var shop = Shop.instance;
        bool full = shop != null && shop.GetNextFreeSlot() == -1;
        bool valueLow = shop == null || item == null || shop.GetNextSlot(item, false) == -1;
        bool waiting = StoryCore.CurrentMission is { active: true, fulfilled: false };
        return UIHandler.ForgeEndButtons(full, waiting, valueLow);
    }
}
