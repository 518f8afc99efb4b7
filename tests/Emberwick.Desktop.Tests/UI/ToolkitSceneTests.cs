using Emberwick.Desktop.Tests.Rendering;
using Raylib_cs;
using EColor = Emberwick.Engine.Color;
using Image = Emberwick.Engine.Image;
using Transform = Emberwick.Engine.Transform;

namespace Emberwick.Desktop.Tests.UI;

/// <summary>
/// The whole layer in one window: the lit test scene with shadows and particles, and over it an interface
/// panel with Chinese and English text and the coin and video sprites, drawn by the real frame loop.
/// Set EMBERWICK_TOOLKIT_PNG to keep the picture somewhere (docs/screenshots/toolkit.png is made that way).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToolkitSceneTests(DisplayFixture display)
{
    private const int W = 540, H = 960;
    private static readonly EColor PanelColor = new(0.16f, 0.13f, 0.12f, 0.92f);

    private static RectTransform Rect(Transform parent, string name, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.offsetMin, rt.offsetMax) = (aMin, aMax, oMin, oMax);
        return rt;
    }

    private static Text Line(Transform panel, string name, string text, float top, float size)
    {
        var t = Rect(panel, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(50f, -top - size * 1.4f), new Vector2(-50f, -top))
            .sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = EColor.white;
        return t;
    }

    [Fact]
    public void Lit_scene_particles_and_an_interface_panel_are_drawn_together()
    {
        Display.Require();
        // The game's own coin and video, so the picture shows what players see.
        Icons.RegisterSprites();
        var scene = new Scene("toolkit") { rethrowErrors = true };
        var parts = RenderTestScene.Build(scene);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The bottom third of a 1080-wide canvas: a dark rounded panel like the game's popups.
        var panel = Rect(canvas.transform, "Panel", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 40f), new Vector2(-40f, 620f));
        var bg = panel.sceneObject.AddComponent<Image>();
        bg.color = PanelColor;
        bg.cornerRadius = 48f;
        var title = Line(panel.transform, "Title", "铁匠铺 Emberwick", 40f, 80f);
        title.fontMaterialName = "Oswald-Bold Outline";
        title.alignment = TextAnchor.MiddleCenter;
        Line(panel.transform, "Money", "<sprite=1> 金币 <b>12.5K</b>   <color=#FFC040>+208/秒</color>", 190f, 64f);
        Line(panel.transform, "Video", "<sprite=2> 观看视频 双倍奖励 <size=75%>2X video</size>", 300f, 56f);
        Line(panel.transform, "Hint", "按住拖动敲碎岩石!  Hold and drag.", 420f, 44f);

        string png = Environment.GetEnvironmentVariable("EMBERWICK_TOOLKIT_PNG") ?? Path.Combine(Path.GetTempPath(), "emberwick-toolkit.png");
        var result = display.Run(scene, new DesktopOptions
        {
            windowWidth = W,
            windowHeight = H,
            frames = 30,
            screenshot = png,
            showFrameRate = false,
            // The glow would wash the fire's colour towards white; this looks at what the passes draw.
            bloom = false,
            title = "Emberwick toolkit",
        });
        Assert.Equal("ok", result.exit);

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((W, H), (img.Width, img.Height));
            // Panel rows: y from the top. The canvas is 1080 wide, so one canvas unit is half a pixel here.
            int panelTop = H - 310, panelBottom = H - 20;
            int panelPixels = 0, textPixels = 0, goldPixels = 0, redPixels = 0;
            for (int y = panelTop + 20; y < panelBottom - 20; y += 2)
                for (int x = 30; x < W - 30; x += 2)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - 41) < 14 && Math.Abs(c.G - 33) < 14 && Math.Abs(c.B - 31) < 14) panelPixels++;
                    if (c.R > 215 && c.G > 215 && c.B > 215) textPixels++;
                    if (c.R > 200 && c.G > 140 && c.G < 215 && c.B < 90) goldPixels++;
                    if (c.R > 180 && c.G < 70 && c.B < 70) redPixels++;
                }
            Assert.True(panelPixels > 4000, $"panel colour under the text: {panelPixels} samples");
            Assert.True(textPixels > 300, $"white text in the panel: {textPixels} samples");
            Assert.True(goldPixels > 40, $"the coin sprite and the gold income: {goldPixels} samples");
            Assert.True(redPixels > 20, $"the video sprite: {redPixels} samples");

            // Above the panel the 3D scene shows: the lit sphere is brighter than the background sky.
            var s = parts.camera.WorldToScreenPoint(RenderTestScene.SpherePosition + new Vector3(-0.2f, 0.3f, -0.4f));
            var sphere = Raylib.GetImageColor(img, (int)s.X, H - 1 - (int)s.Y);
            var sky = Raylib.GetImageColor(img, W / 2, 6);
            Assert.True(sphere.R + sphere.G + sphere.B > sky.R + sky.G + sky.B + 120, $"sphere {sphere.R},{sphere.G},{sphere.B} against sky {sky.R},{sky.G},{sky.B}");
            var f = parts.camera.WorldToScreenPoint(RenderTestScene.FirePosition);
            var fire = Raylib.GetImageColor(img, (int)f.X, H - 1 - (int)f.Y);
            Assert.True(fire.R > 150 && fire.R > fire.B + 60, $"fire particles {fire.R},{fire.G},{fire.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
