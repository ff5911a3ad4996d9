using System.Threading.Channels;

namespace Pondrel.GameService.Hosting;

/// <summary>
/// A few threads of their own for the work that hashes passwords (a sign-in, an account creation), so a
/// flood of it takes those threads and a short queue rather than the thread pool every other route needs.
/// When the queue is full the work is refused at once; the caller answers "busy".
/// </summary>
public sealed class PasswordWorkers : IDisposable
{
    private readonly Channel<Action> _queue;
    private readonly Thread[] _threads;

    public PasswordWorkers(int workers, int queue)
    {
        _queue = Channel.CreateBounded<Action>(new BoundedChannelOptions(Math.Max(1, queue))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleWriter = false,
            SingleReader = false,
        });
        _threads = Enumerable.Range(0, Math.Max(1, workers)).Select(i => new Thread(Serve)
        {
            IsBackground = true,
            Name = "password-" + i,
        }).ToArray();
        foreach (var t in _threads) t.Start();
    }

    /// <summary>The work's result once a worker ran it, or null when the queue is full.</summary>
    public Task<T>? TryRun<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run()
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }
        return _queue.Writer.TryWrite(Run) ? done.Task : null;
    }

    private void Serve()
    {
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (reader.TryRead(out var work)) work();
    }

    /// <summary>Lets the workers finish what is queued and end.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(5));
    }
}
