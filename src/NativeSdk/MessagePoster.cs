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
    // Receivers as objects: a dictionary of tuples would be compiled afresh at every start.
    private sealed record Receiver(string Obj, string Method);

    private readonly ConcurrentDictionary<int, Receiver> _subscriptions = new();
    private readonly OrderedWorker _worker = new("NativeSdk messages");

    public MessagePoster(NativeMessageRouter router)
    {
        _router = router;
    }

    public void Subscribe(int kind, string objectName, string methodName) => _subscriptions[kind] = new Receiver(objectName, methodName);

    public bool IsSubscribed(int kind) => _subscriptions.ContainsKey(kind);

    public void Post(int kind, string text) => _worker.Enqueue("delivering kind " + kind, () =>
    {
        if (_subscriptions.TryGetValue(kind, out var to)) _router.Send(to.Obj, to.Method, text);
        else Log.Warn($"NativeSdk: nobody listens for result kind {kind}; message dropped.");
    });

    /// <summary>Waits until every message posted so far was delivered (tests).</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    public void Dispose() => _worker.Dispose(TimeSpan.FromSeconds(2));
}
