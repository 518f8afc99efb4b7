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
    /// <summary>
    /// Start and end pose of the latest move. It is kept after arrival because TryTransition
    /// compares a new target with its last entry.
    /// </summary>
    public Transform[] currentTransition = [];
    public float curTransitionTime = 1f;
    /// <summary>
    /// Start poses created for moves that began away from a named pose; this controller owns them
    /// and destroys them on arrival or on a snap.
    /// </summary>
    public List<SceneObject> tempTransList = new();
    public Action? transitionCallback;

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

    private void Begin(Transform from, Transform to, float time)
    {
        currentTransition = [from, to];
        transitionProgress = 0f;
        curTransitionTime = time;
        transitioning = true;
    }

    protected override void LateUpdate()
    {
        if (!transitioning || currentTransition.Length < 2) return;
        // The sum can pass 1, hence the clamp below. With a time of 0.5 and frames of 0.2 it runs
        // 0.4, 0.8, 1.2; the third frame arrives and 1.2 remains stored.
        transitionProgress += Time.deltaTime / curTransitionTime;
        var from = currentTransition[0];
        var to = currentTransition[^1];
        float t = Mathf.Clamp01(transitionProgress);
        transform.position = Vector3.Lerp(from.position, to.position, t);
        transform.rotation = Rotations.Lerp(from.rotation, to.rotation, t);
        if (transitionProgress < 1f) return;

        // Copying the target exactly lets GetCurrentPos match it within its narrow tolerance.
        transform.position = to.position;
        transform.rotation = to.rotation;
        currentPosition = GetCurrentPos();
        // The move is closed before the callback runs, so a callback can begin another one without
        // its flag or temporary start pose being wiped here.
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
