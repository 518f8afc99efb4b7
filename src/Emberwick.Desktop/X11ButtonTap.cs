using System.Runtime.InteropServices;
using Emberwick.Engine;

namespace Emberwick.Desktop;

/// <summary>
/// The left button's presses and releases as the X server sends them, one by one. raylib keeps only the button's
/// state at each poll, so a click that starts and ends between two polls never shows there (a touchpad tap, a
/// quick click on a slow frame); the server's raw events (XInput 2) still carry it. They come from a connection
/// of our own, for the whole screen: a press counts only while the cursor is over the window. Where there is no
/// X server, or no XInput 2, the tap stays closed and the window goes by raylib's states alone.
/// </summary>
internal sealed unsafe class X11ButtonTap : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private nint _display;
    private int _opcode;
    // Physical button (1-based) to logical: a left-handed mapping swaps them, and the game wants logical left.
    private readonly byte[] _map = new byte[256];
    private bool _held;

    public bool open => _display != 0;

    /// <summary>Opens the tap where an X server with XInput 2 is at hand; otherwise the tap stays closed.</summary>
    public static X11ButtonTap Open()
    {
        var tap = new X11ButtonTap();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return tap;
        try
        {
            tap.Start();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            tap.Dispose();
        }
        if (!tap.open) Log.Info("Quick clicks are read from the window's own states (no XInput 2 raw events).");
        return tap;
    }

    private void Start()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return;
        int major = 2, minor = 2;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(_display, ref major, ref minor) != 0
            || major < 2 || (major == 2 && minor < 1))
        {
            Dispose();
            return;
        }
        // Xlib's own error handler ends the process; for the set-up an error only means no tap.
        var previous = XSetErrorHandler(&OnError);
        _failed = false;
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var eventMask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
        XISelectEvents(_display, XDefaultRootWindow(_display), &eventMask, 1);
        ReadMapping();
        XSync(_display, 0);
        XSetErrorHandler(previous);
        if (_failed) Dispose();
    }

    // Set by the error handler, which runs on the calling thread inside XSync.
    [ThreadStatic] private static bool _failed;

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        _failed = true;
        return 0;
    }

    private void ReadMapping()
    {
        for (int i = 0; i < _map.Length; i++) _map[i] = (byte)(i + 1);
        fixed (byte* m = _map) XGetPointerMapping(_display, m, _map.Length);
    }

    /// <summary>
    /// The logical left button's presses since the last call, counted only while <paramref name="overWindow"/>, and
    /// its releases, counted always (a press can end outside the window).
    /// </summary>
    public (int presses, int releases) Drain(bool overWindow)
    {
        if (_display == 0) return (0, 0);
        int presses = 0, releases = 0;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->type == MappingNotify)
            {
                if (((XMappingEvent*)&ev)->request == MappingPointer) ReadMapping();
                continue;
            }
            if (cookie->type != GenericEvent || cookie->extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                int button = raw->detail;
                if (button < 1 || button > _map.Length || _map[button - 1] != 1) continue;
                if (raw->evtype == XIRawButtonPress && overWindow && !_held)
                {
                    _held = true;
                    presses++;
                }
                else if (raw->evtype == XIRawButtonRelease && _held)
                {
                    _held = false;
                    releases++;
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public nint data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XMappingEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window;
        public int request;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(LibX11)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, XEvent* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern int XSync(nint display, int discard);
    [DllImport(LibX11)] private static extern int XGetPointerMapping(nint display, byte* map, int count);
    [DllImport(LibX11)] private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
