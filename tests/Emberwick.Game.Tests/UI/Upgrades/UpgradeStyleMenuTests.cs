/*
 * Checks how choosing, previewing and buying a blade or hilt style changes the casting table's two
 * drop-down menus, their buttons and the next sword. The first class drives the full upgrade
 * screen, the second repeats the basics without the drawn interface, and the third builds a bare
 * menu by hand. Two sets of values run through the screen tests: activeBlade and activeHilt follow
 * the menu selection, while currentBlade and currentHilt end up only on owned styles. Each test
 * works on a fixture or host of its own, as xUnit makes a new class instance per test.
 */
using ForgeClasses;
using SystemExtensions;
using Emberwick.Game.Tests.Core;
using Station = ForgeClasses.Upgrade.Station;

namespace Emberwick.Game.Tests.UI.Upgrades;

/// <summary>The casting table's blade and hilt menus on the full upgrade screen.</summary>
public sealed class UpgradeStyleMenuTests : IDisposable
{
    private readonly GameFixture _g = new();

    /// <summary>
    /// Leaves the home screen, lets two frames pass and turns the tutorial off before the upgrade
    /// screen opens, so each test starts there with only the station left to choose.
    /// </summary>
    public UpgradeStyleMenuTests()
    {
        _g.ui.ExitHomeScreen();
        _g.host.Frames(2);
        Master.Tutorial = false;
        _g.ui.ToggleUpgradeMode(true);
    }

    public void Dispose() => _g.Dispose();

    private UIHandler ui => _g.ui;
    private Upgrade blades => _g.Upgrade(Master.BladeStylesUpgrade);
    private Upgrade hilts => _g.Upgrade(Master.HiltStylesUpgrade);

    private void OpenCastingTable()
    {
        ui.TransitionToCastingTableUpgrade();
        _g.host.Frame();
    }

    [Fact]
    public void The_menus_are_filled_once_with_the_styles_and_show_the_owned_default()
    {
        OpenCastingTable();
        var left = ui.leftUpgradeDD!;
        Assert.Equal(blades.unlocks, left.options.Select(o => o.label!.text));
        Assert.Equal(hilts.unlocks, ui.rightUpgradeDD!.options.Select(o => o.label!.text));
        Assert.Equal(blades.unlocks[0] + "\n(有)  ", ui.upgradeLeft.text);
        Assert.Equal(hilts.unlocks[0] + "\n(有)  ", ui.upgradeRight.text);
        Assert.False(ui.upgradeLeft.interactable || ui.upgradeRight.interactable);
        Assert.True(ui.leftUpgradeDDOpenButton.shown && ui.rightUpgradeDDOpenButton.shown);
        // The boost offer's offset is exactly the left menu's height, so a change to the menu's
        // size must move the offer too.
        Assert.Equal(new Vector2(0f, left.GetComponent<RectTransform>()!.rect.height), ui.rewardVideoBoostRect!.anchoredPosition);

        // ToList takes a snapshot, because comparing the live list with itself after the second
        // update would pass even if the entries had been rebuilt.
        var first = left.options.ToList();
        ui.UpdateUpgradeButtons(Station.CastingTable);
        Assert.Equal(first, left.options);
        // Another station hides the menus and their buttons and puts the boost offer back on the pair.
        ui.TransitionToShopUpgrade();
        Assert.False(ui.leftUpgradeDDOpenButton.shown || left.isOpen);
        Assert.Equal(Vector2.Zero, ui.rewardVideoBoostRect.anchoredPosition);
    }

    [Fact]
    public void An_unowned_style_is_previewed_and_sold_while_the_next_sword_keeps_an_owned_one()
    {
        OpenCastingTable();
        _g.host.TapControl("leftUpgradeDDOpenButton");
        _g.host.Frame();
        Assert.True(ui.leftUpgradeDD!.isOpen);
        _g.host.TapControl("leftUpgradeDDOption2");
        _g.host.Frame();

        Assert.False(ui.leftUpgradeDD.isOpen);
        Assert.Equal(2, ui.leftUpgradeDD.value);
        Assert.Equal(blades.unlocks[2] + "\n<sprite=1>" + blades.Cost.MakeString(false), ui.upgradeLeft.text);
        Assert.True(ui.upgradeLeft.interactable);
        // The preview moves to 2 but currentBlade stays 0, and the item made by StartForge still
        // gets blade 0.
        Assert.Equal(2, CastingTable.instance!.activeBlade);
        Assert.Equal(0, GameStageHandler.currentBlade);
        GameStageHandler.instance!.StartForge();
        Assert.Equal(0, GameStageHandler.instance.currentItem!.blade);

        // Bought: owned, the next sword takes it.
        ui.ToggleUpgradeMode(true);
        OpenCastingTable();
        _g.master.AddMoney(blades.Cost);
        long level = blades.level;
        _g.host.TapControl("upgradeLeft");
        Assert.Contains(2, blades.unlocked);
        Assert.Equal(level + 1, blades.level);
        Assert.Equal(blades.unlocks[2] + "\n(有)  ", ui.upgradeLeft.text);
        Assert.False(ui.upgradeLeft.interactable);
        Assert.Equal(2, GameStageHandler.currentBlade);
    }

    [Fact]
    public void A_purchase_the_player_cannot_afford_changes_nothing()
    {
        OpenCastingTable();
        ui.rightUpgradeDD!.Select(3);
        // Adding the negative of the balance leaves zero money. The click is still accepted, so
        // the refusal has to be read from the state: hilt 3 stays out of unlocked and currentHilt
        // stays 0, while the preview keeps showing 3.
        _g.master.AddMoney(-_g.master.money);
        Assert.True(ui.upgradeRight.Click());
        Assert.DoesNotContain(3, hilts.unlocked);
        Assert.Equal(0, GameStageHandler.currentHilt);
        Assert.Equal(3, CastingTable.instance!.activeHilt);
    }

    /// <summary>
    /// The blade starts one past the last style and the hilt five past it. With five blades, for
    /// example, last is 4 and currentBlade 5: menu and preview both land on 4. currentBlade becomes
    /// 4 only when that style is owned and otherwise falls back to 0, as currentHilt does in both
    /// runs, because the test never unlocks the last hilt.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Current_styles_past_the_last_are_clamped_to_it(bool lastOwned)
    {
        int last = blades.unlocks.Length - 1;
        if (lastOwned) blades.unlocked.Add(last);
        GameStageHandler.currentBlade = blades.unlocks.Length;
        GameStageHandler.currentHilt = hilts.unlocks.Length + 4;
        OpenCastingTable();

        Assert.Equal(last, ui.leftUpgradeDD!.value);
        Assert.Equal(hilts.unlocks.Length - 1, ui.rightUpgradeDD!.value);
        Assert.StartsWith(blades.unlocks[last] + "\n", ui.upgradeLeft.text);
        Assert.Equal(lastOwned ? last : 0, GameStageHandler.currentBlade);
        Assert.Equal(0, GameStageHandler.currentHilt);
        Assert.Equal((last, hilts.unlocks.Length - 1), (CastingTable.instance!.activeBlade, CastingTable.instance.activeHilt));
    }

    [Fact]
    public void Saved_owned_styles_survive_the_first_filling_of_both_menus()
    {
        blades.unlocked.Add(2);
        hilts.unlocked.Add(3);
        // Blade and hilt get different indices, so filling one menu cannot overwrite or swap the
        // other's saved style unnoticed.
        GameStageHandler.instance!.UpdateCurrentBladeAndHilt(2, 3);
        OpenCastingTable();
        Assert.Equal((2, 3), (ui.leftUpgradeDD!.value, ui.rightUpgradeDD!.value));
        Assert.Equal((2, 3), (GameStageHandler.currentBlade, GameStageHandler.currentHilt));
        Assert.Equal(hilts.unlocks[3] + "\n(有)  ", ui.upgradeRight.text);
    }

    [Fact]
    public void One_open_button_closes_the_other_menu_and_a_second_tap_closes_its_own()
    {
        OpenCastingTable();
        _g.host.TapControl("leftUpgradeDDOpenButton");
        _g.host.Frame();
        _g.host.TapControl("rightUpgradeDDOpenButton");
        _g.host.Frame();
        Assert.False(ui.leftUpgradeDD!.isOpen);
        Assert.True(ui.rightUpgradeDD!.isOpen);
        _g.host.TapControl("rightUpgradeDDOpenButton");
        Assert.False(ui.rightUpgradeDD.isOpen);
    }
}

/// <summary>
/// Shows that the menus' logic does not depend on drawn controls: under a mining fixture the
/// buttons are updated directly, without a move to the station, and the menu entries and button
/// text are still produced.
/// </summary>
public class UpgradeStyleMenuWithoutViewTests
{
    [Fact]
    public void A_scene_without_the_drawn_interface_still_fills_and_selects_the_styles()
    {
        using var f = new Emberwick.Game.Tests.Forge.Mining.MiningFixture();
        var ui = UIHandler.instance!;
        var blades = UpgradeDB.instance!.GetUpgradeByName(Master.BladeStylesUpgrade)!;
        ui.UpdateUpgradeButtons(Station.CastingTable);
        Assert.Equal(blades.unlocks.Length, ui.leftUpgradeDD!.options.Count);
        ui.leftUpgradeDD.Select(1);
        Assert.StartsWith(blades.unlocks[1] + "\n<sprite=1>", ui.upgradeLeft.text);
        Assert.Equal(0, GameStageHandler.currentBlade);
    }
}

/// <summary>The drop-down menu on its own: a template item copied into a content rectangle.</summary>
public sealed class CustomDropDownMenuTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameHost _host;
    private CustomDropDownMenu _menu = null!;
    private int _changes;

    /// <summary>
    /// The host calls Build to make the scene, which is where _menu gets its value; one frame then
    /// runs before any test touches the menu.
    /// </summary>
    public CustomDropDownMenuTests()
    {
        _host = new GameHost(_ => Build(), new GameHostOptions { dataDir = _data.path });
        _host.Frame();
    }

    private void Build()
    {
        // Wired while inactive, as a scene is authored, so the menu wakes with its references in place.
        var root = new SceneObject("Menu");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var content = new SceneObject("Content", root.transform).AddComponent<RectTransform>();
        content.sizeDelta = new Vector2(300f, 0f);
        var itemObject = new SceneObject("Item", content.transform);
        var rt = itemObject.AddComponent<RectTransform>();
        // Anchors along the whole top edge make the width relative to the content: 300 - 20 gives
        // 280. The template's own height of 30 differs from the menu's itemHeight, so the tests
        // can tell which one the copies take.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = new Vector2(7f, 0f);
        rt.sizeDelta = new Vector2(-20f, 30f);
        var item = itemObject.AddComponent<CustomDropDownMenuItem>();
        item.rectTransform = rt;
        item.label = new SceneObject("Label", itemObject.transform).AddComponent<Text>();
        item.selectIndicator = new SceneObject("Selected", itemObject.transform);
        _menu = root.AddComponent<CustomDropDownMenu>();
        _menu.itemTemplate = item;
        _menu.dropDownContent = content;
        _menu.onValueChanged.AddListener(() => _changes++);
        root.SetActive(true);
    }

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void Options_stack_downwards_from_copies_of_the_hidden_template()
    {
        Assert.Equal(100f, _menu.itemHeight);
        Assert.False(_menu.itemTemplate!.sceneObject.activeSelf);
        _menu.AddOptions(["A", "B", "C"]);

        // Three entries of 100 need 300, and the content has room for one more: (3 + 1) × 100 =
        // 400. Entry i sits at -(i + 0.5) × 100, which gives -50, -150 and -250.
        Assert.Equal(400f, _menu.dropDownContent!.rect.height);
        Assert.Equal(300f, _menu.dropDownContent.rect.width);
        Assert.Equal(new[] { -50f, -150f, -250f }, _menu.options.Select(o => o.rectTransform!.anchoredPosition.Y));
        // Copies keep the template's x offset of 7 and width inset of -20, but their height is the
        // menu's 100, not the template's 30.
        Assert.All(_menu.options, o => Assert.Equal((7f, 100f, -20f), (o.rectTransform!.anchoredPosition.X, o.rectTransform.sizeDelta.Y, o.rectTransform.sizeDelta.X)));
        Assert.Equal(new[] { "A", "B", "C" }, _menu.options.Select(o => o.label!.text));
        Assert.Equal(new[] { 0, 1, 2 }, _menu.options.Select(o => o.index));
        Assert.All(_menu.options, o => Assert.Same(_menu, o.dropDown));
        Assert.All(_menu.options, o => Assert.True(o.sceneObject.activeSelf && !o.selectIndicator!.activeSelf));
        Assert.Equal(0, _changes);
    }

    [Fact]
    public void Select_clamps_marks_one_option_and_raises_only_on_a_change()
    {
        _menu.AddOptions(["A", "B", "C"]);
        // Index 3 is past the end and becomes 2, the last entry; selecting 2 afterwards is
        // therefore no change and the count stays at 1.
        _menu.Select(3);
        Assert.Equal(2, _menu.value);
        Assert.Equal(1, _changes);
        _menu.Select(2);
        Assert.Equal(1, _changes);
        _menu.options[0].Select(false);
        Assert.Equal(0, _menu.value);
        Assert.Equal(2, _changes);
        Assert.Equal(new[] { true, false, false }, _menu.options.Select(o => o.selectIndicator!.activeSelf));
        // An entry tapped again raises nothing.
        _menu.options[0].Select(false);
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void Clearing_removes_the_entries_and_keeps_the_value()
    {
        _menu.AddOptions(["A", "B", "C"]);
        _menu.Select(2);
        // The objects are collected before clearing, since the emptied list no longer leads to
        // them, and checked for destruction after a frame has run.
        var old = _menu.options.Select(o => o.sceneObject).ToList();
        _menu.ClearOptions();
        _host.Frame();
        Assert.Empty(_menu.options);
        Assert.Equal(2, _menu.value);
        Assert.All(old, o => Assert.True(o.destroyed));
        // The new entry takes the first place again, so positions count the present entries; the
        // height is (1 + 1) × 100 = 200.
        _menu.AddOption("D");
        Assert.Equal(-50f, _menu.options[0].rectTransform!.anchoredPosition.Y);
        Assert.Equal(200f, _menu.dropDownContent!.rect.height);
    }
}
