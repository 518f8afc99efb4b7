/*
 * Checks how templates and live objects are copied, using two small component types whose fields
 * hold different kinds of reference. A template is built outside the scene, so its components do
 * not wake; its instances enter the active scene and do. References inside the copied tree must
 * lead to the copy's own parts, references out of it must stay, and lists and arrays must not be
 * shared. The constructor resets the clock and sets the static active scene, which Dispose clears
 * again.
 */
namespace Emberwick.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly Scene _scene = new("templates") { rethrowErrors = true };

    public TemplateTests()
    {
        Time.Reset();
        Scene.Active = _scene;
    }

    public void Dispose() => Scene.Active = null;

    /// <summary>
    /// The fields give the copier different shapes to handle: single references, a list and an
    /// array of the same pieces, a reference out of the tree, and plain numbers.
    /// </summary>
    private sealed class Rock : SceneComponent
    {
        public Transform? nugget;
        public Piece? firstPiece;
        public List<Piece> pieces = new();
        public Piece[] byIndex = [];
        public Transform? outside;
        public int[] numbers = [];
        /// <summary>
        /// An ordinary public field, so a copy starts with the original's count before its own
        /// Awake adds one.
        /// </summary>
        public int awakes;
        protected internal override void Awake() => awakes++;
    }

    private sealed class Piece : SceneComponent
    {
        /// <summary>
        /// Points back up at the rock, which makes a cycle that copying has to follow without
        /// looping.
        /// </summary>
        public Rock? owner;
    }

    [Fact]
    public void Copies_are_deep_and_their_inner_references_point_at_the_copy()
    {
        var outsider = new SceneObject("platform").transform;
        var t = new Template("Rock");
        var rock = t.root.AddComponent<Rock>();
        var nugget = t.CreateChild("Nugget");
        for (int i = 0; i < 3; i++)
        {
            var p = t.CreateChild("Ico" + i).AddComponent<Piece>();
            p.owner = rock;
            rock.pieces.Add(p);
        }
        rock.nugget = nugget.transform;
        rock.firstPiece = rock.pieces[0];
        // List and array hold the same pieces in separate containers, so the copy must map a piece
        // to one new piece however it is reached.
        rock.byIndex = rock.pieces.ToArray();
        rock.outside = outsider;
        rock.numbers = [1, 2, 3];
        Assert.Equal(0, rock.awakes); // templates live outside the scene

        var a = t.Instantiate(new Vector3(1, 0, 0), Quaternion.Identity);
        var b = t.Instantiate(new Vector3(2, 0, 0), Quaternion.Identity);
        var ra = a.GetComponent<Rock>()!;
        var rb = b.GetComponent<Rock>()!;

        Assert.Equal(1, ra.awakes);
        Assert.NotSame(rock, ra);
        Assert.Same(a.transform.Find("Nugget"), ra.nugget);
        Assert.Equal(3, ra.pieces.Count);
        Assert.All(ra.pieces, p => Assert.Same(ra, p.owner));
        Assert.All(ra.pieces, p => Assert.Same(a.transform, p.transform.parent));
        Assert.Same(ra.pieces[0], ra.firstPiece);
        Assert.Equal(ra.pieces, ra.byIndex);
        Assert.Same(outsider, ra.outside); // references out of the tree stay as they are
        Assert.NotSame(ra.pieces, rb.pieces);
        Assert.NotSame(rock.numbers, ra.numbers);
        Assert.Equal(rock.numbers, ra.numbers);
        Assert.Equal(new Vector3(2, 0, 0), b.transform.position);

        // Changing a copy leaves the template and the other copy alone.
        ra.pieces.RemoveAt(0);
        // Both counts stay at 3 only if each rock has a list of its own.
        Assert.Equal(3, rock.pieces.Count);
        Assert.Equal(3, rb.pieces.Count);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_state_but_not_its_life_cycle()
    {
        var o = new SceneObject("live");
        var r = o.AddComponent<Rock>();
        r.numbers = [7];
        // The original has woken by now with a count of 1, which is why the copy ends at 1 + 1 =
        // 2.
        _scene.Step(0.1f);
        var copy = SceneComponent.Instantiate(r);
        Assert.Equal([7], copy.numbers);
        Assert.Equal(2, copy.awakes); // its own Awake ran; the count came along from the original
        Assert.Same(copy.sceneObject, copy.transform.sceneObject);
        Assert.Contains(copy.sceneObject, _scene.rootObjects);
    }

    [Fact]
    public void An_inactive_template_root_gives_inactive_copies_that_wake_later()
    {
        var t = new Template("sleepy");
        var r = t.root.AddComponent<Rock>();
        // Switched off before copying, so the copy inherits the inactive state and its Awake waits
        // for SetActive(true).
        t.root.SetActive(false);
        var copy = t.Instantiate();
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Rock>()!.awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Rock>()!.awakes);
        Assert.Equal(0, r.awakes);
    }
}
