/*
 * Checks how the rack tells a tap from a drag and how it moves afterwards: a press held past the
 * tap time drags it, a release lets it coast until the speed runs out, and a short tap opens the
 * panel of the sword under it. ShopView has to run before OverRack or SwordOnRack, because both
 * project world points through the camera it places. The scroll state (Active, Dragging, Right,
 * Magnitude) is static on SwordRack, so the momentum tests start a coast by writing it directly,
 * without a pointer.
 */
using Emberwick.Game.Tests.Core;
using ForgeClasses;

namespace Emberwick.Game.Tests.Shops;

/// <summary>Scrolling, momentum and taps, driven through the headless host's pointer with the camera at the shop.</summary>
public class RackScrollTests
{
    /// <summary>
    /// Puts the camera straight into the shop pose instead of waiting for a transition. The
    /// transitioning flag is cleared because the rack's momentum stands still while it is set.
    /// </summary>
    private static SwordRack ShopView(GameFixture g, int size)
    {
        var rack = g.shop.swordRack!;
        rack.SetRackSizeNoDestroy(size);
        var cam = Camera.main!;
        var pose = CamTransitionController.instance!.shopPos!;
        cam.transform.SetPositionAndRotation(pose.position, pose.rotation);
        CamTransitionController.transitioning = false;
        g.host.Frame();
        return rack;
    }

    /// <summary>The screen point over the middle of the rack's drag area.</summary>
    private static Vector2 OverRack(SwordRack rack)
    {
        var p = Camera.main!.WorldToScreenPoint(rack.GetComponent<BoxCollider>()!.bounds.center);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_release_at_a_fiftieth_of_the_screen_per_frame_coasts_about_14_units_in_2_seconds()
    {
        using var g = new GameFixture();
        var rack = ShopView(g, 13);
        SwordRack.Active = true;
        SwordRack.Right = false;
        // Magnitude is the share of the screen width covered per frame, and 0.02 moves the rack at
        // 14 units per second. Size 13 gives a range of 35 units, so the end of the rack cannot
        // cut this coast short.
        SwordRack.Magnitude = 0.02f;

        // The speed falls from 14 to 7 during the first second, which averages 10.5 units covered.
        g.host.RunSeconds(1f);
        // 14 units per second at the start, losing 0.01 of magnitude (7 units per second) every second.
        Assert.Equal(10.5f, rack.transform.localPosition.X, 0.2f);
        Assert.Equal(0.01f, SwordRack.Magnitude, 0.0005f);
        Assert.True(SwordRack.Active);

        // The speed reaches zero after 2 seconds, having covered 14 × 2 / 2 = 14 units. Running to
        // 2.5 seconds leaves room for rounding.
        g.host.RunSeconds(1.5f);
        Assert.False(SwordRack.Active);
        Assert.Equal(0f, SwordRack.Magnitude);
        float stopped = rack.transform.localPosition.X;
        Assert.Equal(14f, stopped, 0.3f);
        g.host.RunSeconds(0.5f);
        Assert.Equal(stopped, rack.transform.localPosition.X);
    }

    /// <summary>
    /// The far end is 3.5 × (size − 3), so size 5 stops at 7. Moving right from offset 0 leads out
    /// of the range at once, and size 3 has no range at all.
    /// </summary>
    [Theory]
    // size, direction toward larger pointer x, where it ends
    [InlineData(4, false, 3.5f)]
    [InlineData(5, false, 7f)]
    [InlineData(5, true, 0f)]
    [InlineData(3, false, 0f)]
    public void Coasting_stops_at_the_ends_of_the_scroll_range(int size, bool right, float end)
    {
        using var g = new GameFixture();
        var rack = ShopView(g, size);
        SwordRack.Active = true;
        SwordRack.Right = right;
        SwordRack.Magnitude = 0.05f;
        g.host.RunSeconds(1f);
        Assert.Equal(end, rack.transform.localPosition.X, 4);
        // Reaching an end holds the position but does not end the momentum, so Active is still
        // true here.
        Assert.True(SwordRack.Active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Momentum_waits_while_the_story_dialogue_shows_or_the_camera_moves(bool dialogue)
    {
        using var g = new GameFixture();
        var rack = ShopView(g, 13);
        SwordRack.Active = true;
        SwordRack.Right = false;
        SwordRack.Magnitude = 0.02f;
        if (dialogue) g.ui.storyDialogueBox.SetActive(true);
        else CamTransitionController.transitioning = true;
        // Keep the flag up against the controller's own per-frame work.
        for (int i = 0; i < 30; i++)
        {
            if (!dialogue) CamTransitionController.transitioning = true;
            g.host.Frame();
        }
        // Momentum is paused, not spent: neither the offset nor the magnitude changes during the
        // 30 frames.
        Assert.Equal(0f, rack.transform.localPosition.X);
        Assert.Equal(0.02f, SwordRack.Magnitude);

        g.ui.storyDialogueBox.SetActive(false);
        CamTransitionController.transitioning = false;
        g.host.RunSeconds(0.5f);
        // Half a second from full speed covers 14 × 0.5 − 7 × 0.5² / 2, about 6.1 units. Passing 5
        // shows that the coast resumed with its speed intact.
        Assert.True(rack.transform.localPosition.X > 5f);
    }

    [Fact]
    public void A_held_press_on_the_rack_drags_it_after_the_tap_time_and_it_coasts_after_release()
    {
        using var g = new GameFixture();
        var rack = ShopView(g, 13);
        var at = OverRack(rack);
        g.host.Press(at);
        // The tap time lies between 0.1 and 0.2 seconds: the press is not yet a drag at the first
        // check and is one at the second, without the pointer having moved.
        g.host.RunSeconds(0.1f);
        Assert.False(SwordRack.Dragging);
        g.host.RunSeconds(0.1f);
        Assert.True(SwordRack.Dragging);
        Assert.True(SwordRack.Active);

        // Toward smaller x: the rack moves along +x, the way its added segments come into view.
        float width = Screen.width;
        g.host.Drag([at, at - new Vector2(width * 0.3f, 0f)], 0.25f);
        float dragged = rack.transform.localPosition.X;
        Assert.True(dragged > 0f);
        Assert.False(SwordRack.Right);
        // The drag crosses 0.3 of the width in 0.25 seconds, which is 15 frames, so each frame
        // covers 0.02.
        Assert.Equal(0.3f / 15f, SwordRack.Magnitude, 0.002f);

        g.host.Release();
        // Release ends the drag but leaves Active set, and Active is what lets the rack coast.
        Assert.False(SwordRack.Dragging);
        Assert.True(SwordRack.Active);
        float released = rack.transform.localPosition.X;
        g.host.RunSeconds(0.5f);
        Assert.True(rack.transform.localPosition.X > released, "the rack coasts on");

        // A jump to a slot stops the coasting where it is asked to.
        rack.MoveToSwordSlot(0);
        g.host.RunSeconds(0.2f);
        Assert.Equal(0f, rack.transform.localPosition.X);
    }

    /// <summary>
    /// The wait after the tap runs past the tap time, so a drag that began late, after the pointer
    /// was already up, would be caught too.
    /// </summary>
    [Fact]
    public void A_short_tap_on_the_rack_never_drags_it_and_a_press_elsewhere_is_ignored()
    {
        using var g = new GameFixture();
        var rack = ShopView(g, 13);
        g.host.Tap(OverRack(rack));
        g.host.RunSeconds(0.3f);
        Assert.False(SwordRack.Dragging);
        Assert.False(SwordRack.Active);

        // Above the rack there is only the back wall.
        g.host.Press(new Vector2(Screen.width * 0.5f, Screen.height - 5f));
        g.host.RunSeconds(0.3f);
        Assert.False(SwordRack.Dragging);
        g.host.Release();
        Assert.Equal(0f, rack.transform.localPosition.X);
    }

    /// <summary>
    /// Adds a sword and returns the screen point over the middle of its big collider, the box that
    /// makes it tappable. The camera must already stand at the shop.
    /// </summary>
    private static (ShopSwordInstance sword, ForgedItem item, Vector2 at) SwordOnRack(GameFixture g)
    {
        var item = g.AddSword(10);
        var sword = g.shop.swordSlots[item.slotIndex].transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()!;
        var p = Camera.main!.WorldToScreenPoint(sword.bigCollider!.bounds.center);
        return (sword, item, new Vector2(p.X, p.Y));
    }

    [Fact]
    public void A_tap_on_a_rack_sword_opens_its_panel_after_the_tap_time()
    {
        using var g = new GameFixture();
        ShopView(g, 3);
        var (_, item, at) = SwordOnRack(g);
        g.host.Tap(at);
        // The panel does not open on release. It waits for the tap time to pass, which gives other
        // listeners of the same tap a chance to block it.
        Assert.False(g.ui.shopItemStatPanel.shown);
        g.host.RunSeconds(0.15f);
        Assert.True(g.ui.shopItemStatPanel.shown);
        Assert.Same(item, UIHandler.CurrentForgeItemUIOpenInShop);
        Assert.Equal("Sword", g.ui.shopItemName);
        Assert.Equal("<sprite=1>10/分.", g.ui.shopItemValue);
        // Scrapping pays five times the sword's value of 10.
        Assert.Equal("分解-<sprite=1> 50", g.ui.shopItemScrapButton.text);
    }

    public enum Blocker { None, Held, Settings, Popup, StoryDialogue, Emptied }

    [Theory]
    [InlineData(Blocker.Held)]
    [InlineData(Blocker.Settings)]
    [InlineData(Blocker.Popup)]
    [InlineData(Blocker.StoryDialogue)]
    [InlineData(Blocker.Emptied)]
    public void A_sword_tap_opens_nothing_when_held_into_a_drag_behind_a_panel_or_once_its_entry_is_empty(Blocker blocker)
    {
        using var g = new GameFixture();
        ShopView(g, 3);
        var (_, _, at) = SwordOnRack(g);
        // Only blockers that must be in place before the press are set here. Held works by
        // lengthening the press, and Emptied clears the entry after the release.
        switch (blocker)
        {
            case Blocker.Settings: g.ui.settingsPanel.SetActive(true); break;
            case Blocker.Popup: g.ui.DisplayPopup("?", "Yes", "No", () => { }, () => { }); break;
            case Blocker.StoryDialogue: g.ui.storyDialogueBox.SetActive(true); break;
        }
        g.host.Press(at);
        if (blocker == Blocker.Held) g.host.RunSeconds(0.3f);
        g.host.Release();
        // The entry disappears between the release and the delayed opening, so having hit a sword
        // at the press must not be enough to open the panel.
        if (blocker == Blocker.Emptied) g.shop.forgedItems[0] = null;
        g.host.RunSeconds(0.3f);
        Assert.False(g.ui.shopItemStatPanel.shown);
        Assert.Null(UIHandler.CurrentForgeItemUIOpenInShop);
    }

    [Fact]
    public void A_press_on_an_interface_button_drawn_over_the_rack_is_the_buttons_alone()
    {
        using var g = new GameFixture();
        var rack = ShopView(g, 3);
        var (_, _, at) = SwordOnRack(g);
        var control = new UIControl("OverRackButton", shown: true);
        int clicks = 0;
        control.AddListener(() => clicks++);
        var view = InterfaceView.Of(g.host.scene)!;
        var rt = UIKit.Rect(view.hud, "OverRackButton", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        float scale = view.canvas.scaleFactor;
        // Dividing by the canvas scale turns screen pixels into canvas units, which makes a
        // 300-unit square centred on the sword's screen point.
        rt.offsetMin = at / scale - new Vector2(150f, 150f);
        rt.offsetMax = at / scale + new Vector2(150f, 150f);
        var (button, label) = UIKit.Button(rt, "?", 40f, UIKit.ButtonColor);
        view.bindings.Bind(control, rt.sceneObject, button, label);
        g.host.Frame();
        float x = rack.transform.localPosition.X;

        g.host.Tap(at);
        g.host.RunSeconds(0.3f);
        g.host.Press(at);
        // A held press that moves sideways would scroll the rack if the button did not take it.
        g.host.Drag([at, at + new Vector2(200f, 0f)], 0.3f);
        g.host.Release();
        g.host.RunSeconds(0.3f);

        // The tap and the dragged press give one click between them, and neither reaches the sword
        // or the rack below.
        Assert.Equal(1, clicks);
        Assert.False(g.ui.shopItemStatPanel.shown);
        Assert.Equal(x, rack.transform.localPosition.X, 3);
    }

    /// <summary>
    /// Differs from the StoryDialogue blocker in that the dialogue opens only after the release, so
    /// it must be looked for when the panel is about to open, not just at the press.
    /// </summary>
    [Fact]
    public void A_story_dialogue_opened_by_the_same_tap_keeps_the_swords_panel_shut()
    {
        using var g = new GameFixture();
        ShopView(g, 3);
        var (_, _, at) = SwordOnRack(g);
        g.host.Press(at);
        g.host.Release();
        // The customer in front of the rack heard the same tap.
        g.ui.storyDialogueBox.SetActive(true);
        g.host.RunSeconds(0.3f);
        Assert.False(g.ui.shopItemStatPanel.shown);
    }
}
