namespace Emberwick.Engine;

/// <summary>
/// A text label: rich text (bold, colour, size, inline sprites, font look, links) set in its rectangle
/// with alignment, wrapping, line spacing and optional auto-size. Sizes are canvas units. The layout is
/// computed from the font files alone, so it is the same with and without a window.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    public float fontSize = 36f;
    public FontStyle fontStyle = FontStyle.Regular;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool enableWordWrapping = true;
    public bool richText = true;
    public float lineSpacing = 1f;
    public bool enableAutoSizing;
    public float fontSizeMin = 18f;
    public float fontSizeMax = 72f;
    /// <summary>The text's own look (for example the outlined bold title), or null for plain.</summary>
    public FontMaterial? fontMaterial;
    /// <summary>Units the text is shifted left inside its rectangle (an input field keeping its caret in view).</summary>
    public float scrollX;
    /// <summary>Characters that do not lie wholly inside the rectangle's width are not drawn.</summary>
    public bool clipHorizontally;

    /// <summary>True when a laid-out character is drawn, given <see cref="scrollX"/> and <see cref="clipHorizontally"/>.</summary>
    public bool IsShown(in PlacedGlyph g)
    {
        if (!clipHorizontally) return true;
        float x = g.x - scrollX, w = rectTransform.rect.width;
        return x >= -0.01f && x + g.advance <= w + 0.01f;
    }

    private TextLayoutResult? _layout;
    private (string text, TextSettings settings, bool rich, float w, float h) _layoutKey;

    public Text() => raycastTarget = false;

    public string text
    {
        get
        {
            Resolve();
            return _text;
        }
        set
        {
            _key = null;
            _text = value ?? "";
        }
    }

    private string? _key;
    private int _keyVersion = -1;

    /// <summary>
    /// The string-table key this label shows, or null for a text set directly. A keyed label follows the
    /// language: it looks its text up again whenever the language changes, so it relabels in that frame.
    /// </summary>
    public string? key
    {
        get => _key;
        set
        {
            _key = value;
            _keyVersion = -1;
            if (value == null) return;
            Resolve();
        }
    }

    private void Resolve()
    {
        if (_key == null || _keyVersion == Strings.version) return;
        _keyVersion = Strings.version;
        _text = Strings.Get(_key);
    }

    /// <summary>The look named by a material, as a scene would set it; an unknown name clears it.</summary>
    public string? fontMaterialName
    {
        get => fontMaterial?.name;
        set => fontMaterial = FontMaterial.Find(value);
    }

    public TextSettings settings => new()
    {
        fontSize = fontSize,
        style = fontStyle,
        material = fontMaterial,
        alignment = alignment,
        wrap = enableWordWrapping,
        lineSpacing = lineSpacing,
        autoSize = enableAutoSizing,
        minSize = fontSizeMin,
        maxSize = fontSizeMax,
    };

    /// <summary>The text set in the present rectangle (cached until the text, a setting or the size changes).</summary>
    public TextLayoutResult GetLayout()
    {
        Resolve();
        var r = rectTransform.rect;
        var key = (_text, settings, richText, r.width, r.height);
        if (_layout != null && key.Equals(_layoutKey)) return _layout;
        // The previous layout is this text's alone: it is written over, so a text changing every frame allocates nothing.
        _layout = TextLayout.Layout(_text, richText, key.Item2, r.width, r.height, _layout);
        _layoutKey = key;
        return _layout;
    }

    /// <summary>
    /// Lets the text fit its box: the largest size up to its own that fits (wrapping where it may), never under
    /// <paramref name="floor"/>, so a longer translation shrinks instead of running out.
    /// </summary>
    public Text FitToBox(float floor)
    {
        fontSizeMax = MathF.Max(fontSize, floor);
        fontSizeMin = MathF.Min(floor, fontSizeMax);
        enableAutoSizing = true;
        return this;
    }

    /// <summary>The font size in use: the chosen one when auto-sizing.</summary>
    public float fontSizeUsed => GetLayout().fontSize;

    /// <summary>Width of the widest line without wrapping, and height of all lines at the present width.</summary>
    public float preferredWidth => TextLayout.Layout(text, richText, settings with { wrap = false, autoSize = false }, 0f, 0f).contentWidth;
    public float preferredHeight => GetLayout().contentHeight;

    /// <summary>The visible characters without tags.</summary>
    public string GetParsedText() => RichText.Parse(text, richText).plainText;

    public int linkCount => GetLayout().parse.links.Count;
    public string GetLinkID(int index) => GetLayout().parse.links[index];

    protected internal override void OnCopied(SceneComponent original) => _layout = null;
}
