namespace Emberwick.Engine.Tests.UI;

/// <summary>A headless host with one canvas and the event system, and builders for controls.</summary>
internal sealed class UITestScene : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "emberwick-ui-tests-" + Guid.NewGuid().ToString("N"));

    public UITestScene(int width = 540, int height = 960)
    {
        host = new GameHost(null, new GameHostOptions { dataDir = _dir, viewWidth = width, viewHeight = height });
        canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvas = canvasObject.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public GameHost host { get; }
    public SceneObject canvasObject { get; }
    public Canvas canvas { get; }
    public Transform root => canvasObject.transform;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A button with an image covering a rectangle given in canvas units from the bottom-left.</summary>
    public Button Button(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = Rect(parent ?? root, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + w, y + h));
        rt.sceneObject.AddComponent<Image>();
        return rt.sceneObject.AddComponent<Button>();
    }

    /// <summary>A screen point (pixels) of a canvas point (units).</summary>
    public Vector2 Px(float x, float y) => new Vector2(x, y) * canvas.scaleFactor;

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
