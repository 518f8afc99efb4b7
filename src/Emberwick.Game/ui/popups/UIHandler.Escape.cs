/// <summary>
/// The Escape key, a desktop's back button: it closes whatever lies on top (the video, a dialog, the settings,
/// a panel, a style list, the in-line upgrades, a station's view on the upgrade screen) and, with nothing
/// open, asks whether to quit the game. The consent menu and the tutorial's forced choice wait for their
/// answer; a name being edited takes the key for itself.
/// </summary>
public sealed partial class UIHandler
{
    // The quit question as Chinese has it ("popup.quit.*" in the table).
    public const string QuitMessage = "退出游戏？\nQuit the game?";
    public const string QuitText = "退出 Quit";
    public const string CancelText = "取消 Cancel";

    // Whether the name field was being edited as the last frame ended: its own Escape ends the edit.
    private bool _editingName;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !_editingName) Back();
    }

    protected override void LateUpdate() => _editingName = shopItemNameField is { isFocused: true };

    /// <summary>One press of the back key: closes the top layer, or asks before quitting when nothing is open.</summary>
    public void Back()
    {
        if (AppLovinHandler.instance?.sdk is { rewardedShowing: true } sdk)
        {
            sdk.CloseRewarded();
            return;
        }
        // The consent menu waits for its answer (its warning page goes back to the start), and so does the tutorial's forced choice.
        if (GDPRConsentDialouge.shown)
        {
            if (consentMenu != null && consentMenu.settingChangeWarningMenu.shown) consentMenu.ResetMenus();
            return;
        }
        if (GrayedOut) return;
        if (PopupOpen) Dismiss();
        else if (privacySettingsMenu.shown) ClosePrivacySettings();
        else if (settingsPanel.shown) CloseSettings();
        else if (storyTimeSkipPanel.shown) HideStoryTimeSkipPanel();
        else if (ledgerPanelObject.shown) HideLedger();
        // An outcome is heard out by its close control; an offer is left for another time.
        else if (storyDialogueBox.shown && storyCloseButton.shown) storyCloseButton.Click();
        else if (storyDialogueBox.shown) CloseStoryDialogue();
        else if (shopItemStatPanel.shown) CloseShopItemUI();
        else if (OpenStyleMenu() is { } menu) ToggleStyleMenu(menu);
        else if (UpgradeMenuOpen && UpgradeInLineMode && exitInLineUpgradeButton.shown) exitInLineUpgradeButton.Click();
        else if (UpgradeMenuOpen && !UpgradeInLineMode && LastUpgradeStation != ForgeClasses.Upgrade.Station.Shop) TransitionToShopUpgrade();
        else AskToQuit();
    }

    private CustomDropDownMenu? OpenStyleMenu() =>
        leftUpgradeDD is { isOpen: true } ? leftUpgradeDD : rightUpgradeDD is { isOpen: true } ? rightUpgradeDD : null;

    /// <summary>The open dialog's answer that lets it go: "No", its one button, or the earnings without a video.</summary>
    private void Dismiss()
    {
        if (popupBox is { showing: true } box)
        {
            if (box.twoButtonRight is { shown: true } no) no.Click();
            else box.oneButton?.Click();
        }
        else if (awayEarningsPopupBox is { showing: true } away) away.centerBottomButton.Click();
    }

    /// <summary>Asks before the game quits; cancelling, or the back key again, only closes the question.</summary>
    public void AskToQuit() =>
        DisplayPopup(() => Strings.Get("popup.quit.question"), () => Strings.Get("popup.quit.yes"), () => Strings.Get("popup.quit.no"), Quit, HidePopup);

    private void Quit()
    {
        HidePopup();
        sceneObject.scene?.RequestQuit();
    }
}
