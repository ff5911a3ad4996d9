/*
 * Keeps play counters in Preferences and compares them with the rules of a stored table, sending
 * an event for each rule that is due. Init sets the storage path and the first-start time, so it
 * must run before ReadLocalRemoteConfig, which loads the rules and decides whether they are
 * active. From then on Update adds play time every 30 seconds and calls SendEvent. The rules,
 * their period and the active flag are static state shared through HeldState.
 * CanDownLoadThisConfig and SaveDownLoadTime keep the day mark that limits downloads, and a
 * refused table resets that mark.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Fires the Firebase events of the downloaded rule table "remote-config-v2.csv" once the player's counters
/// (interstitials, videos, level, app starts, minutes of play, purchases) reach a multiple of a rule's
/// thresholds. The counters live in the preference store; the rules are active only for the number of days
/// from the first start that the table names, and are switched off for good after that.
/// </summary>
public sealed class RemoteCsVEventManager : ComponentSingleton<RemoteCsVEventManager>, IRemoteRulesFile
{
    public const string DirName = "RemoteCsvConfigEvent";
    public const string FileName = "remote-config-v2";
    public const string Ext = ".csv";
    public const string DownLoadUrl = ContentHostSettings.AnalyticsRulesRemotePath;

    /// <summary>
    /// Missing or 1 means the rules may run; 0 is written once the period is over, and nothing in
    /// this class sets it back.
    /// </summary>
    public const string NeedSendEventKey = "RcE_send";
    public const string FirstOpenAppTime = "RcE_open_time";
    public const string LastDownloadConfigTime = "RcE_download_time";
    public const string InterstitialNumKey = "RcE_inter_num";
    public const string VideoNumKey = "RcE_video_num";
    public const string SessionCountKey = "RcE_session_num";
    public const string SessionTimeKey = "RcE_session_time";
    public const string PurchaseCountKey = "RcE_purchase_count";

    /// <summary>
    /// Must change together with MinutesPerTick: 30 seconds are the 0.5 minutes that a tick adds.
    /// </summary>
    public const float TickSeconds = 30f;
    /// <summary>Minutes of play one tick adds.</summary>
    public const float MinutesPerTick = 0.5f;

    /// <summary>
    /// Stands for "no first start stored".
    /// </summary>
    private const string NoTime = "#";
    /// <summary>
    /// Has three parts like a real day, so it passes the length check in CanDownLoadThisConfig, and
    /// matches no date, so a download is allowed.
    /// </summary>
    private const string NoDay = "#_#_#";

    public CSVTable? remoteConfig;
    public string rootP = "";
    /// <summary>
    /// Seconds gathered towards the next tick.
    /// </summary>
    public float Interval;

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public int RangeDay;
        /// <summary>
        /// Starts true, so Update counts play time even before a table is read; the empty list
        /// keeps SendEvent from firing anything meanwhile.
        /// </summary>
        public bool isNeedSend = true;
        public List<RemoteCsvValueEntity>? EntityList = new();
    }

    public static int RangeDay { get => Held.Get().RangeDay; set => Held.Get().RangeDay = value; }
    public static bool isNeedSend { get => Held.Get().isNeedSend; set => Held.Get().isNeedSend = value; }
    /// <summary>The rules of the last good read; null after a read that failed.</summary>
    public static List<RemoteCsvValueEntity>? EntityList { get => Held.Get().EntityList; set => Held.Get().EntityList = value; }

    private static DateTime Now() => GameClock.LocalNow;

    public override void Init()
    {
        rootP = StoragePath();
        try
        {
            // Written only when missing, because the rules' period is measured from this moment
            // and a later overwrite would extend it.
            if (Preferences.GetString(FirstOpenAppTime, NoTime) == NoTime)
            {
                var n = Now();
                Preferences.SetString(FirstOpenAppTime, string.Join("_", new[] { n.Year, n.Month, n.Day, n.Hour, n.Minute }.Select(Num)));
            }
        }
        catch (Exception e)
        {
            Log.Warn("save FirstOpenAppTime error! " + e.Message);
        }
        // Stands outside the try, so the app start is counted even when saving the first-start
        // time failed.
        AddSessionCount();
    }

    protected override void Update()
    {
        // While the rules are off, play time is not counted either.
        if (!isNeedSend) return;
        Interval += Time.deltaTime;
        if (Interval < TickSeconds) return;
        // Added before SendEvent so that the rules see the new half minute.
        AddSessionTime();
        Interval = 0;
        SendEvent();
    }

    // ---------- counters ----------

    public void AddInterstitialNum() => Raise(InterstitialNumKey);
    public void AddVideoCount() => Raise(VideoNumKey);
    public void AddPurchaseCount() => Raise(PurchaseCountKey);
    public void AddSessionCount() => Raise(SessionCountKey);

    public void AddSessionTime()
    {
        try { Preferences.SetFloat(SessionTimeKey, Preferences.GetFloat(SessionTimeKey, 0) + MinutesPerTick); }
        catch (Exception e) { Log.Warn($"RemoteCsVEventManager: {SessionTimeKey} not counted: {e.Message}"); }
    }

    private static void Raise(string key)
    {
        // A missing key counts from 0. A failure loses this one count and is logged, so the
        // calling ad or purchase code is not interrupted.
        try { Preferences.SetInt(key, Preferences.GetInt(key, 0) + 1); }
        catch (Exception e) { Log.Warn($"RemoteCsVEventManager: {key} not counted: {e.Message}"); }
    }

    public int GetInterstitialNum() => Counter(InterstitialNumKey);
    public int GetVideoCount() => Counter(VideoNumKey);
    public int GetSessionCount() => Counter(SessionCountKey);
    public int GetPurchaseCount() => Counter(PurchaseCountKey);

    public float GetSessionTime()
    {
        try { return Preferences.GetFloat(SessionTimeKey, 0); }
        catch (Exception) { return 0; }
    }

    private static int Counter(string key)
    {
        try { return Preferences.GetInt(key, 0); }
        catch (Exception) { return 0; }
    }

    public static bool IsNeedSendEventKey() => Preferences.GetInt(NeedSendEventKey, 1) == 1;

    // ---------- the table ----------

    /// <summary>(Re)reads the stored table; the rules become active when the table's period from the first start still runs.</summary>
    public void ReadLocalRemoteConfig()
    {
        try
        {
            remoteConfig = null;
            // Stays off until all checks below pass, so every early return leaves the rules
            // inactive.
            isNeedSend = false;
            if (!IsNeedSendEventKey()) return;

            var folder = Path.Combine(rootP, DirName);
            // A table damaged on the device is set aside and fetched again today, not on the next day.
            if (!DownloadedFileCheck.TableUsable(Path.Combine(folder, FileName + Ext), nameof(RemoteCsVEventManager)))
                Preferences.SetString(LastDownloadConfigTime, NoDay);
            // Without a file, the rules and RangeDay of an earlier read stay in force.
            if (File.Exists(Path.Combine(folder, FileName + Ext)))
            {
                remoteConfig = HostedTableLimits.LoadCapped(FileName + Ext, folder, HostedTableLimits.MaxAnalyticsRules, out var over);
                if (over != null)
                {
                    HostedTableLimits.RefuseStored(Path.Combine(folder, FileName + Ext), over, nameof(RemoteCsVEventManager));
                    // Clears the day mark so that CanDownLoadThisConfig allows another download
                    // today.
                    Preferences.SetString(LastDownloadConfigTime, NoDay);
                    // Skips ReadRules, so the refused table does not replace the rules already
                    // held.
                    remoteConfig = null;
                }
                if (remoteConfig != null) ReadRules(remoteConfig);
            }
            // A period of 0 or less means the table activates nothing.
            if (RangeDay <= 0) return;

            var opened = Preferences.GetString(FirstOpenAppTime, NoTime);
            if (opened == NoTime) return;
            var since = Now() - ParseOpenTime(opened);
            // The comparison is strict, so the rules still run at exactly RangeDay days. The cast
            // to double keeps a large day count from overflowing int.
            if (since.TotalSeconds > (double)RangeDay * GameGlobalDataModel.SecondsPerDay)
            {
                // Stored, so later app starts return early without reading the table.
                Preferences.SetInt(NeedSendEventKey, 0);
                return;
            }
            isNeedSend = true;
            // Fires at once, as the counters may have reached a threshold before this table
            // arrived.
            SendEvent();
        }
        catch (Exception e)
        {
            Log.Error("RemoteCsVEventManager ReadLocalRemoteConfig error!:" + e.Message);
            remoteConfig = null;
            EntityList = null;
            isNeedSend = false;
        }
    }

    private static DateTime ParseOpenTime(string text)
    {
        // Expects year, month, day, hour and minute as Init writes them. A bad part throws, and
        // ReadLocalRemoteConfig then turns the rules off.
        var p = text.Split('_').Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
        if (p.Length < 5) throw new FormatException($"first start '{text}' has {p.Length} of its 5 parts");
        return new DateTime(p[0], p[1], p[2], p[3], p[4], 0);
    }

    /// <summary>
    /// The rules of a table, replacing those of earlier reads so a fresh download supersedes the stored
    /// table. An unreadable table leaves no rules.
    /// </summary>
    private static void ReadRules(CSVTable table)
    {
        try
        {
            if (!table.DataObjDic.TryGetValue("Info", out var info)) throw new FormatException("the table has no Info row");
            // The value is not kept; the call only rejects the table when this cell is not a whole
            // number.
            Number(info, "Count");
            // Set before the rows are read, so a bad row further down leaves the new period with a
            // null EntityList.
            RangeDay = Number(info, "Day");
            var rules = new List<RemoteCsvValueEntity>();
            foreach (var row in table)
            {
                // These rows hold the column names, the column types and the table's settings, not
                // rules.
                if (row.ID is "id" or "int" or "Info") continue;
                rules.Add(new RemoteCsvValueEntity
                {
                    Id = row.ID,
                    Count = Number(row, "Count"),
                    Day = Number(row, "Day"),
                    InterstitialNum = Number(row, "InterstitialNum"),
                    VideoNum = Number(row, "VideoNum"),
                    LevelSuccessNum = Number(row, "LevelSuccessNum"),
                    LevelNum = Number(row, "LevelNum"),
                    SessionCount = Number(row, "SessionCount"),
                    SessionTime = Number(row, "SessionTime"),
                    PurchaseCount = Number(row, "PurchaseCount"),
                    FireBaseEvent = row.IsKeyExists("FireBaseEvent") ? row.GetValue("FireBaseEvent") : "",
                });
            }
            // Assigned only after every row has parsed, so a half-read table is never used.
            EntityList = rules;
        }
        catch (FormatException e)
        {
            Log.Warn("RemoteCsVEventManager: the rule table is unreadable; no rules until a good one is read: " + e.Message);
            EntityList = null;
        }
    }

    /// <summary>An empty or missing cell is 0; anything else must be a whole number.</summary>
    private static int Number(CSVDataObject row, string column)
    {
        var text = row.IsKeyExists(column) ? row.GetValue(column) : "";
        if (text.Length == 0) return 0;
        // Spaces around the number and a leading sign are accepted, so " -3 " gives -3; a cell of
        // spaces alone throws.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        throw new FormatException($"row '{row.ID}': '{text}' in '{column}' is not a whole number");
    }

    // ---------- firing ----------

    /// <summary>Fires every rule whose thresholds the counters have reached for its next firing.</summary>
    public void SendEvent()
    {
        try
        {
            var rules = EntityList;
            if (!IsNeedSendEventKey() || rules == null || !isNeedSend) return;
            long level = GameGlobalDataModel.GetInstance().CurLevel;
            foreach (var rule in rules)
            {
                // Read again for each rule.
                long inter = GetInterstitialNum(), video = GetVideoCount(), starts = GetSessionCount(), bought = GetPurchaseCount();
                double minutes = GetSessionTime();
                // Event "win" with id "7" gives "RcE_win_7". Changing either in the table starts
                // that rule's count afresh.
                var firingKey = "RcE_" + rule.FireBaseEvent + "_" + rule.Id;
                // The number of the next firing, starting at 1. As a long it keeps the products
                // below from overflowing int.
                long f = Preferences.GetInt(firingKey, 1);
                // Thresholds grow with each firing: with InterstitialNum 10, firing 3 needs 30
                // interstitials. A threshold of 0 is met by any counter from 0 up. Both level
                // columns are compared with CurLevel, so the higher one decides.
                bool met = rule.FireBaseEvent.Length > 0
                    && inter >= f * rule.InterstitialNum && video >= f * rule.VideoNum
                    && level >= f * rule.LevelSuccessNum && level >= f * rule.LevelNum
                    && starts >= f * rule.SessionCount && minutes >= f * rule.SessionTime
                    && bought >= f * rule.PurchaseCount;
                // Count is the most firings allowed: 3 permits firings 1 to 3 and blocks the
                // fourth. 0 sets no limit, and a negative Count never fires.
                bool allowed = rule.Count == 0 || (rule.Count > 0 && f <= rule.Count);
                if (!met || !allowed) continue;
                MySdkTool.MyFireBaseEventOld(rule.FireBaseEvent, null, null);
                // Moves on by one, so a rule fires at most once per call. With a threshold of 10
                // and a counter already at 30, it takes three calls to catch up.
                Preferences.SetInt(firingKey, (int)(f + 1));
            }
        }
        catch (Exception e)
        {
            // An exception ends this pass, and the remaining rules wait for the next call.
            Log.Error("RemoteCsVEventManager SendEvent:error" + e.Message);
        }
    }

    // ---------- the daily download ----------

    public bool CanDownLoadThisConfig()
    {
        try
        {
            var parts = Preferences.GetString(LastDownloadConfigTime, NoDay).Split('_');
            if (parts.Length < 3) throw new FormatException($"'{string.Join("_", parts)}' is not a day");
            var n = Now();
            // False only when all three parts equal today's local date, so the day changes at
            // local midnight.
            return !(parts[0] == Num(n.Year) && parts[1] == Num(n.Month) && parts[2] == Num(n.Day));
        }
        catch (Exception e)
        {
            Log.Error("RemoteCsVEventManager CanDownLoadThisConfig error:" + e.Message);
            // An unreadable mark allows the download, and the next SaveDownLoadTime replaces it.
            return true;
        }
    }

    public void SaveDownLoadTime()
    {
        try
        {
            var n = Now();
            // Must keep the order and unpadded form that CanDownLoadThisConfig compares as text.
            Preferences.SetString(LastDownloadConfigTime, Num(n.Year) + "_" + Num(n.Month) + "_" + Num(n.Day));
        }
        catch (Exception e)
        {
            Log.Error("RemoteCsVEventManager SaveDownLoadTime error:" + e.Message);
        }
    }

    /// <summary>
    /// The invariant culture keeps stored dates independent of the device's language; May is "5",
    /// not "05".
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string StoragePath()
    {
        try { return QVSDK.GetInternalPath(); }
        catch (Exception e)
        {
            // Falls back to the engine's own path so that Init can go on when the SDK call throws.
            Log.Error($"RemoteCsVEventManager: no storage path from the SDK ({e.Message}); using {Application.StoragePath}");
            return Application.StoragePath;
        }
    }
}
