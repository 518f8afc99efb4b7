/*
 * Checks that FigureAppearance.Generate turns a gender and a seed into a repeatable FigureLook,
 * that many seeds cover the styles and colours, and that CharacterFigure builds and rebuilds its
 * body from such a look. The tests on looks need no scene: they compare Describe strings or take
 * statistics over a few hundred fixed seeds, so their limits give the same verdict on each run.
 * The figure test sets Scene.Active and steps the scene, because a replaced body is only destroyed
 * later.
 */
namespace Emberwick.Engine.Tests.Figures;

/// <summary>Looks from a gender and a seed: repeatable, spread out, and built into a matching body.</summary>
public sealed class FigureLookTests
{
    /// <summary>
    /// Flattens a look into one string so that two looks can be compared by value and counted with
    /// Distinct. A property left out here would escape both the repeatability and the uniqueness
    /// check.
    /// </summary>
    private static string Describe(FigureLook l) =>
        $"{l.male} {l.height} {l.build} {l.shoulderWidth} {l.headSize} {l.legShare} {l.skin} {l.hair} {l.shirt} {l.trousers} {l.shoes} {l.accent} {l.hairStyle} {l.hat} {l.beard} {l.skirt} {l.shortSleeves}";

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, -100000)]
    [InlineData(false, 99999)]
    [InlineData(true, int.MinValue)]
    public void The_same_gender_and_seed_give_the_same_look_whatever_the_shared_generator_does(bool male, int seed)
    {
        Random.InitState(1);
        var first = FigureAppearance.Generate(male, seed);
        Random.InitState(999);
        // Notes the first value that seed 999 gives, then seeds again so that the generator is
        // about to give it once more. If Generate drew from it or reseeded it, the last assertion
        // would see another value.
        float before = Random.value;
        Random.InitState(999);
        var second = FigureAppearance.Generate(male, seed);
        Assert.Equal(Describe(first), Describe(second));
        // The shared generator is left alone.
        Assert.Equal(before, Random.value);
    }

    [Fact]
    public void Many_seeds_spread_over_colours_styles_and_proportions()
    {
        // Even i gives a man and odd i a woman. The seeds climb in steps of 7919 from -100000 to
        // 3059681, so negative ones are covered too.
        var looks = Enumerable.Range(0, 400).Select(i => FigureAppearance.Generate(i % 2 == 0, i * 7919 - 100000)).ToList();

        Assert.Equal(looks.Count, looks.Select(Describe).Distinct().Count());
        // Neighbouring seeds are not near-copies: their shirts differ clearly.
        for (int i = 2; i < looks.Count; i += 2)
        {
            // Genders alternate, so two places back is the previous man, whose seed is 15838
            // lower. Only men are compared here, as i stays even.
            var a = looks[i - 2].shirt; var b = looks[i].shirt;
            Assert.NotEqual(a, b);
        }
        Assert.True(looks.Select(l => l.skin).Distinct().Count() > 100);
        Assert.True(looks.Select(l => l.hair).Distinct().Count() >= 10);
        // The loop runs over the enum itself, so a newly added style fails here until some seed
        // produces it.
        foreach (var style in Enum.GetValues<FigureHairStyle>()) Assert.Contains(looks, l => l.hairStyle == style);
        foreach (var hat in Enum.GetValues<FigureHat>()) Assert.Contains(looks, l => l.hat == hat);
        Assert.Contains(looks, l => l.beard);
        Assert.Contains(looks, l => l.skirt);
        Assert.Contains(looks, l => l.shortSleeves);

        // Hues of the shirts cover the wheel: every sixth of it is used.
        var sextants = looks.Select(l => Sextant(l.shirt)).Distinct().Count();
        Assert.Equal(6, sextants);
        // Heights spread across most of their range.
        var heights = looks.Select(l => l.height).ToList();
        Assert.True(heights.Max() - heights.Min() > 0.3f);
        var skinLight = looks.Select(l => l.skin.r + l.skin.g + l.skin.b).ToList();
        Assert.True(skinLight.Max() - skinLight.Min() > 1.2f, "skin tones range from light to dark");
    }

    /// <summary>
    /// Gives the sixth of the hue wheel, 0 to 5, that a colour falls in. It needs a colour whose
    /// channels differ, since a grey has no hue and makes d zero.
    /// </summary>
    private static int Sextant(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        // The largest channel picks the branch, centred on 0 for red, 2 for green and 4 for blue.
        // Adding 6 before the remainder keeps the red branch from going negative: (1, 0, 0.5)
        // gives -0.5, then 5.5, so sextant 5.
        float h = max == c.r ? ((c.g - c.b) / d + 6f) % 6f : max == c.g ? (c.b - c.r) / d + 2f : (c.r - c.g) / d + 4f;
        return (int)h % 6;
    }

    [Fact]
    public void Men_and_women_differ_in_build()
    {
        var men = Enumerable.Range(0, 200).Select(i => FigureAppearance.Generate(true, i)).ToList();
        var women = Enumerable.Range(0, 200).Select(i => FigureAppearance.Generate(false, i)).ToList();

        // Comparing the smallest man with the largest woman demands ranges that do not overlap at
        // all. Height is compared by average only, so a short man may be below a tall woman.
        Assert.True(men.Min(l => l.shoulderWidth) > women.Max(l => l.shoulderWidth));
        Assert.True(men.Min(l => l.build) > women.Max(l => l.build));
        Assert.True(men.Average(l => l.height) > women.Average(l => l.height) + 0.1f);
        Assert.DoesNotContain(women, l => l.beard);
        Assert.DoesNotContain(men, l => l.skirt);
        // The same seed gives a man and a woman different looks.
        Assert.All(Enumerable.Range(0, 200), i => Assert.NotEqual(men[i].shoulderWidth, women[i].shoulderWidth));
    }

    [Fact]
    public void A_figure_is_built_in_its_look_and_rebuilt_for_a_new_one()
    {
        var scene = new Scene("figure") { rethrowErrors = true };
        Scene.Active = scene;
        try
        {
            var figure = CharacterFigure.Create("Customer", false, 4242);
            var look = figure.look!;
            // Colours are matched exactly, so the materials have to carry the look's values
            // unchanged.
            var colours = figure.body!.GetComponentsInChildren<MeshRenderer>().Select(r => r.sharedMaterial!.color).ToHashSet();
            Assert.Contains(look.skin, colours);
            Assert.Contains(look.shirt, colours);
            Assert.Contains(look.shoes, colours);
            if (look.hairStyle != FigureHairStyle.Bald) Assert.Contains(look.hair, colours);
            Assert.Contains(figure.GetComponentsInChildren<MeshRenderer>(), r => r.sceneObject.name == "Skull");

            // The collider covers the figure from the feet to the head.
            Assert.InRange(figure.hitArea!.height, look.height, look.height + 0.2f);

            scene.Step(1f / 60f);
            var oldBody = figure.body;
            // A figure's own light reaches every part of its body and of the bodies its new looks build.
            figure.selfLight = 0.3f;
            figure.SetLook(true, 4242);
            Assert.All(figure.body!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(0.3f, r.sharedMaterial!.GetFloat("_SelfLight")));
            Assert.NotSame(oldBody, figure.body);
            // The old body goes in two stages: it is inactive as soon as SetLook returns, so the
            // two bodies do not show together, and it counts as destroyed only after the next
            // Step.
            Assert.False(oldBody.activeSelf);
            Assert.True(figure.look!.male);
            scene.Step(1f / 60f);
            Assert.True(oldBody.destroyed);
            Assert.Single(figure.GetComponentsInChildren<FigureAnimator>());
        }
        finally { Scene.Active = null; }
    }
}
