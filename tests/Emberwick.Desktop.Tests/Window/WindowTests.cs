/*
 * Checks how the game view is fitted into a window, then runs real windows and looks at what comes
 * out. The fitting tests are plain arithmetic, while the others need a display and go through the
 * shared DisplayFixture or straight through Runner and DesktopApp. Scene.Active is static, so the
 * tests that set it put it back to null. FrameCount is the probe: a build callback adds it to the
 * scene during the run, and its count tells how many frames have passed.
 */
using Emberwick;
using Emberwick.Desktop;

namespace Emberwick.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(DisplayFixture display)
{
    /// <summary>
    /// 700 high at 9:16 is 393.75 wide, rounded to 394, which leaves (800 - 394) / 2 = 203 at each
    /// side. 900 wide at 9:19.5 is 1950 high, which leaves 225 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // 9:16 exactly
    [InlineData(800, 700, 203, 0, 394, 700)]    // wide: bars at the sides
    [InlineData(900, 2400, 0, 225, 900, 1950)]  // narrower than 9:19.5: bars above and below
    [InlineData(450, 975, 0, 0, 450, 975)]      // 9:19.5 exactly
    public void The_game_view_keeps_a_portrait_aspect(int ww, int wh, int x, int y, int w, int h)
        => Assert.Equal(new GameView(x, y, w, h), GameView.Fit(ww, wh));

    [Fact]
    public void Pointer_positions_have_their_origin_at_the_bottom_left_of_the_view()
    {
        // The view sits at x = 203, 394 wide and 700 high. Window y runs downward and view y
        // upward, so the window's top edge maps to 700 and its bottom edge to 0.
        var v = GameView.Fit(800, 700);
        Assert.Equal(new Vector2(0, 700), v.ToViewPixels(new Vector2(203, 0)));
        Assert.Equal(new Vector2(394, 0), v.ToViewPixels(new Vector2(597, 700)));
    }

    [Fact]
    public void The_window_runs_its_frames_and_writes_a_screenshot_of_the_game_view()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run it under xvfb-run -a (the CI script does).");
        var dir = Path.Combine(Path.GetTempPath(), "ew-win-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "shot.png");
        // The last argument picks the results worth another attempt: a non-zero code whose output
        // holds the NoWindow text. Any other failure goes on to the assert, which shows the
        // captured output.
        var (code, output) = display.Retry(() =>
        {
            var stdout = Console.Out;
            var captured = new StringWriter();
            try
            {
                Console.SetOut(captured);
                return (Runner.Run(["--frames", "10", "--window", "720x960", "--data-dir", dir, "--screenshot", png]), captured.ToString());
            }
            finally
            {
                // Console.Out and Scene.Active belong to the whole process, so each attempt
                // restores them even when Runner throws.
                Console.SetOut(stdout);
                Scene.Active = null;
            }
        }, r => r.Item1 != 0 && r.Item2.Contains(DisplayFixture.NoWindow));
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // PNG width and height, big-endian at 16 and 20: the 9:16 view inside a 720x960 window.
        int w = bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19];
        // A 960 high window at 9:16 gives a view 540 wide, so the picture must leave out the 90 px
        // bars at either side of the 720.
        int h = bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23];
        Assert.Equal((540, 960), (w, h));
        Directory.Delete(dir, true);
    }

    private sealed class FrameCount : SceneComponent
    {
        public int frames;
        protected internal override void Update() => frames++;
    }

    [Fact]
    public void A_scene_built_while_the_window_opens_runs_from_the_first_frame_and_a_failed_build_reaches_the_caller()
    {
        Display.Require();
        var scene = new Scene("built while opening") { rethrowErrors = true };
        Scene.Active = scene;
        // Stays null until build runs inside the window's start-up. Had build never run,
        // count?.frames would be null and not equal 3.
        FrameCount? count = null;
        var options = new DesktopOptions { frames = 3, vsync = false, showFrameRate = false, build = () => count = new SceneObject("count").AddComponent<FrameCount>() };
        Assert.Equal("ok", display.Run(scene, options).exit);
        Assert.Equal(3, count?.frames);

        var broken = new DesktopOptions { frames = 1, vsync = false, build = () => throw new InvalidDataException("no scene") };
        // The build's exception must arrive with its own type and message, and the window must be
        // closed again by then.
        Assert.Equal("no scene", Assert.Throws<InvalidDataException>(() => DesktopApp.Run(new Scene("broken"), broken)).Message);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
        Scene.Active = null;
    }

    /// <summary>
    /// The start-up work kept off the first frame runs once it is shown, one piece after each frame in order,
    /// with the scene's frames counted as they pass; a run of one frame, which has no later frame, does none.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "a@1")]
    [InlineData(5, "a@1 b@2 c@3")]
    public void Work_kept_off_the_first_frame_runs_a_piece_a_frame_after_it(int frames, string expected)
    {
        Display.Require();
        var scene = new Scene("after the first frame") { rethrowErrors = true };
        Scene.Active = scene;
        FrameCount? count = null;
        var done = new List<string>();
        // The piece reads count when it runs, not when it is made: at this point count is still
        // null, and build fills it in later.
        Action Piece(string name) => () => done.Add($"{name}@{count!.frames}");
        var options = new DesktopOptions
        {
            frames = frames,
            vsync = false,
            showFrameRate = false,
            build = () => count = new SceneObject("count").AddComponent<FrameCount>(),
            afterFirstFrame = [Piece("a"), Piece("b"), Piece("c")],
        };
        Assert.Equal("ok", display.Run(scene, options).exit);
        Assert.Equal(expected, string.Join(" ", done));
        Scene.Active = null;
    }
}
