namespace Emberwick.Engine;

/// <summary>Finds rich-text links (&lt;link="id"&gt;) under a screen point.</summary>
public static class TextLinks
{
    /// <summary>
    /// Index of the link of <paramref name="text"/> under a screen point (pixels, origin bottom-left), or −1.
    /// The interface is drawn in screen space, so no camera is needed; one may be passed for symmetry with world-space text and is not used.
    /// </summary>
    public static int FindIntersectingLink(Text text, Vector2 screenPoint, Camera? camera = null)
    {
        _ = camera;
        var rt = text.rectTransform;
        var local = rt.ScreenToLocal(screenPoint);
        var r = rt.rect;
        float lx = local.X - r.xMin + text.scrollX, ly = r.yMax - local.Y;
        var layout = text.GetLayout();
        for (int i = 0; i < layout.parse.links.Count; i++)
            foreach (var (x, top, w, h) in layout.LinkRects(i))
                if (lx >= x && lx <= x + w && ly >= top && ly <= top + h) return i;
        return -1;
    }

    /// <summary>The identifier of the link under a screen point, or null.</summary>
    public static string? FindLinkId(Text text, Vector2 screenPoint)
    {
        int i = FindIntersectingLink(text, screenPoint);
        return i < 0 ? null : text.GetLinkID(i);
    }
}
