/*
 * Feeds frame start times to a fresh StallWatch in order and checks the gap it hands back, a null
 * counting as no stall.
 */
using Emberwick.Desktop;

namespace Emberwick.Desktop.Tests.Window;

public sealed class StallWatchTests
{
    [Theory]
    // Frame start times in seconds, and the stall each frame reports (0 for none).
    [InlineData(new[] { 0.0, 0.016, 0.9, 1.5 }, new[] { 0.0, 0.0, 0.0, 0.0 })]
    [InlineData(new[] { 0.0, 0.016, 20.016, 20.032 }, new[] { 0.0, 0.0, 20.0, 0.0 })]
    [InlineData(new[] { 5.0, 6.5 }, new[] { 0.0, 1.5 })]
    public void Only_a_gap_of_over_a_second_between_frames_is_a_stall(double[] starts, double[] stalls)
    {
        var watch = new StallWatch();
        for (int i = 0; i < starts.Length; i++)
            Assert.Equal(stalls[i], watch.Frame(starts[i])?.TotalSeconds ?? 0.0, 6);
    }

    [Fact]
    public void Time_spent_paused_is_no_stall()
    {
        var watch = new StallWatch();
        watch.Frame(0.0);
        // Reset drops the start at 0.0, so the frame at 100.0 has nothing to be measured from and
        // 100.5 is only half a second later.
        watch.Reset();
        Assert.Null(watch.Frame(100.0));
        Assert.Null(watch.Frame(100.5));
    }
}
