using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>The game's 2D interface: HUD texts, popups, the free gift, settings and the home screen. The other
/// screens are in the partial files beside this one.</summary>
public sealed partial class UIHandler : SceneComponent
{
    public static UIHandler? instance;

    public static bool PopupOpen;
    public static bool GrayedOut;
    public static bool VibrationsOff;
    public static bool UpgradeMenuOpen;
    public static bool UpgradeInLineMode;
    public static Upgrade.Station LastUpgradeStation = Upgrade.Station.Shop;
    public static Master.BoostType CurButtonBoostType = Master.BoostType.SwordValue;
    public static bool ShowingRewardVidButton;
    public static ForgedItem? CurrentForgeItemUIOpenInShop;

    // HUD texts.
    public string moneyText = "";
    public string levelText = "";
    public string moneyPerTimeText = "";

    // Popups.
    public PopupBox? popupBox;
    public PopupBox? awayEarningsPopupBox;

    // Free gift: the badge on the money display, the gift button beside it with the hand pointing at it, and
    // the HUD form that takes the new-forge button's place.
    public UIControl currencyBGGiftAlert = new("currencyBGGiftAlert");
    public UIControl newFreeGiftButton = new("newFreeGiftButton");
    public TappingHand? freeGiftHand;
    public UIControl freeGiftButtonObject = new("freeGiftButtonObject");
    public UIControl freeGiftButton = new("freeGiftButton", shown: true);

    /// <summary>The gift button's text.</summary>
    public string newFreeGiftText
    {
        get => newFreeGiftButton.text;
        set => newFreeGiftButton.text = value;
    }

    /// <summary>The HUD gift button's text.</summary>
    public string freeGiftText
    {
        get => freeGiftButton.text;
        set => freeGiftButton.text = value;
    }

    // Boost button and story wait skip.
    public UIControl rewardVideoBoostButton = new("rewardVideoBoostButton");
    public UIControl storyTimeSkipPanel = new("storyTimeSkipPanel");

    // Settings: the panel, its vibration switch and the privacy sub-menu with the in-game consent label.
    public UIControl settingsPanel = new("settingsPanel");
    public string vibrationsOnOffText = "";
    public UIControl privacySettingsMenu = new("privacySettingsMenu");
    public UIControl inGamePrivacySettingButton = new("inGamePrivacySettingButton", shown: true);

    /// <summary>Where the settings' link buttons lead.</summary>
    public const string PrivacyPolicyUrl = "https://www.emberwick-smithy.com/privacy";
    public const string TermsOfServiceUrl = "https://www.emberwick-smithy.com/terms";

    // Consent.
    public UIControl GDPRConsentDialouge = new("GDPRConsentDialouge");
    public UIControl GDPRWarningBanner = new("GDPRWarningBanner");
    public string consentStatusButtonText = "";
    public string inGameMenuConsentStatusButtonText = "";

    // Screens: the home screen shows at start, the main interface after it.
    public UIControl homeScreenUI = new("homeScreenUI", shown: true);
    public UIControl mainUI = new("mainUI");

    // Forge-loop HUD: the round-end line, the story HUD elements, the new-forge button.
    public string roundEndText = "";
    /// <summary>The pulsing widget on the round-end line's drawn text (none without a drawn interface).</summary>
    public PulseText? roundEndTextPulser;
    public UIControl ledgerButtonObject = new("ledgerButtonObject");
    public UIControl missionTimeDisplay = new("missionTimeDisplay");
    public UIControl newForgeButton = new("newForgeButton");
    public UIControl storyDialogueBox = new("storyDialogueBox");

    /// <summary>Whether the round-end line pulses.</summary>
    public bool roundEndTextPulse => roundEndTextPulser?.pulse ?? false;

    // HUD layout: the money and stars displays and their places, which upgrade mode moves between (HUD builder sets them).
    public RectTransform? currencyBGRect, currencyBGOrigPos, currencyBGAltPos;
    public RectTransform? starsBGRect, starsBGOrigPos;

    // Idle hints.
    public TappingHand? tappingHand;
    public TappingHand? bottomTappingHand;

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        PopupOpen = GrayedOut = VibrationsOff = UpgradeMenuOpen = UpgradeInLineMode = ShowingRewardVidButton = false;
        LastUpgradeStation = Upgrade.Station.Shop;
        CurButtonBoostType = Master.BoostType.SwordValue;
        CurrentForgeItemUIOpenInShop = null;
    }

    public void Initialize()
    {
        var m = Master.instance!;
        UpdateMoneyText(m.money);
        UpdateLevelText(m.level);
        RefreshVibrationsText();
    }

    public void UpdateMoneyText(double money) => moneyText = "<sprite=1>" + money.MakeString(true);

    public void UpdateLevelText(long level) => levelText = "Lvl " + level.ToString("n0", CultureInfo.CurrentCulture);

    public void UpdateMoneyPerTimeText(double moneyPerSec) => moneyPerTimeText = moneyPerSec.ToString("n1", CultureInfo.CurrentCulture) + "/秒.";

    public void RefreshVibrationsText()
    {
        if (Prefs.GetInt("VibrationOff") == 1)
        {
            VibrationsOff = true;
            vibrationsOnOffText = "震动:关    ";
        }
        else
        {
            VibrationsOff = false;
            vibrationsOnOffText = "震动:开   ";
        }
    }

    // Home screen.

    /// <summary>Leaves the home screen once and starts the stage machine; a failure there is reported, not raised.</summary>
    public void ExitHomeScreen()
    {
        if (Master.SaveLoaded && awayEarningsPopupBox != null && awayEarningsPopupBox.sceneObject.activeSelf)
            DelayAwayEarningsPopup(0.5f);
        try
        {
            homeScreenUI.SetActive(false);
            mainUI.SetActive(true);
            GameStageHandler.instance!.Initialize(Master.SaveLoaded);
            AppLovinHandler.HideCrossPromo();
        }
        catch (Exception e)
        {
            FacebookHandler.LogEvent("Error", 1f, new Dictionary<string, object> { ["error"] = e.Message + "\n" + e.StackTrace });
        }
    }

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

    // Round HUD.

    public void UpdateRoundEndText(string text)
    {
        roundEndText = text;
        if (text.Length == 0) PulseRoundEndText(false);
    }

    public void PulseRoundEndText(bool pulse)
    {
        if (roundEndTextPulser != null) roundEndTextPulser.pulse = pulse;
    }

    /// <summary>Clears what the last cycle left on screen.</summary>
    public void ResetRoundUI()
    {
        roundEndText = "";
        CloseFinishedItemUI();
        CloseShopItemUI();
    }

    // Idle-hint hands.

    public void ShowTappingHand(TappingHand.HandAnimationType animationType) => ShowHand(tappingHand, animationType);

    public void HideTappingHand() => HideHand(tappingHand);

    public void ShowBottomTappingHand(TappingHand.HandAnimationType animationType) => ShowHand(bottomTappingHand, animationType);

    public void HideBottomTappingHand() => HideHand(bottomTappingHand);

    private static void ShowHand(TappingHand? hand, TappingHand.HandAnimationType animationType)
    {
        if (hand == null) return;
        hand.animationType = animationType;
        hand.sceneObject.SetActive(true);
        hand.ResetHandToStart();
    }

    private static void HideHand(TappingHand? hand)
    {
        if (hand == null) return;
        hand.animationType = TappingHand.HandAnimationType.None;
        hand.sceneObject.SetActive(false);
    }

    // Popups. Each action handed in closes the dialog itself (through HidePopup) when it should.

    /// <summary>The general dialog with one button.</summary>
    public void DisplayPopup(string message, string buttonText, Action buttonAction)
    {
        PopupOpen = true;
        popupBox!.ShowPopup(message, buttonText, buttonAction);
        popupBox.sceneObject.SetActive(true);
    }

    /// <summary>The general dialog with two buttons.</summary>
    public void DisplayPopup(string message, string leftButtonText, string rightButtonText, Action leftButtonAction, Action rightButtonAction)
    {
        PopupOpen = true;
        popupBox!.ShowPopup(message, leftButtonText, rightButtonText, leftButtonAction, rightButtonAction);
        popupBox.sceneObject.SetActive(true);
    }

    /// <summary>The away-earnings dialog; its bottom button waits when <paramref name="timeToDelayCenterBottom"/> is above 0.</summary>
    public void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action centerTopAction, Action centerBottomAction,
        float timeToDelayCenterBottom)
    {
        PopupOpen = true;
        awayEarningsPopupBox!.ShowPopup(message, centerTopTextMsg, centerBottomTextMsg, centerTopAction, centerBottomAction, timeToDelayCenterBottom);
        awayEarningsPopupBox.sceneObject.SetActive(true);
    }

    public void HidePopup()
    {
        PopupOpen = false;
        popupBox?.sceneObject.SetActive(false);
        awayEarningsPopupBox?.sceneObject.SetActive(false);
    }

    private bool AnyPopupShowing => (popupBox?.showing ?? false) || (awayEarningsPopupBox?.showing ?? false);

    // Free gift.

    public void ShowFreeGiftButton(double giftAmount, bool firstTime)
    {
        currencyBGGiftAlert.SetActive(true);
        newFreeGiftButton.SetActive(true);
        if (firstTime) ShowGiftHand();
        newFreeGiftText = GiftText(giftAmount);
        SetGiftListener(newFreeGiftButton, giftAmount);
    }

    /// <summary>The HUD form of the offer: the gift takes the new-forge button's place and the hand always points at it.</summary>
    public void DisplayFreeGiftButton(double giftAmount, bool firstTime)
    {
        if (ShowingRewardVidButton) rewardVideoBoostButton.SetActive(false);
        freeGiftButtonObject.SetActive(true);
        newForgeButton.SetActive(false);
        ShowGiftHand();
        freeGiftText = GiftText(giftAmount);
        SetGiftListener(freeGiftButton, giftAmount);
    }

    public void HideFreeGiftButton()
    {
        currencyBGGiftAlert.SetActive(false);
        newFreeGiftButton.SetActive(false);
        if (freeGiftHand != null)
        {
            freeGiftHand.sceneObject.SetActive(false);
            freeGiftHand.animationType = TappingHand.HandAnimationType.None;
        }
        Prefs.SetInt("TimeSinceLastFreeGift", 0);
    }

    private static string GiftText(double giftAmount) => "礼物!\n<sprite=1>   " + giftAmount.MakeString(false);

    private void ShowGiftHand()
    {
        if (freeGiftHand == null) return;
        freeGiftHand.sceneObject.SetActive(true);
        freeGiftHand.animationType = TappingHand.HandAnimationType.Tap;
    }

    // The amount is captured now; a later offer replaces the listener and with it the amount. A claim also
    // takes the listener off: the HUD form stays on screen after the claim and must not pay twice.
    private void SetGiftListener(UIControl button, double giftAmount)
    {
        button.RemoveAllListeners();
        button.AddListener(() =>
        {
            button.RemoveAllListeners();
            Master.instance!.AddMoney(giftAmount);
            HideFreeGiftButton();
        });
    }

    // Settings.

    /// <summary>Opens the settings unless a dialog is up.</summary>
    public void OpenSettings()
    {
        if (AnyPopupShowing) return;
        settingsPanel.SetActive(true);
    }

    /// <summary>Closes the settings and the privacy sub-menu with them.</summary>
    public void CloseSettings()
    {
        privacySettingsMenu.SetActive(false);
        settingsPanel.SetActive(false);
    }

    public void OpenPrivacySettings() => privacySettingsMenu.SetActive(true);

    public void ClosePrivacySettings() => privacySettingsMenu.SetActive(false);

    public void ToggleVibrations()
    {
        Prefs.SetInt("VibrationOff", Prefs.GetInt("VibrationOff") == 1 ? 0 : 1);
        RefreshVibrationsText();
    }

    public void ShowNotificationPopup() => DisplayPopup("你想收到下一个免费礼物通知吗?         ", "Yes", "No", HidePopup, HidePopup);

    /// <summary>Asks the platform to open <paramref name="url"/>; only web links are opened.</summary>
    public void OpenLink(string url) => Links.Open(url);

    /// <summary>The consent warning leads straight to the privacy settings, leaving the home screen first if need be.</summary>
    public void TapGDPRWarningBanner()
    {
        if (homeScreenUI.shown) ExitHomeScreen();
        settingsPanel.SetActive(true);
        privacySettingsMenu.SetActive(true);
    }

    // Consent labels: the consent toggles read their state back from these texts, so nothing else may be put on them.

    public void ConsentStatusToggle(bool consent) => consentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ConsentStatusToggleInGameMenu(bool consent) => inGameMenuConsentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ShowGDPR() => GDPRConsentDialouge.SetActive(true);

    public void HideStoryTimeSkipPanel() => storyTimeSkipPanel.SetActive(false);
}
