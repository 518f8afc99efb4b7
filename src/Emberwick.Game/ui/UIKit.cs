/// <summary>
/// Small builders for the drawn interface: rectangles, panels, labels and buttons laid out in canvas units
/// (the canvas is 1080 units wide). Every screen builder uses these, so the screens share one look.
/// </summary>
public static class UIKit
{
    /// <summary>Panels are opaque: whatever they lie over must not show through them.</summary>
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.17f, 1f);
    /// <summary>The dim behind a modal layer.</summary>
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PanelEdge = new(0.55f, 0.36f, 0.18f, 1f);
    // Deep enough that white and cream labels read at 4.5:1 or better.
    public static readonly Color ButtonColor = new(0.74f, 0.31f, 0.05f, 1f);
    public static readonly Color SecondaryButtonColor = new(0.30f, 0.45f, 0.62f, 1f);
    public static readonly Color DangerButtonColor = new(0.70f, 0.20f, 0.16f, 1f);
    public static readonly Color TextColor = new(1f, 0.96f, 0.88f, 1f);
    public static readonly Color Gold = new(1f, 0.82f, 0.35f, 1f);

    /// <summary>A rectangle under <paramref name="parent"/>, given by anchors and corner offsets.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A rectangle that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
        => Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    /// <summary>A rectangle of a fixed size whose centre sits at <paramref name="anchor"/> plus <paramref name="offset"/>.</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        => Rect(parent, name, anchor, anchor, offset - size * 0.5f, offset + size * 0.5f);

    /// <summary>A rounded panel; it catches taps so nothing behind it reacts.</summary>
    public static Image Panel(RectTransform rt, Color color, float cornerRadius = 40f)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// A modal layer under <paramref name="parent"/>: a full-screen dim that catches every tap beside what
    /// is put in the returned layer, shown while <paramref name="shown"/> holds.
    /// </summary>
    public static Transform ModalLayer(InterfaceBindings bindings, Transform parent, string name, Func<bool> shown)
    {
        var layer = Fill(parent, name);
        var dim = Fill(layer.transform, "Backdrop").sceneObject.AddComponent<Image>();
        dim.color = BackdropColor;
        OpenWithEase(layer.sceneObject, dim);
        bindings.BindShown(layer.sceneObject, shown);
        return layer.transform;
    }

    /// <summary>The dim fades in and the panels on <paramref name="layer"/> grow in each time it shows.</summary>
    public static PanelOpen OpenWithEase(SceneObject layer, Image dim)
    {
        var open = layer.AddComponent<PanelOpen>();
        open.dim = dim;
        open.dimAlpha = dim.color.a;
        return open;
    }

    /// <summary>
    /// A soft shadow under <paramref name="panel"/>: two dark rounded layers just before it among its
    /// siblings, a little larger and lower, so the panel seems to float.
    /// </summary>
    public static void Shadow(RectTransform panel, float cornerRadius)
    {
        int at = panel.transform.GetSiblingIndex();
        var caster = panel.sceneObject.AddComponent<ShadowCaster>();
        foreach (var (spread, alpha) in new[] { (26f, 0.16f), (12f, 0.22f) })
        {
            var rt = Rect(panel.transform.parent!, "Shadow", panel.anchorMin, panel.anchorMax,
                panel.offsetMin + new Vector2(-spread, -spread - 14f), panel.offsetMax + new Vector2(spread, spread - 14f));
            rt.transform.SetSiblingIndex(at++);
            var image = Panel(rt, new Color(0f, 0f, 0f, alpha), cornerRadius + spread);
            image.raycastTarget = false;
            caster.shadows.Add(rt.sceneObject);
            rt.sceneObject.SetActive(panel.sceneObject.activeSelf);
        }
    }

    /// <summary>A text filling <paramref name="rt"/>.</summary>
    public static Text Label(RectTransform rt, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = rt.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = TextColor;
        if (bold) label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>A text in its own rectangle under <paramref name="parent"/>.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax,
        string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
        => Label(Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax), text, size, alignment, bold);

    /// <summary>A text source for a binding, which asks every frame: the text is made once a language.</summary>
    public static Func<string> PerLanguage(Func<string> make)
    {
        int language = -1;
        string text = "";
        return () =>
        {
            if (language != Strings.version)
            {
                language = Strings.version;
                text = make();
            }
            return text;
        };
    }

    /// <summary>Height of a button's darker lip under its face.</summary>
    public const float ButtonLip = 10f;

    /// <summary>The darker shade of a colour, for a button's lip.</summary>
    public static Color Darker(Color c, float f = 0.62f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// A rounded button: a face standing on a darker lip, which presses in and springs back, with a centred
    /// label child named "Label". The label shrinks its text to fit, so long prices stay inside the button.
    /// </summary>
    public static (Button button, Text label) Button(RectTransform rt, string text, float size, Color color, float cornerRadius = 36f)
    {
        // The lip is the button's own picture (it takes the taps); the face lies on it, raised by the lip's height.
        var lip = Panel(rt, Darker(color), cornerRadius);
        var faceRt = Rect(rt.transform, "Face", Vector2.Zero, Vector2.One, new Vector2(0f, ButtonLip), Vector2.Zero);
        var image = Panel(faceRt, color, cornerRadius);
        image.raycastTarget = false;
        var button = rt.sceneObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(() => Sfx.Play(GameSound.Button));
        button.targetGraphic = image;
        var feel = rt.sceneObject.AddComponent<ButtonFeel>();
        feel.button = button;
        feel.lip = lip;
        var label = Label(Rect(rt.transform, "Label", Vector2.Zero, Vector2.One, new Vector2(12f, 12f + ButtonLip), new Vector2(-12f, -12f)),
            text, size, TextAnchor.MiddleCenter, bold: true);
        label.enableAutoSizing = true;
        label.fontSizeMax = size;
        label.fontSizeMin = size * 0.45f;
        return (button, label);
    }
}
