/// <summary>The general dialog and the away-earnings dialog.</summary>
public sealed partial class UIHandler
{
    // Popups.
    public PopupBox? popupBox;
    public PopupBox? awayEarningsPopupBox;

    // Popups. Each action handed in closes the dialog itself (through HidePopup) when it should.

    // A dialog's texts given as sources (which read the string table) are made again on a change of
    // language, while it shows; texts given as strings stay as they were given.

    /// <summary>The general dialog with one button.</summary>
    public void DisplayPopup(string message, string buttonText, Action buttonAction) => DisplayPopup(() => message, () => buttonText, buttonAction);

    public void DisplayPopup(Func<string> message, Func<string> buttonText, Action buttonAction)
    {
        PopupOpen = true;
        popupBox!.ShowPopup(message, buttonText, buttonAction);
        popupBox.sceneObject.SetActive(true);
    }

    /// <summary>The general dialog with two buttons.</summary>
    public void DisplayPopup(string message, string leftButtonText, string rightButtonText, Action leftButtonAction, Action rightButtonAction)
        => DisplayPopup(() => message, () => leftButtonText, () => rightButtonText, leftButtonAction, rightButtonAction);

    public void DisplayPopup(Func<string> message, Func<string> leftButtonText, Func<string> rightButtonText, Action leftButtonAction, Action rightButtonAction)
    {
        PopupOpen = true;
        popupBox!.ShowPopup(message, leftButtonText, rightButtonText, leftButtonAction, rightButtonAction);
        popupBox.sceneObject.SetActive(true);
    }

    /// <summary>
    /// The away-earnings dialog, whole from its first frame: <paramref name="timeToDelayCenterBottom"/> is not
    /// waited for, since a player who cannot read the dialog must see the way to take the earnings without a
    /// video beside the video's button, not that button alone.
    /// </summary>
    public void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action centerTopAction, Action centerBottomAction,
        float timeToDelayCenterBottom)
        => DisplayPopup(() => message, () => centerTopTextMsg, () => centerBottomTextMsg, centerTopAction, centerBottomAction, timeToDelayCenterBottom);

    public void DisplayPopup(Func<string> message, Func<string> centerTopTextMsg, Func<string> centerBottomTextMsg, Action centerTopAction,
        Action centerBottomAction, float timeToDelayCenterBottom)
    {
        PopupOpen = true;
        awayEarningsPopupBox!.ShowPopup(message, centerTopTextMsg, centerBottomTextMsg, centerTopAction, centerBottomAction, 0f);
        awayEarningsPopupBox.sceneObject.SetActive(true);
    }

    /// <summary>Both dialogs' texts in the language now in use.</summary>
    private void RelabelPopups()
    {
        popupBox?.Relabel();
        awayEarningsPopupBox?.Relabel();
    }

    public void HidePopup()
    {
        PopupOpen = false;
        popupBox?.sceneObject.SetActive(false);
        awayEarningsPopupBox?.sceneObject.SetActive(false);
    }

    private bool AnyPopupShowing => (popupBox?.showing ?? false) || (awayEarningsPopupBox?.showing ?? false);

    public void DelayAwayEarningsPopup(float time)
    {
        awayEarningsPopupBox?.sceneObject.SetActive(false);
        Invoke(nameof(EnablePopupBox), time);
    }

    public void EnablePopupBox()
    {
        awayEarningsPopupBox?.sceneObject.SetActive(true);
        Invoke(nameof(ShowBottomButtonAwayEarningsBox), 2f);
    }

    public void ShowBottomButtonAwayEarningsBox() => awayEarningsPopupBox?.ShowCenterBottom();
}
