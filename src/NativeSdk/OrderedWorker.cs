using System.Collections.Concurrent;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Runs work one piece after another on a thread of its own, in the order it was given, as the phone's SDK
/// works on its own threads: the result messages, and the requests to the game service, so a slow or absent
/// host never holds up the game's frame. A piece that fails is logged and the next one runs.
/// </summary>
internal sealed class OrderedWorker : IDisposable
{
    private readonly BlockingCollection<(string what, Action work)> _queue = new();
    private readonly Thread _thread;
    private int _pending;

    public OrderedWorker(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Enqueue(string what, Action work)
    {
        if (_queue.IsAddingCompleted) return;
        Interlocked.Increment(ref _pending);
        try { _queue.Add((what, work)); }
        catch (InvalidOperationException) { Interlocked.Decrement(ref _pending); }
    }

    /// <summary>Waits until every piece given so far has run (tests).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        // A test's wait for the worker thread, measured on the monotonic clock.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (Volatile.Read(ref _pending) > 0)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > timeout) return false;
            SpinWait.SpinUntil(() => Volatile.Read(ref _pending) == 0, 1);
        }
        return true;
    }

    private void Run()
    {
        foreach (var (what, work) in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "NativeSdk: " + what); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    public void Dispose() => Dispose(TimeSpan.FromSeconds(5));

    /// <summary>Takes no more work and waits up to the time given for what was queued.</summary>
    public void Dispose(TimeSpan wait)
    {
        _queue.CompleteAdding();
        _thread.Join(wait);
    }
}
