namespace Emberwick.Engine;

/// <summary>What the event system knows about the pointer when it calls a handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 delta;
    public float scrollDelta;
    /// <summary>The object the press went to (its down or click handler), or null.</summary>
    public SceneObject? pointerPress;
    /// <summary>The topmost raycast target under the pointer when the event was raised.</summary>
    public SceneObject? pointerCurrentRaycast;
    public bool dragging;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? e); }

/// <summary>Pointer events wired in the scene to a plain object (a panel that reacts to press and release).</summary>
public sealed class PointerEvents : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onPointerDown = new();
    public UIEvent onPointerUp = new();
    public UIEvent onPointerClick = new();

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke();

    protected internal override void OnCopied(SceneComponent original)
    {
        var o = (PointerEvents)original;
        onPointerDown = o.onPointerDown.CopyPersistent();
        onPointerUp = o.onPointerUp.CopyPersistent();
        onPointerClick = o.onPointerClick.CopyPersistent();
    }
}

/// <summary>
/// The one router of the pointer to the interface. Each frame it finds the topmost raycast target under
/// the pointer (canvases in order, later siblings and children above earlier ones, masks clipping) and
/// gives it, or the nearest object above it that handles the event, pointer enter and exit, down, up,
/// click (down and up on the same object, without a drag in between), drag and scroll. A control that
/// is not interactable still catches the pointer and ignores it. Pressing selects the control pressed
/// (an input field starts editing) and deselects the one before.
/// </summary>
public sealed class EventSystem : SceneComponent
{
    /// <summary>Pixels the pointer must travel while held before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    private static EventSystem? _current;
    private SceneObject? _hovered;
    private SceneObject? _pressObject, _clickObject, _dragObject, _pressRaw;
    private bool _pressing, _dragging;
    private Vector2 _pressPosition, _lastPosition;
    private SceneObject? _selected;

    private static int _overFrame = -1;
    private static Vector2 _overPosition;
    private static bool _overResult;
    private static Scene? _overScene;

    /// <summary>The event system of the active scene.</summary>
    public static EventSystem? current
    {
        get
        {
            if (_current != null && !_current.isDestroyed && _current.sceneObject.scene == Scene.Active) return _current;
            _current = Scene.Active?.FindObjectOfType<EventSystem>();
            return _current;
        }
    }

    /// <summary>True while the pointer is over a raycast target of the interface (a tap there is the interface's, not the world's).</summary>
    public static bool IsPointerOverUI => IsPointerOverUIAt(Input.mousePosition);

    /// <summary>True while the present press began over the interface.</summary>
    public static bool pressStartedOverUI => current is { } es && es._pressing && es._pressRaw != null;

    public static bool IsPointerOverUIAt(Vector2 screen)
    {
        var scene = Scene.Active;
        if (scene == null) return false;
        if (_overFrame == Time.frameCount && _overPosition == screen && _overScene == scene) return _overResult;
        _overFrame = Time.frameCount;
        _overPosition = screen;
        _overScene = scene;
        _overResult = Topmost(scene, screen) != null;
        return _overResult;
    }

    public SceneObject? currentSelectedGameObject => _selected;

    protected internal override void Awake()
    {
        var existing = current;
        if (existing != null && existing != this && existing.isActiveAndEnabled)
        {
            Log.Warning($"A second EventSystem on '{name}' was switched off; '{existing.name}' routes the pointer.");
            enabled = false;
            return;
        }
        _current = this;
    }

    protected internal override void Update() => Process();

    private static readonly List<UIDrawItem> DrawBuffer = new();
    private readonly PointerEventData _event = new();

    /// <summary>The topmost graphic under a screen point that catches the pointer, or null; allocates nothing.</summary>
    public static Graphic? Topmost(Scene scene, Vector2 screen)
    {
        UIDrawList.Build(scene, DrawBuffer);
        Graphic? top = null;
        for (int i = DrawBuffer.Count - 1; i >= 0 && top == null; i--)
        {
            var item = DrawBuffer[i];
            var g = item.graphic;
            if (!g.raycastTarget || !CanvasGroup.AllowsRaycasts(g)) continue;
            if (item.clip is { } clip && !clip.Contains(screen)) continue;
            if (g.HitTest(screen)) top = g;
        }
        DrawBuffer.Clear();
        return top;
    }

    /// <summary>Graphics under a screen point that catch the pointer, topmost first.</summary>
    public static List<Graphic> RaycastAll(Scene scene, Vector2 screen)
    {
        var hits = new List<Graphic>();
        foreach (var item in UIDrawList.Build(scene))
        {
            var g = item.graphic;
            if (!g.raycastTarget || !CanvasGroup.AllowsRaycasts(g)) continue;
            if (item.clip is { } clip && !clip.Contains(screen)) continue;
            if (g.HitTest(screen)) hits.Add(g);
        }
        hits.Reverse();
        return hits;
    }

    /// <summary>Selects an object (an input field starts editing), deselecting the one before.</summary>
    public void SetSelectedGameObject(SceneObject? obj, PointerEventData? e = null)
    {
        if (obj == _selected) return;
        var old = _selected;
        _selected = obj;
        if (old != null && !old.destroyed)
            foreach (var h in old.GetComponents<IDeselectHandler>()) h.OnDeselect(e);
        if (obj != null)
            foreach (var h in obj.GetComponents<ISelectHandler>()) h.OnSelect(e);
    }

    private void Process()
    {
        var scene = sceneObject.scene;
        if (scene == null) return;
        var pos = Input.mousePosition;
        var top = Topmost(scene, pos)?.sceneObject;
        // One event object, filled afresh each frame: handlers read it during the call and keep nothing.
        var e = _event;
        e.position = pos;
        e.delta = pos - _lastPosition;
        e.pointerCurrentRaycast = top;
        e.pressPosition = _pressPosition;
        e.scrollDelta = 0f;
        e.pointerPress = null;
        e.dragging = false;
        _lastPosition = pos;

        UpdateHover(top, e);

        if (Input.GetMouseButtonDown(0))
        {
            _pressing = true;
            _dragging = false;
            _pressPosition = pos;
            e.pressPosition = pos;
            _pressRaw = top;
            var down = Find<IPointerDownHandler>(top);
            _clickObject = Find<IPointerClickHandler>(top);
            _pressObject = down ?? _clickObject;
            _dragObject = Find<IDragHandler>(top);
            e.pointerPress = _pressObject;
            var selectable = Find<ISelectHandler>(top);
            if (selectable != null && selectable.GetComponent<Selectable>() is { } sel && !sel.IsInteractable()) selectable = _selected;
            SetSelectedGameObject(selectable, e);
            if (down != null)
                foreach (var h in Handlers<IPointerDownHandler>(down)) h.OnPointerDown(e);
        }

        if (_pressing && Input.GetMouseButton(0))
        {
            e.pointerPress = _pressObject;
            if (!_dragging && _dragObject != null && Vector2.Distance(pos, _pressPosition) > dragThreshold)
            {
                _dragging = true;
                e.dragging = true;
                foreach (var h in Handlers<IBeginDragHandler>(_dragObject)) h.OnBeginDrag(e);
            }
            if (_dragging && _dragObject != null)
            {
                e.dragging = true;
                foreach (var h in Handlers<IDragHandler>(_dragObject)) h.OnDrag(e);
            }
        }

        if (_pressing && !Input.GetMouseButton(0))
        {
            _pressing = false;
            var press = _pressObject;
            var click = _clickObject;
            var drag = _dragging ? _dragObject : null;
            bool dragged = _dragging;
            _pressObject = _clickObject = _dragObject = _pressRaw = null;
            _dragging = false;
            e.pointerPress = press;
            e.dragging = dragged;
            if (press != null && !press.destroyed)
                foreach (var h in Handlers<IPointerUpHandler>(press)) h.OnPointerUp(e);
            if (!dragged && click != null && !click.destroyed && (Find<IPointerClickHandler>(top) == click || InsideAtRest(click, pos)))
                foreach (var h in Handlers<IPointerClickHandler>(click)) h.OnPointerClick(e);
            if (drag != null && !drag.destroyed)
                foreach (var h in Handlers<IEndDragHandler>(drag)) h.OnEndDrag(e);
        }

        if (Input.scrollDelta != 0f)
        {
            e.scrollDelta = Input.scrollDelta;
            var scroll = Find<IScrollHandler>(top);
            if (scroll != null)
                foreach (var h in Handlers<IScrollHandler>(scroll)) h.OnScroll(e);
        }
    }

    private void UpdateHover(SceneObject? top, PointerEventData e)
    {
        if (top == _hovered) return;
        var oldChain = Chain(_hovered);
        var newChain = Chain(top);
        foreach (var o in oldChain)
            if (!newChain.Contains(o) && !o.destroyed)
                foreach (var h in Handlers<IPointerExitHandler>(o)) h.OnPointerExit(e);
        foreach (var o in newChain)
            if (!oldChain.Contains(o))
                foreach (var h in Handlers<IPointerEnterHandler>(o)) h.OnPointerEnter(e);
        _hovered = top;
    }

    private static List<SceneObject> Chain(SceneObject? o)
    {
        var list = new List<SceneObject>();
        for (var t = o?.transform; t != null; t = t.parent) list.Add(t.sceneObject);
        return list;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of the kind.</summary>
    private static SceneObject? Find<T>(SceneObject? o) where T : class
    {
        for (var t = o?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.components)
            if (c is T && !c.destroyed && c.isActiveAndEnabled) return true;
        return false;
    }

    private static List<T> Handlers<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        foreach (var c in o.components)
            if (c is T h && !c.destroyed && c.isActiveAndEnabled) list.Add(h);
        return list;
    }

    /// <summary>
    /// True when a still pointer lies inside the pressed object's rectangle at its own resting size: a button
    /// that sinks while held must not lose the tap of a finger near its edge.
    /// </summary>
    private static bool InsideAtRest(SceneObject o, Vector2 screen)
    {
        if (!o.activeInHierarchy || o.GetComponent<RectTransform>() is not { } rt) return false;
        var local = rt.ScreenToLocal(screen);
        var scale = o.transform.localScale;
        return rt.rect.Contains(new Vector2(local.X * scale.X, local.Y * scale.Y));
    }
}
