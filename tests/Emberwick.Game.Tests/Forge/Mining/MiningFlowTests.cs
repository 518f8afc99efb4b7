using ForgeClasses;

namespace Emberwick.Game.Tests.Forge.Mining;

/// <summary>The mining phase from the first rock to the hand-over to heating.</summary>
public sealed class MiningFlowTests : IDisposable
{
    private readonly MiningFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Holding_and_dragging_over_the_rocks_fills_the_crucible_and_hands_over_to_heating()
    {
        _f.StartMiningAndWaitForPickaxe();
        var stage = _f.stage;
        Assert.Equal(4, stage.oreRequiredToProgress);
        float simulated = 0f;
        while (stage.currentPhase == GameStageHandler.Phase.Mining && simulated < 90f)
        {
            var landed = _f.LandedRocks();
            if (landed.Count == 0)
            {
                _f.host.Release();
                _f.host.RunSeconds(0.5f);
                simulated += 0.5f;
                continue;
            }
            foreach (var rock in landed)
            {
                if (stage.currentPhase != GameStageHandler.Phase.Mining || !SceneObject.IsAlive(rock.sceneObject)) break;
                var p = _f.PointerFor(rock.transform.position);
                _f.host.Drag([p - new Vector2(25f, 10f), p + new Vector2(25f, 10f), p - new Vector2(10f, -15f)], 0.5f);
                simulated += 0.5f;
            }
        }
        _f.host.Release();

        // The fourth arrival ended mining: the item holds the nuggets' materials in order of arrival.
        Assert.Equal(GameStageHandler.Phase.Heating, stage.currentPhase);
        Assert.Equal(4, stage.oreNuggets.Count);
        Assert.All(stage.oreNuggets, n => Assert.True(n.triggerEntered));
        var item = stage.currentItem!;
        Assert.Equal("Sword", item.name);
        Assert.Equal(stage.oreNuggets.Select(n => n.forgeMaterial), item.materials);
        Assert.True(OreNugget.SelfDestruct);
        Assert.False(_f.pickaxe.enabled);
        Assert.True(stage.fireSystemObject!.activeSelf);
        Assert.Equal(item.GetEndColor(), stage.fluidSurface!.GetComponent<Renderer>()!.material!.color);

        // Nuggets still out on the platform go with their rocks; the ones in the crucible stay.
        _f.host.Frames(2);
        Assert.Empty(stage.currentRocks);
        Assert.Empty(_f.host.scene.FindObjectsOfType<BreakableRock>());
        Assert.Equal(4, _f.host.scene.FindObjectsOfType<OreNugget>().Length);

        // On arrival at the crucible the rock station is put away and the melting stage begins.
        Assert.True(_f.host.RunUntil(() => !CamTransitionController.transitioning, 1f));
        Assert.False(stage.rockPlatform!.activeSelf);
        Assert.False(stage.rockPlatformSides!.activeSelf);
        Assert.False(stage.crucibleRimCollide!.activeSelf);
        Assert.True(stage.upgradedThisPhase);
        Assert.False(UIHandler.UpgradeMenuOpen);
        Assert.True(UIHandler.instance!.upgradeButtons.shown);
        var events = _f.AnalyticsEvents();
        Assert.Equal(("关卡完成  ", """{"Name":"Mine"}"""), events[^2]);
        Assert.Equal(("关卡开始 ", """{"Name":"Melt"}"""), events[^1]);
    }

    [Fact]
    public void The_fourth_nugget_ends_mining_on_the_frame_it_is_counted()
    {
        _f.StartMiningAndWaitForPickaxe();
        var stage = _f.stage;
        var materials = Enumerable.Range(0, 4).Select(i => new ForgeMaterial("Ore" + i, new Color(0.2f * i, 0.5f, 0.1f), 0, 10 + i)).ToList();
        for (int i = 0; i < 4; i++)
        {
            _f.DropNugget(materials[i]);
            Assert.True(_f.host.RunUntil(() => stage.oreNuggets.Count == i + 1, 2f));
            // Counted in the frame the nugget reached the crucible; the slot is free again.
            Assert.Null(GameStageHandler.DroppedNugget);
            var expected = i < 3 ? GameStageHandler.Phase.Mining : GameStageHandler.Phase.Heating;
            Assert.Equal(expected, stage.currentPhase);
        }
        Assert.Equal(materials, stage.currentItem!.materials);
        Assert.Equal(GameStageHandler.currentBlade, stage.currentItem.blade);
    }

    [Fact]
    public void The_upgrade_button_tapped_during_the_move_to_the_crucible_is_ignored_and_the_station_arrives_at_work()
    {
        _f.StartMiningAndWaitForPickaxe();
        Master.Tutorial = false;
        var stage = _f.stage;
        for (int i = 0; i < 4; i++)
        {
            _f.DropNugget(new ForgeMaterial("Ore" + i, new Color(0.5f, 0.4f, 0.3f), 0, 10));
            Assert.True(_f.host.RunUntil(() => stage.oreNuggets.Count == i + 1, 2f));
        }
        Assert.True(CamTransitionController.transitioning);
        stage.OpenUpgrades();
        Assert.True(_f.host.RunUntil(() => !CamTransitionController.transitioning, 1f));
        _f.host.Frames(2);
        Assert.True(stage.upgradedThisPhase);
        Assert.False(UIHandler.UpgradeMenuOpen);
        Assert.Equal(CamTransitionController.CamPosition.Crucible, CamTransitionController.instance!.currentPosition);

        // At rest, the same tap opens the crucible's in-line upgrades.
        stage.OpenUpgrades();
        Assert.True(_f.host.RunUntil(() => UIHandler.UpgradeMenuOpen, 1f));
    }

    [Theory]
    // where on the funnel's top ring a nugget comes to rest: angle round the funnel (degrees), distance from its axis
    [InlineData(90f, 2.1f)]
    [InlineData(0f, 2.2f)]
    [InlineData(225f, 2.0f)]
    public void A_nugget_left_on_the_funnel_s_top_ring_rolls_down_into_the_crucible(float angle, float radius)
    {
        _f.StartMiningAndWaitForPickaxe();
        var stage = _f.stage;
        // Nothing else on the funnel: no rock to lean on.
        foreach (var rock in stage.currentRocks.ToList()) stage.RemoveAndDestroyRock(rock);
        stage.rockSpawnTimer = float.MinValue;
        float a = angle * MathF.PI / 180f;
        var at = new Vector3(MathF.Cos(a) * radius, MiningStation.FunnelTopY + 0.3f, MathF.Sin(a) * radius);
        var n = _f.DropNugget(new ForgeMaterial("Ore", new Color(0.5f, 0.4f, 0.3f), 0, 10), at);
        Assert.True(_f.host.RunUntil(() => stage.oreNuggets.Count == 1, 6f), $"the nugget reached the crucible; it is at {n.transform.position}");
    }

    [Fact]
    public void With_three_rocks_in_play_the_spawn_is_skipped_and_the_timer_starts_again()
    {
        _f.StartMining();
        var stage = _f.stage;
        Assert.True(_f.host.RunUntil(() => stage.currentRocks.Count == 3, 6f));
        Assert.Equal(0f, stage.rockSpawnTimer);
        _f.host.RunSeconds(1.95f);
        float last = stage.rockSpawnTimer;
        // The next attempt comes two seconds on and finds three rocks: the timer starts again, nothing is placed.
        Assert.True(_f.host.RunUntil(() => stage.rockSpawnTimer < last, 0.1f), "the timer starts again");
        Assert.Equal(0f, stage.rockSpawnTimer);
        Assert.Equal(3, stage.currentRocks.Count);
        Assert.Equal(3, _f.host.scene.FindObjectsOfType<BreakableRock>().Length);
        // Once a rock is gone the next attempt places one again.
        stage.RemoveAndDestroyRock(stage.currentRocks[0]);
        _f.host.RunSeconds(2.05f);
        Assert.Equal(3, stage.currentRocks.Count);
    }

    [Fact]
    public void Spawn_spots_lie_ten_above_the_centre_and_fill_the_spawn_square()
    {
        var c = _f.stage.rockSpawnPos!.position;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            var s = _f.stage.GetRandomRockSpawnSpot();
            Assert.Equal(c.Y + 10f, s.Y, 1e-4f);
            Assert.InRange(s.X - c.X, -1.3f, 1.3f);
            Assert.InRange(s.Z - c.Z, -1.3f, 1.3f);
            (minX, maxX) = (MathF.Min(minX, s.X - c.X), MathF.Max(maxX, s.X - c.X));
            (minZ, maxZ) = (MathF.Min(minZ, s.Z - c.Z), MathF.Max(maxZ, s.Z - c.Z));
        }
        // Both axes reach both edges, the camera's side of z included.
        Assert.True(minX < -1.1f && maxX > 1.1f, $"x from {minX} to {maxX}");
        Assert.True(minZ < -1.1f && maxZ > 1.1f, $"z from {minZ} to {maxZ}");
    }

    [Theory]
    // a spot on the edge of the spawn square, off its centre in x and z (its corners lie over the side walls,
    // which a spawn retries); the camera's side is −z
    [InlineData(0f, -1.3f)]
    [InlineData(-0.8f, -1.0f)]
    [InlineData(0.8f, -1.0f)]
    [InlineData(0f, 1.3f)]
    [InlineData(-1.3f, 0f)]
    [InlineData(1.3f, 0f)]
    public void A_spot_at_the_edge_of_the_spawn_square_lands_on_the_platform(float dx, float dz)
    {
        _f.StartMiningAndWaitForPickaxe();
        foreach (var rock in _f.stage.currentRocks.ToList()) _f.stage.RemoveAndDestroyRock(rock);
        _f.host.Frame();
        var c = _f.stage.rockSpawnPos!.position;
        var spot = new Vector3(c.X + dx, c.Y + 10f, c.Z + dz);
        Assert.True(Physics.SphereCast(spot, 0.75f, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(BreakableRock.PlatformName, hit.sceneObject.name);
        // A rock landing there is framed in the middle of the view (the test below).
    }

    [Theory]
    // the middle, the edges of the spawn square on each side and on the camera's side (−z) and far side
    [InlineData(0f, 0f, 960)]
    [InlineData(-1.3f, 0f, 960)]
    [InlineData(1.3f, 0f, 960)]
    [InlineData(0f, -1.3f, 960)]
    [InlineData(0f, 1.3f, 960)]
    [InlineData(0.8f, -1.0f, 960)]
    [InlineData(-1.3f, 0f, 1170)]
    [InlineData(0f, 1.3f, 1170)]
    public void The_view_frames_the_rock_in_play_centred_whole_and_at_least_half_the_width(float dx, float dz, int height)
    {
        _f.host.input.viewHeight = height;
        _f.StartMiningAndWaitForPickaxe();
        foreach (var r in _f.stage.currentRocks.ToList()) _f.stage.RemoveAndDestroyRock(r);
        // Placed as a spawn places it: five units over where its spot's cast meets the platform.
        var c = _f.stage.rockSpawnPos!.position;
        Assert.True(Physics.SphereCast(new Vector3(c.X + dx, c.Y + 10f, c.Z + dz), 0.75f, -Vector3.UnitY, out var hit, 20f));
        var rock = _f.stage.rockTemplate!.Instantiate(hit.point + new Vector3(0f, GameStageHandler.RockDropHeight, 0f), Quaternion.Identity);
        rock.transform.localEulerAngles = new Vector3(30f, 70f, 10f);
        _f.stage.currentRocks.Insert(0, rock.GetComponent<BreakableRock>()!);
        Assert.True(_f.RunUntilLanded(1, 4f), "the rock never landed");
        _f.host.Frames(120);

        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        // The pieces' corners as drawn: the outline the player sees.
        foreach (var piece in rock.GetComponentsInChildren<MeshFilter>())
        {
            foreach (var corner in piece.sharedMesh!.vertices)
            {
                var v = _f.camera.WorldToViewportPoint(piece.transform.TransformPoint(corner));
                Assert.True(v.Z > 0f);
                x0 = Math.Min(x0, v.X); x1 = Math.Max(x1, v.X); y0 = Math.Min(y0, v.Y); y1 = Math.Max(y1, v.Y);
            }
        }
        string where = $"rock at ({dx}, {dz}) seen over x {x0:0.00}–{x1:0.00}, y {y0:0.00}–{y1:0.00} at 540x{height}";
        Assert.True(x1 - x0 >= 0.5f, where);
        Assert.True(x0 >= 0f && x1 <= 1f && y0 >= 0f && y1 <= 1f, where);
        Assert.InRange((x0 + x1) * 0.5f, 0.45f, 0.55f);
        // The camera still rests on the rocks' pose, which moved with it.
        Assert.Equal(CamTransitionController.CamPosition.Rock, _f.cam.GetCurrentPos());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void A_rock_appears_five_units_above_the_platform_where_its_spot_lands(int seed)
    {
        _f.host.Frame();
        var stage = _f.stage;
        Random.InitState(seed);
        var spot = stage.GetRandomRockSpawnSpot();
        Assert.True(Physics.SphereCast(spot, 0.75f, -Vector3.UnitY, out var hit, 20f));
        Random.InitState(seed);
        stage.SpawnRock();
        var rock = Assert.Single(stage.currentRocks);
        Assert.Equal(hit.point + new Vector3(0f, 5f, 0f), rock.transform.position);
    }

    [Fact]
    public void A_spawn_over_no_platform_gives_up_after_101_spots()
    {
        var stage = _f.stage;
        stage.rockSpawnPos!.position = new Vector3(40f, 3f, 0f);
        Random.InitState(99);
        stage.SpawnRock();
        var after = Random.state;
        Random.InitState(99);
        for (int i = 0; i < 101 * 2; i++) Random.Range(-1.3f, 1.3f);
        Assert.Equal(Random.state, after);
        Assert.Empty(stage.currentRocks);
    }
}
