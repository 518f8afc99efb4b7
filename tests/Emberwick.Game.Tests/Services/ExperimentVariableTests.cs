using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Services;

/// <summary>The ad service's experiment variable switches the story and its ledger button, wherever the player is.</summary>
public class ExperimentVariableTests
{
    [Theory]
    [InlineData("{\"ABTest_System\":\"1\"}", true)]
    [InlineData("{\"ABTest_System\":\"0\"}", false)]
    [InlineData("{\"ABTest_System\":\"yes\"}", false)]
    [InlineData("{}", false)]
    public void The_ledger_button_shows_exactly_when_the_story_is_on(string variables, bool on)
    {
        using var g = new GameFixture(dir => File.WriteAllText(Path.Combine(dir, AdMediationSdk.SettingsFile), "{\"variables\":" + variables + "}"));
        g.host.Frames(3);
        Assert.Equal(on, AppLovinHandler.UsePGE);
        Assert.Equal(!on, StoryCore.Off);
        // On the home screen, before any upgrade screen was opened.
        Assert.True(g.ui.homeScreenUI.shown);
        Assert.Equal(on, g.ui.ledgerButtonObject.shown);
    }
}
