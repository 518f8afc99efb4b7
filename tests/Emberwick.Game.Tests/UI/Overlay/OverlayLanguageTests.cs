/*
 * Forces the hammer upgrade in the running game and checks that the grey-out's texts follow a
 * language switch and fit at two window heights. LanguageSwitch does the switching and returns the
 * English texts keyed by scene path, which the test then searches.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Overlay;

/// <summary>The tutorial's grey-out in both languages: its line, and the lit copy of a control, which follows its original.</summary>
public sealed class OverlayLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        // The language is static state, so it goes back to Chinese for whichever test runs next.
        Strings.Use(Strings.Chinese);
        _game.Dispose();
    }

    [Fact]
    public void The_chinese_table_holds_the_overlays_line_as_it_was() => Assert.Equal("教程：点击亮着的按钮继续", Strings.In(Strings.Chinese, "overlay.explain"));

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void The_forced_upgrade_its_lit_copy_and_the_line_relabel_at_once_and_fit_in_english(int height)
    {
        _game.host.input.viewHeight = height;
        _game.host.TapControl(HomeScreen.StartButtonName);
        _game.host.Frames(2);
        _game.ui.ToggleUpgradeMode(true, true);
        GameStageHandler.instance!.HammerUpgradeForceBuy();
        _game.host.Frames(30);
        Assert.True(UIHandler.GrayedOut);
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game));
        Assert.Contains("Tutorial: tap the glowing button to continue", english.Values);
        // The copy on the grey layer says what its original says.
        var copies = english.Where(e => e.Key.StartsWith(InterfaceView.CanvasName + "/OverlayLayer/" + _game.ui.grayOverAll.name + "/", StringComparison.Ordinal)).ToList();
        Assert.Contains(copies, c => c.Value.StartsWith("Hammer Speed + ", StringComparison.Ordinal));
        // This compares live texts once the switching is over: the first non-empty label under the
        // grey layer must match the original control.
        Assert.Equal(_game.ui.upgradeLeft.text, _game.host.scene.Find(_game.ui.grayOverAll.name)!.GetComponentsInChildren<Text>().First(t => t.sceneObject.name == "Label" && t.text.Length > 0).text);
    }
}
