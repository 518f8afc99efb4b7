using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>Upgrade mode, the upgrade buttons, the casting table's style menus and the boost button.</summary>
public sealed partial class UIHandler
{
    /// <summary>Duration of every camera move the upgrade screens make.</summary>
    public float upgradeTransitionTime = 0.35f;

    // The upgrade pair, its container and the container's two places.
    public UIControl upgradeLeft = new("upgradeLeft", shown: true);
    public UIControl upgradeRight = new("upgradeRight", shown: true);
    public RectTransform? upgradeLeftRect, upgradeRightRect;
    public UIControl upgradeButtons = new("upgradeButtons");
    public RectTransform? upgradeButtonsRect, originalUpgradeButtonsLocation, altUpgradeButtonsLocation;

    // The casting table's blade and hilt menus and the buttons that open them.
    public CustomDropDownMenu? leftUpgradeDD, rightUpgradeDD;
    public UIControl leftUpgradeDDOpenButton = new("leftUpgradeDDOpenButton");
    public UIControl rightUpgradeDDOpenButton = new("rightUpgradeDDOpenButton");

    // The full upgrade screen: extensions, the row of station buttons and their highlights.
    public UIControl bottomUIExtension = new("bottomUIExtension");
    public UIControl stationUpgradeButtons = new("stationUpgradeButtons");
    public UIControl topUIExtension = new("topUIExtension");
    public UIControl pickaxeStationButton = new("pickaxeStationButton", shown: true);
    public UIControl crucibleStationButton = new("crucibleStationButton", shown: true);
    public UIControl castStationButton = new("castStationButton", shown: true);
    public UIControl hammerStationButton = new("hammerStationButton", shown: true);
    public UIControl shopStationButton = new("shopStationButton", shown: true);
    public UIControl pickaxeButtonSelect = new("pickaxeButtonSelect");
    public UIControl crucibleButtonSelect = new("crucibleButtonSelect");
    public UIControl castButtonSelect = new("castButtonSelect");
    public UIControl hammerButtonSelect = new("hammerButtonSelect");
    public UIControl shopButtonSelect = new("shopButtonSelect");

    // The in-phase upgrade button, its alert badge and the button that closes the in-line upgrades.
    public UIControl upgradeButton = new("upgradeButton", shown: true);
    public UIControl upgradeButtonAlert = new("upgradeButtonAlert");
    public UIControl exitInLineUpgradeButton = new("exitInLineUpgradeButton");

    /// <summary>The boost button's rectangle; its layout position moves to clear the style menus.</summary>
    public RectTransform? rewardVideoBoostRect;

    /// <summary>Set while the style menus are first filled, whose selections would otherwise re-enter the rebuild.</summary>
    private bool _fillingStyleMenus;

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
            stage?.ShowOnlyStation(null);
            upgradeButtons.SetActive(on);
            bottomUIExtension.SetActive(on);
            stationUpgradeButtons.SetActive(on);
            topUIExtension.SetActive(on);
            ledgerButtonObject.SetActive(!StoryCore.Off && on);
            var mission = StoryCore.CurrentMission;
            if (mission != null) missionTimeDisplay.SetActive(on && mission.timeAway > 0f && !mission.charReturned);
            upgradeButton.SetActive(false);
            exitInLineUpgradeButton.SetActive(false);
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
            // Nothing else shows the way out of the in-line upgrades.
            exitInLineUpgradeButton.SetActive(on);
        }
        MoveCurrencyAndStars();
        MoveUpgradeButtons();
        if (on) stage?.ShowChosenStylesOnCastingTable();
    }

    /// <summary>With the top extension the money and stars displays take their own places, else the money moves up and the stars shrink into the band.</summary>
    public void MoveCurrencyAndStars()
    {
        if (topUIExtension.shown)
        {
            TakePlace(starsBGRect, starsBGOrigPos);
            TakePlace(currencyBGRect, currencyBGOrigPos);
            return;
        }
        if (starsBGRect != null && currencyBGOrigPos != null)
        {
            starsBGRect.anchorMin = currencyBGOrigPos.anchorMin;
            starsBGRect.anchorMax = currencyBGOrigPos.anchorMax;
            starsBGRect.offsetMin = currencyBGOrigPos.offsetMin + new Vector2(0f, 10f);
            starsBGRect.offsetMax = currencyBGOrigPos.offsetMax - new Vector2(0f, 10f);
        }
        TakePlace(currencyBGRect, currencyBGAltPos);
    }

    public void MoveUpgradeButtons() =>
        TakePlace(upgradeButtonsRect, topUIExtension.shown ? originalUpgradeButtonsLocation : altUpgradeButtonsLocation);

    /// <summary>Puts <paramref name="rect"/> on <paramref name="place"/>'s place by copying its four layout values.</summary>
    private static void TakePlace(RectTransform? rect, RectTransform? place)
    {
        if (rect == null || place == null) return;
        rect.anchorMin = place.anchorMin;
        rect.anchorMax = place.anchorMax;
        rect.offsetMin = place.offsetMin;
        rect.offsetMax = place.offsetMax;
    }

    // Station views of the full upgrade screen.

    public void TransitionToPickUpgrade() => TransitionToStation(Upgrade.Station.Pickaxe);

    public void TransitionToMeltUpgrade() => TransitionToStation(Upgrade.Station.Crucible);

    public void TransitionToCastingTableUpgrade() => TransitionToStation(Upgrade.Station.CastingTable);

    public void TransitionToHammerUpgrade() => TransitionToStation(Upgrade.Station.Hammer);

    public void TransitionToShopUpgrade() => TransitionToStation(Upgrade.Station.Shop);

    public void TransitionToShop() =>
        CamTransitionController.instance?.Transition(CamTransitionController.CamPosition.Shop, upgradeTransitionTime);

    /// <summary>Places what the station's upgrade view shows, moves the camera there and fills the pair.</summary>
    private void TransitionToStation(Upgrade.Station station)
    {
        GameStageHandler.instance?.ShowOnlyStation(station);
        CamTransitionController.instance?.Transition(Stations.UpgradePose(station), upgradeTransitionTime);
        UpdateUpgradeButtons(station);
    }

    // Upgrade buttons.

    /// <summary>Rebuilds the station's upgrade pair: texts, prices and what a tap buys.</summary>
    public void UpdateUpgradeButtons(Upgrade.Station station)
    {
        ShowButtonSelectHighlight(station);
        LastUpgradeStation = station;
        leftUpgradeDDOpenButton.SetActive(false);
        rightUpgradeDDOpenButton.SetActive(false);
        leftUpgradeDD?.Close();
        rightUpgradeDD?.Close();
        var list = UpgradeDB.instance!.GetUpgradesForStation(station);
        if (station != Upgrade.Station.CastingTable)
        {
            SetBoostButtonPosition(Vector2.Zero);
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

    /// <summary>The style menus call this when their selection changes.</summary>
    public void UpdateUpgradeButtonsForCastingTale()
    {
        if (_fillingStyleMenus) return;
        UpdateUpgradeButtons(Upgrade.Station.CastingTable);
    }

    /// <summary>
    /// The casting table's pair buys one blade or hilt style at a time, the one chosen in its menu. The mould
    /// previews the chosen styles; the next sword takes them only when they are owned.
    /// </summary>
    private void UpdateStyleButtons(Upgrade b, Upgrade h)
    {
        SetLeftHalf();
        leftUpgradeDDOpenButton.SetActive(true);
        rightUpgradeDDOpenButton.SetActive(true);
        var stage = GameStageHandler.instance;
        if (GameStageHandler.currentBlade >= b.unlocks.Length) stage?.UpdateCurrentBlade(b.unlocks.Length - 1);
        if (GameStageHandler.currentHilt >= h.unlocks.Length) stage?.UpdateCurrentHilt(h.unlocks.Length - 1);
        var left = leftUpgradeDD ??= StyleMenuWithoutView("leftUpgradeDD");
        var right = rightUpgradeDD ??= StyleMenuWithoutView("rightUpgradeDD");
        if (left.options.Count == 0)
        {
            _fillingStyleMenus = true;
            try
            {
                left.ClearOptions();
                left.AddOptions(b.unlocks);
                left.Select(GameStageHandler.currentBlade);
                right.ClearOptions();
                right.AddOptions(h.unlocks);
                right.Select(GameStageHandler.currentHilt);
            }
            finally
            {
                _fillingStyleMenus = false;
            }
        }
        bool ownedB = b.unlocked.Contains(left.value);
        bool ownedH = h.unlocked.Contains(right.value);
        CastingTable.instance?.SetSwordAndHilt(left.value, right.value);
        stage?.UpdateCurrentBlade(ownedB ? left.value : 0);
        stage?.UpdateCurrentHilt(ownedH ? right.value : 0);
        upgradeLeft.interactable = !ownedB;
        upgradeRight.interactable = !ownedH;
        upgradeLeft.RemoveAllListeners();
        upgradeLeft.AddListener(() => Master.instance!.ExecuteUpgradeEffect(b, left.value));
        upgradeRight.RemoveAllListeners();
        upgradeRight.AddListener(() => Master.instance!.ExecuteUpgradeEffect(h, right.value));
        ClampSelection(left, b.unlocks.Length);
        ClampSelection(right, h.unlocks.Length);
        upgradeLeft.text = StyleText(b, left.value, ownedB);
        upgradeRight.text = StyleText(h, right.value, ownedH);
        SetBoostButtonPosition(new Vector2(0f, left.GetComponent<RectTransform>()?.rect.height ?? 0f));
    }

    private static void ClampSelection(CustomDropDownMenu menu, int count)
    {
        if (count == 0 || menu.value < count) return;
        menu.value = count - 1;
        menu.Select(count - 1);
    }

    private static string StyleText(Upgrade u, int index, bool owned)
    {
        string styleName = index >= 0 && index < u.unlocks.Length ? u.unlocks[index] : "";
        return owned ? Strings.Format("upgrade.style.owned", styleName) : styleName + "\n<sprite=1>" + u.Cost.MakeString(false);
    }

    /// <summary>A bare menu for a scene built without the drawn interface, so the casting table still works.</summary>
    private CustomDropDownMenu StyleMenuWithoutView(string name)
    {
        var menuObject = new SceneObject(name, transform);
        menuObject.AddComponent<RectTransform>();
        var content = new SceneObject("Content", menuObject.transform).AddComponent<RectTransform>();
        var templateObject = new SceneObject("Item", content.transform);
        templateObject.AddComponent<RectTransform>();
        var template = templateObject.AddComponent<CustomDropDownMenuItem>();
        template.label = new SceneObject("Label", templateObject.transform).AddComponent<Text>();
        template.selectIndicator = new SceneObject("Selected", templateObject.transform);
        var menu = menuObject.AddComponent<CustomDropDownMenu>();
        menu.itemTemplate = template;
        menu.dropDownContent = content;
        menu.itemHeight = menu.itemHeightDefault;
        templateObject.SetActive(false);
        menu.onValueChanged.AddPersistentListener(UpdateUpgradeButtonsForCastingTale);
        menuObject.SetActive(false);
        return menu;
    }

    /// <summary>Opens one style menu and closes the other; a second tap closes it again.</summary>
    public void ToggleStyleMenu(CustomDropDownMenu? menu)
    {
        if (menu == null) return;
        bool open = !menu.isOpen;
        leftUpgradeDD?.Close();
        rightUpgradeDD?.Close();
        if (open) menu.Open();
    }

    public void UpdateUpgradeButtons()
    {
        upgradeRight.text = "";
        upgradeRight.interactable = false;
        SetLeftHalf();
        upgradeLeft.interactable = false;
        upgradeLeft.text = "";
    }

    public void UpdateUpgradeButtons(string leftText, Action leftAction)
    {
        upgradeRight.text = "";
        upgradeRight.interactable = false;
        if (upgradeLeftRect != null && upgradeRightRect != null)
        {
            upgradeLeftRect.anchorMax = upgradeRightRect.anchorMax;
            upgradeLeftRect.offsetMax = upgradeRightRect.offsetMax;
        }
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
        SetLeftHalf();
        upgradeLeft.interactable = true;
        upgradeLeft.text = leftText;
        upgradeLeft.RemoveAllListeners();
        upgradeLeft.AddListener(leftAction);
    }

    /// <summary>Sets the texts only; what the buttons do and whether they take taps stay as they were.</summary>
    public void UpdateUpgradeButtons(string leftText, string rightText)
    {
        upgradeRight.text = rightText;
        SetLeftHalf();
        upgradeLeft.text = leftText;
    }

    /// <summary>The left button takes the left half of the row, ending where the right button ends in its half.</summary>
    private void SetLeftHalf()
    {
        if (upgradeLeftRect == null || upgradeRightRect == null) return;
        upgradeLeftRect.anchorMax = new Vector2(0.5f, 1f);
        upgradeLeftRect.offsetMax = upgradeRightRect.offsetMax;
    }

    private void SetBoostButtonPosition(Vector2 position)
    {
        if (rewardVideoBoostRect != null) rewardVideoBoostRect.anchoredPosition = position;
    }

    /// <summary>Hides every station highlight, then shows the one of <paramref name="station"/>.</summary>
    public void ShowButtonSelectHighlight(Upgrade.Station station)
    {
        pickaxeButtonSelect.SetActive(false);
        crucibleButtonSelect.SetActive(false);
        castButtonSelect.SetActive(false);
        hammerButtonSelect.SetActive(false);
        shopButtonSelect.SetActive(false);
        switch (station)
        {
            case Upgrade.Station.Pickaxe: pickaxeButtonSelect.SetActive(true); break;
            case Upgrade.Station.Crucible: crucibleButtonSelect.SetActive(true); break;
            case Upgrade.Station.CastingTable: castButtonSelect.SetActive(true); break;
            case Upgrade.Station.Hammer: hammerButtonSelect.SetActive(true); break;
            case Upgrade.Station.Shop: shopButtonSelect.SetActive(true); break;
        }
    }

    /// <summary>Name, " + ", the effect so far, and the price, the video icon or the maximum mark.</summary>
    public static string UpgradeButtonStringMaker(Upgrade u)
    {
        var culture = CultureInfo.CurrentCulture;
        string amount = u.percentPerLevel > 0
            ? MathF.Round(u.percentPerLevel * u.level * 100f).ToString("n0", culture) + "%"
            : u.level.ToString("n0", culture);
        string last;
        if (u.maxLevel != 0 && u.level >= u.maxLevel) last = "\n" + Strings.Get("upgrade.max");
        else if (u.level == u.nextVideoLevel) last = "\n<sprite=2>";
        else last = "\n<sprite=1>" + u.Cost.MakeString(false);
        return u.displayName + " + " + amount + last;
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
        _boostShown = null;
        rewardVideoBoostButton.text = BoostOfferText(boostType);
        rewardVideoBoostButton.interactable = true;
        rewardVideoBoostButton.SetActive(UpgradeMenuOpen && !UpgradeInLineMode && !freeGiftButtonObject.shown);
        ShowingRewardVidButton = true;
    }

    /// <summary>The running boost's countdown as minutes and seconds of the clock; whole hours drop out.</summary>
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
        if (!ReferenceEquals(boost, _boostShown) || clock != _boostClock || Strings.version != _boostLanguage)
        {
            _boostShown = boost;
            _boostClock = clock;
            _boostLanguage = Strings.version;
            rewardVideoBoostButton.text = Strings.Format("upgrade.boost.running", UpgradeDB.DisplayName(boost.upgradeName), clock);
        }
        ShowingRewardVidButton = true;
    }

    // The running boost's text is made again only when its clock moves a second (or the language changes).
    private Boost? _boostShown;
    private string _boostClock = "";
    private int _boostLanguage = -1;

    private static string BoostOfferText(Master.BoostType type) => Strings.Format("upgrade.boost.offer", Master.GetDisplayNameForBoostType(type));

    /// <summary>
    /// The upgrade screens' stored texts in the language now in use: the pair's labels (what they buy and
    /// do stays as it is) and the boost offer or countdown.
    /// </summary>
    private void RelabelUpgrades()
    {
        var list = UpgradeDB.instance?.GetUpgradesForStation(LastUpgradeStation);
        if (list != null && LastUpgradeStation == Upgrade.Station.CastingTable && list.Count >= 2 && leftUpgradeDD != null && rightUpgradeDD != null)
        {
            if (upgradeLeft.text.Length > 0) upgradeLeft.text = StyleText(list[0], leftUpgradeDD.value, list[0].unlocked.Contains(leftUpgradeDD.value));
            if (upgradeRight.text.Length > 0) upgradeRight.text = StyleText(list[1], rightUpgradeDD.value, list[1].unlocked.Contains(rightUpgradeDD.value));
        }
        else if (list != null && LastUpgradeStation != Upgrade.Station.CastingTable)
        {
            if (upgradeLeft.text.Length > 0 && list.Count >= 1) upgradeLeft.text = UpgradeButtonStringMaker(list[0]);
            if (upgradeRight.text.Length > 0 && list.Count >= 2) upgradeRight.text = UpgradeButtonStringMaker(list[1]);
        }
        if (_boostShown != null) UpdateRewardVideoBoostText(_boostShown);
        else if (rewardVideoBoostButton.text.Length > 0) rewardVideoBoostButton.text = BoostOfferText(CurButtonBoostType);
    }

    public void HideRewardVideoBoostButton()
    {
        _boostShown = null;
        rewardVideoBoostButton.SetActive(false);
        ShowingRewardVidButton = false;
    }
}
