namespace Emberwick.Game.Tests.Core;

/// <summary>Brings a started game to one forge station the way a cycle does: through the camera's arrival there.</summary>
public static class StationScreens
{
    /// <summary>
    /// Arrives at <paramref name="phase"/>'s station, in the tutorial (the first sword) or not; with
    /// <paramref name="inLine"/> the station's upgrades are then opened with the upgrade button.
    /// </summary>
    public static void Arrive(GameFixture game, GameStageHandler.Phase phase, bool tutorial, bool inLine = false)
    {
        var stage = GameStageHandler.instance!;
        game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Master.Tutorial = tutorial;
        // Coming from elsewhere: the phase's first frame sets the upgrade button up.
        stage.currentPhase = GameStageHandler.Phase.None;
        game.host.Frame();
        stage.currentPhase = phase;
        switch (phase)
        {
            case GameStageHandler.Phase.Mining: stage.ShopToRockTransitionEnd(); break;
            case GameStageHandler.Phase.Heating: stage.MiningToCrucible(); break;
            case GameStageHandler.Phase.Pouring: stage.HeatToPourTransitionEnd(); break;
            case GameStageHandler.Phase.Hammering: stage.PourToHammerTransition(); break;
            default: throw new ArgumentException("no station for " + phase);
        }
        game.host.Frame();
        if (!inLine) return;
        game.host.TapControl(game.ui.upgradeButton.name);
        game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Assert.True(UIHandler.UpgradeMenuOpen && UIHandler.UpgradeInLineMode);
    }
}
