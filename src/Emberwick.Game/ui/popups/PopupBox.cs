/// <summary>
/// A dialog with a body text and three button layouts (one button, two buttons, centre top and bottom). Each
/// button's text is its control's text. Filling a layout replaces every listener of its buttons, so an action
/// of an earlier filling never fires again. The centre-button dialog may lack the other layouts. Texts given
/// as sources are made again by <see cref="Relabel"/> (a change of language); a text given as a string stays.
/// </summary>
public sealed class PopupBox : SceneComponent
{
    /// <summary>The drawn dialog's rectangle, once it is built.</summary>
    public RectTransform? rectTransform;
    public string bodyText = "";
    public UIControl? oneButton = new("oneButton");
    public UIControl? twoButtonLeft = new("twoButtonLeft");
    public UIControl? twoButtonRight = new("twoButtonRight");
    public UIControl centerTopButton = new("centerTopButton");
    public UIControl centerBottomButton = new("centerBottomButton");

    // What the present filling's texts are made from.
    private Func<string>? _bodySource;
    private readonly List<(UIControl button, Func<string> source)> _labelSources = new();

    public bool showing => sceneObject.activeSelf;

    // Heard when a dialog is put up, not when the empty box is built.
    protected override void OnEnable() { if (UIHandler.PopupOpen) Sfx.Play(GameSound.Popup); }

    public void ShowPopup(string message, string buttonText, Action buttonAction)
        => ShowPopup(Fixed(message), Fixed(buttonText), buttonAction);

    public void ShowPopup(Func<string> message, Func<string> buttonText, Action buttonAction)
    {
        Body(message);
        oneButton!.SetActive(true);
        twoButtonLeft!.SetActive(false);
        twoButtonRight!.SetActive(false);
        Fill(oneButton, buttonText, buttonAction);
    }

    public void ShowPopup(string message, string buttonLeftText, string buttonRightText, Action buttonLeftAction, Action buttonRightAction)
        => ShowPopup(Fixed(message), Fixed(buttonLeftText), Fixed(buttonRightText), buttonLeftAction, buttonRightAction);

    public void ShowPopup(Func<string> message, Func<string> buttonLeftText, Func<string> buttonRightText, Action buttonLeftAction, Action buttonRightAction)
    {
        Body(message);
        oneButton!.SetActive(false);
        twoButtonLeft!.SetActive(true);
        twoButtonRight!.SetActive(true);
        Fill(twoButtonLeft, buttonLeftText, buttonLeftAction);
        Fill(twoButtonRight, buttonRightText, buttonRightAction);
    }

    /// <summary>The centre-button layout; with a delay above 0 the bottom button waits for <see cref="ShowCenterBottom"/>.</summary>
    public void ShowPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action centerTopAction, Action centerBottomAction,
        float timeToDelayCenterBottom)
        => ShowPopup(Fixed(message), Fixed(centerTopTextMsg), Fixed(centerBottomTextMsg), centerTopAction, centerBottomAction, timeToDelayCenterBottom);

    public void ShowPopup(Func<string> message, Func<string> centerTopTextMsg, Func<string> centerBottomTextMsg, Action centerTopAction,
        Action centerBottomAction, float timeToDelayCenterBottom)
    {
        Body(message);
        oneButton?.SetActive(false);
        twoButtonLeft?.SetActive(false);
        twoButtonRight?.SetActive(false);
        centerTopButton.SetActive(true);
        if (timeToDelayCenterBottom > 0f) centerBottomButton.SetActive(false);
        else ShowCenterBottom();
        Fill(centerTopButton, centerTopTextMsg, centerTopAction);
        Fill(centerBottomButton, centerBottomTextMsg, centerBottomAction);
    }

    public void ShowCenterBottom() => centerBottomButton.SetActive(true);

    /// <summary>Makes the texts given as sources again, in the language now in use.</summary>
    public void Relabel()
    {
        if (_bodySource != null) bodyText = _bodySource();
        foreach (var (button, source) in _labelSources) button.text = source();
    }

    // A string given as such makes itself again unchanged.
    private static Func<string> Fixed(string text) => () => text;

    private void Body(Func<string> message)
    {
        _labelSources.Clear();
        _bodySource = message;
        bodyText = message();
    }

    private void Fill(UIControl button, Func<string> text, Action action)
    {
        _labelSources.Add((button, text));
        button.text = text();
        button.RemoveAllListeners();
        button.AddListener(action);
    }
}
