/*
 * Checks what a player sees and gets from the finished-item panel and the shop-item panel. A test
 * sets the rack and the mission through the fixture, opens a panel, then taps drawn controls or
 * calls the UI handler directly. Results are read from labels, money, rack, mission and save file.
 * Prices follow the sword's value times Master.swordValue: in these cases a sale brings ten times
 * that and scrapping five times, so a sword of 10 sells for 100 and scraps for 50. Several of
 * these are static, so the order of the steps within a test matters.
 */
using ForgeClasses;
using SaveManager;
using static Emberwick.Game.Tests.UI.Panels.ItemPanelFixture;

namespace Emberwick.Game.Tests.UI.Panels;

/// <summary>The finished-item and shop-item panels in the real scene, through their drawn controls.</summary>
public sealed class ItemPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each case, so a case starts with its own fixture and
    /// cannot inherit the rack or the panels of the one before.
    /// </summary>
    private readonly ItemPanelFixture f = new();

    public void Dispose() => f.Dispose();

    private UIHandler ui => f.ui;

    // ---- Finished-item panel ----

    public enum RackState { Free, Full, NoShop }

    [Theory]
    // rack (five swords of 10 with one slot free, six of 10, or no shop at all), mission waiting, new sword's value
    //   -> the drawn left, centre and right labels (null = hidden). A blade-0 sword sells for ten times its value.
    [InlineData(RackState.Free, true, 20.0, "卖 - <sprite=1> 200", null, "STORE")]
    [InlineData(RackState.Free, false, 20.0, null, "STORE", null)]
    [InlineData(RackState.Full, false, 4.0, null, "分解-<sprite=1> 20", null)]
    [InlineData(RackState.Full, false, 20.0, null, "STORE", null)]
    [InlineData(RackState.Full, true, 20.0, "卖 - <sprite=1> 200", null, "STORE")]
    [InlineData(RackState.Full, true, 4.0, "卖 - <sprite=1> 40", null, "分解-<sprite=1> 20")]
    [InlineData(RackState.NoShop, false, 20.0, null, "NEXT", null)]
    public void The_finished_panel_offers_the_buttons_of_its_rack_and_mission(RackState rack, bool waiting, double value,
        string? left, string? centre, string? right)
    {
        // Six swords fill the rack and five leave one slot. On a full rack a new sword worth 4 is
        // below the stored 10s and is offered for scrap at 5 x 4 = 20, while one worth 20 may
        // still be stored.
        f.Rack(Enumerable.Repeat(10.0, rack == RackState.Full ? 6 : 5).ToArray());
        f.Mission(waiting ? MissionState.Waiting : MissionState.None);
        var item = f.AtShowOff(Sword(value));
        var shop = Shop.instance;
        if (rack == RackState.NoShop)
        {
            // The panel looks at Shop.instance when it is displayed, so it is displayed a second
            // time while the instance is missing. The finally puts the static back even if the
            // display throws; otherwise the rest of the test and the clean-up would run without a
            // shop.
            Shop.instance = null;
            try { ui.DisplayFinishedItemUI(item); }
            finally { Shop.instance = shop; }
            f.host.Frame();
        }

        Assert.True(f.Drawn(ui.finishedItemStatPanel).activeInHierarchy);
        // The order is left, centre, right, matching the case data. A lone action sits in the
        // centre; with a waiting mission the sale takes the left and the other action moves to the
        // right.
        Assert.Equal([left, centre, right],
            new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton }.Select(f.DrawnLabel));
        // Opening it again (a refill) leaves one action per button.
        ui.DisplayFinishedItemUI(item);
        // A listener added on top of the old one would make a single tap store, scrap or sell
        // twice. Hidden buttons are left out, since no tap can reach them.
        Assert.All(new[] { ui.forgeEndLeftButton, ui.forgeEndCenterButton, ui.forgeEndRightButton }.Where(b => b.shown),
            b => Assert.Equal(1, b.listenerCount));
    }

    public enum Outcome { Slot, NoSlot }

    [Theory]
    // rack values, mission waiting, new sword's value, button tapped -> money gained, slot the sword ends in (-1 none)
    [InlineData(new[] { 10.0, 10.0, 10.0 }, false, 20.0, "forgeEndCenterButton", 0.0, 3)]
    [InlineData(new[] { 10.0, 10.0, 5.0, 10.0, 10.0, 10.0 }, false, 20.0, "forgeEndCenterButton", 0.0, 2)]
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0 }, false, 4.0, "forgeEndCenterButton", 20.0, -1)]
    [InlineData(new[] { 10.0, 10.0, 10.0, 10.0, 10.0, 10.0 }, true, 4.0, "forgeEndRightButton", 20.0, -1)]
    [InlineData(new[] { 10.0, 10.0, 10.0 }, true, 20.0, "forgeEndRightButton", 0.0, 3)]
    [InlineData(new[] { 10.0, 10.0, 10.0 }, true, 20.0, "forgeEndLeftButton", 200.0, -1)]
    public void A_tapped_finished_panel_button_stores_scraps_or_sells_and_sends_the_sword_to_the_shop(double[] rack, bool waiting, double value,
        string button, double gained, int slot)
    {
        // Keeps the swords as they stood before the tap; the expected rack is built from this list
        // further down.
        var onRack = f.Rack(rack);
        var mission = f.Mission(waiting ? MissionState.Waiting : MissionState.None);
        var item = f.AtShowOff(Sword(value));
        // Read after the set-up and just before the tap, so the difference holds the tap's gain
        // plus a few frames of income, which AssertGained allows for up to 0.1.
        double money = f.game.master.money;

        f.host.TapControl(button);

        Assert.Equal(GameStageHandler.Phase.ShowOffToShop, f.stage.currentPhase);
        Assert.False(ui.finishedItemStatPanel.shown);
        AssertGained(money, gained);
        // The left button is the sale in these cases, and a sale is the one action that fulfils
        // the mission. Storing or scrapping must leave a waiting mission unfulfilled.
        bool sold = button == "forgeEndLeftButton";
        if (mission != null) Assert.Equal(sold, mission.fulfilled);
        // The tap starts the move to the shop, so the rack is compared once the sword has arrived.
        f.ArriveInShop();
        // Slot -1 leaves the rack as it was. A slot inside the list replaces that sword: with 10,
        // 10, 5, 10, 10, 10 the new 20 takes slot 2, where the cheapest stood. A slot equal to the
        // count is a free one: with three swords, slot 3 is added at the end.
        var expected = onRack.Cast<ForgedItem?>().ToList();
        if (slot >= 0)
        {
            if (slot < expected.Count) expected[slot] = item;
            else expected.Add(item);
        }
        Assert.Equal(expected, f.shop.forgedItems);
    }

    /// <summary>Stands for the first index past the catalogue's styles.</summary>
    private const int Past = 1000;

    /// <summary>
    /// Past and Past - 1 are markers, because attribute data must be constant while the length of
    /// the style lists is known at run time. Both indexes must be valid for the suffix to show; one
    /// bad index drops both style names.
    /// </summary>
    [Theory]
    // blade, hilt -> styles suffix shown
    [InlineData(1, 2, true)]
    [InlineData(Past - 1, Past - 1, true)]
    [InlineData(Past, 0, false)]
    [InlineData(0, Past, false)]
    [InlineData(0, -1, false)]
    [InlineData(-1, 0, false)]
    public void The_description_names_the_rarity_and_the_styles_only_for_known_ones(int blade, int hilt, bool suffixed)
    {
        var blades = f.game.Upgrade("Blade Styles").unlocks;
        var hilts = f.game.Upgrade("Hilt Styles").unlocks;
        // Maps the markers onto the real list and leaves other indexes alone. For a list of six,
        // 999 becomes 6 - 1000 + 999 = 5, the last style, and 1000 becomes 6, the first index
        // outside; -1 stays -1.
        static int At(int i, string[] styles) => i >= Past - 1 ? styles.Length - Past + i : i;
        (blade, hilt) = (At(blade, blades), At(hilt, hilts));
        // Rarity 2 and value 10 are the numbers checked below: the rarity name and colour use
        // index 2, and 10 x the sword value of 1.5 gives the 15 in the value text.
        var rare = new ForgeMaterial("Mithril", Color.white, 2, 10);
        var item = new ForgedItem("Edge", [rare], -1, blade, hilt);
        Master.swordValue = 1.5f;
        ui.DisplayShopItemUI(item);
        ui.DisplayFinishedItemUI(item);
        f.host.Frame();

        // The style names are looked up only when a suffix is expected, so the cases with an index
        // outside the lists do not throw here.
        string rarity = Master.GetItemRarityName(2)
            + (suffixed ? " - <color=\"black\"><size=75%>" + blades[blade] + ", " + hilts[hilt] + "</size></color>" : "");
        foreach (var panel in new[] { ui.finishedItemStatPanel, ui.shopItemStatPanel })
        {
            var text = f.DrawnText(panel, "Rarity/Text");
            Assert.Equal(rarity, text.text);
            Assert.Equal(ui.rarityColors[2], text.color);
            Assert.Equal("<sprite=1>15/分.", f.DrawnText(panel, "Value").text);
        }
        Assert.Equal("Edge", f.DrawnText(ui.finishedItemStatPanel, "Name").text);
        // The shop panel holds its name in an editable field, so it is read from there and not
        // from a drawn text as in the finished panel.
        Assert.Equal("Edge", f.nameField.text);
    }

    /// <summary>
    /// A share is the material's count over the whole list: five Gold, two Iron and one Tin of
    /// eight give 62.5%, 25% and 12.5%. The order of the input must not show in the result, and no
    /// line break may follow the last row.
    /// </summary>
    [Theory]
    // materials by name (repeats add shares) -> names column, shop percentages, finished percentages
    [InlineData(new[] { "Iron" }, "Iron", "100.0%", "Iron:  100.0%")]
    [InlineData(new[] { "Iron", "Gold", "Gold", "Gold" }, "Gold\nIron", "75.0%\n25.0%", "Gold:  75.0%\nIron:  25.0%")]
    [InlineData(new[] { "Tin", "Iron", "Iron", "Gold", "Gold", "Gold", "Gold", "Gold" }, "Gold\nIron\nTin", "62.5%\n25.0%\n12.5%",
        "Gold:  62.5%\nIron:  25.0%\nTin:  12.5%")]
    public void The_composition_lists_the_largest_share_first_with_lines_only_between(string[] materials, string names, string shopPercents,
        string finishedPercents)
    {
        // One material object is made per name, so a repeated name puts the same object in the
        // list again and its shares can be added up.
        var byName = materials.Distinct().ToDictionary(n => n, n => new ForgeMaterial(n, Color.white, 0, 1));
        var item = new ForgedItem("Mix", materials.Select(n => byName[n]).ToList(), -1, 0, 0);
        ui.DisplayShopItemUI(item);
        ui.DisplayFinishedItemUI(item);
        f.host.Frame();

        // The shop panel splits names and percentages into two columns, while the finished panel
        // repeats the name before each percentage. Rows of the two columns must therefore stay in
        // the same order.
        Assert.Equal(names, f.DrawnText(ui.shopItemStatPanel, "Composition/Materials").text);
        Assert.Equal(shopPercents, f.DrawnText(ui.shopItemStatPanel, "Composition/MaterialPercents").text);
        Assert.Equal(names, ui.finishedItemMaterials);
        Assert.Equal(finishedPercents, f.DrawnText(ui.finishedItemStatPanel, "Composition/MaterialPercents").text);
    }

    // ---- Shop-item panel ----

    [Theory]
    // mission state -> sell button interactable, its label
    [InlineData(MissionState.None, false, "无任务 ")]
    [InlineData(MissionState.Offered, false, "无任务 ")]
    [InlineData(MissionState.Fulfilled, false, "无任务 ")]
    [InlineData(MissionState.Waiting, true, "卖 - <sprite=1> 100")]
    public void The_shop_panel_offers_a_sale_only_to_a_waiting_mission(MissionState state, bool sells, string label)
    {
        var item = f.Rack(10)[0];
        // A sale offered earlier keeps its listener when the button is disabled.
        f.Mission(MissionState.Waiting);
        // This first opening, with a waiting mission, is what gives the sale button its listener.
        // The mission state under test is set after the close and takes effect at the second
        // opening.
        f.OpenShopPanel(item);
        ui.CloseShopItemUI();
        f.Mission(state);
        f.OpenShopPanel(item);

        var sell = f.Drawn(ui.shopItemSellButton).GetComponent<Button>()!;
        Assert.Equal(sells, sell.interactable);
        Assert.Equal(label, f.DrawnLabel(ui.shopItemSellButton));
        // One listener is expected in the disabled states too, so the tap below shows that the
        // disabled button, and not a missing listener, keeps the popup from opening.
        Assert.Equal(1, ui.shopItemSellButton.listenerCount);
        Assert.Equal("分解-<sprite=1> 50", f.DrawnLabel(ui.shopItemScrapButton));
        Assert.Same(item, UIHandler.CurrentForgeItemUIOpenInShop);
        Assert.Same(item, ui.lastDisplayedItem);

        f.host.TapControl(ui.shopItemSellButton.name);
        Assert.Equal(sells, UIHandler.PopupOpen);
    }

    public enum Choice { SellYes, SellNo, ScrapYes, ScrapNo, Close }

    [Theory]
    // what the player does -> money gained, sword gone from the rack
    [InlineData(Choice.SellYes, 100.0, true)]
    [InlineData(Choice.SellNo, 0.0, false)]
    [InlineData(Choice.ScrapYes, 50.0, true)]
    [InlineData(Choice.ScrapNo, 0.0, false)]
    [InlineData(Choice.Close, 0.0, false)]
    public void Sale_and_scrap_are_confirmed_first_and_the_close_control_only_closes(Choice choice, double gained, bool gone)
    {
        // The two swords differ in value and the second is used, so acting on the wrong slot would
        // show in the money: 80 instead of 100 for a sale, 40 instead of 50 for scrap.
        var items = f.Rack(8, 10);
        var mission = f.Mission(MissionState.Waiting)!;
        f.OpenShopPanel(items[1]);
        double money = f.game.master.money;

        f.host.TapControl(choice switch
        {
            Choice.SellYes or Choice.SellNo => ui.shopItemSellButton.name,
            Choice.ScrapYes or Choice.ScrapNo => ui.shopItemScrapButton.name,
            _ => ui.shopItemCloseButton.name,
        });
        var box = ui.popupBox!;
        if (choice != Choice.Close)
        {
            // Nothing happens before the answer.
            Assert.True(box.showing);
            Assert.Equal(("确定吗?   ", "Yes", "No"), (box.bodyText, box.twoButtonLeft!.text, box.twoButtonRight!.text));
            Assert.Same(items[1], f.shop.forgedItems[1]);
            Assert.True(ui.shopItemStatPanel.shown);
            // Yes is the left button and No the right. Click reports whether the button took the
            // click, so a dead button fails here and not in the checks that follow.
            Assert.True((choice is Choice.SellYes or Choice.ScrapYes ? box.twoButtonLeft : box.twoButtonRight).Click());
        }
        f.host.Frame();

        Assert.False(box.showing);
        Assert.False(UIHandler.PopupOpen);
        AssertGained(money, gained);
        // A sword that leaves the rack leaves null in its slot; the list does not shrink, so the
        // other sword keeps its index.
        Assert.Equal(gone, f.shop.forgedItems[1] == null);
        Assert.Same(items[0], f.shop.forgedItems[0]);
        Assert.Equal(choice == Choice.SellYes, mission.fulfilled);
        // Answering No returns to the open panel. A confirmed sale or scrap closes it, as the
        // close control does, and the static reference to the open sword is cleared with it.
        bool closed = choice is Choice.SellYes or Choice.ScrapYes or Choice.Close;
        Assert.Equal(!closed, f.Drawn(ui.shopItemStatPanel).activeInHierarchy);
        Assert.Equal(closed ? null : items[1], UIHandler.CurrentForgeItemUIOpenInShop);
    }

    [Fact]
    public void The_price_refresh_rewrites_the_two_labels_and_nothing_else()
    {
        var item = f.Rack(10)[0];
        // An offered but unaccepted mission leaves the sale button disabled and without a
        // listener. The refresh writes a price on it all the same, but must not enable it or
        // attach an action.
        f.Mission(MissionState.Offered);
        f.OpenShopPanel(item);
        // The player is editing the name meanwhile.
        f.host.TapControl("shopItemName");
        // An edit in progress reveals a refresh that refills the whole panel: it would put back
        // "Sword" or take the focus from the field.
        f.host.input.Type("!");
        f.host.Frame();
        Master.swordValue = 2f;

        ui.RefreshShopItemInfoButtons();
        f.host.Frame();

        Assert.Equal("卖 - <sprite=1> 200", f.DrawnLabel(ui.shopItemSellButton));
        Assert.Equal("分解-<sprite=1> 100", f.DrawnLabel(ui.shopItemScrapButton));
        Assert.False(f.Drawn(ui.shopItemSellButton).GetComponent<Button>()!.interactable);
        Assert.Equal(0, ui.shopItemSellButton.listenerCount);
        Assert.Equal(1, ui.shopItemScrapButton.listenerCount);
        Assert.Equal("Sword!", f.nameField.text);
        Assert.True(f.nameField.isFocused);
        // The value text still shows 10 though the sword value is now 2, because the refresh
        // touches the two button labels and not this line.
        Assert.Equal("<sprite=1>10/分.", ui.shopItemValue);

        // Without a mission the sale label goes back to "no mission"; after the panel closed it still follows the last sword.
        StoryCore.CurrentMission = null;
        ui.CloseShopItemUI();
        Master.swordValue = 3f;
        ui.RefreshShopItemInfoButtons();
        // Read from the handler's own buttons, as the panel is closed by now. The scrap price
        // follows the new sword value: 10 x 5 x 3 = 150.
        Assert.Equal("无任务 ", ui.shopItemSellButton.text);
        Assert.Equal("分解-<sprite=1> 150", ui.shopItemScrapButton.text);
    }

    [Fact]
    public void The_price_refresh_does_nothing_before_any_sword_was_shown()
    {
        // A marker text: if the refresh wrote any label without a sword to price, the marker would
        // be gone.
        ui.shopItemSellButton.text = "before";
        ui.RefreshShopItemInfoButtons();
        Assert.Equal("before", ui.shopItemSellButton.text);
    }

    /// <summary>The money rose by <paramref name="gained"/>, give or take the income of the few frames a tap takes.</summary>
    private void AssertGained(double before, double gained) => Assert.InRange(f.game.master.money - before - gained, -1e-9, 0.1);

    // ---- Renaming ----

    [Theory]
    // new name (typed, pasted, or put in whole by code), how editing ends (Enter, or a tap on the close control)
    // -> the name the sword ends with; a name of blanks or over the 24-character limit is refused, never cut
    [InlineData("Dawnbreaker", "typed", false, "Dawnbreaker")]
    [InlineData("Dawnbreaker", "typed", true, "Dawnbreaker")]
    [InlineData("Dawn breaker", "pasted", false, "Dawn breaker")]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxx", "put", false, "xxxxxxxxxxxxxxxxxxxxxxxx")]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxx", "typed", false, "xxxxxxxxxxxxxxxxxxxxxxxx")]
    [InlineData("", "put", false, "Sword")]
    [InlineData("", "put", true, "Sword")]
    [InlineData("   ", "typed", false, "Sword")]
    [InlineData("  ", "put", true, "Sword")]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxx", "put", false, "Sword")]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxx", "typed", false, "Sword")]
    [InlineData("The Long Blade Of The North Wind", "pasted", false, "Sword")]
    public void A_rename_takes_a_name_within_the_limit_saves_and_reports_it_else_restores_the_old_one(string name, string how, bool closeTap,
        string result)
    {
        var item = f.Rack(10)[0];
        f.OpenShopPanel(item);
        // With the old save removed and the skip flag cleared, a file or a set flag afterwards can
        // come only from the rename.
        File.Delete(f.game.saveFile);
        Master.SkipNextSave = false;
        // Earlier events may be in the list already, so the rename is judged by the difference:
        // one more when the name is taken, none when it is refused.
        int events = f.game.AnalyticsEvents().Count(e => e.name == "剑重命名 ");

        f.host.TapControl("shopItemName");
        Assert.True(f.nameField.isFocused);
        // Emptied first, so the typed or pasted text replaces the old name and is not added to
        // "Sword".
        f.nameField.text = "";
        if (how == "typed") f.host.input.Type(name);
        else if (how == "pasted") f.host.input.Paste(name);
        else f.nameField.text = name;
        f.host.Frame();
        if (closeTap) f.host.TapControl(ui.shopItemCloseButton.name);
        else
        {
            // Enter is held for one frame and then released, so the field sees a single key press
            // that ends the edit.
            f.host.input.SetKey(Key.Enter, true);
            f.host.Frame();
            f.host.input.SetKey(Key.Enter, false);
        }
        f.host.Frame();

        Assert.Equal(closeTap, !ui.shopItemStatPanel.shown);
        // A refused name ends as "Sword", which differs from the input in those cases, so
        // comparing result and input tells the two outcomes apart.
        bool taken = result == name;
        Assert.False(f.nameField.isFocused);
        Assert.Equal(result, item.name);
        Assert.Equal(result, f.nameField.text);
        Assert.Equal(result, f.nameField.textComponent!.text);
        Assert.Equal(taken, File.Exists(f.game.saveFile));
        Assert.Equal(taken, Master.SkipNextSave);
        Assert.Equal(events + (taken ? 1 : 0), f.game.AnalyticsEvents().Count(e => e.name == "剑重命名 "));
        // Reads the file back to show that the new name was in the save, not just in memory. The
        // rack holds one sword, so it is slot 0.
        if (taken) Assert.Equal(result, DataSerialization.BinaryLoad(Master.saveFileName, false)!.shopItems[0]!.name);
    }

    [Fact]
    public void A_name_edit_that_ends_after_the_panel_closed_changes_nothing()
    {
        var item = f.Rack(10)[0];
        f.OpenShopPanel(item);
        // The handlers are called directly to force the order: edit begins, panel closes, edit
        // ends. "Late" is within the length limit, so the closed panel is the one reason left for
        // refusing it.
        ui.ShopItemNameSelect();
        ui.CloseShopItemUI();
        ui.shopItemName = "Late";
        File.Delete(f.game.saveFile);

        ui.ShopItemNameOnEndEdit();

        Assert.Equal("Sword", item.name);
        Assert.False(File.Exists(f.game.saveFile));
    }
}
