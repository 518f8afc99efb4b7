namespace Emberwick.Engine;

/// <summary>
/// A list of actions run in order when the event fires. Actions wired in the scene (persistent) come
/// along when the control is copied and survive <see cref="RemoveAllListeners"/>; actions added at run
/// time do neither. Persistent actions run first.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    public void AddListener(Action call) => _runtime.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action call) => _runtime.Remove(call);
    /// <summary>Removes every action added at run time; scene wiring stays.</summary>
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action call) => _persistent.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public int listenerCount => _runtime.Count;
    public int persistentListenerCount => _persistent.Count;

    /// <summary>Runs the actions present when it starts; changes made by an action apply from the next firing.</summary>
    public void Invoke()
    {
        var calls = _persistent.Count + _runtime.Count == 0 ? Array.Empty<Action>() : [.. _persistent, .. _runtime];
        foreach (var c in calls) c();
    }

    /// <summary>A new event holding only the scene wiring, for a copied control.</summary>
    public UIEvent CopyPersistent()
    {
        var e = new UIEvent();
        e._persistent.AddRange(_persistent);
        return e;
    }
}

/// <summary>An event with one argument (the text of an input field, a toggle's state, a scroll position).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public void AddListener(Action<T> call) => _runtime.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action<T> call) => _runtime.Remove(call);
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddPersistentListener(Action<T> call) => _persistent.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public int listenerCount => _runtime.Count;

    public void Invoke(T value)
    {
        var calls = _persistent.Count + _runtime.Count == 0 ? Array.Empty<Action<T>>() : [.. _persistent, .. _runtime];
        foreach (var c in calls) c(value);
    }

    public UIEvent<T> CopyPersistent()
    {
        var e = new UIEvent<T>();
        e._persistent.AddRange(_persistent);
        return e;
    }
}
