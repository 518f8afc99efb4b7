/*
 * Checks how the sword rack's shape follows its size: the segments created beside the fixed part,
 * the slots they add to the shop's list, the drag area and the scroll range. A test resizes the
 * rack through SetRackSizeNoDestroy or SetRackSize, then reads the outcome from the rack, the shop
 * and the scene. A segment is 3.5 units wide and brings two slots, while sizes up to 3 need
 * nothing beyond the fixed part.
 */
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Shops;

public class RackGeometryTests
{
    /// <summary>
    /// Segments are size − 3, never below 0, and slots are 6 + 2 × segments: size 5 gives 2
    /// segments and 10 slots.
    /// </summary>
    [Theory]
    // size, segments, slots
    [InlineData(1, 0, 6)]
    [InlineData(3, 0, 6)]
    [InlineData(4, 1, 8)]
    [InlineData(5, 2, 10)]
    [InlineData(8, 5, 16)]
    public void Segments_slots_and_drag_area_follow_the_rack_size(int size, int segments, int slots)
    {
        using var g = new GameFixture();
        var rack = g.shop.swordRack!;
        rack.SetRackSizeNoDestroy(size);

        Assert.Equal(segments, rack.pieceCount);
        Assert.Equal(slots, g.shop.swordSlots.Count);
        // The fixed slots stay first and in order, so growing the rack never changes which slot an
        // index below 6 means.
        Assert.Equal(rack.defaultSlots, g.shop.swordSlots.Take(6));
        // Each new segment sits one width further along −x, its two slots after the ones before.
        for (int i = 0; i < segments; i++)
        {
            var piece = rack.segments[i].GetComponent<RackPiece>()!;
            Assert.Equal(-3.5f * (i + 1), rack.segments[i].transform.localPosition.X, 4);
            Assert.Same(piece.swordSlot1, g.shop.swordSlots[6 + 2 * i]);
            Assert.Same(piece.swordSlot2, g.shop.swordSlots[7 + 2 * i]);
            Assert.Equal(i == segments - 1, piece.rightSide!.activeSelf);
            Assert.True(piece.leftSide!.activeSelf);
        }
        var fixedEnd = g.host.scene.Find("RightCap")!.GetComponent<RackPiece>()!;
        Assert.Equal(segments == 0, fixedEnd.rightSide!.activeSelf);

        // The drag area spans the fixed part's three segments and every created one, 2.75 up.
        Assert.Equal(new Vector3((segments + 3) * 3.5f, 3.5f, 1f), rack.dragAreaSize);
        // The drag area keeps its right edge at 8.75 and grows to the left: with no segments it is
        // 10.5 wide around 3.5, with two it is 17.5 wide around 0.
        Assert.Equal((7f - 3.5f * segments) * 0.5f, rack.dragAreaCenter.X, 4);
        Assert.Equal(2.75f, rack.dragAreaCenter.Y, 4);
        var area = rack.GetComponent<BoxCollider>()!;
        Assert.True(area.isTrigger);
    }

    [Fact]
    public void Rebuilding_replaces_the_segments_and_a_small_size_returns_to_the_fixed_end()
    {
        using var g = new GameFixture();
        var rack = g.shop.swordRack!;
        var fixedEnd = rack.rightCap!;
        rack.SetRackSizeNoDestroy(6);
        // The copy keeps hold of the first three segments, so their destruction can be checked
        // after the rebuild.
        var old = rack.segments.ToList();

        rack.SetRackSize(4);
        Assert.Equal(1, rack.pieceCount);
        Assert.DoesNotContain(rack.segments[0], old);
        Assert.Equal(8, g.shop.swordSlots.Count);
        // rightCap follows the outermost piece: the last segment while there is one, otherwise the
        // fixed end.
        Assert.Same(rack.segments[0], rack.rightCap);
        Assert.True(rack.segments[0].GetComponent<RackPiece>()!.rightSide!.activeSelf);

        rack.SetRackSize(2);
        Assert.Equal(0, rack.pieceCount);
        Assert.Same(fixedEnd, rack.rightCap);
        Assert.True(fixedEnd.GetComponent<RackPiece>()!.rightSide!.activeSelf);
        Assert.Equal(6, g.shop.swordSlots.Count);
        Assert.Equal(3 * 3.5f, rack.dragAreaSize.X);
        g.host.Frame();
        Assert.All(old, o => Assert.True(o.destroyed));
    }

    /// <summary>
    /// The scroll range runs from 0 to 3.5 × segments. With two segments slots 5 and 9 both end at
    /// 7, slot 2 lands inside the range at 2.8, and index −1 is held at 0.
    /// </summary>
    [Theory]
    // segments, index, x
    [InlineData(2, 5, 7f)]
    [InlineData(2, 0, 0f)]
    [InlineData(2, 2, 2.8f)]
    [InlineData(2, 9, 7f)]
    [InlineData(0, 4, 0f)]
    [InlineData(4, 6, 9f)]
    [InlineData(4, 13, 14f)]
    [InlineData(4, -1, 0f)]
    public void Jumping_to_a_slot_puts_it_in_view_within_the_scroll_range(int segments, int index, float x)
    {
        using var g = new GameFixture();
        var rack = g.shop.swordRack!;
        rack.SetRackSizeNoDestroy(segments + 3);
        var before = rack.transform.localPosition;
        // Stands for a rack caught in mid-drag, so the jump has to clear the flags and the speed.
        // Left alone, they could carry the rack away in the frames that follow.
        SwordRack.Active = SwordRack.Dragging = true;
        SwordRack.Magnitude = 0.3f;

        rack.MoveToSwordSlot(index);

        Assert.Equal(x, rack.transform.localPosition.X, 4);
        Assert.Equal(before.Y, rack.transform.localPosition.Y);
        Assert.Equal(before.Z, rack.transform.localPosition.Z);
        Assert.False(SwordRack.Active);
        Assert.False(SwordRack.Dragging);
        Assert.Equal(0f, SwordRack.Magnitude);
        g.host.Frames(5);
        Assert.Equal(x, rack.transform.localPosition.X, 4);
    }

    [Fact]
    public void The_rack_stands_in_the_room_at_scroll_offset_zero_and_its_swords_carry_their_models()
    {
        using var g = new GameFixture();
        var rack = g.shop.swordRack!;
        // The local position is zero while the world position is not, so a parent holds the rack's
        // place and local x is purely the scroll offset.
        Assert.Equal(Vector3.Zero, rack.transform.localPosition);
        Assert.Equal(new Vector3(-2.8f, 1.2f, -17.05f), rack.transform.position);
        Assert.False(g.host.scene.Find("RackBoard")?.activeSelf ?? false);

        var item = g.AddSword(10);
        var sword = g.shop.swordSlots[0].transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()!;
        Assert.IsAssignableFrom<Sword>(sword);
        Assert.Equal(SwordModels.BladeStyles.Length, sword.blades.Count);
        Assert.Same(sword.blades[item.blade], sword.GetActiveBlade());
        Assert.Equal(1, sword.blades.Count(b => b.activeSelf));
        g.host.Frame();
        // A rack sword keeps its big box, so it can be tapped.
        Assert.True(sword.bigCollider!.enabled);
        Assert.True(sword.bigCollider.isTrigger);
    }
}
