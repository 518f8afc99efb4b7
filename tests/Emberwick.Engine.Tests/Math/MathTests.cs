/*
 * Pins down the conventions of the engine's maths helpers: the order and range of Euler angles,
 * the blending of rotations, the bounds and repeatability of Random, and the shape of
 * Mathf.PerlinNoise. The tests stand alone and need no scene. Random keeps static state, so those
 * that rely on its sequence call InitState first.
 */
namespace Emberwick.Engine.Tests.Maths;

public sealed class MathTests
{
    [Theory]
    [InlineData(-1f, 0f, 0f, 359f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, 360f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -0.01f, 0f, 0f, 359.99f)]
    [InlineData(10f, 370f, 725f, 10f, 10f, 5f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)] // looking straight down: Z folds into Y, taken as 0
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Converts to a rotation and back, so equivalent angles come out in one form: 725 becomes
        // 725 - 720 = 5, and -1 becomes 359. The comparison does not wrap, so 359.999 would fail
        // where 0 is expected.
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Z 90 turns +X onto +Y; X 90 then turns +Y onto +Z; Y 90 then turns +Z onto +X.
        var v = Vector3.Transform(Vector3.UnitX, Rotations.Euler(90f, 90f, 90f));
        // The order matters: turning about Y first, then X, then Z would carry +X to -Z, +Y and
        // finally -X.
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f, v.ToString());
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 90f, 0f)), Vector3.UnitX) < 1e-5f);
    }

    [Fact]
    public void Lerp_takes_the_shorter_arc_and_stays_normalised()
    {
        // 10 and 350 degrees are 20 apart through 0 but 340 the other way. Halfway along the short
        // arc is 0; the long one would give 180.
        var a = Rotations.Euler(0f, 10f, 0f);
        var b = Rotations.Euler(0f, 350f, 0f);
        var negB = new Quaternion(-b.X, -b.Y, -b.Z, -b.W); // the same rotation, other hemisphere
        var mid = Rotations.Lerp(a, negB, 0.5f);
        Assert.Equal(0f, Rotations.ToEuler(mid).Y, 0.01f);
        Assert.Equal(1f, mid.Length(), 1e-5f);
        Assert.Equal(-1f, Rotations.Dot(b, negB), 1e-5f);
        Assert.Equal(Rotations.Lerp(a, b, 1.5f), Rotations.Lerp(a, b, 1f)); // t is clamped
    }

    [Fact]
    public void Random_ranges_respect_their_ends()
    {
        Random.InitState(1234);
        var seen = new HashSet<int>();
        // Each starts at the opposite end, so the first value drawn replaces both.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            int n = Random.Range(3, 8);
            // The upper end of an integer range is excluded, so 8 must not appear; the float range
            // below may touch both ends.
            Assert.InRange(n, 3, 7);
            seen.Add(n);
            float v = Random.value;
            Assert.InRange(v, 0f, 1f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(Random.Range(-2.5f, 2.5f), -2.5f, 2.5f);
        }
        Assert.Equal([3, 4, 5, 6, 7], seen.Order());
        Assert.True(lo < 0.001f && hi > 0.999f);
    }

    /// <summary>
    /// When the range holds one value or none, the result is min: (5, 4) gives 5 instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 4, 5)]
    [InlineData(int.MinValue, int.MinValue + 1, int.MinValue)]
    [InlineData(0, 1, 0)]
    public void Random_integer_range_with_one_or_no_value(int min, int max, int expected)
        => Assert.Equal(expected, Random.Range(min, max));

    [Fact]
    public void Reseeding_repeats_the_sequence()
    {
        Random.InitState(42);
        var first = Enumerable.Range(0, 8).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => Random.Range(0, 1000)));
        Random.InitState(43);
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => Random.Range(0, 1000)));
    }

    [Fact]
    public void Perlin_noise_is_smooth_repeatable_and_within_0_to_1()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.037f - 50f, y = i * 0.053f + 7f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
            // A step of 0.001 may change the noise by less than 0.01, so a jump at a cell border
            // would be caught.
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        Assert.True(max - min > 0.5f, "the noise should vary");
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 4f), 1e-6f); // lattice points are zero crossings
    }
}
