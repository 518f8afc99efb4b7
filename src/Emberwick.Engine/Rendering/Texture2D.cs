namespace Emberwick.Engine;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An 8-bit RGBA texture kept in memory for per-pixel reads and writes. Pixel (0, 0) is the bottom-left
/// corner and texture coordinate v = 0 is row 0, as meshes' UVs expect. Reads and writes outside the
/// texture follow <see cref="wrapMode"/>: clamped to the nearest edge pixel, or repeated. Stored values
/// are multiples of 1/255. <see cref="Apply"/> marks the pixels as changed for the GPU copy.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;
    private readonly byte[] _data;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        if ((long)width * height > 16384L * 16384L) throw new ArgumentOutOfRangeException(nameof(width), "Texture too large.");
        this.width = width;
        this.height = height;
        _data = new byte[width * height * 4];
        id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; set; } = "Texture";
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Counts <see cref="Apply"/> calls; the GPU copy is refreshed when it changes.</summary>
    public int version { get; private set; }
    public bool isDestroyed { get; private set; }
    internal int id { get; }
    internal byte[] data => _data;

    public Vector2 texelSize => new(1f / width, 1f / height);

    /// <summary>Sends the pixels written since the last call to the GPU at the next draw.</summary>
    public void Apply() => version++;

    /// <summary>Frees the GPU copy; the pixels stay readable.</summary>
    public void Destroy() => isDestroyed = true;

    private int Address(int i, int size)
    {
        if (wrapMode == TextureWrapMode.Clamp) return i < 0 ? 0 : i >= size ? size - 1 : i;
        int m = i % size;
        return m < 0 ? m + size : m;
    }

    private int Offset(int x, int y) => (Address(y, height) * width + Address(x, width)) * 4;

    public Color GetPixel(int x, int y)
    {
        int o = Offset(x, y);
        return new Color(_data[o] / 255f, _data[o + 1] / 255f, _data[o + 2] / 255f, _data[o + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int o = Offset(x, y);
        _data[o] = ToByte(c.r);
        _data[o + 1] = ToByte(c.g);
        _data[o + 2] = ToByte(c.b);
        _data[o + 3] = ToByte(c.a);
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int i = 0; i < result.Length; i++)
        {
            int o = i * 4;
            result[i] = new Color(_data[o] / 255f, _data[o + 1] / 255f, _data[o + 2] / 255f, _data[o + 3] / 255f);
        }
        return result;
    }

    /// <summary>Writes every pixel, row by row from the bottom; the array must hold width × height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException($"{colors.Length} colours given for a {width}x{height} texture.", nameof(colors));
        for (int i = 0; i < colors.Length; i++)
        {
            int o = i * 4;
            var c = colors[i];
            _data[o] = ToByte(c.r);
            _data[o + 1] = ToByte(c.g);
            _data[o + 2] = ToByte(c.b);
            _data[o + 3] = ToByte(c.a);
        }
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int o = 0; o < _data.Length; o += 4)
        {
            _data[o] = r;
            _data[o + 1] = g;
            _data[o + 2] = b;
            _data[o + 3] = a;
        }
    }

    /// <summary>
    /// The colour at texture coordinate (u, v) as the GPU samples it: with point filtering the pixel that
    /// holds the point, with bilinear filtering the blend of the four pixel centres around it; either way
    /// addressed by <see cref="wrapMode"/>.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (!float.IsFinite(u)) u = 0f;
        if (!float.IsFinite(v)) v = 0f;
        float fx = u * width, fy = v * height;
        if (filterMode == FilterMode.Point) return GetPixel(FloorClamped(fx), FloorClamped(fy));
        fx -= 0.5f;
        fy -= 0.5f;
        int x0 = FloorClamped(fx), y0 = FloorClamped(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    private static int FloorClamped(float f) => (int)Math.Clamp(MathF.Floor(f), -1e9f, 1e9f);

    internal static byte ToByte(float f)
    {
        if (!(f > 0f)) return 0;
        if (f >= 1f) return 255;
        return (byte)(f * 255f + 0.5f);
    }

    public override string ToString() => $"Texture2D {name} {width}x{height}";
}
