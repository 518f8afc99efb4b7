/// <summary>
/// The finished-item panel (lower half, so the sword on show stays in view above it) and the shop-item
/// panel (above the upgrade bar), both in the panel layer. Each shows a sword's name, its rarity on a light
/// ribbon (so the black styles suffix reads), its composition and its income per minute, with the
/// handler's buttons below.
/// </summary>
public static class ItemPanelsView
{
    private static readonly Color Ribbon = new(0.97f, 0.91f, 0.78f, 1f);
    private static readonly Color Inset = new(0.07f, 0.05f, 0.04f, 0.75f);
    private static readonly Color FieldText = new(0.16f, 0.10f, 0.06f, 1f);

    public static void Build(InterfaceView view)
    {
        var ui = view.ui;
        var layer = view.panels;
        var colours = layer.sceneObject.AddComponent<RarityColours>();
        colours.ui = ui;
        BuildFinishedPanel(view, layer, colours);
        BuildShopPanel(view, layer, colours);
        LanguageFollower.Add(view.canvas.sceneObject, ui.RelabelItemPanels);
    }

    private static void BuildFinishedPanel(InterfaceView view, Transform layer, RarityColours colours)
    {
        var ui = view.ui;
        var b = view.bindings;
        var panelRt = UIKit.Rect(layer, "FinishedItemPanel", Vector2.Zero, new Vector2(1f, 0.47f), new Vector2(36f, 48f), new Vector2(-36f, 0f));
        Frame(panelRt);
        var panel = panelRt.transform;

        b.BindText(TopLabel(panel, "Name", 28f, 110f, 76f, UIKit.Gold), () => ui.finishedItemName);
        colours.finished = RarityRibbon(panel, 150f);
        b.BindText(colours.finished, () => ui.finishedItemRarity);

        // The percentages carry their material's names here; the table splits them into its two cells.
        var box = CompositionBox(panel, 270f, 380f);
        var percents = UIKit.Label(UIKit.Fill(box, "MaterialPercents", 24f), "", 58f, TextAnchor.MiddleCenter);
        b.BindText(percents, () => ui.finishedItemMaterialPercents);
        Table(box, null, () => ui.finishedItemMaterialPercents, percents);

        b.BindText(ValueLine(panel, 250f), () => ui.finishedItemValue);

        ForgeEndButton(view, panel, ui.forgeEndLeftButton, 0.25f, 440f, UIKit.SecondaryButtonColor);
        ForgeEndButton(view, panel, ui.forgeEndCenterButton, 0.5f, 620f, UIKit.ButtonColor);
        ForgeEndButton(view, panel, ui.forgeEndRightButton, 0.75f, 440f, UIKit.ButtonColor);
        b.Bind(ui.finishedItemStatPanel, panelRt.sceneObject);
    }

    private static void BuildShopPanel(InterfaceView view, Transform layer, RarityColours colours)
    {
        var ui = view.ui;
        var b = view.bindings;
        // Modal, and below the money display's income line: the player reads the sword, then closes it.
        var modal = UIKit.ModalLayer(b, layer, "ShopItemLayer", () => ui.shopItemStatPanel.shown);
        var panelRt = UIKit.Rect(modal, "ShopItemPanel", new Vector2(0f, 0.22f), Vector2.One, new Vector2(36f, 84f), new Vector2(-36f, -440f));
        Frame(panelRt);
        var panel = panelRt.transform;

        // The rename field: a light box with the name in dark type; a tap starts editing.
        var fieldRt = UIKit.Rect(panel, "NameField", new Vector2(0f, 1f), Vector2.One, new Vector2(150f, -162f), new Vector2(-150f, -34f));
        var fieldImage = UIKit.Panel(fieldRt, Ribbon, 26f);
        // Left-aligned and sized to fit: a long name shows from its start, and while editing it scrolls with the caret.
        var fieldText = UIKit.Label(UIKit.Fill(fieldRt.transform, "Text", 24f), "", 64f, TextAnchor.MiddleLeft, bold: true);
        AutoSize(fieldText, 64f);
        fieldText.enableWordWrapping = false;
        fieldText.color = FieldText;
        var field = fieldRt.sceneObject.AddComponent<InputField>();
        field.targetGraphic = fieldImage;
        field.textComponent = fieldText;
        field.caretColor = FieldText;
        field.caretWidth = 5f;
        string name = ui.shopItemName;
        ui.shopItemNameField = field;
        ui.shopItemName = name;
        field.onSelect.AddPersistentListener(_ => ui.ShopItemNameSelect());
        field.onEndEdit.AddPersistentListener(_ => ui.ShopItemNameOnEndEdit());
        fieldRt.sceneObject.name = "shopItemName";

        var closeRt = UIKit.At(panel, "Close", Vector2.One, new Vector2(-78f, -96f), new Vector2(128f, 128f));
        var (close, _) = UIKit.Button(closeRt, "", 64f, UIKit.DangerButtonColor, 56f);
        var cross = UIKit.Rect(closeRt.transform, "Cross", Vector2.Zero, Vector2.One, new Vector2(22f, 22f + UIKit.ButtonLip), new Vector2(-22f, -22f)).sceneObject.AddComponent<Image>();
        cross.sprite = Icons.close;
        cross.preserveAspect = true;
        cross.raycastTarget = false;
        ui.shopItemCloseButton.text = "X";
        ui.shopItemCloseButton.AddListener(ui.CloseShopItemUI);
        b.Bind(ui.shopItemCloseButton, closeRt.sceneObject, close);

        colours.shop = RarityRibbon(panel, 180f);
        b.BindText(colours.shop, () => ui.shopItemRarity);

        // Two columns: the names on the left, their shares level with them on the right.
        var box = CompositionBox(panel, 300f, 380f);
        var names = UIKit.Label(UIKit.Rect(box, "Materials", Vector2.Zero, new Vector2(0.62f, 1f), new Vector2(48f, 24f), new Vector2(0f, -24f)),
            "", 50f, TextAnchor.MiddleLeft);
        var percents = UIKit.Label(UIKit.Rect(box, "MaterialPercents", new Vector2(0.62f, 0f), Vector2.One, new Vector2(0f, 24f), new Vector2(-48f, -24f)),
            "", 50f, TextAnchor.MiddleRight, bold: true);
        percents.color = UIKit.Gold;
        b.BindText(names, () => ui.shopItemMaterials);
        b.BindText(percents, () => ui.shopItemMaterialPercents);
        Table(box, () => ui.shopItemMaterials, () => ui.shopItemMaterialPercents, names, percents);

        b.BindText(ValueLine(panel, 250f), () => ui.shopItemValue);

        var sellRt = UIKit.At(panel, "Sell", new Vector2(0.27f, 0f), new Vector2(0f, 125f), new Vector2(450f, 150f));
        var (sell, sellLabel) = UIKit.Button(sellRt, "", 58f, UIKit.SecondaryButtonColor);
        b.Bind(ui.shopItemSellButton, sellRt.sceneObject, sell, sellLabel);
        var scrapRt = UIKit.At(panel, "Scrap", new Vector2(0.73f, 0f), new Vector2(0f, 125f), new Vector2(450f, 150f));
        var (scrap, scrapLabel) = UIKit.Button(scrapRt, "", 58f, UIKit.DangerButtonColor);
        b.Bind(ui.shopItemScrapButton, scrapRt.sceneObject, scrap, scrapLabel);

        b.Bind(ui.shopItemStatPanel, panelRt.sceneObject);
    }

    /// <summary>
    /// The composition table over the box; the panel's own texts keep the handler's lines but are not drawn,
    /// as the table draws them in rows and columns.
    /// </summary>
    private static void Table(Transform box, Func<string>? names, Func<string> percents, params Text[] sources)
    {
        foreach (var t in sources) t.enabled = false;
        var rt = UIKit.Fill(box, "Table", 24f);
        var table = rt.sceneObject.AddComponent<CompositionTable>();
        table.names = names;
        table.percents = percents;
    }

    /// <summary>The dark rounded panel with a warm edge.</summary>
    private static void Frame(RectTransform panelRt)
    {
        UIKit.Shadow(panelRt, 48f);
        UIKit.Panel(panelRt, UIKit.PanelEdge, 48f);
        UIKit.Panel(UIKit.Fill(panelRt.transform, "Body", 8f), UIKit.PanelColor, 42f);
    }

    /// <summary>A centred label across the panel, <paramref name="top"/> units below its top edge.</summary>
    private static Text TopLabel(Transform panel, string name, float top, float height, float size, Color color)
    {
        var label = UIKit.Label(panel, name, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -top - height), new Vector2(-40f, -top),
            "", size, TextAnchor.MiddleCenter, bold: true);
        label.color = color;
        AutoSize(label, size);
        return label;
    }

    /// <summary>The light ribbon carrying the rarity text.</summary>
    private static Text RarityRibbon(Transform panel, float top)
    {
        var rt = UIKit.Rect(panel, "Rarity", new Vector2(0f, 1f), Vector2.One, new Vector2(90f, -top - 92f), new Vector2(-90f, -top));
        UIKit.Panel(rt, Ribbon, 46f);
        var text = UIKit.Label(UIKit.Fill(rt.transform, "Text", 14f), "", 56f, TextAnchor.MiddleCenter, bold: true);
        AutoSize(text, 56f);
        return text;
    }

    /// <summary>The darker box for the composition, from <paramref name="top"/> below the panel's top to <paramref name="bottom"/> above its foot.</summary>
    private static Transform CompositionBox(Transform panel, float top, float bottom)
    {
        var rt = UIKit.Rect(panel, "Composition", Vector2.Zero, Vector2.One, new Vector2(60f, bottom), new Vector2(-60f, -top));
        UIKit.Panel(rt, Inset, 30f);
        return rt.transform;
    }

    private static Text ValueLine(Transform panel, float bottom)
    {
        var label = UIKit.Label(panel, "Value", Vector2.Zero, new Vector2(1f, 0f), new Vector2(40f, bottom), new Vector2(-40f, bottom + 110f),
            "", 66f, TextAnchor.MiddleCenter, bold: true);
        label.color = UIKit.Gold;
        return label;
    }

    private static void ForgeEndButton(InterfaceView view, Transform panel, UIControl control, float x, float width, Color color)
    {
        var rt = UIKit.At(panel, control.name, new Vector2(x, 0f), new Vector2(0f, 125f), new Vector2(width, 150f));
        var (button, label) = UIKit.Button(rt, "", 58f, color);
        view.bindings.Bind(control, rt.sceneObject, button, label);
    }

    private static void AutoSize(Text text, float size)
    {
        text.enableAutoSizing = true;
        text.fontSizeMax = size;
        text.fontSizeMin = size * 0.4f;
    }

    /// <summary>Keeps the two rarity texts in their rarity's colour.</summary>
    public sealed class RarityColours : SceneComponent
    {
        public UIHandler? ui;
        public Text? finished;
        public Text? shop;

        protected override void LateUpdate()
        {
            if (ui == null) return;
            if (finished != null) finished.color = ui.finishedItemRarityColor;
            if (shop != null) shop.color = ui.shopItemRarityColor;
        }
    }
}
