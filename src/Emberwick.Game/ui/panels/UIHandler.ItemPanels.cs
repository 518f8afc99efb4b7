using System.Globalization;
using System.Text;
using ForgeClasses;
using SystemExtensions;

/// <summary>The finished-item and shop-item panels: a sword's description and what can be done with it.</summary>
public sealed partial class UIHandler
{
    public static string SellTextPrefix => Strings.Get("panels.sellPrefix");
    public static string ScrapTextPrefix => Strings.Get("panels.scrapPrefix");
    public static string StoreText => Strings.Get("panels.store");
    public static string NextText => Strings.Get("panels.next");
    public static string NoMissionText => Strings.Get("panels.noMission");
    public static string ConfirmMessage => Strings.Get("panels.confirm");
    /// <summary>An analytics event's name, never shown.</summary>
    public const string RenameEvent = "剑重命名 ";
    /// <summary>
    /// The name field's character limit: a longer name is refused when editing ends. The drawn field takes text
    /// beyond it, since cutting a pasted name short would keep a name the player never wrote.
    /// </summary>
    public const int ShopItemNameCharacterLimit = 24;

    /// <summary>The rarity line's colour, by rarity index: common, uncommon, rare, super rare.</summary>
    public Color[] rarityColors =
    [
        new(0.36f, 0.36f, 0.40f), new(0.08f, 0.42f, 0.12f), new(0.13f, 0.36f, 0.84f), new(0.58f, 0.20f, 0.74f),
    ];

    // Finished-item panel. Each button's label is its control's text.
    public UIControl finishedItemStatPanel = new("finishedItemStatPanel");
    public UIControl forgeEndCenterButton = new("forgeEndCenterButton");
    public UIControl forgeEndLeftButton = new("forgeEndLeftButton");
    public UIControl forgeEndRightButton = new("forgeEndRightButton");
    public string finishedItemName = "";
    public string finishedItemRarity = "";
    public Color finishedItemRarityColor = Color.white;
    public string finishedItemMaterials = "";
    public string finishedItemMaterialPercents = "";
    public string finishedItemValue = "";
    /// <summary>The sword the finished panel shows, and what each of its buttons offers for it.</summary>
    private ForgedItem? _finishedItem;
    private readonly ForgeEndChoice[] _forgeEndChoices = new ForgeEndChoice[3];

    // Shop-item panel. The sell and scrap buttons' labels are their controls' texts.
    public UIControl shopItemStatPanel = new("shopItemStatPanel");
    public UIControl shopItemSellButton = new("shopItemSellButton", shown: true);
    public UIControl shopItemScrapButton = new("shopItemScrapButton", shown: true);
    /// <summary>Hides the shop-item panel without selling or scrapping.</summary>
    public UIControl shopItemCloseButton = new("shopItemCloseButton", shown: true);
    public string shopItemRarity = "";
    public Color shopItemRarityColor = Color.white;
    public string shopItemMaterials = "";
    public string shopItemMaterialPercents = "";
    public string shopItemValue = "";

    /// <summary>The item the shop-item panel last showed; kept after the panel closes.</summary>
    public ForgedItem? lastDisplayedItem;
    /// <summary>The sword's name when the name field was selected, put back when an edit is refused.</summary>
    public string lastItemName = "";

    /// <summary>The drawn name field. Once it is there it holds the name and the limit; before, they live here.</summary>
    public InputField? shopItemNameField;
    private string _shopItemName = "";

    /// <summary>The shop-item panel's editable name: the name field's text.</summary>
    public string shopItemName
    {
        get => shopItemNameField?.text ?? _shopItemName;
        set
        {
            _shopItemName = value ?? "";
            shopItemNameField?.SetTextWithoutNotify(_shopItemName);
        }
    }

    private static bool MissionWaiting => StoryCore.CurrentMission is { active: true, fulfilled: false };

    // Finished-item panel.

    /// <summary>What one of the finished panel's buttons does.</summary>
    public enum ForgeEndChoice { None, Sell, Store, Scrap }

    /// <summary>
    /// The finished panel's buttons (left, centre, right) for a rack that is full or not, a mission that
    /// waits or not, and a sword that would find no place on the rack or would. A state outside these rows
    /// gets no button (the panel then offers "NEXT").
    /// </summary>
    public static (ForgeEndChoice left, ForgeEndChoice centre, ForgeEndChoice right) ForgeEndButtons(bool full, bool waiting, bool valueLow)
        => (full, waiting, valueLow) switch
        {
            (false, true, false) => (ForgeEndChoice.Sell, ForgeEndChoice.None, ForgeEndChoice.Store),
            (false, false, false) => (ForgeEndChoice.None, ForgeEndChoice.Store, ForgeEndChoice.None),
            (true, false, true) => (ForgeEndChoice.None, ForgeEndChoice.Scrap, ForgeEndChoice.None),
            (true, false, false) => (ForgeEndChoice.None, ForgeEndChoice.Store, ForgeEndChoice.None),
            (true, true, false) => (ForgeEndChoice.Sell, ForgeEndChoice.None, ForgeEndChoice.Store),
            (true, true, true) => (ForgeEndChoice.Sell, ForgeEndChoice.None, ForgeEndChoice.Scrap),
            _ => (ForgeEndChoice.None, ForgeEndChoice.None, ForgeEndChoice.None),
        };

    /// <summary>Shows the finished sword's description and the choices for it.</summary>
    public void DisplayFinishedItemUI(ForgedItem item)
    {
        finishedItemStatPanel.SetActive(true);
        // Without a shop there is no rack to ask: no slot is to be had, so the sword only moves on.
        var shop = Shop.instance;
        bool full = shop != null && shop.GetNextFreeSlot() == -1;
        bool valueLow = shop == null || shop.GetNextSlot(item, false) == -1;
        bool waiting = MissionWaiting;
        forgeEndCenterButton.SetActive(false);
        forgeEndLeftButton.SetActive(false);
        forgeEndRightButton.SetActive(false);
        _finishedItem = item;
        WriteFinishedDescription(item);

        var (left, centre, right) = ForgeEndButtons(full, waiting, valueLow);
        (_forgeEndChoices[0], _forgeEndChoices[1], _forgeEndChoices[2]) = (left, centre, right);
        SetForgeEndButton(forgeEndLeftButton, left, item);
        SetForgeEndButton(forgeEndCenterButton, centre, item);
        SetForgeEndButton(forgeEndRightButton, right, item);
        if (!forgeEndCenterButton.shown && !forgeEndLeftButton.shown && !forgeEndRightButton.shown)
            SetButton(forgeEndCenterButton, NextText, () => GameStageHandler.instance?.MoveToShop(valueLow));
    }

    /// <summary>
    /// Describes a sword of the catalogue's first material as the finished-item and rack panels do, with
    /// nothing shown or kept: the first description (number formats, the catalogue's names, the code itself)
    /// made the frame the first sword reached the show-off stand out by 5 ms.
    /// </summary>
    public void WarmUpDescriptions()
    {
        var materials = MaterialDatabase.instance?.forgeMaterials;
        var material = materials is { Length: > 0 } ? materials[0] : new ForgeMaterial("Iron", new Color(0.6f, 0.6f, 0.65f, 1f), 0, 2.5);
        var sword = new ForgedItem(ForgedItem.DefaultName, [material, material], 0, 0, 0);
        foreach (bool namePercents in (ReadOnlySpan<bool>)[true, false])
            WriteDescription(sword, out _, out _, out _, out _, out _, out _, namePercents);
    }

    private void WriteFinishedDescription(ForgedItem item) =>
        WriteDescription(item, out finishedItemName, out finishedItemRarity, out finishedItemRarityColor,
            out finishedItemMaterials, out finishedItemMaterialPercents, out finishedItemValue, namePercents: true);

    /// <summary>A button's label for what it offers for <paramref name="item"/> (NEXT when it offers nothing else).</summary>
    private static string ForgeEndLabel(ForgeEndChoice choice, ForgedItem item) => choice switch
    {
        ForgeEndChoice.Sell => SellTextPrefix + StoryCore.GetCurrentSwordPrice(item).MakeString(false),
        ForgeEndChoice.Store => StoreText,
        ForgeEndChoice.Scrap => ScrapTextPrefix + ScrapAmount(item).MakeString(false),
        _ => NextText,
    };

    /// <summary>
    /// Writes the open item panels' texts again in the language in use, in the frame it changes: the
    /// descriptions, the buttons' labels (their deeds stay as they were offered) and an open confirmation. The name
    /// being edited is left alone.
    /// </summary>
    public void RelabelItemPanels()
    {
        if (finishedItemStatPanel.shown && _finishedItem is { } finished)
        {
            WriteFinishedDescription(finished);
            UIControl[] buttons = [forgeEndLeftButton, forgeEndCenterButton, forgeEndRightButton];
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i].shown) buttons[i].text = ForgeEndLabel(_forgeEndChoices[i], finished);
        }
        if (shopItemStatPanel.shown && lastDisplayedItem is { } shown)
        {
            WriteDescription(shown, out _, out shopItemRarity, out shopItemRarityColor,
                out shopItemMaterials, out shopItemMaterialPercents, out shopItemValue, namePercents: false);
            shopItemSellButton.text = MissionWaiting ? ForgeEndLabel(ForgeEndChoice.Sell, shown) : NoMissionText;
            shopItemScrapButton.text = ForgeEndLabel(ForgeEndChoice.Scrap, shown);
        }
        RelabelConfirmation();
    }

    private static void SetForgeEndButton(UIControl button, ForgeEndChoice choice, ForgedItem item)
    {
        switch (choice)
        {
            case ForgeEndChoice.Sell:
                SetButton(button, ForgeEndLabel(choice, item), () => SellFinished(item));
                break;
            case ForgeEndChoice.Store:
                SetButton(button, ForgeEndLabel(choice, item), () => GameStageHandler.instance?.MoveToShop(false));
                break;
            case ForgeEndChoice.Scrap:
                double scrap = ScrapAmount(item);
                SetButton(button, ForgeEndLabel(choice, item), () =>
                {
                    Master.instance?.AddMoney(scrap);
                    GameStageHandler.instance?.MoveToShop(true);
                });
                break;
        }
    }

    /// <summary>
    /// The finished panel's Sell. The mission may have lapsed since the panel opened: then nobody pays, and
    /// the sword goes where Store would put it, or, with no place for it, the panel offers what is left.
    /// </summary>
    private static void SellFinished(ForgedItem item)
    {
        var stage = GameStageHandler.instance;
        if (MissionWaiting)
        {
            instance?.SellToCustomer(item, false);
            stage?.MoveToShop(true);
        }
        else if (Shop.instance is { } shop && shop.GetNextSlot(item, false) != -1) stage?.MoveToShop(false);
        else instance?.DisplayFinishedItemUI(item);
    }

    private static void SetButton(UIControl button, string text, Action action)
    {
        button.SetActive(true);
        button.text = text;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    public void CloseFinishedItemUI()
    {
        finishedItemStatPanel.SetActive(false);
        forgeEndCenterButton.SetActive(false);
        forgeEndLeftButton.SetActive(false);
        forgeEndRightButton.SetActive(false);
    }

    // Description block.

    private static double ScrapAmount(ForgedItem item) => item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;

    private void WriteDescription(ForgedItem item, out string name, out string rarity, out Color rarityColor,
        out string materials, out string percents, out string value, bool namePercents)
    {
        name = item.name;
        int r = item.GetRarity();
        rarityColor = r >= 0 && r < rarityColors.Length ? rarityColors[r] : Color.white;
        rarity = Master.GetItemRarityName(r) + StylesSuffix(item);
        (materials, percents) = DescribeComposition(item, namePercents);
        value = Strings.Format("panels.value", (item.GetValue() * Master.swordValue).MakeString(false));
    }

    /// <summary>The blade and hilt style names after the rarity, or nothing when either index is not a known style.</summary>
    private static string StylesSuffix(ForgedItem item)
    {
        var blades = UpgradeDB.instance?.GetUpgradeByName(Master.BladeStylesUpgrade)?.unlocks;
        var hilts = UpgradeDB.instance?.GetUpgradeByName(Master.HiltStylesUpgrade)?.unlocks;
        if (blades == null || hilts == null) return "";
        if (item.blade < 0 || item.blade >= blades.Length || item.hilt < 0 || item.hilt >= hilts.Length) return "";
        return Strings.Format("panels.styles", MaterialDatabase.StyleDisplayName(blades[item.blade]), MaterialDatabase.StyleDisplayName(hilts[item.hilt]));
    }

    /// <summary>
    /// The item's materials, largest share first, one a line, and their shares ("n1" and a percent sign),
    /// each share preceded by its material's name when <paramref name="namePercents"/> is set.
    /// </summary>
    private static (string names, string percents) DescribeComposition(ForgedItem item, bool namePercents)
    {
        var culture = CultureInfo.CurrentCulture;
        var names = new StringBuilder();
        var percents = new StringBuilder();
        var parts = item.GetComposition().OrderByDescending(p => p.Value).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0)
            {
                names.Append('\n');
                percents.Append('\n');
            }
            string shown = MaterialDatabase.DisplayName(parts[i].Key.name);
            names.Append(shown);
            if (namePercents) percents.Append(shown).Append(":  ");
            percents.Append((parts[i].Value * 100f).ToString("n1", culture)).Append('%');
        }
        return (names.ToString(), percents.ToString());
    }

    // Shop-item panel.

    /// <summary>Shows a rack sword's panel: its description, the sale to a waiting mission and scrapping.</summary>
    public void DisplayShopItemUI(ForgedItem item)
    {
        lastDisplayedItem = item;
        CurrentForgeItemUIOpenInShop = item;
        shopItemStatPanel.SetActive(true);
        WriteDescription(item, out string name, out shopItemRarity, out shopItemRarityColor,
            out shopItemMaterials, out shopItemMaterialPercents, out shopItemValue, namePercents: false);
        shopItemName = name;

        if (MissionWaiting)
        {
            shopItemSellButton.interactable = true;
            shopItemSellButton.text = SellTextPrefix + StoryCore.GetCurrentSwordPrice(item).MakeString(false);
            shopItemSellButton.RemoveAllListeners();
            shopItemSellButton.AddListener(() => Confirm(() => SellToCustomer(item, true)));
        }
        else
        {
            shopItemSellButton.text = NoMissionText;
            shopItemSellButton.interactable = false;
        }
        shopItemScrapButton.text = ScrapTextPrefix + ScrapAmount(item).MakeString(false);
        shopItemScrapButton.RemoveAllListeners();
        shopItemScrapButton.AddListener(() => Confirm(() => Shop.instance?.ScrapSword(item)));
    }

    /// <summary>Asks first; "Yes" does it and closes the panel and the question, "No" only closes the question.</summary>
    private void Confirm(Action deed)
    {
        _confirming = deed;
        AskConfirmation();
    }

    /// <summary>The deed the question on screen waits for, and the question as it was put (to know it is still ours).</summary>
    private Action? _confirming;
    private string? _confirmationAsked;

    private void AskConfirmation()
    {
        var deed = _confirming;
        if (deed == null) return;
        _confirmationAsked = ConfirmMessage;
        DisplayPopup(_confirmationAsked, Strings.Get("common.yes"), Strings.Get("common.no"), () =>
        {
            _confirming = null;
            deed();
            CloseShopItemUI();
            HidePopup();
        }, () =>
        {
            _confirming = null;
            HidePopup();
        });
    }

    /// <summary>Puts the open question again in the language in use, when the dialog still shows this very question.</summary>
    private void RelabelConfirmation()
    {
        if (_confirming != null && popupBox is { showing: true } box && ReferenceEquals(box.bodyText, _confirmationAsked)) AskConfirmation();
    }

    public void CloseShopItemUI()
    {
        shopItemStatPanel.SetActive(false);
        CurrentForgeItemUIOpenInShop = null;
    }

    /// <summary>Rewrites the shop panel's two prices, which follow the mission's time and the sword-value factor.</summary>
    public void RefreshShopItemInfoButtons()
    {
        var item = lastDisplayedItem;
        if (item == null) return;
        shopItemSellButton.text = StoryCore.CurrentMission != null
            ? SellTextPrefix + StoryCore.GetCurrentSwordPrice(item).MakeString(false)
            : NoMissionText;
        shopItemScrapButton.text = ScrapTextPrefix + ScrapAmount(item).MakeString(false);
    }

    // Renaming.

    public void ShopItemNameSelect() => lastItemName = shopItemName;

    /// <summary>Takes the edited name, or puts the previous one back when the new one is empty, only blanks or too long.</summary>
    public void ShopItemNameOnEndEdit()
    {
        var item = CurrentForgeItemUIOpenInShop;
        if (item == null) return;
        string text = shopItemName;
        // A name of blanks would show as none.
        if (string.IsNullOrWhiteSpace(text) || text.Length > ShopItemNameCharacterLimit)
        {
            shopItemName = lastItemName;
            return;
        }
        item.name = text;
        Master.instance?.SaveGame();
        Master.SkipNextSave = true;
        FacebookHandler.LogEvent(RenameEvent, 1f, null);
    }
}
