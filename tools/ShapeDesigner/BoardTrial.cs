using Pondrel.Engine;
using Pondrel.Game;

namespace Pondrel.ShapeDesigner;

/// <summary>Deals boards of a shape the way the game does and counts how many pass the solvability test without the repair.</summary>
internal static class BoardTrial
{
    private sealed class OneShape(string data) : IShapeTable
    {
        public string? GetValue(int shapeIndex, string column) => column == "Data" ? data : null;
    }

    public static double PassShare(string data, int level, int kinds, int seeds)
    {
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = level } };
        proxy.LoadMapCellPool(new OneShape(data));
        proxy.SetCurLevel(level);
        proxy.LoadShape(1, null, null, null);
        var gen = new GameMapGenerator(proxy);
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
}
