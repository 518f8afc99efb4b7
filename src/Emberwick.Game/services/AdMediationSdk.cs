/*
 * Simulates an ad service with flags and a countdown that are advanced by a per-frame pump instead
 * of a network. Settings are read once into a new instance; after that, start and load requests
 * merely set pending flags, and the next Pump turns those into state changes and callbacks. A
 * rewarded video goes from loaded to showing to hidden, and a new load is needed before another
 * can be shown. Closing or clicking a video raises its callback at once, inside the caller's own
 * call.
 */
using System.Text.Json;

/// <summary>
/// The stand-in for the ad-mediation service. Its behaviour comes from a settings file ("adservice.json"
/// in the data folder if present, else assets/data/adservice.json): the consent-rules report, the remote
/// variables, whether rewarded videos are available and how long one plays. Callbacks are delivered on
/// the main thread from <see cref="Pump"/>, which the ad handler calls each frame.
/// </summary>
public sealed class AdMediationSdk
{
    public const string SettingsFile = "adservice.json";

    public int consentDialogState = 2;
    /// <summary>Build settings: the service key and the rewarded placement; kept in the settings file, never in code.</summary>
    public string configuredKey = "";
    public string rewardedAdUnitId = "";
    public bool rewardedVideoAvailable = true;
    public float rewardedVideoSeconds = 3f;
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
    public bool rewardedShowing { get; private set; }
    public int rewardedShownCount { get; private set; }
    public bool crossPromoInitialized { get; private set; }
    public bool crossPromoShown { get; private set; }
    /// <summary>x, y, width, height as fractions of the screen, and the rotation in degrees.</summary>
    public (float x, float y, float w, float h, float rotation) crossPromoRect { get; private set; }

    public Action<int>? onStarted;
    public Action? onVariablesUpdated;
    public Action? onRewardedLoaded, onRewardedHidden, onRewardedClicked, onRewardReceived;
    public Action<string>? onRewardedLoadFailed, onRewardedDisplayFailed;

    /// <summary>
    /// Set by LoadRewarded and cleared by the next Pump, so repeated requests within one frame
    /// collapse into a single result.
    /// </summary>
    private bool _loadPending;
    private bool _variablesPending;
    /// <summary>
    /// Seconds left of the showing video; it has meaning only while rewardedShowing is true.
    /// </summary>
    private float _showLeft;

    public static AdMediationSdk FromSettings()
    {
        var sdk = new AdMediationSdk();
        string local = DataFolder.File(SettingsFile);
        // A file in the data folder replaces the bundled one entirely; the two are not merged.
        string? path = File.Exists(local) ? local : Assets.TryPath("data/" + SettingsFile);
        if (path == null || !File.Exists(path))
        {
            Log.Warning("Ad service settings not found; using defaults.");
            return sdk;
        }
        try
        {
            // Parsing comes before the first assignment, so a file that can't be read or parsed
            // leaves the defaults untouched.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("consentDialogState", out var c) && c.TryGetInt32(out int state)) sdk.consentDialogState = state;
            if (root.TryGetProperty("sdkKey", out var k) && k.ValueKind == JsonValueKind.String) sdk.configuredKey = k.GetString()!;
            if (root.TryGetProperty("rewardedAdUnitId", out var u) && u.ValueKind == JsonValueKind.String) sdk.rewardedAdUnitId = u.GetString()!;
            if (root.TryGetProperty("rewardedVideoAvailable", out var a) && a.ValueKind is JsonValueKind.True or JsonValueKind.False)
                sdk.rewardedVideoAvailable = a.GetBoolean();
            // A negative length is ignored and the default of 3 seconds stays; 0 is accepted and
            // ends the video on the first Pump after it is shown.
            if (root.TryGetProperty("rewardedVideoSeconds", out var s) && s.TryGetSingle(out float secs) && secs >= 0f)
                sdk.rewardedVideoSeconds = secs;
            if (root.TryGetProperty("variables", out var v) && v.ValueKind == JsonValueKind.Object)
                foreach (var p in v.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) sdk.variables[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Ad service settings unreadable; using defaults. " + e.Message);
        }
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

    public void LoadRewarded(string unitId)
    {
        // A loaded video is kept, and then no callback follows. While a video is showing,
        // rewardedLoaded is already false, so the next one can be requested early.
        if (!rewardedLoaded) _loadPending = true;
    }

    public bool IsRewardedReady() => rewardedLoaded && !rewardedShowing;

    public void ShowRewarded()
    {
        if (!IsRewardedReady()) return;
        // Showing uses up the loaded video, which is why the handler must request another
        // afterwards.
        rewardedLoaded = false;
        rewardedShowing = true;
        rewardedShownCount++;
        _showLeft = rewardedVideoSeconds;
    }

    /// <summary>Closes the video on screen early: no reward, only the hidden callback.</summary>
    public void CloseRewarded()
    {
        if (!rewardedShowing) return;
        // Cleared before the callback so that listeners see the video as gone, and so that Pump
        // can't go on to pay its reward.
        rewardedShowing = false;
        onRewardedHidden?.Invoke();
    }

    public void ClickRewarded()
    {
        if (rewardedShowing) onRewardedClicked?.Invoke();
    }

    /// <summary>Delivers what is due this frame.</summary>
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
        if (_loadPending)
        {
            // Cleared before the callbacks, so a load requested from inside one is kept for the
            // next Pump instead of being lost.
            _loadPending = false;
            if (rewardedVideoAvailable)
            {
                rewardedLoaded = true;
                onRewardedLoaded?.Invoke();
            }
            else onRewardedLoadFailed?.Invoke("no fill");
        }
        if (rewardedShowing)
        {
            _showLeft -= deltaTime;
            if (_showLeft <= 0f)
            {
                rewardedShowing = false;
                // The reward comes before the hidden callback. With 3 seconds and frames of 0.5,
                // the sixth Pump brings the countdown to 0 and raises both.
                onRewardReceived?.Invoke();
                onRewardedHidden?.Invoke();
            }
        }
    }
}
