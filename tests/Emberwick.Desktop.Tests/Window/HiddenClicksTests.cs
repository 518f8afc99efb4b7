namespace Emberwick.Desktop.Tests.Window;

public sealed class HiddenClicksTests
{
    /// <summary>
    /// Polls as words: what raylib's states showed ('p' a press, 'r' a release, '-' no change), then the raw
    /// presses and releases the X server sent over the same stretch; the expected digits are the clicks found.
    /// </summary>
    [Theory]
    [InlineData("a click between two polls", "-11", "1")]
    [InlineData("an ordinary press and release", "p10 -00 r01", "000")]
    [InlineData("a raw press a moment before raylib shows it", "-10 p00", "00")]
    [InlineData("a press raylib missed, its raw release one poll later", "-10 -01", "01")]
    [InlineData("a press and a release each just after a poll", "-10 p01 r00", "000")]
    [InlineData("a release, then a whole click, between two polls", "p10 r12", "01")]
    [InlineData("no raw events at all (no X server): raylib's changes alone", "p00 r00", "00")]
    [InlineData("a raw press left unmatched is forgotten after a poll", "-10 -00 -01", "000")]
    public void Clicks_raylib_did_not_show_are_found_in_the_raw_events(string why, string polls, string clicks)
    {
        var hidden = new HiddenClicks();
        var found = string.Concat(polls.Split(' ').Select(p =>
            hidden.Step(p[0] == 'p', p[0] == 'r', p[1] - '0', p[2] - '0').ToString()));
        Assert.True(clicks == found, why + ": found " + found);
    }
}
