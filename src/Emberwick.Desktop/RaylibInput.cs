using Emberwick.Engine;
using Raylib_cs;

namespace Emberwick.Desktop;

/// <summary>
/// Mouse and keyboard as the game's input: the left button is the primary pointer. The window's events are
/// gathered once a frame (<see cref="Collect"/>, right after raylib's poll), so nothing that happened between
/// two polls is lost: key presses come from raylib's queue of them, quick clicks from <see cref="X11ButtonTap"/>.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    // raylib's key codes stay below this.
    private const int KeyCodes = 512;
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();

    public GameView view;
    public PointerKind kind = PointerKind.Mouse;

    private readonly int[] _pressed = new int[KeyCodes];
    private readonly System.Text.StringBuilder _typed = new();
    private string _pasted = "";
    private bool _held;
    private int _clicks;
    private HiddenClicks _hidden;
    private readonly X11ButtonTap _tap;

    public RaylibInput(bool tapQuickClicks = true)
    {
        _tap = tapQuickClicks ? X11ButtonTap.Open() : new X11ButtonTap();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return map.ToArray();
    }

    /// <summary>Takes this frame's events from raylib; call once after every poll of the window's events.</summary>
    public void Collect()
    {
        Array.Clear(_pressed);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k is > 0 and < KeyCodes) _pressed[k]++;
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        _pasted = PasteAsked() ? Raylib.GetClipboardText_() ?? "" : "";

        _held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var (downs, ups) = _tap.Drain(Raylib.IsCursorOnScreen());
        _clicks = _hidden.Step(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), downs, ups);
    }

    /// <summary>The key went down in this frame's events, even if it is up again already.</summary>
    public bool Pressed(KeyboardKey key) => (int)key is > 0 and < KeyCodes && _pressed[(int)key] > 0;

    /// <summary>The system's paste shortcut: Ctrl+V or Shift+Insert, Command+V on a Mac.</summary>
    private bool PasteAsked()
    {
        bool command = OperatingSystem.IsMacOS() ? Held(KeyboardKey.LeftSuper, KeyboardKey.RightSuper) : Held(KeyboardKey.LeftControl, KeyboardKey.RightControl);
        return (command && Pressed(KeyboardKey.V)) || (Held(KeyboardKey.LeftShift, KeyboardKey.RightShift) && Pressed(KeyboardKey.Insert));
    }

    // A modifier counts if it is down, or went down in this frame's events (all of Ctrl+V inside one frame).
    private bool Held(KeyboardKey left, KeyboardKey right) => Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right) || Pressed(left) || Pressed(right);

    public void Poll(InputFrame frame)
    {
        frame.viewWidth = view.width;
        frame.viewHeight = view.height;
        frame.pointerHeld = _held;
        frame.pointerClicks = _clicks;
        frame.pointerPosition = view.ToViewPixels(Raylib.GetMousePosition());
        frame.touchCount = _held ? 1 : 0;
        frame.pointerKind = kind;
        frame.scrollDelta = Raylib.GetMouseWheelMove();
        Array.Clear(frame.keys);
        foreach (var (key, rl) in KeyMap)
        {
            int k = (int)key;
            bool down = Raylib.IsKeyDown(rl);
            frame.keys[k] |= down;
            // A press the key's state does not show: it went down and up again (or up and down) since the last poll.
            frame.keyTaps[k] += Math.Max(0, _pressed[(int)rl] - (Raylib.IsKeyPressed(rl) ? 1 : 0));
            if (Raylib.IsKeyPressedRepeat(rl)) frame.keyRepeats[k]++;
        }
        frame.typed.Append(_typed);
        frame.pasted.Append(_pasted);
    }

    public void Dispose() => _tap.Dispose();
}

/// <summary>
/// Finds the clicks raylib's states hide by setting them against the raw presses and releases of the same
/// stretch of time: each change raylib shows accounts for one raw event, and a press with a release left over
/// is a whole click between two polls. The two come over separate connections a moment apart, so raw events
/// not yet accounted for wait one poll for raylib to show them, and no longer.
/// </summary>
internal struct HiddenClicks
{
    private int _downs, _ups;

    /// <returns>The whole clicks between the last poll and this one that raylib's states do not show.</returns>
    public int Step(bool shownPress, bool shownRelease, int rawPresses, int rawReleases)
    {
        int downs = _downs + rawPresses, ups = _ups + rawReleases;
        if (shownPress && downs > 0) downs--;
        if (shownRelease && ups > 0) ups--;
        int clicks = Math.Min(downs, ups);
        _downs = Math.Min(downs - clicks, rawPresses);
        _ups = Math.Min(ups - clicks, rawReleases);
        return clicks;
    }
}
