using Emberwick;
using Raylib_cs;

namespace Emberwick.Desktop.Tests.Window;

/// <summary>
/// The pointer in a window that is not the size it opened at: in full screen and in a window resized to another
/// shape, the cursor put where a rock is drawn makes the pickaxe strike that rock. Where the game view is drawn is
/// read back from the frame itself (the bars beside it), not worked out the way the window works it out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerMappingTests(DisplayFixture display)
{
    private static readonly Raylib_cs.Color Bars = new(8, 6, 5, 255);

    /// <summary>The device's pointer, held down while <see cref="holding"/>, or a tap at a point of the view.</summary>
    private sealed class Finger : SceneComponent, IInputSource
    {
        private IInputSource? _device;
        public bool holding;
        public Vector2? tapAt;
        private int _tapFrames;

        protected internal override void Update()
        {
            // The window installs its device after the scene is built; stand in front of it.
            var scene = sceneObject.scene!;
            if (scene.input != this)
            {
                _device = scene.input;
                scene.input = this;
            }
        }

        public void Poll(InputFrame frame)
        {
            _device?.Poll(frame);
            if (tapAt is { } at)
            {
                frame.pointerPosition = at;
                frame.pointerHeld = _tapFrames++ == 0;
                if (_tapFrames > 1) tapAt = null;
                return;
            }
            _tapFrames = 0;
            if (holding) frame.pointerHeld = true;
        }
    }

    private enum Step { Sizing, Starting, WaitingForRock, Holding }

    [Theory]
    [InlineData(0, 0)]        // full screen, as kept from the last run
    [InlineData(1200, 700)]   // resized wide: bars at the sides
    [InlineData(420, 1100)]   // resized narrower than the game view: bars above and below
    public void The_cursor_where_a_rock_is_drawn_makes_the_pickaxe_strike_it(int width, int height)
    {
        Display.Require();
        bool fullScreen = width == 0;
        var dir = TestFolders.New("ew-pointer-");
        var step = Step.Sizing;
        List<SceneObject> pieces = [];
        int holdFrames = 0;
        string? fault = null;
        try
        {
            Session.Begin(dir, 5);
            if (fullScreen) new WindowPlace(40, 40, 540, 960, fullScreen: true).Save();
            var scene = new Scene("Game") { rethrowErrors = true };
            Scene.Active = scene;
            GameSetup.Build(scene);
            var finger = new SceneObject("Finger").AddComponent<Finger>();
            var result = display.Run(scene, new DesktopOptions
            {
                keepWindowPlace = fullScreen,
                vsync = false,
                bloom = false,
                showFrameRate = false,
                fixedFrameTime = 1f / 60f,
                frames = 3000,
                screenshotAt = frame =>
                {
                    switch (step)
                    {
                        case Step.Sizing:
                            if (frame == 2 && !fullScreen) Raylib.SetWindowSize(width, height);
                            var (w, h) = fullScreen ? MonitorSize() : (width, height);
                            if (frame > 2 && Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h) step = Step.Starting;
                            break;
                        case Step.Starting:
                            finger.tapAt = ViewCentreOf(scene, HomeScreen.StartButtonName);
                            step = Step.WaitingForRock;
                            break;
                        case Step.WaitingForRock:
                            var stage = GameStageHandler.instance!;
                            if (stage.currentPhase != GameStageHandler.Phase.Mining || CamTransitionController.transitioning || UIHandler.GrayedOut
                                || stage.pickaxe!.waiting) break;
                            var rock = stage.currentRocks.FirstOrDefault(r => r.GetComponent<RigidBody>() == null);
                            if (rock == null) break;
                            pieces = Pieces(rock.transform).ToList();
                            var view = DrawnView();
                            var p = Camera.main!.WorldToScreenPoint(rock.transform.position);
                            // The view's own pixels, scaled into where the view was found drawn in the window.
                            float wx = view.x + p.X / Screen.width * view.width, wy = view.y + view.height - p.Y / Screen.height * view.height;
                            Raylib.SetMousePosition((int)MathF.Round(wx), (int)MathF.Round(wy));
                            finger.holding = true;
                            step = Step.Holding;
                            break;
                        case Step.Holding:
                            if (pieces.Any(o => o.GetComponent<RigidBody>() != null)) scene.RequestQuit();
                            else if (++holdFrames > 240)
                            {
                                fault = "two seconds of holding knocked none of the rock's pieces loose";
                                scene.RequestQuit();
                            }
                            break;
                    }
                    return null;
                },
            });
            Assert.True(result.exit == "ok", "the window could not run: " + result.exit);
        }
        finally
        {
            Scene.Active = null;
            Log.CloseFile();
            TestFolders.Delete(dir);
        }
        Assert.True(step == Step.Holding, "the test never got to a rock at rest: it stopped at " + step);
        Assert.True(fault == null, fault);
    }

    private static IEnumerable<SceneObject> Pieces(Emberwick.Engine.Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.sceneObject.name.Contains(Pickaxe.PieceMark, StringComparison.Ordinal)) yield return child.sceneObject;
            foreach (var o in Pieces(child)) yield return o;
        }
    }

    private static (int w, int h) MonitorSize()
    {
        int m = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    private static Vector2 ViewCentreOf(Scene scene, string name)
    {
        var target = scene.Find(name)!.GetComponent<IScreenLocatable>()!;
        Assert.True(target.TryGetScreenRect(out var min, out var max));
        return (min + max) * 0.5f;
    }

    /// <summary>The game view's rectangle in the window (top-left origin), found where the bars end on the middle row and column.</summary>
    private static (int x, int y, int width, int height) DrawnView()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            Assert.Equal((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), (w, h));
            bool Bar(int x, int y)
            {
                var c = Raylib.GetImageColor(img, x, y);
                return c.R == Bars.R && c.G == Bars.G && c.B == Bars.B;
            }
            int left = 0, right = w - 1, top = 0, bottom = h - 1;
            while (left < right && Bar(left, h / 2)) left++;
            while (right > left && Bar(right, h / 2)) right--;
            while (top < bottom && Bar(w / 2, top)) top++;
            while (bottom > top && Bar(w / 2, bottom)) bottom--;
            return (left, top, right - left + 1, bottom - top + 1);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
