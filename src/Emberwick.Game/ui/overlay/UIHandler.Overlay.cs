/// <summary>
/// The grey-out overlay that leaves one control live, the pointing hands and the idle-hint hands. The grey
/// layer covers the whole interface and catches every tap; a live copy of one control sits above it,
/// exactly over the original, and is the only thing the player can tap.
/// </summary>
public sealed partial class UIHandler
{
    public static readonly Vector2 OverlayHandOffset = new(0f, -50f);
    public const string CopySuffix = " (Clone)";

    /// <summary>The full-screen grey layer of the overlay (drawn by the overlay view).</summary>
    public UIControl grayOverAll = new("grayOverAll");
    /// <summary>
    /// The copies placed on the overlay (one at most: a second overlay replaces the first). Each is a
    /// control whose listeners are the copy's click actions in order; the overlay view draws it.
    /// </summary>
    public List<UIControl> grayificationClones = new();
    /// <summary>The pointing hands made by <see cref="ShowHand"/>, each attached to its target.</summary>
    public List<SceneObject> handInstances = new();
    /// <summary>The pointing hand's picture (the overlay view makes it).</summary>
    public Template? handTemplate;

    // Idle hints.
    public TappingHand? tappingHand;
    public TappingHand? bottomTappingHand;

    /// <summary>The control the overlay leaves lit; none when it was handed a drawn object, or is down.</summary>
    public UIControl? litControl;
    /// <summary>The drawn object the overlay was handed to leave lit.</summary>
    public SceneObject? litObject;
    /// <summary>Whether a pointing hand goes on the lit copy.</summary>
    public bool litHand;
    /// <summary>
    /// Raised when the overlay goes up or down. The drawn overlay follows at once: the hand sits on the
    /// drawn copy, and the scene wiring the copy brings along runs before the actions added here.
    /// </summary>
    public event Action? overlayChanged;

    public UIControl Grayify(SceneObject notGrayObject, bool showHand) => Grayify(notGrayObject, null, null, showHand);

    public UIControl Grayify(SceneObject notGrayObject, Action buttonCallBack, bool showHand)
        => Grayify(notGrayObject, buttonCallBack, null, showHand);

    /// <summary>
    /// Greys out everything but a copy of <paramref name="notGrayObject"/>. A tap on the copy runs the
    /// scene's wiring of the original, then <paramref name="additionalButtonEffects"/>, then
    /// <paramref name="buttonCallBack"/>, then removes the hand.
    /// </summary>
    public UIControl Grayify(SceneObject notGrayObject, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
        => Grayify(null, notGrayObject, buttonCallBack, additionalButtonEffects, showHand);

    public UIControl Grayify(UIControl notGrayObject, bool showHand) => Grayify(notGrayObject, null, null, showHand);

    public UIControl Grayify(UIControl notGrayObject, Action buttonCallBack, bool showHand)
        => Grayify(notGrayObject, buttonCallBack, null, showHand);

    /// <summary>
    /// The same for a control: its drawn object is copied. A control with nothing drawn (a scene without
    /// the drawn interface) still gets the overlay and a copy that takes its tap through the copy's
    /// <see cref="UIControl.Click"/>.
    /// </summary>
    public UIControl Grayify(UIControl notGrayObject, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
        => Grayify(notGrayObject, null, buttonCallBack, additionalButtonEffects, showHand);

    private UIControl Grayify(UIControl? control, SceneObject? drawn, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
    {
        DeGrayify();
        GrayedOut = true;
        grayOverAll.SetActive(true);

        if (drawn != null && drawn.destroyed) drawn = null;
        string sourceName = control?.name ?? drawn?.name ?? "Control";
        var copy = new UIControl(sourceName + CopySuffix, shown: true)
        {
            text = control?.text ?? drawn?.GetComponentInChildren<Text>(true)?.text ?? "",
            // The copy is the only way off the overlay, so it always takes its tap; whether the action
            // goes through is the action's own business (a purchase checks the money).
            interactable = true,
        };
        grayificationClones.Add(copy);
        litControl = control;
        litObject = drawn;
        litHand = showHand;
        overlayChanged?.Invoke();

        if (additionalButtonEffects != null) copy.AddListener(additionalButtonEffects);
        if (buttonCallBack != null) copy.AddListener(buttonCallBack);
        if (showHand) copy.AddListener(DeleteAllHands);
        return copy;
    }

    /// <summary>
    /// Removes the overlay: the drawn copies go at the end of this frame (so a copy whose own tap calls
    /// this finishes that tap), and the hands on them with them.
    /// </summary>
    public void DeGrayify()
    {
        GrayedOut = false;
        foreach (var copy in grayificationClones) copy.SetActive(false);
        grayificationClones.Clear();
        litControl = null;
        litObject = null;
        litHand = false;
        grayOverAll.SetActive(false);
        overlayChanged?.Invoke();
    }

    /// <summary>
    /// Puts the one pointing hand on <paramref name="target"/>: its rectangle on the target's, moved by
    /// <paramref name="offset"/> (layout units) and scaled by <paramref name="scale"/>, attached to the target
    /// so it moves and goes with it.
    /// </summary>
    public SceneObject? ShowHand(SceneObject target, Vector2 offset, float scale)
    {
        DeleteAllHands();
        if (handTemplate == null || target.destroyed) return null;
        var targetRect = target.GetComponent<RectTransform>();
        targetRect?.Refresh();

        var hand = handTemplate.Instantiate();
        var rt = hand.GetComponent<RectTransform>() ?? hand.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        if (targetRect != null)
        {
            rt.pivot = targetRect.pivot;
            rt.sizeDelta = targetRect.rect.size;
        }
        float unit = (targetRect != null ? Canvas.RootOf(targetRect)?.scaleFactor : null) ?? 1f;
        hand.transform.localScale = target.transform.lossyScale * scale;
        hand.transform.position = target.transform.position + new Vector3(offset * unit, 0f);
        hand.transform.SetParent(target.transform, true);

        handInstances.Add(hand);
        return hand;
    }

    /// <summary>Removes every pointing hand; those already gone with their target are skipped.</summary>
    public void DeleteAllHands()
    {
        foreach (var hand in handInstances)
            if (!hand.destroyed) Destroy(hand);
        handInstances.Clear();
    }

    // Idle-hint hands.

    public void ShowTappingHand(TappingHand.HandAnimationType animationType) => ShowHand(tappingHand, animationType);

    public void HideTappingHand() => HideHand(tappingHand);

    public void ShowBottomTappingHand(TappingHand.HandAnimationType animationType) => ShowHand(bottomTappingHand, animationType);

    public void HideBottomTappingHand() => HideHand(bottomTappingHand);

    private static void ShowHand(TappingHand? hand, TappingHand.HandAnimationType animationType)
    {
        if (hand == null) return;
        hand.animationType = animationType;
        hand.sceneObject.SetActive(true);
        hand.ResetHandToStart();
    }

    private static void HideHand(TappingHand? hand)
    {
        if (hand == null) return;
        hand.animationType = TappingHand.HandAnimationType.None;
        hand.sceneObject.SetActive(false);
    }
}
