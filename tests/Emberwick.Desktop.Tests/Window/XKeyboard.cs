using System.Runtime.InteropServices;

namespace Emberwick.Desktop.Tests.Window;

/// <summary>
/// Key presses and releases sent to a window by title over a connection of the test's own, as the X server
/// would deliver them: a whole batch is sent before the window next polls, so a press and its release arrive
/// together, the way a quick tap does on a slow frame.
/// </summary>
internal sealed class XKeyboard : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int KeyPress = 2, KeyRelease = 3;
    private const long KeyPressMask = 1, KeyReleaseMask = 2;
    public const uint ControlMask = 4;

    private readonly nint _display;

    public XKeyboard()
    {
        _display = XOpenDisplay(0);
        Assert.True(_display != 0, "no X display to send keys to");
    }

    /// <summary>The window titled <paramref name="title"/> (under a window manager's frame, if there is one), or 0.</summary>
    public nuint Find(string title) => Find(XDefaultRootWindow(_display), title);

    private nuint Find(nuint window, string title)
    {
        if (XFetchName(_display, window, out var name) != 0 && name != 0)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title) return window;
        }
        if (XQueryTree(_display, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var hit = Find(child, title);
                if (hit != 0) return hit;
            }
        }
        finally
        {
            if (children != 0) XFree(children);
        }
        return 0;
    }

    /// <summary>Sends each (key, pressed) in order, with <paramref name="state"/> as the modifiers held, in one flush.</summary>
    public void Send(nuint window, uint state, params (string keysym, bool press)[] keys)
    {
        var root = XDefaultRootWindow(_display);
        foreach (var (keysym, press) in keys)
        {
            var ev = new XKeyEvent
            {
                type = press ? KeyPress : KeyRelease,
                display = _display,
                window = window,
                root = root,
                state = state,
                keycode = XKeysymToKeycode(_display, XStringToKeysym(keysym)),
                same_screen = 1,
            };
            XSendEvent(_display, window, 0, press ? KeyPressMask : KeyReleaseMask, ref ev);
        }
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XKeyEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window, root, subwindow;
        public nuint time;
        public int x, y, x_root, y_root;
        public uint state, keycode;
        public int same_screen;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XFetchName(nint display, nuint window, out nint name);
    [DllImport(LibX11)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(LibX11)] private static extern int XFree(nint data);
    [DllImport(LibX11)] private static extern nuint XStringToKeysym(string name);
    [DllImport(LibX11)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(LibX11)] private static extern int XSendEvent(nint display, nuint window, int propagate, long mask, ref XKeyEvent ev);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
}
