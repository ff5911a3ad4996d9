using Pondrel.Game;
using Pondrel.Game.Gameplay;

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

    /// <summary>Candidates each stage of the wider search screens when none of the nearest passes: the deepest, then a few of each depth in turn.</summary>
    public const int MaxWideCandidates = 900;
    public const int PerDepthRound = 16;

    /// <summary>
    /// A shape of <paramref name="tiles"/> tiles whose boards clear, searched nearest the current one first;
    /// null when no candidate passes. When none of the nearest few passes, the search widens to every figure,
    /// footprint and depth up to the current one, deepest first: a deep stack whose wide layers lie over narrower
    /// ones buries each tile under many and leaves too few free at a time for its kinds, and a spread that narrows
    /// upward at the same depth often clears; the deepest that clears is the one kept.
    /// </summary>
    public static (ShapeGrid Grid, LevelMeasure[] Measures)? Reshape(int shape, ShapeGrid current, ShapePlan plan, string first, string rand,
        int seeds, long budget, int threads)
    {
        var candidates = Candidates(current, plan, Math.Max(2, current.Layers.Count - 3), current.Layers.Count + 1, threads);
        foreach (var g in candidates.Take(MaxCandidates))
        {
            string data = g.ToData();
            var screen = Measure(shape, data, first, rand, ScreenSeeds, ScreenBudget, threads);
            if (screen.Any(m => m.Clearable < m.Deals)) continue;
            var full = Measure(shape, data, first, rand, seeds, budget, threads);
            if (full.All(m => m.Passes)) return (g, full);
        }

        var tried = candidates.Take(MaxCandidates).Select(g => g.ToData()).ToHashSet();
        var deepestFirst = Candidates(current, plan, 2, current.Layers.Count, threads)
            .Where(g => !tried.Contains(g.ToData()))
            .OrderBy(g => current.Layers.Count - g.Layers.Count).ToList();
        // Past the deepest few hundred, a few of each depth in turn, so the search reaches the shallow ones too.
        var shallower = deepestFirst.Skip(MaxWideCandidates)
            .GroupBy(g => g.Layers.Count)
            .SelectMany(d => d.Select((g, rank) => (Grid: g, Round: rank / PerDepthRound, Depth: d.Key)))
            .OrderBy(c => c.Round).ThenByDescending(c => c.Depth)
            .Select(c => c.Grid);
        var wide = deepestFirst.Take(MaxWideCandidates).Concat(shallower.Take(MaxWideCandidates)).ToList();
        var table = (Func<ShapeGrid, IShapeTable>)(g => new OneRow(g.ToData(), first, rand));
        for (int at = 0; at < wide.Count; at += threads)
        {
            var batch = wide.Skip(at).Take(threads).ToList();
            foreach (int i in ScreenClear(shape, batch.Select(table).ToList(), threads))
            {
                var full = Measure(shape, batch[i].ToData(), first, rand, seeds, budget, threads);
                if (full.All(m => m.Passes)) return (batch[i], full);
            }
        }
        return null;
    }

    /// <summary>Every figure, profile, offset and footprint with <paramref name="minLayers"/> to <paramref name="maxLayers"/> layers, brought to the current tile count, nearest first.</summary>
    private static List<ShapeGrid> Candidates(ShapeGrid current, ShapePlan plan, int minLayers, int maxLayers, int threads)
    {
        int tiles = current.TileCount, layers = current.Layers.Count;
        var specs = new List<(Silhouette Figure, Profile Profile, OffsetMode Offset, int W, int H, int L)>();
        foreach (var figure in Enum.GetValues<Silhouette>())
            foreach (var profile in Enum.GetValues<Profile>())
                foreach (var offset in Enum.GetValues<OffsetMode>())
                    for (int w = 3; w <= Program.MaxColumns; w++)
                        for (int h = Math.Max(3, w - 1); h <= Program.MaxRows; h++)
                            for (int l = minLayers; l <= Math.Min(21, maxLayers); l++) specs.Add((figure, profile, offset, w, h, l));
        // Built side by side, kept in the order of the specs, so the list is the same whatever the threads.
        var built = specs.AsParallel().AsOrdered().WithDegreeOfParallelism(threads).Select(p =>
        {
            var g = ShapeGrid.Build(p.Figure, p.Profile, p.Offset, p.W, p.H, p.L);
            return g.Layers.Count >= 2 && g.AdjustTo(tiles) && Program.Fits(g) ? g : null;
        }).ToList();
        var candidates = new List<(double Score, ShapeGrid Grid)>();
        var seen = new HashSet<string> { current.ToData() };
        for (int i = 0; i < specs.Count; i++)
        {
            var (figure, profile, _, w, h, _) = specs[i];
            var g = built[i];
            if (g == null || !seen.Add(g.ToData())) continue;
            double score = 0.15 * Math.Abs(g.Layers.Count - layers) + (figure == plan.Figure ? 0 : 0.1)
                + (profile == plan.Profile ? 0 : 0.05) + (h < w ? 0.05 : 0) + (Math.Min(w, h) <= 3 ? 0.08 : 0);
            candidates.Add((score, g));
        }
        candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        return candidates.Select(c => c.Grid).ToList();
    }

    /// <summary>
    /// The candidates (by their place in <paramref name="tables"/>, in order) whose few screening deals all clear at
    /// every level of the shape. Deal by deal: each round deals one more board to every candidate still standing
    /// (one after another: the game's dealing is not for many threads) and solves them side by side, so a candidate
    /// whose first board is stuck costs one deal.
    /// </summary>
    private static List<int> ScreenClear(int shape, List<IShapeTable> tables, int threads)
    {
        var levels = ReplayLevel(shape) is int replay ? new[] { shape, replay } : new[] { shape };
        var standing = Enumerable.Range(0, tables.Count).ToList();
        foreach (int level in levels)
            for (int seed = 1; seed <= ScreenSeeds && standing.Count > 0; seed++)
            {
                var boards = standing.Select(c => BoardTrial.Deal(tables[c], level, 1, seed)[0]).ToList();
                var clears = new bool[boards.Count];
                Parallel.For(0, boards.Count, new ParallelOptions { MaxDegreeOfParallelism = threads },
                    i => clears[i] = new ClearSolver(boards[i].Kinds, boards[i].Above, GameMapGenerator.BarCapacity).Solve(ScreenBudget) == ClearVerdict.Clearable);
                standing = standing.Where((_, i) => clears[i]).ToList();
            }
        return standing;
    }
}
