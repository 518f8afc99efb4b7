/*
 * Builds a customer figure in a bare scene, adds a CustomerMark and steps the scene by hand to see
 * where the mark sits and how it moves. InScene wraps each test, because the figures rely on the
 * static Scene.Active. The tests cover the mark's height after a change of look, its motion while
 * shown, and a copied figure owning a mark of its own.
 */
namespace Emberwick.Game.Tests.Shops;

/// <summary>The exclamation mark the shop puts over its customer, on a figure in a scene of its own.</summary>
public sealed class CustomerMarkTests
{
    private static void InScene(Action<Scene> body)
    {
        // The scene is active only while the body runs. The finally clears it even when an
        // assertion throws, so no later test finds a stale scene.
        var scene = new Scene("mark") { rethrowErrors = true };
        Scene.Active = scene;
        try { body(scene); }
        finally { Scene.Active = null; }
    }

    [Fact]
    public void The_mark_starts_hidden_over_the_head_and_follows_a_new_look()
    {
        InScene(scene =>
        {
            var figure = CharacterFigure.Create("Customer", false, 4242);
            CustomerMark.AddTo(figure);
            Assert.False(figure.exclamationShown);
            Assert.True(figure.exclamation!.transform.localPosition.Y > figure.look!.height);

            scene.Step(1f / 60f);
            figure.SetLook(true, 4242);
            // The mark is measured after a step because it takes its height from the figure as the
            // scene runs.
            scene.Step(1f / 60f);
            Assert.Equal(figure.look!.height + 0.45f, figure.exclamation!.transform.localPosition.Y, 3);

            figure.ShowExclamation(true);
            Assert.True(figure.exclamationShown);
            figure.ShowExclamation(false);
            Assert.False(figure.exclamationShown);
        });
    }

    [Fact]
    public void A_shown_mark_bobs_and_turns_and_a_hidden_one_rests_over_the_head()
    {
        InScene(scene =>
        {
            var figure = CharacterFigure.Create("Customer", true, 777);
            CustomerMark.AddTo(figure).exclamation!.SetActive(true);
            float rest = figure.look!.height + 0.45f;
            var heights = new List<float>();
            var turns = new List<float>();
            // 120 steps of 1/60 second are two seconds, enough for the bob to reach both its ends.
            for (int i = 0; i < 120; i++)
            {
                scene.Step(1f / 60f);
                var t = figure.exclamation!.transform;
                heights.Add(t.localPosition.Y - rest);
                // A quaternion and its negative are the same rotation, hence the absolute value.
                // The dot is the cosine of half the angle, so falling below 0.97 means a turn of
                // more than about 28 degrees.
                turns.Add(MathF.Abs(Quaternion.Dot(t.localRotation, Quaternion.Identity)));
            }
            // The bob may go 0.05 either way, with 0.0001 allowed for rounding.
            Assert.All(heights, h => Assert.InRange(h, -0.0501f, 0.0501f));
            Assert.True(heights.Max() > 0.04f && heights.Min() < -0.04f, "the mark bobs up and down");
            Assert.True(turns.Min() < 0.97f, "the mark turns about its upright");

            figure.ShowExclamation(false);
            // One step after hiding must be enough to bring the mark back to rest, wherever in the
            // bob it was.
            scene.Step(1f / 60f);
            Assert.Equal(rest, figure.exclamation!.transform.localPosition.Y, 5);
        });
    }

    [Fact]
    public void A_copied_figure_shows_its_own_mark()
    {
        InScene(_ =>
        {
            var figure = CharacterFigure.Create("Customer", true, 777);
            CustomerMark.AddTo(figure);
            var copy = SceneObject.Instantiate(figure.sceneObject).GetComponent<CharacterFigure>()!;
            // The copy's reference must point to the mark under the copy. If it still pointed to
            // the first figure's mark, showing one would show the other.
            Assert.True(copy.exclamation!.transform.IsChildOf(copy.transform));
            copy.ShowExclamation(true);
            Assert.False(figure.exclamationShown);
            Assert.Same(copy, copy.GetComponent<CustomerMark>()!.figure);
        });
    }
}
