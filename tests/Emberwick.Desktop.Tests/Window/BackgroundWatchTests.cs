namespace Emberwick.Desktop.Tests.Window;

public class BackgroundWatchTests
{
    // Each step: minimised, focused → paused. "m" minimised, "f" focused, "-" neither.
    [Theory]
    [InlineData("- - -", "0 0 0")]   // never focused (a bare X server): runs
    [InlineData("f - f", "0 1 0")]   // focus lost, then back
    [InlineData("f m f", "0 1 0")]   // minimised, then back
    [InlineData("m - f", "1 0 0")]   // minimised before ever having focus
    public void The_window_counts_as_in_the_background_when_minimised_or_when_it_lost_the_focus_it_had(string steps, string paused)
    {
        var watch = new DesktopApp.BackgroundWatch();
        var got = steps.Split(' ').Select(s => watch.Update(s == "m", s == "f") ? "1" : "0");
        Assert.Equal(paused, string.Join(" ", got));
    }
}
