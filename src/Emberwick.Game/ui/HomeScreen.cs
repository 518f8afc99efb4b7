/// <summary>
/// The drawn home screen and the idle-hint hands. The home screen is a title and one start button; the start
/// button leaves it through <see cref="UIHandler.ExitHomeScreen"/>. The panel follows the handler's
/// <see cref="UIHandler.homeScreenUI"/> state, so hiding that hides what is drawn.
/// </summary>
public sealed class HomeScreen : SceneComponent
{
    public const string CanvasName = "GameCanvas";
    public const string StartButtonName = "StartButton";
    public const string StartText = "开始锻造";

    public SceneObject? panel;
    public UIHandler? ui;

    protected override void LateUpdate()
    {
        if (panel != null && ui != null && panel.activeSelf != ui.homeScreenUI.shown) panel.SetActive(ui.homeScreenUI.shown);
    }

    /// <summary>Builds the canvas with the home screen and the two tapping hands for <paramref name="ui"/>.</summary>
    public static HomeScreen Build(UIHandler ui)
    {
        if (Scene.Active == null || Scene.Active.FindObjectsOfType<EventSystem>().Length == 0) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject(CanvasName);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var home = canvasObject.AddComponent<HomeScreen>();
        home.ui = ui;

        var panel = Rect(canvasObject.transform, "HomeScreenUI", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        home.panel = panel.sceneObject;

        var title = Rect(panel.transform, "Title", new Vector2(0f, 0.72f), new Vector2(1f, 0.9f), new Vector2(40f, 0f), new Vector2(-40f, 0f))
            .sceneObject.AddComponent<Text>();
        title.text = "Emberwick";
        title.fontSize = 170f;
        title.fontMaterialName = "Oswald-Bold Outline";
        title.alignment = TextAnchor.MiddleCenter;
        title.color = new Color(1f, 0.82f, 0.45f);

        var buttonRect = Rect(panel.transform, StartButtonName, new Vector2(0.5f, 0.12f), new Vector2(0.5f, 0.12f), new Vector2(-300f, -90f), new Vector2(300f, 90f));
        var image = buttonRect.sceneObject.AddComponent<Image>();
        image.color = new Color(0.86f, 0.42f, 0.12f);
        image.cornerRadius = 60f;
        var button = buttonRect.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistentListener(ui.ExitHomeScreen);
        var label = Rect(buttonRect.transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Text>();
        label.text = StartText;
        label.fontSize = 84f;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;

        // The idle hints: the main hand over the middle of the world view, the bottom one over the panel buttons.
        ui.tappingHand = Hand(canvasObject.transform, "TappingHand", new Vector2(0.5f, 0.42f));
        ui.bottomTappingHand = Hand(canvasObject.transform, "BottomTappingHand", new Vector2(0.5f, 0.1f));
        return home;
    }

    private static TappingHand Hand(Transform parent, string name, Vector2 anchor)
    {
        var rt = Rect(parent, name, anchor, anchor, new Vector2(-110f, -110f), new Vector2(110f, 110f));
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

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }
}
