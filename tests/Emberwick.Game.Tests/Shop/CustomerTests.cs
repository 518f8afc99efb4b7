/*
 * Checks the shop's customer in a running game: the walk from the door to the counter and back,
 * the exclamation mark, the figure's look and the tap that opens the story dialogue. The tests
 * call ShowCharacter, HideCharacter or StoryCore.SetUpMission, step the host frame by frame and
 * compare the figure with the shop's start and end positions. Shop.CharWalking tells when a walk
 * is over. Tests that set a mission clear StoryCore.CurrentMission in a finally, since that static
 * state outlives the fixture.
 */
using Emberwick.Game.Tests.Core;
using StoryClasses;

namespace Emberwick.Game.Tests.Shops;

/// <summary>
/// Drives the customer through the shop's and the story's own methods. Taps are made by calling the
/// handler, not through the pointer.
/// </summary>
public class CustomerTests
{
    private static Vector3 Door(global::Shop s) => s.charStartPos!.transform.position;
    private static Vector3 Counter(global::Shop s) => s.charEndPos!.transform.position;
    private static SceneObject Figure(global::Shop s) => s.character!.sceneObject;

    /// <summary>
    /// The seed fixes the look, so a test can tell which mission's character the figure wears. An
    /// active mission is one already accepted.
    /// </summary>
    private static StoryMission Mission(bool male, int lookSeed, bool active = false)
    {
        var m = new StoryMission { active = active };
        m.mainCharacter.male = male;
        m.mainCharacter.lookSeed = lookSeed;
        return m;
    }

    /// <summary>Walk steps a walk of this length takes at 10 units a second with a fixed frame time: steps while
    /// farther than 0.1 (never past the goal), then one call that snaps.</summary>
    private static int StepsFor(float distance, float frameTime)
    {
        // With a distance of 1 and frames of 1/20 second a step is 0.5: 1 goes to 0.5 and then 0,
        // which is two steps, and the snapping call makes it 3.
        int n = 0;
        float left = distance;
        while (left > 0.1f) { left = MathF.Max(0f, left - 10f * frameTime); n++; }
        return n + 1;
    }

    [Fact]
    public void The_shop_room_gives_the_shop_its_customer_and_the_story_world_its_stage()
    {
        using var g = new GameFixture();
        Assert.NotNull(g.shop.character);
        Assert.Same(g.shop.character!.exclamation, g.shop.characterExclaim);
        // With no mission set, the customer exists from the start but is not active.
        Assert.False(Figure(g.shop).activeSelf);
        Assert.True(Vector3.Distance(Door(g.shop), Counter(g.shop)) > 1f);
        Assert.NotNull(StoryCore.stage);
    }

    [Theory]
    // frame time: a steady 60 Hz, and long frames whose step is more than twice the arrival distance
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void A_walk_in_reaches_the_counter_and_only_then_shows_the_exclamation_mark(float frameTime)
    {
        using var g = new GameFixture(frameTime: frameTime);
        var shop = g.shop;
        shop.ShowCharacter(true);
        Assert.True(global::Shop.CharWalking);
        Assert.True(Figure(shop).activeSelf);
        // The figure stands at the door as soon as the call returns, before any frame has run.
        Assert.Equal(Door(shop), shop.character!.transform.position);
        Assert.Equal(FigureAnimator.Walk, shop.character.animator!.state);
        // Facing the counter, level.
        var along = Vector3.Normalize(Counter(shop) - Door(shop));
        // A dot product above 0.99 allows about 8 degrees off the line to the counter.
        Assert.True(Vector3.Dot(shop.character.transform.forward, along) > 0.99f);

        int steps = StepsFor(Vector3.Distance(Door(shop), Counter(shop)), frameTime);
        int frames = 0;
        // The cap of 600 frames ends the loop if the walk never arrives, and the frame count below
        // then fails.
        while (global::Shop.CharWalking && frames < 600)
        {
            // Checked before each frame of the walk, so a mark that shows early fails here and not
            // just at the end.
            Assert.False(shop.characterExclaim!.activeSelf);
            g.host.Frame();
            frames++;
            if (global::Shop.CharWalking)
                Assert.True(Vector3.Distance(shop.character.transform.position, Counter(shop)) < Vector3.Distance(Door(shop), Counter(shop)));
        }
        // One frame more than the computed steps is allowed, and none fewer, so a walk that jumps
        // ahead fails as well.
        Assert.InRange(frames, steps, steps + 1);
        Assert.Equal(Counter(shop), shop.character.transform.position);
        Assert.True(shop.characterExclaim!.activeSelf);
        // Arrived, the customer greets with a wave and then idles.
        Assert.Equal(FigureAnimator.Wave, shop.character.animator!.state);

        // Arrived: the steps are cancelled, nothing moves any more; the figure turns into the counter's
        // facing a few degrees a frame, never at once.
        var pose = shop.charEndPos!.transform.rotation;
        float last = Rotations.Angle(shop.character.transform.rotation, pose);
        // Makes sure there is a real turn left to watch. If the figure already faced the counter's
        // way, the loop below would prove nothing.
        Assert.True(last > 30f, $"the walk already faced the counter's way ({last} degrees off)");
        for (int i = 0; i < 40; i++)
        {
            g.host.Frame();
            float off = Rotations.Angle(shop.character.transform.rotation, pose);
            // The angle left may not grow, and may shrink by no more than one frame's turn, with
            // half a degree for rounding.
            Assert.InRange(last - off, 0f, shop.character.turnSpeed * frameTime + 0.5f);
            last = off;
        }
        Assert.Equal(0f, last, 1);
        Assert.Equal(Counter(shop), shop.character.transform.position);
        Assert.False(global::Shop.CharWalking);
        g.host.RunSeconds(FigureAnimator.WaveSeconds);
        Assert.Equal(FigureAnimator.Idle, shop.character.animator!.state);
    }

    [Fact]
    public void A_walk_out_leaves_through_the_door_and_the_figure_is_gone()
    {
        using var g = new GameFixture();
        var shop = g.shop;
        shop.ShowCharacter(true);
        g.host.RunUntil(() => !global::Shop.CharWalking, 5f);
        // Gives the figure time to turn into the counter's facing, so that it starts the walk out
        // facing away from the door.
        g.host.RunSeconds(1f);
        shop.HideCharacter(true);
        Assert.True(global::Shop.CharWalking);
        Assert.False(shop.characterExclaim!.activeSelf);
        // It turns round toward the door as it sets off.
        var toDoor = Vector3.Normalize(Door(shop) - Counter(shop));
        // The turn is gradual, so right after the call the figure must still be more than about 25
        // degrees off. After 0.6 seconds it is within about 8.
        Assert.True(Vector3.Dot(shop.character!.transform.forward, toDoor) < 0.9f);
        g.host.RunSeconds(0.6f);
        Assert.True(Vector3.Dot(shop.character.transform.forward, toDoor) > 0.99f);
        Assert.True(g.host.RunUntil(() => !global::Shop.CharWalking, 5f));
        Assert.Equal(Door(shop), shop.character.transform.position);
        Assert.False(Figure(shop).activeSelf);
        Assert.False(shop.characterExclaim.activeSelf);
    }

    [Fact]
    public void Showing_and_hiding_at_once_skip_the_walk_and_cancel_a_running_one()
    {
        using var g = new GameFixture();
        var shop = g.shop;
        shop.ShowCharacter(true);
        // A few frames put the walk under way, so the call that follows has a running walk to
        // cancel.
        g.host.Frames(5);
        shop.ShowCharacter(false);
        Assert.False(global::Shop.CharWalking);
        Assert.Equal(Counter(shop), shop.character!.transform.position);
        // Only a finished walk shows the mark. Placing the customer at the counter at once leaves
        // it hidden.
        Assert.False(shop.characterExclaim!.activeSelf);
        g.host.Frames(30);
        // The cancelled walk-in neither moves the figure nor shows the mark later.
        Assert.Equal(Counter(shop), shop.character.transform.position);
        Assert.False(shop.characterExclaim.activeSelf);

        shop.HideCharacter(true);
        g.host.Frames(5);
        shop.HideCharacter(false);
        Assert.False(global::Shop.CharWalking);
        Assert.False(Figure(shop).activeSelf);

        // A new walk-in while walking out starts again from the door; the old walk-out is gone.
        shop.ShowCharacter(true);
        g.host.Frames(5);
        shop.HideCharacter(true);
        g.host.Frames(3);
        shop.ShowCharacter(true);
        // The new walk starts at the door again, not from where the walk out had got to.
        Assert.Equal(Door(shop), shop.character.transform.position);
        Assert.True(g.host.RunUntil(() => !global::Shop.CharWalking, 5f));
        // A walk out that was still running would end by hiding the figure, so an active figure at
        // the counter shows it was cancelled.
        Assert.True(Figure(shop).activeSelf);
        Assert.Equal(Counter(shop), shop.character.transform.position);
        Assert.True(shop.characterExclaim.activeSelf);
    }

    /// <summary>
    /// The columns are walking, popup open, no mission and whether the dialogue opens. The first
    /// row has nothing in the way, and each other row adds a single obstacle, so a failure points
    /// to one condition.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void A_tap_on_the_customer_opens_the_story_dialogue_unless_it_walks_or_a_popup_is_open(
        bool walking, bool popup, bool noMission, bool opens)
    {
        using var g = new GameFixture();
        try
        {
            // The mission comes first because setting one up already places the customer at the
            // counter. ShowCharacter then decides whether it walks or stands.
            StoryCore.SetUpMission(noMission ? null : Mission(true, 5));
            g.shop.ShowCharacter(walking);
            UIHandler.PopupOpen = popup;
            g.shop.character!.onTap!(g.shop.character);
            Assert.Equal(opens, g.ui.storyDialogueBox.shown);
            if (opens) Assert.True(g.ui.storyDialogueButtonsEnabled);
        }
        finally
        {
            // Both values are static. A mission or an open popup left behind would change how taps
            // behave in later tests.
            StoryCore.CurrentMission = null;
            UIHandler.PopupOpen = false;
        }
    }

    [Fact]
    public void An_accepted_mission_reopens_without_buttons()
    {
        using var g = new GameFixture();
        try
        {
            StoryCore.SetUpMission(Mission(false, 9, active: true));
            // The dialogue still opens for a mission in progress, but there is nothing left to
            // accept, so its buttons stay off.
            g.ui.TapCustomer();
            Assert.True(g.ui.storyDialogueBox.shown);
            Assert.False(g.ui.storyDialogueButtonsEnabled);
        }
        finally { StoryCore.CurrentMission = null; }
    }

    [Fact]
    public void The_figure_takes_the_look_of_the_current_story_character()
    {
        using var g = new GameFixture();
        try
        {
            StoryCore.SetUpMission(Mission(false, 1234));
            var look = g.shop.character!.look!;
            Assert.False(look.male);
            Assert.Equal(1234, look.lookSeed);
            // Setting up the mission is enough to show the customer at the counter, without a call
            // to ShowCharacter.
            Assert.True(Figure(g.shop).activeSelf);
            Assert.Equal(Counter(g.shop), g.shop.character.transform.position);

            StoryCore.CurrentMission = Mission(true, 77);
            // Assigning CurrentMission directly does not go through SetUpMission, so the figure is
            // asked to take the new look.
            g.shop.UpdateCharacter();
            Assert.True(g.shop.character.look!.male);
            Assert.Equal(77, g.shop.character.look.lookSeed);

            // Without a mission the look stays.
            StoryCore.CurrentMission = null;
            g.shop.UpdateCharacter();
            Assert.Equal(77, g.shop.character.look.lookSeed);
        }
        finally { StoryCore.CurrentMission = null; }
    }
}

/// <summary>
/// Covers the customer before the game's first frame and under a real pointer tap, which has to
/// find the figure on the screen.
/// </summary>
public class CustomerPointerTests
{
    [Fact]
    public void A_walk_asked_for_before_the_first_frame_still_runs()
    {
        using var g = new GameFixture(start: false);
        // States the condition under test: no frame has run, so a walk that measured its first
        // step now would get a length of zero.
        Assert.Equal(0f, Time.deltaTime);
        // The fixture is built without starting the game, so the customer is attached by hand
        // before the walk is asked for.
        ShopBuilder.AttachCustomer(g.shop);
        g.shop.ShowCharacter(true);
        Assert.True(global::Shop.CharWalking);
        Assert.True(g.host.RunUntil(() => !global::Shop.CharWalking, 5f));
        Assert.Equal(g.shop.charEndPos!.transform.position, g.shop.character!.transform.position);
        Assert.True(g.shop.characterExclaim!.activeSelf);
    }

    [Fact]
    public void A_pointer_tap_on_the_waiting_customer_opens_the_dialogue()
    {
        using var g = new GameFixture();
        try
        {
            var m = new StoryMission();
            StoryCore.SetUpMission(m);
            var cam = Camera.main!;
            var pose = CamTransitionController.instance!.shopPos!;
            // Puts the camera straight at the shop's view, so the test does not wait for a camera
            // move. The frame after it runs before the figure's place on the screen is worked out.
            cam.transform.SetPositionAndRotation(pose.position, pose.rotation);
            g.host.Frame();
            var figure = g.shop.character!;
            // Aims at half the figure's height, since its position is at the feet, where a tap
            // could easily miss.
            var p = cam.WorldToScreenPoint(figure.transform.position + new Vector3(0f, figure.look!.height * 0.5f, 0f));
            // Checks that the figure is in view, within the middle 80 percent of the width. A tap
            // that misses because of the camera then fails here and not at the dialogue.
            Assert.InRange(p.X, 0.1f * Screen.width, 0.9f * Screen.width);
            Assert.InRange(p.Y, 0f, Screen.height);
            g.host.Tap(new Vector2(p.X, p.Y));
            Assert.True(g.ui.storyDialogueBox.shown);
        }
        finally { StoryCore.CurrentMission = null; }
    }
}
