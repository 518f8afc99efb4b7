namespace Emberwick.Engine;

/// <summary>An 8-bit RGBA picture for the interface, rows top to bottom.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = rgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    /// <summary>Changes with every pixel write, so a GPU copy knows to refresh.</summary>
    public int version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = To8(c.r); pixels[i + 1] = To8(c.g); pixels[i + 2] = To8(c.b); pixels[i + 3] = To8(c.a);
        version++;
    }

    /// <summary>Marks the pixels as changed after writing <see cref="pixels"/> directly.</summary>
    public void Apply() => version++;

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Something the interface draws in a rectangle; with <see cref="raycastTarget"/> it also catches the pointer.</summary>
public abstract class Graphic : SceneComponent
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Multiplied into the colour when drawn: the state tint a button gives its picture.</summary>
    public Color tint = Color.white;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>The colour it is drawn with: its colour, the tint, and the alpha of the canvas groups above it.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            c.a *= CanvasGroup.AlphaAbove(this);
            return c;
        }
    }

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>True when the pointer at a screen point hits this graphic (inside its rectangle).</summary>
    public virtual bool HitTest(Vector2 screen) => rectTransform.ContainsScreenPoint(screen);
}

/// <summary>A filled rectangle, optionally with rounded corners, or a sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Corner radius in canvas units; 0 gives square corners.</summary>
    public float cornerRadius;
    /// <summary>Keep the sprite's aspect inside the rectangle, centred.</summary>
    public bool preserveAspect;
    /// <summary>Share of the width drawn from the left, 0 to 1 (progress bars).</summary>
    public float fillAmount = 1f;
}

/// <summary>Fades and blocks everything below it: alpha multiplies, interactable off disables controls, blocksRaycasts off lets the pointer through.</summary>
public sealed class CanvasGroup : SceneComponent
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    internal static float AlphaAbove(SceneComponent c)
    {
        float a = 1f;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled) a *= Mathf.Clamp01(g.alpha);
        }
        return a;
    }

    internal static bool AllowsInteraction(SceneComponent c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    internal static bool AllowsRaycasts(SceneComponent c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }
}

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer (scroll views).</summary>
public sealed class RectMask : SceneComponent
{
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
}
