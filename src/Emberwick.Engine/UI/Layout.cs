namespace Emberwick.Engine;

/// <summary>Room kept inside a layout container's rectangle, in canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float all) => left = right = top = bottom = all;

    public Padding(float horizontal, float vertical)
    {
        left = right = horizontal;
        top = bottom = vertical;
    }

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>
/// What a child of a layout container asks for. A negative value is "not set": the child's own size (a text's
/// preferred size, a nested container's content, else its rectangle) stands in. Flexible shares split the room
/// left over along the container's axis.
/// </summary>
public sealed class LayoutElement : SceneComponent
{
    public float minWidth = -1f, minHeight = -1f;
    public float preferredWidth = -1f, preferredHeight = -1f;
    public float flexibleWidth, flexibleHeight;
    /// <summary>The container leaves this child where it is.</summary>
    public bool ignoreLayout;
}

/// <summary>
/// Places its active children in a row, a column or a table inside its rectangle, with padding, spacing and
/// alignment, at the end of every frame (and whenever <see cref="Arrange"/> is called). A child keeps its pivot;
/// its anchors become the container's top-left corner. With <see cref="fitContent"/> the container takes the
/// size of what it holds along the axes where its anchors do not stretch it, so containers nest.
/// </summary>
public abstract class LayoutGroup : SceneComponent
{
    public Padding padding;
    public float spacing;
    /// <summary>Where the children stand when they do not fill the room.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Children are as wide (rows: as tall) as the room across the axis, not their own size.</summary>
    public bool stretchAcross = true;
    /// <summary>Room left over along the axis goes to the children, by their flexible shares (equally when none has one).</summary>
    public bool expandAlong;
    /// <summary>The container sizes itself to its content where its anchors leave its size free.</summary>
    public bool fitContent;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    private readonly List<RectTransform> _children = new();

    protected internal override void LateUpdate() => Arrange();

    /// <summary>The size the content needs, padding included.</summary>
    public abstract Vector2 PreferredSize();

    /// <summary>Puts the children in place now.</summary>
    public void Arrange()
    {
        var rt = rectTransform;
        if (fitContent)
        {
            var want = PreferredSize();
            var size = rt.sizeDelta;
            bool freeX = rt.anchorMin.X == rt.anchorMax.X, freeY = rt.anchorMin.Y == rt.anchorMax.Y;
            var fitted = new Vector2(freeX ? want.X : size.X, freeY ? want.Y : size.Y);
            if (fitted != size) rt.sizeDelta = fitted;
        }
        var r = rt.rect;
        var inner = new Rect(padding.left, padding.bottom, MathF.Max(0f, r.width - padding.horizontal), MathF.Max(0f, r.height - padding.vertical));
        Place(Children(), inner);
    }

    /// <summary>Places the children inside <paramref name="inner"/> (from the rectangle's bottom-left, y up).</summary>
    protected abstract void Place(List<RectTransform> children, Rect inner);

    /// <summary>The active children the container places, in sibling order.</summary>
    protected List<RectTransform> Children()
    {
        _children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (!c.activeSelf || c.destroyed) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (c.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>A child's preferred size; <paramref name="width"/> bounds a text so its wrapped height can be known.</summary>
    public static Vector2 Preferred(RectTransform child, float width = -1f)
    {
        var e = child.sceneObject.GetComponent<LayoutElement>();
        float w = e is { preferredWidth: >= 0f } ? e.preferredWidth : -1f;
        float h = e is { preferredHeight: >= 0f } ? e.preferredHeight : -1f;
        if (w >= 0f && h >= 0f) return new Vector2(w, h);
        Vector2 own;
        if (child.sceneObject.GetComponent<LayoutGroup>() is { } group) own = group.PreferredSize();
        else if (child.sceneObject.GetComponent<Text>() is { } text) own = TextSize(text, w >= 0f ? w : width);
        else own = child.rect.size;
        return new Vector2(w >= 0f ? w : own.X, h >= 0f ? h : own.Y);
    }

    /// <summary>The least a child may be given; a text may shrink to nothing along a row (it fits itself to its box).</summary>
    public static Vector2 Min(RectTransform child)
    {
        var e = child.sceneObject.GetComponent<LayoutElement>();
        return new Vector2(e is { minWidth: >= 0f } ? e.minWidth : 0f, e is { minHeight: >= 0f } ? e.minHeight : 0f);
    }

    public static Vector2 Flexible(RectTransform child)
    {
        var e = child.sceneObject.GetComponent<LayoutElement>();
        return e == null ? Vector2.Zero : new Vector2(e.flexibleWidth, e.flexibleHeight);
    }

    private static Vector2 TextSize(Text text, float width)
    {
        float w = text.preferredWidth;
        if (width > 0f && w > width) w = width;
        float h = TextLayout.Layout(text.text, text.richText, text.settings with { autoSize = false }, w, 0f).contentHeight;
        return new Vector2(w, h);
    }

    /// <summary>Sizes along one axis: preferred, shrunk toward the minimums when short of room, grown by flexible shares when asked.</summary>
    protected static void Share(Span<float> sizes, ReadOnlySpan<float> mins, ReadOnlySpan<float> flex, float room, bool expand)
    {
        float total = 0f;
        foreach (var s in sizes) total += s;
        if (total > room)
        {
            float give = 0f;
            for (int i = 0; i < sizes.Length; i++) give += MathF.Max(0f, sizes[i] - mins[i]);
            float cut = MathF.Min(total - room, give);
            if (give > 0f)
                for (int i = 0; i < sizes.Length; i++) sizes[i] -= MathF.Max(0f, sizes[i] - mins[i]) * cut / give;
            return;
        }
        if (!expand || sizes.Length == 0) return;
        float shares = 0f;
        foreach (var f in flex) shares += f;
        float extra = room - total;
        for (int i = 0; i < sizes.Length; i++) sizes[i] += shares > 0f ? extra * flex[i] / shares : extra / sizes.Length;
    }

    /// <summary>Where along a length a block of <paramref name="used"/> starts, for an alignment fraction (0 start, 0.5 middle, 1 end).</summary>
    protected static float Offset(float room, float used, float fraction) => MathF.Max(0f, room - used) * fraction;

    /// <summary>The alignment's fractions: x from the left, y from the top.</summary>
    protected (float x, float y) AlignFractions() => childAlignment switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>Puts a child's rectangle at x (from the container's left) and y (from its top), with a size.</summary>
    protected static void Put(RectTransform child, float x, float yFromTop, float w, float h)
    {
        var top = new Vector2(0f, 1f);
        if (child.anchorMin != top) child.anchorMin = top;
        if (child.anchorMax != top) child.anchorMax = top;
        var size = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
        if (child.sizeDelta != size) child.sizeDelta = size;
        // The container's top-left corner is the anchor; the pivot sits its fractions into the child's box.
        var p = child.pivot;
        var at = new Vector2(x + p.X * size.X, -(yFromTop + (1f - p.Y) * size.Y));
        if (child.anchoredPosition != at) child.anchoredPosition = at;
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class RowLayout : LayoutGroup
{
    public override Vector2 PreferredSize()
    {
        var kids = Children();
        float w = 0f, h = 0f;
        foreach (var c in kids)
        {
            var p = Preferred(c);
            w += p.X;
            h = MathF.Max(h, p.Y);
        }
        w += spacing * MathF.Max(0, kids.Count - 1);
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    protected override void Place(List<RectTransform> children, Rect inner)
    {
        int n = children.Count;
        if (n == 0) return;
        Span<float> w = stackalloc float[n];
        Span<float> min = stackalloc float[n];
        Span<float> flex = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            w[i] = Preferred(children[i]).X;
            min[i] = Min(children[i]).X;
            flex[i] = Flexible(children[i]).X;
        }
        Share(w, min, flex, inner.width - spacing * (n - 1), expandAlong);
        float used = spacing * (n - 1);
        foreach (var v in w) used += v;
        var (ax, ay) = AlignFractions();
        float x = padding.left + Offset(inner.width, used, ax);
        for (int i = 0; i < n; i++)
        {
            float h = stretchAcross ? inner.height : MathF.Min(inner.height, Preferred(children[i], w[i]).Y);
            float y = padding.top + Offset(inner.height, h, ay);
            Put(children[i], x, y, w[i], h);
            x += w[i] + spacing;
        }
    }
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class ColumnLayout : LayoutGroup
{
    public override Vector2 PreferredSize()
    {
        var kids = Children();
        float width = rectTransform.rect.width - padding.horizontal;
        float w = 0f, h = 0f;
        foreach (var c in kids)
        {
            var p = Preferred(c, stretchAcross ? width : -1f);
            h += p.Y;
            w = MathF.Max(w, p.X);
        }
        h += spacing * MathF.Max(0, kids.Count - 1);
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    protected override void Place(List<RectTransform> children, Rect inner)
    {
        int n = children.Count;
        if (n == 0) return;
        Span<float> h = stackalloc float[n];
        Span<float> min = stackalloc float[n];
        Span<float> flex = stackalloc float[n];
        Span<float> w = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            var p = Preferred(children[i], stretchAcross ? inner.width : -1f);
            w[i] = stretchAcross ? inner.width : MathF.Min(inner.width, p.X);
            h[i] = p.Y;
            min[i] = Min(children[i]).Y;
            flex[i] = Flexible(children[i]).Y;
        }
        Share(h, min, flex, inner.height - spacing * (n - 1), expandAlong);
        float used = spacing * (n - 1);
        foreach (var v in h) used += v;
        var (ax, ay) = AlignFractions();
        float y = padding.top + Offset(inner.height, used, ay);
        for (int i = 0; i < n; i++)
        {
            float x = padding.left + Offset(inner.width, w[i], ax);
            Put(children[i], x, y, w[i], h[i]);
            y += h[i] + spacing;
        }
    }
}

/// <summary>
/// Children in a table of <see cref="columns"/> columns, row by row: the columns share the width (by the widest
/// preferred child of each when <see cref="equalColumns"/> is off), each row is as tall as its tallest child.
/// </summary>
public sealed class TableLayout : LayoutGroup
{
    public int columns = 2;
    public bool equalColumns = true;
    /// <summary>Space between rows; <see cref="LayoutGroup.spacing"/> is the space between columns.</summary>
    public float rowSpacing;

    private int cols => Math.Max(1, columns);

    private float[] ColumnWidths(List<RectTransform> kids, float room)
    {
        var widths = new float[cols];
        if (equalColumns)
        {
            Array.Fill(widths, MathF.Max(0f, (room - spacing * (cols - 1)) / cols));
            return widths;
        }
        for (int i = 0; i < kids.Count; i++) widths[i % cols] = MathF.Max(widths[i % cols], Preferred(kids[i]).X);
        var min = new float[cols];
        var flex = new float[cols];
        Array.Fill(flex, 1f);
        Share(widths, min, flex, room - spacing * (cols - 1), expandAlong);
        return widths;
    }

    public override Vector2 PreferredSize()
    {
        var kids = Children();
        float room = rectTransform.rect.width - padding.horizontal;
        var widths = ColumnWidths(kids, room);
        float h = 0f;
        int rows = (kids.Count + cols - 1) / cols;
        for (int r = 0; r < rows; r++) h += RowHeight(kids, r, widths);
        h += rowSpacing * MathF.Max(0, rows - 1);
        float w = widths.Sum() + spacing * (cols - 1);
        return new Vector2(w + padding.horizontal, h + padding.vertical);
    }

    private float RowHeight(List<RectTransform> kids, int row, float[] widths)
    {
        float h = 0f;
        for (int c = 0; c < cols && row * cols + c < kids.Count; c++) h = MathF.Max(h, Preferred(kids[row * cols + c], widths[c]).Y);
        return h;
    }

    protected override void Place(List<RectTransform> children, Rect inner)
    {
        if (children.Count == 0) return;
        var widths = ColumnWidths(children, inner.width);
        int rows = (children.Count + cols - 1) / cols;
        var heights = new float[rows];
        for (int r = 0; r < rows; r++) heights[r] = RowHeight(children, r, widths);
        float usedW = widths.Sum() + spacing * (cols - 1);
        float usedH = heights.Sum() + rowSpacing * (rows - 1);
        var (ax, ay) = AlignFractions();
        float y = padding.top + Offset(inner.height, usedH, ay);
        for (int r = 0; r < rows; r++)
        {
            float x = padding.left + Offset(inner.width, usedW, ax);
            for (int c = 0; c < cols && r * cols + c < children.Count; c++)
            {
                var child = children[r * cols + c];
                float h = stretchAcross ? heights[r] : MathF.Min(heights[r], Preferred(child, widths[c]).Y);
                Put(child, x, y, widths[c], h);
                x += widths[c] + spacing;
            }
            y += heights[r] + rowSpacing;
        }
    }
}
