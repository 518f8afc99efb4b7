/*
 * Checks that presses too short for a poll or a frame to catch still reach the game. The first
 * test drives ButtonLatch alone with scripted polls; the others send a click and a key tap through
 * a UITestScene host and read Input after each frame. In both, a press and its release are spread
 * over successive frames.
 */
using Emberwick.Engine.Tests.UI;

namespace Emberwick.Engine.Tests.Platform;

public sealed class InputLatchTests
{
    /// <summary>
    /// Polls as words: '#' held at the poll or '.' up, then the down-and-up pairs the held state does not show;
    /// the expected letters are what the game sees in each frame.
    /// </summary>
    [Theory]
    [InlineData("a press and release between two polls", ".1 . .", "#..")]
    [InlineData("an ordinary press and release", "# # . .", "##..")]
    [InlineData("two taps between two polls", ".2 . . . .", "#.#..")]
    [InlineData("a tap, then a press held", "#1 # # #", "#.##")]
    [InlineData("a release and a new press between two polls", "# #1 # #", "#.##")]
    [InlineData("a release, a tap and nothing more between two polls", "# .1 . . .", "#.#..")]
    [InlineData("a burst of ten taps keeps the first three", ".10 . . . . . . .", "#.#.#...")]
    public void Every_change_the_device_reported_is_seen_one_frame_each(string why, string polls, string seen)
    {
        var latch = new ButtonLatch();
        var shown = new List<char>();
        foreach (var poll in polls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The digits after the first character are the count of hidden pairs, and none means
            // zero. For example \".2\" is up at the poll with two taps before it, which take four
            // frames to show: down, up, down, up.
            int clicks = poll.Length > 1 ? int.Parse(poll[1..]) : 0;
            latch.Step(poll[0] == '#', clicks);
            shown.Add(latch.shown ? '#' : '.');
        }
        Assert.True(seen == new string(shown.ToArray()), why + ": saw " + new string(shown.ToArray()));
    }

    [Fact]
    public void A_click_between_two_frames_presses_and_releases_a_button()
    {
        using var s = new UITestScene();
        var button = s.Button("Go", 100f, 100f, 400f, 200f);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        s.host.Frame();
        s.host.input.position = s.Px(300f, 200f);
        s.host.input.Click();
        s.host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.touchCount);
        s.host.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        // Exactly one click must have arrived by the frame that shows the release.
        Assert.Equal(1, clicks);
        // Further frames without input must not repeat the click.
        s.host.Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_then_up()
    {
        using var s = new UITestScene();
        var seen = new List<string>();
        s.host.input.TapKey(Key.F3);
        for (int i = 0; i < 3; i++)
        {
            s.host.Frame();
            // Each entry reads down/held/up, so the tap shows as pressed in the first frame,
            // released in the second and gone in the third.
            seen.Add($"{Input.GetKeyDown(Key.F3)}/{Input.GetKey(Key.F3)}/{Input.GetKeyUp(Key.F3)}");
        }
        Assert.Equal(["True/True/False", "False/False/True", "False/False/False"], seen);
    }
}
