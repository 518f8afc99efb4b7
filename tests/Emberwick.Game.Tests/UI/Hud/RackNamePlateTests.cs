/*
 * Shortens Latin and Chinese names to a plate's width and measures the result with the text
 * layout, so the check does not depend on how many characters fit. A null expected value marks a
 * name that has to be cut.
 */
namespace Emberwick.Game.Tests.UI.Hud;

/// <summary>A rack sword's name plate: a name that fits shows whole, a longer one is cut short with an ellipsis.</summary>
public sealed class RackNamePlateTests
{
    [Theory]
    [InlineData("Sword", "Sword")]
    [InlineData("", "")]
    [InlineData("Dragonslayer of the North", null)]
    [InlineData("屠龙者北境之剑传说", null)]
    public void A_name_is_kept_whole_when_it_fits_and_cut_with_an_ellipsis_when_not(string name, string? expected)
    {
        using var host = new GameHost(_ => { });
        var label = new SceneObject("Plate").AddComponent<Text>();
        label.fontSize = RackPriceLabels.PlateTextSize;
        label.fontStyle = FontStyle.Bold;
        const float width = 118f;
        string shown = RackPriceLabels.Shortened(name, label, width);
        if (expected != null) Assert.Equal(expected, shown);
        else
        {
            Assert.EndsWith("…", shown);
            Assert.StartsWith(shown[..^1], name);
            // At least two characters of the name must be left before the ellipsis.
            Assert.True(shown.Length > 2);
        }
        // Shrinking and wrapping are off, as either could make a name that is too long seem to
        // fit.
        float w = TextLayout.Layout(shown, false, label.settings with { autoSize = false, wrap = false }, 0f, 0f).contentWidth;
        Assert.True(w <= width, $"{shown}: {w}");
    }
}
