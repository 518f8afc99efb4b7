/*
 * Holds the home screen to its Chinese texts in the string table, then changes the language of a
 * running game and checks what the screen draws. The switching tests drive the one game built in
 * the fixture field and run frames before they read it. The chosen language sits outside that
 * game, in static state, so clean-up has to restore it as well.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Home;

/// <summary>The home screen in both languages: its Chinese texts as they were, a switch that relabels it at once, and its links in either.</summary>
public sealed class HomeLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        // Without this an English case would leave its language to the next test that reads a
        // text.
        Strings.Use(Strings.Chinese);
        _game.Dispose();
    }

    [Theory]
    [InlineData("home.title", "Emberwick")]
    [InlineData("home.subtitle", "炉火铁匠铺")]
    [InlineData("home.start", "开始锻造")]
    [InlineData("home.legal", "开始即表示同意<link=\"{0}\"><color=#FFC857>服务条款</color></link>与<link=\"{1}\"><color=#FFC857>隐私政策</color></link>")]
    public void The_chinese_table_holds_the_home_screens_texts_as_they_were(string key, string chinese) => Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void The_home_screen_relabels_at_once_and_fits_in_english(int height)
    {
        _game.host.input.viewHeight = height;
        _game.host.Frames(5);
        var english = LanguageSwitch.AssertRelabels(_game, whileEnglish: () => LanguageSwitch.AssertLaidOut(_game), layers: ["HomeLayer"]);
        // The terms line is the text with link tags and is filtered out; ordinal sorting makes the
        // comparison independent of the order in which the texts were collected.
        Assert.Equal(["Emberwick", "Hearthfire Smithy", "Start Forging"], english.Values.Where(t => !t.Contains("<link")).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_terms_line_links_the_terms_and_the_privacy_policy_in_either_language(string lang)
    {
        GameLanguage.Choose(lang);
        _game.host.Frame();
        var legal = _game.host.scene.Find(HomeScreen.LegalLinksName)!.GetComponent<Text>()!;
        Assert.Equal(new[] { UIHandler.TermsOfServiceUrl, UIHandler.PrivacyPolicyUrl }, Enumerable.Range(0, 2).Select(legal.GetLinkID));
        Assert.Equal(lang == "en", legal.GetParsedText().Contains("Terms of Service", StringComparison.Ordinal));
    }
}
