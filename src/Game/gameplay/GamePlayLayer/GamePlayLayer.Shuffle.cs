using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>The shuffle: the remaining tiles' kinds dealt anew in place, every kind keeping its count.</summary>
public partial class GamePlayLayer
{
    public void Shuffle()
    {
        CheckGamePlayStatePropShuffleBefore();
        var board = Board;
        var counts = new Dictionary<int, int>();
        var kinds = new List<int>();
        foreach (var layer in board)
            foreach (var c in layer.mapData)
            {
                if (c.state is not (CellState.CanClick or CellState.CanNotClick)) continue;
                if (!counts.ContainsKey(c.imageType)) { counts[c.imageType] = 0; kinds.Add(c.imageType); }
                counts[c.imageType]++;
            }

        int lastSeed = 0;
        var open = new List<CellInfo>();
        for (int l = board.Count - 1; l >= 0; l--)
        {
            var layer = board[l];
            open.Clear();
            foreach (var c in layer.mapData) if (c.state is CellState.CanClick or CellState.CanNotClick) open.Add(c);
            while (open.Count > 0 && kinds.Count > 0)
            {
                int at = GameRandom.Range(0, open.Count);
                var cell = open[at];
                open.RemoveAt(at);
                int kind = DrawShuffleKind(cell, layer, kinds, ref lastSeed);
                if (--counts[kind] == 0) { counts.Remove(kind); kinds.Remove(kind); }
                cell.imageType = kind;
                if (cell.cellObject != null) SetCellPicture(cell.cellObject, kind);
            }
        }
        CheckGamePlayStatePropShuffle();
    }

    private static int DrawShuffleKind(CellInfo cell, ShapeLayerInfo layer, List<int> kinds, ref int lastSeed)
    {
        int rejected = 0;
        while (true)
        {
            int seed;
            do seed = GameRandom.Range(0, 1000000); while (seed == lastSeed);
            lastSeed = seed;
            GameRandom.InitState(seed);
            int kind = kinds[GameRandom.Range(0, kinds.Count)];
            if (kinds.Count == 1 || rejected >= GameMapGenerator.MaxRejectsPerTile) return kind;
            rejected++;
            if (GameMapGenerator.CheckDirHSame(cell.index, kind, layer) || GameMapGenerator.CheckDirVSame(cell.index, kind, layer)) continue;
            return kind;
        }
    }
}
