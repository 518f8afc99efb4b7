/*
 * Taps the drawn vibration row in the open settings and checks that the static flag, the knob and
 * the track's colour change together. A second tap must undo the first, so the values read at the
 * start serve as the expected end state.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Settings;

/// <summary>The vibration row is drawn as a switch that follows the setting.</summary>
public sealed class VibrationSwitchTests
{
    [Fact]
    public void A_tap_on_the_vibration_row_slides_the_knob_across_and_back()
    {
        using var g = new GameFixture();
        g.ui.ExitHomeScreen();
        g.host.Frame();
        g.ui.OpenSettings();
        g.host.RunSeconds(0.5f);
        var sw = g.host.scene.Find(SettingsView.VibrationSwitchName)!.GetComponentInChildren<VibrationSwitch>()!;
        Assert.False(UIHandler.VibrationsOff);
        Assert.Equal(1f, sw.position);
        float onX = sw.knob!.canvasRect.center.X;

        g.host.TapControl(SettingsView.VibrationSwitchName);
        // The wait outlasts the slide, because the position is then compared with exactly 0, not
        // with a range.
        g.host.RunSeconds(0.6f);
        Assert.True(UIHandler.VibrationsOff);
        Assert.Equal(0f, sw.position);
        // The 40-unit margin demands a visible move, not a rounding difference.
        Assert.True(sw.knob.canvasRect.center.X < onX - 40f);
        var offColor = sw.track!.color;

        g.host.TapControl(SettingsView.VibrationSwitchName);
        g.host.RunSeconds(0.6f);
        Assert.False(UIHandler.VibrationsOff);
        Assert.Equal(onX, sw.knob.canvasRect.center.X, 1);
        Assert.NotEqual(offColor, sw.track.color);
    }
}
