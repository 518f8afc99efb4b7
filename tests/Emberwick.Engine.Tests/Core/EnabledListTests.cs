/*
 * Checks that EnabledList keeps each member's enabledIndex equal to its slot through adds, removes
 * and repeats, and that the light, particle and renderer registries follow which components are
 * enabled. The first tests drive a bare list of Member stubs and hand the result to AssertHolds,
 * which compares contents, count and indices together. The registry test goes through a real Scene
 * instead: Make picks the component type and its static list, and Items reads that list back with
 * the same index check.
 */
namespace Emberwick.Engine.Tests.Core;

public sealed class EnabledListTests
{
    private sealed class Member(string name) : IEnabledListMember
    {
        /// <summary>
        /// -1 marks a member that is in no list. Without the initialiser it would start at 0 and
        /// look like the occupant of the first slot.
        /// </summary>
        public int enabledIndex { get; set; } = -1;
        public override string ToString() => name;
    }

    // Every member sits where its index says, and the list holds exactly the expected ones.
    private static void AssertHolds(EnabledList<Member> list, IEnumerable<Member> expected, IEnumerable<Member> outside)
    {
        var seen = new List<Member>();
        foreach (var m in list) seen.Add(m);
        // Both sides are sorted by name, so the order inside the list is not part of the check; a
        // removal may move members around.
        Assert.Equal(expected.OrderBy(m => m.ToString()), seen.OrderBy(m => m.ToString()));
        Assert.Equal(seen.Count, list.Count);
        for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].enabledIndex);
        foreach (var m in outside) Assert.Equal(-1, m.enabledIndex);
    }

    [Theory]
    // which of a, b, c, d leaves: the first, one from the middle, the last
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Removing_any_member_keeps_the_others_and_their_places(int leaving)
    {
        Member[] all = [new("a"), new("b"), new("c"), new("d")];
        var list = new EnabledList<Member>();
        foreach (var m in all) list.Add(m);

        list.Remove(all[leaving]);

        AssertHolds(list, all.Where((_, i) => i != leaving), [all[leaving]]);
    }

    [Fact]
    public void Adding_twice_or_removing_what_is_not_in_changes_nothing()
    {
        Member a = new("a"), b = new("b"), never = new("never");
        var list = new EnabledList<Member>();
        list.Add(a);
        list.Add(b);
        list.Add(a);
        list.Remove(never);
        AssertHolds(list, [a, b], [never]);

        list.Remove(a);
        list.Remove(a);
        AssertHolds(list, [b], [a, never]);

        list.Add(a);
        AssertHolds(list, [b, a], [never]);
    }

    [Fact]
    public void A_long_run_of_joins_and_leaves_matches_a_plain_set()
    {
        var members = Enumerable.Range(0, 12).Select(i => new Member("m" + i)).ToArray();
        var list = new EnabledList<Member>();
        var model = new HashSet<Member>();
        // The fixed seed makes all 400 steps the same on each run, so a failure can be replayed.
        // With 12 members and an even choice between joining and leaving, many steps repeat a
        // state the member already has, which the set ignores just as the list must.
        var rng = new System.Random(7);
        for (int step = 0; step < 400; step++)
        {
            var m = members[rng.Next(members.Length)];
            if (rng.Next(2) == 0)
            {
                list.Add(m);
                model.Add(m);
            }
            else
            {
                list.Remove(m);
                model.Remove(m);
            }
            AssertHolds(list, model, members.Except(model));
        }
    }

    public static TheoryData<string> Kinds => ["light", "particles", "renderer"];

    /// <summary>
    /// The registry comes back as a function so that each call reads the static list afresh after
    /// the scene has changed. The last arm serves "renderer" and also any kind without an arm of
    /// its own.
    /// </summary>
    private static (SceneComponent component, Func<IEnumerable<SceneComponent>> registry) Make(string kind, SceneObject o) => kind switch
    {
        "light" => (o.AddComponent<Light>(), () => Items(Light.enabledLights)),
        "particles" => (o.AddComponent<ParticleSystem>(), () => Items(ParticleSystem.enabledSystems)),
        _ => (o.AddComponent<MeshRenderer>(), () => Items(Renderer.enabledRenderers)),
    };

    private static IEnumerable<SceneComponent> Items<T>(EnabledList<T> list) where T : SceneComponent, IEnabledListMember
    {
        var r = new List<SceneComponent>();
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(i, ((IEnabledListMember)list[i]).enabledIndex);
            r.Add(list[i]);
        }
        return r;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_backend_registries_follow_enabling_disabling_and_copies(string kind)
    {
        var scene = new Scene("registry") { rethrowErrors = true };
        Scene.Active = scene;
        try
        {
            var objects = Enumerable.Range(0, 3).Select(i => new SceneObject("o" + i)).ToArray();
            var made = objects.Select(o => Make(kind, o)).ToArray();
            var registry = made[0].registry;
            // The registries are static and can hold components of other scenes, so only those of
            // this scene are compared.
            IEnumerable<SceneComponent> Here() => registry().Where(c => c.sceneObject.scene == scene);

            Assert.Equal(made.Select(m => m.component).ToHashSet(), Here().ToHashSet());

            // Two different ways out: object 1 is switched off as a whole, while object 2 stays
            // active and only its component is disabled.
            objects[1].SetActive(false);
            made[2].component.enabled = false;
            Assert.Equal([made[0].component], Here());

            // A copy of an enabled member joins on its own; it must not take over the original's place.
            var copy = SceneObject.Instantiate(objects[0]);
            var copied = copy.components.Single(c => c.GetType() == made[0].component.GetType());
            Assert.Equal(new HashSet<SceneComponent> { made[0].component, copied }, Here().ToHashSet());

            SceneObject.DestroyImmediate(objects[0]);
            // Object 1's component returns with its object; component 2 stays out because it is
            // still disabled itself.
            objects[1].SetActive(true);
            Assert.Equal(new HashSet<SceneComponent> { copied, made[1].component }, Here().ToHashSet());
        }
        finally
        {
            // The roots are copied to an array first, since destroying them can change the
            // collection being walked.
            foreach (var o in scene.rootObjects.ToArray()) SceneObject.DestroyImmediate(o);
            Scene.Active = null;
        }
    }
}
