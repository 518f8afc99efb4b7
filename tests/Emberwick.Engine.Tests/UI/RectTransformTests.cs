/*
 * Pins down how anchors, offsets, pivot and size become a rectangle on the canvas and on the
 * screen. The tests build rectangles with UITestScene.Rect and read canvasRect in canvas units or
 * screenRect in pixels, which differ by the canvas scale. An edge lies at the parent's lower edge
 * plus anchor times parent size plus offset. Some tests change one rectangle step by step, so
 * their expected numbers rest on the steps before.
 */
namespace Emberwick.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // Parent: a 600 x 400 panel whose bottom-left sits at canvas (100, 200) on a 1080-wide screen (1 unit = 1 pixel).
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 100f, 200f, 700f, 600f)]          // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 10f, 20f, -30f, -40f, 110f, 220f, 670f, 560f)]    // stretched with insets
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -50f, -25f, 50f, 25f, 350f, 375f, 450f, 425f)] // centred, fixed size
    [InlineData(0f, 1f, 0f, 1f, 0f, -80f, 120f, 0f, 100f, 520f, 220f, 600f)]        // pinned to the top-left corner
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 0f, 0f, 100f, 200f, 400f, 600f)]          // left half
    [InlineData(1f, 0f, 1f, 0f, -100f, 10f, -10f, 60f, 600f, 210f, 690f, 260f)]     // bottom-right corner
    [InlineData(0.25f, 0.5f, 0.75f, 1f, 5f, 5f, -5f, -5f, 255f, 405f, 545f, 595f)]  // top band between quarters
    public void Anchors_and_offsets_place_the_corners(float aMinX, float aMinY, float aMaxX, float aMaxY,
        float oMinX, float oMinY, float oMaxX, float oMaxY, float x0, float y0, float x1, float y1)
    {
        using var s = new UITestScene(1080, 1920);
        var parent = UITestScene.Rect(s.root, "Parent", Vector2.Zero, Vector2.Zero, new Vector2(100f, 200f), new Vector2(700f, 600f));
        // For the last case, x runs from 100 + 0.25 * 600 + 5 = 255 to 100 + 0.75 * 600 - 5 = 545,
        // and y from 200 + 0.5 * 400 + 5 = 405 to 200 + 400 - 5 = 595.
        var rt = UITestScene.Rect(parent.transform, "Child", new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(oMinX, oMinY), new Vector2(oMaxX, oMaxY));

        var r = rt.canvasRect;
        Assert.Equal(x0, r.xMin, 3);
        Assert.Equal(y0, r.yMin, 3);
        Assert.Equal(x1, r.xMax, 3);
        Assert.Equal(y1, r.yMax, 3);
        Assert.Equal(new Vector2(oMinX, oMinY), rt.offsetMin);
        Assert.Equal(new Vector2(oMaxX, oMaxY), rt.offsetMax);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 3840, 2f)]
    public void The_canvas_is_1080_units_wide_at_any_screen_width(int width, int height, float scale)
    {
        using var s = new UITestScene(width, height);
        Assert.Equal(scale, s.canvas.scaleFactor, 4);
        var r = s.canvas.rectTransform.rect;
        Assert.Equal(1080f, r.width, 3);
        Assert.Equal(height / scale, r.height, 3);
        // Offsets are in canvas units, so their pixel size grows with the scale: on the 2160-wide
        // screen the left edge is at 2160 - 100 * 2 = 1960.
        var rt = UITestScene.Rect(s.root, "TopRight", Vector2.One, Vector2.One, new Vector2(-100f, -50f), Vector2.Zero);
        var px = rt.screenRect;
        Assert.Equal(width - 100f * scale, px.xMin, 2);
        Assert.Equal(height - 50f * scale, px.yMin, 2);
        Assert.Equal(width, px.xMax, 2);
        Assert.Equal(height, px.yMax, 2);
    }

    [Fact]
    public void Copying_the_four_layout_values_moves_a_rectangle_onto_another()
    {
        using var s = new UITestScene(1080, 1920);
        var place = UITestScene.Rect(s.root, "Place", new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.95f), new Vector2(10f, -20f), new Vector2(-10f, 30f));
        var mover = UITestScene.Rect(s.root, "Mover", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-5f, -5f), new Vector2(5f, 5f));
        // A pivot unlike Place's shows that the corners follow from the four copied values alone.
        // It is set before the offsets, since a later pivot change would shift the rectangle
        // around its anchored position.
        mover.pivot = new Vector2(0.2f, 0.9f);

        mover.anchorMin = place.anchorMin;
        mover.anchorMax = place.anchorMax;
        mover.offsetMin = place.offsetMin;
        mover.offsetMax = place.offsetMax;

        Assert.Equal(place.screenRect.min.X, mover.screenRect.min.X, 3);
        Assert.Equal(place.screenRect.min.Y, mover.screenRect.min.Y, 3);
        Assert.Equal(place.screenRect.max.X, mover.screenRect.max.X, 3);
        Assert.Equal(place.screenRect.max.Y, mover.screenRect.max.Y, 3);
    }

    [Fact]
    public void Offsets_anchored_position_size_and_pivot_agree()
    {
        using var s = new UITestScene(1080, 1920);
        var rt = UITestScene.Rect(s.root, "R", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f));
        Assert.Equal(new Vector2(200f, 100f), rt.sizeDelta);
        Assert.Equal(new Vector2(200f, 150f), rt.anchoredPosition);
        // A new pivot keeps the anchored position, so the rectangle moves around it.
        rt.pivot = new Vector2(0f, 1f);
        // The anchored point (200, 150) was the centre and is now the top-left corner, so the
        // 100-tall rectangle hangs below it, from 150 down to 50.
        Assert.Equal(new Vector2(200f, 50f), rt.offsetMin);
        rt.anchoredPosition = new Vector2(50f, 400f);
        Assert.Equal(new Vector2(50f, 300f), rt.offsetMin);
        Assert.Equal(new Vector2(250f, 400f), rt.offsetMax);
        // The size changes around the pivot, here the top edge: the top stays at 400 and the
        // bottom drops to 400 - 150 = 250.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 150f);
        Assert.Equal(new Vector2(50f, 250f), rt.canvasRect.min);
        // The transform follows, and moving the transform moves the anchored position.
        Assert.Equal(50f, rt.transform.position.X, 3);
        // World and anchored position share the same numbers here only because the anchors sit at
        // the canvas's bottom-left corner and the scale is 1.
        rt.transform.position = new Vector3(80f, 500f, 0f);
        Assert.Equal(new Vector2(80f, 500f), rt.anchoredPosition);
    }

    [Fact]
    public void Children_follow_when_the_screen_is_resized()
    {
        using var s = new UITestScene(540, 960);
        var rt = UITestScene.Rect(s.root, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -200f), Vector2.Zero);
        s.host.input.viewWidth = 1080;
        s.host.input.viewHeight = 2340;
        // The new view size is read through a frame. The scale goes from 0.5 to 1, so the strip's
        // 200 units now cover 200 pixels instead of 100.
        s.host.Frame();
        var px = rt.screenRect;
        Assert.Equal(2340f - 200f, px.yMin, 2);
        Assert.Equal(1080f, px.width, 2);
    }

    // A copy made outside the canvas, sized in pixels and put under an overlay keeping its place, lies over its source.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(2160, 3840)]
    [InlineData(540, 960)]
    public void A_pixel_sized_copy_reparented_with_its_world_position_lies_over_the_source(int width, int height)
    {
        using var s = new UITestScene(width, height);
        var panel = UITestScene.Rect(s.root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, -200f), new Vector2(300f, 200f));
        var source = UITestScene.Rect(panel.transform, "Source", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(20f, 30f), new Vector2(-10f, -5f));
        var overlay = UITestScene.Rect(s.root, "Overlay", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        var copy = SceneObject.Instantiate(source.sceneObject).GetComponent<RectTransform>()!;
        copy.anchorMin = Vector2.Zero;
        copy.anchorMax = Vector2.Zero;
        copy.transform.position = source.transform.position;
        // With both anchors on one point, sizeDelta is the whole size. The source measures 300 -
        // 30 = 270 by 200 - 35 = 165 units, which on the 2160-wide screen makes 540 x 330 pixels.
        var size = source.rect.size * (Screen.width / 1080f);
        copy.sizeDelta = size;
        Assert.Equal(source.screenRect.width, size.X, 2);
        // Passing true keeps the copy's place in the world while its parent changes; its pixel
        // size must then come out as canvas units under the scaled overlay.
        copy.transform.SetParent(overlay.transform, true);

        var a = source.screenRect;
        var b = copy.screenRect;
        Assert.Equal(a.xMin, b.xMin, 2);
        Assert.Equal(a.yMin, b.yMin, 2);
        Assert.Equal(a.xMax, b.xMax, 2);
        Assert.Equal(a.yMax, b.yMax, 2);
    }
}
