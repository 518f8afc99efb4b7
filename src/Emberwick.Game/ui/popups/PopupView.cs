/// <summary>
/// The two drawn dialogs: the general one (body, one button or two side by side) and the away-earnings one
/// (body, a big top button and a smaller bottom one). Each is a rounded panel over a dimmed full-screen
/// backdrop that swallows taps, the home screen's start button too (a dialog is answered before the game
/// starts under it), showing while its <see cref="PopupBox"/> object is active; the buttons are bound to
/// the box's controls, so their texts, shown states and actions are the box's.
/// </summary>
public static class PopupView
{
    public const string GeneralName = "PopupDialog";
    public const string AwayEarningsName = "AwayEarningsDialog";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    /// <summary>Dialogs are read over busy scenes, so their panels are nearly opaque.</summary>
    public static readonly Color DialogColor = new(0.12f, 0.14f, 0.20f, 1f);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        if (ui.awayEarningsPopupBox != null) BuildAwayEarnings(view, ui.awayEarningsPopupBox);
        if (ui.popupBox != null) BuildGeneral(view, ui.popupBox);
    }

    private static void BuildGeneral(InterfaceView view, PopupBox box)
    {
        var panel = Dialog(view, box, GeneralName, new Vector2(940f, 820f), bodyBottom: 250f);
        var bindings = view.bindings;
        if (box.oneButton != null)
        {
            var rt = UIKit.At(panel.transform, "OneButton", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 170f));
            var (button, label) = UIKit.Button(rt, "", 66f, UIKit.ButtonColor, 56f);
            label.color = Color.white;
            bindings.Bind(box.oneButton, rt.sceneObject, button, label);
        }
        if (box.twoButtonLeft != null)
        {
            var rt = UIKit.At(panel.transform, "TwoButtonLeft", new Vector2(0.5f, 0f), new Vector2(-215f, 140f), new Vector2(400f, 170f));
            var (button, label) = UIKit.Button(rt, "", 66f, UIKit.ButtonColor, 56f);
            label.color = Color.white;
            bindings.Bind(box.twoButtonLeft, rt.sceneObject, button, label);
        }
        if (box.twoButtonRight != null)
        {
            var rt = UIKit.At(panel.transform, "TwoButtonRight", new Vector2(0.5f, 0f), new Vector2(215f, 140f), new Vector2(400f, 170f));
            var (button, label) = UIKit.Button(rt, "", 66f, UIKit.SecondaryButtonColor, 56f);
            label.color = Color.white;
            bindings.Bind(box.twoButtonRight, rt.sceneObject, button, label);
        }
    }

    private static void BuildAwayEarnings(InterfaceView view, PopupBox box)
    {
        var panel = Dialog(view, box, AwayEarningsName, new Vector2(940f, 1000f), bodyBottom: 430f);
        var bindings = view.bindings;
        var top = UIKit.At(panel.transform, "CenterTopButton", new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(640f, 180f));
        var (topButton, topLabel) = UIKit.Button(top, "", 72f, UIKit.ButtonColor, 60f);
        topLabel.color = Color.white;
        bindings.Bind(box.centerTopButton, top.sceneObject, topButton, topLabel);
        var bottom = UIKit.At(panel.transform, "CenterBottomButton", new Vector2(0.5f, 0f), new Vector2(0f, 125f), new Vector2(460f, 140f));
        var (bottomButton, bottomLabel) = UIKit.Button(bottom, "", 56f, UIKit.SecondaryButtonColor, 50f);
        bottomLabel.color = Color.white;
        bindings.Bind(box.centerBottomButton, bottom.sceneObject, bottomButton, bottomLabel);
    }

    /// <summary>The dimmed backdrop and the panel with the body text above <paramref name="bodyBottom"/>; returns the panel.</summary>
    private static RectTransform Dialog(InterfaceView view, PopupBox box, string name, Vector2 size, float bodyBottom)
    {
        var backdrop = UIKit.Fill(view.popups, name);
        view.bindings.BindShown(backdrop.sceneObject, () => box.showing);
        // The dim layer under the panel catches the taps beside the dialog, so nothing behind it reacts.
        var dim = UIKit.Fill(backdrop.transform, "Backdrop");
        dim.sceneObject.AddComponent<Image>().color = Backdrop;

        var panel = UIKit.At(backdrop.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UIKit.Shadow(panel, 48f);
        UIKit.OpenWithEase(backdrop.sceneObject, dim.sceneObject.GetComponent<Image>()!);
        UIKit.Panel(panel, DialogColor, 48f);
        var edge = UIKit.Fill(panel.transform, "Edge", 14f);
        var edgeImage = UIKit.Panel(edge, new Color(UIKit.PanelEdge.r, UIKit.PanelEdge.g, UIKit.PanelEdge.b, 0.25f), 36f);
        edgeImage.raycastTarget = false;

        var body = UIKit.Label(panel.transform, "BodyText", Vector2.Zero, Vector2.One, new Vector2(60f, bodyBottom), new Vector2(-60f, -60f), "", 62f);
        body.enableAutoSizing = true;
        body.fontSizeMax = 62f;
        body.fontSizeMin = 34f;
        body.lineSpacing = 1.1f;
        view.bindings.BindText(body, () => box.bodyText);
        box.rectTransform = panel;
        return panel;
    }
}
