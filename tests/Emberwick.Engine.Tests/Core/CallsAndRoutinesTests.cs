/*
 * Tests calls by method name and coroutines on a Caller component that logs what ran and in which
 * frame. Each test schedules work, moves the scene on with Frames or a single Step, and compares
 * the log with frame numbers worked out from the 0.1 s step. Time and the active scene are static,
 * so the constructor resets them for each test and Dispose clears the scene.
 */
using System.Collections;

namespace Emberwick.Engine.Tests.Core;

/// <summary>Delayed, repeated and cancelled calls and routines, stepped at exactly 0.1 s per frame.</summary>
public sealed class CallsAndRoutinesTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly Scene _scene = new("calls") { rethrowErrors = true };
    private readonly Caller _c;

    /// <summary>
    /// The scene has to be active before the caller is made, since a new SceneObject without a
    /// parent joins the active scene.
    /// </summary>
    public CallsAndRoutinesTests()
    {
        Time.Reset();
        Scene.Active = _scene;
        _c = new SceneObject("caller").AddComponent<Caller>();
    }

    public void Dispose() => Scene.Active = null;

    private sealed class Caller : SceneComponent
    {
        public readonly List<(string what, int frame)> log = new();
        public bool flag;

        /// <summary>
        /// Reached only through its name as a string, so a rename has to be made in the Invoke
        /// calls of the tests as well.
        /// </summary>
        private void Ping() => log.Add(("Ping", Time.frameCount));
        private void Tick() => log.Add(("Tick", Time.frameCount));

        /// <summary>
        /// Passes through one kind of wait after another and logs after each, so the last entry
        /// tells which wait is holding the routine.
        /// </summary>
        public IEnumerator Waits()
        {
            log.Add(("start", Time.frameCount));
            yield return null;
            log.Add(("frame", Time.frameCount));
            yield return new WaitForSeconds(0.3f);
            log.Add(("seconds", Time.frameCount));
            yield return new WaitUntil(() => flag);
            log.Add(("until", Time.frameCount));
            yield return new WaitWhile(() => flag);
            log.Add(("while", Time.frameCount));
            yield return Nested();
            log.Add(("after nested", Time.frameCount));
        }

        private IEnumerator Nested()
        {
            yield return WaitForEndOfFrame.instance;
            log.Add(("end of frame", Time.frameCount));
        }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _scene.Step(Dt);
    }

    [Fact]
    public void A_delayed_call_runs_once_in_the_first_frame_at_or_past_its_time()
    {
        _c.Invoke("Ping", 0.25f);
        Assert.True(_c.IsInvoking("Ping"));
        // Two frames more than the call needs, which would show a second run.
        Frames(5);
        Assert.Equal([("Ping", 3)], _c.log); // frame 3 is the first at time ≥ 0.25
        Assert.False(_c.IsInvoking("Ping"));
    }

    [Fact]
    public void A_repeated_call_keeps_its_rate_and_stops_when_cancelled_by_name()
    {
        _c.InvokeRepeating("Tick", 0.2f, 0.2f);
        _c.Invoke("Ping", 1f);
        Frames(7);
        // Due at 0.2, 0.4 and 0.6 s, which are frames 2, 4 and 6.
        Assert.Equal([2, 4, 6], _c.log.Where(l => l.what == "Tick").Select(l => l.frame));
        _c.CancelInvoke("Tick");
        Assert.False(_c.IsInvoking("Tick"));
        Assert.True(_c.IsInvoking("Ping")); // cancelling one name leaves the others
        // Goes on to frame 13, past the ticks that would have come in frames 8, 10 and 12 and past
        // the Ping due at 1 s.
        Frames(6);
        Assert.Equal([2, 4, 6], _c.log.Where(l => l.what == "Tick").Select(l => l.frame));
        Assert.Contains(("Ping", 10), _c.log);
    }

    [Fact]
    public void A_repeated_call_catches_up_after_a_long_frame()
    {
        _c.InvokeRepeating("Tick", 0.1f, 0.1f);
        _scene.Step(0.55f);
        // The calls due at 0.1, 0.2, 0.3, 0.4 and 0.5 s all run within the one frame of 0.55 s.
        Assert.Equal(5, _c.log.Count);
    }

    [Fact]
    public void Calls_to_missing_methods_warn_and_destroyed_owners_get_none()
    {
        Log.ClearMemory();
        _c.Invoke("NoSuchMethod", 0f);
        // The warning comes from Invoke itself; no frame has run yet.
        Assert.Contains(Log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("NoSuchMethod"));
        _c.Invoke("Ping", 0.25f);
        SceneObject.Destroy(_c.sceneObject);
        // Destruction takes effect at the end of frame 1, before the call falls due in frame 3.
        Frames(3);
        Assert.Empty(_c.log);
    }

    [Fact]
    public void Routines_wait_a_frame_seconds_until_while_and_for_the_end_of_the_frame()
    {
        _c.StartCoroutine(_c.Waits());
        Assert.Equal([("start", 0)], _c.log); // runs at once up to its first wait
        Frames(1);
        Assert.Equal(("frame", 1), _c.log[^1]);
        Frames(3);
        Assert.Equal(("seconds", 4), _c.log[^1]); // 0.3 s after frame 1
        Frames(2);
        Assert.Equal(("seconds", 4), _c.log[^1]);
        _c.flag = true;
        Frames(1);
        Assert.Equal(("until", 7), _c.log[^1]);
        _c.flag = false;
        Frames(1);
        // The nested routine ends at the end of frame 8, and the outer one continues in that same
        // frame.
        Assert.Equal([("while", 8), ("end of frame", 8), ("after nested", 8)], _c.log.TakeLast(3));
    }

    [Fact]
    public void Routines_stop_when_their_object_goes_inactive_or_when_stopped()
    {
        var r = _c.StartCoroutine(_c.Waits());
        _c.sceneObject.SetActive(false);
        Frames(2);
        Assert.True(r.finished);
        Assert.Single(_c.log);

        _c.sceneObject.SetActive(true);
        // Kept in a variable because StopCoroutine finds the routine by this same enumerator.
        var e = _c.Waits();
        _c.StartCoroutine(e);
        _c.StopCoroutine(e);
        Frames(2);
        // One "start" from each routine; switching the object back on did not resume the first.
        Assert.Equal(2, _c.log.Count);
    }
}
