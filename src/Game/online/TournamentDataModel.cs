using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;

namespace Pondrel.Game.Online;

/// <summary>
/// The tournament as the player holds it: the saved state (stars, mode, state, end, pending claim), the
/// tournament clock, the seasons of the last answer, the rank and reward lists with the own row and rank,
/// and the countdown text. It lives for the whole process; its mediator ties it to the game's notifications.
/// </summary>
[PlayerState]
public sealed class TournamentDataModel : FrameSingleton<TournamentDataModel>, IHeldService
{
    /// <summary>The tournament's countdown in the countdown runner.</summary>
    public const int Id = GameTimeManager.TournamentId;
    /// <summary>The tournament's asset archive.</summary>
    public const string FileName = GameDef.UILAYER_PATH_LEADERBOARD;
    public const int UnknownUnlockLevel = 9999999;

    public const string KeyStarCount = "leaderboard_id_1";
    public const string KeyTimeState = "leaderboard_id_2";
    public const string KeyMode = "leaderboard_id_3";
    public const string KeyEndTime = "leaderboard_id_4";
    public const string KeyCanClaimReward = "leaderboard_id_5";
    public const string KeyRewardData = "leaderboard_id_6";
    public const string KeyRankData = "leaderboard_id_7";

    /// <summary>The level to pass: the tournament is open when the current level is above it.</summary>
    public static int UnlockLevel { get => Season.Get().UnlockLevel; set => Season.Get().UnlockLevel = value; }
    /// <summary>The largest asset version seen in a season.</summary>
    public static int AssetsVersion { get => Season.Get().AssetsVersion; set => Season.Get().AssetsVersion = value; }
    /// <summary>The last non-empty asset address seen in a season.</summary>
    public static string AssetsUrl { get => Season.Get().AssetsUrl; set => Season.Get().AssetsUrl = value; }

    private static readonly ServiceSlot<SeasonFacts> Season = new(() => new SeasonFacts(), ServiceLife.Player);

    private sealed class SeasonFacts
    {
        public int UnlockLevel = UnknownUnlockLevel;
        public int AssetsVersion;
        public string AssetsUrl = "";
    }

#pragma warning disable IDE1006
    private int mCurStar;
    private string mCurMode = "";
    private TimeState mCurTimeState;
    private DateTime mCurEndTime;
    private bool mCanClaimReward;
    private readonly TimeSpan zeroTimeSpan = TimeSpan.Zero;
    /// <summary>Receivers of the countdown text (entrance, events tab, screens, win screen).</summary>
    public Action<string>? TimeTickAction;
    /// <summary>The tournament clock: the network's UTC time, advanced a second per countdown tick.</summary>
    public DateTime TimeForNow;
    /// <summary>The countdown's format from one day on ({0} days, {1} hours); empty until the texts are loaded.</summary>
    public string timeFormatStr = "";
    public JsonClaimReward? jsonClaimReward;
    public JsonJoinOrUploadscore? jsonJoinOrUploadscore;
    public readonly List<JsonTimeAndRank> jsonTimeAndRanks = new();
    public RankItem?[]? jsonRank;
    public RewardItem?[]? jsonReward;
    private int myrank = 1;
    /// <summary>The player has just joined or just become eligible; the win screen clears it.</summary>
    public bool JoinNew;
    public readonly List<RankItem> rankItems = new();
    public readonly List<RewardItem> rewardItems = new();
#pragma warning restore IDE1006

    private TournamentDataModel()
    {
        ApplicationFacade.Current.RegisterMediator(new TournamentDataModelMediator());
    }

    private static UserFileData Store => UserFileData.GetInstance();

    // ---------- saved state ----------

    public int CurStar
    {
        get => mCurStar;
        set { mCurStar = value; Store.SetIntForKey(KeyStarCount, value); }
    }

    /// <summary>The store keeps the last mode when it is set to empty.</summary>
    public string CurMode
    {
        get => mCurMode;
        set { mCurMode = value ?? ""; Store.SetStringForKey(KeyMode, mCurMode); }
    }

    public TimeState CurTimeState
    {
        get => mCurTimeState;
        set
        {
            if (value == mCurTimeState) return;
            mCurTimeState = value;
            // Saved and told before the tick, so that a state the tick moves on (a joined season already over) is the one kept.
            Store.SetIntForKey(KeyTimeState, (int)value);
            ApplicationFacade.Notify(ApplicationFacade.LeaderboardTimestatechange, value);
            TickTime();
        }
    }

    public DateTime CurEndTime
    {
        get => mCurEndTime;
        set
        {
            if (value == mCurEndTime) return;
            mCurEndTime = value;
            Store.SetStringForKey(KeyEndTime, TournamentTime.Write(value));
        }
    }

    /// <summary>The service accepted a claim; the reward waits to be granted.</summary>
    public bool CanClaimReward
    {
        get => mCanClaimReward;
        set { mCanClaimReward = value; Store.SetBoolForKey(KeyCanClaimReward, value); }
    }

    /// <summary>The player's place; 0 while the last rank list does not hold the player.</summary>
    public int MyRank { get => myrank; set => myrank = value; }
    public RankItem? MyRankItem { get; set; }

    /// <summary>How far ahead a joined season's end can lie: the service's seasons last a week.</summary>
    public static readonly TimeSpan LongestSeason = TimeSpan.FromDays(7);

    public TimeSpan RemainTime => mCurEndTime > TimeForNow ? mCurEndTime - TimeForNow : zeroTimeSpan;

    public DateTime GetNowTime() => TimeForNow;

    public void UpdateSecond() => TimeForNow = TimeForNow.AddSeconds(1);

    /// <summary>The network's UTC time when the SDK knows it, else the device's local time.</summary>
    public void SyncTimeFromSDK()
    {
        var now = GameClock.LocalNow;
        long seconds = QVSDK.getRealNetUTCTimeSec();
        if (seconds != 0) now = DateTime.UnixEpoch.AddSeconds(seconds);
        TimeForNow = now;
    }

    /// <summary>Loads the saved state; at start-up once the network time is known, and after a cloud restore.</summary>
    public void InitParam()
    {
        var store = Store;
        mCurStar = store.GetIntForKey(KeyStarCount, 0);
        mCurMode = store.GetStringForKey(KeyMode, "");
        int state = store.GetIntForKey(KeyTimeState, 0);
        mCurTimeState = Enum.IsDefined((TimeState)state) ? (TimeState)state : TimeState.NotStart;
        mCanClaimReward = store.GetBoolForKey(KeyCanClaimReward, false);
        var endText = store.GetStringForKey(KeyEndTime, "");
        if (endText.Length > 0)
        {
            mCurEndTime = TournamentTime.TryParseRowTime(endText, out var end) ? end : DateTime.MinValue;
            // An end further ahead than a season can reach came from a wrong clock: count from now instead. The
            // whole span counts: days of the month alone took a season joined on its first day for one.
            if (mCurEndTime - TimeForNow > LongestSeason) CurEndTime = TimeForNow;
        }
        SyncTimeFromSDK();
        if (mCurTimeState == TimeState.IsRunning) RefreshState();
    }

    /// <summary>Back to not taking part: no stars, no mode, the end now; the save goes to the cloud.</summary>
    public void ResetParam()
    {
        CurStar = 0;
        CurMode = "";
        CurTimeState = TimeState.NotStart;
        CurEndTime = TimeForNow;
        CloudSyncManager.UploadData();
    }

    /// <summary>Moves the state on by the clock: a joined season that ended is due; between seasons the next one is found.</summary>
    public void RefreshState()
    {
        switch (mCurTimeState)
        {
            case TimeState.IsRunning:
                if (TimeForNow > mCurEndTime) CurTimeState = TimeState.End;
                break;
            case TimeState.NotStart:
                if (TimeForNow < mCurEndTime) break;
                var season = GetCurTimeJsonTimeAndRank();
                if (season != null) CurEndTime = season.endTime;
                else LeaderboardSDK.Instance?.RequestSeasonsBetweenSeasons();
                break;
        }
    }

    /// <summary>Refreshes the state and hands the countdown text to the receivers; empty once the season ended.</summary>
    public void TickTime()
    {
        RefreshState();
        TimeTickAction?.Invoke(mCurTimeState == TimeState.End ? "" : CountdownText(RemainTime));
    }

    internal string CountdownText(TimeSpan remain)
    {
        if (remain.TotalDays < 1)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remain.Hours, remain.Minutes, remain.Seconds);
        if (timeFormatStr.Length == 0) return "";
        try { return string.Format(CultureInfo.InvariantCulture, timeFormatStr, remain.Days, remain.Hours); }
        catch (FormatException)
        {
            Log.Error($"TournamentDataModel: the countdown format '{timeFormatStr}' does not take days and hours.");
            return "";
        }
    }

    /// <summary>The first season of the last answer that holds now; null between seasons.</summary>
    public JsonTimeAndRank? GetCurTimeJsonTimeAndRank()
    {
        foreach (var s in jsonTimeAndRanks)
            if (s.startTime <= TimeForNow && TimeForNow <= s.endTime) return s;
        return null;
    }

    // ---------- answers ----------

    /// <summary>Reads a time-and-rank answer, one season per text in message order.</summary>
    public void SetJsonTimeAndRank(IReadOnlyList<string> texts)
    {
        jsonTimeAndRanks.Clear();
        bool anyRank = false;
        foreach (var text in texts)
        {
            var season = TournamentJson.Read<JsonTimeAndRank>(text);
            if (season == null) continue;
            Log.Info("TournamentDataModel: season " + TournamentJson.Season(season));
            season.InitTime();
            TakeSeasonLevels(season);
            jsonTimeAndRanks.Add(season);
            if (season.rank != null)
            {
                anyRank = true;
                jsonRank = season.rank;
                GetRankItems(true);
                DataTool.RankDataSerialize(jsonRank);
                if (mCurTimeState == TimeState.NotStart)
                {
                    // The service only lists rows of a season the player is in: so the player has joined it.
                    if (MyRankItem != null) CurStar = MyRankItem.AR_SC;
                    CurMode = season.gametype ?? "";
                    CurEndTime = season.endTime;
                    CurTimeState = TimeState.IsRunning;
                }
            }
            if (season.reward != null)
            {
                jsonReward = season.reward;
                GetRewardItems();
                DataTool.RewardDataSerialize(jsonReward);
            }
        }
        if (!anyRank && !CanClaimReward) ResetParam();
    }

    // A later season replaces a known unlock level only when it brings newer assets.
    private static void TakeSeasonLevels(JsonTimeAndRank season)
    {
        bool newer = season.AssetsVersion > AssetsVersion;
        if (UnlockLevel == UnknownUnlockLevel || newer)
            UnlockLevel = Math.Max(season.UnlockLevel, FirebaseConfigHelper.GetInstance().GetLeaderboard()?.mUnlockLevel ?? 0);
        if (newer) AssetsVersion = season.AssetsVersion;
        if (!string.IsNullOrEmpty(season.AssetsUrlAndroid)) AssetsUrl = season.AssetsUrlAndroid;
    }

    /// <summary>Reads a join or upload answer; the own row keeps the larger of its stars and the local count.</summary>
    public void SetJsonJoinOrUploadscore(string text)
    {
        var answer = TournamentJson.Read<JsonJoinOrUploadscore>(text);
        if (answer == null) return;
        jsonJoinOrUploadscore = answer;
        TakeRank(answer.rank, true);
        TakeReward(answer.reward);
    }

    /// <summary>Reads a claim answer; here the service's star count wins.</summary>
    public void SetJsonClaimReward(string text)
    {
        var answer = TournamentJson.Read<JsonClaimReward>(text);
        if (answer == null) return;
        jsonClaimReward = answer;
        TakeReward(answer.reward);
        TakeRank(answer.rank, false);
    }

    private void TakeRank(RankItem?[]? rows, bool isCoverMax)
    {
        if (rows == null) return;
        jsonRank = rows;
        GetRankItems(isCoverMax);
        DataTool.RankDataSerialize(rows);
    }

    private void TakeReward(RewardItem?[]? rows)
    {
        if (rows == null) return;
        jsonReward = rows;
        GetRewardItems();
        DataTool.RewardDataSerialize(rows);
    }

    // ---------- lists ----------

    /// <summary>The reward table: the last one received, else the backup, else as it was.</summary>
    public List<RewardItem> GetRewardItems()
    {
        var source = jsonReward;
        if (source == null)
        {
            var backup = DataTool.GetRewardItemByFileData();
            if (backup == null || backup.Length == 0) return rewardItems;
            source = backup;
        }
        rewardItems.Clear();
        foreach (var row in source)
            if (row != null) rewardItems.Add(row);
        return rewardItems;
    }

    /// <summary>The sorted, numbered rank list: the last one received, else the backup, else the own row alone.</summary>
    public List<RankItem> GetRankItems(bool isCoverMax)
    {
        if (jsonRank == null || jsonRank.Length == 0)
        {
            var backup = DataTool.GetRankItemByFileData();
            if (backup != null && backup.Length > 0)
            {
                Fill(backup);
                SortItem(true);
            }
            else if (rankItems.Count == 0) AddOwnRowAlone();
            return rankItems;
        }
        Fill(jsonRank);
        SortItem(isCoverMax);
        return rankItems;
    }

    private void Fill(RankItem?[] rows)
    {
        rankItems.Clear();
        foreach (var row in rows)
            if (row != null) rankItems.Add(row);
    }

    private void AddOwnRowAlone()
    {
        var own = new RankItem
        {
            rank = 1,
            AR_SC = mCurStar,
            AR_NM = LeaderboardHead.Name,
            AR_HD = LeaderboardHead.Head,
            AR_UID = QVSDK.getTGADistinctID(),
            AR_LU = TournamentTime.Write(GameClock.LocalNow),
        };
        rankItems.Add(own);
        MyRankItem = own;
        myrank = 1;
    }

    /// <summary>Finds the own row, sorts by stars (more first) then by update time (earlier first) and numbers the rows.</summary>
    public void SortItem(bool isCoverMax)
    {
        var ownId = QVSDK.getTGADistinctID();
        RankItem? own = string.IsNullOrEmpty(ownId) ? null : rankItems.FirstOrDefault(r => r != null && r.AR_UID == ownId);
        if (own != null)
        {
            CurStar = isCoverMax ? Math.Max(own.AR_SC, mCurStar) : own.AR_SC;
            own.AR_SC = mCurStar;
        }
        rankItems.RemoveAll(r => r == null);
        bool unreadable = false;
        var sorted = rankItems.OrderByDescending(r => r.AR_SC).ThenBy(r => r, Comparer<RankItem>.Create((a, b) =>
        {
            if (TournamentTime.TryParseRowTime(a.AR_LU, out var ta) && TournamentTime.TryParseRowTime(b.AR_LU, out var tb)) return ta.CompareTo(tb);
            unreadable = true;
            return 0; // the sort is stable: the first of the two stays first
        })).ToList();
        if (unreadable) Log.Warn("TournamentDataModel:SortItem parse datatime erro!");
        rankItems.Clear();
        rankItems.AddRange(sorted);
        for (int i = 0; i < rankItems.Count; i++) rankItems[i].rank = i + 1;
        // A player missing from the list holds no place in it: never the leader by default, and no reward.
        MyRankItem = own;
        myrank = own?.rank ?? 0;
    }

    /// <summary>The reward row whose range holds the own rank, with its index; null for an unranked player or a rank outside every range.</summary>
    public RewardItem? GetMyReward(out int rewardIndex)
    {
        rewardIndex = 0;
        if (rewardItems.Count == 0)
        {
            Log.Info("+++MySdkTool+++  GetMyReward null");
            return null;
        }
        if (myrank < 1) return null;
        for (int i = 0; i < rewardItems.Count; i++)
        {
            var row = rewardItems[i];
            if (row.min <= myrank && myrank <= row.max)
            {
                rewardIndex = i;
                return row;
            }
        }
        return null;
    }

    // A dropped model must not hear the next run's notifications.
    void IHeldService.Release() => ApplicationFacade.Current.RemoveMediator(TournamentDataModelMediator.NAME);
}
