using System.Runtime.InteropServices;
using Raylib_cs;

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

/// <summary>Every test that opens a window: one at a time, with the display held for them all.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "windows";
}

/// <summary>
/// Holds one connection to the X server from the first window test to the last. An X server whose last client
/// leaves resets itself (Xvfb does, unless started with -noreset), and a window opened during the reset has its
/// connection dropped or finds no GL configurations: raylib then reports no window, or crashes the test host.
/// A window that still cannot open is tried again after a short pause.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    /// <summary>What <see cref="DesktopApp.Run"/> reports when the window did not open.</summary>
    public const string NoWindow = "no window could be opened";
    private const int Tries = 5;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(400);

    private nint _connection;

    public DisplayFixture()
    {
        // Without X (no display, or Wayland alone) there is nothing to hold; each test says what is missing.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _connection = Retry(() => TryOpenDisplay(), c => c == 0);
    }

    /// <summary>Runs <paramref name="open"/> again, up to a few times, while <paramref name="noWindow"/> says it found no window.</summary>
    public T Retry<T>(Func<T> open, Func<T, bool> noWindow)
    {
        for (int attempt = 1; ; attempt++)
        {
            var result = open();
            if (!noWindow(result) || attempt == Tries) return result;
            Thread.Sleep(Pause);
        }
    }

    /// <summary>The frame loop in a window, opened again if it could not open.</summary>
    public DesktopResult Run(Scene scene, DesktopOptions options) => Retry(() => DesktopApp.Run(scene, options), r => r.exit == NoWindow);

    /// <summary>A bare raylib window for tests that drive the GPU themselves; the caller closes it.</summary>
    public void OpenWindow(int width, int height, string title)
    {
        Display.Require();
        bool ready = Retry(() =>
        {
            Raylib.InitWindow(width, height, title);
            return Raylib.IsWindowReady();
        }, ready => !ready);
        Assert.True(ready, $"no window could be opened in {Tries} tries");
    }

    public void Dispose()
    {
        if (_connection != 0) XCloseDisplay(_connection);
        _connection = 0;
    }

    private static nint TryOpenDisplay()
    {
        try { return XOpenDisplay(0); }
        catch (DllNotFoundException) { return 0; }
    }

    // Null opens $DISPLAY.
    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
