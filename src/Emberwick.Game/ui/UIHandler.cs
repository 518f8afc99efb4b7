using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>The game's 2D interface: HUD texts, popups, the free gift, the upgrade buttons and the boost button.</summary>
public sealed class UIHandler : SceneComponent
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

    // Upgrade pair and the casting table's style menus.
    public UIControl upgradeLeft = new("upgradeLeft", shown: true);
    public UIControl upgradeRight = new("upgradeRight", shown: true);
    public UIControl leftUpgradeDD = new("leftUpgradeDD");
    public UIControl rightUpgradeDD = new("rightUpgradeDD");
    public UIControl leftUpgradeDDOpenButton = new("leftUpgradeDDOpenButton");
    public UIControl rightUpgradeDDOpenButton = new("rightUpgradeDDOpenButton");
    /// <summary>Which station's highlight shows, none before the first refresh.</summary>
    public Upgrade.Station? highlightedStation;

    // Boost button and story wait skip.
    public UIControl rewardVideoBoostButton = new("rewardVideoBoostButton");
    public UIControl storyTimeSkipPanel = new("storyTimeSkipPanel");

    // Consent.
    public UIControl GDPRConsentDialouge = new("GDPRConsentDialouge");
    public UIControl GDPRWarningBanner = new("GDPRWarningBanner");
    public string consentStatusButtonText = "";
    public string inGameMenuConsentStatusButtonText = "";

    /// <summary>The style shown on the casting-table preview (owned or not).</summary>
    public int previewBlade, previewHilt;

    // Screens: the home screen shows at start, the main interface after it.
    public UIControl homeScreenUI = new("homeScreenUI", shown: true);
    public UIControl mainUI = new("mainUI");

    // Forge-loop HUD: the round-end line, the upgrade bar and its buttons, the new-forge button.
    public string roundEndText = "";
    /// <summary>The round-end line's pulsing switch.</summary>
    public bool roundEndTextPulse;
    public UIControl upgradeButtons = new("upgradeButtons");
    public UIControl bottomUIExtension = new("bottomUIExtension");
    public UIControl stationUpgradeButtons = new("stationUpgradeButtons");
    public UIControl topUIExtension = new("topUIExtension");
    public UIControl ledgerButtonObject = new("ledgerButtonObject");
    public UIControl missionTimeDisplay = new("missionTimeDisplay");
    public UIControl upgradeButton = new("upgradeButton", shown: true);
    public UIControl upgradeButtonAlert = new("upgradeButtonAlert");
    public UIControl exitInLineUpgradeButton = new("exitInLineUpgradeButton");
    public UIControl newForgeButton = new("newForgeButton");
    public UIControl settingsPanel = new("settingsPanel");
    public UIControl storyDialogueBox = new("storyDialogueBox");

    // Finished-item and shop-item panels.
    public UIControl finishedItemStatPanel = new("finishedItemStatPanel");
    public UIControl forgeEndCenterButton = new("forgeEndCenterButton");
    public UIControl forgeEndLeftButton = new("forgeEndLeftButton");
    public UIControl forgeEndRightButton = new("forgeEndRightButton");
    public string finishedItemName = "";
    public string finishedItemRarity = "";
    public string finishedItemMaterials = "";
    public string finishedItemMaterialPercents = "";
    public string finishedItemValue = "";
    public UIControl shopItemStatPanel = new("shopItemStatPanel");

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

    // Upgrade mode.

    public void ToggleUpgradeMode(bool on) => ToggleUpgradeMode(on, false);

    /// <summary>
    /// Full mode hides the stations and tools and shows the station buttons; in-line mode keeps the station
    /// in view and shows only the upgrade pair.
    /// </summary>
    public void ToggleUpgradeMode(bool on, bool inLineMode)
    {
        UpgradeMenuOpen = on;
        UpgradeInLineMode = false;
        var stage = GameStageHandler.instance;
        if (!inLineMode)
        {
            if (stage != null)
            {
                stage.PutStationsAwayForUpgrades();
                stage.hammer?.TurnOff();
                stage.pickaxe?.TurnOff();
            }
            upgradeButtons.SetActive(on);
            bottomUIExtension.SetActive(on);
            stationUpgradeButtons.SetActive(on);
            topUIExtension.SetActive(on);
            ledgerButtonObject.SetActive(!StoryCore.Off && on);
            var mission = StoryCore.CurrentMission;
            if (mission != null) missionTimeDisplay.SetActive(on && mission.timeAway > 0f && !mission.charReturned);
            upgradeButton.SetActive(false);
            shopItemStatPanel.SetActive(false);
            if (ShowingRewardVidButton) rewardVideoBoostButton.SetActive(on);
        }
        else
        {
            UpgradeInLineMode = true;
            upgradeButtons.SetActive(on);
            bottomUIExtension.SetActive(on);
            stationUpgradeButtons.SetActive(false);
            topUIExtension.SetActive(false);
            ledgerButtonObject.SetActive(false);
            missionTimeDisplay.SetActive(false);
            settingsPanel.SetActive(false);
            storyDialogueBox.SetActive(false);
            shopItemStatPanel.SetActive(false);
            rewardVideoBoostButton.SetActive(false);
        }
        if (on) stage?.ShowChosenStylesOnCastingTable();
    }

    // Finished-item panel.

    /// <summary>Shows the finished sword's description and what can be done with it.</summary>
    public void DisplayFinishedItemUI(ForgedItem item)
    {
        finishedItemStatPanel.SetActive(true);
        var shop = Shop.instance;
        bool full = shop == null || shop.GetNextFreeSlot() == -1;
        bool valueLow = shop == null || shop.GetNextSlot(item, false) == -1;
        forgeEndCenterButton.SetActive(false);
        forgeEndLeftButton.SetActive(false);
        forgeEndRightButton.SetActive(false);
        WriteFinishedDescription(item);
        var stage = GameStageHandler.instance;
        double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        if (!full || !valueLow)
        {
            Bind(forgeEndCenterButton, "STORE", () => stage?.MoveToShop(false));
        }
        else
        {
            Bind(forgeEndCenterButton, "分解-<sprite=1> " + scrap.MakeString(false), () =>
            {
                Master.instance?.AddMoney(scrap);
                stage?.MoveToShop(true);
            });
        }
        if (!forgeEndCenterButton.shown && !forgeEndLeftButton.shown && !forgeEndRightButton.shown)
            Bind(forgeEndCenterButton, "NEXT", () => stage?.MoveToShop(valueLow));
    }

    private static void Bind(UIControl button, string text, Action action)
    {
        button.SetActive(true);
        button.text = text;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    private void WriteFinishedDescription(ForgedItem item)
    {
        finishedItemName = item.name;
        finishedItemRarity = Master.GetItemRarityName(item.GetRarity());
        (finishedItemMaterials, finishedItemMaterialPercents) = DescribeComposition(item, namePercents: true);
        finishedItemValue = IncomeText(item);
    }

    /// <summary>
    /// The item's materials, most first, one a line, and their shares beside them ("n1" and a percent sign),
    /// with each share preceded by its material's name when <paramref name="namePercents"/> is set.
    /// </summary>
    private static (string names, string percents) DescribeComposition(ForgedItem item, bool namePercents)
    {
        var culture = CultureInfo.CurrentCulture;
        var names = new System.Text.StringBuilder();
        var percents = new System.Text.StringBuilder();
        var parts = item.GetComposition().OrderByDescending(p => p.Value).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0)
            {
                names.Append('\n');
                percents.Append('\n');
            }
            names.Append(parts[i].Key.name);
            if (namePercents) percents.Append(parts[i].Key.name).Append(":  ");
            percents.Append((parts[i].Value * 100f).ToString("n1", culture)).Append('%');
        }
        return (names.ToString(), percents.ToString());
    }

    private static string IncomeText(ForgedItem item) => "<sprite=1>" + (item.GetValue() * Master.swordValue).MakeString(false) + "/分.";

    public void CloseFinishedItemUI()
    {
        finishedItemStatPanel.SetActive(false);
        forgeEndCenterButton.SetActive(false);
        forgeEndLeftButton.SetActive(false);
        forgeEndRightButton.SetActive(false);
    }

    public void CloseShopItemUI()
    {
        shopItemStatPanel.SetActive(false);
        CurrentForgeItemUIOpenInShop = null;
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

    // Upgrade buttons.

    /// <summary>Rebuilds the station's upgrade pair: texts, prices and what a tap buys.</summary>
    public void UpdateUpgradeButtons(Upgrade.Station station)
    {
        ShowButtonSelectHighlight(station);
        LastUpgradeStation = station;
        leftUpgradeDDOpenButton.SetActive(false);
        rightUpgradeDDOpenButton.SetActive(false);
        leftUpgradeDD.SetActive(false);
        rightUpgradeDD.SetActive(false);
        var list = UpgradeDB.instance!.GetUpgradesForStation(station);
        if (station != Upgrade.Station.CastingTable)
        {
            switch (list.Count)
            {
                case 2:
                    UpdateUpgradeButtons(UpgradeButtonStringMaker(list[0]), UpgradeEffect(list[0]), UpgradeButtonStringMaker(list[1]), UpgradeEffect(list[1]));
                    break;
                case 1:
                    UpdateUpgradeButtons(UpgradeButtonStringMaker(list[0]), UpgradeEffect(list[0]));
                    break;
                default:
                    UpdateUpgradeButtons();
                    break;
            }
            return;
        }
        UpdateStyleButtons(list[0], list[1]);
    }

    private void UpdateStyleButtons(Upgrade b, Upgrade h)
    {
        leftUpgradeDDOpenButton.SetActive(true);
        rightUpgradeDDOpenButton.SetActive(true);
        var stage = GameStageHandler.instance;
        if (GameStageHandler.currentBlade >= b.unlocks.Length) stage?.UpdateCurrentBlade(b.unlocks.Length - 1);
        if (GameStageHandler.currentHilt >= h.unlocks.Length) stage?.UpdateCurrentHilt(h.unlocks.Length - 1);
        if (leftUpgradeDD.options.Count == 0)
        {
            leftUpgradeDD.options = new List<string>(b.unlocks);
            leftUpgradeDD.value = GameStageHandler.currentBlade;
            rightUpgradeDD.options = new List<string>(h.unlocks);
            rightUpgradeDD.value = GameStageHandler.currentHilt;
        }
        bool ownedB = b.unlocked.Contains(leftUpgradeDD.value);
        bool ownedH = h.unlocked.Contains(rightUpgradeDD.value);
        previewBlade = leftUpgradeDD.value;
        previewHilt = rightUpgradeDD.value;
        stage?.UpdateCurrentBlade(ownedB ? leftUpgradeDD.value : 0);
        stage?.UpdateCurrentHilt(ownedH ? rightUpgradeDD.value : 0);
        upgradeLeft.interactable = !ownedB;
        upgradeRight.interactable = !ownedH;
        upgradeLeft.RemoveAllListeners();
        upgradeLeft.AddListener(() => Master.instance!.ExecuteUpgradeEffect(b, leftUpgradeDD.value));
        upgradeRight.RemoveAllListeners();
        upgradeRight.AddListener(() => Master.instance!.ExecuteUpgradeEffect(h, rightUpgradeDD.value));
        if (leftUpgradeDD.value >= b.unlocks.Length) leftUpgradeDD.value = b.unlocks.Length - 1;
        if (rightUpgradeDD.value >= h.unlocks.Length) rightUpgradeDD.value = h.unlocks.Length - 1;
        upgradeLeft.text = StyleText(b, leftUpgradeDD.value, ownedB);
        upgradeRight.text = StyleText(h, rightUpgradeDD.value, ownedH);
    }

    private static string StyleText(Upgrade u, int index, bool owned)
    {
        string styleName = index >= 0 && index < u.unlocks.Length ? u.unlocks[index] : "";
        return styleName + (owned ? "\n(有)  " : "\n<sprite=1>" + u.Cost.MakeString(false));
    }

    public void UpdateUpgradeButtons()
    {
        upgradeRight.text = "";
        upgradeRight.interactable = false;
        upgradeLeft.interactable = false;
        upgradeLeft.text = "";
    }

    public void UpdateUpgradeButtons(string leftText, Action leftAction)
    {
        upgradeRight.text = "";
        upgradeRight.interactable = false;
        upgradeLeft.interactable = true;
        upgradeLeft.text = leftText;
        upgradeLeft.RemoveAllListeners();
        upgradeLeft.AddListener(leftAction);
    }

    public void UpdateUpgradeButtons(string leftText, Action leftAction, string rightText, Action rightAction)
    {
        upgradeRight.interactable = true;
        upgradeRight.text = rightText;
        upgradeRight.RemoveAllListeners();
        upgradeRight.AddListener(rightAction);
        upgradeLeft.interactable = true;
        upgradeLeft.text = leftText;
        upgradeLeft.RemoveAllListeners();
        upgradeLeft.AddListener(leftAction);
    }

    public void ShowButtonSelectHighlight(Upgrade.Station station) =>
        highlightedStation = Enum.IsDefined(station) ? station : null;

    /// <summary>Name, " + ", the effect so far, and the price, the video icon or the maximum mark.</summary>
    public static string UpgradeButtonStringMaker(Upgrade u)
    {
        var culture = CultureInfo.CurrentCulture;
        string amount = u.percentPerLevel > 0
            ? MathF.Round(u.percentPerLevel * u.level * 100f).ToString("n0", culture) + "%"
            : u.level.ToString("n0", culture);
        string last;
        if (u.maxLevel != 0 && u.level >= u.maxLevel) last = "\n(最)";
        else if (u.level == u.nextVideoLevel) last = "\n<sprite=2>";
        else last = "\n<sprite=1>" + u.Cost.MakeString(false);
        return u.name + " + " + amount + last;
    }

    /// <summary>A tap buys the level, or plays a video for it when the level is the video level; fixed until the next rebuild.</summary>
    public static Action UpgradeEffect(Upgrade u)
    {
        if (u.nextVideoLevel == u.level) return () => Master.instance!.ExecuteUpgradeEffectFromVideo(u);
        return () => Master.instance!.ExecuteUpgradeEffect(u);
    }

    // Boost button.

    public void ShowRewardVideoBoostButton(Master.BoostType boostType)
    {
        CurButtonBoostType = boostType;
        rewardVideoBoostButton.text = "2x " + Master.GetDisplayNameForBoostType(boostType) + "\n\nAd<sprite=2>";
        rewardVideoBoostButton.interactable = true;
        rewardVideoBoostButton.SetActive(UpgradeMenuOpen && !UpgradeInLineMode && !freeGiftButtonObject.shown);
        ShowingRewardVidButton = true;
    }

    public void UpdateRewardVideoBoostText(Boost? boost)
    {
        if (boost == null) return;
        rewardVideoBoostButton.interactable = false;
        string clock = "00:00";
        if (boost.timeLeft > 0f)
        {
            var t = DateTime.MinValue.AddMilliseconds(Math.Round(boost.timeLeft * 1000.0));
            clock = t.ToString("mm:ss", CultureInfo.InvariantCulture);
        }
        rewardVideoBoostButton.text = "2x " + boost.upgradeName + "\n\n" + clock;
        ShowingRewardVidButton = true;
    }

    public void HideRewardVideoBoostButton()
    {
        rewardVideoBoostButton.SetActive(false);
        ShowingRewardVidButton = false;
    }

    public void ConsentStatusToggle(bool consent) => consentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ConsentStatusToggleInGameMenu(bool consent) => inGameMenuConsentStatusButtonText = "Analytics & Ads: " + (consent ? "On" : "Off");

    public void ShowGDPR() => GDPRConsentDialouge.SetActive(true);

    public void HideStoryTimeSkipPanel() => storyTimeSkipPanel.SetActive(false);

    // ---- Hammering station's needs: round-end text, in-line upgrade mode, settings panel, tutorial grey-out ----

    /// <summary>The full-screen grey layer of the tutorial overlay.</summary>
    public UIControl grayOverAll = new("grayOverAll");
    /// <summary>Copies of controls placed above the grey layer; only these take taps while it shows.</summary>
    public List<UIControl> grayificationClones = new();
    /// <summary>Pointing hands, each on the control it points at.</summary>
    public List<UIControl> handInstances = new();

    /// <summary>
    /// Greys out everything but a copy of <paramref name="notGrayObject"/>; a tap on the copy runs the extra
    /// effects, then the callback, then removes the hand. Listeners added to the source at run time stay behind.
    /// </summary>
    public void Grayify(UIControl notGrayObject, Action buttonCallBack, Action additionalButtonEffects, bool showHand)
    {
        DeGrayify();
        GrayedOut = true;
        grayOverAll.SetActive(true);
        var copy = new UIControl(notGrayObject.name + " (Clone)", shown: true)
        {
            text = notGrayObject.text,
            interactable = true,
        };
        copy.AddListener(additionalButtonEffects);
        copy.AddListener(buttonCallBack);
        grayificationClones.Add(copy);
        if (showHand)
        {
            ShowHand(copy);
            copy.AddListener(DeleteAllHands);
        }
    }

    public void DeGrayify()
    {
        GrayedOut = false;
        foreach (var c in grayificationClones) c.SetActive(false);
        grayificationClones.Clear();
        grayOverAll.SetActive(false);
    }

    /// <summary>At most one pointing hand: on <paramref name="target"/>.</summary>
    public void ShowHand(UIControl target)
    {
        DeleteAllHands();
        handInstances.Add(new UIControl("Hand on " + target.name, shown: true) { interactable = false });
    }

    public void DeleteAllHands()
    {
        foreach (var h in handInstances) h.SetActive(false);
        handInstances.Clear();
    }

    // ---- Shop-item panel: the rack sword a tap opened ----

    /// <summary>The item the shop-item panel last showed.</summary>
    public ForgedItem? lastDisplayedItem;
    /// <summary>The panel's editable name field.</summary>
    public string shopItemName = "";
    public string shopItemRarity = "";
    public string shopItemMaterials = "";
    public string shopItemMaterialPercents = "";
    public string shopItemValue = "";
    public UIControl shopItemScrapButton = new("shopItemScrapButton", shown: true);

    /// <summary>Shows a rack sword's panel: its description and what scrapping it would pay.</summary>
    public void DisplayShopItemUI(ForgedItem item)
    {
        lastDisplayedItem = item;
        CurrentForgeItemUIOpenInShop = item;
        shopItemStatPanel.SetActive(true);
        WriteShopDescription(item);
        shopItemScrapButton.text = ShopScrapText(item);
    }

    private static string ShopScrapText(ForgedItem item)
        => "分解-<sprite=1> " + (item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier).MakeString(false);

    private void WriteShopDescription(ForgedItem item)
    {
        shopItemName = item.name;
        shopItemRarity = Master.GetItemRarityName(item.GetRarity());
        (shopItemMaterials, shopItemMaterialPercents) = DescribeComposition(item, namePercents: false);
        shopItemValue = IncomeText(item);
    }

    // ---- The customer figure and the story dialogue ----

    /// <summary>Whether the open story dialogue offers accept and refuse.</summary>
    public bool storyDialogueButtonsEnabled;

    /// <summary>A tap on the shop's customer: opens the story dialogue unless it cannot be read now.</summary>
    public void TapCustomer()
    {
        var mission = StoryCore.CurrentMission;
        if (mission == null || storyDialogueBox.shown || PopupOpen || Shop.CharWalking) return;
        ShowStoryDialogue(!mission.active);
    }

    /// <summary>Opens the story dialogue for the current mission; an offer not yet accepted gets its buttons.</summary>
    public void ShowStoryDialogue(bool enableButtons)
    {
        storyDialogueButtonsEnabled = enableButtons;
        storyDialogueBox.SetActive(true);
    }

    /// <summary>Shows the remaining wait of the story clock in whole seconds; null hides it.</summary>
    public void ShowMissionTime(float? remainingSeconds)
    {
        if (remainingSeconds == null)
        {
            missionTimeDisplay.SetActive(false);
            return;
        }
        missionTimeDisplay.text = MathF.Round(remainingSeconds.Value).ToString("n0", CultureInfo.CurrentCulture) + "秒. ";
        missionTimeDisplay.SetActive(topUIExtension.shown);
    }

    /// <summary>Rewrites the open shop-item panel, whose prices follow the mission time.</summary>
    public void RefreshShopItemInfoButtons()
    {
        if (shopItemStatPanel.shown && CurrentForgeItemUIOpenInShop != null) DisplayShopItemUI(CurrentForgeItemUIOpenInShop);
    }
}
