using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

// The named-event sends other subsystems use, and the ad and purchase wrappers that note why the app pauses.
public sealed partial class SesionEventManager
{
    /// <summary>Sends the event to the analytics wrapper, Amazon's stream and Firebase, in that order.</summary>
    public static void TGAEventWithAmazonFirebase(string eventStr, string[] keyProperty, object[] valueProperty) =>
        TGAEventWithAmazonFirebase(eventStr, SessionStringToJson.ToJson(keyProperty, valueProperty, true));

    public static void TGAEventWithAmazonFirebase(string eventStr, string keyProperty, object? valueProperty)
    {
        string properties = string.IsNullOrEmpty(keyProperty) || valueProperty == null
            ? ""
            : SessionStringToJson.ToJson(keyProperty, valueProperty, true);
        TGAEventWithAmazonFirebase(eventStr, properties);
    }

    public static void TGAEventWithAmazonFirebase(string eventStr, string propertyStr)
    {
        // An analytics send never stops the caller (it runs inside the pause notice, among others).
        Send(eventStr, () => QVSDK.TGAEvent(eventStr, propertyStr));
        Send(eventStr, () => QVSDK.AmazonKDSEvent(eventStr, propertyStr));
        Send(eventStr, () => QVSDK.firebaseEvent(eventStr, propertyStr));
        DebugEventLog(eventStr, propertyStr);
    }

    /// <summary>As the three-sink send, to Amazon's stream and Firebase only.</summary>
    public static void OnlyAmazonFirebase(string eventStr, string[] keyProperty, object[] valueProperty)
    {
        var properties = SessionStringToJson.ToJson(keyProperty, valueProperty, true);
        Send(eventStr, () => QVSDK.AmazonKDSEvent(eventStr, properties));
        Send(eventStr, () => QVSDK.firebaseEvent(eventStr, properties));
        DebugEventLog(eventStr, properties);
    }

    /// <summary>The analytics-wrapper send whose list values become JSON arrays.</summary>
    public static void TGAEventGroup(string eventStr, string[] keyProperty, ArrayList values)
    {
        var properties = BuildGroupProperties(keyProperty, values);
        Send(eventStr, () => QVSDK.TGAEvent(eventStr, properties));
        DebugEventLog(eventStr, properties);
    }

    internal static string BuildGroupProperties(string[] keyProperty, ArrayList values)
    {
        var members = new List<string>();
        int n = Math.Min(keyProperty.Length, values.Count);
        for (int i = 0; i < n; i++)
        {
            members.Add(values[i] is IList list
                ? SessionStringToJson.ToJson(keyProperty[i], list.Cast<object?>().ToArray(), false)
                : SessionStringToJson.ToJson(keyProperty[i], values[i], false));
        }
        var text = "{" + string.Join(",", members) + "}";
        // A value that holds a JSON object's text goes in as the object itself.
        if (text.Contains("\"{") && text.Contains("\"}"))
            text = text.Replace("\"{", "{").Replace("\"}", "}");
        return text;
    }

    public static void DebugEventLog(string tag, string str)
    {
        if (OpenLog) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SesionEvent: {0}: {1}", tag, str));
    }

    private static void Send(string eventStr, Action send)
    {
        try { send(); }
        catch (Exception e) { Log.Error($"SesionEvent: sending {eventStr} failed: {e.Message}"); }
    }

    // ---------- wrappers: each notes the cause of the coming pause before the native call ----------

    public static void QVSDKShowInterstitial(string placement)
    {
        var m = GetInstance();
        m.pauseReason = ToPauseReason.Interstitial;
        m.stopSesionLengthNoAdsCount = true;
        QVSDK.showInterstitialGroup(placement);
    }

    public static void QVSDKShowRewardVideo(string placement)
    {
        var m = GetInstance();
        m.pauseReason = ToPauseReason.Reward;
        m.stopSesionLengthNoAdsCount = true;
        QVSDK.showRewardVideoGroup(placement);
    }

    public static void QVSDKPurchase(string objid, int itemType)
    {
        GetInstance().pauseReason = ToPauseReason.Buy;
        QVSDK.purchase(objid, itemType);
    }
}
