/// <summary>
/// What the station meter shows: how full its bar is and where the goal sits (both 0 to 1), and the whole
/// numbers its label is made of (nuggets of a crucible's worth, or a percentage and the goal's).
/// </summary>
public readonly record struct MeterReading(GameStageHandler.Phase phase, int value, int total, float fill, float goal)
{
    /// <summary>The caption in the language in use.</summary>
    public string label => phase switch
    {
        GameStageHandler.Phase.Mining => Strings.Format("hud.meter.ore", value, total),
        GameStageHandler.Phase.Heating => Strings.Format("hud.meter.heat", value),
        GameStageHandler.Phase.Pouring => Strings.Format("hud.meter.pour", value),
        _ => Strings.Format("hud.meter.flatness", value, total),
    };
}

/// <summary>
/// A bar at the foot of the view that tells the player how far the station's work has come: the ore the
/// crucible holds against what it needs, the heat, the pour, and how straight the blade is against what
/// it must reach. Nobody has to be told what to aim for. While the upgrade pair stands at the foot the bar
/// stands on it, beside the upgrade button, so the pair never hides it.
/// </summary>
public sealed class StationMeter : SceneComponent
{
    public const string MeterName = "StationMeter";
    public const float Width = 600f;
    public const float Height = 130f;
    /// <summary>Its bottom edge above the foot of the view when nothing stands there.</summary>
    public const float FootY = 70f;

    public SceneObject? panel;
    /// <summary>The HUD's bottom row, whose floor the bar stands on while the upgrade pair shows.</summary>
    public BottomRow? row;
    public Text? label;
    public Image? fill;
    /// <summary>The tick on the bar where the goal is; hidden when the goal is the bar's end.</summary>
    public RectTransform? goalMark;

    /// <summary>The "+1" that rises over the bar when a nugget reaches the crucible.</summary>
    public Text? gain;
    public const float BumpSeconds = 0.25f, GainSeconds = 0.7f;
    /// <summary>How much the bar swells at a gain's start.</summary>
    public const float BumpScale = 1.12f;
    private float _bump = -1f, _gain = -1f;

    // The label is rebuilt only when what it says changes, not every frame.
    private MeterReading? _shown;
    private int _shownLanguage = -1;
    private RectTransform? _rect;

    /// <summary>The reading for the stage machine's current phase, or null where the meter has nothing to say.</summary>
    public static MeterReading? Read(GameStageHandler stage)
    {
        switch (stage.currentPhase)
        {
            case GameStageHandler.Phase.Mining:
                {
                    int need = Math.Max(1, stage.oreRequiredToProgress);
                    int have = Math.Clamp(stage.oreNuggets.Count, 0, need);
                    return new MeterReading(stage.currentPhase, have, need, have / (float)need, 1f);
                }
            case GameStageHandler.Phase.Heating:
                return Fraction(stage.currentPhase, stage.heat, 1f);
            case GameStageHandler.Phase.Pouring:
                return Fraction(stage.currentPhase, stage.pourProgress, 1f);
            case GameStageHandler.Phase.Hammering:
                return Fraction(stage.currentPhase, stage.buildSuccess ? 1f : 1f - BladeUnevenness(stage), 1f - GameStageHandler.FinishedTolerance);
            default:
                return null;
        }
    }

    /// <summary>The blade's unevenness left, as a fraction of what it had when it arrived (its heat follows it).</summary>
    private static float BladeUnevenness(GameStageHandler stage)
    {
        var item = stage.hammerItem?.GetComponent<HammerItem>();
        var material = item?.meshRenderer?.material;
        return material == null ? 1f : Mathf.Clamp01(material.GetFloat(HammerItem.HeatProperty));
    }

    private static MeterReading Fraction(GameStageHandler.Phase phase, float fraction, float goal)
        => new(phase, Percent(fraction), Percent(goal), Mathf.Clamp01(fraction), goal);

    // The heat and the pour change their percentage every frame; each label is made once a language.
    private static readonly string?[] HeatLabels = new string?[101], PourLabels = new string?[101];
    private static int _labelsLanguage = -1;

    private static string LabelOf(MeterReading r)
    {
        if (_labelsLanguage != Strings.version)
        {
            Array.Clear(HeatLabels);
            Array.Clear(PourLabels);
            _labelsLanguage = Strings.version;
        }
        var table = r.phase switch
        {
            GameStageHandler.Phase.Heating => HeatLabels,
            GameStageHandler.Phase.Pouring => PourLabels,
            _ => null,
        };
        if (table == null || (uint)r.value >= (uint)table.Length) return r.label;
        return table[r.value] ??= r.label;
    }

    private static int Percent(float fraction) => (int)MathF.Floor(Mathf.Clamp01(fraction) * 100f + 1e-4f);

    protected override void Update()
    {
        var stage = GameStageHandler.instance;
        var ui = UIHandler.instance;
        // The in-line upgrades keep the station in view (the rocks keep coming), so its meter stays; the full
        // upgrade screen, a dialog or the tutorial's grey-out take the view.
        bool busy = (UIHandler.UpgradeMenuOpen && !UIHandler.UpgradeInLineMode) || UIHandler.GrayedOut || UIHandler.PopupOpen
            || (ui != null && (ui.homeScreenUI.shown || ui.settingsPanel.shown));
        var reading = stage == null || busy || !GameStageHandler.Initialized ? null : Read(stage);
        if (panel != null && panel.activeSelf != reading.HasValue) panel.SetActive(reading.HasValue);
        if (reading is not { } r)
        {
            _gain = -1f;
            if (gain != null && gain.sceneObject.activeSelf) gain.sceneObject.SetActive(false);
            return;
        }
        Place(row != null && ui != null && ui.upgradeButtons.shown ? row.Floor() : FootY);
        if (fill != null) fill.fillAmount = r.fill;
        if (goalMark != null)
        {
            bool show = r.goal < 1f;
            if (goalMark.sceneObject.activeSelf != show) goalMark.sceneObject.SetActive(show);
            goalMark.anchorMin = new Vector2(r.goal, goalMark.anchorMin.Y);
            goalMark.anchorMax = new Vector2(r.goal, goalMark.anchorMax.Y);
        }
        bool same = _shown is { } last && last.phase == r.phase && last.value == r.value && last.total == r.total && _shownLanguage == Strings.version;
        if (label != null && !same) label.text = LabelOf(r);
        // A nugget in: the bar swells and springs back, and a "+1" rises over it.
        if (r.phase == GameStageHandler.Phase.Mining && _shown is { } before && before.phase == r.phase && r.value > before.value)
        {
            _bump = 0f;
            _gain = 0f;
        }
        _shown = r;
        _shownLanguage = Strings.version;
        Animate(Time.deltaTime);
    }

    private void Animate(float dt)
    {
        if (panel != null)
        {
            float k = 1f;
            if (_bump >= 0f)
            {
                _bump += dt;
                float t = Mathf.Clamp01(_bump / BumpSeconds);
                k = 1f + (BumpScale - 1f) * (1f - t) * (1f - t);
                if (t >= 1f) _bump = -1f;
            }
            var s = panel.transform.localScale;
            if (s.X != k) panel.transform.localScale = new Vector3(k, k, s.Z);
        }
        if (gain == null) return;
        bool on = _gain >= 0f;
        if (gain.sceneObject.activeSelf != on) gain.sceneObject.SetActive(on);
        if (!on) return;
        _gain += dt;
        float g = Mathf.Clamp01(_gain / GainSeconds);
        gain.rectTransform.anchoredPosition = new Vector2(0f, Height + 60f + 70f * g);
        gain.color = new Color(UIKit.Gold.r, UIKit.Gold.g, UIKit.Gold.b, 1f - g * g);
        if (g >= 1f) _gain = -1f;
    }

    /// <summary>Puts the bar's bottom edge <paramref name="bottom"/> units above the foot of the view, centred.</summary>
    private void Place(float bottom)
    {
        var rt = _rect ??= GetComponent<RectTransform>();
        if (rt == null || rt.offsetMin.Y == bottom) return;
        rt.offsetMin = new Vector2(-Width * 0.5f, bottom);
        rt.offsetMax = new Vector2(Width * 0.5f, bottom + Height);
    }

    /// <summary>Builds the meter's panel, bar, goal tick and label at the foot of the HUD layer.</summary>
    public static StationMeter Build(InterfaceView view)
    {
        var root = UIKit.Rect(view.hud, MeterName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-Width * 0.5f, FootY), new Vector2(Width * 0.5f, FootY + Height));
        var meter = root.sceneObject.AddComponent<StationMeter>();
        meter.row = view.bottomRow;
        var panelRect = UIKit.Fill(root.transform, "MeterPanel");
        var panelImage = UIKit.Panel(panelRect, UIKit.PanelColor, 36f);
        // The meter only informs; taps go through to the station.
        panelImage.raycastTarget = false;
        meter.panel = panelRect.sceneObject;

        meter.label = UIKit.Label(panelRect.transform, "MeterLabel", new Vector2(0f, 0.5f), new Vector2(1f, 1f),
            new Vector2(24f, 0f), new Vector2(-24f, -6f), "", 44f, TextAnchor.MiddleCenter, bold: true);
        meter.label.raycastTarget = false;

        var track = UIKit.Rect(panelRect.transform, "MeterTrack", new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(34f, 18f), new Vector2(-34f, -8f));
        var trackImage = UIKit.Panel(track, new Color(0.05f, 0.04f, 0.04f, 1f), 18f);
        trackImage.raycastTarget = false;
        var bar = UIKit.Fill(track.transform, "MeterFill", 4f);
        meter.fill = UIKit.Panel(bar, UIKit.ButtonColor, 14f);
        meter.fill.raycastTarget = false;
        meter.fill.fillAmount = 0f;

        meter.goalMark = UIKit.Rect(track.transform, "MeterGoal", new Vector2(0.92f, -0.25f), new Vector2(0.92f, 1.25f), new Vector2(-4f, 0f), new Vector2(4f, 0f));
        var goalImage = UIKit.Panel(meter.goalMark, UIKit.Gold, 3f);
        goalImage.raycastTarget = false;
        meter.panel.SetActive(false);

        // Above the bar, never on it; shown only while it rises.
        var gainRect = UIKit.At(root.transform, "MeterGain", new Vector2(0.5f, 0f), new Vector2(0f, Height + 60f), new Vector2(200f, 80f));
        meter.gain = UIKit.Label(gainRect, "+1", 64f, TextAnchor.MiddleCenter, bold: true);
        meter.gain.fontMaterialName = "Oswald-Bold Outline";
        meter.gain.raycastTarget = false;
        gainRect.sceneObject.SetActive(false);
        return meter;
    }
}
