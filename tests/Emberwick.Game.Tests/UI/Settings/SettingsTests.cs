/*
 * Works the settings panel by tapping its drawn controls and compares labels, stored preferences
 * and the panels' shown flags. SettingsTests taps the start button in its constructor, so its
 * tests begin in the game, while WarningBannerTests stays on the home screen to try the shortcut
 * from there. Link requests are recorded in a static list, which SettingsTests clears before and
 * after each test.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Settings;

/// <summary>The drawn settings: opening and closing, the vibration switch, the notification question, privacy and links.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly GameFixture _game = new();

    public SettingsTests()
    {
        // The link test compares the whole list of requests, so entries left by another test would
        // make it fail.
        Links.ClearRequests();
        _game.host.TapControl(HomeScreen.StartButtonName);
        _game.host.Frame();
    }

    public void Dispose()
    {
        Links.ClearRequests();
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;

    /// <summary>
    /// Runs a frame after the tap so that the scene shows its effect before the caller looks.
    /// </summary>
    private void Tap(string name)
    {
        host.TapControl(name);
        host.Frame();
    }

    [Fact]
    public void The_vibration_switch_flips_the_stored_choice_and_its_label()
    {
        Tap(HudView.SettingsButtonName);
        Assert.True(ui.settingsPanel.shown);
        var label = host.scene.Find(SettingsView.VibrationSwitchName)!.GetComponentInChildren<Text>()!;
        // The trailing spaces belong to the text: three after the "on" label and four after the
        // "off" one.
        Assert.Equal("震动:开   ", label.text);

        Tap(SettingsView.VibrationSwitchName);
        // The stored value is 1 for off and 0 for on. Preference, live flag and label are compared
        // together, so none may lag behind the others.
        Assert.Equal((1, true, "震动:关    "), (Prefs.GetInt("VibrationOff"), UIHandler.VibrationsOff, label.text));
        Tap(SettingsView.VibrationSwitchName);
        Assert.Equal((0, false, "震动:开   "), (Prefs.GetInt("VibrationOff"), UIHandler.VibrationsOff, label.text));

        Tap(SettingsView.CloseButtonName);
        Assert.False(ui.settingsPanel.shown);
    }

    [Fact]
    public void The_settings_panel_names_the_version()
    {
        Tap(HudView.SettingsButtonName);
        var label = host.scene.Find(SettingsView.VersionLabelName)!.GetComponent<Text>()!;
        string version = typeof(UIHandler).Assembly.GetName().Version!.ToString(3);
        Assert.Equal("版本 " + version, label.text);
        Assert.True(label.sceneObject.activeInHierarchy);
        Tap(SettingsView.LanguageButtonName);
        Assert.Equal("Version " + version, label.text);
    }

    [Fact]
    public void The_language_row_switches_every_settings_label_in_the_frame_of_the_tap_and_keeps_the_choice()
    {
        Tap(HudView.SettingsButtonName);
        // Looks the texts up afresh on each call and takes only the active ones, so hidden rows do
        // not affect the comparisons.
        string[] Labels() => [.. host.scene.Find(SettingsView.VibrationSwitchName)!.transform.parent!.sceneObject
            .GetComponentsInChildren<Text>().Where(t => t.sceneObject.activeInHierarchy).Select(t => t.text)];
        var chinese = Labels();
        Assert.Contains("设置", chinese);
        Assert.Contains("震动:开   ", chinese);

        host.TapControl(SettingsView.LanguageButtonName);
        host.Frame();
        var english = Labels();
        Assert.Equal(("en", "en"), (Strings.language, Prefs.GetString(GameLanguage.PrefKey)));
        // Applies to every visible label, the language row's own included: none may keep a Chinese
        // character in English.
        Assert.All(english, t => Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", t));
        Assert.Contains("Settings", english);
        Assert.Contains("Vibration: On", english);
        Assert.Equal(chinese.Length, english.Length);

        Tap(SettingsView.LanguageButtonName);
        // Switching back must restore the same texts in the same order, not just the few named
        // above.
        Assert.Equal(chinese, Labels());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_stay_shut_while_a_dialog_is_up(bool awayEarnings)
    {
        if (awayEarnings) ui.DisplayPopup("Away", "Top", "Bottom", ui.HidePopup, ui.HidePopup, 2f);
        else ui.DisplayPopup("Question", "Yes", "No", ui.HidePopup, ui.HidePopup);
        // Called directly and not by a tap, so it is OpenSettings itself that must refuse, not
        // merely a backdrop that catches the tap.
        ui.OpenSettings();
        host.Frame();
        Assert.False(ui.settingsPanel.shown);

        ui.HidePopup();
        host.Frame();
        Tap(HudView.SettingsButtonName);
        Assert.True(ui.settingsPanel.shown);
    }

    [Theory]
    [InlineData("twoButtonLeft")]
    [InlineData("twoButtonRight")]
    public void The_notification_question_closes_with_either_answer(string answer)
    {
        Tap(HudView.SettingsButtonName);
        Tap(SettingsView.NotificationsButtonName);
        var box = ui.popupBox!;
        Assert.True(UIHandler.PopupOpen);
        Assert.Equal("你想收到下一个免费礼物通知吗?         ", box.bodyText);
        Assert.Equal(("Yes", "No"), (box.twoButtonLeft!.text, box.twoButtonRight!.text));

        Tap(answer);
        // Checks the shared flag and the box's own state, since both must be cleared; the settings
        // beneath stay open.
        Assert.False(UIHandler.PopupOpen || box.showing);
        Assert.True(ui.settingsPanel.shown);
    }

    [Fact]
    public void The_privacy_menu_opens_from_the_settings_and_closes_back_to_them()
    {
        // Consent is switched off first, which is what the "Off" in the status text below
        // reflects.
        ui.ConsentStatusToggleInGameMenu(false);
        // The privacy button shows only where consent rules apply, which the shipped settings say they do not.
        ui.inGamePrivacySettingButton.SetActive(true);
        Tap(HudView.SettingsButtonName);
        Tap("inGamePrivacySettingButton");
        Assert.True(ui.privacySettingsMenu.shown);
        var status = host.scene.Find("ConsentStatus")!.GetComponentInChildren<Text>()!;
        Assert.Equal("Analytics & Ads: Off", status.text);

        Tap(SettingsView.PrivacyCloseButtonName);
        Assert.False(ui.privacySettingsMenu.shown);
        Assert.True(ui.settingsPanel.shown);

        // Closing the settings from inside the privacy menu closes both.
        ui.TapGDPRWarningBanner();
        host.Frame();
        Assert.True(ui.privacySettingsMenu.shown && ui.settingsPanel.shown);
        // One call must close both panels, and no frame runs before the check.
        ui.CloseSettings();
        Assert.False(ui.privacySettingsMenu.shown || ui.settingsPanel.shown);
    }

    [Fact]
    public void The_link_buttons_ask_for_their_web_pages()
    {
        Tap(HudView.SettingsButtonName);
        Tap(SettingsView.PrivacyPolicyLinkName);
        Tap(SettingsView.TermsLinkName);
        // Compares address, acceptance and order in one go; both pages must have been accepted.
        Assert.Equal([new LinkRequest(UIHandler.PrivacyPolicyUrl, true), new LinkRequest(UIHandler.TermsOfServiceUrl, true)], Links.requests);

        // A file address is still recorded as a request, but it must not be accepted.
        ui.OpenLink("file:///etc/passwd");
        Assert.False(Links.requests[^1].accepted);
    }
}

/// <summary>The consent banner's shortcut, from the home screen.</summary>
public sealed class WarningBannerTests : IDisposable
{
    /// <summary>
    /// Nothing taps the start button here, so the home screen is still up when the test begins.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_warning_banner_leaves_the_home_screen_and_opens_the_privacy_settings()
    {
        var ui = _game.ui;
        Assert.True(ui.homeScreenUI.shown);
        // This single call has to leave the home screen, open the settings and open the privacy
        // menu over them. No frame runs in between, so all of it must be in place on return.
        ui.TapGDPRWarningBanner();
        Assert.False(ui.homeScreenUI.shown);
        Assert.True(ui.mainUI.shown && ui.settingsPanel.shown && ui.privacySettingsMenu.shown);
        Assert.Equal(GameStageHandler.Phase.Mining, GameStageHandler.instance!.currentPhase);
    }
}
