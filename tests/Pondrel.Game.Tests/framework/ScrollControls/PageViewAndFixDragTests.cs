/*
 * Exercises PageView, which snaps a horizontal scroll area to pages, and FixDrag, which settles
 * whether a nested area or the one around it takes a drag. Pages and Nested build the node trees.
 * The tests then call the drag handlers by hand in begin, move, end order, write scroll positions
 * straight to the area, and step frames where a glide has to run. Page positions are normalized,
 * from 0 for the first page to 1 for the last.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because ScrollFixture renews
/// the GameRoot scene and listens to the static Log.Written event.
/// </summary>
[Collection("GameState")]
public class PageViewAndFixDragTests
{
    /// <summary>A 400-wide horizontal area over pages of the given widths laid side by side.</summary>
    private static (ScrollArea area, PageView pages) Pages(ScrollFixture f, params float[] widths)
    {
        var (view, content) = f.Viewport(new Vector2(400, 300), new Vector2(widths.Sum(), 300));
        var area = view.AddComponent<ScrollArea>();
        area.Content = content;
        area.Vertical = false;
        area.Inertia = false;
        float x = 0;
        foreach (var w in widths)
        {
            var page = ScrollFixture.Box("page", content.Node, Vector2.Zero, new Vector2(w, 300));
            // The content's pivot is its top-left corner, so a page's centre lies half its width
            // right of the running x: widths 400, 900 and 250 give centres at 200, 850 and 1425.
            page.LocalPosition = new Vector2(x + w / 2, -150);
            x += w;
        }
        // Added once the pages exist and given a frame, because callers read posList straight
        // away.
        var pages = view.AddComponent<PageView>();
        f.Frames(1);
        return (area, pages);
    }

    [Fact]
    public void Four_pages_in_a_content_four_views_wide_stand_at_thirds()
    {
        using var f = new ScrollFixture();
        var (_, pages) = Pages(f, 400, 400, 400, 400);
        // A page's position is its left edge over the scroll range, content minus view: 1600 - 400
        // = 1200, so 400 / 1200 = 1/3 and 800 / 1200 = 2/3.
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, pages.posList.ToArray(), new FloatEq());
        Assert.Equal(-1, pages.currentPageIndex);
        Assert.True(pages.stopMove);
    }

    [Fact]
    public void The_first_page_is_always_0_and_the_last_always_1_whatever_the_widths()
    {
        using var f = new ScrollFixture();
        var (_, pages) = Pages(f, 400, 900, 250);
        Assert.Equal(3, pages.posList.Count);
        Assert.Equal(0f, pages.posList[0]);
        // The range is 1550 - 400 = 1150. The last page's left edge, 1300, would give 1.13, beyond
        // the end of the scroll, so that page is held at 1.
        Assert.Equal(400f / 1150f, pages.posList[1], 4);
        Assert.Equal(1f, pages.posList[2]);
    }

    [Fact]
    public void Releasing_a_drag_glides_to_the_nearest_page_and_reports_the_change_once()
    {
        using var f = new ScrollFixture();
        var (area, pages) = Pages(f, 400, 400, 400, 400);
        var changes = new List<int>();
        pages.OnPageChanged = changes.Add;

        pages.OnBeginDrag(new PointerEvent());
        area.HorizontalNormalizedPosition = 0.45f;
        pages.OnEndDrag(new PointerEvent());
        // The change is reported on release, before any frame of the glide has run.
        Assert.Equal(new[] { 1 }, changes);
        Assert.False(pages.stopMove);
        f.Frames(20); // the glide completes within 1 / smooting seconds
        Assert.True(pages.stopMove);
        Assert.Equal(1f / 3, area.HorizontalNormalizedPosition, 3);

        // Released on the same page: no new report, but it glides back into place.
        pages.OnBeginDrag(new PointerEvent());
        area.HorizontalNormalizedPosition = 0.30f;
        pages.OnEndDrag(new PointerEvent());
        f.Frames(20);
        Assert.Equal(new[] { 1 }, changes);
        Assert.Equal(1f / 3, area.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Sensitivity_carries_the_release_speed_over_to_the_choice_of_page()
    {
        using var f = new ScrollFixture();
        var (area, pages) = Pages(f, 400, 400, 400, 400);
        pages.sensitivity = 2;
        // The drag begins at position 0, so the 0.15 written next is also the distance moved,
        // which sensitivity multiplies by 2.
        pages.OnBeginDrag(new PointerEvent());
        area.HorizontalNormalizedPosition = 0.15f; // alone nearer page 0; 0.15 + 0.15 * 2 = 0.45 is nearer page 1
        pages.OnEndDrag(new PointerEvent());
        Assert.Equal(1, pages.currentPageIndex);
    }

    [Fact]
    public void Going_to_a_page_by_code_jumps_or_glides_and_a_page_that_does_not_exist_is_refused()
    {
        using var f = new ScrollFixture();
        var (area, pages) = Pages(f, 400, 400, 400, 400);
        var changes = new List<int>();
        pages.OnPageChanged = changes.Add;

        pages.pageTo(2);
        Assert.Equal(2f / 3, area.HorizontalNormalizedPosition, 3);
        // Unlike pageTo, this leaves the position alone until frames run the glide.
        pages.ScrollPageTo(3);
        Assert.Equal(2f / 3, area.HorizontalNormalizedPosition, 3);
        f.Frames(20);
        Assert.Equal(1f, area.HorizontalNormalizedPosition, 3);
        // Selects and reports page 0 without moving the area, which stays at 1.
        pages.SetPageIndex(0);
        Assert.Equal(1f, area.HorizontalNormalizedPosition, 3);
        Assert.Equal(new[] { 2, 3, 0 }, changes);

        // Four pages have indices 0 to 3, so 4 and -1 are the nearest misses on either side; each
        // logs one warning and reports no change.
        pages.pageTo(4);
        pages.ScrollPageTo(-1);
        Assert.Equal(new[] { 2, 3, 0 }, changes);
        Assert.Equal(2, f.Warnings.Count(w => w == "页码不存在"));
    }

    /// <summary>A vertical area inside a horizontal one, each with a drag recorder.</summary>
    private static (ScrollArea outer, ScrollArea inner, FixDrag fix) Nested(ScrollFixture f, bool innerIsVertical = true)
    {
        var (outerView, outerContent) = f.Viewport(new Vector2(400, 400), new Vector2(1200, 400));
        var outer = outerView.AddComponent<ScrollArea>();
        outer.Content = outerContent;
        outer.Vertical = !innerIsVertical;
        outer.Horizontal = innerIsVertical;
        var innerView = ScrollFixture.Box("Inner", outerContent.Node, new Vector2(200, -200), new Vector2(400, 400));
        var innerContent = ScrollFixture.Box("InnerContent", innerView, Vector2.Zero, new Vector2(400, 1200));
        var inner = innerView.AddComponent<ScrollArea>();
        inner.Content = RectTransform.Of(innerContent);
        inner.Vertical = innerIsVertical;
        inner.Horizontal = !innerIsVertical;
        // Goes on last, when both areas are in the tree: nothing here assigns anotherScrollRect,
        // yet the tests expect it to be the outer area before any frame runs.
        var fix = innerView.AddComponent<FixDrag>();
        return (outer, inner, fix);
    }

    [Theory]
    [InlineData(true, 30, 2, false)]  // mostly sideways: the outer (horizontal) area takes it
    [InlineData(true, 2, 30, true)]   // mostly upwards: the inner (vertical) area keeps it
    [InlineData(true, 2, -30, true)]  // mostly downwards
    [InlineData(false, 30, 2, true)]  // an inner horizontal area keeps sideways drags
    [InlineData(false, 2, 30, false)] // and leaves upward ones to its vertical outer area
    public void The_first_move_of_a_drag_picks_the_area_that_scrolls_that_way(bool innerIsVertical, float dx, float dy, bool innerTakes)
    {
        using var f = new ScrollFixture();
        var (outer, inner, fix) = Nested(f, innerIsVertical);
        fix.thisIsUpAndDown = innerIsVertical;
        Assert.Same(outer, fix.anotherScrollRect);
        fix.OnBeginDrag(new PointerEvent());
        Assert.True(outer.IsDragging, "the outer area is told of the drag");
        fix.OnDrag(new PointerEvent { Delta = new Vector2(dx, dy) });
        Assert.Equal(innerTakes, inner.Enabled);
        Assert.Equal(!innerTakes, outer.Enabled);
        // Locked for the rest of the drag, whatever the later moves.
        fix.OnDrag(new PointerEvent { Delta = new Vector2(dy, dx) });
        // The swapped delta points along the other axis: (30, 2) becomes (2, 30), which as a first
        // move would have picked the other area.
        Assert.Equal(innerTakes, inner.Enabled);

        // Ending the drag must undo the lock, or the area disabled by it could not take part in
        // the next one.
        fix.OnEndDrag(new PointerEvent());
        Assert.True(inner.Enabled);
        Assert.True(outer.Enabled);
        Assert.False(outer.IsDragging);
    }

    [Fact]
    public void The_outer_areas_page_view_hears_the_drags_passed_on()
    {
        using var f = new ScrollFixture();
        var (outer, _, fix) = Nested(f);
        var pages = outer.Node.AddComponent<PageView>();
        f.Frames(1);
        fix.OnBeginDrag(new PointerEvent());
        Assert.True(pages.isDrag);
        fix.OnEndDrag(new PointerEvent());
        Assert.False(pages.isDrag);
        // Inner is the only child of the outer content, so the release can settle only on page 0.
        Assert.Equal(0, pages.currentPageIndex);
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
