/*
 * Tests the glyph image: how it caches, grows, starts over, and draws bold and outlined variants.
 * Get returns an entry with a rectangle in atlas.pixels, adding the glyph if it is not there, and
 * the tests read that rectangle back through Pixels. Three signs tell what happened inside:
 * version moves when glyphs are added, generation when the atlas starts over, and TakeDirtyRows
 * gives the rows touched since the last call. An entry's rectangle holds good only within one
 * generation.
 */
namespace Emberwick.Engine.Tests.Texts;

public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Copies a glyph's rectangle out row by row, one byte per pixel. It uses the atlas's current
    /// width, so it also works after growth: with x 10, y 5 and a width of 64, row 2 starts at (5 +
    /// 2) × 64 + 10 = 458.
    /// </summary>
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
        // Discards whatever is marked so far, so the next band belongs to the first glyph alone.
        atlas.TakeDirtyRows();
        var first = atlas.Get(face, face.GlyphIndex('剑'), 48, false, 0);
        var band = atlas.TakeDirtyRows();
        // The bottom row is exclusive, hence the comparison with y plus height.
        Assert.True(band.top <= first.y && band.bottom >= first.y + first.height);
        // Taking the band clears it, and an empty band reads as (0, 0).
        Assert.Equal((0, 0), atlas.TakeDirtyRows());
        var firstPixels = Pixels(atlas, first);
        Assert.Contains(firstPixels, b => b > 200);
        int version = atlas.version;
        // A repeated request is answered from the cache: same entry, and no new version.
        Assert.Equal(first, atlas.Get(face, face.GlyphIndex('剑'), 48, false, 0));
        Assert.Equal(version, atlas.version);

        // A player's sword name brings characters the atlas has not seen.
        foreach (var ch in "龙之魂圣光破晓烈焰寒冰雷霆")
            atlas.Get(face, face.GlyphIndex(ch), 48, false, 0);
        Assert.True(atlas.width * atlas.height > 64 * 64);
        Assert.True(atlas.version > version);
        // Growth must leave the old entry's position valid, so the rectangle from before still
        // finds the same pixels.
        Assert.Equal(firstPixels, Pixels(atlas, first));
        Assert.Equal(0, atlas.generation);
    }

    [Fact]
    public void A_full_atlas_at_its_largest_size_starts_over_and_serves_new_glyphs()
    {
        var atlas = new GlyphAtlas(64, 64, maxSize: 128);
        var face = FontLibrary.cjk;
        var first = atlas.Get(face, face.GlyphIndex('剑'), 40, false, 0);
        // Stops at the first restart. The 256 code points are only an upper limit, so an atlas
        // that never restarts fails the next check instead of looping on.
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
        // An outline of 3 adds 3 pixels on both sides, so the image is 6 wider and starts 3
        // further left.
        Assert.Equal(plain.width + 6, outline.width);
        Assert.Equal(plain.offsetX - 3, outline.offsetX);
        // More dark pixels show that the strokes themselves got heavier, not just the box around
        // them.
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
            // The drawn size over the rasterised one: glyphs are shrunk to four fifths at the
            // least and in effect never enlarged; the extra 0.001 allows for rounding.
            Assert.InRange(px / r, 0.8f, 1.001f);
            previous = r;
            sizes.Add(r);
        }
        // Counts steps of a factor 1.25 across the range, plus one for each end. From 24 to 64
        // that is about 4.4 + 2, so at most 6 sizes.
        Assert.True(sizes.Count <= Math.Log(to / from) / Math.Log(1.25) + 2, $"{sizes.Count} sizes for {from} to {to} px");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void An_outline_is_the_plain_glyph_spread_by_a_soft_edged_disc(int r)
    {
        var atlas = new GlyphAtlas();
        var face = FontLibrary.title;
        int g = face.GlyphIndex('W');
        var plainGlyph = atlas.Get(face, g, 88, false, 0);
        var outlineGlyph = atlas.Get(face, g, 88, false, r);
        var plain = Pixels(atlas, plainGlyph);
        var outline = Pixels(atlas, outlineGlyph);
        // Each output pixel is the largest source pixel under the disc around it, times the disc's weight there.
        int w = plainGlyph.width, h = plainGlyph.height, ow = w + 2 * r;
        Assert.Equal((ow, h + 2 * r), (outlineGlyph.width, outlineGlyph.height));
        for (int y = 0; y < h + 2 * r; y++)
            for (int x = 0; x < ow; x++)
            {
                float best = 0f;
                // One pixel beyond the radius is enough, as the weight is zero from r + 0.5 on.
                // For r = 2, a distance of 1 weighs 1, a distance of 2 weighs 0.5 and a distance
                // of 3 nothing.
                for (int dy = -r - 1; dy <= r + 1; dy++)
                    for (int dx = -r - 1; dx <= r + 1; dx++)
                    {
                        // The output is r pixels larger on each side, so output pixel (x, y) lies
                        // over source pixel (x - r, y - r).
                        int sx = x - r + dx, sy = y - r + dy;
                        if (sx < 0 || sy < 0 || sx >= w || sy >= h) continue;
                        float weight = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        best = MathF.Max(best, plain[sy * w + sx] * weight);
                    }
                // The comparison is exact, and the expected value is cut down to a byte, not
                // rounded.
                Assert.True((byte)Math.Min(255f, best) == outline[y * ow + x], $"({x}, {y}): {outline[y * ow + x]}, expected {(byte)best}");
            }
    }

    [Fact]
    public void Glyphs_prepared_together_match_glyphs_made_one_by_one()
    {
        var keys = new List<(FontFace face, int glyph, int px, bool bold, int outline)>();
        foreach (var ch in "Emberwick") keys.Add((FontLibrary.title, FontLibrary.title.GlyphIndex(ch), 88, false, 8));
        foreach (var ch in "开始锻造炉火铁匠铺") keys.Add((FontLibrary.cjk, FontLibrary.cjk.GlyphIndex(ch), 37, true, 3));
        // The same key twice must still give one entry, which the equal counts at the end confirm.
        keys.Add(keys[0]);
        var alone = new GlyphAtlas();
        var together = new GlyphAtlas();
        foreach (var k in keys) together.Want(k.face, k.glyph, k.px, k.bold, k.outline);
        together.PrepareWanted();
        // Noted after the preparation, so if a later Get had to add a glyph the version would
        // differ.
        int version = together.version;
        foreach (var k in keys)
        {
            var a = alone.Get(k.face, k.glyph, k.px, k.bold, k.outline);
            // Already there: asking again rasterises nothing, and they were packed in the order wanted.
            var t = together.Get(k.face, k.glyph, k.px, k.bold, k.outline);
            // Equal entries include equal positions, so packing order matters here as well as the
            // pixels.
            Assert.Equal(a, t);
            Assert.Equal(Pixels(alone, a), Pixels(together, t));
        }
        Assert.Equal(version, together.version);
        Assert.Equal(alone.count, together.count);
    }
}
