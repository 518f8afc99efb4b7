/*
 * Drives UIHandler's Grayify, DeGrayify and ShowHand on buttons made for the test, then taps
 * through the host as a player would. Two helpers supply the sources: one button with a run-time
 * listener on its control, and one with a persistent listener wired on the drawn button, because a
 * copy keeps only the second kind. Listeners and callbacks write to a shared log, whose order is
 * what many of the tests compare. Removed objects go at the end of a frame, so frames are run
 * before checking what is gone.
 */
namespace Emberwick.Game.Tests.UI.Overlay;

/// <summary>
/// The grey-out overlay on the drawn interface: where the copy and the hand land, which taps get through,
/// what a tap on the copy runs and in which order, and when the copies go.
/// </summary>
public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the window-size test swaps in a fixture of its own; Dispose then
    /// releases whichever is current.
    /// </summary>
    private OverlayFixture _f = new();
    private readonly List<string> _log = new();

    public void Dispose() => _f.Dispose();

    private UIHandler ui => _f.ui;

    /// <summary>A control with a drawn button that logs its own (run-time) listener.</summary>
    private (UIControl control, RectTransform rt) LoggingButton(string name, Vector2 anchor)
    {
        var control = new UIControl(name, shown: true) { text = name };
        control.AddListener(() => _log.Add(name));
        var rt = OverlayTestViews.BoundButton(_f.view, control, _f.view.hud, anchor, new Vector2(400f, 180f));
        // A frame is drawn so that the new button is laid out before a test taps or measures it.
        _f.host.Frame();
        return (control, rt);
    }

    /// <summary>An unbound button wired in the scene, inside an off-centre panel, with an off-centre pivot.</summary>
    private RectTransform WiredButton()
    {
        // The uneven anchors and offsets here and on the button keep its place from matching a
        // centred one by luck, so a copy placed without regard to its parent or pivot would miss.
        var panel = UIKit.Rect(_f.view.hud, "TestPanel", new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.6f), new Vector2(15f, -20f), new Vector2(-35f, 40f));
        UIKit.Panel(panel, UIKit.PanelColor);
        var rt = UIKit.Rect(panel.transform, "WiredButton", new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), new Vector2(30f, 25f), new Vector2(-10f, 60f));
        rt.pivot = new Vector2(0.2f, 0.8f);
        var (button, _) = UIKit.Button(rt, "Wired", 70f, UIKit.ButtonColor);
        // A persistent listener stands for wiring done in the scene, which a copy carries along,
        // unlike a listener added to the control at run time.
        button.onClick.AddPersistentListener(() => _log.Add("wired"));
        _f.host.Frame();
        return rt;
    }

    private static void AssertSameRect(Rect expected, Rect actual)
    {
        // Position and size may each differ by up to one pixel, which leaves room for rounding at
        // the different window sizes.
        Assert.True(MathF.Abs(expected.x - actual.x) <= 1f && MathF.Abs(expected.y - actual.y) <= 1f
            && MathF.Abs(expected.width - actual.width) <= 1f && MathF.Abs(expected.height - actual.height) <= 1f,
            $"expected {expected}, got {actual}");
    }

    private SceneObject DrawnCopy(UIControl copy) => _f.view.bindings.ViewOf(copy)!;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(2160, 3840)]
    public void The_copy_covers_its_source_on_screen_and_the_hand_sits_on_it_moved_down(int width, int height)
    {
        // The default fixture goes first because both would share static state such as
        // UIHandler.instance.
        _f.Dispose();
        _f = new OverlayFixture(width, height);
        var source = WiredButton();
        var sourceLabel = source.transform.Find("Label")!.sceneObject.GetComponent<RectTransform>()!;
        // Screen pixels per layout unit: 0.5 at a width of 540, 1 at 1080 and 2 at 2160.
        float unit = width / 1080f;

        var copy = DrawnCopy(ui.Grayify(source.sceneObject, showHand: true));
        var copyRect = copy.GetComponent<RectTransform>()!;
        Assert.Same(_f.grayLayer.transform, copy.transform.parent);
        AssertSameRect(source.screenRect, copyRect.screenRect);
        Assert.Equal(source.rect.width * unit, copyRect.screenRect.width, 0.5f);
        Assert.Equal(source.rect.height * unit, copyRect.screenRect.height, 0.5f);
        // The contents keep their look: the label lies where the original's does, at the same size.
        var copyLabel = copy.transform.Find("Label")!.sceneObject;
        AssertSameRect(sourceLabel.screenRect, copyLabel.GetComponent<RectTransform>()!.screenRect);

        var hand = Assert.Single(ui.handInstances);
        Assert.Same(copy.transform, hand.transform.parent);
        var expected = copyRect.screenRect;
        // Screen y runs upward, so subtracting moves the hand down: 25 pixels at a width of 540
        // and 100 at 2160.
        expected.y -= 50f * unit;
        AssertSameRect(expected, hand.GetComponent<RectTransform>()!.screenRect);

        // Frames later (the hand pulsing) the copy has not moved.
        _f.host.Frames(3);
        AssertSameRect(source.screenRect, copyRect.screenRect);
    }

    [Fact]
    public void While_the_overlay_shows_only_the_copy_takes_taps_and_it_leaves_the_originals_listeners_behind()
    {
        var (source, _) = LoggingButton("SourceButton", new Vector2(0.3f, 0.3f));
        LoggingButton("OtherButton", new Vector2(0.7f, 0.3f));
        Assert.True(ui.homeScreenUI.shown);

        // The callback lifts the overlay itself; Grayify does not do that after a tap.
        ui.Grayify(source, () => { _log.Add("callback"); ui.DeGrayify(); }, () => _log.Add("effect"), showHand: true);
        _f.host.Frame();
        // Three taps that must all be swallowed: another button, the home screen's start button
        // and a bare corner of the screen.
        _f.host.TapControl("OtherButton");
        _f.host.TapControl(HomeScreen.StartButtonName);
        _f.host.Tap(new Vector2(20f, 20f));
        Assert.Empty(_log);
        Assert.True(ui.homeScreenUI.shown);
        Assert.True(UIHandler.GrayedOut);

        // The original's place is covered by its copy: the tap there is the copy's.
        _f.host.TapControl("SourceButton");
        // The name SourceButton is missing from the log, which shows that the original's own
        // listener neither ran nor was copied.
        Assert.Equal(["effect", "callback"], _log);
        Assert.False(UIHandler.GrayedOut);

        _log.Clear();
        // With the overlay gone, both originals answer again with their own listeners, so greying
        // out did not strip them.
        _f.host.TapControl("OtherButton");
        _f.host.TapControl("SourceButton");
        Assert.Equal(["OtherButton", "SourceButton"], _log);
    }

    /// <summary>
    /// The number picks the Grayify overload: 1 takes no action, 2 a callback, 3 a callback and an
    /// effect. The hands figure is the count at the moment the action runs, so 1 means that the
    /// hand was still there and 0 that none was asked for.
    /// </summary>
    public static TheoryData<int, bool, string[]> Forms => new()
    {
        { 1, true, ["wired"] },
        { 2, true, ["wired", "callback hands=1"] },
        { 3, true, ["wired", "effect hands=1", "callback hands=1"] },
        { 3, false, ["wired", "effect hands=0", "callback hands=0"] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_tap_on_the_copy_runs_the_scene_wiring_then_the_effects_then_the_callback_and_removes_the_hand_last(
        int form, bool showHand, string[] expected)
    {
        var source = WiredButton().sceneObject;
        Action effect = () => _log.Add("effect hands=" + ui.handInstances.Count);
        Action callback = () => _log.Add("callback hands=" + ui.handInstances.Count);
        var copy = form switch
        {
            1 => ui.Grayify(source, showHand),
            2 => ui.Grayify(source, callback, showHand),
            _ => ui.Grayify(source, callback, effect, showHand),
        };
        Assert.Equal(showHand ? 1 : 0, ui.handInstances.Count);
        // Null when no hand was asked for, which the check after the tap allows for.
        var hand = ui.handInstances.FirstOrDefault();
        _f.host.Frame();

        _f.host.TapControl(copy.name);
        Assert.Equal(expected, _log);
        Assert.Empty(ui.handInstances);
        Assert.True(hand == null || hand.destroyed);
        // None of these callbacks lifts the overlay, so the copy stays for another tap.
        Assert.True(UIHandler.GrayedOut);
        Assert.False(DrawnCopy(copy).destroyed);
    }

    [Fact]
    public void A_second_grayify_replaces_the_first_leaving_one_copy_and_one_hand()
    {
        var (first, _) = LoggingButton("FirstButton", new Vector2(0.3f, 0.3f));
        var (second, _) = LoggingButton("SecondButton", new Vector2(0.7f, 0.3f));
        var firstCopy = ui.Grayify(first, () => _log.Add("first copy"), showHand: true);
        var secondCopy = ui.Grayify(second, () => _log.Add("second copy"), showHand: true);
        _f.host.Frame();

        Assert.Equal([secondCopy], ui.grayificationClones);
        Assert.True(UIHandler.GrayedOut);
        Assert.True(_f.grayLayer.activeInHierarchy);
        var layer = _f.grayLayer.transform;
        // The layer's children are listed directly, since a drawn copy left behind would not show
        // up in the handler's own list.
        var onLayer = Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).sceneObject).ToList();
        Assert.Equal([DrawnCopy(secondCopy)], onLayer);
        var hand = Assert.Single(ui.handInstances);
        Assert.Same(DrawnCopy(secondCopy).transform, hand.transform.parent);
        // Searching the whole scene by name catches a first hand that was dropped from the list
        // but never destroyed.
        Assert.Single(_f.host.scene.FindObjectsOfType<RectTransform>(), r => r.sceneObject.name == hand.name);
        // A replaced copy must refuse clicks even for code that still holds a reference to it.
        Assert.False(firstCopy.Click());

        _f.host.TapControl(secondCopy.name);
        Assert.Equal(["second copy"], _log);
    }

    [Fact]
    public void DeGrayify_without_an_overlay_only_clears_the_flag_and_hides_the_grey_layer()
    {
        // Sets the flag by hand, with no copy or hand behind it, so DeGrayify has to cope with
        // empty lists.
        UIHandler.GrayedOut = true;
        ui.DeGrayify();
        _f.host.Frame();
        Assert.False(UIHandler.GrayedOut);
        Assert.False(ui.grayOverAll.shown);
        Assert.False(_f.grayLayer.activeSelf);
        Assert.Empty(ui.grayificationClones);
        Assert.Empty(ui.handInstances);

        // And after an overlay came and went, a second one changes nothing either.
        var source = WiredButton().sceneObject;
        var copy = DrawnCopy(ui.Grayify(source, showHand: true));
        ui.DeGrayify();
        ui.DeGrayify();
        _f.host.Frame();
        Assert.True(copy.destroyed);
        Assert.False(UIHandler.GrayedOut);
        Assert.False(_f.grayLayer.activeSelf);
    }

    [Fact]
    public void A_copy_removed_by_its_own_tap_stays_until_the_tap_has_run_and_goes_at_the_end_of_the_frame()
    {
        var source = WiredButton().sceneObject;
        // The copy is the only way off the overlay: a disabled, hidden original still gives one
        // that shows and takes its tap.
        source.GetComponent<Button>()!.interactable = false;
        source.SetActive(false);
        // Declared before the callback that reads them and filled in after Grayify returns; that
        // works because the callback runs only on the tap.
        SceneObject? drawn = null, hand = null;
        var seen = new List<bool>();
        var copy = ui.Grayify(source, () =>
        {
            ui.DeGrayify();
            // Records whether the objects are already gone right after DeGrayify, while their own
            // tap is still being handled. Destroying them at once would give true here.
            seen.Add(drawn!.destroyed);
            seen.Add(hand!.destroyed);
        }, () => _log.Add("effect"), showHand: true);
        drawn = DrawnCopy(copy);
        hand = ui.handInstances[0];
        _f.host.Frame();

        _f.host.TapControl(copy.name);
        Assert.Equal([false, false], seen);
        // The callback writes to seen and not to the log, so only the wiring and the effect
        // appear, in that order.
        Assert.Equal(["wired", "effect"], _log);
        Assert.True(drawn.destroyed);
        Assert.True(hand.destroyed);
        Assert.Empty(ui.handInstances);
        Assert.False(UIHandler.GrayedOut);
        Assert.False(_f.grayLayer.activeSelf);
    }

    [Fact]
    public void Hands_are_one_at_a_time_and_those_gone_with_their_target_are_skipped()
    {
        var (a, aRect) = LoggingButton("HandTargetA", new Vector2(0.3f, 0.3f));
        var (_, bRect) = LoggingButton("HandTargetB", new Vector2(0.7f, 0.3f));
        var first = ui.ShowHand(aRect.sceneObject, Vector2.Zero, 1f)!;
        // Showing a second hand removes the first, so the list ends with this one alone, at half
        // scale.
        var second = ui.ShowHand(bRect.sceneObject, new Vector2(0f, -50f), 0.5f)!;
        _f.host.Frame();
        Assert.True(first.destroyed);
        Assert.Equal([second], ui.handInstances);
        Assert.Equal(new Vector3(0.5f), second.transform.localScale);

        // The hand goes together with the button it was shown on, without the handler being told,
        // so DeleteAllHands below may meet an object that is already destroyed.
        SceneObject.DestroyImmediate(bRect.sceneObject);
        Assert.True(second.destroyed);
        ui.DeleteAllHands();
        _f.host.Frame();
        Assert.Empty(ui.handInstances);
        // Skipping the dead hand must be silent: a warning or an error in the log fails the test.
        Assert.DoesNotContain(Log.Entries, e => e.level != LogLevel.Info);
        Assert.True(a.shown);
    }
}
