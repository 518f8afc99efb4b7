/*
 * Drives scrolling, clicking, link lookup and world labels the way a player would, with pointer
 * input and frames on a headless host. The scroll tests share one layout: an 800 x 800 window at
 * canvas (100, 500) with taller content hung from its top edge, on a screen where one unit is one
 * pixel. Dragging up raises the content's anchored Y and reveals what lies lower. A frame runs
 * after the setup and before the input, and results are read after the release.
 */
namespace Emberwick.Engine.Tests.UI;

public sealed class ScrollAndLinkTests
{
    [Fact]
    public void Dragging_and_the_wheel_scroll_the_content_within_its_ends()
    {
        using var s = new UITestScene(1080, 1920);
        var view = UITestScene.Rect(s.root, "Ledger", Vector2.Zero, Vector2.Zero, new Vector2(100f, 500f), new Vector2(900f, 1300f));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = UITestScene.Rect(view.transform, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -2000f), Vector2.Zero);
        content.pivot = new Vector2(0.5f, 1f);
        // Moving the pivot to the top keeps the anchored Y of -1000, which drops the content by
        // 1000. Setting the offsets again hangs it from the window's top, so that anchored Y is 0
        // there and equals the distance scrolled.
        content.offsetMin = new Vector2(0f, -2000f);
        content.offsetMax = Vector2.Zero;
        Assert.Equal(0f, content.anchoredPosition.Y);
        scroll.content = content;
        // Without inertia the content rests where the drag leaves it, so exact positions can be
        // checked after each release.
        scroll.inertia = false;
        s.host.Frame();

        s.host.Drag([new Vector2(500f, 700f), new Vector2(500f, 1000f)], 0.2f);
        s.host.Release();
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
        s.host.Drag([new Vector2(500f, 700f), new Vector2(500f, 2000f)], 0.2f);
        s.host.Release();
        Assert.Equal(1200f, content.anchoredPosition.Y, 1);   // 2000 of content in an 800 window
        // The pointer is put over the window before the wheel turns; a positive wheel value moves
        // the content back towards its top.
        s.host.input.position = new Vector2(500f, 900f);
        s.host.input.scroll = 2f;
        s.host.Frame();
        Assert.Equal(1200f - 2f * scroll.scrollSensitivity, content.anchoredPosition.Y, 1);
        s.host.Drag([new Vector2(500f, 1200f), new Vector2(500f, 100f)], 0.2f);
        s.host.Release();
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void After_a_fling_the_content_coasts_slows_down_and_stops_at_the_end()
    {
        using var s = new UITestScene(1080, 1920);
        var view = UITestScene.Rect(s.root, "View", Vector2.Zero, Vector2.Zero, new Vector2(100f, 500f), new Vector2(900f, 1300f));
        view.sceneObject.AddComponent<Image>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        // The pivot stays at the centre here, so this layout gives an anchored Y of -2000, not 0.
        // The checks therefore compare positions with the one at release.
        var content = UITestScene.Rect(view.transform, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -4000f), Vector2.Zero);
        scroll.content = content;
        s.host.Frame();
        s.host.Drag([new Vector2(500f, 600f), new Vector2(500f, 900f)], 0.1f);
        s.host.Release();
        float released = content.anchoredPosition.Y;
        s.host.Frame();
        // Speeds are distances covered in one frame: the first right after the release, the second
        // half a second later.
        float speed1 = content.anchoredPosition.Y - released;
        s.host.RunSeconds(0.5f);
        float before = content.anchoredPosition.Y;
        s.host.Frame();
        float speed2 = content.anchoredPosition.Y - before;
        Assert.True(speed1 > 0f);
        Assert.InRange(speed2, 0f, speed1 * 0.9f);
        s.host.RunSeconds(10f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, released, 3200f);
    }

    [Fact]
    public void A_button_inside_a_scroll_area_is_not_clicked_by_a_drag_and_is_clipped_by_the_mask()
    {
        using var s = new UITestScene(1080, 1920);
        var view = UITestScene.Rect(s.root, "View", Vector2.Zero, Vector2.Zero, new Vector2(100f, 500f), new Vector2(900f, 1300f));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = UITestScene.Rect(view.transform, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -2000f), Vector2.Zero);
        scroll.content = content;
        int clicks = 0;
        // Positions count from the content's bottom-left corner, at canvas y 1300 - 2000 = -700.
        // Entry thus spans 1000 to 1200, and about 1100 to 1300 once dragged up by 100, so the tap
        // at 1150 lands on it.
        var b = s.Button("Entry", 0f, 1700f, 800f, 200f, content.transform);
        b.onClick.AddListener(() => clicks++);
        var hidden = s.Button("Below", 0f, 0f, 800f, 200f, content.transform);
        // Adding 100 instead of 1 makes a click on this button stand out in the shared count.
        hidden.onClick.AddListener(() => clicks += 100);
        s.host.Frame();
        s.host.Drag([new Vector2(500f, 1100f), new Vector2(500f, 1200f)], 0.1f);
        s.host.Release();
        Assert.Equal(0, clicks);
        s.host.Tap(new Vector2(500f, 1150f));
        Assert.Equal(1, clicks);
        // The lower entry lies outside the window: a tap there reaches nothing.
        Assert.True(hidden.rectTransform.screenRect.yMax < 500f);
        s.host.Tap(new Vector2(500f, hidden.rectTransform.screenRect.center.Y));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_link_under_a_screen_point_is_found()
    {
        using var s = new UITestScene(1080, 1920);
        var rt = UITestScene.Rect(s.root, "Links", Vector2.Zero, Vector2.Zero, new Vector2(100f, 1000f), new Vector2(1000f, 1100f));
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontSize = 60f;
        text.text = "Read the <link=\"https://example.org/privacy\">privacy policy</link> or <link=\"terms\">terms</link>.";
        var layout = text.GetLayout();
        PlacedGlyph Glyph(char c, int link) => layout.glyphs.First(g => g.link == link && layout.parse.chars[g.charIndex].codepoint == c);
        // Layout coordinates start at the box's top-left corner (100, 1100) and run downwards. The
        // point is half an advance into the glyph and 0.3 of its size above the baseline, inside
        // the letter's body.
        Vector2 Screen(PlacedGlyph g) => new(100f + g.x + g.advance / 2f, 1100f - g.baseline + g.size * 0.3f);

        Assert.Equal(0, TextLinks.FindIntersectingLink(text, Screen(Glyph('v', 0))));
        Assert.Equal("terms", TextLinks.FindLinkId(text, Screen(Glyph('m', 1))));
        // This point is 10 units into the line, on plain text before the first link; the next one
        // is above the box altogether.
        Assert.Equal(-1, TextLinks.FindIntersectingLink(text, new Vector2(110f, 1050f)));
        Assert.Equal(-1, TextLinks.FindIntersectingLink(text, new Vector2(500f, 1500f)));
    }

    [Fact]
    public void A_world_label_follows_its_point_through_the_main_camera()
    {
        using var s = new UITestScene(540, 960);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var label = UITestScene.Rect(s.root, "Price", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-50f, -20f), new Vector2(50f, 20f));
        var wl = label.sceneObject.AddComponent<WorldLabel>();
        wl.worldPoint = new Vector3(1f, 0.5f, 10f);
        s.host.Frame();
        var expected = cam.WorldToScreenPoint(wl.worldPoint);
        Assert.Equal(expected.X, label.screenRect.center.X, 2);
        Assert.Equal(expected.Y, label.screenRect.center.Y, 2);
        // The point is now behind the camera, where a projection could still yield plausible
        // screen coordinates, so the label has to report itself as off screen.
        wl.worldPoint = new Vector3(0f, 0f, -5f);
        s.host.Frame();
        Assert.False(wl.onScreen);
        Assert.False(label.TryGetScreenRect(out _, out _));
    }
}
