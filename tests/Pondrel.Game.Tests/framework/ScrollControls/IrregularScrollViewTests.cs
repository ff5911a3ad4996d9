/*
 * Tests a scrolling list whose items differ in size and which keeps nodes only for the items in
 * view. ListRig feeds the list from a table of sizes that the tests edit. An update then reads the
 * table, lays out the rectangles, sizes the content and fills the visible items. Scrolling moves
 * the content and runs a frame, after which nodes that left the view go to a pool and serve items
 * coming in. Rectangles are given in content space with Y growing upwards, and their position is
 * the lower left corner.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// The same collection as the other tests that touch the shared game state, so they do not run at
/// the same time as these.
/// </summary>
[Collection("GameState")]
public class IrregularScrollViewTests
{
    /// <summary>A list of <paramref name="viewSize"/> whose item sizes come from a mutable table.</summary>
    private sealed class ListRig
    {
        public readonly IrregularScrollView List;
        public readonly RectTransform Content;
        /// <summary>
        /// The list reads this table through its callbacks, so an edit has no effect until the next
        /// update.
        /// </summary>
        public readonly List<Vector2> Sizes = new();
        /// <summary>
        /// Indices in the order in which the list filled them. An index that is missing after a
        /// scroll means that its node was kept and not filled again.
        /// </summary>
        public readonly List<int> Filled = new();
        /// <summary>
        /// Goes up each time the list asks for the count, which shows how many updates really ran.
        /// </summary>
        public int CountCalls;

        public ListRig(ScrollFixture f, Vector2 viewSize, ItemLayoutType layout = ItemLayoutType.Vertical, bool reversed = false, int poolSize = 20)
        {
            var (view, content) = f.Viewport(viewSize, new Vector2(viewSize.X, 0));
            Content = content;
            List = view.AddComponent<IrregularScrollView>();
            List.Content = content;
            // Lets the tests put the content anywhere, even beyond its ends, without the scroll
            // area pulling it back.
            List.Movement = ScrollMovement.Unrestricted;
            List.m_layoutType = layout;
            List.isReverseScroll = reversed;
            List.poolSize = poolSize;
            List.itemTemplate = ScrollFixture.ItemTemplate();
            List.SetItemCountFunc(() => { CountCalls++; return Sizes.Count; });
            List.SetItemSizeFunc(i => Sizes[i]);
            List.SetUpdateFunc((i, _) => Filled.Add(i));
        }

        public void Add(int n, Vector2 size) { for (int i = 0; i < n; i++) Sizes.Add(size); }

        /// <summary>
        /// Goes through the current size table, so it asks only about indices that are in the table
        /// now.
        /// </summary>
        public int Shown() => Enumerable.Range(0, Sizes.Count).Count(i => List.GetRectNodeItem(i) != null);

        /// <summary>Moves the content by <paramref name="delta"/> and lets the scroll area report it.</summary>
        public void Scroll(ScrollFixture f, Vector2 delta)
        {
            // A positive Y moves the content up and brings later items into view; for a horizontal
            // list a negative X does the same. The list reacts in the frame that follows.
            Content.AnchoredPosition += delta;
            f.Frames(1);
        }
    }

    [Fact]
    public void A_vertical_list_stacks_its_items_from_the_top_and_sizes_the_content()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 500));
        rig.Sizes.AddRange(new[] { new Vector2(300, 100), new Vector2(300, 50), new Vector2(300, 80) });
        rig.List.UpdateData(true);

        // The top of the content is Y 0 and the position is the lower edge, so each Y is minus the
        // sum of the heights so far: 100, then 150, then 230.
        Assert.Equal(new RectF(0, -100, 300, 100), rig.List.GetItemLocalRect(0));
        Assert.Equal(new RectF(0, -150, 300, 50), rig.List.GetItemLocalRect(1));
        Assert.Equal(new RectF(0, -230, 300, 80), rig.List.GetItemLocalRect(2));
        Assert.Equal(230, rig.Content.Size.Y, 3);
        // Each shown node stands and measures as its rectangle says.
        var node = rig.List.GetRectNodeItem(1)!;
        Assert.Equal(new Vector2(0, -150), node.LocalPosition);
        Assert.Equal(new Vector2(300, 50), RectTransform.Of(node).Size);
        Assert.Equal(rig.Content.Node, node.Parent);
    }

    /// <summary>
    /// With Y as the lower edge, the fourth item of the row case opens row two at (0, -100), while
    /// the third still stands in row one at (200, -50). In the column case the fifth item ends the
    /// first column at (0, -500), and the sixth opens the next at (100, -100). The plain horizontal
    /// list never wraps: its third item stands at 2 * 120 = 240.
    /// </summary>
    [Theory]
    // A row wraps once it reaches the viewport's width: three 100-wide items per 300-wide row.
    [InlineData(ItemLayoutType.HorizontalThenVertical, 300, 500, 100, 50, 4, 3, 0, -100)]
    [InlineData(ItemLayoutType.HorizontalThenVertical, 300, 500, 100, 50, 4, 2, 200, -50)]
    // A column wraps once it reaches the viewport's height: five 100-high items per 500-high column.
    [InlineData(ItemLayoutType.VerticalThenHorizontal, 300, 500, 100, 100, 6, 4, 0, -500)]
    [InlineData(ItemLayoutType.VerticalThenHorizontal, 300, 500, 100, 100, 6, 5, 100, -100)]
    [InlineData(ItemLayoutType.Horizontal, 300, 500, 120, 500, 3, 2, 240, -500)]
    public void Wrapping_layouts_start_a_new_line_at_the_viewport_edge(ItemLayoutType layout, float viewW, float viewH,
        float itemW, float itemH, int count, int index, float x, float y)
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(viewW, viewH), layout);
        rig.Add(count, new Vector2(itemW, itemH));
        rig.List.UpdateData(true);
        Assert.Equal(new RectF(x, y, itemW, itemH), rig.List.GetItemLocalRect(index));
    }

    [Theory]
    [InlineData(ItemLayoutType.HorizontalThenVertical, 4, 300, 100)]   // two rows of 50
    [InlineData(ItemLayoutType.HorizontalThenVertical, 3, 300, 50)]    // one full row: no empty row after it
    [InlineData(ItemLayoutType.VerticalThenHorizontal, 6, 200, 500)]   // two columns
    [InlineData(ItemLayoutType.VerticalThenHorizontal, 5, 100, 500)]   // one full column: no empty column after it
    public void Wrapping_layouts_size_the_content_to_the_lines_in_use(ItemLayoutType layout, int count, float width, float height)
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 500), layout);
        // Rows hold three items 100 wide, columns five items 100 high, so counts of 3 and 5 fill
        // exactly one line and one more item opens the second.
        rig.Add(count, layout == ItemLayoutType.HorizontalThenVertical ? new Vector2(100, 50) : new Vector2(100, 100));
        rig.List.UpdateData(true);
        // The rig creates the content 300 wide and 0 high, so a width of 100 or 200 shows that the
        // list sets both sides itself.
        Assert.Equal(new Vector2(width, height), rig.Content.Size);
    }

    [Fact]
    public void A_reversed_vertical_list_runs_from_the_bottom_upwards()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 500), reversed: true);
        rig.Sizes.AddRange(new[] { new Vector2(300, 100), new Vector2(300, 50), new Vector2(300, 80) });
        rig.List.UpdateData(true);
        Assert.True(rig.List.IsVerticalReverse());
        // The first item rests on the bottom edge and the Y values are positive: each item starts
        // where the heights before it end, at 0, 100 and 150.
        Assert.Equal(new RectF(0, 0, 300, 100), rig.List.GetItemLocalRect(0));
        Assert.Equal(new RectF(0, 100, 300, 50), rig.List.GetItemLocalRect(1));
        Assert.Equal(new RectF(0, 150, 300, 80), rig.List.GetItemLocalRect(2));
        Assert.Equal(230, rig.Content.Size.Y, 3);
    }

    [Fact]
    public void Only_items_overlapping_the_view_get_nodes_and_an_edge_that_only_touches_does_not_count()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 300));
        rig.Add(10, new Vector2(300, 100));
        rig.List.UpdateData(true);
        // Item 3's top edge lies exactly on the view's bottom edge.
        Assert.Equal(3, rig.Shown());
        Assert.NotNull(rig.List.GetRectNodeItem(2));
        Assert.Null(rig.List.GetRectNodeItem(3));
        // Each visible item is filled once, in order, and hidden ones are not filled at all.
        Assert.Equal(new[] { 0, 1, 2 }, rig.Filled);
        // UpToHide is the first item shown, DownToHide the last one shown and DownToShow the next
        // one below the view.
        Assert.Equal(0, rig.List.CriticalIndex(CriticalItemType.UpToHide));
        Assert.Equal(2, rig.List.CriticalIndex(CriticalItemType.DownToHide));
        Assert.Equal(3, rig.List.CriticalIndex(CriticalItemType.DownToShow));
        Assert.Same(rig.List.GetRectNodeItem(2), rig.List.GetCriticalItem(CriticalItemType.DownToHide));
    }

    [Fact]
    public void Scrolling_shows_the_items_coming_in_and_recycles_those_going_out_through_the_pool()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 300));
        rig.Add(50, new Vector2(300, 100));
        rig.List.UpdateData(true);
        f.Frames(1);
        var first = rig.List.GetRectNodeItem(0)!;
        // Forgets the fills of the first layout, so that only those caused by the scroll are
        // compared.
        rig.Filled.Clear();

        rig.Scroll(f, new Vector2(0, 150)); // items 1..4 overlap 150..450
        Assert.Null(rig.List.GetRectNodeItem(0));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 50).Where(i => rig.List.GetRectNodeItem(i) != null));
        // Items 1 and 2 stayed in view and keep their nodes without a new fill. The result is
        // sorted because the order of the two newcomers is not part of the rule.
        Assert.Equal(new[] { 3, 4 }, rig.Filled.OrderBy(i => i));
        // Item 0's node went to the pool and came back for an item entering at the bottom.
        Assert.Contains(first, new[] { rig.List.GetRectNodeItem(3), rig.List.GetRectNodeItem(4) });

        // All the way down and back up in small steps: the nodes never outgrow the view.
        int most = 0;
        // A step of 47 does not divide the item height of 100, so the view edges fall at many
        // different places within an item. A hundred steps go 4700 down, beyond the end of the
        // content, and the next loop comes back to 150.
        for (int i = 0; i < 100; i++) { rig.Scroll(f, new Vector2(0, 47)); most = Math.Max(most, rig.Shown()); }
        for (int i = 0; i < 100; i++) { rig.Scroll(f, new Vector2(0, -47)); most = Math.Max(most, rig.Shown()); }
        // A view of 300 overlaps three items when lined up with their edges and four when it is
        // not.
        Assert.InRange(most, 3, 4);
        // Counts the nodes themselves, so one that was left behind under the content without
        // belonging to an item would show here.
        Assert.True(rig.Content.Node.ChildCount <= 4, $"{rig.Content.Node.ChildCount} item nodes under the content");
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 50).Where(i => rig.List.GetRectNodeItem(i) != null));
    }

    [Fact]
    public void A_horizontal_list_scrolls_sideways_and_shows_the_columns_in_view()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 200), ItemLayoutType.Horizontal);
        rig.Add(30, new Vector2(100, 200));
        rig.List.UpdateData(true);
        f.Frames(1);
        // The rig sets only the layout type; the list derives the scroll direction from it.
        Assert.False(rig.List.Vertical);
        Assert.True(rig.List.Horizontal);
        Assert.Equal(3000, rig.Content.Size.X, 3);
        // The view now covers X 150 to 450, which overlaps the columns 1 to 4.
        rig.Scroll(f, new Vector2(-150, 0));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, 30).Where(i => rig.List.GetRectNodeItem(i) != null));
        rig.List.ScrollTo(10);
        // Ten columns of 100 lie to the left of item 10, so the content moves 1000 to the left to
        // bring it to the view's edge.
        Assert.Equal(-1000, rig.Content.AnchoredPosition.X, 2);
        Assert.Equal(10, rig.List.CriticalIndex(CriticalItemType.UpToHide));
    }

    [Fact]
    public void A_jump_further_than_the_view_in_one_step_still_shows_the_items_there()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 300));
        rig.Add(100, new Vector2(300, 100));
        rig.List.UpdateData(true);
        f.Frames(1);
        // The view goes from 0..300 to 5000..5300, so no item is visible both before and after. A
        // list that only looked next to the items already shown would find nothing to show here.
        rig.Scroll(f, new Vector2(0, 5000));
        Assert.Equal(new[] { 50, 51, 52 }, Enumerable.Range(0, 100).Where(i => rig.List.GetRectNodeItem(i) != null));
    }

    [Fact]
    public void Shrinking_the_count_recycles_the_dropped_items_and_lays_out_the_new_last_one_again()
    {
        using var f = new ScrollFixture();
        // The view is 1000 high and the ten items take 500, so all of them have nodes before the
        // count shrinks.
        var rig = new ListRig(f, new Vector2(300, 1000));
        rig.Add(10, new Vector2(300, 50));
        rig.List.UpdateData(true);
        Assert.Equal(10, rig.Shown());
        // Taken before the update, because afterwards the list no longer returns a node for these
        // indices.
        var dropped = Enumerable.Range(6, 4).Select(i => rig.List.GetRectNodeItem(i)!).ToList();

        rig.Sizes.RemoveRange(6, 4);
        rig.Sizes[5] = new Vector2(300, 77);
        rig.Sizes[2] = new Vector2(300, 999); // not re-read: only the new last item is laid out again
        // The argument true runs the update at once; false would leave it to the next frame.
        rig.List.UpdateDataIncrementally(true);

        Assert.Equal(6, rig.List.DataCount);
        // The list keeps its ten item records although only six are in use, so ManagedItemCount
        // must not be read as the number of items.
        Assert.Equal(10, rig.List.ManagedItemCount);
        Assert.Equal(6, rig.Shown());
        Assert.All(dropped, n => Assert.Equal("POOL", n.Parent!.Name));
        // Five items of 50 end at 250, and the new height of 77 brings the lower edge to 327,
        // which is also the content's height.
        Assert.Equal(new RectF(0, -327, 300, 77), rig.List.GetItemLocalRect(5));
        Assert.Equal(new RectF(0, -150, 300, 50), rig.List.GetItemLocalRect(2));
        Assert.Equal(327, rig.Content.Size.Y, 3);

        // A full update reads every size again.
        rig.List.UpdateData(true);
        // Now the 999 is read: two items of 50 above it give a lower edge of 1099.
        Assert.Equal(new RectF(0, -1099, 300, 999), rig.List.GetItemLocalRect(2));

        // Emptied, the list keeps no content to scroll through.
        rig.Sizes.Clear();
        rig.List.UpdateData(true);
        Assert.Equal(0, rig.Shown());
        Assert.Equal(0, rig.Content.Size.Y, 3);
    }

    [Fact]
    public void Growing_the_count_appends_after_the_last_item()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 1000));
        rig.Add(3, new Vector2(300, 100));
        rig.List.UpdateData(true);
        rig.Add(2, new Vector2(300, 40));
        rig.List.UpdateDataIncrementally(true);
        // Three items of 100 and the first new one of 40 put its lower edge at 340; the second
        // brings the content to 380.
        Assert.Equal(new RectF(0, -340, 300, 40), rig.List.GetItemLocalRect(3));
        Assert.Equal(380, rig.Content.Size.Y, 3);
        Assert.Equal(5, rig.Shown());
    }

    [Fact]
    public void Update_requests_within_one_frame_merge_into_one_update_on_the_next_frame()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 500));
        rig.Add(5, new Vector2(300, 100));
        // Lets the list go through its first frame before the requests, so that the count of calls
        // below comes from them alone.
        f.Frames(1);
        rig.List.UpdateData(false);
        rig.List.UpdateData(false);
        // An incremental request joins the two full ones that are already waiting, instead of
        // adding an update of its own.
        rig.List.UpdateDataIncrementally(false);
        // With false nothing is read yet; the list only notes that an update is due.
        Assert.Equal(0, rig.CountCalls);
        Assert.True(rig.List.IsUpdatePending);
        f.Frames(1);
        Assert.Equal(1, rig.CountCalls);
        Assert.False(rig.List.IsUpdatePending);
        Assert.Equal(5, rig.Shown());
        // Further frames must not repeat the update once it has been done.
        f.Frames(3);
        Assert.Equal(1, rig.CountCalls);
    }

    /// <summary>
    /// One below the first index and one past the last of five, the two nearest wrong values. Both
    /// give an empty result and no exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Indices_outside_the_list_have_no_rectangle_and_no_node(int index)
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 500));
        rig.Add(5, new Vector2(300, 100));
        rig.List.UpdateData(true);
        Assert.Equal(new RectF(0, 0, 0, 0), rig.List.GetItemLocalRect(index));
        Assert.Null(rig.List.GetRectNodeItem(index));
    }

    [Fact]
    public void Scroll_to_puts_the_item_at_the_top_and_an_index_beyond_the_count_goes_to_the_last_item()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 300));
        rig.Add(20, new Vector2(300, 100));
        rig.List.UpdateData(true);

        rig.List.ScrollTo(5);
        // Five items of 100 lie above item 5, so the content moves up by 500.
        Assert.Equal(500, rig.Content.AnchoredPosition.Y, 2);
        Assert.Equal(5, rig.List.CriticalIndex(CriticalItemType.UpToHide));
        // The view covers 500 to 800, and item 7 is the last one in it. No frame is run in
        // between, so ScrollTo has to show the items itself.
        Assert.NotNull(rig.List.GetRectNodeItem(7));

        rig.List.ScrollTo(99);
        // A normalized position of 0 is the bottom end. The content is 2000 high, so the view
        // stops at 1700 to 2000 and the last item stands at its lower edge, not at the top.
        Assert.Equal(0, rig.List.VerticalNormalizedPosition, 3);
        Assert.NotNull(rig.List.GetRectNodeItem(19));
        // Item 16 ends at 1700, exactly at the top edge of the view, and touching does not count
        // as showing.
        Assert.Null(rig.List.GetRectNodeItem(16));
    }

    [Fact]
    public void The_pool_keeps_at_most_its_size_of_idle_nodes_and_destroys_the_rest()
    {
        using var f = new ScrollFixture();
        // All ten items fit in the 1000 high view, so emptying the list gives ten nodes back at
        // once to a pool of three.
        var rig = new ListRig(f, new Vector2(300, 1000), poolSize: 3);
        rig.Add(10, new Vector2(300, 100));
        rig.List.UpdateData(true);
        rig.Sizes.Clear();
        rig.List.UpdateData(true);
        // The surplus nodes are counted only after a frame, so that their removal has taken
        // effect.
        f.Frames(1);
        var pool = rig.List.Node.FindDirect("POOL")!;
        // The pool node is switched off, which hides the idle nodes under it; the list has to
        // bring a node back under the content to show it.
        Assert.False(pool.ActiveSelf);
        Assert.Equal(3, pool.ChildCount);
    }

    [Fact]
    public void Drag_callbacks_run_after_the_scroll_areas_own_handling()
    {
        using var f = new ScrollFixture();
        var rig = new ListRig(f, new Vector2(300, 300));
        rig.Add(20, new Vector2(300, 100));
        rig.List.UpdateData(true);
        var seen = new List<string>();
        // Reading IsDragging inside the callbacks reveals the order: it is already true at the
        // beginning and already false at the end, so the scroll area has done its own part first.
        rig.List.OnBeginDragAction = _ => seen.Add("begin " + rig.List.IsDragging);
        rig.List.OnEndDragAction = _ => seen.Add("end " + rig.List.IsDragging);
        f.Host.Drag(rig.List.Node, new Vector2(0, 120));
        Assert.Equal(new[] { "begin True", "end False" }, seen);
        // A drag of 120 is more than the first item's height of 100, so that item has left the
        // view.
        Assert.Null(rig.List.GetRectNodeItem(0));
    }
}
