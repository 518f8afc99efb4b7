/// <summary>The pointer the player drives: holds, one-frame taps and what a tap aims at.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>A tap is pressed for one frame and released on the next; true while one is under way.</summary>
    private bool FinishTap()
    {
        if (_tapFrames == 0) return false;
        if (--_tapFrames == 0) held = false;
        return true;
    }

    /// <summary>
    /// Taps the drawn control of <paramref name="control"/>. A scene without the drawn interface (a test's
    /// bare fixture) has only the control, which is then clicked directly.
    /// </summary>
    private void TapControl(UIControl control)
    {
        lastTap = control.name;
        var view = InterfaceView.Of(sceneObject.scene)?.bindings.ViewOf(control);
        var rect = view?.GetComponent<RectTransform>();
        if (rect != null && view!.activeInHierarchy) TapAt(rect);
        else if (view == null) control.Click();
    }

    private void TapNamed(string name)
    {
        lastTap = name;
        var rect = sceneObject.scene?.Find(name)?.GetComponent<RectTransform>();
        if (rect != null) TapAt(rect);
    }

    private void TapAt(RectTransform rect)
    {
        if (rect.TryGetScreenRect(out var min, out var max)) TapScreen((min + max) * 0.5f);
    }

    private void TapScreen(Vector2 at)
    {
        position = at;
        held = true;
        _tapFrames = 1;
        // The next decision waits its own delay.
        _sinceDecision = 0f;
    }

    private void Hold(Vector2 at)
    {
        position = at;
        held = true;
    }

    private void Release() => held = false;
}
