using System.Globalization;

/// <summary>
/// Between the game and the ad-mediation service: starts it under the consent rules, shows rewarded
/// videos and passes their rewards to the game master, paces the boost offer, shows and hides the
/// cross-promotion widget, applies the player's consent choices and sends the start events.
/// </summary>
public sealed class AppLovinHandler : SceneComponent
{
    public static AppLovinHandler? instance;
    public static bool UsePGE;
    public static bool StartEventsInvoked;
    public static bool StartEventsFired;

    public bool displayingRewarded;
    public float timeWithoutRewardPopupClick;
    public float timeToLetRewardPopupStay = 120f;
    public float timeSinceLastRewardPopup;
    public float timeBetweenRewardPopups = 60f;
    public bool adsInited, SDKsInited, inited;
    public string experimentGroup = "";
    public string rewardedAdUnitId = "";
    public const float StartEventsDelay = 5f;
    public const float LoadRetryDelay = 5f;
    /// <summary>
    /// Set once the player has answered the consent menu or a privacy switch: the answer holds at the next
    /// start even when no player file was saved in between.
    /// </summary>
    public const string ConsentChosenKey = "GDPRConsentChosen";

    public AdMediationSdk sdk = new();

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        // Statics outlive the scene component, so they and the two analytics clients are reset
        // here for the new run.
        UsePGE = StartEventsInvoked = StartEventsFired = false;
        FacebookHandler.ResetForNewRun();
        AppsFlyerHandler.ResetForNewRun();
        sdk = AdMediationSdk.FromSettings();
        rewardedAdUnitId = sdk.rewardedAdUnitId;
    }

    public void Init()
    {
        sdk.Initialize(sdk.configuredKey);
        try
        {
            sdk.InitializeCrossPromo();
        }
        catch (Exception e)
        {
            Log.Warning("App Loving cross promo init failed. " + e.Message);
        }
        // Subscribing after Initialize is early enough, because the service raises this from Pump
        // and not from Initialize.
        sdk.onStarted = OnSdkStarted;
    }

    private void OnSdkStarted(int consentDialogState)
    {
        if (inited) return;
        sdk.onVariablesUpdated = OnVariablesUpdated;
        bool undetermined = consentDialogState is not (1 or 2);
        var ui = UIHandler.instance;
        if (consentDialogState == 1)
        {
            ui?.inGamePrivacySettingButton.SetActive(true);
            bool answered = Master.SaveFileExists() || Prefs.GetInt(ConsentChosenKey) == 1;
            if (answered && Prefs.GetInt("LastGDPRUnknown") != 1)
            {
                ApplyConsent(Prefs.GetInt("GDPRConsentRevoked") != 1);
                ui?.ConsentStatusToggleInGameMenu(sdk.hasUserConsent);
                InitializeAllAds();
                InitSDKs();
            }
            else
            {
                // Withheld until the player answers; not yet the player's own choice.
                StoreConsent(false);
                ui?.ShowGDPR();
            }
        }
        else
        {
            // Without consent rules there is nothing to show the player: no labels, no banner.
            ui?.inGamePrivacySettingButton.SetActive(false);
            ApplyServiceConsent(Prefs.GetInt("GDPRConsentRevoked") == 0);
            InitializeAllAds();
            InitSDKs();
        }
        Prefs.SetInt("LastGDPRUnknown", undetermined ? 1 : 0);
        inited = true;
        if (!StartEventsFired && !StartEventsInvoked)
        {
            Invoke(nameof(SendAFStartEvents), StartEventsDelay);
            StartEventsInvoked = true;
        }
    }

    /// <summary>
    /// The services' tracking switches follow <paramref name="consent"/>; nothing is stored. Whether events are
    /// sent at all is the stored choice's, checked by each handler.
    /// </summary>
    private void ApplyServiceConsent(bool consent)
    {
        AppsFlyerHandler.client.tracking = consent;
        sdk.hasUserConsent = consent;
        FacebookHandler.SetConsent(consent);
    }

    private void ApplyConsent(bool consent)
    {
        ApplyServiceConsent(consent);
        var ui = UIHandler.instance;
        if (ui == null) return;
        ui.ConsentStatusToggle(consent);
        ui.ConsentStatusToggleInGameMenu(consent);
        ui.GDPRWarningBanner.SetActive(!consent);
    }

    /// <summary>Stores and applies the player's choice; with consent the menu closes and the ads and analytics start.</summary>
    public void SetConsentState(bool consentGiven)
    {
        SetConsentStateNoClose(consentGiven);
        if (!consentGiven) return;
        UIHandler.instance?.GDPRConsentDialouge.SetActive(false);
        InitSDKs();
        InitializeAllAds();
    }

    /// <summary>Stores and applies the player's choice and leaves the menu as it is.</summary>
    public void SetConsentStateNoClose(bool consentGiven)
    {
        StoreConsent(consentGiven);
        Prefs.SetInt(ConsentChosenKey, 1);
    }

    private void StoreConsent(bool consentGiven)
    {
        Prefs.SetInt("GDPRConsentRevoked", consentGiven ? 0 : 1);
        ApplyConsent(consentGiven);
    }

    /// <summary>The consent menu's switch: "Off" gives consent; "On" withholds it and shows the warning page.</summary>
    public void ToggleConsent() => Toggle(SetConsentState);

    public void ToggleConsentNoClose() => Toggle(SetConsentStateNoClose);

    private static void Toggle(Action<bool> set)
    {
        var ui = UIHandler.instance;
        if (ui == null) return;
        if (ui.consentStatusButtonText.Contains("Off", StringComparison.Ordinal))
        {
            set(true);
            return;
        }
        set(false);
        ui.consentMenu?.ShowWarning();
    }

    /// <summary>The settings' switch: changes the services' consent for this run only; the stored choice stays.</summary>
    public void ToggleConsentInGameMenu()
    {
        var ui = UIHandler.instance;
        if (ui == null) return;
        bool consent = ui.inGameMenuConsentStatusButtonText.Contains("Off", StringComparison.Ordinal);
        ApplyServiceConsent(consent);
        ui.ConsentStatusToggleInGameMenu(consent);
        ui.GDPRWarningBanner.SetActive(!consent);
    }

    /// <summary>Once a run, a few seconds after the service started: the retention check and the login event.</summary>
    public void SendAFStartEvents()
    {
        if (StartEventsFired) return;
        try
        {
            StartEventsFired = true;
            Master.CheckRetention();
            AppsFlyerHandler.SendLoginEvent();
        }
        catch (Exception e)
        {
            Log.Warning("start events improperly fired. " + e.Message);
        }
    }

    private void OnVariablesUpdated()
    {
        experimentGroup = sdk.GetVariable("experiment_group", "");
        if (!int.TryParse(sdk.GetVariable("ABTest_System", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ab)) ab = 0;
        UsePGE = ab == 1;
        StoryCore.Off = !UsePGE;
        try
        {
            UIHandler.instance?.ledgerButtonObject.SetActive(UsePGE);
        }
        catch (Exception e)
        {
            Log.Warning("Issue with uihandler on variables updated. " + e.Message);
        }
        if (experimentGroup.Length > 0)
            FacebookHandler.LogEvent("Experiment Group", 1f, new Dictionary<string, object> { ["value"] = experimentGroup });
    }

    public void InitializeAllAds()
    {
        if (adsInited) return;
        adsInited = true;
        ShowCrossPromo();
        sdk.onRewardedHidden = OnRewardedHidden;
        sdk.onRewardedLoadFailed = _ =>
        {
            Invoke(nameof(LoadRewardedAd), LoadRetryDelay);
            displayingRewarded = false;
        };
        sdk.onRewardedDisplayFailed = _ =>
        {
            LoadRewardedAd();
            displayingRewarded = false;
        };
        sdk.onRewardedClicked = OnRewardedClicked;
        sdk.onRewardReceived = OnRewardReceived;
        LoadRewardedAd();
    }

    public void InitSDKs()
    {
        if (SDKsInited) return;
        SDKsInited = true;
        FacebookHandler.Init();
        AppsFlyerHandler.Init();
    }

    public void LoadRewardedAd() => sdk.LoadRewarded(rewardedAdUnitId);

    public bool RewardedAdIsReady() => sdk.IsRewardedReady();

    public void ShowRewardedAd()
    {
        if (!sdk.IsRewardedReady()) return;
        // The reward is chosen from Master.CurrentRewardedVideoType when the video ends, so that
        // value must be set before this call and stay unchanged until then.
        displayingRewarded = true;
        sdk.ShowRewarded();
    }

    /// <summary>
    /// Reached only when a video plays to its end; closing it early skips this and goes straight to
    /// OnRewardedHidden.
    /// </summary>
    private void OnRewardReceived()
    {
        var type = Master.CurrentRewardedVideoType;
        var master = Master.instance!;
        switch (type)
        {
            case Master.RewardedVideoType.UpgradeLevel: master.RewardUpgradeLevel(); break;
            case Master.RewardedVideoType.UpgradeBoost: master.StartBoost(Master.CurrentBoostType, 180f); break;
            case Master.RewardedVideoType.DoubleAway: master.AddDoubleAwayEarnings(); break;
            case Master.RewardedVideoType.StoryWaitSkip: master.AwardStoryWaitSkip(); break;
        }
        FacebookHandler.LogEvent("Rewarded Ad Complete", 1f,
            new Dictionary<string, object> { ["Placement"] = Master.GetRewardedVideoEventName(type) });
    }

    private void OnRewardedHidden()
    {
        LoadRewardedAd();
        displayingRewarded = false;
        // Counts closed videos, including those ended early. The count is kept in the preferences,
        // so the milestones below span runs: the fifth close sends "watch_rewarded_5".
        int watched = Prefs.GetInt("RewardWatched") + 1;
        Prefs.SetInt("RewardWatched", watched);
        if (watched is 5 or 10 or 20 or 25 or 50)
            AppsFlyerHandler.SendEvent("watch_rewarded_" + watched.ToString("n0", CultureInfo.CurrentCulture), new Dictionary<string, string>());
    }

    private void OnRewardedClicked()
    {
        int clicked = Prefs.GetInt("RewardClicked") + 1;
        Prefs.SetInt("RewardClicked", clicked);
        if (clicked is 1 or 3 or 5 or 10 or 15 or 20)
            AppsFlyerHandler.SendEvent("click_reward_" + clicked.ToString("n0", CultureInfo.CurrentCulture), new Dictionary<string, string>());
    }

    public static void ShowCrossPromo()
    {
        var h = instance;
        if (h == null) return;
        try
        {
            // On a screen 1000 wide the widget starts at 100 and is 350 wide; 340 degrees is the
            // same as a turn of -20.
            h.sdk.ShowCrossPromo(0.10f, 0.30f, 0.35f, 0.35f, 340f);
        }
        catch (Exception e)
        {
            Log.Warning("Failed to show cross promo. " + e.Message);
        }
    }

    public static void HideCrossPromo()
    {
        var h = instance;
        // The service throws if cross promotion was never initialised, so that case leaves quietly
        // here.
        if (h == null || !h.sdk.crossPromoInitialized) return;
        try
        {
            h.sdk.HideCrossPromo();
        }
        catch (Exception e)
        {
            Log.Warning("Failed to hide cross promo. " + e.Message);
        }
    }

    protected override void Update()
    {
        // The service runs in real time: the game is paused under a video.
        sdk.Pump(Time.unscaledDeltaTime);
        float dt = Time.deltaTime;
        var ui = UIHandler.instance;
        if (ui == null) return;
        if (!displayingRewarded && UIHandler.ShowingRewardVidButton && !Master.Boosting) timeWithoutRewardPopupClick += dt;
        if (timeWithoutRewardPopupClick >= timeToLetRewardPopupStay)
        {
            timeWithoutRewardPopupClick = 0f;
            timeSinceLastRewardPopup = 0f;
            ui.HideRewardVideoBoostButton();
        }
        if (!displayingRewarded && !UIHandler.ShowingRewardVidButton) timeSinceLastRewardPopup += dt;
        if (timeSinceLastRewardPopup >= timeBetweenRewardPopups)
        {
            timeSinceLastRewardPopup = 0f;
            ui.ShowRewardVideoBoostButton(Master.GetRandomBoostType());
        }
    }
}
