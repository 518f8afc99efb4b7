/// <summary>
/// A panel that glues one of its edges to another rectangle's opposite edge, in anchor terms: its bottom
/// onto <see cref="glueTo"/>'s top (<see cref="GlueMode.BottomToTop"/>) or its top onto its bottom
/// (<see cref="GlueMode.TopToBottom"/>). Both rectangles share a parent; the glued edge's offsets go to 0.
/// </summary>
public sealed class StretchPanel : SceneComponent
{
    public enum GlueMode
    {
        TopToBottom = 0,
        BottomToTop = 1,
    }

    public RectTransform? glueTo;
    public RectTransform? myRT;
    public GlueMode glueMode = GlueMode.TopToBottom;

    protected override void Awake()
    {
        myRT = GetComponent<RectTransform>();
        StretchPanelController.AddPanel(this);
    }

    public void UpdatePanel()
    {
        if (myRT == null || glueTo == null) return;
        if (glueMode == GlueMode.BottomToTop)
        {
            myRT.anchorMin = new Vector2(myRT.anchorMin.X, glueTo.anchorMax.Y);
            myRT.offsetMin = Vector2.Zero;
        }
        else
        {
            myRT.anchorMax = new Vector2(myRT.anchorMax.X, glueTo.anchorMin.Y);
            myRT.offsetMax = Vector2.Zero;
        }
    }
}

/// <summary>Every <see cref="StretchPanel"/> made, brought up to date together when glued rectangles change.</summary>
public static class StretchPanelController
{
    public static List<StretchPanel> StretchPanels { get; } = new();

    /// <summary>Lists a panel once.</summary>
    public static void AddPanel(StretchPanel panel)
    {
        StretchPanels.RemoveAll(p => p.sceneObject == null || p.sceneObject.destroyed);
        if (!StretchPanels.Contains(panel)) StretchPanels.Add(panel);
    }

    /// <summary>Glues every listed panel, in the order they were listed.</summary>
    public static void UpdatePanels()
    {
        StretchPanels.RemoveAll(p => p.sceneObject == null || p.sceneObject.destroyed);
        foreach (var p in StretchPanels) p.UpdatePanel();
    }
}
