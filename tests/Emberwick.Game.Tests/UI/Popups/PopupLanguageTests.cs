/*
 * Raises the game's dialogs and notices and switches the language under them, after checking the
 * Chinese and English string tables against fixed texts. Each test gets a fresh GameFixture whose
 * start button has already been tapped; Open then raises a popup by one of the names from Dialogs,
 * and LanguageSwitch compares the texts before and after the switch. The chosen language and the
 * link opener are static and outlive a fixture, so Dispose puts both back before it tears the game
 * down.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;

namespace Emberwick.Game.Tests.UI.Popups;

/// <summary>
/// The dialogs and notices in both languages: their Chinese texts as they were, and each one that is up
/// relabels its body and buttons in the frame of a switch, fits in English, and still does what it did.
/// </summary>
public sealed class PopupLanguageTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body and before any test, so this holds the
    /// opener as it was before the "link-failed" case replaces it.
    /// </summary>
    private readonly Func<string, bool> _opener = UIHandler.UrlOpener;
    private readonly GameFixture _game = new();

    public PopupLanguageTests()
    {
        // The tap can set the camera moving, so the constructor runs the game until no transition
        // is in progress, with a limit of 2.
        _game.host.TapControl(HomeScreen.StartButtonName);
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
    }

    public void Dispose()
    {
        UIHandler.UrlOpener = _opener;
        // Tests here leave English chosen, while the assertions on first texts, such as the away
        // body's, expect Chinese.
        Strings.Use(Strings.Chinese);
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;

    [Theory]
    [InlineData("popup.quit.question", "退出游戏？\nQuit the game?")]
    [InlineData("popup.quit.yes", "退出 Quit")]
    [InlineData("popup.quit.no", "取消 Cancel")]
    [InlineData("popup.away.body", "你获得\n<sprite=1> {0}\n离开时. ")]
    [InlineData("popup.away.double", "领取 2X<sprite=2>")]
    [InlineData("popup.away.single", "领取1X")]
    [InlineData("popup.linkFailed", "无法打开页面\nThe page could not be opened")]
    [InlineData("popup.saveFailed.diskFull", "无法保存：磁盘已满\nCan't save: the disk is full")]
    [InlineData("popup.saveFailed.readOnly", "无法保存：文件夹不可写\nCan't save: the folder can't be written")]
    [InlineData("popup.saveFailed.other", "无法保存\nCan't save the game")]
    public void The_chinese_table_holds_the_dialogs_texts_as_they_were(string key, string chinese) => Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    [Theory]
    // A notice that said both lines in Chinese says only its English line in English.
    [InlineData("popup.saveFailed.diskFull", "Can't save: the disk is full")]
    [InlineData("popup.saveFailed.readOnly", "Can't save: the folder can't be written")]
    [InlineData("popup.saveFailed.other", "Can't save the game")]
    [InlineData("popup.linkFailed", "The page could not be opened")]
    [InlineData("popup.quit.question", "Quit the game?")]
    public void A_text_that_held_both_languages_keeps_only_its_english_line_in_english(string key, string english)
    {
        // The leading line break in the expected ending proves that the English stands on a line
        // of its own in the Chinese table; the English table must hold that line and nothing else.
        Assert.EndsWith("\n" + english, Strings.In(Strings.Chinese, key));
        Assert.Equal(english, Strings.In(Strings.English, key));
    }

    /// <summary>
    /// A name needs a case in Open and an arm in the expected texts. One that ends in "failed" is
    /// treated as a notice, any other as a dialog that the back key can answer.
    /// </summary>
    public static TheoryData<string> Dialogs() => ["quit", "away-earnings", "review", "link-failed", "save-failed"];

    private void Open(string dialog)
    {
        // Each case takes the game's own route to the popup instead of filling a box directly. A
        // name without a case raises nothing.
        switch (dialog)
        {
            case "quit":
                _game.host.PressKey(Key.Escape);
                break;
            case "away-earnings":
                _game.shop.AddForgedItem(new ForgedItem("Old", [new ForgeMaterial("Iron", Color.white, 0, 120)], -1, 0, 0));
                _game.master.AwayTimeEarnings(GameClock.UtcNow.AddHours(-1), true);
                break;
            case "review":
                _game.master.level = 2;
                GameStageHandler.instance!.ShowOffToShopTransitionEnd();
                break;
            case "link-failed":
                // An opener that returns false reports that nothing opened the page, which is what
                // brings up the notice.
                UIHandler.UrlOpener = _ => false;
                ui.OpenLink(UIHandler.TermsOfServiceUrl);
                break;
            case "save-failed":
                // The exception's type decides the wording: this one must end as the "folder can't
                // be written" text, not the disk-full or the general one.
                SaveFailures.Attempt(SaveFailures.SaveFile.Player, () => throw new UnauthorizedAccessException("read-only"));
                break;
        }
        _game.host.Frames(30);
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_or_notice_that_is_up_relabels_at_once_fits_in_english_and_keeps_its_answers(string dialog)
    {
        Open(dialog);
        bool notice = dialog.EndsWith("failed", StringComparison.Ordinal);
        // A notice does not count as an open popup: PopupOpen stays false while noticeShown is
        // true, and for a dialog it is the other way round.
        Assert.Equal(!notice, UIHandler.PopupOpen);
        Assert.Equal(notice, ui.noticeShown);
        // The layout check is passed as a callback because it has to run while the English texts
        // are up.
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game),
            layers: ["PopupLayer", "NoticeLayer"]);
        // The last arm serves "save-failed", so a new name without its own arm would be compared
        // with that text.
        string[] expected = dialog switch
        {
            "quit" => ["Quit the game?", "Quit", "Cancel"],
            "away-earnings" => ["Claim 2X<sprite=2>", "Claim 1X"],
            "review" => ["Would you like to leave a review? It really helps!", "Yes", "No"],
            "link-failed" => ["The page could not be opened"],
            _ => ["Can't save: the folder can't be written"],
        };
        Assert.All(expected, e => Assert.Contains(e, english.Values));
        if (notice) return;
        // The answer that lets it go still does: the back key takes "No", "Cancel" or the earnings without a video.
        _game.host.PressKey(Key.Escape);
        _game.host.Frame();
        Assert.False(UIHandler.PopupOpen);
    }

    [Fact]
    public void The_away_earnings_name_the_amount_in_both_languages()
    {
        // Texts given as functions can be asked for again. The body changes after the switch with
        // no second DisplayPopup call and no frame in between.
        ui.DisplayPopup(() => Strings.Format("popup.away.body", "12.5K"), () => "x", () => "y", ui.HidePopup, ui.HidePopup, 0f);
        Assert.Equal("你获得\n<sprite=1> 12.5K\n离开时. ", ui.awayEarningsPopupBox!.bodyText);
        GameLanguage.Choose(Strings.English);
        Assert.Equal("While you were away\nyou earned\n<sprite=1> 12.5K", ui.awayEarningsPopupBox.bodyText);
    }

    [Fact]
    public void A_dialog_given_plain_strings_keeps_them_through_a_switch()
    {
        // Plain strings leave nothing to look up again, so the switch must not touch them.
        ui.DisplayPopup("Question?", "One", "Two", ui.HidePopup, ui.HidePopup);
        GameLanguage.Choose(Strings.English);
        _game.host.Frame();
        var box = ui.popupBox!;
        Assert.Equal(("Question?", "One", "Two"), (box.bodyText, box.twoButtonLeft!.text, box.twoButtonRight!.text));
    }
}
