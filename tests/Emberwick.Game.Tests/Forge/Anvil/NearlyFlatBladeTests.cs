namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>
/// A blade that comes off the mould nearly straight. The map keeps 8-bit greys, so a straightened section
/// reads 128/255, not 0.5; on such a blade that residue alone is more than 8 % of what there was to fix.
/// </summary>
public sealed class NearlyFlatBladeTests : IDisposable
{
    private readonly HammerStationFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    // the greys the blade comes with, row by row
    [InlineData(new[] { 0.52f, 0.48f, 0.515f, 0.5f, 0.485f, 0.52f, 0.49f, 0.51f })]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.53f })]
    public void Is_finished_once_every_section_is_hammered_straight(float[] greys)
    {
        _f.ArriveAtAnvil();
        var map = _f.map;
        for (int y = 0; y < greys.Length; y++) map.SetPixel(0, y, new Color(greys[y], greys[y], greys[y], 1f));
        map.Apply();
        _f.item.maxGrayDisplacement = TextureUtilities.GetTotalDistanceFromGray(map);

        for (int row = 0; row < greys.Length && !_f.stage.buildSuccess; row++)
        {
            if (MathF.Abs(map.GetPixel(0, row).r - TextureUtilities.Straight) <= HammerItem.OverHitTolerance) continue;
            _f.host.Press(_f.DrawnTopOf(row));
            Assert.True(_f.host.RunUntil(() => _f.stage.buildSuccess
                || MathF.Abs(map.GetPixel(0, row).r - TextureUtilities.Straight) <= HammerItem.OverHitTolerance, 5f), $"row {row} straightened");
            _f.host.Release();
        }
        // One more strike anywhere, as a player who sees nothing glow would give.
        if (!_f.stage.buildSuccess)
        {
            _f.host.Press(_f.ScreenPointForZ(_f.RowZ(3)));
            _f.host.RunUntil(() => _f.stage.buildSuccess, 3f);
            _f.host.Release();
        }

        Assert.True(_f.stage.buildSuccess);
    }
}
