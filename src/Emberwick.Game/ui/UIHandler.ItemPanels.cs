/*
 * Holds the state of two panels, one for a sword just forged and one for a rack sword opened in
 * the shop, as plain strings and UIControl objects. Each display method copies the item's name,
 * rarity, materials and income into its panel's strings through shared helpers, so later changes
 * to the item show only after another call. The finished panel also chooses between storing and
 * scrapping, and its button hands control to the stage handler. The shop panel remembers its open
 * item in CurrentForgeItemUIOpenInShop, which the refresh relies on and closing clears.
 */
using System.Globalization;
using ForgeClasses;
using SystemExtensions;

/// <summary>The finished-item and shop-item panels.</summary>
public sealed partial class UIHandler
{
    // Finished-item and shop-item panels.
    public UIControl finishedItemStatPanel = new("finishedItemStatPanel");
    public UIControl forgeEndCenterButton = new("forgeEndCenterButton");
    public UIControl forgeEndLeftButton = new("forgeEndLeftButton");
    public UIControl forgeEndRightButton = new("forgeEndRightButton");
    public string finishedItemName = "";
    public string finishedItemRarity = "";
    public string finishedItemMaterials = "";
    public string finishedItemMaterialPercents = "";
    public string finishedItemValue = "";
    public UIControl shopItemStatPanel = new("shopItemStatPanel");

    // Finished-item panel.

    /// <summary>Shows the finished sword's description and what can be done with it.</summary>
    public void DisplayFinishedItemUI(ForgedItem item)
    {
        finishedItemStatPanel.SetActive(true);
        var shop = Shop.instance;
        // With no shop both flags are true, which leads to the scrap offer below.
        bool full = shop == null || shop.GetNextFreeSlot() == -1;
        bool valueLow = shop == null || shop.GetNextSlot(item, false) == -1;
        forgeEndCenterButton.SetActive(false);
        forgeEndLeftButton.SetActive(false);
        forgeEndRightButton.SetActive(false);
        WriteFinishedDescription(item);
        var stage = GameStageHandler.instance;
        // Worked out once and captured by the button's action, so the payout is the very amount
        // the label was made from, even if Master.swordValue changes while the panel is open.
        double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        // Storing is offered if either lookup finds a slot. With no free slot but GetNextSlot
        // returning 3, full is true and valueLow false, so the button still says STORE; scrapping
        // needs both to return -1.
        if (!full || !valueLow)
        {
            Bind(forgeEndCenterButton, "STORE", () => stage?.MoveToShop(false));
        }
        else
        {
            Bind(forgeEndCenterButton, "分解-<sprite=1> " + scrap.MakeString(false), () =>
            {
                Master.instance?.AddMoney(scrap);
                stage?.MoveToShop(true);
            });
        }
        if (!forgeEndCenterButton.shown && !forgeEndLeftButton.shown && !forgeEndRightButton.shown)
            Bind(forgeEndCenterButton, "NEXT", () => stage?.MoveToShop(valueLow));
    }

    /// <summary>
    /// Shows the button and makes the given action its only listener. Without the clearing, a tap
    /// would also run actions left from earlier swords, including their scrap payments.
    /// </summary>
    private static void Bind(UIControl button, string text, Action action)
    {
        button.SetActive(true);
        button.text = text;
        button.RemoveAllListeners();
        button.AddListener(action);
    }

    private void WriteFinishedDescription(ForgedItem item)
    {
        finishedItemName = item.name;
        finishedItemRarity = Master.GetItemRarityName(item.GetRarity());
        (finishedItemMaterials, finishedItemMaterialPercents) = DescribeComposition(item, namePercents: true);
        finishedItemValue = IncomeText(item);
    }

    /// <summary>
    /// The item's materials, most first, one a line, and their shares beside them ("n1" and a percent sign),
    /// with each share preceded by its material's name when <paramref name="namePercents"/> is set.
    /// </summary>
    private static (string names, string percents) DescribeComposition(ForgedItem item, bool namePercents)
    {
        var culture = CultureInfo.CurrentCulture;
        var names = new System.Text.StringBuilder();
        var percents = new System.Text.StringBuilder();
        // The sort is stable, so materials with equal shares keep the order in which
        // GetComposition lists them.
        var parts = item.GetComposition().OrderByDescending(p => p.Value).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            // Breaks go before each line except the first, and into both texts, so row n of one
            // matches row n of the other. An item with no materials gives two empty strings.
            if (i > 0)
            {
                names.Append('\n');
                percents.Append('\n');
            }
            names.Append(parts[i].Key.name);
            if (namePercents) percents.Append(parts[i].Key.name).Append(":  ");
            // Shares are fractions: 0.256 becomes 25.6%, with the current culture's decimal sign.
            // Each is rounded alone, so three equal thirds show 33.3 each and add up to 99.9.
            percents.Append((parts[i].Value * 100f).ToString("n1", culture)).Append('%');
        }
        return (names.ToString(), percents.ToString());
    }

    private static string IncomeText(ForgedItem item) => "<sprite=1>" + (item.GetValue() * Master.swordValue).MakeString(false) + "/分.";

    /// <summary>
    /// The centre button keeps its listener, but Click ignores a control that is not shown.
    /// </summary>
    public void CloseFinishedItemUI()
    {
        finishedItemStatPanel.SetActive(false);
        forgeEndCenterButton.SetActive(false);
        forgeEndLeftButton.SetActive(false);
        forgeEndRightButton.SetActive(false);
    }

    public void CloseShopItemUI()
    {
        shopItemStatPanel.SetActive(false);
        // Stops RefreshShopItemInfoButtons from reopening the panel; lastDisplayedItem is kept.
        CurrentForgeItemUIOpenInShop = null;
    }

    // ---- Shop-item panel: the rack sword a tap opened ----

    /// <summary>The item the shop-item panel last showed.</summary>
    public ForgedItem? lastDisplayedItem;
    /// <summary>The panel's editable name field.</summary>
    public string shopItemName = "";
    public string shopItemRarity = "";
    public string shopItemMaterials = "";
    public string shopItemMaterialPercents = "";
    public string shopItemValue = "";
    /// <summary>
    /// Starts shown because DisplayShopItemUI sets only its text, and a control that is not shown
    /// refuses clicks.
    /// </summary>
    public UIControl shopItemScrapButton = new("shopItemScrapButton", shown: true);

    /// <summary>Shows a rack sword's panel: its description and what scrapping it would pay.</summary>
    public void DisplayShopItemUI(ForgedItem item)
    {
        lastDisplayedItem = item;
        CurrentForgeItemUIOpenInShop = item;
        shopItemStatPanel.SetActive(true);
        WriteShopDescription(item);
        shopItemScrapButton.text = ShopScrapText(item);
    }

    private static string ShopScrapText(ForgedItem item)
        => "分解-<sprite=1> " + (item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier).MakeString(false);

    private void WriteShopDescription(ForgedItem item)
    {
        shopItemName = item.name;
        shopItemRarity = Master.GetItemRarityName(item.GetRarity());
        (shopItemMaterials, shopItemMaterialPercents) = DescribeComposition(item, namePercents: false);
        shopItemValue = IncomeText(item);
    }

    /// <summary>Rewrites the open shop-item panel, whose prices follow the mission time.</summary>
    public void RefreshShopItemInfoButtons()
    {
        // Runs the whole display again, so the name field is also reset from the item's name.
        if (shopItemStatPanel.shown && CurrentForgeItemUIOpenInShop != null) DisplayShopItemUI(CurrentForgeItemUIOpenInShop);
    }
}
