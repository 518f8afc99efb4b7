/// <summary>
/// A struck rock piece lights up for a moment: its own copy of the material glows and fades out. The fade
/// runs on the world's clock, so the flash holds through the hit-stop, when the blow is felt.
/// </summary>
public sealed class StrikeFlash : SceneComponent
{
    public const string EmissionProperty = "_EmissionColor";
    /// <summary>Seconds of world time the flash takes to fade.</summary>
    public const float Duration = 0.12f;
    public static readonly Color FlashColor = new(0.75f, 0.62f, 0.45f);

    public float timeLeft;
    private Material? _material;
    private Color _before;

    /// <summary>Flashes <paramref name="piece"/>, or starts its flash again.</summary>
    public static StrikeFlash On(SceneObject piece)
    {
        var flash = piece.GetComponent<StrikeFlash>() ?? piece.AddComponent<StrikeFlash>();
        flash.timeLeft = Duration;
        flash.Show();
        return flash;
    }

    /// <summary>How bright the flash is now, 1 when struck and 0 when it is over.</summary>
    public float strength => Math.Clamp(timeLeft / Duration, 0f, 1f);

    private void Show()
    {
        if (_material == null)
        {
            _material = GetComponent<Renderer>()?.material;
            if (_material == null) return;
            _before = _material.GetColor(EmissionProperty);
        }
        float s = strength * strength;
        _material.SetColor(EmissionProperty, new Color(_before.r + FlashColor.r * s, _before.g + FlashColor.g * s, _before.b + FlashColor.b * s, 1f));
    }

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        timeLeft -= Time.worldDeltaTime;
        Show();
    }
}
