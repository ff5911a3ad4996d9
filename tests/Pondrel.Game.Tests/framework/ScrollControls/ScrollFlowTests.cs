/*
 * Drives UI_Control_ScrollFlow, a looping carousel in which each item has a value v that the
 * flow's curves turn into position, scale and opacity. Values lie 0.5 apart and 0.5 itself is the
 * middle; an item pushed past either end goes round to the other, which also changes its place in
 * Items. Carousel builds the cards and calls Refresh, after which the tests send drags, taps or
 * AnimToEnd and step frames for the settling animation.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class ScrollFlowTests
{
    private static UI_Control_ScrollFlow Carousel(ScrollFixture f, int children, float startValue = 0)
    {
        var root = ScrollFixture.Box("Flow", f.Canvas, Vector2.Zero, new Vector2(1000, 400));
        var flow = root.AddComponent<UI_Control_ScrollFlow>();
        flow.Rect = RectTransform.Of(root);
        flow.StartValue = startValue;
        for (int i = 0; i < children; i++)
            ScrollFixture.Box("card" + i, root, Vector2.Zero, new Vector2(200, 300)).AddComponent<UI_Control_ScrollFlow_Item>();
        // Has to follow the cards and StartValue, since Refresh collects the items and gives them
        // their values.
        flow.Refresh();
        return flow;
    }

    private static PointerEvent At(float x) => new() { Position = new Vector2(x, 0) };

    /// <summary>
    /// Turns a step in value units into pixels, one unit being flow.Width. The drag is left open,
    /// so the caller can move further or end it.
    /// </summary>
    private static void DragBy(UI_Control_ScrollFlow flow, float valueStep)
    {
        flow.OnBeginDrag(At(500));
        flow.OnDrag(At(500 + valueStep * flow.Width));
    }

    /// <summary>
    /// Three children get four steps, as five do, while five and seven get one less than their
    /// count; from a start of 0.2 the tops are 2.2, 2.2 and 3.2.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 4)]
    [InlineData(7, 6)]
    public void Refresh_sets_the_top_value_from_the_child_count(int children, int steps)
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, children, startValue: 0.2f);
        Assert.Equal(0.2f + steps * 0.5f, flow.VMax, 4);
        Assert.Equal(children, flow.Items.Count);
    }

    [Fact]
    public void Refresh_places_the_items_on_their_curves_and_names_the_middle_one_current()
    {
        using var f = new ScrollFixture();
        UI_Control_ScrollFlow_Item? settled = null;
        var root = ScrollFixture.Box("Flow", f.Canvas, Vector2.Zero, new Vector2(1000, 400));
        var flow = root.AddComponent<UI_Control_ScrollFlow>();
        flow.Rect = RectTransform.Of(root);
        // The tree is built by hand here because Refresh itself raises MoveEnd, so the handler
        // must be attached first.
        flow.MoveEnd += item => settled = item;
        for (int i = 0; i < 3; i++) ScrollFixture.Box("card" + i, root, Vector2.Zero, new Vector2(200, 300)).AddComponent<UI_Control_ScrollFlow_Item>();
        flow.Refresh();

        var middle = flow.Items[1];
        Assert.Same(middle, flow.Current);
        Assert.Same(middle, settled);
        Assert.Equal(0.5f, middle.v, 4);
        Assert.Equal(flow.GetPosition(0.5f), middle.Node.LocalPosition.X, 3);
        Assert.Equal(new Vector2(flow.GetScale(0.5f)), middle.Node.LocalScale);
        Assert.Equal(flow.GetApa(1f), flow.Items[2].img!.Color.A, 3);
        Assert.Equal(-flow.Width, flow.Items[0].Node.LocalPosition.X, 3);
    }

    [Fact]
    public void Dragging_left_past_the_first_items_threshold_moves_it_to_the_far_right()
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, 5);
        var first = flow.Items[0];
        DragBy(flow, -0.2f);
        Assert.Same(first, flow.Items[0]); // -0.2 is not yet past VMin - AddValue / 2
        // The pointer position is absolute, so the total is now -0.3, not -0.5. The last item
        // stands at 2 - 0.3 = 1.7 and the first joins one step after it, at 2.2.
        flow.OnDrag(At(500 - 0.3f * flow.Width));
        Assert.Same(first, flow.Items[^1]);
        Assert.Equal(flow.Items[^2].v + flow.AddValue, first.v, 4);
        Assert.Equal(2.2f, first.v, 4);
    }

    [Fact]
    public void Dragging_right_wraps_items_from_the_top_value_to_the_front()
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, 5); // values 0 .. 2, VMax 2
        var last = flow.Items[^1];
        DragBy(flow, 0.1f);
        Assert.Same(last, flow.Items[0]);
        // The last item reaches 2.1, past VMax, and goes in front of the item now at 0.1: 0.1 -
        // 0.5 = -0.4.
        Assert.Equal(flow.Items[1].v - flow.AddValue, last.v, 4);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 0.4f)]   // a rightward drag settles forward onto the next step
    [InlineData(0.15f, -0.05f, -0.1f)] // a leftward one settles back
    public void Ending_a_drag_settles_onto_a_step(float startValue, float drag, float distance)
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, 5, startValue);
        DragBy(flow, drag);
        // Both cases reach 0.1, so the drag's direction alone decides the result. In the first,
        // the top item has passed its VMax of 2.05 and wrapped to -0.4, so items below VMin are
        // skipped.
        Assert.Equal(0.1f, flow.Items.First(i => i.v >= flow.VMin).v, 4);
        flow.OnEndDrag(At(0));
        Assert.True(flow._anim);
        Assert.Equal(distance, flow.AddV, 4);
        Assert.Equal(Math.Sign(distance), flow.Vk);
    }

    [Fact]
    public void Settling_moves_every_item_by_the_distance_and_raises_move_end_once_at_the_end()
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, 5);
        var raised = new List<UI_Control_ScrollFlow_Item>();
        flow.MoveEnd += raised.Add;
        var values = flow.Items.ToDictionary(i => i, i => i.v);
        flow.AnimToEnd(-0.5f);
        f.Frames(10);
        Assert.True(flow._anim);
        Assert.Empty(raised);
        f.Frames(30); // 0.5 value units at 1 per second
        Assert.False(flow._anim);
        var moved = Assert.Single(raised);
        Assert.Equal(1f, values[moved], 3); // the item that stood at 1 came to the middle
        Assert.Equal(0.5f, moved.v, 3);
        Assert.Same(flow.Current, moved);
        // Each item moved back one step; the one that fell off the left end went round to the right.
        foreach (var (item, before) in values)
        {
            // The item from 0 falls to -0.5, past the threshold, and goes round by five steps:
            // -0.5 + 2.5 = 2. The one from 0.5 ends at 0 and stays.
            float expected = before - 0.5f < flow.VMin - flow.AddValue / 2 ? before - 0.5f + 5 * flow.AddValue : before - 0.5f;
            Assert.Equal(expected, item.v, 3);
        }
        Assert.Same(flow.Items[^1], values.Single(kv => kv.Value == 0).Key);

        flow.AnimToEnd(0);
        Assert.False(flow._anim);
    }

    [Fact]
    public void A_tap_brings_the_tapped_item_to_the_middle_unless_the_pointer_moved()
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, 5);
        var right = flow.Items[2];
        flow.OnPointerClick(new PointerEvent { PressHit = right.Node });
        Assert.True(flow._anim);
        // The tapped item stands at 1 and the middle is 0.5, so it has to move by -0.5.
        Assert.Equal(-0.5f, flow.AddV, 4);

        // The first tap's animation is switched off by hand, so that the last assertion shows only
        // what the second click does.
        flow._anim = false;
        flow.add_vect = new Vector2(1.1f, 0);
        flow.OnPointerClick(new PointerEvent { PressHit = right.Node });
        Assert.False(flow._anim);
    }

    [Fact]
    public void The_items_near_the_middle_draw_in_order_of_scale_the_largest_last()
    {
        using var f = new ScrollFixture();
        var flow = Carousel(f, 5);
        f.Frames(1);
        // Values 0, 0.5, 1, 1.5, 2: only the middle one lies within 0.1 .. 0.9.
        Assert.Equal(0, flow.Items[1].Node.SiblingIndex);
        var (near, far) = (flow.Items[1], flow.Items[2]);
        flow.AnimToEnd(-0.2f);
        f.Frames(20);
        // Now 0.3 and 0.8 stand inside; 0.3 is nearer the middle, so larger, so drawn after.
        Assert.True(near.sv > far.sv);
        // Later siblings draw over earlier ones, so the smaller item at 0.8 goes first although it
        // comes after the other in Items.
        Assert.Equal(0, far.Node.SiblingIndex);
        Assert.Equal(1, near.Node.SiblingIndex);
    }
}
