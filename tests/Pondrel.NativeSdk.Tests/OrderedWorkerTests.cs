using Microsoft.Extensions.Time.Testing;

namespace Pondrel.NativeSdk.Tests;

public sealed class OrderedWorkerTests
{
    [Fact]
    public async Task Closing_waits_for_the_running_piece_and_drops_what_did_not_start_in_time()
    {
        var clock = new FakeTimeProvider();
        var worker = new OrderedWorker("test", clock);
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int ran = 0;
        worker.Enqueue("slow", () =>
        {
            started.Set();
            release.Wait();
            Interlocked.Increment(ref ran);
        });
        worker.Enqueue("queued behind", () => Interlocked.Increment(ref ran));
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));

        // The slow piece outlives the time given to close: closing still waits for it, so what it uses is not
        // released under it, and the piece behind it never starts.
        var closing = Task.Run(() => worker.Dispose(TimeSpan.FromMilliseconds(10)));
        // On a busy machine the closing task may start late: its time to close runs from when it begins.
        Assert.True(SpinWait.SpinUntil(() => worker.Closing, TimeSpan.FromSeconds(30)));
        clock.Advance(TimeSpan.FromMilliseconds(100));
        Assert.False(closing.IsCompleted);
        release.Set();
        await closing.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, Volatile.Read(ref ran));
    }
}
