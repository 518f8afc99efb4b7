/*
 * Checks how Strings picks a language, looks up and fills texts, and tells components about a
 * switch. The current language is static state that the tests change through Strings.Use, so
 * Dispose puts Chinese back after each one. The detection test passes in its own environment and
 * culture, while the label and component tests need a live GameHost, since a switch is delivered
 * to the active scene.
 */
using System.Globalization;

namespace Emberwick.Engine.Tests.Texts;

/// <summary>The string table: the language a start takes, look-ups and their fallbacks, labels that follow a switch.</summary>
public sealed class StringsTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case. Without it, a case that ends in English, such as
    /// "en-GB" below, would hand that language on to the next test.
    /// </summary>
    public void Dispose() => Strings.Use(Strings.Chinese);

    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, "zh")]
    [InlineData("zh_TW.UTF-8", null, null, "zh")]
    [InlineData("en_US.UTF-8", null, null, "en")]
    [InlineData("de_DE.UTF-8", null, null, "en")]
    [InlineData("C.UTF-8", null, null, "zh")]
    [InlineData("POSIX", null, null, "zh")]
    [InlineData(null, null, null, "zh")]
    // LC_ALL wins over LANG, as the C library has it.
    [InlineData("zh_CN.UTF-8", null, "fr_FR.UTF-8", "en")]
    [InlineData("en_GB.UTF-8", "zh_CN.UTF-8", null, "zh")]
    public void A_first_start_takes_the_systems_language_and_chinese_when_none_is_set(string? lang, string? messages, string? all, string expected)
    {
        // Look-ups see only this dictionary, so the variables of the machine running the tests do
        // not matter; an unset name gives null.
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(expected, Strings.SystemLanguage(n => env.GetValueOrDefault(n), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("zh", "zh")]
    [InlineData("EN", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("zh_Hans", "zh")]
    [InlineData("fr", null)]
    [InlineData("english", null)]
    [InlineData("", null)]
    public void Language_codes_are_read_loosely_and_unknown_ones_refused(string code, string? expected)
    {
        Assert.Equal(expected, Strings.Normalize(code));
        // Use reports by its result whether it knew the code, so it must agree with Normalize.
        Assert.Equal(expected != null, Strings.Use(code));
    }

    [Fact]
    public void Every_language_holds_the_same_keys_and_the_same_placeholders()
    {
        var zh = Strings.Table(Strings.Chinese);
        var en = Strings.Table(Strings.English);
        Assert.NotEmpty(zh);
        Assert.Equal(zh.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in zh)
        {
            // Placeholders are sorted, so a translation may reorder them: "{1} of {0}" and
            // "{0}/{1}" both give "{0},{1}". Repeats count, so using {0} twice in one language
            // only is a mismatch.
            static string Holes(string s) => string.Join(",", System.Text.RegularExpressions.Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order());
            Assert.True(Holes(text) == Holes(en[key]), $"'{key}': {Holes(text)} against {Holes(en[key])}");
        }
    }

    [Fact]
    public void A_missing_key_shows_itself_and_a_bad_pattern_shows_unfilled()
    {
        Strings.Use(Strings.English);
        Assert.Equal("no.such.key", Strings.Get("no.such.key"));
        Assert.Equal("Volume: 40%", Strings.Format("settings.volume", 40));
        // With no argument for {0} the pattern comes back as it is instead of throwing.
        Assert.Equal("Volume: {0}%", Strings.Format("settings.volume"));
    }

    [Fact]
    public void A_keyed_label_follows_the_language_and_a_set_text_does_not()
    {
        using var host = new GameHost(_ => { });
        var keyed = new SceneObject("Keyed").AddComponent<Text>();
        keyed.key = "settings.close";
        var plain = new SceneObject("Plain").AddComponent<Text>();
        plain.text = "关闭";
        Strings.Use(Strings.Chinese);
        Assert.Equal("关闭", keyed.text);
        Strings.Use(Strings.English);
        Assert.Equal(("Close", "关闭"), (keyed.text, plain.text));
        keyed.text = "x";
        Strings.Use(Strings.Chinese);
        // Setting the text by hand cleared the key, so the switch to Chinese had nothing to look
        // up and left "x" alone.
        Assert.Equal(("x", (string?)null), (keyed.text, keyed.key));
    }

    private sealed class Follower : SceneComponent
    {
        public int heard;
        protected internal override void OnLanguageChanged() => heard++;
    }

    [Fact]
    public void A_change_reaches_every_awake_component_of_the_active_scene_hidden_or_not_and_no_other_scene()
    {
        Follower shown, hidden, old;
        // The first host is disposed before the second is made, so this component belongs to a
        // scene that is no longer active and must hear nothing.
        using (var gone = new GameHost(_ => { }))
            old = new SceneObject("Old").AddComponent<Follower>();
        using var host = new GameHost(_ => { });
        shown = new SceneObject("Shown").AddComponent<Follower>();
        var h = new SceneObject("Hidden");
        hidden = h.AddComponent<Follower>();
        // The frame runs while both objects are active; one is hidden only afterwards, so the test
        // covers a component that was already awake.
        host.Frame();
        h.SetActive(false);
        Strings.Use(Strings.English);
        Strings.Use(Strings.Chinese);
        Assert.Equal((2, 2, 0), (shown.heard, hidden.heard, old.heard));
    }
}
