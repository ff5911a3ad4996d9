using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// Runs every HTTP download of the game as a routine on the main thread, reports completion, errors and
/// progress from its per-frame update (one frame after a download ends), and retries failed units after
/// 5, 30, 60, 300 and 600 seconds. A unit whose target and address it has already taken is refused.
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

    /// <summary>Starts the unit and returns at once; a refused unit is dropped without any delegate call.</summary>
    public void DownloadRoutine(DownloadUnit? info, bool AutoDownloadAfterErrorCheck)
    {
        GameFrameworkHelper.DebugLog(debugTag, "下载 " + (info?.downUrl ?? "(none)"));
        if (info == null) return;
        if (allJob.ContainsKey(info)) return;
        foreach (var u in allJob.Keys)
            if (u.savePath == info.savePath && u.downUrl == info.downUrl) return;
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

        var job = new DownloadFileMac(info, _clock, _cancel.Token);
        info.downLoadType = 2;
        if (!allJob.TryAdd(info, job))
        {
            GameFrameworkHelper.DebugError(debugTag, "could not file the download of " + info.downUrl);
            return;
        }
        runningRoutine[info] = job;
        StartCoroutine(job.DownloadRoutine());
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
        // 1. Completions found last frame.
        if (completeJob.Count > 0)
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
            }
        }

        // 2. Errors found last frame.
        if (errorJob.Count > 0)
        {
            var failed = errorJob.Values.ToArray();
            errorJob.Clear();
            foreach (var job in failed)
            {
                var u = job._downUnit;
                GameFrameworkHelper.DebugError(debugTag, "下载错误 " + u.downUrl + " " + job.Error);
                Call(() => u.errorFunc?.Invoke(u, job.Error), u, "errorFunc");
                if (u.autoDownloadAfterError)
                {
                    if (autoDownloadAfterErrorDic.TryGetValue(u, out var retry)) retry.CheckTrigger = true;
                    else autoDownloadAfterErrorDic[u] = new DownloadAfterErrorInfo();
                    GameFrameworkHelper.DebugLog(debugTag, "加入重试 " + u.downUrl);
                }
            }
        }

        // 3. Running jobs: pick up the ended ones for next frame's report, tell the rest's progress.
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
