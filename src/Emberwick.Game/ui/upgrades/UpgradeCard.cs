using ForgeClasses;

/// <summary>
/// Makes an upgrade button of the pair read as a card: the station's icon at its left, the level in its
/// corner and a row of pips at its foot that fill as the upgrade nears its top level (one pip a level past the
/// last full row for an upgrade without a top). The style pair shows its own choices and takes neither.
/// </summary>
public sealed class UpgradeCard : SceneComponent
{
    public const int PipCount = 10;
    public static readonly Color PipOn = new(1f, 0.84f, 0.36f, 1f);
    public static readonly Color PipOff = new(0f, 0f, 0f, 0.35f);

    public UIHandler? ui;
    /// <summary>0 for the left button of the pair, 1 for the right.</summary>
    public int side;
    public Image? icon;
    public Text? level;
    public Image[] pips = [];

    private long _shownLevel = -1;
    private int _shownVersion = -1;

    /// <summary>The upgrade a button of the pair stands for while it shows, or null (no list, nothing shown).</summary>
    public static Upgrade? Offered(UIHandler ui, int side)
    {
        var control = side == 0 ? ui.upgradeLeft : ui.upgradeRight;
        if (!control.shown) return null;
        var list = UpgradeDB.instance?.GetUpgradesForStation(UIHandler.LastUpgradeStation);
        return list != null && side < list.Count ? list[side] : null;
    }

    /// <summary>Pips lit for a level: the share of the top level, or the levels past the last full row without one.</summary>
    public static int LitPips(long level, long maxLevel)
    {
        if (level <= 0) return 0;
        if (maxLevel > 0) return (int)Math.Clamp((level * PipCount + maxLevel - 1) / maxLevel, 0, PipCount);
        int past = (int)(level % PipCount);
        return past == 0 ? PipCount : past;
    }

    protected override void LateUpdate()
    {
        if (ui == null) return;
        // The style pair shows its own choices.
        var u = UIHandler.LastUpgradeStation == Upgrade.Station.CastingTable ? null : Offered(ui, side);
        bool on = u != null;
        if (icon != null && icon.sceneObject.activeSelf != on) icon.sceneObject.SetActive(on);
        if (level != null && level.sceneObject.activeSelf != on) level.sceneObject.SetActive(on);
        foreach (var p in pips)
            if (p.sceneObject.activeSelf != on) p.sceneObject.SetActive(on);
        if (u == null) return;
        if (icon != null) icon.sprite = Icons.Station(u.station);
        if (level != null && (u.level != _shownLevel || Strings.version != _shownVersion))
        {
            _shownLevel = u.level;
            _shownVersion = Strings.version;
            level.text = Strings.Format("upgrade.card.level", u.level);
        }
        int lit = LitPips(u.level, u.maxLevel);
        for (int i = 0; i < pips.Length; i++)
        {
            var c = i < lit ? PipOn : PipOff;
            if (pips[i].color != c) pips[i].color = c;
        }
    }

    /// <summary>Adds the icon, the level and the pips to a pair button; the label makes room for them.</summary>
    public static UpgradeCard Build(UIHandler ui, RectTransform button, Text label, int side)
    {
        var card = button.sceneObject.AddComponent<UpgradeCard>();
        card.ui = ui;
        card.side = side;
        var face = button.transform.Find("Face") ?? button.transform;
        var icon = UIKit.At(face, "CardIcon", new Vector2(0f, 0.5f), new Vector2(64f, 8f), new Vector2(84f, 84f)).sceneObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        card.icon = icon;
        var lv = UIKit.Label(UIKit.Rect(face, "CardLevel", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-130f, -44f), new Vector2(-14f, -6f)),
            "", 30f, TextAnchor.MiddleRight, bold: true);
        lv.color = PipOn;
        lv.enableWordWrapping = false;
        lv.FitToBox(24f);
        card.level = lv;
        var row = UIKit.Rect(face, "CardPips", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(120f, 10f), new Vector2(-24f, 24f));
        card.pips = new Image[PipCount];
        for (int i = 0; i < PipCount; i++)
        {
            var pip = UIKit.Rect(row.transform, "Pip" + i, new Vector2(i / (float)PipCount, 0f), new Vector2((i + 1) / (float)PipCount, 1f), new Vector2(3f, 0f), new Vector2(-3f, 0f));
            var img = UIKit.Panel(pip, PipOff, 7f);
            img.raycastTarget = false;
            card.pips[i] = img;
        }
        // The label keeps to the room right of the icon and above the pips.
        label.rectTransform.offsetMin = new Vector2(112f, label.rectTransform.offsetMin.Y + 14f);
        label.rectTransform.offsetMax = new Vector2(label.rectTransform.offsetMax.X, -34f);
        return card;
    }
}
