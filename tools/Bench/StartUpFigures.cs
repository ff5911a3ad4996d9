using System.Globalization;
using System.Text.RegularExpressions;

namespace Pondrel.Bench;

/// <summary>
/// Time from process start to the first frame drawn, headless and (with a display) in the window, and the game
/// process's peak memory: the game runs as its own process on a fresh data folder and reports the moment in its
/// log. The last window run's start-up trace (every moment the log dates from the process start) is printed too.
/// </summary>
public static class StartUpFigures
{
    public static int Print()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"startup: '{game}' not found."); return 2; }
        bool ok = Report("headless", game, "--headless --frames 30", 300, out _);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            ok &= Report("window", game, "--frames 30", 600, out var trace);
            Console.WriteLine("  start-up trace of the last window run:");
            foreach (var line in trace) Console.WriteLine("    " + line);
        }
        else Console.WriteLine("  startup, window: skipped (no display; run under xvfb-run)");
        return ok ? 0 : 1;
    }

    /// <summary>Runs the game to the end of its frames and answers its log and its resident peak in bytes.</summary>
    internal static (string Log, long Peak) RunGame(string game, string args)
    {
        var run = GameProcess.ToEnd(game, args);
        return (run.Log, (long)(run.PeakMb * 1024 * 1024));
    }

    internal static double Moment(string log, string what)
    {
        var m = Regex.Match(log, Regex.Escape(what) + @" (\d+) ms after the process started");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>What the game's memory report (--memory-report) says the window's textures held at its peak, in MB.</summary>
    internal static double? TexturesAtPeak(string log)
    {
        var m = Regex.Match(log, @"the window's textures held ([\d.]+) MB");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    internal static string[] Trace(string log) =>
        log.Split('\n').Where(l => l.Contains("ms after the process started", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();

    private static bool Report(string kind, string game, string args, double targetMs, out string[] trace)
    {
        var first = new Samples();
        var peaks = new Samples();
        trace = Array.Empty<string>();
        for (int run = 0; run < 5; run++)
        {
            var (log, peak) = RunGame(game, args);
            double ms = Moment(log, "First frame drawn");
            if (!double.IsNaN(ms)) first.Add(ms);
            peaks.Add(peak / (1024.0 * 1024.0));
            trace = Trace(log);
        }
        bool ok = Figure.Print($"startup {kind}, process start to the first frame drawn", first, "ms", Target.MedianAtMost(targetMs, "ms"), "0");
        Figure.Print($"startup {kind}, peak memory to the first frames", peaks, "MB", format: "0");
        return ok;
    }
}
