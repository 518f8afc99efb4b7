/// <summary>
/// The state of one interface control: its text, whether it shows and takes taps, and its click
/// listeners. The drawn interface reads these; taps arrive through <see cref="Click"/>.
/// </summary>
public sealed class UIControl
{
    private readonly List<Action> listeners = new();

    public UIControl(string name, bool shown = false)
    {
        this.name = name;
        this.shown = shown;
    }

    public string name { get; }
    public string text = "";
    public bool shown;
    public bool interactable = true;

    public int listenerCount => listeners.Count;

    public void SetActive(bool on) => shown = on;

    public void RemoveAllListeners() => listeners.Clear();

    public void AddListener(Action action) => listeners.Add(action);

    /// <summary>A tap: runs the listeners when the control shows and takes taps.</summary>
    public bool Click()
    {
        if (!shown || !interactable) return false;
        foreach (var l in listeners.ToArray()) l();
        return true;
    }
}
