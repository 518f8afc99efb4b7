/// <summary>
/// An animated hand picture that mimes a tap (press and release in place) or a press-and-drag upwards; the
/// idle hints and the free-gift offer show it.
/// </summary>
public sealed class TappingHand : SceneComponent
{
    public enum HandAnimationType
    {
        Tap = 0,
        HoldAndDrag = 1,
        None = 2,
    }

    /// <summary>
    /// A tap alternates Shrinking and Growing; a drag runs Shrinking (press), Moving, Growing
    /// (release), then starts over.
    /// </summary>
    public enum HandAnimationStage
    {
        Moving = 0,
        Growing = 1,
        Shrinking = 2,
    }

    public HandAnimationType animationType = HandAnimationType.Tap;
    public Image? handImg;
    public RectTransform? rt;
    public float minSize = 0.85f;
    public float maxSize = 1.15f;
    /// <summary>Scale change per second, also a factor of the drag speed.</summary>
    public float animSpeed = 0.75f;
    public float distTravelled;
    /// <summary>Drag length as a fraction of the screen width in pixels.</summary>
    public float maxDistMult = 0.25f;
    /// <summary>
    /// Recomputed from the screen width at each press, so this starting value only limits a Moving
    /// stage that comes before the first press.
    /// </summary>
    public float maxDist = 1f;
    public Vector2 originalPos;
    public Vector2 moveDir = new(0f, 1f);
    public float moveSpeed = 0.35f;
    /// <summary>Finger lifted and finger pressed.</summary>
    public Sprite? up;
    public Sprite? down;
    public HandAnimationStage animationStage = HandAnimationStage.Moving;

    protected override void Start() => SetUp();

    /// <summary>
    /// A set rt marks the setup as done; until then Update, Resize and the reset do nothing.
    /// </summary>
    private void SetUp()
    {
        if (rt != null) return;
        handImg = GetComponent<Image>();
        rt = GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
        SetPicture(up);
        SetScale(maxSize);
        originalPos = rt.anchoredPosition;
    }

    protected override void Update()
    {
        if (rt == null) return;
        // None matches no case, so the hand stays frozen at its current scale, place and picture.
        switch (animationType)
        {
            case HandAnimationType.HoldAndDrag: HoldAndDrag(); break;
            case HandAnimationType.Tap: Tap(); break;
        }
    }

    public void ResetHandToStart()
    {
        if (rt == null) return;
        SetPicture(up);
        SetScale(maxSize);
        rt.anchoredPosition = originalPos;
        // Starting at Shrinking makes the next frame begin a fresh press, which for a drag also
        // measures the distance and start point anew.
        animationStage = HandAnimationStage.Shrinking;
    }

    public void Resize(float size)
    {
        // Changes the rectangle and not the scale, so the animation, which works on the scale
        // alone, carries on undisturbed.
        if (rt != null) rt.sizeDelta = new Vector2(size, size);
    }

    /// <summary>One frame of the tap: shrink to a press, grow back to a release.</summary>
    public void Tap()
    {
        if (rt == null) return;
        float s = transform.localScale.X;
        if (animationStage == HandAnimationStage.Shrinking)
        {
            // With the default values each half takes about (1.15 - 0.85) / 0.75 = 0.4 seconds. A
            // step may overshoot the limit; the next frame then snaps the scale to it and switches
            // stage.
            if (s > minSize) Grow(-Time.deltaTime * animSpeed);
            else
            {
                SetScale(minSize);
                SetPicture(down);
                animationStage = HandAnimationStage.Growing;
            }
        }
        else
        {
            // The initial Moving stage lands here too; at full size it turns to Shrinking on the
            // first frame.
            if (s < maxSize) Grow(Time.deltaTime * animSpeed);
            else
            {
                SetScale(maxSize);
                SetPicture(up);
                animationStage = HandAnimationStage.Shrinking;
            }
        }
    }

    /// <summary>One frame of the drag: press, move up a quarter of the screen width, release, jump back.</summary>
    public void HoldAndDrag()
    {
        if (rt == null) return;
        float s = transform.localScale.X;
        switch (animationStage)
        {
            case HandAnimationStage.Moving:
                // By default the hand covers 0.75 * 0.35 = 0.2625 screen widths a second, so a
                // drag of 0.25 widths lasts just under a second. The last step may pass maxDist,
                // which the jump back to originalPos undoes.
                if (Vector2.Distance(originalPos, rt.anchoredPosition) < maxDist)
                    rt.anchoredPosition += moveDir * (Time.deltaTime * animSpeed * Screen.width * moveSpeed);
                else
                {
                    SetPicture(up);
                    animationStage = HandAnimationStage.Growing;
                }
                break;
            case HandAnimationStage.Growing:
                if (s < maxSize) Grow(Time.deltaTime * animSpeed);
                else
                {
                    SetScale(maxSize);
                    // The jump back must come before the next press, which stores the current
                    // position as originalPos; otherwise each cycle would start further along
                    // moveDir.
                    rt.anchoredPosition = originalPos;
                    animationStage = HandAnimationStage.Shrinking;
                }
                break;
            default:
                if (s > minSize) Grow(-Time.deltaTime * animSpeed);
                else
                {
                    SetScale(minSize);
                    SetPicture(down);
                    distTravelled = 0f;
                    // Read again at every press, so a changed screen width takes effect with the
                    // next drag.
                    maxDist = maxDistMult * Screen.width;
                    originalPos = rt.anchoredPosition;
                    animationStage = HandAnimationStage.Moving;
                }
                break;
        }
    }

    /// <summary>
    /// Adds the same amount to each axis, so the scale stays uniform and the stages need to test
    /// only X.
    /// </summary>
    private void Grow(float amount) => transform.localScale += new Vector3(amount, amount, amount);

    private void SetScale(float s) => transform.localScale = new Vector3(s, s, s);

    private void SetPicture(Sprite? picture)
    {
        // Without an image or a sprite the picture stays as it is, while scale and movement still
        // play.
        if (handImg != null && picture != null) handImg.sprite = picture;
    }
}
