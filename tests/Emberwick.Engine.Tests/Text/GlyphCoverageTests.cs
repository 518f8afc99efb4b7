/*
 * Looks for characters the fonts cannot draw, in the game's source code and in its string tables.
 * Literals is a small C# scanner that passes each literal to ReadChar, ReadString or ReadRaw; each
 * takes an index, adds the text it found to a shared list and returns the index just after the
 * literal. SkipHole calls Literals again for code inside an interpolated string. Missing then
 * strips the tags from a text and yields the code points without a glyph. The last tests check the
 * scanner and Missing themselves.
 */
using System.Text;

namespace Emberwick.Engine.Tests.Texts;

/// <summary>Every character the game can show has a glyph in the shipped fonts.</summary>
public sealed class GlyphCoverageTests
{
    // The game's texts carry sprite tags; with pictures under those numbers the tags drop out as sprites.
    public GlyphCoverageTests() => TestSprites.Register();

    /// <summary>
    /// Climbs from the test's output folder to the first one holding Emberwick.slnx, and throws if
    /// there is none.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Emberwick.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("The repository root (Emberwick.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The text of every string and character literal of C# source: regular, verbatim, interpolated (the
    /// literal parts) and raw literals, with escapes resolved. Comments are skipped.
    /// </summary>
    internal static List<string> Literals(string src)
    {
        var result = new List<string>();
        int i = 0;
        while (i < src.Length)
        {
            char c = src[i];
            // Comments are tested before quotes, so an apostrophe or quote inside one opens no
            // literal. A // inside a string is not met here, because strings are consumed whole.
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '/') { i = src.IndexOf('\n', i) is var n && n < 0 ? src.Length : n; continue; }
            if (c == '/' && i + 1 < src.Length && src[i + 1] == '*') { i = src.IndexOf("*/", i + 2, StringComparison.Ordinal) is var n && n < 0 ? src.Length : n + 2; continue; }
            if (c == '\'') { i = ReadChar(src, i, result); continue; }
            int start = i;
            bool interp = false, verbatim = false;
            // The prefixes may come in either order, and several $ signs may precede a raw
            // literal.
            while (i < src.Length && (src[i] == '$' || src[i] == '@'))
            {
                if (src[i] == '$') interp = true; else verbatim = true;
                i++;
            }
            if (i < src.Length && src[i] == '"')
            {
                // Three or more quotes open a raw literal. Two are an empty string, which
                // ReadString closes at once.
                int quotes = 0;
                while (i + quotes < src.Length && src[i + quotes] == '"') quotes++;
                if (quotes >= 3) i = ReadRaw(src, i, quotes, interp, result);
                else i = ReadString(src, i, interp, verbatim, result);
                continue;
            }
            // No literal here, perhaps an @ before an identifier: going on one character after the
            // start guarantees progress.
            i = start + 1;
        }
        return result;
    }

    private static int ReadChar(string s, int i, List<string> into)
    {
        var sb = new StringBuilder();
        int j = i + 1;
        // Also stops at a line end, so a stray apostrophe cannot swallow the rest of the source.
        while (j < s.Length && s[j] != '\'' && s[j] != '\n')
        {
            if (s[j] == '\\') j = Escape(s, j, sb);
            else sb.Append(s[j++]);
        }
        into.Add(sb.ToString());
        return j + 1;
    }

    private static int ReadString(string s, int i, bool interp, bool verbatim, List<string> into)
    {
        var sb = new StringBuilder();
        int j = i + 1;
        while (j < s.Length)
        {
            char c = s[j];
            // Has to come before the test for the closing quote, or a doubled quote would end a
            // verbatim string early.
            if (verbatim && c == '"' && j + 1 < s.Length && s[j + 1] == '"') { sb.Append('"'); j += 2; continue; }
            if (c == '"') { j++; break; }
            if (!verbatim && c == '\\') { j = Escape(s, j, sb); continue; }
            if (interp && c == '{')
            {
                if (j + 1 < s.Length && s[j + 1] == '{') { sb.Append('{'); j += 2; continue; }
                // The hole leaves no trace in the outer text, so the parts around it are joined.
                // Its own literals enter the list first, since the outer text is added only at the
                // end.
                j = SkipHole(s, j, into);
                continue;
            }
            if (interp && c == '}' && j + 1 < s.Length && s[j + 1] == '}') { sb.Append('}'); j += 2; continue; }
            sb.Append(c);
            j++;
        }
        into.Add(sb.ToString());
        return j;
    }

    private static int ReadRaw(string s, int i, int quotes, bool interp, List<string> into)
    {
        var fence = new string('"', quotes);
        // The first run of quotes as long as the opening one ends the literal; without one, the
        // rest of the source is taken.
        int end = s.IndexOf(fence, i + quotes, StringComparison.Ordinal);
        if (end < 0) end = s.Length;
        var body = s[(i + quotes)..end];
        // Each hole becomes one space, so {{n}}分. is read as a space followed by 分.
        into.Add(interp ? System.Text.RegularExpressions.Regex.Replace(body, @"\{+[^{}]*\}+", " ") : body);
        return Math.Min(s.Length, end + quotes);
    }

    /// <summary>Skips an interpolation hole, collecting the literals inside it.</summary>
    private static int SkipHole(string s, int j, List<string> into)
    {
        int depth = 0;
        int start = j;
        while (j < s.Length)
        {
            // Counts braces so that a nested pair does not end the hole early; the opening brace
            // itself makes the depth 1.
            if (s[j] == '{') depth++;
            else if (s[j] == '}' && --depth == 0) break;
            j++;
        }
        // The hole is code, so the scanner runs on it: level:n0 yields nothing, while (ok ? \"开\"
        // : \"关\") yields two texts.
        into.AddRange(Literals(s.Substring(start + 1, Math.Max(0, j - start - 1))));
        return j + 1;
    }

    /// <summary>
    /// Appends the character an escape at j stands for and returns the index after it. A lone
    /// backslash at the end adds nothing.
    /// </summary>
    private static int Escape(string s, int j, StringBuilder sb)
    {
        if (j + 1 >= s.Length) return j + 1;
        char e = s[j + 1];
        switch (e)
        {
            case 'n': sb.Append('\n'); return j + 2;
            case 't': sb.Append('\t'); return j + 2;
            case 'r': sb.Append('\r'); return j + 2;
            case '0': sb.Append('\0'); return j + 2;
            case 'a': case 'b': case 'f': case 'v': case 'e': sb.Append(' '); return j + 2;
            case 'u':
                sb.Append((char)Convert.ToInt32(s.Substring(j + 2, 4), 16));
                return j + 6;
            case 'U':
                sb.Append(char.ConvertFromUtf32(Convert.ToInt32(s.Substring(j + 2, 8), 16)));
                return j + 10;
            case 'x':
                {
                    // This form takes one to four hex digits, so the scan stops at the first other
                    // character or after the fourth.
                    int k = j + 2;
                    while (k < s.Length && k < j + 6 && Uri.IsHexDigit(s[k])) k++;
                    sb.Append((char)Convert.ToInt32(s[(j + 2)..k], 16));
                    return k;
                }
            // Quotes and backslashes stand for themselves.
            default: sb.Append(e); return j + 2;
        }
    }

    private static IEnumerable<int> Missing(string text)
    {
        // Runes join surrogate pairs, so a character beyond U+FFFF is looked up once as a whole.
        foreach (var rune in RichText.StripTags(text).EnumerateRunes())
        {
            int cp = rune.Value;
            // Control characters and these special code points need no glyph, so they are not
            // reported.
            if (cp < 0x20 || cp is 0x7F or 0xFFFC or 0xFEFF or 0x200B) continue;
            if (!FontLibrary.HasGlyph(cp)) yield return cp;
        }
    }

    [Fact]
    public void Every_character_of_every_literal_in_the_game_sources_has_a_glyph()
    {
        var dir = Path.Combine(RepoRoot(), "src", "Emberwick.Game");
        var files = Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToArray();
        // A wrong folder would give no files and so no problems, and the test would pass without
        // checking anything.
        Assert.NotEmpty(files);
        var problems = new List<string>();
        foreach (var f in files)
            foreach (var lit in Literals(File.ReadAllText(f)))
                foreach (var cp in Missing(lit).Distinct())
                    problems.Add($"{Path.GetRelativePath(dir, f)}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in \"{lit}\"");
        Assert.True(problems.Count == 0, "Characters without a glyph in assets/fonts:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_character_of_every_text_in_both_string_tables_has_a_glyph()
    {
        var problems = new List<string>();
        foreach (var lang in Strings.Languages)
            foreach (var (key, text) in Strings.Table(lang))
                foreach (var cp in Missing(text).Distinct())
                    problems.Add($"{lang} {key}: U+{cp:X4} in \"{text}\"");
        // Guards against the same empty success when the English table holds no texts.
        Assert.NotEmpty(Strings.Table(Strings.English));
        Assert.True(problems.Count == 0, "Characters without a glyph in assets/fonts:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_scanner_finds_the_text_of_every_kind_of_literal()
    {
        // Four quotes fence this sample, so it can contain a raw literal with three.
        const string src = """"
            // "注释 is skipped"
            var a = "礼物!\n<sprite=1>   " + MakeString(x);
            var b = $"{level:n0}秒.\n跳过\n<sprite=2>";
            var c = @"震动:关    ""引号""";
            var d = '剑';
            var e = $"{(ok ? "开" : "关")} \u4E2D";
            var f = $$"""{{n}}分.""";
            """";
        var lits = Literals(src);
        // The order matters: 开 and 关 come before the string they sit in, which keeps only the
        // space and the resolved escape.
        Assert.Equal(new[] { "礼物!\n<sprite=1>   ", "秒.\n跳过\n<sprite=2>", "震动:关    \"引号\"", "剑", "开", "关", " 中", " 分." }, lits);
        Assert.DoesNotContain(lits, l => l.Contains("注释"));
    }

    // The interface texts the game shows, a mix of Chinese, Latin, digits and punctuation.
    [Theory]
    [InlineData("你想收到下一个免费礼物通知吗?         ")]
    [InlineData("震动:关    震动:开   ")]
    [InlineData("礼物!\n<sprite=1>   1.5K 领取 2X<sprite=2> 领取1X")]
    [InlineData("卖 - <sprite=1> 分解-<sprite=1> 无任务 确定吗?   STORE NEXT")]
    [InlineData("<sprite=1>12.34M/分. 3,000.5/秒. Lvl 1,234 \n(最) \n(有)  ")]
    [InlineData("126秒.\n跳过\n<sprite=2> 秒.  剑重命名 ")]
    [InlineData("Analytics & Ads: On Off — “quoted” ‘x’ … ¥ € £ © ® ™ ° ± × ÷ ½ % # @ ~ ^ [ ] { } | \\ / < >")]
    [InlineData("，。！？、；：「」『』【】《》（）·～－—…")]
    [InlineData("The blacksmith Mira asks for a blade of Mithril, 95% pure; she'll pay 1,200 coins.")]
    public void Interface_texts_have_glyphs(string text) => Assert.Empty(Missing(text));

    /// <summary>
    /// U+E000 is a private-use code point. Missing has to report it and pass the letters before it,
    /// or the tests that expect an empty result would mean little.
    /// </summary>
    [Fact]
    public void A_missing_character_is_reported()
        => Assert.Equal(new[] { 0xE000 }, Missing("ok\uE000").ToArray());
}
