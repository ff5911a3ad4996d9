/*
 * Pins down the rules behind the boosters: the hint, the shuffle and the extra slots. A hint
 * passes two gates, HintRefused for the button and HintTarget for the kind the bar needs, after
 * which HintTiles picks the tiles from the board. Bars come from BarOf as a list of kinds in slot
 * order, and boards from BoardStateTests.Board, where every tile starts as kind 1 until a test
 * changes it. No screen is involved, only the bar and board state.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using static Pondrel.Game.Tests.Gameplay.SlotBarRulesTests;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// Boards draw on the shared pool, and the shuffle test seeds the shared random source, so these
/// tests must not run beside others that use them.
/// </summary>
[Collection(BoardCollection.Name)]
public class BoosterRulesTests
{
    /// <summary>
    /// The bar holds seven without extras. In "3 1 1" the single 3 wins over the pair because it
    /// comes first and there is room for the two it lacks. With six different kinds only one slot
    /// is free, too few to complete a single; one extra slot makes it two, and kind 1 is chosen.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, 0, 0)]                 // nothing in the bar: a free group from the board
    [InlineData("1 1 1 2 2", 0, false, 2, 2)]        // the first kind short of three, in slot order
    [InlineData("3 1 1", 0, false, 3, 1)]
    [InlineData("1 2 3 4 5 5", 0, false, 5, 2)]      // one slot free: only the largest group, a pair, will do
    [InlineData("1 2 3 4 5 6", 0, true, 0, 0)]       // one slot free and no pair: refused
    [InlineData("1 2 3 4 5 6", 1, false, 1, 1)]      // the extra slot leaves two free
    [InlineData("1 2 3 4 5 6 6", 1, false, 6, 2)]
    public void The_hint_completes_the_kind_the_bar_needs(string bar, int extra, bool refused, int kind, int count)
    {
        var b = BarOf(bar, extra);
        Assert.Equal(refused, BoosterRules.HintRefused(b));
        if (refused) return;
        Assert.True(BoosterRules.HintTarget(b, out var target, out int n));
        // An empty bar still succeeds but has no target tile, which reads here as kind 0.
        Assert.Equal(kind, target?.imageType ?? 0);
        Assert.Equal(count, n);
    }

    [Fact]
    public void The_button_refuses_a_hint_once_the_bar_is_fuller_than_one_free_slot()
    {
        // Seven tiles fill the bar, so even three pairs do not help; with six, the pair of 1s
        // needs just the one free slot.
        Assert.True(BoosterRules.HintRefused(BarOf("1 1 2 2 3 3 4")));
        Assert.False(BoosterRules.HintRefused(BarOf("1 1 2 2 3 4")));
        // Its own test differs at one free slot: a pair passes the button, but a triple-and-single bar gives nothing.
        var b = BarOf("1 1 1 2 3 4");
        Assert.False(BoosterRules.HintRefused(b));
        Assert.False(BoosterRules.HintTarget(b, out _, out _));
    }

    /// <summary>
    /// The last argument is how many of the kind the bar already holds, so at most three minus that
    /// many come back.
    /// </summary>
    [Fact]
    public void The_hint_takes_tiles_of_the_kind_from_the_lowest_layer_up_covered_or_not_until_three()
    {
        var board = BoardStateTests.Board("3^2#111111#2^1#11");
        // The first two lie in the middle column, under both upper tiles, so finding them shows
        // that covered tiles count.
        foreach (var (layer, index) in new[] { (0, 1), (0, 4), (1, 1) }) board.Cell(layer, index)!.imageType = 7;
        // Same kind but another cell type: it must stay out of a hint for normal tiles.
        board.Cell(1, 1)!.cellType = CellType.Special_Theme;

        var take = BoosterRules.HintTiles(board, 7, CellType.Normal, 1);
        Assert.Equal(new[] { (0, 1), (0, 4) }, take.Select(c => (c.layerIndex, c.index)));
        Assert.Single(BoosterRules.HintTiles(board, 7, CellType.Normal, 2));
        Assert.Empty(BoosterRules.HintTiles(board, 7, CellType.Normal, 3));

        board.Take(board.Cell(1, 0)!);
        // Marked as gone directly, since it is still covered. The hint then skips it and returns
        // the one tile left, although three are wanted.
        board.Cell(0, 1)!.state = CellState.Clear;
        Assert.Equal(new[] { (0, 4) }, BoosterRules.HintTiles(board, 7, CellType.Normal, 0).Select(c => (c.layerIndex, c.index)));
        Assert.Equal(new[] { (1, 1) }, BoosterRules.HintTiles(board, 7, CellType.Special_Theme, 0).Select(c => (c.layerIndex, c.index)));
    }

    /// <summary>
    /// Both conditions are needed: a cleared board and something in the bar. One remaining tile or
    /// an empty bar gives false.
    /// </summary>
    [Fact]
    public void Nothing_left_on_the_board_lets_the_hint_empty_the_bar()
    {
        var board = BoardStateTests.Board("1^1#1");
        Assert.False(BoosterRules.HintEmptiesBar(BarOf("1 2"), board));
        board.Take(board.Cell(0, 0)!);
        Assert.True(BoosterRules.HintEmptiesBar(BarOf("1 2"), board));
        Assert.False(BoosterRules.HintEmptiesBar(BarOf(""), board));
    }

    [Fact]
    public void The_shuffle_deals_the_remaining_kinds_anew_and_leaves_picked_tiles_alone()
    {
        var board = BoardStateTests.Board(BoardFixtures.Pyramid(6, 5, 3));
        var tiles = BoardFixtures.Tiles(board.Layers).ToList();
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = 1 + i % 6;
        // The list is fixed before any tile is taken, because each Take can free others and change
        // the groups being read.
        var picked = board.FreeGroupsByKind().SelectMany(g => g.Value).Take(4).ToList();
        foreach (var c in picked) board.Take(c);
        var pickedKinds = picked.Select(c => c.imageType).ToList();
        var remaining = tiles.Where(BoardState.Remains).ToList();
        var before = remaining.Select(c => c.imageType).Order().ToList();
        // Kinds are copied out in board order, as the shuffle writes new kinds into these same
        // cells. The sorted copy shows that the same kinds are still there, this one that they
        // moved.
        var layout = remaining.Select(c => c.imageType).ToList();

        // A fixed seed makes the deal repeatable; an unseeded one could by chance give the old
        // layout and fail the test.
        GameRandom.InitState(11);
        var dealt = BoosterRules.Shuffle(board);

        // Sorted on both sides, so the order in which the shuffle returns its cells does not
        // matter.
        Assert.Equal(remaining.OrderBy(c => (c.layerIndex, c.index)), dealt.OrderBy(c => (c.layerIndex, c.index)));
        Assert.Equal(before, remaining.Select(c => c.imageType).Order());
        Assert.NotEqual(layout, remaining.Select(c => c.imageType));
        Assert.Equal(pickedKinds, picked.Select(c => c.imageType));
    }

    [Fact]
    public void The_extra_slot_and_a_revive_widen_the_bar()
    {
        var bar = BarOf("1 2 3 4 5 6 7");
        Assert.True(bar.IsFullWithoutTriple);
        bar.ExtraSlots = BoosterRules.BoughtSlots;
        Assert.False(bar.IsFullWithoutTriple);
        Assert.Equal(1, bar.Data.ExtraSeatNum);
        // Added to the bought slot, not put in its place; the two together bring the bar to 17.
        bar.ExtraSlots += BoosterRules.ReviveSlots;
        Assert.Equal(17, bar.Capacity);
    }
}
