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
    /// Prints the real level start on the shipped play screen (<c>LoadLevel</c> of the largest shape: the shape,
    /// the tile dressing and the generator), the first board after a launch (a fresh process each run) with the
    /// frames of its first taps, the warm generator of a small, a middle and the largest shape, and the share of
    /// shapes whose boards all pass the solvability test within 20 draws.
    /// </summary>
    public static int PrintFigures()
    {
        Log.ToConsole = false;
        bool ok = PrintLevelStart();
        ok &= PrintFirstBoards();
        PrintWarmGenerator();
        return ok ? 0 : 1;
    }

    private static bool PrintLevelStart()
    {
        using var scene = BenchScene.PlayScreen(BenchScene.Headless());
        var screen = scene.Screen!;
        var starts = new Samples();
        var bytes = new Samples();
        for (int r = 0; r < 300; r++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            screen.LoadLevel(BenchScene.LargestBoardLevel);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            // The first ones warm up; a level start then runs a frame before the next, as play would.
            if (r >= 20) { starts.Add(ms); bytes.Add(b); }
            scene.Host.RunFrame();
        }
        Console.WriteLine($"  level start on the play screen, level {BenchScene.LargestBoardLevel} ({screen.MapCellCount} tiles):");
        bool ok = Figure.Print("level start (LoadLevel), largest shape", starts, "ms", Target.MedianAndP95AtMost(1, 2, "ms"));
        Figure.Print("level start, bytes allocated", bytes, "B", format: "0");
        return ok;
    }

    private static bool PrintFirstBoards()
    {
        var first = new Samples();
        var frames = new Samples();
        var worst = new List<FrameParts>();
        for (int run = 0; run < 5; run++)
            ChildProcess.Run("first-board", Array.Empty<string>(), line =>
            {
                var parts = line.Split(' ');
                if (parts.Length < 2) return;
                var values = parts[1].Split(',');
                if (parts[0] == "level-start") first.AddRange(values.Select(Num));
                else if (parts[0] == "frames") frames.AddRange(values.Select(Num));
                else if (parts[0] == "parts") worst.AddRange(values.Select(v => FrameParts.Parse(run, v)));
            });
        Console.WriteLine("  the first board after a launch (5 fresh processes):");
        bool ok = Figure.Print("first level start after launch", first, "ms", Target.MaxAtMost(5, "ms"));
        ok &= Figure.Print("frames of the first ten taps after launch", frames, "ms", Target.MaxAtMost(8, "ms"));
        Console.WriteLine("  its worst frames (ms: the tap, the scene's update, textures/preferences/drawing; collector pause):");
        foreach (var f in worst.OrderByDescending(f => f.Total).Take(5)) Console.WriteLine("    " + f);
        return ok;
    }

    private static double Num(string v) => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Where one frame of the first taps spent its time.</summary>
    private sealed record FrameParts(int Run, int Frame, double Total, double Tap, double Update, double Draw, double GcPause, string Collections)
    {
        public static FrameParts Parse(int run, string v)
        {
            var p = v.Split(':');
            return new FrameParts(run, int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Num(p[1]), Num(p[2]), Num(p[3]), Num(p[4]), Num(p[5]), p[6]);
        }

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"run {Run} frame {Frame,3}: {Total,6:0.00} = tap {Tap:0.00} + update {Update:0.00} + draw {Draw:0.00}; collector {GcPause:0.00}{(Collections.Length > 0 ? " (gen " + Collections + ")" : "")}");
    }

    /// <summary>
    /// In a fresh process: the first level start and the frames of the first ten taps, as raw values, with each
    /// frame's parts ("frame:total:tap:update:draw:collector pause:generations collected").
    /// </summary>
    public static int PrintFirstBoard(string[] args)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // As a launch does: the play code is compiled on a worker while the logo stands (1.5 s) before any board.
        GamePlayWarmUp.Start().Wait(TimeSpan.FromSeconds(GameLogoLayer.Duration));
        using var scene = BenchScene.PlayScreen(BenchScene.Headless());
        var screen = scene.Screen!;
        Console.WriteLine("level-start " + screen.LastLevelStartMilliseconds.ToString("0.000", inv));
        var frames = new List<string>();
        var parts = new List<string>();
        long logicDone = 0;
        scene.Host.FrameLogicDone += () => logicDone = Stopwatch.GetTimestamp();
        for (int frame = 0, taps = 0; taps < 10 && frame < 600; frame++)
        {
            var tap = frame % PlayBenchmarks.TapEveryFrames == 0 ? scene.ChooseTap() : null;
            var pause0 = GC.GetTotalPauseDuration();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            if (tap != null) { screen.CellClick(tap); taps++; }
            long tapped = Stopwatch.GetTimestamp();
            scene.Host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            double total = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            frames.Add(total.ToString("0.000", inv));
            string gens = (GC.CollectionCount(2) > g2 ? "2" : "") + (GC.CollectionCount(1) > g1 ? "1" : "") + (GC.CollectionCount(0) > g0 ? "0" : "");
            parts.Add(string.Create(inv, $"{frame}:{total:0.000}:{Stopwatch.GetElapsedTime(t0, tapped).TotalMilliseconds:0.000}:{Stopwatch.GetElapsedTime(tapped, logicDone).TotalMilliseconds:0.000}:{Stopwatch.GetElapsedTime(logicDone, t1).TotalMilliseconds:0.000}:{(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.000}:{gens}"));
        }
        Console.WriteLine("frames " + string.Join(',', frames));
        Console.WriteLine("parts " + string.Join(',', parts));
        return 0;
    }

    private static void PrintWarmGenerator()
    {
        var table = LoadShippedShapes();
        var picks = PickShapes(table);
        string[] names = { "small", "middle", "largest" };
        Console.WriteLine("  the generator alone (CreateGameMap), warm:");
        for (int i = 0; i < picks.Length; i++)
        {
            var (proxy, gen) = Prepare(table, picks[i]);
            const int runs = 400;
            var fresh = new Samples();
            var again = new Samples();
            int firstDraw = 0, repaired = 0;
            for (int r = 0; r < 40; r++) { GameRandom.InitState(-r); proxy.CheckCurShapeIndexAndImageTypeCountByLevel(picks[i]); new GameMapGenerator(proxy).CreateGameMap(); }
            for (int r = 0; r < runs; r++)
            {
                // A generator that has not seen the shape works its overlaps out first.
                GameRandom.InitState(r + 1);
                proxy.CheckCurShapeIndexAndImageTypeCountByLevel(picks[i]);
                var levelStart = new GameMapGenerator(proxy);
                long t0 = Stopwatch.GetTimestamp();
                levelStart.CreateGameMap();
                fresh.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (levelStart.LastDrawCount == 1 && !levelStart.LastUsedRepair) firstDraw++;
                if (levelStart.LastUsedRepair) repaired++;

                // A replay of the same shape.
                GameRandom.InitState(r + 100001);
                t0 = Stopwatch.GetTimestamp();
                gen.CreateGameMap();
                again.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Console.WriteLine($"  {names[i]} shape {picks[i]}: {proxy.Data.CurMapCell} tiles, {proxy.Data.CurShapeData.Count} layers, kinds {proxy.GetImageTypeCount()}; first draw passes {100.0 * firstDraw / runs:F1} %, repaired {repaired}");
            Figure.Print($"generator, {names[i]} shape, new generator", fresh, "ms");
            Figure.Print($"generator, {names[i]} shape, replay", again, "ms");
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
        Console.WriteLine($"  shapes whose {seeds} boards all pass within 20 draws: {shapesAllPass}/{n} ({100.0 * shapesAllPass / n:F1} %); boards passing: {100.0 * boardsPass / boards:F1} %");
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
