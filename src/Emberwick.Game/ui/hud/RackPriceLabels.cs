/// <summary>
/// The prices under the rack's swords: one label per rack slot, kept over the sword's price point (its
/// price canvas in the world) and showing its price text, while the shop is in view.
/// </summary>
public sealed class RackPriceLabels : SceneComponent
{
    public Transform? layer;
    public readonly List<(SceneObject root, Text text, WorldLabel place)> labels = new();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var shop = Shop.instance;
        var stage = GameStageHandler.instance;
        bool inView = shop != null && stage != null && stage.currentPhase == GameStageHandler.Phase.Shop && !CamTransitionController.transitioning
            && CamTransitionController.instance?.currentPosition == CamTransitionController.CamPosition.Shop;
        int slots = shop?.swordSlots.Count ?? 0;
        while (labels.Count < slots && layer != null) labels.Add(NewLabel(layer, labels.Count));
        for (int i = 0; i < labels.Count; i++)
        {
            var (root, text, place) = labels[i];
            ShopSwordInstance? sword = inView && i < slots ? shop!.swordSlots[i].GetComponentInChildren<ShopSwordInstance>() : null;
            bool show = sword != null && sword.canvas != null && sword.priceText.Length > 0;
            if (root.activeSelf != show) root.SetActive(show);
            if (!show) continue;
            place.target = sword!.canvas!.transform;
            if (text.text != sword.priceText) text.text = sword.priceText;
            place.keepInsideX = EdgeMargin * Screen.width / Canvas.DefaultReferenceWidth;
            place.Place();
        }
    }

    /// <summary>Units a tag keeps from the view's sides (it slides in): the outer swords stand near them, on a tall screen past them.</summary>
    public const float EdgeMargin = 8f;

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
