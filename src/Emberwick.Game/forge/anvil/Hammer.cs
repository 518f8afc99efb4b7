/// <summary>
/// The hammer on the anvil: follows the pointer along the blade, swings while the pointer is held and
/// straightens the section it strikes. Enabled only from the blade's arrival at the anvil until it is done.
/// </summary>
public sealed class Hammer : SceneComponent
{
    public const float minRot = -45f;
    public const float maxRot = 0f;
    /// <summary>How far along the camera's ray the parked hammer's place is read, and the pointer's when its ray runs along the blade.</summary>
    public const float PointerDepth = 3.8f;
    public const float StrikeRadius = 0.3f;
    public const float StrikeReach = 10f;
    public static readonly Vector3 OffsetFromBlade = new(1.2f, 0.6f, 0f);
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

    protected override void OnEnable()
    {
        strikes = 0;
        var blade = sword?.GetComponent<Sword>()?.GetActiveBlade();
        if (blade != null)
        {
            float z = blade.transform.position.Z;
            float length = blade.GetComponent<Renderer>()?.bounds.size.Z ?? 0f;
            bladeClamp = new Vector2(z, z + length);
        }
        var master = Master.instance!;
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
            transform.localEulerAngles = new Vector3(-22.5f, -90f, 90f);
            return;
        }

        float d = ClampToBlade(BladeZUnder(cam.ScreenPointToRay(Input.mousePosition), swordPos));
        transform.position = new Vector3(swordPos.X + OffsetFromBlade.X, swordPos.Y + OffsetFromBlade.Y, d);
        transform.localEulerAngles = new Vector3(transform.localEulerAngles.X, -90f, 90f);

        if (anvil != null)
        {
            var a = anvil.transform.position;
            anvil.transform.position = Vector3.Lerp(a, new Vector3(a.X, a.Y, d), MathF.Min(1f, 5f * Time.deltaTime));
        }

        float step = swingSpeed * Time.deltaTime * 60f;
        bool held = Input.GetMouseButton(0);
        if (held)
        {
            ToolSwing.Advance(ref curRot, ref decreasing, minRot, maxRot, step);
        }
        else if (curRot > minRot)
        {
            curRot -= step;
        }
        transform.localEulerAngles = new Vector3(curRot, transform.localEulerAngles.Y, 90f);

        if (held && curRot == maxRot) Strike();
    }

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

    private void Strike()
    {
        if (castPos == null) return;
        var from = castPos.transform;
        if (!Physics.SphereCast(from.position, StrikeRadius, from.forward, out var hit, StrikeReach)) return;
        var item = hit.sceneObject.GetComponentInParent<HammerItem>(true);
        if (item == null) return;
        // The section struck is the one under the hammer's head: the sphere's first contact can lie on a
        // neighbouring section where the blade slopes (its tip), which no aim could then reach.
        var struck = new Vector3(hit.point.X, hit.point.Y, ClampToBlade(transform.position.Z));
        item.Smack(struck, out float progress, out bool overHit, power);
        strikes++;
        Sfx.Play(overHit ? GameSound.HammerStraight : GameSound.HammerHot);
        sparks?.Play();
        GameStageHandler.instance!.CheckCurrentRoundStatus(1f - progress, 0f);
        if (!UIHandler.VibrationsOff) Haptics.Play(HapticType.HeavyImpact);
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
