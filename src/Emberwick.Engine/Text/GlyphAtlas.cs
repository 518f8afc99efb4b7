namespace Emberwick.Engine;

/// <summary>Where one rasterised glyph sits in the atlas and how it lines up with the pen.</summary>
public readonly record struct AtlasGlyph(int x, int y, int width, int height, int offsetX, int offsetY);

/// <summary>
/// Coverage bitmaps of every glyph drawn so far, packed in rows into one growing 8-bit image. A glyph is
/// rasterised the first time it is asked for at a pixel size, so a newly typed character appears at once.
/// Texts ask for one of a few fixed sizes (<see cref="RasterSize"/>) and scale it, so a text whose size is
/// animated reuses its glyphs instead of rasterising every frame. The image doubles in height when full (existing glyphs keep their places), then in width; past the
/// largest size it starts over.
/// <see cref="version"/> changes whenever pixels change, so a GPU copy knows to refresh.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DefaultMaxSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<(int face, int glyph, int px, bool bold, int outline), AtlasGlyph> _entries = new();
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>
    /// The pixel sizes texts are rasterised at: a pixel apart for small text, where a scaled glyph would blur,
    /// then steps of a quarter, so a glyph is never drawn below 0.8 of its rasterised size.
    /// </summary>
    private static readonly int[] RasterSizes =
        [6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 30, 37, 46, 57, 71, 88, 110, 137, 171, 213, 266, 332, 415, 512];

    /// <summary>The fixed size to rasterise a glyph drawn at <paramref name="pixels"/>: the smallest not below it.</summary>
    public static int RasterSize(float pixels)
    {
        if (!(pixels > RasterSizes[0])) return RasterSizes[0];
        int i = Array.BinarySearch(RasterSizes, (int)MathF.Ceiling(pixels - 0.01f));
        if (i < 0) i = ~i;
        return RasterSizes[Math.Min(i, RasterSizes.Length - 1)];
    }

    public GlyphAtlas(int width = 1024, int height = 1024, int maxSize = DefaultMaxSize)
    {
        this.width = width;
        this.height = height;
        this.maxSize = Math.Max(maxSize, Math.Max(width, height));
        pixels = new byte[width * height];
    }

    /// <summary>The atlas every text draws from, tall enough from the start for a cycle of play's texts: its growth was a 6 MB frame.</summary>
    public static GlyphAtlas shared { get; } = new(1024, 2048);

    /// <summary>Largest width and height the image grows to.</summary>
    public int maxSize { get; }
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Coverage, one byte per pixel, rows top to bottom.</summary>
    public byte[] pixels { get; private set; }
    public int version { get; private set; }
    /// <summary>Changes when the atlas was emptied and every earlier entry became invalid.</summary>
    public int generation { get; private set; }
    public int count => _entries.Count;

    /// <summary>Rows changed since <see cref="TakeDirtyRows"/> was last called (empty when top ≥ bottom).</summary>
    private int _dirtyTop = int.MaxValue, _dirtyBottom;

    /// <summary>
    /// The band of rows written since the last call, for a GPU copy that updates only what changed; the whole
    /// image after a growth or a clear. The band is then forgotten.
    /// </summary>
    public (int top, int bottom) TakeDirtyRows()
    {
        var band = _dirtyTop >= _dirtyBottom ? (0, 0) : (_dirtyTop, _dirtyBottom);
        _dirtyTop = int.MaxValue;
        _dirtyBottom = 0;
        return band;
    }

    private void MarkRows(int top, int bottom)
    {
        _dirtyTop = Math.Min(_dirtyTop, top);
        _dirtyBottom = Math.Max(_dirtyBottom, bottom);
    }

    /// <summary>
    /// The glyph at an integer pixel size, thickened for synthetic bold and widened by an outline radius
    /// in pixels when asked; rasterised and packed on first use.
    /// </summary>
    public AtlasGlyph Get(FontFace face, int glyph, int pixelSize, bool syntheticBold, int outlinePx)
    {
        (pixelSize, outlinePx) = Sizes(pixelSize, outlinePx);
        var key = (face.id, glyph, pixelSize, syntheticBold, outlinePx);
        if (_entries.TryGetValue(key, out var e)) return e;
        e = Pack(Render(face, glyph, pixelSize, syntheticBold, outlinePx));
        _entries[key] = e;
        return e;
    }

    private static (int pixelSize, int outlinePx) Sizes(int pixelSize, int outlinePx) => (Math.Clamp(pixelSize, 1, 512), Math.Clamp(outlinePx, 0, 64));

    private readonly List<(FontFace face, int glyph, int px, bool bold, int outline)> _wanted = new();
    private readonly HashSet<(int face, int glyph, int px, bool bold, int outline)> _wantedKeys = new();
    private GlyphBitmap[] _rendered = [];

    /// <summary>
    /// Notes a glyph a coming draw will <see cref="Get"/>; <see cref="PrepareWanted"/> then rasterises every
    /// missing one at once. Does nothing for a glyph already in the atlas.
    /// </summary>
    public void Want(FontFace face, int glyph, int pixelSize, bool syntheticBold, int outlinePx)
    {
        (pixelSize, outlinePx) = Sizes(pixelSize, outlinePx);
        var key = (face.id, glyph, pixelSize, syntheticBold, outlinePx);
        if (_entries.ContainsKey(key) || !_wantedKeys.Add(key)) return;
        _wanted.Add((face, glyph, pixelSize, syntheticBold, outlinePx));
    }

    /// <summary>
    /// Rasterises the glyphs noted by <see cref="Want"/> side by side on the thread pool (a screen that opens
    /// with a title and a dozen labels would otherwise wait for each in turn), then packs them in the order
    /// they were wanted, so the atlas's layout does not depend on which finished first.
    /// </summary>
    public void PrepareWanted()
    {
        int n = _wanted.Count;
        if (n == 0) return;
        if (_rendered.Length < n) _rendered = new GlyphBitmap[Math.Max(n, 2 * _rendered.Length)];
        if (n == 1) RenderWanted(0);
        else Parallel.For(0, n, RenderWanted);
        for (int i = 0; i < n; i++)
        {
            var (face, glyph, px, bold, outline) = _wanted[i];
            _entries[(face.id, glyph, px, bold, outline)] = Pack(_rendered[i]);
            _rendered[i] = null!;
        }
        _wanted.Clear();
        _wantedKeys.Clear();
    }

    private void RenderWanted(int i)
    {
        var (face, glyph, px, bold, outline) = _wanted[i];
        _rendered[i] = Render(face, glyph, px, bold, outline);
    }

    /// <summary>The coverage of one glyph as it goes into the atlas; touches nothing shared, so glyphs can be made in parallel.</summary>
    private static GlyphBitmap Render(FontFace face, int glyph, int pixelSize, bool syntheticBold, int outlinePx)
    {
        var bmp = face.Rasterize(glyph, pixelSize);
        if (syntheticBold) bmp = Thicken(bmp, Math.Max(1, (int)MathF.Round(pixelSize * 0.04f)));
        if (outlinePx > 0) bmp = Dilate(bmp, outlinePx);
        return bmp;
    }

    private AtlasGlyph Pack(GlyphBitmap bmp)
    {
        if (bmp.width == 0 || bmp.height == 0) return new AtlasGlyph(0, 0, 0, 0, bmp.offsetX, bmp.offsetY);
        int w = bmp.width + Padding, h = bmp.height + Padding;
        while (!Fits(w, h))
        {
            if (!Grow())
            {
                Clear();
                if (!Fits(w, h)) return new AtlasGlyph(0, 0, 0, 0, bmp.offsetX, bmp.offsetY);
            }
        }
        if (_shelfX + w > width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        int x = _shelfX, y = _shelfY;
        for (int row = 0; row < bmp.height; row++)
            Array.Copy(bmp.alpha, row * bmp.width, pixels, (y + row) * width + x, bmp.width);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        MarkRows(y, y + bmp.height);
        version++;
        return new AtlasGlyph(x, y, bmp.width, bmp.height, bmp.offsetX, bmp.offsetY);
    }

    private bool Fits(int w, int h)
    {
        if (w > width) return false;
        if (_shelfX + w <= width) return _shelfY + Math.Max(_shelfHeight, h) <= height;
        return _shelfY + _shelfHeight + h <= height;
    }

    private bool Grow()
    {
        int nw = width, nh = height;
        // Taller first: the rows already packed keep their full width, so nothing is left unused.
        if (height < maxSize) nh = Math.Min(maxSize, height * 2);
        else if (width < maxSize) nw = Math.Min(maxSize, width * 2);
        else return false;
        var np = new byte[nw * nh];
        for (int row = 0; row < height; row++) Array.Copy(pixels, row * width, np, row * nw, width);
        width = nw;
        height = nh;
        pixels = np;
        MarkRows(0, height);
        version++;
        return true;
    }

    /// <summary>Forgets every glyph (they are rasterised again when next drawn).</summary>
    public void Clear()
    {
        _entries.Clear();
        Array.Clear(pixels);
        _shelfX = _shelfY = _shelfHeight = 0;
        MarkRows(0, height);
        generation++;
        version++;
    }

    private static GlyphBitmap Thicken(GlyphBitmap src, int r)
    {
        if (src.width == 0) return src;
        int rv = r / 2;
        var dst = new GlyphBitmap { width = src.width + r, height = src.height + rv, offsetX = src.offsetX, offsetY = src.offsetY - rv };
        dst.alpha = new byte[dst.width * dst.height];
        for (int y = 0; y < dst.height; y++)
            for (int x = 0; x < dst.width; x++)
            {
                int best = 0;
                for (int dy = 0; dy <= rv && best < 255; dy++)
                {
                    int sy = y - rv + dy;
                    if (sy < 0 || sy >= src.height) continue;
                    for (int dx = 0; dx <= r; dx++)
                    {
                        int sx = x - dx;
                        if (sx < 0 || sx >= src.width) continue;
                        int v = src.alpha[sy * src.width + sx];
                        if (v > best) best = v;
                    }
                }
                dst.alpha[y * dst.width + x] = (byte)best;
            }
        return dst;
    }

    /// <summary>
    /// Grows the coverage by a disc of radius r (an outline drawn under the glyph): each output pixel is the
    /// largest covered source pixel within the disc, weighted down at the disc's soft edge. Worked from the
    /// source side, so the empty space around a glyph costs nothing.
    /// </summary>
    private static GlyphBitmap Dilate(GlyphBitmap src, int r)
    {
        if (src.width == 0) return src;
        var dst = new GlyphBitmap { width = src.width + 2 * r, height = src.height + 2 * r, offsetX = src.offsetX - r, offsetY = src.offsetY - r };
        int dw = dst.width;
        var alpha = new byte[dw * dst.height];
        dst.alpha = alpha;
        // The disc's full-weight part as one span of columns per row, and its soft rim as single weighted taps.
        var spans = new (int dy, int x0, int x1)[2 * r + 3];
        int spanCount = 0;
        var rim = new List<(int offset, float w)>();
        for (int dy = -r - 1; dy <= r + 1; dy++)
        {
            int x0 = int.MaxValue, x1 = int.MinValue;
            for (int dx = -r - 1; dx <= r + 1; dx++)
            {
                float w = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w >= 1f)
                {
                    x0 = Math.Min(x0, dx);
                    x1 = Math.Max(x1, dx);
                }
                else if (w > 0f) rim.Add((dy * dw + dx, w));
            }
            if (x0 <= x1) spans[spanCount++] = (dy, x0, x1);
        }
        // A source pixel at (sx, sy) lands at (sx + r, sy + r) and spreads from there by the disc.
        for (int sy = 0; sy < src.height; sy++)
        {
            int srow = sy * src.width;
            for (int sx = 0; sx < src.width; sx++)
            {
                byte v = src.alpha[srow + sx];
                if (v == 0) continue;
                int centre = (sy + r) * dw + sx + r;
                for (int k = 0; k < spanCount; k++)
                {
                    var (dy, x0, x1) = spans[k];
                    int row = centre + dy * dw;
                    for (int i = row + x0, end = row + x1; i <= end; i++)
                        if (alpha[i] < v) alpha[i] = v;
                }
                foreach (var (offset, w) in rim)
                {
                    byte c = (byte)Math.Min(255f, v * w);
                    int i = centre + offset;
                    if (alpha[i] < c) alpha[i] = c;
                }
            }
        }
        return dst;
    }
}
