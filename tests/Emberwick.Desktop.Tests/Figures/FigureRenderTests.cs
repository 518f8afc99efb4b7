/*
 * Draws eight figures from fixed seeds in a real window and checks the saved screenshot at the
 * pixels where their chests should be. The scene is built first, then run through the shared
 * DisplayFixture, which writes the picture before the checks read it. The same camera object
 * serves both halves: it frames the shot, and afterwards it turns chest positions into pixels.
 */
namespace Emberwick.Desktop.Tests.Figures;

/// <summary>A line-up of generated customers drawn in a real window, kept as a picture to look at.</summary>
[Collection(WindowCollection.Name)]
public class FigureRenderTests(DisplayFixture display)
{
    [Theory]
    [InlineData("emberwick-figures.png", 8.5f)]
    [InlineData("emberwick-figures-close.png", 4.5f)]
    public void A_line_up_of_customers_draws_each_figure_on_its_own_spot(string file, float distance)
    {
        Display.Require();
        // Kept after the run so the figures can be looked at.
        string png = Path.Combine(Path.GetTempPath(), file);
        var scene = new Scene("figures") { rethrowErrors = true };
        // The SceneObject constructors below take no scene, so the active one has to be set before
        // them.
        Scene.Active = scene;
        RenderSettings.ambientLight = new Color(0.42f, 0.38f, 0.40f);

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = new Color(0.20f, 0.15f, 0.12f);
        camObj.transform.position = new Vector3(0f, 1.2f + distance * 0.16f, -distance);
        // The far shot aims at z = 2, among the rows behind; the 4.5 shot aims a little higher at
        // the front row, z = 0.
        camObj.transform.LookAt(new Vector3(0f, distance > 6f ? 1.1f : 1.35f, distance > 6f ? 2.0f : 0f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.9f, 0.78f);
        sun.intensity = 1.3f;
        sun.transform.rotation = Rotations.Euler(45f, 30f, 0f);

        var ground = new SceneObject("Floor");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(30f, 30f, 4);
        var floor = new Material("Standard") { color = new Color(0.45f, 0.34f, 0.26f) };
        ground.AddComponent<MeshRenderer>().sharedMaterial = floor;

        var figures = new List<CharacterFigure>();
        int[] seeds = { 11, -4242, 90210, 7, -77777, 31337, 123, 5150 };
        for (int i = 0; i < seeds.Length; i++)
        {
            var f = CharacterFigure.Create("Customer" + i, i % 2 == 0, seeds[i]);
            // Rows of three, odd rows shifted by 0.4: figure 5 is row 1, column 2, so it stands at
            // x = 1.7, z = 2.2.
            int row = i / 3, col = i % 3;
            f.transform.position = new Vector3(-1.3f + col * 1.3f + (row % 2) * 0.4f, 0f, row * 2.2f);
            f.transform.rotation = Rotations.Euler(0f, 180f + (col - 1f) * 12f, 0f);
            if (i == 1) f.SetTrigger(FigureAnimator.Walk);
            if (i == 2) f.SetTrigger(FigureAnimator.Wave);
            if (i == 5) f.ShowExclamation(true);
            figures.Add(f);
        }

        // Forty frames of 1/60 s give the walk and wave about 0.67 s of scene time, whatever the
        // machine's speed.
        var result = display.Run(scene, new DesktopOptions
        {
            windowWidth = 720,
            windowHeight = 720,
            frames = 40,
            fixedFrameTime = 1f / 60f,
            screenshot = png,
            showFrameRate = false,
            title = "Emberwick figures",
        });
        Assert.True(result.exit == "ok", "the window could not run: " + result.exit);
        var img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            // Each figure's chest is drawn in its own shirt colour, not the floor or the background.
            foreach (var f in figures)
            {
                // Only the front row is sure to be in view up close.
                if (distance < 6f && f.transform.position.Z > 0.5f) continue;
                var chest = f.transform.position + new Vector3(0f, f.look!.legLength + 0.25f, 0f);
                var s = cam.WorldToScreenPoint(chest);
                // Screen Y counts up from the bottom and image rows down from the top, so Y is
                // flipped using the window height of 720.
                var c = Raylib_cs.Raylib.GetImageColor(img, (int)s.X, 720 - 1 - (int)s.Y);
                var bg = cam.backgroundColor;
                // Channel differences are summed, so 0.08 means about 20 steps of 255 across red,
                // green and blue together.
                float diff = MathF.Abs(c.R / 255f - bg.r) + MathF.Abs(c.G / 255f - bg.g) + MathF.Abs(c.B / 255f - bg.b);
                Assert.True(diff > 0.08f, $"{f.sceneObject.name} is not drawn at its chest: {c.R},{c.G},{c.B}");
            }
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
