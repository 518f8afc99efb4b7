/*
 * Pins down the texture operations behind a blade's damage map, where each row of a one-column
 * texture is a section and grey 0.5 means straight. Most tests build a map with Map, alter it in
 * place through one of the two AlterMap overloads, and read rows back. Expected values pass
 * through Stored first, because the texture keeps only 255ths and a raw float would not match. The
 * remaining tests cover how maps are made and how their unevenness is summed.
 */
namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>The damage map's texture operations: 8-bit storage, strikes, neighbour floor, clamped rows.</summary>
public sealed class HammerDamageMapTests
{
    /// <summary>What 8-bit storage keeps of a value in [0, 1].</summary>
    private static float Stored(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) / 255f;

    /// <summary>
    /// Row 0 is the first argument. Greys are rounded when set, so 0.35 reads back as 89/255.
    /// </summary>
    private static Texture2D Map(params float[] rows)
    {
        var t = TextureUtilities.MakeBlankTexture(1, rows.Length, new Color(0.5f, 0.5f, 0.5f, 1f));
        for (int y = 0; y < rows.Length; y++) t.SetPixel(0, y, new Color(rows[y], rows[y], rows[y], 1f));
        return t;
    }

    [Fact]
    public void Maps_are_8_bit_one_column_textures_with_clamped_rows()
    {
        Random.InitState(3);
        var noise = TextureUtilities.MakeNoiseMap(1.2f, 20f, 1, 8);
        Assert.Equal((1, 8), (noise.width, noise.height));
        Assert.Equal(TextureWrapMode.Clamp, noise.wrapMode);
        Assert.Equal(FilterMode.Bilinear, noise.filterMode);
        // The overload without the leading scale argument gives point filtering instead of
        // bilinear.
        Assert.Equal(FilterMode.Point, TextureUtilities.MakeNoiseMap(20f, 1, 8).filterMode);
        for (int y = 0; y < 8; y++)
        {
            var c = noise.GetPixel(0, y);
            Assert.Equal(c.r, c.g);
            Assert.Equal(c.r, c.b);
            Assert.Equal(1f, c.a);
            Assert.InRange(c.r, 0f, 1f);
        }
        // Grey 0.5 is kept as 128/255, so even a flat map keeps a trace of unevenness.
        var blank = TextureUtilities.MakeBlankTexture(1, 8, new Color(0.5f, 0.5f, 0.5f, 1f));
        Assert.Equal(128f / 255f, blank.GetPixel(0, 3).r);
        Assert.Equal(8 * (128f / 255f - 0.5f), TextureUtilities.GetTotalDistanceFromGray(blank), 1e-6f);
    }

    [Fact]
    public void The_same_seed_makes_the_same_noise_map()
    {
        Random.InitState(11);
        var a = TextureUtilities.MakeNoiseMap(1f, 20f, 1, 8).GetPixels();
        // Noise draws on the shared Random state, so it must be reseeded before the second call to
        // repeat the sequence.
        Random.InitState(11);
        var b = TextureUtilities.MakeNoiseMap(1f, 20f, 1, 8).GetPixels();
        Assert.Equal(a, b);
        // Rules out two flat maps passing as equal: 0.02 is more than five storage steps.
        Assert.Contains(a, c => MathF.Abs(c.r - 0.5f) > 0.02f);
    }

    [Theory]
    [InlineData(0.45f, 0.5f)]     // 0.505 > 0.445: snaps to straight
    [InlineData(0.3f, 0.355f)]    // moves by the force, then rounds to 1/255
    [InlineData(0.7f, 0.645f)]
    [InlineData(0.56f, 0.5f)]     // 0.505 < 0.555: snaps from above
    [InlineData(0.5f, 0.5f)]      // a straight section stays straight
    public void A_strike_moves_a_section_towards_straight_and_snaps_within_the_force(float before, float after)
    {
        var map = Map(0.5f, 0.5f, 0.5f, before, 0.5f, 0.5f, 0.5f, 0.5f);
        // 3.5 / 8 is the middle of row 3, and the force is 0.055.
        var same = TextureUtilities.AlterMap(map, 3.5f / 8f, 1.1f * 0.05f);
        Assert.Same(map, same);
        // The after argument only tells a snap from a move. For 0.3 the stored 77/255 plus 0.055
        // rounds to 91/255.
        float expected = after == 0.5f ? 0.5f : Stored(Stored(before) + (before < 0.5f ? 0.055f : -0.055f));
        Assert.Equal(Stored(expected), map.GetPixel(0, 3).r, 1e-6f);
        Assert.Equal(1f, map.GetPixel(0, 3).a);
        for (int y = 0; y < 8; y++) if (y != 3) Assert.Equal(128f / 255f, map.GetPixel(0, y).r);
    }

    [Theory]
    [InlineData(-0.3f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.999f, 7)]
    [InlineData(1f, 7)]
    [InlineData(1.7f, 7)]
    public void Fractions_outside_the_blade_read_and_strike_the_end_rows(float fraction, int row)
    {
        var map = Map(0.1f, 0.2f, 0.3f, 0.35f, 0.4f, 0.6f, 0.7f, 0.8f);
        float before = map.GetPixel(0, row).r;
        Assert.Equal(before, TextureUtilities.GetGrayAtPercent(map, fraction));
        TextureUtilities.AlterMap(map, fraction, 0.05f);
        // Both end greys, 0.1 and 0.8, lie further than 0.05 from straight, so a strike has to
        // change them.
        Assert.NotEqual(before, map.GetPixel(0, row).r);
    }

    [Theory]
    // Row 3 between 0.6 above and 0.2 below: the floor is (0.3 + 0.1) × 0.5 = 0.2.
    [InlineData(3, 0.6f, 0.2f, 0.9f, 0.2f)]
    [InlineData(3, 0.6f, 0.2f, 0.1f, 0.7f)]      // a small hit stays above the floor
    [InlineData(0, 0.6f, 0.2f, 0.9f, 0f)]        // the bottom row has no neighbour below
    [InlineData(7, 0.6f, 0.2f, 0.9f, 0f)]        // the top row has none above
    public void The_uv_strike_lowers_a_pixel_down_to_its_neighbours_floor(int row, float above, float below, float force, float expected)
    {
        var map = Map(0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f);
        if (row + 1 < 8) map.SetPixel(0, row + 1, new Color(above, above, above, 1f));
        if (row - 1 >= 0) map.SetPixel(0, row - 1, new Color(below, below, below, 1f));
        TextureUtilities.AlterMap(map, new Vector2(0.5f, (row + 0.5f) / 8f), force);
        float a = Stored(above), b = Stored(below);
        // Three outcomes: no floor gives 0, the small force simply subtracts, and the large one
        // stops at half the neighbours' average. The 0.5 only separates the forces listed above.
        float want = expected == 0f ? 0f : force < 0.5f ? Stored(Stored(0.8f) - force) : (a * 0.5f + b * 0.5f) * 0.5f;
        Assert.Equal(Stored(want), map.GetPixel(0, row).r, 1e-6f);
    }

    [Fact]
    public void An_empty_neighbour_removes_the_floor()
    {
        var map = Map(0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f);
        // Row 2 is still 0.8, so plain averaging would leave a floor of 0.2. Reaching 0 shows that
        // the floor is dropped altogether.
        map.SetPixel(0, 4, new Color(0f, 0f, 0f, 0f));
        TextureUtilities.AlterMap(map, new Vector2(0f, 3.5f / 8f), 2f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), map.GetPixel(0, 3));
    }

    [Fact]
    public void Total_unevenness_sums_every_rows_distance_from_straight()
    {
        // Greys on both sides of 0.5 would cancel without absolute distances; here they add up to
        // about 1.0.
        var map = Map(0.1f, 0.9f, 0.5f, 0.3f);
        float expected = MathF.Abs(Stored(0.1f) - 0.5f) + MathF.Abs(Stored(0.9f) - 0.5f) + MathF.Abs(128f / 255f - 0.5f) + MathF.Abs(Stored(0.3f) - 0.5f);
        Assert.Equal(expected, TextureUtilities.GetTotalDistanceFromGray(map), 1e-6f);
    }
}
