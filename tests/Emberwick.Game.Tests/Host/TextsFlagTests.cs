/*
 * Plays the same seeded game in a chosen language and checks the texts that --texts recorded. Play
 * runs the program in-process and returns one pair of screen and text for each line of the file,
 * which the tests then search. The language is process-wide state, so Dispose puts it back for the
 * tests that follow.
 */
using System.Text.RegularExpressions;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Host;

/// <summary>--texts and --lang: six swords played in each language, and what was drawn.</summary>
public sealed class TextsFlagTests : IDisposable
{
    private readonly string _dir = TestFolders.New();

    public void Dispose()
    {
        GameLanguage.runOverride = null;
        Strings.Use(Strings.Chinese);
        TestFolders.Delete(_dir);
    }

    /// <summary>
    /// Covers Chinese punctuation and full-width forms as well as the characters, so a leftover
    /// full-width comma is caught too.
    /// </summary>
    private static readonly Regex Chinese = new(@"[\p{IsCJKUnifiedIdeographs}\p{IsCJKSymbolsandPunctuation}\p{IsHalfwidthandFullwidthForms}]");

    private List<(string screen, string text)> Play(string lang)
    {
        string file = Path.Combine(_dir, lang + ".txt");
        var (code, _) = RunnerOutput.Run("--headless", "--autoplay", "--cycles", "6", "--seed", "3", "--lang", lang,
            "--texts", file, "--data-dir", Path.Combine(_dir, "data-" + lang));
        Assert.Equal(0, code);
        // The limit of 2 splits at the first tab only, so a tab inside a drawn text stays in it.
        return [.. File.ReadAllLines(file).Select(l => l.Split('\t', 2)).Select(p => (p[0], p[1]))];
    }

    [Fact]
    public void In_english_no_drawn_text_holds_a_chinese_character()
    {
        var lines = Play("en");
        // Shows that the run got as far as the shop; a run that drew little would pass the next
        // check without proving anything.
        Assert.Contains(lines, l => l.screen.StartsWith("shop", StringComparison.Ordinal));
        var chinese = lines.Where(l => Chinese.IsMatch(l.text)).Select(l => l.screen + ": " + l.text).Distinct().ToList();
        Assert.True(chinese.Count == 0, "Chinese in English:\n" + string.Join("\n", chinese));
    }

    [Fact]
    public void In_chinese_the_games_own_texts_are_drawn_exactly_blanks_and_all()
    {
        var texts = Play("zh").Select(l => l.text).ToHashSet();
        string[] expected = ["开始锻造", "升级", "Lvl 1"];
        foreach (var t in expected) Assert.Contains(t, texts);
        Assert.Contains(texts, t => t.Contains("按住拖动敲碎岩石!  ", StringComparison.Ordinal));
    }
}
