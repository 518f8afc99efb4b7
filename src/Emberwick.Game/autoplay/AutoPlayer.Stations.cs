/// <summary>The work at each station: the rocks, the crucible, the casting table, the anvil and the show-off.</summary>
public sealed partial class AutoPlayer
{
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

    /// <summary>The crucible heats while the pointer is held, anywhere on the screen.</summary>
    private void Heat() => HoldAtCentre();

    /// <summary>The crucible pours while the pointer is held, anywhere on the screen.</summary>
    private void Pour() => HoldAtCentre();

    private void HoldAtCentre() => Hold(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));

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

    /// <summary>Admires the finished sword, then makes the finished-item panel's choice.</summary>
    private void ShowOff(UIHandler ui)
    {
        Release();
        if (_sinceDecision >= AdmireDelay) ChooseFinishedButton(ui);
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
}
