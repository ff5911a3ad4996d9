/*
 * Tests how QVSDKLoom holds actions until RunPass is called, with each test building its own loom
 * and driving the passes by hand, so no game loop is needed. Actions append to a local list or
 * raise a counter, and the asserts read that back to check order, delay, cancelling and survival
 * of an exception. The last test covers RunAsync, which is static and needs no pass, so it waits
 * on an event instead.
 */
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

public class QVSDKLoomTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Actions_posted_from_other_threads_run_in_arrival_order_in_the_next_pass()
    {
        var loom = new QVSDKLoom();
        var ran = new List<int>();
        var idsByAction = new int[2000];
        // Both posters block on this gate, so their loops overlap once it is set instead of one
        // finishing before the other starts.
        var start = new ManualResetEventSlim();

        Thread Poster(int offset) => new(() =>
        {
            start.Wait();
            for (int i = 0; i < 1000; i++)
            {
                int slot = offset + i;
                // The action reads its id from the array when it runs, not when it is queued. The
                // slot is filled by then, because RunPass is called after both threads have been
                // joined.
                idsByAction[slot] = loom.QueueOnMainThread(() => ran.Add(idsByAction[slot]), 0);
            }
        });

        var a = Poster(0);
        var b = Poster(1000);
        a.Start(); b.Start();
        start.Set();
        a.Join(); b.Join();

        loom.RunPass(Frame);

        Assert.Equal(2000, ran.Count);
        // Ids are handed out as items are appended, so ascending ids are the arrival order.
        Assert.Equal(ran.OrderBy(x => x), ran);
        // With the count of 2000 above, distinct ids show that no action was lost, run twice or
        // given another's id under contention.
        Assert.Equal(2000, ran.Distinct().Count());
    }

    [Fact]
    public void An_action_queued_during_a_pass_waits_for_the_next_one()
    {
        var loom = new QVSDKLoom();
        var ran = new List<string>();
        loom.QueueOnMainThread(() =>
        {
            ran.Add("first");
            loom.QueueOnMainThread(() => ran.Add("second"), 0);
        }, 0);

        loom.RunPass(Frame);
        Assert.Equal(new[] { "first" }, ran);
        loom.RunPass(Frame);
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void A_throwing_action_does_not_stop_the_rest_of_its_pass()
    {
        TestLog.ExpectErrors("QVSDKLoom: queued action");
        var loom = new QVSDKLoom();
        var ran = new List<int>();
        loom.QueueOnMainThread(() => ran.Add(1), 0);
        loom.QueueOnMainThread(() => throw new InvalidOperationException("handler broke"), 0);
        loom.QueueOnMainThread(() => ran.Add(3), 0);

        loom.RunPass(Frame);

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains(TestLog.Errors, e => e.Contains("handler broke"));
        // A second pass adding nothing shows that the action that threw is not kept for a retry
        // and its neighbours are not run again.
        loom.RunPass(Frame);
        Assert.Equal(new[] { 1, 3 }, ran);
    }

    [Fact]
    public void A_delayed_action_runs_once_the_frame_times_reach_its_delay()
    {
        var loom = new QVSDKLoom();
        int ran = 0;
        loom.QueueOnMainThread(() => ran++, 0.05f);

        // The frame times add up: 0.02 and 0.04 are short of 0.05, and the third pass brings 0.06,
        // so the action runs there. The fourth pass shows it runs once.
        loom.RunPass(0.02f);
        loom.RunPass(0.02f);
        Assert.Equal(0, ran);
        loom.RunPass(0.02f);
        Assert.Equal(1, ran);
        loom.RunPass(0.02f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Next_frame_items_skip_the_pass_they_were_queued_before_and_run_after_the_timed_ones_in_reverse()
    {
        var loom = new QVSDKLoom();
        var ran = new List<string>();
        loom.QueueOnMainThreadNextFrame(() => ran.Add("n1"));
        loom.QueueOnMainThreadNextFrame(() => ran.Add("n2"));

        loom.RunPass(Frame);
        Assert.Empty(ran);

        loom.QueueOnMainThread(() => ran.Add("t1"), 0);
        loom.RunPass(Frame);
        Assert.Equal(new[] { "t1", "n2", "n1" }, ran);
    }

    [Fact]
    public void Cancelling_removes_a_waiting_item_and_an_unknown_id_changes_nothing()
    {
        var loom = new QVSDKLoom();
        var ran = new List<string>();
        int a = loom.QueueOnMainThread(() => ran.Add("a"), 0);
        loom.QueueOnMainThread(() => ran.Add("b"), 0);
        int n = loom.QueueOnMainThreadNextFrame(() => ran.Add("n"));
        loom.CancelQueueOnMainThreadByID(a);
        loom.CancelQueueOnMainThreadByID(9999);
        loom.CancelQueueOnMainThreadNextFrameByID(n);

        loom.RunPass(Frame);
        loom.RunPass(Frame);

        Assert.Equal(new[] { "b" }, ran);
        Assert.NotEqual(a, n);
    }

    [Fact]
    public void RunAsync_returns_at_once_and_runs_on_a_background_worker()
    {
        using var done = new ManualResetEventSlim();
        bool background = false;
        // Starting workerThread at the caller's id makes the final NotEqual fail unless the worker
        // really wrote a different one.
        int callerThread = Environment.CurrentManagedThreadId, workerThread = callerThread;
        QVSDKLoom.RunAsync(() =>
        {
            background = Thread.CurrentThread.IsBackground;
            workerThread = Environment.CurrentManagedThreadId;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(background);
        Assert.NotEqual(callerThread, workerThread);
    }
}
