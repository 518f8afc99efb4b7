using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// The glow of hot metal, fire and sparks: the view's bright parts are kept at a quarter of its size and
/// blurred along one axis in one pass, along the other in a second, and the copy of the view into the
/// window adds them. A multisampled view is read as its samples (<see cref="ViewTarget.BindSamples"/>): the
/// first pass takes them as they are and the copy resolves them, so no resolved picture is drawn between.
/// Runs after the scene and before the interface, so only the world glows. Each change of target makes a
/// software rasteriser finish what it was drawing, so the passes are as few as the blur allows.
/// </summary>
internal sealed class BloomPass : IDisposable
{
    private const int Downscale = 4;
    private const float Sqrt2 = 1.41421356f;
    /// <summary>The texture unit the view's samples are bound to (past the ones raylib's batch binds).</summary>
    private const int SamplesUnit = 7;
    /// <summary>Frame colours (sRGB, 0 to 1) below this add nothing; hot metal and flames are above it.</summary>
    public float threshold = 0.58f;
    /// <summary>How far below the threshold colours begin to fade in (the shader's soft knee).</summary>
    public const float Knee = 0.2f;
    public float intensity = 1.1f;

    private readonly ShaderProgram? _bright, _blur, _add, _addSmooth, _copySmooth;
    // The programs that read a multisampled view, built for its sample count at first use.
    private ShaderProgram? _brightSamples, _addSamples;
    private int _programSamples;
    private RenderTexture2D _glow, _spare;
    private int _width, _height;

    public BloomPass()
    {
        _bright = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 0\n");
        _blur = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 1\n");
        _add = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 2\n#define EW_BLOOM_SMOOTH 0\n");
        _addSmooth = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 2\n#define EW_BLOOM_SMOOTH 1\n");
        _copySmooth = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 3\n#define EW_BLOOM_SMOOTH 1\n");
    }

    /// <summary>False when the shader is missing: the view is copied as drawn.</summary>
    public bool available => _bright != null && _blur != null && _add != null && _addSmooth != null;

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
        int w = target.width, h = target.height;
        var texel = new Vector2(1f / w, 1f / h);
        var dest = new Rectangle(view.x, view.y, view.width, view.height);
        if (glow && target.multisampled && SamplesPrograms(target.samples))
        {
            EnsureTargets(w, h);
            target.BindSamples(SamplesUnit);
            _brightSamples!.Set(_brightSamples.Location("ewBloomThreshold"), threshold);
            _brightSamples.SetSampler(_brightSamples.Location("ewBloomSamples"), SamplesUnit);
            Blur(_brightSamples, Blank, texel);
            _addSamples!.Set(_addSamples.Location("ewBloomIntensity"), intensity);
            _addSamples.SetSampler(_addSamples.Location("ewBloomSamples"), SamplesUnit);
            Raylib.BeginShaderMode(_addSamples.shader);
            _addSamples.Set(_addSamples.Location("ewBloomTexel"), texel);
            // The glow is what the quad shows; the view's pixels are read from its samples where it lands.
            Raylib.DrawTexturePro(_glow.Texture, new Rectangle(0, 0, _glow.Texture.Width, -_glow.Texture.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            target.BindSamples(SamplesUnit, bind: false);
            return;
        }

        var frame = target.picture;
        bool smooth = target.samples == 1;
        ShaderProgram copy;
        if (glow)
        {
            EnsureTargets(w, h);
            _bright!.Set(_bright.Location("ewBloomThreshold"), threshold);
            Blur(_bright, frame.Texture, texel);
            copy = smooth ? _addSmooth! : _add!;
            copy.Set(copy.Location("ewBloomIntensity"), intensity);
        }
        else copy = _copySmooth!;

        Raylib.BeginShaderMode(copy.shader);
        copy.Set(copy.Location("ewBloomTexel"), texel);
        if (glow) Raylib.SetShaderValueTexture(copy.shader, copy.Location("ewBloomGlow"), _glow.Texture);
        // A negative source height keeps the texture's rows the way up the frame buffer had them.
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The bright parts of the view blurred along one axis as <paramref name="bright"/> keeps them, then along
    /// the other, into the glow target; each blur's taps spread by the square root of two: the spread two
    /// blurs in a row would give.
    /// </summary>
    private void Blur(ShaderProgram bright, Raylib_cs.Texture2D view, Vector2 texel)
    {
        var quarterTexel = new Vector2(1f / _glow.Texture.Width, 1f / _glow.Texture.Height);
        Pass(bright, view, _spare, texel, new Vector2(quarterTexel.X * Sqrt2, 0f));
        Pass(_blur!, _spare.Texture, _glow, quarterTexel, new Vector2(0f, quarterTexel.Y * Sqrt2));
    }

    /// <summary>raylib's one white texel: the quad of a pass whose shader reads the view's samples instead.</summary>
    private static Raylib_cs.Texture2D Blank => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private bool SamplesPrograms(int samples)
    {
        if (_programSamples != samples)
        {
            _brightSamples?.Dispose();
            _addSamples?.Dispose();
            string count = $"#define EW_BLOOM_SAMPLES {samples}\n";
            _brightSamples = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 0\n" + count);
            _addSamples = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 2\n#define EW_BLOOM_SMOOTH 0\n" + count);
            _programSamples = samples;
        }
        return _brightSamples != null && _addSamples != null;
    }

    private static void Pass(ShaderProgram program, Raylib_cs.Texture2D from, RenderTexture2D to, Vector2 texel, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(program.shader);
        program.Set(program.Location("ewBloomTexel"), texel);
        program.Set(program.Location("ewBloomStep"), step);
        Raylib.DrawTexturePro(from, new Rectangle(0, 0, from.Width, -from.Height),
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
        _bright?.Dispose();
        _blur?.Dispose();
        _add?.Dispose();
        _addSmooth?.Dispose();
        _copySmooth?.Dispose();
        _brightSamples?.Dispose();
        _addSamples?.Dispose();
    }
}
