using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;

namespace Pondrel.Game.Model;

/// <summary>
/// The season mission track: its stages and their items (stage 1 from the shipped table, later stages from the
/// downloaded one), the star total, the claim progress and the safe box. Every persistent value lives in the
/// save store; the stage tables are kept in memory and rebuilt after a download or a cloud restore.
/// </summary>
[PlayerState]
public sealed class MissionDataModel : FrameSingleton<MissionDataModel>
{
    public const int MAX_SAFEBOX_COIN = 10000;
    public const int STARCOUNT_TO_COIN = 30;
    public const int STAR_CHANGE_COIN = 100;
    /// <summary>The next season is announced this many stars before the stage's end.</summary>
    public const int SHOW_NEXTSTAGE_DISTANCE = 2400;
    /// <summary>The most stars the shown count holds.</summary>
    public const int MaxShownStars = 2400;

    /// <summary>The downloaded stages as the theme updater stores them.</summary>
    internal static readonly Func<CSVTable?> StoredStages = () => BackgroundUpdateTool.GetInstance()?.GetMissionConfig();

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState(), ServiceLife.Player);

    private sealed class HeldState
    {
        public Func<CSVTable?> DownloadedTable = StoredStages;
    }

    /// <summary>Where the downloaded stages come from; tests hand in their own.</summary>
    internal static Func<CSVTable?> DownloadedTable { get => Held.Get().DownloadedTable; set => Held.Get().DownloadedTable = value; }

    /// <summary>The downloaded stages have been reloaded after a download in this run.</summary>
    public bool NextStageDownloaded;
    /// <summary>The items of stage 1, built from the shipped table.</summary>
    public readonly List<NewMissItemInfo> OriginalData = new();
    /// <summary>Stage number to the archive index of its trophy pictures.</summary>
    public readonly Dictionary<int, int> JBBundleID = new();
    /// <summary>Stage number to its items in table order; stage 1 first, then the downloaded stages.</summary>
    public readonly OrderedDictionary<int, List<NewMissItemInfo>> StageData = new();
    public readonly Dictionary<int, StarRange> StageRange = new();
    /// <summary>Stage number to the glow colours of its list header.</summary>
    public readonly Dictionary<int, List<Color>> JBLightColor = new();
    /// <summary>Picture packs granted by stages 2 up to the current one.</summary>
    public readonly List<int> AtlasList = new();

    private MissionDataModel() => InitData();

    private static UserFileData Store => UserFileData.GetInstance();

    // ---------- persistent values ----------

    /// <summary>The full star total of the track; the shown count follows it, capped at 2400.</summary>
    public int StarCount
    {
        get => Store.GetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 0);
        set
        {
            Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, value);
            Store.SetIntForKey(GameDef.MISSION_STAR_COUNT, Math.Min(value, MaxShownStars));
        }
    }

    /// <summary>Coins in the safe box, kept within 0..10000.</summary>
    public int MySafeBoxCoin
    {
        get => Math.Clamp(Store.GetIntForKey(GameDef.MISSION_SAFEBOX_PROGRESS, 0), 0, MAX_SAFEBOX_COIN);
        set => Store.SetIntForKey(GameDef.MISSION_SAFEBOX_PROGRESS, Math.Clamp(value, 0, MAX_SAFEBOX_COIN));
    }

    /// <summary>The current stage: the stored one when its table is here, else the nearest lower stage that is, else 1.</summary>
    public int MyStage
    {
        get
        {
            int stored = Store.GetIntForKey(GameDef.MISSION_CURRENT_STAGE, 1);
            if (StageData.ContainsKey(stored)) return stored;
            int best = 0;
            foreach (int stage in StageData.Keys)
                if (stage < stored && stage > best) best = stage;
            return best > 0 ? best : 1;
        }
        set => Store.SetIntForKey(GameDef.MISSION_CURRENT_STAGE, value);
    }

    /// <summary>The target of the last claimed item; on stage 1 the legacy states follow it.</summary>
    public int MyClaimProgress
    {
        get => Store.GetIntForKey(GameDef.MISSION_CLAIM_PROGRESS, 0);
        set
        {
            Store.SetIntForKey(GameDef.MISSION_CLAIM_PROGRESS, value);
            if (MyStage == 1) SetMissionItemClaimState();
        }
    }

    /// <summary>The last stage whose safe box was paid out or closed.</summary>
    public int SafeBoxClaimStage
    {
        get => Store.GetIntForKey(GameDef.MISSION_SAFEBOX_STAGE, 0);
        set => Store.SetIntForKey(GameDef.MISSION_SAFEBOX_STAGE, value);
    }

    // ---------- the current stage ----------

    public StarRange CurRange => StageRange.GetValueOrDefault(MyStage);

    /// <summary>The current stage's items; empty while the track has none.</summary>
    public List<NewMissItemInfo> CurStageItems => StageData.TryGetValue(MyStage, out var items) ? items : Empty;

    private static readonly List<NewMissItemInfo> Empty = new();

    /// <summary>The first stage on the device after the current one, or 0.</summary>
    public int NextStage
    {
        get
        {
            int current = MyStage, next = 0;
            foreach (int stage in StageData.Keys)
                if (stage > current && (next == 0 || stage < next)) next = stage;
            return next;
        }
    }

    private bool NextStageExists => NextStage > 0;

    // ---------- building ----------

    /// <summary>Reads both tables and brings the stored values up to date.</summary>
    public void InitData()
    {
        InitOriginalData();
        InitDownLoadData();
        GetMissionAtlasId();
        AddAllRange();
        SyncStar();
        SyncProgress();
        ChangeMyStar(0);
    }

    /// <summary>Stage 1 from the shipped table; the panel style moves on with each theme.</summary>
    public void InitOriginalData()
    {
        OriginalData.Clear();
        StageData.Remove(1);
        var table = GameGlobalDataModel.GetInstance().MissionConfig;
        if (table != null)
        {
            int board = 0;
            bool next = false;
            for (int r = 1; r <= table.Count; r++)
            {
                var row = table[r.ToString(CultureInfo.InvariantCulture)];
                if (row == null) continue;
                if (row.getIntForKey("Stage") != 1)
                {
                    Log.Error($"MissionDataModel: row {r} of the shipped mission table is not of stage 1; skipped.");
                    continue;
                }
                if ((MisionItemType)row.getIntForKey("Type") == MisionItemType.Theme) board = board >= 3 ? 1 : board + 1;
                var item = CreateMissionInfo(row, board, OriginalData.Count);
                MarkFirstUnlock(item, ref next);
                OriginalData.Add(item);
            }
        }
        StageData.Insert(0, 1, OriginalData);
    }

    /// <summary>The downloaded stages, after stage 1, with their trophy archives and header glows.</summary>
    public void InitDownLoadData()
    {
        JBLightColor.Clear();
        JBBundleID.Clear();
        var table = DownloadedTable();
        if (table == null) return;
        int first = MyStage + 1;
        int stage = 0, board = 1;
        bool next = false;
        var items = new List<NewMissItemInfo>();
        for (int r = 1; r <= table.Count; r++)
        {
            var row = table[r.ToString(CultureInfo.InvariantCulture)];
            if (row == null) continue;
            int rowStage = row.getIntForKey("Stage");
            if (rowStage < first) break;
            if (rowStage != stage)
            {
                if (items.Count > 0) StageData[stage] = items;
                if (rowStage < stage || StageData.ContainsKey(rowStage))
                {
                    // Rows of a stage that was already read, or out of order, would split or overwrite it.
                    Log.Error($"MissionDataModel: row {r} of the downloaded mission table repeats or goes back to stage {rowStage}; the table is read up to it.");
                    items = new List<NewMissItemInfo>();
                    break;
                }
                stage = rowStage;
                items = new List<NewMissItemInfo>();
                board = 1;
            }
            var kind = (MisionItemType)row.getIntForKey("Type");
            if (kind is MisionItemType.Theme or MisionItemType.Atlas) board = board >= 3 ? 1 : board + 1;
            var item = CreateMissionInfo(row, board, items.Count);
            MarkFirstUnlock(item, ref next);
            items.Add(item);
            if (kind == MisionItemType.Coin) ReadTrophy(row, stage);
        }
        if (items.Count > 0) StageData[stage] = items;
    }

    private void ReadTrophy(CSVDataObject row, int stage)
    {
        if (row.IsKeyExists("Color") && row["Color"].Length > 0) JBLightColor[stage] = ParseColours(row["Color"], stage);
        int archive = row.getIntForKey("ABIndex");
        if (archive >= 1) JBBundleID[stage] = archive;
    }

    /// <summary>"r_g_b_a" parts joined by "#", each 0..255; a part that is not four integers is logged and skipped.</summary>
    internal static List<Color> ParseColours(string text, int stage)
    {
        var list = new List<Color>();
        foreach (var part in text.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = part.Split('_');
            if (v.Length != 4 || !v.All(c => Extensions.IntTryParse(c, out _)))
            {
                Log.Error($"MissionDataModel: stage {stage} has the colour '{part}', which is not four integers red_green_blue_alpha; skipped.");
                continue;
            }
            float C(int i) => Math.Clamp(int.Parse(v[i], CultureInfo.InvariantCulture), 0, 255) / 255f;
            list.Add(new Color(C(0), C(1), C(2), C(3)));
        }
        return list;
    }

    private void MarkFirstUnlock(NewMissItemInfo item, ref bool done)
    {
        if (done || item.state != MissionItemClaimState.Unlock) return;
        item.state = MissionItemClaimState.WillClaim;
        done = true;
    }

    /// <summary>One row as an item, in its state for the stored stars and claim progress.</summary>
    public NewMissItemInfo CreateMissionInfo(CSVDataObject row, int bgBoard, int index)
    {
        int target = row.getIntForKey("Target");
        var kind = (MisionItemType)row.getIntForKey("Type");
        int stage = row.getIntForKey("Stage");
        int reward = kind switch
        {
            MisionItemType.Theme or MisionItemType.Atlas => FirstId(row["Reward"]),
            >= MisionItemType.Coin and <= MisionItemType.Back => row.getIntForKey("Reward"),
            _ => 1,
        };
        var item = new NewMissItemInfo(target, kind, reward, bgBoard, stage) { index = index };
        if (stage > 1)
        {
            item.AssetbundleID = row.getIntForKey("ABIndex");
            if (row.IsKeyExists("BackABIndex")) item.BackABIndex = row.getIntForKey("BackABIndex");
        }
        item.state = GetState(StarCount, MyClaimProgress, target);
        return item;
    }

    /// <summary>The first non-empty "#"-separated part as an id; 0 when it is no number.</summary>
    private static int FirstId(string text)
    {
        var part = text.Split('#', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return part != null && Extensions.IntTryParse(part, out int id) ? id : 0;
    }

    /// <summary>Each stage runs from the end of the one before it to its last target.</summary>
    public void AddAllRange()
    {
        StageRange.Clear();
        int running = 0;
        foreach (var (stage, items) in StageData)
        {
            int end = items.Count > 0 ? items[^1].Target : running;
            StageRange[stage] = new StarRange(running, end);
            running = end;
        }
    }

    /// <summary>The picture packs of stages 2 up to the current one, claimed or not.</summary>
    public void GetMissionAtlasId()
    {
        AtlasList.Clear();
        int current = MyStage;
        foreach (var (stage, items) in StageData)
        {
            if (stage == 1) continue;
            if (stage > current) break;
            foreach (var item in items)
                if (item.misionItemType == MisionItemType.Atlas) AtlasList.Add(item.Reward1);
        }
    }

    public bool IsContainImageId(int id) => AtlasList.Contains(id);

    // ---------- states ----------

    public MissionItemClaimState GetState(int stars, int claimProgress, int target) =>
        claimProgress >= target ? MissionItemClaimState.Claim
        : stars < target ? MissionItemClaimState.Lock
        : MissionItemClaimState.Unlock;

    /// <summary>Every item of every stage (<paramref name="all"/>) or of one stage (0: the current) gets its state again; the first reached one is next to claim.</summary>
    public void RefreshStateData(int stage, bool all)
    {
        int stars = StarCount, progress = MyClaimProgress;
        bool next = false;
        if (all)
        {
            foreach (var items in StageData.Values)
                foreach (var item in items)
                {
                    item.state = GetState(stars, progress, item.Target);
                    MarkFirstUnlock(item, ref next);
                }
            return;
        }
        if (!StageData.TryGetValue(stage <= 0 ? MyStage : stage, out var list)) return;
        foreach (var item in list)
        {
            item.state = GetState(stars, progress, item.Target);
            MarkFirstUnlock(item, ref next);
        }
    }

    /// <summary>All stages' states again, then stage 1's mirrored into the legacy "id_40".</summary>
    public void SetMissionItemClaimState()
    {
        RefreshStateData(0, true);
        var digits = new System.Text.StringBuilder(OriginalData.Count);
        foreach (var item in OriginalData) digits.Append((int)item.state);
        Store.SetStringForKey(GameDef.MISSION_ITEM_STATE, digits.ToString());
    }

    // ---------- stars and the safe box ----------

    /// <summary>Adds stars (0 re-evaluates); past the last stage's end they refill the open safe box from the whole overflow.</summary>
    public void ChangeMyStar(int num)
    {
        var range = CurRange;
        int before = StarCount;
        long total = Math.Clamp((long)before + num, 0, int.MaxValue);
        if (!range.InRange(before) && CheckSafeBox() && MySafeBoxCoin <= MAX_SAFEBOX_COIN - 1)
            MySafeBoxCoin = (int)Math.Clamp((total - range.maxStar) / STARCOUNT_TO_COIN * STAR_CHANGE_COIN, 0, MAX_SAFEBOX_COIN);
        StarCount = (int)total;
        RefreshStateData(0, false);
    }

    /// <summary>The box of the current stage is open: every item claimed, no later stage here, not paid out yet.</summary>
    public bool CheckSafeBox() => SafeBoxClaimStage < MyStage && MyClaimProgress >= CurRange.maxStar && !NextStageExists;

    /// <summary>A next stage is here and every item of this one is claimed; an empty box is closed on the way.</summary>
    public bool CheckNextStage()
    {
        bool next = NextStageExists;
        if (next && MySafeBoxCoin <= 0) SafeBoxClaimStage = MyStage;
        return next && MyClaimProgress >= CurRange.maxStar;
    }

    /// <summary>Queues the new-season pop-up when the season is due.</summary>
    public void CheckMyStage()
    {
        if (CheckNextStage()) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.NewSeason);
    }

    /// <summary>The next stage is here and the stars are within 2400 of this one's end.</summary>
    public bool ShowNextStage() => NextStageExists && CurRange.maxStar - StarCount <= SHOW_NEXTSTAGE_DISTANCE;

    public bool ExistNextMission() => StarCount < CurRange.maxStar || NextStageExists;

    public bool IfHaveClaimMission() =>
        CurStageItems.Any(i => i.state is MissionItemClaimState.Unlock or MissionItemClaimState.WillClaim);

    /// <summary>Items of the current stage reached and not claimed yet.</summary>
    public int GetClaimCount()
    {
        int stars = StarCount, progress = MyClaimProgress, count = 0;
        foreach (var item in CurStageItems)
        {
            if (item.Target > stars) break;
            if (item.Target > progress) count++;
        }
        return count;
    }

    /// <summary>-1 past the stage's last target; else the first item above the stars (0 when none is).</summary>
    public int GetRealMissionID()
    {
        var items = CurStageItems;
        if (items.Count == 0) return 0;
        int stars = StarCount;
        if (stars > items[^1].Target) return -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Target > stars) return i;
        return 0;
    }

    /// <summary>The target of the item being worked towards and the one before it (the stage start for the first).</summary>
    public void GetCurStageMissionTarget(out int targetStar, out int lastStar)
    {
        var items = CurStageItems;
        if (items.Count == 0)
        {
            targetStar = lastStar = 0;
            return;
        }
        int i = GetRealMissionID();
        if (i <= 0)
        {
            targetStar = items[0].Target;
            lastStar = CurRange.minStar;
            return;
        }
        targetStar = items[i].Target;
        lastStar = items[i - 1].Target;
    }

    /// <summary>The last claimed item of the stage, or its first when none is claimed.</summary>
    public NewMissItemInfo? GetProgressPosItem()
    {
        int progress = MyClaimProgress;
        return CurStageItems.FirstOrDefault(i => i.Target >= progress);
    }

    // ---------- the new season ----------

    /// <summary>Pays out the box (filled from the overflow when it is empty), opens the next stage and loads its archives.</summary>
    public void ShowNewSeasonAnim()
    {
        var model = GameGlobalDataModel.GetInstance();
        if (!model.GameMainPageLoadSuc[2]) return;
        if (!NextStageExists)
        {
            // Without the next stage the stage could not move on, and the stars past its end would be dropped.
            Log.Warn("MissionDataModel: a new season was asked for, but no later stage is on the device.");
            return;
        }
        int box = MySafeBoxCoin;
        var range = CurRange;
        int stars = StarCount;
        if (box <= 0 && stars - range.maxStar > STARCOUNT_TO_COIN)
        {
            box = (stars - range.maxStar) / STARCOUNT_TO_COIN * STAR_CHANGE_COIN;
            MySafeBoxCoin = box;
        }
        ApplicationFacade.Notify(ApplicationFacade.WaitNewSeasonAnim);
        ClaimSafeBox();
        ChangeMyStar(0);
        SdkHooks.AnalyticsEvent(66, new[] { "stage", "star", "reserve" },
            new[] { Inv(MyStage), Inv(stars), Inv(box) });
    }

    /// <summary>Pays the box's coins (also none), closes it, moves to the next stage and starts its stars at the stage's start.</summary>
    public void ClaimSafeBox()
    {
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, MySafeBoxCoin);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        MySafeBoxCoin = 0;
        int stage = MyStage;
        SafeBoxClaimStage = stage;
        int next = NextStage;
        MyStage = next > 0 ? next : stage + 1;
        GetMissionAtlasId();
        StarCount = CurRange.minStar;
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);
        BackgroundUpdateTool.GetInstance()?.RefreshStage();
    }

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------- reloads ----------

    /// <summary>The downloaded stages changed: the track is read again and a due season is queued.</summary>
    public void DownloadSucRefresh()
    {
        StageData.Clear();
        NextStageDownloaded = true;
        // Built before the shipped table was loaded: read it now.
        if (OriginalData.Count == 0) InitOriginalData();
        else StageData[1] = OriginalData;
        InitDownLoadData();
        GetMissionAtlasId();
        AddAllRange();
        SyncStar();
        SyncProgress();
        CheckMyStage();
    }

    /// <summary>After a cloud restore: as after a download, then the new stage's archives.</summary>
    public void CloudSucRefresh()
    {
        DownloadSucRefresh();
        BackgroundUpdateTool.GetInstance()?.RefreshStage();
    }

    // ---------- older saves ----------

    public void OldDataSync()
    {
        SyncStar();
        SyncProgress();
    }

    /// <summary>Older saves kept the whole total in "id_41"; it moves to "id_95".</summary>
    public void SyncStar()
    {
        int total = StarCount;
        int shown = Store.GetIntForKey(GameDef.MISSION_STAR_COUNT, 0);
        if (total == 0 && shown == 0) { }
        else if (total <= MaxShownStars && shown <= MaxShownStars) total = shown = Math.Max(total, shown);
        else if (shown <= MaxShownStars) shown = MaxShownStars;
        else
        {
            total = total <= 0 ? shown : total + (shown - MaxShownStars);
            shown = MaxShownStars;
        }
        Store.SetIntForKey(GameDef.MISSION_STAR_COUNT, shown);
        StarCount = total;
        ChangeMyStar(0);
    }

    /// <summary>The claim progress from "id_98" and the legacy stage-1 states, whichever is further.</summary>
    public void SyncProgress()
    {
        int progress = Math.Max(Store.GetIntForKey(GameDef.MISSION_CLAIM_PROGRESS, 0), GetOldMisstionState());
        Store.SetIntForKey(GameDef.MISSION_CLAIM_PROGRESS, progress);
        MyClaimProgress = progress;
        SetMissionItemClaimState();
    }

    /// <summary>Past stage 1, stage 1's end; on stage 1, the target of the last item "id_40" marks claimed.</summary>
    public int GetOldMisstionState()
    {
        if (MyStage > 1) return StageRange.TryGetValue(1, out var first) && first.maxStar > 0 ? first.maxStar : MaxShownStars;
        string digits = Store.GetStringForKey(GameDef.MISSION_ITEM_STATE, "");
        int result = 0;
        // Extra or foreign characters (a table that shrank, a damaged value) are passed over.
        for (int i = 0; i < digits.Length && i < OriginalData.Count; i++)
        {
            int v = digits[i] - '0';
            if (v is < 0 or > 3) continue;
            OriginalData[i].state = (MissionItemClaimState)v;
            if (v == (int)MissionItemClaimState.Claim) result = OriginalData[i].Target;
        }
        return result;
    }
}
