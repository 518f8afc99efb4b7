using Emberwick.Desktop;

namespace Emberwick.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class HiddenScreenTests(DisplayFixture display)
{
    /// <summary>
    /// The glyphs of a text on a screen not shown yet are rasterised in the frames after the first, so the
    /// screen's own first frame finds them; a run of one frame, which has no frame after, rasterises none.
    /// </summary>
    [Fact]
    public void A_hidden_screens_glyphs_are_rasterised_after_the_first_frame_and_only_then()
    {
        Display.Require();
        // Characters no other test draws, so the atlas cannot hold them already.
        const string Rare = "鼹鼷鼸";
        int Run(int frames)
        {
            var scene = new Scene("hidden screen") { rethrowErrors = true };
            Scene.Active = scene;
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var screen = new SceneObject("Screen", canvas.transform);
            var rt = screen.AddComponent<RectTransform>();
            (rt.anchorMin, rt.anchorMax) = (Vector2.Zero, Vector2.One);
            var label = screen.AddComponent<Text>();
            label.text = Rare;
            label.fontSize = 41f;
            screen.SetActive(false);
            int before = GlyphAtlas.shared.count;
            var result = display.Run(scene, new DesktopOptions { frames = frames, vsync = false, showFrameRate = false });
            Assert.Equal("ok", result.exit);
            Scene.Active = null;
            return GlyphAtlas.shared.count - before;
        }
        Assert.Equal(0, Run(1));
        Assert.True(Run(30) >= Rare.Length, "the hidden text's glyphs were not rasterised");
    }
}
