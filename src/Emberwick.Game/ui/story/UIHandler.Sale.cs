using SystemExtensions;

/// <summary>
/// A sword sold to the waiting customer: the customer leaves with it at once, so the sale says on screen
/// who paid how much, and the coins fly into the money display whatever the rack earns meanwhile.
/// </summary>
public sealed partial class UIHandler
{
    /// <summary>Counts the sales told on screen; the money display's coins fly for each one.</summary>
    public int salesMade;

    /// <summary>The line a sale leaves on screen.</summary>
    public static string SaleText(string customer, double price) =>
        Strings.Format("story.sale", StoryUtilities.ShownName(customer), price.MakeString(false));

    /// <summary>Sells <paramref name="item"/> to the current mission's character and tells the player so.</summary>
    public void SellToCustomer(ForgeClasses.ForgedItem item, bool fromShop)
    {
        var mission = StoryCore.CurrentMission;
        if (mission == null) return;
        string customer = mission.mainCharacter.name;
        double price = StoryCore.GetCurrentSwordPrice(item);
        StoryCore.SellSword(item, fromShop);
        salesMade++;
        // Made again if the language changes while it shows.
        ShowNotice(() => SaleText(customer, price));
    }
}
