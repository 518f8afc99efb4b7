using System.Collections;
using System.Reflection;

namespace Emberwick.Engine;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: <see cref="Awake"/> when the object is first active
/// in a scene, <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> before
/// its first <see cref="Update"/>, then <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnDisable"/> when switched off, and <see cref="OnDestroy"/> at the end of the frame it was
/// destroyed in.
/// </summary>
public abstract class SceneComponent
{
    private SceneObject? _owner;
    private bool _enabled = true;
    internal bool awoken, started, destroyed, enabledCalled, queuedForStart, registered;
    internal int creationIndex;

    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform transform => sceneObject.transform;

    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) TryEnable();
            else TryDisable();
        }
    }

    public bool isActiveAndEnabled => _enabled && awoken && !destroyed && _owner!.activeInHierarchy;

    /// <summary>True once the component was destroyed (at the end of the frame its destruction was asked in).</summary>
    public bool isDestroyed => destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>
    /// The language changed (in this frame, before the late steps): texts made from the string table are made
    /// again. Every awake component of the active scene hears it, shown or hidden.
    /// </summary>
    protected internal virtual void OnLanguageChanged() { }

    // Physics callbacks, delivered on the main thread after the frame's physics step to the components of
    // the object whose collider was met and of the rigid body's owner. They reach disabled components too,
    // so a callback can switch its component back on.
    /// <summary>This object's body or collider began touching another one; once per pair until they separate.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A touching pair came apart; the collision carries no contact points.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>This object entered the trigger <paramref name="other"/>, or <paramref name="other"/> entered this trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called on a copy made from a template or another object, after its references were remapped.</summary>
    protected internal virtual void OnCopied(SceneComponent original) { }

    internal void Bind(SceneObject owner) => _owner = owner;

    private Scene? scene => _owner?.scene;

    internal void OnObjectActive()
    {
        var s = scene;
        if (s == null || destroyed) return;
        if (!awoken)
        {
            awoken = true;
            s.Register(this);
            s.Call(this, SceneCallback.Awake);
            if (destroyed || !_owner!.activeInHierarchy) return;
        }
        TryEnable();
    }

    internal void OnObjectInactive()
    {
        if (!awoken || destroyed) return;
        TryDisable();
        scene?.StopRoutinesOf(this);
    }

    private void TryEnable()
    {
        var s = scene;
        if (s == null || !awoken || destroyed || enabledCalled || !_enabled || !_owner!.activeInHierarchy) return;
        enabledCalled = true;
        s.Call(this, SceneCallback.OnEnable);
        if (!started && !queuedForStart && enabledCalled)
        {
            queuedForStart = true;
            s.QueueStart(this);
        }
    }

    private void TryDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        scene?.Call(this, SceneCallback.OnDisable);
    }

    internal void MarkDestroyed()
    {
        if (destroyed) return;
        if (awoken) scene?.Call(this, SceneCallback.OnDestroy);
        destroyed = true;
        scene?.OnComponentDestroyed(this);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        TryDisable();
        MarkDestroyed();
        _owner?.RemoveComponent(this);
    }

    internal SceneComponent CloneShallow()
    {
        var c = (SceneComponent)MemberwiseClone();
        c._owner = null;
        c.awoken = c.started = c.destroyed = c.enabledCalled = c.queuedForStart = c.registered = false;
        c.creationIndex = 0;
        return c;
    }

    // Look-ups on the owning object.

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    // Delayed and repeated calls, named by method.

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => RequireScene().ScheduleInvoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!(repeatRate > 0f)) throw new ArgumentOutOfRangeException(nameof(repeatRate), "A repeated call needs a rate above zero.");
        RequireScene().ScheduleInvoke(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => scene?.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => scene?.CancelInvokes(this, methodName);
    public bool IsInvoking() => scene?.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => scene?.IsInvoking(this, methodName) ?? false;

    // Routines that wait across frames.

    /// <summary>Runs the routine at once up to its first wait; it resumes in later frames.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!sceneObject.activeInHierarchy || destroyed)
            throw new InvalidOperationException($"Routine cannot start on '{name}': its object is inactive.");
        return RequireScene().StartRoutine(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine) => scene?.StopRoutine(this, routine);
    public void StopAllCoroutines() => scene?.StopRoutinesOf(this);

    private Scene RequireScene() => scene ?? throw new InvalidOperationException($"'{_owner?.name}' is not in a scene.");

    // Short forms used throughout the game code.

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void Destroy(SceneComponent? c, float delay = 0f) => SceneObject.Destroy(c, delay);
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => SceneObject.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => SceneObject.Instantiate(original, position, rotation, parent);
    public static T Instantiate<T>(T original, Transform? parent = null) where T : SceneComponent => SceneObject.Instantiate(original, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : SceneComponent
        => SceneObject.Instantiate(original, position, rotation, parent);

    public override string ToString() => $"{_owner?.name} ({GetType().Name})";

    internal static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(SceneComponent);
    }
}

internal enum SceneCallback { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }
