using Raylib_cs;

namespace Emberwick.Desktop.Tests;

/// <summary>Draws the test scene in a real window (CI gives it Xvfb) and reads the screenshot back.</summary>
public class RenderTests
{
    private const int Width = 360, Height = 640;

    private static float Luma(Raylib_cs.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Test_scene_shows_lit_sides_shadows_and_particles()
    {
        Display.Require();
        // Kept after the run so a failure can be looked at.
        string png = Path.Combine(Path.GetTempPath(), "emberwick-render-test.png");
        var scene = new Scene("render test") { rethrowErrors = true };
        var parts = RenderTestScene.Build(scene);
        var result = DesktopApp.Run(scene, new DesktopOptions
        {
            windowWidth = Width,
            windowHeight = Height,
            frames = 20,
            screenshot = png,
            showFrameRate = false,
            title = "Emberwick render test",
        });
        Assert.True(result.exit == "ok", "the window could not run: " + result.exit);
        Assert.True(File.Exists(png), "no screenshot was written");

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(Width, img.Width);
            Assert.Equal(Height, img.Height);
            var cam = parts.camera;
            Raylib_cs.Color At(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                int x = Math.Clamp((int)s.X, 0, Width - 1), y = Math.Clamp(Height - 1 - (int)s.Y, 0, Height - 1);
                return Raylib.GetImageColor(img, x, y);
            }
            float LumaAt(Vector3 world) => Luma(At(world));

            // The sphere's side towards the light is brighter than the side away from it.
            var toLight = -Vector3.Transform(Vector3.UnitZ, RenderTestScene.LightRotation);
            var sideways = Vector3.Normalize(new Vector3(toLight.X, 0f, toLight.Z));
            var toCam = Vector3.Normalize(cam.transform.position - RenderTestScene.SpherePosition);
            var c = RenderTestScene.SpherePosition;
            float r = RenderTestScene.SphereRadius * 0.98f;
            float lit = LumaAt(c + Vector3.Normalize(sideways * 0.6f + Vector3.UnitY * 0.2f + toCam * 0.6f) * r);
            float dark = LumaAt(c + Vector3.Normalize(-sideways * 0.7f + toCam * 0.5f) * r);
            Assert.True(lit > dark + 25f, $"sphere: lit side {lit:F0}, far side {dark:F0}");

            // The box's shadow on the ground is darker than open ground in front of the box.
            var top = RenderTestScene.BoxPosition + new Vector3(0f, RenderTestScene.BoxSize.Y * 0.5f, 0f);
            var shadow = RenderTestScene.ShadowOnGround(top);
            float shaded = LumaAt(shadow), open = LumaAt(new Vector3(-0.2f, 0f, -1.6f));
            Assert.True(open > shaded + 25f, $"ground: open {open:F0}, in shadow {shaded:F0} at {shadow}");

            // The fire's glowing core shows, warm, over what lies behind it.
            var fire = At(RenderTestScene.FirePosition);
            var beside = At(RenderTestScene.FirePosition + new Vector3(1.2f, 0f, 0f));
            Assert.True(Luma(fire) > Luma(beside) + 40f && fire.R > fire.B + 40, $"fire {fire}, beside it {beside}");

            // Nothing is left the clear colour of the bars: the view covers the whole shot.
            Assert.NotEqual(new Raylib_cs.Color(8, 6, 5, 255), Raylib.GetImageColor(img, 2, Height / 2));
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
