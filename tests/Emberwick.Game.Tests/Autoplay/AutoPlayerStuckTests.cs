/*
 * Checks that AutoPlayer gives up when its taps bring the game no further: it must name the phase
 * in its failure and ask the scene to quit.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Autoplay;

public sealed class AutoPlayerStuckTests
{
    [Fact]
    public void Taps_that_change_nothing_end_the_run_as_stuck_even_though_each_one_restarts_the_decision_wait()
    {
        using var g = new GameFixture();
        g.ui.ExitHomeScreen();
        GameStageHandler.instance!.Initialize(true);
        try
        {
            // A customer with an offer whose taps go nowhere: the player keeps tapping it.
            StoryCore.SetUpMission();
            g.shop.ShowCharacter(false);
            g.shop.character!.onTap = null;
            var player = AutoPlayer.Attach(g.host.scene, null);
            // The result is not asserted here: after a timeout failure is still null, and the
            // comparison below reports it.
            g.host.RunUntil(() => player.failure != null, AutoPlayer.StuckAfterSeconds + 10f);
            Assert.Equal("autoplay stuck in Shop", player.failure);
            Assert.True(g.host.scene.quitRequested);
        }
        finally
        {
            StoryCore.CurrentMission = null;
        }
    }
}
