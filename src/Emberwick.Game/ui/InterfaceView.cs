/// <summary>
/// Builds the drawn interface over the handler's state: one canvas, one layer per group of screens in
/// drawing order (later layers draw above and take taps first), and the bindings that keep it current.
/// The ad service's cross-promotion card lies under every panel and dialog, its video card over everything.
/// Each screen group has its own builder in its folder. It sits on the canvas, so whoever taps what is
/// drawn (tests, the built-in player) finds it in the scene; the handler never sees it.
/// </summary>
public sealed class InterfaceView : SceneComponent
{
    public const string CanvasName = "GameCanvas";

    public UIHandler ui { get; private set; } = null!;
    public Canvas canvas { get; private set; } = null!;
    public InterfaceBindings bindings { get; private set; } = null!;

    /// <summary>The HUD: money, income, level, the round-end line and the HUD buttons.</summary>
    public Transform hud { get; private set; } = null!;
    /// <summary>Upgrade mode: the extensions, station buttons, the upgrade pair and the boost button.</summary>
    public Transform upgrades { get; private set; } = null!;
    /// <summary>The ad service's cross-promotion card: over the HUD, under every panel and dialog.</summary>
    public Transform crossPromo { get; private set; } = null!;
    /// <summary>The finished-item and shop-item panels and the story dialogue.</summary>
    public Transform panels { get; private set; } = null!;
    public Transform settings { get; private set; } = null!;
    public Transform home { get; private set; } = null!;
    public Transform popups { get; private set; } = null!;
    /// <summary>The tutorial's grey layer, the live copies above it and the pointing hands.</summary>
    public Transform overlay { get; private set; } = null!;
    /// <summary>Keeps the HUD's bottom buttons and the upgrade screen's bottom band above the upgrade pair.</summary>
    public BottomRow? bottomRow { get; internal set; }
    /// <summary>The idle-hint hands.</summary>
    public Transform hints { get; private set; } = null!;

    /// <summary>The drawn interface of <paramref name="scene"/>; none in a scene built without it.</summary>
    public static InterfaceView? Of(Scene? scene) => scene?.FindObjectOfType<InterfaceView>();

    /// <summary>Builds the whole drawn interface for <paramref name="ui"/>.</summary>
    public static InterfaceView Build(UIHandler ui)
    {
        Icons.RegisterSprites();
        if (Scene.Active == null || Scene.Active.FindObjectsOfType<EventSystem>().Length == 0) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject(CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        var bindings = canvasObject.AddComponent<InterfaceBindings>();
        var view = canvasObject.AddComponent<InterfaceView>();
        view.ui = ui;
        view.canvas = canvas;
        view.bindings = bindings;
        var root = canvasObject.transform;
        view.hud = Layer(root, "MainUI");
        view.upgrades = Layer(root, "UpgradeLayer");
        view.crossPromo = Layer(root, "CrossPromoLayer");
        view.panels = Layer(root, "PanelLayer");
        view.settings = Layer(root, "SettingsLayer");
        view.home = Layer(root, "HomeLayer");
        view.popups = Layer(root, "PopupLayer");
        view.overlay = Layer(root, "OverlayLayer");
        view.hints = Layer(root, "HintLayer");
        // The rack's prices first, under every other screen.
        var prices = UIKit.Fill(view.hud, "RackPrices").sceneObject.AddComponent<RackPriceLabels>();
        prices.layer = prices.transform;
        HudView.Build(view);
        StationMeter.Build(view);
        ScreenFlash.Build(view.hud);
        UpgradeView.Build(view);
        ItemPanelsView.Build(view);
        StoryView.Build(view);
        SettingsView.Build(view);
        HomeScreen.Build(view);
        PopupView.Build(view);
        OverlayView.Build(view);
        OverlayView.BuildHints(view);
        ConsentView.Build(view);
        AdServiceView.BuildCrossPromo(view, view.crossPromo);
        // The notice over the consent menu too (its links may fail), under the video card only.
        NoticeView.Build(view, Layer(root, "NoticeLayer"));
        AdServiceView.BuildVideoCard(view, Layer(root, "AdServiceLayer"));
        // The glued panels take their places once everything is built.
        StretchPanelController.UpdatePanels();
        view.bindings.Refresh();
        return view;
    }

    private static Transform Layer(Transform parent, string name)
    {
        var layer = UIKit.Fill(parent, name);
        layer.sceneObject.AddComponent<UILayout>();
        return layer.transform;
    }
}
