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
    // Pieces as objects: the framework's collections over a tuple would be compiled afresh at every start.
    private sealed record Piece(string What, Action Work);

    private readonly BlockingCollection<Piece> _queue = new();
    private readonly Thread _thread;
    private int _pending;
    // Set when closing: pieces not started by then are dropped.
    private long _dropAfter = long.MaxValue;
    private readonly TimeProvider _clock;

    /// <param name="clock">Times the wait when closing; the game's clock when not given.</param>
    public OrderedWorker(string name, TimeProvider? clock = null)
    {
        _clock = clock ?? GameClock.Provider;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Enqueue(string what, Action work)
    {
        if (_queue.IsAddingCompleted) return;
        Interlocked.Increment(ref _pending);
        try { _queue.Add(new Piece(what, work)); }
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
            if (_clock.GetTimestamp() > Volatile.Read(ref _dropAfter))
            {
                Log.Warn($"NativeSdk: closing; '{what}' was not done in time and is dropped.");
                Interlocked.Decrement(ref _pending);
                continue;
            }
            try { work(); }
            catch (Exception e) { Log.Exception(e, "NativeSdk: " + what); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    /// <summary>Closing has begun: no more work is taken (tests wait for it).</summary>
    internal bool Closing => _queue.IsAddingCompleted;

    public void Dispose() => Dispose(TimeSpan.FromSeconds(5));

    /// <summary>
    /// Takes no more work, gives what was queued up to the time given to start, and drops the rest. The piece that
    /// runs then always ends before this returns, so what the pieces use can be released right after.
    /// </summary>
    public void Dispose(TimeSpan wait)
    {
        Volatile.Write(ref _dropAfter, _clock.GetTimestamp() + (long)(wait.TotalSeconds * _clock.TimestampFrequency));
        _queue.CompleteAdding();
        _thread.Join();
    }
}
