using System.Diagnostics;
using Pondrel.Engine;
using Pondrel.Game.DevTools;
using Pondrel.Game.Online;
using Pondrel.NativeSdk;

namespace Pondrel.Bench;

/// <summary>
/// The game's resident peak after playing the largest board: a process of its own runs the game's whole start
/// (content host, stand-in SDK, archives, logo, loading, main page) in a 540×960 window, begins the largest
/// level from the home tab's play button, plays it as a simple player for eight seconds, and then runs on until
/// its resident size has stood still for ten seconds; the figure is the kernel's high-water mark (VmHWM).
/// </summary>
public static class PlayedMemory
{
    public const double PlaySeconds = 8, FlatSeconds = 10, LimitSeconds = 40;

    public static int Print()
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("  played memory: no display (run under xvfb-run)");
            return 0;
        }
        var peaks = new Samples();
        for (int run = 0; run < 3; run++)
            ChildProcess.Run("played-memory", Array.Empty<string>(), line =>
            {
                if (line.StartsWith("#peak ", StringComparison.Ordinal)) peaks.Add(double.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture));
                else Console.WriteLine(line);
            });
        return Figure.Print($"window 540×960, the game's resident peak (VmHWM) after playing the largest board and {FlatSeconds:0} s flat", peaks, "MB",
            Target.MaxAtMost(200, "MB"), "0") ? 0 : 1;
    }

    public static int RunChild(string[] args)
    {
        Application.TargetFrameRate = 60;
        using var watch = PeakMemoryWatch.Start();
        // The game service as the game starts it: in a process of its own.
        using var road = new FirstLevelRoad(BenchScene.LargestBoardLevel, backend: new RaylibBackend(540, 960, "Pondrel bench", multisampling: false),
            sdkOptions: new DesktopNativeSdkOptions { StartServiceProcess = GameServiceProcess.Start });
        var clock = Stopwatch.StartNew();
        int frame = 0;
        while (clock.Elapsed.TotalSeconds < PlaySeconds)
        {
            if (frame++ % PlayBenchmarks.TapEveryFrames == 0 && !road.Screen.IfSuccess && !road.Screen.IfFail && PlayPreview.ChooseTile(road.Screen)?.cellObject is { } tile)
                road.Screen.CellClick(tile);
            road.PacedFrame();
        }
        int pid = Environment.ProcessId;
        double flatFrom = clock.Elapsed.TotalSeconds, low = double.MaxValue, high = 0, began = flatFrom;
        while (clock.Elapsed.TotalSeconds - flatFrom < FlatSeconds && clock.Elapsed.TotalSeconds - began < LimitSeconds)
        {
            road.PacedFrame();
            if (GameProcess.Status(pid) is not { } s) continue;
            low = Math.Min(low, s.RssMb);
            high = Math.Max(high, s.RssMb);
            if (high - low > 2) { flatFrom = clock.Elapsed.TotalSeconds; low = high = s.RssMb; }
        }
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#peak {GameProcess.Status(pid)?.HwmMb ?? double.NaN:0}"));
        Console.WriteLine("  played memory: " + watch.Report());
        return 0;
    }
}
