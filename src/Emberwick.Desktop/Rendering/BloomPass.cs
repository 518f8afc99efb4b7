using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// The glow of hot metal, fire and sparks, read from the resolved view: its bright parts are kept at a
/// quarter of its size and blurred along one axis in one pass, along the other in a second, and the copy
/// of the view into the window adds them. Runs after the scene and before the interface, so only the
/// world glows. Each change of target makes a software rasteriser finish what it was drawing, so the
/// passes are as few as the blur allows.
/// </summary>
internal sealed class BloomPass : IDisposable
{
    private const int Downscale = 4;
    private const float Sqrt2 = 1.41421356f;
    /// <summary>Frame colours (sRGB, 0 to 1) below this add nothing; hot metal and flames are above it.</summary>
    public float threshold = 0.58f;
    public float intensity = 1.1f;

    private readonly ShaderProgram? _brightBlur, _blur, _add, _addSmooth, _copySmooth;
    private RenderTexture2D _glow, _spare;
    private int _width, _height;

    public BloomPass()
    {
        _brightBlur = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 0\n");
        _blur = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 1\n");
        _add = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 2\n#define EW_BLOOM_SMOOTH 0\n");
        _addSmooth = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 2\n#define EW_BLOOM_SMOOTH 1\n");
        _copySmooth = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 3\n#define EW_BLOOM_SMOOTH 1\n");
    }

    /// <summary>False when the shader is missing: the view is copied as drawn.</summary>
    public bool available => _brightBlur != null && _blur != null && _add != null && _addSmooth != null;

    /// <summary>Whether a view drawn with one sample a pixel can have its edges smoothed as it is copied.</summary>
    public bool canSmooth => _copySmooth != null;

    /// <summary>Whether a view of this size can glow (a quarter of it must be a few pixels).</summary>
    public bool Fits(int w, int h) => available && w >= Downscale * 2 && h >= Downscale * 2;

    /// <summary>
    /// Draws the view's picture into the window at <paramref name="view"/> (window units), with the glow
    /// added when <paramref name="glow"/> (screen blending, so the glow brightens dark parts most and never
    /// pushes a hot colour to flat white), its edges smoothed when it was drawn with one sample a pixel.
    /// </summary>
    public void Apply(ViewTarget target, GameView view, bool glow)
    {
        var frame = target.picture;
        int w = target.width, h = target.height;
        bool smooth = target.samples == 1;
        ShaderProgram copy;
        if (glow)
        {
            EnsureTargets(w, h);
            _brightBlur!.Set(_brightBlur.Location("ewBloomThreshold"), threshold);
            // One blur along each axis, its taps spread by the square root of two: the spread two blurs in a row
            // would give. The first pass keeps the bright parts of the full picture as it blurs them.
            var quarterTexel = new Vector2(1f / _glow.Texture.Width, 1f / _glow.Texture.Height);
            Pass(_brightBlur, frame, _glow, new Vector2(1f / w, 1f / h), new Vector2(quarterTexel.X * Sqrt2, 0f));
            Pass(_blur!, _glow, _spare, quarterTexel, new Vector2(0f, quarterTexel.Y * Sqrt2));
            copy = smooth ? _addSmooth! : _add!;
            copy.Set(copy.Location("ewBloomIntensity"), intensity);
        }
        else copy = _copySmooth!;

        Raylib.BeginShaderMode(copy.shader);
        copy.Set(copy.Location("ewBloomTexel"), new Vector2(1f / w, 1f / h));
        if (glow) Raylib.SetShaderValueTexture(copy.shader, copy.Location("ewBloomGlow"), _spare.Texture);
        // A negative source height keeps the texture's rows the way up the frame buffer had them.
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h),
            new Rectangle(view.x, view.y, view.width, view.height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private static void Pass(ShaderProgram program, RenderTexture2D from, RenderTexture2D to, Vector2 texel, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(program.shader);
        program.Set(program.Location("ewBloomTexel"), texel);
        program.Set(program.Location("ewBloomStep"), step);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void EnsureTargets(int w, int h)
    {
        if (_glow.Id != 0 && _width == w && _height == h) return;
        FreeTargets();
        _width = w;
        _height = h;
        _glow = Target(w / Downscale, h / Downscale);
        _spare = Target(w / Downscale, h / Downscale);
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void FreeTargets()
    {
        if (_glow.Id != 0) Raylib.UnloadRenderTexture(_glow);
        if (_spare.Id != 0) Raylib.UnloadRenderTexture(_spare);
        _glow = _spare = default;
    }

    public void Dispose()
    {
        FreeTargets();
        _brightBlur?.Dispose();
        _blur?.Dispose();
        _add?.Dispose();
        _addSmooth?.Dispose();
        _copySmooth?.Dispose();
    }
}
