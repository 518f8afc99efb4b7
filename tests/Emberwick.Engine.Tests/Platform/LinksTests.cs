/*
 * Checks which addresses Links.Open accepts and that each attempt is recorded. Requests and log
 * entries are static state shared between cases, so the constructor empties both before each case,
 * which lets the test compare the whole request list with one expected entry.
 */
namespace Emberwick.Engine.Tests.Platform;

public sealed class LinksTests : IDisposable
{
    public LinksTests()
    {
        Links.ClearRequests();
        Log.ClearMemory();
    }

    public void Dispose() => Links.ClearRequests();

    [Theory]
    [InlineData("https://www.example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/Terms?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("/privacy", false)]
    [InlineData("www.example.org", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("https://example.org\n--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_opened(string? url, bool accepted)
    {
        // Checked before Open runs, so an accepted address is not tried while the system opener is
        // on.
        Assert.False(Links.systemOpenerEnabled);
        Assert.Equal(accepted, Links.Open(url));
        // Refused attempts are recorded too, and null is recorded as an empty string.
        Assert.Equal([new LinkRequest(url ?? "", accepted)], Links.requests);
        bool warned = Log.Entries.Any(e => e.level == LogLevel.Warning && e.message.StartsWith("Refused to open a link"));
        Assert.Equal(!accepted, warned);
    }
}
