using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.ShapeDesigner;

/// <summary>
/// Designs the 216 level shapes along the difficulty curve, checks each fits the screen and deals boards
/// that the solvability test passes, and writes the shape table.
/// Usage: ShapeDesigner [--out assets/csvconfig/ShapeData.csv] [--seeds 20]
/// or ShapeDesigner --measure [--table assets/csvconfig/ShapeData.csv] [--seeds 30] [--levels 1-216,401] [--budget 5000000] [--threads 4]
/// to solve every level's dealt boards exactly and print the table per shape.
/// --shapes 121-170 designs only those shapes (their rows alone), to split a long run.
/// </summary>
public static class Program
{
    /// <summary>Shape 1: the tutorial taps layer 1's places 0, 1, 3, 2, 7, 11 and then layer 0's place 19.</summary>
    internal const string LevelOneData = "5^4#11111110111101110001#4^3#111111111111";

    public const int MaxColumns = 7;
    public const int MaxRows = 9;
    public const int MaxPositions = 600;
    /// <summary>Deals solved per level when designing, and the solver's node budget (undecided counts against a shape).</summary>
    public const int ClearSeeds = 30;
    public const long ClearBudget = 1_000_000;

    public static int Main(string[] args)
    {
        string output = "assets/csvconfig/ShapeData.csv";
        int? seedsGiven = null;
        int firstShape = 1, lastShape = LevelCurve.ShapeCount;
        bool measure = false;
        string? table = null, levels = null;
        long budget = 5_000_000;
        int threads = 4;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--seeds" && i + 1 < args.Length) seedsGiven = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--measure") measure = true;
            else if (args[i] == "--shapes" && i + 1 < args.Length)
            {
                var range = ParseLevels(args[++i]).ToList();
                (firstShape, lastShape) = (range.Min(), range.Max());
            }
            else if (args[i] == "--table" && i + 1 < args.Length) table = args[++i];
            else if (args[i] == "--levels" && i + 1 < args.Length) levels = args[++i];
            else if (args[i] == "--budget" && i + 1 < args.Length) budget = long.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--threads" && i + 1 < args.Length) threads = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }
        Log.ToConsole = false;
        if (measure) return Measure(table ?? output, levels ?? $"1-{LevelCurve.ShapeCount}", seedsGiven ?? 30, budget, threads);
        int seeds = seedsGiven ?? 20;

        var rows = new List<(int Shape, string Data, string First, string Rand)>();
        int failedShapes = 0, reshaped = 0, unclearable = 0;
        for (int s = firstShape; s <= lastShape; s++)
        {
            var plan = LevelCurve.Plan(s);
            var grid = s == 1 ? ShapeGrid.FromData(LevelOneData) : Design(plan);
            string data = grid.ToData();
            int tiles = grid.TileCount;
            int low = Math.Min(plan.KindLow, tiles / 3), high = Math.Min(plan.KindHigh, tiles / 3);
            double pass = 1;
            if (s > 5)
            {
                // Ease the kind counts of a shape whose hardest boards too often need the repair.
                int floor = s <= 15 ? 4 : 6;
                while (true)
                {
                    pass = BoardTrial.PassShare(data, s, high, seeds);
                    if (pass >= 0.9 || high <= floor) break;
                    high--;
                    low = Math.Min(low, high);
                }
            }
            if (pass < 0.9) failedShapes++;
            // Shapes 1 to 5 always take the low count; later ones draw between the two.
            string first = $"{low}^{high}";
            string rand = $"{Math.Min(low + 1, tiles / 3)}^{Math.Min(high + 1, tiles / 3)}";

            // The greedy test passes boards no one can clear: solve the dealt boards and rebuild a shape that falls short.
            var measures = ShapeReshape.Measure(s, data, first, rand, ClearSeeds, ClearBudget, threads);
            if (s > 1 && measures.Any(m => !m.Passes))
            {
                var better = ShapeReshape.Reshape(s, grid, plan, first, rand, ClearSeeds, ClearBudget, threads);
                if (better is { } b) { grid = b.Grid; data = grid.ToData(); measures = b.Measures; reshaped++; }
            }
            if (measures.Any(m => !m.Passes)) unclearable++;
            rows.Add((s, data, first, rand));
            string clear = string.Join(" ", measures.Select(m => $"L{m.Level} {m.ClearableShare:P0}"));
            Console.WriteLine($"{s,3} {plan.Figure,-9} {plan.Profile,-7} {plan.Offset,-7} tiles {tiles,3} (aim {plan.TargetTiles,3}) layers {grid.Layers.Count,2} kinds {low}-{high} pass {pass:P0} clear {clear}");
        }

        var sb = new StringBuilder();
        sb.Append("ID,Data,FirstRange,RandRange\n");
        sb.Append("shape index,layers from the bottom: w^h#cells,kinds below level 217: low^high,kinds from level 217: low^high\n");
        foreach (var (s, data, first, rand) in rows)
            sb.Append(s).Append(',').Append(data).Append(',').Append(first).Append(',').Append(rand).Append('\n');
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllText(output, sb.ToString());
        Console.WriteLine($"wrote {rows.Count} shapes to {output}; {failedShapes} below a 90% pass share; {reshaped} reshaped; {unclearable} below 95% clearable");
        return 0;
    }

    private static int Measure(string tablePath, string levels, int seeds, long budget, int threads)
    {
        var csv = CSVTable.CreateTable("ShapeData", File.ReadAllText(tablePath));
        if (csv == null) { Console.Error.WriteLine($"cannot read the shape table {tablePath}"); return 2; }
        var table = new CsvShapeTable(csv);
        Console.WriteLine(ShapeMeasure.Header);
        int deals = 0, clearable = 0, stuck = 0, undecided = 0, below = 0;
        foreach (int level in ParseLevels(levels))
        {
            var m = ShapeMeasure.Measure(table, level, seeds, budget, threads);
            Console.WriteLine(ShapeMeasure.Row(m));
            deals += m.Deals; clearable += m.Clearable; stuck += m.Stuck; undecided += m.Undecided;
            if (!m.Passes) below++;
        }
        Console.WriteLine($"all: {deals} deals, {clearable} clearable, {stuck} stuck, {undecided} undecided at {budget} nodes; {below} levels below 95%");
        return below == 0 ? 0 : 1;
    }

    /// <summary>"1-216,401": ranges and single levels.</summary>
    public static IEnumerable<int> ParseLevels(string text)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            int a = int.Parse(ends[0], CultureInfo.InvariantCulture), b = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : a;
            for (int l = a; l <= b; l++) yield return l;
        }
    }

    /// <summary>The figure of the plan whose size and depth come closest to its aim, with a tile count in triples.</summary>
    internal static ShapeGrid Design(ShapePlan plan)
    {
        ShapeGrid? best = null;
        double bestScore = double.MaxValue;
        for (int w = 3; w <= MaxColumns; w++)
            for (int h = Math.Max(3, w - 1); h <= MaxRows; h++)
                for (int l = Math.Max(2, plan.TargetLayers - 2); l <= Math.Min(21, plan.TargetLayers + 2); l++)
                {
                    var g = ShapeGrid.Build(plan.Figure, plan.Profile, plan.Offset, w, h, l);
                    if (g.Layers.Count < 2 || !g.EvenOutToTriples() || !Fits(g)) continue;
                    double score = Math.Abs(g.TileCount - plan.TargetTiles) / (double)plan.TargetTiles
                        + 0.04 * Math.Abs(g.Layers.Count - plan.TargetLayers)
                        // Portrait boards suit the screen; very thin ones look sparse.
                        + (h < w ? 0.05 : 0) + (Math.Min(w, h) <= 3 ? 0.08 : 0);
                    if (score < bestScore) { bestScore = score; best = g; }
                }
        return best ?? ShapeGrid.FromData("3^4#111111111111#2^3#111111");
    }

    /// <summary>Within seven columns and nine rows of tiles, and within the tile pool.</summary>
    internal static bool Fits(ShapeGrid g)
    {
        if (g.Positions > MaxPositions || g.Layers.Count > ShapeDataText.MaxLayers) return false;
        return g.Layers.All(l => l.GetLength(1) <= MaxColumns && l.GetLength(0) <= MaxRows);
    }
}
