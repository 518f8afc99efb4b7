namespace Emberwick.Game.Tests.Interface;

/// <summary>Drawn buttons for tests, the way the screen builders make and bind them.</summary>
public static class OverlayTestViews
{
    /// <summary>A drawn button bound to <paramref name="control"/>, centred at <paramref name="anchor"/> of <paramref name="layer"/>.</summary>
    public static RectTransform BoundButton(InterfaceView view, UIControl control, Transform layer, Vector2 anchor, Vector2 size)
    {
        var rt = UiKit.At(layer, control.name, anchor, Vector2.Zero, size);
        var (button, label) = UiKit.Button(rt, control.text, 60f, UiKit.ButtonColor);
        view.bindings.Bind(control, rt.sceneObject, button, label);
        return rt;
    }

    /// <summary>Draws the hammer station's upgrade pair where a scene has none of its own.</summary>
    public static (RectTransform left, RectTransform right) UpgradePair(UIHandler ui)
    {
        var view = ui.view!;
        var size = new Vector2(470f, 230f);
        var left = BoundButton(view, ui.upgradeLeft, view.upgrades, new Vector2(0.27f, 0.16f), size);
        var right = BoundButton(view, ui.upgradeRight, view.upgrades, new Vector2(0.73f, 0.16f), size);
        view.bindings.Refresh();
        return (left, right);
    }
}
