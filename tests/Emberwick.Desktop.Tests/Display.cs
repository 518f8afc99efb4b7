namespace Emberwick.Desktop.Tests;

internal static class Display
{
    /// <summary>Fails with a clear message, instead of a crash in the native window code, when there is no display.</summary>
    public static void Require()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("No display for the desktop tests: run them under a display server, e.g. xvfb-run -a dotnet test tests/Emberwick.Desktop.Tests");
    }
}
