/// <summary>
/// A panel the player can drag sideways: let go before the threshold and it snaps back in a quarter second;
/// drag past it and it flies off that way, then calls that side's action and resets (which closes the story
/// dialogue it sits on). A finger swipes half the screen width; a mouse, which drags inside the window and
/// starts in its middle, a quarter. A drag begun on one of the panel's buttons drags the panel (the button's
/// tap is cancelled), as a finger would.
/// </summary>
public sealed class SwipePanel : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Share of the screen width a drag must pass to answer: a finger's, and a mouse's.</summary>
    public const float TouchThreshold = 0.5f, MouseThreshold = 0.25f;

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
    /// <summary>The present press has become a drag, which the event system reports.</summary>
    private bool _dragged;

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
        _dragged = false;
        snapBackTime = 0f;
        startHoldX = Input.mousePosition.X;
    }

    public void EndHold()
    {
        holding = false;
        snapBackTime = 0f;
        endHoldX = rt?.anchoredPosition.X ?? 0f;
    }

    // A press on a button inside the panel reaches the panel only once it moves: then it holds from where it went down.
    public void OnBeginDrag(PointerEventData e)
    {
        if (thresholdCrossed) return;
        if (!holding)
        {
            StartHold();
            startHoldX = e.pressPosition.X;
        }
        _dragged = true;
    }

    /// <summary>While the press is a drag the panel follows the event system's pointer.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (holding && !thresholdCrossed) Follow(e.position.X);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragged = false;
        if (holding) EndHold();
    }

    public static float Threshold => Input.touchPointer ? TouchThreshold : MouseThreshold;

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
            if (!_dragged) Follow(Input.mousePosition.X);
        }
        else if (snapBackTime < 1f)
        {
            snapBackTime += dt * 4f;
            float y = rt.anchoredPosition.Y;
            rt.anchoredPosition = Vector2.Lerp(new Vector2(endHoldX, y), new Vector2(origX, y), Math.Clamp(snapBackTime, 0f, 1f));
        }
    }

    /// <summary>The panel under the pointer at <paramref name="x"/>; past the threshold it starts flying off that way.</summary>
    private void Follow(float x)
    {
        if (rt == null) return;
        rt.anchoredPosition = new Vector2(x - startHoldX + origX, 0f);
        if (MathF.Abs(x - startHoldX) <= Threshold * Screen.width) return;
        curDir = x < startHoldX ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        flyAwayTime = 0f;
        thresholdCrossed = true;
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
