using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The bar's ordering and its loss condition on plain tile lists, without a scene.</summary>
public class SlotBarOrderTests
{
    private static List<CellInfo> Bar(params int[] kinds) => kinds.Select(k => new CellInfo(0, 0, k, null, CellState.ActionEnd)).ToList();

    [Theory]
    [InlineData(new int[0], 1, 0)]
    [InlineData(new[] { 2, 3 }, 1, 2)]
    [InlineData(new[] { 1, 2, 3 }, 1, 1)]
    [InlineData(new[] { 1, 1, 2, 3 }, 1, 2)]
    [InlineData(new[] { 2, 1, 3, 1 }, 1, 4)]
    // Three already wait to clear: the fourth goes to the end, not beside them.
    [InlineData(new[] { 1, 1, 1, 2 }, 1, 4)]
    [InlineData(new[] { 2, 1, 1, 1, 1, 3 }, 1, 5)]
    public void A_pick_lands_after_the_last_of_its_kind_unless_three_wait(int[] kinds, int kind, int slot) =>
        Assert.Equal(slot, SlotBarOrder.InsertionSlot(Bar(kinds), kind));

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 7, true)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, 7, false)]
    [InlineData(new[] { 1, 1, 1, 4, 5, 6, 7 }, 7, false)]
    [InlineData(new[] { 1, 1, 2, 2, 3, 3, 4 }, 7, true)]
    // An extra slot raises the capacity.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 8, false)]
    // Kinds past 31 share the last counter but still count.
    [InlineData(new[] { 40, 41, 42, 4, 5, 6, 7 }, 7, false)]
    public void The_bar_is_lost_at_capacity_with_no_kind_of_three(int[] kinds, int capacity, bool full) =>
        Assert.Equal(full, SlotBarOrder.IsFullWithoutTriple(Bar(kinds), capacity));

    [Fact]
    public void The_first_triple_is_the_first_three_of_the_kind_in_bar_order()
    {
        var bar = Bar(1, 2, 1, 3, 1, 1);
        Assert.Equal(new[] { bar[0], bar[2], bar[4] }, SlotBarOrder.FirstTriple(bar, 1));
        Assert.Null(SlotBarOrder.FirstTriple(bar, 2));
        Assert.Equal(4, SlotBarOrder.CountKind(bar, 1));
    }

    [Fact]
    public void Grouping_puts_the_largest_kind_first_and_keeps_first_appearance_among_equals()
    {
        var groups = SlotBarOrder.GroupByKind(Bar(4, 2, 2, 7, 4, 9, 2));
        Assert.Equal(new[] { 2, 4, 7, 9 }, groups.Select(g => g.Key).ToArray());
        Assert.Equal(3, groups[0].Value.Count);
    }
}
