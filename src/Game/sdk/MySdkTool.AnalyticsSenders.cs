using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

// The senders that put one event with its properties onto one analytics stream, and the small services the
// numbered events lean on: the zone test, the network clock and the once-a-day markers.
public sealed partial class MySdkTool
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ---------- senders ----------

    public static void MyTGAEvent(string eventStr, string?[]? keyProperty, string?[]? valueProperty)
    {
        var properties = AnalyticsPropertyText.Build(keyProperty, valueProperty);
        QVSDK.TGAEvent(eventStr, properties);
        Log.Info("--------MyTGAEvent-" + eventStr + "-----------" + properties);
    }

    public static void MyFireBaseEvent(string eventStr, string?[]? keyProperty, string?[]? valueProperty) =>
        QVSDK.firebaseEventBatch(eventStr, AnalyticsPropertyText.Build(keyProperty, valueProperty));

    public static void MyFireBaseEventBatch(string eventStr, string?[]? keyProperty, string?[]? valueProperty) =>
        MyFireBaseEvent(eventStr, keyProperty, valueProperty);

    public static void MyFireBaseEventOld(string eventStr, string?[]? keyProperty, string?[]? valueProperty) =>
        QVSDK.firebaseEvent(eventStr, AnalyticsPropertyText.Build(keyProperty, valueProperty));

    public static void MyFirebaseEventBatchOverride(string eventStr, string?[]? keyProperty, string?[]? valueProperty) =>
        QVSDK.firebaseEventBatchOverride(eventStr, AnalyticsPropertyText.Build(keyProperty, valueProperty));

    public static void MyYAMEvent(string eventStr, string?[]? keyProperty, string?[]? valueProperty) =>
        QVSDK.YAMEvent(eventStr, AnalyticsPropertyText.Build(keyProperty, valueProperty));

    /// <summary>Kept for callers of the old numbered Firebase reports; sends nothing.</summary>
    public static void MyFireBaseEventTrigger(int index, object? parms, object? parms1) { }

    // ---------- zone and clock ----------

    /// <summary>The markets where the detailed level reports go out: US, GB or JP, on an English or Japanese device.</summary>
    public static bool IsUSZone()
    {
        var country = QVSDK.getCountryCode() ?? "";
        if (country is not ("US" or "GB" or "JP")) return false;
        return GameGlobalDataModel.SystemCulture().TwoLetterISOLanguageName is "en" or "ja";
    }

    /// <summary>The network's UTC time, or the device's while the SDK has none yet.</summary>
    public static DateTime getRealNetUTCTimeSec()
    {
        long s = QVSDK.getRealNetUTCTimeSec();
        if (s != 0) return UnixEpoch.AddSeconds(s);
        return GameClock.LocalNow.ToUniversalTime();
    }

    // ---------- once-a-day markers ----------

    private static int TodayStamp() => Extensions.DayStamp(GameClock.LocalNow);

    /// <summary>True when the key has not been marked today (local calendar).</summary>
    public static bool IsSDKNewDay(string eventKey) => AnalysisDate().GetValueOrDefault(eventKey) < TodayStamp();

    public static void SetSDK_Date(string eventKey)
    {
        var days = AnalysisDate();
        days[eventKey] = TodayStamp();
        var text = string.Join("|", days.Select(e => string.Format(CultureInfo.InvariantCulture, "{0}*{1}", e.Key, e.Value)));
        Log.Info(text);
        Store.SetStringForKey(GameDef.SDK_EVERYDAY_MESSAGE_DATE, text);
    }

    /// <summary>The markers as name to yyyymmdd; an unreadable entry ends the reading there.</summary>
    public static Dictionary<string, int> AnalysisDate()
    {
        var days = new Dictionary<string, int>();
        var text = Store.GetStringForKey(GameDef.SDK_EVERYDAY_MESSAGE_DATE, "");
        try
        {
            foreach (var piece in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = piece.Split('*');
                if (parts.Length < 2) throw new FormatException($"the entry '{piece}' has no day");
                days[parts[0]] = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
        return days;
    }

    // ---------- pass-throughs ----------

    /// <summary>The remote number of a key; 0 when unset.</summary>
    public static long GetFireBaseCfgLong(string key) => QVSDK.getFireBaseCfgLong(key);
    public static string GetTGADistinctID() => QVSDK.getTGADistinctID() ?? "";
    public static void SetTGADistinctID(string tgaId) => QVSDK.setTGADistinctID(tgaId);
    public static void SucPassLevel() => QVSDK.SucPassLevel();
    public static bool SubAbsEventCheck(int index) => index is not (1 or 2);
}
