/// <summary>
/// The story screens: the customer's dialogue (drag it aside to answer), the ledger of past missions,
/// the mission timer in the upgrade screen's top band (saying what it counts down to) and the wait-skip offer it opens.
/// </summary>
public static class StoryView
{
    // The story screens' fixed labels, by their keys in the string table.
    public const string AcceptKey = "story.accept";
    public const string RefuseKey = "story.refuse";
    public const string CloseKey = "story.close";
    public const string LedgerKey = "story.ledger.button";
    public const string LedgerTitleKey = "story.ledger.title";

    /// <summary>The mission timer's top edge and height in the top band, from the top of the view.</summary>
    // A fingertip tall: the timer is also the button that offers to skip the wait.
    private const float TimerTop = -18f, TimerHeight = 128f;
    private static readonly Color CaptionPlate = new(0.10f, 0.12f, 0.17f, 0.9f);

    private static readonly Color Parchment = new(0.96f, 0.9f, 0.76f, 1f);
    private static readonly Color Ink = new(0.22f, 0.14f, 0.08f, 1f);

    public static void Build(InterfaceView view)
    {
        // The timer and the ledger's button first: the modal layers after them dim them with the rest.
        BuildTimer(view);
        BuildLedgerButton(view);
        BuildDialogue(view);
        BuildLedger(view);
        BuildTimeSkip(view);
        // The buttons' labels are their controls' texts; they are written again when the language changes.
        LanguageFollower.Add(view.canvas.sceneObject, () =>
        {
            foreach (var (control, key) in LabelledControls(view.ui)) control.text = Strings.Get(key);
        });
    }

    /// <summary>The story's buttons that carry a fixed label, and the label's key.</summary>
    private static IEnumerable<(UIControl control, string key)> LabelledControls(UIHandler ui) =>
    [
        (ui.storyRefuseButton, RefuseKey), (ui.storyAcceptButton, AcceptKey), (ui.storyCloseButton, CloseKey),
        (ui.ledgerButton, LedgerKey), (ui.ledgerCloseButton, CloseKey), (ui.storyTimeSkipCloseButton, CloseKey),
    ];

    private static void BuildDialogue(InterfaceView view)
    {
        var ui = view.ui;
        // Modal: while the customer talks, nothing behind the dialogue takes a tap.
        var layer = UIKit.ModalLayer(view.bindings, view.panels, "StoryDialogueLayer", () => ui.storyDialogueBox.shown);
        var box = UIKit.Rect(layer, "StoryDialogueBox", new Vector2(0.05f, 0.25f), new Vector2(0.95f, 0.6f), Vector2.Zero, Vector2.Zero);
        // Parchment: the story texts carry their own colours (names, times, places), which read on a light page.
        UIKit.Panel(box, UIKit.PanelEdge, 48f);
        var page = UIKit.Panel(UIKit.Fill(box.transform, "Page", 10f), Parchment, 40f);
        page.raycastTarget = false;
        var text = UIKit.Label(box.transform, "StoryDialogueText", new Vector2(0f, 0.36f), Vector2.One, new Vector2(60f, 0f), new Vector2(-60f, -40f),
            "", 50f, TextAnchor.MiddleCenter);
        text.color = Ink;
        text.enableAutoSizing = true;
        text.fontSizeMin = 30f;
        text.fontSizeMax = 52f;
        view.bindings.BindText(text, () => ui.storyDialogueText);

        var hint = UIKit.Label(box.transform, "SwipeHint", Vector2.Zero, new Vector2(1f, 0f), new Vector2(40f, 14f), new Vector2(-40f, 64f),
            "", 36f);
        hint.key = "story.swipeHint";
        hint.color = new Color(Ink.r, Ink.g, Ink.b, 0.6f);
        view.bindings.BindShown(hint.sceneObject, () => ui.storyDialogueButtonsEnabled);

        Button(view, box.transform, ui.storyRefuseButton, new Vector2(0.27f, 0.24f), RefuseKey, UIKit.DangerButtonColor);
        Button(view, box.transform, ui.storyAcceptButton, new Vector2(0.73f, 0.24f), AcceptKey, new Color(0.16f, 0.48f, 0.22f, 1f));
        Button(view, box.transform, ui.storyCloseButton, new Vector2(0.5f, 0.24f), CloseKey, UIKit.ButtonColor);

        var events = box.sceneObject.AddComponent<PointerEvents>();
        var swipe = box.sceneObject.AddComponent<SwipePanel>();
        events.onPointerDown.AddPersistentListener(swipe.StartHold);
        events.onPointerUp.AddPersistentListener(swipe.EndHold);
        ui.storyDialogueSwipePanel = swipe;
        view.bindings.Bind(ui.storyDialogueBox, box.sceneObject);
    }

    private static void Button(InterfaceView view, Transform parent, UIControl control, Vector2 anchor, string key, Color color)
    {
        // The dialogue box is drawn a little smaller than the screen's units: 150 keeps a fingertip's height.
        var rt = UIKit.At(parent, control.name, anchor, Vector2.Zero, new Vector2(380f, 150f));
        string label = Strings.Get(key);
        var (button, text) = UIKit.Button(rt, label, 56f, color);
        control.text = label;
        view.bindings.Bind(control, rt.sceneObject, button, text);
    }

    private static void BuildLedgerButton(InterfaceView view)
    {
        var ui = view.ui;
        // The open button sits in the upgrade screen's top band, at its right end.
        var holder = UIKit.Rect(view.panels, "LedgerButtonObject", new Vector2(0.78f, 1f), new Vector2(0.97f, 1f), new Vector2(0f, TimerTop - TimerHeight), new Vector2(0f, TimerTop));
        view.bindings.Bind(ui.ledgerButtonObject, holder.sceneObject);
        var open = UIKit.Fill(holder.transform, "LedgerButton");
        ActionButton(view, open, ui.ledgerButton, LedgerKey, 46f, UIKit.SecondaryButtonColor, ui.ShowLedger, 30f);
    }

    private static void BuildLedger(InterfaceView view)
    {
        var ui = view.ui;

        var ledgerLayer = UIKit.ModalLayer(view.bindings, view.panels, "LedgerLayer", () => ui.ledgerPanelObject.shown);
        var panel = UIKit.Rect(ledgerLayer, "LedgerPanel", new Vector2(0.06f, 0.12f), new Vector2(0.94f, 0.86f), Vector2.Zero, Vector2.Zero);
        UIKit.Shadow(panel, 48f);
        UIKit.Panel(panel, UIKit.PanelEdge, 48f);
        UIKit.Panel(UIKit.Fill(panel.transform, "Page", 10f), Parchment, 40f).raycastTarget = false;
        // The header takes the top of the page; the entries' viewport hangs from its foot (glued to it).
        var header = UIKit.Rect(panel.transform, "Header", new Vector2(0f, 0.86f), Vector2.One, Vector2.Zero, Vector2.Zero);
        var title = UIKit.Label(header.transform, "Title", Vector2.Zero, Vector2.One, new Vector2(40f, 10f), new Vector2(-40f, -20f), "", 70f, bold: true);
        title.key = LedgerTitleKey;
        title.color = Ink;
        var viewport = UIKit.Rect(panel.transform, "Viewport", new Vector2(0.06f, 0.16f), new Vector2(0.94f, 0.8f), Vector2.Zero, Vector2.Zero);
        var glue = viewport.sceneObject.AddComponent<StretchPanel>();
        glue.glueTo = header;
        glue.glueMode = StretchPanel.GlueMode.TopToBottom;
        viewport.sceneObject.AddComponent<RectMask>();
        var scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        var content = UIKit.Rect(viewport.transform, "LedgerContent", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero);
        // Pivot at the top first (a new pivot keeps the anchored position), then the size: the content hangs
        // from the viewport's top and grows downwards with the entries.
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, 1200f);
        scroll.content = content;
        ui.ledgerContent = content;
        var text = UIKit.Label(UIKit.Fill(content.transform, "LedgerText"), "", 40f, TextAnchor.UpperLeft);
        text.color = Ink;
        text.enableWordWrapping = true;
        view.bindings.BindText(text, () => ui.ledgerText);
        var close = UIKit.At(panel.transform, "LedgerCloseButton", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(360f, 145f));
        ActionButton(view, close, ui.ledgerCloseButton, CloseKey, 54f, UIKit.ButtonColor, ui.HideLedger);
        view.bindings.Bind(ui.ledgerPanelObject, panel.sceneObject);
    }

    private static void BuildTimer(InterfaceView view)
    {
        var ui = view.ui;
        // In the top band at its left end, with what it counts down to under it; a tap offers to skip the wait.
        var rt = UIKit.Rect(view.panels, "MissionTimeDisplay", new Vector2(0.03f, 1f), new Vector2(0.26f, 1f), new Vector2(0f, TimerTop - TimerHeight), new Vector2(0f, TimerTop));
        var (button, label) = UIKit.Button(rt, "", 44f, new Color(0.18f, 0.14f, 0.12f, 0.95f), 30f);
        ui.missionTimeDisplay.RemoveAllListeners();
        ui.missionTimeDisplay.AddListener(ui.ShowStoryTimeSkipPanel);
        // Drawn only in the top band: the story clock takes the timer down at its next tick, which must not leave it over the settings button.
        view.bindings.Bind(ui.missionTimeDisplay, rt.sceneObject, button, alsoShown: () => ui.topUIExtension.shown);
        // The clock is its own picture, so the label shows the handler's text as it is (no new string a frame).
        label.rectTransform.offsetMin = new Vector2(90f, label.rectTransform.offsetMin.Y);
        var clock = UIKit.Rect(rt.transform, "Clock", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, -32f), new Vector2(80f, 32f))
            .sceneObject.AddComponent<Image>();
        clock.sprite = Icons.clock;
        clock.preserveAspect = true;
        clock.raycastTarget = false;
        view.bindings.BindText(label, () => ui.missionTimeText);
        // The caption floats over the view under the timer, on a plate of its own so it reads on any scene.
        var plate = UIKit.Rect(rt.transform, "MissionTimeCaptionPlate", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, -72f), new Vector2(0f, -4f));
        UIKit.Panel(plate, CaptionPlate, 20f).raycastTarget = false;
        var caption = UIKit.Label(rt.transform, "MissionTimeCaption", Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, -70f), new Vector2(-6f, -6f), "", 26f);
        caption.color = new Color(UIKit.TextColor.r, UIKit.TextColor.g, UIKit.TextColor.b, 0.85f);
        caption.enableAutoSizing = true;
        caption.fontSizeMax = 26f;
        caption.fontSizeMin = 18f;
        caption.lineSpacing = 0.95f;
        view.bindings.BindText(caption, () => ui.missionTimeCaption);
    }

    private static void BuildTimeSkip(InterfaceView view)
    {
        var ui = view.ui;
        var layer = UIKit.ModalLayer(view.bindings, view.panels, "StoryTimeSkipLayer", () => ui.storyTimeSkipPanel.shown);
        var panel = UIKit.Rect(layer, "StoryTimeSkipPanel", new Vector2(0.15f, 0.34f), new Vector2(0.85f, 0.66f), Vector2.Zero, Vector2.Zero);
        UIKit.Shadow(panel, 48f);
        UIKit.Panel(panel, UIKit.PanelColor, 48f);
        var skip = UIKit.Rect(panel.transform, "StoryTimeSkipButton", new Vector2(0.12f, 0.3f), new Vector2(0.88f, 0.9f), Vector2.Zero, Vector2.Zero);
        var (skipButton, skipText) = UIKit.Button(skip, "", 60f, UIKit.SecondaryButtonColor);
        skipText.enableAutoSizing = false;
        ui.storyTimeSkipButton.RemoveAllListeners();
        ui.storyTimeSkipButton.AddListener(() => Master.instance?.StoryWaitSkipVideo());
        view.bindings.Bind(ui.storyTimeSkipButton, skip.sceneObject, skipButton);
        view.bindings.BindText(skipText, () => ui.storyTimeSkipText);
        var close = UIKit.Rect(panel.transform, "StoryTimeSkipCloseButton", new Vector2(0.3f, 0.04f), new Vector2(0.7f, 0.26f), Vector2.Zero, Vector2.Zero);
        ActionButton(view, close, ui.storyTimeSkipCloseButton, CloseKey, 50f, UIKit.ButtonColor, ui.HideStoryTimeSkipPanel);
        view.bindings.Bind(ui.storyTimeSkipPanel, panel.sceneObject);
    }

    /// <summary>A drawn button on <paramref name="rt"/> for <paramref name="control"/>, labelled by its key and doing only <paramref name="action"/>.</summary>
    private static void ActionButton(InterfaceView view, RectTransform rt, UIControl control, string key, float size, Color color, Action action,
        float cornerRadius = 36f)
    {
        string label = Strings.Get(key);
        var (button, text) = UIKit.Button(rt, label, size, color, cornerRadius);
        control.text = label;
        control.RemoveAllListeners();
        control.AddListener(action);
        view.bindings.Bind(control, rt.sceneObject, button, text);
    }
}
