namespace Emberwick.Engine;

/// <summary>The families a text can be set in.</summary>
public enum FontStyle
{
    /// <summary>Body text: Roboto, Chinese from Droid Sans Fallback.</summary>
    Regular,
    /// <summary>Roboto Bold; Chinese from Noto Sans SC Bold, a real bold.</summary>
    Bold,
    /// <summary>The heavy rounded display face for titles, buttons and numbers (Dosis ExtraBold); Chinese from Noto Sans SC Bold.</summary>
    Title,
}

/// <summary>Where one character's glyph comes from.</summary>
public readonly record struct GlyphSource(FontFace face, int glyph, bool syntheticBold)
{
    public bool found => glyph != 0;
}

/// <summary>
/// The shipped faces and their fallback chains: a character missing in a face is taken from the next
/// face of its chain, glyph by glyph. Faces load from assets/fonts on first use.
/// </summary>
public static class FontLibrary
{
    public const string RegularFile = "fonts/Roboto-Regular.ttf";
    public const string BoldFile = "fonts/Roboto-Bold.ttf";
    public const string TitleFile = "fonts/Dosis-ExtraBold.otf";
    public const string CjkFile = "fonts/DroidSansFallbackFull.ttf";
    /// <summary>The common Chinese characters (GB 2312 and every one the game shows) in a real bold.</summary>
    public const string CjkBoldFile = "fonts/NotoSansSC-Bold.otf";

    private static FontFace? _regular, _bold, _title, _cjk, _cjkBold;
    private static readonly object Gate = new();

    public static FontFace regular => Load(ref _regular, RegularFile);
    public static FontFace bold => Load(ref _bold, BoldFile);
    public static FontFace title => Load(ref _title, TitleFile);
    public static FontFace cjk => Load(ref _cjk, CjkFile);
    public static FontFace cjkBold => Load(ref _cjkBold, CjkBoldFile);

    private static FontFace Load(ref FontFace? slot, string file)
    {
        lock (Gate) return slot ??= FontFace.Load(Assets.Path(file));
    }

    /// <summary>All shipped faces.</summary>
    public static IReadOnlyList<FontFace> faces => [regular, bold, title, cjk, cjkBold];

    /// <summary>The face whose vertical metrics set the line height of a style.</summary>
    public static FontFace Primary(FontStyle style) => style switch
    {
        FontStyle.Bold => bold,
        FontStyle.Title => title,
        _ => regular,
    };

    /// <summary>The glyph for a code point in a style; not found when no shipped face has it.</summary>
    public static GlyphSource Resolve(FontStyle style, int codepoint)
    {
        var primary = Primary(style);
        int g = primary.GlyphIndex(codepoint);
        if (g != 0) return new GlyphSource(primary, g, false);
        if (style == FontStyle.Title)
        {
            g = bold.GlyphIndex(codepoint);
            if (g != 0) return new GlyphSource(bold, g, false);
        }
        if (style != FontStyle.Regular)
        {
            g = cjkBold.GlyphIndex(codepoint);
            if (g != 0) return new GlyphSource(cjkBold, g, false);
        }
        if (style == FontStyle.Bold)
        {
            g = regular.GlyphIndex(codepoint);
            if (g != 0) return new GlyphSource(regular, g, true);
        }
        // A rare character only Droid has: thickened, so a bold line keeps its weight.
        g = cjk.GlyphIndex(codepoint);
        if (g != 0) return new GlyphSource(cjk, g, style != FontStyle.Regular);
        return new GlyphSource(primary, 0, false);
    }

    /// <summary>True when some shipped face draws the code point.</summary>
    public static bool HasGlyph(int codepoint)
    {
        foreach (var f in faces)
            if (f.HasGlyph(codepoint)) return true;
        return false;
    }
}

/// <summary>A named look for text (face and outline), chosen with a material tag or a text's own setting.</summary>
public sealed record FontMaterial(string name, FontStyle style, Color outlineColor, float outlineWidth)
{
    /// <summary>True when the look draws an outline; the width is a fraction of the font size.</summary>
    public bool hasOutline => outlineWidth > 0f && outlineColor.a > 0f;

    private static readonly Dictionary<string, FontMaterial> Registry = new(StringComparer.Ordinal)
    {
        ["Oswald-Bold Outline"] = new("Oswald-Bold Outline", FontStyle.Title, new Color(0.08f, 0.05f, 0.03f), 0.09f),
        ["Oswald-Bold"] = new("Oswald-Bold", FontStyle.Title, Color.clear, 0f),
        ["Bold Outline"] = new("Bold Outline", FontStyle.Bold, new Color(0.08f, 0.05f, 0.03f), 0.09f),
    };

    /// <summary>The look registered under a name, or null.</summary>
    public static FontMaterial? Find(string? name) => name != null && Registry.TryGetValue(name, out var m) ? m : null;

    /// <summary>Adds or replaces a named look.</summary>
    public static void Register(FontMaterial material) => Registry[material.name] = material;
}
