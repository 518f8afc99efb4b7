/// <summary>
/// A dialog with a body text and three button layouts (one button, two buttons, centre top and bottom). Each
/// button's text is its control's text. Filling a layout replaces every listener of its buttons, so an action
/// of an earlier filling never fires again. The centre-button dialog may lack the other layouts.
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

    public bool showing => sceneObject.activeSelf;

    // Heard when a dialog is put up, not when the empty box is built.
    protected override void OnEnable() { if (UIHandler.PopupOpen) Sfx.Play(GameSound.Popup); }

    public void ShowPopup(string message, string buttonText, Action buttonAction)
    {
        bodyText = message;
        oneButton!.SetActive(true);
        twoButtonLeft!.SetActive(false);
        twoButtonRight!.SetActive(false);
        Fill(oneButton, buttonText, buttonAction);
    }

    public void ShowPopup(string message, string buttonLeftText, string buttonRightText, Action buttonLeftAction, Action buttonRightAction)
    {
        bodyText = message;
        oneButton!.SetActive(false);
        twoButtonLeft!.SetActive(true);
        twoButtonRight!.SetActive(true);
        Fill(twoButtonLeft, buttonLeftText, buttonLeftAction);
        Fill(twoButtonRight, buttonRightText, buttonRightAction);
    }

    /// <summary>The centre-button layout; with a delay above 0 the bottom button waits for <see cref="ShowCenterBottom"/>.</summary>
    public void ShowPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action centerTopAction, Action centerBottomAction,
        float timeToDelayCenterBottom)
    {
        bodyText = message;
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

    private static void Fill(UIControl button, string text, Action action)
    {
        button.text = text;
        button.RemoveAllListeners();
        button.AddListener(action);
    }
}
