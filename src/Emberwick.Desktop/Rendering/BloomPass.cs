using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// The glow of hot metal, fire and sparks: the drawn game view is copied out of the frame buffer, its bright
/// parts are kept at a quarter of its size, blurred along each axis and added back over the view.
/// Runs after the scene and before the interface, so only the world glows.
/// </summary>
internal sealed partial class BloomPass : IDisposable
{
    private const int Downscale = 4;
    private const float Sqrt2 = 1.41421356f;
    // GL enums rlgl takes as plain numbers.
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;
    private const int One = 1, OneMinusDstColor = 0x0307, FuncAdd = 0x8006;

    /// <summary>Frame colours (sRGB, 0 to 1) below this add nothing; hot metal and flames are above it.</summary>
    public float threshold = 0.58f;
    public float intensity = 1.1f;

    private readonly ShaderProgram? _bright, _blur, _add;
    private RenderTexture2D _frame, _glow, _spare;
    private int _width, _height;

    public BloomPass()
    {
        _bright = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 0\n");
        _blur = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 1\n");
        _add = ShaderProgram.Load("Bloom", "#define EW_BLOOM_STAGE 2\n");
    }

    /// <summary>False when the shader is missing: the frame is left as drawn.</summary>
    public bool available => _bright != null && _blur != null && _add != null;

    /// <summary>
    /// Adds the glow to the game view at frame-buffer pixels (<paramref name="x"/>, <paramref name="y"/>,
    /// bottom-left origin) of size <paramref name="w"/> × <paramref name="h"/>, drawn at <paramref name="view"/> in window units.
    /// </summary>
    public void Apply(int x, int y, int w, int h, GameView view)
    {
        if (!available || w < Downscale * 2 || h < Downscale * 2) return;
        Rlgl.DrawRenderBatchActive();
        EnsureTargets(w, h);

        // The view's pixels (multisampled ones resolved) into a texture of its own.
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _frame.Id);
        BlitFramebuffer(x, y, x + w, y + h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _bright!.Set(_bright.Location("ewBloomThreshold"), threshold);
        _add!.Set(_add.Location("ewBloomIntensity"), intensity);
        Pass(_bright, _frame, _glow, Vector2.Zero);
        // One blur along each axis, its taps spread by the square root of two: the spread two blurs in a row
        // would give, at half the passes (each costs a change of target, slow on a software rasteriser).
        Pass(_blur!, _glow, _spare, new Vector2(Sqrt2, 0f));
        Pass(_blur!, _spare, _glow, new Vector2(0f, Sqrt2));

        // Screen blending: the glow brightens dark parts most and never pushes a hot colour to flat white.
        Rlgl.SetBlendFactors(OneMinusDstColor, One, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(_add.shader);
        // A negative source height keeps the texture's rows the way up the frame buffer had them.
        Raylib.DrawTexturePro(_glow.Texture, new Rectangle(0, 0, _glow.Texture.Width, -_glow.Texture.Height),
            new Rectangle(view.x, view.y, view.width, view.height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private static void Pass(ShaderProgram program, RenderTexture2D from, RenderTexture2D to, Vector2 direction)
    {
        var shader = program.shader;
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        program.Set(program.Location("ewBloomTexel"), new Vector2(1f / from.Texture.Width, 1f / from.Texture.Height));
        program.Set(program.Location("ewBloomDirection"), direction);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void EnsureTargets(int w, int h)
    {
        if (_frame.Id != 0 && _width == w && _height == h) return;
        FreeTargets();
        _width = w;
        _height = h;
        _frame = Target(w, h);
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
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        if (_glow.Id != 0) Raylib.UnloadRenderTexture(_glow);
        if (_spare.Id != 0) Raylib.UnloadRenderTexture(_spare);
        _frame = _glow = _spare = default;
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments; this is the native call. raylib names its
    // arguments widths and heights but hands them to glBlitFramebuffer as they are: they are corners.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public void Dispose()
    {
        FreeTargets();
        _bright?.Dispose();
        _blur?.Dispose();
        _add?.Dispose();
    }
}
