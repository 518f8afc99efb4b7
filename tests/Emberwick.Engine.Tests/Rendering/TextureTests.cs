/*
 * Checks how a texture is sampled, written and versioned. Ramp supplies four pixels with unevenly
 * spaced reds, so that picking or blending the wrong neighbours gives a different number. The
 * other tests cover addresses outside the texture, rounding to eight bits and rejected sizes.
 */
namespace Emberwick.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>A 4 x 1 ramp: red 0, 0.2, 0.6, 1 from left to right.</summary>
    private static Texture2D Ramp(FilterMode filter, TextureWrapMode wrap)
    {
        var t = new Texture2D(4, 1) { filterMode = filter, wrapMode = wrap };
        float[] reds = [0f, 0.2f, 0.6f, 1f];
        for (int x = 0; x < 4; x++) t.SetPixel(x, 0, new Color(reds[x], 0f, 0f, 1f));
        return t;
    }

    /// <summary>
    /// Pixel centres lie at 0.125, 0.375, 0.625 and 0.875. Bilinear at 0.25 is halfway between the
    /// first two, (0 + 0.2) / 2 = 0.1. Point sampling at 1.30 with repeat becomes 0.30, and 0.30 x
    /// 4 = 1.2 falls in pixel 1, red 0.2.
    /// </summary>
    [Theory]
    // Point filtering takes the pixel holding the point.
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp, 0.10f, 0f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp, 0.60f, 0.6f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp, 1.30f, 1f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Repeat, 1.30f, 0.2f)]
    [InlineData(FilterMode.Point, TextureWrapMode.Repeat, -0.1f, 1f)]
    // Bilinear filtering blends the pixel centres around the point.
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp, 0.125f, 0f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp, 0.25f, 0.1f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp, 0.50f, 0.4f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp, 1.00f, 1f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Clamp, 0.00f, 0f)]
    // Repeated addressing blends the last pixel with the first across the edge.
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat, 1.00f, 0.5f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat, 0.00f, 0.5f)]
    [InlineData(FilterMode.Bilinear, TextureWrapMode.Repeat, 1.25f, 0.1f)]
    public void Sampling_follows_filter_and_wrap(FilterMode filter, TextureWrapMode wrap, float u, float expectedRed)
    {
        var t = Ramp(filter, wrap);
        Assert.Equal(expectedRed, t.GetPixelBilinear(u, 0.5f).r, 2);
    }

    /// <summary>
    /// Clamp moves a row to the nearest edge, while repeat wraps by the height of 8: row 9 becomes
    /// 1 and row -1 becomes 7.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -3, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 7)]
    [InlineData(TextureWrapMode.Repeat, 9, 1)]
    [InlineData(TextureWrapMode.Repeat, -1, 7)]
    public void Writes_outside_the_texture_land_where_reads_look(TextureWrapMode wrap, int row, int expectedRow)
    {
        var t = new Texture2D(1, 8) { wrapMode = wrap };
        t.SetPixel(0, row, new Color(0.5f, 0.5f, 0.5f, 1f));
        // 0.5 x 255 = 127.5 is stored as 128, so the value read back is slightly above a half.
        Assert.Equal(128 / 255f, t.GetPixel(0, expectedRow).r);
        Assert.Equal(128 / 255f, t.GetPixel(0, row).g);
        for (int y = 0; y < 8; y++)
            if (y != expectedRow) Assert.Equal(0f, t.GetPixel(0, y).r);
    }

    [Fact]
    public void Values_are_stored_in_eight_bits_and_apply_counts_versions()
    {
        var t = new Texture2D(2, 2);
        t.SetPixels([new Color(0.5f, 1.2f, -1f, 1f), Color.red, Color.green, Color.blue]);
        var px = t.GetPixels();
        // Channels are limited to 0 to 1 before storing: 1.2 becomes 1 and -1 becomes 0.
        Assert.Equal(new Color(128 / 255f, 1f, 0f, 1f), px[0]);
        Assert.Equal(Color.blue, t.GetPixel(1, 1));
        // Read after SetPixels, so the difference below measures Apply alone.
        int v = t.version;
        t.Apply();
        Assert.Equal(v + 1, t.version);
        // A 2 x 2 texture needs four colours, and a width of zero is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
