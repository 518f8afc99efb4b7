/// <summary>
/// A panel the player can drag sideways: let go before half the screen width and it snaps back in a
/// quarter second; drag past it and it flies off that way, then calls that side's action and resets
/// (which closes the story dialogue it sits on).
/// </summary>
public sealed class SwipePanel : SceneComponent
{
    public Action? swipeRightCallback;
    public Action? swipeLeftCallback;
    public RectTransform? rt;
    public float origX;
    public float startHoldX;
    public float endHoldX;
    public bool holding;
    public float snapBackTime;
    public Vector2 curDir;
    public bool thresholdCrossed;
    public float flyAwayTime;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        origX = rt?.anchoredPosition.X ?? 0f;
    }

    public void SetCallBacks(Action? swipeLeft, Action? swipeRight)
    {
        swipeLeftCallback = swipeLeft;
        swipeRightCallback = swipeRight;
    }

    public void StartHold()
    {
        holding = true;
        snapBackTime = 0f;
        startHoldX = Input.mousePosition.X;
    }

    public void EndHold()
    {
        holding = false;
        snapBackTime = 0f;
        endHoldX = rt?.anchoredPosition.X ?? 0f;
    }

    protected override void Update()
    {
        if (rt == null) return;
        float dt = Time.deltaTime;
        float width = Screen.width;
        if (thresholdCrossed)
        {
            flyAwayTime += dt;
            rt.anchoredPosition += curDir * dt * width * 25f;
            if (flyAwayTime > 0.5f)
            {
                if (curDir == new Vector2(-1f, 0f)) swipeLeftCallback?.Invoke();
                else swipeRightCallback?.Invoke();
                thresholdCrossed = false;
                holding = false;
                ResetPanel();
            }
        }
        else if (holding)
        {
            float x = Input.mousePosition.X;
            rt.anchoredPosition = new Vector2(x - startHoldX + origX, 0f);
            if (MathF.Abs(x - startHoldX) > 0.5f * width)
            {
                curDir = x < startHoldX ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
                flyAwayTime = 0f;
                thresholdCrossed = true;
            }
        }
        else if (snapBackTime < 1f)
        {
            snapBackTime += dt * 4f;
            float y = rt.anchoredPosition.Y;
            rt.anchoredPosition = Vector2.Lerp(new Vector2(endHoldX, y), new Vector2(origX, y), Math.Clamp(snapBackTime, 0f, 1f));
        }
    }

    /// <summary>Back in place, the dialogue closed and both actions forgotten.</summary>
    public void ResetPanel()
    {
        if (rt != null) rt.anchoredPosition = new Vector2(origX, rt.anchoredPosition.Y);
        UIHandler.instance?.CloseStoryDialogue();
        swipeLeftCallback = null;
        swipeRightCallback = null;
    }
}
