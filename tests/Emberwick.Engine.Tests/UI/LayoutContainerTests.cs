/*
 * Checks where rows, columns, tables and fitted texts end up by building a small canvas tree,
 * running the layout and comparing the resulting rectangles. Panel gives the tests the same 600 x
 * 400 parent, Box adds children to it, and Corners reads their places back in canvas units. The
 * container tests call Arrange themselves after the last change and before they read a size. The
 * text test needs no such call and reads the font size straight after setting the text.
 */
namespace Emberwick.Engine.Tests.UI;

/// <summary>Rows, columns and tables: padding, spacing, alignment, sharing room, fitting their content, texts fitting their boxes.</summary>
public sealed class LayoutContainerTests
{
    // A 600 x 400 panel at canvas (100, 200) on a 1080-wide screen.
    private static (UITestScene s, RectTransform panel) Panel()
    {
        var s = new UITestScene(1080, 1920);
        var panel = UITestScene.Rect(s.root, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(100f, 200f), new Vector2(700f, 600f));
        return (s, panel);
    }

    /// <summary>
    /// Anchors at the parent's centre keep the size at w x h whatever the parent measures. Setting
    /// the pivot last shifts the box but not its size, and the layout then places it anew.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, float w, float h, Vector2? pivot = null)
    {
        var rt = UITestScene.Rect(parent.transform, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-w / 2, -h / 2), new Vector2(w / 2, h / 2));
        if (pivot is { } p) rt.pivot = p;
        return rt;
    }

    /// <summary>
    /// Rounding to two decimals lets corners be compared as exact tuples despite small float
    /// errors.
    /// </summary>
    private static (float x0, float y0, float x1, float y1) Corners(RectTransform rt)
    {
        var r = rt.canvasRect;
        return (MathF.Round(r.xMin, 2), MathF.Round(r.yMin, 2), MathF.Round(r.xMax, 2), MathF.Round(r.yMax, 2));
    }

    /// <summary>
    /// The padding leaves x 120 to 680 and y 230 to 570. From the top, A spans 570 to 520 and,
    /// after 10 of spacing, B spans 510 to 430. For LowerRight the stack of 50 + 10 + 80 = 140
    /// stands on 230, so A's top is at 370.
    /// </summary>
    [Theory]
    // alignment, stretch across: where two boxes (100x50, 200x80) stand in the padded column
    [InlineData(TextAnchor.UpperLeft, false, 120f, 520f, 220f, 570f, 120f, 430f, 320f, 510f)]
    [InlineData(TextAnchor.UpperCenter, false, 350f, 520f, 450f, 570f, 300f, 430f, 500f, 510f)]
    [InlineData(TextAnchor.LowerRight, false, 580f, 320f, 680f, 370f, 480f, 230f, 680f, 310f)]
    [InlineData(TextAnchor.UpperLeft, true, 120f, 520f, 680f, 570f, 120f, 430f, 680f, 510f)]
    public void A_column_stacks_its_children_inside_its_padding_with_its_spacing_and_alignment(TextAnchor align, bool stretch,
        float a0, float a1, float a2, float a3, float b0, float b1, float b2, float b3)
    {
        var (s, panel) = Panel();
        using var _ = s;
        var col = panel.sceneObject.AddComponent<ColumnLayout>();
        col.padding = new Padding(20f, 20f, 30f, 30f);
        col.spacing = 10f;
        col.childAlignment = align;
        col.stretchAcross = stretch;
        var a = Box(panel, "A", 100f, 50f);
        // B's pivot is its top-left corner while A keeps the default, so a layout that lined up
        // pivots instead of edges would fail.
        var b = Box(panel, "B", 200f, 80f, pivot: new Vector2(0f, 1f));
        var hidden = Box(panel, "Hidden", 300f, 300f);
        hidden.sceneObject.SetActive(false);
        col.Arrange();
        Assert.Equal((a0, a1, a2, a3), Corners(a));
        Assert.Equal((b0, b1, b2, b3), Corners(b));
    }

    [Fact]
    public void A_row_shares_room_left_over_by_flexible_shares_and_shrinks_to_minimums_when_short()
    {
        var (s, panel) = Panel();
        using var _ = s;
        var row = panel.sceneObject.AddComponent<RowLayout>();
        row.spacing = 20f;
        row.expandAlong = true;
        var a = Box(panel, "A", 100f, 50f);
        var b = Box(panel, "B", 100f, 50f);
        b.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 3f;
        a.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 1f;
        row.Arrange();
        // 580 of room, 200 asked: of the 380 left, 95 more to A and 285 more to B.
        Assert.Equal((195f, 385f), (a.rect.width, b.rect.width), new ToleranceComparer());

        // Asked for more than there is: each gives up what it has above its minimum, in proportion.
        a.GetComponent<LayoutElement>()!.preferredWidth = 500f;
        // Together the two ask for 1000 with 580 of room, so 420 must go. A can give at most 500 -
        // 300 = 200 of it, and B covers the rest.
        a.GetComponent<LayoutElement>()!.minWidth = 300f;
        b.GetComponent<LayoutElement>()!.preferredWidth = 500f;
        row.Arrange();
        Assert.Equal(580f, a.rect.width + b.rect.width, 2);
        Assert.True(a.rect.width >= 300f);
        Assert.Equal(700f, b.canvasRect.xMax, 2);
    }

    [Fact]
    public void A_table_fills_row_by_row_and_each_row_is_as_tall_as_its_tallest_cell()
    {
        var (s, panel) = Panel();
        using var _ = s;
        var table = panel.sceneObject.AddComponent<TableLayout>();
        // Each column is (600 - 20) / 2 = 290 wide, whatever the boxes' own width of 10. B makes
        // the first row 60 tall and A is stretched to match; C starts 10 lower, at 530.
        table.columns = 2;
        table.spacing = 20f;
        table.rowSpacing = 10f;
        var cells = new[] { Box(panel, "A", 10f, 40f), Box(panel, "B", 10f, 60f), Box(panel, "C", 10f, 30f) };
        table.Arrange();
        Assert.Equal((100f, 540f, 390f, 600f), Corners(cells[0]));
        Assert.Equal((410f, 540f, 700f, 600f), Corners(cells[1]));
        Assert.Equal((100f, 500f, 390f, 530f), Corners(cells[2]));
    }

    [Fact]
    public void A_fitted_column_of_a_text_grows_with_the_text_and_nests_in_a_row()
    {
        var (s, panel) = Panel();
        using var _ = s;
        var row = panel.sceneObject.AddComponent<RowLayout>();
        row.stretchAcross = false;
        var inner = Box(panel, "Inner", 300f, 10f);
        var col = inner.sceneObject.AddComponent<ColumnLayout>();
        col.fitContent = true;
        col.padding = new Padding(10f);
        var label = UITestScene.Rect(inner.transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f)).sceneObject.AddComponent<Text>();
        label.fontSize = 40f;
        label.text = "One line";
        col.Arrange();
        float one = inner.rect.height;
        label.text = "A text long enough to need more than one line in this narrow box";
        // The width is set to 300 again before the second pass, so the longer text wraps at a
        // known width; the height stays as first fitted.
        inner.sizeDelta = new Vector2(300f, inner.sizeDelta.Y);
        col.Arrange();
        row.Arrange();
        Assert.True(inner.rect.height > one * 1.8f, $"{inner.rect.height} against {one}");
        Assert.Equal(300f, inner.rect.width, 1);
        Assert.True(label.GetLayout().contentHeight <= label.rectTransform.rect.height + 0.5f);
    }

    [Fact]
    public void A_text_fitted_to_its_box_shrinks_a_long_translation_but_never_under_its_floor()
    {
        var (s, panel) = Panel();
        using var _ = s;
        var label = UITestScene.Rect(panel.transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 60f)).sceneObject.AddComponent<Text>();
        label.fontSize = 48f;
        label.enableWordWrapping = false;
        label.FitToBox(24f);
        label.text = "Close";
        Assert.Equal(48f, label.fontSizeUsed, 1);
        label.text = "Privacy settings and more";
        Assert.InRange(label.fontSizeUsed, 24f, 47f);
        Assert.True(label.GetLayout().contentWidth <= 300.5f);
        // 80 letters in 300 units leave 3.75 units each, far too little for a W at size 24, so the
        // floor wins over fitting the box.
        label.text = new string('W', 80);
        Assert.Equal(24f, label.fontSizeUsed, 1);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.05f && MathF.Abs(a.Item2 - b.Item2) < 0.05f;
        /// <summary>
        /// Tuples that Equals accepts can differ slightly, yet equal items must share a hash, so it
        /// is constant.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
