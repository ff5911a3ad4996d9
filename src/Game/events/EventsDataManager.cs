using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;

namespace Pondrel.Game.Events;

/// <summary>
/// The registry of live events: one <see cref="ConfigDataBase"/> per event id, through which every screen
/// reads and writes an event's states, tables and saved progress. Unknown ids answer the defaults.
/// </summary>
public sealed class EventsDataManager : ComponentSingleton<EventsDataManager>
{
#pragma warning disable IDE1006
    public readonly OrderedDictionary<int, ConfigDataBase> mConfigDataDic = new();
    /// <summary>The earliest-ending event that has ended and been seen, held back at start-up.</summary>
    public ConfigDataBase? mConfigDataDicEnd;
    /// <summary>Events registered while coming or running and not yet seen; only ever grows.</summary>
    public int mNotLookEventCount;
#pragma warning restore IDE1006

    public const string KeyBoxCount = "KEY_CLIAM_BOX_COUNT";
    /// <summary>The prize picture answered for an event the registry does not hold.</summary>
    public const int DefaultEventImageId = 5078;

    private static string Key(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);
    private ConfigDataBase? Of(int id) => mConfigDataDic.GetValueOrDefault(id);

    /// <summary>Registers the row's event and asks the runtime for its archive; ended and seen events are held back.</summary>
    public void ParseConfig(CONFIGITEM item)
    {
        ConfigDataBase? data = (EVENT_TYPE)item.EventType switch
        {
            EVENT_TYPE.COLLECTED => new LotteryConfigData(item),
            EVENT_TYPE.LEVEL => new EventsConfigData(item),
            _ => null,
        };
        if (data == null) return;
        data.InitTimeState();
        data.RefreshTimeState();
        data.RefreshUnlockState();
        data.RefreshCurLookState();
        data.RefreshCompleteState();
        data.InitEventType();
        var state = data.mEventState;
        if (state.curTimeState == TimeState.End && state.curLookState == LOOK_STATE.LOOK)
        {
            if (mConfigDataDicEnd == null || data.mTimeData.endTime < mConfigDataDicEnd.mTimeData.endTime) mConfigDataDicEnd = data;
            return;
        }
        if (mConfigDataDic.ContainsKey(item.Id)) return;
        mConfigDataDic.Add(item.Id, data);
        if (state.curTimeState != TimeState.End && state.curLookState == LOOK_STATE.NOT_LOOK) mNotLookEventCount++;
        GameEventsRun.mInstance?.LoadABAsset(item.Id, item.FileName);
    }

    /// <summary>The event's tables and texts, once its archive is open.</summary>
    public void ParseAbConfig(string abName, int id)
    {
        var data = Of(id);
        if (data == null) return;
        data.ParseAbConfig(abName);
        EventsLanguageMgr.LoadLanguageData(id, AssetManager.GetInstance().LoadResourceFromSubAsset<TextAsset>(abName, "EventsLanguage", "EventsLanguage", false)?.Text);
    }

    /// <summary>When every stored event has ended and been seen, the one that ended first is shown after all.</summary>
    public void CheckAllEventIFEnd()
    {
        var held = mConfigDataDicEnd;
        mConfigDataDicEnd = null;
        if (mConfigDataDic.Count > 0 || held == null) return;
        mConfigDataDic.Add(held.mConfigItem.Id, held);
        GameEventsRun.mInstance?.LoadABAsset(held.mConfigItem.Id, held.mConfigItem.FileName);
    }

    public int CurEventConfigCount() => mConfigDataDic.Count;

    public List<RewardData>? GetRewardDatas(int id) => Of(id)?.GetCureRewardData();
    public List<RewardData>? GetRewardDatas_noFix(int id) => Of(id)?.GetCureRewardData_noFix();
    public CSVTable? GetEventsLevelConfig(int id) => Of(id)?.GetCurLevelConfig();

    public int GetCurLevel(int eventId) => Of(eventId)?.GetCurLevel() ?? 1;
    public void SetCurLevel(int eventId, int level) => Of(eventId)?.SetCurLevel(level);
    public int GetEventLevelCount(int id) => Of(id)?.mConfigItem.LevelCount ?? 0;
    public int GetEventUnlockconditions(int id) => Of(id)?.mConfigItem.Unlock ?? 0;

    public int GetCurLotteryCount(int id) => Of(id)?.GetCurLotteryCount() ?? 1;

    public void SetCurLotteryCount(int id, int count)
    {
        var data = Of(id);
        if (data == null)
        {
            Log.Warn($"EventsDataManager: no event {id} to credit {count} points to.");
            return;
        }
        data.SetCurLotteryCount(count);
    }

    public void SetRewardClaimData(int eventId, int level) => Of(eventId)?.SetRewardClaimData(level.ToString(CultureInfo.InvariantCulture));
    public bool IsLevelClaimReward(int eventId, int level) => Of(eventId)?.GetRewardClaimData(level.ToString(CultureInfo.InvariantCulture)) ?? false;
    public List<string> GetRewardClaimData(int id) => Of(id)?.GetRewardClaimData() ?? new List<string>();

    /// <summary>Some fixed reward of a level already won is not claimed yet.</summary>
    public bool IfNotClaimReward(int id)
    {
        var data = Of(id);
        var rewards = data?.GetCureRewardData();
        if (data == null || rewards == null) return false;
        int level = data.GetCurLevel();
        return rewards.Any(r => r.Level < level && !data.GetRewardClaimData(r.Level.ToString(CultureInfo.InvariantCulture)));
    }

    public int GetEventNormalBoxCount(int id) => UserFileData.GetInstance().GetIntForKey(Key(KeyBoxCount, id), 1);
    public void SetEventNormalBoxCount(int id) => UserFileData.GetInstance().SetIntForKey(Key(KeyBoxCount, id), GetEventNormalBoxCount(id) + 1);

    public string GetEventIdToAbName(int id) => Of(id)?.mConfigItem.FileName ?? "";

    public void DeleteEventConfig(int id)
    {
        var data = Of(id);
        if (data == null) return;
        data.ClearConfig();
        mConfigDataDic.Remove(id);
    }

    public int ImageIdToEventId(int imageId)
    {
        foreach (var (id, data) in mConfigDataDic)
            if (data.ImageIdIfIsEvent(imageId)) return id;
        return -1;
    }

    /// <summary>The prize picture is on the device: built in, or downloaded.</summary>
    public bool ImageIfDownLoadComplete(int id)
    {
        var data = Of(id);
        if (data == null) return false;
        int image = data.mConfigItem.ThemeIndex;
        return ImagesUpdateTool.GetInstance()?.IfLocalImage(image) ?? image < ImagesUpdateTool.PictureIdBase;
    }

    public int GetCurEventImageId(int id) => Of(id)?.mConfigItem.ThemeIndex ?? DefaultEventImageId;
    public string GetTitleName(int id) => Of(id)?.GetTitleName() ?? "";
    public int GetNotLookEventCount() => mNotLookEventCount;

    /// <summary>True once per network day: the day's stamp is stored under the key.</summary>
    public bool GetEventStateInfoTime(int id, string key)
    {
        var data = Of(id);
        if (data == null) return false;
        var now = data.mTimeData.nowTime;
        string stamp = string.Concat(now.Year.ToString(CultureInfo.InvariantCulture), now.Month.ToString(CultureInfo.InvariantCulture), now.Day.ToString(CultureInfo.InvariantCulture));
        var store = UserFileData.GetInstance();
        if (store.GetStringForKey(Key(key, id), "") == stamp) return false;
        store.SetStringForKey(Key(key, id), stamp);
        return true;
    }

    /// <summary>True the first time only: the flag is set.</summary>
    public bool GetEventStateInfo(int id, string key)
    {
        if (Of(id) == null) return false;
        var store = UserFileData.GetInstance();
        if (store.GetBoolForKey(Key(key, id), false)) return false;
        store.SetBoolForKey(Key(key, id), true);
        return true;
    }

    public TIMEDATA GetCurEventTimeData(int id) => Of(id)?.GetCurEventTimeData() ?? default;
    public TimeSpan RemainTime(int id) => Of(id)?.mTimeData.remainTime ?? TimeSpan.Zero;
    public EVENT_STATE GetCurEventState(int id) => Of(id)?.GetCurEventState() ?? default;

    public void RefreshTimeState(int id) => Of(id)?.RefreshTimeState();
    public void RefreshPreTimeState(int id) => Of(id)?.RefreshPreTimeState();
    public void RefreshUnlockState(int id) => Of(id)?.RefreshUnlockState();
    public void RefreshCompleteState(int id) => Of(id)?.RefreshCompleteState();
    public void RefreshCurLookState(int id) => Of(id)?.RefreshCurLookState();

    /// <summary>Marks the event seen in its present phase (coming or running, or ended).</summary>
    public void SetCurLookState(int id)
    {
        var data = Of(id);
        if (data == null) return;
        if (data.mEventState.curLookState == LOOK_STATE.NOT_LOOK)
            GetEventStateInfo(id, data.mEventState.curTimeState == TimeState.End ? ConfigDataBase.KeySeenEnded : ConfigDataBase.KeySeenRunning);
        data.RefreshCurLookState();
    }

    public ConfigDataBase? GetEventsConfigData(int id) => Of(id);
}
