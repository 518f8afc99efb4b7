namespace Emberwick.Engine.Tests.Texts;

public sealed class GlyphAtlasTests
{
    private static byte[] Pixels(GlyphAtlas atlas, AtlasGlyph g)
    {
        var p = new byte[g.width * g.height];
        for (int y = 0; y < g.height; y++) Array.Copy(atlas.pixels, (g.y + y) * atlas.width + g.x, p, y * g.width, g.width);
        return p;
    }

    [Fact]
    public void The_atlas_grows_for_new_characters_and_keeps_the_glyphs_it_has()
    {
        var atlas = new GlyphAtlas(64, 64);
        var face = FontLibrary.cjk;
        atlas.TakeDirtyRows();
        var first = atlas.Get(face, face.GlyphIndex('剑'), 48, false, 0);
        var band = atlas.TakeDirtyRows();
        Assert.True(band.top <= first.y && band.bottom >= first.y + first.height);
        Assert.Equal((0, 0), atlas.TakeDirtyRows());
        var firstPixels = Pixels(atlas, first);
        Assert.Contains(firstPixels, b => b > 200);
        int version = atlas.version;
        Assert.Equal(first, atlas.Get(face, face.GlyphIndex('剑'), 48, false, 0));
        Assert.Equal(version, atlas.version);

        // A player's sword name brings characters the atlas has not seen.
        foreach (var ch in "龙之魂圣光破晓烈焰寒冰雷霆")
            atlas.Get(face, face.GlyphIndex(ch), 48, false, 0);
        Assert.True(atlas.width * atlas.height > 64 * 64);
        Assert.True(atlas.version > version);
        Assert.Equal(firstPixels, Pixels(atlas, first));
        Assert.Equal(0, atlas.generation);
    }

    [Fact]
    public void A_full_atlas_at_its_largest_size_starts_over_and_serves_new_glyphs()
    {
        var atlas = new GlyphAtlas(64, 64, maxSize: 128);
        var face = FontLibrary.cjk;
        var first = atlas.Get(face, face.GlyphIndex('剑'), 40, false, 0);
        for (int cp = 0x4E00; atlas.generation == 0 && cp < 0x4F00; cp++)
            atlas.Get(face, face.GlyphIndex(cp), 40, false, 0);
        Assert.Equal(1, atlas.generation);
        Assert.Equal((128, 128), (atlas.width, atlas.height));
        // The old entry is gone; asking again rasterises it into the fresh image.
        var again = atlas.Get(face, face.GlyphIndex('剑'), 40, false, 0);
        Assert.Equal((first.width, first.height), (again.width, again.height));
        Assert.Contains(Pixels(atlas, again), b => b > 200);
    }

    [Fact]
    public void Bold_and_outline_variants_are_wider_than_the_plain_glyph()
    {
        var atlas = new GlyphAtlas();
        var face = FontLibrary.cjk;
        int g = face.GlyphIndex('铁');
        var plain = atlas.Get(face, g, 40, false, 0);
        var bold = atlas.Get(face, g, 40, true, 0);
        var outline = atlas.Get(face, g, 40, false, 3);
        Assert.True(bold.width > plain.width);
        Assert.Equal(plain.width + 6, outline.width);
        Assert.Equal(plain.offsetX - 3, outline.offsetX);
        Assert.True(Pixels(atlas, bold).Count(b => b > 128) > Pixels(atlas, plain).Count(b => b > 128));
    }

    [Theory]
    [InlineData(24f, 64f)]
    [InlineData(41f, 58f)]
    [InlineData(100f, 512f)]
    public void A_growing_size_is_drawn_from_a_few_rasterised_sizes_never_scaled_below_four_fifths(float from, float to)
    {
        var sizes = new HashSet<int>();
        int previous = 0;
        for (float px = from; px <= to; px += 0.05f)
        {
            int r = GlyphAtlas.RasterSize(px);
            Assert.True(r >= previous, $"{px} px: {r} after {previous}");
            Assert.InRange(px / r, 0.8f, 1.001f);
            previous = r;
            sizes.Add(r);
        }
        Assert.True(sizes.Count <= Math.Log(to / from) / Math.Log(1.25) + 2, $"{sizes.Count} sizes for {from} to {to} px");
    }
}
