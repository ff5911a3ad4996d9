using Pondrel.Game.Gameplay;

namespace Pondrel.ShapeDesigner;

/// <summary>A shape being designed: its layers as filled grids, layer 0 at the bottom.</summary>
internal sealed class ShapeGrid
{
    public readonly List<bool[,]> Layers = new();
    /// <summary>Mirror top–bottom as well as left–right when evening out the tile count.</summary>
    public bool BothMirrors = true;

    public int TileCount => Layers.Sum(Count);
    public int Positions => Layers.Sum(l => l.GetLength(0) * l.GetLength(1));

    public static int Count(bool[,] g)
    {
        int n = 0;
        foreach (bool b in g) if (b) n++;
        return n;
    }

    /// <summary>Builds the layers of a figure; layers alternate one cell smaller so they sit half a tile apart.</summary>
    public static ShapeGrid Build(Silhouette figure, Profile profile, OffsetMode offset, int w, int h, int layers)
    {
        var grid = new ShapeGrid { BothMirrors = figure != Silhouette.Heart };
        double a = w / 2.0, b = h / 2.0;
        for (int i = 0; i < layers; i++)
        {
            bool odd = i % 2 == 1;
            int lw = w - (odd && offset != OffsetMode.Rows ? 1 : 0);
            int lh = h - (odd && offset != OffsetMode.Columns ? 1 : 0);
            double s = ShapeSilhouettes.Scale(profile, i, layers);
            var g = new bool[lh, lw];
            for (int r = 0; r < lh; r++)
                for (int c = 0; c < lw; c++)
                {
                    double x = c - (lw - 1) / 2.0, y = (lh - 1) / 2.0 - r;
                    g[r, c] = ShapeSilhouettes.Contains(figure, x / (a * s), y / (b * s), r, c);
                }
            var cropped = Crop(g);
            if (cropped != null) grid.Layers.Add(cropped);
        }
        return grid;
    }

    /// <summary>Drops empty outer rows and columns in equal numbers on both sides, so the layer keeps its centre.</summary>
    public static bool[,]? Crop(bool[,] g)
    {
        int h = g.GetLength(0), w = g.GetLength(1);
        if (Count(g) == 0) return null;
        int left = 0; while (ColumnEmpty(g, left)) left++;
        int right = 0; while (ColumnEmpty(g, w - 1 - right)) right++;
        int top = 0; while (RowEmpty(g, top)) top++;
        int bottom = 0; while (RowEmpty(g, h - 1 - bottom)) bottom++;
        int cx = Math.Min(left, right), cy = Math.Min(top, bottom);
        if (cx == 0 && cy == 0) return g;
        var o = new bool[h - 2 * cy, w - 2 * cx];
        for (int r = 0; r < o.GetLength(0); r++)
            for (int c = 0; c < o.GetLength(1); c++) o[r, c] = g[r + cy, c + cx];
        return o;
    }

    private static bool ColumnEmpty(bool[,] g, int c)
    {
        for (int r = 0; r < g.GetLength(0); r++) if (g[r, c]) return false;
        return true;
    }

    private static bool RowEmpty(bool[,] g, int r)
    {
        for (int c = 0; c < g.GetLength(1); c++) if (g[r, c]) return false;
        return true;
    }

    /// <summary>The cells a mirror takes with (r, c): one, two or four.</summary>
    public List<(int R, int C)> Orbit(bool[,] g, int r, int c)
    {
        int h = g.GetLength(0), w = g.GetLength(1);
        var set = new HashSet<(int, int)> { (r, c), (r, w - 1 - c) };
        if (BothMirrors) { set.Add((h - 1 - r, c)); set.Add((h - 1 - r, w - 1 - c)); }
        return set.ToList();
    }

    /// <summary>
    /// Makes the tile count a multiple of three by taking a mirrored group of cells off the highest layer that has one
    /// (or, failing that, adding one), so the figure stays symmetric.
    /// </summary>
    public bool EvenOutToTriples()
    {
        for (int guard = 0; guard < 8 && TileCount % 3 != 0; guard++)
        {
            int m = TileCount % 3;
            if (!TryChange(remove: true, sizes: m == 1 ? new[] { 1, 4 } : new[] { 2 })
                && !TryChange(remove: false, sizes: m == 1 ? new[] { 2 } : new[] { 1, 4 })
                && !TryChange(remove: true, sizes: new[] { 1, 2, 4 }))
                return false;
            for (int i = Layers.Count - 1; i >= 0; i--)
            {
                var c = Crop(Layers[i]);
                if (c == null) Layers.RemoveAt(i); else Layers[i] = c;
            }
        }
        return TileCount % 3 == 0;
    }

    /// <summary>
    /// Brings the tile count to <paramref name="target"/> by mirrored groups off (or onto) the highest layers,
    /// single tiles only where no mirrored group fits the difference.
    /// </summary>
    public bool AdjustTo(int target)
    {
        for (int guard = 0; guard < 64 && TileCount != target; guard++)
        {
            int d = Math.Abs(TileCount - target);
            bool remove = TileCount > target;
            int[] sizes = d >= 4 ? new[] { 4, 2, 1 } : d >= 2 ? new[] { 2, 1 } : new[] { 1 };
            if (!sizes.Any(size => TryChange(remove, new[] { size }))) return false;
            for (int i = Layers.Count - 1; i >= 0; i--)
            {
                var c = Crop(Layers[i]);
                if (c == null) Layers.RemoveAt(i); else Layers[i] = c;
            }
        }
        return TileCount == target;
    }

    private bool TryChange(bool remove, int[] sizes)
    {
        for (int i = Layers.Count - 1; i >= 0; i--)
        {
            var g = Layers[i];
            // Removing: from the layer's centre outward keeps the outline; adding: next to tiles already there.
            var cells = new List<(int R, int C)>();
            for (int r = 0; r < g.GetLength(0); r++) for (int c = 0; c < g.GetLength(1); c++) cells.Add((r, c));
            double cr = (g.GetLength(0) - 1) / 2.0, cc = (g.GetLength(1) - 1) / 2.0;
            cells.Sort((p, q) => (Math.Abs(p.R - cr) + Math.Abs(p.C - cc)).CompareTo(Math.Abs(q.R - cr) + Math.Abs(q.C - cc)));
            foreach (var (r, c) in cells)
            {
                var orbit = Orbit(g, r, c);
                if (!sizes.Contains(orbit.Count)) continue;
                if (remove ? orbit.All(p => g[p.R, p.C]) : orbit.All(p => !g[p.R, p.C]) && HasNeighbour(g, r, c))
                {
                    foreach (var p in orbit) g[p.R, p.C] = !remove;
                    return true;
                }
            }
        }
        return false;
    }

    private static bool HasNeighbour(bool[,] g, int r, int c)
    {
        int h = g.GetLength(0), w = g.GetLength(1);
        return (r > 0 && g[r - 1, c]) || (r < h - 1 && g[r + 1, c]) || (c > 0 && g[r, c - 1]) || (c < w - 1 && g[r, c + 1]);
    }

    public string ToData()
    {
        var layers = Layers.Select(g =>
        {
            int h = g.GetLength(0), w = g.GetLength(1);
            var sb = new System.Text.StringBuilder(w * h);
            for (int r = 0; r < h; r++) for (int c = 0; c < w; c++) sb.Append(g[r, c] ? '1' : '0');
            return new ShapeLayerText(w, h, sb.ToString());
        });
        return ShapeDataText.Format(layers);
    }

    public static ShapeGrid FromData(string data)
    {
        var grid = new ShapeGrid();
        foreach (var l in ShapeDataText.Parse(data))
        {
            var g = new bool[l.H, l.W];
            for (int j = 0; j < l.Cells.Length; j++) g[j / l.W, j % l.W] = l.IsTile(j);
            grid.Layers.Add(g);
        }
        return grid;
    }
}

/// <summary>Which way alternate layers sit half a tile off.</summary>
internal enum OffsetMode
{
    /// <summary>Half a tile across and down: each tile rests on four.</summary>
    Both,
    /// <summary>Half a tile across only: each tile rests on two side by side.</summary>
    Columns,
    /// <summary>Half a tile down only.</summary>
    Rows,
}
