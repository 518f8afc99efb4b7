namespace Emberwick.Engine;

/// <summary>
/// A single-line text input. A press on it selects it and starts editing (<see cref="onSelect"/>); typed
/// characters of any script (Input.inputString) go in at the caret while the text is shorter than
/// <see cref="characterLimit"/> (0 means no limit), and so does pasted text, its line breaks made spaces;
/// Backspace and Delete remove, Left, Right, Home and End move the caret, each once a press and once more
/// at every repeat of the system's while held; Enter, Escape or a press elsewhere ends editing
/// (<see cref="onEndEdit"/>). Text set by code is taken as it is, even beyond the limit, so the owner can
/// check and restore it.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Text? placeholder;
    public int characterLimit;
    public Color caretColor = new(0.1f, 0.1f, 0.1f);
    public float caretWidth = 4f;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onSelect = new();
    public UIEvent<string> onEndEdit = new();

    private float _blinkStart;

    public bool isFocused { get; private set; }
    /// <summary>UTF-16 index the next character goes in at.</summary>
    public int caretPosition { get; set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            caretPosition = Math.Min(caretPosition, _text.Length);
            ShowText();
            onValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        caretPosition = Math.Min(caretPosition, _text.Length);
        ShowText();
    }

    /// <summary>The caret is drawn now (it blinks while editing).</summary>
    public bool caretVisible => isFocused && (Time.unscaledTime - _blinkStart) % 1.0f < 0.55f;

    protected internal override void Awake()
    {
        base.Awake();
        ShowText();
    }

    public override void OnSelect(PointerEventData? e)
    {
        base.OnSelect(e);
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        caretPosition = _text.Length;
        _blinkStart = Time.unscaledTime;
        ShowText();
        onSelect.Invoke(_text);
    }

    public override void OnDeselect(PointerEventData? e)
    {
        base.OnDeselect(e);
        if (!isFocused) return;
        isFocused = false;
        ShowText();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Starts editing as if pressed.</summary>
    public void ActivateInputField()
    {
        var es = EventSystem.current;
        if (es != null) es.SetSelectedGameObject(sceneObject);
        else OnSelect(null);
    }

    /// <summary>Ends editing (raising <see cref="onEndEdit"/>).</summary>
    public void DeactivateInputField()
    {
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == sceneObject) es.SetSelectedGameObject(null);
        else OnDeselect(null);
    }

    protected internal override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        for (int n = Presses(Key.Backspace); n > 0; n--) Backspace();
        for (int n = Presses(Key.Delete); n > 0; n--) DeleteForward();
        for (int n = Presses(Key.Left); n > 0; n--) MoveCaret(StepBack(caretPosition));
        for (int n = Presses(Key.Right); n > 0; n--) MoveCaret(StepForward(caretPosition));
        if (Presses(Key.Home) > 0) MoveCaret(0);
        if (Presses(Key.End) > 0) MoveCaret(_text.Length);
        KeepCaretInView();
        var typed = Input.inputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (ch == '\b') { Backspace(); continue; }
            if (ch == '\n' || ch == '\r')
            {
                DeactivateInputField();
                return;
            }
            string unit = char.IsHighSurrogate(ch) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? typed.Substring(i++, 2) : ch.ToString();
            if (unit.Length == 1 && (char.IsControl(ch) || char.IsSurrogate(ch))) continue;
            Insert(unit);
        }
        Paste(Input.pastedText);
    }

    /// <summary>The key's press this frame and the system's repeats of it while held.</summary>
    private static int Presses(Key k) => (Input.GetKeyDown(k) ? 1 : 0) + Input.GetKeyRepeats(k);

    private void MoveCaret(int to)
    {
        caretPosition = to;
        // A caret that has just moved is shown, not caught mid-blink.
        _blinkStart = Time.unscaledTime;
    }

    /// <summary>
    /// Pasted text goes in as typing would, up to the limit, but a name is one line: line breaks and tabs become
    /// spaces (a pasted paragraph must not end the edit) and other control characters are dropped.
    /// </summary>
    private void Paste(string pasted)
    {
        for (int i = 0; i < pasted.Length; i++)
        {
            char ch = pasted[i];
            if (ch == '\r' && i + 1 < pasted.Length && pasted[i + 1] == '\n') continue;
            string unit = char.IsHighSurrogate(ch) && i + 1 < pasted.Length && char.IsLowSurrogate(pasted[i + 1]) ? pasted.Substring(i++, 2)
                : ch is '\n' or '\r' or '\t' ? " " : ch.ToString();
            if (unit.Length == 1 && (char.IsControl(unit[0]) || char.IsSurrogate(unit[0]))) continue;
            if (characterLimit > 0 && _text.Length + unit.Length > characterLimit) break;
            Insert(unit);
        }
    }

    private void Insert(string unit)
    {
        if (characterLimit > 0 && _text.Length + unit.Length > characterLimit) return;
        int at = Math.Clamp(caretPosition, 0, _text.Length);
        _text = _text.Insert(at, unit);
        caretPosition = at + unit.Length;
        Changed();
    }

    private void Backspace()
    {
        int at = Math.Clamp(caretPosition, 0, _text.Length);
        if (at == 0) return;
        int from = StepBack(at);
        _text = _text.Remove(from, at - from);
        caretPosition = from;
        Changed();
    }

    private void DeleteForward()
    {
        int at = Math.Clamp(caretPosition, 0, _text.Length);
        if (at >= _text.Length) return;
        int to = StepForward(at);
        _text = _text.Remove(at, to - at);
        Changed();
    }

    private int StepBack(int at) => at <= 0 ? 0 : at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? at - 2 : at - 1;
    private int StepForward(int at) => at >= _text.Length ? _text.Length : at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? at + 2 : at + 1;

    private void Changed()
    {
        _blinkStart = Time.unscaledTime;
        ShowText();
        onValueChanged.Invoke(_text);
    }

    private void ShowText()
    {
        if (textComponent != null)
        {
            textComponent.richText = false;
            textComponent.enableWordWrapping = false;
            textComponent.clipHorizontally = true;
            textComponent.text = _text;
            KeepCaretInView();
        }
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !isFocused;
    }

    /// <summary>Shifts a text longer than the field so that the caret stays inside it.</summary>
    private void KeepCaretInView()
    {
        if (textComponent == null) return;
        var layout = textComponent.GetLayout();
        float width = layout.rectWidth;
        if (layout.contentWidth <= width)
        {
            textComponent.scrollX = 0f;
            return;
        }
        float x = CaretInText().x + textComponent.scrollX;
        if (x - textComponent.scrollX > width) textComponent.scrollX = x - width;
        else if (x < textComponent.scrollX) textComponent.scrollX = x;
        textComponent.scrollX = Math.Clamp(textComponent.scrollX, 0f, Math.Max(0f, layout.contentWidth - width));
    }

    /// <summary>The caret's place in the text component's rectangle: x from its left edge and the line's baseline, in units (y down from the top).</summary>
    public (float x, float top, float bottom) CaretInText()
    {
        if (textComponent == null) return (0f, 0f, 0f);
        var layout = textComponent.GetLayout();
        // The text is plain, so characters and UTF-16 units line up except for surrogate pairs.
        int charIndex = 0;
        var chars = layout.parse.chars;
        while (charIndex < chars.Count && chars[charIndex].sourceIndex < caretPosition) charIndex++;
        var (x, line) = layout.CaretPosition(charIndex);
        float baseline, asc, desc;
        if (layout.lines.Count > 0)
        {
            var l = layout.lines[Math.Clamp(line, 0, layout.lines.Count - 1)];
            baseline = l.baseline; asc = l.ascent; desc = l.descent;
        }
        else
        {
            asc = textComponent.fontSize * 0.9f; desc = -textComponent.fontSize * 0.2f; baseline = asc;
        }
        if (chars.Count == 0)
        {
            // An empty field: the caret stands where the first character would.
            var empty = TextLayout.LayoutAt(RichText.Parse("|", false), textComponent.settings, textComponent.fontSize, layout.rectWidth, layout.rectHeight);
            x = empty.glyphs.Count > 0 ? empty.glyphs[0].x : 0f;
            if (empty.lines.Count > 0) { baseline = empty.lines[0].baseline; asc = empty.lines[0].ascent; desc = empty.lines[0].descent; }
        }
        return (x - textComponent.scrollX, baseline - asc, baseline - desc);
    }

    protected internal override void OnCopied(SceneComponent original)
    {
        var o = (InputField)original;
        onValueChanged = o.onValueChanged.CopyPersistent();
        onSelect = o.onSelect.CopyPersistent();
        onEndEdit = o.onEndEdit.CopyPersistent();
        isFocused = false;
    }
}
