/*
 * Puts each story text on the screen in Chinese, switches the language and checks the English
 * texts that are drawn. Most tests pass a lookup for the drawn view to
 * LanguageChecks.AssertRelabels, which returns the English texts for closer checks; the sale tests
 * switch the language themselves. The mission, the ledger and the language are static state shared
 * by the tests, so the constructor and Dispose reset what a test may have left behind.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.UI.Panels;
using ForgeClasses;
using StoryClasses;
using SystemExtensions;

namespace Emberwick.Game.Tests.UI.Story;

/// <summary>The story screens in both languages, relabelled in the frame of a switch: dialogue, ledger, timer, skip offer and the sale's notice.</summary>
public sealed class StoryScreenLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public StoryScreenLanguageTests()
    {
        // Mission and ledger are static, so entries from an earlier test would otherwise appear on
        // this one's screens.
        StoryCore.CurrentMission = null;
        StoryCore.LedgerEntries = new();
        _game.ui.ExitHomeScreen();
        _game.host.RunUntil(() => !CamTransitionController.transitioning, 2f);
        Master.Tutorial = false;
    }

    public void Dispose()
    {
        // Some tests end in English; without this the next test would start in that language and
        // its Chinese expectations would fail.
        Strings.Use(Strings.Chinese);
        StoryCore.CurrentMission = null;
        StoryCore.LedgerEntries = new();
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;
    private GameHost host => _game.host;
    /// <summary>
    /// Bindings lead from the logical control to its drawn object, which is where the relabelled
    /// texts are read.
    /// </summary>
    private SceneObject ViewOf(UIControl c) => InterfaceView.Of(host.scene)!.bindings.ViewOf(c)!;

    /// <summary>
    /// An inactive mission is an offer still to be answered, an active one has been accepted. The
    /// rarity request matters, because its rarity word is the part of the offer that gets
    /// translated.
    /// </summary>
    private static StoryMission Mission(bool active) => new(
        new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f, new(), 7),
        new MissionRequest(MissionRequest.Type.Rarity, MissionRequest.Type.None, 2, "", 9f, 0, 0),
        "death@slay a dragon for fame")
    { active = active };

    /// <summary>
    /// Sets the phase by hand, so no sword has to be forged first, and then runs 20 frames for the
    /// screen to settle.
    /// </summary>
    private void InTheShop()
    {
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.ToggleUpgradeMode(true);
        ui.TransitionToShopUpgrade();
        host.Frames(20);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_and_the_outcome_relabel_with_the_same_phrases_in_the_frame_of_the_switch(bool outcome)
    {
        var m = Mission(active: outcome);
        StoryCore.CurrentMission = m;
        // An outcome needs a customer who has come back with a result, so these fields are set
        // together before the dialogue is built from them.
        if (outcome) (m.fulfilled, m.charReturned, m.outcome, m.killedEnemy) = (true, true, StoryUtilities.OutcomeResult.Success, true);
        ui.ShowStoryDialogue(!outcome);
        host.Frame();
        // Kept from before the switch, as the reference for both the English sentence and the
        // return to Chinese.
        string chinese = ui.storyDialogueText;

        var english = LanguageChecks.AssertRelabels(host, () => ViewOf(ui.storyDialogueBox));
        if (outcome) Assert.Contains("and killed my enemy.", chinese);
        else
        {
            Assert.Contains(">稀 </color></b> quality", chinese);
            // The same sentence: only the rarity word changed.
            Assert.Contains(chinese.Replace(">稀 <", ">Rare<"), english);
            Assert.Contains("« Refuse      Accept »", english);
            Assert.Contains("Accept", english);
        }
        Assert.Contains(outcome ? "OK" : "Refuse", english);
        // The Chinese text must come back exactly. A dialogue generated anew on each switch could
        // pick other wording and fail here.
        Assert.Equal(chinese, ui.storyDialogueText);
    }

    [Fact]
    public void The_ledger_relabels_its_title_entries_and_close_button_in_the_frame_of_the_switch()
    {
        // The first entry mixes English field names with Chinese rarity words and trailing spaces;
        // the second has nothing to translate.
        StoryCore.LedgerEntries = ["1/3/2027\nOliver the Farmer\nOrder: 超罕见 \nItem Sold: 罕见  \nOutcome: Fail", "an entry of no known words"];
        InTheShop();
        host.TapControl(ui.ledgerButton.name);
        host.Frame();
        Assert.True(ui.ledgerPanelObject.shown);

        var english = LanguageChecks.AssertRelabels(host, () => ViewOf(ui.ledgerPanelObject));
        Assert.Contains("Ledger", english);
        Assert.Contains("OK", english);
        // The spaces after the rarity words go with them: "Order: 超罕见 " becomes "Order: Super
        // Rare" with the line break right behind it.
        Assert.Contains(english, t => t.Contains("Order: Super Rare\nItem Sold: Uncommon\nOutcome: Fail", StringComparison.Ordinal));

        // With no entries the ledger shows a word of its own, which is checked separately in
        // English.
        StoryCore.LedgerEntries = new();
        ui.ShowLedger();
        LanguageChecks.Switch(host, Strings.English);
        Assert.Equal("Empty", ui.ledgerText);
    }

    [Fact]
    public void The_timer_its_caption_and_the_skip_offer_relabel_in_the_frame_of_the_switch()
    {
        InTheShop();
        host.RunSeconds(1f);
        var timer = ViewOf(ui.missionTimeDisplay);
        Assert.True(timer.activeInHierarchy);
        var english = LanguageChecks.AssertRelabels(host, () => timer);
        Assert.Contains("Next customer", english);
        // The seconds left keep changing, so only the form is checked: a digit first, an "s" last.
        // EndsWith is tested first, so an empty text never reaches t[0].
        Assert.Contains(english, t => t.EndsWith('s') && char.IsDigit(t[0]));

        host.TapControl(ui.missionTimeDisplay.name);
        // The close control appears after two seconds, and 2.1 is just past that.
        host.RunSeconds(2.1f);
        Assert.True(ui.storyTimeSkipCloseButton.shown);
        var skip = LanguageChecks.AssertRelabels(host, () => ViewOf(ui.storyTimeSkipPanel));
        Assert.Contains(skip, t => t.EndsWith("s\nSkip\n<sprite=2>", StringComparison.Ordinal));
        Assert.Contains("OK", skip);
    }

    [Fact]
    public void A_sale_in_english_names_the_buyer_and_the_price_without_chinese()
    {
        StoryCore.CurrentMission = Mission(active: true);
        var item = new ForgedItem("Sold", [new ForgeMaterial("Fresh", Color.white, 0, 7)], -1, 0, 0);
        // The price depends on the current mission, so the mission has to be set before this call.
        double price = StoryCore.GetCurrentSwordPrice(item);
        Strings.Use(Strings.English);
        // SaleText is called directly, so no frame is needed between the language change and the
        // check.
        Assert.Equal("+<sprite=1>" + price.MakeString(false) + " from Amelia\nSold to Amelia", UIHandler.SaleText("Amelia", price));
        Strings.Use(Strings.Chinese);
        Assert.Equal("卖给 Amelia  +<sprite=1>" + price.MakeString(false) + "\nSold to Amelia", UIHandler.SaleText("Amelia", price));
    }

    [Fact]
    public void A_sale_notice_that_is_up_relabels_in_the_frame_of_the_switch()
    {
        StoryCore.CurrentMission = Mission(active: true);
        var item = new ForgedItem("Sold", [new ForgeMaterial("Fresh", Color.white, 0, 7)], -1, 0, 0);
        // Name and price are read before the sale, so the expected line does not depend on what
        // the sale does to the mission.
        string customer = StoryCore.CurrentMission!.mainCharacter.name;
        double price = StoryCore.GetCurrentSwordPrice(item);
        _game.ui.SellToCustomer(item, fromShop: false);
        _game.host.Frame();
        Assert.StartsWith("卖给 ", _game.ui.noticeText, StringComparison.Ordinal);
        GameLanguage.Choose(Strings.English);
        // One frame is all the notice gets: it must be rewritten while it is up, not at the next
        // sale.
        _game.host.Frame();
        Assert.Equal("+<sprite=1>" + price.MakeString(false) + " from " + customer + "\nSold to " + customer, _game.ui.noticeText);
    }
}
