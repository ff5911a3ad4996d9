using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// One live event: its row, its states against the network clock and the player's progress, and the
/// reward and level tables of its archive. The per-event save keys are a prefix followed by the id.
/// </summary>
public class ConfigDataBase
{
#pragma warning disable IDE1006
    /// <summary>The fixed rewards; null when the archive's table could not be read.</summary>
    public List<RewardData>? mRewardDataList;
    /// <summary>The second reward table's raw text, parsed anew on each request so its ranges are drawn anew.</summary>
    public string? mRewardDataList_noFix;
    public TIMEDATA mTimeData;
    public CSVTable? mLevelConfig;
    public CONFIGITEM mConfigItem;
    public EVENT_STATE mEventState;
#pragma warning restore IDE1006

    public const string KeyHintDay = "key1_";
    public const string KeyCurLevel = "key4_";
    public const string KeyClaimed = "key5_";
    public const string KeySeenEnded = "key7_";
    public const string KeySeenRunning = "KEY_EVENT_IS_NOT_LOOK";
    public const string KeyLotteryCount = "KEY_LOTTERY_COUNT";
    /// <summary>A collected event's points before its first read.</summary>
    public const int FreshLotteryCount = 100;

    public ConfigDataBase(CONFIGITEM item) { mConfigItem = item; }

    protected string Id => mConfigItem.Id.ToString(CultureInfo.InvariantCulture);
    protected static UserFileData Store => UserFileData.GetInstance();

    /// <summary>−1 before <paramref name="min"/>, 1 after <paramref name="max"/>, else 0 (both bounds inside).</summary>
    public virtual int GetClampState(DateTime value, DateTime min, DateTime max) => value < min ? -1 : value > max ? 1 : 0;

    /// <summary>An amount: one integer, or "a_b" drawn from a to b inclusive; empty or more than one "_" is 0.</summary>
    public virtual int ParseNum(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('_');
        if (parts.Length == 1) return StrictInt(text);
        if (parts.Length != 2) return 0;
        Extensions.IntTryParse(parts[0], out int a);
        Extensions.IntTryParse(parts[1], out int b);
        if (a > b) (a, b) = (b, a);
        return GameRandom.Range(a, b + 1);
    }

    public virtual void InitTimeState()
    {
        mTimeData.nowTime = MySdkTool.getRealNetUTCTimeSec();
        mTimeData.startTime = DayStart(mConfigItem.StartTime) ?? DateTime.MinValue;
        mTimeData.endTime = DayStart(mConfigItem.EndTime)?.AddDays(1).AddSeconds(-1) ?? DateTime.MinValue;
    }

    /// <summary>00:00:00 UTC of a day written yyyymmdd; null when it is no date.</summary>
    public static DateTime? DayStart(int yyyymmdd)
    {
        int year = yyyymmdd / 10000, month = yyyymmdd / 100 % 100, day = yyyymmdd % 100;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
    }

    public virtual void InitEventType() => mEventState.curEventType = (EVENT_TYPE)mConfigItem.EventType;

    public virtual void RefreshTimeState()
    {
        mTimeData.nowTime = MySdkTool.getRealNetUTCTimeSec();
        switch (GetClampState(mTimeData.nowTime, mTimeData.startTime, mTimeData.endTime))
        {
            case -1:
                mEventState.curTimeState = TimeState.NotStart;
                mTimeData.remainTime = mTimeData.startTime - mTimeData.nowTime;
                break;
            case 1:
                mEventState.curTimeState = TimeState.End;
                break;
            default:
                mEventState.curTimeState = TimeState.IsRunning;
                mTimeData.remainTime = mTimeData.endTime - mTimeData.nowTime;
                break;
        }
        if (GameTest.Ins.mOpenEvent) mEventState.curTimeState = TimeState.IsRunning;
    }

    public virtual void RefreshPreTimeState() => mEventState.preTimeState = mEventState.curTimeState;

    public virtual void RefreshUnlockState() =>
        mEventState.curUnLockState = mConfigItem.Unlock < GameGlobalDataModel.GetInstance().CurLevel ? UNLOCK_STATE.UNLOCK : UNLOCK_STATE.NO_UNLOCK;

    /// <summary>Seen while coming or running counts until the end; after the end it must be seen once more.</summary>
    public virtual void RefreshCurLookState()
    {
        string key = (mEventState.curTimeState == TimeState.End ? KeySeenEnded : KeySeenRunning) + Id;
        mEventState.curLookState = Store.GetBoolForKey(key, false) ? LOOK_STATE.LOOK : LOOK_STATE.NOT_LOOK;
    }

    public virtual void RefreshCompleteState() { }

    public virtual bool GetRewardClaimData(string level) => GetRewardClaimData().Contains(level);

    /// <summary>Appends "*" and the entry to the claimed list, once.</summary>
    public virtual void SetRewardClaimData(string level)
    {
        string old = Store.GetStringForKey(KeyClaimed + Id, "");
        if (Split(old).Contains(level)) return;
        Store.SetStringForKey(KeyClaimed + Id, old + "*" + level);
    }

    public virtual List<string> GetRewardClaimData() => Split(Store.GetStringForKey(KeyClaimed + Id, ""));

    private static List<string> Split(string list) => list.Split('*', StringSplitOptions.RemoveEmptyEntries).ToList();

    public virtual string GetTitleName() => EventsLanguageMgr.mCurLanguageType switch
    {
        LanguageType.DE => mConfigItem.DE,
        LanguageType.EN => mConfigItem.EN,
        LanguageType.ES => mConfigItem.ES,
        LanguageType.FR => mConfigItem.FR,
        LanguageType.JP => mConfigItem.JP,
        LanguageType.KO => mConfigItem.KO,
        LanguageType.PO => mConfigItem.PO,
        LanguageType.CN => mConfigItem.CN,
        _ => "",
    };

    public virtual int GetCurLevel() => Store.GetIntForKey(KeyCurLevel + Id, 1);

    public virtual void SetCurLevel(int level)
    {
        Store.SetIntForKey(KeyCurLevel + Id, level);
        RefreshCompleteState();
    }

    public virtual int GetCurLotteryCount() => Store.GetIntForKey(KeyLotteryCount + Id, FreshLotteryCount);

    /// <summary>Adds <paramref name="count"/> (spent points are negative) to the stored points, which stay within 0 and int's range.</summary>
    public virtual void SetCurLotteryCount(int count)
    {
        Store.SetIntForKey(KeyLotteryCount + Id, Totals.Add(Store.GetIntForKey(KeyLotteryCount + Id, 0), count));
    }

    public virtual void ParseAbConfig(string abName) { }

    public virtual void ClearConfig()
    {
        mRewardDataList?.Clear();
        mLevelConfig?.DeleteAllDataObject();
        mRewardDataList_noFix = null;
    }

    public virtual void ParseRewardConfig(string? text) => mRewardDataList = ParseReward(text);

    /// <summary>The reward rows in file order; null (logged) when any cell does not read.</summary>
    public virtual List<RewardData>? ParseReward(string? text)
    {
        try
        {
            var table = CSVTable.CreateTable(Id, text?.Trim('\n', '\r', ' '))
                ?? throw new FormatException("the reward table is no table");
            var list = new List<RewardData>(table.Count);
            foreach (var row in table)
            {
                var reward = new RewardData(
                    StrictInt(row["Level"]), ParseNum(row["RewardCoin"]), ParseNum(row["RewardHint"]),
                    ParseNum(row["RewardBack"]), ParseNum(row["RewardShuffle"]), ParseNum(row["RewardThemeAll"]),
                    Fragments(row["RewardThemeItem"]), ParseNum(row["RewardThemeItemRand"]),
                    ParseNum(row["ReservedReward1"]), ParseNum(row["ReservedReward2"]), ParseNum(row["ReservedReward3"]));
                // A cell that does not read refuses the table above; one that reads out of range drops its row.
                if (RewardRowProblem(row) is { } why) Log.Warn($"ConfigDataBase: event {Id}'s reward row '{row.ID}' is dropped: {why}");
                else list.Add(reward);
            }
            return list;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error($"ConfigDataBase: the reward table of event {Id} does not read: {e.Message}");
            return null;
        }
    }

    /// <summary>Why a reward row of the hosted archive may grant what no reward gives; null when it may not.</summary>
    private static string? RewardRowProblem(CSVDataObject row)
    {
        int fragments = EventRewardBase.FragmentCount;
        return HostedRewardCells.AmountProblem("Level", row["Level"], 1, HostedRewardCells.MaxLevel)
            ?? HostedRewardCells.KindProblem("RewardCoin", row["RewardCoin"], RewardType.Coin)
            ?? HostedRewardCells.KindProblem("RewardHint", row["RewardHint"], RewardType.Hint)
            ?? HostedRewardCells.KindProblem("RewardBack", row["RewardBack"], RewardType.Back)
            ?? HostedRewardCells.KindProblem("RewardShuffle", row["RewardShuffle"], RewardType.Shuffle)
            ?? HostedRewardCells.KindProblem("RewardThemeAll", row["RewardThemeAll"], RewardType.ThemeAll)
            ?? HostedRewardCells.FragmentsProblem("RewardThemeItem", row["RewardThemeItem"], fragments)
            ?? HostedRewardCells.AmountProblem("RewardThemeItemRand", row["RewardThemeItemRand"], 0, fragments)
            ?? HostedRewardCells.KindProblem("ReservedReward1", row["ReservedReward1"], RewardType.ReservedReward1)
            ?? HostedRewardCells.KindProblem("ReservedReward2", row["ReservedReward2"], RewardType.ReservedReward2)
            ?? HostedRewardCells.KindProblem("ReservedReward3", row["ReservedReward3"], RewardType.ReservedReward3);
    }

    /// <summary>An integer cell ("" is 0); other text fails, so a damaged reward table is refused whole.</summary>
    private static int StrictInt(string text)
    {
        if (text.Length == 0) return 0;
        return Extensions.IntTryParse(text, out int n) ? n : throw new FormatException($"'{text}' is not an integer");
    }

    private static int[] Fragments(string cell)
    {
        cell = cell.Trim('"');
        if (cell.Length == 0) return Array.Empty<int>();
        return cell.Split('_').Select(p => Extensions.IntTryParse(p, out int n) ? n : 0).ToArray();
    }

    public virtual void ParseLevelConfig(string? text) => mLevelConfig = CSVTable.CreateTable(Id + "levelconfig", text);

    public CONFIGITEM GetConfigItem() => mConfigItem;
    public EVENT_STATE GetCurEventState() => mEventState;
    public List<RewardData>? GetCureRewardData() => mRewardDataList;
    public List<RewardData>? GetCureRewardData_noFix() => mRewardDataList_noFix == null ? null : ParseReward(mRewardDataList_noFix);
    public CSVTable? GetCurLevelConfig() => mLevelConfig;
    public TIMEDATA GetCurEventTimeData() => mTimeData;
    public bool ImageIdIfIsEvent(int imageId) => imageId == mConfigItem.ThemeIndex;

    /// <summary>A text asset of the event's archive, or null (logged) when the archive lacks it.</summary>
    protected static string? ArchiveText(string abName, string asset) =>
        AssetManager.GetInstance().LoadResourceFromSubAsset<TextAsset>(abName, asset, asset, false)?.Text;
}
