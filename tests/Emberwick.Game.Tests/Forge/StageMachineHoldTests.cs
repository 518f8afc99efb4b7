using Emberwick.Game.Tests.Core;
using static GameStageHandler;

namespace Emberwick.Game.Tests.Forge;

/// <summary>
/// A hold the player keeps from one station into the next acts only once the camera has arrived there, and a
/// hold on an open dialog works no station: in the real scene, from a full crucible on.
/// </summary>
public sealed class StageMachineHoldTests : IDisposable
{
    private readonly GameFixture _game = new();

    public StageMachineHoldTests()
    {
        _game.host.TapControl(HomeScreen.StartButtonName);
        Assert.True(_game.host.RunUntil(() => !CamTransitionController.transitioning && stage.currentPhase == Phase.Mining, 3f));
    }

    public void Dispose() => _game.Dispose();

    private GameStageHandler stage => GameStageHandler.instance!;
    private GameHost host => _game.host;

    /// <summary>The pointer held in the middle of the view from now on.</summary>
    private void HoldInTheMiddle()
    {
        host.input.position = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        host.input.held = true;
    }

    /// <summary>The crucible all but full and the last nugget falling in: the next mining frame ends mining.</summary>
    private void FillCrucible()
    {
        var template = stage.rockTemplate!.root.GetComponent<BreakableRock>()!.oreNuggetObject!;
        var material = MaterialDatabase.instance!.forgeMaterials[0];
        for (int i = 0; i < stage.oreRequiredToProgress; i++)
        {
            var nugget = template.Instantiate<OreNugget>(new Vector3(0.1f * i, 1f, 0f), Quaternion.Identity);
            nugget.SetMaterial(material);
            if (i < stage.oreRequiredToProgress - 1) stage.oreNuggets.Add(nugget);
            else DroppedNugget = nugget;
        }
    }

    /// <summary>Steps the frames of the camera's move, checking the state before each; returns how many there were.</summary>
    private int DuringTheMove(Action check)
    {
        int frames = 0;
        while (CamTransitionController.transitioning && frames < 200)
        {
            check();
            host.Frame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_hold_kept_from_the_rocks_heats_pours_and_hammers_only_after_each_arrival()
    {
        HoldInTheMiddle();
        host.Frames(5);
        FillCrucible();
        host.Frame();
        Assert.Equal(Phase.Heating, stage.currentPhase);
        Assert.True(CamTransitionController.transitioning);

        int moving = DuringTheMove(() => Assert.Equal(0f, stage.heat));
        Assert.True(moving > 5, "the camera did not move to the crucible");
        // Arrived, the same hold heats.
        host.Frames(10);
        Assert.True(stage.heat > 0f);

        Assert.True(host.RunUntil(() => stage.currentPhase == Phase.Pouring, 3f));
        var crucible = stage.crucible!.transform;
        moving = DuringTheMove(() =>
        {
            Assert.Equal(0f, stage.pourProgress);
            Assert.True(Rotations.Dot(Rotations.SafeNormalize(crucible.rotation), Quaternion.Identity) > 1f - 1e-6f, "the crucible tips on the way");
        });
        Assert.True(moving > 5, "the camera did not move to the casting table");
        host.Frames(10);
        Assert.True(Rotations.Dot(Rotations.SafeNormalize(crucible.rotation), Quaternion.Identity) < 1f - 1e-4f, "the arrived hold does not tip the crucible");

        // On to the anvil: the hammer waits for the camera too, and the blade comes in as cast.
        Assert.True(host.RunUntil(() => stage.currentPhase == Phase.TableToAnvil, 10f));
        var blade = stage.hammerItem!.GetComponent<HammerItem>()!.meshRenderer!.material!;
        moving = DuringTheMove(() =>
        {
            Assert.False(stage.hammer!.enabled);
            Assert.Equal(1f, blade.GetFloat(HammerItem.HeatProperty));
        });
        Assert.True(moving > 5, "the camera did not move to the anvil");
        Assert.Equal(Phase.Hammering, stage.currentPhase);
        Assert.True(stage.hammer!.enabled);
    }

    [Fact]
    public void A_hold_on_an_open_dialog_heats_nothing_and_the_pickaxe_strikes_nothing()
    {
        var pickaxe = stage.pickaxe!;
        Assert.True(host.RunUntil(() => !pickaxe.waiting, 2f));
        _game.ui.DisplayPopup("?", "Yes", "No", _game.ui.HidePopup, _game.ui.HidePopup);
        HoldInTheMiddle();
        float rest = pickaxe.curRot;
        host.Frames(30);
        Assert.Equal(rest, pickaxe.curRot);

        host.input.held = false;
        host.Frame();
        FillCrucible();
        host.Frame();
        Assert.True(host.RunUntil(() => !CamTransitionController.transitioning, 2f));
        HoldInTheMiddle();
        host.Frames(30);
        Assert.Equal(0f, stage.heat);

        _game.ui.HidePopup();
        host.Frames(10);
        Assert.True(stage.heat > 0f);
    }
}
