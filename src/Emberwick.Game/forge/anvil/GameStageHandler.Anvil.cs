using ForgeClasses;

/// <summary>The anvil station: the blade's flight from the mould, hammering it straight, the round check.</summary>
public sealed partial class GameStageHandler : SceneComponent
{
    public const float FinishedTolerance = 0.08f;
    public const float PauseBeforeShowOff = 1f;
    public const float HammerBrokenRestartDelay = 2.5f;
    public const int FinishSparks = 80;

    /// <summary>The hammer tool.</summary>
    public Hammer? hammer;
    /// <summary>The blade being forged: its sword model and its damage map.</summary>
    public SceneObject? hammerItem;
    /// <summary>The blade's place on the anvil.</summary>
    public Transform? hammerItemEndPos;
    public SceneObject? anvil;
    /// <summary>How far a longer blade is set back along its own forward direction.</summary>
    public float curBladeLengthDiff;
    public bool buildSuccess, hammerBroken, showOffTransitionTriggered;
    /// <summary>Time since the blade was finished.</summary>
    public float afterHammerPauseTime;
    private bool hammerBrokenShown;

    /// <summary>Pouring is done: the cast blade, in the item's styles and colour, and the anvil come out.</summary>
    private void BeginTableToAnvil()
    {
        hammerItem!.SetActive(true);
        var item = currentItem!;
        item.blade = currentBlade;
        item.hilt = currentHilt;
        var sword = hammerItem.GetComponent<Sword>()!;
        sword.SetSwordAndHilt(item.blade, item.hilt);
        hammerItem.GetComponent<HammerItem>()!.Initialize();
        sword.SetColor(item.GetEndColor());

        anvil!.SetActive(true);
        currentPhase = Phase.TableToAnvil;
    }

    /// <summary>The blade rises from the mould and flies to the anvil while the camera follows.</summary>
    public void TableToAnvil()
    {
        var ui = UIHandler.instance!;
        if (Master.Tutorial)
        {
            ui.PulseRoundEndText(true);
            ui.ShowRoundEndHint("forge.wellDone");
        }
        float t = CamTransitionController.transitionProgress;
        var blade = hammerItem!.transform;
        var from = castingTable!.transform.position + 2f * Vector3.UnitY;
        var to = hammerItemEndPos!.position - blade.forward * curBladeLengthDiff;
        blade.position = Vector3.Lerp(from, to, Mathf.Clamp01(t));
        blade.rotation = Rotations.Lerp(Quaternion.Identity, hammerItemEndPos.rotation, t);
    }

    /// <summary>
    /// The camera has reached the anvil: the blade lies in place, the crucible station is put away and
    /// hammering begins.
    /// </summary>
    public void PourToHammerTransition()
    {
        var blade = hammerItem!.transform;
        blade.position = hammerItemEndPos!.position - blade.forward * curBladeLengthDiff;
        blade.rotation = hammerItemEndPos.rotation;

        PutCrucibleStationAway();

        currentPhase = Phase.Hammering;
        hammer!.enabled = true;

        if (!Master.Tutorial)
        {
            var ui = UIHandler.instance!;
            ui.UpdateUpgradeButtons(Upgrade.Station.Hammer);
            ui.upgradeButtons.SetActive(true);
        }
        if (Master.instance!.level == 2) HammerUpgradeForceBuy();

        FacebookHandler.LogEvent("关卡完成  ", 1f, new Dictionary<string, object> { ["Name"] = "Pour" });
        FacebookHandler.LogEvent("关卡开始 ", 1f, new Dictionary<string, object> { ["Name"] = "Form" });
    }

    public void HammerPhase()
    {
        if (InLineUpgradesPending(Phase.Hammering)) return;
        var ui = UIHandler.instance!;

        if (buildSuccess)
        {
            if (afterHammerPauseTime == 0f)
            {
                ui.PulseRoundEndText(true);
                ui.ShowRoundEndHint("forge.forged");
            }
            if (!showOffTransitionTriggered && afterHammerPauseTime >= PauseBeforeShowOff)
            {
                CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.ShowOff, 1f, HammerToShowOffTransition);
                var bladeRenderer = hammerItem!.GetComponent<HammerItem>()?.meshRenderer;
                if (bladeRenderer != null) bladeRenderer.castShadows = false;
                anvil!.SetActive(false);
                hammer!.TurnOff();
                currentPhase = Phase.AnvilToShowOff;
                showOffTransitionTriggered = true;
            }
            afterHammerPauseTime += Time.deltaTime;
            return;
        }

        if (hammerBroken)
        {
            // The worn-out hammer ends the round once; the cycle starts over at the rocks.
            if (!hammerBrokenShown)
            {
                hammerBrokenShown = true;
                ui.PulseRoundEndText(true);
                ui.ShowRoundEndHint("forge.hammerBroke");
                Invoke("StartForge", HammerBrokenRestartDelay);
            }
            return;
        }

        if (Master.Tutorial)
        {
            ui.PulseRoundEndText(true);
            ui.ShowRoundEndHint("forge.hint.hammer");
        }
    }

    /// <summary>Called by the hammer after each strike that met the blade, with the straightened fraction.</summary>
    public void CheckCurrentRoundStatus(float progress, float hammerDamage)
    {
        if (buildSuccess || hammerBroken) return;
        if (hammerDamage >= 1f)
        {
            hammerBroken = true;
            hammerBrokenShown = false;
            return;
        }
        if (MathF.Abs(progress - 1f) <= FinishedTolerance)
        {
            hammerItem!.GetComponent<HammerItem>()!.FixDamage();
            buildSuccess = true;
            // Done, and seen to be done: a flash, a last burst of sparks and a jolt.
            ScreenFlash.instance?.Flash();
            hammer?.sparks?.Emit(FinishSparks);
            CameraShake.instance?.Shake(0.06f);
            Sfx.Play(GameSound.SwordFinished);
            Sfx.Play(GameSound.Quench);
        }
    }

    /// <summary>
    /// The tutorial's forced hammer upgrade: everything greyed out but the cheapest hammer upgrade's button,
    /// which buys it. A player who cannot pay for it (the first gift spent on other upgrades) gets it free:
    /// the only button lit must do what it shows.
    /// </summary>
    public void HammerUpgradeForceBuy()
    {
        var ui = UIHandler.instance!;
        ui.UpdateUpgradeButtons(Upgrade.Station.Hammer);
        var db = UpgradeDB.instance!;
        var list = db.GetUpgradesForStation(Upgrade.Station.Hammer);
        int index = db.GetLowestCostIndexForStation(Upgrade.Station.Hammer);
        if (index < 0 || index >= list.Count) return;
        var u = list[index];
        var button = index == 0 ? ui.upgradeLeft : ui.upgradeRight;
        ui.Grayify(button, ui.DeGrayify, () => ForceBuy(u), true);
    }

    /// <summary>Buys <paramref name="u"/>; when the money falls short, pays its price first, so the level comes free.</summary>
    private static void ForceBuy(Upgrade u)
    {
        var master = Master.instance!;
        double cost = u.Cost;
        bool free = master.money < cost && master.AddMoney(cost);
        long level = u.level;
        master.ExecuteUpgradeEffect(u);
        // Nothing bought (the upgrade at its top level): the price paid in goes back out.
        if (free && u.level == level) master.AddMoney(-cost);
    }
}
