using System.Runtime.InteropServices;
using Raylib_cs;

namespace Emberwick.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points rlgl does not pass on. Each is taken from the pointer raylib's own loader
/// filled in for the window's context, else from the system's GL library; null when neither has it.
/// <see cref="Load"/> runs once a window is open, for each window: the window system may unload its GL
/// library when a window closes, and a later one's entry points lie elsewhere.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D,
        CompareRefToTexture = 0x884E, Lequal = 0x0203, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    public const int Renderbuffer = 0x8D41, Rgba8 = 0x8058, DepthComponent24 = 0x81A6, MaxSamples = 0x8D57;
    public const int Texture2DMultisample = 0x9100, Framebuffer = 0x8D40, ColorAttachment0 = 0x8CE0, Texture0 = 0x84C0;

    public static delegate* unmanaged<int, int, int, void> TexParameteri;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<int, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<int, uint, void> BindTexture;
    public static delegate* unmanaged<int, void> ActiveTexture;
    public static delegate* unmanaged<int, int, int, int, int, byte, void> TexImage2DMultisample;
    public static delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D;

    /// <summary>Whether a view can be drawn into multisampled colour a shader reads (and depth render buffers).</summary>
    public static bool multisampleTargets => GenRenderbuffers != null && DeleteRenderbuffers != null && BindRenderbuffer != null
        && RenderbufferStorageMultisample != null && GetIntegerv != null && GenTextures != null && DeleteTextures != null
        && BindTexture != null && ActiveTexture != null && TexImage2DMultisample != null && FramebufferTexture2D != null;

    private static nint _raylib, _system;

    public static void Load()
    {
        TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        GenTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
        BindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        ActiveTexture = (delegate* unmanaged<int, void>)Find("glActiveTexture");
        TexImage2DMultisample = (delegate* unmanaged<int, int, int, int, int, byte, void>)Find("glTexImage2DMultisample");
        FramebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)Find("glFramebufferTexture2D");
    }

    private static nint Find(string name)
    {
        // raylib keeps glad's table as exported variables named glad_NAME, each holding the entry point.
        if (_raylib != 0 || NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out _raylib))
            if (NativeLibrary.TryGetExport(_raylib, "glad_" + name, out var slot) && *(nint*)slot is var fn && fn != 0) return fn;
        if (_system == 0)
            foreach (var lib in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
                if (NativeLibrary.TryLoad(lib, out _system)) break;
        return _system != 0 && NativeLibrary.TryGetExport(_system, name, out var f) ? f : 0;
    }
}

internal static partial class Blit
{
    // Raylib-cs binds rlBlitFramebuffer without its arguments; this is the native call. raylib names its
    // arguments widths and heights but hands them to glBlitFramebuffer as they are: they are corners.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void Framebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
