using ForgeClasses;
using SystemExtensions;

/// <summary>The sword shown in a rack slot, with its price label.</summary>
public sealed class ShopSwordInstance : SceneComponent
{
    /// <summary>The slot number of the item shown: an index into the shop's item list.</summary>
    public int index = -1;
    /// <summary>The world-space label that carries the price.</summary>
    public SceneObject? canvas;
    public string priceText = "";
    public int blade;
    public int hilt;
    public Color color = Color.white;
    /// <summary>Height of the sword's base above its slot, in units of the slot's scale.</summary>
    public float verticalOffsetForRack = 0.5f;

    protected override void Start() => UpdatePriceText();

    public void SetSwordAndHilt(int bladeIndex, int hiltIndex)
    {
        blade = bladeIndex;
        hilt = hiltIndex;
    }

    public void SetColor(Color c) => color = c;

    public float GetVerticalOffsetForRack() => verticalOffsetForRack;

    /// <summary>The price at the current sword-value factor; a sword whose entry is already empty keeps its label.</summary>
    public void UpdatePriceText()
    {
        var shop = Shop.instance;
        if (shop == null || index < 0 || index >= shop.forgedItems.Count) return;
        ForgedItem? item = shop.forgedItems[index];
        if (item == null) return;
        priceText = "<sprite=1>" + (item.GetValue() * Master.swordValue).MakeString(false);
    }
}
