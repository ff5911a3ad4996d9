using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>The privacy consent and the advertising id: the native SDK's consent answer and what the game reports back.</summary>
public partial class MySdkTool
{
    private const string NoTrackingId = "00000000-0000-0000-0000-000000000000";
    public bool hasGet;
    public string myIDFA = "";

    partial void AddConsentResultHandler(QVSDKCallBackHelper helper) => helper.delGDPR += SetGDPRCallBack;

    /// <summary>The native SDK's consent answer: 1 the form is due, 0 it is not; the two addresses are not used.</summary>
    public void SetGDPRCallBack(int shouldshow, string privacyUrl, string vendorUrl)
    {
        MyDebugLog("+++MySdkTool+++  SetGDPRCallBack " + shouldshow);
        if (shouldshow == 1) CheckGDPRindex = 1;
        else if (shouldshow == 0) CheckGDPRindex = 0;
        try { GDPRTcfTools.GetInstance().HandleGDPRAbout(); }
        catch (Exception e) { Log.Warn("gdpr tcf exception:" + e.Message); }
    }

    /// <summary>Records the player's consent with the native SDK.</summary>
    public static void MySetGDPR() => QVSDK.setGDPRResult(1);

    /// <summary>"1" in a region where the consent form applies, else "0".</summary>
    public static string IsShowGDPR() => QVSDK.isGDPRRegion() ? "1" : "0";

    /// <summary>The advertising id, asked once.</summary>
    public static string GetIDFA()
    {
        var sdk = GetInstance();
        if (sdk == null) return QVSDK.getAdvertisingId();
        if (!sdk.hasGet)
        {
            sdk.myIDFA = QVSDK.getAdvertisingId();
            sdk.hasGet = true;
        }
        return sdk.myIDFA;
    }

    /// <summary>False only when the advertising id is the all-zero one a refusal of tracking gives.</summary>
    public static bool CheckAllowTracking()
    {
        var id = GetIDFA();
        Log.Info("att---------------" + id);
        return id != NoTrackingId;
    }
}
