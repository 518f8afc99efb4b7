namespace Emberwick.Engine;

/// <summary>One graphic to draw, with the screen rectangle masks clip it to and the input field whose caret it shows.</summary>
public readonly record struct UIDrawItem(Graphic graphic, Rect? clip, InputField? caretOf, Canvas canvas);

/// <summary>
/// The interface in drawing order: root canvases by sorting order, then each canvas's tree depth first,
/// parents before children and earlier siblings before later ones (so later siblings are on top). The
/// pointer is routed by the same order, topmost last.
/// </summary>
public static class UIDrawList
{
    // Reused from frame to frame: the list is built several times a frame (pointer, drawing).
    private static readonly Dictionary<Text, InputField> Fields = new();
    private static readonly List<Canvas> Roots = new();

    public static List<UIDrawItem> Build(Scene scene)
    {
        var list = new List<UIDrawItem>();
        Build(scene, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) without allocating once the buffers have grown.</summary>
    public static void Build(Scene scene, List<UIDrawItem> into)
    {
        into.Clear();
        Canvas.RootCanvases(scene, Roots);
        foreach (var canvas in Roots)
        {
            canvas.Refresh();
            Fields.Clear();
            Walk(canvas.sceneObject, null, canvas, into, Fields);
        }
        Fields.Clear();
        Roots.Clear();
    }

    private static void Walk(SceneObject o, Rect? clip, Canvas canvas, List<UIDrawItem> list, Dictionary<Text, InputField> fields)
    {
        if (!o.activeInHierarchy || o.destroyed) return;
        var label = o.GetComponent<WorldLabel>();
        if (label != null && label.isActiveAndEnabled) label.Place();
        foreach (var c in o.components)
        {
            if (c is InputField f && f.isActiveAndEnabled && f.textComponent != null) fields[f.textComponent] = f;
        }
        foreach (var c in o.components)
        {
            if (c is Graphic g && g.isActiveAndEnabled)
            {
                g.rectTransform.Refresh();
                list.Add(new UIDrawItem(g, clip, g is Text t && fields.TryGetValue(t, out var f) ? f : null, canvas));
            }
        }
        var mask = o.GetComponent<RectMask>();
        if (mask != null && mask.isActiveAndEnabled)
        {
            var r = mask.rectTransform.screenRect;
            clip = clip is { } c0 ? c0.Intersect(r) : r;
        }
        var kids = o.transform.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].sceneObject, clip, canvas, list, fields);
    }
}
