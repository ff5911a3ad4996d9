namespace Pondrel.Bench;

/// <summary>
/// Time from process start to the main page, headless and (with a display) in the window, less the time the
/// logo stood (its fixed 1.5 s; headless, its 90 frames), and the peak memory of a window start to the main
/// page: the game runs as its own process on a fresh data folder and reports the moments in its log. The last window
/// run's trace (its moments and the loading screen's frames) is printed too.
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
            ok &= Report("window", game, "--frames 300 --memory-report", 700, out var trace);
            Console.WriteLine("  start-up trace of the last window run (the loading screen's frames one a line):");
            foreach (var line in trace) Console.WriteLine("    " + line);
        }
        else Console.WriteLine("  loading, window: skipped (no display; run under xvfb-run)");
        return ok ? 0 : 1;
    }

    private static bool Report(string kind, string game, string args, double? targetMs, out string[] trace)
    {
        trace = Array.Empty<string>();
        var net = new Samples();
        var whole = new Samples();
        var peaks = new Samples();
        var textures = new Samples();
        for (int run = 0; run < 5; run++)
        {
            var (log, peak) = StartUpFigures.RunGame(game, args);
            double logo = StartUpFigures.Moment(log, "GameLogoLayer: first frame"), opened = StartUpFigures.Moment(log, "GameLoadingLayer: opened"),
                main = StartUpFigures.Moment(log, "GameLoadingLayer: main page ready");
            if (!double.IsNaN(main) && !double.IsNaN(logo) && !double.IsNaN(opened))
            {
                whole.Add(main);
                net.Add(main - (opened - logo));
            }
            peaks.Add(peak / (1024.0 * 1024.0));
            if (StartUpFigures.TexturesAtPeak(log) is { } mb) textures.Add(mb);
            trace = StartUpFigures.Trace(log);
        }
        bool ok = Figure.Print($"loading {kind}, process start to the main page less the logo", net, "ms",
            targetMs is { } t ? Target.MedianAtMost(t, "ms") : null, "0");
        Figure.Print($"loading {kind}, process start to the main page with the logo", whole, "ms", format: "0");
        if (kind == "window")
        {
            ok &= Figure.Print("loading window, peak memory to the main page", peaks, "MB", Target.MaxAtMost(200, "MB"), "0");
            // What software GL keeps in the process: the verdict stays on the whole peak above.
            Figure.Print("loading window, of it the window's textures at the peak (every mip level)", textures, "MB", format: "0.0");
        }
        return ok;
    }
}
