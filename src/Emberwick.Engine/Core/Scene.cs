using System.Collections;
using System.Reflection;

namespace Emberwick.Engine;

/// <summary>A system the scene steps with each frame's physics (the physics world).</summary>
public interface IPhysicsStep
{
    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds and delivers its callbacks.</summary>
    void Step(float deltaTime);
}

/// <summary>Draws the scene; called after the late steps of every frame.</summary>
public interface ISceneRenderer
{
    void Draw(Scene scene);
}

/// <summary>
/// The live scene and its frame loop. One call to <see cref="Step"/> is one frame, in this order:
/// <list type="number">
/// <item>input snapshot (pointer held, went down, went up, position; keys; typed characters);</item>
/// <item>physics: fixed sub-steps, then contact and trigger callbacks;</item>
/// <item>start steps of components enabled since the last frame, then every enabled component's
/// per-frame step, in creation order;</item>
/// <item>delayed and repeated calls that are due, then routines (waiting a frame, seconds, while or until);</item>
/// <item>late steps (camera), then drawing;</item>
/// <item>end of frame: routines waiting for it, then destruction of everything destroyed during the frame,
/// then pending preference changes are written.</item>
/// </list>
/// Errors thrown by components are logged and the frame goes on, unless <see cref="rethrowErrors"/> is set.
/// </summary>
public sealed class Scene
{
    /// <summary>The scene new objects join and scene-wide look-ups search.</summary>
    public static Scene? Active { get; set; }

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneComponent> _all = new();
    private readonly List<SceneComponent> _updaters = new();
    private readonly List<SceneComponent> _lateUpdaters = new();
    private List<SceneComponent> _startQueue = new();
    private List<SceneComponent> _startSwap = new();
    private readonly List<InvokeCall> _invokes = new();
    private readonly Stack<InvokeCall> _invokePool = new();
    private readonly List<Routine> _routines = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneComponent> _componentDestroyQueue = new();
    private readonly List<(double due, SceneObject? obj, SceneComponent? comp)> _delayedDestroys = new();
    private int _nextCreationIndex;
    private bool _needsCompaction;
    private static readonly Dictionary<Type, (bool update, bool late)> StepKinds = new();

    /// <summary>
    /// Frame times are floats, so 0.1 s ten times is not exactly 1 s; waits due within this slack of the
    /// current time count as due, as a player would expect.
    /// </summary>
    internal const double TimeSlack = 1e-5;

    public Scene(string name = "Scene") => this.name = name;

    public string name { get; }
    public IInputSource? input { get; set; }
    public IPhysicsStep? physics { get; set; }
    public ISceneRenderer? renderer { get; set; }
    /// <summary>Tests turn this on so a component's error fails the test instead of only being logged.</summary>
    public bool rethrowErrors { get; set; }
    public int frameCount { get; private set; }
    /// <summary>Scaled seconds since the start, kept in double so long sessions stay exact.</summary>
    public double timeExact { get; private set; }
    public double unscaledTimeExact { get; private set; }
    internal bool inEndOfFrame { get; private set; }
    public bool paused { get; private set; }
    /// <summary>The game asked to end the run; the frame loop that drives this scene stops after the current frame.</summary>
    public bool quitRequested { get; private set; }

    public IReadOnlyList<SceneObject> rootObjects => _roots;
    public int componentCount => _all.Count;

    public void Step(float deltaTime)
    {
        // A paused app is in the background: nothing runs, and the time away is paid by whoever listens to the resume.
        if (paused) return;
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;
        var previous = Active;
        Active = this;
        try
        {
            frameCount++;
            float scaled = deltaTime * Time.timeScale;
            timeExact += scaled;
            unscaledTimeExact += deltaTime;
            Time.deltaTime = scaled;
            Time.unscaledDeltaTime = deltaTime;
            Time.time = (float)timeExact;
            Time.unscaledTime = (float)unscaledTimeExact;
            Time.frameCount = frameCount;

            Input.Snapshot(input);
            physics?.Step(scaled);
            RunStarts();
            RunUpdates(_updaters, SceneCallback.Update);
            RunInvokes();
            RunRoutines(endOfFrame: false);
            RunUpdates(_lateUpdaters, SceneCallback.LateUpdate);
            renderer?.Draw(this);
            EndOfFrame();
        }
        finally
        {
            inEndOfFrame = false;
            Active = previous ?? this;
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startSwap) = (_startSwap, _startQueue);
        // Creation order, so a manager made first also starts first.
        if (_startSwap.Count > 1) _startSwap.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        foreach (var c in _startSwap)
        {
            c.queuedForStart = false;
            if (c.started || c.destroyed) continue;
            if (!c.isActiveAndEnabled) continue; // queued again when it is next enabled
            c.started = true;
            Call(c, SceneCallback.Start);
        }
        _startSwap.Clear();
    }

    private void RunUpdates(List<SceneComponent> list, SceneCallback which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || !c.isActiveAndEnabled) continue;
            Call(c, which);
        }
    }

    internal void Call(SceneComponent c, SceneCallback which)
    {
        try
        {
            switch (which)
            {
                case SceneCallback.Awake: c.Awake(); break;
                case SceneCallback.OnEnable: c.OnEnable(); break;
                case SceneCallback.Start: c.Start(); break;
                case SceneCallback.Update: c.Update(); break;
                case SceneCallback.LateUpdate: c.LateUpdate(); break;
                case SceneCallback.OnDisable: c.OnDisable(); break;
                case SceneCallback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Report(c, which.ToString(), e);
        }
    }

    internal void Report(SceneComponent? c, string where, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        string who = c == null ? "scene" : $"{c.GetType().Name} on '{c.sceneObject.name}'";
        Log.Error($"{who} failed in {where}: {e}");
        if (rethrowErrors) throw new SceneException($"{who} failed in {where}: {e.Message}", e);
    }

    // Registration.

    internal void Register(SceneComponent c)
    {
        if (c.registered) return;
        c.registered = true;
        c.creationIndex = _nextCreationIndex++;
        _all.Add(c);
        var t = c.GetType();
        if (!StepKinds.TryGetValue(t, out var kinds))
        {
            kinds = (SceneComponent.Overrides(t, "Update"), SceneComponent.Overrides(t, "LateUpdate"));
            StepKinds[t] = kinds;
        }
        if (kinds.update) _updaters.Add(c);
        if (kinds.late) _lateUpdaters.Add(c);
    }

    internal void QueueStart(SceneComponent c) => _startQueue.Add(c);

    internal void OnComponentDestroyed(SceneComponent c)
    {
        _needsCompaction = true;
        StopRoutinesOf(c);
        CancelInvokes(c, null);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // Look-ups.

    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/');
            int slash = parts.IndexOf('/');
            string first = slash < 0 ? parts : parts[..slash];
            foreach (var r in _roots)
            {
                if (r.name != first || !r.activeInHierarchy) continue;
                var t = slash < 0 ? r.transform : r.transform.Find(parts[(slash + 1)..]);
                if (t != null && t.sceneObject.activeInHierarchy) return t.sceneObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var found = FindActive(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.activeInHierarchy || o.destroyed) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform.children)
        {
            var f = FindActive(c.sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every object of the scene with this name, inactive ones included, in hierarchy order.</summary>
    public List<SceneObject> FindAll(string name)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.destroyed) return;
            if (o.name == name) list.Add(o);
            foreach (var c in o.transform.children) Walk(c.sceneObject);
        }
        foreach (var r in _roots) Walk(r);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled)) return t;
        if (!includeInactive) return null;
        // Components on objects that never became active were never registered.
        foreach (var r in _roots)
        {
            var f = r.GetComponentInChildren<T>(true);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Appends the active and enabled components of type <typeparamref name="T"/> to <paramref name="into"/>, in scene order, without allocating.</summary>
    public void CollectObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.destroyed && c.isActiveAndEnabled) into.Add(t);
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive)
        {
            var all = new List<T>();
            foreach (var r in _roots) all.AddRange(r.GetComponentsInChildren<T>(true));
            return all.ToArray();
        }
        var list = new List<T>();
        foreach (var c in _all)
            if (c is T t && !c.destroyed && c.isActiveAndEnabled) list.Add(t);
        return list.ToArray();
    }

    // Delayed and repeated calls.

    internal void ScheduleInvoke(SceneComponent owner, string methodName, float delay, float repeat)
    {
        var m = InvokeCall.Find(owner.GetType(), methodName);
        if (m == null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = _invokePool.Count > 0 ? _invokePool.Pop() : new InvokeCall();
        call.owner = owner;
        call.methodName = methodName;
        call.method = m;
        call.due = timeExact + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        call.repeat = repeat;
        call.cancelled = false;
        _invokes.Add(call);
    }

    internal void CancelInvokes(SceneComponent owner, string? methodName)
    {
        foreach (var c in _invokes)
            if (c.owner == owner && (methodName == null || c.methodName == methodName)) c.cancelled = true;
    }

    internal bool IsInvoking(SceneComponent owner, string? methodName)
    {
        foreach (var c in _invokes)
            if (!c.cancelled && c.owner == owner && (methodName == null || c.methodName == methodName)) return true;
        return false;
    }

    private void RunInvokes()
    {
        int n = _invokes.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var call = _invokes[i];
            // A repeated call that fell behind (a long frame) catches up, within reason.
            for (int guard = 0; guard < 100 && !call.cancelled && timeExact + TimeSlack >= call.due; guard++)
            {
                if (call.owner.destroyed)
                {
                    call.cancelled = true;
                    break;
                }
                if (call.repeat > 0f) call.due += call.repeat;
                else call.cancelled = true;
                try
                {
                    call.method!.Invoke(call.owner, null);
                }
                catch (Exception e)
                {
                    Report(call.owner, "Invoke " + call.methodName, e);
                }
            }
            if (call.cancelled) anyDone = true;
        }
        if (anyDone)
        {
            for (int i = _invokes.Count - 1; i >= 0; i--)
            {
                var c = _invokes[i];
                if (!c.cancelled) continue;
                _invokes.RemoveAt(i);
                c.owner = null!;
                c.method = null;
                _invokePool.Push(c);
            }
        }
    }

    // Routines.

    internal Routine StartRoutine(SceneComponent owner, IEnumerator e)
    {
        var r = new Routine(owner, e);
        _routines.Add(r);
        r.Advance(this);
        return r;
    }

    internal void StopRoutine(SceneComponent owner, IEnumerator e)
    {
        foreach (var r in _routines)
            if (r.owner == owner && r.Holds(e)) r.Stop();
    }

    internal void StopRoutinesOf(SceneComponent owner)
    {
        foreach (var r in _routines)
            if (r.owner == owner) r.Stop();
    }

    internal bool Check(Routine r, Func<bool> condition, bool resumeWhen)
    {
        try
        {
            return condition() == resumeWhen;
        }
        catch (Exception e)
        {
            r.Stop();
            Report(r.owner, "routine condition", e);
            return false;
        }
    }

    private void RunRoutines(bool endOfFrame)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.finished) continue;
            bool ready = endOfFrame ? r.ReadyAtEndOfFrame(this) : r.ReadyInFrame(this);
            if (ready) r.Advance(this);
        }
    }

    // Destruction.

    internal void QueueDestroy(SceneObject o, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((timeExact + delay, o, null));
            return;
        }
        if (o.destroyRequested) return;
        o.destroyRequested = true;
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(SceneComponent c, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((timeExact + delay, null, c));
            return;
        }
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    private void EndOfFrame()
    {
        inEndOfFrame = true;
        RunRoutines(endOfFrame: true);

        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var d = _delayedDestroys[i];
            if (timeExact + TimeSlack < d.due) continue;
            _delayedDestroys.RemoveAt(i);
            if (d.obj != null) QueueDestroy(d.obj, 0f);
            else if (d.comp != null) QueueDestroy(d.comp, 0f);
        }

        // OnDestroy may destroy more; those go in the same frame.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++) _componentDestroyQueue[i].DestroyNow();
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
            _destroyQueue.Clear();
        }

        if (_needsCompaction)
        {
            _needsCompaction = false;
            _all.RemoveAll(static c => c.destroyed);
            _updaters.RemoveAll(static c => c.destroyed);
            _lateUpdaters.RemoveAll(static c => c.destroyed);
        }
        if (_routines.Count > 0) _routines.RemoveAll(static r => r.finished);
        if (Prefs.dirty) Prefs.SaveInBackground();
    }

    // Application pause and quit.

    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Broadcast(c => c.OnApplicationPause(value), "OnApplicationPause");
    }

    /// <summary>
    /// The app stood still for <paramref name="gap"/> of clock time without going to the background (a
    /// suspended machine, a stalled driver): handled as a pause that began when the stall did and a resume now,
    /// so the pause callbacks pay the time as they pay time away, instead of the frame that follows losing it.
    /// </summary>
    public void PassStall(TimeSpan gap)
    {
        if (paused || gap <= TimeSpan.Zero) return;
        GameClock.Advance(-gap);
        SetPaused(true);
        GameClock.Advance(gap);
        SetPaused(false);
    }

    public void RequestQuit() => quitRequested = true;

    /// <summary>Tells every awake component of the scene, shown or hidden, that the language changed.</summary>
    public void LanguageChanged()
    {
        foreach (var c in _all.ToArray())
        {
            if (c.destroyed || !c.awoken) continue;
            try { c.OnLanguageChanged(); }
            catch (Exception e) { Report(c, "OnLanguageChanged", e); }
        }
    }

    public void Quit()
    {
        Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");
        Prefs.Save();
    }

    private void Broadcast(Action<SceneComponent> call, string what)
    {
        foreach (var c in _all.ToArray())
        {
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Report(c, what, e); }
        }
    }
}

/// <summary>A component's error surfaced by a scene whose <see cref="Scene.rethrowErrors"/> is on.</summary>
public sealed class SceneException(string message, Exception inner) : Exception(message, inner);
