/// <summary>
/// The drawn notice: a dark band with one or two short lines above the middle of the view, clear of the HUD
/// displays and the round-end line, in a layer of its own so it shows over every screen (the consent menu
/// too), and never a tap target, so it hides nothing a player could press.
/// </summary>
public static class NoticeView
{
    public const string Name = "Notice";
    private static readonly Color Band = new(0.12f, 0.05f, 0.04f, 0.88f);

    public static void Build(InterfaceView view, Transform layer)
    {
        var ui = view.ui;
        var rt = UIKit.Rect(layer, Name, new Vector2(0.06f, 0.555f), new Vector2(0.94f, 0.62f), Vector2.Zero, Vector2.Zero);
        UIKit.Panel(rt, Band, 34f).raycastTarget = false;
        var label = UIKit.Label(UIKit.Fill(rt.transform, "NoticeText", 14f), "", 40f, bold: true);
        label.color = new Color(1f, 0.86f, 0.72f, 1f);
        label.enableAutoSizing = true;
        label.fontSizeMax = 40f;
        label.fontSizeMin = 22f;
        view.bindings.BindText(label, () => ui.noticeText);
        view.bindings.BindShown(rt.sceneObject, () => ui.noticeShown);
    }
}
