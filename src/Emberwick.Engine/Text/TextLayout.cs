namespace Emberwick.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How a text is set: size, family, alignment, wrapping, spacing, and fitting to its rectangle.</summary>
public struct TextSettings : IEquatable<TextSettings>
{
    public float fontSize;
    public FontStyle style;
    /// <summary>The text's own look (a material tag overrides it per character).</summary>
    public FontMaterial? material;
    public TextAnchor alignment;
    public bool wrap;
    /// <summary>Multiplier of the natural distance between baselines.</summary>
    public float lineSpacing;
    /// <summary>Pick the largest size from <see cref="minSize"/> to <see cref="maxSize"/> that fits the rectangle.</summary>
    public bool autoSize;
    public float minSize, maxSize;

    public static TextSettings Default => new() { fontSize = 36f, lineSpacing = 1f, wrap = true, minSize = 10f, maxSize = 72f };

    public readonly bool Equals(TextSettings o)
        => fontSize == o.fontSize && style == o.style && ReferenceEquals(material, o.material) && alignment == o.alignment && wrap == o.wrap
            && lineSpacing == o.lineSpacing && autoSize == o.autoSize && minSize == o.minSize && maxSize == o.maxSize;

    public override readonly bool Equals(object? obj) => obj is TextSettings o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(fontSize, style, material, alignment, wrap, lineSpacing, autoSize, HashCode.Combine(minSize, maxSize));
    public static bool operator ==(TextSettings a, TextSettings b) => a.Equals(b);
    public static bool operator !=(TextSettings a, TextSettings b) => !a.Equals(b);
}

/// <summary>One laid-out character: pen position on its baseline, in units from the rectangle's top-left, y down.</summary>
public struct PlacedGlyph
{
    public float x, baseline, size, advance, ascent, descent;
    public GlyphSource source;
    public int sprite;
    public Color? color;
    public FontMaterial? material;
    public int link;
    /// <summary>Index of the character in the parse.</summary>
    public int charIndex;
    public int line;
    public bool visible;
}

public struct TextLine
{
    public int first, count;
    public float x, width, baseline, ascent, descent;
}

/// <summary>The result of setting a text in a rectangle.</summary>
public sealed class TextLayoutResult
{
    public readonly List<PlacedGlyph> glyphs = new();
    public readonly List<TextLine> lines = new();
    public RichTextParse parse = new();
    /// <summary>The font size used (the chosen one when auto-sizing).</summary>
    public float fontSize;
    /// <summary>Width of the widest line and height of all lines, in units.</summary>
    public float contentWidth, contentHeight;
    public float rectWidth, rectHeight;

    /// <summary>The x of the caret before character <paramref name="charIndex"/> (or after the last) and its line.</summary>
    public (float x, int line) CaretPosition(int charIndex)
    {
        if (glyphs.Count == 0)
        {
            float ax = lines.Count > 0 ? lines[0].x : 0f;
            return (ax, 0);
        }
        foreach (var g in glyphs)
            if (g.charIndex >= charIndex) return (g.x, g.line);
        var last = glyphs[^1];
        return (last.x + last.advance, last.line);
    }

    /// <summary>Rectangles (x, top, width, height; units from the top-left, y down) covered by a link, one per line.</summary>
    public List<(float x, float top, float width, float height)> LinkRects(int link)
    {
        var rects = new List<(float, float, float, float)>();
        int line = -1;
        float x0 = 0, x1 = 0, top = 0, bottom = 0;
        foreach (var g in glyphs)
        {
            if (g.link != link) continue;
            if (g.line != line)
            {
                if (line >= 0) rects.Add((x0, top, x1 - x0, bottom - top));
                line = g.line;
                x0 = g.x; x1 = g.x + g.advance; top = g.baseline - g.ascent; bottom = g.baseline - g.descent;
                continue;
            }
            x0 = Math.Min(x0, g.x); x1 = Math.Max(x1, g.x + g.advance);
            top = Math.Min(top, g.baseline - g.ascent); bottom = Math.Max(bottom, g.baseline - g.descent);
        }
        if (line >= 0) rects.Add((x0, top, x1 - x0, bottom - top));
        return rects;
    }
}

/// <summary>
/// Sets rich text in a rectangle: glyph choice through the fallback chains, advances and kerning from the
/// font files, line breaking (Chinese between any two characters, Latin at spaces, a word wider than the
/// line by character), alignment, line spacing and auto-size. Pure computation, the same with or without
/// a window.
/// </summary>
public static class TextLayout
{
    private const float SpriteAdvance = 1.15f;
    private const float SyntheticBoldExtra = 0.04f;

    /// <summary>
    /// Sets <paramref name="text"/>; with <paramref name="reuse"/> (a result its owner is done with) the
    /// result is written into it, and a text without tags is read into its parse too, so a text that changes
    /// every frame is set again without allocating.
    /// </summary>
    public static TextLayoutResult Layout(string? text, bool richText, TextSettings s, float width, float height, TextLayoutResult? reuse = null)
    {
        if (reuse == null || (richText && text != null && text.Contains('<'))) return Layout(RichText.Parse(text, richText), s, width, height, reuse);
        var parse = reuse.parse;
        parse.chars.Clear();
        parse.links.Clear();
        // What RichText.Parse makes of a text without tags, character by character.
        for (int i = 0; text != null && i < text.Length; i++)
        {
            int cp;
            int at = i;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            else cp = char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
            parse.chars.Add(new RichChar { codepoint = cp, sprite = -1, sizeScale = 1f, link = -1, sourceIndex = at });
        }
        return Layout(parse, s, width, height, reuse);
    }

    // Each thread's scratch: the trial layouts of auto-sizing, the glyphs being placed and the line breaks.
    [ThreadStatic] private static TextLayoutResult? _trial;
    [ThreadStatic] private static PlacedGlyph[]? _placing;
    [ThreadStatic] private static List<(int start, int end)>? _lineStarts;

    public static TextLayoutResult Layout(RichTextParse parse, TextSettings s, float width, float height, TextLayoutResult? reuse = null)
    {
        if (!(s.lineSpacing > 0f)) s.lineSpacing = 1f;
        float size = s.fontSize;
        if (s.autoSize && height > 0f)
        {
            float lo = Math.Max(1f, Math.Min(s.minSize, s.maxSize)), hi = Math.Max(lo, s.maxSize);
            if (Fits(parse, s, hi, width, height)) size = hi;
            else
            {
                for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(parse, s, mid, width, height)) lo = mid;
                    else hi = mid;
                }
                size = lo;
            }
        }
        return LayoutAt(parse, s, size, width, height, reuse);
    }

    private static bool Fits(RichTextParse parse, TextSettings s, float size, float width, float height)
    {
        var r = LayoutAt(parse, s, size, width, height, _trial ??= new TextLayoutResult());
        if (r.contentHeight > height + 0.01f) return false;
        return width <= 0f || r.contentWidth <= width + 0.01f;
    }

    /// <summary>Sets the text at one font size; into <paramref name="into"/> when given (its lists are refilled).</summary>
    public static TextLayoutResult LayoutAt(RichTextParse parse, TextSettings s, float fontSize, float width, float height, TextLayoutResult? into = null)
    {
        var result = into ?? new TextLayoutResult();
        result.glyphs.Clear();
        result.lines.Clear();
        result.parse = parse;
        result.fontSize = fontSize;
        result.rectWidth = width;
        result.rectHeight = height;
        var chars = parse.chars;
        int n = chars.Count;
        if (_placing == null || _placing.Length < n) _placing = new PlacedGlyph[Math.Max(n, 64)];
        var g = _placing;
        var primaryStyle = s.material?.style ?? s.style;
        var basePrimary = FontLibrary.Primary(primaryStyle);
        float baseScale = basePrimary.ScaleFor(fontSize);
        float gap = basePrimary.lineGap * baseScale;

        // Measure.
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            float sz = c.SizeFor(fontSize);
            var material = c.material ?? s.material;
            var style = material?.style ?? (c.bold && primaryStyle == FontStyle.Regular ? FontStyle.Bold : primaryStyle);
            var primary = FontLibrary.Primary(style);
            float sc = primary.ScaleFor(sz);
            var p = new PlacedGlyph
            {
                size = sz,
                sprite = c.sprite,
                color = c.color,
                material = material,
                link = c.link,
                charIndex = i,
                ascent = primary.ascent * sc,
                descent = primary.descent * sc,
            };
            int cp = c.codepoint;
            if (c.isSprite)
            {
                p.advance = sz * SpriteAdvance;
                p.visible = true;
            }
            else if (cp == '\n' || cp == '\r')
            {
                p.advance = 0f;
            }
            else if (cp == '\t')
            {
                var sp = FontLibrary.Resolve(style, ' ');
                p.advance = sp.face.AdvanceUnits(sp.glyph) * sp.face.ScaleFor(sz) * 4f;
            }
            else if (cp < 0x20 || cp is >= 0x7F and < 0xA0 || cp is 0x200B or 0xFEFF)
            {
                p.advance = 0f;
            }
            else
            {
                var src = FontLibrary.Resolve(style, cp);
                p.source = src;
                float fsc = src.face.ScaleFor(sz);
                p.advance = src.face.AdvanceUnits(src.glyph) * fsc + (src.syntheticBold ? sz * SyntheticBoldExtra : 0f);
                if (i > 0 && g[i - 1].source.face == src.face && g[i - 1].size == sz && !g[i - 1].source.syntheticBold)
                    g[i - 1].advance += src.face.KernUnits(g[i - 1].source.glyph, src.glyph) * fsc;
                p.visible = !IsSpace(cp);
            }
            g[i] = p;
        }

        // Break into lines.
        var lineStarts = _lineStarts ??= new List<(int start, int end)>();
        lineStarts.Clear();
        int lineStart = 0;
        float x = 0f;
        int lastBreak = -1; // a line may end after this index
        bool wrap = s.wrap && width > 0f;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].codepoint;
            if (cp == '\n')
            {
                lineStarts.Add((lineStart, i + 1));
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            // Repeated: what is carried to the new line may still leave no room for this character.
            while (wrap && !IsSpace(cp) && x + g[i].advance > width + 0.01f && i > lineStart)
            {
                int cut = lastBreak >= lineStart ? lastBreak + 1 : i;
                // Without a break opportunity on the line, a word wider than the line is cut where it overflows.
                lineStarts.Add((lineStart, cut));
                lineStart = cut;
                x = 0f;
                for (int k = cut; k < i; k++) x += g[k].advance;
                lastBreak = -1;
                for (int k = cut; k < i; k++)
                    if (CanBreakBetween(chars, k, k + 1)) lastBreak = k;
            }
            x += g[i].advance;
            if (i + 1 < n && CanBreakBetween(chars, i, i + 1)) lastBreak = i;
        }
        lineStarts.Add((lineStart, n));

        // Place lines.
        float baseline = 0f;
        float prevDescent = 0f;
        float maxWidth = 0f;
        for (int li = 0; li < lineStarts.Count; li++)
        {
            var (a, b) = lineStarts[li];
            float asc = basePrimary.ascent * baseScale, desc = basePrimary.descent * baseScale;
            bool any = false;
            for (int k = a; k < b; k++)
            {
                if (chars[k].codepoint == '\n') continue;
                if (!any) { asc = g[k].ascent; desc = g[k].descent; any = true; }
                else { asc = Math.Max(asc, g[k].ascent); desc = Math.Min(desc, g[k].descent); }
            }
            baseline = li == 0 ? asc : baseline + (-prevDescent + gap + asc) * s.lineSpacing;
            prevDescent = desc;
            float lx = 0f, visibleWidth = 0f;
            for (int k = a; k < b; k++)
            {
                g[k].x = lx;
                g[k].baseline = baseline;
                g[k].line = li;
                lx += g[k].advance;
                if (!IsSpace(chars[k].codepoint) && chars[k].codepoint != '\n') visibleWidth = lx;
            }
            result.lines.Add(new TextLine { first = a, count = b - a, width = visibleWidth, baseline = baseline, ascent = asc, descent = desc });
            maxWidth = Math.Max(maxWidth, visibleWidth);
        }
        float contentHeight = lineStarts.Count == 0 ? 0f : baseline - prevDescent;
        result.contentWidth = maxWidth;
        result.contentHeight = contentHeight;

        // Align.
        int h = (int)s.alignment % 3, v = (int)s.alignment / 3;
        float boxW = width > 0f ? width : maxWidth;
        float dy = v == 0 ? 0f : (height - contentHeight) * (v == 1 ? 0.5f : 1f);
        for (int li = 0; li < result.lines.Count; li++)
        {
            var line = result.lines[li];
            float dx = h == 0 ? 0f : (boxW - line.width) * (h == 1 ? 0.5f : 1f);
            line.x = dx;
            line.baseline += dy;
            result.lines[li] = line;
            for (int k = line.first; k < line.first + line.count; k++)
            {
                g[k].x += dx;
                g[k].baseline += dy;
            }
        }
        result.glyphs.AddRange(g.AsSpan(0, n));
        return result;
    }

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0xA0 or '\n' or '\r';

    /// <summary>Chinese, Japanese and Korean characters and their full-width punctuation.</summary>
    public static bool IsCjk(int cp)
        => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private const string NoBreakBefore = ",.!?;:)]}%，。！？、；：）」』】》〉…·”’";
    private const string NoBreakAfter = "([{（「『【《〈“‘";

    /// <summary>True when a line may end between characters i and j = i + 1.</summary>
    public static bool CanBreakBetween(IReadOnlyList<RichChar> chars, int i, int j)
    {
        if (i < 0 || j >= chars.Count) return false;
        int a = chars[i].codepoint, b = chars[j].codepoint;
        if (IsSpace(b)) return false; // spaces hang at the end of a line
        if (b < 0x10000 && NoBreakBefore.Contains((char)b)) return false;
        if (a < 0x10000 && NoBreakAfter.Contains((char)a)) return false;
        if (IsSpace(a)) return true;
        if (a == '-' && !IsSpace(b)) return true;
        return IsCjk(a) || IsCjk(b) || chars[i].isSprite || chars[j].isSprite;
    }
}
