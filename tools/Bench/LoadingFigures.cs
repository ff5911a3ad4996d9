using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pondrel.Bench;

/// <summary>
/// Time from process start to the main page, headless and (with a display) in the window, less the time the
/// logo stood (its fixed 1.5 s; headless, its 90 frames): the game runs as its own process on a fresh data
/// folder and reports the moments in its log.
/// </summary>
public static class LoadingFigures
{
    public static int Print()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        if (!File.Exists(game)) { Console.Error.WriteLine($"loading: '{game}' not found."); return 2; }
        Report("headless", game, "--headless --frames 600", targetMs: 1000);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Report("window", game, "--frames 300", targetMs: null);
        else Console.WriteLine("loading, window: skipped (no display; run under xvfb-run)");
        return 0;
    }

    private static double Ms(string log, string pattern)
    {
        var m = Regex.Match(log, pattern + @" (\d+) ms after the process started");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static void Report(string kind, string game, string args, double? targetMs)
    {
        var net = new List<double>();
        var whole = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pondrel-loading-" + Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo("dotnet", $"\"{game}\" {args} --data-dir \"{dir}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            var log = output.Result;
            double logo = Ms(log, "GameLogoLayer: first frame"), opened = Ms(log, "GameLoadingLayer: opened"), main = Ms(log, "GameLoadingLayer: main page ready");
            if (!double.IsNaN(main) && !double.IsNaN(logo) && !double.IsNaN(opened))
            {
                whole.Add(main);
                net.Add(main - (opened - logo));
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (net.Count == 0) { Console.WriteLine($"loading, {kind}: the main page was never ready"); return; }
        net.Sort();
        whole.Sort();
        string target = targetMs is { } t ? $"; target < {t:F0}" : "";
        Console.WriteLine($"loading, {kind}: process start to the main page less the logo median {net[net.Count / 2]:F0} ms " +
                          $"(min {net[0]:F0}, max {net[^1]:F0}{target}); with the logo {whole[whole.Count / 2]:F0} ms");
    }
}
