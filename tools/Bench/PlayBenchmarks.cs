using System.Diagnostics;
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// The shipped play screen on the largest board, played by a simple player tapping every 0.3 s: every frame is
/// timed, a tap's own frame with the tap inside the timed region. Headless it gives the frame's CPU cost and its
/// bytes allocated; in a window (under Xvfb) frames per second at 540×960 and 1080×1920, each run in a process
/// of its own (one window per process). Plain figures: <see cref="PrintFigures"/> ("play").
/// </summary>
public static class PlayBenchmarks
{
    public const int TapEveryFrames = 18;
    /// <summary>A window run's last argument that draws every tile, hidden or not (the culling figure's other half).</summary>
    public const string NoCulling = "nocull";
    /// <summary>A window run's last argument that draws every frame whole (the kept steady drawing's other half).</summary>
    public const string NoKeeping = "nokeep";

    public static int PrintFigures()
    {
        int rc = ChildProcess.RunFigure("play-headless");
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("  window: no display (run under xvfb-run for frames per second)");
            return rc;
        }
        // Without multisampling, as the game starts on a renderer that draws on the processor (Xvfb's); the last
        // run shows what multisampling would cost there.
        rc |= ChildProcess.RunFigure("play-window", "540", "960", "90", "off");
        rc |= ChildProcess.RunFigure("play-window", "1080", "1920", "60", "off");
        ChildProcess.RunFigure("play-window", "540", "960", "0", "on");
        // Face-down tiles wear a sprite of another sheet: their board shows whether it still draws in one batch.
        ChildProcess.RunFigure("play-window", "540", "960", "0", "off", "facedown");
        return rc;
    }

    /// <summary>One minute of play headless at 60 frames a second.</summary>
    public static int PrintHeadless(string[] args)
    {
        using var scene = BenchScene.PlayScreen(BenchScene.Headless());
        var all = new Samples();
        var taps = new Samples();
        var movingBytes = new Samples();
        var tapBytes = new Samples();
        var hidden = new Samples();
        int boards = 1;
        for (int frame = 0; frame < 3600; frame++)
        {
            if (scene.RestartWhenEnded()) { boards++; scene.RunFrames(120); }
            var tap = frame % TapEveryFrames == 0 ? scene.ChooseTap() : null;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (tap != null) scene.Screen!.CellClick(tap);
            scene.Host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            all.Add(ms);
            hidden.Add(scene.Screen!.Culling.HiddenCount + scene.Screen.Culling.FrameCount);
            if (tap != null) { taps.Add(ms); tapBytes.Add(bytes); }
            else movingBytes.Add(bytes);
        }
        Console.WriteLine($"  play screen headless, level {BenchScene.LargestBoardLevel}: {scene.Screen!.MapCellCount} tiles, {boards} boards, a tap every {TapEveryFrames} frames");
        bool ok = Figure.Print("play, every frame", all, "ms", Target.MedianAndP95AtMost(1, 4, "ms"));
        Figure.Print("play, frames with a tap", taps, "ms");
        Figure.PrintBytes("play, bytes per frame without a tap", movingBytes);
        Figure.PrintBytes("play, bytes per frame with a tap", tapBytes);
        Figure.Print("play, board tiles hidden under others (left out / drawn as a frame)", hidden, "", format: "0");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Frames per second in a window of the given size: args width, height, target fps (0: none), "on"|"off"
    /// multisampling and optionally the board mode ("facedown" or "lock"; the plain board by default).
    /// </summary>
    public static int PrintWindow(string[] args)
    {
        int w = int.Parse(args[0], CultureInfo.InvariantCulture), h = int.Parse(args[1], CultureInfo.InvariantCulture);
        double target = double.Parse(args[2], CultureInfo.InvariantCulture);
        Application.TargetFrameRate = 0;
        using var memory = PeakMemoryWatch.Start();
        bool multisampling = args.Length > 3 && args[3] == "on";
        var window = new RaylibBackend(w, h, "Pondrel bench", multisampling: multisampling);
        string? board = args.Skip(4).FirstOrDefault(a => a != NoCulling && a != NoKeeping);
        window.KeepsSteadyDrawing = !args.Contains(NoKeeping);
        var mode = board != null ? Pondrel.Game.DevTools.PlayPreview.ModeOf(board) : Pondrel.Game.Model.GamePlayState.GameNormal;
        using var scene = BenchScene.PlayScreen(window, mode);
        scene.Screen!.Culling.Enabled = !args.Contains(NoCulling);
        var fps = new Samples();
        var frameMs = new Samples();
        var drawCalls = new Samples();
        var batches = new Samples();
        var hidden = new Samples();
        var kept = new Samples();
        var clock = Stopwatch.StartNew();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        int frame = 0;
        while (clock.Elapsed.TotalSeconds < 8 && scene.Host.IsRunning)
        {
            if (scene.RestartWhenEnded()) scene.RunFrames(60);
            var tap = frame++ % TapEveryFrames == 0 ? scene.ChooseTap() : null;
            long t0 = Stopwatch.GetTimestamp();
            if (tap != null) scene.Screen!.CellClick(tap);
            scene.Host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameMs.Add(ms);
            fps.Add(1000.0 / ms);
            drawCalls.Add(scene.Host.Renderer.DrawCalls);
            batches.Add(scene.Host.Renderer.Batches);
            kept.Add(window.SteadyDraws);
            hidden.Add(scene.Screen!.Culling.HiddenCount + scene.Screen.Culling.FrameCount);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        Console.WriteLine($"  processor time per frame, all threads: {cpu.TotalMilliseconds / Math.Max(1, frame):0.0} ms");
        Console.WriteLine($"  play screen in a {w}×{h} window, level {BenchScene.LargestBoardLevel}, renderer '{window.GraphicsRenderer}', multisampling {(window.Multisampling ? "on" : "off")}, culling {(scene.Screen!.Culling.Enabled ? "on" : "off")}, steady drawing {(window.KeepsSteadyDrawing ? "kept" : "drawn every frame")}: {frame} frames");
        string label = $"window {w}×{h}{(multisampling ? " with multisampling" : "")}{(board != null ? ", " + board + " board" : "")}";
        Figure.Print($"{label}, frame time", frameMs, "ms");
        Figure.Print($"{label}, draw calls per frame", drawCalls, "", format: "0");
        Figure.Print($"{label}, batches per frame (texture or state breaks)", batches, "", format: "0");
        Figure.Print($"{label}, draws kept as pixels from the frames before", kept, "", format: "0");
        Figure.Print($"{label}, board tiles hidden under others (left out / drawn as a frame)", hidden, "", format: "0");
        string name = $"{label}, frames per second";
        bool ok = Figure.Print(name, fps, "fps", target > 0 ? Target.MedianAtLeast(target, "fps") : null, "0.0");
        // This bench process's peak, not the game's: the game's own is "played-memory", which carries the target.
        var peak = new Samples();
        peak.Add(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0));
        Figure.Print($"{label}, the bench process's peak memory after playing the largest board", peak, "MB", format: "0");
        // What software GL keeps in the process: the verdict stays on the whole peak above.
        var textures = new Samples();
        textures.Add(memory.TexturesAtHighest / (1024.0 * 1024.0));
        Figure.Print($"{label}, of it the window's textures at the peak (every mip level)", textures, "MB", format: "0.0");
        return ok ? 0 : 1;
    }
}
