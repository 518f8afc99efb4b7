/// <summary>
/// How a drawn button feels under the finger: while pressed it sinks to <see cref="PressedScale"/> and on
/// release springs back past its size and settles; its lip takes the face's state tint, so a disabled
/// button darkens as a whole.
/// </summary>
public sealed class ButtonFeel : SceneComponent
{
    public const float PressedScale = 0.95f;
    /// <summary>Spring stiffness and damping: a quick return with one small overshoot.</summary>
    private const float Stiffness = 900f, Damping = 28f;

    public Selectable? button;
    public Image? lip;
    public float scale = 1f;
    private float _speed;

    /// <summary>A button hidden mid-press (its tap closed its screen) comes back at its size.</summary>
    protected override void OnDisable()
    {
        scale = 1f;
        _speed = 0f;
        var s = transform.localScale;
        transform.localScale = new Vector3(1f, 1f, s.Z);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float target = button != null && button.isPointerDown && button.IsInteractable() ? PressedScale : 1f;
        if (dt > 0f)
        {
            // Semi-implicit steps of at most 1/120 s keep the spring steady at any frame rate.
            int steps = Math.Max(1, (int)MathF.Ceiling(dt * 120f));
            float h = dt / steps;
            for (int i = 0; i < steps; i++)
            {
                _speed += (Stiffness * (target - scale) - Damping * _speed) * h;
                scale += _speed * h;
            }
            if (MathF.Abs(scale - target) < 1e-4f && MathF.Abs(_speed) < 1e-3f)
            {
                scale = target;
                _speed = 0f;
            }
        }
        var s = transform.localScale;
        if (s.X != scale || s.Y != scale) transform.localScale = new Vector3(scale, scale, s.Z);
        if (lip != null && button?.targetGraphic is { } face) lip.tint = face.tint;
    }
}
