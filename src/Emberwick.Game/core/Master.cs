using System.Collections;
using System.Globalization;
using ForgeClasses;
using SaveManager;
using SystemExtensions;

/// <summary>
/// The game master: runs the start-up sequence, holds the player's level and money, earns the shop's
/// income each frame, applies upgrade purchases and answers the upgrade-effect queries. It also owns
/// the running boost, the rewarded-video rewards, the away earnings and the player file's save and load.
/// </summary>
public sealed class Master : SceneComponent
{
    /// <summary>The upgrade effect a boost multiplies.</summary>
    public enum BoostType
    {
        SwordValue = 0,
        MiningPower = 1,
        HammerPower = 2,
    }

    /// <summary>What the next completed rewarded video pays for.</summary>
    public enum RewardedVideoType
    {
        UpgradeLevel = 0,
        UpgradeBoost = 1,
        DoubleAway = 2,
        StoryWaitSkip = 3,
    }

    public static Master? instance;

    /// <summary>Rarity tier names: common, uncommon, rare, very rare (trailing blanks belong to the texts).</summary>
    public static string[] ItemRarityNames = ["普通", "罕见  ", "稀 ", "超罕见 "];

    /// <summary>The next periodic save is skipped: an immediate save has just written the file.</summary>
    public static bool SkipNextSave;
    /// <summary>True while the start-up sequence runs.</summary>
    public static bool Loading;
    /// <summary>Periodic saving is off (a new player until the first sword reaches the shop).</summary>
    public static bool SuspendSave;
    public static bool Tutorial;
    public static bool Boosting;
    /// <summary>The start-up load found a save (main file or backup).</summary>
    public static bool SaveLoaded;
    public static float defaultSwordValue = 1f;
    /// <summary>Factor on every sword's value for prices, income and scrapping.</summary>
    public static float swordValue = 1f;
    public static RewardedVideoType CurrentRewardedVideoType;
    public static BoostType CurrentBoostType;

    public const int defaultSwordCapacity = 3;
    public const int defaultCrucibleCapacity = 4;
    public const string saveFileName = "emberwick.ewsd";

    public const float SavePeriod = 5f;
    public const float StoryTickPeriod = 0.5f;
    public const float CrossPromoCheckPeriod = 3f;
    public const float FreeGiftTickPeriod = 10f;
    public const int FreeGiftThreshold = 14400;
    public const float BoostVideoDuration = 180f;
    /// <summary>Pauses up to this many seconds pay their earnings without the popup.</summary>
    public const double SilentAwaySeconds = 300;

    // Upgrade names are keys; the trailing blanks belong to them.
    public const string MiningSpeedUpgrade = "采矿速度";
    public const string MiningPowerUpgrade = "采矿力量";
    public const string HammerSpeedUpgrade = "锤子速度";
    public const string HammerPowerUpgrade = "锤子力量";
    public const string SwordValueUpgrade = "剑价值  ";
    public const string CrucibleCapacityUpgrade = "坩埚容量     ";
    public const string RackSizeUpgrade = "剑容量     ";
    public const string MeltSpeedUpgrade = "熔炼速度";
    public const string BladeStylesUpgrade = "Blade Styles";
    public const string HiltStylesUpgrade = "Hilt Styles";

    private static readonly HashSet<long> LevelEventLevels = [5, 10, 15, 20, 25, 30, 50, 75, 100];

    public long level = 1;
    public double money;
    public DateTime pauseStamp = DateTime.MinValue;
    public Boost? currentBoost;
    public float timeSinceLastCrossPromoCheck;
    public float timeSinceLastStoryTick;
    public float timeSinceLastFreeGiftTick;
    public double doubleRewardVidAmount;
    public Upgrade? currentVideoUpgrade;
    public double lastAwayTimeEarnings;

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        ResetStatics();
    }

    /// <summary>A new scene is a new run: the flags start from their initial values.</summary>
    private static void ResetStatics()
    {
        SkipNextSave = Loading = SuspendSave = Tutorial = Boosting = SaveLoaded = false;
        defaultSwordValue = 1f;
        swordValue = 1f;
        CurrentRewardedVideoType = RewardedVideoType.UpgradeLevel;
        CurrentBoostType = BoostType.SwordValue;
        StoryCore.Reset();
        SaveFailures.Reset();
    }

    // Start-up and the per-frame tick.

    protected override void Start()
    {
        try
        {
            AppLovinHandler.instance!.Init();
            Loading = true;
            UpgradeDB.instance!.Initialize();
            MaterialDatabase.instance!.PopulateNameDict();
            // Rocks follow the 60/25/10/5 % rarity tiers.
            MaterialDatabase.instance.PopulateRarityTables();
            Shop.instance!.Initialize();
            LoadGame(false);
            UIHandler.instance!.Initialize();
            UIHandler.instance.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
            InvokeRepeating(nameof(SaveTick), SavePeriod, SavePeriod);
        }
        catch (Exception e)
        {
            FacebookHandler.LogEvent("Error", 1f, new Dictionary<string, object> { ["error"] = e.Message + "\n" + e.StackTrace });
        }
        Loading = false;
        StoryCore.Initialize();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AddMoney(GetMoneyPerSecFromTotalValue() * dt);
        Sfx.IncomeTick(dt, GetMoneyPerSecFromTotalValue());
        DecayBoosts();

        timeSinceLastStoryTick += dt;
        if (timeSinceLastStoryTick >= StoryTickPeriod)
        {
            StoryCore.AddTime(timeSinceLastStoryTick);
            timeSinceLastStoryTick = 0f;
        }

        if (GameStageHandler.Initialized)
        {
            timeSinceLastCrossPromoCheck += dt;
            if (timeSinceLastCrossPromoCheck >= CrossPromoCheckPeriod)
            {
                timeSinceLastCrossPromoCheck = 0f;
                AppLovinHandler.HideCrossPromo();
            }
        }

        timeSinceLastFreeGiftTick += dt;
        if (timeSinceLastFreeGiftTick > FreeGiftTickPeriod)
        {
            FreeGiftStep();
            timeSinceLastFreeGiftTick = 0f;
        }
    }

    /// <summary>Counts 10 seconds towards the next free gift and offers level × 3000 once four hours are counted.</summary>
    public void FreeGiftStep()
    {
        int clock = FreeGiftClockPlus((long)FreeGiftTickPeriod);
        if (clock >= FreeGiftThreshold)
        {
            UIHandler.instance!.ShowFreeGiftButton(level * 3000L, false);
            clock = 0;
        }
        Prefs.SetInt("TimeSinceLastFreeGift", clock);
    }

    /// <summary>
    /// The stored free-gift clock moved by <paramref name="seconds"/>: it saturates rather than wraps, and a
    /// clock below 0 (a file written while the device's clock ran backwards) counts from 0.
    /// </summary>
    private static int FreeGiftClockPlus(long seconds)
    {
        long clock = Math.Max(Prefs.GetInt("TimeSinceLastFreeGift"), 0);
        return (int)Math.Clamp(clock + seconds, 0, int.MaxValue);
    }

    // Economy.

    /// <summary>Adds the amount unless the result would be negative, not a number or infinite.</summary>
    public bool AddMoney(double amount)
    {
        double sum = money + amount;
        if (!(sum >= 0) || double.IsPositiveInfinity(sum)) return false;
        money = sum;
        UIHandler.instance!.UpdateMoneyText(money);
        return true;
    }

    public void AdvanceLevel()
    {
        // A level at the top of the range stays there rather than wrapping negative.
        if (level < long.MaxValue) level += 1;
        UIHandler.instance!.UpdateLevelText(level);
        if (!LevelEventLevels.Contains(level)) return;
        try
        {
            AppsFlyerHandler.SendEvent("level_achieved_" + level.ToString("n0", CultureInfo.CurrentCulture), new Dictionary<string, string>());
        }
        catch (Exception e)
        {
            Log.Warning("事件不当解雇!\n    " + e.StackTrace);
        }
    }

    /// <summary>The retention days after install that send an event, with the marker each leaves in "RetentionEvents".</summary>
    private static readonly (int day, string marker, string eventName)[] RetentionDays =
    [
        (1, "(ONE)", "d1_retained"), (3, "(THREE)", "d3_retained"), (7, "(SEVEN)", "d7_retained"), (14, "(FOURTEEN)", "d14_retained"),
    ];

    /// <summary>Once a run: on day 1, 3, 7 or 14 after install the day's retention event, unless it was sent before.</summary>
    public static void CheckRetention()
    {
        if (string.IsNullOrEmpty(Prefs.GetString("InstallTimeStamp")))
            Prefs.SetString("InstallTimeStamp", GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        string stamp = Prefs.GetString("InstallTimeStamp", GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        // The stamp is written round-trip ("o"), which is read without the general parser: its first use took 6 ms of a frame.
        if (!DateTime.TryParseExact(stamp, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var installed)
            && !DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out installed)) return;
        try
        {
            int days = (int)Math.Floor((GameClock.Now - installed.ToLocalTime()).TotalDays);
            foreach (var (day, marker, eventName) in RetentionDays)
            {
                if (day != days) continue;
                string sent = Prefs.GetString("RetentionEvents");
                if (sent.Contains(marker, StringComparison.Ordinal)) return;
                AppsFlyerHandler.SendEvent(eventName, new Dictionary<string, string>());
                Prefs.SetString("RetentionEvents", sent + marker);
            }
        }
        catch (Exception e)
        {
            Log.Warning("事件不当解雇!\n    " + e.StackTrace);
        }
    }

    /// <summary>Income per second: every sword on the rack earns its price once a minute.</summary>
    public static double GetMoneyPerSecFromTotalValue() => Shop.TotalItemValue / 60 * swordValue;

    /// <summary>A rarity as the player reads it, in the language in use (the Chinese names are the stored ones).</summary>
    public static string GetItemRarityName(int rarity) => rarity >= 0 && rarity < ItemRarityNames.Length ? Strings.Get("rarity." + rarity) : "";

    // Upgrades.

    public void ExecuteUpgradeEffect(Upgrade upgrade) => Purchase(upgrade, null);

    /// <summary>Buys the next level and records the style <paramref name="unlock"/> as unlocked.</summary>
    public void ExecuteUpgradeEffect(Upgrade upgrade, int unlock) => Purchase(upgrade, unlock);

    private void Purchase(Upgrade upgrade, int? unlock)
    {
        // Both guards run before the charge: a purchase that cannot raise the level takes nothing.
        if (upgrade.maxLevel != 0 && upgrade.level >= upgrade.maxLevel) return;
        if (upgrade.level == long.MaxValue) return;
        if (!AddMoney(-upgrade.Cost)) return;
        if (upgrade.nextVideoLevel == -1 || upgrade.nextVideoLevel < upgrade.level)
            upgrade.nextVideoLevel = NextVideoLevel(upgrade.level);
        if (unlock is { } u) upgrade.unlocked.Add(u);
        upgrade.level += 1;
        AfterUpgradeLevel(upgrade);
    }

    /// <summary>What follows every new upgrade level, bought or granted: every effect read from here is re-applied, then the save.</summary>
    private void AfterUpgradeLevel(Upgrade upgrade)
    {
        Sfx.Play(GameSound.UpgradeBought);
        UIHandler.instance!.UpdateUpgradeButtons(upgrade.station);
        swordValue = defaultSwordValue * GetSwordValueMultiplier();
        UIHandler.instance.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
        Shop.instance!.UpdateAllSwordPriceTexts();
        Shop.instance.swordRack!.SetRackSizeNoDestroy(GetSwordRackSize());
        SaveGame();
        SkipNextSave = true;
        FacebookHandler.LogEvent("Upgrade", 1f, new Dictionary<string, object> { ["Name"] = upgrade.name, ["Level"] = upgrade.level });
    }

    /// <summary>The level a few purchases on at which a video offers the upgrade; never past the range.</summary>
    private static long NextVideoLevel(long level)
    {
        int ahead = Random.Range(3, 8);
        return level > long.MaxValue - ahead ? long.MaxValue : level + ahead;
    }

    private static Upgrade Require(string upgradeName) =>
        UpgradeDB.instance!.GetUpgradeByName(upgradeName) ?? throw new KeyNotFoundException("The upgrade catalogue has no \"" + upgradeName + "\".");

    private static float Linear(Upgrade u) => 1f + u.percentPerLevel * (float)u.level;

    private float Boosted(Upgrade u)
    {
        float m = Linear(u);
        if (currentBoost != null && currentBoost.upgradeName == u.name) m *= currentBoost.boostAmount;
        return m;
    }

    public float GetMiningSpeedMultiplier() => Linear(Require(MiningSpeedUpgrade));

    public float GetHammerSpeedMultiplier() => Linear(Require(HammerSpeedUpgrade));

    /// <summary>The crucible's heating speed factor; 1 when the catalogue has no melt-speed upgrade.</summary>
    public float GetMeltSpeedMultiplier() => UpgradeDB.instance!.GetUpgradeByName(MeltSpeedUpgrade) is { } u ? Linear(u) : 1f;

    public float GetMiningPowerMultiplier() => Boosted(Require(MiningPowerUpgrade));

    public float GetHammerPowerMultiplier() => Boosted(Require(HammerPowerUpgrade));

    public float GetSwordValueMultiplier() => Boosted(Require(SwordValueUpgrade));

    public int GetCrucibleCapacity() => LevelPlus(Require(CrucibleCapacityUpgrade), defaultCrucibleCapacity);

    public int GetSwordRackSize() => LevelPlus(Require(RackSizeUpgrade), defaultSwordCapacity);

    /// <summary>A level counted onto a default as a 32-bit integer, which it can no longer overflow.</summary>
    private static int LevelPlus(Upgrade u, int defaultCount) => (int)Math.Clamp(u.level, 0, int.MaxValue - defaultCount) + defaultCount;

    public int GetBladeStyles() => (int)Require(BladeStylesUpgrade).level;

    public int GetHiltStyles() => (int)Require(HiltStylesUpgrade).level;

    public int GetRandomUnlockedBladeStyle() => RandomUnlocked(Require(BladeStylesUpgrade));

    public int GetRandomUnlockedHiltStyle() => RandomUnlocked(Require(HiltStylesUpgrade));

    private static int RandomUnlocked(Upgrade u) => u.unlocked[Random.Range(0, u.unlocked.Count)];

    /// <summary>The default style (index 0) is always unlocked.</summary>
    public void CheckBladeAndHiltStylesForDefault()
    {
        foreach (var n in new[] { BladeStylesUpgrade, HiltStylesUpgrade })
            if (UpgradeDB.instance!.GetUpgradeByName(n) is { } u && u.unlocked.Count == 0) u.unlocked.Add(0);
    }

    /// <summary>Switches the story feature on or off.</summary>
    public void TogglePGE() => StoryCore.Off = !StoryCore.Off;

    // Rewarded videos.

    public static string GetRewardedVideoEventName(RewardedVideoType type) => type switch
    {
        RewardedVideoType.UpgradeLevel => "Upgrade Level",
        RewardedVideoType.UpgradeBoost => "Upgrade Boost",
        RewardedVideoType.DoubleAway => "双倍离线奖励  ",
        _ => "",
    };

    /// <summary>The shown name of the upgrade a boost type doubles, in the language in use.</summary>
    public static string GetDisplayNameForBoostType(BoostType type) => UpgradeDB.DisplayName(Boost.UpgradeNameOf(type));

    public static BoostType GetRandomBoostType() => (BoostType)Random.Range(0, Enum.GetValues<BoostType>().Length);

    /// <summary>Refused while a video is on screen; otherwise notes the purpose and reports the video start.</summary>
    public bool SetCurrentRewardType(RewardedVideoType type)
    {
        if (AppLovinHandler.instance!.displayingRewarded) return false;
        CurrentRewardedVideoType = type;
        FacebookHandler.LogEvent("广告开始     ", 1f, new Dictionary<string, object> { ["Placement"] = GetRewardedVideoEventName(type) });
        return true;
    }

    public void ExecuteUpgradeEffectFromVideo(Upgrade upgrade)
    {
        if (!SetCurrentRewardType(RewardedVideoType.UpgradeLevel)) return;
        currentVideoUpgrade = upgrade;
        AppLovinHandler.instance!.ShowRewardedAd();
    }

    public void BoostVideo(BoostType type)
    {
        if (!SetCurrentRewardType(RewardedVideoType.UpgradeBoost)) return;
        CurrentBoostType = type;
        AppLovinHandler.instance!.ShowRewardedAd();
    }

    public void StartBoostFromButton() => BoostVideo(UIHandler.CurButtonBoostType);

    public void DoubleAwayVideo()
    {
        if (!SetCurrentRewardType(RewardedVideoType.DoubleAway)) return;
        doubleRewardVidAmount = lastAwayTimeEarnings;
        var ads = AppLovinHandler.instance!;
        if (!ads.RewardedAdIsReady()) return;
        ads.ShowRewardedAd();
        UIHandler.instance!.HidePopup();
    }

    public void StoryWaitSkipVideo()
    {
        if (!SetCurrentRewardType(RewardedVideoType.StoryWaitSkip)) return;
        var ads = AppLovinHandler.instance!;
        if (!ads.RewardedAdIsReady()) return;
        ads.ShowRewardedAd();
        UIHandler.instance!.HideStoryTimeSkipPanel();
    }

    /// <summary>One free level of the upgrade the video was for.</summary>
    public void RewardUpgradeLevel()
    {
        var u = currentVideoUpgrade;
        if (u == null || (u.maxLevel != 0 && u.level >= u.maxLevel) || u.level == long.MaxValue) return;
        u.nextVideoLevel = NextVideoLevel(u.level);
        u.level += 1;
        AfterUpgradeLevel(u);
    }

    public void AddDoubleAwayEarnings()
    {
        UIHandler.instance!.HidePopup();
        AddMoney(doubleRewardVidAmount);
    }

    public void AwardStoryWaitSkip() => StoryCore.ZeroWaitTime();

    // Boosts.

    /// <summary>Starts a doubling of the type's effect; a running boost is replaced.</summary>
    public void StartBoost(BoostType type, float duration)
    {
        bool replacedSwordValue = currentBoost?.boostType == BoostType.SwordValue;
        currentBoost = new Boost(type, duration);
        // A sword-value boost replaced by another type ends its doubling too.
        if (type == BoostType.SwordValue || replacedSwordValue)
        {
            swordValue = defaultSwordValue * GetSwordValueMultiplier();
            Shop.instance!.UpdateAllSwordPriceTexts();
            UIHandler.instance!.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
        }
        UIHandler.instance!.UpdateRewardVideoBoostText(currentBoost);
        Boosting = true;
        SaveGame();
        SkipNextSave = true;
    }

    /// <summary>Counts the running boost down by the frame time; at 0 it ends and every effect returns to normal.</summary>
    public void DecayBoosts()
    {
        var boost = currentBoost;
        if (boost == null) return;
        boost.timeLeft -= Time.deltaTime;
        UIHandler.instance!.UpdateRewardVideoBoostText(boost);
        if (boost.timeLeft > 0f) return;
        currentBoost = null;
        swordValue = defaultSwordValue * GetSwordValueMultiplier();
        Shop.instance!.UpdateAllSwordPriceTexts();
        UIHandler.instance.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
        UIHandler.instance.HideRewardVideoBoostButton();
        Boosting = false;
    }

    // Away earnings and pause.

    /// <summary>Pays the income of the time since <paramref name="leftAt"/>; long absences raise the popup with the offer to double.</summary>
    public void AwayTimeEarnings(DateTime leftAt, bool fromPause)
    {
        // A resume without a recorded pause has no away time to pay.
        if (leftAt == DateTime.MinValue) return;
        double elapsed = (GameClock.UtcNow - leftAt.ToUniversalTime()).TotalSeconds;
        int clock = Prefs.GetInt("TimeSinceLastFreeGift");
        // A clock moved back gives negative away time, which never counts the gift clock down.
        if (clock > 0) Prefs.SetInt("TimeSinceLastFreeGift", FreeGiftClockPlus((long)Math.Clamp(elapsed, 0, int.MaxValue)));
        double amount = elapsed * GetMoneyPerSecFromTotalValue();
        if (currentBoost is { boostType: BoostType.SwordValue, boostAmount: > 0f } b) amount /= b.boostAmount;
        if (!(amount > 0)) return;
        AddMoney(amount);
        if (fromPause && elapsed <= SilentAwaySeconds) return;
        lastAwayTimeEarnings = amount;
        var ui = UIHandler.instance!;
        string earned = amount.MakeString(false);
        ui.DisplayPopup(() => Strings.Format("popup.away.body", earned), () => Strings.Get("popup.away.double"), () => Strings.Get("popup.away.single"),
            DoubleAwayVideo, ui.HidePopup, fromPause ? 0f : 2f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            pauseStamp = GameClock.UtcNow;
            return;
        }
        if (GameStageHandler.Initialized) StartCoroutine(ForceCrossPromoOff());
        AwayTimeEarnings(pauseStamp, true);
        pauseStamp = DateTime.MinValue;
    }

    /// <summary>The ad service may bring its widget back on resume; it is hidden again at about 0, 0.5, 1.5 and 6.5 seconds.</summary>
    public IEnumerator ForceCrossPromoOff()
    {
        yield return new WaitForEndOfFrame();
        AppLovinHandler.HideCrossPromo();
        yield return new WaitForSeconds(0.5f);
        AppLovinHandler.HideCrossPromo();
        yield return new WaitForSeconds(1f);
        AppLovinHandler.HideCrossPromo();
        yield return new WaitForSeconds(5f);
        AppLovinHandler.HideCrossPromo();
    }

    // The player file.

    public void SaveGame()
    {
        var data = new PlayerData(GameClock.UtcNow, money, level, Shop.instance!.forgedItems, UpgradeDB.instance!.upgrades,
            GameStageHandler.currentBlade, GameStageHandler.currentHilt, currentBoost);
        SaveFailures.Attempt(SaveFailures.SaveFile.Player, () => DataSerialization.BinarySave(saveFileName, data));
    }

    public void LoadGame(bool fromBackup)
    {
        var data = DataSerialization.BinaryLoad(saveFileName, fromBackup);
        if (data != null)
        {
            SaveValidation.Check(data, new SaveRules(UpgradeDB.instance!.upgrades, MaterialDatabase.instance?.forgeMaterials ?? []));
            SaveLoaded = true;
            money = data.money;
            level = data.level;
            UpgradeDB.instance!.LoadUpgrades(data.upgrades);
            var shop = Shop.instance!;
            shop.swordRack!.SetRackSizeNoDestroy(GetSwordRackSize());
            shop.LoadShopFromList(data.shopItems);
            GameStageHandler.instance!.UpdateCurrentBladeAndHilt(data.curBlade, data.curHilt);
            CheckBladeAndHiltStylesForDefault();
            swordValue = defaultSwordValue * GetSwordValueMultiplier();
            AwayTimeEarnings(data.timestamp, false);
            if (data.curBoost != null) StartBoost(data.curBoost.boostType, data.curBoost.timeLeft);
            return;
        }
        if (fromBackup || !DataSerialization.FileBackupExists(saveFileName))
        {
            SaveLoaded = false;
            CheckBladeAndHiltStylesForDefault();
            SuspendSave = true;
            Tutorial = true;
            if (string.IsNullOrEmpty(Prefs.GetString("InstallTimeStamp")))
                Prefs.SetString("InstallTimeStamp", GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            return;
        }
        LoadGame(true);
    }

    public void SaveTick()
    {
        // A file whose last write failed is written at the next tick whatever the schedule says, so nothing
        // the player did waits longer than one period once the disk takes it again.
        if (SaveFailures.Pending(SaveFailures.SaveFile.Story)) StoryCore.SaveWorld();
        if (SaveFailures.Pending(SaveFailures.SaveFile.Player))
        {
            SkipNextSave = false;
            SaveGame();
            return;
        }
        if (SkipNextSave)
        {
            SkipNextSave = false;
            return;
        }
        if (!SuspendSave) SaveGame();
    }

    public static bool SaveFileExists() => DataSerialization.FileExists(saveFileName);

    /// <summary>Removes the main player file (the backup stays) and ends the run.</summary>
    public void DeleteSave()
    {
        DataSerialization.DeleteFile(saveFileName);
        sceneObject.scene?.RequestQuit();
    }
}
