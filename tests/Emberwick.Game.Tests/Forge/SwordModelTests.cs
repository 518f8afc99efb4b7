/*
 * Checks the Sword component: selecting a blade and hilt, tinting them, and measuring them for the
 * anvil and the rack. Most tests use BoxSword, whose plain boxes have known sizes, so expected
 * lengths and offsets can be worked out by hand. The last test builds the game's real models and
 * compares them with the upgrade catalogue and with each other. The scene is made active before a
 * sword is built and cleared afterwards, because Scene.Active is static.
 */
using ForgeClasses;

namespace Emberwick.Game.Tests.Forge;

/// <summary>The sword model's selection, colouring and measurements, on small models of known size.</summary>
public sealed class SwordModelTests : IDisposable
{
    private readonly Scene _scene = new("sword") { rethrowErrors = true };

    public SwordModelTests() => Scene.Active = _scene;

    public void Dispose() => Scene.Active = null;

    /// <summary>Blades of lengths 1, 2, 3 along +Z; hilts of heights 0.5, 0.8, 0.3 in Y.</summary>
    private static Sword BoxSword()
    {
        var sword = new SceneObject("Sword").AddComponent<Sword>();
        // Builds one inactive child model. A blade's box is centred at half its length, so it runs
        // from Z 0 forward, while a hilt runs from -0.6 to 0. The material starts without a tint,
        // which lets the tests tell whether SetColor touched it.
        SceneObject Model(string name, Vector3 size, Vector3 centre)
        {
            var m = new SceneObject(name, sword.transform);
            m.transform.localPosition = centre;
            m.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size);
            m.AddComponent<MeshRenderer>().sharedMaterial = new Material("Blade");
            m.SetActive(false);
            return m;
        }
        foreach (float len in new[] { 1f, 2f, 3f }) sword.blades.Add(Model("B" + len, new Vector3(0.2f, 0.05f, len), new Vector3(0, 0, len / 2)));
        foreach (float h in new[] { 0.5f, 0.8f, 0.3f }) sword.hilts.Add(Model("H" + h, new Vector3(0.3f, h, 0.6f), new Vector3(0, 0, -0.3f)));
        sword.bigCollider = sword.sceneObject.AddComponent<BoxCollider>();
        return sword;
    }

    /// <summary>
    /// Gives the indices of the shown models in list order, so comparing with a single number also
    /// proves that no other model is shown.
    /// </summary>
    private static int[] Active(List<SceneObject> models) =>
        models.Select((m, i) => (m, i)).Where(p => p.m.activeSelf).Select(p => p.i).ToArray();

    [Fact]
    public void A_fresh_sword_reports_nothing_selected_and_ignores_colour()
    {
        var sword = BoxSword();
        // Nothing is selected yet, so the colour has no model to go to, and the last check makes
        // sure that no material received it.
        sword.SetColor(Color.red);
        Assert.False(sword.ActiveBladeAndHiltInRange());
        Assert.Null(sword.GetActiveBlade());
        Assert.Null(sword.GetActiveHilt());
        // The index is 0 even though no blade is selected, so it cannot be used to ask whether
        // there is one. ActiveBladeAndHiltInRange and the null models tell that.
        Assert.Equal(0, sword.GetActiveBladeIndex());
        Assert.Equal(0, sword.GetActiveHiltIndex());
        Assert.Equal(0f, sword.GetVerticalOffsetForRack());
        Assert.All(sword.blades.Concat(sword.hilts), m => Assert.False(m.GetComponent<MeshRenderer>()!.sharedMaterial!.HasProperty(Material.TintProperty)));
    }

    /// <summary>
    /// There are three of each model, so 3 and 50 become 2, and negative values become 0.
    /// </summary>
    [Theory]
    [InlineData(-3, -1, 0, 0)]
    [InlineData(1, 2, 1, 2)]
    [InlineData(3, 3, 2, 2)]
    [InlineData(50, 0, 2, 0)]
    public void Selection_clamps_into_range_and_shows_exactly_one_blade_and_hilt(int blade, int hilt, int expectBlade, int expectHilt)
    {
        var sword = BoxSword();
        // A different pair is shown first, so the next call has to hide old models as well as show
        // new ones. In the row (1, 2) the blade stays and the hilt changes.
        sword.SetSwordAndHilt(1, 1);
        sword.SetSwordAndHilt(blade, hilt);
        Assert.Equal((expectBlade, expectHilt), (sword.activeBlade, sword.activeHilt));
        Assert.Equal([expectBlade], Active(sword.blades));
        Assert.Equal([expectHilt], Active(sword.hilts));
        Assert.Same(sword.blades[expectBlade], sword.GetActiveBlade());
        Assert.Same(sword.hilts[expectHilt], sword.GetActiveHilt());

        // The same pair again changes nothing.
        sword.SetSwordAndHilt(blade, hilt);
        Assert.Equal([expectBlade], Active(sword.blades));
        Assert.Equal([expectHilt], Active(sword.hilts));
    }

    [Fact]
    public void Colour_tints_only_the_shown_models_own_materials()
    {
        var sword = BoxSword();
        var other = BoxSword();
        // Both swords start from one shared material per model slot.
        for (int i = 0; i < 3; i++) other.blades[i].GetComponent<MeshRenderer>()!.sharedMaterial = sword.blades[i].GetComponent<MeshRenderer>()!.sharedMaterial;
        // The two swords now share their blade materials, so a tint written straight into the
        // shared one would show up on the other sword too.
        sword.SetSwordAndHilt(1, 2);
        sword.SetColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), sword.blades[1].GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor(Material.TintProperty));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), sword.hilts[2].GetComponent<MeshRenderer>()!.sharedMaterial!.GetColor(Material.TintProperty));
        Assert.False(sword.blades[0].GetComponent<MeshRenderer>()!.sharedMaterial!.HasProperty(Material.TintProperty));
        // The shared material is still untinted, so the coloured blade must have received a copy
        // of its own.
        Assert.False(other.blades[1].GetComponent<MeshRenderer>()!.sharedMaterial!.HasProperty(Material.TintProperty));
    }

    /// <summary>
    /// The basic blade is 1 long but gives 0, and so does an index outside the list. The other
    /// blades give their whole length, 2 and 3, without the basic blade's length being taken off.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    [InlineData(3, 0f)]
    [InlineData(-1, 0f)]
    public void Blade_length_is_the_Z_size_except_for_the_basic_blade(int blade, float expected)
    {
        var sword = BoxSword();
        sword.transform.localScale = new Vector3(1f, 1f, 1f);
        Assert.Equal(expected, sword.GetBladeLength(blade), 1e-4f);
        Assert.Equal(expected, sword.GetBladeLengthDifference(blade), 1e-4f);
    }

    /// <summary>
    /// The basic hilt is 0.5 high, so the others give 0.8 - 0.5 = 0.3 and 0.3 - 0.5 = -0.2. The
    /// offset is negative for a hilt lower than the basic one.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, -0.2f)]
    public void Rack_offset_is_the_hilt_height_over_the_basic_hilt(int hilt, float expected)
    {
        var sword = BoxSword();
        sword.SetSwordAndHilt(0, hilt);
        Assert.Equal(expected, sword.GetVerticalOffsetForRack(), 1e-4f);
    }

    [Fact]
    public void A_plain_sword_drops_its_big_collider_before_the_first_frame()
    {
        var sword = BoxSword();
        Assert.True(sword.bigCollider!.enabled);
        // One step is enough for the component's start-up to switch the collider off. The check
        // before it shows that the collider was on until then, and swordCollidersOn stays true.
        _scene.Step(1f / 60f);
        Assert.False(sword.bigCollider.enabled);
        Assert.True(sword.swordCollidersOn);
    }

    [Fact]
    public void The_built_models_follow_the_catalogue_styles_and_differ_in_shape()
    {
        var catalogue = CatalogueLoader.LoadUpgrades();
        // The comparison includes the order, because a style's index in the catalogue is also its
        // index in the model list. Single throws if the name is missing or occurs twice.
        Assert.Equal(catalogue.Single(u => u.name == "Blade Styles").unlocks, SwordModels.BladeStyles);
        Assert.Equal(catalogue.Single(u => u.name == "Hilt Styles").unlocks, SwordModels.HiltStyles);

        var sword = new SceneObject("Sword").AddComponent<Sword>();
        SwordModels.Build(sword);
        Assert.Equal(SwordModels.BladeStyles.Length, sword.blades.Count);
        Assert.Equal(SwordModels.HiltStyles.Length, sword.hilts.Count);
        Assert.True(sword.blades.Count >= 4 && sword.hilts.Count >= 4);

        var all = sword.blades.Concat(sword.hilts).ToList();
        Assert.All(all, m =>
        {
            Assert.False(m.activeSelf);
            var r = m.GetComponent<MeshRenderer>()!;
            // Unlike the test boxes, the built models have a tint from the beginning.
            Assert.True(r.sharedMaterial!.HasProperty(Material.TintProperty));
        });
        Assert.All(sword.blades, b =>
        {
            var bounds = b.GetComponent<MeshRenderer>()!.localBounds;
            Assert.Equal("Blade", b.GetComponent<MeshRenderer>()!.sharedMaterial!.shaderName);
            Assert.Equal(0f, bounds.min.Z, 1e-4f); // from the hilt along +Z
            Assert.True(bounds.max.Z > 1.5f);
        });
        // Hilts lie behind the origin and blades start at it, so any blade fits any hilt without
        // further placing.
        Assert.All(sword.hilts, h => Assert.True(h.GetComponent<MeshRenderer>()!.localBounds.center.Z < 0f));

        // No two styles share a silhouette: their sizes differ.
        foreach (var list in new[] { sword.blades, sword.hilts })
        {
            // Each pair is compared once: four styles give six comparisons. The distance between
            // the size vectors has to exceed 0.02, so a difference along one axis is enough.
            var sizes = list.Select(m => m.GetComponent<MeshRenderer>()!.localBounds.size).ToList();
            for (int i = 0; i < sizes.Count; i++)
                for (int j = i + 1; j < sizes.Count; j++)
                    Assert.True(Vector3.Distance(sizes[i], sizes[j]) > 0.02f, $"styles {i} and {j} have the same size");
        }

        // The big box holds every model.
        var box = new Bounds(sword.bigCollider!.center, sword.bigCollider.size);
        // A little slack, so that rounding does not push a model that touches the box's edge
        // outside it.
        box.Expand(1e-3f);
        Assert.All(all, m =>
        {
            // For boxes aligned to the same axes, containing the lowest and highest corner means
            // containing the whole model.
            var b = m.GetComponent<MeshRenderer>()!.localBounds;
            Assert.True(box.Contains(b.min) && box.Contains(b.max));
        });
    }
}
