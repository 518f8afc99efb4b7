using System.Text;

namespace Emberwick.Engine;

/// <summary>Keys the game and the toolkit read; the desktop maps its keyboard onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Delete, Tab,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>
/// What the primary pointer is. A mouse cursor covers nothing, so tools act where it points; a finger covers
/// what it touches, so the game may hold a tool a little away from it.
/// </summary>
public enum PointerKind
{
    Mouse = 0,
    Touch = 1,
}

/// <summary>What an input device reports for one frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the device's state now.</summary>
    void Poll(InputFrame frame);
}

/// <summary>One frame's raw device state, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    public bool pointerHeld;
    /// <summary>
    /// Down-and-up pairs of the pointer since the previous poll that <see cref="pointerHeld"/> alone does not show: a
    /// press released again before the poll (or a release pressed again). A device that cannot tell leaves it 0.
    /// </summary>
    public int pointerClicks;
    /// <summary>Pixels, origin at the bottom-left of the game view.</summary>
    public Vector2 pointerPosition;
    public int touchCount;
    public PointerKind pointerKind;
    public float scrollDelta;
    public readonly bool[] keys = new bool[(int)Key.Count];
    /// <summary>Per key, as <see cref="pointerClicks"/>: taps between two polls that <see cref="keys"/> does not show.</summary>
    public readonly int[] keyTaps = new int[(int)Key.Count];
    /// <summary>Per key, the system's repeats of a held key since the previous poll.</summary>
    public readonly int[] keyRepeats = new int[(int)Key.Count];
    public readonly StringBuilder typed = new();
    /// <summary>Text the player pasted (the system's paste shortcut) since the previous poll.</summary>
    public readonly StringBuilder pasted = new();
    public int viewWidth = 540;
    public int viewHeight = 960;

    internal void ClearTransient()
    {
        typed.Clear();
        pasted.Clear();
        scrollDelta = 0f;
        pointerClicks = 0;
        Array.Clear(keyTaps);
        Array.Clear(keyRepeats);
    }
}

/// <summary>
/// A button as the game sees it. Every change the device reported is shown, one a frame, so a press and its
/// release that both fell between two polls are a frame held and then a frame up, never nothing.
/// </summary>
internal struct ButtonLatch
{
    // More than a few whole presses queued in one frame is no hand; the oldest pairs go, so the lag stays short.
    private const int MaxQueued = 6;
    private bool _device;
    private int _queued;

    public bool shown { get; private set; }

    /// <param name="held">The device's state at this poll.</param>
    /// <param name="clicks">Down-and-up pairs since the last poll that <paramref name="held"/> does not show.</param>
    public void Step(bool held, int clicks)
    {
        _queued += 2 * Math.Max(0, clicks) + (held != _device ? 1 : 0);
        _device = held;
        while (_queued > MaxQueued) _queued -= 2;
        if (_queued > 0)
        {
            shown = !shown;
            _queued--;
        }
        else shown = held;
    }
}

/// <summary>
/// The input snapshot the scene takes at the start of each frame: the primary pointer, keys and typed text.
/// "Went down" and "went up" compare this frame's snapshot with the previous one. A press and release that
/// both came between two snapshots still show: held in one frame and up in the next.
/// </summary>
public static class Input
{
    private static readonly InputFrame Current = new();
    private static ButtonLatch _pointer;
    private static readonly ButtonLatch[] Keys = new ButtonLatch[(int)Key.Count];
    private static readonly bool[] PrevKeys = new bool[(int)Key.Count];
    private static bool _prevHeld;
    private static int _touchCount;
    private static string _typed = "";
    private static string _pasted = "";

    public static Vector2 mousePosition => Current.pointerPosition;
    public static int touchCount => _touchCount;
    public static PointerKind pointerKind => Current.pointerKind;
    /// <summary>The pointer is a finger: offsets that keep it off a tool apply.</summary>
    public static bool touchPointer => Current.pointerKind == PointerKind.Touch;
    public static float scrollDelta => Current.scrollDelta;
    /// <summary>Characters typed during the last frame, in order.</summary>
    public static string inputString => _typed;
    /// <summary>Text pasted during the last frame (empty if none).</summary>
    public static string pastedText => _pasted;

    /// <summary>Button 0 is the primary pointer; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && _pointer.shown;
    public static bool GetMouseButtonDown(int button) => button == 0 && _pointer.shown && !_prevHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_pointer.shown && _prevHeld;

    public static bool GetKey(Key k) => k > Key.None && k < Key.Count && Keys[(int)k].shown;
    public static bool GetKeyDown(Key k) => GetKey(k) && !PrevKeys[(int)k];
    public static bool GetKeyUp(Key k) => k > Key.None && k < Key.Count && !Keys[(int)k].shown && PrevKeys[(int)k];
    /// <summary>How often the system repeated the held key during the last frame (text editing acts on each).</summary>
    public static int GetKeyRepeats(Key k) => k > Key.None && k < Key.Count ? Current.keyRepeats[(int)k] : 0;

    internal static void Snapshot(IInputSource? source)
    {
        _prevHeld = _pointer.shown;
        for (int i = 0; i < Keys.Length; i++) PrevKeys[i] = Keys[i].shown;
        Current.ClearTransient();
        source?.Poll(Current);
        _pointer.Step(Current.pointerHeld, Current.pointerClicks);
        _touchCount = _pointer.shown ? Math.Max(1, Current.touchCount) : 0;
        for (int i = 1; i < Keys.Length; i++) Keys[i].Step(Current.keys[i], Current.keyTaps[i]);
        _typed = Current.typed.Length == 0 ? "" : Current.typed.ToString();
        _pasted = Current.pasted.Length == 0 ? "" : Current.pasted.ToString();
        Screen.width = Math.Max(1, Current.viewWidth);
        Screen.height = Math.Max(1, Current.viewHeight);
    }

    internal static void Reset()
    {
        _prevHeld = false;
        _pointer = default;
        Array.Clear(Keys);
        Array.Clear(PrevKeys);
        Array.Clear(Current.keys);
        Current.pointerHeld = false;
        Current.touchCount = 0;
        _touchCount = 0;
        Current.pointerKind = PointerKind.Mouse;
        Current.pointerPosition = Vector2.Zero;
        Current.ClearTransient();
        _typed = "";
        _pasted = "";
    }
}

/// <summary>The game view's size in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
}

/// <summary>An input device driven by code: the headless host and tests set what the pointer does.</summary>
public sealed class ScriptedInput : IInputSource
{
    public bool held;
    public Vector2 position;
    /// <summary>A mouse unless a test or the command line asks for touch.</summary>
    public PointerKind kind = PointerKind.Mouse;
    public int viewWidth = 540;
    public int viewHeight = 960;
    public float scroll;
    private readonly HashSet<Key> _keys = new();
    private readonly StringBuilder _pendingText = new();
    private readonly StringBuilder _pendingPaste = new();
    private readonly int[] _taps = new int[(int)Key.Count];
    private readonly int[] _repeats = new int[(int)Key.Count];
    private int _clicks;

    public void SetKey(Key k, bool down)
    {
        if (down) _keys.Add(k);
        else _keys.Remove(k);
    }

    /// <summary>A press and release of the pointer at <see cref="position"/>, both before the next frame.</summary>
    public void Click() => _clicks++;

    /// <summary>A press and release of <paramref name="k"/>, both before the next frame.</summary>
    public void TapKey(Key k) => _taps[(int)k]++;

    /// <summary>The system repeats the held key <paramref name="k"/> once before the next frame.</summary>
    public void RepeatKey(Key k) => _repeats[(int)k]++;

    /// <summary>Characters delivered with the next frame.</summary>
    public void Type(string text) => _pendingText.Append(text);

    /// <summary>Text pasted before the next frame.</summary>
    public void Paste(string text) => _pendingPaste.Append(text);

    public void Poll(InputFrame frame)
    {
        frame.pointerHeld = held;
        frame.pointerClicks = _clicks;
        _clicks = 0;
        frame.pointerPosition = position;
        frame.touchCount = held ? 1 : 0;
        frame.pointerKind = kind;
        frame.viewWidth = viewWidth;
        frame.viewHeight = viewHeight;
        frame.scrollDelta = scroll;
        scroll = 0f;
        Array.Clear(frame.keys);
        foreach (var k in _keys) frame.keys[(int)k] = true;
        Array.Copy(_taps, frame.keyTaps, _taps.Length);
        Array.Copy(_repeats, frame.keyRepeats, _repeats.Length);
        Array.Clear(_taps);
        Array.Clear(_repeats);
        frame.typed.Append(_pendingText);
        _pendingText.Clear();
        frame.pasted.Append(_pendingPaste);
        _pendingPaste.Clear();
    }
}
