/*
 * Checks the HUD's Chinese table entries, the number formats put into them, and the relabelling of
 * what is on screen when the language changes. The relabelling tests first bring the game to a
 * state where the wanted labels show, by tapping, by setting the phase or through
 * StationScreens.Arrive, and then hand over to LanguageSwitch.AssertRelabels. That helper gives
 * back the English texts, in which the tests look for particular labels. The language and the
 * tutorial flag are static, while the game is built anew for each test.
 */
using Emberwick.Game.Tests.Core;
using SystemExtensions;

namespace Emberwick.Game.Tests.UI.Hud;

/// <summary>The HUD in both languages: the Chinese texts as they always were, and a switch that relabels every HUD label at once.</summary>
public sealed class HudLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        // The language outlives the game, so it is put back for the tests that follow.
        Strings.Use(Strings.Chinese);
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;

    [Theory]
    [InlineData("hud.newForge", "锻造新剑")]
    [InlineData("hud.upgrade", "升级")]
    [InlineData("hud.continue", "继续")]
    [InlineData("hud.level", "Lvl {0}")]
    [InlineData("hud.gift", "礼物!\n<sprite=1>   {0}")]
    [InlineData("hud.meter.ore", "矿石 {0}/{1}")]
    [InlineData("hud.meter.heat", "加热 {0}%")]
    [InlineData("hud.meter.pour", "浇注 {0}%")]
    [InlineData("hud.meter.flatness", "平整 {0}% / {1}%")]
    [InlineData("units.perSecond", "{0}/秒.")]
    [InlineData("units.perMinute", "{0}/分.")]
    public void The_chinese_table_holds_the_hud_texts_as_they_were(string key, string chinese) => Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    /// <summary>
    /// The number format is the same in both languages and the words around it change: 12345.67
    /// becomes 12,345.7 with one decimal, and a gift of 3000 becomes 3K.
    /// </summary>
    [Theory]
    [InlineData("zh", "12,345.7/秒.", "3.0/分.", "Lvl 1,234", "礼物!\n<sprite=1>   3K")]
    [InlineData("en", "12,345.7/s", "3.0/min", "Level 1,234", "Gift!\n<sprite=1> 3K")]
    public void Rates_levels_and_the_gift_read_in_the_language_with_the_players_number_format(string lang, string perSecond, string perMinute, string level, string gift)
    {
        GameLanguage.Choose(lang);
        ui.UpdateMoneyPerTimeText(12345.67);
        ui.UpdateLevelText(1234);
        ui.ShowFreeGiftButton(3000, false);
        // The per-minute unit is formatted directly; the other three are read from the texts the
        // UI has just built.
        Assert.Equal((perSecond, perMinute, level, gift), (ui.moneyPerTimeText, Units.PerMinute(3.0.ToString("n1")), ui.levelText, ui.newFreeGiftText));
    }

    [Fact]
    public void The_language_row_relabels_the_hud_and_the_shops_upgrade_screen_behind_the_settings_in_the_frame_of_the_tap()
    {
        host.TapControl(HomeScreen.StartButtonName);
        host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        // The shop state is set by hand rather than played to; the boost, the gift and the income
        // are given values so that their labels are there to be relabelled.
        Master.Tutorial = false;
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.ResetRoundUI();
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        ui.newForgeButton.SetActive(true);
        ui.ShowRewardVideoBoostButton(Master.BoostType.SwordValue);
        ui.ShowFreeGiftButton(3000, false);
        ui.UpdateMoneyPerTimeText(2.5);
        host.Frames(30);
        host.TapControl(HudView.SettingsButtonName);
        host.Frames(20);
        Assert.True(ui.settingsPanel.shown);

        // The same row is tapped in both directions, since it switches to the other language each
        // time.
        void Row() => host.TapControl(SettingsView.LanguageButtonName);
        // Limited to the two layers behind the settings panel, which was opened to reach the row.
        var english = LanguageSwitch.AssertRelabels(_game, toEnglish: Row, toChinese: Row, layers: ["MainUI", "UpgradeLayer"]);
        Assert.Contains("New Sword", english.Values);
        Assert.Contains("2.5/s", english.Values);
        Assert.Contains("Upgrades · Shop", english.Values);
        Assert.Contains("2x Sword Value\n\nAd<sprite=2>", english.Values);
    }

    /// <summary>Each forge station as its first sword is made: the hint over it, its meter, the HUD.</summary>
    [Theory]
    [InlineData(GameStageHandler.Phase.Mining, "Hold and drag to break the rocks!", "Ore 0/4")]
    [InlineData(GameStageHandler.Phase.Heating, "Hold to heat the metal!", "Heat 0%")]
    [InlineData(GameStageHandler.Phase.Hammering, "Hold and drag over the hot parts to straighten and cool the sword!", "Straight 0% / 92%")]
    public void A_stations_hint_meter_and_hud_relabel_at_once_and_fit_in_english(GameStageHandler.Phase phase, string hint, string meter)
    {
        host.TapControl(HomeScreen.StartButtonName);
        host.Frames(2);
        StationScreens.Arrive(_game, phase, tutorial: true);
        host.Frames(10);
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game));
        Assert.Contains(hint, english.Values);
        Assert.Contains(meter, english.Values);
    }

    [Fact]
    public void The_in_line_upgrades_and_their_way_out_relabel_at_once_and_fit_in_english()
    {
        host.TapControl(HomeScreen.StartButtonName);
        host.Frames(2);
        StationScreens.Arrive(_game, GameStageHandler.Phase.Mining, tutorial: false, inLine: true);
        host.Frames(10);
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game));
        Assert.Contains("Done", english.Values);
        // The rest of the label after the line break is left unchecked.
        Assert.Contains(english.Values, t => t.StartsWith("Mining Speed + 0%\n", StringComparison.Ordinal));
    }
}
