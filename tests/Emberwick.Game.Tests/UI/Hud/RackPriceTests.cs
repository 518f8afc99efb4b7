/*
 * Puts two swords on the rack, brings the shop into view and compares the price labels with the
 * swords and their places on screen. Labels and sword slots share an index, so label i belongs to
 * slot i. The camera has to come to rest, and one more frame has to run, before positions are
 * compared.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Hud;

public sealed class RackPriceTests
{
    [Fact]
    public void Each_rack_sword_shows_its_price_under_it_while_the_shop_is_in_view()
    {
        using var g = new GameFixture();
        g.AddSword(10);
        g.AddSword(20);
        g.ui.ExitHomeScreen();
        GameStageHandler.instance!.Initialize(true);
        Assert.True(g.host.RunUntil(() => !CamTransitionController.transitioning, 2f));
        g.host.Frame();
        var labels = InterfaceView.Of(g.host.scene)!.canvas.GetComponentInChildren<RackPriceLabels>()!.labels;
        Assert.Equal(g.shop.swordSlots.Count, labels.Count);
        for (int i = 0; i < labels.Count; i++)
        {
            var (root, text, _) = labels[i];
            var sword = g.shop.swordSlots[i].GetComponentInChildren<ShopSwordInstance>();
            // An empty slot still has its label, which is kept inactive.
            Assert.Equal(sword != null, root.activeInHierarchy);
            if (sword == null) continue;
            Assert.Equal(sword.priceText, text.text);
            var at = Camera.main!.WorldToScreenPoint(sword.canvas!.transform.position);
            // The label's centre (its pivot) sits on the price point.
            Assert.Equal(at.X, root.transform.position.X, 1f);
            Assert.Equal(at.Y, root.transform.position.Y, 1f);
        }
        Assert.StartsWith("<sprite=1>", labels[1].text.text);

        // Leaving for the rocks takes them away.
        GameStageHandler.instance!.StartNewRound();
        g.host.Frame();
        Assert.All(labels, l => Assert.False(l.root.activeSelf));
    }
}
