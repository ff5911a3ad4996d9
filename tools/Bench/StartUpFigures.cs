using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Pondrel.Bench;

/// <summary>
/// Time from process start to the logo's first frame, headless and (with a display) in the window, and the
/// game process's peak memory: the game is run as its own process and reports the moment in its log.
/// </summary>
public static class StartUpFigures
{
    public static int Print()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"startup: '{game}' not found."); return 2; }
        Report("headless", game, "--headless --frames 3000");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Report("window", game, "--frames 240");
        else Console.WriteLine("startup, window: skipped (no display; run under xvfb-run)");
        return 0;
    }

    private static void Report(string kind, string game, string args)
    {
        var times = new List<double>();
        long peak = 0;
        for (int run = 0; run < 5; run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pondrel-startup-" + Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo("dotnet", $"\"{game}\" {args} --data-dir \"{dir}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            while (!p.HasExited) { try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64); } catch (InvalidOperationException) { } Thread.Sleep(5); }
            var m = Regex.Match(output.Result, @"GameLogoLayer: first frame (\d+) ms");
            if (m.Success) times.Add(double.Parse(m.Groups[1].Value));
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (times.Count == 0) { Console.WriteLine($"startup, {kind}: the logo never showed"); return; }
        times.Sort();
        Console.WriteLine($"startup, {kind}: process start to the logo's first frame median {times[times.Count / 2]:F0} ms " +
                          $"(min {times[0]:F0}, max {times[^1]:F0}; target headless < 500, window < 1000); peak memory {peak / (1024 * 1024)} MB");
    }
}
