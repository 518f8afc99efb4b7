/// <summary>
/// Keeps the drawn interface in step with <see cref="UIHandler"/>'s state. The handler's controls
/// (<see cref="UIControl"/>) and texts are the model every subsystem writes; each drawn object is bound to
/// one of them here and follows it at the end of every frame: shown or hidden, interactable or not, its
/// label. A click on a drawn button runs its control's listeners. The component sits on the canvas root,
/// which stays active, so hidden views are still brought back.
/// </summary>
public sealed class InterfaceBindings : SceneComponent
{
    private sealed class ControlBinding
    {
        public required UIControl control;
        public required SceneObject view;
        public Button? button;
        public Text? label;
        /// <summary>A further condition for showing, on top of the control's own state.</summary>
        public Func<bool>? alsoShown;
    }

    private readonly List<ControlBinding> _controls = new();
    private readonly List<(Text text, Func<string> source)> _texts = new();
    private readonly List<(SceneObject view, Func<bool> shown)> _shown = new();
    private readonly Dictionary<UIControl, SceneObject> _views = new();
    private readonly Dictionary<SceneObject, UIControl> _boundControls = new();

    /// <summary>
    /// Binds <paramref name="view"/> to <paramref name="control"/>: it shows while the control does; a button
    /// on it follows the control's interactable flag and a click runs the control's listeners; a label
    /// shows the control's text. The view takes the control's name, so a scripted tap finds it by that name.
    /// </summary>
    public void Bind(UIControl control, SceneObject view, Button? button = null, Text? label = null, Func<bool>? alsoShown = null)
    {
        view.name = control.name;
        var b = new ControlBinding { control = control, view = view, button = button, label = label, alsoShown = alsoShown };
        button?.onClick.AddPersistentListener(() => control.Click());
        _controls.Add(b);
        _views[control] = view;
        _boundControls[view] = control;
        Apply(b);
    }

    /// <summary>The drawn object bound to <paramref name="control"/>, if any.</summary>
    public SceneObject? ViewOf(UIControl control) => _views.GetValueOrDefault(control);

    /// <summary>The control <paramref name="view"/> is bound to, if any.</summary>
    public UIControl? ControlOf(SceneObject view) => _boundControls.GetValueOrDefault(view);

    /// <summary>Shows <paramref name="source"/>'s text in <paramref name="text"/> every frame.</summary>
    public void BindText(Text text, Func<string> source)
    {
        _texts.Add((text, source));
        text.text = source();
    }

    /// <summary>Shows <paramref name="view"/> while <paramref name="shown"/> holds.</summary>
    public void BindShown(SceneObject view, Func<bool> shown)
    {
        _shown.Add((view, shown));
        if (view.activeSelf != shown()) view.SetActive(shown());
    }

    /// <summary>Brings every bound view up to date now (the end of each frame does it too).</summary>
    public void Refresh()
    {
        foreach (var b in _controls)
        {
            if (b.view.destroyed) continue;
            Apply(b);
        }
        foreach (var (text, source) in _texts)
        {
            string s = source();
            if (text.text != s) text.text = s;
        }
        foreach (var (view, shown) in _shown)
        {
            bool on = shown();
            if (!view.destroyed && view.activeSelf != on) view.SetActive(on);
        }
    }

    protected override void LateUpdate() => Refresh();

    private static void Apply(ControlBinding b)
    {
        bool shown = b.control.shown && (b.alsoShown?.Invoke() ?? true);
        if (b.view.activeSelf != shown) b.view.SetActive(shown);
        if (b.button != null) b.button.interactable = b.control.interactable;
        if (b.label != null && b.label.text != b.control.text) b.label.text = b.control.text;
    }
}
