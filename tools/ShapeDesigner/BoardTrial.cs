using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.ShapeDesigner;

/// <summary>A dealt board reduced to what the solver needs: each tile's kind and the tiles over it.</summary>
public sealed record DealtBoard(int[] Kinds, int[][] Above);

/// <summary>Deals boards of a shape the way the game does: the greedy test's pass share, and the accepted boards themselves.</summary>
internal static class BoardTrial
{
    private sealed class OneShape(string data) : IShapeTable
    {
        public string? GetValue(int shapeIndex, string column) => column == "Data" ? data : null;
    }

    public static double PassShare(string data, int level, int kinds, int seeds)
    {
        var (proxy, gen) = Start(new OneShape(data), level, 1);
        int passed = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            GameRandom.InitState(seed * 104729 + level);
            proxy.SetImageTypeCount(kinds);
            gen.CreateGameMap();
            if (!gen.LastUsedRepair) passed++;
        }
        proxy.OnRemove();
        return (double)passed / seeds;
    }

    /// <summary>
    /// The boards a fresh player at <paramref name="level"/> is dealt, one per seed: the level's kind count drawn
    /// from the table, the game's draws, its greedy test and its repair.
    /// </summary>
    public static List<DealtBoard> Deal(IShapeTable table, int level, int seeds, int firstSeed = 1)
    {
        var (proxy, gen) = Start(table, level, GamePlayDataModelProxy.GetShapeIndexByLevel(level));
        var boards = new List<DealtBoard>(seeds);
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            GameRandom.InitState(seed * 104729 + level);
            proxy.CheckCurShapeIndexAndImageTypeCountByLevel(level);
            gen.CreateGameMap();
            boards.Add(Reduce(gen.Overlap));
        }
        proxy.OnRemove();
        return boards;
    }

    /// <summary>A fresh player at <paramref name="level"/> with <paramref name="shape"/> loaded.</summary>
    private static (GamePlayDataModelProxy Proxy, GameMapGenerator Generator) Start(IShapeTable table, int level, int shape)
    {
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = level } };
        proxy.LoadMapCellPool(table);
        proxy.SetCurLevel(level);
        proxy.LoadShape(shape, null, null, null);
        return (proxy, new GameMapGenerator(proxy));
    }

    private static DealtBoard Reduce(BoardOverlapIndex ov)
    {
        var at = new int[ov.Count];
        var tiles = new List<int>();
        for (int t = 0; t < ov.Count; t++)
        {
            bool tile = ov.Present[t] && ov.Cells[t].state != CellState.No_Fill;
            at[t] = tile ? tiles.Count : -1;
            if (tile) tiles.Add(t);
        }
        var kinds = tiles.Select(t => ov.Cells[t].imageType).ToArray();
        var above = tiles.Select(t => ov.Above[t].Where(u => at[u] >= 0).Select(u => at[u]).ToArray()).ToArray();
        return new DealtBoard(kinds, above);
    }
}
