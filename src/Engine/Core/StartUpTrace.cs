namespace Pondrel.Engine;

/// <summary>
/// Moments of a start dated from the process start, one log line each ("WHAT N ms after the process started."),
/// read back by the start-up benchmarks as the trace of where a start spends its time.
/// </summary>
public static class StartUpTrace
{
    /// <summary>Milliseconds since the process started, by the machine clock (the process start is stamped on it).</summary>
    public static double SinceProcessStart() =>
        (TimeProvider.System.GetLocalNow().LocalDateTime - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string what) => Log.Info($"{what} {SinceProcessStart():F0} ms after the process started.");
}
