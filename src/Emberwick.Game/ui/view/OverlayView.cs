/// <summary>
/// The drawn overlay: a grey layer over the whole interface that catches every tap (the copies of the one
/// control left bright go on it), and the pointing hand's picture that the handler places on a copy.
/// </summary>
public static class OverlayView
{
    public const string GrayLayerName = "GrayOverAll";
    public static readonly Color GrayColor = new(0.08f, 0.07f, 0.07f, 0.72f);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var gray = UiKit.Fill(view.overlay, GrayLayerName);
        // A plain picture with no handler: a tap on it reaches nothing, above or below.
        var image = gray.sceneObject.AddComponent<Image>();
        image.color = GrayColor;
        image.raycastTarget = true;
        view.bindings.Bind(ui.grayOverAll, gray.sceneObject);
        ui.handTemplate = HandTemplate();
    }

    /// <summary>A tapping hand filling its rectangle, pressing over and over; it never takes a tap itself.</summary>
    private static Template HandTemplate()
    {
        var template = new Template("PointingHand");
        var root = template.root;
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var image = root.AddComponent<Image>();
        image.sprite = Icons.handUp;
        image.preserveAspect = true;
        image.raycastTarget = false;
        var hand = root.AddComponent<TappingHand>();
        hand.up = Icons.handUp;
        hand.down = Icons.handDown;
        hand.animationType = TappingHand.HandAnimationType.Tap;
        return template;
    }
}
