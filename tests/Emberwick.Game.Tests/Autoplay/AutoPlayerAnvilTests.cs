using Emberwick.Game.Tests.Forge.Anvil;

namespace Emberwick.Game.Tests.Autoplay;

/// <summary>
/// The built-in player at the anvil aims at the glow it sees: the section that glows most, where it is
/// drawn, bend and all. The fixture works out on its own which section is drawn under the pointer.
/// </summary>
public sealed class AutoPlayerAnvilTests : IDisposable
{
    private readonly HammerStationFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<int, string> StylesAndMaps()
    {
        var data = new TheoryData<int, string>();
        for (int style = 0; style < SwordModels.BladeStyles.Length; style++)
            foreach (var map in new[] { "noise", "up", "down", "zigzag" })
                data.Add(style, map);
        return data;
    }

    [Theory]
    [MemberData(nameof(StylesAndMaps))]
    public void The_built_in_player_holds_on_the_drawn_glow_and_finishes_every_blade_style(int style, string map)
    {
        _f.game.ui.homeScreenUI.SetActive(false);
        _f.ArriveAtAnvil(blade: style);
        switch (map)
        {
            case "up": _f.SetMap(0.76f); break;
            case "down": _f.SetMap(0.24f); break;
            case "zigzag": _f.SetMap(0.76f, 0.3f, 0.5f, 0.27f, 0.72f); break;
        }
        var item = _f.item;
        float force = _f.hammer.power * HammerItem.HitForcePerPower;
        // The fewest strikes that can straighten this map: each section by the force, snapping at the end.
        int needed = _f.Rows().Sum(g =>
        {
            int n = 0;
            for (float off = MathF.Abs(g - 0.5f); off > HammerItem.OverHitTolerance; n++) off = off - force < force ? 0f : off - force;
            return n;
        });
        int Brightest() => Enumerable.Range(0, HammerItem.MapRows).OrderByDescending(item.SectionGlow).First();

        var player = AutoPlayer.Attach(_f.host.scene, null);
        Vector2? last = null;
        int settled = 0, onGlow = 0, wasted = 0;
        var rows = _f.Rows();
        int strikes = _f.hammer.strikes;
        Assert.True(_f.host.RunUntil(() =>
        {
            // A strike that changed nothing struck a straight section.
            var now = _f.Rows();
            if (_f.hammer.strikes > strikes && now.SequenceEqual(rows)) wasted++;
            rows = now;
            strikes = _f.hammer.strikes;
            if (_f.stage.buildSuccess) return true;
            // Once its hand has arrived (the pointer still), it holds on the drawn place of the brightest section.
            if (player.held && last == player.position)
            {
                settled++;
                int under = _f.RowDrawnAt(player.position);
                if (under == Brightest()) onGlow++;
                Assert.True(under >= 0 && item.NeedsHammering(under), $"the player holds on a glowing section (row {under} under {player.position})");
            }
            last = player.position;
            return false;
        }, 30f), $"blade {style} was finished");
        Assert.True(settled > 0);
        Assert.True(onGlow >= 0.9f * settled, $"{onGlow} of {settled} settled frames on the brightest section");
        Assert.True(_f.hammer.strikes <= needed + 3, $"{_f.hammer.strikes} strikes for {needed} needed");
        Assert.True(wasted <= 2, $"{wasted} strikes on straight sections");
    }
}
