/// <summary>
/// The drawn overlay: a grey layer over the whole interface that catches every tap (the copies of the one
/// control left bright go on it), and the pointing hand's picture that the handler places on a copy.
/// </summary>
public static class OverlayView
{
    public const string GrayLayerName = "GrayOverAll";
    public static readonly Color GrayColor = new(0.16f, 0.15f, 0.15f, 0.68f);
    /// <summary>The hand picture's side in layout units.</summary>
    public const float HandSize = 190f;

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var gray = UIKit.Fill(view.overlay, GrayLayerName);
        // A plain picture with no handler: a tap on it reaches nothing, above or below.
        var image = gray.sceneObject.AddComponent<Image>();
        image.color = GrayColor;
        image.raycastTarget = true;
        view.bindings.Bind(ui.grayOverAll, gray.sceneObject);
        ui.handTemplate = HandTemplate();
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
        prt.pivot = new Vector2(0.38f, 0.95f);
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
}
