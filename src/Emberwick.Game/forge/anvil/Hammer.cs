/// <summary>
/// The hammer on the anvil: follows the pointer along the blade, swings while the pointer is held and
/// straightens the section it strikes. Enabled only from the blade's arrival at the anvil until it is done.
/// </summary>
/// <remarks>
/// The section struck is the one drawn under the pointer, bend and all (<see cref="DrawnBlade"/>); a press
/// held still keeps striking that section even as it straightens and moves under the pointer. The hammer
/// stands on the blade's −X side (<see cref="Side"/>) and its face comes down on that section's drawn −X edge:
/// the camera looks from the blade's +X side, so the head leans away from the blade on screen and, raised,
/// hangs beside it, and the section's glow stays in view beside the face.
/// </remarks>
public sealed class Hammer : SceneComponent
{
    public const float minRot = -45f;
    public const float maxRot = 0f;
    /// <summary>How far along the camera's ray the parked hammer's place is read, and the pointer's when its ray runs along the blade.</summary>
    public const float PointerDepth = 3.8f;
    public const float StrikeRadius = 0.3f;
    public const float StrikeReach = 10f;
    /// <summary>The side of the blade the hammer stands on: −1 for −X, away from the camera's side.</summary>
    public const float Side = -1f;
    /// <summary>The pivot's place from the blade's base when the hammer parks (and without a drawn blade).</summary>
    public static readonly Vector3 OffsetFromBlade = new(Side * 1.2f, 0.6f, 0f);
    /// <summary>The pose's angles with the hammer striking (its swing at <see cref="maxRot"/>): the handle runs from the pivot towards the blade, the face looks down.</summary>
    public static readonly Vector3 StrikeAngles = new(0f, -90f * Side, 90f);
    /// <summary>How far the striking face reaches in over the section's drawn edge (less where the blade is narrow).</summary>
    public const float FaceOverBlade = 0.04f;
    /// <summary>A held pointer that strays less than this share of the view's height from where it chose its section keeps it...</summary>
    public const float HoldStillTolerance = 0.01f;
    /// <summary>... as long as it moves less than this many pixels a frame (a drag, however slow, picks again as it goes).</summary>
    public const float StillPixelsPerFrame = 1.5f;
    public const string DamageProperty = "_Damage";

    /// <summary>The blade model; the hammer is placed relative to it.</summary>
    public SceneObject? sword;
    /// <summary>The anvil, which slides along under the hammer.</summary>
    public SceneObject? anvil;
    /// <summary>Origin and direction of the strike test.</summary>
    public SceneObject? castPos;
    /// <summary>Where the hammer rests while it is off.</summary>
    public SceneObject? hammerRestPos;
    public ParticleSystem? sparks;
    /// <summary>The flash over the struck section.</summary>
    public ParticleSystem? flare;
    /// <summary>The burst along the blade when a strike finishes it.</summary>
    public ParticleSystem? finishBurst;
    /// <summary>Frames the world holds still after a strike meets the blade, and after the finishing one.</summary>
    public const int HitStopFrames = 3;
    /// <summary>How far a strike jolts the view towards the anvil, and the finishing strike.</summary>
    public const float StrikePunch = 0.07f, FinishPunch = 0.14f;
    public const int FlaresPerStrike = 2;
    /// <summary>Points along the blade the finish bursts from, and streaks from each.</summary>
    public const int FinishPoints = 6, FinishStreaksPerPoint = 32;

    public float defaultSwingSpeed = 3.5f;
    public float swingSpeed = 3.5f;
    public float defaultPower = 1.1f;
    public float power = 1f;
    /// <summary>The hammer is rising (towards <see cref="minRot"/>).</summary>
    public bool decreasing;
    /// <summary>Swing angle about the local X axis: −45 raised, 0 striking.</summary>
    public float curRot;
    /// <summary>World Z range the hammer may take: the blade's base and its tip.</summary>
    public Vector2 bladeClamp;
    /// <summary>Strikes that met the blade since the hammer was last enabled.</summary>
    public int strikes;
    /// <summary>The section (map row) the hammer stands over and strikes; −1 before the pointer has been read.</summary>
    public int targetRow = -1;
    /// <summary>Where the striking face comes down: on <see cref="targetRow"/>'s drawn edge.</summary>
    public Vector3 strikePoint;

    /// <summary>The held pointer has chosen its section: it keeps it while it stays within the tolerance of <see cref="_heldAt"/>.</summary>
    private bool _holding;
    private Vector2 _heldAt, _lastPointer;
    /// <summary>The pose at the last strike, held while the world is.</summary>
    private Vector3 _struckPosition;
    private Quaternion _struckRotation;

    protected override void OnEnable()
    {
        strikes = 0;
        targetRow = -1;
        _holding = false;
        var blade = sword?.GetComponent<Sword>()?.GetActiveBlade();
        if (blade != null)
        {
            float z = blade.transform.position.Z;
            float length = blade.GetComponent<Renderer>()?.bounds.size.Z ?? 0f;
            bladeClamp = new Vector2(z, z + length);
        }
        ReadUpgrades();
    }

    /// <summary>Speed and power from the hammer's upgrades (and a running power boost).</summary>
    private void ReadUpgrades()
    {
        var master = Master.instance;
        if (master == null) return;
        swingSpeed = defaultSwingSpeed * master.GetHammerSpeedMultiplier();
        power = defaultPower * master.GetHammerPowerMultiplier();
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null || sword == null) return;
        var ui = UIHandler.instance;
        var swordPos = sword.transform.position;

        if (UIHandler.UpgradeMenuOpen || UIHandler.GrayedOut || (ui != null && ui.settingsPanel.shown))
        {
            // Parked: above the blade, out of the way of the menus, never striking.
            float z = ClampToBlade(cam.ScreenPointToRay(new Vector2(0.5f * Screen.width, 0.75f * Screen.height)).GetPoint(PointerDepth).Z);
            transform.position = new Vector3(swordPos.X + OffsetFromBlade.X, swordPos.Y + OffsetFromBlade.Y, z);
            transform.localEulerAngles = new Vector3(-22.5f, StrikeAngles.Y, StrikeAngles.Z);
            return;
        }

        // An upgrade bought at the anvil, or a boost that starts or ends, takes effect on the next stroke.
        ReadUpgrades();
        var item = sword.GetComponent<HammerItem>();
        var drawn = item != null ? DrawnBlade.Of(item) : null;
        Vector2 pointer = Input.mousePosition;
        // Under an open popup the hold belongs to the popup.
        bool held = GameStageHandler.instance?.WorkHeld ?? Input.GetMouseButton(0);
        if (!held) _holding = false;
        // A held press keeps its section while the pointer stays still, though the section moves under it as it
        // straightens; once it is straight the pointer takes whatever glows under it.
        if (!_holding || Vector2.Distance(pointer, _heldAt) > HoldStillTolerance * Screen.height
            || Vector2.Distance(pointer, _lastPointer) > StillPixelsPerFrame
            || (item != null && !item.NeedsHammering(targetRow)))
        {
            targetRow = RowUnder(cam, pointer, drawn, swordPos);
            _holding = held;
            _heldAt = pointer;
        }
        _lastPointer = pointer;
        strikePoint = FacePoint(drawn, item, swordPos);
        float d = strikePoint.Z;
        transform.position = PivotFor(strikePoint);
        transform.localEulerAngles = new Vector3(transform.localEulerAngles.X, StrikeAngles.Y, StrikeAngles.Z);

        if (anvil != null)
        {
            var a = anvil.transform.position;
            anvil.transform.position = Vector3.Lerp(a, new Vector3(a.X, a.Y, d), MathF.Min(1f, 5f * Time.deltaTime));
        }

        float step = swingSpeed * Time.deltaTime * 60f;
        if (held)
        {
            ToolSwing.Advance(ref curRot, ref decreasing, minRot, maxRot, step);
        }
        else if (curRot > minRot)
        {
            curRot -= step;
        }
        transform.localEulerAngles = new Vector3(curRot, transform.localEulerAngles.Y, 90f);

        if (held && curRot == maxRot) Strike(item);
        else if (Time.hitStopped)
        {
            // Only the drawn pose waits out the hit-stop: the swing runs on beneath, so strikes keep their pace.
            transform.position = _struckPosition;
            transform.rotation = _struckRotation;
        }
    }

    /// <summary>The section drawn under the pointer; without a drawn blade (no map yet), the row at the nearest point of the blade's line.</summary>
    private int RowUnder(Camera cam, Vector2 pointer, DrawnBlade? drawn, Vector3 swordPos)
    {
        if (drawn != null) return drawn.RowUnder(cam, pointer);
        float z = ClampToBlade(BladeZUnder(cam.ScreenPointToRay(pointer), swordPos));
        float length = bladeClamp.Y - bladeClamp.X;
        if (length <= 0f) return 0;
        return Math.Clamp((int)MathF.Floor((z - bladeClamp.X) / length * HammerItem.MapRows), 0, HammerItem.MapRows - 1);
    }

    /// <summary>
    /// Where the face comes down on <see cref="targetRow"/>: at the middle of the section as drawn, its inner
    /// side <see cref="FaceOverBlade"/> in from the section's drawn edge on the hammer's side, resting on the highest drawn point
    /// under it. Without a drawn blade, the plain place: on the blade's line, that far along it.
    /// </summary>
    private Vector3 FacePoint(DrawnBlade? drawn, HammerItem? item, Vector3 swordPos)
    {
        var onLine = item?.PointOnRow(targetRow) ?? swordPos;
        var fallback = new Vector3(swordPos.X + OffsetFromBlade.X, swordPos.Y + OffsetFromBlade.Y, onLine.Z) + StrikeOffset;
        if (drawn == null) return fallback;
        float middle = drawn.MiddleOf(targetRow);
        var section = drawn.CrossSection(middle);
        if (section.Count == 0) return fallback;
        var edge = section[0];
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in section)
        {
            if (p.X * Side > edge.X * Side) edge = p;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        // Near the point the blade narrows: the face reaches in less, so it never covers the whole width.
        float over = MathF.Min(FaceOverBlade, 0.15f * (maxX - minX));
        float faceX = edge.X + Side * (AnvilStation.HeadHalfWidth - over);
        float inner = faceX - Side * AnvilStation.HeadHalfWidth;
        // The face is as deep as it is wide: rest it on the highest drawn point it covers.
        float reach = AnvilStation.HeadHalfWidth / MathF.Max(1e-4f, drawn.meshLength);
        float y = edge.Y;
        for (int k = -1; k <= 1; k++)
        {
            var ring = drawn.CrossSection(middle + k * reach);
            for (int i = 0; i < ring.Count; i++)
                if ((ring[i].X - inner) * Side >= 0f && ring[i].Y > y) y = ring[i].Y;
        }
        return new Vector3(faceX, y, edge.Z);
    }

    /// <summary>From the pivot to the middle of the striking face, with the hammer striking.</summary>
    public static Vector3 StrikeOffset => Rotations.Rotate(Rotations.Euler(StrikeAngles), AnvilStation.HeadFace);

    /// <summary>The pivot that brings the striking face down on <paramref name="face"/>.</summary>
    public static Vector3 PivotFor(Vector3 face) => face - StrikeOffset;

    /// <summary>
    /// Where along the blade the pointer is: the point of the blade's line (through <paramref name="bladeBase"/>,
    /// along Z) nearest to the pointer's ray, so the strike lands on the section seen under the pointer.
    /// </summary>
    public static float BladeZUnder(Ray ray, Vector3 bladeBase)
    {
        var u = ray.direction;
        var w = ray.origin - bladeBase;
        float a = Vector3.Dot(u, u), b = u.Z, d = Vector3.Dot(u, w), e = w.Z;
        float denom = a - b * b;
        // A ray along the blade meets every section at once; read it at the usual depth.
        if (denom < 1e-6f * a) return ray.GetPoint(PointerDepth).Z;
        return bladeBase.Z + (a * e - b * d) / denom;
    }

    private float ClampToBlade(float z) => Math.Clamp(z, bladeClamp.X, MathF.Max(bladeClamp.X, bladeClamp.Y));

    private void Strike(HammerItem? target)
    {
        if (castPos == null || target == null) return;
        var from = castPos.transform;
        if (!Physics.SphereCast(from.position, StrikeRadius, from.forward, out var hit, StrikeReach)) return;
        var item = hit.sceneObject.GetComponentInParent<HammerItem>(true);
        if (item != target) return;
        // The section struck is the one the hammer stands over, as drawn (not where the sphere first met the
        // blade's box): Smack is given the middle of that row by its own measure.
        item.Smack(item.PointOnRow(targetRow), out float progress, out bool overHit, power);
        strikes++;
        Sfx.Play(overHit ? GameSound.HammerStraight : GameSound.HammerHot);
        sparks?.Play();
        if (flare != null)
        {
            // On the section's middle and a little towards the camera: the face covers the edge it came down on.
            var cam0 = Camera.main;
            var middle = item.PointOnRow(targetRow) + new Vector3(0f, 0.06f, 0f);
            flare.transform.position = cam0 != null ? middle + Vectors.Normalized(cam0.transform.position - middle) * 0.12f : middle;
            flare.Emit(FlaresPerStrike);
        }
        var stage = GameStageHandler.instance!;
        bool finishedBefore = stage.buildSuccess;
        stage.CheckCurrentRoundStatus(1f - progress, 0f);
        bool finished = stage.buildSuccess && !finishedBefore;
        if (finished) Finish(item);
        var cam = Camera.main;
        if (cam != null) CameraShake.instance?.Punch(strikePoint - cam.transform.position, finished ? FinishPunch : StrikePunch);
        _struckPosition = transform.position;
        _struckRotation = transform.rotation;
        Time.HitStop(HitStopFrames);
        if (!UIHandler.VibrationsOff) Haptics.Play(HapticType.HeavyImpact);
    }

    /// <summary>The blade is done: golden streaks burst out all along it, each from a flash.</summary>
    private void Finish(HammerItem item)
    {
        if (finishBurst == null) return;
        for (int i = 0; i < FinishPoints; i++)
        {
            var at = item.PointOnRow(Math.Clamp((int)MathF.Round((i + 0.5f) / FinishPoints * HammerItem.MapRows - 0.5f), 0, HammerItem.MapRows - 1));
            finishBurst.transform.position = at + new Vector3(0f, 0.05f, 0f);
            finishBurst.Emit(FinishStreaksPerPoint);
            if (flare == null) continue;
            flare.transform.position = at + new Vector3(0f, 0.08f, 0f);
            flare.Emit(1);
        }
    }

    /// <summary>Cools the tool's look, puts the hammer at rest and switches it off.</summary>
    public void TurnOff()
    {
        var r = GetComponent<Renderer>();
        var m = r?.materials;
        if (m != null && m.Length > 0) m[0]?.SetFloat(DamageProperty, 0f);
        if (hammerRestPos != null)
        {
            transform.position = hammerRestPos.transform.position;
            transform.rotation = hammerRestPos.transform.rotation;
        }
        enabled = false;
    }

    /// <summary>The hammer beside the anvil, for the hammer upgrade view.</summary>
    public void SetOnAnvil()
    {
        if (anvil == null) return;
        transform.position = anvil.transform.position + 2f * Vector3.UnitY + 1.75f * Vector3.UnitX;
        transform.localEulerAngles = new Vector3(-22.5f, -90f, 90f);
    }
}
