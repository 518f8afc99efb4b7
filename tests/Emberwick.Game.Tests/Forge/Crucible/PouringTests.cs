/*
 * Follows the pouring phase from the tipped crucible to the blade lying on the anvil. Each test
 * starts from a fully heated scene, with the camera at the casting table and the pointer released.
 * Holding tips the crucible, the fluid surface then reports an overflow through its static fields,
 * and the stage turns that into pour progress, a stream and a filling mould. Some tests let the
 * real surface decide when it overflows, others set the static fields through ForceOverflow to
 * test one step alone. Reaching full progress starts the camera move whose arrival begins
 * hammering.
 */
using ForgeClasses;

namespace Emberwick.Game.Tests.Forge.Crucible;

public sealed class PouringTests : IDisposable
{
    private readonly HeatingFixture _f;

    public PouringTests()
    {
        // Heating runs for real here, so each test also depends on the heating phase completing
        // and the camera arriving.
        _f = new HeatingFixture();
        _f.HeatFully();
    }

    public void Dispose() => _f.Dispose();

    private GameStageHandler Stage => _f.stage;
    private ParticleSystem Stream => Stage.moltenMetalSystem!;

    /// <summary>Takes the real surface out, so a test sets the overflow it wants.</summary>
    private void ForceOverflow(bool on)
    {
        // The surface has to be off before the fields are set: an active one rewrites both each
        // frame, an inactive one leaves them alone.
        Stage.fluidSurface!.SetActive(false);
        FluidSurface.Overflowing = on;
        FluidSurface.OverflowPoint = on ? new Vector3(0f, 0f, 0.9f) : Vector3.Zero;
    }

    [Fact]
    public void The_crucible_s_outer_wall_is_out_of_the_physics_while_pouring_and_back_for_the_next_sword()
    {
        // Level with the middle of the wall, from beside the crucible.
        string? Met()
        {
            // The ray starts 3 units beside the crucible and half a unit below its position, and
            // ends level with its axis, so it can meet the near side only. Met returns null when
            // nothing is hit.
            var from = _f.crucible.position + new Vector3(0f, -0.5f, -3f);
            return Physics.Raycast(from, Vector3.UnitZ, out var hit, 3f) ? hit.collider.name : null;
        }
        Assert.Equal(GameStageHandler.Phase.Pouring, Stage.currentPhase);
        Assert.NotEqual("CrucibleOutside", Met());
        Stage.StartForge();
        _f.host.Frame();
        Assert.Equal("CrucibleOutside", Met());
    }

    [Fact]
    public void Holding_pours_the_crucible_empty_into_the_mould_and_the_blade_leaves_for_the_anvil()
    {
        Stage.UpdateCurrentBladeAndHilt(1, 2);
        var liquid = Stage.castLiquidObject!;
        bool overflowed = false;
        float deepest = float.MaxValue;
        _f.host.input.held = true;
        _f.host.RunUntil(() =>
        {
            // Both values are sampled every frame because the surface is switched off by the time
            // the phase changes; reading them afterwards would miss the pour.
            overflowed |= FluidSurface.Overflowing;
            if (Stage.fluidSurface!.activeSelf) deepest = MathF.Min(deepest, Stage.fluidSurface.transform.position.Y);
            return Stage.currentPhase != GameStageHandler.Phase.Pouring;
        }, 6f);

        Assert.True(overflowed);
        Assert.Equal(GameStageHandler.Phase.TableToAnvil, Stage.currentPhase);
        Assert.True(Stage.pourProgress >= 1f);
        Assert.False(Stage.fluidSurface!.activeSelf);
        // At full progress the surface's target is 0.1 below MinFluidLevel, so the lowest sample
        // has to fall under that level.
        Assert.True(deepest < CrucibleStation.MinFluidLevel);
        Assert.False(Stream.isPlaying);
        Assert.Equal(0, Stream.particleCount);
        Assert.False(liquid.activeSelf);
        Assert.Equal(CrucibleStation.MaxCastLiquidLevel, liquid.transform.localPosition.Y, 5);
        Assert.True(Stage.anvil!.activeSelf);

        var blade = Stage.hammerItem!;
        Assert.True(blade.activeSelf);
        var sword = blade.GetComponent<Sword>()!;
        Assert.Equal((1, 2), (sword.activeBlade, sword.activeHilt));
        Assert.Equal((1, 2), (Stage.currentItem!.blade, Stage.currentItem.hilt));
        Assert.Equal(Stage.currentItem.GetEndColor(), sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.material!.GetColor(Material.TintProperty));
        Assert.NotNull(blade.GetComponent<HammerItem>()!.meshRenderer);
        Assert.True(CamTransitionController.transitioning);
    }

    [Theory]
    // frames held (1/64 s each), the crucible's X angle: one slow frame off upright, fast to 272, then a creep
    [InlineData(1, 360f - 1f / 64f)]
    [InlineData(17, 360f - 1f / 64f - 16 * 0.625f)]
    [InlineData(141, 360f - 1f / 64f - 140 * 0.625f)]
    [InlineData(142, 360f - 1f / 64f - 141 * 0.625f)]
    [InlineData(150, 360f - 1f / 64f - 141 * 0.625f - 8f / 64f)]
    public void Holding_tips_the_crucible_fast_to_88_degrees_then_slowly(int frames, float x)
    {
        // Without an overflow, tipping pours nothing, so the angle can be followed for 150 frames
        // without the phase ending.
        ForceOverflow(false);
        _f.Hold(frames / 64f);

        // The first frame turns 1/64 degree, later ones 0.625 while the angle is above 272. After
        // 141 frames it is about 272.48, so frame 142 is still fast and lands at about 271.86;
        // from there each frame turns 1/64 again.
        Assert.Equal(x, _f.crucible.localEulerAngles.X, 2);
        // The mouth goes down towards the mould.
        Assert.True(_f.crucible.up.Z > 0f);
        Assert.Equal(0f, Stage.pourProgress);
    }

    [Fact]
    public void A_shallow_tip_pours_nothing_and_the_crucible_rights_itself_within_a_second()
    {
        // 16 frames tip it by 1/64 + 15 × 0.625, about 9.4 degrees, too little for the metal to
        // reach the rim.
        _f.Hold(0.25f);
        Assert.False(FluidSurface.Overflowing);
        Assert.Equal(0f, Stage.pourProgress);
        var tipped = _f.crucible.rotation;
        Assert.True(Rotations.Dot(tipped, Quaternion.Identity) < 0.999f);

        _f.Release(0.5f);
        // Righting blends from the rotation at release to upright over one second, so after half a
        // second it must match the blend at 0.5.
        var halfway = Rotations.Lerp(tipped, Quaternion.Identity, 0.5f);
        Assert.True(MathF.Abs(Rotations.Dot(halfway, _f.crucible.rotation)) > 1f - 1e-5f);
        _f.Release(0.5f);
        Assert.True(MathF.Abs(Rotations.Dot(Quaternion.Identity, _f.crucible.rotation)) > 1f - 1e-6f);
        Assert.Equal(0f, Stage.pourProgress);
        Assert.Equal(GameStageHandler.Phase.Pouring, Stage.currentPhase);
    }

    [Fact]
    public void Releasing_mid_pour_stops_the_stream_and_holding_again_goes_on_from_there()
    {
        _f.host.input.held = true;
        Assert.True(_f.host.RunUntil(() => Stage.pourProgress >= 0.4f, 4f));
        Assert.True(Stream.isPlaying);
        Assert.True(Stage.moltenMetalStream!.activeSelf);

        _f.host.input.held = false;
        // Metal keeps running while the crucible swings back, so the test waits for the overflow
        // to end and gives the stage one more frame to act on it. Only then is the progress to
        // compare against read.
        Assert.True(_f.host.RunUntil(() => !FluidSurface.Overflowing, 1f));
        _f.host.Frame();
        Assert.False(Stream.isPlaying);
        float paused = Stage.pourProgress;
        _f.Release(1f);
        Assert.Equal(paused, Stage.pourProgress);
        Assert.Equal(GameStageHandler.Phase.Pouring, Stage.currentPhase);

        _f.host.input.held = true;
        // Asking for more than the paused value shows that progress continues and does not restart
        // from 0.
        Assert.True(_f.host.RunUntil(() => Stage.pourProgress > paused, 4f));
        Assert.True(Stream.isPlaying);
    }

    [Theory]
    // pour progress reached, fill of the mould (0 empty, 1 full)
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_mould_fills_during_the_second_half_of_the_pour(float progress, float fill)
    {
        ForceOverflow(true);
        // Starts one frame short, since an overflowing pour gains 1/64 per frame; the single held
        // frame then lands exactly on the wanted progress.
        Stage.pourProgress = progress - 1f / 64f;
        _f.Hold(1f / 64f);

        Assert.Equal(progress, Stage.pourProgress);
        // The fill is (progress - 0.5) × 2, never below 0: progress 0.75 gives 0.5, and up to 0.5
        // the liquid stays at its lowest level.
        float expected = CrucibleStation.MinCastLiquidLevel + (CrucibleStation.MaxCastLiquidLevel - CrucibleStation.MinCastLiquidLevel) * fill;
        Assert.Equal(new Vector3(0f, expected, 0f), Stage.castLiquidObject!.transform.localPosition);
        // Unlike the mould's fill, the crucible's surface sinks over the whole pour, from
        // MaxFluidLevel down to 0.1 below MinFluidLevel.
        float surface = CrucibleStation.MaxFluidLevel + (CrucibleStation.MinFluidLevel - 0.1f - CrucibleStation.MaxFluidLevel) * progress;
        Assert.Equal(surface, Stage.fluidSurface!.transform.position.Y, 5);
        Assert.Equal(new Vector3(0f, 0f, 0.9f), Stage.moltenMetalStream!.transform.position);
        Assert.True(Stage.moltenMetalStream.activeSelf);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void The_overflowing_pour_plays_a_light_haptic_every_tenth_of_a_second(bool vibrationsOff, int plays)
    {
        ForceOverflow(true);
        UIHandler.VibrationsOff = vibrationsOff;
        // Clears what the heating may have played, so that only the pour is counted.
        Haptics.Clear();
        // 1/20 s frames: the pacing reaches 0.1 s on every second frame.
        _f.host.frameTime = 1f / 20f;
        // Ten frames of 1/20 s, hence five plays; progress reaches just 0.5, so the phase does not
        // end midway.
        _f.Hold(0.5f);

        Assert.Equal(plays, Haptics.counts[(int)HapticType.LightImpact]);
        Assert.Equal(0, Haptics.counts[(int)HapticType.MediumImpact] + Haptics.counts[(int)HapticType.HeavyImpact]);
    }

    [Fact]
    public void A_pending_upgrade_prompt_opens_the_casting_table_upgrades_and_the_crucible_stays_upright()
    {
        // With the prompt pending, holding opens the menu and must not tip the crucible at all.
        Stage.upgradedThisPhase = false;
        _f.Hold(0.5f);

        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.Equal(Upgrade.Station.CastingTable, UIHandler.LastUpgradeStation);
        Assert.Equal(0f, _f.crucible.localEulerAngles.X);
        Assert.Equal(0f, Stage.pourProgress);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Arriving_at_the_anvil_lays_the_blade_down_and_starts_hammering(long level, bool forcedUpgrade)
    {
        // Of the three levels tried, only 2 greys out the UI for a forced upgrade; its neighbours
        // show that the check is for that level and not a threshold.
        Master.instance!.level = level;
        Stage.curBladeLengthDiff = 0.3f;
        _f.host.input.held = true;
        // The pour ends in TableToAnvil, and hammering begins once the camera has arrived, so the
        // two waits are separate.
        _f.host.RunUntil(() => Stage.currentPhase != GameStageHandler.Phase.Pouring, 6f);
        _f.host.input.held = false;
        Assert.True(_f.host.RunUntil(() => Stage.currentPhase == GameStageHandler.Phase.Hammering, 2f));

        var end = Stage.hammerItemEndPos!;
        var blade = Stage.hammerItem!.transform;
        // The blade takes the end marker's rotation, but its position may differ from the marker's
        // by up to the 0.3 set as curBladeLengthDiff.
        Assert.Equal(end.rotation, blade.rotation);
        // Set back along the forward direction it had before it was turned.
        Assert.True(Vector3.Distance(end.position, blade.position) < 0.3f + 1e-4f);
        Assert.False(Stage.crucible!.activeSelf);
        // The crucible was tipped when the pour ended, so it has to be set upright as it is put
        // away.
        Assert.Equal(Quaternion.Identity, Stage.crucible.transform.rotation);
        Assert.False(Stage.castingTable!.activeSelf);
        Assert.True(Stage.hammer!.enabled);
        Assert.Equal(CamTransitionController.CamPosition.Hammer, _f.cam.currentPosition);
        Assert.Equal(Upgrade.Station.Hammer, UIHandler.LastUpgradeStation);
        Assert.Equal(forcedUpgrade, UIHandler.GrayedOut);

        var events = _f.AnalyticsEvents();
        int done = events.IndexOf(("关卡完成  ", "Pour"));
        Assert.True(done > events.IndexOf(("关卡开始 ", "Pour")));
        // The start of forming must directly follow the end of pouring, with no event between
        // them.
        Assert.Equal(("关卡开始 ", "Form"), events[done + 1]);
    }
}
