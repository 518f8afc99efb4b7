namespace Emberwick.Game.Tests.UI;

/// <summary>
/// Looks at the drawn interface as it stands and lists what a player would see go wrong: a text that runs
/// out of its box, off the view or into the view's edge, or that is hard to read on its box; a live button
/// (shown and taking taps) under another one or under a panel that is not a modal layer; a see-through
/// panel over other texts; a picture off the view; anything drawn over or under a station meter (above
/// it or under it, either hides the other). Sizes are canvas units (the view is 1080 wide).
/// </summary>
public sealed class LayoutAudit
{
    /// <summary>How far texts and small pictures keep from the view's edges.</summary>
    public const float EdgeMargin = 8f;
    /// <summary>The least space between two live buttons' faces.</summary>
    public const float ButtonGap = 6f;
    public const float MinContrast = 4.5f;
    /// <summary>The least side of a live button's face: 64 pixels on a 540-wide view, a fingertip.</summary>
    public const float MinTouchTarget = 128f;
    /// <summary>The smallest size a text may be drawn at (canvas units: 12 pixels on a 540-wide view).</summary>
    public const float MinFontSize = 24f;

    private readonly Scene _scene;
    private readonly List<UIDrawItem> _items;
    private readonly float _scale;
    private readonly Rect _view;
    public readonly List<string> faults = new();

    public LayoutAudit(Scene scene)
    {
        _scene = scene;
        _items = UIDrawList.Build(scene);
        _scale = Screen.width / Canvas.DefaultReferenceWidth;
        _view = new Rect(0f, 0f, Screen.width / _scale, Screen.height / _scale);
        CheckTexts();
        CheckButtons();
        CheckPictures();
        CheckMeters();
    }

    private Rect Units(Rect px) => new(px.x / _scale, px.y / _scale, px.width / _scale, px.height / _scale);

    private Rect CanvasRect(RectTransform rt) => Units(rt.screenRect);

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t != null && t.sceneObject.GetComponent<Canvas>() == null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == ancestor) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b, float gap = 0f)
        => a.xMin < b.xMax + gap && b.xMin < a.xMax + gap && a.yMin < b.yMax + gap && b.yMin < a.yMax + gap;

    private static bool Inside(Rect inner, Rect outer, float margin, float tolerance = 1f)
        => inner.xMin >= outer.xMin + margin - tolerance && inner.xMax <= outer.xMax - margin + tolerance
           && inner.yMin >= outer.yMin + margin - tolerance && inner.yMax <= outer.yMax - margin + tolerance;

    /// <summary>A dim or catcher across the view: full width and most of its height.</summary>
    private bool FullScreen(Rect r) => r.xMin <= 1f && r.xMax >= _view.xMax - 1f && Math.Min(r.yMax, _view.yMax) - Math.Max(r.yMin, 0f) >= _view.height * 0.7f;

    /// <summary>A picture that catches taps: a panel or a button's face.</summary>
    private static bool Surface(Graphic g) => g is Image { raycastTarget: true };

    /// <summary>
    /// The layer a graphic belongs to when it is modal: the nearest object above it (or itself) that holds a
    /// full-screen picture catching taps, so nothing behind it can be reached.
    /// </summary>
    public SceneObject? ModalRoot(SceneObject o)
    {
        for (var t = o.transform; t != null && t.sceneObject.GetComponent<Canvas>() == null; t = t.parent)
        {
            if (HoldsBackdrop(t.sceneObject)) return t.sceneObject;
            for (int i = 0; i < t.childCount; i++)
                if (HoldsBackdrop(t.GetChild(i).sceneObject)) return t.sceneObject;
        }
        return null;
    }

    private bool HoldsBackdrop(SceneObject o)
        => o.activeInHierarchy && o.GetComponent<Image>() is { } img && img.isActiveAndEnabled && Surface(img) && FullScreen(CanvasRect(img.rectTransform));

    private static bool InWorldLabel(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<WorldLabel>() != null) return true;
        return false;
    }

    /// <summary>The drawn characters' box of a text in canvas units, as big as its pulse makes it; null when nothing is drawn.</summary>
    private (Rect box, bool clippedStart)? DrawnBox(Text t)
    {
        var layout = t.GetLayout();
        float x0 = float.MaxValue, x1 = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        bool any = false, firstShown = true, seenFirst = false;
        foreach (var g in layout.glyphs)
        {
            if (!g.visible) continue;
            bool shown = t.IsShown(g);
            if (!seenFirst) { firstShown = shown; seenFirst = true; }
            if (!shown) continue;
            any = true;
            x0 = Math.Min(x0, g.x - t.scrollX);
            x1 = Math.Max(x1, g.x - t.scrollX + g.advance);
            top = Math.Min(top, g.baseline - g.ascent);
            bottom = Math.Max(bottom, g.baseline - g.descent);
        }
        if (!any) return null;
        var r = t.rectTransform.rect;
        var m = t.transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin + x0, r.yMax - bottom, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMin + x1, r.yMax - top, 0f), m);
        var px = Rect.MinMax(new Vector2(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y)), new Vector2(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y)));
        // A pulsing text grows about its pivot to its peak.
        if (t.GetComponent<PulseText>() is { pulse: true } pulse)
        {
            float now = Math.Max(1e-3f, t.transform.localScale.X);
            float grow = (1f + pulse.pulseMaxOffset) / now;
            var pivot = t.transform.position;
            px = new Rect(pivot.X + (px.x - pivot.X) * grow, pivot.Y + (px.y - pivot.Y) * grow, px.width * grow, px.height * grow);
        }
        return (Units(px), !firstShown);
    }

    /// <summary>The picture drawn right under a text's middle: the box it is set on.</summary>
    private Image? BoxOf(int index, Rect box)
    {
        var middle = box.center;
        for (int j = index - 1; j >= 0; j--)
        {
            if (_items[j].graphic is not Image img || img.sprite != null || img.drawColor.a < 0.05f) continue;
            var r = CanvasRect(img.rectTransform);
            if (FullScreen(r)) return null;
            if (r.Contains(middle)) return img;
        }
        return null;
    }

    private void CheckTexts()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].graphic is not Text t || t.drawColor.a <= 0.01f || t.GetParsedText().Trim().Length == 0) continue;
            if (DrawnBox(t) is not { } drawn) continue;
            var (box, clippedStart) = drawn;
            string name = PathOf(t.sceneObject);
            string what = $"'{t.GetParsedText().Trim().Replace("\n", "⏎")}' ({name})";
            bool editing = t.sceneObject.GetComponentInParent<InputField>() is { isFocused: true };
            if (clippedStart && !editing) faults.Add($"text {what} hides its first characters");
            float drawnSize = t.fontSizeUsed * t.transform.lossyScale.Y / (t.GetComponentInParent<Canvas>()?.transform.lossyScale.Y ?? 1f);
            if (drawnSize < MinFontSize - 0.01f) faults.Add($"text {what} is drawn at {drawnSize:0.#} units, under the floor of {MinFontSize}");
            var own = CanvasRect(t.rectTransform);
            // The pulse may grow a text past its own rectangle, never past the view.
            bool pulsing = t.GetComponent<PulseText>() is { pulse: true };
            if (!pulsing && !Inside(box, own, 0f)) faults.Add($"text {what} runs out of its rectangle: {box} in {own}");
            if (!Inside(box, _view, EdgeMargin)) faults.Add($"text {what} runs off the view or into its edge: {box}");
            var boxImage = BoxOf(i, box);
            if (boxImage != null && !InWorldLabel(t.sceneObject))
            {
                var frame = CanvasRect(boxImage.rectTransform);
                if (!Inside(box, frame, 0f)) faults.Add($"text {what} runs out of its box {PathOf(boxImage.sceneObject)}: {box} in {frame}");
                CheckContrast(t, boxImage, what);
            }
            if (!InWorldLabel(t.sceneObject)) CheckCovered(i, t, box, what);
        }
    }

    private void CheckContrast(Text t, Image box, string what)
    {
        var back = box.drawColor;
        if (back.a < 0.9f) return;
        foreach (var g in t.GetLayout().glyphs)
        {
            if (!g.visible || g.sprite >= 0 || g.material is { hasOutline: true } || (g.material == null && t.fontMaterial is { hasOutline: true })) continue;
            var c = (g.color ?? t.color) * t.tint;
            if (c.a < 0.5f) continue;
            float ratio = Contrast(c, back);
            if (ratio < MinContrast)
            {
                faults.Add($"text {what} is hard to read on {PathOf(box.sceneObject)}: contrast {ratio:0.00}");
                return;
            }
        }
    }

    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>A panel drawn over a text: only a modal layer may, and then it must hide the text fully.</summary>
    private void CheckCovered(int index, Text t, Rect box, string what)
    {
        for (int j = index + 1; j < _items.Count; j++)
        {
            var g = _items[j].graphic;
            if (!Surface(g) || IsUnder(t.sceneObject, g.sceneObject)) continue;
            var r = CanvasRect(g.rectTransform);
            if (FullScreen(r) || !Overlap(box, r)) continue;
            if (ModalRoot(g.sceneObject) is { } modal)
            {
                if (g.drawColor.a < 0.999f && !HiddenBetween(index, j, t, box)) faults.Add($"see-through panel {PathOf(g.sceneObject)} (alpha {g.drawColor.a:0.00}) over text {what}");
                continue;
            }
            if (!NestedSurface(g)) faults.Add($"panel {PathOf(g.sceneObject)} covers text {what}");
        }
    }

    /// <summary>A panel inside another one: the outer one is the one to name.</summary>
    private static bool NestedSurface(Graphic g)
    {
        for (var p = g.transform.parent; p != null; p = p.parent)
            if (p.sceneObject.GetComponent<Image>() is { } img && img.isActiveAndEnabled && Surface(img)) return true;
        return false;
    }

    /// <summary>True when an opaque picture drawn between two items hides the whole text anyway.</summary>
    private bool HiddenBetween(int from, int to, Text t, Rect box)
    {
        for (int k = from + 1; k < to; k++)
        {
            if (_items[k].graphic is not Image img || img.drawColor.a < 0.999f || IsUnder(t.sceneObject, img.sceneObject)) continue;
            if (Inside(box, CanvasRect(img.rectTransform), 0f)) return true;
        }
        return false;
    }

    private sealed record Live(Selectable selectable, Rect face, int order);

    private void CheckButtons()
    {
        var order = new Dictionary<Graphic, int>();
        for (int i = 0; i < _items.Count; i++) order[_items[i].graphic] = i;
        var live = new List<Live>();
        foreach (var s in _scene.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable()) continue;
            var face = s.targetGraphic ?? s.GetComponent<Graphic>();
            if (face == null || !face.isActiveAndEnabled || !order.TryGetValue(face, out int at)) continue;
            var rect = CanvasRect(face.rectTransform);
            if (Reachable(s, rect)) live.Add(new Live(s, rect, at));
        }
        foreach (var a in live)
        {
            string an = PathOf(a.selectable.sceneObject);
            if (!Inside(a.face, _view, 0f)) faults.Add($"button {an} is not wholly on the view: {a.face}");
            // The tap lands on the button's own picture where it has one (a face's lip takes the taps too).
            var own = a.selectable.GetComponent<Graphic>() is { raycastTarget: true } g0 ? CanvasRect(g0.rectTransform) : a.face;
            if (own.width < MinTouchTarget - 0.5f || own.height < MinTouchTarget - 0.5f)
                faults.Add($"button {an} is smaller than a fingertip: {own.width:0} x {own.height:0} units");
            foreach (var b in live)
            {
                if (b.order <= a.order || IsUnder(a.selectable.sceneObject, b.selectable.sceneObject) || IsUnder(b.selectable.sceneObject, a.selectable.sceneObject)) continue;
                if (!Overlap(a.face, b.face, ButtonGap)) continue;
                // A modal layer may lie over live buttons: it swallows their taps.
                if (ModalRoot(b.selectable.sceneObject) is { } m && !IsUnder(a.selectable.sceneObject, m)) continue;
                faults.Add($"buttons {an} and {PathOf(b.selectable.sceneObject)} overlap or touch: {a.face} / {b.face}");
            }
            // A panel drawn over a live button leaves a part of it live beside the panel.
            for (int j = a.order + 1; j < _items.Count; j++)
            {
                var g = _items[j].graphic;
                if (!Surface(g) || IsUnder(g.sceneObject, a.selectable.sceneObject) || IsUnder(a.selectable.sceneObject, g.sceneObject)) continue;
                if (g.sceneObject.GetComponentInParent<Selectable>() != null) continue;
                var r = CanvasRect(g.rectTransform);
                if (!Overlap(a.face, r) || NestedSurface(g) || ModalRoot(g.sceneObject) is { } m && !IsUnder(a.selectable.sceneObject, m)) continue;
                faults.Add($"panel {PathOf(g.sceneObject)} lies over live button {an}");
            }
        }
    }

    /// <summary>True when a tap somewhere on the face reaches the button.</summary>
    private bool Reachable(Selectable s, Rect face)
    {
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                var p = new Vector2(face.x + face.width * (x + 0.5f) / 5f, face.y + face.height * (y + 0.5f) / 5f) * _scale;
                if (EventSystem.Topmost(_scene, p)?.sceneObject.GetComponentInParent<Selectable>() == s) return true;
            }
        return false;
    }

    private void CheckPictures()
    {
        foreach (var item in _items)
        {
            if (item.graphic is not Image img || img.drawColor.a <= 0.01f) continue;
            var r = CanvasRect(img.rectTransform);
            if (r.width >= _view.width * 0.8f || r.height >= _view.height * 0.8f) continue;
            // Pictures are drawn whole; small panels (price tags, badges) keep off the edge.
            float margin = img.sprite != null ? 0f : EdgeMargin;
            bool band = r.width >= _view.width * 0.6f;
            if (!band && !Inside(r, _view, margin)) faults.Add($"picture {PathOf(img.sceneObject)} is not wholly on the view: {r}");
        }
    }

    /// <summary>
    /// A shown station meter is read at a glance: nothing else drawn may lie on it, whether drawn after it
    /// (covering it) or before it (hidden by it), and it stays wholly on the view. A full-screen dim is a
    /// modal layer's, which hides everything alike.
    /// </summary>
    private void CheckMeters()
    {
        foreach (var meter in _scene.FindObjectsOfType<StationMeter>())
        {
            if (meter.panel is not { activeInHierarchy: true } panel) continue;
            var rect = CanvasRect(panel.GetComponent<RectTransform>()!);
            if (!Inside(rect, _view, EdgeMargin)) faults.Add($"the station meter is not wholly on the view: {rect}");
            foreach (var item in _items)
            {
                var g = item.graphic;
                if (IsUnder(g.sceneObject, meter.sceneObject) || g.drawColor.a <= 0.01f) continue;
                if (g is Text t && t.GetParsedText().Trim().Length == 0) continue;
                var r = g is Text text && DrawnBox(text) is { } drawn ? drawn.box : CanvasRect(g.rectTransform);
                if (FullScreen(r) || !Overlap(rect, r)) continue;
                faults.Add($"{PathOf(g.sceneObject)} lies on the station meter: {r} / {rect}");
            }
        }
    }

    /// <summary>
    /// Taps over the whole view that get past <paramref name="modal"/>'s layer: to a control or to the world
    /// behind the interface; taps on the objects named in <paramref name="allowed"/> (and below them) are fine.
    /// </summary>
    public List<string> TapsThrough(SceneObject modal, bool worldTakesTaps, params string[] allowed)
    {
        var leaks = new List<string>();
        var root = ModalRoot(modal);
        if (root == null)
        {
            leaks.Add($"{modal.name} has no backdrop that catches the taps beside it");
            root = modal;
        }
        for (int gx = 0; gx < 9; gx++)
            for (int gy = 0; gy < 16; gy++)
            {
                var p = new Vector2((gx + 0.5f) / 9f * Screen.width, (gy + 0.5f) / 16f * Screen.height);
                var top = EventSystem.Topmost(_scene, p);
                if (top == null ? !worldTakesTaps : IsUnder(top.sceneObject, root) || allowed.Any(a => Named(top.sceneObject, a))) continue;
                string where = top == null ? "the world behind the interface" : PathOf(top.sceneObject);
                leaks.Add($"a tap at ({p.X:0}, {p.Y:0}) beside {modal.name} reaches {where}");
            }
        // The first few say enough.
        return leaks.Count <= 4 ? leaks : [.. leaks.Take(4), $"and {leaks.Count - 4} more taps past {modal.name}"];
    }

    private static bool Named(SceneObject o, string name)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject.name == name) return true;
        return false;
    }
}
