using System.Numerics;

namespace Pondrel.Game.Gameplay;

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

    /// <summary>The board whose records <see cref="Cells"/> holds.</summary>
    public readonly List<ShapeLayerInfo> Board;

    public int Count => Cells.Length;
    public int LayerCount => LayerStart.Length - 1;

    public BoardOverlapIndex(List<ShapeLayerInfo> board) : this(board, CellCoverRule.CellSize, tilesHaveNodes: true) { }

    /// <param name="size">A tile's size, for the overlap test.</param>
    /// <param name="tilesHaveNodes">A tile takes part only with its node; false for a board of records alone (worked out ahead).</param>
    private BoardOverlapIndex(List<ShapeLayerInfo> board, Vector2 size, bool tilesHaveNodes)
    {
        Board = board;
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
                Present[t] = (c.cellObject != null || !tilesHaveNodes) && c.state != CellState.No_Fill;
            }

        // Tiles overlap only within one cell of each other: bucket them by cell so each meets only its neighbours.
        float bw = Math.Max(1f, size.X), bh = Math.Max(1f, size.Y);
        var buckets = new Dictionary<long, List<int>>();
        static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;
        for (int t = 0; t < n; t++)
        {
            if (!Present[t]) continue;
            long key = Key((int)MathF.Floor(Cells[t].pos.X / bw), (int)MathF.Floor(Cells[t].pos.Y / bh));
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>(8);
            list.Add(t);
        }

        var pairs = new List<(int Lower, int Upper)>(n * 8);
        var aboveCount = new int[n];
        var belowCount = new int[n];
        for (int t = 0; t < n; t++)
        {
            if (!Present[t]) continue;
            var pt = new Vector2(Cells[t].pos.X, Cells[t].pos.Y);
            int bx = (int)MathF.Floor(pt.X / bw), by = (int)MathF.Floor(pt.Y / bh);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (!buckets.TryGetValue(Key(bx + dx, by + dy), out var near)) continue;
                    foreach (int u in near)
                    {
                        if (LayerOf[u] <= LayerOf[t]) continue;
                        if (!CellCoverRule.JudgeRectangleIntersect(pt, size, new Vector2(Cells[u].pos.X, Cells[u].pos.Y), size)) continue;
                        pairs.Add((t, u));
                        aboveCount[t]++;
                        belowCount[u]++;
                    }
                }
        }

        Above = new int[n][];
        Below = new int[n][];
        for (int t = 0; t < n; t++)
        {
            Above[t] = aboveCount[t] == 0 ? Array.Empty<int>() : new int[aboveCount[t]];
            Below[t] = belowCount[t] == 0 ? Array.Empty<int>() : new int[belowCount[t]];
        }
        var fill = new int[n];
        foreach (var (lower, upper) in pairs) Above[lower][fill[lower]++] = upper;
        // Tile numbers rise with the layer and the index: sorted numbers are layers rising, each in index order.
        for (int t = 0; t < n; t++) if (Above[t].Length > 1) Array.Sort(Above[t]);
        // Walking the lower tiles from the top layer down, each in index order, fills every list below in that order.
        Array.Clear(fill);
        for (int l = board.Count - 1; l >= 0; l--)
            for (int t = LayerStart[l]; t < LayerStart[l + 1]; t++)
                foreach (int u in Above[t]) Below[u][fill[u]++] = t;
    }

    private BoardOverlapIndex(BoardOverlapIndex topology, List<ShapeLayerInfo> board, CellInfo[] cells)
    {
        Board = board;
        Cells = cells;
        LayerStart = topology.LayerStart;
        LayerOf = topology.LayerOf;
        Below = topology.Below;
        Above = topology.Above;
        Present = topology.Present;
        _presentOrder = topology._presentOrder;
    }

    /// <summary>
    /// The same overlaps for another board of the same shape (the same positions and empty places),
    /// so a shape played again does not work them out anew; null when the board differs.
    /// </summary>
    public BoardOverlapIndex? ForBoardOfSameShape(List<ShapeLayerInfo> board)
    {
        if (board.Count != LayerCount) return null;
        var cells = new CellInfo[Count];
        for (int l = 0; l < board.Count; l++)
        {
            var data = board[l].mapData;
            if (data.Count != LayerStart[l + 1] - LayerStart[l]) return null;
            for (int i = 0; i < data.Count; i++)
            {
                int t = LayerStart[l] + i;
                var c = data[i];
                bool present = c.cellObject != null && c.state != CellState.No_Fill;
                if (present != Present[t] || (present && c.pos != Cells[t].pos)) return null;
                cells[t] = c;
            }
        }
        return new BoardOverlapIndex(this, board, cells);
    }

    /// <summary>
    /// The overlaps of a shape's board as a level start lays it out (every tile with a node; positions and tile size
    /// from the cell figures given), for <see cref="ForBoardOfSameShape"/> to take to the real board; it reads nothing
    /// shared, so a worker may build it.
    /// </summary>
    public static BoardOverlapIndex OfShape(IReadOnlyList<ShapeLayerText> layers, float cellW, float cellH, float cellDis)
    {
        var board = new List<ShapeLayerInfo>(layers.Count);
        for (int n = 0; n < layers.Count; n++)
        {
            var text = layers[n];
            var layer = new ShapeLayerInfo(text.W, text.H);
            for (int j = 0; j < text.Cells.Length; j++)
            {
                bool tile = text.IsTile(j);
                var cell = new CellInfo(n, j, 0, null, tile ? CellState.Fill : CellState.No_Fill);
                if (tile)
                    cell.pos = new Vector3(BoardLayout.CellX(text.W, j % text.W, cellW, cellDis), BoardLayout.CellY(text.H, j / text.W, cellH, cellDis), 0f);
                layer.mapData.Add(cell);
            }
            board.Add(layer);
        }
        var index = new BoardOverlapIndex(board, new Vector2(cellW, cellH), tilesHaveNodes: false);
        _ = index.PresentOrder;
        return index;
    }

    /// <summary>The tiles with a place on the board, in scan order (layer 0 first, each layer in index order).</summary>
    public int[] PresentOrder => _presentOrder ??= Enumerable.Range(0, Count).Where(t => Present[t]).ToArray();
    private int[]? _presentOrder;

    public int IndexOf(CellInfo cell) => LayerStart[cell.layerIndex] + cell.index;
}
