using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Emberwick.Engine;

/// <summary>A coverage bitmap of one glyph: one byte per pixel, rows top to bottom.</summary>
public sealed class GlyphBitmap
{
    public int width, height;
    /// <summary>Offset of the bitmap's top-left from the pen position on the baseline, pixels, y down.</summary>
    public int offsetX, offsetY;
    public byte[] alpha = Array.Empty<byte>();
}

/// <summary>
/// One TrueType face read by the managed rasteriser. Metrics are in font units and scaled by the caller,
/// so text layout never depends on a window or a pixel size.
/// </summary>
public sealed class FontFace
{
    private readonly stbtt_fontinfo _info;
    private readonly byte[] _data;
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();
    private readonly Dictionary<int, int> _advance = new();
    private readonly object _lock = new();
    private readonly bool _trueTypeOutlines;

    public FontFace(string name, byte[] data)
    {
        this.name = name;
        _data = data;
        _info = CreateFont(_data, 0) ?? throw new InvalidDataException($"'{name}' is not a TrueType font.");
        unsafe
        {
            int asc, desc, gap;
            stbtt_GetFontVMetrics(_info, &asc, &desc, &gap);
            ascent = asc;
            descent = desc;
            lineGap = gap;
        }
        unitsPerEm = ReadUnitsPerEm(data);
        _trueTypeOutlines = _info.glyf != 0;
        id = System.Threading.Interlocked.Increment(ref _nextId);
    }

    private static int _nextId;

    public static FontFace Load(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public string name { get; }
    /// <summary>Small number unique to this face, for atlas keys.</summary>
    public int id { get; }
    public int unitsPerEm { get; }
    /// <summary>Font units above the baseline (positive) and below it (negative), and the extra gap between lines.</summary>
    public int ascent { get; }
    public int descent { get; }
    public int lineGap { get; }

    /// <summary>Scale from font units to a font size given as the em height.</summary>
    public float ScaleFor(float size) => size / unitsPerEm;

    /// <summary>The glyph index of a code point, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        lock (_lock)
        {
            if (_glyphOfCodepoint.TryGetValue(codepoint, out var g)) return g;
            g = stbtt_FindGlyphIndex(_info, codepoint);
            _glyphOfCodepoint[codepoint] = g;
            return g;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        lock (_lock)
        {
            if (_advance.TryGetValue(glyph, out var a)) return a;
            unsafe
            {
                int adv, lsb;
                stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
                a = adv;
            }
            _advance[glyph] = a;
            return a;
        }
    }

    public int KernUnits(int glyph1, int glyph2)
    {
        if (glyph1 == 0 || glyph2 == 0) return 0;
        lock (_lock) return stbtt_GetGlyphKernAdvance(_info, glyph1, glyph2);
    }

    /// <summary>
    /// Rasterises a glyph at an em size in pixels; an empty glyph (a space) gives a 0 by 0 bitmap. Safe to call
    /// from several threads at once: TrueType outlines are only read and the bitmap is worked in buffers of its
    /// own, so those run side by side; a face with CFF outlines (whose reader keeps its place in the face) takes
    /// turns.
    /// </summary>
    public GlyphBitmap Rasterize(int glyph, float pixelSize)
    {
        var result = new GlyphBitmap();
        float scale = ScaleFor(pixelSize);
        bool turns = !_trueTypeOutlines;
        if (turns) Monitor.Enter(_lock);
        try
        {
            RasterizeInto(result, glyph, scale);
        }
        finally
        {
            if (turns) Monitor.Exit(_lock);
        }
        return result;
    }

    private unsafe void RasterizeInto(GlyphBitmap result, int glyph, float scale)
    {
        if (stbtt_IsGlyphEmpty(_info, glyph) != 0) return;
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var pixels = new byte[w * h];
        fixed (byte* p = pixels) stbtt_MakeGlyphBitmap(_info, p, w, h, w, scale, scale, glyph);
        result.width = w;
        result.height = h;
        result.offsetX = x0;
        result.offsetY = y0;
        result.alpha = pixels;
    }

    private static int ReadUnitsPerEm(byte[] data)
    {
        // The 'head' table holds unitsPerEm at offset 18.
        int numTables = (data[4] << 8) | data[5];
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            if (data[rec] == 'h' && data[rec + 1] == 'e' && data[rec + 2] == 'a' && data[rec + 3] == 'd')
            {
                int off = (data[rec + 8] << 24) | (data[rec + 9] << 16) | (data[rec + 10] << 8) | data[rec + 11];
                int upem = (data[off + 18] << 8) | data[off + 19];
                return upem > 0 ? upem : 2048;
            }
        }
        return 2048;
    }
}
