using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Emberwick.Engine;
using Raylib_cs;
using EColor = Emberwick.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Emberwick.Engine.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Emberwick.Desktop.UI;

/// <summary>
/// Draws every active canvas over the game view in the toolkit's order: panels with anti-aliased rounded
/// corners, sprites, rich text from the glyph atlas (uploaded again whenever it grew or gained glyphs),
/// outlines of outlined looks, and the caret of the input field being edited. Masks become scissor
/// rectangles. Rectangles are drawn axis-aligned (interface objects are scaled, never rotated).
/// </summary>
public static class UIRenderer
{
    private const int CornerTextureSize = 128;
    private static Texture2D _atlasTexture;
    private static int _atlasVersion = -1, _atlasWidth, _atlasHeight;
    /// <summary>Kept between uploads: the atlas's rows widened to grey and alpha.</summary>
    private static byte[] _upload = [];
    private static Texture2D _corner;
    private static bool _cornerReady;
    private static readonly Dictionary<Sprite, (Texture2D tex, int version)> Sprites = new(ReferenceEqualityComparer.Instance);

    // Filled anew each frame; kept so a frame's list costs no allocation.
    private static readonly List<UIDrawItem> Items = new();

    public static void Draw(Scene scene, GameView view)
    {
        var items = Items;
        UIDrawList.Build(scene, items);
        if (items.Count == 0) return;
        EnsureCorner();
        var atlas = GlyphAtlas.shared;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int gen = atlas.generation;
            PrepareGlyphs(items, view);
            if (gen == atlas.generation) break;
        }
        UploadAtlas(atlas);

        Rect? scissor = null;
        bool scissorOn = false;
        foreach (var item in items)
        {
            if (item.clip != scissor)
            {
                if (scissorOn) Raylib.EndScissorMode();
                scissorOn = false;
                scissor = item.clip;
                if (scissor is { } c)
                {
                    var (x, y) = ToWindow(view, c.xMin, c.yMax);
                    Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                    scissorOn = true;
                }
            }
            switch (item.graphic)
            {
                case Image img: DrawImage(img, view); break;
                case Text text:
                    DrawText(text, view, draw: true);
                    if (item.caretOf is { caretVisible: true } field) DrawCaret(field, text, view);
                    break;
            }
        }
        if (scissorOn) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Lays out the texts <paramref name="scene"/> would draw now and rasterises the glyphs they lack, without
    /// the GPU: run on the thread that built the scene while the window opens, so the first frame finds its
    /// text ready. Nothing else may use the scene or the atlas meanwhile.
    /// </summary>
    public static void PrepareText(Scene scene, GameView view)
    {
        var items = new List<UIDrawItem>();
        UIDrawList.Build(scene, items);
        PrepareGlyphs(items, view);
    }

    /// <summary>Rasterises every glyph the items' texts need that the atlas lacks, side by side.</summary>
    private static void PrepareGlyphs(List<UIDrawItem> items, GameView view)
    {
        foreach (var item in items)
            if (item.graphic is Text t) DrawText(t, view, draw: false);
        GlyphAtlas.shared.PrepareWanted();
    }

    private static Image[]? _preloading;
    private static int _preloaded;

    /// <summary>
    /// Sends the sprites of the images of <paramref name="scene"/>, shown or not, that are not on the GPU yet,
    /// <paramref name="most"/> at a time; false once every one is. A screen's first frame made its own all at
    /// once (the mining screen's: 4.5 MB of mipmaps and 9 ms).
    /// </summary>
    public static bool PreloadSprites(Scene scene, int most)
    {
        _preloading ??= scene.FindObjectsOfType<Image>(includeInactive: true);
        for (int sent = 0; _preloaded < _preloading.Length && sent < most; _preloaded++)
        {
            if (_preloading[_preloaded].sprite is not { } sprite || Sprites.TryGetValue(sprite, out var e) && e.version == sprite.version) continue;
            SpriteTexture(sprite);
            sent++;
        }
        if (_preloaded < _preloading.Length) return true;
        _preloading = null;
        _preloaded = 0;
        return false;
    }

    private static Text[]? _hiddenTexts;
    private static int _hiddenTextsDone;

    /// <summary>
    /// Lays out the texts of <paramref name="scene"/> that are not shown, <paramref name="most"/> at a time, and
    /// rasterises the glyphs they lack (side by side); false once every one is done. The mining screen's first
    /// frame rasterised its own: 7 ms and 4 MB.
    /// </summary>
    public static bool PrepareHiddenText(Scene scene, GameView view, int most)
    {
        _hiddenTexts ??= scene.FindObjectsOfType<Text>(includeInactive: true);
        for (int done = 0; _hiddenTextsDone < _hiddenTexts.Length && done < most; _hiddenTextsDone++)
        {
            var text = _hiddenTexts[_hiddenTextsDone];
            // Shown texts have their glyphs already; a destroyed one is drawn no more.
            if (text.isDestroyed || text.isActiveAndEnabled) continue;
            DrawText(text, view, draw: false);
            done++;
        }
        GlyphAtlas.shared.PrepareWanted();
        if (_hiddenTextsDone < _hiddenTexts.Length) return true;
        _hiddenTexts = null;
        _hiddenTextsDone = 0;
        return false;
    }

    /// <summary>Frees the GPU copies (before the window closes).</summary>
    public static void Unload()
    {
        _hiddenTexts = null;
        _hiddenTextsDone = 0;
        _preloading = null;
        _preloaded = 0;
        if (_atlasVersion >= 0) Raylib.UnloadTexture(_atlasTexture);
        _atlasVersion = -1;
        _upload = [];
        Items.Clear();
        if (_cornerReady) Raylib.UnloadTexture(_corner);
        _cornerReady = false;
        foreach (var (tex, _) in Sprites.Values) Raylib.UnloadTexture(tex);
        Sprites.Clear();
    }

    private static (float x, float y) ToWindow(GameView view, float px, float py) => (view.x + px, view.y + view.height - py);

    private static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    // Panels and sprites.

    private static void DrawImage(Image img, GameView view)
    {
        var r = img.rectTransform.screenRect;
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        var color = img.drawColor;
        if (color.a <= 0f) return;
        float w = r.width * Mathf.Clamp01(img.fillAmount);
        if (w <= 0f) return;
        var (x, y) = ToWindow(view, r.xMin, r.yMax);
        if (img.sprite is { } turned && TurnDegrees(img.transform) is var deg && MathF.Abs(deg) > 0.01f)
        {
            DrawTurnedSprite(img, turned, deg, view, color);
            return;
        }
        if (img.sprite is { } sprite)
        {
            float dw = w, dh = r.height, dx = x, dy = y;
            if (img.preserveAspect)
            {
                float s = Math.Min(r.width / sprite.width, r.height / sprite.height);
                dw = sprite.width * s * Mathf.Clamp01(img.fillAmount);
                dh = sprite.height * s;
                dx = x + (r.width - sprite.width * s) * 0.5f;
                dy = y + (r.height - dh) * 0.5f;
            }
            var tex = SpriteTexture(sprite);
            var src = new Rectangle(0, 0, sprite.width * Mathf.Clamp01(img.fillAmount), sprite.height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, ToRl(color));
            return;
        }
        float scale = img.transform.lossyScale.X;
        float radius = Math.Min(img.cornerRadius * scale, Math.Min(w, r.height) * 0.5f);
        FillRounded(x, y, w, r.height, radius, ToRl(color));
    }

    /// <summary>The turn about the screen's normal, counter-clockwise in degrees (a turning sprite; panels are never turned).</summary>
    private static float TurnDegrees(Emberwick.Engine.Transform t)
    {
        var q = t.rotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>A sprite turned about its rectangle's middle (the window's y runs down, so the turn flips sign).</summary>
    private static void DrawTurnedSprite(Image img, Sprite sprite, float degrees, GameView view, EColor color)
    {
        var rt = img.rectTransform;
        var local = rt.rect;
        var scale = img.transform.lossyScale;
        var middle = Vector3.Transform(new Vector3(local.center, 0f), rt.transform.localToWorldMatrix);
        float w = local.width * MathF.Abs(scale.X), h = local.height * MathF.Abs(scale.Y);
        if (img.preserveAspect)
        {
            float s = Math.Min(w / sprite.width, h / sprite.height);
            w = sprite.width * s;
            h = sprite.height * s;
        }
        var (cx, cy) = ToWindow(view, middle.X, middle.Y);
        Raylib.DrawTexturePro(SpriteTexture(sprite), new Rectangle(0, 0, sprite.width, sprite.height), new Rectangle(cx, cy, w, h),
            new Vector2(w * 0.5f, h * 0.5f), -degrees, ToRl(color));
    }

    /// <summary>A rectangle with quarter-disc corners cut from an anti-aliased disc texture; the pieces do not overlap, so see-through colours stay even.</summary>
    private static void FillRounded(float x, float y, float w, float h, float radius, RColor c)
    {
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);
            return;
        }
        float r = radius;
        float half = CornerTextureSize / 2f;
        Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, h), c);
        Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - 2 * r), c);
        Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - 2 * r), c);
        Raylib.DrawTexturePro(_corner, new Rectangle(0, 0, half, half), new Rectangle(x, y, r, r), Vector2.Zero, 0f, c);
        Raylib.DrawTexturePro(_corner, new Rectangle(half, 0, half, half), new Rectangle(x + w - r, y, r, r), Vector2.Zero, 0f, c);
        Raylib.DrawTexturePro(_corner, new Rectangle(0, half, half, half), new Rectangle(x, y + h - r, r, r), Vector2.Zero, 0f, c);
        Raylib.DrawTexturePro(_corner, new Rectangle(half, half, half, half), new Rectangle(x + w - r, y + h - r, r, r), Vector2.Zero, 0f, c);
    }

    private static unsafe void EnsureCorner()
    {
        if (_cornerReady) return;
        int n = CornerTextureSize;
        var px = new byte[n * n * 4];
        float c = n / 2f;
        for (int yy = 0; yy < n; yy++)
            for (int xx = 0; xx < n; xx++)
            {
                float d = MathF.Sqrt((xx + 0.5f - c) * (xx + 0.5f - c) + (yy + 0.5f - c) * (yy + 0.5f - c)) - c;
                byte a = (byte)Math.Clamp((int)MathF.Round(Math.Clamp(0.5f - d, 0f, 1f) * 255f), 0, 255);
                int i = (yy * n + xx) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = a;
            }
        _corner = LoadRgba(px, n, n);
        _cornerReady = true;
    }

    private static unsafe Texture2D LoadRgba(byte[] px, int w, int h)
    {
        // Icons are drawn far smaller than painted; mipmaps keep them smooth.
        var chain = MipChain.Build(px, w, h, out int levels);
        Texture2D tex;
        fixed (byte* p = chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    private static Texture2D SpriteTexture(Sprite s)
    {
        if (Sprites.TryGetValue(s, out var e))
        {
            if (e.version == s.version) return e.tex;
            Raylib.UnloadTexture(e.tex);
        }
        var tex = LoadRgba(s.pixels, s.width, s.height);
        Sprites[s] = (tex, s.version);
        return tex;
    }

    // Text.

    private static unsafe void UploadAtlas(GlyphAtlas atlas)
    {
        if (atlas.version == _atlasVersion) return;
        var (top, bottom) = atlas.TakeDirtyRows();
        bool recreate = _atlasVersion < 0 || _atlasWidth != atlas.width || _atlasHeight != atlas.height;
        if (recreate)
        {
            top = 0;
            bottom = atlas.height;
        }
        // Only the rows that changed go to the GPU: white with the coverage as alpha.
        int length = atlas.width * Math.Max(0, bottom - top) * 2;
        if (_upload.Length < length) _upload = new byte[length];
        var gray = _upload;
        WhiteWithAlpha(atlas.pixels.AsSpan(top * atlas.width, length / 2), gray.AsSpan(0, length));
        if (recreate)
        {
            if (_atlasVersion >= 0) Raylib.UnloadTexture(_atlasTexture);
            fixed (byte* p = gray)
            {
                var image = new Raylib_cs.Image { Data = p, Width = atlas.width, Height = atlas.height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _atlasTexture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_atlasTexture, TextureFilter.Bilinear);
            _atlasWidth = atlas.width;
            _atlasHeight = atlas.height;
        }
        else if (bottom > top)
        {
            fixed (byte* p = gray) Raylib.UpdateTextureRec(_atlasTexture, new Rectangle(0, top, atlas.width, bottom - top), p);
        }
        _atlasVersion = atlas.version;
    }

    /// <summary>
    /// Grey-alpha pixels, white with <paramref name="coverage"/> as alpha, sixteen at a time: the whole atlas
    /// goes up with the first frame, two million pixels one by one were a millisecond of it.
    /// </summary>
    internal static void WhiteWithAlpha(ReadOnlySpan<byte> coverage, Span<byte> grayAlpha)
    {
        int n = coverage.Length, j = 0;
        if (BitConverter.IsLittleEndian)
        {
            var pairs = MemoryMarshal.Cast<byte, ushort>(grayAlpha[..(2 * n)]);
            var white = Vector128.Create((ushort)0x00FF);
            for (; j + 16 <= n; j += 16)
            {
                var (low, high) = Vector128.Widen(Vector128.Create(coverage.Slice(j, 16)));
                (Vector128.ShiftLeft(low, 8) | white).CopyTo(pairs.Slice(j, 8));
                (Vector128.ShiftLeft(high, 8) | white).CopyTo(pairs.Slice(j + 8, 8));
            }
        }
        for (; j < n; j++)
        {
            grayAlpha[2 * j] = 255;
            grayAlpha[2 * j + 1] = coverage[j];
        }
    }

    /// <summary>With draw false only notes every glyph the text needs that the atlas lacks (<see cref="GlyphAtlas.Want"/>).</summary>
    private static void DrawText(Text text, GameView view, bool draw)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var layout = text.GetLayout();
        if (layout.glyphs.Count == 0) return;
        var baseColor = text.drawColor;
        if (baseColor.a <= 0f && draw) return;
        var rt = text.rectTransform;
        var r = rt.rect;
        var m = rt.transform.localToWorldMatrix;
        float scale = MathF.Abs(rt.transform.lossyScale.Y);
        if (!(scale > 0f)) return;
        var atlas = GlyphAtlas.shared;
        float alpha = baseColor.a;
        float groupAlpha = CanvasGroup.AlphaAbove(text);

        // Outlines first, under every glyph of the text.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var g in layout.glyphs)
            {
                if (!g.visible || !text.IsShown(g)) continue;
                var material = g.material;
                bool outline = material is { hasOutline: true };
                if (pass == 0 && !outline) continue;
                var world = Vector3.Transform(new Vector3(r.xMin + g.x - text.scrollX, r.yMax - g.baseline, 0f), m);
                var (penX, penY) = ToWindow(view, world.X, world.Y);
                float px = g.size * scale;
                if (g.sprite >= 0)
                {
                    if (pass == 0 || !draw) continue;
                    var sprite = SpriteSheet.Find(g.sprite);
                    if (sprite == null) continue;
                    float side = px;
                    var dst = new Rectangle(MathF.Round(penX + px * 0.07f), MathF.Round(penY - px * 0.86f), MathF.Round(side), MathF.Round(side));
                    Raylib.DrawTexturePro(SpriteTexture(sprite), new Rectangle(0, 0, sprite.width, sprite.height), dst, Vector2.Zero, 0f, ToRl(new EColor(1f, 1f, 1f, alpha)));
                    continue;
                }
                int pixelSize = GlyphAtlas.RasterSize(px);
                float ratio = px / pixelSize;
                int outlinePx = pass == 0 ? Math.Max(1, (int)MathF.Round(material!.outlineWidth * pixelSize)) : 0;
                if (!draw)
                {
                    atlas.Want(g.source.face, g.source.glyph, pixelSize, g.source.syntheticBold, outlinePx);
                    continue;
                }
                var ag = atlas.Get(g.source.face, g.source.glyph, pixelSize, g.source.syntheticBold, outlinePx);
                if (ag.width == 0) continue;
                float x0 = MathF.Round(penX + ag.offsetX * ratio);
                float y0 = MathF.Round(penY + ag.offsetY * ratio);
                var color = pass == 0 ? material!.outlineColor : (g.color ?? text.color) * text.tint;
                color.a *= pass == 0 ? alpha : groupAlpha;
                Raylib.DrawTexturePro(_atlasTexture, new Rectangle(ag.x, ag.y, ag.width, ag.height),
                    new Rectangle(x0, y0, ag.width * ratio, ag.height * ratio), Vector2.Zero, 0f, ToRl(color));
            }
        }
    }

    private static void DrawCaret(InputField field, Text text, GameView view)
    {
        var (cx, top, bottom) = field.CaretInText();
        var rt = text.rectTransform;
        var r = rt.rect;
        var m = rt.transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin + cx, r.yMax - top, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMin + cx, r.yMax - bottom, 0f), m);
        var (x, y0) = ToWindow(view, a.X, a.Y);
        var (_, y1) = ToWindow(view, b.X, b.Y);
        float w = Math.Max(1f, field.caretWidth * MathF.Abs(rt.transform.lossyScale.X));
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x - w * 0.5f), MathF.Min(y0, y1), w, MathF.Abs(y1 - y0)), ToRl(field.caretColor));
    }
}
