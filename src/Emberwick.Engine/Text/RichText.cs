using System.Globalization;
using System.Text;

namespace Emberwick.Engine;

/// <summary>One character or inline sprite of a parsed text, with the style the tags around it gave it.</summary>
public struct RichChar
{
    /// <summary>The Unicode code point; for a sprite, the object replacement character.</summary>
    public int codepoint;
    /// <summary>Index in the <see cref="SpriteSheet"/>, or −1 for a character.</summary>
    public int sprite;
    public bool bold;
    /// <summary>Colour from a colour tag; null keeps the text's own colour.</summary>
    public Color? color;
    /// <summary>Size relative to the text's font size (size tags); 1 without one.</summary>
    public float sizeScale;
    /// <summary>Absolute size from a size tag in units, or 0 when relative.</summary>
    public float absoluteSize;
    /// <summary>Font look from a material tag, or null.</summary>
    public FontMaterial? material;
    /// <summary>Index into <see cref="RichTextParse.links"/>, or −1.</summary>
    public int link;
    /// <summary>Index of the first UTF-16 unit of this character in the source string.</summary>
    public int sourceIndex;

    public readonly bool isSprite => sprite >= 0;
    public readonly float SizeFor(float fontSize) => absoluteSize > 0f ? absoluteSize * sizeScale : fontSize * sizeScale;
}

/// <summary>A parsed rich text: its characters and the link identifiers they refer to.</summary>
public sealed class RichTextParse
{
    public readonly List<RichChar> chars = new();
    public readonly List<string> links = new();

    /// <summary>The visible text without tags; sprites appear as U+FFFC.</summary>
    public string plainText
    {
        get
        {
            var sb = new StringBuilder(chars.Count);
            foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.codepoint));
            return sb.ToString();
        }
    }
}

/// <summary>
/// The rich-text tags: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color="name"&gt;, &lt;size=75%&gt; or
/// &lt;size=40&gt;, &lt;sprite=N&gt;, &lt;material="name"&gt;, &lt;link="id"&gt;, each with its closing tag
/// (&lt;/b&gt; ...). Closing tags restore the previous value. A tag that is not one of these, whose
/// value cannot be read, or that names a sprite the <see cref="SpriteSheet"/> does not hold, is shown as text.
/// </summary>
public static class RichText
{
    public const int SpriteCodepoint = 0xFFFC;

    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
    };

    public static RichTextParse Parse(string? text, bool richText = true)
    {
        var result = new RichTextParse();
        if (string.IsNullOrEmpty(text)) return result;
        int bold = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<(float scale, float abs)>();
        var materials = new Stack<FontMaterial?>();
        var linkStack = new Stack<int>();

        RichChar Styled(int cp, int sprite, int at)
        {
            var s = sizes.Count > 0 ? sizes.Peek() : (1f, 0f);
            return new RichChar
            {
                codepoint = cp,
                sprite = sprite,
                bold = bold > 0,
                color = colors.Count > 0 ? colors.Peek() : null,
                sizeScale = s.Item1,
                absoluteSize = s.Item2,
                material = materials.Count > 0 ? materials.Peek() : null,
                link = linkStack.Count > 0 ? linkStack.Peek() : -1,
                sourceIndex = at,
            };
        }

        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(text.Substring(i + 1, close - i - 1), ref bold, colors, sizes, materials, linkStack, result, out int sprite))
                {
                    if (sprite >= 0) result.chars.Add(Styled(SpriteCodepoint, sprite, i));
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            int len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else cp = char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
            result.chars.Add(Styled(cp, -1, i));
            i += len;
        }
        return result;
    }

    /// <summary>The visible characters of a text without its tags (sprites dropped).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var c in Parse(text).chars)
            if (!c.isSprite) sb.Append(char.ConvertFromUtf32(c.codepoint));
        return sb.ToString();
    }

    private static bool TryApplyTag(string tag, ref int bold, Stack<Color> colors, Stack<(float, float)> sizes,
        Stack<FontMaterial?> materials, Stack<int> links, RichTextParse result, out int sprite)
    {
        sprite = -1;
        if (tag.Length == 0 || tag.Contains('<')) return false;
        if (tag[0] == '/')
        {
            switch (tag[1..].Trim().ToLowerInvariant())
            {
                case "b": if (bold > 0) bold--; return true;
                case "color": if (colors.Count > 0) colors.Pop(); return true;
                case "size": if (sizes.Count > 0) sizes.Pop(); return true;
                case "material": if (materials.Count > 0) materials.Pop(); return true;
                case "link": if (links.Count > 0) links.Pop(); return true;
                default: return false;
            }
        }
        string name = tag, value = "";
        int eq = tag.IndexOf('=');
        if (eq >= 0)
        {
            name = tag[..eq].Trim();
            value = Unquote(tag[(eq + 1)..].Trim());
        }
        else name = tag.Trim();
        switch (name.ToLowerInvariant())
        {
            case "b" when eq < 0:
                bold++;
                return true;
            case "color" when eq >= 0:
                {
                    if (value.StartsWith('#'))
                    {
                        if (!Color.TryParseHex(value, out var c)) return false;
                        colors.Push(c);
                        return true;
                    }
                    if (!NamedColors.TryGetValue(value, out var named)) return false;
                    colors.Push(named);
                    return true;
                }
            case "size" when eq >= 0:
                {
                    if (value.EndsWith('%'))
                    {
                        if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || !(pct > 0f)) return false;
                        var outer = sizes.Count > 0 ? sizes.Peek() : (1f, 0f);
                        sizes.Push((outer.Item1 * pct / 100f, outer.Item2));
                        return true;
                    }
                    var num = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
                    if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) || !(abs > 0f)) return false;
                    sizes.Push((1f, abs));
                    return true;
                }
            case "sprite" when eq >= 0:
                {
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || !SpriteSheet.Contains(n)) return false;
                    sprite = n;
                    return true;
                }
            case "material" when eq >= 0:
                materials.Push(FontMaterial.Find(value));
                return true;
            case "link" when eq >= 0:
                result.links.Add(value);
                links.Push(result.links.Count - 1);
                return true;
            default:
                return false;
        }
    }

    private static string Unquote(string v)
        => v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
}
