/*
 * Forwards store calls by method name to a companion class of the native platform. Calls go
 * through V, which looks the class up anew and returns quietly when there is none. The two
 * callback methods log exceptions and go on, while purchase and getAllProductsInfo let them reach
 * the caller.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The second store bridge, to the store plug-in class. Nothing in the game reaches it; without that class
/// on the platform its operations do nothing.
/// </summary>
public static class QVAWS
{
    public const string PlatformClassName = "com.zorpaws.sdk.base.QVAWSIAP";

    /// <summary>
    /// The kind goes to the native side as the first argument of "sbUCBFns", so these numbers must
    /// match what the plug-in expects.
    /// </summary>
    public const int CALLBACK_TYPE_NOT_DEFINED = 0;
    public const int CALLBACK_TYPE_FETCH_PRICE = 1;
    public const int CALLBACK_TYPE_PURCHASE = 2;

    private static INativePlatform? PlatformClass => QVSDK.Platform.GetCompanionClass(PlatformClassName);

    private static void V(string code, params object[] args)
    {
        var cls = PlatformClass;
        if (cls == null) return;
        cls.CallVoid(code, args);
    }

    public static void subscribeCallBackFunctions(int kind, string objectName, string methodName)
    {
        try
        {
            V("sbUCBFns", kind, objectName, methodName);
        }
        catch (Exception e)
        {
            Log.Error("Error when BrakkenIAPSDK.subscribeCallBackFunctions:" + e.Message);
        }
    }

    public static void purchase(string productId) => V("QVpae", productId);
    public static void purchase(string productId, string customData) => V("QVpaeS", productId, customData);
    /// <summary>
    /// Each array is passed as one argument, so the native method receives two arrays and not a
    /// flat list of ids.
    /// </summary>
    public static void getAllProductsInfo(string[] inAppIds, string[] subscriptionIds) => V("gAPI", (object)inAppIds, (object)subscriptionIds);

    public static void setPurchaseSuccCallBack_android(string objectName, string purchaseMethod, string priceMethod)
    {
        try
        {
            // Both names are checked before either is registered, so one missing name registers
            // neither; the exception ends in the log below.
            if (string.IsNullOrEmpty(purchaseMethod) || string.IsNullOrEmpty(priceMethod)) throw new ArgumentException("a method name is missing");
            // A failure here is caught inside subscribeCallBackFunctions, so the price callback is
            // still registered.
            subscribeCallBackFunctions(CALLBACK_TYPE_PURCHASE, objectName, purchaseMethod);
            subscribeCallBackFunctions(CALLBACK_TYPE_FETCH_PRICE, objectName, priceMethod);
        }
        catch (Exception e)
        {
            Log.Error("Error when BrakkenIAPSDK.setPurchaseSuccCallBack:" + e.Message);
        }
    }

    public static void TestAnrEvent(string funName, long startTime, long maxTimeMilSec) { }
}
