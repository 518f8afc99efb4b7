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
    /// <summary>Pixels, origin at the bottom-left of the game view.</summary>
    public Vector2 pointerPosition;
    public int touchCount;
    public PointerKind pointerKind;
    public float scrollDelta;
    public readonly bool[] keys = new bool[(int)Key.Count];
    public readonly StringBuilder typed = new();
    public int viewWidth = 540;
    public int viewHeight = 960;

    internal void ClearTransient()
    {
        typed.Clear();
        scrollDelta = 0f;
    }
}

/// <summary>
/// The input snapshot the scene takes at the start of each frame: the primary pointer, keys and typed text.
/// "Went down" and "went up" compare this frame's snapshot with the previous one.
/// </summary>
public static class Input
{
    private static readonly InputFrame Current = new();
    private static readonly bool[] PrevKeys = new bool[(int)Key.Count];
    private static bool _prevHeld;
    private static string _typed = "";

    public static Vector2 mousePosition => Current.pointerPosition;
    public static int touchCount => Current.touchCount;
    public static PointerKind pointerKind => Current.pointerKind;
    /// <summary>The pointer is a finger: offsets that keep it off a tool apply.</summary>
    public static bool touchPointer => Current.pointerKind == PointerKind.Touch;
    public static float scrollDelta => Current.scrollDelta;
    /// <summary>Characters typed during the last frame, in order.</summary>
    public static string inputString => _typed;

    /// <summary>Button 0 is the primary pointer; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && Current.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && Current.pointerHeld && !_prevHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !Current.pointerHeld && _prevHeld;

    public static bool GetKey(Key k) => k > Key.None && k < Key.Count && Current.keys[(int)k];
    public static bool GetKeyDown(Key k) => GetKey(k) && !PrevKeys[(int)k];
    public static bool GetKeyUp(Key k) => k > Key.None && k < Key.Count && !Current.keys[(int)k] && PrevKeys[(int)k];

    internal static void Snapshot(IInputSource? source)
    {
        _prevHeld = Current.pointerHeld;
        Array.Copy(Current.keys, PrevKeys, PrevKeys.Length);
        Current.ClearTransient();
        source?.Poll(Current);
        _typed = Current.typed.Length == 0 ? "" : Current.typed.ToString();
        Screen.width = Math.Max(1, Current.viewWidth);
        Screen.height = Math.Max(1, Current.viewHeight);
    }

    internal static void Reset()
    {
        _prevHeld = false;
        Array.Clear(PrevKeys);
        Array.Clear(Current.keys);
        Current.pointerHeld = false;
        Current.touchCount = 0;
        Current.pointerKind = PointerKind.Mouse;
        Current.pointerPosition = Vector2.Zero;
        Current.ClearTransient();
        _typed = "";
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

    public void SetKey(Key k, bool down)
    {
        if (down) _keys.Add(k);
        else _keys.Remove(k);
    }

    /// <summary>Characters delivered with the next frame.</summary>
    public void Type(string text) => _pendingText.Append(text);

    public void Poll(InputFrame frame)
    {
        frame.pointerHeld = held;
        frame.pointerPosition = position;
        frame.touchCount = held ? 1 : 0;
        frame.pointerKind = kind;
        frame.viewWidth = viewWidth;
        frame.viewHeight = viewHeight;
        frame.scrollDelta = scroll;
        scroll = 0f;
        Array.Clear(frame.keys);
        foreach (var k in _keys) frame.keys[(int)k] = true;
        frame.typed.Append(_pendingText);
        _pendingText.Clear();
    }
}
