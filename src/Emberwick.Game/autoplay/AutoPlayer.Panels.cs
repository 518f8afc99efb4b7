/// <summary>The screens that cover the forge: the home screen, popups and the tutorial's grey-out.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Leaves the home screen with its start button; true while the home screen shows.</summary>
    private bool OnHomeScreen(UIHandler ui)
    {
        if (!ui.homeScreenUI.shown) return false;
        if (_sinceDecision >= 0.5f) TapStartButton();
        return true;
    }

    private void TapStartButton()
    {
        var button = sceneObject.scene?.Find(HomeScreen.StartButtonName)?.GetComponent<RectTransform>();
        if (button != null) TapAt(button);
    }

    /// <summary>Answers an open popup once it has been read; true while one is open.</summary>
    private bool OnPopup(UIHandler ui)
    {
        if (!UIHandler.PopupOpen) return false;
        Release();
        if (_sinceDecision >= DecisionDelay) AnswerPopup(ui);
        return true;
    }

    /// <summary>
    /// Says no to questions (the review asks to leave the game for the store), takes single answers and
    /// claims away earnings without a video.
    /// </summary>
    private void AnswerPopup(UIHandler ui)
    {
        var box = ui.popupBox;
        if (box != null && box.showing)
        {
            if (_confirmSale && box.twoButtonLeft is { shown: true } yes)
            {
                _confirmSale = false;
                TapControl(yes);
            }
            else if (box.twoButtonRight is { shown: true } no) TapControl(no);
            else if (box.oneButton is { shown: true } one) TapControl(one);
            return;
        }
        var away = ui.awayEarningsPopupBox;
        if (away != null && away.showing && away.centerBottomButton.shown) TapControl(away.centerBottomButton);
    }

    /// <summary>The tutorial's forced choice: takes the one control left bright; true while the grey-out shows.</summary>
    private bool OnGreyOut(UIHandler ui)
    {
        if (!UIHandler.GrayedOut) return false;
        Release();
        if (_sinceDecision >= DecisionDelay && ui.grayificationClones.Count > 0) TapControl(ui.grayificationClones[0]);
        return true;
    }
}
