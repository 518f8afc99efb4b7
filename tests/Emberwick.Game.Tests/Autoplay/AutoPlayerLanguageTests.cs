/*
 * Plays the game through AutoPlayer under different interface languages and checks that its
 * decisions stay the same. The theory brings a finished sword to the show-off, attaches the player
 * and lets the host run until it has left that phase, then compares what became of the sword. The
 * fact runs whole forging cycles in English. Language is static state shared between tests, so
 * both the class and the fact put it back afterwards.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.UI.Panels;
using static Emberwick.Game.Tests.UI.Panels.ItemPanelFixture;

namespace Emberwick.Game.Tests.Autoplay;

/// <summary>The built-in player decides from the game's state, so it plays the same in either language.</summary>
public sealed class AutoPlayerLanguageTests : IDisposable
{
    public void Dispose() => Strings.Use(Strings.Chinese);

    [Theory]
    // rack swords (of 10 each), customer waiting, new sword's value, the buttons' words -> sold, stored
    [InlineData(6, true, 4.0, "en", true, false)]
    [InlineData(3, true, 20.0, "en", false, true)]
    [InlineData(3, false, 20.0, "en", false, true)]
    [InlineData(3, true, 20.0, "zh", false, true)]
    // Words the player cannot read at all: the choice is the same.
    [InlineData(6, true, 4.0, "?", true, false)]
    [InlineData(3, true, 20.0, "?", false, true)]
    public void The_finished_panels_choice_is_read_from_the_state_whatever_its_buttons_say(int rack, bool waiting, double value, string words, bool sold, bool stored)
    {
        using var f = new ItemPanelFixture();
        f.Rack(Enumerable.Repeat(10.0, rack).ToArray());
        var mission = f.Mission(waiting ? MissionState.Waiting : MissionState.None);
        if (words != "?") GameLanguage.Choose(words);
        // Six swords of 10 leave no place for a sword worth 4, so it goes to the customer; with
        // three on the rack, one worth 20 is stored even while a customer waits.
        var item = f.AtShowOff(Sword(value));
        // The words are overwritten only once the panel is up, because showing it sets the
        // buttons' texts.
        if (words == "?")
            foreach (var b in new[] { f.ui.forgeEndLeftButton, f.ui.forgeEndCenterButton, f.ui.forgeEndRightButton }) b.text = "?";

        AutoPlayer.Attach(f.host.scene, null);

        Assert.True(f.host.RunUntil(() => f.stage.currentPhase != GameStageHandler.Phase.ShowOff, AutoPlayer.AdmireDelay + 3f));
        f.ArriveInShop();
        Assert.Equal(sold, mission?.fulfilled ?? false);
        Assert.Equal(stored, f.shop.forgedItems.Contains(item));
    }

    [Fact]
    public void The_built_in_player_forges_and_sells_in_english()
    {
        GameLanguage.runOverride = Strings.English;
        try
        {
            using var g = new GameFixture();
            g.host.scene.rethrowErrors = true;
            var player = AutoPlayer.Attach(g.host.scene, 2);
            // Stopping on a failure as well lets the next assert report its text instead of a bare
            // timeout.
            Assert.True(g.host.RunUntil(() => player.cyclesDone >= 2 || player.failure != null, 240f));
            Assert.Null(player.failure);
            Assert.Equal(Strings.English, Strings.language);
            Assert.True(g.shop.forgedItems.Count(i => i != null) >= 1);
        }
        finally
        {
            GameLanguage.runOverride = null;
        }
    }
}
