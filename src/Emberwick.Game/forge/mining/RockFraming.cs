/// <summary>
/// Keeps the rock being worked in the middle of the mining view and near enough to fill at least half its
/// width. While the camera rests on the rocks' pose, the pose and the camera slide together towards the
/// framing of the oldest rock in play, aimed at where it comes to rest (a falling rock is framed at its
/// landing spot); with no rock in play, towards the middle of the platform. They only slide, never turn, so
/// the pickaxe's swing, set from the view's pitch, stays true. Away from the mining phase the pose goes
/// back to where the station put it, so each cycle arrives at the same view.
/// </summary>
public sealed class RockFraming : SceneComponent
{
    /// <summary>How far the camera stands from the framed point, along its view.</summary>
    public const float Distance = 6f;
    /// <summary>A rock comes to rest with its middle about this high: a falling one is framed there.</summary>
    public const float RestHeight = MiningStation.FunnelTopY + 0.35f;
    /// <summary>Share of the remaining way the view covers each second, as an exponential ease.</summary>
    public const float Rate = 4f;

    public GameStageHandler? stage;
    /// <summary>The rocks' camera pose, which this slides.</summary>
    public Transform? pose;
    /// <summary>Where the station put the pose.</summary>
    public Vector3 home;

    /// <summary>The view aims this far above a rock, so the rock sits a little low, clear of the hint above it.</summary>
    public const float AimAbove = 0.6f;

    /// <summary>The camera position that frames <paramref name="point"/> from the pose's direction.</summary>
    public Vector3 FramingOf(Vector3 point) => point + new Vector3(0f, AimAbove, 0f) - pose!.forward * Distance;

    /// <summary>The point the view is making for: the oldest rock's resting place, else the platform's middle.</summary>
    public Vector3 Aim()
    {
        var rock = stage?.currentRocks.FirstOrDefault(r => r != null && !r.sceneObject.destroyed);
        if (rock == null) return MiningStation.SpawnCentre with { Y = RestHeight };
        var p = rock.transform.position;
        return p with { Y = MathF.Min(p.Y, RestHeight) };
    }

    protected override void Update()
    {
        var cam = CamTransitionController.instance;
        if (stage == null || pose == null || cam == null) return;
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
