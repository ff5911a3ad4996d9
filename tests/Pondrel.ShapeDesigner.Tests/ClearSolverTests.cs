using Pondrel.Game;
using Pondrel.ShapeDesigner;

namespace Pondrel.ShapeDesigner.Tests;

public class ClearSolverTests
{
    /// <summary>Tiles in one column, the first on top: each covers the next, so the order of play is forced.</summary>
    private static int[][] Column(int n) => Enumerable.Range(0, n).Select(t => t == 0 ? Array.Empty<int>() : new[] { t - 1 }).ToArray();

    /// <summary>Kinds 1 to 7 on top, then each kind's other two: the bar must hold eight at once.</summary>
    private static readonly int[] SevenApartThenPairs =
        Enumerable.Range(1, 7).Concat(Enumerable.Range(1, 7).SelectMany(k => new[] { k, k })).ToArray();

    [Theory]
    [InlineData(7, ClearVerdict.Stuck)]
    [InlineData(8, ClearVerdict.Stuck)]
    [InlineData(9, ClearVerdict.Clearable)]
    public void A_forced_order_clears_only_with_room_in_the_bar(int barCapacity, ClearVerdict expected)
    {
        var solver = new ClearSolver(SevenApartThenPairs, Column(SevenApartThenPairs.Length), barCapacity);
        Assert.Equal(expected, solver.Solve(1_000_000));
    }

    [Fact]
    public void Clears_a_board_that_some_orders_lose()
    {
        // Five free lone tiles of kinds 1-5, and a column 6 over 7 over every other tile. Taking the five lone
        // tiles first fills the bar as the column opens; opening the column first clears.
        var kinds = new List<int> { 1, 2, 3, 4, 5, 6, 7 };
        var above = new List<int[]> { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), new[] { 5 } };
        for (int k = 1; k <= 7; k++)
            for (int j = 0; j < 2; j++) { kinds.Add(k); above.Add(new[] { 6 }); }
        Assert.Equal(ClearVerdict.Clearable, new ClearSolver(kinds.ToArray(), above.ToArray()).Solve(1_000_000));
    }

    [Fact]
    public void Every_order_losing_is_stuck_and_a_small_budget_is_undecided()
    {
        // Two free columns of four kinds each over all the other tiles: eight kinds must enter the bar before any pairs up.
        var kinds = new List<int>();
        var above = new List<int[]>();
        for (int c = 0; c < 2; c++)
            for (int i = 0; i < 4; i++)
            {
                kinds.Add(c * 4 + i + 1);
                above.Add(i == 0 ? Array.Empty<int>() : new[] { kinds.Count - 2 });
            }
        for (int k = 1; k <= 8; k++)
            for (int j = 0; j < 2; j++) { kinds.Add(k); above.Add(new[] { 3, 7 }); }

        var solver = new ClearSolver(kinds.ToArray(), above.ToArray());
        Assert.Equal(ClearVerdict.Stuck, solver.Solve(1_000_000));
        Assert.Equal(ClearVerdict.Undecided, new ClearSolver(kinds.ToArray(), above.ToArray()).Solve(3));
    }

    [Fact]
    public void Agrees_with_plain_search_on_small_random_boards()
    {
        // A search with no memory, no ordering and no skipped moves: slow but plainly right.
        static bool Plain(int[] kinds, int[][] above, bool[] gone, int[] bar, int barSize, int left, int capacity)
        {
            if (left == 0) return true;
            for (int t = 0; t < kinds.Length; t++)
            {
                if (gone[t] || above[t].Any(u => !gone[u])) continue;
                int k = kinds[t];
                int size = bar[k] == 2 ? barSize - 2 : barSize + 1;
                if (size >= capacity) continue;
                gone[t] = true;
                bar[k] = (bar[k] + 1) % 3;
                bool won = Plain(kinds, above, gone, bar, size, left - 1, capacity);
                bar[k] = (bar[k] + 2) % 3;
                gone[t] = false;
                if (won) return true;
            }
            return false;
        }

        var rng = new Random(7);
        int clearable = 0, stuck = 0;
        for (int round = 0; round < 300; round++)
        {
            int triples = rng.Next(2, 5), n = triples * 3;
            var kinds = Enumerable.Range(0, n).Select(t => t / 3 + 1).OrderBy(_ => rng.Next()).ToArray();
            // Each tile may lie under one or two of the tiles before it.
            var above = Enumerable.Range(0, n).Select(t => t == 0 ? Array.Empty<int>()
                : Enumerable.Range(0, rng.Next(0, 3)).Select(_ => rng.Next(0, t)).Distinct().ToArray()).ToArray();
            int capacity = rng.Next(3, 6);
            bool expected = Plain(kinds, above, new bool[n], new int[triples + 1], 0, n, capacity);
            var verdict = new ClearSolver(kinds, above, capacity).Solve(1_000_000);
            Assert.Equal(expected ? ClearVerdict.Clearable : ClearVerdict.Stuck, verdict);
            if (expected) clearable++; else stuck++;
        }
        Assert.True(clearable > 30 && stuck > 30, $"{clearable} clearable, {stuck} stuck");
    }

    [Theory]
    [InlineData("1-3,7", new[] { 1, 2, 3, 7 })]
    [InlineData("401", new[] { 401 })]
    public void Levels_read_as_ranges_and_single_levels(string text, int[] expected) =>
        Assert.Equal(expected, Program.ParseLevels(text));
}
