/// <summary>
/// The ad-mediation service the desktop build ships with. Its behaviour comes from a settings file
/// (assets/data/adservice.json, each key overridable by an "adservice.json" in the data folder): the consent-rules
/// report, the key and placement, the remote variables, how long loading and a video take, and how many
/// loads or displays fail first. A rewarded "video" is a card the interface draws over the game while
/// <see cref="rewardedShowing"/>; the game is paused under it as a phone app is under a video. Callbacks are
/// delivered on the main thread from <see cref="Pump"/>, which the ad handler calls each frame.
/// </summary>
public sealed class AdMediationSdk
{
    public const string SettingsFile = "adservice.json";

    public int consentDialogState = 2;
    /// <summary>Build settings: the service key and the rewarded placement; kept in the settings file, never in code.</summary>
    public string configuredKey = "";
    public string rewardedAdUnitId = "";
    /// <summary>False: the service never has a video to fill (every load fails).</summary>
    public bool rewardedVideoAvailable = true;
    public float rewardedVideoSeconds = 15f;
    /// <summary>A load takes a random time between these, in seconds.</summary>
    public float loadSecondsMin = 0.5f, loadSecondsMax = 1.5f;
    /// <summary>How many of the coming loads, and of the coming displays, fail before one works.</summary>
    public int loadFailures, displayFailures;
    /// <summary>
    /// Keys compare ordinally, so a lookup must match the settings file's spelling and letter case
    /// exactly.
    /// </summary>
    public readonly Dictionary<string, string> variables = new(StringComparer.Ordinal);

    public string? sdkKey { get; private set; }
    public bool initializing { get; private set; }
    public bool started { get; private set; }
    public bool hasUserConsent { get; set; }
    public bool rewardedLoaded { get; private set; }
    public bool rewardedLoading => _loadLeft >= 0f;
    public bool rewardedShowing { get; private set; }
    /// <summary>The video on screen has played to its end; its reward has been delivered and its close control shows.</summary>
    public bool rewardedCompleted { get; private set; }
    public int rewardedShownCount { get; private set; }
    public int loadsFailed { get; private set; }
    public bool crossPromoInitialized { get; private set; }
    public bool crossPromoShown { get; private set; }
    /// <summary>x, y, width, height as fractions of the screen from its top left, and the rotation in degrees.</summary>
    public (float x, float y, float w, float h, float rotation) crossPromoRect { get; private set; }

    /// <summary>How far the video on screen has played, from 0 to 1.</summary>
    public float rewardedProgress => rewardedVideoSeconds > 0f ? Math.Clamp(_played / rewardedVideoSeconds, 0f, 1f) : 1f;
    public float rewardedSecondsLeft => Math.Max(0f, rewardedVideoSeconds - _played);

    public Action<int>? onStarted;
    public Action? onVariablesUpdated;
    public Action? onRewardedLoaded, onRewardedHidden, onRewardedClicked, onRewardReceived;
    public Action<string>? onRewardedLoadFailed, onRewardedDisplayFailed;

    private bool _variablesPending;
    private bool _displayFailurePending;
    /// <summary>Seconds until the load in progress ends; below 0 when none is.</summary>
    private float _loadLeft = -1f;
    private float _played;
    private float _timeScaleBeforeVideo = 1f;
    // The service's own generator, so its load times never shift the game's random sequence.
    private readonly System.Random _random = new(7919);

    /// <summary>Longest video and load the settings may ask for: beyond them a typo would leave the game waiting for ever.</summary>
    public const float MaxVideoSeconds = 600f, MaxLoadSeconds = 60f;

    public static AdMediationSdk FromSettings()
    {
        var sdk = new AdMediationSdk();
        var s = ServiceSettings.Read(SettingsFile);
        // The service reports 0 (unknown), 1 (the rules apply) or 2 (they do not).
        sdk.consentDialogState = s.Integer("consentDialogState", sdk.consentDialogState, 0, 2);
        sdk.configuredKey = s.String("sdkKey", "");
        sdk.rewardedAdUnitId = s.String("rewardedAdUnitId", "");
        sdk.rewardedVideoAvailable = s.Bool("rewardedVideoAvailable", true);
        sdk.rewardedVideoSeconds = s.Number("rewardedVideoSeconds", sdk.rewardedVideoSeconds, 0f, MaxVideoSeconds);
        sdk.loadSecondsMin = s.Number("loadSecondsMin", sdk.loadSecondsMin, 0f, MaxLoadSeconds);
        sdk.loadSecondsMax = Math.Max(sdk.loadSecondsMin, s.Number("loadSecondsMax", sdk.loadSecondsMax, 0f, MaxLoadSeconds));
        sdk.loadFailures = s.Integer("loadFailures", 0, 0, int.MaxValue);
        sdk.displayFailures = s.Integer("displayFailures", 0, 0, int.MaxValue);
        foreach (var (name, value) in s.Strings("variables")) sdk.variables[name] = value;
        return sdk;
    }

    /// <summary>
    /// Does not call back itself; onStarted is raised by the next Pump, so the caller can still
    /// subscribe after this returns.
    /// </summary>
    public void Initialize(string key)
    {
        sdkKey = key;
        initializing = true;
    }

    public void InitializeCrossPromo() => crossPromoInitialized = true;

    public void ShowCrossPromo(float x, float y, float w, float h, float rotation)
    {
        if (!crossPromoInitialized) throw new InvalidOperationException("cross promotion is not initialised");
        crossPromoRect = (x, y, w, h, rotation);
        crossPromoShown = true;
    }

    public void HideCrossPromo()
    {
        if (!crossPromoInitialized) throw new InvalidOperationException("cross promotion is not initialised");
        crossPromoShown = false;
    }

    public string GetVariable(string name, string defaultValue) => variables.GetValueOrDefault(name, defaultValue);

    /// <summary>Starts loading a video unless one is loaded or on its way; the result arrives after a short random time.</summary>
    public void LoadRewarded(string unitId)
    {
        if (rewardedLoaded || rewardedLoading) return;
        _loadLeft = loadSecondsMin + (float)_random.NextDouble() * (loadSecondsMax - loadSecondsMin);
    }

    public bool IsRewardedReady() => rewardedLoaded && !rewardedShowing;

    /// <summary>Puts the loaded video on screen and pauses the game under it; a display set to fail reports so instead.</summary>
    public void ShowRewarded()
    {
        if (!IsRewardedReady()) return;
        rewardedLoaded = false;
        if (displayFailures > 0)
        {
            displayFailures--;
            _displayFailurePending = true;
            return;
        }
        rewardedShowing = true;
        rewardedCompleted = false;
        rewardedShownCount++;
        _played = 0f;
        _timeScaleBeforeVideo = Time.timeScale;
        Time.timeScale = 0f;
    }

    /// <summary>The card's close control: before the end no reward, only the hidden callback.</summary>
    public void CloseRewarded()
    {
        if (!rewardedShowing) return;
        rewardedShowing = false;
        Time.timeScale = _timeScaleBeforeVideo;
        onRewardedHidden?.Invoke();
    }

    /// <summary>The card's tap target.</summary>
    public void ClickRewarded()
    {
        if (rewardedShowing) onRewardedClicked?.Invoke();
    }

    /// <summary>Delivers what is due this frame; <paramref name="deltaTime"/> is real time, as the game is paused under a video.</summary>
    public void Pump(float deltaTime)
    {
        if (initializing)
        {
            initializing = false;
            started = true;
            _variablesPending = true;
            onStarted?.Invoke(consentDialogState);
        }
        else if (_variablesPending && onVariablesUpdated != null)
        {
            _variablesPending = false;
            onVariablesUpdated();
        }
        if (rewardedLoading)
        {
            _loadLeft -= deltaTime;
            if (_loadLeft <= 0f) FinishLoad();
        }
        if (_displayFailurePending)
        {
            _displayFailurePending = false;
            onRewardedDisplayFailed?.Invoke("the video could not be shown");
        }
        if (rewardedShowing && !rewardedCompleted)
        {
            _played += deltaTime;
            if (_played >= rewardedVideoSeconds)
            {
                rewardedCompleted = true;
                onRewardReceived?.Invoke();
            }
        }
    }

    private void FinishLoad()
    {
        _loadLeft = -1f;
        if (!rewardedVideoAvailable || loadFailures > 0)
        {
            if (loadFailures > 0) loadFailures--;
            loadsFailed++;
            onRewardedLoadFailed?.Invoke("no fill");
            return;
        }
        rewardedLoaded = true;
        onRewardedLoaded?.Invoke();
    }
}
