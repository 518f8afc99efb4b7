/*
 * Drops steel bars into a crucible that holds no nuggets and checks how they look, melt and leave,
 * then checks that just one casting table survives. Each test gets its own HeatingFixture scene,
 * so the bars in Stage.steelBars come from that test's own drop call. What a drop creates is
 * asserted straight away, while the removal of bars and of a second mould is asserted after a host
 * frame has run.
 */
namespace Emberwick.Game.Tests.Forge.Crucible;

public sealed class HeatingSteelBarTests : IDisposable
{
    private readonly HeatingFixture _f = new(nuggets: 0);

    public void Dispose() => _f.Dispose();

    private GameStageHandler Stage => _f.stage;

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-2)]
    public void Dropping_a_material_adds_it_to_the_item_and_drops_as_many_tinted_bars(int count)
    {
        int before = Stage.currentItem!.materials.Count;
        Stage.DropAndAddMaterial(HeatingFixture.Gold, count);

        // A negative count behaves like zero: for -2, n is 0, so neither the item's materials nor
        // the list of bars may grow.
        int n = Math.Max(0, count);
        Assert.Equal(before + n, Stage.currentItem.materials.Count);
        Assert.All(Stage.currentItem.materials.Skip(before), m => Assert.Same(HeatingFixture.Gold, m));
        Assert.Equal(n, Stage.steelBars.Count);
        foreach (var bar in Stage.steelBars)
        {
            Assert.Equal(HeatingFixture.Gold.color, bar.meshRenderer!.material!.GetColor(Material.TintProperty));
            var p = bar.transform.position - Stage.transform.position;
            Assert.InRange(p.Y, 0.5f, 1.5f);
            Assert.InRange(p.X, -0.2f, 0.2f);
            Assert.InRange(p.Z, -0.2f, 0.2f);
            var s = bar.transform.localScale;
            Assert.InRange(s.X, 0.08f, 0.12f);
            Assert.InRange(s.Y, 0.38f, 0.44f);
            Assert.InRange(s.Z, 0.16f, 0.26f);
        }
    }

    [Fact]
    public void A_bar_draws_height_offsets_sizes_and_angles_in_that_order()
    {
        // The seed is set twice, here to draw the expected numbers and below so that DropSteel
        // consumes the same sequence. Moving one draw would hand its number to another quantity
        // and shift the rest, so these lines must keep the order in the test's name.
        Random.InitState(42);
        float up = Random.Range(0.5f, 1.5f), dx = Random.Range(-0.2f, 0.2f), dz = Random.Range(-0.2f, 0.2f);
        var size = new Vector3(Random.Range(0.08f, 0.12f), Random.Range(0.38f, 0.44f), Random.Range(0.16f, 0.26f));
        var angles = new Vector3(360f * Random.value, 360f * Random.value, 360f * Random.value);

        Random.InitState(42);
        Stage.DropSteel(1);

        var bar = Stage.steelBars.Single().transform;
        Assert.Equal(Stage.transform.position + new Vector3(dx, up, dz), bar.position);
        Assert.Equal(size, bar.localScale);
        // A quaternion and its negative are the same rotation, hence the absolute value; a dot
        // product of 1 means equal.
        Assert.True(MathF.Abs(Rotations.Dot(Rotations.Euler(angles), bar.localRotation)) > 1f - 1e-5f);
        // A plain bar keeps the template's steel colour.
        Assert.NotEqual(HeatingFixture.Gold.color, bar.sceneObject.GetComponent<Steel>()!.meshRenderer!.material!.GetColor(Material.TintProperty));
    }

    [Fact]
    public void Bars_melt_like_nuggets_and_leave_when_gone_or_fallen_out_of_the_world()
    {
        Stage.DropSteel(3);
        var bars = Stage.steelBars.ToArray();

        // The first argument ends up as _Heat, the second is the melted share: 0.5 leaves half a
        // nugget's size. A share of 0, as for bars[1], keeps the bar's own random scale.
        bars[0].Melt(0.75f, 0.5f);
        Assert.Equal(Vector3.One * BreakableRock.oreNuggetSize * 0.5f, bars[0].transform.localScale);
        Assert.Equal(0.75f, bars[0].meshRenderer!.material!.GetFloat("_Heat"));
        var scale = bars[1].transform.localScale;
        bars[1].Melt(0.4f, 0f);
        Assert.Equal(scale, bars[1].transform.localScale);

        // bars[0] is melted completely and bars[2] lies below the world, while the partly heated
        // bars[1] is the control that has to stay.
        bars[0].Melt(1f, 1f);
        bars[2].transform.position = new Vector3(0f, -6f, 0f);
        _f.host.Frame();

        Assert.Equal(new[] { bars[1] }, Stage.steelBars);
        Assert.True(bars[0].sceneObject.destroyed);
        Assert.True(bars[2].sceneObject.destroyed);
        Assert.False(bars[1].sceneObject.destroyed);
    }

    [Fact]
    public void The_mould_is_the_one_casting_table_and_keeps_its_big_collider()
    {
        var mould = CastingTable.instance!;
        Assert.Same(mould, Stage.castingTable!.GetComponentInChildren<CastingTable>(true));
        Assert.True(mould.bigCollider!.enabled);
        Assert.False(mould.swordCollidersOn);

        var second = new SceneObject("SecondMould").AddComponent<CastingTable>();
        _f.host.Frame();
        Assert.True(second.sceneObject.destroyed);
        Assert.Same(mould, CastingTable.instance);
    }
}
