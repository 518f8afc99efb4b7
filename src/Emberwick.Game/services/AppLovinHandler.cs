/*
 * Drives the ad service from Update and turns its callbacks into consent, rewards and analytics.
 * Awake builds the service from settings, Init requests the start, and the following Pump reports
 * a consent state that decides whether ads and analytics start at once or wait for the player's
 * answer. From then on each rewarded video is loaded, shown, rewarded and loaded again through the
 * callbacks set in InitializeAllAds. The stored GDPRConsentRevoked value is shared with the
 * analytics handlers, which check it themselves before sending.
 */
using System.Globalization;

/// <summary>
/// Between the game and the ad-mediation service: starts it under the consent rules, shows rewarded
/// videos and passes their rewards to the game master, paces the boost offer, and hides the
/// cross-promotion widget.
/// </summary>
public sealed class AppLovinHandler : SceneComponent
{
    public static AppLovinHandler? instance;
    public static bool UsePGE;
    public static bool StartEventsInvoked;
    public static bool StartEventsFired;

    /// <summary>
    /// True from ShowRewardedAd until the video is hidden; both boost offer timers stand still
    /// meanwhile.
    /// </summary>
    public bool displayingRewarded;
    public float timeWithoutRewardPopupClick;
    public float timeToLetRewardPopupStay = 120f;
    public float timeSinceLastRewardPopup;
    public float timeBetweenRewardPopups = 60f;
    /// <summary>
    /// One-time guards for InitializeAllAds, InitSDKs and OnSdkStarted, which makes repeated calls
    /// harmless.
    /// </summary>
    public bool adsInited, SDKsInited, inited;
    public string experimentGroup = "";
    public string rewardedAdUnitId = "";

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
        if (consentDialogState == 1)
        {
            // An earlier choice is reused only if a save exists and the last start did not end
            // with an unknown consent state. Otherwise consent is stored as revoked and the dialog
            // opens; ads and analytics then wait for SetConsentState(true).
            if (Master.SaveFileExists() && Prefs.GetInt("LastGDPRUnknown") != 1)
            {
                ApplyConsent(Prefs.GetInt("GDPRConsentRevoked") != 1);
                InitializeAllAds();
                InitSDKs();
            }
            else
            {
                SetConsentState(false);
                UIHandler.instance?.ShowGDPR();
            }
        }
        else
        {
            ApplyConsent(Prefs.GetInt("GDPRConsentRevoked") == 0);
            InitializeAllAds();
            InitSDKs();
        }
        // Written after the branch above has read the previous start's value. For example, state 0
        // starts everything and stores 1, so a later start with state 1 asks the player even
        // though a save exists.
        Prefs.SetInt("LastGDPRUnknown", undetermined ? 1 : 0);
        inited = true;
    }

    private void ApplyConsent(bool consent)
    {
        AppsFlyerHandler.client.tracking = consent;
        sdk.hasUserConsent = consent;
        // Has no effect until the analytics client has started; FacebookHandler.Init then applies
        // the stored choice itself.
        FacebookHandler.SetConsent(consent);
        var ui = UIHandler.instance;
        if (ui == null) return;
        ui.ConsentStatusToggle(consent);
        ui.ConsentStatusToggleInGameMenu(consent);
        ui.GDPRWarningBanner.SetActive(!consent);
    }

    /// <summary>Stores and applies the player's choice; with consent the ads and analytics start.</summary>
    public void SetConsentState(bool consentGiven)
    {
        // Must be stored before InitSDKs, since starting the analytics reads this value and sends
        // or drops the queued events by it.
        Prefs.SetInt("GDPRConsentRevoked", consentGiven ? 0 : 1);
        ApplyConsent(consentGiven);
        if (consentGiven)
        {
            UIHandler.instance?.GDPRConsentDialouge.SetActive(false);
            InitSDKs();
            InitializeAllAds();
        }
    }

    private void OnVariablesUpdated()
    {
        experimentGroup = sdk.GetVariable("experiment_group", "");
        // Missing or non-numeric text counts as 0. Only a value of 1 sets UsePGE and turns the
        // story on; "2" or "abc" leaves it off.
        if (!int.TryParse(sdk.GetVariable("ABTest_System", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ab)) ab = 0;
        UsePGE = ab == 1;
        StoryCore.Off = !UsePGE;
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
            // A failed load is tried again after 5 seconds, and since each failure returns here,
            // the retries go on until a video loads.
            Invoke(nameof(LoadRewardedAd), 5f);
            displayingRewarded = false;
        };
        sdk.onRewardedDisplayFailed = _ =>
        {
            LoadRewardedAd();
            displayingRewarded = false;
        };
        sdk.onRewardedClicked = OnRewardedClicked;
        sdk.onRewardReceived = OnRewardReceived;
        // Requested last, once the callbacks that handle its result are in place.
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
        float dt = Time.deltaTime;
        // Runs before the UI check, so service callbacks still arrive while there is no UI.
        sdk.Pump(dt);
        var ui = UIHandler.instance;
        if (ui == null) return;
        // Counts how long the offer has stood unused, pausing during a video or a boost. With the
        // default values an ignored offer is hidden after 120 seconds, and the next appears after
        // 60 seconds without one.
        if (!displayingRewarded && UIHandler.ShowingRewardVidButton && !Master.Boosting) timeWithoutRewardPopupClick += dt;
        if (timeWithoutRewardPopupClick >= timeToLetRewardPopupStay)
        {
            timeWithoutRewardPopupClick = 0f;
            // Restarts the gap from zero, so the next offer can't follow at once on the one being
            // hidden.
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
