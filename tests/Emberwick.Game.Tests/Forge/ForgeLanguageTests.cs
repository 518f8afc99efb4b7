/*
 * Checks that forge texts follow the chosen language, using a hammer station fixture built anew
 * for each test. One test compares table entries directly; the others put a text up at the anvil,
 * switch language through GameLanguage and read roundEndText back.
 */
using Emberwick.Game.Tests.Forge.Anvil;

namespace Emberwick.Game.Tests.Forge;

/// <summary>The stations' words in both languages: the Chinese hints as they were, and a hint or an outcome that is up follows a switch.</summary>
public sealed class ForgeLanguageTests : IDisposable
{
    private readonly HammerStationFixture _f = new();

    public void Dispose()
    {
        // The language is static state that outlives the fixture, and the tests expect Chinese at
        // their start without choosing it.
        Strings.Use(Strings.Chinese);
        _f.Dispose();
    }

    private UIHandler ui => _f.game.ui;

    /// <summary>
    /// The comparison is exact, so trailing spaces and the mix of half- and full-width punctuation
    /// count.
    /// </summary>
    [Theory]
    [InlineData("forge.hint.mining", "按住拖动敲碎岩石!  ")]
    [InlineData("forge.hint.heat", "按住不放加热金属!    ")]
    [InlineData("forge.hint.keepHeating", "按住不放保持加热!  ")]
    [InlineData("forge.hint.pour", "按住不放倾倒!")]
    [InlineData("forge.hint.keepPouring", "按住不放保持倾倒!  ")]
    [InlineData("forge.hint.hammer", "按住并拖动到热的部分，可拉直和冷却剑!     ")]
    [InlineData("forge.wellDone", "干得好")]
    [InlineData("forge.forged", "锻造成功! ")]
    [InlineData("forge.hammerBroke", "失败!锤子破损!  ")]
    [InlineData("forge.review.question", "你想留下评论吗?这很有帮助!                 ")]
    public void The_chinese_table_holds_the_stations_texts_as_they_were(string key, string chinese) => Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    /// <summary>
    /// Progress is full in both rows, so damage alone decides: at 1 the broken hammer wins over the
    /// finished sword.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "锻造成功! ", "Forged!")]
    [InlineData(1f, 1f, "失败!锤子破损!  ", "Failed! The hammer broke!")]
    public void A_rounds_outcome_shown_once_follows_a_switch_of_language_while_it_is_up(float progress, float damage, string chinese, string english)
    {
        _f.ArriveAtAnvil();
        _f.stage.CheckCurrentRoundStatus(progress, damage);
        _f.host.Frame();
        Assert.Equal(chinese, ui.roundEndText);

        GameLanguage.Choose(Strings.English);
        _f.host.Frame();
        Assert.Equal(english, ui.roundEndText);
        GameLanguage.Choose(Strings.Chinese);
        _f.host.Frame();
        Assert.Equal(chinese, ui.roundEndText);
    }

    [Fact]
    public void A_line_written_over_a_hint_is_kept_through_a_switch_and_a_new_round_clears_both()
    {
        Master.Tutorial = true;
        _f.ArriveAtAnvil();
        _f.host.Frame();
        Assert.Equal("按住并拖动到热的部分，可拉直和冷却剑!     ", ui.roundEndText);
        Master.Tutorial = false;
        // This must also displace the hint's key, or the switch would overwrite "x" with the
        // English hint.
        ui.UpdateRoundEndText("x");
        GameLanguage.Choose(Strings.English);
        _f.host.Frame();
        Assert.Equal("x", ui.roundEndText);

        // Puts a keyed hint up again; if the reset emptied only the text, switching to Chinese
        // could bring back "干得好".
        ui.ShowRoundEndHint("forge.wellDone");
        ui.ResetRoundUI();
        GameLanguage.Choose(Strings.Chinese);
        Assert.Equal("", ui.roundEndText);
    }
}
