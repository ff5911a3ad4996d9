namespace Pondrel.Bench;

/// <summary>
/// Time from the logo's end (the loading screen opening) to the main page's first full frame, headless and (with a
/// display) in the window, and the whole time from the process start beside it: start-up work runs under the logo,
/// so the logo's time is not simply taken off. The game runs as its own process on a fresh data folder and reports
/// the moments in its log. The last window run's trace (its moments and the loading screen's frames) is printed too.
/// </summary>
public static class LoadingFigures
{
    public static int Print()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"loading: '{game}' not found."); return 2; }
        // Headless frames are not paced: enough of them that the archive reads on the thread pool finish within the run.
        bool ok = Report("headless", game, "--headless --frames 3000", null, out _);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            ok &= Report("window", game, "--memory-report", 700, out var trace);
            Console.WriteLine("  start-up trace of the last window run (the loading screen's frames one a line):");
            foreach (var line in trace) Console.WriteLine("    " + line);
        }
        else Console.WriteLine("  loading, window: skipped (no display; run under xvfb-run)");
        return ok ? 0 : 1;
    }

    public const double FlatSeconds = 10, LimitSeconds = 40;

    private static (string Log, long Peak) Settled(string game, string args)
    {
        var run = GameProcess.UntilSettled(game, args, MainPageDrawn, FlatSeconds, LimitSeconds);
        return (run.Log, (long)(run.PeakMb * 1024 * 1024));
    }

    internal const string MainPageDrawn = "GameLoadingLayer: main page's first full frame drawn";

    private static bool Report(string kind, string game, string args, double? targetMs, out string[] trace)
    {
        trace = Array.Empty<string>();
        var net = new Samples();
        var whole = new Samples();
        var peaks = new Samples();
        var textures = new Samples();
        for (int run = 0; run < 5; run++)
        {
            // The window runs on until its resident size has stood still, as the peak comes seconds after the main page.
            var (log, peak) = kind == "window" ? Settled(game, args) : StartUpFigures.RunGame(game, args);
            double opened = StartUpFigures.Moment(log, "GameLoadingLayer: opened"),
                main = StartUpFigures.Moment(log, MainPageDrawn);
            if (!double.IsNaN(main) && !double.IsNaN(opened))
            {
                whole.Add(main);
                net.Add(main - opened);
            }
            peaks.Add(peak / (1024.0 * 1024.0));
            if (StartUpFigures.TexturesAtPeak(log) is { } mb) textures.Add(mb);
            trace = StartUpFigures.Trace(log);
        }
        bool ok = Figure.Print($"loading {kind}, the logo's end to the main page's first full frame", net, "ms",
            targetMs is { } t ? Target.MedianAtMost(t, "ms") : null, "0");
        Figure.Print($"loading {kind}, process start to the main page's first full frame (the whole time)", whole, "ms", format: "0");
        if (kind == "window")
        {
            ok &= Figure.Print($"loading window, the game's resident peak (VmHWM) to the main page and {FlatSeconds:0} s flat after", peaks, "MB", Target.MaxAtMost(200, "MB"), "0");
            // What software GL keeps in the process: the verdict stays on the whole peak above.
            Figure.Print("loading window, of it the window's textures at the peak (every mip level)", textures, "MB", format: "0.0");
        }
        return ok;
    }
}
