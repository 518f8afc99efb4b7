/*
 * Draws a user interface in a real window and checks it by counting pixels of given colours in
 * screen captures. The scene is built and stepped before the window opens, then captured three
 * times: with both name labels empty, after the glyph atlas has been made to grow, and after one
 * more name is set. Counts are asserted once the window is closed, and only the last capture is
 * kept for the panel, text and icon checks. Interface rectangles measure y up from the bottom
 * while image rows run down, so the sampling helpers flip y.
 */
using Emberwick.Desktop;
using Emberwick.Desktop.UI;
using Emberwick.Engine.Tests.Texts;
using Raylib_cs;
using Xunit.Abstractions;
using EColor = Emberwick.Engine.Color;
using Image = Emberwick.Engine.Image;
using Transform = Emberwick.Engine.Transform;

namespace Emberwick.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class UIRenderTests(ITestOutputHelper output, DisplayFixture display)
{
    /// <summary>
    /// This is half the size of the 1080-wide canvas that the offsets below are written for, so 60
    /// units cover 30 pixels.
    /// </summary>
    private const int W = 540, H = 960;
    /// <summary>
    /// In bytes this is about 51, 107, 179, the numbers IsPanel compares with, so the two must
    /// change together.
    /// </summary>
    private static readonly EColor PanelColor = new(0.20f, 0.42f, 0.70f);

    private static RectTransform Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// Both anchors lie on the parent's top edge, so top and bottom are distances down from it and
    /// are negated to become offsets. The title's 40 and 170 give a strip 130 units high.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float top, float bottom, float size)
    {
        var rt = Child(parent, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -bottom), new Vector2(-40f, -top));
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = EColor.white;
        return t;
    }

    [Fact]
    public void Panel_with_chinese_and_english_text_and_inline_icons_is_drawn()
    {
        // An empty variable counts as unset, and either display system will do. Without one the
        // test fails here, before any host or window exists.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("The interface render test needs a display: run it under Xvfb, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Emberwick.Desktop.Tests");

        // Disposal runs in reverse order, so the host goes before the folder that holds its data.
        using var data = new TempFolder();
        using var host = new GameHost(null, new GameHostOptions { viewWidth = W, viewHeight = H, dataDir = data.path });
        TestSprites.Register();
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var panel = Child(canvasObj.transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -420f), new Vector2(460f, 420f));
        var img = panel.sceneObject.AddComponent<Image>();
        img.color = PanelColor;
        img.cornerRadius = 60f;
        var title = Label(panel.transform, "Title", "铁匠铺 Emberwick", 40f, 170f, 96f);
        title.fontMaterialName = "Oswald-Bold Outline";
        title.alignment = TextAnchor.MiddleCenter;
        var coinLine = Label(panel.transform, "CoinLine", "<sprite=1> 金币 <b>Coins</b> 3.00K", 220f, 330f, 72f);
        var videoLine = Label(panel.transform, "VideoLine", "<sprite=2> 领取 2X <color=#FFD24A>Video</color>", 360f, 470f, 72f);
        Label(panel.transform, "Body", "你想收到下一个免费礼物通知吗? Forge a blade, then sell it to the <size=75%>waiting</size> customer.", 500f, 800f, 48f);
        // Pictures in a row at the bottom of the panel.
        var icons = new[] { TestSprites.Gold, TestSprites.Red, TestSprites.Blue, TestSprites.Gold, TestSprites.Red };
        for (int i = 0; i < icons.Length; i++)
        {
            // Icons are 140 units wide with gaps of 25; the fifth spans 720 to 860, inside the
            // 920-wide panel.
            var icon = Child(panel.transform, "Icon" + i, Vector2.Zero, Vector2.Zero, new Vector2(60f + i * 165f, 30f), new Vector2(200f + i * 165f, 170f));
            var im = icon.sceneObject.AddComponent<Image>();
            im.sprite = icons[i];
            im.preserveAspect = true;
        }
        host.Frame();

        // Two labels below the panel that get their text later: a player's new sword name arrives after the atlas grew,
        // and another one after that, so the GPU copy is both recreated and updated in place.
        var name1 = Label(canvasObj.transform, "Name1", "", 1560f, 1700f, 110f);
        var name2 = Label(canvasObj.transform, "Name2", "", 1720f, 1880f, 110f);
        // A name field being edited shows its caret after the text.
        var fieldRt = Child(canvasObj.transform, "Field", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -1545f), new Vector2(-40f, -1400f));
        // In bytes this box is about 242, 237, 224, which IsLight accepts, so it must stay clear
        // of the name labels: it ends 1545 units down and Name1 starts at 1560. An overlap would
        // break the count that has to be 0.
        fieldRt.sceneObject.AddComponent<Image>().color = new EColor(0.95f, 0.93f, 0.88f);
        var field = fieldRt.sceneObject.AddComponent<InputField>();
        field.textComponent = Label(fieldRt.transform, "FieldText", "", 10f, 130f, 90f);
        field.textComponent.color = new EColor(0.1f, 0.1f, 0.1f);
        field.caretColor = new EColor(0f, 0.8f, 0f);
        field.SetTextWithoutNotify("剑名");
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        host.Frame();
        field.ActivateInputField();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        display.OpenWindow(W, H, "ui render test");
        string png = Environment.GetEnvironmentVariable("EMBERWICK_UI_PNG") ?? Path.Combine(Path.GetTempPath(), "emberwick-ui-render.png");
        // Steps the host first so that changes since the last capture are in the picture. The
        // batch is flushed by hand because raylib queues drawing, and the screen is read before
        // EndDrawing swaps the buffers. The caller owns the image and must unload it.
        Raylib_cs.Image Capture()
        {
            host.Frame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 24, 20, 255));
            UIRenderer.Draw(host.scene, new GameView(0, 0, W, H));
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return image;
        }
        // The pixels are in ordinary memory, so this capture stays readable after the window
        // closes; the last finally releases it.
        Raylib_cs.Image shot;
        int lightBefore, lightGrown, lightUpdated, caretPixels, fieldTextPixels;
        static bool IsLight(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
        // Samples once per view pixel whatever the capture's size, so the thresholds still hold
        // when the framebuffer is larger than the view.
        int CountIn(Raylib_cs.Image image, Rect r, Func<Raylib_cs.Color, bool> pred)
        {
            float kx = image.Width / (float)W, ky = image.Height / (float)H;
            int n = 0;
            for (float y = r.yMin; y < r.yMax; y += 1f)
                for (float x = r.xMin; x < r.xMax; x += 1f)
                    if (pred(Raylib.GetImageColor(image, (int)(x * kx), (int)((H - 1 - y) * ky)))) n++;
            return n;
        }
        try
        {
            var first = Capture();
            // Both labels are still empty, so this has to be 0; it shows that light pixels found
            // later come from the names.
            lightBefore = CountIn(first, name1.rectTransform.screenRect, IsLight) + CountIn(first, name2.rectTransform.screenRect, IsLight);
            Raylib.UnloadImage(first);

            var atlas = GlyphAtlas.shared;
            int area = atlas.width * atlas.height;
            // Requests ideographs one by one until the atlas changes size. The upper bound ends
            // the loop if that never happens, and the assertion after it reports so.
            for (int cp = 0x4E00; atlas.width * atlas.height == area && cp < 0x9000; cp++)
                atlas.Get(FontLibrary.cjk, FontLibrary.cjk.GlyphIndex(cp), 64, false, 0);
            Assert.True(atlas.width * atlas.height > area, "the atlas should have grown");
            name1.text = "龙泉宝剑";
            var grown = Capture();
            lightGrown = CountIn(grown, name1.rectTransform.screenRect, IsLight);
            Raylib.UnloadImage(grown);

            name2.text = "霜之哀伤";
            shot = Capture();
            lightUpdated = CountIn(shot, name2.rectTransform.screenRect, IsLight);
            // The caret is 0, 204, 0 in bytes. The box has too much red to match and the text,
            // near 26 in each channel, too little green.
            caretPixels = CountIn(shot, fieldRt.screenRect, c => c.G > 150 && c.R < 80 && c.B < 80);
            fieldTextPixels = CountIn(shot, fieldRt.screenRect, c => c.R < 60 && c.G < 60 && c.B < 60);
            Raylib.ExportImage(shot, png);
        }
        finally
        {
            // Comes before CloseWindow, which destroys the graphics context that GPU resources
            // belong to.
            UIRenderer.Unload();
            Raylib.CloseWindow();
        }
        output.WriteLine("Screenshot: " + png);
        Assert.Equal(0, lightBefore);
        Assert.True(field.isFocused);
        Assert.True(caretPixels > 40, $"the caret should show ({caretPixels} pixels)");
        Assert.True(fieldTextPixels > 200, $"the field's text should show ({fieldTextPixels} pixels)");
        Assert.True(lightGrown > 500, $"the name drawn after the atlas grew should show ({lightGrown} light pixels)");
        Assert.True(lightUpdated > 500, $"the name added later should show ({lightUpdated} light pixels)");
        try
        {
            float sx = shot.Width / (float)W, sy = shot.Height / (float)H;
            Raylib_cs.Color At(float x, float yFromBottom) => Raylib.GetImageColor(shot, (int)(x * sx), (int)((H - yFromBottom) * sy));
            int Count(Rect r, Func<Raylib_cs.Color, bool> pred)
            {
                int n = 0;
                for (float y = r.yMin; y < r.yMax; y += 1f)
                    for (float x = r.xMin; x < r.xMax; x += 1f)
                        if (pred(At(x, y))) n++;
                return n;
            }
            // The tolerance absorbs rounding: 0.42 of 255 is 107.1 and 0.70 of 255 is 178.5.
            bool IsPanel(Raylib_cs.Color c) => Math.Abs(c.R - 51) <= 3 && Math.Abs(c.G - 107) <= 3 && Math.Abs(c.B - 179) <= 3;

            // The panel's colour fills its middle away from the text, and its corners are cut round.
            var p = panel.screenRect;
            // Eight pixels up is below the icons, which start 30 units or 15 pixels up, and below
            // the body text.
            Assert.True(IsPanel(At(p.center.X, p.yMin + 8f)), $"panel colour expected near its bottom edge, got {At(p.center.X, p.yMin + 8f)}");
            // The corner radius is 30 pixels here. This point is 28 pixels from the circle's
            // centre on each axis, about 39.6 in all, so it falls outside the curve.
            Assert.False(IsPanel(At(p.xMin + 2f, p.yMax - 2f)), "the top-left corner should be rounded off");

            // Text pixels (white or near white) in the title and body rectangles.
            Assert.True(Count(title.rectTransform.screenRect, IsLight) > 300, "title text pixels expected");
            var body = host.scene.Find("Body")!.GetComponent<Text>()!;
            Assert.True(Count(body.rectTransform.screenRect, IsLight) > 1000, "body text pixels expected");
            // The outlined title has dark outline pixels.
            Assert.True(Count(title.rectTransform.screenRect, c => c.R < 50 && c.G < 50 && c.B < 50) > 100, "outline pixels expected on the title");

            // The coin (gold) at the start of its line, the video icon (red) at the start of its line.
            var coinArea = coinLine.rectTransform.screenRect;
            // Cutting the width makes the check depend on place as well as colour: a coin drawn
            // further along would not count.
            coinArea.width = 60f;
            Assert.True(Count(coinArea, c => c.R > 200 && c.G > 140 && c.G < 225 && c.B < 110) > 150, "gold coin pixels expected");
            var videoArea = videoLine.rectTransform.screenRect;
            videoArea.width = 60f;
            // The word Video in this line has a green value of 210, over the limit of 90, so it
            // cannot pass for the icon.
            Assert.True(Count(videoArea, c => c.R > 180 && c.G < 90 && c.B < 90) > 150, "red video icon pixels expected");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
