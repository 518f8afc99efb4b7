/*
 * Drives upgrade mode, the pair of upgrade buttons and the timed boost button by setting the text,
 * listeners and visibility of UIControl fields. ToggleUpgradeMode switches the surrounding
 * controls and the static flags UpgradeMenuOpen and UpgradeInLineMode, which
 * ShowRewardVideoBoostButton reads later. UpdateUpgradeButtons(station) takes a station's upgrades
 * from UpgradeDB and fills the pair, using UpgradeButtonStringMaker for the text and UpgradeEffect
 * for the tap, while the casting table goes through UpdateStyleButtons and its two menus. Taps end
 * in Master, so Master.instance must exist by then, and UpgradeDB.instance before any rebuild.
 */
using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>Upgrade mode, the upgrade buttons and the boost button.</summary>
public sealed partial class UIHandler
{
    // Upgrade pair and the casting table's style menus.
    public UIControl upgradeLeft = new("upgradeLeft", shown: true);
    public UIControl upgradeRight = new("upgradeRight", shown: true);
    /// <summary>
    /// The value of each menu is an index into the unlocks array of its upgrade: blade on the left,
    /// hilt on the right.
    /// </summary>
    public UIControl leftUpgradeDD = new("leftUpgradeDD");
    public UIControl rightUpgradeDD = new("rightUpgradeDD");
    public UIControl leftUpgradeDDOpenButton = new("leftUpgradeDDOpenButton");
    public UIControl rightUpgradeDDOpenButton = new("rightUpgradeDDOpenButton");
    /// <summary>Which station's highlight shows, none before the first refresh.</summary>
    public Upgrade.Station? highlightedStation;

    /// <summary>
    /// Indices picked in the style menus, kept even when the style is not owned; the stage's
    /// current blade and hilt fall back to 0 in that case.
    /// </summary>
    public int previewBlade, previewHilt;
    public UIControl upgradeButtons = new("upgradeButtons");
    public UIControl bottomUIExtension = new("bottomUIExtension");
    public UIControl stationUpgradeButtons = new("stationUpgradeButtons");
    /// <summary>
    /// ShowMissionTime also reads whether this is shown, so the mission clock stays hidden while
    /// this control is hidden.
    /// </summary>
    public UIControl topUIExtension = new("topUIExtension");
    public UIControl upgradeButton = new("upgradeButton", shown: true);
    public UIControl upgradeButtonAlert = new("upgradeButtonAlert");
    public UIControl exitInLineUpgradeButton = new("exitInLineUpgradeButton");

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
            // The clock needs a mission that is still counting down and whose customer has not
            // come back; without a mission the display is left as it was.
            if (mission != null) missionTimeDisplay.SetActive(on && mission.timeAway > 0f && !mission.charReturned);
            upgradeButton.SetActive(false);
            shopItemStatPanel.SetActive(false);
            // ShowingRewardVidButton remembers that a boost is on offer or running while the
            // button itself is hidden, so entering full mode brings it back.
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
            // Only the control is hidden here; ShowingRewardVidButton keeps its value for the next
            // switch to full mode.
            rewardVideoBoostButton.SetActive(false);
        }
        if (on) stage?.ShowChosenStylesOnCastingTable();
    }

    // Upgrade buttons.

    /// <summary>Rebuilds the station's upgrade pair: texts, prices and what a tap buys.</summary>
    public void UpdateUpgradeButtons(Upgrade.Station station)
    {
        ShowButtonSelectHighlight(station);
        LastUpgradeStation = station;
        // The style controls start hidden for every station; UpdateStyleButtons brings back just
        // the two open buttons, so a rebuild also closes an open menu.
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
                // Reached with no upgrades, and also with three or more, since the pair has room
                // for two.
                default:
                    UpdateUpgradeButtons();
                    break;
            }
            return;
        }
        // The casting table's list must hold the blade upgrade first and the hilt upgrade second;
        // a shorter list fails on the index.
        UpdateStyleButtons(list[0], list[1]);
    }

    private void UpdateStyleButtons(Upgrade b, Upgrade h)
    {
        leftUpgradeDDOpenButton.SetActive(true);
        rightUpgradeDDOpenButton.SetActive(true);
        var stage = GameStageHandler.instance;
        // Pulls a stored style index back into range before it is copied into the menu: with 4
        // unlocks, an index of 6 becomes 3.
        if (GameStageHandler.currentBlade >= b.unlocks.Length) stage?.UpdateCurrentBlade(b.unlocks.Length - 1);
        if (GameStageHandler.currentHilt >= h.unlocks.Length) stage?.UpdateCurrentHilt(h.unlocks.Length - 1);
        // The menus are filled once, from the current styles. Later rebuilds keep the player's
        // pick, which may be a style not yet bought. The left menu's count stands for both.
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
        // With styles 0 and 1 owned and 3 picked, previewBlade is 3, the stage gets blade 0, and
        // the left button stays live with a price.
        stage?.UpdateCurrentBlade(ownedB ? leftUpgradeDD.value : 0);
        stage?.UpdateCurrentHilt(ownedH ? rightUpgradeDD.value : 0);
        upgradeLeft.interactable = !ownedB;
        upgradeRight.interactable = !ownedH;
        upgradeLeft.RemoveAllListeners();
        // The menu's value is read at the tap, not now, so the purchase follows the pick at that
        // moment.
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
        // An index outside unlocks gives an empty name instead of an exception; an empty array
        // leads here with -1.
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
        // Clearing first keeps repeated rebuilds from stacking listeners, which would make one tap
        // buy several times.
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

    /// <summary>
    /// A value that is not a defined Station clears the highlight.
    /// </summary>
    public void ShowButtonSelectHighlight(Upgrade.Station station) =>
        highlightedStation = Enum.IsDefined(station) ? station : null;

    /// <summary>Name, " + ", the effect so far, and the price, the video icon or the maximum mark.</summary>
    public static string UpgradeButtonStringMaker(Upgrade u)
    {
        var culture = CultureInfo.CurrentCulture;
        // Percent upgrades show the total so far: 0.05 per level at level 3 gives "15%". Halves
        // round to the even number, so 12.5 gives "12%". Others show the bare level.
        string amount = u.percentPerLevel > 0
            ? MathF.Round(u.percentPerLevel * u.level * 100f).ToString("n0", culture) + "%"
            : u.level.ToString("n0", culture);
        string last;
        // A maxLevel of 0 means no cap. The cap is tested before the video level, so its mark wins
        // when both match.
        if (u.maxLevel != 0 && u.level >= u.maxLevel) last = "\n(最)";
        else if (u.level == u.nextVideoLevel) last = "\n<sprite=2>";
        else last = "\n<sprite=1>" + u.Cost.MakeString(false);
        return u.name + " + " + amount + last;
    }

    /// <summary>A tap buys the level, or plays a video for it when the level is the video level; fixed until the next rebuild.</summary>
    public static Action UpgradeEffect(Upgrade u)
    {
        // The same comparison picks the video icon in UpgradeButtonStringMaker; change both
        // together, or a button showing a price could play a video.
        if (u.nextVideoLevel == u.level) return () => Master.instance!.ExecuteUpgradeEffectFromVideo(u);
        return () => Master.instance!.ExecuteUpgradeEffect(u);
    }

    // Boost button.

    public void ShowRewardVideoBoostButton(Master.BoostType boostType)
    {
        CurButtonBoostType = boostType;
        rewardVideoBoostButton.text = "2x " + Master.GetDisplayNameForBoostType(boostType) + "\n\nAd<sprite=2>";
        rewardVideoBoostButton.interactable = true;
        // Outside full upgrade mode, or while the free gift shows, the button stays hidden, yet
        // the flag below is still set so that ToggleUpgradeMode can show it later.
        rewardVideoBoostButton.SetActive(UpgradeMenuOpen && !UpgradeInLineMode && !freeGiftButtonObject.shown);
        ShowingRewardVidButton = true;
    }

    public void UpdateRewardVideoBoostText(Boost? boost)
    {
        if (boost == null) return;
        // The button only displays the countdown while a boost runs; ShowRewardVideoBoostButton
        // makes it live again.
        rewardVideoBoostButton.interactable = false;
        string clock = "00:00";
        if (boost.timeLeft > 0f)
        {
            // Seconds are rounded to whole milliseconds, then the format drops the fraction: 75.4
            // gives "01:15", and 59.9996 gives "01:00".
            var t = DateTime.MinValue.AddMilliseconds(Math.Round(boost.timeLeft * 1000.0));
            clock = t.ToString("mm:ss", CultureInfo.InvariantCulture);
        }
        rewardVideoBoostButton.text = "2x " + boost.upgradeName + "\n\n" + clock;
        ShowingRewardVidButton = true;
    }

    public void HideRewardVideoBoostButton()
    {
        rewardVideoBoostButton.SetActive(false);
        // Without clearing the flag, the next switch to full mode would show the button again.
        ShowingRewardVidButton = false;
    }

}
