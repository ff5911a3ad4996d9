using System.Diagnostics;
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// The largest board drawn with and without leaving out the tiles others hide ("culling"): frames per second in a
/// window, the two kinds of run in turn, each run a process of its own; and the look, shot both ways on one frame at
/// the start, after taps and an undo, and after a shuffle, compared pixel by pixel.
/// </summary>
public static class CullingFigures
{
    public const int Runs = 5;

    public static int Print()
    {
        // Its own process: a play screen opened after the other figures' scenes does not come up.
        ChildProcess.RunFigure("cull-cost");
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("  no display (run under xvfb-run)");
            return 0;
        }
        int rc = 0;
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var off = new Samples();
            var on = new Samples();
            for (int i = 0; i < Runs; i++)
            {
                off.Add(WindowFps(w, h, cull: false));
                on.Add(WindowFps(w, h, cull: true));
            }
            Figure.Print($"window {w}×{h}, culling off, fps (median of each of {Runs} runs, in turn with on)", off, "fps", format: "0.0");
            Figure.Print($"window {w}×{h}, culling on, fps (median of each of {Runs} runs, in turn with off)", on, "fps", format: "0.0");
        }
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            rc |= ChildProcess.RunFigure("cull-look", w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
        return rc;
    }

    /// <summary>Headless: the pass over a board at rest each frame, and working out the whole largest board anew.</summary>
    public static int PrintCost(string[] _)
    {
        using var scene = BenchScene.PlayScreen(BenchScene.Headless());
        var screen = scene.Screen!;
        var culling = screen.Culling;
        var data = screen.Proxy.Data;
        var steady = new Samples();
        var whole = new Samples();
        var known = screen.MapGenerator?.OverlapFor(data.CurPlayShapeData);
        culling.Update(data.CurPlayShapeData, data.ShapeLayerRoot, known);
        long worked = culling.Recomputed;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) culling.Update(data.CurPlayShapeData, data.ShapeLayerRoot, known);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        worked = culling.Recomputed - worked;
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            culling.Update(data.CurPlayShapeData, data.ShapeLayerRoot, known);
            steady.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        for (int i = 0; i < 100; i++)
        {
            culling.Release();
            long t0 = Stopwatch.GetTimestamp();
            culling.Update(data.CurPlayShapeData, data.ShapeLayerRoot, known);
            whole.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"  largest board headless: {culling.HiddenCount} tiles left out, {culling.FrameCount} drawn as a frame; {bytes / 600.0:0.#} B and {worked / 600.0:0.#} tiles worked out per steady pass");
        Figure.Print("culling, pass over a board at rest (each frame)", steady, "ms");
        Figure.Print("culling, the whole board worked out anew (a new board)", whole, "ms");
        return 0;
    }

    /// <summary>The median frames per second of one window run of the play figure.</summary>
    private static double WindowFps(int w, int h, bool cull)
    {
        double fps = double.NaN;
        var args = new List<string> { w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture), "0", "off" };
        if (!cull) args.Add(PlayBenchmarks.NoCulling);
        ChildProcess.Run("play-window", args.ToArray(), line =>
        {
            int at = line.IndexOf("frames per second: median ", StringComparison.Ordinal);
            if (at < 0) return;
            var rest = line[(at + "frames per second: median ".Length)..];
            int end = rest.IndexOfAny(new[] { ' ', ',' });
            double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out fps);
        });
        return fps;
    }

    /// <summary>
    /// Child: args width, height and optionally a folder for the shots. Shoots the board without and with culling on
    /// one frame (time stands still in between) at three moments, and prints the pixels that differ.
    /// </summary>
    public static int PrintLook(string[] args)
    {
        int w = int.Parse(args[0], CultureInfo.InvariantCulture), h = int.Parse(args[1], CultureInfo.InvariantCulture);
        string dir = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "pondrel-cull-look-" + Guid.NewGuid().ToString("N"));
        bool keep = args.Length > 2;
        Directory.CreateDirectory(dir);
        Application.TargetFrameRate = 0;
        var window = new RaylibBackend(w, h, "Pondrel bench", multisampling: false);
        using var scene = BenchScene.PlayScreen(window);
        var screen = scene.Screen!;
        bool same = true;

        Settle(scene);
        same &= Compare(scene, dir, $"start-{w}");
        for (int i = 0; i < 5; i++)
        {
            var tap = scene.ChooseTap();
            if (tap != null) screen.CellClick(tap);
            scene.RunFrames(30);
        }
        screen.BackFrontStepFix();
        Settle(scene);
        same &= Compare(scene, dir, $"taps-{w}");
        screen.MapEnterAction();
        screen.Shuffle();
        Settle(scene);
        same &= Compare(scene, dir, $"shuffle-{w}");
        if (!keep) Directory.Delete(dir, true);
        return same ? 0 : 1;
    }

    /// <summary>Runs until the board has come to rest (its layers lie together) and a second more.</summary>
    private static void Settle(BenchScene scene)
    {
        var clock = Stopwatch.StartNew();
        scene.RunFrames(2);
        while (!scene.Screen!.Culling.LayersTogether && clock.Elapsed.TotalSeconds < 10) scene.RunFrames(1);
        var rest = Stopwatch.StartNew();
        while (rest.Elapsed.TotalSeconds < 1) scene.RunFrames(1);
    }

    /// <summary>
    /// Shoots the frame drawn plainly (every tile whole, the background filtered and blended) and as the game draws it
    /// (culling, the steady first draws kept as pixels), and compares the two.
    /// </summary>
    private static bool Compare(BenchScene scene, string dir, string name)
    {
        var culling = scene.Screen!.Culling;
        var window = (RaylibBackend)scene.Host.Backend;
        float timeScale = Time.timeScale;
        Time.timeScale = 0f;
        string before = Path.Combine(dir, $"cull-{name}-before.png"), after = Path.Combine(dir, $"cull-{name}-after.png");
        culling.Enabled = false;
        window.KeepsSteadyDrawing = false;
        Shoot(scene, before);
        culling.Enabled = true;
        window.KeepsSteadyDrawing = true;
        int copies = window.SteadyCopies;
        Shoot(scene, after);
        bool kept = window.SteadyCopies > copies;
        int keptDraws = window.SteadyDraws;
        int left = culling.HiddenCount + culling.FrameCount;
        Time.timeScale = timeScale;
        var (differ, worst) = Difference(before, after);
        Console.WriteLine($"  look at {name}: {left} tiles left out or drawn as a frame, {(kept ? $"the first {keptDraws} draws copied from kept pixels" : "nothing kept")}; {differ} pixels differ (largest channel step {worst})");
        // Shots of a board nothing hid, or of a frame drawn whole both times, would prove nothing.
        return differ == 0 && left > 0 && kept;
    }

    private static void Shoot(BenchScene scene, string path)
    {
        scene.RunFrames(2);
        scene.Host.Backend.RequestScreenshot(path);
        scene.RunFrames(1);
    }

    /// <summary>Pixels that differ and the largest step of a channel (0–255), by ImageMagick's compare.</summary>
    private static (int Differ, int Worst) Difference(string a, string b)
    {
        double count = Metric("AE", a, b), peak = Metric("PAE", a, b);
        return (double.IsNaN(count) ? -1 : (int)count, double.IsNaN(peak) ? -1 : (int)Math.Round(peak / 257.0));
    }

    private static double Metric(string metric, string a, string b)
    {
        try
        {
            var psi = new ProcessStartInfo("compare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in new[] { "-metric", metric, a, b, "null:" }) psi.ArgumentList.Add(arg);
            using var p = Process.Start(psi)!;
            string text = p.StandardError.ReadToEnd().Trim();
            p.WaitForExit();
            int space = text.IndexOf(' ');
            return double.TryParse(space < 0 ? text : text[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }
}
