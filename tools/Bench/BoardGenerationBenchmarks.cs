/*
 * Times how long a level's board takes to make, in two ways. BenchmarkDotNet runs the two
 * benchmark methods on what Setup prepares for one shape size. PrintFigures prints plain figures
 * instead: level starts in this process, first boards from child processes, then the generator
 * alone. PrintFirstBoard is the child's side: it writes lines of a word, a space and
 * comma-separated values, which PrintFirstBoards parses, so the two must change together. Wherever
 * the generator is called directly, GameRandom is seeded first, so a run can be repeated.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pondrel.Engine;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Bench;

/// <summary>
/// Board generation of shipped shapes: draws, simulations, repair and final check (<c>CreateGameMap</c>).
/// BenchmarkDotNet: <c>--filter '*BoardGeneration*'</c>. Plain figures: <see cref="PrintFigures"/>.
/// </summary>
[MemoryDiagnoser]
public class BoardGenerationBenchmarks
{
    /// <summary>
    /// The numeric values index the array PickShapes returns, so the order here and there must
    /// agree.
    /// </summary>
    public enum Size { Small, Middle, Largest }

    [Params(Size.Small, Size.Middle, Size.Largest)]
    public Size Shape;

    private GamePlayDataModelProxy _proxy = null!;
    private GameMapGenerator _gen = null!;
    /// <summary>
    /// Raised before each board, so successive boards differ while every run walks through the same
    /// seeds, beginning with 1.
    /// </summary>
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
        // Joined with &= and not &&, so the first boards are measured and printed even when the
        // level start has missed its target.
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
            // The allocation counter is read before the clock starts and again after it stops,
            // which keeps its own cost out of the time. It counts this thread's allocations only.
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
        // Allocation has no target, so this figure does not touch the result.
        Figure.Print("level start, bytes allocated", bytes, "B", format: "0");
        return ok;
    }

    private static bool PrintFirstBoards()
    {
        var first = new Samples();
        var frames = new Samples();
        var worst = new List<FrameParts>();
        // Step name, then the word of the line it came from ("steps", "moved-steps" or
        // "warm-steps"), then the values gathered from the five runs.
        var steps = new Dictionary<string, Dictionary<string, Samples>>();
        // Step names as first met. The sort below is stable, so steps with equal medians keep this
        // order.
        var order = new List<string>();
        int collected = 0, runs = 0;
        var firstOfLevel1 = new Samples();
        var level1Steps = new Dictionary<string, Samples>();
        for (int run = 0; run < 5; run++)
        {
            ChildProcess.Run("first-board", new[] { "level1" }, line =>
            {
                // Splits at the first space only: "level-start 4.200,0" gives "level-start" and
                // "4.200,0". A line without a space is no figure and is passed over.
                var parts = line.Split(' ', 2);
                if (parts.Length < 2) return;
                if (parts[0] == "level-start") firstOfLevel1.Add(Num(parts[1].Split(',')[0]));
                else if (parts[0] == "steps")
                    foreach (var v in parts[1].Split(','))
                    {
                        // The value follows the last "=", so a step name may itself hold one:
                        // "a=b=1.5" is step "a=b" with 1.5.
                        int at = v.LastIndexOf('=');
                        (level1Steps.TryGetValue(v[..at], out var l) ? l : level1Steps[v[..at]] = new Samples()).Add(Num(v[(at + 1)..]));
                    }
            });
            ChildProcess.Run("first-board", Array.Empty<string>(), line =>
            {
                var parts = line.Split(' ', 2);
                if (parts.Length < 2) return;
                var values = parts[1].Split(',');
                switch (parts[0])
                {
                    case "level-start":
                        first.Add(Num(values[0]));
                        // Counts runs in which the collector ran at all, not collections: a second
                        // value of 2 still adds 1.
                        collected += int.Parse(values[1], System.Globalization.CultureInfo.InvariantCulture) > 0 ? 1 : 0;
                        runs++;
                        break;
                    case "frames": frames.AddRange(values.Select(Num)); break;
                    // The child does not know which run it is, so the run number is added here for
                    // the list of worst frames.
                    case "parts": worst.AddRange(values.Select(v => FrameParts.Parse(run, v))); break;
                    case "steps" or "moved-steps" or "warm-steps":
                        foreach (var v in values)
                        {
                            int at = v.LastIndexOf('=');
                            string step = v[..at];
                            if (!steps.TryGetValue(step, out var of)) { steps[step] = of = new Dictionary<string, Samples>(); order.Add(step); }
                            (of.TryGetValue(parts[0], out var samples) ? samples : of[parts[0]] = new Samples()).Add(Num(v[(at + 1)..]));
                        }
                        break;
                }
            });
        }
        Console.WriteLine($"  the first board after a launch (5 fresh processes: the game started, level {BenchScene.LargestBoardLevel} begun from the main page's play button):");
        bool ok = Figure.Print("first level start after launch", first, "ms", Target.MaxAtMost(5, "ms"));
        ok &= Figure.Print("frames of the first ten taps after launch", frames, "ms", Target.MaxAtMost(8, "ms"));
        Console.WriteLine($"  the first level start's slowest steps (median ms of the first start | the level begun after another, warm | the same level again; collector ran in {collected} of {runs}):");
        // A step missing from one kind of line gives NaN. NaN sorts below every number, so a step
        // without a first-start value lands at the end of the descending list.
        double Median(string step, string kind) => steps[step].TryGetValue(kind, out var s) && s.Count > 0 ? s.Median : double.NaN;
        foreach (var step in order.OrderByDescending(st => Median(st, "steps")).Take(8))
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"    {step,-40} {Median(step, "steps"),6:0.00} | {Median(step, "moved-steps"),5:0.00} | {Median(step, "warm-steps"),5:0.00}"));
        Console.WriteLine("  the first level's board (5 fresh processes, level 1 and its tutorial begun from the main page):");
        ok &= Figure.Print("first level start after launch, level 1", firstOfLevel1, "ms", Target.MaxAtMost(5, "ms"));
        Console.WriteLine("    slowest steps (median ms): " + string.Join("; ", level1Steps.OrderByDescending(p => p.Value.Median).Take(4)
            .Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Key} {p.Value.Median:0.00}"))));
        Console.WriteLine("  its worst frames (ms: the tap, the scene's update, textures/preferences/drawing; collector pause):");
        foreach (var f in worst.OrderByDescending(f => f.Total).Take(5)) Console.WriteLine("    " + f);
        return ok;
    }

    /// <summary>
    /// Reader and writer both use the invariant culture; a decimal comma would break the
    /// comma-separated lines.
    /// </summary>
    private static double Num(string v) => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Where one frame of the first taps spent its time.</summary>
    private sealed record FrameParts(int Run, int Frame, double Total, double Tap, double Update, double Draw, double GcPause, string Collections)
    {
        /// <summary>
        /// Reads one frame's seven fields: "12:9.500:3.000:5.000:1.500:0.000:" is frame 12, 9.5 ms
        /// in total, made of 3 for the tap, 5 for the update and 1.5 for drawing. The last field is
        /// empty when nothing was collected; Split keeps it, so p[6] still exists.
        /// </summary>
        public static FrameParts Parse(int run, string v)
        {
            var p = v.Split(':');
            return new FrameParts(run, int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Num(p[1]), Num(p[2]), Num(p[3]), Num(p[4]), Num(p[5]), p[6]);
        }

        /// <summary>
        /// The collector's pause stands after the sum because it falls within the three parts and
        /// is not a fourth one.
        /// </summary>
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"run {Run} frame {Frame,3}: {Total,6:0.00} = tap {Tap:0.00} + update {Update:0.00} + draw {Draw:0.00}; collector {GcPause:0.00}{(Collections.Length > 0 ? " (gen " + Collections + ")" : "")}");
    }

    /// <summary>
    /// In a fresh process, the game started and the largest board's level begun from the main page's play button
    /// (<see cref="FirstLevelRoad"/>; with "level1", level 1 and its tutorial, the level start and its steps only): the level start ("level-start MS,COLLECTIONS") and its steps, the frames of the
    /// first ten taps as raw values with each frame's parts ("frame:total:tap:update:draw:collector
    /// pause:generations collected"; with "taps", nothing more), then the same steps warm: the level begun after another level (its nodes move,
    /// its overlaps are worked out again) and the same level again.
    /// </summary>
    public static int PrintFirstBoard(string[] args)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        bool firstLevel = args.Contains("level1");
        // Recording is switched on by the callback handed to the road and off once the road is
        // built, so frames run later are not recorded with the first level start.
        using var road = new FirstLevelRoad(firstLevel ? 1 : BenchScene.LargestBoardLevel, () => LevelStartSteps.Recording = true);
        LevelStartSteps.Recording = false;
        var screen = road.Screen;
        Console.WriteLine(string.Create(inv, $"level-start {screen.LastLevelStartMilliseconds:0.000},{LevelStartSteps.Collections}"));
        Console.WriteLine("steps " + StepsText(LevelStartSteps.Durations().Select(s => (s.Step, s.Ms))));
        // Level 1 is the tutorial: its taps are the guide's, not a player's choice.
        if (firstLevel) return 0;
        // The screen's entry runs before the first tap, as in play.
        road.RunFrames(180);
        var frames = new List<string>();
        var parts = new List<string>();
        long logicDone = 0;
        var host = road.Host;
        // Stamps the moment inside RunFrame at which the host reports its logic done; this splits
        // the frame into update and draw below.
        host.FrameLogicDone += () => logicDone = Stopwatch.GetTimestamp();
        // Stops with the frame of the tenth tap, or after 600 frames when the board ends or offers
        // too few tiles to reach ten.
        for (int frame = 0, taps = 0; taps < 10 && frame < 600; frame++)
        {
            // The tile is chosen before the clock starts, so the bench's search is not charged to
            // the frame. Frames without a tap are measured too.
            var tap = frame % PlayBenchmarks.TapEveryFrames == 0 && !screen.IfSuccess && !screen.IfFail ? PlayPreview.ChooseTile(screen)?.cellObject : null;
            var pause0 = GC.GetTotalPauseDuration();
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            if (tap != null) { screen.CellClick(tap); taps++; }
            long tapped = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            double total = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            frames.Add(total.ToString("0.000", inv));
            // The runtime counts a collection of an older generation in the younger ones as well,
            // so a single generation 2 collection shows as "210" and a generation 1 collection as
            // "10".
            string gens = (GC.CollectionCount(2) > c2 ? "2" : "") + (GC.CollectionCount(1) > c1 ? "1" : "") + (GC.CollectionCount(0) > c0 ? "0" : "");
            // The spans meet end to end (start to tapped, tapped to logicDone, logicDone to end),
            // so tap, update and draw add up to the total, apart from rounding.
            parts.Add(string.Create(inv, $"{frame}:{total:0.000}:{Stopwatch.GetElapsedTime(t0, tapped).TotalMilliseconds:0.000}:{Stopwatch.GetElapsedTime(tapped, logicDone).TotalMilliseconds:0.000}:{Stopwatch.GetElapsedTime(logicDone, t1).TotalMilliseconds:0.000}:{(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.000}:{gens}"));
            // Paces the frames in real time; it lies after the last timestamp and so outside the
            // measured span.
            RealWait.Sleep(TimeSpan.FromSeconds(FirstLevelRoad.FrameSeconds));
        }
        Console.WriteLine("frames " + string.Join(',', frames));
        Console.WriteLine("parts " + string.Join(',', parts));
        if (args.Contains(StartUpUnderLoad.FirstTapsOnly)) return 0;

        var moved = new Dictionary<string, Samples>();
        var warm = new Dictionary<string, Samples>();
        for (int r = 0; r < 40; r++)
        {
            // Odd runs begin the level again; even runs after another level (a shape of its own each time).
            bool again = r % 2 == 1;
            // Off while the other level loads, so that only the steps of the largest board's start
            // are gathered.
            LevelStartSteps.Recording = false;
            if (!again) { screen.LoadLevel(30 + r); host.RunFrame(); }
            // The first ten rounds only warm up. The thirty left, 10 to 39, give fifteen starts
            // after another level and fifteen of the same level again.
            LevelStartSteps.Recording = r >= 10;
            screen.LoadLevel(BenchScene.LargestBoardLevel);
            if (LevelStartSteps.Recording)
                foreach (var (step, ms) in LevelStartSteps.Durations())
                {
                    var into = again ? warm : moved;
                    (into.TryGetValue(step, out var l) ? l : into[step] = new Samples()).Add(ms);
                }
            host.RunFrame();
        }
        LevelStartSteps.Recording = false;
        // One median per step is sent, and the parent takes the median of those over its five
        // runs.
        Console.WriteLine("moved-steps " + StepsText(moved.Select(w => (w.Key, w.Value.Median))));
        Console.WriteLine("warm-steps " + StepsText(warm.Select(w => (w.Key, w.Value.Median))));
        return 0;
    }

    /// <summary>
    /// Writes "step=1.234,step=0.567". The reader splits at commas, so a step name must not hold
    /// one.
    /// </summary>
    private static string StepsText(IEnumerable<(string Step, double Ms)> steps) =>
        string.Join(',', steps.Select(s => s.Step + "=" + s.Ms.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));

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
            // Warms the code up with seeds 0 down to -39, which the measured boards, seeded 1 to
            // 400 and 100001 to 100400, do not use.
            for (int r = 0; r < 40; r++) { GameRandom.InitState(-r); proxy.CheckCurShapeIndexAndImageTypeCountByLevel(picks[i]); new GameMapGenerator(proxy).CreateGameMap(); }
            for (int r = 0; r < runs; r++)
            {
                // A generator that has not seen the shape works its overlaps out first.
                GameRandom.InitState(r + 1);
                proxy.CheckCurShapeIndexAndImageTypeCountByLevel(picks[i]);
                // Built before the clock starts, so this figure covers CreateGameMap alone,
                // whereas the CreateGameMapLevelStart benchmark includes the constructor.
                var levelStart = new GameMapGenerator(proxy);
                long t0 = Stopwatch.GetTimestamp();
                levelStart.CreateGameMap();
                fresh.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Three outcomes are possible: passed on the first draw, repaired, or passed on a
                // later draw. The last is in neither count, so the two printed numbers need not
                // add up to all 400 boards. For example, 380 first draws print as 95.0 %.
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
                // Shapes lie 7001 seeds apart and use twenty each, so no two share a seed: shape 2
                // uses 14003 to 14022.
                GameRandom.InitState(s * 7001 + seed);
                proxy.CheckCurShapeIndexAndImageTypeCountByLevel(s);
                gen.CreateGameMap();
                boards++;
                // One repaired board takes the whole shape out of shapesAllPass, while its other
                // boards still count: with 19 of 20 passing, the shape adds 19 to boardsPass and
                // nothing to shapesAllPass.
                if (gen.LastUsedRepair) all = false; else boardsPass++;
            }
            if (all) shapesAllPass++;
            proxy.OnRemove();
        }
        int n = AllShapes(table).Count();
        Console.WriteLine($"  shapes whose {seeds} boards all pass within 20 draws: {shapesAllPass}/{n} ({100.0 * shapesAllPass / n:F1} %); boards passing: {100.0 * boardsPass / boards:F1} %");
    }

    /// <summary>
    /// Uses the shape number as the level number too, and loads the shape before the generator is
    /// made from the proxy. The caller keeps the proxy; PrintWarmGenerator calls OnRemove on each
    /// once its figures are done.
    /// </summary>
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
        // Ties in tile count are settled by shape number, so every run picks the same three. The
        // middle is the upper one for an even count: of ten shapes, index 5, the sixth smallest.
        var bySize = AllShapes(table).Where(s => s > 5)
            .Select(s => (Shape: s, Tiles: ShapeDataText.CountTiles(table.GetValue(s, "Data")))).OrderBy(p => p.Tiles).ThenBy(p => p.Shape).ToList();
        return new[] { bySize[0].Shape, bySize[bySize.Count / 2].Shape, bySize[^1].Shape };
    }

    private static IEnumerable<int> AllShapes(CsvShapeTable table) =>
        table.Table.DataObjDic.Keys.Select(k => int.Parse(k, System.Globalization.CultureInfo.InvariantCulture));

    private static CsvShapeTable LoadShippedShapes()
    {
        // Climbs from the program's folder to the nearest one holding Pondrel.slnx. If none does,
        // dir ends as null and the path is taken from the current directory.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Pondrel.slnx"))) dir = Path.GetDirectoryName(dir);
        var path = Path.Combine(dir ?? ".", "assets", "csvconfig", "ShapeData.csv");
        var table = CSVTable.CreateTable("ShapeData", File.ReadAllText(path)) ?? throw new InvalidDataException($"{path} is no table");
        return new CsvShapeTable(table);
    }
}
