using ForgeClasses;

/// <summary>Heating the crucible and pouring it into the mould.</summary>
public sealed partial class GameStageHandler : SceneComponent
{
    private static readonly Vector3 FireScaleCold = new(0.3f, 0.1f, 0.3f);
    private readonly List<OreNugget> _melting = new();
    private static readonly Vector3 FireScaleHot = new(1.3f, 0.6f, 1.3f);

    /// <summary>The crucible, its bar catcher and the casting table with the mould.</summary>
    public SceneObject? crucible, barCatcher, castingTable;
    /// <summary>The crucible's outer wall, which only falling nuggets meet: off from the pour until the next sword's mining.</summary>
    public SceneObject? crucibleOutsideCollide;
    /// <summary>A steel bar with a <see cref="Steel"/> component, for dropping into the crucible.</summary>
    public Template? steelBarTemplate;
    /// <summary>The molten metal's surface in the crucible, carrying the <see cref="FluidSurface"/>.</summary>
    public SceneObject? fluidSurface;
    /// <summary>The fire under the crucible.</summary>
    public SceneObject? fireSystemObject;
    /// <summary>Fire parts that grow with the heat.</summary>
    public List<Transform> fireParticles = new();
    /// <summary>The pouring stream's particles.</summary>
    public ParticleSystem? moltenMetalSystem;
    /// <summary>The pouring stream.</summary>
    public SceneObject? moltenMetalStream;
    /// <summary>The liquid metal in the mould.</summary>
    public SceneObject? castLiquidObject;
    /// <summary>Local heights of the mould's liquid when empty and when full.</summary>
    public float minCastLiquidLevel, maxCastLiquidLevel;
    /// <summary>Steel bars dropped and not yet gone.</summary>
    public List<Steel> steelBars = new();
    /// <summary>World heights of the molten surface when the crucible is empty and when it is full.</summary>
    public float minFluidLevel, maxFluidLevel;

    /// <summary>Crucible heat, 0 to 1.</summary>
    public float heat;
    /// <summary>Heat gained per second of holding at speed 1.</summary>
    public float heatStep = 0.5f;
    /// <summary>Heat at which the ore starts to melt; also the heat span over which it melts away.</summary>
    public float meltOffset = 0.5f;
    /// <summary>Heating speed factor and the value it is reset to on arrival at the crucible.</summary>
    public float defaultHeatSpeed = 1f, heatSpeed = 1f;
    /// <summary>Seconds spent overflowing; 1 means the crucible is empty.</summary>
    public float pourProgress;
    /// <summary>Pour progress at which the mould starts to fill; also the span over which it fills.</summary>
    public float pourOffset = 0.5f;
    /// <summary>Seconds since the pointer was released, for the crucible's return to upright.</summary>
    public float crucibleStraighteningProgress;
    /// <summary>The crucible's world rotation on the last frame the pointer was held.</summary>
    public Quaternion lastCrucibleRot = Quaternion.Identity;

    /// <summary>Per-frame work of the heating phase: holding heats, the ore melts and the surface rises.</summary>
    public void HeatPhase()
    {
        if (InLineUpgradesPending(Phase.Heating)) return;
        var ui = UIHandler.instance!;

        if (!WorkHeld)
        {
            if (Master.Tutorial)
            {
                ui.PulseRoundEndText(true);
                ui.ShowRoundEndHint("forge.hint.heat");
            }
            return;
        }

        if (ui.settingsPanel.shown) return;
        if (Master.Tutorial)
        {
            ui.PulseRoundEndText(true);
            ui.ShowRoundEndHint("forge.hint.keepHeating");
        }

        heat += heatStep * Time.deltaTime * heatSpeed;
        Sfx.Play(GameSound.Heating);
        if (heat >= 1f)
        {
            heat = 1f;
            // Gone before the melt pass below, so none is shrunk to nothing by it.
            foreach (var nugget in oreNuggets)
                if (nugget != null) Destroy(nugget.sceneObject);
            oreNuggets.Clear();
            CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.Pouring, 0.75f, HeatToPourTransitionEnd);
            fireSystemObject!.SetActive(false);
            // Nothing falls on the tilting crucible, and every wall it carries is moved into place again each frame.
            crucibleOutsideCollide?.SetActive(false);
            castingTable!.SetActive(true);
            castingTable.GetComponentInChildren<CastingTable>(true)?.SetSwordAndHilt(currentBlade, currentHilt);
            barCatcher!.SetActive(false);
            pourProgress = 0f;
            currentPhase = Phase.Pouring;
        }

        float melt = MathF.Max(0f, (heat - meltOffset) / meltOffset);
        // A nugget that melts away leaves the list, so walk a copy (kept, so a frame allocates nothing).
        _melting.AddRange(oreNuggets);
        try
        {
            foreach (var nugget in _melting) nugget.Melt(heat, melt);
        }
        finally
        {
            _melting.Clear();
        }

        ScaleFireParticles();

        if (melt > 0f)
        {
            fluidSurface!.SetActive(true);
            fluidSurface.transform.position = new Vector3(0f, minFluidLevel + (maxFluidLevel - minFluidLevel) * melt, 0f);
        }
    }

    /// <summary>The fire grows with the heat, from a glow at 0 to full flames at 1.</summary>
    private void ScaleFireParticles()
    {
        var scale = Vector3.Lerp(FireScaleCold, FireScaleHot, heat);
        foreach (var t in fireParticles)
            if (t != null) t.localScale = scale;
    }

    /// <summary>The camera has reached the casting table.</summary>
    public void HeatToPourTransitionEnd()
    {
        var ui = UIHandler.instance!;
        if (!Master.Tutorial)
        {
            ui.UpdateUpgradeButtons(Upgrade.Station.CastingTable);
            ui.upgradeButtons.SetActive(true);
        }
        FacebookHandler.LogEvent("关卡完成  ", 1f, new Dictionary<string, object> { ["Name"] = "Melt" });
        // A fresh dictionary: a queued event keeps the one it was given.
        FacebookHandler.LogEvent("关卡开始 ", 1f, new Dictionary<string, object> { ["Name"] = "Pour" });
    }

    /// <summary>Per-frame work of the pouring phase: holding tips the crucible, the metal runs into the mould.</summary>
    public void PourPhase()
    {
        if (InLineUpgradesPending(Phase.Pouring)) return;
        var ui = UIHandler.instance!;

        var crucibleTransform = crucible!.transform;
        if (WorkHeld)
        {
            if (ui.settingsPanel.shown) return;
            if (Master.Tutorial)
            {
                ui.PulseRoundEndText(true);
                ui.ShowRoundEndHint("forge.hint.keepPouring");
            }

            // Fast until the crucible lies almost on its side, then a slow creep.
            var euler = crucibleTransform.localEulerAngles;
            euler.X += euler.X > 272f ? -40f * Time.deltaTime : -1f * Time.deltaTime;
            crucibleTransform.localEulerAngles = euler;

            if (FluidSurface.Overflowing)
            {
                pourProgress += Time.deltaTime;
                Sfx.Play(GameSound.Pour);
                Sfx.Play(GameSound.PourSplash);
                float emptied = Mathf.Clamp01(pourProgress);
                fluidSurface!.transform.position = new Vector3(0f, maxFluidLevel + (minFluidLevel - 0.1f - maxFluidLevel) * emptied, 0f);

                timeSinceLastVibrate += Time.deltaTime;
                if (timeSinceLastVibrate >= 0.1f)
                {
                    timeSinceLastVibrate = 0f;
                    if (!UIHandler.VibrationsOff) Haptics.Play(HapticType.LightImpact);
                }

                float filled = MathF.Min(MathF.Max(0f, (pourProgress - pourOffset) / pourOffset), 1f);
                castLiquidObject!.transform.localPosition = new Vector3(0f, minCastLiquidLevel + (maxCastLiquidLevel - minCastLiquidLevel) * filled, 0f);

                var overflow = FluidSurface.OverflowPoint;
                moltenMetalStream!.transform.position = new Vector3(0f, overflow.Y, overflow.Z);
                moltenMetalStream.SetActive(true);
                if (!moltenMetalSystem!.isPlaying) moltenMetalSystem.Play();

                if (pourProgress >= 1f)
                {
                    fluidSurface.SetActive(false);
                    if (moltenMetalSystem.isPlaying) moltenMetalSystem.Stop();
                }
            }
            crucibleStraighteningProgress = 0f;
            lastCrucibleRot = crucibleTransform.rotation;
        }
        else
        {
            if (Master.Tutorial)
            {
                ui.PulseRoundEndText(true);
                ui.ShowRoundEndHint("forge.hint.pour");
            }
            var rotation = Rotations.SafeNormalize(crucibleTransform.rotation);
            if (MathF.Abs(Rotations.Dot(rotation, Quaternion.Identity)) <= 1f - 1e-6f)
            {
                crucibleStraighteningProgress += Time.deltaTime;
                crucibleTransform.rotation = Rotations.Lerp(lastCrucibleRot, Quaternion.Identity, crucibleStraighteningProgress);
                if (!FluidSurface.Overflowing && moltenMetalSystem!.isPlaying) moltenMetalSystem.Stop();
            }
        }

        if (pourProgress >= 1f && moltenMetalSystem!.particleCount == 0) EndPour();
    }

    /// <summary>The crucible is empty and the stream has died away: the cast blade leaves for the anvil.</summary>
    private void EndPour()
    {
        CamTransitionController.instance!.Transition(CamTransitionController.CamPosition.Hammer, 0.75f, PourToHammerTransition);
        castLiquidObject!.SetActive(false);
        BeginTableToAnvil();
    }

    /// <summary>The blade is on the anvil: the crucible stands upright again and the station is put away.</summary>
    private void PutCrucibleStationAway()
    {
        crucible!.transform.rotation = Quaternion.Identity;
        crucible.SetActive(false);
        castingTable!.SetActive(false);
    }

    /// <summary>Drops <paramref name="count"/> plain steel bars into the crucible.</summary>
    public void DropSteel(int count)
    {
        for (int i = 0; i < count; i++) DropBar();
    }

    /// <summary>Adds the material to the current item <paramref name="count"/> times and drops as many bars of its colour.</summary>
    public void DropAndAddMaterial(ForgeMaterial material, int count)
    {
        currentItem?.AddMaterials(material, count);
        for (int i = 0; i < count; i++)
        {
            var bar = DropBar();
            bar.meshRenderer?.material?.SetColor(Material.TintProperty, material.color);
        }
    }

    private Steel DropBar()
    {
        var bar = steelBarTemplate!.Instantiate();
        var t = bar.transform;
        // The draws keep this order: height, the two sideways offsets, the three sizes, the three angles.
        float up = Random.Range(0.5f, 1.5f);
        float dx = Random.Range(-0.2f, 0.2f);
        float dz = Random.Range(-0.2f, 0.2f);
        t.position = transform.position + transform.up * up + new Vector3(dx, 0f, dz);
        float sx = Random.Range(0.08f, 0.12f);
        float sy = Random.Range(0.38f, 0.44f);
        float sz = Random.Range(0.16f, 0.26f);
        t.localScale = new Vector3(sx, sy, sz);
        float r1 = Random.value, r2 = Random.value, r3 = Random.value;
        t.localEulerAngles = new Vector3(360f * r1, 360f * r2, 360f * r3);
        var steel = bar.GetComponent<Steel>()!;
        steelBars.Add(steel);
        return steel;
    }
}
