namespace Emberwick.Engine;

/// <summary>
/// The root of an interface drawn over the game view. Its rectangle is <see cref="referenceWidth"/>
/// units wide (1080) and as high as the view's aspect gives; it is scaled so that it fills the view, so one
/// unit is Screen.width / 1080 pixels and world positions under it are screen pixels (origin bottom-left).
/// Canvases draw in <see cref="sortingOrder"/>, then scene order; inside one, later siblings draw on top.
/// </summary>
public sealed class Canvas : SceneComponent
{
    public const float DefaultReferenceWidth = 1080f;

    public float referenceWidth = DefaultReferenceWidth;
    public int sortingOrder;

    private int _appliedWidth = -1, _appliedHeight = -1;
    private float _appliedReference = -1f;

    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor => Screen.width / Math.Max(1f, referenceWidth);

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>True for a canvas that is not inside another one.</summary>
    public bool isRootCanvas => transform.parent?.sceneObject.GetComponentInParent<Canvas>(true) == null;

    /// <summary>Fits the canvas to the present game view (and lays out everything below it when that changed).</summary>
    public void Refresh()
    {
        if (!isRootCanvas) return;
        if (_appliedWidth == Screen.width && _appliedHeight == Screen.height && _appliedReference == referenceWidth) return;
        _appliedWidth = Screen.width;
        _appliedHeight = Screen.height;
        _appliedReference = referenceWidth;
        float s = scaleFactor;
        var rt = rectTransform;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = new Vector3(s, s, 1f);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(referenceWidth, Screen.height / s);
        // A root rectangle has no parent, so its anchored position is its position in pixels.
        if (transform.parent == null) rt.anchoredPosition = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        else transform.position = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, transform.position.Z);
    }

    /// <summary>Forces the next <see cref="Refresh"/> to lay the canvas out again.</summary>
    public void MarkDirty() => _appliedWidth = -1;

    protected internal override void Awake()
    {
        MarkDirty();
        Refresh();
    }

    protected internal override void OnCopied(SceneComponent original) => MarkDirty();

    /// <summary>The outermost canvas above (or on) a rectangle, or null when it is outside any canvas.</summary>
    public static Canvas? RootOf(SceneComponent c)
    {
        Canvas? found = null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var cv = t.sceneObject.GetComponent<Canvas>();
            if (cv != null) found = cv;
        }
        return found;
    }

    /// <summary>The active root canvases of a scene in drawing order.</summary>
    public static List<Canvas> RootCanvases(Scene? scene)
    {
        var list = new List<Canvas>();
        RootCanvases(scene, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the active root canvases in drawing order.</summary>
    public static void RootCanvases(Scene? scene, List<Canvas> into)
    {
        into.Clear();
        if (scene == null) return;
        scene.CollectObjectsOfType(into);
        for (int i = into.Count - 1; i >= 0; i--)
            if (!into[i].isRootCanvas) into.RemoveAt(i);
        // Insertion sort: stable, so scene order stays among equal sorting orders (and there are few canvases).
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].sortingOrder > c.sortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }
}
