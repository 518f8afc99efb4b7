/// <summary>
/// The game camera's mover: named poses, timed moves between them and a callback on arrival. Other parts
/// read <see cref="transitioning"/> and <see cref="transitionProgress"/> while the camera moves.
/// </summary>
public sealed class CamTransitionController : SceneComponent
{
    /// <summary>
    /// The numbers are indexes into the pose array in FillDictionary, so a new position must be
    /// added at the same place in both. PickUpgrade = 11, for example, pairs with the twelfth
    /// entry, pickUpgradePos. Unknown has to stay last, because GetCurrentPos uses it as its loop
    /// bound.
    /// </summary>
    public enum CamPosition
    {
        Rock = 0,
        Crucible = 1,
        Pouring = 2,
        Hammer = 3,
        ShowOff = 4,
        Shop = 5,
        RockU = 6,
        CrucibleU = 7,
        PouringU = 8,
        HammerU = 9,
        ShopU = 10,
        PickUpgrade = 11,
        MeltUpgrade = 12,
        CastingTableUpgrade = 13,
        HammerUpgrade = 14,
        ShopUpgrade = 15,
        Unknown = 16,
    }

    public static CamTransitionController? instance;
    /// <summary>
    /// Static, so it can be read without an instance. Begin raises it; arrival, a snap and the
    /// Awake of the accepted controller lower it.
    /// </summary>
    public static bool transitioning;
    /// <summary>Elapsed fraction of the running move; kept after arrival until the next move or a snap.</summary>
    public static float transitionProgress;

    /// <summary>
    /// Written in Start, by a snap and on arrival; while a move runs it keeps the value from before
    /// that move.
    /// </summary>
    public CamPosition currentPosition = CamPosition.Unknown;

    /// <summary>
    /// FillDictionary copies these references, so assigning another transform later has no effect
    /// on moves until it runs again.
    /// </summary>
    public Transform? rockPos, cruciblePos, pourPos, hammerPos, showOffPos, shopPos;
    public Transform? rockPos_u, cruciblePos_u, pourPos_u, hammerPos_u, shopPos_u;
    public Transform? pickUpgradePos, meltUpgradePos, castingTableUpgradePos, hammerUpgradePos, shopUpgradePos;

    public Dictionary<CamPosition, Transform?> camPositionDict = new();
    public Transform[] currentTransition = [];
    public float curTransitionTime = 1f;
    public List<SceneObject> tempTransList = new();
    public Action? transitionCallback;
    /// <summary>The running move curves through this point halfway, when set (see <see cref="FollowDuringMove"/>).</summary>
    public Vector3? curveThrough;
    /// <summary>The running move keeps this object in view, when set.</summary>
    public Transform? watched;

    protected override void Awake()
    {
        // A duplicate leaves before the static fields are reset, so it can't stop a move the
        // registered controller is running.
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        transitioning = false;
        transitionProgress = 0f;
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the registered controller.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The lookup has to be filled first: with an empty dictionary GetCurrentPos would find no
        // pose and return Unknown.
        FillDictionary();
        currentPosition = GetCurrentPos();
    }

    /// <summary>One entry per position in enumeration order; Unknown has no pose.</summary>
    public void FillDictionary()
    {
        camPositionDict.Clear();
        Transform?[] poses =
        [
            rockPos, cruciblePos, pourPos, hammerPos, showOffPos, shopPos,
            rockPos_u, cruciblePos_u, pourPos_u, hammerPos_u, shopPos_u,
            pickUpgradePos, meltUpgradePos, castingTableUpgradePos, hammerUpgradePos, shopUpgradePos,
        ];
        for (int i = 0; i < poses.Length; i++) camPositionDict[(CamPosition)i] = poses[i];
        camPositionDict[CamPosition.Unknown] = null;
    }

    public Transform? GetCamPosition(CamPosition pos) => camPositionDict.GetValueOrDefault(pos);

    public void SnapToPosition(CamPosition pos)
    {
        var pose = GetCamPosition(pos);
        // Without a pose the camera stays where it is, but the position is still recorded and any
        // running move is cancelled.
        if (pose != null)
        {
            transform.position = pose.position;
            transform.rotation = pose.rotation;
        }
        currentPosition = pos;
        transitioning = false;
        transitionProgress = 0f;
        DestroyTemporaryPoses();
        // The callback of a cancelled move is dropped without being called.
        transitionCallback = null;
    }

    /// <summary>Always restarts, from the pose of <paramref name="pos1"/>; leaves the stored callback alone.</summary>
    public void Transition(CamPosition pos1, CamPosition pos2, float time)
    {
        var from = GetCamPosition(pos1);
        var to = GetCamPosition(pos2);
        if (from == null || to == null)
        {
            Log.Warning($"Camera move between {pos1} and {pos2} asked for a position without a pose.");
            return;
        }
        Begin(from, to, time);
    }

    public void Transition(CamPosition targetPos, float time) => TryTransition(targetPos, time);

    public void Transition(CamPosition targetPos, float time, Action callback)
    {
        // When the request is refused, for a missing pose or a repeated target, the new callback
        // is neither stored nor called.
        if (TryTransition(targetPos, time)) transitionCallback = callback;
    }

    private bool TryTransition(CamPosition targetPos, float time)
    {
        var target = GetCamPosition(targetPos);
        if (target == null)
        {
            Log.Warning($"Camera move to {targetPos} asked for a position without a pose.");
            return false;
        }
        // A repeat of the current or last target is ignored, even after a snap elsewhere.
        if (currentTransition.Length > 0 && currentTransition[^1] == target) return false;

        Transform start;
        var rest = currentPosition != CamPosition.Unknown ? GetCamPosition(currentPosition) : null;
        if (rest != null)
        {
            start = rest;
        }
        else
        {
            // The start must be a separate, fixed transform: the camera's own would shift with
            // each interpolation step.
            var temp = new SceneObject("CamPos");
            temp.transform.position = transform.position;
            temp.transform.rotation = transform.rotation;
            tempTransList.Add(temp);
            start = temp.transform;
        }
        Begin(start, target, time);
        return true;
    }

    /// <summary>
    /// Bends the move just started so it passes <paramref name="through"/> halfway, the camera looking at
    /// <paramref name="target"/> on the way and settling into the end pose's own view at the end. A move that
    /// turns the camera round would otherwise show nothing but the space between its two poses.
    /// </summary>
    public void FollowDuringMove(Vector3 through, Transform target)
    {
        if (!transitioning) return;
        curveThrough = through;
        watched = target;
    }

    private void Begin(Transform from, Transform to, float time)
    {
        curveThrough = null;
        watched = null;
        currentTransition = [from, to];
        transitionProgress = 0f;
        curTransitionTime = time;
        transitioning = true;
        Sfx.CameraMove(time);
    }

    protected override void LateUpdate()
    {
        if (!transitioning || currentTransition.Length < 2) return;
        transitionProgress += Time.deltaTime / curTransitionTime;
        var from = currentTransition[0];
        var to = currentTransition[^1];
        float t = Mathf.Clamp01(transitionProgress);
        if (curveThrough is { } through && watched is { } target && !target.sceneObject.destroyed) FollowStep(from, to, through, target, t);
        else
        {
            transform.position = Vector3.Lerp(from.position, to.position, t);
            transform.rotation = Rotations.Lerp(from.rotation, to.rotation, t);
        }
        if (transitionProgress < 1f) return;
        curveThrough = null;
        watched = null;

        transform.position = to.position;
        transform.rotation = to.rotation;
        currentPosition = GetCurrentPos();
        transitioning = false;
        DestroyTemporaryPoses();
        var callback = transitionCallback;
        if (callback != null)
        {
            callback();
            // Cleared after the call, as a callback that stored a new one would expect to lose it.
            transitionCallback = null;
        }
    }

    /// <summary>
    /// One step of a watched move: along the quadratic curve from the start through <paramref name="through"/>
    /// (reached halfway) to the end, looking at the watched object, blended in from the start pose's view
    /// over the first 15 %; over the last 20 % the aim slides from the object to the end pose's own line of
    /// sight, so both stay in view and the move ends exactly on the pose.
    /// </summary>
    private void FollowStep(Transform from, Transform to, Vector3 through, Transform target, float t)
    {
        var a = from.position;
        var b = to.position;
        var control = 2f * through - 0.5f * (a + b);
        float u = 1f - t;
        var p = u * u * a + 2f * u * t * control + t * t * b;
        transform.position = p;
        var endAim = b + to.forward * MathF.Max(1f, Vector3.Distance(b, target.position));
        var aim = Vector3.Lerp(target.position, endAim, Mathf.SmoothStep(0f, 1f, (t - 0.8f) / 0.2f));
        var look = aim - p;
        var rotation = look.LengthSquared() > 1e-6f ? Rotations.LookRotation(look) : to.rotation;
        transform.rotation = Rotations.Lerp(from.rotation, rotation, Mathf.SmoothStep(0f, 1f, t / 0.15f));
    }

    /// <summary>The named pose the camera is at now; the lower value wins where two coincide.</summary>
    public CamPosition GetCurrentPos()
    {
        var p = transform.position;
        var r = transform.rotation;
        for (int i = 0; i <= (int)CamPosition.Unknown; i++)
        {
            var pose = GetCamPosition((CamPosition)i);
            if (pose == null) continue;
            // The distance is squared, so 1e-10 means within 0.00001 units; a camera between poses
            // therefore reads as Unknown.
            if (Vector3.DistanceSquared(p, pose.position) < 1e-10f && Rotations.Dot(Rotations.SafeNormalize(r), Rotations.SafeNormalize(pose.rotation)) > 1f - 1e-6f)
                return (CamPosition)i;
        }
        return CamPosition.Unknown;
    }

    private void DestroyTemporaryPoses()
    {
        foreach (var t in tempTransList) Destroy(t);
        tempTransList.Clear();
    }
}
