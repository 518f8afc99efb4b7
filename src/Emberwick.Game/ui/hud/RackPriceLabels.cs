/// <summary>
/// The prices under the rack's swords: one label per rack slot, kept over the sword's price point (its
/// price canvas in the world) and showing its price text, while the shop is in view. A sword the player
/// named (any name but the one every sword starts with) carries a name plate over its price, a long name cut
/// short with an ellipsis.
/// </summary>
public sealed class RackPriceLabels : SceneComponent
{
    public Transform? layer;
    public readonly List<(SceneObject root, Text text, WorldLabel place)> labels = new();
    /// <summary>Each slot's name plate and the name it was cut from.</summary>
    private readonly List<(SceneObject plate, Text text, string name)> _plates = new();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var shop = Shop.instance;
        var stage = GameStageHandler.instance;
        bool inView = shop != null && stage != null && stage.currentPhase == GameStageHandler.Phase.Shop && !CamTransitionController.transitioning
            && CamTransitionController.instance?.currentPosition == CamTransitionController.CamPosition.Shop;
        int slots = shop?.swordSlots.Count ?? 0;
        while (labels.Count < slots && layer != null)
        {
            labels.Add(NewLabel(layer, labels.Count));
            _plates.Add(NewPlate(labels[^1].root.transform));
        }
        for (int i = 0; i < labels.Count; i++)
        {
            var (root, text, place) = labels[i];
            ShopSwordInstance? sword = inView && i < slots ? shop!.swordSlots[i].GetComponentInChildren<ShopSwordInstance>() : null;
            bool show = sword != null && sword.canvas != null && sword.priceText.Length > 0;
            if (root.activeSelf != show) root.SetActive(show);
            if (!show) continue;
            place.target = sword!.canvas!.transform;
            if (text.text != sword.priceText) text.text = sword.priceText;
            var (plate, plateText, plateName) = _plates[i];
            string name = sword.shownName;
            if (name != plateName)
            {
                plateText.text = Shortened(name, plateText, PlateWidth - 12f);
                _plates[i] = (plate, plateText, name);
            }
            bool named = name.Length > 0;
            if (plate.activeSelf != named) plate.SetActive(named);
            place.keepInsideX = EdgeMargin * Screen.width / Canvas.DefaultReferenceWidth;
            place.Place();
        }
    }

    /// <summary>Units a tag keeps from the view's sides (it slides in): the outer swords stand near them, on a tall screen past them.</summary>
    public const float EdgeMargin = 8f;

    // As wide as the price tag, so a tag slid inside the view brings its plate with it.
    private const float PlateWidth = 130f, PlateHeight = 44f;
    public const float PlateTextSize = 26f;

    /// <summary>A small dark plate over the price tag, with the sword's name in cream.</summary>
    private static (SceneObject, Text, string) NewPlate(Transform tag)
    {
        var rt = UIKit.Rect(tag, "NamePlate", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-PlateWidth / 2f, 6f), new Vector2(PlateWidth / 2f, 6f + PlateHeight));
        var image = UIKit.Panel(rt, new Color(0.10f, 0.12f, 0.17f, 0.88f), 16f);
        image.raycastTarget = false;
        var text = UIKit.Label(UIKit.Fill(rt.transform, "Name", 2f), "", PlateTextSize, TextAnchor.MiddleCenter, bold: true);
        text.color = UIKit.TextColor;
        text.enableWordWrapping = false;
        text.richText = false;
        rt.sceneObject.SetActive(false);
        return (rt.sceneObject, text, "");
    }

    /// <summary>The name as it fits the plate's width at the label's size: whole, or cut with an ellipsis.</summary>
    public static string Shortened(string name, Text label, float width)
    {
        var settings = label.settings with { autoSize = false, wrap = false };
        float Width(string s) => TextLayout.Layout(s, false, settings, 0f, 0f).contentWidth;
        if (name.Length == 0 || Width(name) <= width) return name;
        var runes = name.EnumerateRunes().ToList();
        for (int n = runes.Count - 1; n > 0; n--)
        {
            string cut = string.Concat(runes.Take(n).Select(r => r.ToString())).TrimEnd() + "…";
            if (Width(cut) <= width) return cut;
        }
        return "…";
    }

    private static (SceneObject, Text, WorldLabel) NewLabel(Transform layer, int index)
    {
        // Narrow enough that the outer swords' tags keep off the view's sides on a 9:16 screen.
        var rt = UIKit.Rect(layer, "RackPrice" + index, Vector2.Zero, Vector2.Zero, new Vector2(-65f, -26f), new Vector2(65f, 26f));
        var image = UIKit.Panel(rt, new Color(0.12f, 0.09f, 0.07f, 0.8f), 28f);
        image.raycastTarget = false;
        var text = UIKit.Label(UIKit.Fill(rt.transform, "Price", 4f), "", 38f, TextAnchor.MiddleCenter, bold: true);
        text.color = UIKit.Gold;
        text.enableAutoSizing = true;
        text.fontSizeMin = 20f;
        text.fontSizeMax = 38f;
        var place = rt.sceneObject.AddComponent<WorldLabel>();
        rt.sceneObject.SetActive(false);
        return (rt.sceneObject, text, place);
    }
}
