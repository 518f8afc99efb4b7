/// <summary>
/// The drawn home screen and the idle-hint hands. The home screen is a title, a subtitle and one start button; the start
/// button leaves it through <see cref="UIHandler.ExitHomeScreen"/>. The panel follows the handler's
/// <see cref="UIHandler.homeScreenUI"/> control, so hiding that hides what is drawn.
/// </summary>
public static class HomeScreen
{
    public const string StartButtonName = "StartButton";
    public const string StartText = "开始锻造";
    public const string SubtitleText = "炉火铁匠铺";

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var panel = UIKit.Fill(view.home, "HomeScreenUI");
        view.bindings.Bind(ui.homeScreenUI, panel.sceneObject);

        var title = UIKit.Label(panel.transform, "Title", new Vector2(0f, 0.72f), new Vector2(1f, 0.9f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            "Emberwick", 170f);
        title.fontMaterialName = "Oswald-Bold Outline";
        title.color = new Color(1f, 0.82f, 0.45f);
        var subtitle = UIKit.Label(panel.transform, "Subtitle", new Vector2(0f, 0.67f), new Vector2(1f, 0.72f), new Vector2(40f, 0f), new Vector2(-40f, 0f),
            SubtitleText, 64f);
        subtitle.fontMaterialName = "Bold Outline";

        var buttonRect = UIKit.At(panel.transform, StartButtonName, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(600f, 180f));
        var (button, label) = UIKit.Button(buttonRect, StartText, 84f, UIKit.ButtonColor, 60f);
        label.color = Color.white;
        button.onClick.AddPersistentListener(ui.ExitHomeScreen);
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
