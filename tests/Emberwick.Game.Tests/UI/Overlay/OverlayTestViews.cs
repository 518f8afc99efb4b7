namespace Emberwick.Game.Tests.UI.Overlay;

/// <summary>Drawn buttons for tests, the way the screen builders make and bind them.</summary>
public static class OverlayTestViews
{
    /// <summary>A drawn button bound to <paramref name="control"/>, centred at <paramref name="anchor"/> of <paramref name="layer"/>.</summary>
    public static RectTransform BoundButton(InterfaceView view, UIControl control, Transform layer, Vector2 anchor, Vector2 size)
    {
        var rt = UIKit.At(layer, control.name, anchor, Vector2.Zero, size);
        var (button, label) = UIKit.Button(rt, control.text, 60f, UIKit.ButtonColor);
        view.bindings.Bind(control, rt.sceneObject, button, label);
        return rt;
    }

    /// <summary>The drawn upgrade pair of the real interface.</summary>
    public static (RectTransform left, RectTransform right) UpgradePair(UIHandler ui)
    {
        var view = InterfaceView.Of(ui.sceneObject.scene)!;
        view.bindings.Refresh();
        var left = view.bindings.ViewOf(ui.upgradeLeft)?.GetComponent<RectTransform>();
        var right = view.bindings.ViewOf(ui.upgradeRight)?.GetComponent<RectTransform>();
        Assert.NotNull(left);
        Assert.NotNull(right);
        return (left!, right!);
    }
}
