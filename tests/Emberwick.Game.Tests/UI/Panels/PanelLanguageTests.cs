/*
 * Checks the two item panels while the language changes under them. The first tests compare the
 * string tables with fixed texts and with the catalogue's stored names; the later ones open a
 * panel in Chinese, switch through LanguageChecks, which also runs a frame, and read what is
 * drawn. After a switch a button must still do its work, so a tap follows. The chosen language is
 * static state and has to be Chinese when a test begins.
 */
using static Emberwick.Game.Tests.UI.Panels.ItemPanelFixture;

namespace Emberwick.Game.Tests.UI.Panels;

/// <summary>The item panels in both languages: the Chinese texts as they always were, English for everything, relabelled at once.</summary>
public sealed class PanelLanguageTests : IDisposable
{
    private readonly ItemPanelFixture f = new();

    /// <summary>
    /// Some tests end in English, so the language is put back here before the fixture goes;
    /// AssertRelabels fails at once if it does not start in Chinese.
    /// </summary>
    public void Dispose()
    {
        Strings.Use(Strings.Chinese);
        f.Dispose();
    }

    private UIHandler ui => f.ui;

    /// <summary>
    /// Compared character by character, so trailing spaces, markup and the {0} places count. Some
    /// Chinese entries are plain English words, such as STORE and the material names.
    /// </summary>
    [Theory]
    [InlineData("panels.sellPrefix", "卖 - <sprite=1> ")]
    [InlineData("panels.scrapPrefix", "分解-<sprite=1> ")]
    [InlineData("panels.store", "STORE")]
    [InlineData("panels.next", "NEXT")]
    [InlineData("panels.noMission", "无任务 ")]
    [InlineData("panels.confirm", "确定吗?   ")]
    [InlineData("panels.value", "<sprite=1>{0}/分.")]
    [InlineData("panels.styles", " - <color=\"black\"><size=75%>{0}, {1}</size></color>")]
    [InlineData("shop.price", "<sprite=1>{0}")]
    [InlineData("material.iron", "Iron")]
    [InlineData("material.adamantite", "Adamantite")]
    [InlineData("style.classic", "Classic")]
    [InlineData("style.crossguard", "Crossguard")]
    public void The_chinese_table_holds_the_panels_texts_as_they_always_read(string key, string chinese) =>
        Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    [Fact]
    public void Every_catalogue_material_and_style_has_a_shown_name_in_both_languages_and_keeps_its_stored_name()
    {
        // Pairs each stored name with the table key made from it, under one prefix for materials
        // and another for blade and hilt styles.
        var names = MaterialDatabase.instance!.forgeMaterials.Select(m => (m.name, key: MaterialDatabase.TableKey("material.", m.name)))
            .Concat(UpgradeDB.instance!.GetUpgradeByName(Master.BladeStylesUpgrade)!.unlocks
                .Concat(UpgradeDB.instance.GetUpgradeByName(Master.HiltStylesUpgrade)!.unlocks)
                .Select(s => (name: s, key: MaterialDatabase.TableKey("style.", s)))).ToList();
        // Guards against an empty or shortened list passing the loop below. The numbers, 13
        // materials and 12 styles of both kinds together, must change with the catalogue.
        Assert.Equal(13 + 12, names.Count);
        Assert.All(names, n =>
        {
            // In Chinese the shown name equals the stored one, so a translated name cannot slip
            // into the stored data unnoticed. In English any text that is not blank will do.
            Assert.Equal(n.name, Strings.In(Strings.Chinese, n.key));
            Assert.False(string.IsNullOrWhiteSpace(Strings.In(Strings.English, n.key)));
        });
        // A name the table lacks (an old save's material) shows as stored.
        Assert.Equal("Fresh20", MaterialDatabase.DisplayName("Fresh20"));
    }

    [Theory]
    // mission waiting, new sword's value -> the English labels of the three buttons (null = hidden)
    [InlineData(true, 20.0, "Sell - <sprite=1> 200", null, "STORE")]
    [InlineData(false, 20.0, null, "STORE", null)]
    public void The_finished_panel_relabels_every_text_in_the_frame_of_the_switch_and_its_buttons_keep_their_deeds(
        bool waiting, double value, string? left, string? centre, string? right)
    {
        // Two swords leave room on the rack, so the second action is to store and not to scrap.
        f.Rack(10, 10);
        f.Mission(waiting ? MissionState.Waiting : MissionState.None);
        f.AtShowOff(Sword(value, blade: 0, hilt: 0));
        // The composition table fills in on the frame after the panel opens.
        f.host.Frame();
        Assert.Contains("普通 - <color=\"black\"><size=75%>Classic, Plain</size></color>", LanguageChecks.Texts(f.Drawn(ui.finishedItemStatPanel)));

        // The panel is passed as a function so that it is looked up again after each switch. The
        // returned texts are the English ones, though the screen is back in Chinese by then.
        var english = LanguageChecks.AssertRelabels(f.host, () => f.Drawn(ui.finishedItemStatPanel));
        Assert.Contains("Common - <color=\"black\"><size=75%>Classic, Plain</size></color>", english);
        Assert.Contains("<sprite=1>20/min", english);

        // A second switch is needed because AssertRelabels leaves the language in Chinese.
        LanguageChecks.Switch(f.host, Strings.English);
        Assert.Equal([left, centre, right], new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton }.Select(f.DrawnLabel));
        // STORE is on the right beside a sale and in the centre without one. The change of phase
        // shows that its action survived the relabelling.
        f.host.TapControl(waiting ? ui.forgeEndRightButton.name : ui.forgeEndCenterButton.name);
        Assert.Equal(GameStageHandler.Phase.ShowOffToShop, f.stage.currentPhase);
    }

    [Theory]
    [InlineData(true, "Sell - <sprite=1> 100")]
    [InlineData(false, "No Order")]
    public void The_shop_panel_relabels_every_text_in_the_frame_of_the_switch_and_leaves_the_name_alone(bool waiting, string sell)
    {
        var item = f.Rack(10)[0];
        // A name in Chinese characters shows whether the switch leaves player text alone; it would
        // also fail the check for Chinese characters, hence the filter below.
        item.name = "龙泉";
        f.Mission(waiting ? MissionState.Waiting : MissionState.None);
        f.OpenShopPanel(item);
        f.host.Frame();
        Func<SceneObject> panel = () => f.Drawn(ui.shopItemStatPanel);

        // The player's own name is not a text of the game: it stays as written, so it is left out here.
        string[] Shown(string[] texts) => [.. texts.Where(t => t != "龙泉")];
        var chinese = Shown(LanguageChecks.Texts(panel()));
        LanguageChecks.Switch(f.host, Strings.English);
        var english = Shown(LanguageChecks.Texts(panel()));
        Assert.All(english, t => Assert.DoesNotMatch(LanguageChecks.Cjk(), t));
        Assert.Equal("龙泉", ui.shopItemName);
        Assert.Equal(sell, f.DrawnLabel(ui.shopItemSellButton));
        Assert.Equal("Scrap - <sprite=1> 50", f.DrawnLabel(ui.shopItemScrapButton));

        // The confirmation, asked in Chinese, is asked again in English at the switch, and the sale goes through.
        if (waiting)
        {
            // Back to Chinese first, so that the question is opened in one language and is still
            // open when the other is chosen.
            LanguageChecks.Switch(f.host, Strings.Chinese);
            f.host.TapControl(ui.shopItemSellButton.name);
            var box = ui.popupBox!;
            Assert.Equal(("确定吗?   ", "Yes", "No"), (box.bodyText, box.twoButtonLeft!.text, box.twoButtonRight!.text));
            LanguageChecks.Switch(f.host, Strings.English);
            Assert.Equal("Are you sure?", box.bodyText);
            Assert.All(LanguageChecks.Texts(box.sceneObject), t => Assert.DoesNotMatch(LanguageChecks.Cjk(), t));
            // Any rise will do here, as the income of the frames is added to the price.
            double money = f.game.master.money;
            f.host.TapControl(box.twoButtonLeft.name);
            Assert.False(ui.shopItemStatPanel.shown || box.showing);
            Assert.True(f.game.master.money > money);
            // The sale has closed the panel, so there are no texts left to compare with the
            // Chinese ones.
            return;
        }
        LanguageChecks.Switch(f.host, Strings.Chinese);
        Assert.Equal(chinese, Shown(LanguageChecks.Texts(panel())));
    }
}
