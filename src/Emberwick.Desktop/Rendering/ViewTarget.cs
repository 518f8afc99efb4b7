using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: a multisampled frame buffer of the view's size, resolved once a frame into
/// a plain texture that the glow reads and the window gets a copy of. The window itself has no
/// multisampling, so the interface drawn over it and its own clear and present cost a sample a pixel.
/// Without multisampled render buffers the view is drawn straight into the texture.
/// </summary>
internal sealed unsafe class ViewTarget : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    public const int WantedSamples = 4;

    private uint _fbo, _color, _depth;
    private RenderTexture2D _resolved;
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Samples a pixel of the drawn view (1 when drawn straight into the texture).</summary>
    public int samples { get; private set; } = 1;
    /// <summary>Whether the view is drawn multisampled where the GL can; a change takes effect at the next <see cref="Begin"/>.</summary>
    public bool multisample { get; set; } = true;
    private bool _madeMultisample;

    /// <summary>The resolved picture, rows bottom-up as GL keeps them.</summary>
    public RenderTexture2D picture => _resolved;

    /// <summary>Binds the target for drawing the view (made or remade at this size first).</summary>
    public void Begin(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Ensure(w, h);
        Rlgl.EnableFramebuffer(_fbo != 0 ? _fbo : _resolved.Id);
        Rlgl.Viewport(0, 0, w, h);
    }

    /// <summary>Ends drawing the view: the samples are resolved into <see cref="picture"/> and the window's frame buffer is bound again.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_fbo != 0)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, _fbo);
            Rlgl.BindFramebuffer(DrawFramebuffer, _resolved.Id);
            Blit.Framebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies the picture into the window's frame buffer at (<paramref name="x"/>, <paramref name="y"/>), bottom-left origin.</summary>
    public void CopyToWindow(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _resolved.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit.Framebuffer(0, 0, width, height, x, y, x + width, y + height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    private void Ensure(int w, int h)
    {
        if (_resolved.Id != 0 && width == w && height == h && _madeMultisample == multisample) return;
        Free();
        width = w;
        height = h;
        _madeMultisample = multisample;
        _resolved = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_resolved.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_resolved.Texture, TextureWrap.Clamp);
        samples = 1;
        if (!multisample || !Gl.multisampleTargets) return;
        int max = 0;
        Gl.GetIntegerv(Gl.MaxSamples, &max);
        int n = Math.Min(WantedSamples, max);
        if (n < 2) return;
        uint color, depth;
        Gl.GenRenderbuffers(1, &color);
        Gl.BindRenderbuffer(Gl.Renderbuffer, color);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, n, Gl.Rgba8, w, h);
        Gl.GenRenderbuffers(1, &depth);
        Gl.BindRenderbuffer(Gl.Renderbuffer, depth);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, n, Gl.DepthComponent24, w, h);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("The multisampled view could not be made; the view is drawn without multisampling.");
            Rlgl.UnloadFramebuffer(fbo);
            Gl.DeleteRenderbuffers(1, &color);
            Gl.DeleteRenderbuffers(1, &depth);
            return;
        }
        (_fbo, _color, _depth, samples) = (fbo, color, depth, n);
    }

    private void Free()
    {
        if (_fbo != 0)
        {
            // rlgl's unload deletes the depth attachment itself; the colour one is a render buffer of ours.
            uint color = _color;
            Rlgl.UnloadFramebuffer(_fbo);
            Gl.DeleteRenderbuffers(1, &color);
        }
        if (_resolved.Id != 0) Raylib.UnloadRenderTexture(_resolved);
        _fbo = _color = _depth = 0;
        _resolved = default;
    }

    public void Dispose() => Free();
}
