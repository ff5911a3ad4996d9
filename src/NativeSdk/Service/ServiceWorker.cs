using System.Collections.Concurrent;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Runs the stand-in's requests to the game service one after another on a thread of its own, in the order
/// the game made them, so a slow or absent host never holds up the game's frame.
/// </summary>
internal sealed class ServiceWorker : IDisposable
{
    private readonly BlockingCollection<(string what, Action work)> _queue = new();
    private readonly Thread _thread;
    private int _pending;

    public ServiceWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "NativeSdk game service" };
        _thread.Start();
    }

    public void Enqueue(string what, Action work)
    {
        if (_queue.IsAddingCompleted) return;
        Interlocked.Increment(ref _pending);
        try { _queue.Add((what, work)); }
        catch (InvalidOperationException) { Interlocked.Decrement(ref _pending); }
    }

    /// <summary>Waits until every request queued so far has run (tests).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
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

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
