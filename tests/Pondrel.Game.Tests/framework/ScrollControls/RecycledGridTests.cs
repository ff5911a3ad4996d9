/*
 * Checks ScrollContent, a grid that keeps nodes only for the lines near the view and reuses them
 * as the content scrolls. With a view of 800 and cells of 200, five lines of two entries are
 * alive, ten nodes at most. The scrolling tests set the content's position, run a frame so that
 * the grid reacts, and compare live indices, node positions and recorded fills. InitContent and
 * GotoItem, by contrast, show their result without a frame.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class RecycledGridTests
{
    /// <summary>A 400 x 800 vertical area with a grid of 200 x 200 cells, 2 per line, 5 lines alive.</summary>
    private static (ScrollContent grid, ScrollArea area, RectTransform content, List<(Node item, int index)> inits) Grid(ScrollFixture f)
    {
        // The height starts at 0 because InitContent sets it from the number of lines.
        var (view, content) = f.Viewport(new Vector2(400, 800), new Vector2(400, 0));
        var area = view.AddComponent<ScrollArea>();
        area.Content = content;
        area.Horizontal = false;
        area.Movement = ScrollMovement.Unrestricted;
        var grid = view.AddComponent<ScrollContent>();
        grid.MyScrollContent = content;
        grid.ItemTemplate = ScrollFixture.ItemTemplate();
        var inits = new List<(Node, int)>();
        grid.OnInitializeItem = (n, i) => inits.Add((n, i));
        return (grid, area, content, inits);
    }

    /// <summary>
    /// Sorted, so that tests compare which entries are alive and do not depend on the order
    /// recycling leaves in LiveItems.
    /// </summary>
    private static int[] LiveIndices(ScrollContent grid) => grid.LiveItems.Select(i => i.Index).OrderBy(i => i).ToArray();

    [Fact]
    public void A_grid_of_25_entries_keeps_10_items_and_reuses_the_top_line_for_the_line_coming_in()
    {
        using var f = new ScrollFixture();
        var (grid, area, content, inits) = Grid(f);
        grid.InitContent(25, 0);
        f.Frames(1); // the scroll area takes its first position

        Assert.Equal(Enumerable.Range(0, 10), LiveIndices(grid));
        Assert.Equal(13 * 200, content.Size.Y, 3);
        Assert.Equal(10, content.Node.ChildCount);
        // Looked up before the scroll, because afterwards the same nodes carry entries 10 and 11.
        var item0 = grid.LiveItems.Single(i => i.Index == 0);
        var item1 = grid.LiveItems.Single(i => i.Index == 1);
        Assert.Equal("0", item0.Node.Name);
        Assert.Equal(new Vector2(200, -400), grid.LiveItems.Single(i => i.Index == 5).Node.LocalPosition);

        inits.Clear();
        content.AnchoredPosition = new Vector2(0, 210); // one line down
        f.Frames(1);
        Assert.Equal(Enumerable.Range(2, 10), LiveIndices(grid));
        Assert.Equal(10, content.Node.ChildCount);
        Assert.Equal(new[] { 10, 11 }, inits.Select(x => x.index).OrderBy(i => i));
        Assert.True(new HashSet<Node> { item0.Node, item1.Node }.SetEquals(inits.Select(x => x.item)), "the freed top line is reused");
        Assert.Equal(new Vector2(0, -1000), grid.LiveItems.Single(i => i.Index == 10).Node.LocalPosition);

        // To the last line and back: never more than ten items.
        for (int y = 210; y < 1800; y += 70) { content.AnchoredPosition = new Vector2(0, y); f.Frames(1); }
        // The loop stops at 1750, where the first live line is 1750 / 200 = 8. The 13 lines have
        // room for 26 entries, so the last line holds entry 24 alone.
        Assert.Equal(Enumerable.Range(16, 9), LiveIndices(grid)); // lines 8..12, only 25 entries
        Assert.True(content.Node.ChildCount <= 10);
        Assert.True(grid.LiveItems.Count + grid.FreeItemCount <= 10);
    }

    [Fact]
    public void Free_items_are_named_minus_one_and_the_very_ends_of_the_scroll_change_nothing()
    {
        using var f = new ScrollFixture();
        var (grid, area, content, _) = Grid(f);
        grid.InitContent(25, 0);
        f.Frames(1);
        content.AnchoredPosition = new Vector2(0, 610);
        f.Frames(1);
        Assert.Equal(3, grid.FirstLiveLine);
        content.AnchoredPosition = new Vector2(0, 1750);
        f.Frames(1);
        Assert.Equal(8, grid.FirstLiveLine);
        // Lines 8 to 12 hold only 9 entries: the tenth item is free, named -1 and put aside left of the grid.
        var free = Assert.Single(content.Node.Children, n => n.Name == "-1");
        Assert.Equal(new Vector2(-200, 0), free.LocalPosition);
        Assert.Equal(1, grid.FreeItemCount);

        content.AnchoredPosition = new Vector2(0, 1800); // the very bottom: normalized position 0
        f.Frames(1);
        Assert.Equal(0, area.VerticalNormalizedPosition, 4);
        Assert.Equal(8, grid.FirstLiveLine);
        content.AnchoredPosition = new Vector2(0, 0); // the very top: normalized position 1
        f.Frames(1);
        Assert.Equal(8, grid.FirstLiveLine);
    }

    [Fact]
    public void Init_content_with_no_entries_leaves_the_list_as_it_was_and_missing_references_are_logged()
    {
        TestLog.ExpectErrors("ScrollContent on");
        using var f = new ScrollFixture();
        var (grid, _, content, inits) = Grid(f);
        grid.InitContent(6, 0);
        inits.Clear();
        grid.InitContent(0, 0);
        Assert.Empty(inits);
        Assert.Equal(6, grid.DataCount);
        Assert.Equal(6, grid.LiveItems.Count);

        var bare = ScrollFixture.Box("Bare", f.Canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<ScrollContent>();
        bare.InitContent(10, 0);
        // One message carries the node's name and both missing references, instead of one error
        // for each.
        var error = Assert.Single(f.Errors);
        Assert.Contains("Bare", error);
        Assert.Contains("scroll area none", error);
        Assert.Contains("item template none", error);
    }

    [Fact]
    public void A_second_init_reuses_the_items_it_showed_before()
    {
        using var f = new ScrollFixture();
        var (grid, _, content, _) = Grid(f);
        grid.InitContent(25, 0);
        grid.InitContent(8, 0);
        Assert.Equal(Enumerable.Range(0, 8), LiveIndices(grid));
        // Two of the ten nodes are spare now, but they stay under the content for later use.
        Assert.Equal(10, content.Node.ChildCount);
        Assert.Equal(8 / 2 * 200, content.Size.Y, 3);
    }

    [Theory]
    [InlineData(25, 7, 600, 3)]   // line of entry 7
    [InlineData(25, 24, 1600, 8)] // lowered to the last five lines: 8 to 12
    [InlineData(6, 4, 0, 0)]      // fewer entries than the live lines hold: from the top
    public void Init_content_with_a_first_index_brings_its_line_into_view(int count, int first, float y, int line)
    {
        using var f = new ScrollFixture();
        var (grid, _, content, _) = Grid(f);
        grid.InitContent(count, first);
        Assert.Equal(y, content.AnchoredPosition.Y, 3);
        Assert.Equal(line, grid.FirstLiveLine);
        Assert.Contains(Math.Min(first, count - 1), LiveIndices(grid));
    }

    [Fact]
    public void Screen_height_moves_clamp_the_content_into_the_1920_high_view()
    {
        using var f = new ScrollFixture();
        var (grid, _, content, _) = Grid(f);
        grid.mMoveDir = true;
        grid.InitContent(40, 0); // 20 lines: 4000 high
        grid.ScrollToEnd();
        // These positions run from 0 at the top down to 1920 minus the content's height, here
        // -2080; the 1920 applies although the fixture's view is only 800 high.
        Assert.Equal(1920 - 4000, grid.GetNowPos(), 3);
        // ResetCurPos moves relative to the current position and clamps at both ends: -2080 - 400
        // stays at -2080, then + 400 gives -1680, and + 5000 stops at 0.
        grid.ResetCurPos(-400);
        Assert.Equal(1920 - 4000, grid.GetNowPos(), 3);
        grid.ResetCurPos(400);
        Assert.Equal(1920 - 3600, grid.GetNowPos(), 3);
        grid.ResetCurPos(5000);
        Assert.Equal(0, grid.GetNowPos(), 3);

        // The first argument is taken off the height, 4000 - 300, and 9 / 2 is an integer division
        // that gives 4 lines of 200.
        grid.SetContentSizeY(300, 9); // 3700 high; -(200) x (9 / 2) = -800
        Assert.Equal(3700, content.Size.Y, 3);
        Assert.Equal(-800, grid.GetNowPos(), 3);
        grid.GotoPositionY(-1000);
        Assert.Equal(new Vector2(0, -1000), content.AnchoredPosition);
        grid.SetAnchoredPosition(-50);
        Assert.Equal(-50, grid.GetNowPos(), 3);

        // A content shorter than the view stays at its top.
        var (small, _, smallContent, _) = Grid(f);
        small.InitContent(4, 0);
        // Two lines are 400 high, so a view of 1920 leaves nothing to scroll and the move has no
        // effect.
        small.ResetCurPos(-300);
        Assert.Equal(0, small.GetNowPos(), 3);
    }

    [Fact]
    public void A_horizontal_grid_lays_lines_out_as_columns_and_sizes_its_width()
    {
        using var f = new ScrollFixture();
        var (view, content) = f.Viewport(new Vector2(1000, 400), new Vector2(0, 400));
        var area = view.AddComponent<ScrollArea>();
        area.Content = content;
        area.Vertical = false;
        area.Movement = ScrollMovement.Unrestricted;
        var grid = view.AddComponent<ScrollContent>();
        grid.MyScrollDir = ScrollContent.ScrollDir.Horizontal;
        grid.CellWidthSpace = 10;
        grid.MyScrollContent = content;
        grid.ItemTemplate = ScrollFixture.ItemTemplate();
        grid.InitContent(25, 0);
        // 25 entries at 2 per column make 13 columns with 12 gaps between them: 2600 + 120 = 2720.
        Assert.Equal(13 * 200 + 12 * 10, content.Size.X, 3);
        Assert.Equal(new Vector2(210, -200), grid.LiveItems.Single(i => i.Index == 3).Node.LocalPosition);

        grid.GotoItem(12);
        // Entry 12 opens column 6, so the content shifts left by six steps of 200 + 10, which is
        // 1260.
        Assert.Equal(-6 * 210, content.AnchoredPosition.X, 3);
        Assert.Equal(Enumerable.Range(12, 10), LiveIndices(grid));
    }

    [Fact]
    public void Adding_and_deleting_an_entry_fills_the_live_items_from_there_again()
    {
        using var f = new ScrollFixture();
        var (grid, _, content, inits) = Grid(f);
        grid.InitContent(7, 0);
        inits.Clear();
        grid.AddItem(3);
        Assert.Equal(8, grid.DataCount);
        // Entries 0 to 2 are left as they were; from the inserted index on, each entry has shifted
        // by one and is filled again, up to the new last entry 7.
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, inits.Select(x => x.index).OrderBy(i => i));
        inits.Clear();
        grid.DelItem(0);
        grid.DelItem(0);
        Assert.Equal(6, grid.DataCount);
        Assert.Equal(Enumerable.Range(0, 6), LiveIndices(grid));
        Assert.Equal(3 * 200, content.Size.Y, 3);
    }
}
