using Emberwick.Desktop.UI;

namespace Emberwick.Desktop.Tests.UI;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    // Odd and uneven sides halve rounding down until both reach one, as GL expects of a full chain.
    [InlineData(240, 427, 9)]
    [InlineData(5, 1, 3)]
    [InlineData(1, 3, 2)]
    public void The_chain_runs_down_to_one_pixel(int w, int h, int levels)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int n);
        Assert.Equal(levels, n);
        int bytes = 0;
        for (int i = 0, lw = w, lh = h; i < n; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += lw * lh * 4;
        Assert.Equal(bytes, chain.Length);
        Assert.Equal((levels, bytes), MipChain.Size(w, h));
    }

    [Fact]
    public void Transparent_pixels_do_not_darken_an_edge_and_odd_edges_are_kept()
    {
        // A 3×2 image: an opaque red column, a transparent black one, and a half-transparent blue one that a
        // plain 2×2 average would drop.
        byte[] px =
        [
            255, 0, 0, 255,   0, 0, 0, 0,   0, 0, 255, 128,
            255, 0, 0, 255,   0, 0, 0, 0,   0, 0, 255, 128,
        ];
        var chain = MipChain.Build(px, 3, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(px, chain[..24]);
        var top = chain[24..28];
        // Alpha is the plain mean (two opaque, two clear, two half), colour the alpha-weighted one.
        Assert.Equal(128, top[3]);
        Assert.InRange(top[0], 168, 172); // 255·255 / (255 + 128)
        Assert.Equal(0, top[1]);
        Assert.InRange(top[2], 83, 87);   // 255·128 / (255 + 128)
    }

    [Fact]
    public void A_fully_clear_block_keeps_its_colour()
    {
        byte[] px = [10, 20, 30, 0, 30, 40, 50, 0];
        var chain = MipChain.Build(px, 2, 1, out _);
        Assert.Equal(new byte[] { 20, 30, 40, 0 }, chain[8..12]);
    }

    [Fact]
    public void Too_few_pixels_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
    }
}
