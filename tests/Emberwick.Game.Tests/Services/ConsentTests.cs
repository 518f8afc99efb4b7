/*
 * Starts a game whose preferences already hold a refusal, then plays levels and an upgrade to
 * check that neither event file receives anything.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Services;

/// <summary>The analytics and attribution services under the player's consent choice.</summary>
public class ConsentTests
{
    [Fact]
    public void Without_consent_no_event_is_written()
    {
        using var g = new GameFixture(dir => File.WriteAllText(Path.Combine(dir, Prefs.FileName),
            "{\"ints\":{\"GDPRConsentRevoked\":1},\"strings\":{}}"));
        g.host.Frames(3);
        g.master.AdvanceLevel();
        for (int i = 0; i < 4; i++) g.master.AdvanceLevel();
        g.master.money = 1e9;
        g.master.ExecuteUpgradeEffect(g.Upgrade("锤子速度"));
        Assert.Empty(g.AnalyticsEvents());
        Assert.Empty(g.AttributionEvents());
        // The warning shows that the analytics client was asked and declined, so the empty files
        // are not due to events never sent.
        Assert.Contains(Log.Entries, e => e.message == FacebookHandler.OptedOutWarning);
    }
}
