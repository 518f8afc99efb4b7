/*
 * Looks for gaps in the game's room by counting pixels of a marker sky colour from each camera
 * pose. The test builds the scene and runs it in a real window, doing its work in the per-frame
 * screenshot callback. After a short warm-up the callback calls ShowWholeScene, which also fills
 * the pose list, then measures one pose and snaps the camera to the next until the list runs out.
 * The counts are asserted only once the run has ended.
 */
using Emberwick;
using Raylib_cs;

namespace Emberwick.Desktop.Tests.Scenes;

/// <summary>
/// The game's scene drawn from the home pose and every named camera pose at both ends of the portrait
/// range, with the interface hidden and the sky a colour nothing in the scene has: wherever it shows, the
/// camera sees past the room. EMBERWICK_POSES_DIR keeps each view as a PNG to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CameraPoseCoverageTests(DisplayFixture display)
{
    /// <summary>
    /// Must stay equal to the background colour set in ShowWholeScene, since SkyPixels matches it
    /// exactly.
    /// </summary>
    private static readonly Raylib_cs.Color Sky = new(255, 0, 255, 255);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(450, 975)]
    public void No_pose_sees_beyond_the_room(int width, int height)
    {
        Display.Require();
        var dir = TestFolders.New("ew-poses-");
        string? keep = Environment.GetEnvironmentVariable("EMBERWICK_POSES_DIR");
        var seen = new List<(string pose, int skyPixels)>();
        try
        {
            Session.Begin(dir, 7);
            var scene = new Scene("Game") { rethrowErrors = true };
            Scene.Active = scene;
            GameSetup.Build(scene);

            // Holds only Home, the camera's starting pose, until the warm-up frame adds the named
            // ones.
            var poses = new List<(string name, CamTransitionController.CamPosition? pose)> { ("Home", null) };
            const int framesPerPose = 2, warmUp = 3;
            int frames = 0;
            var result = display.Run(scene, new DesktopOptions
            {
                windowWidth = width,
                windowHeight = height,
                vsync = false,
                showFrameRate = false,
                fixedFrameTime = 1f / 60f,
                frames = 400,
                screenshotAt = frame =>
                {
                    frames = frame;
                    if (frame == warmUp) ShowWholeScene(scene, poses);
                    // Measures on the second frame of each pair, so a frame passes between a snap
                    // and its count. Home is read at frame 4, the next pose at frame 6, and the
                    // seventeenth at frame 36.
                    if (frame < warmUp || (frame - warmUp) % framesPerPose != framesPerPose - 1) return null;
                    int index = (frame - warmUp) / framesPerPose;
                    if (index >= poses.Count)
                    {
                        scene.Quit();
                        return null;
                    }
                    seen.Add((poses[index].name, SkyPixels()));
                    if (keep != null) DesktopApp.SaveScreenshot(GameView.Fit(width, height), Path.Combine(keep, $"{width}x{height}-{index:00}-{poses[index].name}.png"));
                    // Only Home, at index 0, has a null pose, and index + 1 is at least 1, so the
                    // value is present.
                    if (index + 1 < poses.Count) CamTransitionController.instance!.SnapToPosition(poses[index + 1].pose!.Value);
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
        // Home plus sixteen named poses. Without this count, a run that stopped early would pass
        // on the few poses it had seen.
        Assert.Equal(17, seen.Count);
        Assert.All(seen, s => Assert.True(s.skyPixels == 0, $"{s.pose} at {width}x{height} shows {s.skyPixels} pixels past the room"));
    }

    /// <summary>Every station and the shop shown at once, the interface hidden, the sky marked.</summary>
    private static void ShowWholeScene(Scene scene, List<(string, CamTransitionController.CamPosition?)> poses)
    {
        // A canvas drawn over a gap would hide the sky behind it.
        foreach (var canvas in scene.FindObjectsOfType<Canvas>()) canvas.sceneObject.SetActive(false);
        var stage = GameStageHandler.instance!;
        stage.shop?.SetActive(true);
        stage.anvil?.SetActive(true);
        stage.castingTable?.SetActive(true);
        // The customer waiting at the counter, as the shop shows it.
        var shop = global::Shop.instance!;
        shop.character!.sceneObject.SetActive(true);
        shop.character.transform.SetPositionAndRotation(shop.charEndPos!.transform.position, shop.charEndPos.transform.rotation);
        var cam = CamTransitionController.instance!;
        cam.GetComponent<Camera>()!.backgroundColor = new Engine.Color(1f, 0f, 1f);
        foreach (var (pos, pose) in cam.camPositionDict)
            if (pose != null) poses.Add((pos.ToString(), pos));
    }

    private static int SkyPixels()
    {
        // Raylib queues its draws, so the batch is flushed before the screen is read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        int n = 0;
        try
        {
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R == Sky.R && c.G == Sky.G && c.B == Sky.B) n++;
                }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        return n;
    }
}
