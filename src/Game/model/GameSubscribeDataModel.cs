using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;

namespace Pondrel.Game.Model;

/// <summary>
/// The subscription model: which subscription the player holds in this run (only the store's results set
/// it; it is never read back from the save) and the subscription record "id_89" with the bought days and
/// the visit cycle of the automatic offer; the revive record "id_91"; the per-unit price texts of the
/// subscription panels.
/// </summary>
[PlayerState]
public sealed class GameSubscribeDataModel : FrameSingleton<GameSubscribeDataModel>, IHeldService
{
    private const int RecordFields = 6;

    /// <summary>Each subscription row with the divisor of its per-unit price: per day, per week, per month.</summary>
    private static readonly (int row, int divisor)[] UnitPriceRows = { (13, 7), (14, 4), (15, 12) };

    private GameSubscribeDataModel()
    {
        Log.Info("purchase-----------newInstance");
        var facade = ApplicationFacade.Current;
        // A model made afresh (a new run in tests) takes the name over from the one before it.
        facade.RemoveMediator(GameSubscribeDataMediator.NAME);
        facade.RegisterMediator(new GameSubscribeDataMediator(this));
        LoadData();
        SaveData();
        GroupTemp = Store.GetIntForKey(GameDef.SHOP_SUBSCRIBE_GROUP, 0);
    }

    // A dropped model must not hear the next run's notifications.
    void IHeldService.Release() => ApplicationFacade.Current.RemoveMediator(GameSubscribeDataMediator.NAME);

    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The active subscription; none when the model is created.</summary>
    public SubscribeType mySubscribeType = SubscribeType.None;
    /// <summary>The stored subscription group when the model was created.</summary>
    public int GroupTemp;
    /// <summary>Day stamp of the last restart of the visit cycle.</summary>
    public int OpenTime;
    /// <summary>Day stamp of the subscriber's last daily coins.</summary>
    public int GetDailyTime;
    /// <summary>Day stamp of the last bought day.</summary>
    public int VipEndTime;
    /// <summary>Day stamp of the first subscribed day; 0 when never.</summary>
    public int VipStartTime;
    /// <summary>The visit counter: 0 after the offer was shown, then 1, 2, 3, 1, 2, 3 ...</summary>
    public int GameEnterTime;
    /// <summary>The player has had a subscription (not saved).</summary>
    public bool HasExprerenced;
    /// <summary>Per-unit price texts by store product id, each computed once.</summary>
    public readonly Dictionary<string, string> PriceInfo = new();

    public SubscribeType MySubscribeType
    {
        get => mySubscribeType;
        set => mySubscribeType = value;
    }

    public bool IsNewDay => mySubscribeType != SubscribeType.None && GetDailyTime < GetDateStr(Today());

    /// <summary>0 while a subscription is active, -2 when not.</summary>
    public int GetVipState() => mySubscribeType != SubscribeType.None ? 0 : -2;

    public static int GetDateStr(DateTime date) => Extensions.DayStamp(date);

    private static DateTime Today() => GameClock.LocalNow.Date;

    private static DateTime FromStamp(int stamp) => Extensions.DateOfDayStamp(stamp) ?? Today();

    public void LoadData()
    {
        int today = GetDateStr(Today());
        string text = Store.GetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, "");
        if (text.Length == 0)
        {
            Reset();
            SaveData();
            return;
        }
        var parts = text.Split('|');
        if (parts.Length < RecordFields)
        {
            Log.Error($"GameSubscribeDataModel: the subscription record '{text}' has {parts.Length} fields, not {RecordFields}; starting a fresh one.\n{Environment.StackTrace}");
            Reset();
            SaveData();
            return;
        }
        var values = new int[RecordFields - 1];
        for (int i = 0; i < values.Length; i++)
        {
            if (!int.TryParse(parts[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                Log.Error($"GameSubscribeDataModel: the subscription record '{text}' is unreadable; starting a fresh one.");
                Reset();
                return;
            }
        }
        (OpenTime, GetDailyTime, VipStartTime, VipEndTime, GameEnterTime) = (values[0], values[1], values[2], values[3], values[4]);
        if (OpenTime < today) GameEnterTime = GameEnterTime >= 3 ? 1 : GameEnterTime + 1;
        else if (OpenTime == today) GameEnterTime = 1;
        if (VipStartTime >= 1) HasExprerenced = true;
        Log.Info($"GameSubscribeDataModel: type {mySubscribeType}, record {text}");
    }

    public void SaveData()
    {
        var fields = new[] { (int)mySubscribeType, OpenTime, GetDailyTime, VipStartTime, VipEndTime, GameEnterTime };
        Store.SetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, string.Join("|", fields.Select(f => f.ToString(CultureInfo.InvariantCulture))));
    }

    public void Reset()
    {
        mySubscribeType = SubscribeType.None;
        OpenTime = GetDateStr(Today());
        VipStartTime = GameEnterTime = GetDailyTime = VipEndTime = 0;
    }

    /// <summary>
    /// Records a purchase of shop row 13, 14 or 15: from the store's result (<paramref name="isAutoSend"/>) the
    /// type and the subscription group; from the offer's grant the bought days, counted on from the last one.
    /// </summary>
    public void BuySuccess(int purhaseId, bool isAutoSend)
    {
        if (isAutoSend)
        {
            mySubscribeType = purhaseId switch { 13 => SubscribeType.Weekly, 14 => SubscribeType.Monthly, 15 => SubscribeType.Yearly, _ => SubscribeType.None };
            GameGlobalDataModel.GetInstance().SubscribeGroupTest = 2;
            SaveData();
            return;
        }
        var baseDate = Today();
        if (mySubscribeType != SubscribeType.None)
        {
            if (VipEndTime <= 0) VipEndTime = GetDateStr(Today());
            Log.Info("VipEndTime----" + VipEndTime);
            baseDate = FromStamp(VipEndTime);
        }
        else VipStartTime = GetDateStr(Today());
        DateTime? end = purhaseId switch
        {
            15 => baseDate.AddYears(1),
            14 => baseDate.AddDays(30),
            13 => baseDate.AddDays(7),
            _ => null,
        };
        if (end is { } e)
        {
            mySubscribeType = purhaseId == 15 ? SubscribeType.Yearly : purhaseId == 14 ? SubscribeType.Monthly : SubscribeType.Weekly;
            VipEndTime = GetDateStr(e);
        }
        ApplicationFacade.Notify(ApplicationFacade.SubcribeState, true);
        SaveData();
    }

    // ---------- the free subscriber revive, by play context ----------

    /// <summary>True when the free revive of the play context <paramref name="eventId"/> is marked used.</summary>
    public bool CheckReviveUse(int eventId) => SavedIdList.Contains(Store.GetStringForKey(GameDef.SUBSCRIBE_REVIVE_RECORD, ""), eventId);

    /// <summary>Marks (true) or clears (false) the used free revive of a play context.</summary>
    public void UpdateReviveRecord(int modeID, bool state) =>
        Store.SetStringForKey(GameDef.SUBSCRIBE_REVIVE_RECORD,
            SavedIdList.Edit(Store.GetStringForKey(GameDef.SUBSCRIBE_REVIVE_RECORD, ""), modeID, state));

    // ---------- per-unit prices ----------

    /// <summary>
    /// The per-unit price text of a subscription product (a weekly price per day, a monthly one per week, a
    /// yearly one per month), from the price the store reported; empty for a product the shop table lacks.
    /// </summary>
    public string SetUnitPrice(string iapKey)
    {
        var prices = GameGlobalDataModel.GetInstance().PriceDic;
        foreach (var (row, divisor) in UnitPriceRows)
        {
            foreach (var (key, info) in prices)
            {
                if (info.ID != row || PriceInfo.ContainsKey(key)) continue;
                PriceInfo[key] = GetFloatPrice(info.RealPrice, info.DefPrice, divisor);
            }
        }
        if (PriceInfo.TryGetValue(iapKey, out var text)) return text;
        Log.Warn($"GameSubscribeDataModel: no per-unit price for '{iapKey}'.");
        return "";
    }

    /// <summary>
    /// The price text with its number divided by <paramref name="denominator"/>, shown with one decimal in the
    /// text's own decimal mark; <paramref name="defaultPrice"/> stands in for a number that cannot be read.
    /// </summary>
    public static string GetFloatPrice(string realPrice, float defaultPrice, int denominator)
    {
        realPrice ??= "";
        var number = PriceNumber.Find(realPrice);
        double value = (number.Value ?? defaultPrice) / (denominator == 0 ? 1 : denominator);
        string shown = value.ToString("F1", CultureInfo.InvariantCulture);
        if (number.DecimalComma) shown = shown.Replace('.', ',');
        return number.Length == 0 ? shown : realPrice[..number.Start] + shown + realPrice[(number.Start + number.Length)..];
    }

    // ---------- cloud restore ----------

    /// <summary>After a restored cloud save: the subscription group again and, for a subscriber, the restored record.</summary>
    public void CloudRefresh()
    {
        if (GroupTemp != 2) return;
        GameGlobalDataModel.GetInstance().SubscribeGroupTest = 2;
        if (mySubscribeType == SubscribeType.None) return;
        var type = mySubscribeType;
        LoadData();
        mySubscribeType = type;
        SaveData();
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.SubscribeCoin);
    }
}
