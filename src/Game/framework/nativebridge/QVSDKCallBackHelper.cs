/*
 * Turns text messages from the native side into typed calls on public delegate fields. Init
 * creates the queue and then calls RegistCallBacks, which fills the Router and tells QVSDK which
 * object and methods to address. An arriving message is parsed at once by a static Parse method or
 * ReadInt where it has fields, and Queue defers only the delegate call. The fields are therefore
 * read when the queued action runs, not when the message arrives. Bad input still produces a call,
 * with zeros and empty strings in place of the unreadable values.
 */
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The receiving end of the native SDK's result messages. It registers its receiving methods for the
/// callback kinds when created; each message, on whatever thread it arrives, is parsed and queued as one
/// action on <see cref="QVSDKLoom"/>, which hands the values to the subscribed handlers on the main thread.
/// The receiving method names are what the native SDK calls and must stay spelled as they are.
/// </summary>
public sealed class QVSDKCallBackHelper : QVSDKComponentSingleton<QVSDKCallBackHelper>
{
    /// <summary>
    /// The delegate types nested here serve fields of this class, so code outside it must qualify
    /// them with the class name.
    /// </summary>
    public delegate void delloadFullScreenAdSuccessCallBack(string adtype);
    public delegate void delloadFullScreenAdFailedCallBack(string adtype);
    public delegate void delFireBaseDownloadFileFailedCallBackEx(string errorCode);
    public delegate void delFireBaseIsNeedDownloadFileCallBackEx(int nNeedDownload);
    public delegate void delActiveRankClaimRewardCallbackEx(int nSuc, string jsonData);
    public delegate void delGetActiveTimeAndRankCallbackEx(int nSuc, string jsonData);
    public delegate void delJoinActiveCallbackEx(int nSuc, string jsonData);
    public delegate void delActiveUploadScoreCallbackEx(int nSuc, string jsonData);

    // Handlers are added on the main thread and run there, in the order added.
    public delpurchaseCustomCallBack? delPurchaseCustom;
    /// <summary>
    /// A field with no handler is null and its result is dropped, not kept for a later subscriber.
    /// Subscribe with += because a plain assignment discards the handlers already added. Handlers
    /// of one field run as a single queued action, so an exception in one stops those after it,
    /// while QVSDKLoom still runs the other actions.
    /// </summary>
    public delpurchaseTimeoutCallBack? delPurchaseTimeout;
    public delgetProductPriceCallBack? delGetPrice;
    public delBannerShowCallBack? delBannerShow;
    public delBannerFailedCallBack? delBannerFailed;
    public delBannerClickCallBack? delBannerClick;
    public delshowAdCallBack? delFullScreenAdShow;
    public delcloseAdCallBack? delFullScreenAdClose;
    public delclickAdCallBack? delFullScreenAdClick;
    public delloadFullScreenAdSuccessCallBack? delFullScreenAdLoadSuccess;
    public delloadFullScreenAdFailedCallBack? delFullScreenAdLoadFailed;
    /// <summary>
    /// Receives the message text of a finished video. The unfinished case has its own field below,
    /// so a subscriber that needs both outcomes must add to both.
    /// </summary>
    public delfinshRewardedVedioCallBack? delRewardVideoShouldEarnReward;
    public delnotfinshRewardedVedioCallBack? delRewardVideoNotEarnReward;
    public delFacebookLoginSuccessCallBack? delFacebookLoginSuccess;
    public delFacebookLoginFailedCallBack? delFacebookLoginFailed;
    public delFacebookGetFriendsImageSuccessCallBack? delFacebookHeadImageLoadSuccess;
    public delFacebookGetFriendsImageFailedCallBack? delFacebookHeadImageLoadFailed;
    public delGoogleLoginSuccessCallBack? delGoogleLoginSuccess;
    public delGoogleLoginFailedCallBack? delGoogleLoginFailed;
    public delAppleLoginSuccessCallBack? delAppleLoginSuccess;
    public delAppleLoginFailedCallBack? delAppleLoginFailed;
    public delFireBaseDownloadFileSuccessCallBack? delFirebaseDownloadFileSuccess;
    public delFireBaseDownloadFileFailedCallBackEx? delFirebaseDownloadFileFailed;
    public delFireBaseGetMetaDataSuccessCallBack? delFirebaseGetMetaDataSuccess;
    public delFireBaseGetMetaDataFailedCallBack? delFirebaseGetMetaDataFailed;
    public delFireBaseIsNeedDownloadFileCallBackEx? delFirebaseIsNeedDownloadFile;
    public delShowGDPRDialogCallBack? delGDPR;
    /// <summary>
    /// The four rank fields share one shape: the number before the first "#" and the untouched text
    /// after it.
    /// </summary>
    public delActiveRankClaimRewardCallbackEx? delRankTryClaimReward;
    public delGetActiveTimeAndRankCallbackEx? delRankGetActiveTime;
    public delJoinActiveCallbackEx? delRankJoin;
    public delActiveUploadScoreCallbackEx? delRankUploadScore;
    public delUseRedeemCallback? delUseRedeem;
    public delOnNewIntentCallback? delNewIntent;

    /// <summary>
    /// Caches the queue so that a message normally reaches it without a scene lookup or the
    /// singleton's lock.
    /// </summary>
    private QVSDKLoom? _loom;

    /// <summary>Where the platform's messages come in; tests give their own.</summary>
    internal NativeMessageRouter Router { get; set; } = NativeMessageRouter.Shared;

    /// <summary>The queue the actions go to: set for a helper outside the scene, else the scene's one.</summary>
    internal QVSDKLoom Loom
    {
        get
        {
            var loom = _loom;
            // A destroyed queue no longer gets passes, so a cached one is replaced through
            // GetInstance. That path may search the scene and create a node, which is why Init
            // fills the cache early.
            if (loom != null && !loom.IsDestroyed) return loom;
            return _loom = QVSDKLoom.GetInstance();
        }
        set => _loom = value;
    }

    /// <summary>The scene object the registrations name.</summary>
    public string ObjectName => Node?.Name ?? nameof(QVSDKCallBackHelper);

    /// <summary>
    /// Reached from the base class's Awake. The queue must exist before RegistCallBacks, because
    /// messages can come in as soon as the registrations are made.
    /// </summary>
    public override void Init()
    {
        base.Init();
        // The queue is a scene object, so it is made here on the main thread before any message can come.
        _ = Loom;
        RegistCallBacks();
    }

    protected override void OnDestroy()
    {
        // Removes the receivers by the name they were registered under, so the node must keep its
        // name between Init and here.
        Router.Unregister(ObjectName);
        base.OnDestroy();
    }

    /// <summary>
    /// Fills the Router before any QVSDK call, so that a message sent in direct response to one of
    /// those calls already finds its receiver.
    /// </summary>
    internal void RegistCallBacks()
    {
        var name = ObjectName;
        // The same name goes to the Router and to every QVSDK call below; if the two differed,
        // messages would be addressed to an object with no receivers.
        foreach (var (method, receiver) in ReceivingMethods()) Router.Register(name, method, receiver);

        // This call and the next give method names as plain text, which the compiler does not
        // check. Renaming one of these methods means changing its string too, as the Router knows
        // it by its real name.
        QVSDK.setPurchaseCustomSuccCallBack_android(name, "PurchaseCallBack", "GetPriceCallBack", "PurchaseTimeoutCallBack");
        QVSDK.setShowGDPRDialogCallBack_android(name, "SetGDPRCallBack");
        QVSDK.setBannerShowCallBack(name, BannerShowCallBack);
        QVSDK.setBannerFailedCallBack(name, BannerFailedCallBack);
        QVSDK.setBannerClickCallBack(name, BannerClickCallBack);
        // Argument order carries the meaning here: start, close, click. The methods all take one
        // string and return nothing, so swapped arguments would still compile and send results to
        // the wrong handlers. The success and failure pairs below depend on order in the same way.
        QVSDK.setAdShowCloseClickCallBack(name, OnBigAdStartCallBack, OnBigAdCloseCallBack, OnBigAdClickCallBack);
        QVSDK.setAdFetchCallBack(name, OnFullScreenAdLoadSuccessCallBack, OnFullScreenAdLoadFailedCallBack);
        QVSDK.setRewardVedioCallBack(name, OnRewardedVideoFinishCallBack, OnRewardedVideoFailCallBack);
        QVSDK.setFacebookLoginCallBack(name, OnFacebookLoginSuccessCallBack, OnFacebookLoginFailedCallBack);
        QVSDK.setFacebookGetFriendsImageCallBack(name, OnFacebookLoadHeadImageSuccessCallback, OnFacebookLoadHeadImageFailedCallback);
        QVSDK.setGoogleLoginCallBack(name, OnGoogleLoginSuccessCallBack, OnGoogleLoginFailedCallBack);
        QVSDK.setAppleIDLoginCallBack(name, OnAppleLoginSuccessCallBack, OnAppleLoginFailedCallBack);
        QVSDK.setFireBaseDownloadFileCallBack(name, OnFirebaseDownloadFileSuccessCallBack, OnFirebaseDownloadFileFailedCallBack);
        QVSDK.setFireBaseGetMetaDataCallBack(name, OnFirebaseGetMetaDataSuccessCallBack, OnFirebaseGetMetaDataFailedCallBack);
        QVSDK.setFireBaseIsNeedDownloadFileCallBack(name, OnFirebaeIsNeedDownloadFileCallBack);
        QVSDK.setActiveRankClaimRewardCallBack(name, OnActiveRankClaimRewardCallBack);
        QVSDK.setGetActiveTimeRankCallBack(name, OnActiveRankGetActiveTimeCallBack);
        QVSDK.setJoinActiveCallBack(name, OnActiveRankJoinCallBack);
        QVSDK.setActiveUploadScoreCallBack(name, OnActiveRankUploadScoreCallBack);
        QVSDK.setUseRedeemCallBack(name, OnGetRedeemCallBack);
        QVSDK.setOnNewIntentCallBack(name, OnNewIntentCallBack);
    }

    /// <summary>Every method of this object that the platform may name.</summary>
    private IEnumerable<(string, Action<string>)> ReceivingMethods()
    {
        // A new receiving method must be added to this list as well as to RegistCallBacks, or the
        // Router has no entry for it. Entries must be method groups, since a lambda would carry a
        // generated name.
        Action<string>[] all =
        {
            PurchaseCallBack, GetPriceCallBack, PurchaseTimeoutCallBack, PurchaseNoUseCallBack, SetGDPRCallBack,
            BannerShowCallBack, BannerFailedCallBack, BannerClickCallBack,
            OnBigAdStartCallBack, OnBigAdCloseCallBack, OnBigAdClickCallBack,
            OnFullScreenAdLoadSuccessCallBack, OnFullScreenAdLoadFailedCallBack,
            OnRewardedVideoFinishCallBack, OnRewardedVideoFailCallBack,
            OnFacebookLoginSuccessCallBack, OnFacebookLoginFailedCallBack,
            OnFacebookLoadHeadImageSuccessCallback, OnFacebookLoadHeadImageFailedCallback,
            OnGoogleLoginSuccessCallBack, OnGoogleLoginFailedCallBack,
            OnAppleLoginSuccessCallBack, OnAppleLoginFailedCallBack,
            OnFirebaseDownloadFileSuccessCallBack, OnFirebaseDownloadFileFailedCallBack,
            OnFirebaseGetMetaDataSuccessCallBack, OnFirebaseGetMetaDataFailedCallBack,
            OnFirebaeIsNeedDownloadFileCallBack,
            OnActiveRankClaimRewardCallBack, OnActiveRankGetActiveTimeCallBack, OnActiveRankJoinCallBack, OnActiveRankUploadScoreCallBack,
            OnGetRedeemCallBack, OnNewIntentCallBack,
        };
        // The key is the method's own name, so OnNewIntentCallBack is found under
        // "OnNewIntentCallBack", including any odd spelling in the declaration.
        return all.Select(a => (a.Method.Name, a));
    }

    /// <summary>
    /// A delay of 0 makes the action due in the next pass: with a frame of 0.016 s the remaining
    /// time becomes -0.016, which is not above 0. Actions due together run in the order queued, so
    /// results keep their arrival order. One queued while a pass is running its actions waits for
    /// the following pass. The returned id is dropped, so these actions are not cancelled later.
    /// </summary>
    private void Queue(Action action) => Loom.QueueOnMainThread(action, 0);

    // ---------- parsing ----------

    /// <summary>A culture-independent decimal integer with optional sign and surrounding blanks; else 0, logged when a text is given.</summary>
    internal static int ReadInt(string field, string? errorText, string message)
    {
        // " -3 " gives -3, while "1.0", "" and "2147483648" (one above the int range) give 0. A
        // caller cannot tell such a 0 from a sent "0".
        if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        if (errorText != null) Log.Error(errorText + message);
        return 0;
    }

    /// <summary>
    /// WellFormed separates a message with the wrong number of fields from a real result whose
    /// success is 0; it only decides logging and is not passed to subscribers.
    /// </summary>
    internal readonly record struct PurchaseResult(string ProductId, int Success, string CustomData, string OrderId, int IsRestore, bool WellFormed);
    internal readonly record struct PriceResult(string ProductId, string Currency, string Price, int Success);
    internal readonly record struct ConsentResult(int ShouldShow, string PrivacyUrl, string VendorUrl);
    internal readonly record struct RankResult(int Success, string Json);

    /// <summary>
    /// Needs exactly five fields separated by "##": "sku1##1##note##A7##0" gives product "sku1",
    /// success 1, custom data "note", order "A7" and restore 0.
    /// </summary>
    internal static PurchaseResult ParsePurchase(string message)
    {
        var f = message.Split("##");
        // Any other count, including the single empty field of an empty message, gives blanks and
        // zeros, since the position of each value is then unknown. Custom data that itself
        // contains "##" raises the count and ends here too.
        if (f.Length != 5) return new PurchaseResult("", 0, "", "", 0, false);
        // An unreadable flag turns into 0 on its own; the product, order and other flag are kept.
        int success = ReadInt(f[1], "-----PurchaseCallBack-----Invalid params on [purchaseCallBack]:", message);
        int restore = ReadInt(f[4], "-----PurchaseCallBack------Invalid  params on [purchaseCallBack]:", message);
        return new PurchaseResult(f[0], success, f[2], f[3], restore, true);
    }

    /// <summary>
    /// Expects four fields: "sku1#USD#1.99#1" gives "sku1", "USD", "1.99" and 1. Any other count
    /// yields empty strings and 0.
    /// </summary>
    internal static PriceResult ParsePrice(string message)
    {
        if (message.Length == 0) return new PriceResult("", "", "", 0);
        var f = message.Split('#');
        if (f.Length != 4) return new PriceResult("", "", "", 0);
        // The null error text keeps an unreadable flag out of the log; it becomes 0 and the three
        // text fields are still delivered.
        return new PriceResult(f[0], f[1], f[2], ReadInt(f[3], null, message));
    }

    /// <summary>
    /// Missing trailing fields are allowed here, unlike in ParsePrice: "1#p" gives 1, "p" and an
    /// empty vendor URL. Fields after the third are ignored.
    /// </summary>
    internal static ConsentResult ParseConsent(string message)
    {
        if (message.Length == 0) return new ConsentResult(0, "", "");
        var f = message.Split('#');
        return new ConsentResult(ReadInt(f[0], "-----SetGDPRCallBack-----Invalid params :", message),
            f.Length > 1 ? f[1] : "", f.Length > 2 ? f[2] : "");
    }

    /// <summary>
    /// "1#{"n":"a#b"}" gives 1 and {"n":"a#b"}, and "1" alone gives 1 with empty text. The method
    /// name only labels the log entry for an unreadable number. An empty message returns early and
    /// logs nothing.
    /// </summary>
    internal static RankResult ParseRank(string message, string method)
    {
        if (message.Length == 0) return new RankResult(0, "");
        // Only the first "#" separates: the JSON after it may hold one in a player's name.
        var f = message.Split('#', 2);
        return new RankResult(ReadInt(f[0], "-----" + method + "-----Invalid params :", message), f.Length > 1 ? f[1] : "");
    }

    // ---------- receiving methods ----------

    public void PurchaseCallBack(string message)
    {
        // Parsing happens on the arriving thread, and the queued action captures only the finished
        // values.
        var r = ParsePurchase(message ?? "");
        Queue(() =>
        {
            if (r.WellFormed) Log.Info("*** PurchaseCallBack QueueOnMainThread");
            // Runs for a malformed message as well, so subscribers must expect an empty product id
            // with success 0.
            delPurchaseCustom?.Invoke(r.ProductId, r.Success, r.CustomData, r.OrderId, r.IsRestore);
        });
    }

    public void GetPriceCallBack(string message)
    {
        var r = ParsePrice(message ?? "");
        Queue(() => delGetPrice?.Invoke(r.ProductId, r.Currency, r.Price, r.Success));
    }

    public void PurchaseTimeoutCallBack(string message)
    {
        // The whole message is the purchase id; nothing is split off.
        var id = message ?? "";
        Queue(() => delPurchaseTimeout?.Invoke(id));
    }

    /// <summary>Never registered.</summary>
    public void PurchaseNoUseCallBack(string message) { }

    public void SetGDPRCallBack(string message)
    {
        var r = ParseConsent(message ?? "");
        Queue(() => delGDPR?.Invoke(r.ShouldShow, r.PrivacyUrl, r.VendorUrl));
    }

    /// <summary>
    /// The message text is ignored in this group, because the arrival itself is the event.
    /// </summary>
    public void BannerShowCallBack(string message) => Queue(() => delBannerShow?.Invoke());
    public void BannerFailedCallBack(string message) => Queue(() => delBannerFailed?.Invoke());
    public void BannerClickCallBack(string message) => Queue(() => delBannerClick?.Invoke());
    public void OnBigAdStartCallBack(string message) => Queue(() => delFullScreenAdShow?.Invoke());
    public void OnBigAdCloseCallBack(string message) => Queue(() => delFullScreenAdClose?.Invoke());
    public void OnBigAdClickCallBack(string message) => Queue(() => delFullScreenAdClick?.Invoke());

    public void OnFullScreenAdLoadSuccessCallBack(string message)
    {
        var text = message ?? "";
        Queue(() => delFullScreenAdLoadSuccess?.Invoke(text));
    }

    public void OnFullScreenAdLoadFailedCallBack(string message)
    {
        var text = message ?? "";
        Queue(() => delFullScreenAdLoadFailed?.Invoke(text));
    }

    public void OnRewardedVideoFinishCallBack(string message)
    {
        var text = message ?? "";
        Queue(() => delRewardVideoShouldEarnReward?.Invoke(text));
    }

    public void OnRewardedVideoFailCallBack(string message)
    {
        var text = message ?? "";
        Queue(() => delRewardVideoNotEarnReward?.Invoke(text));
    }

    public void OnFacebookLoginSuccessCallBack(string message) => Queue(() => delFacebookLoginSuccess?.Invoke());
    public void OnFacebookLoginFailedCallBack(string message) => Queue(() => delFacebookLoginFailed?.Invoke());

    public void OnFacebookLoadHeadImageSuccessCallback(string message)
    {
        var path = message ?? "";
        Queue(() => delFacebookHeadImageLoadSuccess?.Invoke(path));
    }

    public void OnFacebookLoadHeadImageFailedCallback(string message) => Queue(() => delFacebookHeadImageLoadFailed?.Invoke());
    public void OnGoogleLoginSuccessCallBack(string message) => Queue(() => delGoogleLoginSuccess?.Invoke());
    public void OnGoogleLoginFailedCallBack(string message) => Queue(() => delGoogleLoginFailed?.Invoke());
    /// <summary>Not registered on this platform.</summary>
    public void OnAppleLoginSuccessCallBack(string message) => Queue(() => delAppleLoginSuccess?.Invoke());
    /// <summary>Not registered on this platform.</summary>
    public void OnAppleLoginFailedCallBack(string message) => Queue(() => delAppleLoginFailed?.Invoke());
    public void OnFirebaseDownloadFileSuccessCallBack(string message) => Queue(() => delFirebaseDownloadFileSuccess?.Invoke());

    public void OnFirebaseDownloadFileFailedCallBack(string message)
    {
        // The error code is passed as text and never parsed, so non-numeric codes survive.
        var code = message ?? "";
        Queue(() => delFirebaseDownloadFileFailed?.Invoke(code));
    }

    public void OnFirebaseGetMetaDataSuccessCallBack(string message)
    {
        var data = message ?? "";
        Queue(() => delFirebaseGetMetaDataSuccess?.Invoke(data));
    }

    public void OnFirebaseGetMetaDataFailedCallBack(string message) => Queue(() => delFirebaseGetMetaDataFailed?.Invoke());

    public void OnFirebaeIsNeedDownloadFileCallBack(string message)
    {
        var text = message ?? "";
        // The whole message is the number. An empty one is logged as invalid and delivered as 0,
        // whereas ParseRank takes an empty message silently.
        int need = ReadInt(text, "-----OnFirebaeIsNeedDownloadFileCallBack-----Invalid params :", text);
        Queue(() => delFirebaseIsNeedDownloadFile?.Invoke(need));
    }

    public void OnActiveRankClaimRewardCallBack(string message)
    {
        // nameof keeps the log label in step if the method is renamed.
        var r = ParseRank(message ?? "", nameof(OnActiveRankClaimRewardCallBack));
        Queue(() => delRankTryClaimReward?.Invoke(r.Success, r.Json));
    }

    public void OnActiveRankGetActiveTimeCallBack(string message)
    {
        var r = ParseRank(message ?? "", nameof(OnActiveRankGetActiveTimeCallBack));
        Queue(() => delRankGetActiveTime?.Invoke(r.Success, r.Json));
    }

    public void OnActiveRankJoinCallBack(string message)
    {
        var r = ParseRank(message ?? "", nameof(OnActiveRankJoinCallBack));
        Queue(() => delRankJoin?.Invoke(r.Success, r.Json));
    }

    public void OnActiveRankUploadScoreCallBack(string message)
    {
        var r = ParseRank(message ?? "", nameof(OnActiveRankUploadScoreCallBack));
        Queue(() => delRankUploadScore?.Invoke(r.Success, r.Json));
    }

    public void OnGetRedeemCallBack(string message)
    {
        // The JSON goes on unparsed, so checking it is left to the subscriber.
        var text = message ?? "";
        Queue(() => delUseRedeem?.Invoke(text));
    }

    public void OnNewIntentCallBack(string message)
    {
        var text = message ?? "";
        Queue(() => delNewIntent?.Invoke(text));
    }
}
