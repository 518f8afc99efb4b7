using ForgeClasses;
using SystemExtensions;

/// <summary>The sword shown in a rack slot, with its price label; a tap on it opens its info panel.</summary>
public sealed class ShopSwordInstance : Sword
{
    /// <summary>The slot number of the item shown: an index into the shop's item list.</summary>
    public int index = -1;
    /// <summary>The world-space label that carries the price.</summary>
    public SceneObject? canvas;
    public string priceText = "";

    /// <summary>Replaces the plain sword's set-up, so the big collider stays on and the sword can be tapped.</summary>
    protected override void Start()
    {
        UpdatePriceText();
    }

    protected override void OnLanguageChanged() => UpdatePriceText();

    /// <summary>The price at the current sword-value factor; a sword whose entry is already empty keeps its label.</summary>
    public void UpdatePriceText()
    {
        var item = ShownItem();
        if (item == null) return;
        priceText = Strings.Format("shop.price", (item.GetValue() * Master.swordValue).MakeString(false));
    }

    protected override void Update()
    {
        // A press on the interface drawn over the rack is not a press on the sword.
        if (!Input.GetMouseButtonDown(0) || EventSystem.IsPointerOverUI || !PressedOnMe()) return;
        OnTapped();
    }

    /// <summary>A press on the sword: the panel opens after the tap time, unless a panel or popup is in the way.</summary>
    public void OnTapped()
    {
        if (Blocked()) return;
        Invoke(nameof(DisplayInfoUI), SwordRack.TapTime);
    }

    private static bool Blocked()
    {
        var ui = UIHandler.instance;
        return ui != null && (Showing(ui.awayEarningsPopupBox) || ui.shopItemStatPanel.shown || ui.settingsPanel.shown
            || Showing(ui.popupBox) || ui.storyDialogueBox.shown);
    }

    /// <summary>
    /// Opens the item's panel, unless the press became a drag, the sword is fading out, or something opened
    /// in the meantime (the same tap on the customer standing in front of the rack opens the story dialogue).
    /// </summary>
    public void DisplayInfoUI()
    {
        if (Input.GetMouseButton(0) || Blocked()) return;
        var item = ShownItem();
        if (item == null) return;
        UIHandler.instance?.DisplayShopItemUI(item);
    }

    /// <summary>The player's name for the sword shown, or empty while it keeps the name every sword starts with.</summary>
    public string shownName => ShownItem()?.name is { } n && n != ForgedItem.DefaultName ? n : "";

    private ForgedItem? ShownItem()
    {
        var shop = Shop.instance;
        if (shop == null || index < 0 || index >= shop.forgedItems.Count) return null;
        return shop.forgedItems[index];
    }

    private static bool Showing(PopupBox? box) => box != null && box.sceneObject.activeInHierarchy;

    private bool PressedOnMe()
    {
        var cam = Camera.main;
        if (cam == null || bigCollider == null) return false;
        foreach (var hit in Physics.RaycastAll(cam.ScreenPointToRay(Input.mousePosition), SwordRack.PressReach, Physics.AllLayers, includeTriggers: true))
            if (hit.collider == bigCollider) return true;
        return false;
    }
}
