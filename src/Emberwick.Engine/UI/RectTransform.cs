namespace Emberwick.Engine;

/// <summary>An axis-aligned rectangle: position of its bottom-left corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public readonly Rect Intersect(Rect o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}

/// <summary>
/// Layout rectangle of an interface object, relative to its parent's rectangle. The anchors are fractions
/// of the parent's rectangle (minimum bottom-left, maximum top-right); the offsets are the distances in
/// units from the anchors to the rectangle's bottom-left and top-right corners. The pivot is the point
/// (fractions of the own rectangle) that sits at the anchored position and around which it scales.
/// Copying the anchors and the two offsets puts one rectangle exactly onto another's place.
/// The object's transform holds the result: its local position is the pivot in the parent's units, so
/// world positions are screen pixels under a canvas. Moving the transform directly (or re-parenting it
/// with the world position kept) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : SceneComponent, IScreenLocatable
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector3 _written;
    private bool _hasWritten;

    public enum Axis { Horizontal, Vertical }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Pull(); _anchorMin = value; Push(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Pull(); _anchorMax = value; Push(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { Pull(); _pivot = value; Push(); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { Pull(); _sizeDelta = value; Push(); }
    }

    /// <summary>The pivot's distance from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { Pull(); return _anchoredPosition; }
        set { Pull(); _anchoredPosition = value; Push(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { Pull(); return new Vector3(_anchoredPosition, transform.localPosition.Z); }
        set
        {
            Pull();
            _anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
            _written = transform.localPosition;
            Push();
        }
    }

    /// <summary>Bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Pull(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Pull();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Push();
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Pull(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Pull();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Push();
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = ParentRect().size * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    // The transform's values, for code that treats the rectangle as the transform.
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
    public Transform? parent => transform.parent;
    public void SetParent(Transform? newParent, bool worldPositionStays = true) => transform.SetParent(newParent, worldPositionStays);
    public void SetAsLastSibling() => transform.SetAsLastSibling();

    /// <summary>Sets the width or height, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var sd = sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>The four corners in world space (screen pixels under a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary><see cref="GetWorldCorners(Vector3[])"/> into any span, the stack's too.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Refresh();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The bounding rectangle of the world corners, in screen pixels (origin bottom-left).</summary>
    public Rect screenRect
    {
        get
        {
            // The corners on the stack: layout asks for this every frame.
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = Math.Min(Math.Min(c[0].X, c[1].X), Math.Min(c[2].X, c[3].X));
            float x1 = Math.Max(Math.Max(c[0].X, c[1].X), Math.Max(c[2].X, c[3].X));
            float y0 = Math.Min(Math.Min(c[0].Y, c[1].Y), Math.Min(c[2].Y, c[3].Y));
            float y1 = Math.Max(Math.Max(c[0].Y, c[1].Y), Math.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The screen rectangle in canvas units (pixels divided by the canvas's scale).</summary>
    public Rect canvasRect
    {
        get
        {
            var r = screenRect;
            float s = Canvas.RootOf(this)?.scaleFactor ?? 1f;
            return new Rect(r.x / s, r.y / s, r.width / s, r.height / s);
        }
    }

    /// <summary>True when a screen point (pixels) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Refresh();
        var local = Vector3.Transform(new Vector3(screen, 0f), transform.worldToLocalMatrix);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in the rectangle's own units (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Refresh();
        var local = Vector3.Transform(new Vector3(screen, 0f), transform.worldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    public bool TryGetScreenRect(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (!sceneObject.activeInHierarchy) return false;
        var r = screenRect;
        if (!(r.width > 0f) || !(r.height > 0f)) return false;
        var visible = r.Intersect(new Rect(0f, 0f, Screen.width, Screen.height));
        if (!(visible.width > 0f) || !(visible.height > 0f)) return false;
        min = visible.min;
        max = visible.max;
        return true;
    }

    /// <summary>Brings this rectangle and those above it up to date (screen size, moved transforms).</summary>
    public void Refresh()
    {
        Canvas.RootOf(this)?.Refresh();
        Pull();
        var want = AnchorReference() + _anchoredPosition;
        var lp = transform.localPosition;
        if (lp.X != want.X || lp.Y != want.Y || !_hasWritten) Push();
    }

    private RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    private Rect ParentRect() => parentRect?.rect ?? default;

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        return pr.min + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    /// <summary>Takes a directly moved transform (or a re-parent that kept the world position) into the anchored position.</summary>
    private void Pull()
    {
        var lp = transform.localPosition;
        if (!_hasWritten)
        {
            // A rectangle added to a placed object keeps the object where it is.
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            _written = lp;
            _hasWritten = true;
            return;
        }
        if (lp == _written) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        _written = lp;
    }

    /// <summary>Writes the layout into the transform and lays out the children again.</summary>
    internal void Push()
    {
        var want = AnchorReference() + _anchoredPosition;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(want.X, want.Y, lp.Z);
        _written = transform.localPosition;
        _hasWritten = true;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].sceneObject.GetComponent<RectTransform>();
            if (child == null) continue;
            child.Pull();
            child.Push();
        }
    }

    protected internal override void Awake() => Refresh();
}
