using System.Collections.Concurrent;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Sends the result messages from a worker thread of its own, in the order they were produced, to the
/// object and method subscribed for each kind, as the phone's SDK answers from its own threads.
/// </summary>
internal sealed class MessagePoster : IDisposable
{
    private readonly NativeMessageRouter _router;
    private readonly ConcurrentDictionary<int, (string obj, string method)> _subscriptions = new();
    private readonly BlockingCollection<(int kind, string text)> _outbox = new();
    private readonly Thread _worker;
    private int _pending;

    public MessagePoster(NativeMessageRouter router)
    {
        _router = router;
        _worker = new Thread(Run) { IsBackground = true, Name = "NativeSdk messages" };
        _worker.Start();
    }

    public void Subscribe(int kind, string objectName, string methodName) => _subscriptions[kind] = (objectName, methodName);

    public bool IsSubscribed(int kind) => _subscriptions.ContainsKey(kind);

    public void Post(int kind, string text)
    {
        if (_outbox.IsAddingCompleted) return;
        Interlocked.Increment(ref _pending);
        try
        {
            _outbox.Add((kind, text));
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref _pending);
        }
    }

    /// <summary>Waits until every message posted so far was delivered (tests).</summary>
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
        foreach (var (kind, text) in _outbox.GetConsumingEnumerable())
        {
            try
            {
                if (_subscriptions.TryGetValue(kind, out var to)) _router.Send(to.obj, to.method, text);
                else Log.Warn($"NativeSdk: nobody listens for result kind {kind}; message dropped.");
            }
            catch (Exception e)
            {
                Log.Exception(e, $"NativeSdk: delivering kind {kind}");
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    public void Dispose()
    {
        _outbox.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(2));
    }
}
