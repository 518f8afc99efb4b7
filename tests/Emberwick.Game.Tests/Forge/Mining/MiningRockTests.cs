/*
 * Drives the mining stage through a headless fixture to check rocks, their loose pieces and the
 * nuggets inside. Tests let a rock land by running frames, then break it up, either by leaving the
 * rock's own scheduled calls running or by cancelling them and calling its check by hand. Nuggets
 * are also dropped directly to follow their path into the crucible and their melting. The fixture
 * must have started mining before rocks or nuggets are asked for, and disposing it ends each
 * test's scene.
 */
namespace Emberwick.Game.Tests.Forge.Mining;

/// <summary>Rocks on the platform, their loose pieces, and the nugget inside.</summary>
public sealed class MiningRockTests : IDisposable
{
    private readonly MiningFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Starts mining and runs until one rock has landed, so callers must not start mining
    /// themselves. The rock's scheduled calls are still active when it is returned.
    /// </summary>
    private BreakableRock LandedRock()
    {
        _f.StartMining();
        Assert.True(_f.RunUntilLanded(1));
        return _f.LandedRocks()[0];
    }

    [Fact]
    public void A_rock_lands_on_the_platform_and_keeps_its_pieces_with_its_nugget_inside()
    {
        _f.StartMining();
        Assert.True(_f.RunUntilLanded(3));
        _f.host.RunSeconds(2f);
        foreach (var rock in _f.Rocks())
        {
            // A landed rock carries no rigid body, so it no longer moves under physics, and all 14
            // pieces must still hang on it two seconds later.
            Assert.Null(rock.GetComponent<RigidBody>());
            Assert.Equal(14, rock.transform.childCount);
            var nugget = rock.oreNuggetInstance!;
            Assert.Same(rock.sceneObject, nugget.rock);
            Assert.Equal(rock.transform.position, nugget.transform.position);
            Assert.Equal(new Vector3(0.35f), nugget.transform.localScale);
            Assert.Null(nugget.GetComponent<RigidBody>());
            float noise = nugget.mr!.material!.GetFloat("_NoiseOffset");
            // Rounding leaves the offset unchanged only if it is a whole number.
            Assert.Equal(MathF.Round(noise), noise);
            Assert.InRange(noise, -10000f, 9999f);
            Assert.Equal(nugget.forgeMaterial.color, nugget.mr.material.GetColor("_MainTextureTint"));
            Assert.Contains(nugget.forgeMaterial, MaterialDatabase.instance!.forgeMaterials);
            // Rocks come to rest on the funnel, above its hole and below its rim by less than their own size.
            Assert.InRange(rock.transform.position.Y, 2.3f, MiningStation.FunnelTopY + 0.8f * MiningStation.RockSize);
        }
    }

    [Fact]
    public void A_rock_whose_every_piece_is_knocked_loose_drops_its_nugget_within_a_tenth_of_a_second()
    {
        var rock = LandedRock();
        var nugget = rock.oreNuggetInstance!;
        // ToList takes the children before the loop starts; unparenting them while indexing into
        // the live child list would skip pieces.
        foreach (var piece in Enumerable.Range(0, rock.transform.childCount).Select(i => rock.transform.GetChild(i)).ToList())
        {
            // Body, fader and no parent are the same marks a piece carries after a pickaxe strike,
            // so the rock sees an ordinary loss of its pieces.
            piece.sceneObject.AddComponent<RigidBody>();
            piece.sceneObject.AddComponent<Fader>();
            piece.SetParent(null, true);
        }
        // Nothing here calls the rock's check directly; its own scheduled calls must notice that
        // no pieces are left and free the nugget in time.
        Assert.True(_f.host.RunUntil(() => nugget.rockDestroyed, 0.1f + 1e-3f));
        Assert.NotNull(nugget.GetComponent<RigidBody>());
        Assert.Same(nugget.physicMaterial, nugget.GetComponent<SphereCollider>()!.material);
        Assert.DoesNotContain(rock, _f.stage.currentRocks);
        float from = nugget.transform.position.Y;
        // The rock leaves the stage's list at once, but its object counts as destroyed only after
        // a further frame.
        _f.host.Frame();
        Assert.True(rock.sceneObject.destroyed);
        _f.host.RunSeconds(0.3f);
        Assert.True(nugget.transform.position.Y < from - 0.05f, "the freed nugget falls");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(80f)]
    [InlineData(165f)]
    [InlineData(250f)]
    [InlineData(320f)]
    public void A_nugget_dropped_anywhere_on_the_platform_rolls_through_its_hole_into_the_crucible(float bearing)
    {
        _f.StartMining();
        // The spawn timer is pushed far back and the present rocks are removed, so that the nugget
        // meets the bare platform.
        _f.stage.rockSpawnTimer = -100f;
        foreach (var r in _f.Rocks()) _f.stage.RemoveAndDestroyRock(r);
        // The bearing runs from +Z towards +X on a circle of radius 1.6: 0 gives (0, 3.4, 1.6),
        // and 80 gives about (1.58, 3.4, 0.28).
        float a = bearing * Mathf.Deg2Rad;
        var start = new Vector3(MathF.Sin(a) * 1.6f, 3.4f, MathF.Cos(a) * 1.6f);
        var nugget = _f.DropNugget(MaterialDatabase.instance!.forgeMaterials[0], start);
        Assert.True(_f.host.RunUntil(() => _f.stage.oreNuggets.Contains(nugget), 4f), $"nugget stopped at {nugget.transform.position}");
        Assert.True(nugget.triggerEntered);
    }

    [Fact]
    public void Pieces_held_by_at_most_one_neighbour_drop_one_per_pass_each_shifting_the_next_to_the_following_pass()
    {
        var rock = LandedRock();
        // With the scheduled calls cancelled, only the three FloaterCheck calls below can change
        // the rock, which makes the passes countable.
        rock.CancelInvoke();
        var pieces = Enumerable.Range(0, rock.transform.childCount).Select(i => rock.transform.GetChild(i)).ToList();
        var top = pieces.OrderByDescending(p => p.position.Y).First();
        var neighbour = pieces.Where(p => p != top).OrderBy(p => Vector3.Distance(p.position, top.position)).First();
        // DestroyImmediate takes effect within the loop, so the child count already reads 2
        // without running a frame.
        foreach (var p in pieces)
            if (p != top && p != neighbour) SceneObject.DestroyImmediate(p.sceneObject);
        Assert.Equal(2, rock.transform.childCount);

        // Both remaining pieces have at most one neighbour, yet a pass drops just one: the count
        // goes 2, 1, 0, and the nugget is freed only by a third pass that finds no children.
        rock.FloaterCheck();
        Assert.Equal(1, rock.transform.childCount);
        // Either of the two may go first. The destroyed pieces must be ruled out by IsAlive, as
        // having no parent does not tell them from the dropped one.
        var first = pieces.Single(p => p.parent == null && SceneObject.IsAlive(p.sceneObject));
        Assert.NotNull(first.sceneObject.GetComponent<Fader>());
        Assert.NotNull(first.sceneObject.GetComponent<RigidBody>());
        rock.FloaterCheck();
        Assert.Equal(0, rock.transform.childCount);
        Assert.False(rock.oreNuggetInstance!.rockDestroyed);
        rock.FloaterCheck();
        Assert.True(rock.oreNuggetInstance.rockDestroyed);
    }

    /// <summary>
    /// Scale is 0.35 * (1 - melt): 0.5 leaves 0.175, and 1.4 stops at 0 instead of going negative,
    /// which also removes the nugget. Heat only reaches the material.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.35f, false)]
    [InlineData(0.7f, 0.5f, 0.175f, false)]
    [InlineData(0.9f, 1.4f, 0f, true)]
    public void A_nugget_melts_with_the_heat(float heat, float melt, float scale, bool gone)
    {
        _f.StartMiningAndWaitForPickaxe();
        var nugget = _f.DropNugget(MaterialDatabase.instance!.forgeMaterials[0]);
        // The nugget has to be in the stage's list first; otherwise its absence after melting
        // would prove nothing.
        Assert.True(_f.host.RunUntil(() => _f.stage.oreNuggets.Contains(nugget), 2f));
        nugget.Melt(heat, melt);
        Assert.Equal(heat, nugget.mr!.material!.GetFloat("_Heat"));
        Assert.Equal(scale, nugget.transform.localScale.X, 1e-5f);
        Assert.Equal(gone, !_f.stage.oreNuggets.Contains(nugget));
        // Leaving the list is immediate, while the object's destruction shows after the next
        // frame.
        _f.host.Frame();
        Assert.Equal(gone, nugget.sceneObject.destroyed);
    }
}
