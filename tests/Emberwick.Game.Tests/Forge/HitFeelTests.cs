using ForgeClasses;
using Emberwick.Game.Tests.Core;
using static GameStageHandler;

namespace Emberwick.Game.Tests.Forge;

/// <summary>
/// How a hit feels, in the real scene: the world holds for a few frames after a strike without the game's
/// timed rules losing or gaining a frame; sparks are short streaks; the pour's stream is there exactly while
/// metal flows; the show-off is lit in the sword's rarity colour.
/// </summary>
public sealed class HitFeelTests
{
    /// <summary>What the rules did on one frame of a cycle the built-in player plays.</summary>
    private readonly record struct Tick(Phase phase, float heat, float pour, int hammerStrikes, int nuggets, double money, int level);

    /// <summary>Plays one sword from the start button to the shop, frame by frame.</summary>
    private static (List<Tick> ticks, int heldMining, int heldHammering) PlayCycle(bool hitStops)
    {
        using var game = new GameFixture();
        Time.hitStopEnabled = hitStops;
        var player = AutoPlayer.Attach(game.host.scene, 1);
        var ticks = new List<Tick>();
        int heldMining = 0, heldHammering = 0;
        var stage = GameStageHandler.instance!;
        for (int i = 0; i < 60 * 120 && player.cyclesDone < 1; i++)
        {
            game.host.Frame();
            if (Time.hitStopped && stage.currentPhase == Phase.Mining) heldMining++;
            if (Time.hitStopped && stage.currentPhase == Phase.Hammering) heldHammering++;
            ticks.Add(new Tick(stage.currentPhase, stage.heat, stage.pourProgress, stage.hammer!.strikes, stage.oreNuggets.Count,
                game.master.money, (int)game.master.level));
        }
        Assert.Equal(1, player.cyclesDone);
        return (ticks, heldMining, heldHammering);
    }

    [Fact]
    public void Hit_stops_hold_the_world_on_strikes_but_every_phase_of_a_cycle_lasts_as_long_to_the_frame()
    {
        // The first game a process plays can differ from later ones by a frame (state the engine keeps from one
        // game to the next), so the two compared both come after a first.
        PlayCycle(false);
        var (without, noneMining, noneHammering) = PlayCycle(false);
        var (with, heldMining, heldHammering) = PlayCycle(true);

        // The world held after the pickaxe's and the hammer's strikes...
        Assert.True(heldMining >= Pickaxe.HitStopFrames * 4, $"{heldMining} held frames at the rocks");
        Assert.True(heldHammering >= Hammer.HitStopFrames * 4, $"{heldHammering} held frames at the anvil");
        Assert.Equal(0, noneMining + noneHammering);
        // ... and the rules saw the very same cycle: each phase starts on the same frame, heat and pour rise
        // alike, strikes and nuggets count alike, the money and level come out alike.
        static List<(Phase phase, int frame)> Changes(List<Tick> ticks)
            => ticks.Select((t, i) => (t.phase, i)).Where(p => p.i == 0 || ticks[p.i - 1].phase != p.phase).ToList();
        Assert.Equal(Changes(without), Changes(with));
        Assert.Equal(without.Count, with.Count);
        for (int i = 0; i < with.Count; i++) Assert.True(with[i] == without[i], $"frame {i}: {with[i]} against {without[i]}");
    }

    [Fact]
    public void A_hammer_strike_holds_the_drawn_hammer_and_its_sparks_for_the_stop_while_the_swing_runs_on()
    {
        using var anvil = new Anvil.HammerStationFixture();
        anvil.ArriveAtAnvil();
        var host = anvil.host;
        var hammer = anvil.hammer;
        var cam = Camera.main!;
        host.Press(AsXY(cam.WorldToScreenPoint(anvil.item.PointOnRow(3))));
        int before = hammer.strikes;
        Assert.True(host.RunUntil(() => hammer.strikes > before, 2f), "the hammer strikes");
        var struckAt = hammer.transform.position;
        var struckRot = hammer.transform.rotation;
        float struckSwing = hammer.curRot;
        var sparks = hammer.sparks!;
        var buffer = new ParticleSystem.Particle[sparks.maxParticles];
        int n = sparks.GetParticles(buffer);
        for (int f = 1; f <= Hammer.HitStopFrames; f++)
        {
            host.Frame();
            Assert.True(Time.hitStopped, $"held on frame {f} after the strike");
            Assert.Equal(struckAt, hammer.transform.position);
            Assert.Equal(struckRot, hammer.transform.rotation);
            Assert.NotEqual(struckSwing, hammer.curRot);
            var now = new ParticleSystem.Particle[buffer.Length];
            Assert.Equal(n, sparks.GetParticles(now));
            for (int i = 0; i < n; i++) Assert.Equal(buffer[i].age, now[i].age);
        }
        host.Frame();
        Assert.False(Time.hitStopped);
        // Moving again, the hammer is drawn where its swing is.
        Assert.Equal(hammer.curRot, Mathf.DeltaAngle(0f, hammer.transform.localEulerAngles.X), 3);
        host.Release();
    }

    private static Vector2 AsXY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Pixels a streak spans on a view 540 wide, seen from <paramref name="cam"/>.</summary>
    private static List<float> StreakPixels(ParticleSystem ps, Camera cam)
    {
        var buffer = new ParticleSystem.Particle[ps.maxParticles];
        int n = ps.GetParticles(buffer);
        var lengths = new List<float>();
        for (int i = 0; i < n; i++)
        {
            var (head, tail) = ps.StreakEnds(buffer[i]);
            var a = cam.WorldToScreenPoint(head);
            var b = cam.WorldToScreenPoint(tail);
            lengths.Add(Vector2.Distance(AsXY(a), AsXY(b)) * 540f / Screen.width);
        }
        return lengths;
    }

    [Fact]
    public void Sparks_of_the_pickaxe_and_the_hammer_are_streaks_of_three_to_six_pixels_at_540_wide()
    {
        using var anvil = new Anvil.HammerStationFixture();
        anvil.ArriveAtAnvil();
        var host = anvil.host;
        var cam = Camera.main!;
        var hammerSparks = anvil.hammer.sparks!;
        var hammerStreaks = new List<float>();
        // Several strikes, each with its own draw of sparks.
        host.Press(AsXY(cam.WorldToScreenPoint(anvil.item.PointOnRow(3))));
        for (uint seed = 1; seed <= 3; seed++)
        {
            int before = anvil.hammer.strikes;
            hammerSparks.SetRandomSeed(seed * 7919u);
            Assert.True(host.RunUntil(() => anvil.hammer.strikes > before, 2f));
            host.Frames(6);
            hammerStreaks.AddRange(StreakPixels(hammerSparks, cam));
        }
        host.Release();

        // The pickaxe's, seen from the rocks' camera, aimed as a strike on the platform's middle would be.
        CamTransitionController.instance!.SnapToPosition(CamTransitionController.CamPosition.Rock);
        host.Frame();
        var sparks = anvil.stage.pickaxe!.sparks!;
        var rockCam = Camera.main!;
        var at = anvil.stage.rockSpawnPos!.position;
        var ray = at - rockCam.transform.position;
        var pickStreaks = new List<float>();
        for (uint seed = 1; seed <= 4; seed++)
        {
            sparks.Clear();
            sparks.SetRandomSeed(seed * 104729u);
            sparks.transform.position = at;
            sparks.transform.rotation = Rotations.LookRotation(StrikeChips.SparkAxis(ray), -ray);
            sparks.Emit(StrikeChips.SparksPerStrike);
            host.Frames(4);
            pickStreaks.AddRange(StreakPixels(sparks, rockCam));
        }

        foreach (var (who, system, lengths) in new[] { ("hammer", hammerSparks, hammerStreaks), ("pickaxe", sparks, pickStreaks) })
        {
            Assert.Equal(ParticleSystem.RenderMode.Stretched, system.renderMode);
            Assert.True(lengths.Count >= 20, $"{who}: {lengths.Count} sparks");
            // None longer than six pixels; all but a few flying nearly at the camera at least three.
            Assert.All(lengths, l => Assert.True(l <= 6.2f, $"{who}: a streak of {l:0.0} px"));
            float shortShare = lengths.Count(l => l < 3f) / (float)lengths.Count;
            Assert.True(shortShare <= 0.2f, $"{who}: {shortShare:P0} of the streaks under 3 px ({string.Join(", ", lengths.Select(l => l.ToString("0.0")))})");
        }
    }

    [Fact]
    public void The_stream_is_drawn_exactly_on_the_frames_metal_flows_and_the_mould_cools_once_the_crucible_is_empty()
    {
        using var game = new GameFixture();
        var host = game.host;
        var stage = GameStageHandler.instance!;
        game.ui.ExitHomeScreen();
        stage.Initialize(true);
        // Straight to the casting table with the crucible full.
        stage.upgradedThisPhase = true;
        stage.castingTable!.SetActive(true);
        stage.fluidSurface!.SetActive(true);
        stage.fluidSurface.transform.position = new Vector3(0f, stage.maxFluidLevel, 0f);
        stage.pourProgress = 0f;
        CamTransitionController.instance!.SnapToPosition(CamTransitionController.CamPosition.Pouring);
        stage.currentPhase = Phase.Pouring;
        var pour = stage.castingTable.GetComponentInChildren<MouldPour>()!;
        var core = pour.streamCore!.sceneObject.GetComponent<MeshRenderer>()!;
        host.Frame();

        int flowed = 0, drawn = 0;
        bool glowedFull = false;
        // Hold, let go part-way, hold again until the crucible is empty and the table is left behind.
        for (int i = 0; i < 60 * 8 && stage.currentPhase == Phase.Pouring; i++)
        {
            bool hold = i < 70 || (i > 110);
            if (hold) host.Press(new Vector2(270f, 480f));
            else host.Release();
            float before = stage.pourProgress;
            host.Frame();
            bool flows = stage.currentPhase == Phase.Pouring && stage.pourProgress > before && before < 1f;
            Assert.True(flows == pour.streaming, $"frame {i}: metal flows {flows}, stream drawn {pour.streaming}");
            Assert.Equal(pour.streaming, core.enabled);
            if (flows)
            {
                flowed++;
                // From the lip down into the mould's cavity.
                Assert.True(pour.lip.Y > pour.land.Y + 0.2f, $"the lip {pour.lip} stands above the landing {pour.land}");
                var local = pour.transform.InverseTransformPoint(pour.land);
                Assert.InRange(local.Z, -MouldPour.HalfLength, MouldPour.HalfLength);
                Assert.True(core.bounds.Contains(pour.lip) || Vector3.Distance(core.bounds.ClosestPoint(pour.lip), pour.lip) < 0.08f);
                Assert.True(pour.splash!.isPlaying);
                drawn++;
            }
            if (stage.pourProgress >= 1f && pour.grooveGlow > 0.9f) glowedFull = true;
        }
        Assert.True(flowed >= 20, $"{flowed} frames of flowing metal");
        Assert.Equal(flowed, drawn);
        Assert.True(glowedFull, "the groove glows when the mould is full");
        Assert.True(pour.liquidHeat < 1f, $"the metal has started to cool ({pour.liquidHeat})");
        Assert.False(pour.splash!.isPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_show_off_stage_glows_in_the_colour_of_the_sword_s_rarity(int rarity)
    {
        using var game = new GameFixture();
        var stage = GameStageHandler.instance!;
        stage.currentItem = new ForgedItem("New", [new ForgeMaterial("Ore" + rarity, Color.white, rarity, 10)], -1, 0, 0);
        stage.hammerItem!.SetActive(true);
        CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.ShowOff, 0f);
        game.host.RunUntil(() => !CamTransitionController.transitioning, 0.5f);
        stage.HammerToShowOffTransition();
        game.host.Frame();

        var show = stage.hammerItemSparkles!.GetComponent<ShowOffStage>()!;
        Assert.True(show.glow!.sceneObject.activeInHierarchy && show.rays!.sceneObject.activeInHierarchy && show.turntable!.sceneObject.activeInHierarchy);
        Assert.False(show.banner!.activeSelf);
        var want = game.ui.rarityColors[rarity];
        // The same hue as the interface's rarity line, brightened: every channel in the same proportion.
        foreach (var c in new[] { show.glow.material!.GetColor("_EmissionColor"), show.rayRenderer!.material!.GetColor("_EmissionColor"), show.rarityLight!.color })
        {
            float k = MathF.Max(c.r, MathF.Max(c.g, c.b)) / MathF.Max(want.r, MathF.Max(want.g, want.b));
            Assert.True(MathF.Abs(c.r - want.r * k) < 0.01f && MathF.Abs(c.g - want.g * k) < 0.01f && MathF.Abs(c.b - want.b * k) < 0.01f,
                $"{c} is not {want}'s hue");
        }
        // The turntable turns while the sword is shown; the stage goes when the sword leaves.
        float a = show.turntable.localEulerAngles.Y;
        game.host.Frames(30);
        Assert.NotEqual(a, show.turntable.localEulerAngles.Y);
        stage.MoveToShop(true);
        game.host.Frame();
        Assert.False(show.glow.sceneObject.activeInHierarchy);
        Assert.True(show.banner.activeSelf);
    }
}
