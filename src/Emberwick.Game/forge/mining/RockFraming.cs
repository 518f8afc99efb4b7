/// <summary>
/// Keeps the rock being worked in the middle of the mining view and near enough to fill at least half its
/// width. While the camera rests on the rocks' pose, the pose and the camera slide together towards the
/// framing of the oldest rock in play, aimed at where it comes to rest (a falling rock is framed at its
/// landing spot); with no rock in play, towards the middle of the platform. They only slide, never turn, so
/// the pickaxe's swing, set from the view's pitch, stays true. Away from the mining phase the pose goes
/// back to where the station put it, so each cycle arrives at the same view. The rocks are seen through a
/// narrower lens than the rest of the smithy (a close-up from further back), so a rock fills half the view
/// while the pickaxe, held a fixed way along the view's ray, still swings in front of it; the lens narrows
/// and widens in step with the camera's moves to and from the rocks.
/// </summary>
public sealed class RockFraming : SceneComponent
{
    /// <summary>How far the camera stands from the framed point, along its view.</summary>
    public const float Distance = 7.4f;
    /// <summary>The field of view at the rocks, as a share of the one the window's shape gives elsewhere.</summary>
    public const float LensShare = 0.7f;
    /// <summary>A rock comes to rest with its middle about this high: a falling one is framed there.</summary>
    public const float RestHeight = MiningStation.FunnelTopY + 0.35f;
    /// <summary>Share of the remaining way the view covers each second, as an exponential ease.</summary>
    public const float Rate = 4f;
    // Half the side of the square rocks are dropped over.
    private const float Half = GameStageHandler.RockSpawnHalfSide;

    public GameStageHandler? stage;
    /// <summary>The rocks' camera pose, which this slides.</summary>
    public Transform? pose;
    /// <summary>Where the station put the pose.</summary>
    public Vector3 home;

    /// <summary>The view aims this far above a rock, so the rock sits a little low, clear of the hint above it.</summary>
    public const float AimAbove = 0.9f;

    /// <summary>The camera position that frames <paramref name="point"/> from the pose's direction.</summary>
    public Vector3 FramingOf(Vector3 point) => point + new Vector3(0f, AimAbove, 0f) - pose!.forward * Distance;

    /// <summary>
    /// The point the view is making for: the oldest rock that lies on the platform, else the landing spot of
    /// the oldest one falling onto it, else the platform's middle. A rock that has left the platform (one
    /// knocked over the wall, or dropping through the hole) is not followed, and the aim never leaves the
    /// square the rocks are dropped over.
    /// </summary>
    public Vector3 Aim()
    {
        var centre = MiningStation.SpawnCentre;
        BreakableRock? falling = null;
        foreach (var rock in stage?.currentRocks ?? [])
        {
            if (rock == null || rock.sceneObject.destroyed) continue;
            var p = rock.transform.position;
            bool over = MathF.Abs(p.X - centre.X) <= Half + 0.6f && MathF.Abs(p.Z - centre.Z) <= Half + 0.6f;
            if (!over || p.Y < MiningStation.HoleY) continue;
            if (rock.GetComponent<RigidBody>() == null) return Clamped(p with { Y = MathF.Min(p.Y, RestHeight) });
            falling ??= rock;
        }
        return falling != null ? Clamped(falling.transform.position with { Y = RestHeight }) : centre with { Y = RestHeight };
    }

    private static Vector3 Clamped(Vector3 p)
    {
        var c = MiningStation.SpawnCentre;
        return new Vector3(Math.Clamp(p.X, c.X - Half, c.X + Half), p.Y, Math.Clamp(p.Z, c.Z - Half, c.Z + Half));
    }

    /// <summary>The field of view the window's shape gives the camera away from the rocks.</summary>
    public static float WideLens => AdjustFOVForResolution.FieldOfViewFor((float)Screen.width / Screen.height);

    /// <summary>The field of view for the camera's place: narrow at the rocks, wide elsewhere, in between on a move to or from them.</summary>
    public float Lens(CamTransitionController cam)
    {
        float wide = WideLens, narrow = wide * LensShare;
        if (!CamTransitionController.transitioning) return cam.currentPosition == CamTransitionController.CamPosition.Rock ? narrow : wide;
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        var moves = cam.currentTransition;
        bool to = moves.Length > 0 && moves[^1] == pose, from = moves.Length > 0 && moves[0] == pose;
        return to && !from ? wide + (narrow - wide) * t : from && !to ? narrow + (wide - narrow) * t : to ? narrow : wide;
    }

    protected override void Update()
    {
        var cam = CamTransitionController.instance;
        if (stage == null || pose == null || cam == null) return;
        if (cam.GetComponent<Camera>() is { } lens) lens.fieldOfView = Lens(cam);
        bool resting = !CamTransitionController.transitioning && cam.currentPosition == CamTransitionController.CamPosition.Rock;
        if (stage.currentPhase != GameStageHandler.Phase.Mining)
        {
            // The camera is elsewhere (the next cycle's move starts from the station's own pose).
            if (!resting) pose.position = home;
            return;
        }
        if (!resting) return;
        var goal = FramingOf(Aim());
        var next = Vector3.Lerp(pose.position, goal, 1f - MathF.Exp(-Rate * Time.deltaTime));
        var step = next - pose.position;
        if (step == Vector3.Zero) return;
        pose.position = next;
        // The camera rests on the pose, so it moves with it; a shake's offset rides along.
        cam.transform.position += step;
    }
}
