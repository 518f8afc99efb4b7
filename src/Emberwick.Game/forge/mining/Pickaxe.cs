using System.Collections;

/// <summary>
/// The pickaxe that follows the pointer over the rocks and swings while the pointer is held. Each swing
/// that reaches its striking end knocks loose the rock pieces near the point struck.
/// </summary>
public sealed class Pickaxe : SceneComponent
{
    public const string DamageProperty = "_Damage";
    /// <summary>Rock pieces are the objects whose names contain this.</summary>
    public const string PieceMark = "Ico";

    /// <summary>Its forward direction sets where struck pieces are knocked.</summary>
    public SceneObject? castPos;
    /// <summary>Pose (position, rotation, scale) of the pickaxe while it is off.</summary>
    public SceneObject? restPos;
    /// <summary>Stone chips sprayed where a strike lands.</summary>
    public ParticleSystem? chips;
    /// <summary>Spark streaks where a strike lands.</summary>
    public ParticleSystem? sparks;
    /// <summary>The dust a rock leaves where it falls apart.</summary>
    public ParticleSystem? dust;
    /// <summary>How far a landed strike shakes the view.</summary>
    public const float StrikeShake = 0.035f;
    /// <summary>How far a landed strike jolts the view towards the rock.</summary>
    public const float StrikePunch = 0.06f;
    /// <summary>Frames the world holds still after a strike lands, so the blow is felt.</summary>
    public const int HitStopFrames = 2;

    public float defaultSwingSpeed = 5f;
    public float swingSpeed = 5f;
    public float defaultPower = 1f;
    public float power = 1f;
    public bool decreasing = true;
    public float curRot = 120f;
    public float minRot = 120f;
    public float maxRot = 140f;
    public float minRotOffset = 30f;
    public float maxRotOffset = 40f;
    public Vector3 originalForward;
    public bool waiting;
    /// <summary>On-screen length of the pickaxe; a finger holds it this many pixels above the touch.</summary>
    public float pickAxePixelSize;
    public Vector2 lastTouchPos;

    private Routine? _setUp;
    /// <summary>The pose at the last strike, held while the world is.</summary>
    private Vector3 _struckPosition;
    private Quaternion _struckRotation;

    protected override void OnEnable()
    {
        waiting = true;
        _setUp = StartCoroutine(SetUpWhenCameraRests());
        var master = Master.instance!;
        swingSpeed = defaultSwingSpeed * master.GetMiningSpeedMultiplier();
        power = defaultPower * master.GetMiningPowerMultiplier();
        lastTouchPos = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
    }

    // A pickaxe switched off mid-way must not be placed in front of the camera afterwards.
    protected override void OnDisable() => StopCoroutine(_setUp);

    private IEnumerator SetUpWhenCameraRests()
    {
        yield return WaitForEndOfFrame.instance;
        yield return new WaitWhile(() => CamTransitionController.transitioning);
        var cam = Camera.main!.transform;
        PlaceBefore(cam, 3.3f);
        waiting = false;
    }

    /// <summary>Frames the pickaxe for the pickaxe upgrade screen.</summary>
    public void SetOnUpgradeCam()
    {
        var pose = CamTransitionController.instance!.GetCamPosition(CamTransitionController.CamPosition.RockU);
        if (pose != null) PlaceBefore(pose, 4f);
    }

    /// <summary>The set-up steps: the swing range from the view's pitch, the on-screen size, the place in view.</summary>
    private void PlaceBefore(Transform view, float ahead)
    {
        transform.localScale = new Vector3(0.35f, 0.35f, 0.35f);
        float pitch = view.localEulerAngles.X;
        curRot = minRot = pitch + 90f - minRotOffset;
        maxRot = minRot + maxRotOffset;
        transform.localEulerAngles = new Vector3(curRot, 0f, 90f);
        originalForward = transform.forward;
        // Measured where the pickaxe is now, before it moves into view.
        pickAxePixelSize = DistanceAndDiameterToPixelSize(Vector3.Distance(view.position, transform.position),
            GetComponent<Renderer>()!.bounds.size.Z);
        transform.position = view.position + view.forward * ahead - Camera.main!.transform.up * 0.3f;
    }

    /// <summary>Screen height in pixels of an object of <paramref name="diameter"/> at <paramref name="distance"/> from the main camera.</summary>
    public float DistanceAndDiameterToPixelSize(float distance, float diameter)
        => diameter * 57.29578f * Screen.height / (Camera.main!.fieldOfView * distance);

    /// <summary>A puff of dust where a rock has fallen apart.</summary>
    public void Dust(Vector3 at)
    {
        if (dust == null) return;
        dust.transform.position = at;
        dust.Emit(StrikeChips.DustPerBreak);
    }

    /// <summary>Clears the wear, goes back to the rest pose and stops working.</summary>
    public void TurnOff()
    {
        GetComponent<Renderer>()!.material!.SetFloat(DamageProperty, 0f);
        var rest = restPos!.transform;
        transform.position = rest.position;
        transform.rotation = rest.rotation;
        transform.localScale = rest.localScale;
        enabled = false;
    }

    protected override void Update()
    {
        if (waiting || UIHandler.UpgradeMenuOpen || UIHandler.GrayedOut || UIHandler.instance!.settingsPanel.shown) return;
        // A cursor is followed while it hovers and strikes where it points; a finger would hide the head, so
        // the pickaxe is held above the touch.
        bool touch = Input.touchPointer;
        if (!touch || Input.touchCount > 0) lastTouchPos = Input.mousePosition;
        float x = lastTouchPos.X;

        var ray = Camera.main!.ScreenPointToRay(new Vector2(lastTouchPos.X, lastTouchPos.Y + (touch ? pickAxePixelSize : 0f)));
        transform.position = ray.GetPoint(4.5f) + originalForward;
        float tilt = 90f + (x / Screen.width - 0.5f) * -35f;
        float step = swingSpeed * Time.deltaTime * 60f;

        if (!(GameStageHandler.instance?.WorkHeld ?? Input.GetMouseButton(0)))
        {
            if (curRot > minRot) curRot -= step;
            transform.localEulerAngles = new Vector3(curRot, 0f, tilt);
            HoldWhileStopped();
            return;
        }
        ToolSwing.Advance(ref curRot, ref decreasing, minRot, maxRot, step);
        transform.localEulerAngles = new Vector3(curRot, 0f, tilt);
        // Only the frame on which the swing was stopped at its striking end lands exactly on it.
        if (curRot == maxRot) Strike(ray);
        else HoldWhileStopped();
    }

    /// <summary>
    /// During a hit-stop the pickaxe is drawn where it struck. Only the drawn pose waits: the swing goes on
    /// underneath, so strikes come as often as ever and the pose catches up when the world moves again.
    /// </summary>
    private void HoldWhileStopped()
    {
        if (!Time.hitStopped) return;
        transform.position = _struckPosition;
        transform.rotation = _struckRotation;
    }

    private void Strike(Ray ray)
    {
        if (!Physics.SphereCast(ray, 0.1f, out var hit, 10f)) return;
        float reach = 0.15f * power;
        // Every strike that lands is seen and felt, whether or not it knocks a piece loose.
        if (chips != null)
        {
            chips.transform.position = hit.point;
            chips.Emit(StrikeChips.ChipsPerStrike);
        }
        if (sparks != null)
        {
            sparks.transform.position = hit.point;
            sparks.transform.rotation = Rotations.LookRotation(StrikeChips.SparkAxis(ray.direction), -ray.direction);
            sparks.Emit(StrikeChips.SparksPerStrike);
        }
        CameraShake.instance?.Shake(StrikeShake);
        CameraShake.instance?.Punch(ray.direction, StrikePunch);
        _struckPosition = transform.position;
        _struckRotation = transform.rotation;
        Time.HitStop(HitStopFrames);
        Sfx.Play(GameSound.PickaxeStrike);
        var met = Physics.SphereCastAll(hit.point, reach, ray.direction, reach);
        var push = Vectors.Normalized(castPos!.transform.forward + Vector3.UnitY) * 200f;
        bool felt = false;
        foreach (var h in met)
        {
            var piece = h.collider.sceneObject;
            if (!piece.name.Contains(PieceMark, StringComparison.Ordinal)) continue;
            if (!felt)
            {
                felt = true;
                if (!UIHandler.VibrationsOff) Haptics.Play(HapticType.MediumImpact);
            }
            StrikeFlash.On(piece);
            var body = piece.GetComponent<RigidBody>();
            if (body == null)
            {
                body = piece.AddComponent<RigidBody>();
                Sfx.Play(GameSound.RockPiecesFall);
                body.mass = 1f;
                piece.AddComponent<Fader>();
                piece.transform.SetParent(null, true);
            }
            body.AddForce(push, ForceMode.Force);
        }
    }
}
