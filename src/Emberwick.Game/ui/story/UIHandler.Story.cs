using System.Globalization;

/// <summary>The customer figure, the story dialogue, the ledger, the time-skip panel and the mission clock.</summary>
public sealed partial class UIHandler
{
    public const string LedgerSeparator = "\n=================================\n";

    public float ledgerEntryHeight = 400f;

    // Story dialogue.
    public UIControl storyDialogueBox = new("storyDialogueBox");

    /// <summary>The open dialogue's text in the language in use: composed once per language from the phrases drawn when it opened.</summary>
    public string storyDialogueText
    {
        get
        {
            if (_dialogueSource != null && _dialogueVersion != Strings.version)
            {
                _dialogueText = _dialogueSource(null);
                _dialogueVersion = Strings.version;
            }
            return _dialogueText;
        }
        set
        {
            _dialogueSource = null;
            _dialogueText = value ?? "";
        }
    }
    private Func<string?, string>? _dialogueSource;
    private string _dialogueText = "";
    private int _dialogueVersion = -1;

    private void ShowDialogueText(Func<string?, string>? source)
    {
        storyDialogueText = "";
        _dialogueSource = source;
        _dialogueVersion = -1;
    }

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
    /// <summary>The ledger's text as last opened, in the language in use.</summary>
    public string ledgerText
    {
        get
        {
            if (_ledgerVersion != Strings.version)
            {
                _ledgerVersion = Strings.version;
                _ledgerText = StoryCore.LedgerEntries is { Count: > 0 } ? GetFinalLedgerText() : Strings.Get("story.ledger.empty");
            }
            return _ledgerText;
        }
    }
    private string _ledgerText = "";
    private int _ledgerVersion = -1;
    public RectTransform? ledgerContent;

    // Time-skip panel and the mission clock.
    public UIControl storyTimeSkipPanel = new("storyTimeSkipPanel");
    public UIControl storyTimeSkipButton = new("storyTimeSkipButton", shown: true);
    public UIControl storyTimeSkipCloseButton = new("storyTimeSkipCloseButton");
    public UIControl missionTimeDisplay = new("missionTimeDisplay");

    /// <summary>The skip offer's label for the seconds last shown, in the language in use.</summary>
    public string storyTimeSkipText => _skipSeconds is { } s ? _skipLabel.Of("story.skip", s) : "";
    private string? _skipSeconds;
    private readonly SecondsLabel _skipLabel = new(), _timerLabel = new();

    /// <summary>A label asked every frame, made again only when its seconds or the language change.</summary>
    private sealed class SecondsLabel
    {
        private string? _seconds;
        private int _version = -1;
        private string _text = "";

        public string Of(string key, string seconds)
        {
            if (seconds != _seconds || _version != Strings.version)
            {
                _seconds = seconds;
                _version = Strings.version;
                _text = Strings.Format(key, seconds);
            }
            return _text;
        }
    }

    /// <summary>The mission timer's label for the seconds last shown, in the language in use (or a text set outright).</summary>
    public string missionTimeText
    {
        get => _timerSeconds is { } s ? _timerLabel.Of("story.timer", s) : _timerText;
        set
        {
            _timerSeconds = null;
            _timerText = value ?? "";
        }
    }
    private string? _timerSeconds;
    private string _timerText = "";

    public static string NextCustomerCaption => Strings.Get("story.caption.nextCustomer");
    public static string CustomerReturnsCaption => Strings.Get("story.caption.customerReturns");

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
            ShowDialogueText(StoryCore.ComposeOutro());
            Sfx.Voice(storyDialogueText);
            storyCloseButton.SetActive(true);
            storyAcceptButton.SetActive(false);
            storyRefuseButton.SetActive(false);
            storyCloseButton.AddListener(StoryCore.AcceptOutcome);
            SetSwipe(false);
            return;
        }
        ShowDialogueText(StoryCore.ComposeDialogue());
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

    /// <summary>The ledger's entries, newest first, with a rule between them, in the language in use.</summary>
    public string GetFinalLedgerText()
    {
        var entries = StoryCore.LedgerEntries;
        if (entries == null || entries.Count == 0) return "";
        return string.Join(LedgerSeparator, Enumerable.Reverse(entries).Select(StoryUtilities.ShownLedgerEntry));
    }

    public void ShowLedger()
    {
        var entries = StoryCore.LedgerEntries;
        if (entries != null && entries.Count > 0)
        {
            if (ledgerContent != null) ledgerContent.sizeDelta = new Vector2(ledgerContent.sizeDelta.X, ledgerEntryHeight * entries.Count);
        }
        _ledgerVersion = -1;
        ledgerPanelObject.SetActive(true);
    }

    public void HideLedger() => ledgerPanelObject.SetActive(false);

    /// <summary>Opens the wait-skip offer; its close control comes two seconds later, so the offer is seen.</summary>
    public void ShowStoryTimeSkipPanel()
    {
        storyTimeSkipCloseButton.SetActive(false);
        _skipSeconds = Seconds(StoryCore.GetCurrentTime());
        Invoke(nameof(ShowStoryTimeSkipCloseButton), 2f);
        storyTimeSkipPanel.SetActive(true);
    }

    public void ShowStoryTimeSkipCloseButton() => storyTimeSkipCloseButton.SetActive(true);

    private static string Seconds(float seconds) => MathF.Round(seconds).ToString("n0", CultureInfo.CurrentCulture);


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
        _timerSeconds = _skipSeconds = Seconds(remainingSeconds.Value);
    }

    public void HideStoryTimeSkipPanel() => storyTimeSkipPanel.SetActive(false);
}
