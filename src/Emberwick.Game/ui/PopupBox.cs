/// <summary>A dialog with a body text and three button layouts (one button, two buttons, centre top and bottom).</summary>
public sealed class PopupBox : SceneComponent
{
    public string bodyText = "";
    public UIControl? oneButton = new("oneButton");
    public UIControl? twoButtonLeft = new("twoButtonLeft");
    public UIControl? twoButtonRight = new("twoButtonRight");
    public UIControl centerTopButton = new("centerTopButton");
    public UIControl centerBottomButton = new("centerBottomButton");

    /// <summary>
    /// ShowPopup fills in the contents but does not activate the scene object, so it does not
    /// change this.
    /// </summary>
    public bool showing => sceneObject.activeSelf;

    public void ShowPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action centerTopAction, Action centerBottomAction,
        float timeToDelayCenterBottom)
    {
        bodyText = message;
        oneButton?.SetActive(false);
        twoButtonLeft?.SetActive(false);
        twoButtonRight?.SetActive(false);
        centerTopButton.SetActive(true);
        // A positive delay only hides the button. No timer runs here: ShowCenterBottom has to be
        // called once the wait is over, and until then Click on the button returns false. Zero or
        // less shows it at once.
        if (timeToDelayCenterBottom > 0f) centerBottomButton.SetActive(false);
        else ShowCenterBottom();
        centerTopButton.text = centerTopTextMsg;
        centerBottomButton.text = centerBottomTextMsg;
        // The same controls serve every message, so the old listeners must go first, or a tap
        // would also run the previous dialog's actions.
        centerTopButton.RemoveAllListeners();
        centerBottomButton.RemoveAllListeners();
        centerTopButton.AddListener(centerTopAction);
        centerBottomButton.AddListener(centerBottomAction);
    }

    public void ShowCenterBottom() => centerBottomButton.SetActive(true);
}
