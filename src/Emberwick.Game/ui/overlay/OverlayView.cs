/// <summary>
/// The drawn overlay and the hand pictures: a grey layer over the whole interface that catches every tap,
/// the drawn copy of the control the handler leaves lit (on the grey layer, exactly over the original), the
/// pointing hand's picture that the handler places on that copy, and the idle-hint hands (the free gift's
/// hand is the same picture). The drawn copy follows the handler's overlay state whenever that changes.
/// </summary>
public sealed class OverlayView : SceneComponent
{
    public const string GrayLayerName = "GrayOverAll";
    public static readonly Color GrayColor = new(0.16f, 0.15f, 0.15f, 0.68f);
    /// <summary>The hand picture's side in layout units.</summary>
    public const float HandSize = 190f;

    private UIHandler ui = null!;
    private InterfaceBindings bindings = null!;
    private SceneObject gray = null!;
    private UIControl? drawnFor;
    private SceneObject? drawnCopy;
    private SceneObject? drawnSource;
    /// <summary>The language the drawn copy's texts are in.</summary>
    private int drawnLanguage = -1;

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var gray = UIKit.Fill(view.overlay, GrayLayerName);
        // A plain picture with no handler: a tap on it reaches nothing, above or below.
        var image = gray.sceneObject.AddComponent<Image>();
        image.color = GrayColor;
        image.raycastTarget = true;
        view.bindings.Bind(ui.grayOverAll, gray.sceneObject);
        // Beside the grey layer, not on it: only the copy of the lit control lives on the layer.
        var line = UIKit.Label(view.overlay, "OverlayExplain", new Vector2(0f, 0.56f), new Vector2(1f, 0.66f), new Vector2(80f, 0f), new Vector2(-80f, 0f),
            "", 64f, bold: true);
        line.key = "overlay.explain";
        line.color = UIKit.Gold;
        line.fontMaterialName = "Oswald-Bold Outline";
        line.enableAutoSizing = true;
        line.fontSizeMin = 36f;
        line.fontSizeMax = 64f;
        view.bindings.BindShown(line.sceneObject, () => ui.grayOverAll.shown);
        ui.handTemplate = HandTemplate();
        // On the overlay's layer, which stays active while the grey layer comes and goes.
        var overlay = view.overlay.sceneObject.AddComponent<OverlayView>();
        overlay.ui = ui;
        overlay.bindings = view.bindings;
        overlay.gray = gray.sceneObject;
        ui.overlayChanged += overlay.Follow;
    }

    /// <summary>Brings the grey layer and the drawn copy in line with the handler's overlay.</summary>
    private void Follow()
    {
        if (drawnFor != null && !ui.grayificationClones.Contains(drawnFor))
        {
            // Goes at the end of this frame, so a copy whose own tap lifted the overlay finishes that tap.
            if (drawnCopy != null) Destroy(drawnCopy);
            drawnFor = null;
            drawnCopy = null;
            drawnSource = null;
        }
        if (gray.activeSelf != ui.grayOverAll.shown) gray.SetActive(ui.grayOverAll.shown);
        var copy = ui.grayificationClones.LastOrDefault();
        if (copy == null || copy == drawnFor) return;
        drawnFor = copy;
        drawnCopy = Draw(copy);
    }

    /// <summary>
    /// The drawn copy of the lit control, bound to <paramref name="copy"/> so it shows and takes taps even
    /// when the original is hidden or disabled; none when the lit control has nothing drawn.
    /// </summary>
    private SceneObject? Draw(UIControl copy)
    {
        var source = ui.litObject ?? (ui.litControl != null ? bindings.ViewOf(ui.litControl) : null);
        if (source == null || source.destroyed) return null;
        // The drawn interface follows the state only at the end of the frame; the copy must show the
        // control as the caller has just set it (the forced upgrade refreshes the prices first).
        bindings.Refresh();
        var drawn = PlaceCopy(source, gray.transform);
        drawnSource = source;
        drawnLanguage = Strings.version;
        var button = drawn.GetComponent<Button>() ?? drawn.AddComponent<Button>();
        // The copied wiring of a bound control is its route to that control's listeners, which are
        // added at run time and stay with the original; anything else wired in the scene comes along.
        var wiring = button.onClick;
        button.onClick = new UIEvent();
        if ((ui.litControl ?? bindings.ControlOf(source)) == null) copy.AddListener(wiring.Invoke);
        bindings.Bind(copy, drawn, button);
        if (ui.litHand)
        {
            ui.ShowHand(drawn, UIHandler.OverlayHandOffset, 1f);
            if (ui.handInstances.LastOrDefault() is { destroyed: false } hand) FitOnScreen(hand);
        }
        return drawn;
    }

    /// <summary>
    /// After a change of language the copy's texts are the source's again: the source relabels itself (a keyed
    /// label, or a control's text made again) and the copy, a picture of it taken earlier, follows.
    /// </summary>
    protected override void LateUpdate()
    {
        if (drawnCopy == null || drawnCopy.destroyed || drawnSource == null || drawnSource.destroyed || drawnLanguage == Strings.version) return;
        drawnLanguage = Strings.version;
        bindings.Refresh();
        var from = drawnSource.GetComponentsInChildren<Text>(true);
        var to = drawnCopy.GetComponentsInChildren<Text>(true);
        if (from.Length != to.Length) return;
        for (int i = 0; i < from.Length; i++)
            if (to[i].text != from[i].text) to[i].text = from[i].text;
    }

    /// <summary>
    /// A hand whose picture would hang below the screen (its target at the foot) points down from above
    /// instead: the upside-down pictures, the fingertip at the picture's foot.
    /// </summary>
    private static void FitOnScreen(SceneObject hand)
    {
        var picture = hand.transform.Find("Picture")?.sceneObject;
        var rt = picture?.GetComponent<RectTransform>();
        if (picture == null || rt == null || rt.screenRect.yMin >= 0f) return;
        rt.pivot = new Vector2(FingertipPivot.X, 1f - FingertipPivot.Y);
        // The fingertip on the target's upper right, so the picture above leaves its label readable.
        var target = hand.GetComponent<RectTransform>()?.rect.size ?? Vector2.Zero;
        rt.anchoredPosition = new Vector2(target.X * 0.3f, target.Y * 0.25f);
        if (picture.GetComponent<TappingHand>() is { } tapping)
        {
            tapping.up = Icons.handUpFlipped;
            tapping.down = Icons.handDownFlipped;
        }
        if (picture.GetComponent<Image>() is { } image) image.sprite = Icons.handUpFlipped;
    }

    /// <summary>Where the fingertip sits in the hand picture, as fractions of its rectangle.</summary>
    private static readonly Vector2 FingertipPivot = new(0.38f, 0.95f);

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
        copy.name = source.name + UIHandler.CopySuffix;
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
    /// The pointing hand: a rectangle the handler lays on its target, holding a tapping-hand picture whose
    /// fingertip sits on the rectangle's pivot and which presses over and over. It never takes a tap.
    /// </summary>
    private static Template HandTemplate()
    {
        var template = new Template("PointingHand");
        var rt = template.root.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var picture = template.CreateChild("Picture", template.root.transform);
        var prt = picture.AddComponent<RectTransform>();
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0.5f);
        // The fingertip is near the top of the picture, a little left of its middle.
        prt.pivot = FingertipPivot;
        prt.sizeDelta = new Vector2(HandSize, HandSize);
        prt.anchoredPosition = Vector2.Zero;
        var image = picture.AddComponent<Image>();
        image.sprite = Icons.handUp;
        image.preserveAspect = true;
        image.raycastTarget = false;
        var hand = picture.AddComponent<TappingHand>();
        hand.up = Icons.handUp;
        hand.down = Icons.handDown;
        hand.animationType = TappingHand.HandAnimationType.Tap;
        return template;
    }

    /// <summary>The idle hints: the main hand over the middle of the world view, the bottom one over the panel buttons.</summary>
    public static void BuildHints(InterfaceView view)
    {
        view.ui.tappingHand = Hand(view.hints, "TappingHand", new Vector2(0.5f, 0.42f));
        view.ui.bottomTappingHand = Hand(view.hints, "BottomTappingHand", new Vector2(0.5f, 0.1f));
    }

    /// <summary>A pointing hand whose fingertip sits on <paramref name="anchor"/>, hidden until asked for.</summary>
    public static TappingHand Hand(Transform parent, string name, Vector2 anchor)
    {
        var rt = UIKit.Rect(parent, name, anchor, anchor, new Vector2(-110f, -110f), new Vector2(110f, 110f));
        // The fingertip sits near the top-left of the picture; put it on the anchor.
        rt.pivot = new Vector2(0.3f, 0.85f);
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Icons.handUp;
        image.preserveAspect = true;
        image.raycastTarget = false;
        var hand = rt.sceneObject.AddComponent<TappingHand>();
        hand.up = Icons.handUp;
        hand.down = Icons.handDown;
        hand.animationType = TappingHand.HandAnimationType.None;
        rt.sceneObject.SetActive(false);
        return hand;
    }
}
