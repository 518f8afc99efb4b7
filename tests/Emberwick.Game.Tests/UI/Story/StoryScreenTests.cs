/*
 * Plays the customer's dialogue, the ledger and the wait-skip offer with taps and drags on the
 * drawn controls. The constructor starts the game and sets up a mission, so a test begins with an
 * unanswered offer. Open shows the dialogue, Swipe turns a share of the screen width into a press,
 * a drag and a release, and the tests read the answer from StoryCore.CurrentMission: active means
 * accepted, null refused, and inactive not answered yet. Mission and ledger are static, so Dispose
 * clears them.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.UI.Story;

/// <summary>The customer's dialogue, the ledger and the wait-skip offer, through the drawn screens.</summary>
public sealed class StoryScreenTests : IDisposable
{
    private readonly GameFixture _game = new();

    public StoryScreenTests()
    {
        _game.host.TapControl(HomeScreen.StartButtonName);
        StoryCore.SetUpMission();
        _game.host.Frame();
    }

    public void Dispose()
    {
        StoryCore.CurrentMission = null;
        StoryCore.LedgerEntries = new();
        _game.Dispose();
    }

    private UIHandler ui => _game.ui;

    private void Open(bool enableButtons)
    {
        ui.ShowStoryDialogue(enableButtons);
        // The frame brings the drawing up to date, so that taps and Box work on the dialogue as it
        // now stands.
        _game.host.Frame();
    }

    private RectTransform Box => InterfaceView.Of(ui.sceneObject.scene)!.bindings.ViewOf(ui.storyDialogueBox)!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Drags the dialogue sideways by <paramref name="shareOfWidth"/> of the view and lets go: from the page above
    /// its text, or from the middle of the button named <paramref name="fromButton"/>.
    /// </summary>
    private void Swipe(float shareOfWidth, string? fromButton = null)
    {
        // Stops here if the dialogue has no place on the screen, instead of dragging from a
        // meaningless point.
        Assert.True(Box.TryGetScreenRect(out var min, out var max));
        // The page point lies in the middle across and seven tenths of the way from min.Y to
        // max.Y: with 100 and 1100 that is 800.
        var start = fromButton != null ? _game.host.LocateControl(fromButton) : new Vector2((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.7f);
        // The distance is a share of the whole screen width, and its sign gives the direction:
        // -0.3 on a width of 1000 moves X by -300.
        var end = start + new Vector2(shareOfWidth * Screen.width, 0f);
        _game.host.Press(start);
        _game.host.Drag([start, end], 0.2f);
        _game.host.Release();
        // Time for the dialogue to close or slide back before its state or position is read.
        _game.host.RunSeconds(0.7f);
    }

    /// <summary>How an answer is given: a tap on its button, a mouse drag (from the page or from the other button), a finger's swipe.</summary>
    public enum Answer { Button, MouseDrag, MouseDragFromOtherButton, FingerSwipe }

    /// <summary>
    /// Pairs each way of answering with both answers, 4 x 2 = 8 cases. A new Answer value joins by
    /// itself but needs its own case in the test's switch, or nothing is answered and the dialogue
    /// stays open.
    /// </summary>
    public static TheoryData<Answer, bool> Answers()
    {
        var data = new TheoryData<Answer, bool>();
        foreach (var how in Enum.GetValues<Answer>())
            foreach (var accept in new[] { true, false }) data.Add(how, accept);
        return data;
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_offer_is_accepted_or_refused_by_its_button_or_a_drag_and_the_dialogue_closes(Answer how, bool accept)
    {
        Open(true);
        Assert.True(ui.storyAcceptButton.shown && ui.storyRefuseButton.shown);
        Assert.False(ui.storyCloseButton.shown);
        // The generators vary their wording; the speaker is always named.
        Assert.Contains(StoryCore.CurrentMission!.mainCharacter.name, ui.storyDialogueText);
        // A drag to the right accepts and one to the left refuses.
        float way = accept ? 1f : -1f;
        switch (how)
        {
            case Answer.Button: _game.host.TapControl(accept ? ui.storyAcceptButton.name : ui.storyRefuseButton.name); break;
            // A mouse drags inside the window: past a quarter of its width answers.
            case Answer.MouseDrag: Swipe(0.3f * way); break;
            // Pressed on the other answer's button, the drag decides, not the button.
            case Answer.MouseDragFromOtherButton: Swipe(0.3f * way, accept ? ui.storyRefuseButton.name : ui.storyAcceptButton.name); break;
            case Answer.FingerSwipe:
                // The pointer kind is set before the press, because a finger has the longer
                // threshold: 0.6 passes its half, while the mouse's 0.3 only passes a quarter.
                _game.host.input.kind = PointerKind.Touch;
                Swipe(0.6f * way);
                break;
        }
        _game.host.Frame();
        Assert.False(ui.storyDialogueBox.shown);
        if (accept) Assert.True(StoryCore.CurrentMission is { active: true });
        else Assert.Null(StoryCore.CurrentMission);
    }

    /// <summary>
    /// Each share stays below its pointer's threshold: 0.2 under a quarter for the mouse, 0.4 under
    /// a half for the finger, although 0.4 would be enough for a mouse.
    /// </summary>
    [Theory]
    [InlineData(PointerKind.Mouse, 0.2f, null)]
    [InlineData(PointerKind.Mouse, -0.2f, "storyAcceptButton")]
    [InlineData(PointerKind.Mouse, 0.2f, "storyRefuseButton")]
    // A finger must swipe half the view: less is no answer.
    [InlineData(PointerKind.Touch, 0.4f, null)]
    public void A_short_drag_snaps_back_and_answers_nothing_even_from_a_button(PointerKind pointer, float share, string? fromButton)
    {
        _game.host.input.kind = pointer;
        Open(true);
        // The resting place, read before the drag, to which the dialogue must return.
        float x = Box.anchoredPosition.X;
        Swipe(share, fromButton);
        Assert.True(ui.storyDialogueBox.shown);
        // The mission still exists and is not active, so the offer was neither refused nor
        // accepted.
        Assert.True(StoryCore.CurrentMission is { active: false });
        Assert.Equal(x, Box.anchoredPosition.X, 3);
    }

    [Fact]
    public void An_outcome_shows_only_the_close_control_which_closes_then_ends_the_mission_once()
    {
        // An outcome needs an accepted mission whose customer has returned, so both are arranged
        // before the dialogue opens.
        StoryCore.AcceptMission();
        StoryCore.CurrentMission!.charReturned = true;
        Open(false);
        // The second opening checks that listeners are replaced: if each opening added its two to
        // the old ones, the count below would be 4 instead of 2.
        Open(false);
        Assert.NotEmpty(ui.storyDialogueText);
        Assert.False(ui.storyAcceptButton.shown || ui.storyRefuseButton.shown);
        Assert.Equal(2, ui.storyCloseButton.listenerCount);
        // An outcome offers no choice, so a drag must not be taken as an answer.
        Assert.False(ui.storyDialogueSwipePanel!.enabled);
        _game.host.TapControl(ui.storyCloseButton.name);
        Assert.False(ui.storyDialogueBox.shown);
        Assert.Null(StoryCore.CurrentMission);
    }

    [Fact]
    public void The_ledger_lists_the_newest_entry_first_and_an_empty_one_says_so()
    {
        var content = ui.ledgerContent!;
        // Showing an empty ledger must leave the content at this size.
        var size = content.sizeDelta;
        StoryCore.LedgerEntries = new();
        ui.ShowLedger();
        Assert.Equal("Empty", ui.ledgerText);
        Assert.Equal(size, content.sizeDelta);

        StoryCore.LedgerEntries = ["A", "B", "C"];
        ui.ShowLedger();
        // Entries are stored oldest first and shown in reverse, so A, B, C reads C, B, A.
        Assert.Equal("C" + UIHandler.LedgerSeparator + "B" + UIHandler.LedgerSeparator + "A", ui.ledgerText);
        Assert.Equal(1200f, content.sizeDelta.Y);
        _game.host.Frame();
        _game.host.TapControl(ui.ledgerCloseButton.name);
        Assert.False(ui.ledgerPanelObject.shown);
    }

    [Fact]
    public void The_wait_skip_offer_counts_whole_seconds_and_shows_its_close_control_after_two_seconds()
    {
        StoryCore.CurrentMission = null;
        // Leaves 125.6 seconds to wait. The text must say 126; cutting off the fraction would give
        // 125.
        StoryCore.TimeSinceLastMission = StoryCore.TimeBetweenMissions - 125.6f;
        ui.ShowStoryTimeSkipPanel();
        Assert.Equal("126秒.\n跳过\n<sprite=2>", ui.storyTimeSkipText);
        _game.host.RunSeconds(1.9f);
        Assert.False(ui.storyTimeSkipCloseButton.shown);
        // 1.9 and 0.2 seconds lie on either side of the two-second mark, so the control is first
        // seen hidden and then tapped.
        _game.host.RunSeconds(0.2f);
        _game.host.TapControl(ui.storyTimeSkipCloseButton.name);
        Assert.False(ui.storyTimeSkipPanel.shown);
    }
}
