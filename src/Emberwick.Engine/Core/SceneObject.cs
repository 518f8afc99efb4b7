namespace Emberwick.Engine;

/// <summary>
/// A named object in the scene with a transform and components. An object made while no scene is
/// active, or under a template, lives outside the scene: its components do not wake until it joins one.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneComponent> components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public SceneObject(string name = "SceneObject") : this(name, Scene.Active, null) { }

    public SceneObject(string name, Transform? parent) : this(name, parent?.sceneObject.scene ?? (parent == null ? Scene.Active : null), parent) { }

    internal SceneObject(string name, Scene? scene, Transform? parent)
    {
        this.name = name ?? "";
        transform = new Transform(this);
        this.scene = scene;
        if (parent != null)
        {
            transform.SetParent(parent, false);
        }
        else
        {
            scene?.AddRoot(this);
        }
        _activeInHierarchy = ComputeActive();
    }

    public string name { get; set; }
    public Transform transform { get; }
    public Scene? scene { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    /// <summary>Set once <see cref="Destroy(SceneObject, float)"/> was asked for; the object stays usable until the end of the frame.</summary>
    public bool destroyRequested { get; internal set; }
    /// <summary>The object has been taken out of the scene for good.</summary>
    public bool destroyed { get; internal set; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>True for a live object: not destroyed and not waiting to be.</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.destroyed && !o.destroyRequested;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    private bool ComputeActive() => _activeSelf && (transform.parent == null || transform.parent.sceneObject._activeInHierarchy);

    internal void OnParentChanged(Scene? newScene)
    {
        if (newScene != scene) MoveToScene(newScene);
        RefreshActive();
    }

    private void MoveToScene(Scene? s)
    {
        scene = s;
        foreach (var c in transform.children) c.sceneObject.MoveToScene(s);
    }

    /// <summary>Recomputes the hierarchy flag below this object and runs the enable and disable steps that follow.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        bool was = _activeInHierarchy;
        _activeInHierarchy = now;
        if (scene != null && !destroyed)
        {
            if (now) WakeComponents();
            else if (was) SleepComponents();
        }
        // Children follow even when this object's own flag did not change: a scene move can wake them.
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.RefreshActive();
    }

    private void WakeComponents()
    {
        for (int i = 0; i < components.Count; i++) components[i].OnObjectActive();
    }

    private void SleepComponents()
    {
        for (int i = 0; i < components.Count; i++) components[i].OnObjectInactive();
    }

    public T AddComponent<T>() where T : SceneComponent, new() => (T)Attach(new T());

    public SceneComponent AddComponent(Type type)
    {
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete scene component.", nameof(type));
        return Attach((SceneComponent)Activator.CreateInstance(type)!);
    }

    internal SceneComponent Attach(SceneComponent c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        c.Bind(this);
        components.Add(c);
        if (scene != null && _activeInHierarchy) c.OnObjectActive();
        return c;
    }

    internal void RemoveComponent(SceneComponent c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>The first match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in transform.children)
        {
            var found = c.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        foreach (var c in transform.children) c.sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject._activeInHierarchy) continue;
            var found = t.sceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => name;

    // Scene-wide helpers, acting on the active scene.

    /// <summary>An active object of the active scene by name, or by a path of names from a top-level object.</summary>
    public static SceneObject? Find(string nameOrPath) => Scene.Active?.Find(nameOrPath);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.Active?.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Scene.Active?.FindObjectsOfType<T>(includeInactive) ?? Array.Empty<T>();

    /// <summary>Asks for the object's destruction at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        if (obj.scene == null)
        {
            // Outside a scene nothing is running, so there is no frame to wait for.
            DestroyImmediate(obj);
            return;
        }
        obj.scene.QueueDestroy(obj, delay);
    }

    public static void Destroy(SceneComponent? component, float delay = 0f)
    {
        if (component == null || component.destroyed) return;
        var s = component.sceneObject.scene;
        if (s == null) component.DestroyNow();
        else s.QueueDestroy(component, delay);
    }

    /// <summary>Destroys at once; for set-up code and tests, never in the middle of a frame.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj.destroyed) return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        destroyRequested = true;
        // Every component below hears OnDisable before any hears OnDestroy, as when a tree is switched off.
        DisableTree(this);
        DestroyTree(this);
        var p = transform.parent;
        if (p != null) p.children.Remove(transform);
        else scene?.RemoveRoot(this);
    }

    private static void DisableTree(SceneObject o)
    {
        if (o._activeInHierarchy && o.scene != null)
            for (int i = 0; i < o.components.Count; i++) o.components[i].OnObjectInactive();
        foreach (var c in o.transform.children) DisableTree(c.sceneObject);
    }

    private static void DestroyTree(SceneObject o)
    {
        foreach (var c in o.transform.children.ToArray()) DestroyTree(c.sceneObject);
        for (int i = 0; i < o.components.Count; i++) o.components[i].MarkDestroyed();
        o._activeInHierarchy = false;
        o.destroyRequested = true;
        o.destroyed = true;
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => Cloner.Clone(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : SceneComponent
    {
        Cloner.Clone(original.sceneObject, parent, null, null, out var map);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : SceneComponent
    {
        Cloner.Clone(original.sceneObject, parent, position, rotation, out var map);
        return (T)map[original];
    }

    /// <summary>Makes an object that belongs to no scene (a template's parts).</summary>
    internal static SceneObject CreateDetached(string name, Transform? parent)
        => new(name, parent?.sceneObject.scene, parent);

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = ComputeActive();
    }
}
