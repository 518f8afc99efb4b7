/*
 * Opens the settings in a fresh game for each case and measures what is drawn: where a switch's
 * knob stands before and after taps, and how the rows are spaced. Both tests leave the home screen
 * first, then open the panel and let half a second pass before they read any position.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Settings;

/// <summary>The settings rows: on/off rows drawn as switches that follow their setting, rows stacked without gaps.</summary>
public sealed class SettingsRowsTests
{
    [Theory]
    [InlineData(SettingsView.VibrationSwitchName)]
    [InlineData(SettingsView.SoundSwitchName)]
    [InlineData(SettingsView.MusicSwitchName)]
    public void A_tap_on_an_on_off_row_slides_its_knob_across_and_back(string row)
    {
        using var g = new GameFixture();
        // The settings are kept as "off" flags, so each is negated to read as "on". The last arm
        // serves the vibration row.
        Func<bool> on = row switch
        {
            SettingsView.SoundSwitchName => () => !Sfx.muted,
            SettingsView.MusicSwitchName => () => !Sfx.musicOff,
            _ => () => !UIHandler.VibrationsOff,
        };
        g.ui.ExitHomeScreen();
        g.host.Frame();
        g.ui.OpenSettings();
        g.host.RunSeconds(0.5f);
        var sw = g.host.scene.Find(row)!.GetComponentInChildren<RowSwitch>()!;
        Assert.True(on());
        Assert.Equal(1f, sw.position);
        float onX = sw.knob!.canvasRect.center.X;

        g.host.TapControl(row);
        // The wait lets the slide finish, since the position is then expected to be exactly 0, not
        // somewhere between 1 and 0.
        g.host.RunSeconds(0.6f);
        Assert.False(on());
        Assert.Equal(0f, sw.position);
        Assert.True(sw.knob.canvasRect.center.X < onX - 40f);
        var offColor = sw.track!.color;

        g.host.TapControl(row);
        g.host.RunSeconds(0.6f);
        Assert.True(on());
        // The knob must return to where it started, compared to one decimal place.
        Assert.Equal(onX, sw.knob.canvasRect.center.X, 1);
        Assert.NotEqual(offColor, sw.track.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shown_rows_stand_one_under_another_at_even_steps_above_the_close_button(bool privacyRow)
    {
        using var g = new GameFixture();
        g.ui.ExitHomeScreen();
        g.host.Frame();
        g.ui.inGamePrivacySettingButton.SetActive(privacyRow);
        g.ui.OpenSettings();
        g.host.RunSeconds(0.5f);
        // The names are in the expected order from top to bottom, because the steps below are
        // taken between neighbours in this list.
        string[] names = [SettingsView.LanguageButtonName, SettingsView.VibrationSwitchName, SettingsView.NotificationsButtonName, "inGamePrivacySettingButton",
            SettingsView.PrivacyPolicyLinkName, SettingsView.TermsLinkName, SettingsView.SoundSwitchName, SettingsView.MusicSwitchName, SettingsView.VolumeButtonName];
        var rows = names.Select(n => g.host.scene.Find(n)).Where(o => o is { activeInHierarchy: true }).Select(o => o!.GetComponent<RectTransform>()!.canvasRect).ToList();
        // Every row but the privacy one always shows.
        Assert.Equal(privacyRow ? names.Length : names.Length - 1, rows.Count);
        // Pairs each row with the next one, so 9 rows give 8 steps. Y grows upward: centres at
        // 500, 400 and 300 would give steps of 100 and 100.
        var steps = rows.Zip(rows.Skip(1), (a, b) => a.center.Y - b.center.Y).ToList();
        Assert.All(steps, s => Assert.Equal(steps[0], s, 0.5f));
        var close = g.host.scene.Find(SettingsView.CloseButtonName)!.GetComponent<RectTransform>()!.canvasRect;
        // The panel is reached as the parent of one of its rows.
        var panel = g.host.scene.Find(SettingsView.VibrationSwitchName)!.transform.parent!.sceneObject.GetComponent<RectTransform>()!.canvasRect;
        Assert.InRange(rows[^1].yMin - close.yMax, 40f, 140f);
        Assert.True(panel.yMin < close.yMin && panel.yMax > rows[0].yMax);
    }
}
