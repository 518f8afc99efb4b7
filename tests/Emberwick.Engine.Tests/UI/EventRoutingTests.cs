/*
 * Sends simulated pointer input through the interface and checks which control answers, covering
 * overlap, press and release pairing, bubbling from child to button, tints, toggles and canvas
 * groups. Each test builds a UITestScene, places controls in its coordinates and usually runs a
 * frame before the first input; s.Px turns those coordinates into pointer positions. Listeners
 * write to a log or a counter, and the assertions read that. The scene is disposed by the test
 * that uses it.
 */
namespace Emberwick.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    /// <summary>
    /// Under spans x 100 to 500 and y 100 to 300, Over spans x 300 to 700 and y 150 to 350, so they
    /// share x 300 to 500 and y 150 to 300. Over is made later and therefore lies on top. The
    /// caller must dispose the returned scene.
    /// </summary>
    private static (UITestScene s, Button under, Button over, List<string> log) TwoOverlapping()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var under = s.Button("Under", 100f, 100f, 400f, 200f);
        var over = s.Button("Over", 300f, 150f, 400f, 200f);
        under.onClick.AddListener(() => log.Add("under"));
        over.onClick.AddListener(() => log.Add("over"));
        s.host.Frame();
        return (s, under, over, log);
    }

    [Theory]
    [InlineData(400f, 200f, "over")]   // overlap: the later sibling is on top
    [InlineData(150f, 120f, "under")]
    [InlineData(650f, 300f, "over")]
    [InlineData(900f, 900f, "")]       // nothing there
    public void A_tap_goes_to_the_topmost_target_only(float x, float y, string expected)
    {
        var (s, _, _, log) = TwoOverlapping();
        using (s)
        {
            s.host.Tap(s.Px(x, y));
            // Comparing the whole log also catches a tap that reaches both buttons; an empty log
            // joins to the empty string of the last case.
            Assert.Equal(expected, string.Join(",", log));
        }
    }

    [Fact]
    public void A_non_interactable_control_catches_the_tap_and_ignores_it()
    {
        var (s, _, over, log) = TwoOverlapping();
        using (s)
        {
            over.interactable = false;
            s.host.Tap(s.Px(400f, 200f));
            // Under lies below this point too, so an empty log shows that the disabled button
            // swallowed the tap instead of passing it down.
            Assert.Empty(log);
            Assert.True(EventSystem.IsPointerOverUIAt(s.Px(400f, 200f)));
            // Its picture shows the difference.
            s.host.Frame();
            Assert.Equal(over.colors.disabledColor, over.targetGraphic!.tint);
        }
    }

    [Fact]
    public void Hidden_and_see_through_graphics_let_the_tap_reach_what_is_below()
    {
        var (s, under, over, log) = TwoOverlapping();
        using (s)
        {
            over.sceneObject.SetActive(false);
            s.host.Tap(s.Px(400f, 200f));
            over.sceneObject.SetActive(true);
            // Over is active again here but its image no longer takes part in hit tests, so the
            // second "under" comes from this switch, not from hiding.
            over.GetComponent<Image>()!.raycastTarget = false;
            s.host.Tap(s.Px(400f, 200f));
            Assert.Equal("under,under", string.Join(",", log));
        }
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_target()
    {
        var (s, _, _, log) = TwoOverlapping();
        using (s)
        {
            var h = s.host;
            h.Press(s.Px(150f, 120f));       // down on Under
            h.MoveTo(s.Px(650f, 300f));      // up on Over
            h.Release();
            Assert.Empty(log);
            h.Press(s.Px(150f, 120f));
            // Leaving the button while pressed does not cancel the click; what counts is the
            // target at the press and at the release.
            h.MoveTo(s.Px(900f, 900f));      // off and back on
            h.MoveTo(s.Px(160f, 130f));
            h.Release();
            Assert.Equal("under", string.Join(",", log));
        }
    }

    [Fact]
    public void Labels_inside_a_button_pass_the_tap_to_it_and_listeners_can_be_replaced()
    {
        using var s = new UITestScene();
        var b = s.Button("Store", 100f, 100f, 300f, 120f);
        // Anchors from zero to one with zero offsets stretch the label over the whole button, so
        // it covers the button's own picture.
        var label = UITestScene.Rect(b.transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Text>();
        // The label must be hit itself, otherwise the test would not show the tap passing up from
        // child to button.
        label.raycastTarget = true;
        label.text = "STORE";
        int first = 0, second = 0, wired = 0;
        b.onClick.AddPersistentListener(() => wired++);
        b.onClick.AddListener(() => first++);
        s.host.TapControl("Store");
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => second++);
        s.host.TapControl("Label");
        // RemoveAllListeners drops the run-time action only: first stays at 1, second gets the
        // later tap, and the persistent action counts both taps.
        Assert.Equal((1, 1, 2), (first, second, wired));
    }

    [Fact]
    public void A_copy_keeps_the_scene_wiring_but_not_the_actions_added_at_run_time()
    {
        using var s = new UITestScene();
        var b = s.Button("Source", 100f, 100f, 300f, 120f);
        var calls = new List<string>();
        b.onClick.AddPersistentListener(() => calls.Add("wired"));
        b.onClick.AddListener(() => calls.Add("runtime"));
        var copy = SceneObject.Instantiate(b.sceneObject, s.root).GetComponent<Button>()!;
        // TapControl below finds its target by name, so the copy needs one that differs from the
        // source.
        copy.sceneObject.name = "Copy";
        copy.onClick.AddListener(() => calls.Add("copy"));
        s.host.Frame();
        s.host.TapControl("Copy");
        Assert.Equal(new[] { "wired", "copy" }, calls);
    }

    [Fact]
    public void Pointer_over_the_interface_is_reported_for_the_world_to_ignore()
    {
        var (s, _, _, _) = TwoOverlapping();
        using (s)
        {
            s.host.Press(s.Px(150f, 120f));
            Assert.True(EventSystem.IsPointerOverUI);
            Assert.True(EventSystem.pressStartedOverUI);
            s.host.MoveTo(s.Px(900f, 1500f));
            Assert.False(EventSystem.IsPointerOverUI);
            // IsPointerOverUI follows the pointer, while pressStartedOverUI keeps what was true at
            // the press until the next press, so a drag that began on a button still counts as the
            // interface's.
            Assert.True(EventSystem.pressStartedOverUI);
            s.host.Release();
            s.host.Press(s.Px(900f, 1500f));
            Assert.False(EventSystem.pressStartedOverUI);
        }
    }

    [Fact]
    public void Pointer_events_reach_a_panel_and_hover_and_press_tint_a_button()
    {
        using var s = new UITestScene();
        var panel = UITestScene.Rect(s.root, "Swipe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.sceneObject.AddComponent<Image>();
        var ev = panel.sceneObject.AddComponent<PointerEvents>();
        var log = new List<string>();
        ev.onPointerDown.AddListener(() => log.Add("down"));
        ev.onPointerUp.AddListener(() => log.Add("up"));
        var b = s.Button("B", 100f, 100f, 200f, 100f);
        s.host.Frame();
        // This point is on the full-size panel and outside the button, so the panel alone should
        // report the press and, after the drag, the release.
        s.host.Press(s.Px(500f, 1000f));
        s.host.MoveTo(s.Px(50f, 1000f));
        s.host.Release();
        Assert.Equal(new[] { "down", "up" }, log);

        s.host.MoveTo(s.Px(150f, 150f));
        // Tints are read after a frame has run, here and after the press below.
        s.host.Frame();
        Assert.Equal(b.colors.highlightedColor, b.targetGraphic!.tint);
        s.host.Press(s.Px(150f, 150f));
        s.host.Frame();
        Assert.Equal(b.colors.pressedColor, b.targetGraphic!.tint);
    }
}

public sealed class ControlStateTests
{
    [Fact]
    public void A_toggle_flips_on_a_tap_only_while_interactable()
    {
        using var s = new UITestScene();
        var rt = UITestScene.Rect(s.root, "Vibration", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f));
        rt.sceneObject.AddComponent<Image>();
        var check = UITestScene.Rect(rt.transform, "Check", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Image>();
        var toggle = rt.sceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        s.host.Frame();
        // The toggle starts off, and its graphic's enabled flag mirrors isOn.
        Assert.False(check.enabled);
        s.host.TapControl("Vibration");
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        toggle.interactable = false;
        s.host.TapControl("Vibration");
        // One entry for two taps: the tap on the disabled toggle neither flipped it nor raised an
        // event.
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void A_canvas_group_disables_or_lets_the_pointer_through_a_whole_panel()
    {
        using var s = new UITestScene();
        int under = 0, inside = 0;
        // This wide button lies beneath the tapped point, so a tap that the panel lets through is
        // counted.
        s.Button("Under", 0f, 0f, 1080f, 600f).onClick.AddListener(() => under++);
        var panel = UITestScene.Rect(s.root, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(500f, 500f));
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        s.Button("Inside", 100f, 100f, 200f, 200f, panel.transform).onClick.AddListener(() => inside++);
        s.host.Frame();
        var p = s.Px(200f, 200f);
        // Three taps at one point. With interactable off the panel swallows the tap and nothing
        // counts; with blocksRaycasts off it falls through to Under; with both on it reaches
        // Inside. That gives one each.
        group.interactable = false;
        s.host.Tap(p);
        group.interactable = true;
        group.blocksRaycasts = false;
        s.host.Tap(p);
        group.blocksRaycasts = true;
        s.host.Tap(p);
        Assert.Equal((1, 1), (inside, under));
    }
}
