using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// The start-up figures on a quiet machine and under <see cref="BusyLoad"/>, in interleaved rounds (each quiet run
/// followed by the same run loaded, so both halves meet the same background from others): the first frame headless
/// and in the window, the logo's first frame (the first a player sees drawn), the logo's end to the main page's first
/// full frame, and the worst frame of the first ten taps after a launch. Each quiet figure keeps its own target; each
/// loaded one is held to <see cref="LoadedShare"/> times its quiet median and p95. Beside the first frames, the same
/// rounds time the floor no game code changes: a bare process of the engine drawing one empty frame, headless and in
/// a window, so a loaded figure can be read against the floor's own slowdown. Then where a window start's processor
/// time goes, by process and thread, quiet and loaded (<see cref="StartUpThreadTimes"/>), and the processor time (user
/// and system, every thread) of a one-frame run of the game beside a bare window's. The game runs as its own process on
/// a fresh data folder; the taps and the floors run in bench children.
/// </summary>
public static class StartUpUnderLoad
{
    public const int Rounds = 5;
    public const double LoadedShare = 1.5;
    public const double FirstFrameHeadlessMs = 300, FirstFrameWindowMs = 600, MainPageMs = 700, TapFrameMs = 8;

    private sealed class Figures
    {
        public readonly Samples HeadlessFirst = new(), WindowFirst = new(), LogoFirst = new(), MainPage = new(), TapsWorst = new(), Runnable = new();
        public readonly Samples BareHeadlessFirst = new(), BareWindowFirst = new();
        /// <summary>What the game's process had spent at its first frame: processor time (ms) and methods compiled by the JIT.</summary>
        public readonly Samples HeadlessCpu = new(), HeadlessJit = new(), WindowCpu = new(), WindowJit = new();
        /// <summary>The machine's runnable threads as each round began, in order.</summary>
        public readonly List<double> Loads = new();
        /// <summary>Window runs that never drew the main page.</summary>
        public int MainPageMissed;
    }

    public static int Print()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"startup-load: '{game}' not found."); return 2; }
        bool window = RaylibBackend.DisplayAvailable;
        if (!window) Console.WriteLine("  startup-load, window figures: skipped (no display; run under xvfb-run)");
        var quiet = new Figures();
        var loaded = new Figures();
        int threads = 0;
        for (int round = 0; round < Rounds; round++)
        {
            Measure(game, window, quiet);
            using var load = BusyLoad.Start();
            threads = load.Threads;
            // A moment for the spinning threads to fill the run queues.
            RealWait.Sleep(300);
            Measure(game, window, loaded);
        }
        Console.WriteLine($"  {Rounds} rounds, each a quiet run then a run under {threads} busy threads ({BusyLoad.ThreadsPerCore} sessions as wide as the machine); the machine's runnable threads, median: quiet {quiet.Runnable.Median:0}, loaded {loaded.Runnable.Median:0}; now {BusyLoad.MachineLoad()}");
        Console.WriteLine($"  runnable threads as each run began, round by round: quiet {string.Join(" ", quiet.Loads.Select(l => l.ToString("0", CultureInfo.InvariantCulture)))}; loaded {string.Join(" ", loaded.Loads.Select(l => l.ToString("0", CultureInfo.InvariantCulture)))}");
        if (quiet.Runnable.Median > Environment.ProcessorCount)
            Console.WriteLine($"  the machine was busy without the bench's load ({quiet.Runnable.Median:0} threads runnable for {Environment.ProcessorCount} cores): the quiet figures are not quiet ones, and the loaded runs were above {BusyLoad.ThreadsPerCore}× the cores");
        bool ok = Pair("startup headless, process start to the first frame drawn", quiet.HeadlessFirst, loaded.HeadlessFirst, Target.MedianAtMost(FirstFrameHeadlessMs, "ms"));
        Floor("startup floor headless, a bare engine process to its first frame drawn", quiet.BareHeadlessFirst, loaded.BareHeadlessFirst, quiet.HeadlessFirst, loaded.HeadlessFirst);
        if (window)
        {
            ok &= Pair("startup window, process start to the first frame drawn", quiet.WindowFirst, loaded.WindowFirst, Target.MedianAtMost(FirstFrameWindowMs, "ms"));
            Floor("startup floor window, a bare window's process to its first frame drawn", quiet.BareWindowFirst, loaded.BareWindowFirst, quiet.WindowFirst, loaded.WindowFirst);
            ok &= Pair("startup window, process start to the logo's first frame", quiet.LogoFirst, loaded.LogoFirst, null);
            ok &= Pair("loading window, the logo's end to the main page's first full frame", quiet.MainPage, loaded.MainPage, Target.MedianAtMost(MainPageMs, "ms"));
            if (quiet.MainPageMissed + loaded.MainPageMissed > 0)
            {
                Console.WriteLine($"  FAIL: the main page was never drawn in {quiet.MainPageMissed} quiet and {loaded.MainPageMissed} loaded runs");
                ok = false;
            }
        }
        ok &= Pair("first ten taps after launch, the worst frame of a run", quiet.TapsWorst, loaded.TapsWorst, Target.MaxAtMost(TapFrameMs, "ms"));
        Console.WriteLine("  what the game's process had spent at its first frame (every thread), quiet runs:");
        Figure.Print("startup headless, processor time at the first frame", quiet.HeadlessCpu, "ms", format: "0");
        Figure.Print("startup headless, methods compiled by the JIT before the first frame", quiet.HeadlessJit, "methods", format: "0");
        if (window)
        {
            Figure.Print("startup window, processor time at the first frame", quiet.WindowCpu, "ms", format: "0");
            Figure.Print("startup window, methods compiled by the JIT before the first frame", quiet.WindowJit, "methods", format: "0");
        }
        if (window)
        {
            StartUpThreadTimes.Print(game, $"quiet ({BusyLoad.MachineLoad()})");
            using var load = BusyLoad.Start();
            RealWait.Sleep(300);
            StartUpThreadTimes.Print(game, $"under the load ({BusyLoad.MachineLoad()}; the sampling shares the game's session)");
        }
        PrintProcessorTime(game, window);
        return ok ? 0 : 1;
    }

    private static void Measure(string game, bool window, Figures into)
    {
        double runnable = BusyLoad.RunnableNow();
        into.Runnable.Add(runnable);
        into.Loads.Add(runnable);
        var headless = GameProcess.ToEnd(game, "--headless --frames 30");
        AddMoment(into.HeadlessFirst, headless.Log, "First frame drawn", null);
        AddCosts(into.HeadlessCpu, into.HeadlessJit, headless.Log);
        AddBareFirstFrame(into.BareHeadlessFirst, BareHeadless);
        if (window)
        {
            var first = GameProcess.ToEnd(game, "--frames 30");
            AddMoment(into.WindowFirst, first.Log, "First frame drawn", null);
            AddCosts(into.WindowCpu, into.WindowJit, first.Log);
            AddMoment(into.LogoFirst, first.Log, "GameLogoLayer: first frame", null);
            AddBareFirstFrame(into.BareWindowFirst);
            // Asked to quit once the main page is drawn: only the moments matter here.
            var main = GameProcess.UntilSettled(game, "", LoadingFigures.MainPageDrawn, 0, 0);
            if (main.Missed != null) into.MainPageMissed++;
            else AddMoment(into.MainPage, main.Log, LoadingFigures.MainPageDrawn, "GameLoadingLayer: opened");
        }
        double worst = double.NaN;
        ChildProcess.Run("first-board", new[] { FirstTapsOnly }, line =>
        {
            if (line.StartsWith("frames ", StringComparison.Ordinal))
                worst = line[7..].Split(',').Max(v => double.Parse(v, CultureInfo.InvariantCulture));
        });
        if (!double.IsNaN(worst)) into.TapsWorst.Add(worst);
    }

    private static void AddBareFirstFrame(Samples into, params string[] args)
    {
        ChildProcess.Run("bare-frame", args, line =>
        {
            if (line.StartsWith(BareFirstFrame, StringComparison.Ordinal)) into.Add(double.Parse(line[BareFirstFrame.Length..], CultureInfo.InvariantCulture));
        });
    }

    /// <summary>The bare-frame child's argument for a headless engine, and the line it ends with.</summary>
    private const string BareHeadless = "headless", BareFirstFrame = "first-frame ";

    /// <summary>The first-board child's argument that ends it after the first ten taps.</summary>
    public const string FirstTapsOnly = "taps";

    private static void AddMoment(Samples into, string log, string moment, string? from)
    {
        double at = StartUpFigures.Moment(log, moment);
        double start = from == null ? 0 : StartUpFigures.Moment(log, from);
        if (!double.IsNaN(at) && !double.IsNaN(start)) into.Add(at - start);
    }

    /// <summary>The processor time and the JIT's count the game's first-frame line gives.</summary>
    private static void AddCosts(Samples cpu, Samples jit, string log)
    {
        var m = System.Text.RegularExpressions.Regex.Match(log, @"First frame drawn \d+ ms after the process started; processor time (\d+) ms, (\d+) methods compiled");
        if (!m.Success) return;
        cpu.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        jit.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>A floor's figures, no target of their own, and its slowdown under load beside the game's.</summary>
    private static void Floor(string name, Samples quiet, Samples loaded, Samples gameQuiet, Samples gameLoaded)
    {
        Figure.Print($"{name}, quiet", quiet, "ms", format: "0.0");
        Figure.Print($"{name}, under load", loaded, "ms", format: "0.0");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  under load over quiet, medians: the floor ×{loaded.Median / quiet.Median:0.00} ({loaded.Median - quiet.Median:0} ms more), the game ×{gameLoaded.Median / gameQuiet.Median:0.00} ({gameLoaded.Median - gameQuiet.Median:0} ms more)"));
    }

    private static bool Pair(string name, Samples quiet, Samples loaded, Target? quietTarget)
    {
        bool ok = Figure.Print($"{name}, quiet", quiet, "ms", quietTarget, "0.0");
        double median = quiet.Median * LoadedShare, p95 = quiet.P95 * LoadedShare;
        var share = string.Create(CultureInfo.InvariantCulture, $"{LoadedShare}×");
        var target = new Target($"median ≤ {Target.Num(median)} ms, p95 ≤ {Target.Num(p95)} ms ({share} quiet)", s => s.Median <= median && s.P95 <= p95) { Reads = Stat.Median | Stat.P95 };
        return Figure.Print($"{name}, under load", loaded, "ms", target, "0.0") && ok;
    }

    /// <summary>
    /// User and system time of every thread of a one-frame run, the game's (headless and in the window) and a bare
    /// window's (the engine's backend opening its window and drawing one empty frame), on the machine as it is.
    /// </summary>
    private static void PrintProcessorTime(string game, bool window)
    {
        var headless = new Samples();
        var inWindow = new Samples();
        var bare = new Samples();
        for (int run = 0; run < Rounds; run++)
        {
            headless.Add(ChildSeconds(() => GameProcess.ToEnd(game, "--headless --frames 1")));
            if (!window) continue;
            inWindow.Add(ChildSeconds(() => GameProcess.ToEnd(game, "--frames 1")));
            bare.Add(ChildSeconds(() => ChildProcess.Run("bare-frame", Array.Empty<string>(), _ => { })));
        }
        Console.WriteLine($"  processor time of a one-frame run (user + system, every thread; {BusyLoad.MachineLoad()}):");
        Figure.Print("startup processor time, the game headless, one frame", headless, "s", format: "0.00");
        if (!window) return;
        Figure.Print("startup processor time, the game in a window, one frame", inWindow, "s", format: "0.00");
        Figure.Print("startup processor time, a bare window, one frame", bare, "s", format: "0.00");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the game's window start over a bare window's: {inWindow.Median - bare.Median:0.00} s more"));
    }

    /// <summary>
    /// The processor time a child process spent, from this process's count of its waited-for children (the kernel
    /// adds a child's every thread there once it is reaped), in seconds.
    /// </summary>
    private static double ChildSeconds(Action run)
    {
        double before = ReapedChildrenSeconds();
        run();
        return ReapedChildrenSeconds() - before;
    }

    private static double ReapedChildrenSeconds()
    {
        // /proc/self/stat: the fields after the command's closing parenthesis; cutime and cstime are the 16th and 17th of the line.
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        const double TicksPerSecond = 100;
        return (long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>
    /// A bare start ("--child bare-frame [headless]"): the engine's backend opens its window (or none) and draws one
    /// empty frame; the child then prints the milliseconds from its process's start to that frame.
    /// </summary>
    public static int RunBareFrame(string[] args)
    {
        Scene.Reset();
        IBackend backend = args.Contains(BareHeadless) ? new HeadlessBackend() : new RaylibBackend(540, 960, "Pondrel bare start", multisampling: false);
        using var host = new GameHost(backend);
        host.RunFrame();
        double drawn = StartUpTrace.SinceProcessStart();
        host.Shutdown();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BareFirstFrame}{drawn:0.0}"));
        return 0;
    }
}
