/*
 * Checks the timing, sprites and positions of the tapping hand's tap and drag animations. Show
 * starts an animation through the UI handler, then the tests step frames and watch the hand move
 * through its shrinking, moving and growing stages. Durations are judged by counting frames, so
 * the expected ranges rest on a frame of 1/60 s.
 */
using Emberwick.Game.Tests.Core;
using HandType = TappingHand.HandAnimationType;
using Stage = TappingHand.HandAnimationStage;

namespace Emberwick.Game.Tests.Forge;

/// <summary>The idle-hint hands' animations, as the stage machine shows them.</summary>
public sealed class StageMachineHintTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private TappingHand hand => _game.ui.tappingHand!;
    private float scale => hand.transform.localScale.X;

    /// <summary>Shows the hand as the idle hint does; the first showing also runs its first-frame set-up.</summary>
    private void Show(HandType type)
    {
        _game.ui.ShowTappingHand(type);
        _game.host.Frame();
        // Showing it again after the set-up frame restarts the animation, so timing begins at the
        // full 1.15 scale and not one frame in.
        _game.ui.ShowTappingHand(type);
    }

    [Fact]
    public void A_tap_presses_for_four_tenths_of_a_second_and_releases_for_as_long()
    {
        Show(HandType.Tap);
        Assert.Equal(1.15f, scale, 1e-5f);
        Assert.Equal(Stage.Shrinking, hand.animationStage);

        // Counts frames until the condition holds. The cap of 120 turns a stuck animation into a
        // failed range check instead of an endless loop.
        int Frames(Func<bool> until)
        {
            int n = 0;
            while (!until() && n < 120)
            {
                _game.host.Frame();
                n++;
            }
            return n;
        }
        // (1.15 − 0.85) / 0.75 = 0.4 s each way, give or take the frame that turns.
        Assert.InRange(Frames(() => hand.animationStage == Stage.Growing), 24, 26);
        Assert.Same(Icons.handDown, hand.handImg!.sprite);
        Assert.Equal(0.85f, scale, 1e-5f);
        Assert.InRange(Frames(() => hand.animationStage == Stage.Shrinking), 24, 26);
        Assert.Same(Icons.handUp, hand.handImg.sprite);
        Assert.Equal(1.15f, scale, 1e-5f);

        // Hidden, it freezes where it was.
        _game.ui.HideTappingHand();
        Assert.False(hand.sceneObject.activeSelf);
        Assert.Equal(HandType.None, hand.animationType);
    }

    [Fact]
    public void A_drag_presses_moves_up_a_quarter_of_the_screen_width_releases_and_jumps_back()
    {
        Show(HandType.HoldAndDrag);
        var rt = hand.rt!;
        var start = rt.anchoredPosition;

        // Just past the 0.4 s press, so the hand has only begun to move.
        _game.host.RunSeconds(0.42f);
        Assert.Equal(Stage.Moving, hand.animationStage);
        Assert.Same(Icons.handDown, hand.handImg!.sprite);
        Assert.Equal(0.25f * Screen.width, hand.maxDist, 1e-3f);

        Assert.True(_game.host.RunUntil(() => hand.animationStage != Stage.Moving, 1.2f));
        var top = rt.anchoredPosition;
        Assert.Equal(start.X, top.X, 1e-3f);
        // The hand may overshoot by at most one frame of travel at 0.2625 screen widths per
        // second. On a screen 400 wide, that is a distance of 100 and an overshoot of up to 1.75.
        Assert.InRange(top.Y - start.Y, hand.maxDist, hand.maxDist + 0.2625f * Screen.width / 60f + 1e-3f);
        Assert.Same(Icons.handUp, hand.handImg.sprite);

        Assert.True(_game.host.RunUntil(() => hand.animationStage == Stage.Shrinking, 0.6f));
        // No tolerance here: the start position has to be restored, not approached.
        Assert.Equal(start, rt.anchoredPosition);
    }
}
