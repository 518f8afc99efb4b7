namespace Emberwick.Game.Tests.UI.Upgrades;

/// <summary>The upgrade pair as cards: how many pips a level lights.</summary>
public sealed class UpgradeCardTests
{
    [Theory]
    [InlineData(0, 30, 0)]
    [InlineData(1, 30, 1)]
    [InlineData(3, 30, 1)]
    [InlineData(4, 30, 2)]
    [InlineData(29, 30, 10)]
    [InlineData(30, 30, 10)]
    [InlineData(12, 12, 10)]
    [InlineData(6, 12, 5)]
    // Without a top level: the levels past the last full row, a full row on each tenth.
    [InlineData(3, 0, 3)]
    [InlineData(10, 0, 10)]
    [InlineData(23, 0, 3)]
    public void A_level_lights_its_share_of_the_pips(long level, long maxLevel, int lit)
        => Assert.Equal(lit, UpgradeCard.LitPips(level, maxLevel));
}
