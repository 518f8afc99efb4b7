namespace Emberwick.Game.Tests.Forge.Crucible;

public sealed class MeltSpeedTests : IDisposable
{
    private readonly HeatingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1.5f)]
    public void The_melt_speed_upgrade_sets_the_heating_speed_on_arrival_at_the_crucible(long level, float expected)
    {
        UpgradeDB.instance!.GetUpgradeByName(Master.MeltSpeedUpgrade)!.level = level;
        _f.stage.MiningToCrucible();
        Assert.Equal(expected, _f.stage.heatSpeed, 5);
        // Heating is then faster by that factor: one second of holding gives heat 0.5 × factor.
        _f.Hold(1f);
        Assert.Equal(Math.Min(1f, 0.5f * expected), _f.stage.heat, 3);
    }
}
