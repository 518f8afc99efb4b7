/*
 * Checks the icons' pixels by their average colour, and the numbers under which rich text finds
 * them: 1 for the coin, 2 for the video and 3 for the clock. The first test registers the sprites
 * itself, while the second expects a built game to have them in place.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI;

/// <summary>The game's painted icons, and the sprite numbers its texts show them under.</summary>
public sealed class IconTests
{
    [Fact]
    public void Painted_icons_have_their_colours()
    {
        // Averages the colour bytes of the nearly opaque pixels, scaled to 0 to 1. Pixels with
        // alpha below 250 are skipped so that soft edges and the clear background do not shift the
        // result.
        static (float r, float g, float b) Mean(Sprite s)
        {
            double r = 0, g = 0, b = 0, n = 0;
            for (int i = 0; i < s.pixels.Length; i += 4)
            {
                if (s.pixels[i + 3] < 250) continue;
                r += s.pixels[i]; g += s.pixels[i + 1]; b += s.pixels[i + 2]; n++;
            }
            Assert.True(n > 2000, s.name + " should have a solid body");
            return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
        }
        var coin = Mean(Icons.coin);
        Assert.True(coin.r > 0.8f && coin.g > 0.55f && coin.b < 0.4f, "the coin is gold");
        var video = Mean(Icons.video);
        Assert.True(video.r > 0.6f && video.g < 0.45f, "the video icon is red");
        Icons.RegisterSprites();
        Assert.Same(Icons.clock, SpriteSheet.Find(3));
        Assert.NotEqual(Icons.handUp.pixels, Icons.handDown.pixels);
        // Called for the check on the solid body inside it; the colour is not used.
        Mean(Icons.handUp);
        // Transparent corners: icons sit on any background.
        Assert.Equal(0, Icons.coin.pixels[3]);
    }

    [Fact]
    public void A_built_game_shows_the_coin_video_and_clock_in_its_texts()
    {
        using var g = new GameFixture();
        var parsed = RichText.Parse("<sprite=1><sprite=2><sprite=3>").chars;
        Assert.Equal([1, 2, 3], parsed.Select(c => c.sprite));
        Assert.Equal(new[] { Icons.coin, Icons.video, Icons.clock }, parsed.Select(c => SpriteSheet.Find(c.sprite)));
    }
}
