namespace Emberwick.Engine;

/// <summary>Tints of a control's picture by state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.93f, 0.93f, 0.93f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
    };
}

/// <summary>
/// A control the pointer works: it tracks hover and press, and tints its picture (the target graphic)
/// by state, greyed and see-through while not interactable. A control that is not interactable still
/// catches the pointer but does nothing with it.
/// </summary>
public abstract class Selectable : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }
    public bool isSelected { get; private set; }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(this);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    // Controls built by code may get their picture after the control itself.
    protected internal override void Start()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>The tint for the present state.</summary>
    public Color currentTint
        => !IsInteractable() ? colors.disabledColor
            : isPointerDown && isPointerInside ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : colors.normalColor;

    internal void ApplyTint()
    {
        if (targetGraphic != null) targetGraphic.tint = currentTint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        ApplyTint();
    }

    public virtual void OnSelect(PointerEventData? e) => isSelected = true;
    public virtual void OnDeselect(PointerEventData? e) => isSelected = false;
}

/// <summary>A control that runs its click actions when tapped (down and up on it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !sceneObject.activeInHierarchy) return;
        onClick.Invoke();
    }

    protected internal override void OnCopied(SceneComponent original) => onClick = ((Button)original).onClick.CopyPersistent();
}

/// <summary>An on/off switch flipped by a tap; shows <see cref="graphic"/> (the check mark) while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowGraphic();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    // By the first frame the scene has wired the check mark.
    protected internal override void Start()
    {
        base.Start();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected internal override void OnCopied(SceneComponent original) => onValueChanged = ((Toggle)original).onValueChanged.CopyPersistent();
}
