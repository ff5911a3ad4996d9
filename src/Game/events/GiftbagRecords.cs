using Pondrel.Game.EventGiftbag;
using Pondrel.Game.GameDefiner;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;
using GiftKind = Pondrel.Game.EventGiftbag.GiftType;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Events;

#pragma warning disable IDE1006
/// <summary>One row of the gift-bag table.</summary>
public record struct GiftConfigItem(int Id, int Version, int Unlock, int StartTime, int EndTime, string Url_Android, string Url_Ios, string FileName, int GiftType);

/// <summary>One item of a step: its kind and an amount, or the picture or background id.</summary>
public record struct GiftRewardItem(GiftItemType type, int value);

/// <summary>One step of a bag: its price and product, its kind, the coins given for an asset already owned, and its items.</summary>
public sealed class GiftRewardData
{
    public string price;
    public string iap;
    public GiftPagType type;
    public int unlockToCoin;
    public List<GiftRewardItem> reardItem = new();

    /// <summary>The items in a fixed order, each only when its amount is above 0; an owned picture or background becomes coins.</summary>
    public GiftRewardData(string iap, string price, int coin, int hint, int back, int shuffle, int themeIndex, GiftPagType type, int bgIndex,
        int unlockToCoin, bool imageToCoin, bool themeToCoin)
    {
        this.iap = iap;
        this.price = price;
        this.type = type;
        this.unlockToCoin = unlockToCoin;
        if (coin > 0) reardItem.Add(new(GiftItemType.coin, coin));
        if (hint > 0) reardItem.Add(new(GiftItemType.hint, hint));
        if (back > 0) reardItem.Add(new(GiftItemType.back, back));
        if (shuffle > 0) reardItem.Add(new(GiftItemType.shuffle, shuffle));
        if (themeIndex > 0) reardItem.Add(imageToCoin ? new(GiftItemType.coin, unlockToCoin) : new(GiftItemType.atlas, themeIndex));
        if (bgIndex > 0) reardItem.Add(themeToCoin ? new(GiftItemType.coin, unlockToCoin) : new(GiftItemType.BackGround, bgIndex));
    }
}

/// <summary>A bag's now, first and last moments and the time left to its start or end.</summary>
public record struct TimeData(DateTime nowTime, DateTime startTime, DateTime endTime, TimeSpan remainTime);

/// <summary>A bag's kind, its time states (now and at the last change the controller handled) and whether it is unlocked.</summary>
public record struct GiftState(GiftKind curGiftType, TimeState curTimeState, TimeState preTimeState, bool curUnLockState);
#pragma warning restore IDE1006
