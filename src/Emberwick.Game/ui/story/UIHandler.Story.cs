using System.Globalization;

/// <summary>The customer figure, the story dialogue, the ledger, the time-skip panel and the mission clock.</summary>
public sealed partial class UIHandler
{
    public const string LedgerSeparator = "\n=================================\n";

    public float ledgerEntryHeight = 400f;

    // Story dialogue.
    public UIControl storyDialogueBox = new("storyDialogueBox");
    public string storyDialogueText = "";
    public UIControl storyAcceptButton = new("storyAcceptButton");
    public UIControl storyRefuseButton = new("storyRefuseButton");
    public UIControl storyCloseButton = new("storyCloseButton");
    public SwipePanel? storyDialogueSwipePanel;
    /// <summary>Whether the open story dialogue offers accept and refuse.</summary>
    public bool storyDialogueButtonsEnabled => storyAcceptButton.shown;

    // Ledger.
    public UIControl ledgerButtonObject = new("ledgerButtonObject");
    public UIControl ledgerPanelObject = new("ledgerPanelObject");
    public UIControl ledgerButton = new("ledgerButton", shown: true);
    public UIControl ledgerCloseButton = new("ledgerCloseButton", shown: true);
    public string ledgerText = "";
    public RectTransform? ledgerContent;

    // Time-skip panel and the mission clock.
    public UIControl storyTimeSkipPanel = new("storyTimeSkipPanel");
    public UIControl storyTimeSkipButton = new("storyTimeSkipButton", shown: true);
    public UIControl storyTimeSkipCloseButton = new("storyTimeSkipCloseButton");
    public string storyTimeSkipText = "";
    public UIControl missionTimeDisplay = new("missionTimeDisplay");
    public string missionTimeText = "";

    public const string NextCustomerCaption = "下一位客人\nNext customer";
    public const string CustomerReturnsCaption = "客人回来\nCustomer returns";

    /// <summary>What the mission timer counts down to: the next customer, or the return of the one who bought a sword.</summary>
    public string missionTimeCaption => StoryCore.CurrentMission == null ? NextCustomerCaption : CustomerReturnsCaption;

    /// <summary>A tap on the shop's customer: opens the story dialogue unless it cannot be read now.</summary>
    public void TapCustomer()
    {
        var mission = StoryCore.CurrentMission;
        if (mission == null || storyDialogueBox.shown || PopupOpen || Shop.CharWalking) return;
        ShowStoryDialogue(!mission.active);
    }

    /// <summary>
    /// Opens the story dialogue for the current mission: the outcome once its character is back, else the
    /// offer, with accept and refuse (buttons and swipes) when <paramref name="enableButtons"/> is set.
    /// </summary>
    public void ShowStoryDialogue(bool enableButtons)
    {
        var mission = StoryCore.CurrentMission;
        storyDialogueBox.SetActive(true);
        storyCloseButton.RemoveAllListeners();
        storyCloseButton.AddListener(CloseStoryDialogue);
        if (mission != null && mission.charReturned)
        {
            storyDialogueText = StoryCore.GetOutroText();
            Sfx.Voice(storyDialogueText);
            storyCloseButton.SetActive(true);
            storyAcceptButton.SetActive(false);
            storyRefuseButton.SetActive(false);
            storyCloseButton.AddListener(StoryCore.AcceptOutcome);
            SetSwipe(false);
            return;
        }
        storyDialogueText = StoryCore.GetDialogue();
        Sfx.Voice(storyDialogueText);
        if (enableButtons)
        {
            storyCloseButton.SetActive(false);
            storyAcceptButton.SetActive(true);
            storyRefuseButton.SetActive(true);
            storyAcceptButton.RemoveAllListeners();
            storyAcceptButton.AddListener(StoryCore.AcceptMission);
            storyAcceptButton.AddListener(CloseStoryDialogue);
            storyRefuseButton.RemoveAllListeners();
            storyRefuseButton.AddListener(StoryCore.RefuseMission);
            storyRefuseButton.AddListener(CloseStoryDialogue);
            SetSwipe(true);
            storyDialogueSwipePanel?.SetCallBacks(
                () => { StoryCore.RefuseMission(); CloseStoryDialogue(); },
                () => { StoryCore.AcceptMission(); CloseStoryDialogue(); });
        }
        else
        {
            storyCloseButton.SetActive(true);
            storyAcceptButton.SetActive(false);
            storyRefuseButton.SetActive(false);
            SetSwipe(false);
        }
    }

    private void SetSwipe(bool on)
    {
        if (storyDialogueSwipePanel != null) storyDialogueSwipePanel.enabled = on;
    }

    public void CloseStoryDialogue() => storyDialogueBox.SetActive(false);

    /// <summary>The ledger's entries, newest first, with a rule between them.</summary>
    public string GetFinalLedgerText()
    {
        var entries = StoryCore.LedgerEntries;
        if (entries == null || entries.Count == 0) return "";
        return string.Join(LedgerSeparator, Enumerable.Reverse(entries));
    }

    public void ShowLedger()
    {
        var entries = StoryCore.LedgerEntries;
        if (entries != null && entries.Count > 0)
        {
            if (ledgerContent != null) ledgerContent.sizeDelta = new Vector2(ledgerContent.sizeDelta.X, ledgerEntryHeight * entries.Count);
            ledgerText = GetFinalLedgerText();
        }
        else
        {
            ledgerText = "Empty";
        }
        ledgerPanelObject.SetActive(true);
    }

    public void HideLedger() => ledgerPanelObject.SetActive(false);

    /// <summary>Opens the wait-skip offer; its close control comes two seconds later, so the offer is seen.</summary>
    public void ShowStoryTimeSkipPanel()
    {
        storyTimeSkipCloseButton.SetActive(false);
        storyTimeSkipText = SkipText(StoryCore.GetCurrentTime());
        Invoke(nameof(ShowStoryTimeSkipCloseButton), 2f);
        storyTimeSkipPanel.SetActive(true);
    }

    public void ShowStoryTimeSkipCloseButton() => storyTimeSkipCloseButton.SetActive(true);

    private static string Seconds(float seconds) => MathF.Round(seconds).ToString("n0", CultureInfo.CurrentCulture);

    private static string SkipText(float seconds) => Seconds(seconds) + "秒.\n跳过\n<sprite=2>";

    /// <summary>
    /// The story clock's display: the seconds left on the mission timer and in the skip offer, shown while
    /// the full upgrade screen's top band is; null hides the timer.
    /// </summary>
    public void ShowMissionTime(float? remainingSeconds)
    {
        if (remainingSeconds == null)
        {
            missionTimeDisplay.SetActive(false);
            return;
        }
        if (!topUIExtension.shown) return;
        missionTimeDisplay.SetActive(true);
        missionTimeText = Seconds(remainingSeconds.Value) + "秒. ";
        storyTimeSkipText = SkipText(remainingSeconds.Value);
    }

    public void HideStoryTimeSkipPanel() => storyTimeSkipPanel.SetActive(false);
}
