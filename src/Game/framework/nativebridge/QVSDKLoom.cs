using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The main-thread action queue of the SDK's results. Any thread may queue; the per-frame pass takes each
/// list's lock once, runs the due actions with no lock held, and a failing action is logged without
/// keeping the others of its pass from running.
/// </summary>
public sealed class QVSDKLoom : QVSDKComponentSingleton<QVSDKLoom>
{
    // A class: the framework's list over a struct of ours would be compiled afresh at every start.
    public sealed class DelayedQueueItem
    {
        public int id;
        public float dtime;
        public required Action func;
        public long frameIndex;
    }

    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<DelayedQueueItem> _delayedNextFrame = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();
    private readonly List<int> cancelList_1 = new();
    private readonly List<int> cancelList_2 = new();
    private long curFrameIndex;
    private int idCount;

    /// <summary>Passes completed so far.</summary>
    public long CurrentFrameIndex => Interlocked.Read(ref curFrameIndex);

    public override void Init() => base.Init();

    /// <summary>Actions waiting for a pass.</summary>
    internal int PendingCount
    {
        get
        {
            lock (_delayed) lock (_delayedNextFrame) return _delayed.Count + _delayedNextFrame.Count;
        }
    }

    /// <summary>Runs the action in the first pass at which <paramref name="dt"/> seconds of frames have gone by (0: the next pass).</summary>
    public int QueueOnMainThread(Action action, float dt)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_delayed)
        {
            int id = Interlocked.Increment(ref idCount);
            _delayed.Add(new DelayedQueueItem { id = id, dtime = dt, func = action });
            return id;
        }
    }

    /// <summary>Runs the action in the first pass that starts after the current one.</summary>
    public int QueueOnMainThreadNextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_delayedNextFrame)
        {
            int id = Interlocked.Increment(ref idCount);
            _delayedNextFrame.Add(new DelayedQueueItem { id = id, func = action, frameIndex = Interlocked.Read(ref curFrameIndex) });
            return id;
        }
    }

    public void CancelQueueOnMainThreadByID(int id)
    {
        lock (_delayed) cancelList_1.Add(id);
    }

    public void CancelQueueOnMainThreadNextFrameByID(int id)
    {
        lock (_delayedNextFrame) cancelList_2.Add(id);
    }

    /// <summary>Starts the action on a background worker and returns at once; its end and its failures are not reported.</summary>
    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Thread.CurrentThread.IsBackground = true;
            try { action(); }
            catch (Exception e) { Log.Exception(e, "QVSDKLoom.RunAsync"); }
        });
    }

    protected override void Update() => RunPass(Time.deltaTime);

    /// <summary>One pass of the queue; main thread only.</summary>
    internal void RunPass(float frameSeconds)
    {
        lock (_delayed)
        {
            if (cancelList_1.Count > 0)
            {
                RemoveCancelled(_delayed, cancelList_1);
                cancelList_1.Clear();
            }
            _currentDelayed.Clear();
            if (_delayed.Count > 0)
            {
                foreach (var item in _delayed) item.dtime -= frameSeconds;
                foreach (var item in _delayed)
                    if (item.dtime <= 0) _currentDelayed.Add(item);
                _delayed.RemoveAll(item => item.dtime <= 0);
            }
        }

        lock (_delayedNextFrame)
        {
            if (cancelList_2.Count > 0)
            {
                RemoveCancelled(_delayedNextFrame, cancelList_2);
                cancelList_2.Clear();
            }
            long frame = Interlocked.Read(ref curFrameIndex);
            for (int i = _delayedNextFrame.Count - 1; i >= 0; i--)
            {
                if (_delayedNextFrame[i].frameIndex < frame)
                {
                    _currentDelayed.Add(_delayedNextFrame[i]);
                    _delayedNextFrame.RemoveAt(i);
                }
            }
        }

        // A throwing action must not take the rest of the pass with it: a purchase result behind it would be lost.
        for (int i = 0; i < _currentDelayed.Count; i++)
        {
            try
            {
                _currentDelayed[i].func();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"QVSDKLoom: queued action {_currentDelayed[i].id} failed");
            }
        }

        Interlocked.Increment(ref curFrameIndex);
    }

    private static void RemoveCancelled(List<DelayedQueueItem> items, List<int> cancelled)
    {
        foreach (int id in cancelled)
            for (int i = items.Count - 1; i >= 0; i--)
                if (items[i].id == id) items.RemoveAt(i);
    }
}
