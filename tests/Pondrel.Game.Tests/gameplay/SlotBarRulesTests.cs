
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

public class SlotBarRulesTests
{
    /// <summary>A bar from kinds in slot order ("1 2 2"); tile i was picked from layer 0, index i.</summary>
    internal static SlotBar BarOf(string kinds, int extra = 0)
    {
        var data = new GamePlayDataModel { ExtraSeatNum = extra };
        var parts = kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++) data.CurSelectCell.Add(Tile(i, int.Parse(parts[i])));
        return new SlotBar(data);
    }

    internal static CellInfo Tile(int index, int kind) => new(0, index, kind, null, CellState.ActionEnd);

    internal static string Kinds(SlotBar bar) => string.Join(" ", bar.Tiles.Select(t => t.imageType));

    [Theory]
    [InlineData("", 4, 0, "4")]
    [InlineData("1 2 3", 2, 2, "1 2 2 3")]          // beside its kind, the tiles behind move on
    [InlineData("1 2 2 3", 2, 3, "1 2 2 2 3")]
    [InlineData("1 2 3", 5, 3, "1 2 3 5")]           // a new kind goes to the end
    [InlineData("2 2 2 1", 2, 4, "2 2 2 1 2")]       // three waiting to clear: the fourth goes to the end
    public void A_tile_goes_in_after_the_last_of_its_kind(string bar, int kind, int slot, string after)
    {
        var b = BarOf(bar);
        Assert.Equal(slot, b.Insert(Tile(9, kind)));
        Assert.Equal(after, Kinds(b));
    }

    [Fact]
    public void The_third_of_a_kind_makes_a_triple_of_the_first_three_in_slot_order()
    {
        var bar = BarOf("1 2 1 3");
        Assert.Null(bar.FirstTriple(1));
        bar.Insert(Tile(7, 1));
        var three = bar.FirstTriple(1)!;
        // The new one sits beside the last of its kind, not beside the first.
        Assert.Equal(new[] { 0, 2, 3 }, three.Select(t => bar.Tiles.IndexOf(t)));
        Assert.Equal(new[] { 0, 2, 7 }, three.Select(t => t.index));
        foreach (var t in three) bar.Remove(t);
        Assert.Equal("2 3", Kinds(bar));
    }

    [Theory]
    [InlineData("1 1 2 2 3 3 4", 0, true)]           // the seventh slot fills without a triple: lost
    [InlineData("1 1 1 2 2 3 3", 0, false)]          // a triple is still to clear
    [InlineData("1 1 2 2 3 3", 0, false)]
    [InlineData("1 1 2 2 3 3 4", 1, false)]          // the bought eighth slot
    [InlineData("1 1 2 2 3 3 4 4", 1, true)]
    [InlineData("1 2 3 4 5 6 7 8 9", 9, false)]      // a revive's places
    public void A_bar_at_capacity_without_a_triple_loses(string bar, int extra, bool lost)
    {
        var b = BarOf(bar, extra);
        Assert.Equal(SlotBar.BaseCapacity + extra, b.Capacity);
        Assert.Equal(lost, b.IsFullWithoutTriple);
    }

    [Fact]
    public void Undo_takes_back_the_last_pick_still_in_the_bar_and_the_tiles_behind_it_close_up()
    {
        var bar = BarOf("1 2 2 3");
        var undo = new List<(int layer, int index)> { (0, 0), (0, 2) };
        int slot = BoosterRules.UndoSlot(bar, undo);
        Assert.Equal(2, slot);
        Assert.Equal(2, bar.TakeAt(slot).index);
        Assert.Equal("1 2 3", Kinds(bar));

        // A pick that left with its triple is no longer there to take back; nor is anything without a pick.
        Assert.Equal(-1, BoosterRules.UndoSlot(bar, new List<(int, int)> { (0, 9) }));
        Assert.Equal(-1, BoosterRules.UndoSlot(bar, new List<(int, int)>()));
    }
}
