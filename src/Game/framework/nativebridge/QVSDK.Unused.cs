namespace Pondrel.Game.Framework;

// Operations the native SDK offers that nothing in the game calls; kept so the bridge covers the whole class.
public static partial class QVSDK
{
    // ---------- advertising ----------
    public static void initAmazonWithTestMode(string appKey) => V("iAznTM", appKey);
    /// <summary>
    /// Takes the same argument as the test-mode variant; only the code, iAzn against iAznTM, tells
    /// the platform which mode is wanted.
    /// </summary>
    public static void initAmazon(string appKey) => V("iAzn", appKey);
    /// <summary>
    /// All four arguments are strings and travel by position, so swapping two slots still compiles
    /// and reaches the platform in the wrong order.
    /// </summary>
    public static void initAmazonVideoWithTestMode(string appKey, string bannerSlot, string interstitialSlot, string rewardVideoSlot) =>
        V("iAznVoTM", appKey, bannerSlot, interstitialSlot, rewardVideoSlot);
    public static void initBanner(string adUnit) => V("iB", adUnit);
    public static void initInterstitial(string adUnit) => V("iIWA", adUnit);
    /// <summary>
    /// The array goes through List so that it stays one argument. With two ad units the platform
    /// receives an argument list of length 1 holding a string[2]; passing adUnits directly would
    /// give it a list of length 2.
    /// </summary>
    public static void initInterstitialSyncGroup(string[] adUnits) => V("iISG", List(adUnits));
    public static void initRewardVideo(string adUnit) => V("iRVWA", adUnit);
    public static void initRewardVideoSyncGroup(string[] adUnits) => V("iRVSG", List(adUnits));
    /// <summary>
    /// The raw native int is returned without conversion to bool, as in the isCanShow checks below;
    /// the caller has to compare it itself.
    /// </summary>
    public static int ifSucFetchBanner() => I("iSFB");
    public static void removeBanner() => V("rvB");
    public static int isCanShowInterstitial() => I("iCSIWA");
    public static int isCanShowInterstitialSyncGroup() => I("iCSISG");
    /// <summary>
    /// No timer is kept in this class. The seconds go out with this call and are not remembered, so
    /// showInterstitialInterval takes its own value and nothing here makes the two agree.
    /// </summary>
    public static int isCanShowInterstitialInterval(int seconds) => I("iCSIWAI", seconds);
    public static int isCanShowInterstitialGroupInterval(int seconds) => I("iCSIGI", seconds);
    public static int isCanShowInterstitialSyncGroupInterval(int seconds) => I("iCSISGI", seconds);
    public static void showInterstitial() => V("shIWA");
    public static void showInterstitialSyncGroup() => V("shISG");
    public static void showInterstitialInterval(int seconds) => V("shIWAI", seconds);
    public static void showInterstitialGroupInterval(int seconds) => V("shIGI", seconds);
    public static void showInterstitialSyncGroupInterval(int seconds) => V("shISGI", seconds);
    public static int isRewardVideoHP() => I("isRVHP");
    public static int isCanShowRewardVideo() => I("iCSRVWA");
    public static int isCanShowRewardVideoSyncGroup() => I("iCSRVSG");
    public static void showRewardVideo() => V("shRVWA");
    public static void showRewardVideoSyncGroup() => V("shRVSG");
    public static void initNativeAds(string adUnit) => V("iNA", adUnit);
    public static int isCanShowNativeAds() => I("iNACS");
    public static void showNativeAds() => V("sNA");
    public static void hideNativeAds() => V("hNA");
    public static void hideAndRefreshNativeAds() => V("hARNA");
    public static void hideAndRefreshNativeAdsInterval(int seconds) => V("hARNAI", seconds);
    public static void initLocalVideo() => V("itLlV");
    public static int ifSucFetchLocalVideo() => I("iScLV");
    public static void showLocalVideo() => V("swLV");
    public static void setAdLoadingViewText(string text) => V("sLdVT", text);
    public static int getInterstitialIndex() => I("gIIx");
    /// <summary>
    /// The int is forwarded unchanged, with no range check or mapping from bool.
    /// </summary>
    public static void setMute(int mute) => V("setMute", mute);
    public static int isTestAdsID() => I("isTestTmp");

    // ---------- game centre ----------
    public static void authenticateLocalPlayer() => V("gcahLP");
    /// <summary>
    /// The score goes first as a boxed int and the category second as a string. submitFireBaseScore
    /// uses the opposite order, so don't copy one argument list to the other.
    /// </summary>
    public static void submitScoreToCatagory(int score, string category) => V("sbScTC", score, category);
    public static void showLeaderboard(string category) => V("shLb", category);
    public static void showGameCenter() => V("shGC");
    /// <summary>The one operation with a float argument.</summary>
    public static void reportAchievement(string achievementId, float percent) => V("rtAm", achievementId, percent);
    public static void showAchievements() => V("shAm");
    /// <summary>
    /// Returns nothing, so the scores cannot be read from this call; the same holds for the two
    /// score queries below.
    /// </summary>
    public static void getGameCenterPlayerCenteredScores(string category) => V("gGCPCSc", category);
    public static void getGameCenterTopScores(string category) => V("gGCTSc", category);
    public static void getPlayerScore(string category) => V("gPySc", category);

    // ---------- store, rating and sharing ----------
    public static void rateAppPopup() => V("sRaApN");
    public static void dianZan() => V("QVDZn");
    /// <summary>
    /// A single attachment travels as a plain string under mlWA, while mailWithMultiAttach sends an
    /// array under mlWMA. The platform can therefore expect one fixed argument type per code.
    /// </summary>
    public static void mailWithAttach(string address, string subject, string body, string attachmentPath) => V("mlWA", address, subject, body, attachmentPath);
    public static void shareApp(string text) => V("saA", text);
    public static void shareAppAllUrl(string text, string url) => V("saAAU", text, url);
    public static void startFacebook() => V("QVSFB");
    public static void instagram(string pageName) => V("QVIg", pageName);
    public static void twitter(string pageName) => V("QVTt", pageName);
    public static void shareAppFacebook(string url) => V("saAF", url);
    public static void shareAppTwitter(string text) => V("saAT", text);
    public static void shareAppInstagram(string imagePath) => V("saAI", imagePath);
    public static void openStore(string appId) => V("QVOpSo", appId);
    public static void openStoreApp(string packageName) => V("QVOpSoA", packageName);
    /// <summary>
    /// Sends the same code and argument as openStoreApp, so the platform cannot tell the two apart;
    /// a change to the code or its arguments has to be made in both.
    /// </summary>
    public static void openGameAppStore(string packageName) => V("QVOpSoA", packageName);
    public static void oneLink(string url) => V("QVOLk", url);
    public static void requestImpressionUrl(string url) => V("rqImU", url);
    public static void setDPSU(string value) => V("setDPSU", value);
    public static void handleVIPEmail(string address) => V("heVPEil", address);

    // ---------- social ----------
    public static void loginFacebookWithFriends() => V("QVLgFbWFd");
    /// <summary>
    /// The url comes before the text here, while shareAppAllUrl takes the text first. Both are
    /// strings, so the compiler does not catch a mix-up.
    /// </summary>
    public static void shareFacebook(string url, string text) => V("QVSaFb", url, text);
    public static void inviteFacebook(string text) => V("QVIvFb", text);
    public static void getFacebookUserGameFriends() => V("gFBUGFd");
    public static void requestPublishPermission() => V("rqPshPs");
    public static string getGoogleUserID() => T("gGgUId");

    // ---------- device and permissions ----------
    public static int isHaveMicrophone() => I("QVIHMP");
    public static void requestMicrophone() => V("QVRqMP");
    public static void requestExternalStorage() => V("QVRqES");
    public static void requestCamera() => V("QVRqCa");
    public static int isPermissionCameraGranted() => I("QVIPCG");
    public static void requestAlbum() => V("QVRqAm");
    public static int isPermissionAlbumGranted() => I("QVIPAG");
    /// <summary>
    /// The request gives no result back. The state is read separately through isPermissionGranted,
    /// which takes the same kind of permission string.
    /// </summary>
    public static void requestPermission(string permission) => V("QVRqP", permission);
    public static int isPermissionGranted(string permission) => I("QVIPG", permission);
    public static string getLocalLanguage() => T("gtLLua");
    public static string getAllLocalLanguage() => T("gtALLua");
    /// <summary>
    /// Uses the long helper because a count of seconds since 1970 outgrows an int in 2038. It has
    /// its own code, separate from that of getRealNetUTCTimeSec.
    /// </summary>
    public static long getNetUTCTimeSec() => L("getNtUTS");
    public static void refreshOnceRealNetTime() => V("rfNTm");
    public static int getInfoboxVersion() => I("gIbVe");
    public static int ifInstallSoftware(string packageName) => I("iIlS", packageName);
    public static void saveImageToPhotoAlbum(string imagePath) => V("sIgTPhAm", imagePath);
    public static void vibrateLight() => V("QVHaT");
    public static void copyToClipboard(string text) => V("cpTCbd", text);
    public static void selectFromAlbum() => V("sctFAm");
    public static int isIphone() => I("isPad");
    public static string getNetCountryCode() => T("getNC");
    public static string getNetCountryCodeApplovin() => T("getNCMx");
    /// <summary>
    /// The current path goes first and the new one second; neither is checked here.
    /// </summary>
    public static void renameFile(string fromPath, string toPath) => V("reF", fromPath, toPath);
    public static string getDeviceID() => T("gDID");

    // ---------- remote configuration and cloud ----------
    public static string getFirebaseRankID() => T("gtFiRkI");
    public static void getFireBaseDBData(string path) => V("gtFiDBD", path);
    public static void submitFireBaseScore(string board, int score) => V("smFiS", board, score);
    public static void getFireBaseScores(string board) => V("gtFiS", board);
    public static void getFireBaseScoreByFBUserID(string board, string userId) => V("gtFiSBFBUI", board, userId);
    public static void getFireBaseInfoboxVersion() => V("gtFiIbV");
    public static void getFireBaseInfoboxUpdate() => V("gtFiIbU");
    public static void downloadFirebaseFile(string gameName, string fileName, string localPath) => V("dlFiF", gameName, fileName, localPath);
    /// <summary>
    /// Takes no file name, so a caller cannot say which download to cancel.
    /// </summary>
    public static void cancelDownloadFirebaseFile() => V("clDlFiF");
    public static void setSyncType(int type) => V("setSyncType", type);

    // ---------- notifications ----------
    public static void startNotificationNew(int id, int days, int hours, int minutes, string title, string content) =>
        V("QVStNcaN", id, days, hours, minutes, title, content);
    /// <summary>
    /// Has the same argument types as startNotificationNew, so only the code gives the numbers
    /// their meaning: 1, 2, 30 is here weekday 1 at 2:30, not a span of days, hours and minutes.
    /// The weekday is passed as given, and the platform decides which day it stands for.
    /// </summary>
    public static void startNotificationWeek(int id, int weekday, int hour, int minute, string title, string content) =>
        V("QVStNcaWk", id, weekday, hour, minute, title, content);
    public static void cancelAllNotifications() => V("ccANca");

    // ---------- analytics ----------
    public static void tenjinEvent(string eventName) => V("tjE", eventName);
    public static void tenjinEventWithValue(string eventName, int value) => V("tjEWV", eventName, value);
    /// <summary>
    /// This overload sends fiE with one argument, while the two-argument overload sends fiEV.
    /// Adding an empty json string to a call therefore switches the native operation.
    /// </summary>
    public static void firebaseEvent(string eventName) => V("fiE", eventName);
    public static void loginTGA(string accountId) => V("lgiQvTG", accountId);
    public static void logoutTGA() => V("lgoQvTG");
    /// <summary>
    /// The json is handed over as plain text and is not parsed here, so malformed input is not
    /// noticed on this side.
    /// </summary>
    public static void setTGAUserPropertiesOnce(string json) => V("setTGUPO", json);
    public static void AmazonKDSPublicEventProperty(string json) => V("AoDPEPr", json);
    public static void AmazonKDSUserProperty(string json) => V("AoDUPr", json);
    public static void YAMAddUserProfile(string json) => V("YAMAUP", json);
    public static void EmbraceBreadcrumb(string text) => V("EmbraceBreadLog", text);
    public static void FacebookEvent(string eventName, string json) => V("fE", eventName, json);
    public static void addEventSentCountry(string eventName) => V("addESC", eventName);
    public static void sendLevelEventToFB(int level) => V("sLlETFb", level);
    public static void sendAdEventToFB(string adType) => V("sAETFb", adType);
    public static void gameLoadFinish() => V("gLFi");
    public static void addDayStartLevel() => V("aDStLl");
    public static void startLevel(int level) => V("nStLl", level);
    public static void finishLevel(int level) => V("nFhLl", level);
    /// <summary>
    /// Returns the platform's number as it is; no level is stored in this class, and startLevel and
    /// finishLevel only forward theirs.
    /// </summary>
    public static int getUserLevel() => I("getCLV");
    public static string getBiDid() => T("getBiDid");

    // ---------- consent ----------
    public static void showCFSecond() => V("showCFSecond");

    // ---------- leaderboards ----------
    public static void getOwnValues() => V("gOVs");
    public static void setOwnValues(string json) => V("sOVs", json);
    public static void setQVLeaderBoardScores(string json) => V("sQVLBSs", json);
    /// <summary>
    /// The global, local and friends boards are separate codes, not one code with a scope argument,
    /// so another scope would need its own method and code.
    /// </summary>
    public static void getQVGlobalLeaderBoard() => V("gQVGLBd");
    public static void getQVLocalLeaderBoard() => V("gQVLLBd");
    public static void getQVFriendsLeaderBoard() => V("gQVFLBd");
}
