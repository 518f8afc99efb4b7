namespace Emberwick.Engine;

/// <summary>
/// A scroll area: dragging inside the viewport or turning the wheel over it moves the content, which is
/// kept from leaving the viewport (its top stays at or above the viewport's top and its bottom at or below
/// the viewport's bottom when it is taller). After a drag the content coasts and slows down.
/// </summary>
public sealed class ScrollRect : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible window; its own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 60f;
    public UIEvent<Vector2> onValueChanged = new();

    /// <summary>Coasting speed in canvas units per second.</summary>
    public Vector2 velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer, _dragStartContent, _prevContent;

    public RectTransform viewRect => viewport ?? GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    private float UnitsPerPixel()
    {
        if (content?.transform.parent == null) return 1f;
        float s = content.transform.parent.lossyScale.Y;
        return s > 1e-6f ? 1f / s : 1f;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        velocity = Vector2.Zero;
        // From the press point, so the content stays under the finger once the drag threshold is passed.
        _dragStartPointer = e.pressPosition;
        _dragStartContent = content.anchoredPosition;
        _prevContent = _dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (content == null || !_dragging) return;
        var d = (e.position - _dragStartPointer) * UnitsPerPixel();
        if (!horizontal) d.X = 0f;
        if (!vertical) d.Y = 0f;
        SetContent(_dragStartContent + d);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, (content.anchoredPosition - _prevContent) / dt, 0.5f);
        _prevContent = content.anchoredPosition;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        velocity = Vector2.Zero;
        var d = vertical ? new Vector2(0f, -e.scrollDelta * scrollSensitivity) : new Vector2(e.scrollDelta * scrollSensitivity, 0f);
        SetContent(content.anchoredPosition + d);
    }

    protected internal override void LateUpdate()
    {
        if (content == null || _dragging || !inertia || velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        var before = content.anchoredPosition;
        SetContent(before + velocity * dt);
        var moved = content.anchoredPosition - before;
        velocity *= MathF.Pow(decelerationRate, dt);
        // Hitting an end stops the coast in that direction.
        if (MathF.Abs(moved.X) < MathF.Abs(velocity.X * dt) * 0.5f) velocity.X = 0f;
        if (MathF.Abs(moved.Y) < MathF.Abs(velocity.Y * dt) * 0.5f) velocity.Y = 0f;
        if (velocity.Length() < 1f) velocity = Vector2.Zero;
    }

    /// <summary>Scroll position: 1 shows the top of the content, 0 its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 1f;
            var (lo, hi) = LimitsY();
            return hi - lo < 1e-3f ? 1f : 1f - (content.anchoredPosition.Y - lo) / (hi - lo);
        }
        set
        {
            if (content == null) return;
            var (lo, hi) = LimitsY();
            var p = content.anchoredPosition;
            SetContent(new Vector2(p.X, lo + (1f - Mathf.Clamp01(value)) * (hi - lo)));
        }
    }

    private void SetContent(Vector2 wanted)
    {
        if (content == null) return;
        var old = content.anchoredPosition;
        if (vertical)
        {
            var (lo, hi) = LimitsY(wanted.Y);
            wanted.Y = Math.Clamp(wanted.Y, lo, Math.Max(lo, hi));
        }
        else wanted.Y = old.Y;
        if (horizontal)
        {
            var (lo, hi) = LimitsX(wanted.X);
            wanted.X = Math.Clamp(wanted.X, Math.Min(lo, hi), Math.Max(lo, hi));
        }
        else wanted.X = old.X;
        if (wanted == old) return;
        content.anchoredPosition = wanted;
        onValueChanged.Invoke(wanted);
    }

    private (float lo, float hi) LimitsY() => LimitsY(content!.anchoredPosition.Y);

    /// <summary>The range of the content's anchored y that keeps it covering the viewport (top first).</summary>
    private (float lo, float hi) LimitsY(float at)
    {
        var view = viewRect.screenRect;
        var c = content!.screenRect;
        float upp = UnitsPerPixel();
        float shift = (at - content.anchoredPosition.Y) / upp;
        float top = c.yMax + shift, bottom = c.yMin + shift;
        // lo: the content's top on the viewport's top; hi: its bottom on the viewport's bottom.
        float lo = at - (top - view.yMax) * upp;
        float hi = at - (bottom - view.yMin) * upp;
        return (lo, Math.Max(lo, hi));
    }

    private (float lo, float hi) LimitsX(float at)
    {
        var view = viewRect.screenRect;
        var c = content!.screenRect;
        float upp = UnitsPerPixel();
        float shift = (at - content.anchoredPosition.X) / upp;
        float left = c.xMin + shift, right = c.xMax + shift;
        float hi = at - (left - view.xMin) * upp;
        float lo = at - (right - view.xMax) * upp;
        return (Math.Min(lo, hi), hi);
    }

    protected internal override void OnCopied(SceneComponent original) => onValueChanged = ((ScrollRect)original).onValueChanged.CopyPersistent();
}
