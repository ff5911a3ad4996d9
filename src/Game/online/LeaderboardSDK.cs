using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;

namespace Pondrel.Game.Online;

/// <summary>One queued tournament request.</summary>
public sealed class LeaderboardFunc
{
    public delegate void GetValueCallback(bool isGetValueSuc);

#pragma warning disable IDE1006
    /// <summary>Sends the request to the SDK when it leaves the queue.</summary>
    public readonly Action start;
    /// <summary>Told whether the answer was a success; may be absent.</summary>
    public readonly GetValueCallback? end;
#pragma warning restore IDE1006
    public readonly LeaderboardSDK.OptionType Kind;
    /// <summary>A busy service's retry waits until this unscaled time.</summary>
    internal float NotBefore;

    public LeaderboardFunc(LeaderboardSDK.OptionType kind, Action start, GetValueCallback? end)
    {
        Kind = kind;
        this.start = start;
        this.end = end;
    }
}

/// <summary>
/// The only way to the tournament service: claims, season lists, joins and score uploads go out one at a
/// time from a queue, and their answers become calls on <see cref="TournamentDataModel"/>. It starts the
/// tournament once the network time is known and takes the tournament clock again on every resume.
/// </summary>
public sealed class LeaderboardSDK : Component
{
    public enum OptionType { None = 0, Claim = 1, GetTime = 2, Join = 3, UpScore = 4 }

    /// <summary>A request that has had no whole answer by then finishes as failed.</summary>
    public const float AnswerTimeoutSeconds = 20f;
    /// <summary>A busy service is asked again after this, doubling with each busy answer in a row up to the most.</summary>
    public const float FirstRetryDelay = 2f;
    public const float MostRetryDelay = 60f;
    /// <summary>Between seasons the season list is asked for at most this often.</summary>
    public const float BetweenSeasonsInterval = 60f;

    private static readonly ServiceSlot<LeaderboardSDK> InstanceSlot = new();
    private static LeaderboardSDK? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

#pragma warning disable IDE1006
    public OptionType nowOption;
    public LeaderboardFunc? nowLeaderboardFunc;
    public bool isGetCallback;
    public bool isCallbackGetValueSuc;
    public bool canOpenNextCallback = true;
    public readonly List<string> configs = new();
    public readonly Queue<LeaderboardFunc> funcQuene = new();
    public bool init;
#pragma warning restore IDE1006

    /// <summary>Where the answers come from; the scene's callback helper unless a test gives its own.</summary>
    internal QVSDKCallBackHelper? Callbacks;

    private float _sentAt;
    private int _busyInARow;
    private float _lastBetweenSeasons = float.NegativeInfinity;

    /// <summary>The scene's queue, registered when it is created; none once its scene is gone.</summary>
    public static LeaderboardSDK? Instance =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance : null;

    private static TournamentDataModel Model => TournamentDataModel.GetInstance();
    private static float Now => Time.unscaledTime;

    static LeaderboardSDK() => FirebaseConfigLeaderboard.TournamentSwitch.Answer(FirebaseConfigLeaderboard.QueueAnswer, () => Instance is { } queue ? queue.StartInit : null);

    protected override void Awake() => _instance = this;

    protected override void Start() => Model.SyncTimeFromSDK();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Model.SyncTimeFromSDK();
    }

    // ---------- start-up ----------

    /// <summary>Starts the tournament once per run, when it is open.</summary>
    public void StartInit(bool ifOpen)
    {
        if (!ifOpen || init) return;
        init = true;
        var helper = Callbacks ?? QVSDKCallBackHelper.GetInstance();
        helper.delRankTryClaimReward += ActiveRankClaimRewardCallback;
        helper.delRankGetActiveTime += GetActiveTimeAndRankCallback;
        helper.delRankJoin += JoinActiveCallback;
        helper.delRankUploadScore += ActiveUploadScoreCallback;
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        while (QVSDK.getRealNetUTCTimeSec() == 0) yield return null;
        Model.InitParam();
        LeaderboardClaimReward();
        LeaderboardGetTimeAndRank(ok =>
        {
            if (ok) StartCoroutine(LeaderboardRun.GetInstance().InitConfig());
        });
    }

    /// <summary>After a cloud restore: the restored state, then a fresh claim and season list.</summary>
    public void OnCloudSync()
    {
        Model.InitParam();
        LeaderboardClaimReward();
        LeaderboardGetTimeAndRank(ok =>
        {
            if (!ok) return;
            ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
            GameTimeManager.GetInstance()?.TournamentCountDownFunc(TournamentDataModel.Id);
        });
    }

    // ---------- requests ----------

    public void LeaderboardClaimReward(LeaderboardFunc.GetValueCallback? end = null) =>
        RunSDKFunc(new LeaderboardFunc(OptionType.Claim, QVSDK.ClaimReward, end));

    public void LeaderboardGetTimeAndRank(LeaderboardFunc.GetValueCallback? end = null) =>
        RunSDKFunc(new LeaderboardFunc(OptionType.GetTime, QVSDK.GetActiveTimeAndRank, end));

    public void LeaderboardJoinActive(string mode, int starCount, string? head, string? name, LeaderboardFunc.GetValueCallback? end)
    {
        var body = TournamentJson.JoinRequest(mode, starCount, head, name);
        RunSDKFunc(new LeaderboardFunc(OptionType.Join, () => QVSDK.JoinActive(body), end));
    }

    public void LeaderboardUploadScore(string mode, int score, LeaderboardFunc.GetValueCallback? end)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "+++MySdkTool+++  upScore mode {0} score {1}", mode, score));
        RunSDKFunc(new LeaderboardFunc(OptionType.UpScore, () => QVSDK.ActiveUploadScore(mode, score), end));
    }

    /// <summary>Sends the player's name or avatar at once; not queued, never answered.</summary>
    public static void LeaderboardModifyProperty(string? name, string? head) =>
        QVSDK.ActiveModifyProperty(TournamentJson.PropertyRequest(name, head));

    public void RunSDKFunc(LeaderboardFunc func) => funcQuene.Enqueue(func);

    /// <summary>Season lists waiting or in flight.</summary>
    public int PendingTimeAndRank =>
        funcQuene.Count(f => f.Kind == OptionType.GetTime) + (!canOpenNextCallback && nowOption == OptionType.GetTime ? 1 : 0);

    /// <summary>
    /// Asks for the season list while no season holds now; at most one such list waits, and not more often
    /// than once a minute, since between seasons every tick and every won level would ask again. False when not asked.
    /// </summary>
    public bool RequestSeasonsBetweenSeasons(LeaderboardFunc.GetValueCallback? end = null)
    {
        if (PendingTimeAndRank > 0 || Now - _lastBetweenSeasons < BetweenSeasonsInterval) return false;
        _lastBetweenSeasons = Now;
        LeaderboardGetTimeAndRank(end);
        return true;
    }

    // ---------- the queue ----------

    protected override void Update()
    {
        if (canOpenNextCallback)
        {
            if (funcQuene.Count > 0 && funcQuene.Peek().NotBefore <= Now) StartRequest(funcQuene.Dequeue());
            return;
        }
        if (isGetCallback && HandleAnswer()) return;
        if (Now - _sentAt >= AnswerTimeoutSeconds)
        {
            Log.Warn($"LeaderboardSDK: no whole answer to the {nowOption} request in {AnswerTimeoutSeconds} s; it counts as failed.");
            isCallbackGetValueSuc = false;
            Finish();
        }
    }

    private void StartRequest(LeaderboardFunc func)
    {
        nowLeaderboardFunc = func;
        canOpenNextCallback = false;
        isGetCallback = false;
        configs.Clear();
        nowOption = func.Kind;
        _sentAt = Now;
        try { func.start(); }
        catch (Exception e)
        {
            Log.Exception(e, $"LeaderboardSDK: sending the {func.Kind} request");
            isCallbackGetValueSuc = false;
            Finish();
        }
    }

    /// <summary>Handles the answer of the request in flight; false while a season list still waits for messages.</summary>
    private bool HandleAnswer()
    {
        var first = configs.Count > 0 ? configs[0] : "";
        bool ok = isCallbackGetValueSuc;
        switch (nowOption)
        {
            case OptionType.Join:
            case OptionType.UpScore:
                if (!ok) CheckMsgFaild(first);
                else
                {
                    if (configs.Count > 0) Model.SetJsonJoinOrUploadscore(first);
                    if (nowOption == OptionType.Join && Model.GetCurTimeJsonTimeAndRank() is { } season)
                    {
                        var e = season.endTime;
                        SdkHooks.AnalyticsEvent(67, string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}{2:D2}", e.Year, e.Month, e.Day), null);
                    }
                }
                break;
            case OptionType.GetTime:
                if (ok)
                {
                    if (configs.Count != 3) return false;
                    Log.Info("+++MySdkTool+++ TimeGet");
                    Model.SetJsonTimeAndRank(configs.ToList());
                    Finish();
                    ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
                    return true;
                }
                CheckMsgFaild(first);
                break;
            case OptionType.Claim:
                if (ok)
                {
                    if (configs.Count > 0) Model.SetJsonClaimReward(first);
                    Model.CanClaimReward = true;
                }
                else CheckMsgFaild(first);
                break;
        }
        Finish();
        return true;
    }

    /// <summary>The request in flight is done: its completion hears the success flag and the next may start.</summary>
    private void Finish()
    {
        var func = nowLeaderboardFunc;
        bool ok = isCallbackGetValueSuc;
        if (ok) _busyInARow = 0;
        nowLeaderboardFunc = null;
        nowOption = OptionType.None;
        isGetCallback = false;
        canOpenNextCallback = true;
        func?.end?.Invoke(ok);
    }

    /// <summary>What a failure answer's code asks for.</summary>
    public void CheckMsgFaild(string text)
    {
        Log.Info("+++MySdkTool+++  CheckMsgFaild---- " + text);
        var msg = TournamentJson.Read<LeaderboardFaildMSG>(text);
        if (msg == null)
        {
            Log.Error("+++MySdkTool+++  CheckMsgFaild----error:--- " + text);
            return;
        }
        var failed = nowLeaderboardFunc;
        switch (msg.code)
        {
            case 0:
                // Nothing to claim for a season that ended here: it was granted elsewhere, so start afresh.
                if (nowOption == OptionType.Claim && Model.CurTimeState == TimeState.End && !Model.CanClaimReward)
                {
                    Model.ResetParam();
                    LeaderboardGetTimeAndRank(ok =>
                    {
                        if (ok && LeaderboardRun.GetInstance().IsInitAll) ApplicationFacade.Notify(ApplicationFacade.RankRefresh);
                    });
                }
                break;
            case 1:
                if (failed == null) break;
                _busyInARow++;
                failed.NotBefore = Now + Math.Min(MostRetryDelay, FirstRetryDelay * MathF.Pow(2, _busyInARow - 1));
                funcQuene.Enqueue(failed);
                break;
            case 2:
                LeaderboardClaimReward(PassedOn(failed));
                break;
            case 3:
                LeaderboardGetTimeAndRank(PassedOn(failed));
                break;
            case 4:
                LeaderboardRun.GetInstance().CloseLeaderboard();
                break;
        }
    }

    // A join's completion means "joined": the claim or season list that replaces it must not report that.
    private static LeaderboardFunc.GetValueCallback? PassedOn(LeaderboardFunc? failed) =>
        failed == null || failed.Kind == OptionType.Join ? null : failed.end;

    // ---------- answers ----------

    public void ActiveRankClaimRewardCallback(int nSuc, string jsonData) => Received(OptionType.Claim, nSuc, jsonData);
    public void GetActiveTimeAndRankCallback(int nSuc, string jsonData) => Received(OptionType.GetTime, nSuc, jsonData);
    public void JoinActiveCallback(int nSuc, string jsonData) => Received(OptionType.Join, nSuc, jsonData);
    public void ActiveUploadScoreCallback(int nSuc, string jsonData) => Received(OptionType.UpScore, nSuc, jsonData);

    private void Received(OptionType kind, int nSuc, string? jsonData)
    {
        var text = jsonData ?? "";
        Log.Info($"LeaderboardSDK: {kind} answer {nSuc}, {text.Length} characters");
        // After a time-out a late answer would be taken for the next request's.
        if (canOpenNextCallback || kind != nowOption)
        {
            Log.Warn($"LeaderboardSDK: a {kind} answer came while {(canOpenNextCallback ? "nothing" : nowOption.ToString())} was asked; it is dropped.");
            return;
        }
        configs.Add(text);
        isCallbackGetValueSuc = nSuc == 1;
        isGetCallback = true;
    }

}
