using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// Runs every HTTP download of the game as a routine on the main thread (the transfer itself on a worker),
/// reports completion, errors and progress from its per-frame update (the first frame after a download ends), and
/// retries failed units after 5, 30, 60, 300 and 600 seconds. A unit whose target and address it has already
/// taken is refused; while that one is still on its way, the refused unit is told how it ends. The units an updater
/// chains next can be fetched ahead (<see cref="FetchAhead"/>): a chain then finds each file ready and goes on
/// within the same frame.
/// </summary>
public sealed class DownloadManager : ComponentSingleton<DownloadManager>
{
    private const string debugTag = "DownloadManager";

    private static readonly ReferenceEqualityComparer ById = ReferenceEqualityComparer.Instance;
#pragma warning disable IDE1006
    private readonly Dictionary<DownloadUnit, DownloadFileMac> allJob = new(ById);
    private readonly OrderedDictionary<DownloadUnit, DownloadFileMac> runningRoutine = new(ById);
    private readonly OrderedDictionary<DownloadUnit, DownloadFileMac> completeJob = new(ById);
    private readonly OrderedDictionary<DownloadUnit, DownloadFileMac> errorJob = new(ById);
    private readonly OrderedDictionary<DownloadUnit, DownloadAfterErrorInfo> autoDownloadAfterErrorDic = new(ById);
    private readonly float[] _errorDownLoadCheckTime = { 5f, 30f, 60f, 300f, 600f };
#pragma warning restore IDE1006

    // Units fetched ahead of their start, started in the order they were filed, a few at once on workers: a chain
    // of small files waits on round trips, not on the line.
    public const int AheadAtOnce = 3;
    private readonly Dictionary<DownloadUnit, (DownloadFileMac Job, Task Run)> _ahead = new(ById);
    private readonly Queue<(DownloadFileMac Job, string Url, string Folder, TaskCompletionSource Ended)> _aheadQueue = new();
    private int _aheadWorkers;
    // Units started while their fetch ahead was still running.
    private readonly OrderedDictionary<DownloadUnit, (DownloadFileMac? Fetched, Task Run)> _adopted = new(ById);
    private readonly CancellationTokenSource _cancel = new();
    private DownloadClock _clock = new();
    private float _lastClockReading;

    /// <summary>The retry schedule in seconds after each reported failure.</summary>
    public IReadOnlyList<float> RetrySchedule => _errorDownLoadCheckTime;

    /// <summary>The clock the retry waits run by (engine time unless a test puts in its own).</summary>
    public DownloadClock Clock
    {
        get => _clock;
        set { _clock = value ?? new DownloadClock(); _lastClockReading = _clock.Now; }
    }

    /// <summary>The entry the updaters use; the same as <see cref="DownloadRoutine"/>.</summary>
    public void DownloadAsync(DownloadUnit info, bool AutoDownloadAfterErrorCheck) => DownloadRoutine(info, AutoDownloadAfterErrorCheck);

    /// <summary>Starts the unit and returns at once; a unit refused for one already taken is dropped without any
    /// delegate call, unless that one is still on its way: then it is told that one's end.</summary>
    public void DownloadRoutine(DownloadUnit? info, bool AutoDownloadAfterErrorCheck)
    {
        GameFrameworkHelper.DebugLog(debugTag, "下载 " + (info?.downUrl ?? "(none)"));
        if (info == null) return;
        if (allJob.ContainsKey(info)) return;
        foreach (var u in allJob.Keys)
            if (SameTarget(u, info))
            {
                // Another owner's unit for a file on its way waits for that run: dropped unheard, its owner (an updater's
                // chain) would wait for it for ever.
                if (InFlight(u) && !Followers(u).Contains(info)) Followers(u).Add(info);
                return;
            }
        if (AutoDownloadAfterErrorCheck)
        {
            if (autoDownloadAfterErrorDic.ContainsKey(info))
            {
                GameFrameworkHelper.DebugError(debugTag, "错误下载，1 已在自动检查队列中 " + info.downUrl);
                return;
            }
            foreach (var u in autoDownloadAfterErrorDic.Keys)
                if (u.savePath == info.savePath && u.downUrl == info.downUrl)
                {
                    GameFrameworkHelper.DebugError(debugTag, "错误下载，2 已在自动检查队列中 " + info.downUrl);
                    return;
                }
        }

        info.downLoadType = 2;
        // The same unit fetched ahead is taken over; another one for the same file (its updater started over) is
        // only waited for, so that two runs never write one file.
        var filed = _ahead.Keys.FirstOrDefault(u => u == info || SameTarget(u, info));
        if (filed != null && _ahead.Remove(filed, out var ahead))
        {
            var fetched = filed == info ? ahead.Job : null;
            if (!allJob.TryAdd(info, fetched ?? new DownloadFileMac(info, _clock, _cancel.Token))) return;
            if (ahead.Run.IsCompleted) Adopt(info, fetched);
            else _adopted[info] = (fetched, ahead.Run);
            return;
        }
        var job = new DownloadFileMac(info, _clock, _cancel.Token);
        if (!allJob.TryAdd(info, job))
        {
            GameFrameworkHelper.DebugError(debugTag, "could not file the download of " + info.downUrl);
            return;
        }
        runningRoutine[info] = job;
        StartCoroutine(job.DownloadRoutine());
    }

    private static bool SameTarget(DownloadUnit a, DownloadUnit b) => a.savePath == b.savePath && a.downUrl == b.downUrl;

    // Units asked for while another unit fetched the same file, by that unit: each is told how its runs end.
    private readonly Dictionary<DownloadUnit, List<DownloadUnit>> _followers = new(ById);

    private List<DownloadUnit> Followers(DownloadUnit leader) =>
        _followers.TryGetValue(leader, out var list) ? list : _followers[leader] = new List<DownloadUnit>();

    /// <summary>Started and not yet told its end for good: running, ended and not yet told, or waiting for a retry.</summary>
    private bool InFlight(DownloadUnit u) => runningRoutine.ContainsKey(u) || completeJob.ContainsKey(u) || errorJob.ContainsKey(u)
        || _adopted.ContainsKey(u) || autoDownloadAfterErrorDic.ContainsKey(u);

    private void TellFollowers(DownloadUnit leader, Action<DownloadUnit> tell, bool last)
    {
        if (!_followers.TryGetValue(leader, out var list)) return;
        if (last) _followers.Remove(leader);
        foreach (var f in list.ToArray()) tell(f);
    }

    /// <summary>
    /// Starts fetching <paramref name="units"/> on workers before anyone starts them, in their order, up to
    /// <see cref="AheadAtOnce"/> at a time: the updaters' chains start each archive from the last one's completion
    /// call. Nothing is reported for a unit until it is started with <see cref="DownloadRoutine"/>, so the chain's
    /// order and notices stay its own; a unit already taken or filed is skipped.
    /// </summary>
    public void FetchAhead(IEnumerable<DownloadUnit> units)
    {
        string playersFolder = GameStorage.Path;
        foreach (var unit in units)
        {
            if (allJob.ContainsKey(unit) || _ahead.ContainsKey(unit)) continue;
            if (allJob.Keys.Any(u => SameTarget(u, unit)) || _ahead.Keys.Any(u => SameTarget(u, unit))) continue;
            var job = new DownloadFileMac(unit, _clock, _cancel.Token);
            var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_aheadQueue) _aheadQueue.Enqueue((job, ContentHostSettings.ResolveUrl(unit.downUrl), playersFolder, ended));
            _ahead[unit] = (job, ended.Task);
        }
        lock (_aheadQueue)
            while (_aheadWorkers < AheadAtOnce && _aheadWorkers < _aheadQueue.Count)
            {
                _aheadWorkers++;
                _ = Task.Run(FetchQueuedAhead);
            }
    }

    // One worker: takes the next filed unit until none is left (or the manager is gone).
    private async Task FetchQueuedAhead()
    {
        while (true)
        {
            (DownloadFileMac Job, string Url, string Folder, TaskCompletionSource Ended) next;
            lock (_aheadQueue)
            {
                if (_cancel.IsCancellationRequested)
                    while (_aheadQueue.Count > 0) _aheadQueue.Dequeue().Ended.TrySetCanceled();
                if (_aheadQueue.Count == 0)
                {
                    _aheadWorkers--;
                    return;
                }
                next = _aheadQueue.Dequeue();
            }
            // A fetch that breaks off is only dropped: the unit's own run goes the whole way when it is started.
            try { await next.Job.RunAheadAsync(next.Url, next.Folder).ConfigureAwait(false); }
            catch (Exception e) { GameFrameworkHelper.DebugLog(debugTag, $"fetch ahead of {next.Url} broke off: {e.Message}"); }
            finally { next.Ended.TrySetResult(); }
        }
    }

    /// <summary>Units fetched ahead and not yet started.</summary>
    public int AheadCount => _ahead.Count;

    /// <summary>
    /// A unit started after its fetch ahead ended: a finished fetch is reported in this frame's update (at once when
    /// a completion call started it); anything else runs the unit the ordinary way, resuming what arrived.
    /// </summary>
    private void Adopt(DownloadUnit unit, DownloadFileMac? fetched)
    {
        // Forgotten meanwhile (the lists were cleared): nothing to report.
        if (!allJob.ContainsKey(unit)) return;
        if (fetched is { State: DownloadMacState.Complete })
        {
            completeJob[unit] = fetched;
            return;
        }
        var job = new DownloadFileMac(unit, _clock, _cancel.Token);
        allJob[unit] = job;
        runningRoutine[unit] = job;
        StartCoroutine(job.DownloadRoutine());
    }

    /// <summary>Adopts the started units whose fetch ahead has ended since; checked by the update itself, so no frame is lost waiting on a routine.</summary>
    private void AdoptEnded()
    {
        for (int i = 0; i < _adopted.Count;)
        {
            var (unit, (fetched, run)) = _adopted.GetAt(i);
            if (!run.IsCompleted) { i++; continue; }
            _adopted.RemoveAt(i);
            Adopt(unit, fetched);
        }
    }

    public void RemoveErrorDownloadUnit(DownloadUnit unit) => allJob.Remove(unit);

    /// <summary>Forgets the first unit called <paramref name="nameStr"/>, so it may be downloaded again.</summary>
    public void RemoveAllList(string nameStr)
    {
        if (string.IsNullOrEmpty(nameStr)) return;
        foreach (var u in allJob.Keys)
            if (u.name == nameStr) { allJob.Remove(u); return; }
    }

    public void ClearAllList()
    {
        allJob.Clear();
        _followers.Clear();
        _ahead.Clear();
        _adopted.Clear();
        runningRoutine.Clear();
        completeJob.Clear();
        errorJob.Clear();
        autoDownloadAfterErrorDic.Clear();
    }

    /// <summary>True when some network interface other than loopback is up.</summary>
    public bool CheckNetworkActive()
    {
        try
        {
            foreach (var n in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
                    && n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (System.Net.NetworkInformation.NetworkInformationException e)
        {
            GameFrameworkHelper.DebugLog(debugTag, "no network facts: " + e.Message);
        }
        return false;
    }

    /// <summary>Units started and not yet removed (tests and tools look at it).</summary>
    public int JobCount => allJob.Count;
    /// <summary>Units waiting for a retry.</summary>
    public int WaitingRetryCount => autoDownloadAfterErrorDic.Count;
    public bool IsWaitingForRetry(DownloadUnit unit) => autoDownloadAfterErrorDic.ContainsKey(unit);
    /// <summary>The unit's current job, while the manager holds one.</summary>
    public DownloadFileMac? JobOf(DownloadUnit unit) => allJob.GetValueOrDefault(unit);

    public override void Init() => _lastClockReading = _clock.Now;

    protected override void OnDestroy()
    {
        _cancel.Cancel();
        base.OnDestroy();
    }

    protected override void OnApplicationQuit() => _cancel.Cancel();

    protected override void Update()
    {
        // 1. Running jobs: pick up the ended ones to report now, tell the rest's progress.
        if (runningRoutine.Count > 0)
        {
            foreach (var (u, job) in runningRoutine.ToArray())
            {
                switch (job.State)
                {
                    case DownloadMacState.Complete: completeJob[u] = job; runningRoutine.Remove(u); break;
                    case DownloadMacState.Error: errorJob[u] = job; runningRoutine.Remove(u); break;
                    default: Call(() => u.progressFunc?.Invoke(u, job.CurSize, job.AllSize), u, "progressFunc"); break;
                }
            }
        }

        // 2. Completions, and those of units fetched ahead that a completion call starts.
        AdoptEnded();
        while (completeJob.Count > 0)
        {
            var done = completeJob.Values.ToArray();
            completeJob.Clear();
            foreach (var job in done)
            {
                var u = job._downUnit;
                autoDownloadAfterErrorDic.Remove(u);
                Call(() => u.progressFunc?.Invoke(u, u.size, u.size), u, "progressFunc");
                GameFrameworkHelper.DebugLog(debugTag, "下载完成 " + u.downUrl);
                Call(() => u.completeFunc?.Invoke(u), u, "completeFunc");
                TellFollowers(u, f => Call(() => f.completeFunc?.Invoke(f), f, "completeFunc"), last: true);
            }
            AdoptEnded();
        }

        // 3. Errors.
        if (errorJob.Count > 0)
        {
            var failed = errorJob.Values.ToArray();
            errorJob.Clear();
            foreach (var job in failed)
            {
                var u = job._downUnit;
                GameFrameworkHelper.DebugError(debugTag, "下载错误 " + u.downUrl + " " + job.Error);
                Call(() => u.errorFunc?.Invoke(u, job.Error), u, "errorFunc");
                TellFollowers(u, f => Call(() => f.errorFunc?.Invoke(f, job.Error), f, "errorFunc"), last: !u.autoDownloadAfterError);
                if (u.autoDownloadAfterError)
                {
                    if (autoDownloadAfterErrorDic.TryGetValue(u, out var retry)) retry.CheckTrigger = true;
                    else autoDownloadAfterErrorDic[u] = new DownloadAfterErrorInfo();
                    GameFrameworkHelper.DebugLog(debugTag, "加入重试 " + u.downUrl);
                }
            }
        }

        // 4. Retries.
        float now = _clock.Now;
        float delta = Math.Max(0f, now - _lastClockReading);
        _lastClockReading = now;
        for (int i = 0; i < autoDownloadAfterErrorDic.Count;)
        {
            var (u, retry) = autoDownloadAfterErrorDic.GetAt(i);
            if (retry.CheckTrigger)
            {
                retry.CheckTime += delta;
                if (retry.CheckNum < _errorDownLoadCheckTime.Length && retry.CheckTime >= _errorDownLoadCheckTime[retry.CheckNum])
                {
                    retry.CheckNum++;
                    retry.CheckTime = 0;
                    retry.CheckTrigger = false;
                    bool last = retry.CheckNum >= _errorDownLoadCheckTime.Length;
                    if (last)
                    {
                        u.autoDownloadAfterError = false;
                        autoDownloadAfterErrorDic.RemoveAt(i);
                    }
                    allJob.Remove(u);
                    GameFrameworkHelper.DebugLog(debugTag, $"重试 {retry.CheckNum} " + u.downUrl);
                    DownloadRoutine(u, false);
                    if (last) continue;
                }
            }
            i++;
        }
    }

    private static void Call(Action call, DownloadUnit u, string which)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, $"{debugTag} {which} of {u.name} ({u.downUrl})"); }
    }
}
