/// <summary>
/// The grey-out overlay that leaves one control live, and the pointing hands. The grey layer covers the
/// whole interface and catches every tap; a live copy of one control sits above it, exactly over the
/// original, and is the only thing the player can tap.
/// </summary>
public sealed partial class UIHandler
{
    public static readonly Vector2 OverlayHandOffset = new(0f, -50f);
    public const string CopySuffix = " (Clone)";

    /// <summary>The full-screen grey layer of the overlay (drawn by the overlay view).</summary>
    public UIControl grayOverAll = new("grayOverAll");
    /// <summary>
    /// The copies placed on the overlay. Each is a control whose listeners are the copy's click actions in
    /// order; its drawn copy (when the original is drawn) is <c>view.bindings.ViewOf(copy)</c>.
    /// </summary>
    public List<UIControl> grayificationClones = new();
    /// <summary>The pointing hands made by <see cref="ShowHand"/>, each attached to its target.</summary>
    public List<SceneObject> handInstances = new();
    /// <summary>The pointing hand's picture (the overlay view makes it).</summary>
    public Template? handTemplate;

    public UIControl Grayify(SceneObject notGrayObject, bool showHand) => Grayify(notGrayObject, null, null, showHand);

    public UIControl Grayify(SceneObject notGrayObject, Action buttonCallBack, bool showHand)
        => Grayify(notGrayObject, buttonCallBack, null, showHand);

    /// <summary>
    /// Greys out everything but a copy of <paramref name="notGrayObject"/>. A tap on the copy runs the
    /// scene's wiring of the original, then <paramref name="additionalButtonEffects"/>, then
    /// <paramref name="buttonCallBack"/>, then removes the hand.
    /// </summary>
    public UIControl Grayify(SceneObject notGrayObject, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
        => Grayify(view?.bindings.ControlOf(notGrayObject), notGrayObject, buttonCallBack, additionalButtonEffects, showHand);

    public UIControl Grayify(UIControl notGrayObject, bool showHand) => Grayify(notGrayObject, null, null, showHand);

    public UIControl Grayify(UIControl notGrayObject, Action buttonCallBack, bool showHand)
        => Grayify(notGrayObject, buttonCallBack, null, showHand);

    /// <summary>
    /// The same for a control: its drawn object is copied. A control with nothing drawn (a scene without
    /// the drawn interface) still gets the overlay and a copy that takes its tap through the copy's
    /// <see cref="UIControl.Click"/>.
    /// </summary>
    public UIControl Grayify(UIControl notGrayObject, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
        => Grayify(notGrayObject, view?.bindings.ViewOf(notGrayObject), buttonCallBack, additionalButtonEffects, showHand);

    private UIControl Grayify(UIControl? sourceControl, SceneObject? source, Action? buttonCallBack, Action? additionalButtonEffects, bool showHand)
    {
        DeGrayify();
        GrayedOut = true;
        grayOverAll.SetActive(true);
        var layer = GrayLayer();
        layer?.SetActive(true);

        if (source != null && source.destroyed) source = null;
        string sourceName = sourceControl?.name ?? source?.name ?? "Control";
        var copy = new UIControl(sourceName + CopySuffix, shown: true)
        {
            text = sourceControl?.text ?? source?.GetComponentInChildren<Text>(true)?.text ?? "",
            // The copy is the only way off the overlay, so it always takes its tap; whether the action
            // goes through is the action's own business (a purchase checks the money).
            interactable = true,
        };

        SceneObject? drawn = null;
        if (source != null && layer != null)
        {
            // The drawn interface follows the state only at the end of the frame; the copy must show the
            // control as the caller has just set it (the forced upgrade refreshes the prices first).
            view!.bindings.Refresh();
            drawn = PlaceCopy(source, layer.transform);
            var button = drawn.GetComponent<Button>() ?? drawn.AddComponent<Button>();
            // The copied wiring of a bound control is its route to that control's listeners, which are
            // added at run time and stay with the original; anything else wired in the scene comes along.
            var wiring = button.onClick;
            button.onClick = new UIEvent();
            if (sourceControl == null) copy.AddListener(wiring.Invoke);
            // Bound to the copy's control, the drawn copy shows and takes taps even when the original is
            // hidden or disabled.
            view.bindings.Bind(copy, drawn, button);
        }

        if (additionalButtonEffects != null) copy.AddListener(additionalButtonEffects);
        if (buttonCallBack != null) copy.AddListener(buttonCallBack);
        grayificationClones.Add(copy);

        if (showHand)
        {
            if (drawn != null) ShowHand(drawn, OverlayHandOffset, 1f);
            copy.AddListener(DeleteAllHands);
        }
        return copy;
    }

    /// <summary>
    /// A copy of <paramref name="source"/> made at the top and moved under <paramref name="layer"/> keeping
    /// its screen placement: anchored at the bottom-left, at the source's world position, with the source's
    /// layout size and world scale, so it covers the source exactly and its contents look the same.
    /// </summary>
    private static SceneObject PlaceCopy(SceneObject source, Transform layer)
    {
        var sourceRect = source.GetComponent<RectTransform>();
        sourceRect?.Refresh();
        var copy = Instantiate(source);
        copy.name = source.name + CopySuffix;
        var rt = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        if (sourceRect != null)
        {
            rt.pivot = sourceRect.pivot;
            rt.sizeDelta = sourceRect.rect.size;
        }
        copy.transform.localScale = source.transform.lossyScale;
        copy.transform.position = source.transform.position;
        copy.transform.rotation = source.transform.rotation;
        copy.transform.SetParent(layer, true);
        return copy;
    }

    /// <summary>
    /// Removes the overlay: the copies go at the end of this frame (so a copy whose own tap calls this
    /// finishes that tap), and the hands on them with them.
    /// </summary>
    public void DeGrayify()
    {
        GrayedOut = false;
        foreach (var copy in grayificationClones)
        {
            copy.SetActive(false);
            var drawn = view?.bindings.ViewOf(copy);
            if (drawn != null) Destroy(drawn);
        }
        grayificationClones.Clear();
        grayOverAll.SetActive(false);
        GrayLayer()?.SetActive(false);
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

    private SceneObject? GrayLayer() => view?.bindings.ViewOf(grayOverAll);
}
