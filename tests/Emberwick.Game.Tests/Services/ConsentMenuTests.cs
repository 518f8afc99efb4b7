/*
 * Checks the path from a player's consent choice to what the ad, analytics and attribution
 * services do, by tapping controls in a running game and reading the screen, the preferences and
 * the event files. Settings prepares the data folder before GameFixture starts the game on it;
 * Tap, Drawn and DrawnText then work the interface, and Recorded reads back what was written.
 * Tests about a later start first call SavedFolder, which plays through a first start and returns
 * a folder that the caller must delete. Prefs, Links and the service handlers are reached through
 * static members, so checks on them concern the game started last.
 */
using System.Text.Json;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Services;

/// <summary>The consent menu, the warning banner and the privacy switches, used through the drawn interface.</summary>
public class ConsentMenuTests
{
    /// <summary>
    /// Builds the callback that fills a game's data folder before it starts. The copied folder goes
    /// in first and the given texts after it, so adService and prefs win over files of the same
    /// name from an earlier run.
    /// </summary>
    private static Action<string> Settings(string adService, string? prefs = null, string? copyFrom = null) => dir =>
    {
        if (copyFrom != null)
            foreach (var f in Directory.GetFiles(copyFrom)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        File.WriteAllText(Path.Combine(dir, AdMediationSdk.SettingsFile), adService);
        if (prefs != null) File.WriteAllText(Path.Combine(dir, Prefs.FileName), prefs);
    };

    /// <summary>
    /// The state in which consent rules apply: the privacy button shows for 1, but not for 2 or 0,
    /// as the theory on that button checks.
    /// </summary>
    private const string RulesApply = "{\"consentDialogState\":1}";

    /// <summary>
    /// Runs one frame after the tap, so that the next check sees the interface after it has
    /// reacted.
    /// </summary>
    private static void Tap(GameFixture g, string name)
    {
        g.host.TapControl(name);
        g.host.Frame();
    }

    /// <summary>
    /// An object that is not found counts as not drawn, so a false result does not tell a hidden
    /// control from a missing one.
    /// </summary>
    private static bool Drawn(GameFixture g, string name) => g.host.scene.Find(name)?.activeInHierarchy ?? false;

    private static string DrawnText(GameFixture g, string name) => g.host.scene.Find(name)!.GetComponentInChildren<Text>()!.text;

    /// <summary>The events recorded in one of the data folder's event files, each with its tracking flag.</summary>
    private static List<(string name, bool tracking)> Recorded(GameFixture g, string file)
    {
        string path = Path.Combine(g.dataDir, file);
        // No file means that nothing was recorded, so callers get an empty list to compare instead
        // of an exception.
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("tracking").GetBoolean())).ToList();
    }

    /// <summary>Leaves the home screen and plays the first strikes, so the start of a station is reported.</summary>
    private static void PlayOn(GameFixture g)
    {
        g.host.TapControl(HomeScreen.StartButtonName);
        // One second more than the delay, so the events held back at the start are out before a
        // test reads the files.
        g.host.RunSeconds(AppLovinHandler.StartEventsDelay + 1f);
    }

    [Fact]
    public void A_first_start_under_consent_rules_draws_the_menu_and_accepting_starts_ads_and_analytics()
    {
        using var g = new GameFixture(Settings(RulesApply));
        g.host.Frames(3);
        var ads = AppLovinHandler.instance!;
        Assert.True(Drawn(g, ConsentView.DialogName) && Drawn(g, "GDPRStartPage"));
        Assert.False(Drawn(g, "GDPRWarningPage"));
        Assert.Equal("Analytics & Ads: Off", DrawnText(g, ConsentView.StartToggleName));
        // The stored value is 1 before the player has chosen anything: until consent is given, it
        // counts as withheld.
        Assert.Equal(1, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.False(ads.adsInited || ads.SDKsInited);
        // The menu covers the home screen: its start button cannot be reached.
        g.host.TapControl(HomeScreen.StartButtonName);
        Assert.True(g.ui.homeScreenUI.shown);

        Tap(g, ConsentView.AcceptButtonName);
        Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.False(Drawn(g, ConsentView.DialogName) || Drawn(g, ConsentView.BannerName));
        Assert.True(ads.adsInited && ads.SDKsInited && FacebookHandler.client.started && AppsFlyerHandler.client.started);
        Assert.True(Drawn(g, AdServiceView.CrossPromoName));
        Assert.True(g.ui.inGamePrivacySettingButton.shown);
        Videos.WaitUntilLoaded(g.host);

        PlayOn(g);
        // The space at the end belongs to the event's name, and the comparison is exact, so
        // trimming it would make this check fail.
        Assert.Contains(g.AnalyticsEvents(), e => e.name == "关卡开始 " && e.parameters.GetProperty("Name").GetString() == "Mine");
        // Exactly one login is expected; a second one sent by both the start and the acceptance
        // would fail here.
        Assert.Single(g.AttributionEvents(), e => e.name == AppsFlyerHandler.LoginEvent);
    }

    [Fact]
    public void Refusing_shows_the_warning_page_stores_the_choice_and_writes_no_event()
    {
        using var g = new GameFixture(Settings(RulesApply));
        g.host.Frames(3);
        Tap(g, ConsentView.RefuseButtonName);
        Assert.True(Drawn(g, "GDPRWarningPage"));
        Assert.False(Drawn(g, "GDPRStartPage"));
        // The refusal is already stored on the warning page, before the player taps on to
        // continue.
        Assert.Equal(1, Prefs.GetInt("GDPRConsentRevoked"));

        // Back to the start page and refused again; then on without consent.
        Tap(g, ConsentView.BackButtonName);
        Assert.True(Drawn(g, "GDPRStartPage") && !Drawn(g, "GDPRWarningPage"));
        Tap(g, ConsentView.RefuseButtonName);
        Tap(g, ConsentView.ContinueButtonName);
        Assert.False(Drawn(g, ConsentView.DialogName));
        Assert.True(Drawn(g, ConsentView.BannerName));

        PlayOn(g);
        // With consent stored, the same four advances record level_achieved_5 in
        // Each_service_records_by_the_consent_choice, so empty files after them show events
        // withheld and not a game in which nothing happened.
        for (int i = 0; i < 4; i++) g.master.AdvanceLevel();
        var ads = AppLovinHandler.instance!;
        Assert.False(ads.adsInited || ads.SDKsInited || ads.RewardedAdIsReady());
        Assert.Empty(g.AnalyticsEvents());
        Assert.Empty(g.AttributionEvents());
        Assert.Equal(1, Prefs.GetInt("GDPRConsentRevoked"));
    }

    [Fact]
    public void The_warning_page_s_switch_gives_consent_closes_the_menu_and_starts_the_services()
    {
        using var g = new GameFixture(Settings(RulesApply));
        g.host.Frames(3);
        Tap(g, ConsentView.RefuseButtonName);
        Assert.Equal("Analytics & Ads: Off", DrawnText(g, ConsentView.WarningToggleName));
        // One tap does what accepting does: it stores consent, closes the menu and starts the
        // services. The start page's switch, tested next, leaves the menu open.
        Tap(g, ConsentView.WarningToggleName);
        Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.False(Drawn(g, ConsentView.DialogName));
        Assert.True(AppLovinHandler.instance!.adsInited && AppLovinHandler.instance.SDKsInited);
    }

    [Fact]
    public void The_start_page_s_switch_stores_the_choice_and_keeps_the_menu_open_and_switching_off_leads_to_the_warning()
    {
        using var g = new GameFixture(Settings(RulesApply));
        g.host.Frames(3);
        Tap(g, ConsentView.StartToggleName);
        Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.Equal("Analytics & Ads: On", DrawnText(g, ConsentView.StartToggleName));
        Assert.True(Drawn(g, "GDPRStartPage"));
        // The choice is stored as given, yet the ads wait: switching on here does not start them
        // while the menu is still open.
        Assert.False(AppLovinHandler.instance!.adsInited);

        // The same switch tapped a second time takes the consent back and turns to the warning
        // page, as the refuse button does.
        Tap(g, ConsentView.StartToggleName);
        Assert.Equal(1, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.True(Drawn(g, "GDPRWarningPage"));
    }

    [Fact]
    public void The_menu_s_links_open_the_privacy_policy_and_the_terms()
    {
        using var g = new GameFixture(Settings(RulesApply));
        // The request list is static and outlives a game, so it is emptied before the taps and
        // again at the end; otherwise links from another test could enter the comparison.
        Links.ClearRequests();
        g.host.Frames(3);
        g.host.TapControl(ConsentView.PrivacyLinkName);
        g.host.TapControl(ConsentView.TermsLinkName);
        // Compares the order too: the privacy policy was tapped first, so its address must come
        // first.
        Assert.Equal([UIHandler.PrivacyPolicyUrl, UIHandler.TermsOfServiceUrl], Links.requests.Select(r => r.url));
        Assert.True(Drawn(g, ConsentView.DialogName));
        Links.ClearRequests();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_privacy_button_shows_exactly_where_consent_rules_apply(int state, bool shown)
    {
        using var g = new GameFixture(Settings("{\"consentDialogState\":" + state + "}"));
        g.host.Frames(3);
        Assert.Equal(shown, g.ui.inGamePrivacySettingButton.shown);
        // States 1 and 2 are known answers and store 0. State 0 is neither, so it stores 1 as
        // unknown, although it hides the button just as 2 does.
        Assert.Equal(state is not (1 or 2) ? 1 : 0, Prefs.GetInt("LastGDPRUnknown"));
    }

    /// <summary>A data folder that has been through a first start with the choice given, and saved.</summary>
    private static string SavedFolder(bool consent)
    {
        // The folder lies outside the fixture's own data folder so that it can serve a second
        // game; callers delete it in a finally block.
        string keep = Directory.CreateTempSubdirectory("emberwick-consent-").FullName;
        using (var g = new GameFixture(Settings(RulesApply)))
        {
            g.host.Frames(3);
            g.host.TapControl(consent ? ConsentView.AcceptButtonName : ConsentView.RefuseButtonName);
            // Refusing takes two taps, since the first leads to the warning page and the second
            // leaves the menu.
            if (!consent) g.host.TapControl(ConsentView.ContinueButtonName);
            g.master.SaveGame();
            g.host.Dispose();
            // The host is disposed before the copy, so the files are taken from a game that has
            // ended. Event files are left out, so whatever a later test finds recorded comes from
            // its own run.
            foreach (var f in Directory.GetFiles(g.dataDir).Where(f => !f.EndsWith(".jsonl", StringComparison.Ordinal)))
                File.Copy(f, Path.Combine(keep, Path.GetFileName(f)));
        }
        return keep;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_start_applies_the_stored_choice_without_the_menu(bool consent)
    {
        string saved = SavedFolder(consent);
        try
        {
            using var g = new GameFixture(Settings(RulesApply, copyFrom: saved));
            g.host.Frames(3);
            Assert.False(Drawn(g, ConsentView.DialogName));
            Assert.Equal(!consent, Drawn(g, ConsentView.BannerName));
            // The services start under a stored refusal too, unlike in the first run, where
            // refusing left them off. The refusal shows in what is recorded and tracked, not in
            // whether they start.
            Assert.True(AppLovinHandler.instance!.adsInited && AppLovinHandler.instance.SDKsInited);
            g.ui.HidePopup();
            PlayOn(g);
            g.master.money = 1e9;
            g.master.ExecuteUpgradeEffect(g.Upgrade(Master.HammerSpeedUpgrade));
            Assert.Equal(consent, g.AnalyticsEvents().Any(e => e.name == "Upgrade"));
            // The login goes either way; without consent untracked.
            Assert.Equal((AppsFlyerHandler.LoginEvent, consent), Assert.Single(Recorded(g, "attribution.jsonl")));
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    /// <summary>What each service records under each choice: the stored refusal keeps every event but the attribution's own login, which goes untracked; off for this run only, both services record untracked.</summary>
    [Theory]
    [InlineData("withheld", false, false, "af_login")]
    [InlineData("this run only", true, false, "af_login level_achieved_5")]
    [InlineData("stored", true, true, "af_login level_achieved_5")]
    public void Each_service_records_by_the_consent_choice(string choice, bool analytics, bool tracking, string attribution)
    {
        // Both "stored" and "this run only" begin from a folder with consent given; the latter
        // then switches it off in the settings below.
        string saved = SavedFolder(consent: choice != "withheld");
        try
        {
            using var g = new GameFixture(Settings(RulesApply, copyFrom: saved));
            g.host.Frames(3);
            g.ui.HidePopup();
            Tap(g, HomeScreen.StartButtonName);
            if (choice == "this run only")
            {
                Tap(g, HudView.SettingsButtonName);
                Tap(g, "inGamePrivacySettingButton");
                Tap(g, SettingsView.InGameConsentToggleName);
                g.ui.settingsPanel.SetActive(false);
            }
            // The wait comes after the switch, so that the login, which is held back at the start,
            // falls under the changed choice. For "this run only" even af_login is therefore
            // expected untracked.
            g.host.RunSeconds(AppLovinHandler.StartEventsDelay + 1f);
            for (int i = 0; i < 4; i++) g.master.AdvanceLevel();
            g.master.money = 1e9;
            g.master.ExecuteUpgradeEffect(g.Upgrade(Master.HammerSpeedUpgrade));

            var analyticsLines = Recorded(g, "analytics.jsonl");
            Assert.Equal(analytics, analyticsLines.Any(e => e.name == "Upgrade"));
            // Assert.All passes on an empty list, so for "withheld" it is the line above that
            // shows the upgrade event is absent.
            Assert.All(analyticsLines, e => Assert.Equal(tracking, e.tracking));
            var attributionLines = Recorded(g, "attribution.jsonl");
            // Compares the whole list in order: "af_login level_achieved_5" splits into two names,
            // so an extra, missing or swapped event fails.
            Assert.Equal(attribution.Split(' '), attributionLines.Select(e => e.name));
            Assert.All(attributionLines, e => Assert.Equal(tracking, e.tracking));
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_choice_made_and_quit_before_any_save_holds_at_the_next_start(bool consent)
    {
        using var next = new TempFolder();
        using (var g = new GameFixture(Settings(RulesApply)))
        {
            g.host.Frames(3);
            // For a refusal the game ends on the warning page without the continue button being
            // tapped; the first tap has to be enough.
            Tap(g, consent ? ConsentView.AcceptButtonName : ConsentView.RefuseButtonName);
            g.host.Dispose();
            // No save file exists at this point, so the choice can reach the next start only
            // through the other files in the data folder.
            Assert.False(File.Exists(g.saveFile));
            TestFolders.Copy(g.dataDir, next.path);
        }
        // No settings text is passed here: the one that makes the rules apply comes along with the
        // copied folder.
        using var again = new GameFixture(dir => TestFolders.Copy(next.path, dir));
        again.host.Frames(3);
        Assert.False(Drawn(again, ConsentView.DialogName));
        Assert.Equal(consent ? 0 : 1, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.Equal(!consent, Drawn(again, ConsentView.BannerName));
        Assert.True(AppLovinHandler.instance!.SDKsInited);
    }

    [Fact]
    public void The_settings_switch_changes_consent_for_this_run_only_and_the_stored_switch_changes_the_choice()
    {
        string saved = SavedFolder(consent: true);
        try
        {
            using var g = new GameFixture(Settings(RulesApply, copyFrom: saved));
            g.host.Frames(3);
            g.ui.HidePopup();
            Tap(g, HomeScreen.StartButtonName);
            Tap(g, HudView.SettingsButtonName);
            Tap(g, "inGamePrivacySettingButton");
            Assert.Equal("Analytics & Ads: On", DrawnText(g, SettingsView.InGameConsentToggleName));

            Tap(g, SettingsView.InGameConsentToggleName);
            Assert.Equal("Analytics & Ads: Off", DrawnText(g, SettingsView.InGameConsentToggleName));
            Assert.True(Drawn(g, ConsentView.BannerName));
            // The switch is off and the banner is up, but the stored value still says consent is
            // given, which makes this a change for the run alone.
            Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));
            Assert.False(AppsFlyerHandler.client.tracking);
            // Off for the run turns tracking off; the events still go, untracked.
            for (int i = 0; i < 4; i++) g.master.AdvanceLevel();
            g.master.money = 1e9;
            g.master.ExecuteUpgradeEffect(g.Upgrade(Master.HammerSpeedUpgrade));
            // [^1] takes the last line, the event just sent; earlier lines were recorded while
            // tracking was still on.
            Assert.Equal(("Upgrade", false), Recorded(g, "analytics.jsonl")[^1]);
            Assert.Equal(("level_achieved_5", false), Recorded(g, "attribution.jsonl")[^1]);

            // Back on for the run: tracked again, and still nothing was stored.
            Tap(g, SettingsView.InGameConsentToggleName);
            g.master.ExecuteUpgradeEffect(g.Upgrade(Master.HammerSpeedUpgrade));
            Assert.Equal(("Upgrade", true), Recorded(g, "analytics.jsonl")[^1]);
            Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));

            // The stored switch withholds consent for good.
            Assert.Equal("Analytics & Ads: On", DrawnText(g, SettingsView.StoredConsentToggleName));
            Tap(g, SettingsView.StoredConsentToggleName);
            Assert.Equal(1, Prefs.GetInt("GDPRConsentRevoked"));
            Assert.Equal("Analytics & Ads: Off", DrawnText(g, SettingsView.StoredConsentToggleName));
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    [Fact]
    public void The_warning_banner_leads_off_the_home_screen_to_the_privacy_settings()
    {
        string saved = SavedFolder(consent: false);
        try
        {
            using var g = new GameFixture(Settings(RulesApply, copyFrom: saved));
            g.host.Frames(3);
            g.ui.HidePopup();
            Assert.True(Drawn(g, ConsentView.BannerName));
            Tap(g, ConsentView.BannerName);
            // A single tap on the banner has to do two things: leave the home screen and open the
            // privacy settings.
            Assert.False(g.ui.homeScreenUI.shown);
            Assert.True(Drawn(g, "privacySettingsMenu"));
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void Without_consent_rules_neither_the_banner_nor_the_labels_are_touched(int state, int revoked)
    {
        // Writes the preferences before the start, so the game finds a stored choice without a
        // menu having been shown.
        using var g = new GameFixture(Settings("{\"consentDialogState\":" + state + "}", "{\"ints\":{\"GDPRConsentRevoked\":" + revoked + "},\"strings\":{}}"));
        g.host.Frames(3);
        Assert.False(g.ui.inGamePrivacySettingButton.shown);
        Assert.False(g.ui.GDPRWarningBanner.shown);
        Assert.False(Drawn(g, ConsentView.BannerName));
        // Both labels are still empty, so no "On" or "Off" text was written to them, whatever the
        // stored choice is.
        Assert.Equal(("", ""), (g.ui.consentStatusButtonText, g.ui.inGameMenuConsentStatusButtonText));
        // The services still follow the stored choice.
        Assert.Equal(revoked == 0, AppsFlyerHandler.client.tracking);
    }

    [Fact]
    public void The_built_in_player_accepts_the_menu_and_plays_on_with_events_flowing()
    {
        using var g = new GameFixture(Settings(RulesApply));
        var player = AutoPlayer.Attach(g.host.scene, 1);
        // The wait also ends when the player reports a failure, so a stuck run stops early; the
        // next check then tells that end from a finished cycle.
        Assert.True(g.host.RunUntil(() => player.cyclesDone >= 1 || player.failure != null, 120f));
        Assert.Null(player.failure);
        Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));
        // This name ends in two spaces, and both must stay for the comparison to match.
        Assert.Contains(g.AnalyticsEvents(), e => e.name == "关卡完成  ");
        Assert.Contains(g.AttributionEvents(), e => e.name == AppsFlyerHandler.LoginEvent);
    }
}
