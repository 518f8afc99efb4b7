namespace Emberwick.Game.Tests.Forge.Anvil;

/// <summary>
/// Hammering the blade as it is drawn, bent by the shader: a press lands on the section drawn under it,
/// every glowing spot can be hammered straight, a press held still keeps its section, and the hammer comes
/// down beside the glow it strikes, for every blade style and hammer level. The drawn blade is worked out
/// by the fixture on its own (the mesh, moved by the shader's formula), not through the hammer's code.
/// </summary>
public sealed class DrawnBladeStrikeTests : IDisposable
{
    private readonly HammerStationFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<int, string> StylesAndBends()
    {
        var data = new TheoryData<int, string>();
        for (int style = 0; style < SwordModels.BladeStyles.Length; style++)
            foreach (var bend in new[] { "up", "down", "zigzag" })
                data.Add(style, bend);
        return data;
    }

    /// <summary>Strongly bent maps: every section to +X, to −X, or each the other way from its neighbours.</summary>
    private static float[] Bend(string bend) => bend switch
    {
        "up" => [0.78f],
        "down" => [0.22f],
        _ => [0.78f, 0.22f],
    };

    private int Strikes => _f.hammer.strikes;

    /// <summary>Presses at <paramref name="at"/> and holds still until the next strike lands; the pointer stays pressed.</summary>
    private void PressUntilStrike(Vector2 at)
    {
        int before = Strikes;
        _f.host.Press(at);
        Assert.True(_f.host.RunUntil(() => Strikes > before, 1.5f), "a held press strikes");
    }

    private void LetGo()
    {
        _f.host.Release();
        _f.host.RunSeconds(0.4f);
    }

    [Theory]
    [MemberData(nameof(StylesAndBends))]
    public void A_press_on_the_drawn_place_of_each_bent_section_strikes_that_section(int style, string bend)
    {
        _f.ArriveAtAnvil(blade: style);
        _f.SetMap(Bend(bend));
        var original = _f.Rows();
        for (int row = 0; row < HammerItem.MapRows; row++)
        {
            // The blade as drawn now (earlier strikes have moved their sections back towards straight).
            var at = _f.DrawnTopOf(row);
            Assert.Equal(row, _f.RowDrawnAt(at));
            var before = _f.Rows();
            PressUntilStrike(at);
            var after = _f.Rows();
            Assert.True(MathF.Abs(after[row] - 0.5f) < MathF.Abs(before[row] - 0.5f), $"row {row} of blade {style} was struck");
            for (int y = 0; y < after.Length; y++)
                if (y != row) Assert.Equal(before[y], after[y]);
            Assert.Equal(row, _f.hammer.targetRow);
            LetGo();
        }
        Assert.All(Enumerable.Range(0, 8), r => Assert.True(MathF.Abs(_f.Rows()[r] - 0.5f) < MathF.Abs(original[r] - 0.5f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Holding_still_on_any_glowing_spot_raises_the_flatness(int style)
    {
        _f.ArriveAtAnvil(blade: style);
        var greys = new[] { 0.74f, 0.3f, 0.66f, 0.5f, 0.28f, 0.7f, 0.5f, 0.27f };
        _f.SetMap(greys);
        for (int row = 0; row < HammerItem.MapRows; row++)
        {
            _f.SetMap(greys);
            var spots = _f.DrawnPixelsOf(row, 3f);
            if (!_f.item.NeedsHammering(row))
            {
                Assert.All(spots.Take(5), s => Assert.Equal(0f, _f.item.SectionGlow(_f.RowDrawnAt(s))));
                continue;
            }
            Assert.NotEmpty(spots);
            // Spread over the section's drawn area: its ends, edges and middle.
            foreach (var spot in spots.Where((_, i) => i % Math.Max(1, spots.Count / 12) == 0))
            {
                _f.SetMap(greys);
                float flatness = _f.Flatness();
                float bend = MathF.Abs(_f.Rows()[row] - 0.5f);
                PressUntilStrike(spot);
                Assert.True(_f.Flatness() > flatness, $"a press at {spot} on row {row} of blade {style} made the blade flatter");
                Assert.True(MathF.Abs(_f.Rows()[row] - 0.5f) < bend, $"a press at {spot} straightened row {row}");
                LetGo();
            }
        }
    }

    public static TheoryData<int, long, long> StylesAndLevels()
    {
        var data = new TheoryData<int, long, long>();
        foreach (int style in new[] { 0, 5 })
            foreach (var (speed, power) in new (long, long)[] { (0, 0), (1, 0), (5, 5), (0, 30), (30, 0), (30, 30) })
                data.Add(style, speed, power);
        return data;
    }

    [Theory]
    [MemberData(nameof(StylesAndLevels))]
    public void A_press_held_still_on_a_glowing_section_straightens_it_within_a_few_strokes_at_every_level(int style, long speed, long power)
    {
        _f.game.Upgrade(Master.HammerSpeedUpgrade).level = speed;
        _f.game.Upgrade(Master.HammerPowerUpgrade).level = power;
        _f.ArriveAtAnvil(blade: style);
        // The most bent a fresh map gets (about 0.25 off straight), both ways, on every section in turn.
        var greys = new[] { 0.75f, 0.25f, 0.75f, 0.25f, 0.75f, 0.25f, 0.75f, 0.25f };
        _f.SetMap(greys);
        float force = _f.hammer.power * HammerItem.HitForcePerPower;
        // 0.25 off straight moves by the force per strike and snaps once within the force of straight.
        int strokes = (int)MathF.Ceiling(0.25f / force - 1f) + 1;
        float strokeSeconds = 2f * 45f / (_f.hammer.swingSpeed * 60f);
        for (int row = 0; row < HammerItem.MapRows && !_f.stage.buildSuccess; row++)
        {
            var at = _f.DrawnTopOf(row);
            int before = Strikes;
            var others = _f.Rows();
            _f.host.Press(at);
            float left = MathF.Abs(_f.Rows()[row] - 0.5f);
            Assert.True(_f.host.RunUntil(() =>
            {
                float now = MathF.Abs(_f.Rows()[row] - 0.5f);
                // Every strike shows: the section comes back by the force, or straight.
                if (now < left) Assert.True(left - now >= force - 0.01f || now <= HammerItem.OverHitTolerance, $"row {row}: {left} -> {now}");
                left = now;
                return _f.stage.buildSuccess || !_f.item.NeedsHammering(row);
            }, strokes * strokeSeconds + 0.5f), $"row {row} of blade {style} went dark under a held press (speed {speed}, power {power})");
            Assert.InRange(Strikes - before, 1, strokes);
            var after = _f.Rows();
            for (int y = row + 1; y < after.Length; y++) Assert.Equal(others[y], after[y]);
            _f.host.Release();
            _f.host.RunSeconds(0.3f);
        }
        Assert.True(_f.stage.buildSuccess || _f.Flatness() >= 0.9f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_press_held_still_keeps_striking_its_section_as_the_section_straightens_and_moves(int style)
    {
        _f.ArriveAtAnvil(blade: style);
        _f.SetMap(0.5f, 0.5f, 0.5f, 0.5f, 0.98f, 0.5f, 0.5f, 0.5f);
        var at = _f.DrawnTopOf(4);
        var before = _f.Rows();
        _f.host.Press(at);
        Assert.True(_f.host.RunUntil(() => !_f.item.NeedsHammering(4), 6f), "row 4 straightened under the still pointer");
        // The section is no longer drawn where it was pressed: straight, it lies back on the blade's line.
        Assert.NotEqual(4, _f.RowDrawnAt(at));
        var after = _f.Rows();
        for (int y = 0; y < after.Length; y++)
            if (y != 4) Assert.Equal(before[y], after[y]);
        Assert.True(_f.hammer.strikes >= 5);
        // Moving on takes the hammer to the section now under the pointer.
        _f.host.MoveTo(_f.DrawnTopOf(2));
        Assert.Equal(2, _f.hammer.targetRow);
        _f.host.Release();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_head_comes_down_on_the_section_beside_its_glow_and_never_hides_it_before_the_strike(int style)
    {
        _f.ArriveAtAnvil(blade: style);
        var greys = new[] { 0.7f, 0.3f };
        for (int row = 0; row < HammerItem.MapRows; row++)
        {
            _f.SetMap(greys);
            var top = _f.DrawnTopOf(row);
            var pixels = _f.DrawnPixelsOf(row, 4f);
            int before = Strikes;
            _f.host.Press(top);
            // The stroke: from the press down to the frame that strikes.
            for (int frame = 0; Strikes == before; frame++)
            {
                Assert.True(frame < 40, "the stroke comes down");
                Assert.False(_f.HammerHides(top), $"the hammer hides the top of row {row} of blade {style} at {_f.hammer.curRot:0.#} degrees");
                int hidden = _f.HammerHides(pixels);
                Assert.True(hidden <= 0.2f * pixels.Count, $"the hammer hides {hidden} of {pixels.Count} points of row {row} of blade {style} at {_f.hammer.curRot:0.#} degrees");
                _f.host.Frame();
            }
            // At the strike the face is down on that section as drawn, at its edge on the hammer's side.
            Assert.Equal(Hammer.maxRot, _f.hammer.curRot);
            var face = _f.hammer.strikePoint;
            float z0 = _f.RowZ(row) - 0.5f / HammerItem.MapRows * _f.bladeRenderer.bounds.size.Z;
            Assert.InRange(face.Z, z0, z0 + _f.bladeRenderer.bounds.size.Z / HammerItem.MapRows + 0.02f);
            var faceWorld = Vector3.Transform(AnvilStation.HeadFace, _f.hammer.transform.localToWorldMatrix);
            Assert.True(Vector3.Distance(face, faceWorld) < 1e-3f, "the face is where the hammer was told to bring it down");
            _f.host.Release();
            _f.host.RunSeconds(0.4f);
        }
    }
}
