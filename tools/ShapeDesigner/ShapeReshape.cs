using Pondrel.Game;

namespace Pondrel.ShapeDesigner;

/// <summary>
/// Checks that a shape's dealt boards can be cleared, at its own level and (from shape 31) at the later level
/// that plays it again with one kind more; a shape that falls short is built again with the same tile count
/// and kinds, in the figure and depth nearest its own whose boards clear.
/// </summary>
internal static class ShapeReshape
{
    private sealed class OneRow(string data, string first, string rand) : IShapeTable
    {
        public string? GetValue(int shapeIndex, string column) => column switch
        {
            "Data" => data,
            "FirstRange" => first,
            "RandRange" => rand,
            _ => null,
        };
    }

    public const long ScreenBudget = 150_000;
    public const int ScreenSeeds = 4;
    public const int MaxCandidates = 30;

    /// <summary>The later level that plays shape <paramref name="shape"/> with the second range, if any.</summary>
    public static int? ReplayLevel(int shape) => shape >= 31 && shape <= LevelCurve.ShapeCount ? shape + 186 : null;

    /// <summary>The shape's levels, each with its dealt boards solved.</summary>
    public static LevelMeasure[] Measure(int shape, string data, string first, string rand, int seeds, long budget, int threads)
    {
        var table = new OneRow(data, first, rand);
        var levels = ReplayLevel(shape) is int replay ? new[] { shape, replay } : new[] { shape };
        return levels.Select(l => ShapeMeasure.Measure(table, l, seeds, budget, threads)).ToArray();
    }

    /// <summary>
    /// A shape of <paramref name="tiles"/> tiles whose boards clear, searched nearest the current one first;
    /// null when no candidate passes.
    /// </summary>
    public static (ShapeGrid Grid, LevelMeasure[] Measures)? Reshape(int shape, ShapeGrid current, ShapePlan plan, string first, string rand,
        int seeds, long budget, int threads)
    {
        int tiles = current.TileCount, layers = current.Layers.Count;
        var figures = Enum.GetValues<Silhouette>();
        var candidates = new List<(double Score, ShapeGrid Grid)>();
        var seen = new HashSet<string> { current.ToData() };
        foreach (var figure in figures)
            foreach (var profile in Enum.GetValues<Profile>())
                foreach (var offset in Enum.GetValues<OffsetMode>())
                    for (int w = 3; w <= Program.MaxColumns; w++)
                        for (int h = Math.Max(3, w - 1); h <= Program.MaxRows; h++)
                            for (int l = Math.Max(2, layers - 3); l <= Math.Min(21, layers + 1); l++)
                            {
                                var g = ShapeGrid.Build(figure, profile, offset, w, h, l);
                                if (g.Layers.Count < 2 || !g.AdjustTo(tiles) || !Program.Fits(g)) continue;
                                if (!seen.Add(g.ToData())) continue;
                                double score = 0.15 * Math.Abs(g.Layers.Count - layers) + (figure == plan.Figure ? 0 : 0.1)
                                    + (profile == plan.Profile ? 0 : 0.05) + (h < w ? 0.05 : 0) + (Math.Min(w, h) <= 3 ? 0.08 : 0);
                                candidates.Add((score, g));
                            }
        candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        int tried = 0;
        foreach (var (_, g) in candidates)
        {
            if (tried++ >= MaxCandidates) break;
            string data = g.ToData();
            var screen = Measure(shape, data, first, rand, ScreenSeeds, ScreenBudget, threads);
            if (screen.Any(m => m.Clearable < m.Deals)) continue;
            var full = Measure(shape, data, first, rand, seeds, budget, threads);
            if (full.All(m => m.Passes)) return (g, full);
        }
        return null;
    }
}
