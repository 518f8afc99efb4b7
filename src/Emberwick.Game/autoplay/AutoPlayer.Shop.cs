/// <summary>The shop: gifts, the rack's swords, the upgrade screen and the next sword.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// Ends the run once enough swords are done; otherwise, once the shop has settled, does the first thing
    /// that applies: claims a gift, answers the story, decides on the open rack sword, lets the customer
    /// talk, looks at a rack sword, uses the upgrade screen, and at last starts the next sword.
    /// </summary>
    private void VisitShop(GameStageHandler stage, UIHandler ui)
    {
        Release();
        if (cyclesWanted is { } k && cyclesDone >= k)
        {
            sceneObject.scene?.RequestQuit();
            return;
        }
        if (_sinceDecision < DecisionDelay || !stage.homeScreenTransitionComplete) return;
        if (ui.newFreeGiftButton.shown) TapControl(ui.newFreeGiftButton);
        else if (ui.storyDialogueBox.shown) AnswerStory(ui);
        else if (ui.shopItemStatPanel.shown) DecideOnRackSword(ui);
        else if (!(CustomerWantsTalk() && TalkToCustomer(ui)))
        {
            if (!_inspected) InspectRackSword();
            else if (!UseUpgradeScreen(ui) && ui.newForgeButton.shown) TapControl(ui.newForgeButton);
        }
    }

    /// <summary>
    /// Looks at one rack sword a visit: the one the waiting customer would pay most for, else the newest.
    /// </summary>
    private void InspectRackSword()
    {
        _inspected = true;
        var shop = Shop.instance;
        if (shop == null) return;
        var mission = StoryCore.CurrentMission;
        bool waiting = mission is { active: true, fulfilled: false };
        int best = -1;
        double bestPrice = -1;
        for (int i = 0; i < shop.forgedItems.Count; i++)
        {
            var item = shop.forgedItems[i];
            if (item == null) continue;
            double price = waiting ? StoryCore.GetCurrentSwordPrice(item) : i;
            if (price > bestPrice && SwordOnScreen(shop, i, out _))
            {
                best = i;
                bestPrice = price;
            }
        }
        if (best >= 0 && SwordOnScreen(shop, best, out var at))
        {
            lastTap = "the rack sword in slot " + best;
            TapScreen(at);
        }
    }

    private static bool SwordOnScreen(Shop shop, int index, out Vector2 at)
    {
        at = default;
        var cam = Camera.main;
        if (cam == null || index >= shop.swordSlots.Count) return false;
        var sword = shop.swordSlots[index].GetComponentInChildren<ShopSwordInstance>();
        if (sword == null) return false;
        var p = cam.WorldToScreenPoint(sword.transform.position);
        at = new Vector2(p.X, p.Y);
        return p.Z > 0f && at.X > 0f && at.X < Screen.width && at.Y > Screen.height * 0.3f && at.Y < Screen.height * 0.8f;
    }

    /// <summary>Sells the open rack sword to a waiting customer, else closes its panel.</summary>
    private void DecideOnRackSword(UIHandler ui)
    {
        if (ui.shopItemSellButton is { shown: true, interactable: true } sell && StoryCore.CurrentMission is { active: true, fulfilled: false })
        {
            _confirmSale = true;
            TapControl(sell);
        }
        else TapControl(ui.shopItemCloseButton);
    }
}
