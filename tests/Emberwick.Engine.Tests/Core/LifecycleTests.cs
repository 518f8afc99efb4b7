/*
 * Pins down when components wake, start, update and die, how they are looked up, and the order of
 * the steps within one frame. Recorder components write their tagged callbacks to the static
 * Journal, and the tests advance the scene with Step and compare the list. The frame-order test
 * uses its own list instead, shared by probes for input, physics, drawing and the component
 * callbacks. Scene.Active must be set before objects are created, which the constructor does for
 * each test.
 */
using System.Collections;

namespace Emberwick.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Shared by all recorders of a test. Being static it outlives the test object, so the
    /// constructor empties it.
    /// </summary>
    private static readonly List<string> Journal = new();
    private readonly Scene _scene = new("test");

    public LifecycleTests()
    {
        Journal.Clear();
        Time.Reset();
        Scene.Active = _scene;
        // Makes an exception inside a component fail the test instead of only being logged; the
        // test of error handling turns it off.
        _scene.rethrowErrors = true;
    }

    public void Dispose() => Scene.Active = null;

    private sealed class Recorder : SceneComponent
    {
        public string tag = "";
        private void Note(string what) => Journal.Add($"{tag}.{what}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Returns with "Awake" and "OnEnable" already in the journal, since both run inside the last
    /// SetActive call.
    /// </summary>
    private Recorder Add(SceneObject o, string tag)
    {
        // Journal entries from Awake need the tag before the component wakes, so wake it by hand.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.tag = tag;
        o.SetActive(true);
        return r;
    }

    [Fact]
    public void Life_cycle_runs_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var o = new SceneObject("a");
        Add(o, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal);

        _scene.Step(0.1f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Journal);

        Journal.Clear();
        SceneObject.Destroy(o);
        Assert.False(o.destroyed);
        Assert.NotNull(o.GetComponent<Recorder>()); // still usable in the frame it was destroyed in
        _scene.Step(0.1f);
        // Destroy only marks the object: it still gets its Update and LateUpdate in this frame,
        // and OnDisable and OnDestroy follow after them.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Journal);
        Assert.True(o.destroyed);
        Assert.DoesNotContain(o, _scene.rootObjects);

        Journal.Clear();
        _scene.Step(0.1f);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_becomes_active()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform);
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        r.tag = "c";
        _scene.Step(0.1f);
        Assert.Empty(Journal);
        // The child was not switched off itself; its inactive parent is enough to keep it asleep.
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Journal);
        _scene.Step(0.1f);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], Journal);

        Journal.Clear();
        parent.SetActive(false);
        _scene.Step(0.1f);
        // OnDisable runs inside SetActive, and the step after it adds nothing.
        Assert.Equal(["c.OnDisable"], Journal);
    }

    [Fact]
    public void Disabled_components_skip_their_steps_and_start_only_once_enabled()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.tag = "r";
        // Set before the object first becomes active. Awake depends only on the object, so it
        // still runs, while OnEnable and Start wait for the component to be enabled.
        r.enabled = false;
        o.SetActive(true);
        _scene.Step(0.1f);
        Assert.Equal(["r.Awake"], Journal);

        r.enabled = true;
        _scene.Step(0.1f);
        r.enabled = false;
        r.enabled = true;
        _scene.Step(0.1f);
        // Switching off and on again repeats OnDisable and OnEnable but not Start, which runs once
        // for a component.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"], Journal);
    }

    [Fact]
    public void Components_created_during_a_frame_start_in_the_next_one_in_creation_order()
    {
        // The spawner's Update creates both recorders in the first step. They wake at once, but
        // have to wait a frame for Start, Update and LateUpdate.
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        _scene.Step(0.1f);
        Assert.Equal(["x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable"], Journal);
        Journal.Clear();
        _scene.Step(0.1f);
        // The scene finishes one phase for all components before the next begins, so y starts
        // before x updates.
        Assert.Equal(["x.Start", "y.Start", "x.Update", "y.Update", "x.LateUpdate", "y.LateUpdate"], Journal);
        Assert.True(spawner.done);
    }

    private sealed class Spawner : SceneComponent
    {
        public bool done;
        protected internal override void Update()
        {
            // Without this guard the second step would create another pair and add their entries
            // to the journal.
            if (done) return;
            done = true;
            foreach (var tag in new[] { "x", "y" })
            {
                var o = new SceneObject(tag);
                o.SetActive(false);
                o.AddComponent<Recorder>().tag = tag;
                o.SetActive(true);
            }
        }
    }

    [Fact]
    public void An_error_in_one_component_is_logged_and_the_others_still_run()
    {
        _scene.rethrowErrors = false;
        Log.ClearMemory();
        // Created before the good component, so that the error comes first and the later Update
        // shows the frame went on.
        new SceneObject("bad").AddComponent<Thrower>();
        Add(new SceneObject("good"), "good");
        _scene.Step(0.1f);
        Assert.Contains("good.Update", Journal);
        Assert.Contains(Log.Entries, e => e.level == LogLevel.Error && e.message.Contains("Thrower") && e.message.Contains("boom"));
    }

    private sealed class Thrower : SceneComponent
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Look_ups_find_components_on_the_object_its_children_and_its_ancestors()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.transform);
        var leaf = new SceneObject("leaf", mid.transform);
        var top = root.AddComponent<Marker>();
        var low = leaf.AddComponent<Marker>();
        Assert.Same(low, leaf.GetComponentInParent<Marker>()); // its own object comes first
        // The object mid has no marker of its own, so the search downwards ends at the leaf and
        // the one upwards at the root.
        Assert.Same(low, mid.GetComponentInChildren<Marker>());
        Assert.Same(top, mid.GetComponentInParent<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        mid.SetActive(false);
        // With mid inactive the leaf counts as inactive too, which leaves only the root's own
        // marker.
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        // A search by path from a transform still reaches the leaf under its inactive parent.
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Null(SceneObject.Find("leaf")); // inactive objects are not found by name
        Assert.Same(root, SceneObject.Find("root"));
    }

    private sealed class Marker : SceneComponent { }

    [Fact]
    public void Frame_order_follows_the_documented_steps()
    {
        var order = new List<string>();
        _scene.input = new ProbeInput(order);
        _scene.physics = new ProbePhysics(order);
        _scene.renderer = new ProbeRenderer(order);
        var probe = new SceneObject("probe").AddComponent<OrderProbe>();
        probe.order = order;
        _scene.Step(1f / 60f); // first frame: Start, and the routine and call are scheduled
        // Drops whatever the first frame recorded, so the list holds only the armed frame.
        order.Clear();
        probe.Arm();
        _scene.Step(1f / 60f);
        // The delayed call and the routine both come between Update and LateUpdate, and
        // destruction comes after the routines that wait for the end of the frame.
        Assert.Equal(["input", "physics", "Update", "invoke", "routine", "LateUpdate", "draw", "endOfFrame", "OnDestroy"], order);
    }

    private sealed class OrderProbe : SceneComponent
    {
        public List<string> order = null!;
        private bool _armed;

        /// <summary>
        /// Called between two frames, so everything scheduled here falls into the next Step. Both
        /// routines run at once as far as their first yield, which is why they add nothing yet. The
        /// doomed object is destroyed here, but its OnDestroy only comes at the end of that step.
        /// </summary>
        public void Arm()
        {
            _armed = true;
            // A delay of 0 does not run the method here; it waits for the next frame.
            Invoke(nameof(Called), 0f);
            StartCoroutine(NextFrame());
            StartCoroutine(EndOfFrame());
            var doomed = new SceneObject("doomed").AddComponent<Doomed>();
            doomed.order = order;
            Destroy(doomed.sceneObject);
        }

        private void Called() => order.Add("invoke");

        private IEnumerator NextFrame()
        {
            yield return null;
            order.Add("routine");
        }

        private IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.instance;
            order.Add("endOfFrame");
        }

        protected internal override void Update()
        {
            if (_armed) order.Add("Update");
        }

        protected internal override void LateUpdate()
        {
            if (_armed) order.Add("LateUpdate");
        }
    }

    /// <summary>
    /// Its list must be set before the frame ends, because OnDestroy writes to it.
    /// </summary>
    private sealed class Doomed : SceneComponent
    {
        public List<string> order = null!;
        protected internal override void OnDestroy() => order.Add("OnDestroy");
    }

    /// <summary>
    /// Only notes that it was polled and leaves the input frame untouched, so the step runs without
    /// pointer input.
    /// </summary>
    private sealed class ProbeInput(List<string> order) : IInputSource
    {
        public void Poll(InputFrame frame) => order.Add("input");
    }

    private sealed class ProbePhysics(List<string> order) : IPhysicsStep
    {
        public void Step(float deltaTime) => order.Add("physics");
    }

    private sealed class ProbeRenderer(List<string> order) : ISceneRenderer
    {
        public void Draw(Scene scene) => order.Add("draw");
    }
}
