/*
 * Drives the heating phase by holding and releasing the pointer in a scene with four nuggets, and
 * reads the results from the stage, the nuggets' materials, the UI and the analytics file. Hold
 * and Release run whole frames, so heat is the held time times 0.5 and can be compared exactly.
 * The fixture starts with the upgrade prompt answered and the tutorial off; tests about either
 * switch it back before holding. Completion happens within a single frame, while the camera's
 * arrival comes later, which is why some tests call HeatFully to wait for it.
 */
using ForgeClasses;

namespace Emberwick.Game.Tests.Forge.Crucible;

public sealed class HeatingTests : IDisposable
{
    // Frames of 1/64 s keep the heat sums exact: 0.5 × 1/64 is a power of two.
    private readonly HeatingFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameStageHandler Stage => _f.stage;

    [Theory]
    // seconds held, heat, surface shown, nugget scale factor
    [InlineData(0.5f, 0.25f, false, 1f)]
    [InlineData(1f, 0.5f, false, 1f)]
    [InlineData(1.5f, 0.75f, true, 0.5f)]
    [InlineData(1.75f, 0.875f, true, 0.25f)]
    public void Holding_heats_at_half_a_unit_a_second_and_melting_starts_half_way(float held, float heat, bool surfaceShown, float scaleFactor)
    {
        _f.Hold(held);

        Assert.Equal(heat, Stage.heat);
        Assert.Equal(GameStageHandler.Phase.Heating, Stage.currentPhase);
        Assert.Equal(surfaceShown, Stage.fluidSurface!.activeSelf);
        // Melting uses the upper half of the heat: 0.75 gives (0.75 - 0.5) / 0.5 = 0.5 and 0.875
        // gives 0.75, leaving nuggets at 0.5 and 0.25 of their size. At exactly 0.5 the melt is
        // still 0 and the surface stays hidden.
        float melt = MathF.Max(0f, (heat - 0.5f) / 0.5f);
        if (surfaceShown)
            Assert.Equal(CrucibleStation.MinFluidLevel + (CrucibleStation.MaxFluidLevel - CrucibleStation.MinFluidLevel) * melt, Stage.fluidSurface.transform.position.Y, 5);
        foreach (var n in _f.nuggetObjects)
        {
            Assert.Equal(BreakableRock.oreNuggetSize * scaleFactor, n.transform.localScale.X, 5);
            // The material gets the raw heat, not the melt share, so nuggets change from the first
            // frame on although they shrink only later.
            Assert.Equal(heat, n.GetComponent<MeshRenderer>()!.material!.GetFloat("_Heat"));
        }
        var fire = Vector3.Lerp(new Vector3(0.3f, 0.1f, 0.3f), new Vector3(1.3f, 0.6f, 1.3f), heat);
        Assert.All(Stage.fireParticles, t => Assert.True(Vector3.Distance(fire, t.localScale) < 1e-5f));
    }

    [Fact]
    public void Two_seconds_of_holding_spread_over_several_holds_complete_the_heating()
    {
        // 0.75 s is 48 frames of 1/128 heat each, which makes 0.375; the pauses between holds must
        // add or remove nothing.
        _f.Hold(0.75f);
        _f.Release(0.5f);
        Assert.Equal(0.375f, Stage.heat);
        _f.Hold(0.75f);
        _f.Release(0.25f);
        Assert.Equal(0.75f, Stage.heat);
        Assert.Equal(GameStageHandler.Phase.Heating, Stage.currentPhase);

        // The last half second: 31 frames still heating, the 32nd completes.
        _f.Hold(31f / 64f);
        Assert.Equal(GameStageHandler.Phase.Heating, Stage.currentPhase);
        // Taken one frame before completion, at heat 0.75 + 31/128, about 0.992, when the nuggets
        // still have about 1.6 % of their size. The completing frame has to leave these values
        // untouched.
        var shrunk = _f.nuggetObjects.Select(n => n.transform.localScale.X).ToArray();
        _f.host.Frame();

        Assert.Equal(1f, Stage.heat);
        Assert.Equal(GameStageHandler.Phase.Pouring, Stage.currentPhase);
        Assert.Empty(Stage.oreNuggets);
        // Destroyed before the melt pass, so none was melted down to nothing on the way out.
        for (int i = 0; i < shrunk.Length; i++)
        {
            Assert.True(_f.nuggetObjects[i].destroyed);
            Assert.Equal(shrunk[i], _f.nuggetObjects[i].transform.localScale.X);
            Assert.True(shrunk[i] > 0f);
        }
        Assert.False(Stage.fireSystemObject!.activeSelf);
        Assert.True(Stage.castingTable!.activeSelf);
        Assert.False(Stage.barCatcher!.activeSelf);
        Assert.Equal(0f, Stage.pourProgress);
        Assert.True(CamTransitionController.transitioning);
        // The rest of the frame still ran: the surface stands at the full level, the fire at full size.
        Assert.Equal(CrucibleStation.MaxFluidLevel, Stage.fluidSurface!.transform.position.Y, 5);
        Assert.All(Stage.fireParticles, t => Assert.Equal(new Vector3(1.3f, 0.6f, 1.3f), t.localScale));

        // Releasing never cools the crucible.
        _f.Release(1f);
        Assert.Equal(1f, Stage.heat);
    }

    [Fact]
    public void Completion_shows_the_chosen_styles_in_the_mould_and_the_camera_arrival_opens_the_casting_table()
    {
        // Two different numbers, so that a mix-up of blade and hilt would show in the mould.
        Stage.UpdateCurrentBladeAndHilt(2, 3);
        _f.HeatFully();

        var mould = CastingTable.instance!;
        Assert.Equal(2, mould.activeBlade);
        Assert.Equal(3, mould.activeHilt);
        Assert.Equal(CamTransitionController.CamPosition.Pouring, _f.cam.currentPosition);
        Assert.Equal(Upgrade.Station.CastingTable, UIHandler.LastUpgradeStation);
        Assert.True(_f.ui.upgradeButtons.shown);
        var events = _f.AnalyticsEvents();
        // The trailing spaces belong to the event names and must match exactly. IndexOf gives -1
        // when the event is missing, so done is checked before it is used to look at the event
        // right behind it.
        int done = events.IndexOf(("关卡完成  ", "Melt"));
        Assert.True(done >= 0, string.Join(", ", events));
        Assert.Equal(("关卡开始 ", "Pour"), events[done + 1]);
    }

    [Fact]
    public void A_pending_upgrade_prompt_opens_the_crucible_upgrades_and_holds_the_heat()
    {
        // False means the prompt for this phase is still to come; the fixture had set it to true.
        Stage.upgradedThisPhase = false;
        _f.Hold(0.5f);

        Assert.Equal(0f, Stage.heat);
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.True(UIHandler.UpgradeInLineMode);
        Assert.Equal(Upgrade.Station.Crucible, UIHandler.LastUpgradeStation);

        // Answers the prompt. Heat then starts from 0, so half a second gives 0.25 and nothing was
        // saved up while the menu was open.
        Stage.ProgressPhase();
        _f.Hold(0.5f);
        Assert.Equal(0.25f, Stage.heat);
    }

    [Fact]
    public void An_open_settings_panel_stops_the_heating_while_the_pointer_is_held()
    {
        _f.ui.settingsPanel.SetActive(true);
        _f.Hold(1f);
        Assert.Equal(0f, Stage.heat);

        // Heating resumes without catching up: 0.25 s gives 0.125, with no trace of the blocked
        // second.
        _f.ui.settingsPanel.SetActive(false);
        _f.Hold(0.25f);
        Assert.Equal(0.125f, Stage.heat);
    }

    [Theory]
    [InlineData(true, "按住不放保持加热!  ")]
    [InlineData(false, "按住不放加热金属!    ")]
    public void The_tutorial_tells_the_player_to_hold(bool held, string text)
    {
        Master.Tutorial = true;
        if (held) _f.Hold(0.1f);
        else _f.Release(0.1f);

        Assert.Equal(text, _f.ui.roundEndText);
        Assert.True(_f.ui.roundEndTextPulse);
    }
}
