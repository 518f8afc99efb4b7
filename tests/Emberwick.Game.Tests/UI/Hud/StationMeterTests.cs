/*
 * Sets the forge's state by hand and checks the meter built from it. StationMeter.Read turns the
 * current phase and its progress into a label, a fill and a goal, or null where the phase has no
 * meter, so the first two tests run no frames of their own. The last test watches the drawn meter,
 * which needs frames to react to an added nugget.
 */
using Emberwick.Game.Tests.Core;
using Phase = GameStageHandler.Phase;

namespace Emberwick.Game.Tests.UI.Hud;

public class StationMeterTests
{
    /// <summary>
    /// The percentage is cut, not rounded, while the fill keeps the full value: 0.456 reads 45%
    /// with a fill of 0.456. Three nuggets of four give 0.75.
    /// </summary>
    public static TheoryData<Phase, int, float, string, float, float> Readings => new()
    {
        // phase, nuggets in, heat or pour, label, fill, goal
        { Phase.Mining, 0, 0f, "矿石 0/4", 0f, 1f },
        { Phase.Mining, 3, 0f, "矿石 3/4", 0.75f, 1f },
        { Phase.Heating, 0, 0.456f, "加热 45%", 0.456f, 1f },
        { Phase.Pouring, 0, 1f, "浇注 100%", 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void The_meter_reads_the_station_s_progress(Phase phase, int nuggets, float amount, string label, float fill, float goal)
    {
        using var g = new GameFixture();
        var stage = GameStageHandler.instance!;
        stage.currentPhase = phase;
        stage.oreRequiredToProgress = 4;
        stage.oreNuggets.Clear();
        // Null entries are enough, since the meter goes by the number of nuggets.
        for (int i = 0; i < nuggets; i++) stage.oreNuggets.Add(null!);
        // Heat and pour get the same amount; the phase decides which one is read.
        stage.heat = amount;
        stage.pourProgress = amount;
        var r = StationMeter.Read(stage)!.Value;
        Assert.Equal(label, r.label);
        Assert.Equal(fill, r.fill, 1e-4f);
        Assert.Equal(goal, r.goal, 1e-4f);
    }

    [Fact]
    public void At_the_anvil_it_reads_how_straight_the_blade_is_against_the_goal_and_outside_the_stations_nothing()
    {
        using var g = new GameFixture();
        var stage = GameStageHandler.instance!;
        stage.currentPhase = Phase.Hammering;
        stage.hammerItem!.SetActive(true);
        var item = stage.hammerItem.GetComponent<HammerItem>()!;
        item.Initialize();
        // Straightness is one minus the heat property, so 0.3 gives 70%.
        item.meshRenderer!.material!.SetFloat(HammerItem.HeatProperty, 0.3f);
        var r = StationMeter.Read(stage)!.Value;
        Assert.Equal("平整 70% / 92%", r.label);
        Assert.Equal(0.7f, r.fill, 1e-4f);
        Assert.Equal(0.92f, r.goal, 1e-4f);

        // A successful build fills the bar completely although the material still holds 0.3.
        stage.buildSuccess = true;
        Assert.Equal(1f, StationMeter.Read(stage)!.Value.fill);
        foreach (var p in new[] { Phase.ShowOff, Phase.Shop, Phase.None, Phase.TableToAnvil })
        {
            stage.currentPhase = p;
            Assert.Null(StationMeter.Read(stage));
        }
    }

    [Fact]
    public void A_nugget_in_swells_the_bar_and_raises_a_plus_one_that_fades_and_goes()
    {
        using var g = new GameFixture();
        g.host.TapControl(HomeScreen.StartButtonName);
        g.host.RunSeconds(1f);
        var stage = GameStageHandler.instance!;
        Assert.Equal(Phase.Mining, stage.currentPhase);
        var meter = g.host.scene.FindObjectsOfType<StationMeter>().Single();
        // The frame after clearing lets the meter settle on zero, so the nugget added next is seen
        // as a gain.
        stage.oreNuggets.Clear();
        g.host.Frame();
        Assert.False(meter.gain!.sceneObject.activeSelf);

        stage.oreNuggets.Add(null!);
        g.host.Frame();
        Assert.True(meter.gain.sceneObject.activeSelf);
        Assert.True(meter.panel!.transform.localScale.X > 1.05f);
        // Over the bar, not on it.
        Assert.True(meter.gain.rectTransform.canvasRect.yMin >= meter.panel.GetComponent<RectTransform>()!.canvasRect.yMax);
        g.host.RunSeconds(StationMeter.GainSeconds + 0.1f);
        Assert.False(meter.gain.sceneObject.activeSelf);
        Assert.Equal(1f, meter.panel.transform.localScale.X);
        stage.oreNuggets.Clear();
    }
}
