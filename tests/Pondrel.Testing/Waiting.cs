using System.Diagnostics;

namespace Pondrel.Testing;

/// <summary>
/// Runs a test's frames until what it waits for has happened. Work done off the frame (archive reads on the thread
/// pool, a worker thread, a local server) takes as long as the machine lets it, so the wait is bounded by a generous
/// real time, not by a count of frames: a loaded machine (eight builds and test runs at once) only makes it slower.
/// </summary>
public static class Waiting
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="frame"/> until <paramref name="done"/> holds; throws after <see cref="Limit"/> (or <paramref name="limit"/>).</summary>
    public static void Until(Func<bool> done, Action frame, string what, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var max = limit ?? Limit;
        while (!done())
        {
            if (clock.Elapsed > max) throw new TimeoutException($"Waited {max.TotalSeconds:0} s of real time for {what}; it did not happen.");
            frame();
            // The thread-pool work being waited for gets the processor now and then.
            Thread.Sleep(1);
        }
    }
}
