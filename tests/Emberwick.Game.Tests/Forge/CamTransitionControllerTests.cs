/*
 * Moves a camera between six named poses in a bare scene and checks progress, arrival, callbacks
 * and temporary start poses. The constructor builds the scene, assigns the poses while the camera
 * object is inactive, places the camera on the rock pose and only then activates it. The tests
 * start moves and advance the scene in steps of 0.1 s. The controller's instance and its
 * transition state are static, reached here through the static using, so the constructor and
 * Dispose both clear the instance.
 */
using static CamTransitionController;

namespace Emberwick.Game.Tests.Forge;

public sealed class CamTransitionControllerTests : IDisposable
{
    /// <summary>
    /// Errors thrown inside components are rethrown, so they fail the test instead of being
    /// swallowed by the scene.
    /// </summary>
    private readonly Scene _scene = new("cam") { rethrowErrors = true };
    private readonly CamTransitionController _cam;
    private int _arrivals;

    public CamTransitionControllerTests()
    {
        Time.Reset();
        Scene.Active = _scene;
        instance = null;
        Transform Pose(string name, Vector3 p, float yaw)
        {
            var o = new SceneObject(name);
            o.transform.position = p;
            o.transform.rotation = Rotations.Euler(0f, yaw, 0f);
            return o.transform;
        }
        var camObj = new SceneObject("Main Camera");
        // The object stays inactive until its poses are set, so the component does not start up
        // with null poses.
        camObj.SetActive(false);
        _cam = camObj.AddComponent<CamTransitionController>();
        _cam.rockPos = Pose("rock", new Vector3(0, 5, -10), 0);
        _cam.cruciblePos = Pose("crucible", new Vector3(10, 5, -10), 30);
        _cam.pourPos = Pose("pour", new Vector3(20, 5, -10), 60);
        _cam.hammerPos = Pose("hammer", new Vector3(30, 5, -10), 90);
        _cam.showOffPos = Pose("showoff", new Vector3(40, 5, -10), 120);
        _cam.shopPos = Pose("shop", new Vector3(50, 5, -10), 150);
        // Upgrade framing of the rocks placed on the shop's pose: the lower value must win.
        _cam.rockPos_u = _cam.shopPos;
        // Standing exactly on the rock pose is what makes the controller begin at Rock rather than
        // Unknown.
        camObj.transform.position = _cam.rockPos.position;
        camObj.transform.rotation = _cam.rockPos.rotation;
        camObj.SetActive(true);
        Step();
    }

    public void Dispose()
    {
        instance = null;
        Scene.Active = null;
    }

    private void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) _scene.Step(0.1f);
    }

    private void Arrived() => _arrivals++;

    [Fact]
    public void A_move_interpolates_uniformly_and_calls_back_once_on_arrival()
    {
        Assert.Equal(CamPosition.Rock, _cam.currentPosition);
        _cam.Transition(CamPosition.Crucible, 0.5f, Arrived);
        Assert.True(transitioning);
        Step(2);
        // Two steps of 0.1 s in a 0.5 s move give 0.4, and 0.4 of the way from X = 0 to X = 10 is
        // 4.
        Assert.Equal(0.4f, transitionProgress, 1e-4f);
        Assert.Equal(4f, _cam.transform.position.X, 1e-3f);
        Assert.Equal(CamPosition.Rock, _cam.currentPosition); // unchanged while moving
        Step(3);
        Assert.False(transitioning);
        Assert.Equal(1, _arrivals);
        Assert.Equal(CamPosition.Crucible, _cam.currentPosition);
        Assert.True(transitionProgress >= 1f); // kept after arrival
        Step(3);
        Assert.Equal(1, _arrivals);
    }

    [Fact]
    public void A_repeat_of_the_last_target_is_ignored_and_does_not_store_its_callback()
    {
        _cam.Transition(CamPosition.Crucible, 0.2f);
        Step(3);
        // Snapping moves the camera back but leaves Crucible as the last target, so the next
        // request for Crucible is dropped along with its callback, although the camera stands at
        // Rock.
        _cam.SnapToPosition(CamPosition.Rock);
        Assert.Equal(0f, transitionProgress);
        _cam.Transition(CamPosition.Crucible, 0.2f, Arrived);
        Assert.False(transitioning);
        Step(3);
        Assert.Equal(0, _arrivals);
        Assert.Equal(CamPosition.Rock, _cam.currentPosition);
        // The form with a start position always restarts and never stores a callback.
        _cam.Transition(CamPosition.Rock, CamPosition.Crucible, 0.2f);
        Assert.True(transitioning);
        Step(3);
        Assert.Equal(CamPosition.Crucible, _cam.currentPosition);
        Assert.Equal(0, _arrivals);
    }

    [Fact]
    public void From_an_unknown_pose_a_temporary_start_is_made_and_removed_after_arrival()
    {
        // This position matches no pose, so the controller has to make an object of its own to
        // start from.
        _cam.transform.position = new Vector3(-7, 1, 1);
        _cam.currentPosition = _cam.GetCurrentPos();
        Assert.Equal(CamPosition.Unknown, _cam.currentPosition);
        _cam.Transition(CamPosition.Pouring, 0.3f);
        var temp = Assert.Single(_cam.tempTransList);
        Assert.Equal("CamPos", temp.name);
        Assert.Same(temp.transform, _cam.currentTransition[0]);
        // The move takes three steps; the fourth leaves room for rounding and for the removal of
        // the temporary object.
        Step(4);
        Assert.Empty(_cam.tempTransList);
        Assert.True(temp.destroyed);
    }

    [Fact]
    public void A_plain_move_started_during_one_with_a_callback_keeps_that_callback()
    {
        _cam.Transition(CamPosition.Crucible, 1f, Arrived);
        Step(2);
        // This call passes no callback and does not clear the stored one. Arrived therefore runs
        // once, on reaching Hammer, and not for the abandoned move to Crucible.
        _cam.Transition(CamPosition.Hammer, 0.2f);
        Assert.Same(_cam.rockPos, _cam.currentTransition[0]); // restarts from where it last rested
        Step(3);
        Assert.Equal(1, _arrivals);
        Assert.Equal(CamPosition.Hammer, _cam.currentPosition);
    }

    [Fact]
    public void Where_two_poses_coincide_the_lower_value_wins_and_zero_time_arrives_next_frame()
    {
        // RockU and Shop share one transform, and the position on arrival is found from the pose,
        // so Shop is reported even though RockU was asked for.
        _cam.Transition(CamPosition.RockU, 0f, Arrived);
        Step();
        Assert.Equal(1, _arrivals);
        Assert.Equal(CamPosition.Shop, _cam.currentPosition);
    }
}
