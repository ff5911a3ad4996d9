using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pondrel.Engine;
using Pondrel.Game;

namespace Pondrel.Bench;

/// <summary>
/// Board generation of shipped shapes: draws, simulations, repair and final check (<c>CreateGameMap</c>).
/// BenchmarkDotNet: <c>--filter '*BoardGeneration*'</c>. Plain figures: <see cref="PrintFigures"/>.
/// </summary>
[MemoryDiagnoser]
public class BoardGenerationBenchmarks
{
    public enum Size { Small, Middle, Largest }

    [Params(Size.Small, Size.Middle, Size.Largest)]
    public Size Shape;

    private GamePlayDataModelProxy _proxy = null!;
    private GameMapGenerator _gen = null!;
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var table = LoadShippedShapes();
        (_proxy, _gen) = Prepare(table, PickShapes(table)[(int)Shape]);
    }

    /// <summary>A board of a shape the generator has dealt before (a replay): its overlaps are known.</summary>
    [Benchmark]
    public int CreateGameMap()
    {
        GameRandom.InitState(++_seed);
        _gen.CreateGameMap();
        return _gen.checkClearCellCountPre;
    }

    /// <summary>A level start: a generator new to the shape works its overlaps out first.</summary>
    [Benchmark]
    public int CreateGameMapLevelStart()
    {
        GameRandom.InitState(++_seed);
        var gen = new GameMapGenerator(_proxy);
        gen.CreateGameMap();
        return gen.checkClearCellCountPre;
    }

    /// <summary>
    /// Prints the median <c>CreateGameMap</c> time and the first-draw pass rate of a small, a middle and the largest
    /// shipped shape, and the share of shapes whose boards all pass the solvability test within 20 draws.
    /// </summary>
    public static int PrintFigures()
    {
        Log.ToConsole = false;
        var table = LoadShippedShapes();
        var picks = PickShapes(table);
        string[] names = { "small", "middle", "largest" };
        for (int i = 0; i < picks.Length; i++)
        {
            var (proxy, gen) = Prepare(table, picks[i]);
            const int runs = 400;
            var fresh = new double[runs];
            var again = new double[runs];
            int firstDraw = 0, repaired = 0;
            for (int r = 0; r < 40; r++) { GameRandom.InitState(-r); proxy.CheckCurShapeIndexAndImageTypeCountByLevel(picks[i]); new GameMapGenerator(proxy).CreateGameMap(); }
            for (int r = 0; r < runs; r++)
            {
                // A level start: a generator that has not seen the shape works its overlaps out first.
                GameRandom.InitState(r + 1);
                proxy.CheckCurShapeIndexAndImageTypeCountByLevel(picks[i]);
                var levelStart = new GameMapGenerator(proxy);
                long t0 = Stopwatch.GetTimestamp();
                levelStart.CreateGameMap();
                fresh[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (levelStart.LastDrawCount == 1 && !levelStart.LastUsedRepair) firstDraw++;
                if (levelStart.LastUsedRepair) repaired++;

                // A replay of the same shape.
                GameRandom.InitState(r + 100001);
                t0 = Stopwatch.GetTimestamp();
                gen.CreateGameMap();
                again[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(fresh);
            Array.Sort(again);
            Console.WriteLine($"{names[i],-8} shape {picks[i],3}: {proxy.Data.CurMapCell,3} tiles, {proxy.Data.CurShapeData.Count,2} layers, kinds {proxy.GetImageTypeCount(),2}: " +
                $"median {fresh[runs / 2]:F3} ms (p95 {fresh[runs * 95 / 100]:F3}), replay median {again[runs / 2]:F3} ms, first draw passes {100.0 * firstDraw / runs:F1} %, repaired {repaired}");
            proxy.OnRemove();
        }

        int shapesAllPass = 0, boards = 0, boardsPass = 0;
        const int seeds = 20;
        foreach (int s in AllShapes(table))
        {
            var (proxy, gen) = Prepare(table, s);
            bool all = true;
            for (int seed = 1; seed <= seeds; seed++)
            {
                GameRandom.InitState(s * 7001 + seed);
                proxy.CheckCurShapeIndexAndImageTypeCountByLevel(s);
                gen.CreateGameMap();
                boards++;
                if (gen.LastUsedRepair) all = false; else boardsPass++;
            }
            if (all) shapesAllPass++;
            proxy.OnRemove();
        }
        int n = AllShapes(table).Count();
        Console.WriteLine($"shapes whose {seeds} boards all pass within 20 draws: {shapesAllPass}/{n} ({100.0 * shapesAllPass / n:F1} %); boards passing: {100.0 * boardsPass / boards:F1} %");
        return 0;
    }

    private static (GamePlayDataModelProxy, GameMapGenerator) Prepare(IShapeTable table, int shape)
    {
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = shape } };
        proxy.LoadMapCellPool(table);
        proxy.SetCurLevel(shape);
        proxy.CheckCurShapeIndexAndImageTypeCountByLevel(shape);
        proxy.LoadShape(shape, null, null, null);
        return (proxy, new GameMapGenerator(proxy));
    }

    /// <summary>The smallest shape past the tutorial levels, the middle one by tile count, and the largest.</summary>
    private static int[] PickShapes(CsvShapeTable table)
    {
        var bySize = AllShapes(table).Where(s => s > 5)
            .Select(s => (Shape: s, Tiles: ShapeDataText.CountTiles(table.GetValue(s, "Data")))).OrderBy(p => p.Tiles).ThenBy(p => p.Shape).ToList();
        return new[] { bySize[0].Shape, bySize[bySize.Count / 2].Shape, bySize[^1].Shape };
    }

    private static IEnumerable<int> AllShapes(CsvShapeTable table) =>
        table.Table.DataObjDic.Keys.Select(k => int.Parse(k, System.Globalization.CultureInfo.InvariantCulture));

    private static CsvShapeTable LoadShippedShapes()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Pondrel.slnx"))) dir = Path.GetDirectoryName(dir);
        var path = Path.Combine(dir ?? ".", "assets", "csvconfig", "ShapeData.csv");
        var table = CSVTable.CreateTable("ShapeData", File.ReadAllText(path)) ?? throw new InvalidDataException($"{path} is no table");
        return new CsvShapeTable(table);
    }
}
