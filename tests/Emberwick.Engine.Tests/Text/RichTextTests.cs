/*
 * Checks rich text in two stages: RichText.Parse turns tagged source into one styled entry per
 * character or sprite, and TextLayout.Layout breaks those entries into lines and places them. The
 * parser tests read plainText, chars and links directly. The layout tests mostly go through the
 * Lines and Width helpers and take their limits from measured widths, so they do not depend on
 * fixed numbers for a font. The sprite sheet is shared static state, which the constructor fills
 * before each test.
 */
namespace Emberwick.Engine.Tests.Texts;

public sealed class RichTextTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so numbers 1 to 3 hold their usual pictures
    /// again whatever ran before. Other numbers are left as they are.
    /// </summary>
    public RichTextTests() => TestSprites.Register();

    [Theory]
    [InlineData("<sprite=1>12.5K", "\uFFFC12.5K")]
    [InlineData("礼物!\n<sprite=1>   3K", "礼物!\n\uFFFC   3K")]
    [InlineData("a<b>b</b>c", "abc")]
    [InlineData("x - <color=\"black\"><size=75%>Long, Wide</size></color>", "x - Long, Wide")]
    [InlineData("<material=\"Oswald-Bold Outline\">STORE</material>", "STORE")]
    [InlineData("<link=\"https://example.org\">here</link>", "here")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<i>x</i>", "<i>x</i>")]                  // unknown tags stay as text
    [InlineData("<sprite=9>", "<sprite=9>")]              // no such sprite
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")] // unreadable colour; the closing tag still closes nothing
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("震动:关    ", "震动:关    ")]               // trailing blanks belong to the text
    public void Tags_are_removed_and_the_rest_is_text(string source, string plain)
        => Assert.Equal(plain, RichText.Parse(source).plainText);

    [Fact]
    public void A_sprite_tag_is_a_sprite_only_for_a_number_the_sheet_holds()
    {
        // The constructor does not register this number, and the first two checks need it free.
        // The registration below is static and outlasts the test, so no other test may rely on 47
        // being empty or register it first.
        const int index = 47;
        Assert.Equal("<sprite=47>", RichText.Parse("<sprite=47>").plainText);
        Assert.Null(SpriteSheet.Find(index));
        SpriteSheet.Register(index, TestSprites.Red);
        // The same source that was eleven characters of text a moment ago is now one entry
        // carrying the sprite number, so the sheet is consulted at parse time.
        var c = Assert.Single(RichText.Parse("<sprite=47>").chars);
        Assert.Equal(index, c.sprite);
        Assert.Same(TestSprites.Red, SpriteSheet.Find(index));
        // A later picture under the same number replaces the first.
        SpriteSheet.Register(index, TestSprites.Blue);
        Assert.Same(TestSprites.Blue, SpriteSheet.Find(index));
        // −1 marks a character, so no picture may sit there.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteSheet.Register(-1, TestSprites.Red));
        Assert.Equal("<sprite=-1>", RichText.Parse("<sprite=-1>").plainText);
    }

    [Fact]
    public void Styles_nest_and_closing_tags_restore_the_outer_style()
    {
        // Tags take no entry and the sprite takes one, so the indices below are A 0, B 1, C 2, D
        // 3, E 4, F 5, G 6, H 7, the sprite 8 and I 9.
        var p = RichText.Parse("A<color=#FF0000>B<color=\"black\">C</color>D</color><size=50%>E<size=50%>F</size></size><size=40>G</size><b>H</b><sprite=2><link=\"id1\">I</link>");
        var c = p.chars;
        Assert.Null(c[0].color);
        Assert.Equal(new Color(1f, 0f, 0f), c[1].color);
        Assert.Equal(new Color(0f, 0f, 0f), c[2].color);
        // D follows the inner closing tag and is red again, not uncoloured: closing goes back one
        // level only.
        Assert.Equal(new Color(1f, 0f, 0f), c[3].color);
        Assert.Equal(0.5f, c[4].sizeScale);
        // Nested percentages multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, c[5].sizeScale);
        // A size without a percent sign is absolute, so the base of 36 passed in has no effect.
        Assert.Equal(40f, c[6].SizeFor(36f));
        Assert.True(c[7].bold);
        Assert.False(c[6].bold);
        Assert.Equal(2, c[8].sprite);
        // An entry's link is an index into p.links, and −1 stands for no link, as on H below.
        Assert.Equal(0, c[9].link);
        Assert.Equal("id1", p.links[0]);
        Assert.Equal(-1, c[7].link);
        var outline = RichText.Parse("<material=\"Oswald-Bold Outline\">X</material>Y").chars;
        Assert.True(outline[0].material is { hasOutline: true, style: FontStyle.Title });
        Assert.Null(outline[1].material);
    }

    /// <summary>
    /// Lays the text out at the given width with no height and rebuilds each line from its range in
    /// parse.chars. A line's range can include the blank or newline it broke at, so these are
    /// trimmed before comparing.
    /// </summary>
    private static string[] Lines(string text, float width, float size = 100f)
    {
        var s = TextSettings.Default;
        s.fontSize = size;
        var r = TextLayout.Layout(text, true, s, width, 0f);
        var plain = r.parse.chars;
        return r.lines.Select(l => string.Concat(Enumerable.Range(l.first, l.count).Select(i => char.ConvertFromUtf32(plain[i].codepoint)))
            .TrimEnd(' ', '\n')).ToArray();
    }

    /// <summary>
    /// Measures the text unwrapped, as the yardstick from which the tests derive their line limits.
    /// </summary>
    private static float Width(string text, float size = 100f)
    {
        var s = TextSettings.Default;
        s.fontSize = size;
        s.wrap = false;
        return TextLayout.Layout(text, true, s, 0f, 0f).contentWidth;
    }

    // Chinese characters are one em wide in the fallback face, so widths in ems give characters per line.
    [Theory]
    [InlineData("一二三四五六七", 3.5f, new[] { "一二三", "四五六", "七" })]
    [InlineData("一二，三", 2.5f, new[] { "一", "二，", "三" })]           // no line starts with a comma
    [InlineData("（一）二三", 3.5f, new[] { "（一）", "二三" })]           // nor ends with an opening bracket
    [InlineData("一二\n三", 10f, new[] { "一二", "三" })]
    [InlineData("一二三", 0f, new[] { "一二三" })]                        // no width, no wrapping
    public void Chinese_breaks_between_any_two_characters(string text, float ems, string[] expected)
        => Assert.Equal(expected, Lines(text, ems * 100f));

    [Fact]
    public void Latin_breaks_at_spaces_and_cuts_only_words_wider_than_the_line()
    {
        float w = Width("forge the");
        Assert.Equal(new[] { "forge the", "blade" }, Lines("forge the blade", w + 1f));
        // The limit is the wider of the two long words plus one, so each word fits alone but no
        // two fit together.
        Assert.Equal(new[] { "forge", "the", "blade" }, Lines("forge the blade", Math.Max(Width("forge"), Width("blade")) + 1f));
        // There is no blank to break at, so the word is cut where the room ends: Ember fits with
        // one unit to spare and the w does not.
        var cut = Lines("Emberwick", Width("Ember") + 1f);
        Assert.Equal("Ember", cut[0]);
        Assert.Equal("wick", cut[1]);
        // A short word, then one almost as wide as the line: no line ends up wider than the width.
        float limit = Width("i WWWW") + 0.5f;
        // Guards the premise of the next check: the word alone must be too wide for the limit, or
        // it would not have to be cut.
        Assert.True(Width("WWWWW") > limit);
        Assert.Equal(new[] { "i", "WWWW", "W" }, Lines("i WWWWW", limit));
        // Mixed: the Chinese run may break anywhere, the English word stays whole.
        var mixed = Lines("卖给 customer 吧", Width("卖给 customer") + 1f);
        // The line breaks at the blank after the English word, and Lines trims that blank away.
        Assert.Equal(new[] { "卖给 customer", "吧" }, mixed);
    }

    [Fact]
    public void Alignment_line_spacing_and_auto_size()
    {
        var s = TextSettings.Default;
        s.fontSize = 50f;
        s.alignment = TextAnchor.MiddleCenter;
        var r = TextLayout.Layout("金币", true, s, 400f, 300f);
        float w = r.lines[0].width;
        Assert.Equal((400f - w) / 2f, r.lines[0].x, 2);
        // Baseline minus ascent is the top of the line, which should have half of the unused
        // height above it.
        Assert.Equal((300f - r.contentHeight) / 2f, r.lines[0].baseline - r.lines[0].ascent, 2);

        s.alignment = TextAnchor.UpperLeft;
        var single = TextLayout.Layout("一\n二", true, s, 400f, 300f);
        s.lineSpacing = 2f;
        var spaced = TextLayout.Layout("一\n二", true, s, 400f, 300f);
        float gap1 = single.lines[1].baseline - single.lines[0].baseline;
        float gap2 = spaced.lines[1].baseline - spaced.lines[0].baseline;
        Assert.Equal(2f * gap1, gap2, 2);

        s.lineSpacing = 1f;
        s.autoSize = true;
        s.minSize = 10f;
        s.maxSize = 200f;
        var fitted = TextLayout.Layout("你想收到下一个免费礼物通知吗?", true, s, 300f, 200f);
        // The upper bound lies below maxSize, so this fails unless the text was really shrunk to
        // fit.
        Assert.InRange(fitted.fontSize, 10f, 199f);
        Assert.True(fitted.contentHeight <= 200.01f);
        Assert.True(fitted.contentWidth <= 300.01f);
        var roomy = TextLayout.Layout("OK", true, s, 1000f, 1000f);
        // With room to spare the size grows to maxSize; the fontSize of 50 does not cap it.
        Assert.Equal(200f, roomy.fontSize);
    }

    [Fact]
    public void Bold_and_sprites_take_room_and_links_have_boxes()
    {
        Assert.True(Width("<b>Coins</b>") > Width("Coins"));
        Assert.True(Width("<sprite=1>5") > Width("5") + 90f);
        // Half size should give about half the width; 0.6 leaves some slack yet still fails if the
        // tag is ignored.
        Assert.True(Width("<size=50%>一二</size>") < Width("一二") * 0.6f);
        var s = TextSettings.Default;
        s.fontSize = 100f;
        var r = TextLayout.Layout("go <link=\"a\">here</link> now", true, s, 0f, 0f);
        var box = Assert.Single(r.LinkRects(0));
        // The box must start after "go" and its blank but before the end of the h, which brackets
        // its left edge without naming a font's numbers.
        Assert.InRange(box.x, Width("go") + 1f, Width("go h") - 1f);
        Assert.Equal(Width("here"), box.width, 1);
    }
}
