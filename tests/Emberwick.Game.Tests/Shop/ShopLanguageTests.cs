/*
 * Checks that shop text follows the chosen language, both on price tags already hanging and in
 * what customers say. xUnit creates the class anew for each test, so each gets its own
 * GameFixture. The string table and the current mission are static, however, and Dispose puts them
 * back so that later tests start in Chinese without a customer.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.UI.Panels;
using SystemExtensions;

namespace Emberwick.Game.Tests.Shops;

/// <summary>The shop in English: the rack's price tags and whatever a customer says.</summary>
public sealed class ShopLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        Strings.Use(Strings.Chinese);
        StoryCore.CurrentMission = null;
        _game.Dispose();
    }

    [Fact]
    public void The_rack_s_price_tags_are_made_again_from_the_table_in_the_frame_of_the_switch()
    {
        _game.AddSword(40);
        _game.host.Frame();
        var tag = _game.shop.swordSlots[0].GetComponentInChildren<ShopSwordInstance>()!;
        string price = (40.0 * Master.swordValue).MakeString(false);
        Assert.Equal("<sprite=1>" + price, tag.priceText);
        // With a wrong text in place, the check can pass only if the switch itself writes the tag
        // again.
        tag.priceText = "stale";
        LanguageChecks.Switch(_game.host, Strings.English);
        Assert.Equal(Strings.Format("shop.price", price), tag.priceText);
    }

    [Fact]
    public void Every_customer_s_offer_and_outcome_reads_without_chinese_in_english()
    {
        var blades = _game.Upgrade(Master.BladeStylesUpgrade);
        var hilts = _game.Upgrade(Master.HiltStylesUpgrade);
        // Unlocks the styles numbered 1 and 2 that the requests below ask for.
        blades.unlocked = [0, 1, 2];
        hilts.unlocked = [0, 1, 2];
        Strings.Use(Strings.English);
        var types = Enum.GetValues<StoryClasses.MissionRequest.Type>();
        var materials = MaterialDatabase.instance!.forgeMaterials;
        int seed = 0;
        // The first condition is never None and the second never equals the first, but the second
        // may be None, which covers requests with a single condition.
        foreach (var one in types.Where(t => t != StoryClasses.MissionRequest.Type.None))
            foreach (var two in types.Where(t => t != one))
            {
                StoryCore.SetUpMission();
                var m = StoryCore.CurrentMission!;
                m.request = new StoryClasses.MissionRequest(one, two, seed % 4, materials[seed % materials.Length].name, 5 + seed % 6, 1, 2);
                // A fixed seed per pair makes random wording repeatable, so a failing pair fails
                // again on the next run.
                Random.InitState(seed++);
                string offer = StoryCore.GetDialogue();
                Assert.DoesNotMatch(LanguageChecks.Cjk(), offer);
                Assert.Contains("<b>" + m.mainCharacter.name + "</b>", offer);
                m.outcome = (StoryUtilities.OutcomeResult)(seed % 3);
                Assert.DoesNotMatch(LanguageChecks.Cjk(), StoryCore.GetOutroText());
            }
        // Five real types, each paired with five others including None, give 25 pairs. A new
        // request type changes this count.
        Assert.Equal(5 * 5, seed);
    }
}
