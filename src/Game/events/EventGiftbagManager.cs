using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;
using GiftKind = Pondrel.Game.EventGiftbag.GiftType;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Events;

/// <summary>
/// The registry of gift bags: one <see cref="GiftBagDataBase"/> per bag id, in the order the table listed them,
/// through which the runtime, the controllers and the pop-up read a bag's steps, state and claims. Unknown ids
/// answer the defaults.
/// </summary>
public sealed class EventGiftbagManager : ComponentSingleton<EventGiftbagManager>
{
#pragma warning disable IDE1006
    public readonly OrderedDictionary<int, GiftBagDataBase> mConfigDataDic = new();
#pragma warning restore IDE1006

    private GiftBagDataBase? Of(int id) => mConfigDataDic.GetValueOrDefault(id);

    /// <summary>Keeps a bag of the run kind that is neither fully claimed nor over, and asks the runtime for its archive.</summary>
    public void ParseConfig(GiftConfigItem item)
    {
        if (item.GiftType != (int)GiftKind.figt_1) return;
        var data = new GiftBagConfigData(item);
        if (data.IsClaimAllReward()) return;
        data.InitTimeState();
        data.RefreshTimeState();
        data.RefreshUnlockState();
        data.InitEventGiftType();
        if (data.mEventGiftState.curTimeState == TimeState.End) return;
        if (!mConfigDataDic.TryAdd(item.Id, data)) return;
        GameGiftbagRun.mInstance?.LoadABAsset(item.Id, item.FileName);
    }

    /// <summary>The bag's steps and texts, once its archive is open.</summary>
    public void ParseAbConfig(string name, int id)
    {
        var data = Of(id);
        if (data == null) return;
        data.ParseAbConfig(name);
        EventsGiftLanguageMgr.LoadLanguageData(id,
            AssetManager.GetInstance().LoadResourceFromSubAsset<TextAsset>(name, EventsGiftLanguageMgr.TableAsset, EventsGiftLanguageMgr.TableAsset, false)?.Text);
    }

    public void RefreshAbConfig(int id) => Of(id)?.RefreshAbConfig();
    public string GetEventIdToAbName(int id) => Of(id)?.mConfigItem.FileName ?? "";
    public int CurEventGiftConfigCount() => mConfigDataDic.Count;

    public void DeleteEventGiftConfig(int id)
    {
        if (!mConfigDataDic.Remove(id, out var data)) return;
        data.ClearConfig();
    }

    public GiftState GetCurEventGiftState(int id) => Of(id)?.GetCurEventGiftState() ?? default;
    public List<GiftRewardData>? GetRewardDatas(int id) => Of(id)?.GetCureRewardData();
    public List<string> GetRewardClaimData(int id) => Of(id)?.GetRewardClaimData() ?? new List<string>();
    public void SetRewardClaimData(int id, int index) => Of(id)?.SetRewardClaimData(index);
    public void SetClaimAllReward(int id, bool reward) => Of(id)?.SetClaimAllReward(reward);
    public bool IsClaimAllReward(int id) => Of(id)?.IsClaimAllReward() ?? false;
    public void SetUnlockImageAsset(int id, int index) => Of(id)?.SetUnlockImageAsset(index);
    public void SetUnlockThemeAsset(int id, int index) => Of(id)?.SetUnlockThemeAsset(index);
    public bool CheckAssetIfReady(int id) => Of(id)?.CheckAssetIfReady() ?? false;
    public void RefreshTimeState(int id) => Of(id)?.RefreshTimeState();
    public void RefreshPreTimeState(int id) => Of(id)?.RefreshPreTimeState();
    public void RefreshUnlockState(int id) => Of(id)?.RefreshUnlockState();
    public TimeData RemainTime(int id) => Of(id)?.GetCurEventTimeData() ?? default;

    /// <summary>The first bag with a step of the store product, whatever the step's kind; −1 when none.</summary>
    public int EventGiftPagIapToGiftId(string iap)
    {
        foreach (var (id, data) in mConfigDataDic)
            if (data.mRewardDataList?.Any(s => s.iap == iap) == true) return id;
        return -1;
    }

    /// <summary>The first bag that needs the picture or background id; −1 when none.</summary>
    public int ThemeIdToGiftBagId(int id)
    {
        foreach (var (bag, data) in mConfigDataDic)
            if (data.ThemeIdToGiftBagId(id)) return bag;
        return -1;
    }
}
