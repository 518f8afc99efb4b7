/*
 * Starts games with a prepared preferences file and a fixed clock, and checks which attribution
 * events go out once the start delay has passed. Started writes the install stamp, the markers of
 * retention events already sent and the consent flag before the game is built, since the start
 * reads them. Each test then runs the host past AppLovinHandler.StartEventsDelay and looks at the
 * recorded events, the saved markers or the lines of attribution.jsonl.
 */
using System.Globalization;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Services;

/// <summary>The events of a run's start: the login and the retention days after install, each sent once.</summary>
public class StartEventTests
{
    /// <summary>
    /// The game's clock and DaysAgo share this instant, so the age of an install is exact and does
    /// not depend on when the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null stamp leaves the key out of the file altogether, as on a first start, which differs
    /// from a stamp that is there but cannot be parsed.
    /// </summary>
    private static GameFixture Started(string? installStamp, string markers, bool consent = true)
    {
        string stamp = installStamp == null ? "" : "\"InstallTimeStamp\":\"" + installStamp + "\",";
        string prefs = "{\"ints\":{\"GDPRConsentRevoked\":" + (consent ? 0 : 1) + "},\"strings\":{" + stamp + "\"RetentionEvents\":\"" + markers + "\"}}";
        return new GameFixture(dir => File.WriteAllText(Path.Combine(dir, Prefs.FileName), prefs), clock: Now);
    }

    /// <summary>
    /// The "o" format keeps the fraction of a second and the UTC mark. Negative days give a stamp
    /// in the future.
    /// </summary>
    private static string DaysAgo(double days) => Now.AddDays(-days).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// The columns are days since install, markers before, the event expected and markers after.
    /// Part days are cut off: 29 hours count as day 1 and 7.9 days as day 7. Days 0, 2 and 20 have
    /// no event. On day 14 with no markers only that day's event goes out, so missed days are not
    /// made up.
    /// </summary>
    public static TheoryData<double, string, string?, string> Days => new()
    {
        { 0, "", null, "" },
        { 1 + 5 / 24.0, "", "d1_retained", "(ONE)" },
        { 2, "", null, "" },
        { 3, "(ONE)", "d3_retained", "(ONE)(THREE)" },
        { 7.9, "(ONE)(THREE)", "d7_retained", "(ONE)(THREE)(SEVEN)" },
        { 14, "", "d14_retained", "(FOURTEEN)" },
        { 20, "(ONE)", null, "(ONE)" },
        // Already sent this day: a second start the same day sends nothing.
        { 1.5, "(ONE)", null, "(ONE)" },
        // A clock moved backwards puts the install in the future.
        { -3, "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Retention_is_sent_on_days_1_3_7_and_14_after_install_once_each(double daysAgo, string markers, string? expected, string markersAfter)
    {
        using var g = Started(DaysAgo(daysAgo), markers);
        // Stops half a second short of the delay, when the events are scheduled but not yet sent.
        // The next second crosses it.
        g.host.RunSeconds(AppLovinHandler.StartEventsDelay - 0.5f);
        Assert.True(AppLovinHandler.StartEventsInvoked);
        Assert.False(AppLovinHandler.StartEventsFired);
        Assert.Empty(g.AttributionEvents());

        g.host.RunSeconds(1f);
        Assert.True(AppLovinHandler.StartEventsFired);
        var sent = g.AttributionEvents().Select(e => e.name).Where(n => n.EndsWith("_retained", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected == null ? [] : [expected], sent);
        Assert.Equal(markersAfter, Prefs.GetString("RetentionEvents"));
        // The check runs once a run.
        g.master.AdvanceLevel();
        AppLovinHandler.instance!.SendAFStartEvents();
        // The count must not grow, although the level advanced and the start events were asked for
        // again.
        Assert.Equal(sent.Count, g.AttributionEvents().Count(e => e.name.EndsWith("_retained", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a date")]
    public void A_missing_stamp_is_written_now_and_one_that_does_not_parse_skips_the_check(string? stamp)
    {
        using var g = Started(stamp, "");
        g.host.RunSeconds(AppLovinHandler.StartEventsDelay + 0.5f);
        Assert.DoesNotContain(g.AttributionEvents(), e => e.name.EndsWith("_retained", StringComparison.Ordinal));
        // Without a stamp the current time is saved, so the install is 0 days old and no retention
        // event is due. The unreadable stamp stays as it was and is not replaced.
        Assert.Equal(stamp ?? Now.ToString("o", CultureInfo.InvariantCulture), Prefs.GetString("InstallTimeStamp"));
        Assert.Single(g.AttributionEvents(), e => e.name == AppsFlyerHandler.LoginEvent);
    }

    [Fact]
    public void The_login_is_sent_once_a_run_with_tracking_on()
    {
        using var g = Started(DaysAgo(1), "");
        g.host.RunSeconds(AppLovinHandler.StartEventsDelay + 0.5f);
        // The start has already sent the login, so this direct call must add no second line to the
        // file.
        AppsFlyerHandler.SendLoginEvent();
        g.host.RunSeconds(1f);
        var login = Assert.Single(File.ReadAllLines(Path.Combine(g.dataDir, "attribution.jsonl")), l => l.Contains("\"af_login\""));
        Assert.Contains("\"tracking\":true", login);
        Assert.True(AppsFlyerHandler.loginEventFired);
    }

    [Fact]
    public void Without_consent_only_the_login_is_recorded_with_tracking_off()
    {
        // An install one day old would normally send d1_retained, so a single line in the file
        // shows that event was held back.
        using var g = Started(DaysAgo(1), "", consent: false);
        g.host.RunSeconds(AppLovinHandler.StartEventsDelay + 0.5f);
        Assert.True(AppsFlyerHandler.loginEventFired);
        Assert.False(AppsFlyerHandler.client.tracking);
        // The retention event is refused; the service's own login goes through, untracked.
        var login = Assert.Single(File.ReadAllLines(Path.Combine(g.dataDir, "attribution.jsonl")));
        Assert.Contains("\"af_login\"", login);
        Assert.Contains("\"tracking\":false", login);
        Assert.Contains(Log.Entries, e => e.message == FacebookHandler.OptedOutWarning);
    }
}
