namespace Pondrel.Engine;

/// <summary>
/// Moments of a start dated from the process start, one log line each ("WHAT N ms after the process started."),
/// read back by the start-up benchmarks as the trace of where a start spends its time. While frames are traced
/// (the loading screen, from its opening to the main page being ready), each frame is such a line too, with the
/// time its logic, its uploads ahead and its drawing took.
/// </summary>
public static class StartUpTrace
{
    private static readonly DateTime ProcessStart = System.Diagnostics.Process.GetCurrentProcess().StartTime;

    /// <summary>Milliseconds since the process started, by the machine clock (the process start is stamped on it).</summary>
    public static double SinceProcessStart() => (TimeProvider.System.GetLocalNow().LocalDateTime - ProcessStart).TotalMilliseconds;

    public static void Mark(string what) => Log.Info($"{what} {SinceProcessStart():F0} ms after the process started.");

    /// <summary>
    /// A moment with what the process spent to reach it: its processor time (every thread) and the methods the JIT
    /// compiled, which under a busy machine set how late the moment comes more than the wall time does.
    /// </summary>
    public static void MarkWithCosts(string what) =>
        Log.Info($"{what} {SinceProcessStart():F0} ms after the process started; processor time {Environment.CpuUsage.TotalTime.TotalMilliseconds:F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled by the JIT in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms.");

    /// <summary>Whether the host writes a line for each frame.</summary>
    public static bool TracesFrames { get; set; }

    private static string? _afterFrame;

    /// <summary>Marks <paramref name="what"/> once the frame now running has been drawn (a page's first full frame).</summary>
    public static void MarkAfterFrame(string what) => _afterFrame = what;

    internal static void FrameDrawn()
    {
        if (_afterFrame is not { } what) return;
        _afterFrame = null;
        Mark(what);
    }

    internal static void Frame(int frame, double logicMs, double uploadsMs, double drawingMs) =>
        Mark($"Start-up frame {frame}: {logicMs + uploadsMs + drawingMs:F1} ms (logic {logicMs:F1}, uploads ahead {uploadsMs:F1}, drawing {drawingMs:F1}), ended");
}
