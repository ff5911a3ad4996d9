using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The subscription model: which subscription the player holds in this run (only the store's results set
/// it; it is never read back from the save) and the subscription record "id_89" with the bought days and
/// the visit cycle of the automatic offer.
/// </summary>
public sealed class GameSubscribeDataModel : FrameSingleton<GameSubscribeDataModel>
{
    private const int RecordFields = 6;

    private GameSubscribeDataModel()
    {
        Log.Info("purchase-----------newInstance");
        LoadData();
        SaveData();
        GroupTemp = Store.GetIntForKey(GameDef.SHOP_SUBSCRIBE_GROUP, 0);
    }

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

    public SubscribeType MySubscribeType
    {
        get => mySubscribeType;
        set => mySubscribeType = value;
    }

    public bool IsNewDay => mySubscribeType != SubscribeType.None && GetDailyTime < GetDateStr(Today());

    /// <summary>0 while a subscription is active, -2 when not.</summary>
    public int GetVipState() => mySubscribeType != SubscribeType.None ? 0 : -2;

    public static int GetDateStr(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    private static DateTime Today() => GameGlobalDataModel.LocalNow().Date;

    private static DateTime FromStamp(int stamp) =>
        stamp > 0 && DateTime.TryParseExact(stamp.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var d) ? d : Today();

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
        ApplicationFacade.GetInstance()?.SendNotification(ApplicationFacade.CMD_SUBCRIBE_STATE, true);
        SaveData();
    }
}
