using ForgeClasses;

/// <summary>Mining: rocks drop onto the platform, the pickaxe breaks them, and their nuggets fill the crucible.</summary>
public sealed partial class GameStageHandler : SceneComponent
{
    /// <summary>Most rocks in play at once.</summary>
    public const int maxRocksSpawnedAtOnce = 3;
    public const float RockSpawnPeriod = 2f;
    /// <summary>Spots tried per spawn attempt before it is given up.</summary>
    public const int MaxSpawnTries = 101;

    /// <summary>A nugget that has just dropped into the crucible, waiting for the mining step to count it.</summary>
    public static OreNugget? DroppedNugget;

    /// <summary>A rock: a body with a rigid body, a <see cref="BreakableRock"/> and pieces named with "Ico".</summary>
    public Template? rockTemplate;
    /// <summary>Centre of the area above which rocks are placed.</summary>
    public Transform? rockSpawnPos;
    public Pickaxe? pickaxe;
    /// <summary>Rocks in play, in order of spawning.</summary>
    public List<BreakableRock> currentRocks = new();
    /// <summary>Seconds since the last spawn attempt.</summary>
    public float rockSpawnTimer = 2f;
    /// <summary>Nuggets needed to finish mining: the crucible's capacity, set at every forge start.</summary>
    public int oreRequiredToProgress = 4;
    /// <summary>Nuggets that have reached the crucible this cycle, in order of arrival.</summary>
    public List<OreNugget> oreNuggets = new();
    /// <summary>The platform the rocks lie on (named "RockPlatform"), its side walls and the crucible's rim collider.</summary>
    public SceneObject? rockPlatform, rockPlatformSides, crucibleRimCollide;

    /// <summary>The mining phase's work for one frame.</summary>
    public void MiningPhase()
    {
        // The rocks keep coming while the prompt is open.
        if (!skipMiningUpgrade) InLineUpgradesPending(Phase.Mining);
        var ui = UIHandler.instance!;
        if (Master.Tutorial)
        {
            ui.PulseRoundEndText(true);
            ui.ShowRoundEndHint("forge.hint.mining");
        }

        rockSpawnTimer += Time.deltaTime;
        if (rockSpawnTimer >= RockSpawnPeriod)
        {
            rockSpawnTimer = 0f;
            SpawnRock();
        }

        if (DroppedNugget == null) return;
        oreNuggets.Add(DroppedNugget);
        DroppedNugget = null;
        if (oreNuggets.Count >= oreRequiredToProgress) FinishMining();
    }

    /// <summary>The crucible is full: the item is made from the nuggets and heating begins.</summary>
    private void FinishMining()
    {
        OreNugget.SelfDestruct = true;
        pickaxe!.TurnOff();

        var item = new ForgedItem { blade = currentBlade, hilt = currentHilt, name = ForgedItem.DefaultName };
        item.AddMaterials(oreNuggets);
        currentItem = item;

        var endColor = item.GetEndColor();
        var sword = hammerItem!.GetComponent<Sword>()!;
        sword.SetSwordAndHilt(currentBlade, currentHilt);
        sword.SetColor(endColor);
        foreach (var o in new[] { hammerItem, fluidSurface, castLiquidObject })
            o!.GetComponent<Renderer>()?.material?.SetColor(Material.TintProperty, endColor);

        fireSystemObject!.SetActive(true);
        currentPhase = Phase.Heating;
        CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.Crucible, 0.3f, MiningToCrucible);
    }

    /// <summary>How high above its landing spot a rock appears.</summary>
    public const float RockDropHeight = 5f;
    /// <summary>How far off the spawn area's centre, in x and in z, a rock may be dropped.</summary>
    public const float RockSpawnHalfSide = 1.3f;

    /// <summary>Places one new rock over the platform, unless three are in play already.</summary>
    public void SpawnRock()
    {
        if (currentRocks.Count >= maxRocksSpawnedAtOnce) return;
        var spot = GetRandomRockSpawnSpot();
        for (int attempt = 1; ; attempt++)
        {
            if (Physics.SphereCast(spot, 0.75f, -Vector3.UnitY, out var hit, 20f) && hit.sceneObject.name == BreakableRock.PlatformName)
            {
                float r1 = Random.value, r2 = Random.value, r3 = Random.value;
                var rock = rockTemplate!.Instantiate(hit.point + new Vector3(0f, RockDropHeight, 0f), Quaternion.Identity);
                rock.transform.localEulerAngles = new Vector3(360f * r1, 360f * r2, 360f * r3);
                currentRocks.Add(rock.GetComponent<BreakableRock>()!);
                return;
            }
            // Given up until the next attempt, two seconds on.
            if (attempt == MaxSpawnTries) return;
            spot = GetRandomRockSpawnSpot();
        }
    }

    /// <summary>A random point 10 units above the spawn area, at most 1.3 units off its centre in x and z.</summary>
    public Vector3 GetRandomRockSpawnSpot()
    {
        var c = rockSpawnPos!.position;
        float x = c.X + Random.Range(-RockSpawnHalfSide, RockSpawnHalfSide);
        float z = c.Z + Random.Range(-RockSpawnHalfSide, RockSpawnHalfSide);
        return new Vector3(x, c.Y + 10f, z);
    }

    public void RemoveAndDestroyRock(BreakableRock rock)
    {
        currentRocks.Remove(rock);
        Destroy(rock.sceneObject);
    }

    /// <summary>The camera has reached the crucible after mining.</summary>
    public void MiningToCrucible()
    {
        crucibleRimCollide!.SetActive(false);
        rockPlatform!.SetActive(false);
        rockPlatformSides!.SetActive(false);
        upgradedThisPhase = true;
        // The melt-speed upgrade speeds up heating; at level 0 its factor is 1.
        heatSpeed = defaultHeatSpeed * (Master.instance?.GetMeltSpeedMultiplier() ?? 1f);
        var ui = UIHandler.instance!;
        ui.ToggleUpgradeMode(false, true);
        if (!Master.Tutorial)
        {
            ui.UpdateUpgradeButtons(Upgrade.Station.Crucible);
            ui.upgradeButtons.SetActive(true);
        }
        FacebookHandler.LogEvent("关卡完成  ", 1f, new Dictionary<string, object> { ["Name"] = "Mine" });
        // A dictionary of its own: an event still queued for the service keeps the one it was given.
        FacebookHandler.LogEvent("关卡开始 ", 1f, new Dictionary<string, object> { ["Name"] = "Melt" });
    }
}
