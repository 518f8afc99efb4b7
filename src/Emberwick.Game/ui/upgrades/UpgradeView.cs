using ForgeClasses;

/// <summary>
/// The upgrade screens drawn over the handler's state: the top and bottom bands of the full screen, the
/// row of station buttons with their highlights, the upgrade pair in its container (which moves between a
/// place above the station row and one at the very bottom), the casting table's style menus with their
/// open buttons, and the boost offer above the pair.
/// </summary>
public static class UpgradeView
{
    /// <summary>Height of the upgrade pair's row.</summary>
    public const float PairHeight = 166f;
    /// <summary>The station row at the foot of the full screen: its bottom and top edges.</summary>
    public const float StationRowBottom = 24f, StationRowTop = 176f;
    /// <summary>Height of the strip the style menus' open buttons take above the pair; also the menus' own height.</summary>
    public const float OpenStrip = 144f;
    /// <summary>Height of an open style list, above the open buttons.</summary>
    public const float StyleListHeight = 854f;
    public const float StyleItemHeight = 140f;

    private static readonly Color BandColor = new(0.09f, 0.11f, 0.16f, 0.94f);
    private static readonly Color StationColor = new(0.22f, 0.28f, 0.38f, 1f);
    private static readonly Color ItemColor = new(0.18f, 0.22f, 0.30f, 1f);
    private static readonly Color BoostColor = new(0.42f, 0.30f, 0.70f, 1f);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var b = view.bindings;
        var layer = view.upgrades;

        BuildTopExtension(view);

        // Its top edge follows the pair (the HUD's bottom row places it), so the buttons above stay clear of it.
        var bottom = UIKit.Rect(layer, "BottomUIExtension", Vector2.Zero, new Vector2(1f, 0f), new Vector2(-40f, -40f), new Vector2(40f, 414f));
        if (view.bottomRow != null) view.bottomRow.band = bottom;
        UIKit.Panel(bottom, BandColor, 48f);
        UIKit.Rect(bottom.transform, "Edge", new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -8f), new Vector2(-40f, -2f))
            .sceneObject.AddComponent<Image>().color = UIKit.PanelEdge;
        b.Bind(ui.bottomUIExtension, bottom.sceneObject);

        BuildStationRow(view);

        // The pair's two places: above the station row in the full screen, at the bottom otherwise.
        var orig = UIKit.Rect(layer, "OriginalUpgradeButtonsLocation", Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, StationRowTop + 20f), new Vector2(-24f, StationRowTop + 20f + PairHeight));
        var alt = UIKit.Rect(layer, "AltUpgradeButtonsLocation", Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, 36f), new Vector2(-24f, 36f + PairHeight));
        ui.originalUpgradeButtonsLocation = orig;
        ui.altUpgradeButtonsLocation = alt;

        var pair = UIKit.Rect(layer, "UpgradeButtons", alt.anchorMin, alt.anchorMax, alt.offsetMin, alt.offsetMax);
        ui.upgradeButtonsRect = pair;
        b.Bind(ui.upgradeButtons, pair.sceneObject);

        var right = UIKit.Rect(pair.transform, "UpgradeRight", new Vector2(0.5f, 0f), Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f));
        var left = UIKit.Rect(pair.transform, "UpgradeLeft", Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(10f, 0f), new Vector2(-10f, 0f));
        ui.upgradeLeftRect = left;
        ui.upgradeRightRect = right;
        PairButton(ui, b, ui.upgradeLeft, left, 0);
        PairButton(ui, b, ui.upgradeRight, right, 1);

        BuildBoostButton(view, pair);
        // Both menus before both open buttons: an open list's dim lies over everything but the two open
        // buttons, so either of them still switches or closes the lists.
        ui.leftUpgradeDD = BuildStyleMenu(view, pair, "leftUpgradeDD", ui.leftUpgradeDDOpenButton, 0f);
        ui.rightUpgradeDD = BuildStyleMenu(view, pair, "rightUpgradeDD", ui.rightUpgradeDDOpenButton, 0.5f);
        BuildOpenButton(view, pair, "leftUpgradeDD", ui.leftUpgradeDDOpenButton, "upgrade.chooseBlade", 0f);
        BuildOpenButton(view, pair, "rightUpgradeDD", ui.rightUpgradeDDOpenButton, "upgrade.chooseHilt", 0.5f);
    }

    /// <summary>
    /// A small title plate at the top, under the level display and between the timer and the ledger button,
    /// naming the station in view; it floats over the view rather than taking a band across it.
    /// </summary>
    private static void BuildTopExtension(InterfaceView view)
    {
        var ui = view.ui;
        var top = UIKit.Rect(view.hud, "TopUIExtension", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-250f, -182f), new Vector2(250f, -128f));
        top.transform.SetAsFirstSibling();
        UIKit.Panel(top, BandColor, 27f).raycastTarget = false;
        var title = UIKit.Label(top.transform, "Title", Vector2.Zero, Vector2.One, new Vector2(24f, 4f), new Vector2(-24f, -4f),
            "", 36f, TextAnchor.MiddleCenter, bold: true);
        title.enableAutoSizing = true;
        title.enableWordWrapping = false;
        title.fontSizeMax = 36f;
        title.fontSizeMin = 24f;
        title.color = UIKit.Gold;
        // One title per station, each made once a language: the binding reads it every frame.
        var titles = Enum.GetValues<Upgrade.Station>().ToDictionary(st => st, st => UIKit.PerLanguage(() => Strings.Format("upgrade.title", StationTitle(st))));
        view.bindings.BindText(title, () => titles.GetValueOrDefault(UIHandler.LastUpgradeStation, titles[Upgrade.Station.Shop])());
        view.bindings.Bind(ui.topUIExtension, top.sceneObject);
    }

    /// <summary>The station's shown name, in the language in use.</summary>
    public static string StationTitle(Upgrade.Station s) => Strings.Get(StationKey(s));

    public static string StationKey(Upgrade.Station s) => s switch
    {
        Upgrade.Station.Pickaxe => "upgrade.station.pickaxe",
        Upgrade.Station.Crucible => "upgrade.station.crucible",
        Upgrade.Station.CastingTable => "upgrade.station.castingTable",
        Upgrade.Station.Hammer => "upgrade.station.hammer",
        _ => "upgrade.station.shop",
    };

    private static void BuildStationRow(InterfaceView view)
    {
        var ui = view.ui;
        // Each cell a fingertip tall inside its 10-unit inset.
        var row = UIKit.Rect(view.upgrades, "StationUpgradeButtons", Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, StationRowBottom), new Vector2(-24f, StationRowTop));
        view.bindings.Bind(ui.stationUpgradeButtons, row.sceneObject);
        var stations = new (UIControl button, UIControl highlight, Upgrade.Station station, Action go)[]
        {
            (ui.pickaxeStationButton, ui.pickaxeButtonSelect, Upgrade.Station.Pickaxe, ui.TransitionToPickUpgrade),
            (ui.crucibleStationButton, ui.crucibleButtonSelect, Upgrade.Station.Crucible, ui.TransitionToMeltUpgrade),
            (ui.castStationButton, ui.castButtonSelect, Upgrade.Station.CastingTable, ui.TransitionToCastingTableUpgrade),
            (ui.hammerStationButton, ui.hammerButtonSelect, Upgrade.Station.Hammer, ui.TransitionToHammerUpgrade),
            (ui.shopStationButton, ui.shopButtonSelect, Upgrade.Station.Shop, ui.TransitionToShopUpgrade),
        };
        for (int i = 0; i < stations.Length; i++)
        {
            var (control, highlight, station, go) = stations[i];
            // Named by the station, whatever the language.
            var cell = UIKit.Rect(row.transform, "UpgradeStation" + station, new Vector2(i / 5f, 0f), new Vector2((i + 1) / 5f, 1f), Vector2.Zero, Vector2.Zero);
            var glow = UIKit.Fill(cell.transform, "Highlight", 2f);
            UIKit.Panel(glow, UIKit.Gold, 34f).raycastTarget = false;
            view.bindings.Bind(highlight, glow.sceneObject);
            var face = UIKit.Fill(cell.transform, "Button", 10f);
            var (button, label) = UIKit.Button(face, "", 46f, StationColor, 28f);
            label.key = StationKey(station);
            label.enableWordWrapping = false;
            label.rectTransform.anchorMin = new Vector2(0f, 0.42f);
            var icon = UIKit.At(face.transform, "Icon", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(60f, 60f)).sceneObject.AddComponent<Image>();
            icon.sprite = Icons.Station(station);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            control.AddListener(go);
            view.bindings.Bind(control, face.sceneObject, button);
        }
    }

    private static void PairButton(UIHandler ui, InterfaceBindings b, UIControl control, RectTransform rt, int side)
    {
        var (button, label) = UIKit.Button(rt, "", 48f, UIKit.ButtonColor, 36f);
        label.lineSpacing = 1.05f;
        b.Bind(control, rt.sceneObject, button, label);
        var face = (Image)button.targetGraphic!;
        var look = rt.sceneObject.AddComponent<UpgradeAffordance>();
        look.ui = ui;
        look.side = side;
        look.face = face;
        look.lip = rt.sceneObject.GetComponent<Image>();
        look.label = label;
        look.flash = UIColorFlash.On(face, UpgradeAffordance.Affordable, UpgradeAffordance.AffordableFlash, 1.5f);
        UpgradeCard.Build(ui, rt, label, side);
    }

    /// <summary>The boost offer stands on the pair's top edge; its layout position lifts it over the style menus.</summary>
    private static void BuildBoostButton(InterfaceView view, RectTransform pair)
    {
        var ui = view.ui;
        // At the pair's left end, clear of the new-forge button the HUD puts above the pair's middle.
        var boost = UIKit.Rect(pair.transform, "RewardVideoBoostButton", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        boost.pivot = new Vector2(0f, 0f);
        boost.sizeDelta = new Vector2(270f, 196f);
        boost.anchoredPosition = Vector2.Zero;
        ui.rewardVideoBoostRect = boost;
        var face = UIKit.Rect(boost.transform, "Face", Vector2.Zero, Vector2.One, new Vector2(0f, 18f), Vector2.Zero);
        var (button, label) = UIKit.Button(face, "", 40f, BoostColor, 36f);
        label.lineSpacing = 0.8f;
        // Its lines are the upgrade's name, a gap and the price: a long name shrinks rather than wrapping into a fourth line.
        label.enableWordWrapping = false;
        ui.rewardVideoBoostButton.AddListener(() => Master.instance?.StartBoostFromButton());
        view.bindings.Bind(ui.rewardVideoBoostButton, boost.sceneObject, button, label);
    }

    /// <summary>
    /// One style menu over its half of the pair: the open button on a strip above the pair, the menu's
    /// rectangle over that strip and its list hanging above it. The menu's own object is the opened list;
    /// while it is open a dim over the screen catches every other tap and closes it.
    /// </summary>
    private static void BuildOpenButton(InterfaceView view, RectTransform pair, string name, UIControl openControl, string openKey, float x)
    {
        var open = UIKit.Rect(pair.transform, name + "OpenButton", new Vector2(x, 1f), new Vector2(x + 0.5f, 1f), new Vector2(22f, 10f), new Vector2(-22f, OpenStrip - 6f));
        var (openButton, openLabel) = UIKit.Button(open, "", 38f, UIKit.SecondaryButtonColor, 28f);
        openLabel.key = openKey;
        openLabel.enableWordWrapping = false;
        view.bindings.Bind(openControl, open.sceneObject, openButton);
    }

    private static CustomDropDownMenu BuildStyleMenu(InterfaceView view, RectTransform pair, string name, UIControl openControl, float x)
    {
        var ui = view.ui;

        var rt = UIKit.Rect(pair.transform, name, new Vector2(x, 1f), new Vector2(x + 0.5f, 1f), new Vector2(10f, 0f), new Vector2(-10f, OpenStrip));
        // Far past the screen on every side: the dim covers the view whatever the menu's place.
        var dim = UIKit.Rect(rt.transform, "Dim", Vector2.Zero, Vector2.One, new Vector2(-4000f, -4000f), new Vector2(4000f, 4000f));
        dim.sceneObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.35f);
        var panel = UIKit.Rect(rt.transform, "List", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, StyleListHeight));
        UIKit.Panel(panel, UIKit.PanelColor, 30f);
        var viewport = UIKit.Fill(panel.transform, "Viewport", 7f);
        viewport.sceneObject.AddComponent<RectMask>();
        var content = UIKit.Rect(viewport.transform, "Content", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -100f), Vector2.Zero);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;

        var itemRt = UIKit.Rect(content.transform, "Item", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -100f), Vector2.Zero);
        var item = itemRt.sceneObject.AddComponent<CustomDropDownMenuItem>();
        var face = UIKit.Fill(itemRt.transform, "Face", 6f);
        var faceImage = UIKit.Panel(face, ItemColor, 22f);
        var itemButton = itemRt.sceneObject.AddComponent<Button>();
        itemButton.targetGraphic = faceImage;
        var selected = UIKit.Rect(face.transform, "Selected", Vector2.Zero, new Vector2(0f, 1f), new Vector2(10f, 14f), new Vector2(24f, -14f));
        UIKit.Panel(selected, UIKit.Gold, 7f).raycastTarget = false;
        var label = UIKit.Label(face.transform, "Label", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-80f, 0f), "", 42f);
        var owned = UIKit.At(face.transform, StyleMarks.MarkName, new Vector2(1f, 0.5f), new Vector2(-42f, 0f), new Vector2(54f, 54f)).sceneObject.AddComponent<Image>();
        owned.preserveAspect = true;
        owned.raycastTarget = false;
        item.rectTransform = itemRt;
        item.label = label;
        item.selectIndicator = selected.sceneObject;
        item.button = itemButton;

        var menu = rt.sceneObject.AddComponent<CustomDropDownMenu>();
        var marks = rt.sceneObject.AddComponent<StyleMarks>();
        marks.menu = menu;
        marks.upgradeName = x == 0f ? Master.BladeStylesUpgrade : Master.HiltStylesUpgrade;
        menu.itemTemplate = item;
        menu.dropDownContent = content;
        // The list starts closed, so the menu may not wake before it is first filled.
        // Each option a fingertip tall (its face is inset 6 units all round).
        menu.itemHeightDefault = StyleItemHeight;
        menu.itemHeight = menu.itemHeightDefault;
        menu.onValueChanged.AddPersistentListener(ui.UpdateUpgradeButtonsForCastingTale);
        itemRt.sceneObject.SetActive(false);
        openControl.AddListener(() => ui.ToggleStyleMenu(menu));
        dim.sceneObject.AddComponent<PointerEvents>().onPointerClick.AddPersistentListener(() => ui.ToggleStyleMenu(menu));
        rt.sceneObject.SetActive(false);
        return menu;
    }
}

/// <summary>Marks each style in an open list: owned (a tick) or still to buy (a lock).</summary>
public sealed class StyleMarks : SceneComponent
{
    public const string MarkName = "OwnedMark";

    public CustomDropDownMenu? menu;
    public string upgradeName = "";

    protected override void LateUpdate()
    {
        if (menu == null || UpgradeDB.instance?.GetUpgradeByName(upgradeName) is not { } styles) return;
        foreach (var item in menu.options)
        {
            var mark = item.transform.Find("Face/" + MarkName)?.sceneObject.GetComponent<Image>();
            if (mark == null) continue;
            var sprite = styles.unlocked.Contains(item.index) ? Icons.owned : Icons.padlock;
            if (mark.sprite != sprite) mark.sprite = sprite;
        }
    }
}
