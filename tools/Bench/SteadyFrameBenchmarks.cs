using BenchmarkDotNet.Attributes;

namespace Pondrel.Bench;

/// <summary>
/// One steady frame of the shipped screens, headless: the play screen with the largest board (settled, no tap)
/// and the main page's home tab. The memory diagnoser's "Allocated" column is the garbage a frame leaves.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private BenchScene _scene = null!;

    [Params("play", "main")]
    public string Screen { get; set; } = "play";

    [GlobalSetup]
    public void Setup()
    {
        _scene = Screen == "main" ? BenchScene.MainPage(BenchScene.Headless()) : BenchScene.PlayScreen(BenchScene.Headless());
        // Past the first frames' one-off work (caches filled, pools grown).
        _scene.RunFrames(600);
    }

    [Benchmark]
    public void Frame() => _scene.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

/// <summary>The quick form of <see cref="SteadyFrameBenchmarks"/>: each screen in a process of its own, 2,000 settled frames.</summary>
public static class SteadyFrameFigures
{
    public static int Print()
    {
        int rc = ChildProcess.RunFigure("steady", "play");
        rc |= ChildProcess.RunFigure("steady", "main");
        return rc;
    }

    /// <summary>args: "play" or "main".</summary>
    public static int PrintChild(string[] args)
    {
        bool main = args.Length > 0 && args[0] == "main";
        using var scene = main ? BenchScene.MainPage(BenchScene.Headless()) : BenchScene.PlayScreen(BenchScene.Headless());
        scene.RunFrames(600);
        var ms = new Samples();
        var bytes = new Samples();
        for (int i = 0; i < 2000; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            scene.Host.RunFrame();
            double took = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            ms.Add(took);
            bytes.Add(allocated);
        }
        string name = main ? "main page" : "play screen, largest board";
        Figure.Print($"steady frame, {name}", ms, "ms");
        return Figure.PrintBytes($"steady frame, {name}, bytes", bytes, Target.MaxAtMost(0, "B")) ? 0 : 1;
    }
}
