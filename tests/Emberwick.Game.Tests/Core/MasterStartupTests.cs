/*
 * Checks what start-up leaves behind: the state of a first run, the install stamp, the handling of
 * an error part way through, and the removal of duplicate managers. A fixture normally starts the
 * game itself; the error test passes start: false so it can spoil the data first and then run the
 * frames that load it.
 */
using System.Globalization;

namespace Emberwick.Game.Tests.Core;

public class MasterStartupTests
{
    [Fact]
    public void A_new_player_starts_in_the_tutorial_with_the_default_styles_and_no_periodic_save()
    {
        using var g = new GameFixture();
        g.host.Frames(2);

        Assert.False(Master.Loading);
        Assert.False(Master.SaveLoaded);
        Assert.True(Master.Tutorial);
        Assert.True(Master.SuspendSave);
        Assert.Equal([0], g.Upgrade("Blade Styles").unlocked);
        Assert.Equal([0], g.Upgrade("Hilt Styles").unlocked);
        // -1 marks an upgrade that has not been bought yet.
        Assert.All(g.upgrades.upgrades, u => Assert.Equal(-1, u.nextVideoLevel));
        Assert.Equal([0, 1, 2, 3], MaterialDatabase.instance!.rarityTableMaterialDict.Keys.Order());
        // RoundtripKind keeps the stamp's UTC marker, which the Kind check below relies on.
        Assert.True(DateTime.TryParseExact(Prefs.GetString("InstallTimeStamp"), "o", CultureInfo.InvariantCulture,
            DateTimeStyles.RoundtripKind, out var installed));
        Assert.Equal(DateTimeKind.Utc, installed.Kind);
        Assert.Equal(("<sprite=1>0", "Lvl 1", "0.0/秒."), (g.ui.moneyText, g.ui.levelText, g.ui.moneyPerTimeText));
        Assert.Equal("震动:开   ", g.ui.vibrationsOnOffText);
        Assert.True(StoryCore.Initialized);
        Assert.True(g.master.IsInvoking(nameof(Master.SaveTick)));
        Assert.True(AppLovinHandler.instance!.inited);
        Assert.DoesNotContain(g.AnalyticsEvents(), e => e.name == "Error");

        // The save tick is scheduled, but six seconds, longer than its five-second period, leave
        // no file because saving is suspended in the tutorial.
        g.host.RunSeconds(6f);
        Assert.False(File.Exists(g.saveFile));
    }

    [Fact]
    public void The_install_time_stamp_is_written_once()
    {
        using (var first = new GameFixture())
        {
            string stamp = Prefs.GetString("InstallTimeStamp");
            // A recognisable value replaces the real stamp, so a second load that wrote a new one
            // would show.
            Prefs.SetString("InstallTimeStamp", "2020-01-01T00:00:00.0000000Z");
            first.master.LoadGame(false);
            Assert.Equal("2020-01-01T00:00:00.0000000Z", Prefs.GetString("InstallTimeStamp"));
            Assert.NotEqual("", stamp);
        }
    }

    [Fact]
    public void A_start_up_error_is_reported_and_the_rest_of_the_block_is_skipped()
    {
        using var g = new GameFixture(start: false);
        var db = MaterialDatabase.instance!;
        // Repeating the first material gives two entries with the same name, which makes
        // PopulateNameDict fail during start-up.
        db.forgeMaterials = [.. db.forgeMaterials, db.forgeMaterials[0]];
        g.host.Frames(3);

        var error = Assert.Single(g.AnalyticsEvents(), e => e.name == "Error");
        string text = error.parameters.GetProperty("error").GetString()!;
        // The first line of the report names the duplicate material; the method name is looked for
        // in the whole text.
        Assert.Contains(db.forgeMaterials[0].name, text.Split('\n')[0]);
        Assert.Contains("PopulateNameDict", text);
        // Loading still ends and the story still initializes, but the save tick and the level
        // text, which belong to the interrupted block, are never set up.
        Assert.False(Master.Loading);
        Assert.True(StoryCore.Initialized);
        Assert.False(g.master.IsInvoking(nameof(Master.SaveTick)));
        Assert.Equal("", g.ui.levelText);
    }

    [Fact]
    public void A_second_copy_of_a_manager_removes_itself()
    {
        using var g = new GameFixture();
        var master = g.master;
        var copy = new SceneObject("Master2");
        copy.AddComponent<Master>();
        var shop2 = new SceneObject("Shop2");
        shop2.AddComponent<Shop>();
        // One frame is enough for both copies to be destroyed, while Master.instance still points
        // to the first one.
        g.host.Frame();
        Assert.Same(master, Master.instance);
        Assert.True(copy.destroyed && shop2.destroyed);
        Assert.NotNull(g.host.scene.Find("Master"));
    }
}
