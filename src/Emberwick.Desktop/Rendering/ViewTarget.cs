using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: a multisampled frame buffer of the view's size, resolved at most once a
/// frame: into a plain texture when the glow reads the picture, else straight into the window (a software
/// rasteriser pays for every extra target a frame). The window itself has no multisampling, so the
/// interface drawn over it and its own clear and present cost a sample a pixel. Without multisampled
/// render buffers the view is drawn straight into the texture.
/// </summary>
internal sealed unsafe class ViewTarget : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    public const int WantedSamples = 4;

    private uint _fbo, _color, _depth;
    private RenderTexture2D _resolved;
    // The samples drawn since the picture was last resolved.
    private bool _unresolved;
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Samples a pixel of the drawn view (1 when drawn straight into the texture).</summary>
    public int samples { get; private set; } = 1;
    /// <summary>Whether the view is drawn multisampled where the GL can; a change takes effect at the next <see cref="Begin"/>.</summary>
    public bool multisample { get; set; } = true;
    private bool _madeMultisample;

    /// <summary>The resolved picture, rows bottom-up as GL keeps them (resolved at the first ask after drawing).</summary>
    public RenderTexture2D picture
    {
        get
        {
            if (_unresolved) Resolve();
            return _resolved;
        }
    }

    /// <summary>Binds the target for drawing the view (made or remade at this size first).</summary>
    public void Begin(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Ensure(w, h);
        Rlgl.EnableFramebuffer(_fbo != 0 ? _fbo : _resolved.Id);
        Rlgl.Viewport(0, 0, w, h);
    }

    /// <summary>Ends drawing the view and binds the window's frame buffer again; the samples are resolved when the picture is next read or copied.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        _unresolved = _fbo != 0;
        Rlgl.DisableFramebuffer();
    }

    private void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _resolved.Id);
        Blit.Framebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        _unresolved = false;
    }

    /// <summary>Whether the view's samples can be read by a shader (<see cref="BindSamples"/>) before they are resolved.</summary>
    public bool multisampled => _fbo != 0;

    /// <summary>
    /// Binds the view's samples to texture unit <paramref name="unit"/> (a <c>sampler2DMS</c>), or unbinds
    /// them with <paramref name="bind"/> false.
    /// </summary>
    public void BindSamples(int unit, bool bind = true)
    {
        Gl.ActiveTexture(Gl.Texture0 + unit);
        Gl.BindTexture(Gl.Texture2DMultisample, bind ? _color : 0);
        Gl.ActiveTexture(Gl.Texture0);
    }

    /// <summary>
    /// Copies the picture into the window's frame buffer at (<paramref name="x"/>, <paramref name="y"/>),
    /// bottom-left origin: samples not yet resolved are resolved on the way, without the texture between.
    /// </summary>
    public void CopyToWindow(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _unresolved ? _fbo : _resolved.Id);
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
        // The colour is a multisampled texture, so the glow and the copy into the window can read the
        // samples themselves instead of a resolved copy drawn first.
        uint color, depth;
        Gl.GenTextures(1, &color);
        Gl.BindTexture(Gl.Texture2DMultisample, color);
        Gl.TexImage2DMultisample(Gl.Texture2DMultisample, n, Gl.Rgba8, w, h, 1);
        Gl.BindTexture(Gl.Texture2DMultisample, 0);
        Gl.GenRenderbuffers(1, &depth);
        Gl.BindRenderbuffer(Gl.Renderbuffer, depth);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, n, Gl.DepthComponent24, w, h);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2DMultisample, color, 0);
        Rlgl.DisableFramebuffer();
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("The multisampled view could not be made; the view is drawn without multisampling.");
            Rlgl.UnloadFramebuffer(fbo);
            Gl.DeleteTextures(1, &color);
            Gl.DeleteRenderbuffers(1, &depth);
            return;
        }
        (_fbo, _color, _depth, samples) = (fbo, color, depth, n);
    }

    private void Free()
    {
        if (_fbo != 0)
        {
            // rlgl's unload deletes the depth attachment itself; the colour one is a texture of ours.
            uint color = _color;
            Rlgl.UnloadFramebuffer(_fbo);
            Gl.DeleteTextures(1, &color);
        }
        if (_resolved.Id != 0) Raylib.UnloadRenderTexture(_resolved);
        _fbo = _color = _depth = 0;
        _resolved = default;
        _unresolved = false;
    }

    public void Dispose() => Free();
}
