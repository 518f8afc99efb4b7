/// <summary>
/// Builds the drawn interface over the handler's state: one canvas, one layer per group of screens in
/// drawing order (later layers draw above and take taps first), and the bindings that keep it current.
/// Each screen group has its own builder beside this file.
/// </summary>
public sealed class InterfaceView
{
    public const string CanvasName = "GameCanvas";

    private InterfaceView(UIHandler ui, Canvas canvas, InterfaceBindings bindings)
    {
        this.ui = ui;
        this.canvas = canvas;
        this.bindings = bindings;
        var root = canvas.transform;
        hud = Layer(root, "MainUI");
        upgrades = Layer(root, "UpgradeLayer");
        panels = Layer(root, "PanelLayer");
        settings = Layer(root, "SettingsLayer");
        home = Layer(root, "HomeLayer");
        popups = Layer(root, "PopupLayer");
        overlay = Layer(root, "OverlayLayer");
        hints = Layer(root, "HintLayer");
    }

    public UIHandler ui { get; }
    public Canvas canvas { get; }
    public InterfaceBindings bindings { get; }

    /// <summary>The HUD: money, income, level, the round-end line and the HUD buttons.</summary>
    public Transform hud { get; }
    /// <summary>Upgrade mode: the extensions, station buttons, the upgrade pair and the boost button.</summary>
    public Transform upgrades { get; }
    /// <summary>The finished-item and shop-item panels and the story dialogue.</summary>
    public Transform panels { get; }
    public Transform settings { get; }
    public Transform home { get; }
    public Transform popups { get; }
    /// <summary>The tutorial's grey layer, the live copies above it and the pointing hands.</summary>
    public Transform overlay { get; }
    /// <summary>The idle-hint hands.</summary>
    public Transform hints { get; }

    /// <summary>Builds the whole drawn interface for <paramref name="ui"/>.</summary>
    public static InterfaceView Build(UIHandler ui)
    {
        Icons.RegisterSprites();
        if (Scene.Active == null || Scene.Active.FindObjectsOfType<EventSystem>().Length == 0) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject(CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        var bindings = canvasObject.AddComponent<InterfaceBindings>();
        var view = new InterfaceView(ui, canvas, bindings);
        ui.view = view;
        // The rack's prices first, under every other screen.
        var prices = UIKit.Fill(view.hud, "RackPrices").sceneObject.AddComponent<RackPriceLabels>();
        prices.layer = prices.transform;
        HudView.Build(view);
        UpgradeView.Build(view);
        ItemPanelsView.Build(view);
        StoryView.Build(view);
        SettingsView.Build(view);
        HomeScreen.Build(view);
        PopupView.Build(view);
        OverlayView.Build(view);
        HomeScreen.BuildHints(view);
        bindings.Refresh();
        return view;
    }

    private static Transform Layer(Transform parent, string name) => UIKit.Fill(parent, name).transform;
}
