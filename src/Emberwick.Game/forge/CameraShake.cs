/// <summary>
/// A short, small shake of the camera that a strike asks for, so the player feels it land, and a punch: a
/// jolt towards what was struck that springs back. The offsets are taken off again at the start of each
/// frame, before the camera mover writes its pose. Both run on the game's clock, not the world's: the
/// view answers at once and keeps aiming where the player sees, hit-stop or not.
/// </summary>
public sealed class CameraShake : SceneComponent
{
    public static CameraShake? instance;

    /// <summary>Largest offset in world units, at the start of a shake.</summary>
    public float amplitude;
    public float timeLeft;
    public float duration = 0.12f;
    /// <summary>Seconds a punch takes to spring back.</summary>
    public const float PunchDuration = 0.14f;
    private Vector3 _applied;
    private Vector3 _punch;
    private float _punchLeft;

    /// <summary>Jolts the view <paramref name="size"/> units along <paramref name="towards"/>; a bigger punch running keeps on.</summary>
    public void Punch(Vector3 towards, float size)
    {
        float running = _punchLeft > 0f ? _punch.Length() * Envelope(_punchLeft / PunchDuration) : 0f;
        if (running >= size || !(towards.LengthSquared() > 1e-12f)) return;
        _punch = Vector3.Normalize(towards) * size;
        _punchLeft = PunchDuration;
    }

    /// <summary>Out at once, back with a slight overshoot: of the time left, as a share of the whole.</summary>
    private static float Envelope(float left)
    {
        float t = 1f - Math.Clamp(left, 0f, 1f);
        return MathF.Cos(t * MathF.PI * 0.6f) * (1f - t);
    }

    /// <summary>The punch's offset this frame.</summary>
    public Vector3 punchOffset => _punchLeft > 0f ? _punch * Envelope(_punchLeft / PunchDuration) : Vector3.Zero;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a shake of <paramref name="size"/> units, unless a bigger one is still running.</summary>
    public void Shake(float size)
    {
        if (timeLeft > 0f && amplitude * (timeLeft / duration) >= size) return;
        amplitude = size;
        timeLeft = duration;
    }

    protected override void Update() => TakeBack();

    protected override void LateUpdate()
    {
        // A camera on its way somewhere stays on its path.
        if (CamTransitionController.transitioning)
        {
            timeLeft = 0f;
            _punchLeft = 0f;
            return;
        }
        var tr = transform;
        var offset = Vector3.Zero;
        if (_punchLeft > 0f)
        {
            offset += punchOffset;
            _punchLeft -= Time.deltaTime;
        }
        if (timeLeft > 0f)
        {
            timeLeft -= Time.deltaTime;
            float fade = Math.Clamp(timeLeft / duration, 0f, 1f);
            float t = Time.time * 90f;
            offset += (tr.right * MathF.Sin(t) + tr.up * MathF.Cos(t * 1.3f)) * amplitude * fade;
        }
        if (offset == Vector3.Zero) return;
        _applied = offset;
        tr.position += _applied;
    }

    protected override void OnDisable() => TakeBack();

    private void TakeBack()
    {
        if (_applied == Vector3.Zero) return;
        transform.position -= _applied;
        _applied = Vector3.Zero;
    }
}
