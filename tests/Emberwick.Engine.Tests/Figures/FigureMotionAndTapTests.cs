/*
 * Drives a CharacterFigure through whole frames of a headless UITestScene and checks its limb
 * poses and its onTap callback. Shop prepares each test with a camera, a figure, a list that
 * records taps and one frame already run. The motion tests set a trigger, run frames and read the
 * limbs with Pitch or Angle. The tap tests turn world points into screen points with Screen and
 * send pointer input through the host. The caller owns the returned scene, so each test disposes
 * it with a using block.
 */
using Emberwick.Engine.Tests.UI;

namespace Emberwick.Engine.Tests.Figures;

/// <summary>The figure's animator and its tap callback, run through the headless host.</summary>
public sealed class FigureMotionAndTapTests
{
    private static (UITestScene s, CharacterFigure figure, Camera cam, List<string> taps) Shop()
    {
        var s = new UITestScene();
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0f, 1.2f, -6f);
        camObj.transform.LookAt(new Vector3(0f, 1.0f, 0f));
        var figure = CharacterFigure.Create("Customer", true, 777);
        figure.transform.rotation = Rotations.Euler(0f, 180f, 0f);
        var taps = new List<string>();
        // The name is read when the tap arrives, so a copy that was renamed after Instantiate
        // reports its new name.
        figure.onTap = f => taps.Add(f.sceneObject.name);
        s.host.Frame();
        return (s, figure, cam, taps);
    }

    /// <summary>
    /// Projects a world point and drops its depth, leaving the screen position that the host's
    /// pointer calls take.
    /// </summary>
    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Walking_swings_the_legs_and_arms_in_opposition_and_idling_lets_them_settle()
    {
        var (s, figure, _, _) = Shop();
        using (s)
        {
            var a = figure.animator!;
            figure.SetTrigger(FigureAnimator.Walk);
            var left = new List<float>();
            var right = new List<float>();
            var arm = new List<float>();
            // The run has to be long enough for a swing both ways, or the largest and smallest
            // pitch could not both pass 20 degrees.
            for (int i = 0; i < 90; i++)
            {
                s.host.Frame();
                left.Add(Pitch(a.legL!));
                right.Add(Pitch(a.legR!));
                arm.Add(Pitch(a.armL!));
            }
            Assert.Equal(FigureAnimator.Walk, a.state);
            // The legs go forward and back by a good stride, always opposite each other.
            Assert.True(left.Max() > 20f && left.Min() < -20f, $"stride {left.Min()}..{left.Max()}");
            for (int i = 0; i < left.Count; i++) Assert.Equal(-left[i], right[i], 2);
            // The left arm swings against the left leg.
            int peak = left.IndexOf(left.Max());
            // Sampled on the frame where the left leg has its largest positive pitch, so an
            // opposed arm must be negative there.
            Assert.True(arm[peak] < 0f);

            figure.SetTrigger(FigureAnimator.Idle);
            // The limbs may ease back rather than snap, so they get 1.5 seconds and half a degree
            // of leeway.
            s.host.RunSeconds(1.5f);
            Assert.InRange(Pitch(a.legL!), -0.5f, 0.5f);
        }
    }

    [Theory]
    [InlineData(FigureAnimator.Wave, FigureAnimator.WaveSeconds)]
    [InlineData(FigureAnimator.Talk, FigureAnimator.TalkSeconds)]
    public void A_gesture_moves_its_arm_and_falls_back_to_idling(string trigger, float seconds)
    {
        var (s, figure, _, _) = Shop();
        using (s)
        {
            var a = figure.animator!;
            var restR = a.armR!.localRotation;
            var restL = a.armL!.localRotation;
            figure.SetTrigger(trigger);
            s.host.RunSeconds(0.6f);
            // Which arm moves depends on the gesture, so the larger of the two turns away from the
            // rest pose is taken.
            float moved = MathF.Max(Angle(restR, a.armR.localRotation), Angle(restL, a.armL.localRotation));
            Assert.True(moved > 30f, $"{trigger} moved an arm only {moved} degrees");
            // With the 0.6 seconds already run, this passes the end of the gesture by 0.6 seconds;
            // no trigger is sent, so the animator has to return to idling by itself.
            s.host.RunSeconds(seconds);
            Assert.Equal(FigureAnimator.Idle, a.state);
        }
    }

    [Fact]
    public void An_unknown_trigger_is_logged_and_changes_nothing()
    {
        var (s, figure, _, _) = Shop();
        using (s)
        {
            // Walking is set first so that an unknown name falling back to idle would show.
            figure.SetTrigger(FigureAnimator.Walk);
            figure.SetTrigger("Dance");
            Assert.Equal(FigureAnimator.Walk, figure.animator!.state);
            Assert.Contains(Log.Entries, e => e.message.Contains("Dance"));
        }
    }

    [Fact]
    public void A_tap_on_the_figure_calls_back_once_and_a_tap_beside_it_does_not()
    {
        var (s, figure, cam, taps) = Shop();
        using (s)
        {
            // The aim is 0.3 above the leg length, so it follows the proportions this look gives
            // the figure.
            var chest = Screen(cam, new Vector3(0f, figure.look!.legLength + 0.3f, 0f));
            s.host.Tap(chest);
            Assert.Equal(["Customer"], taps);

            s.host.Tap(Screen(cam, new Vector3(2.5f, 1f, 0f)));
            // A press beside the figure that is released over it is no tap either, nor the other way round.
            s.host.Press(Screen(cam, new Vector3(2.5f, 1f, 0f)));
            s.host.MoveTo(chest);
            s.host.Release();
            s.host.Press(chest);
            s.host.MoveTo(Screen(cam, new Vector3(2.5f, 1f, 0f)));
            s.host.Release();
            // The single entry is still the first tap, so none of the three attempts above added
            // one.
            Assert.Single(taps);

            // An inactive figure hears nothing.
            figure.sceneObject.SetActive(false);
            s.host.Tap(chest);
            Assert.Single(taps);
        }
    }

    [Fact]
    public void A_tap_on_the_interface_over_the_figure_is_the_interface_s()
    {
        var (s, figure, cam, taps) = Shop();
        using (s)
        {
            var chest = Screen(cam, new Vector3(0f, figure.look!.legLength + 0.3f, 0f));
            var f = s.canvas.scaleFactor;
            int clicks = 0;
            // Dividing by the scale factor turns screen positions into canvas units, and
            // subtracting 50 centres the 100 by 100 button on the chest. A chest at 300 with a
            // scale of 2 becomes 150, so the button runs from 100 to 200.
            s.Button("Panel", chest.X / f - 50f, chest.Y / f - 50f, 100f, 100f).onClick.AddListener(() => clicks++);
            s.host.Frame();
            s.host.Tap(chest);
            Assert.Equal(1, clicks);
            Assert.Empty(taps);
        }
    }

    [Fact]
    public void A_copied_figure_walks_and_answers_taps_on_its_own()
    {
        var (s, figure, cam, taps) = Shop();
        using (s)
        {
            var copy = SceneObject.Instantiate(figure.sceneObject).GetComponent<CharacterFigure>()!;
            copy.sceneObject.name = "Copy";
            copy.transform.position = new Vector3(-1.5f, 0f, 0f);
            figure.transform.position = new Vector3(1.5f, 0f, 0f);
            // The copied animator must refer to its own limbs. If it still held the original's, a
            // trigger on the copy would swing the wrong figure's leg.
            Assert.NotSame(figure.animator!.legL, copy.animator!.legL);
            Assert.True(copy.animator.legL!.IsChildOf(copy.transform));

            copy.SetTrigger(FigureAnimator.Walk);
            s.host.RunSeconds(0.4f);
            Assert.NotEqual(0f, Pitch(copy.animator.legL!), 1);
            Assert.Equal(0f, Pitch(figure.animator.legL!), 1);

            s.host.Tap(Screen(cam, new Vector3(-1.5f, copy.look!.legLength + 0.3f, 0f)));
            Assert.Equal(["Copy"], taps);
        }
    }

    /// <summary>The signed swing of a limb about X, in degrees.</summary>
    private static float Pitch(Transform t)
    {
        // Turns the straight-down vector by the limb's rotation and measures its angle from down
        // in the YZ plane. An unturned limb gives 0, and one that ends up pointing along -Z gives
        // Atan2(1, 0), which is 90 degrees.
        var down = Vector3.Transform(-Vector3.UnitY, t.localRotation);
        return MathF.Atan2(-down.Z, -down.Y) * 180f / MathF.PI;
    }

    /// <summary>
    /// The turn between two rotations is twice the arc cosine of their dot product. Abs is needed
    /// because q and -q are the same rotation, and Min because rounding can push the dot above 1,
    /// where Acos gives NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;
}
