/*
 * Turns typed static calls into a code plus an object array and hands them to the current
 * INativePlatform. That platform is chosen anew on each call: first a scoped one for the current
 * async flow, then the shared one, then a fallback created on first need. The shared platform
 * should be set before the first operation, since earlier calls go to the fallback and are not
 * replayed. Some operations finish here instead: emailTo uses the URL opener, and a few methods
 * return constants or do nothing.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The static bridge to the maker's native SDK: one operation per native operation code. Each call
/// passes its arguments in order and returns at once; results that take time arrive later as messages
/// to the receivers registered through <see cref="subscribeCallBackFunctions"/>.
/// Platform failures are raised to the caller, except in the registrations and <see cref="emailTo"/>.
/// </summary>
public static partial class QVSDK
{
    public const string PlatformClassName = "com.zorp.sdk.base.QVSDK";

    /// <summary>
    /// The purchase methods forward the item type as a bare int without a range check, so a number
    /// outside 0 to 2 would also reach the platform.
    /// </summary>
    public const int PARAM_PURCHASE_ITEM_TYPE_NORAML = 0;
    public const int PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE = 1;
    public const int PARAM_PURCHASE_ITEM_TYPE_SUBSCRIPTION = 2;

    /// <summary>The support address; a setting of the build.</summary>
    public static string FEEDBACK_EMAIL = "support@pondrel.game";
    public const string FEEDBACK_SUBJECT = "Feedback";
    /// <summary>
    /// BuildMailto joins this and the two connectors below around the address, subject and body.
    /// The "?" has to come before the first parameter and "&amp;" before the second, or the mail
    /// link does not parse as intended.
    /// </summary>
    public const string FEEDBACK_CONTENT_START = "mailto:";
    public const string FEEDBACK_CONTENT_CONNECTOR = "?subject=";
    public const string FEEDBACK_BODY_CONNECTOR = "&body=";

    /// <summary>
    /// Volatile, so a platform set on one thread is seen by operations running on others without a
    /// lock. Null means that no shared platform is set.
    /// </summary>
    private static volatile INativePlatform? _platform;
    /// <summary>
    /// AsyncLocal keeps the override with the async flow that set it, including tasks started from
    /// there. A plain static field would leak one test's platform into tests running in parallel.
    /// </summary>
    private static readonly AsyncLocal<INativePlatform?> ScopedPlatform = new();
    /// <summary>
    /// Lazy runs this factory once even when several threads ask together, so the warning is logged
    /// a single time and later calls share one fallback object.
    /// </summary>
    private static readonly Lazy<INativePlatform> Fallback = new(() =>
    {
        Log.Warn("QVSDK: no native SDK platform was set; answering device facts from the offline fallback.");
        return new QVSDKFallbackPlatform();
    });

    /// <summary>
    /// The platform class that the operations reach. The game sets it once at start; until then an
    /// offline fallback answers the device facts and ignores the rest.
    /// </summary>
    public static INativePlatform Platform
    {
        // The order matters. Inside a scope the scoped platform wins even if the shared one is
        // set; without either, reading Value creates the fallback. Assigning null to Platform
        // leads back to the fallback.
        get => ScopedPlatform.Value ?? _platform ?? Fallback.Value;
        // Changes only the shared platform. A flow inside an open scope keeps its scoped one until
        // the scope is disposed.
        set => _platform = value;
    }

    /// <summary>
    /// Looks only at the shared platform: it stays false while the fallback answers, and also
    /// inside a scope when no shared platform was set.
    /// </summary>
    public static bool HasPlatform => _platform != null;

    /// <summary>
    /// Routes this call flow (and the tasks it starts) to another platform until disposed,
    /// so a test can record calls while other tests keep the shared platform.
    /// </summary>
    internal static IDisposable UseScopedPlatform(INativePlatform platform)
    {
        // Remembers the outer value so that scopes can nest. With A opened first and B inside it,
        // disposing B brings back A and disposing A brings back what was there before. Disposing
        // in another order would restore the wrong platform.
        var previous = ScopedPlatform.Value;
        ScopedPlatform.Value = platform;
        // Dispose has to run in the flow that opened the scope, because an AsyncLocal value
        // changed inside an awaited async method does not flow back to its caller.
        return new ScopeExit(() => ScopedPlatform.Value = previous);
    }

    private sealed class ScopeExit(Action exit) : IDisposable
    {
        private Action? _exit = exit;
        /// <summary>
        /// Clearing the action makes a second Dispose do nothing; otherwise it could put back an
        /// old platform over a scope opened later.
        /// </summary>
        public void Dispose() { _exit?.Invoke(); _exit = null; }
    }

    private static readonly object[] NoArgs = Array.Empty<object>();

    /// <summary>
    /// With no further arguments, params gives the platform an empty array, not null. Numbers are
    /// boxed in their declared type, so an int arrives as an Int32 and a long as an Int64, and the
    /// platform has to unbox them as such. Exceptions pass through to the caller.
    /// </summary>
    private static void V(string code, params object[] args) => Platform.CallVoid(code, args);
    private static int I(string code, params object[] args) => Platform.CallInt(code, args);
    private static long L(string code, params object[] args) => Platform.CallLong(code, args);
    private static string T(string code, params object[] args) => Platform.CallText(code, args);
    /// <summary>Yes only for exactly 1.</summary>
    private static bool YesNo(string code, params object[] args) => Platform.CallInt(code, args) == 1;
    /// <summary>A text list travels as one array argument, never spread into the argument list.</summary>
    private static object List(string[] items) => items;

    // ---------- storage ----------

    /// <summary>The app's storage directory; callers append "/" and a file name.</summary>
    public static string GetInternalPath() => T("GInPth");

    // ---------- advertising ----------

    public static void initInterstitialGroup(string[] adUnits, int count = 0) => V("iIG", List(adUnits));
    public static void initRewardVideoGroup(string[] adUnits, int count = 0) => V("iRVG", List(adUnits));
    /// <summary>
    /// Here count does travel, as the second of four arguments. The two flags are ints and are
    /// forwarded without a check.
    /// </summary>
    public static void initBannerNav(string[] adUnits, int count, int atBottom, int showAtOnce) =>
        V("iBNav", List(adUnits), count, atBottom, showAtOnce);
    public static void initAmazonVideo(string appKey, string bannerSlot, string interstitialSlot, string rewardVideoSlot) =>
        V("iAznVo", appKey, bannerSlot, interstitialSlot, rewardVideoSlot);
    public static void showBanner() => V("shB");
    public static void hideBanner() => V("hdB");
    public static int getBannerHeightPx() => I("gBHPx");
    public static int isCanShowInterstitialGroup(string placement) => I("iCSIG", placement);
    /// <summary>
    /// Both overloads send shIG and differ only in argument count, 0 or 1, so the platform has to
    /// accept both lengths. The text result comes straight from the platform.
    /// </summary>
    public static string showInterstitialGroup() => T("shIG");
    public static string showInterstitialGroup(string placement) => T("shIG", placement);
    public static int isCanShowRewardVideoGroup(string placement) => I("iCSRVG", placement);
    /// <summary>
    /// Shares its code with the placement overload, as showInterstitialGroup does, but gives no
    /// result back.
    /// </summary>
    public static void showRewardVideoGroup() => V("shRVG");
    public static void showRewardVideoGroup(string placement) => V("shRVG", placement);
    public static void reachPlacementBanner(string placement) => V("rhPmtBr", placement);
    public static void reachPlacementInterstitial(string placement) => V("rhPmtIl", placement);
    public static void reachPlacementRewardVideo(string placement) => V("rhPmtReo", placement);
    public static void triggerPlacementInterstitial(string placement) => V("trPmtInl", placement);
    public static void triggerPlacementRewardVideo(string placement) => V("trPmtReo", placement);

    // ---------- purchases ----------

    public static void purchase(string productId, int itemType) => V("QVpae", productId, itemType);
    /// <summary>
    /// Custom data switches to the code QVpaeS, so passing null or an empty string here is not the
    /// same native call as using the two-argument overload.
    /// </summary>
    public static void purchase(string productId, int itemType, string customData) => V("QVpaeS", productId, itemType, customData);
    /// <summary>
    /// Sends four arguments: list, count, list, count. The counts are not compared with the array
    /// lengths, so the caller has to keep them in step.
    /// </summary>
    public static void getAllProductsInfo(string[] inAppIds, int inAppCount, string[] subscriptionIds, int subscriptionCount) =>
        V("gAPIN", List(inAppIds), inAppCount, List(subscriptionIds), subscriptionCount);

    /// <summary>No native call at all when the list is absent.</summary>
    public static void declareNoneConsumableProducts(string[]? productIds, int count)
    {
        // Only null is skipped. An empty array with count 0 still makes the native call, with an
        // empty list as its first argument.
        if (productIds == null) return;
        V("dcNCP", List(productIds), count);
    }

    /// <summary>Makes no native call on this platform.</summary>
    public static void restorePurchase() { }

    // ---------- rating, mail and links ----------

    public static void rateAppSystem(string storeAppId, string numericAppId) => V("sRaAp", storeAppId, numericAppId);
    public static string getEmailBody() => T("gElBd");
    public static void mailWithMultiAttach(string address, string subject, string body, string[] attachmentPaths) =>
        V("mlWMA", address, subject, body, List(attachmentPaths));
    public static void faceBook(string pageName, string pageId) => V("QVFB", pageName, pageId);
    public static void openUrl(string url) => V("QVOnU", url);

    /// <summary>Opens the mail program through the URL opener; no native call.</summary>
    public static void emailTo(string body, string address, string subject)
    {
        // Covers both building the link and opening it, so a failure in either is logged and the
        // caller returns normally, with no sign that no mail window opened.
        try
        {
            UrlOpener.Open(BuildMailto(body, address, subject));
        }
        catch (Exception e)
        {
            Log.Error("Error when BrakkenIAPSDK.emailTo:" + e.Message);
        }
    }

    /// <summary>
    /// Escaping keeps the text from breaking the link: subject "Hi" and body "a &amp; b" give
    /// "?subject=Hi&amp;body=a%20%26%20b", where a bare "&amp;" would end the body early. Null
    /// becomes empty first, since EscapeDataString throws on null. The address is inserted
    /// unescaped. The body is the first parameter but the last part of the link.
    /// </summary>
    internal static string BuildMailto(string body, string address, string subject) =>
        FEEDBACK_CONTENT_START + address + FEEDBACK_CONTENT_CONNECTOR + Uri.EscapeDataString(subject ?? "")
        + FEEDBACK_BODY_CONNECTOR + Uri.EscapeDataString(body ?? "");

    // ---------- sign-in ----------

    public static bool isFacebookAlreadyLogin() => YesNo("iFAlL");
    public static void loginFacebook() => V("QVLgFb");
    public static void logoutFacebook() => V("QVLtFb");
    public static void getFacebookFriendsImage(string userId) => V("gFbFdIg", userId);
    public static string getFacebookUserID() => T("gFbUId");
    public static string getFacebookUserName() => T("gFbUNa");
    public static bool isGoogleAlreadyLogin() => YesNo("iGgAlL");
    /// <summary>The client id is not passed on.</summary>
    public static void loginGoogle(string clientId = "") => V("QVLgGg");
    public static void logoutGoogle() => V("QVLtGg");
    public static string getGoogleUserName() => T("gGgUNa");
    /// <summary>
    /// Answered here without asking the platform, in line with isSupportAppleID, which also returns
    /// false.
    /// </summary>
    public static bool isAppleIDAlreadyLogin() => false;

    // ---------- remote configuration and A/B tests ----------

    public static string getFireBaseCfgString(string key) => T("getFiCS", key);
    /// <summary>0 when the key is unset.</summary>
    public static long getFireBaseCfgLong(string key) => L("getFiCL", key);
    /// <summary>
    /// The index goes to the platform unchecked; the two value methods differ only in their code,
    /// gFiTV1 against gFiTV2.
    /// </summary>
    public static string getFirebaseTestVaule1(int index) => T("gFiTV1", index);
    public static string getFirebaseTestVaule2(int index) => T("gFiTV2", index);
    public static string getFirebaseTestGroupID() => T("gFiTGId");
    public static string getFirebaseTestTestID() => T("gFiTTId");

    // ---------- cloud files ----------

    public static void uploadFirebaseFile(string gameName, string localPath, string metadata) => V("ulFiF", gameName, localPath, metadata);
    /// <summary>
    /// Takes the same arguments as uploadFirebaseFile; the force is expressed only by the code, not
    /// by a flag.
    /// </summary>
    public static void forceUploadFirebaseFile(string gameName, string localPath, string metadata) => V("fUlFiF", gameName, localPath, metadata);
    public static void uploadFirebaseExceptionFile(string gameName, string localPath) => V("ulFiEF", gameName, localPath);
    public static void forceDownloadFirebaseFile(string gameName, string fileName, string tempLocalPath) => V("fDlFiF", gameName, fileName, tempLocalPath);
    public static void DeleteFirebaseFile(string gameName, string fileName) => V("deFiFe", gameName, fileName);
    public static void setFirebaseReplaceDataComplete() => V("sFiRpDC");
    public static void getFirebaseMetaData(string gameName, string fileName, string metadataKeys) => V("gtFiMD", gameName, fileName, metadataKeys);
    /// <summary>
    /// Returns nothing despite the question in its name, so callers cannot branch on this call
    /// directly.
    /// </summary>
    public static void isNeedDownloadFirebaseFile(string gameName, string fileName) => V("iNDlFiF", gameName, fileName);

    // ---------- tournaments and gift codes ----------

    public static void ClaimReward() => V("CmRd");
    public static void GetActiveTimeAndRank() => V("GATAR");
    public static void JoinActive(string json) => V("JAc", json);
    public static void ActiveUploadScore(string gameType, int score) => V("AUdSc", gameType, score);
    public static void ActiveModifyProperty(string json) => V("AMdPy", json);
    public static void UseRedeem(string code) => V("URdm", code);

    // ---------- notifications ----------

    public static int isNotificationEnabled() => I("QVINcaE");
    public static void goToSet() => V("QVGTSe");
    public static void startNotification(int id, int days, int hours, int minutes, string title, string content) =>
        V("QVStNca", id, days, hours, minutes, title, content);
    public static void cancelNotificationById(int id) => V("ccNcaBI", id);

    // ---------- analytics ----------

    public static void TGAEvent(string eventName, string properties) => V("TGE", eventName, properties);
    public static void setTGAEventPublicProperties(string json) => V("setTGEPP", json);
    public static void setTGAUserProperties(string json) => V("setTGUP", json);
    public static void addTGAUserProperties(string json) => V("addTGUP", json);
    public static string getTGADistinctID() => T("gtTGDID");
    public static void setTGADistinctID(string id) => V("stTGDID", id);
    public static void AmazonKDSEvent(string eventName, string json) => V("AoDE", eventName, json);
    public static void firebaseEvent(string eventName, string json) => V("fiEV", eventName, json);
    public static void firebaseEventBatch(string eventName, string json) => V("fiEBt", eventName, json);
    /// <summary>
    /// Fills in an empty json so that fiEBt reaches the platform with two arguments from either
    /// overload; the override pair below does the same.
    /// </summary>
    public static void firebaseEventBatch(string eventName) => firebaseEventBatch(eventName, "");
    public static void firebaseEventBatchOverride(string eventName, string json) => V("fiEBtOd", eventName, json);
    public static void firebaseEventBatchOverride(string eventName) => firebaseEventBatchOverride(eventName, "");
    public static void firebaseSetUserProperty(string name, string value) => V("fiSUP", name, value);
    public static void YAMEvent(string eventName, string json) => V("YAME", eventName, json);
    public static void YAMSetUserProfile(string json) => V("YAMSUP", json);
    public static void setIsNewUser(int flag) => V("setIsNeUr", flag);
    public static void addDayCompleteLevel() => V("aDClLl");
    public static void SucPassLevel() => V("SPLl");

    // ---------- consent and account ----------

    public static void setGDPRResult(int result) => V("sGRRlt", result);
    /// <summary>
    /// Goes through YesNo, so 0, 2 or a negative number from the platform all read as outside the
    /// region.
    /// </summary>
    public static bool isGDPRRegion() => YesNo("isGDPRRegion");
    public static void clearQVSDKAllData() => V("crAlDt");

    // ---------- device facts ----------

    public static long getAvailMemory() => L("gtAMy");
    /// <summary>
    /// Returns the raw int, unlike the sign-in checks, which convert to bool; callers have to
    /// compare the number themselves.
    /// </summary>
    public static int isNetworkConnected() => I("iNCn");
    public static int shouldShowAnrDialog() => I("sdShArDg");
    public static int getVersion() => I("QVgVe");
    public static string getVersionName() => T("QVgVeN");
    /// <summary>Seconds since 1970 UTC; 0 while the SDK does not know the network time.</summary>
    public static long getRealNetUTCTimeSec() => L("getRNtUTS");
    public static string getCountryCode() => T("gCnCd");
    public static int isIphoneX() => I("iIneX");
    /// <summary>Only the length is passed.</summary>
    public static void vibrate(long milliseconds, int count = 1) => V("QVVba", milliseconds);
    public static string getAdvertisingId() => "";

    // ---------- without effect on this platform ----------

    public static void TestAnrEvent(string funName, long startTime, long maxTimeMilSec) { }
    public static void initNotification() { }
    public static void initNotificationNew() { }
    public static void loginAppleID() { }
    public static void logoutAppleID() { }
    public static bool isCanRatePopup() => false;
    public static bool isSupportAppleID() => false;
    public static long getSubscriptionExpireDateSec(string productId) => 0;
    public static int getIsSubscriptionTrial(string productId) => 0;
    public static string getAppleUserID() => "";
}
