using Emberwick.Desktop.UI;

namespace Emberwick.Desktop.Tests.UI;

public class AtlasUploadTests
{
    /// <summary>
    /// Each coverage byte becomes a white pixel with that alpha, in order, whether it falls in a block of
    /// sixteen or in the tail after the last block: a lane out of place would put a glyph's pixels elsewhere.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(1024 * 3 + 5)]
    public void Coverage_becomes_white_with_that_alpha_in_order(int pixels)
    {
        var coverage = new byte[pixels];
        new System.Random(pixels).NextBytes(coverage);
        // Written over something else, so a pixel left out shows.
        var grayAlpha = Enumerable.Repeat((byte)7, 2 * pixels + 2).ToArray();
        UIRenderer.WhiteWithAlpha(coverage, grayAlpha.AsSpan(0, 2 * pixels));
        for (int i = 0; i < pixels; i++)
        {
            Assert.Equal(255, grayAlpha[2 * i]);
            Assert.Equal(coverage[i], grayAlpha[2 * i + 1]);
        }
        Assert.Equal(new byte[] { 7, 7 }, grayAlpha[^2..]);
    }
}
