using System.Numerics;

namespace Pondrel.Game;

/// <summary>
/// Which tiles of a board overlap which, worked out once per board: tiles never move while a board is
/// generated, so the simulations ask this instead of comparing every pair at every pick.
/// Tiles are numbered layer 0 first, each layer in index order (empty positions included).
/// </summary>
internal sealed class BoardOverlapIndex
{
    public readonly CellInfo[] Cells;
    public readonly int[] LayerStart;
    public readonly int[] LayerOf;
    /// <summary>Overlapping tiles of lower layers: layer − 1 down to 0, each layer in index order.</summary>
    public readonly int[][] Below;
    /// <summary>Overlapping tiles of higher layers: layers rising, each in index order.</summary>
    public readonly int[][] Above;
    /// <summary>Has a node and a place on the board (its state may still become Clear).</summary>
    public readonly bool[] Present;

    public int Count => Cells.Length;
    public int LayerCount => LayerStart.Length - 1;

    public BoardOverlapIndex(List<ShapeLayerInfo> board)
    {
        int n = 0;
        LayerStart = new int[board.Count + 1];
        for (int l = 0; l < board.Count; l++) { LayerStart[l] = n; n += board[l].mapData.Count; }
        LayerStart[board.Count] = n;
        Cells = new CellInfo[n];
        LayerOf = new int[n];
        Present = new bool[n];
        for (int l = 0; l < board.Count; l++)
            for (int i = 0; i < board[l].mapData.Count; i++)
            {
                int t = LayerStart[l] + i;
                var c = board[l].mapData[i];
                Cells[t] = c;
                LayerOf[t] = l;
                Present[t] = c.cellObject != null && c.state != CellState.No_Fill;
            }

        var below = new List<int>[n];
        var above = new List<int>[n];
        var size = CellCoverRule.CellSize;
        // Pairs across layers only; a tile is compared with the tiles of every higher layer once.
        for (int l = 0; l < board.Count; l++)
        {
            for (int t = LayerStart[l]; t < LayerStart[l + 1]; t++)
            {
                if (!Present[t]) continue;
                var pt = new Vector2(Cells[t].pos.X, Cells[t].pos.Y);
                for (int u = LayerStart[l + 1]; u < n; u++)
                {
                    if (!Present[u]) continue;
                    var pu = new Vector2(Cells[u].pos.X, Cells[u].pos.Y);
                    if (MathF.Abs(pt.X - pu.X) >= size.X + 1f || MathF.Abs(pt.Y - pu.Y) >= size.Y + 1f) continue;
                    if (!CellCoverRule.JudgeRectangleIntersect(pt, size, pu, size)) continue;
                    (above[t] ??= new List<int>()).Add(u);
                    (below[u] ??= new List<int>()).Add(t);
                }
            }
        }
        Below = new int[n][];
        Above = new int[n][];
        for (int t = 0; t < n; t++)
        {
            Above[t] = above[t]?.ToArray() ?? Array.Empty<int>();
            if (below[t] == null) { Below[t] = Array.Empty<int>(); continue; }
            // Collected in rising layers; the covering rule walks them from the nearest layer down.
            var list = below[t];
            list.Sort((a, b) => LayerOf[a] != LayerOf[b] ? LayerOf[b].CompareTo(LayerOf[a]) : a.CompareTo(b));
            Below[t] = list.ToArray();
        }
    }

    public int IndexOf(CellInfo cell) => LayerStart[cell.layerIndex] + cell.index;
}
