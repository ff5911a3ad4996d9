/*
 * Tells the native SDK which method of which named object is to receive each kind of later result.
 * A registration method pairs kind constants with what the caller supplies and passes them to
 * Register, which takes delegates, or to RegisterNames, which takes method names as text; both go
 * through the pairs in order and hand each to subscribeCallBackFunctions. Only a number and two
 * strings go on from there, so the delegates are neither kept nor invoked here. Failures are
 * logged and nothing is returned, so a caller cannot tell from the call whether its registration
 * was made.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>A method that receives one native result message.</summary>
public delegate void NativeMessageHandler(string message);

// The callback kinds under which the native SDK delivers later results, and their registration.
public static partial class QVSDK
{
    /// <summary>
    /// The number itself is passed on, not the constant's name, so an existing value must not
    /// change when kinds are added or reordered. The values here are not continuous: they run from
    /// 0 to 7, then 10 and 11, 23 to 31, and 48 to 88.
    /// </summary>
    public const int CALLBACK_TYPE_NOT_DEFINED = 0;
    public const int CALLBACK_TYPE_FETCH_PRICE = 1;
    public const int CALLBACK_TYPE_PURCHASE = 2;
    /// <summary>
    /// No method below registers kinds 3, 4 and 5; a caller that wants them uses
    /// subscribeCallBackFunctions directly.
    /// </summary>
    public const int CALLBACK_TYPE_AUDIO_START = 3;
    public const int CALLBACK_TYPE_AUDIO_FINISHED = 4;
    public const int CALLBACK_TYPE_NATIVE_TEST_FUNCTION = 5;
    /// <summary>
    /// The three kinds that setAdShowCloseClickCallBack registers are not neighbours: 6 and 7 here,
    /// and 50 for the click.
    /// </summary>
    public const int CALLBACK_TYPE_ADS_SHOW = 6;
    public const int CALLBACK_TYPE_ADS_HIDE = 7;
    public const int CALLBACK_TYPE_REWARDADS_FINISHED = 10;
    public const int CALLBACK_TYPE_REWARDADS_INTERRUPT = 11;
    public const int CALLBACK_TYPE_FACEBOOK_LOGINSUCCESS = 23;
    public const int CALLBACK_TYPE_FACEBOOK_LOGINFAILED = 24;
    public const int CALLBACK_TYPE_FACEBOOK_SHARESUCCESS = 25;
    public const int CALLBACK_TYPE_FACEBOOK_SHAREFAILED = 26;
    public const int CALLBACK_TYPE_FACEBOOK_INVITESUCCESS = 27;
    public const int CALLBACK_TYPE_FACEBOOK_INVITEFAILED = 28;
    public const int CALLBACK_TYPE_LOCALVIDEOS_CLOSED = 29;
    public const int CALLBACK_TYPE_FACEBOOK_REQPUBLISHPERMISSIONSUCCESS = 30;
    public const int CALLBACK_TYPE_FACEBOOK_REQPUBLISHPERMISSIONFAILED = 31;
    public const int CALLBACK_TYPE_FACEBOOK_GETFRIENDSIMAGESUCCESS = 48;
    public const int CALLBACK_TYPE_FACEBOOK_GETFRIENDSIMAGEFAILED = 49;
    public const int CALLBACK_TYPE_ADS_CLICK = 50;
    /// <summary>
    /// This kind and the next, 51 and 52, have no registration method below either and go through
    /// subscribeCallBackFunctions.
    /// </summary>
    public const int CALLBACK_TYPE_BACKPRESSED = 51;
    public const int CALLBACK_TYPE_NETWORKSTATECHANGED = 52;
    /// <summary>
    /// Here the failure has the lower number, 53 against 54, while in pairs such as 23 and 24 the
    /// success comes first. Don't derive one value from the other by adding one.
    /// </summary>
    public const int CALLBACK_TYPE_FETCHFAILEDAD = 53;
    public const int CALLBACK_TYPE_FETCHSUCCESSAD = 54;
    public const int CALLBACK_TYPE_FIREBASEGETSCORESSUCCESS = 55;
    public const int CALLBACK_TYPE_FIREBASEGETSCORESFAILED = 56;
    public const int CALLBACK_TYPE_FIREBASEDOWNLOADFILESUCCESS = 57;
    public const int CALLBACK_TYPE_FIREBASEDOWNLOADFILEFAILED = 58;
    public const int CALLBACK_TYPE_FIREBASEGETMATADATASUCCESS = 59;
    public const int CALLBACK_TYPE_FIREBASEGETMATADATAFAILED = 60;
    public const int CALLBACK_TYPE_FIREBASEISNEEDDOWNLOADFILE = 61;
    public const int CALLBACK_TYPE_FIREBASEINFOBOXISNEEDUPDATE = 62;
    public const int CALLBACK_TYPE_FIREBASEINFOBOXGETUPDATESUCCESS = 63;
    public const int CALLBACK_TYPE_FIREBASEINFOBOXGETUPDATEFAILED = 64;
    public const int CALLBACK_TYPE_SELECTALBUMSUCCESS = 65;
    public const int CALLBACK_TYPE_TENJINDEEPLINK = 66;
    /// <summary>
    /// The banner kinds are spread out as 67, 70 and 73, and each has its own registration method.
    /// </summary>
    public const int CALLBACK_TYPE_BANNER_SHOW = 67;
    public const int CALLBACK_TYPE_SHOWGDPRDIALOG = 68;
    public const int CALLBACK_TYPE_GETGAMECENTERSCORES = 69;
    public const int CALLBACK_TYPE_BANNER_FAILED = 70;
    public const int CALLBACK_TYPE_FACEBOOK_GETGAMEFRIENDSSUCCESS = 71;
    public const int CALLBACK_TYPE_FACEBOOK_GETGAMEFRIENDSFAILED = 72;
    public const int CALLBACK_TYPE_BANNER_CLICK = 73;
    /// <summary>
    /// One of three purchase kinds, beside 2 and 88. Which one is registered depends on the
    /// purchase method the caller picks, while the price always goes under kind 1.
    /// </summary>
    public const int CALLBACK_TYPE_PURCHASE_ORDER = 74;
    public const int CALLBACK_TYPE_GOOGLE_LOGINSUCCESS = 75;
    public const int CALLBACK_TYPE_GOOGLE_LOGINFAILED = 76;
    public const int CALLBACK_TYPE_GET_USERINFO_VALUES = 77;
    public const int CALLBACK_TYPE_GET_GLOBALLEADERBOARDVALUES = 78;
    public const int CALLBACK_TYPE_GET_LOCALLEADERBOARDVALUES = 79;
    public const int CALLBACK_TYPE_GET_FRIENDSLEADERBOARDVALUES = 80;
    public const int CALLBACK_TYPE_ACTIVERANK_CLAIMREWARDCALLBACK = 81;
    public const int CALLBACK_TYPE_GET_ACTIVETIMEANDRANKCALLBACK = 82;
    public const int CALLBACK_TYPE_JOIN_ACTIVECALLBACK = 83;
    public const int CALLBACK_TYPE_ACTIVE_UPLOADSCORECALLBACK = 84;
    public const int CALLBACK_TYPE_USE_REDEEM_CALLBACK = 85;
    public const int CALLBACK_TYPE_ONNEWINTENT_CALLBACK = 86;
    public const int CALLBACK_TYPE_PURCHASE_TIMEOUT_CALLBACK = 87;
    public const int CALLBACK_TYPE_PURCHASE_CUSTOM_CALLBACK = 88;

    /// <summary>From now on results of the kind go to the named method of the named object.</summary>
    public static void subscribeCallBackFunctions(int kind, string objectName, string methodName)
    {
        // An exception is caught for this one registration, so a loop in Register or RegisterNames
        // goes on to its next pair after a failure here. With kinds 6, 7 and 50, a failure at 7 is
        // logged and 50 is still tried.
        try
        {
            V("sbUCBFns", kind, objectName, methodName);
        }
        catch (Exception e)
        {
            Log.Error("Error when BrakkenIAPSDK.subscribeCallBackFunctions:" + e.Message);
        }
    }

    /// <summary>
    /// Registers each handler's method name under its kind, in order. A missing handler stops the
    /// operation with one log line under its name; the registrations made before it stay.
    /// </summary>
    private static void Register(string operation, string objectName, params (int kind, NativeMessageHandler? handler)[] entries)
    {
        // The try surrounds the whole loop, so a missing handler ends it. With kinds 6, 7 and 50
        // and no handler for 7, kind 6 stays registered, one line is logged and 50 is not reached.
        try
        {
            foreach (var (kind, handler) in entries)
            {
                // Thrown only to reach the catch below, where the message with the kind is logged;
                // it does not leave this method.
                if (handler == null) throw new ArgumentException($"no handler for kind {kind}", nameof(entries));
                // Only the method's name is used; the delegate's target and declaring type are
                // dropped. The caller must therefore pass a named method that belongs to the
                // object called objectName, since nothing here compares the two.
                subscribeCallBackFunctions(kind, objectName, handler.Method.Name);
            }
        }
        catch (Exception e)
        {
            Log.Error("Error when BrakkenIAPSDK." + operation + ":" + e.Message);
        }
    }

    /// <summary>
    /// Works as Register does, for callers that have the method's name as text. An empty name stops
    /// the loop just as null does, and the pairs before it stay registered.
    /// </summary>
    private static void RegisterNames(string operation, string objectName, params (int kind, string? methodName)[] entries)
    {
        try
        {
            foreach (var (kind, methodName) in entries)
            {
                // Checks only that there is a name; a misspelt one passes and is registered as it
                // stands.
                if (string.IsNullOrEmpty(methodName)) throw new ArgumentException($"no method name for kind {kind}");
                subscribeCallBackFunctions(kind, objectName, methodName);
            }
        }
        catch (Exception e)
        {
            Log.Error("Error when BrakkenIAPSDK." + operation + ":" + e.Message);
        }
    }

    // ---------- the registrations the game makes ----------

    public static void setPurchaseCustomSuccCallBack_android(string objectName, string purchaseMethod, string priceMethod, string timeoutMethod) =>
        RegisterNames("setPurchaseSuccCallBack", objectName,
            (CALLBACK_TYPE_PURCHASE_CUSTOM_CALLBACK, purchaseMethod), (CALLBACK_TYPE_FETCH_PRICE, priceMethod),
            (CALLBACK_TYPE_PURCHASE_TIMEOUT_CALLBACK, timeoutMethod));

    /// <summary>
    /// The name comes as text, so renaming the receiving method in code does not change it here;
    /// search for the string as well.
    /// </summary>
    public static void setShowGDPRDialogCallBack_android(string objectName, string method) =>
        RegisterNames(nameof(setShowGDPRDialogCallBack_android), objectName, (CALLBACK_TYPE_SHOWGDPRDIALOG, method));

    /// <summary>
    /// Show, failure and click of the banner are registered by three separate calls, so a caller
    /// may set one and leave the others as they are.
    /// </summary>
    public static void setBannerShowCallBack(string objectName, NativeMessageHandler shown) =>
        Register(nameof(setBannerShowCallBack), objectName, (CALLBACK_TYPE_BANNER_SHOW, shown));

    public static void setBannerFailedCallBack(string objectName, NativeMessageHandler failed) =>
        Register(nameof(setBannerFailedCallBack), objectName, (CALLBACK_TYPE_BANNER_FAILED, failed));

    public static void setBannerClickCallBack(string objectName, NativeMessageHandler clicked) =>
        Register(nameof(setBannerClickCallBack), objectName, (CALLBACK_TYPE_BANNER_CLICK, clicked));

    /// <summary>
    /// The handlers go out in the order 6, 7, 50, whereas a null stops at its place: without
    /// closed, the click is not registered either.
    /// </summary>
    public static void setAdShowCloseClickCallBack(string objectName, NativeMessageHandler shown, NativeMessageHandler closed, NativeMessageHandler clicked) =>
        Register(nameof(setAdShowCloseClickCallBack), objectName,
            (CALLBACK_TYPE_ADS_SHOW, shown), (CALLBACK_TYPE_ADS_HIDE, closed), (CALLBACK_TYPE_ADS_CLICK, clicked));

    /// <summary>
    /// Takes the success handler first although its kind has the higher number: 54 is registered,
    /// then 53.
    /// </summary>
    public static void setAdFetchCallBack(string objectName, NativeMessageHandler loaded, NativeMessageHandler failed) =>
        Register(nameof(setAdFetchCallBack), objectName, (CALLBACK_TYPE_FETCHSUCCESSAD, loaded), (CALLBACK_TYPE_FETCHFAILEDAD, failed));

    /// <summary>
    /// Both handlers are needed. A null for interrupted still leaves kind 10 registered, while a
    /// null for finished leaves neither kind set by this call.
    /// </summary>
    public static void setRewardVedioCallBack(string objectName, NativeMessageHandler finished, NativeMessageHandler interrupted) =>
        Register(nameof(setRewardVedioCallBack), objectName,
            (CALLBACK_TYPE_REWARDADS_FINISHED, finished), (CALLBACK_TYPE_REWARDADS_INTERRUPT, interrupted));

    /// <summary>
    /// Success and failure handlers have the same delegate type, here as in the other paired
    /// methods, so swapped arguments compile and would send a success to the failure method. Only
    /// the argument order keeps them apart.
    /// </summary>
    public static void setFacebookLoginCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFacebookLoginCallBack), objectName,
            (CALLBACK_TYPE_FACEBOOK_LOGINSUCCESS, success), (CALLBACK_TYPE_FACEBOOK_LOGINFAILED, failed));

    /// <summary>
    /// Uses kinds 48 and 49; the game friends' results have their own pair, 71 and 72, and need
    /// setFacebookGetGameFriendsCallBack.
    /// </summary>
    public static void setFacebookGetFriendsImageCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFacebookGetFriendsImageCallBack), objectName,
            (CALLBACK_TYPE_FACEBOOK_GETFRIENDSIMAGESUCCESS, success), (CALLBACK_TYPE_FACEBOOK_GETFRIENDSIMAGEFAILED, failed));

    public static void setGoogleLoginCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setGoogleLoginCallBack), objectName,
            (CALLBACK_TYPE_GOOGLE_LOGINSUCCESS, success), (CALLBACK_TYPE_GOOGLE_LOGINFAILED, failed));

    /// <summary>Sign-in with Apple does not exist on this platform.</summary>
    public static void setAppleIDLoginCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) { }

    /// <summary>
    /// Covers the download itself, kinds 57 and 58. The question whether a download is needed is
    /// answered under kind 61 and is registered separately.
    /// </summary>
    public static void setFireBaseDownloadFileCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFireBaseDownloadFileCallBack), objectName,
            (CALLBACK_TYPE_FIREBASEDOWNLOADFILESUCCESS, success), (CALLBACK_TYPE_FIREBASEDOWNLOADFILEFAILED, failed));

    public static void setFireBaseGetMetaDataCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFireBaseGetMetaDataCallBack), objectName,
            (CALLBACK_TYPE_FIREBASEGETMATADATASUCCESS, success), (CALLBACK_TYPE_FIREBASEGETMATADATAFAILED, failed));

    /// <summary>
    /// There is one kind and one handler, so any difference between answers has to be read from the
    /// message string; the same holds for the other methods that take a single answer handler.
    /// </summary>
    public static void setFireBaseIsNeedDownloadFileCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setFireBaseIsNeedDownloadFileCallBack), objectName, (CALLBACK_TYPE_FIREBASEISNEEDDOWNLOADFILE, answer));

    /// <summary>
    /// Claim, time and rank, join and score upload use kinds 81 to 84 and are registered one by
    /// one, so setting one does not set the rest.
    /// </summary>
    public static void setActiveRankClaimRewardCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setActiveRankClaimRewardCallBack), objectName, (CALLBACK_TYPE_ACTIVERANK_CLAIMREWARDCALLBACK, answer));

    public static void setGetActiveTimeRankCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setGetActiveTimeRankCallBack), objectName, (CALLBACK_TYPE_GET_ACTIVETIMEANDRANKCALLBACK, answer));

    public static void setJoinActiveCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setJoinActiveCallBack), objectName, (CALLBACK_TYPE_JOIN_ACTIVECALLBACK, answer));

    public static void setActiveUploadScoreCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setActiveUploadScoreCallBack), objectName, (CALLBACK_TYPE_ACTIVE_UPLOADSCORECALLBACK, answer));

    public static void setUseRedeemCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setUseRedeemCallBack), objectName, (CALLBACK_TYPE_USE_REDEEM_CALLBACK, answer));

    /// <summary>
    /// The sole argument besides the object is the handler for kind 86; a null is logged under this
    /// method's name and nothing is registered.
    /// </summary>
    public static void setOnNewIntentCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setOnNewIntentCallBack), objectName, (CALLBACK_TYPE_ONNEWINTENT_CALLBACK, answer));

    // ---------- registrations the game does not make ----------

    public static void setLocalVideoCallBackName(string objectName, NativeMessageHandler closed) =>
        Register(nameof(setLocalVideoCallBackName), objectName, (CALLBACK_TYPE_LOCALVIDEOS_CLOSED, closed));

    /// <summary>
    /// Registers 30 for success before 31 for failure; login has its own pair, so registering one
    /// does not cover the other.
    /// </summary>
    public static void setFacebookReqPublishPermissionCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFacebookReqPublishPermissionCallBack), objectName,
            (CALLBACK_TYPE_FACEBOOK_REQPUBLISHPERMISSIONSUCCESS, success), (CALLBACK_TYPE_FACEBOOK_REQPUBLISHPERMISSIONFAILED, failed));

    public static void setFacebookShareCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFacebookShareCallBack), objectName,
            (CALLBACK_TYPE_FACEBOOK_SHARESUCCESS, success), (CALLBACK_TYPE_FACEBOOK_SHAREFAILED, failed));

    public static void setFacebookInviteCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFacebookInviteCallBack), objectName,
            (CALLBACK_TYPE_FACEBOOK_INVITESUCCESS, success), (CALLBACK_TYPE_FACEBOOK_INVITEFAILED, failed));

    public static void setFacebookGetGameFriendsCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFacebookGetGameFriendsCallBack), objectName,
            (CALLBACK_TYPE_FACEBOOK_GETGAMEFRIENDSSUCCESS, success), (CALLBACK_TYPE_FACEBOOK_GETGAMEFRIENDSFAILED, failed));

    /// <summary>
    /// These are kinds 55 and 56. Scores asked of the game centre come under 69 instead, through a
    /// method that takes a name as text.
    /// </summary>
    public static void setFireBaseGetScoresCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFireBaseGetScoresCallBack), objectName,
            (CALLBACK_TYPE_FIREBASEGETSCORESSUCCESS, success), (CALLBACK_TYPE_FIREBASEGETSCORESFAILED, failed));

    /// <summary>
    /// Registers the outcome of fetching an update, 63 or 64; whether an update is needed is kind
    /// 62, set by the next method.
    /// </summary>
    public static void setFireBaseInfoboxGetUpdateCallBack(string objectName, NativeMessageHandler success, NativeMessageHandler failed) =>
        Register(nameof(setFireBaseInfoboxGetUpdateCallBack), objectName,
            (CALLBACK_TYPE_FIREBASEINFOBOXGETUPDATESUCCESS, success), (CALLBACK_TYPE_FIREBASEINFOBOXGETUPDATEFAILED, failed));

    public static void setFireBaseInfoboxIsNeedUpdateCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setFireBaseInfoboxIsNeedUpdateCallBack), objectName, (CALLBACK_TYPE_FIREBASEINFOBOXISNEEDUPDATE, answer));

    /// <summary>
    /// Only a success kind is registered, so a caller gets no separate failure callback through
    /// this method.
    /// </summary>
    public static void setSelectAlbumCallBack(string objectName, NativeMessageHandler selected) =>
        Register(nameof(setSelectAlbumCallBack), objectName, (CALLBACK_TYPE_SELECTALBUMSUCCESS, selected));

    public static void setTenjinDeepLinkCallBack(string objectName, NativeMessageHandler link) =>
        Register(nameof(setTenjinDeepLinkCallBack), objectName, (CALLBACK_TYPE_TENJINDEEPLINK, link));

    /// <summary>
    /// Goes through RegisterNames, so an empty method name is refused and logged just like null.
    /// </summary>
    public static void setGetGameCenterScoresCallBack_android(string objectName, string method) =>
        RegisterNames(nameof(setGetGameCenterScoresCallBack_android), objectName, (CALLBACK_TYPE_GETGAMECENTERSCORES, method));

    public static void setGetUserInfoCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setGetUserInfoCallBack), objectName, (CALLBACK_TYPE_GET_USERINFO_VALUES, answer));

    /// <summary>
    /// The global, local and friends boards have their own kinds, 78, 79 and 80. Given different
    /// methods, a receiver knows from the method called which board the message is for.
    /// </summary>
    public static void setGetGlobalLeaderBoardCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setGetGlobalLeaderBoardCallBack), objectName, (CALLBACK_TYPE_GET_GLOBALLEADERBOARDVALUES, answer));

    public static void setGetLocalLeaderBoardCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setGetLocalLeaderBoardCallBack), objectName, (CALLBACK_TYPE_GET_LOCALLEADERBOARDVALUES, answer));

    public static void setGetFriendsLeaderBoardCallBack(string objectName, NativeMessageHandler answer) =>
        Register(nameof(setGetFriendsLeaderBoardCallBack), objectName, (CALLBACK_TYPE_GET_FRIENDSLEADERBOARDVALUES, answer));

    /// <summary>
    /// The purchase methods that call RegisterNames all log under this same operation name, so a
    /// log line does not show which was called. The kind in the message helps: a missing purchase
    /// method is reported as kind 2, 74 or 88.
    /// </summary>
    public static void setPurchaseSuccCallBack_android(string objectName, string purchaseMethod, string priceMethod) =>
        RegisterNames("setPurchaseSuccCallBack", objectName, (CALLBACK_TYPE_PURCHASE, purchaseMethod), (CALLBACK_TYPE_FETCH_PRICE, priceMethod));

    /// <summary>
    /// The timeout comes last, so a missing timeout name still leaves purchase and price
    /// registered, while a missing purchase name stops all three.
    /// </summary>
    public static void setPurchaseSuccCallBack_android(string objectName, string purchaseMethod, string priceMethod, string timeoutMethod) =>
        RegisterNames("setPurchaseSuccCallBack", objectName, (CALLBACK_TYPE_PURCHASE, purchaseMethod),
            (CALLBACK_TYPE_FETCH_PRICE, priceMethod), (CALLBACK_TYPE_PURCHASE_TIMEOUT_CALLBACK, timeoutMethod));

    /// <summary>
    /// The price kind is shared with the other purchase forms, so calling this after one of them
    /// sends later prices to the method named here, while the earlier purchase kind keeps its own
    /// registration.
    /// </summary>
    public static void setPurchaseOrderSuccCallBack_android(string objectName, string orderMethod, string priceMethod) =>
        RegisterNames("setPurchaseSuccCallBack", objectName, (CALLBACK_TYPE_PURCHASE_ORDER, orderMethod), (CALLBACK_TYPE_FETCH_PRICE, priceMethod));

    /// <summary>
    /// Leaves kind 87 alone: a timeout method registered earlier is not removed, and without one
    /// this call sets none. The form with four arguments registers it too.
    /// </summary>
    public static void setPurchaseCustomSuccCallBack_android(string objectName, string purchaseMethod, string priceMethod) =>
        RegisterNames("setPurchaseSuccCallBack", objectName, (CALLBACK_TYPE_PURCHASE_CUSTOM_CALLBACK, purchaseMethod), (CALLBACK_TYPE_FETCH_PRICE, priceMethod));

    // The other platform's registration forms do nothing here.
    public static void setPurchaseSuccCallBack_ios(string objectName, string purchaseMethod, string priceMethod) { }
    public static void setShowGDPRDialogCallBack_IOS(string objectName, string method) { }
}
