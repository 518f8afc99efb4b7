using System.Globalization;
using ForgeClasses;

/// <summary>Show-off of the finished sword and its hand-over to the shop.</summary>
public sealed partial class GameStageHandler : SceneComponent
{
    /// <summary>The review question as Chinese has it (the table's "forge.review.question").</summary>
    public const string ReviewMessage = "你想留下评论吗?这很有帮助!                 ";
    /// <summary>Sword counts at which the attribution service hears of the player's progress.</summary>
    private static readonly int[] SwordMilestones = [5, 10, 15, 20, 25, 30, 35, 50, 75];

    /// <summary>The shop scenery; active from the show-off until a new cycle has reached the rocks.</summary>
    public SceneObject? shop;
    /// <summary>Sparkles around the shown-off sword.</summary>
    public SceneObject? hammerItemSparkles;
    /// <summary>The show-off pose in front of the camera.</summary>
    public Transform? hammerItemShowOffPos;
    /// <summary>Rack slot the finished sword flies to, −1 for none.</summary>
    public int currentSwordSlot;

    /// <summary>The blade rises from the anvil to the show-off pose in step with the camera.</summary>
    public void AnvilToShowOff()
    {
        if (hammerItem == null || hammerItemEndPos == null || hammerItemShowOffPos == null) return;
        float t = Mathf.Clamp01(CamTransitionController.transitionProgress);
        var blade = hammerItem.transform;
        var start = hammerItemEndPos.position - blade.forward * curBladeLengthDiff;
        blade.position = Vector3.Lerp(start, hammerItemShowOffPos.position, t);
        blade.rotation = Rotations.Lerp(hammerItemEndPos.rotation, hammerItemShowOffPos.rotation, t);
    }

    /// <summary>Arrival at the show-off: the sword sparkles and the finished-item panel asks what to do with it.</summary>
    public void HammerToShowOffTransition()
    {
        var ui = UIHandler.instance;
        ui?.upgradeButtons.SetActive(false);
        if (hammerItem != null && hammerItemShowOffPos != null)
        {
            hammerItem.transform.position = hammerItemShowOffPos.position;
            hammerItem.transform.rotation = hammerItemShowOffPos.rotation;
        }
        hammerItemSparkles?.SetActive(true);
        shop?.SetActive(true);
        if (ui != null)
        {
            if (currentItem != null) ui.DisplayFinishedItemUI(currentItem);
            // The panel says it now; the success text would only sit over the sword.
            ui.UpdateRoundEndText("");
            ui.upgradeButton.SetActive(false);
            ui.exitInLineUpgradeButton.SetActive(false);
        }
        currentPhase = Phase.ShowOff;
        FacebookHandler.LogEvent("关卡完成  ", 1f, new Dictionary<string, object> { ["Name"] = "Form" });
    }

    /// <summary>
    /// The sword turns about its own length at 60 degrees per second; lying across the view, it shows blade
    /// and hilt all the way round.
    /// </summary>
    public void ShowOff()
    {
        if (hammerItem == null) return;
        var e = hammerItem.transform.localEulerAngles;
        hammerItem.transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + 60f * Time.deltaTime);
    }

    /// <summary>
    /// The player has decided: the camera pulls back to the shop while the sword flies to its rack slot, or,
    /// when <paramref name="sold"/> (or no slot is left), it stays behind and goes nowhere.
    /// </summary>
    /// <summary>Where the camera passes halfway to the shop: beside the sword's flight, so it keeps it in view.</summary>
    public static readonly Vector3 HandOverThrough = new(13f, 3.2f, -7f);

    public void MoveToShop(bool sold)
    {
        var cam = CamTransitionController.instance;
        cam?.Transition(CamTransitionController.CamPosition.Shop, 2f, ShowOffToShopTransitionEnd);
        var ui = UIHandler.instance;
        if (ui != null)
        {
            ui.CloseFinishedItemUI();
            ui.UpdateRoundEndText("");
        }
        hammerItemSparkles?.SetActive(false);
        var shopManager = Shop.instance;
        int index = shopManager != null && currentItem != null ? shopManager.GetNextSlot(currentItem, !sold) : -1;
        currentSwordSlot = index;
        currentPhase = Phase.ShowOffToShop;
        if (sold) currentSwordSlot = -1;
        else if (index != -1) shopManager?.swordRack?.MoveToSwordSlot(index);
        // The show-off looks one way and the shop the other: swing round past the sword's side, watching it fly.
        if (currentSwordSlot != -1 && hammerItem != null) cam?.FollowDuringMove(HandOverThrough, hammerItem.transform);
        if ((sold || index == -1) && !UIHandler.VibrationsOff) Haptics.Play(HapticType.Failure);
        var master = Master.instance;
        FacebookHandler.LogEvent("关卡完成  ", 1f, new Dictionary<string, object> { ["Number"] = master?.level ?? 0L });
        shopManager?.coinParticle?.Play();
        master?.AdvanceLevel();
        Master.SuspendSave = false;
        Master.Tutorial = false;
    }

    /// <summary>The sword flies from the show-off into its slot, shrinking to rack size, in step with the camera.</summary>
    public void ShowOffToShop()
    {
        var shopManager = Shop.instance;
        if (currentSwordSlot == -1 || shopManager == null || hammerItem == null || hammerItemShowOffPos == null) return;
        if (currentSwordSlot >= shopManager.swordSlots.Count) return;
        float t = Mathf.Clamp01(CamTransitionController.transitionProgress);
        var slot = shopManager.swordSlots[currentSwordSlot].transform;
        var offset = Vector3.Zero;
        var hilt = hammerItem.GetComponent<Sword>()?.GetActiveHilt();
        if (hilt != null)
        {
            var hiltRenderer = hilt.GetComponent<MeshRenderer>();
            float b = hiltRenderer != null ? hiltRenderer.bounds.size.Y : 0f;
            offset = new Vector3(0f, hilt.transform.localPosition.Z - b, 0f);
        }
        var blade = hammerItem.transform;
        blade.position = Vector3.Lerp(hammerItemShowOffPos.position, slot.position - offset, t);
        blade.localScale = Vector3.Lerp(Vector3.One, Vector3.One * shopManager.slotScaleFactor, t);
        blade.rotation = Rotations.Lerp(hammerItemShowOffPos.rotation, slot.rotation, t);
    }

    /// <summary>Arrival in the shop: the sword joins the rack, the shop screen shows, the count of swords grows.</summary>
    public void ShowOffToShopTransitionEnd()
    {
        var shopManager = Shop.instance;
        if (currentSwordSlot >= 0 && currentItem != null) shopManager?.AddForgedItem(currentItem);
        if (currentSwordSlot >= 0 && currentItem != null) Sfx.Play(GameSound.SwordOnRack);
        if (hammerItem != null)
        {
            if (hammerItemEndPos != null)
            {
                hammerItem.transform.position = hammerItemEndPos.position;
                hammerItem.transform.rotation = hammerItemEndPos.rotation;
            }
            hammerItem.transform.localScale = Vector3.One;
            hammerItem.SetActive(false);
        }
        var ui = UIHandler.instance;
        if (ui != null)
        {
            ui.newForgeButton.SetActive(true);
            ui.ToggleUpgradeMode(true);
            ui.UpdateUpgradeButtons(Upgrade.Station.Shop);
            ui.UpdateRoundEndText("");
            if (Master.instance?.level == 2)
            {
                ui.ShowFreeGiftButton(3000, true);
                ui.DisplayPopup(() => Strings.Get("forge.review.question"), () => Strings.Get("common.yes"), () => Strings.Get("common.no"),
                    ui.OpenStorePage, ui.HidePopup);
            }
        }
        currentPhase = Phase.Shop;
        FacebookHandler.LogEvent("关卡开始 ", 1f, new Dictionary<string, object> { ["Name"] = "Shop" });
        CountSwordCreated();
    }

    private static void CountSwordCreated()
    {
        int count = Prefs.GetInt("SwordsCreated", 0) + 1;
        Prefs.SetInt("SwordsCreated", count);
        if (Array.IndexOf(SwordMilestones, count) < 0) return;
        try
        {
            AppsFlyerHandler.SendEvent("swords_created_" + count.ToString("n0", CultureInfo.CurrentCulture), new Dictionary<string, string>());
        }
        catch (Exception e)
        {
            Log.Warning("事件不当解雇!\n    " + e.StackTrace);
        }
    }

    /// <summary>The new-forge button: back to the rocks for the next sword.</summary>
    public void StartNewRound()
    {
        var ui = UIHandler.instance;
        if ((ui != null && ui.settingsPanel.shown) || !homeScreenTransitionComplete) return;
        Shop.instance?.coinParticle?.Stop();
        if (ui != null)
        {
            ui.newForgeButton.SetActive(false);
            ui.ToggleUpgradeMode(false);
        }
        skipMiningUpgrade = UIHandler.LastUpgradeStation == Upgrade.Station.Pickaxe;
        StartForge();
        FacebookHandler.LogEvent("关卡完成  ", 1f, new Dictionary<string, object> { ["Name"] = "Shop" });
    }

    /// <summary>Arrival at the rocks: the shop goes away and, outside the tutorial, the pickaxe's upgrades show.</summary>
    public void ShopToRockTransitionEnd()
    {
        if (!homeScreenTransitionComplete) HomeScreenTransitionEnd();
        shop?.SetActive(false);
        if (!Master.Tutorial)
        {
            var ui = UIHandler.instance;
            if (ui != null)
            {
                ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
                ui.upgradeButtons.SetActive(true);
            }
        }
    }
}
