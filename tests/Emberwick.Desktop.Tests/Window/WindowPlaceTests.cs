using Raylib_cs;

namespace Emberwick.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowPlaceTests(DisplayFixture display)
{
    private static readonly MonitorRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, -200, 1200, 1920)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1920 + 300, -150, true)]    // on the second monitor, above the first one's top
    [InlineData(-470, 100, true)]           // hanging off the left edge, 70 px of it in reach
    [InlineData(-530, 100, false)]          // only 10 px of its top edge left on the monitor
    [InlineData(100, -40, false)]           // title bar above every monitor
    [InlineData(100, 1060, false)]          // top edge at the very bottom of the first monitor
    [InlineData(5000, 300, false)]          // a monitor since unplugged
    public void A_kept_place_counts_only_when_its_top_edge_can_be_reached(int x, int y, bool reachable)
        => Assert.Equal(reachable, new WindowPlace(x, y, 540, 960, false).OnSomeMonitor(TwoMonitors));

    [Fact]
    public void A_place_is_written_once_it_has_stood_still_and_what_is_left_when_the_window_closes()
    {
        Prefs.ResetInMemory();
        var keeper = new WindowPlaceKeeper(null);
        var a = new WindowPlace(10, 20, 540, 960, false);
        var b = new WindowPlace(30, 20, 600, 960, false);
        Assert.False(keeper.Observe(a, 0.0));
        Assert.False(keeper.Observe(b, 0.3));     // still moving
        Assert.False(keeper.Observe(b, 0.7));
        Assert.True(keeper.Observe(b, 0.8));      // half a second without a change
        Assert.Equal(b, WindowPlace.Load());
        Assert.False(keeper.Observe(b, 5.0));     // nothing new to write
        keeper.Observe(a with { fullScreen = true }, 5.1);
        keeper.Close();
        Assert.Equal(a with { fullScreen = true }, WindowPlace.Load());
    }

    [Theory]
    [InlineData(80, 160)]
    [InlineData(540, 20000)]
    public void A_kept_size_out_of_bounds_is_no_kept_place(int w, int h)
    {
        Prefs.ResetInMemory();
        new WindowPlace(0, 0, w, h, false).Save();
        Assert.Null(WindowPlace.Load());
    }

    /// <summary>The window as it opens on a kept place, and what is kept after it closes.</summary>
    [Theory]
    [InlineData(100, 60, 600, 1000, false, false, 100, 60, 600, 1000)]
    [InlineData(100, 60, 600, 1000, false, true, 100, 60, 540, 960)]         // --window's size wins, for this run only
    [InlineData(-9000, -9000, 600, 1000, false, false, null, null, 600, 1000)] // off every monitor: placed as a new window
    [InlineData(100, 60, 600, 1000, true, false, 100, 60, 0, 0)]            // full screen (0 x 0: the monitor's size)
    public void The_window_opens_where_it_was_kept_and_keeps_where_it_closed(int x, int y, int w, int h, bool full, bool sizeAsked,
        int? openX, int? openY, int openW, int openH)
    {
        Display.Require();
        var dir = TestFolders.New("ew-place-");
        try
        {
            Session.Begin(dir, 1);
            new WindowPlace(x, y, w, h, full).Save();
            Prefs.Save();
            var scene = new Scene("place") { rethrowErrors = true };
            Scene.Active = scene;
            (int x, int y, int w, int h, bool full)? seen = null;
            (int w, int h) monitor = default;
            int still = 0;
            var result = display.Run(scene, new DesktopOptions
            {
                keepWindowPlace = true,
                windowSizeAsked = sizeAsked,
                vsync = false,
                showFrameRate = false,
                frames = 400,
                screenshotAt = frame =>
                {
                    var pos = Raylib.GetWindowPosition();
                    var now = ((int)pos.X, (int)pos.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
                    int m = Raylib.GetCurrentMonitor();
                    monitor = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                    // The window server takes a few frames to place and size it.
                    still = now == seen ? still + 1 : 0;
                    seen = now;
                    if (still >= 10) scene.RequestQuit();
                    return null;
                },
            });
            Assert.True(result.exit == "ok", "the window could not run: " + result.exit);
            Assert.True(scene.quitRequested, "the window never came to rest: last seen " + seen);
            var (sx, sy, sw, sh, sfull) = seen!.Value;
            if (full)
            {
                Assert.True(sfull);
                Assert.Equal(monitor, (sw, sh));
            }
            else
            {
                Assert.False(sfull);
                Assert.Equal((openW, openH), (sw, sh));
                if (openX is { } ox) Assert.Equal((ox, openY!.Value), (sx, sy));
                else Assert.NotEqual((x, y), (sx, sy));
            }
            // Read back from the file: what the next start finds.
            Prefs.Load(dir);
            var kept = WindowPlace.Load();
            Assert.NotNull(kept);
            Assert.Equal(full, kept.Value.fullScreen);
            Assert.Equal(full || sizeAsked ? (w, h) : (sw, sh), (kept.Value.width, kept.Value.height));
            if (openX is { } kx) Assert.Equal((kx, openY!.Value), (kept.Value.x, kept.Value.y));
        }
        finally
        {
            Scene.Active = null;
            Log.CloseFile();
            TestFolders.Delete(dir);
        }
    }
}
