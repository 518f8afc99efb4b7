namespace Emberwick.Engine.Tests.Texts;

public class LayoutReuseTests
{
    private static TextSettings Settings(bool autoSize) => TextSettings.Default with { fontSize = 30f, autoSize = autoSize, minSize = 10f, maxSize = 60f };

    /// <summary>
    /// A layout written over the one before (each time a different text) is the layout set from scratch:
    /// plain, Chinese with wrapping, a character outside the basic plane, a lone surrogate, tags, auto-size.
    /// </summary>
    [Fact]
    public void A_layout_written_over_the_last_one_is_the_one_set_anew()
    {
        var cases = new (string text, bool rich, float w, float h, bool auto)[]
        {
            ("Sword 12%", true, 300f, 60f, false),
            ("按住并拖动到热的部分，可拉直和冷却剑!", true, 200f, 0f, false),
            ("a \U0001F525 b", true, 0f, 0f, false),
            ("x\uD800y", false, 0f, 0f, false),
            ("<b>Bold</b> <color=red>red</color> <sprite=1>3", true, 400f, 80f, true),
            ("<not a tag", false, 100f, 40f, true),
            ("", true, 100f, 40f, false),
            ("93秒. ", true, 146.4f, 52f, true),
        };
        TextLayoutResult? reused = null;
        foreach (var (text, rich, w, h, auto) in cases)
        {
            var fresh = TextLayout.Layout(text, rich, Settings(auto), w, h);
            reused = TextLayout.Layout(text, rich, Settings(auto), w, h, reused);
            Assert.Equal(fresh.fontSize, reused.fontSize);
            Assert.Equal((fresh.contentWidth, fresh.contentHeight), (reused.contentWidth, reused.contentHeight));
            Assert.Equal(fresh.glyphs, reused.glyphs);
            Assert.Equal(fresh.lines, reused.lines);
            Assert.Equal(fresh.parse.chars, reused.parse.chars);
            Assert.Equal(fresh.parse.links, reused.parse.links);
        }
    }

    /// <summary>
    /// A counter that changes every frame is set again into its own layout without allocating, once its
    /// glyphs' measures have been looked up (the first pass).
    /// </summary>
    [Fact]
    public void A_changing_plain_text_is_set_again_without_allocating()
    {
        var texts = new string[40];
        for (int i = 0; i < texts.Length; i++) texts[i] = "浇注 " + i + "%";
        var layout = TextLayout.Layout(texts[0], true, Settings(true), 146f, 52f);
        foreach (var t in texts) layout = TextLayout.Layout(t, true, Settings(true), 146f, 52f, layout);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) layout = TextLayout.Layout(t, true, Settings(true), 146f, 52f, layout);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
