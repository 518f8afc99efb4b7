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
    public string vibrationsOnOffText = "";

    // Popups.
    public PopupBox? popupBox;
    public PopupBox? awayEarningsPopupBox;

    // Free gift.
    public UIControl currencyBGGiftAlert = new("currencyBGGiftAlert");
    public UIControl newFreeGiftButton = new("newFreeGiftButton");
    public UIControl freeGiftHand = new("freeGiftHand");
    public UIControl freeGiftButtonObject = new("freeGiftButtonObject");
    /// <summary>Animation of the gift hand: "Tap" or "None".</summary>
    public string freeGiftHandAnimation = "None";

    // Boost button and story wait skip.
    public UIControl rewardVideoBoostButton = new("rewardVideoBoostButton");
    public UIControl storyTimeSkipPanel = new("storyTimeSkipPanel");

    // Consent.
    public UIControl GDPRConsentDialouge = new("GDPRConsentDialouge");
    public UIControl GDPRWarningBanner = new("GDPRWarningBanner");
    public string consentStatusButtonText = "";
    public string inGameMenuConsentStatusButtonText = "";

    /// <summary>The style shown on the casting-table preview (owned or not).</summary>

    // Screens: the home screen shows at start, the main interface after it.
    public UIControl homeScreenUI = new("homeScreenUI", shown: true);
    public UIControl mainUI = new("mainUI");

    // Forge-loop HUD: the round-end line, the upgrade bar and its buttons, the new-forge button.
    public string roundEndText = "";
    /// <summary>The round-end line's pulsing switch.</summary>
    public bool roundEndTextPulse;
    public UIControl ledgerButtonObject = new("ledgerButtonObject");
    public UIControl missionTimeDisplay = new("missionTimeDisplay");
    public UIControl newForgeButton = new("newForgeButton");
    public UIControl settingsPanel = new("settingsPanel");
    public UIControl storyDialogueBox = new("storyDialogueBox");

    // HUD layout: the money and stars displays and their places, which upgrade mode moves between (HUD builder sets them).
    public RectTransform? currencyBGRect, currencyBGOrigPos, currencyBGAltPos;
    public RectTransform? starsBGRect, starsBGOrigPos;

    /// <summary>The drawn interface over this state, once it is built.</summary>
    public InterfaceView? view;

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

    public void PulseRoundEndText(bool pulse) => roundEndTextPulse = pulse;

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

    // Popups.

    /// <summary>The general dialog with two buttons; each action closes the dialog itself when it should.</summary>
    public void DisplayPopup(string message, string leftButtonText, string rightButtonText, Action leftButtonAction, Action rightButtonAction)
    {
        PopupOpen = true;
        var box = popupBox!;
        box.bodyText = message;
        box.oneButton?.SetActive(false);
        box.centerTopButton.SetActive(false);
        box.centerBottomButton.SetActive(false);
        SetPopupButton(box.twoButtonLeft, leftButtonText, leftButtonAction);
        SetPopupButton(box.twoButtonRight, rightButtonText, rightButtonAction);
        box.sceneObject.SetActive(true);
    }

    private static void SetPopupButton(UIControl? button, string text, Action action)
    {
        if (button == null) return;
        button.SetActive(true);
        button.text = text;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    public void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action centerTopAction, Action centerBottomAction,
        float timeToDelayCenterBottom)
    {
        PopupOpen = true;
        var box = awayEarningsPopupBox!;
        box.ShowPopup(message, centerTopTextMsg, centerBottomTextMsg, centerTopAction, centerBottomAction, timeToDelayCenterBottom);
        box.sceneObject.SetActive(true);
    }

    public void HidePopup()
    {
        PopupOpen = false;
        popupBox?.sceneObject.SetActive(false);
        awayEarningsPopupBox?.sceneObject.SetActive(false);
    }

    // Free gift.

    public void ShowFreeGiftButton(double giftAmount, bool firstTime)
    {
        currencyBGGiftAlert.SetActive(true);
        newFreeGiftButton.SetActive(true);
        if (firstTime)
        {
            freeGiftHand.SetActive(true);
            freeGiftHandAnimation = "Tap";
        }
        newFreeGiftButton.text = "礼物!\n<sprite=1>   " + giftAmount.MakeString(false);
        newFreeGiftButton.RemoveAllListeners();
        newFreeGiftButton.AddListener(() =>
        {
            Master.instance!.AddMoney(giftAmount);
            HideFreeGiftButton();
        });
    }

    public void HideFreeGiftButton()
    {
        currencyBGGiftAlert.SetActive(false);
        newFreeGiftButton.SetActive(false);
        freeGiftHand.SetActive(false);
        freeGiftHandAnimation = "None";
        Prefs.SetInt("TimeSinceLastFreeGift", 0);
    }

    public void ConsentStatusToggle(bool consent) => consentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ConsentStatusToggleInGameMenu(bool consent) => inGameMenuConsentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ShowGDPR() => GDPRConsentDialouge.SetActive(true);

    public void HideStoryTimeSkipPanel() => storyTimeSkipPanel.SetActive(false);

}
