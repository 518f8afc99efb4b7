/*
 * Checks the upgrade texts at three levels: the entries of the Chinese table, the display names of
 * both upgrade catalogues, and the drawn screens during a switch of language. The screen tests
 * first go through ShopUpgradeScreen, set up a station, menu or boost, and then let
 * LanguageSwitch.AssertRelabels switch the language and return the English texts. The chosen
 * language is static, so Dispose puts Chinese back.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;
using Station = ForgeClasses.Upgrade.Station;

namespace Emberwick.Game.Tests.UI.Upgrades;

/// <summary>
/// The upgrade screens in both languages: shown names come from the table while the names stay the save keys,
/// the Chinese texts are as they were, and a switch relabels the pair, the station row, the title, the style
/// menus and the boost at once.
/// </summary>
public sealed class UpgradeLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        Strings.Use(Strings.Chinese);
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;

    /// <summary>
    /// The comparison is exact, trailing spaces included. An upgrade's name is its save key and
    /// must equal its Chinese display name, so a trimmed space in the table would part the two. Two
    /// names are English in the Chinese table as well.
    /// </summary>
    [Theory]
    [InlineData("upgrade.name.miningSpeed", "采矿速度")]
    [InlineData("upgrade.name.miningPower", "采矿力量")]
    [InlineData("upgrade.name.crucibleCapacity", "坩埚容量     ")]
    [InlineData("upgrade.name.meltSpeed", "熔炼速度")]
    [InlineData("upgrade.name.bladeStyles", "Blade Styles")]
    [InlineData("upgrade.name.hiltStyles", "Hilt Styles")]
    [InlineData("upgrade.name.hammerSpeed", "锤子速度")]
    [InlineData("upgrade.name.hammerPower", "锤子力量")]
    [InlineData("upgrade.name.swordValue", "剑价值  ")]
    [InlineData("upgrade.name.rackSize", "剑容量     ")]
    [InlineData("upgrade.station.pickaxe", "采矿")]
    [InlineData("upgrade.station.crucible", "熔炼")]
    [InlineData("upgrade.station.castingTable", "铸造")]
    [InlineData("upgrade.station.hammer", "锻造")]
    [InlineData("upgrade.station.shop", "商店")]
    [InlineData("upgrade.title", "升级 · {0}")]
    [InlineData("upgrade.chooseBlade", "选择刀身")]
    [InlineData("upgrade.chooseHilt", "选择剑柄")]
    [InlineData("upgrade.style.owned", "{0}\n(有)  ")]
    [InlineData("upgrade.max", "(最)")]
    [InlineData("upgrade.boost.offer", "2x {0}\n\nAd<sprite=2>")]
    [InlineData("upgrade.boost.running", "2x {0}\n\n{1}")]
    public void The_chinese_table_holds_the_upgrade_texts_as_they_were(string key, string chinese) => Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    /// <summary>
    /// Both sources of upgrades go through the same checks, so neither can hold a name that the
    /// language table does not cover.
    /// </summary>
    public static TheoryData<string> Catalogues() => ["file", "built-in"];

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_upgrade_shows_its_save_key_in_chinese_and_an_english_name_in_english(string catalogue)
    {
        var upgrades = catalogue == "file" ? CatalogueLoader.LoadUpgrades() : CatalogueLoader.BuiltInUpgrades();
        Assert.Equal(10, upgrades.Count);
        // Runs before the switch and relies on the test starting in Chinese, where the shown name
        // and the save key are the same text.
        Assert.All(upgrades, u => Assert.Equal(u.name, u.displayName));
        GameLanguage.Choose(Strings.English);
        // A name with Chinese left in it or only blanks fails, and u.name in the message tells
        // which upgrade it was.
        Assert.All(upgrades, u => Assert.False(LanguageSwitch.HasChinese(u.displayName) || u.displayName.Trim().Length == 0, u.name));
        // Two upgrades with the same English name could not be told apart on the buttons.
        Assert.Equal(upgrades.Count, upgrades.Select(u => u.displayName).Distinct().Count());
    }

    /// <summary>
    /// Brings the game to the shop's full upgrade screen without forging a sword. The camera's
    /// first move has to end before the phase is set by hand, and the 30 frames at the end let the
    /// screen settle before texts and layout are read.
    /// </summary>
    private void ShopUpgradeScreen()
    {
        host.TapControl(HomeScreen.StartButtonName);
        host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Master.Tutorial = false;
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.ResetRoundUI();
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        ui.newForgeButton.SetActive(true);
        host.Frames(30);
    }

    /// <summary>
    /// The expected texts are those of upgrades without any levels bought, hence "+ 0", with the
    /// price in short form on the second line.
    /// </summary>
    [Theory]
    [InlineData(Station.Pickaxe, "Upgrades · Mining", "Mining Speed + 0%\n<sprite=1>1K")]
    [InlineData(Station.Crucible, "Upgrades · Melting", "Crucible Size + 0\n<sprite=1>1.5K")]
    [InlineData(Station.Hammer, "Upgrades · Forging", "Hammer Speed + 0%\n<sprite=1>1K")]
    [InlineData(Station.Shop, "Upgrades · Shop", "Sword Value + 0%\n<sprite=1>1.5K")]
    public void A_stations_upgrade_screen_relabels_at_once_and_fits_in_english(Station station, string title, string left)
    {
        ShopUpgradeScreen();
        // The boost offer is put up at every station, so its text and its room on the screen are
        // checked along with the pair.
        ui.ShowRewardVideoBoostButton(Master.BoostType.HammerPower);
        ui.UpdateUpgradeButtons(station);
        host.Frames(30);
        // The layout check is passed in to run while English is on, because the English texts have
        // other lengths than the Chinese ones.
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game));
        Assert.Contains(title, english.Values);
        Assert.Contains(left, english.Values);
        Assert.Contains("2x Hammer Power\n\nAd<sprite=2>", english.Values);
        // What the buttons buy stays: the names are still the keys.
        Assert.Equal(Station.Pickaxe, UpgradeDB.instance!.GetUpgradeByName(Master.MiningSpeedUpgrade)!.station);
    }

    [Fact]
    public void The_casting_tables_style_menus_relabel_with_the_list_open_and_fit_in_english()
    {
        ShopUpgradeScreen();
        ui.TransitionToCastingTableUpgrade();
        host.Frames(30);
        // The list is opened before the switch, so its entries have to be relabelled in place.
        ui.ToggleStyleMenu(ui.leftUpgradeDD);
        host.Frames(30);
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game));
        Assert.Contains("Choose Blade", english.Values);
        Assert.Contains("Classic\n(Owned)", english.Values);
        Assert.Contains("Plain\n(Owned)", english.Values);
        // Relabelling must not close the menu under the player's finger.
        Assert.True(ui.leftUpgradeDD!.isOpen);
    }

    [Fact]
    public void A_running_boosts_countdown_and_a_maxed_upgrade_relabel_at_once()
    {
        ShopUpgradeScreen();
        // Set straight to the top level, so the button shows the mark for a finished upgrade
        // instead of a price.
        _game.Upgrade(Master.RackSizeUpgrade).level = _game.Upgrade(Master.RackSizeUpgrade).maxLevel;
        ui.ShowRewardVideoBoostButton(Master.BoostType.SwordValue);
        // With 90.5 seconds the countdown still stands at one minute and some seconds after two
        // frames. The check below therefore stops at "01:" and leaves out the moving seconds.
        _game.master.StartBoost(Master.BoostType.SwordValue, 90.5f);
        ui.UpdateUpgradeButtons(Station.Shop);
        host.Frames(2);
        // Six spaces stand before the plus: five belong to the name, which is also the save key,
        // and one to the format.
        Assert.Equal("剑容量      + 20\n(最)", ui.upgradeRight.text);
        var english = LanguageSwitch.AssertRelabels(_game);
        Assert.Contains(english.Values, t => t.StartsWith("2x Sword Value\n\n01:", StringComparison.Ordinal));
        Assert.Contains("Rack Size + 20\n(Max)", english.Values);
        // The boost cannot be started again while it runs, whatever the language.
        Assert.False(ui.rewardVideoBoostButton.interactable);
    }
}
