/// <summary>A brief warm flash over the whole view: the moment the blade is done, seen without reading anything.</summary>
public sealed class ScreenFlash : SceneComponent
{
    public const string FlashName = "ScreenFlash";
    public const float Duration = 0.3f;
    // Light enough that the spark burst at the finish shows through it.
    public const float PeakAlpha = 0.3f;

    public static ScreenFlash? instance;

    public Image? image;
    public float timeLeft;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Flash()
    {
        timeLeft = Duration;
        if (image != null) image.sceneObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        timeLeft -= Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (image == null) return;
        float t = Math.Clamp(timeLeft / Duration, 0f, 1f);
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, PeakAlpha * t * t);
        if (t <= 0f) image.sceneObject.SetActive(false);
    }

    /// <summary>The flash's full-view image over the HUD; it never takes a tap.</summary>
    public static ScreenFlash Build(Transform layer)
    {
        var rect = UIKit.Fill(layer, FlashName);
        var flash = rect.sceneObject.AddComponent<ScreenFlash>();
        var image = rect.sceneObject.AddComponent<Image>();
        image.color = new Color(1f, 0.93f, 0.75f, 0f);
        image.raycastTarget = false;
        flash.image = image;
        // The component lives on the layer so it keeps ticking while the image is hidden.
        rect.sceneObject.SetActive(false);
        return flash;
    }
}
