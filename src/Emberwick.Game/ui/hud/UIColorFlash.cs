/// <summary>
/// Makes an image's colour swing along <see cref="flashGradient"/> and back, at <see cref="flashSpeed"/> per
/// second each way, so an alert badge or an affordable upgrade catches the eye.
/// </summary>
public sealed class UIColorFlash : SceneComponent
{
    public float flashSpeed = 1f;
    public Gradient? flashGradient;
    public Image? image;
    public float curT;
    public bool up;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (up)
        {
            curT += Time.deltaTime * flashSpeed;
            if (curT >= 1f)
            {
                curT = 1f;
                up = false;
            }
        }
        else
        {
            curT -= Time.deltaTime * flashSpeed;
            if (curT <= 0f)
            {
                curT = 0f;
                up = true;
            }
        }
        if (image != null && flashGradient != null) image.color = flashGradient.Evaluate(curT);
    }

    /// <summary>Puts a flash between <paramref name="from"/> and <paramref name="to"/> on <paramref name="image"/>.</summary>
    public static UIColorFlash On(Image image, Color from, Color to, float speed)
    {
        var flash = image.sceneObject.AddComponent<UIColorFlash>();
        flash.image = image;
        flash.flashGradient = new Gradient(from, to);
        flash.flashSpeed = speed;
        return flash;
    }
}
