using Emberwick.Game.Tests.Core;
using ForgeClasses;
using StoryClasses;
using SystemExtensions;

namespace Emberwick.Game.Tests.UI.Story;

/// <summary>
/// A sword sold to the waiting customer, through the drawn panels: the sale says who paid how much and the coins
/// fly, and the mission timer in the top band says what it counts down to.
/// </summary>
public sealed class SaleFeedbackTests : IDisposable
{
    private readonly GameFixture _game = new();

    public SaleFeedbackTests()
    {
        StoryCore.CurrentMission = null;
        _game.ui.ExitHomeScreen();
        // The first move to the rocks ends before the shop is set up; its arrival would fill the pickaxe's upgrades.
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Master.Tutorial = false;
    }

    public void Dispose()
    {
        StoryCore.CurrentMission = null;
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;

    private static StoryMission Waiting() => new(
        new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f,
            new Dictionary<string, float>(), 7),
        new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.None, 0, "", 100f, 0, 0),
        "death@slay a dragon for fame")
    { active = true };

    /// <summary>The shop's full upgrade screen, as a sword's arrival leaves it.</summary>
    private void InTheShop()
    {
        var stage = GameStageHandler.instance!;
        stage.currentPhase = GameStageHandler.Phase.Shop;
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        host.Frames(20);
    }

    private MoneyGains Gains => InterfaceView.Of(host.scene)!.hud.sceneObject.GetComponentInChildren<MoneyGains>()!;

    public enum Where { FromTheRack, AtTheShowOff }

    public static TheoryData<Where, double> Sales => new()
    {
        // where, the rack's value besides the sword sold: a large rack earns more in two seconds than the sale pays
        { Where.FromTheRack, 0 },
        { Where.FromTheRack, 200_000 },
        { Where.AtTheShowOff, 0 },
        { Where.AtTheShowOff, 200_000 },
    };

    [Theory]
    [MemberData(nameof(Sales))]
    public void A_sale_to_the_customer_names_the_buyer_and_the_price_and_sends_coins_to_the_money(Where where, double rack)
    {
        if (rack > 0) _game.AddSword(rack);
        var item = new ForgedItem("Sold", [new ForgeMaterial("Fresh", Color.white, 0, 7)], -1, 0, 0);
        StoryCore.CurrentMission = Waiting();
        double price = StoryCore.GetCurrentSwordPrice(item);
        Assert.True(price < rack / 60.0 * Master.swordValue * 2 || rack == 0);
        double money = _game.master.money;

        if (where == Where.FromTheRack)
        {
            InTheShop();
            _game.shop.AddForgedItem(item);
            ui.DisplayShopItemUI(item);
            host.Frames(20);
            host.TapControl(ui.shopItemSellButton.name);
            host.Frame();
            host.TapControl("twoButtonLeft");
        }
        else
        {
            var stage = GameStageHandler.instance!;
            stage.currentItem = item;
            stage.hammerItem!.SetActive(true);
            stage.HammerToShowOffTransition();
            host.Frames(20);
            Assert.StartsWith(UIHandler.SellTextPrefix, ui.forgeEndLeftButton.text);
            host.TapControl(ui.forgeEndLeftButton.name);
        }

        Assert.True(StoryCore.CurrentMission!.fulfilled);
        Assert.True(_game.master.money >= money + price);
        var notice = host.scene.Find(NoticeView.Name);
        Assert.True(notice is { activeInHierarchy: true }, "no line tells of the sale");
        // Who bought it and what it brought, readable without Chinese too.
        string line = notice!.GetComponentInChildren<Text>()!.text;
        Assert.Contains("+<sprite=1>" + price.MakeString(false), line);
        Assert.Contains("Sold to Amelia", line);
        Assert.True(Gains.liveEffects > 0, "no coins fly to the money");
        var amount = InterfaceView.Of(host.scene)!.hud.sceneObject.GetComponentsInChildren<Text>().FirstOrDefault(t => t.sceneObject.name == "Gain");
        Assert.NotNull(amount);
    }

    public static TheoryData<bool, string> Timers => new()
    {
        // a customer went off with a sword, the timer's caption
        { true, UIHandler.CustomerReturnsCaption },
        { false, UIHandler.NextCustomerCaption },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void The_mission_timer_says_what_it_counts_down_to(bool sold, string caption)
    {
        if (sold)
        {
            StoryCore.CurrentMission = Waiting();
            ui.SellToCustomer(new ForgedItem("Sold", [new ForgeMaterial("Fresh", Color.white, 0, 7)], -1, 0, 0), false);
        }
        InTheShop();
        // The story clock's next half-second tick puts the timer up.
        host.RunSeconds(1f);

        var timer = InterfaceView.Of(host.scene)!.bindings.ViewOf(ui.missionTimeDisplay)!;
        Assert.True(timer.activeInHierarchy);
        var texts = timer.GetComponentsInChildren<Text>().ToDictionary(t => t.sceneObject.name, t => t.text);
        Assert.EndsWith("秒. ", texts["Label"]);
        Assert.Equal(caption, texts["MissionTimeCaption"]);
        Assert.Empty(new LayoutAudit(host.scene).faults);
    }
}
