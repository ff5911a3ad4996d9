using System.Globalization;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The game's facade over the native SDK: one component in the scene, reached through
/// <see cref="GetInstance"/>. Screens ask it for ads by placement; it applies the game's rules, passes the
/// request on through the session statistics, and turns the results into notifications on its next frame.
/// This file holds its life cycle; ads, purchases, analytics and the rest live in the other parts.
/// </summary>
public sealed partial class MySdkTool : Component
{
    private static readonly ServiceSlot<MySdkTool> InstanceSlot = new();
    private static MySdkTool? _mInstance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public string _gamePlatform = "windows";
    public string TermUrl = "";
    public string PrivacyUrl = "";
    /// <summary>Seconds of frames since creation.</summary>
    public float GameSession;
    public int SDKGameDay;
    /// <summary>Raised at the first start of each game day; the level screens' sign-in prompt clears it.</summary>
    public bool TodayPopFacebook;
    /// <summary>Local seconds since 1970 when the app last went to the background; set by the start-up object.</summary>
    public int GameResumeTime;
    public int CheckGDPRindex = -1;

    // Once-per-session marks of the ad analytics.
    public bool _tgaInterShould, _tgaVideoShould, _tgaBannerShow, _tgaInterShow, _tgaVideoShow;
    public bool isTap = true;
    public bool _ifFirstShowAnyAds;
    public float mAlbumCdTime, mShopCdTime;

    internal const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    private const int ResumeResetSeconds = 3600;

    private static UserFileData Store => UserFileData.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>The instance made when the facade's scene object was created; null before.</summary>
    public static MySdkTool? GetInstance()
    {
        var m = _mInstance;
        return m != null && !m.IsDestroyed && m.Node.Scene == Scene.Current ? m : null;
    }

    protected override void Awake()
    {
        _gamePlatform = "android";
        _mInstance = this;
        if (Node.Parent == null) Node.SetParent(Scene.PersistentRoot);
        MySdkInit();
        foreach (int test in new[] { 3, 8, 4, 5, 11 }) MyTGAEventTriggerABTest(test, 0);
        MyInitAdsGroup();
        QVSDK.firebaseSetUserProperty("wux_user_id", "");
    }

    protected override void OnDestroy()
    {
        NativeMessageRouter.Shared.Unregister(Name);
        if (_mInstance == this) _mInstance = null;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        GameSession += dt;
        if (Model.IfLoadAllSuc) UpdatePurchases();
        UpdateAdClicks();
        UpdateFullScreenAdState(dt);
        UpdateRewardVideoState();
        VideoFillCheck(dt);
        if (Model.HAVE_ADS) UpdateBannerReport();
        if (mAlbumCdTime > 0) mAlbumCdTime -= dt;
        if (mShopCdTime > 0) mShopCdTime -= dt;
    }

    /// <summary>Back from the background: after an hour away the once-per-session ad reports may go again.</summary>
    public void GameResume()
    {
        if (Model.GetCurSec() - GameResumeTime < ResumeResetSeconds) return;
        _tgaVideoShow = _tgaInterShould = _tgaVideoShould = _tgaBannerShow = _tgaInterShow = false;
    }

    // ---------- first-start and game-day facts ----------

    private void MySdkInit()
    {
        TermUrl = MySdkToolSettings.TermUrl;
        PrivacyUrl = MySdkToolSettings.PrivacyUrl;

        bool installSent = false;
        if (!Store.GetBoolForKey(GameDef.SDK_FIRST_INIT_CHECK1, false))
        {
            MyTGAEventTrigger(59);
            installSent = true;
            Store.SetBoolForKey(GameDef.SDK_FIRST_INIT_CHECK1, true);
        }

        bool firstStart = !Store.GetBoolForKey(GameDef.SDK_FIRST_INIT, false);
        if (firstStart)
        {
            if (!installSent) MyTGAEventTrigger(59);
            Store.SetBoolForKey(GameDef.SDK_FIRST_INIT, true);
            Store.SetStringForKey(GameDef.FIRST_LOGIN_TIME_DATE, GameClock.LocalNow.ToString(DateTimeFormat, CultureInfo.InvariantCulture));
            MyTGAEventTrigger(69);
            MyTGAEventTrigger(1);
            var props = new JsonObject();
            foreach (var name in new[] { "wux_GDPR_show", "loginday", "maxlevel", "maxlv_firstday", "maxlv_secondday", "maxlv_day7",
                         "video_all", "interstitial_all", "interstitial_click_all", "skip", "undo", "shuffle", "hint" })
                props[name] = name == "loginday" ? 1 : 0;
            QVSDK.setTGAUserProperties(props.ToJsonString());
            Store.SetIntForKey(GameDef.GAMESDKDAY, 0);
            foreach (var key in new[] { GameDef.BANNER_SHOULD, GameDef.BANNER_SHOW, GameDef.INTER_SHOULD, GameDef.INTER_SHOW, GameDef.VIDEO_SHOULD, GameDef.VIDEO_SHOW })
                Store.SetIntForKey(key, 0);
            Invoke(() => { MyYAMEventTrigger(17); MyYAMEventTrigger(19); }, 10f);
            TodayPopFacebook = true;
        }

        var now = GameClock.LocalNow;
        var firstText = Store.GetStringForKey(GameDef.FIRST_LOGIN_TIME_DATE, "");
        SDKGameDay = GameDayBetween(ReadFirstStart(firstText, now), now);

        var user = new JsonObject
        {
            ["first_login"] = firstText,
            ["last_login"] = now.ToString(DateTimeFormat, CultureInfo.InvariantCulture),
            ["day"] = SDKGameDay + 1,
            ["vs"] = QVSDK.getVersionName(),
            ["platform"] = _gamePlatform,
        };
        QVSDK.setTGAUserProperties(user.ToJsonString());

        if (!firstStart && Store.GetIntForKey(GameDef.GAMESDKDAY, 0) != SDKGameDay)
        {
            Store.SetIntForKey(GameDef.GAMESDKDAY, SDKGameDay);
            Store.SetIntForKey(GameDef.ADS_CLICK_ALL_DAY, 0);
            QVSDK.addTGAUserProperties(new JsonObject { ["loginday"] = 1 }.ToJsonString());
            Store.SetIntForKey(GameDef.LOGINDAY, Store.GetIntForKey(GameDef.LOGINDAY, 0) + 1);
            Invoke(() => MyYAMEventTrigger(17), 10f);
            TodayPopFacebook = true;
        }

        Invoke(() => { MyTGAEventTrigger(2); MyYAMEventTrigger(18); }, 10f);
        MyDebugLog("+++MySdkTool+++ GameDay " + SDKGameDay);
    }

    private static DateTime ReadFirstStart(string text, DateTime now)
    {
        if (DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first)) return first;
        Log.Error($"MySdkTool: the first-start time '{text}' is unreadable; counting the game day from today.");
        return now;
    }

    /// <summary>Whole calendar days from the first start's date to now's; 0 on the day of the first start.</summary>
    internal static int GameDayBetween(DateTime first, DateTime now) => (int)((now.Date - first.Date).Ticks / TimeSpan.TicksPerDay);

    // ---------- result handlers and ad groups ----------

    private void MyInitAdsGroup()
    {
        InitDeepLinks(Name);
        MyInitCallBackFunc();
        Log.Info("purchase ----------- Load Adds");
        var model = Model;
        if (model.HAVE_ADS) QVSDK.initInterstitialGroup(new[] { MySdkToolSettings.InterstitialAdUnit }, 1);
        if (!model.IsSubcribe) QVSDK.initRewardVideoGroup(new[] { MySdkToolSettings.RewardVideoAdUnit }, 1);
        if (model.HAVE_ADS) QVSDK.initBannerNav(new[] { MySdkToolSettings.BannerAdUnit }, 1, 1, 0);
        if (model.HAVE_ADS)
            QVSDK.initAmazonVideo(MySdkToolSettings.AmazonAppKey, MySdkToolSettings.AmazonBannerSlot,
                MySdkToolSettings.AmazonInterstitialSlot, MySdkToolSettings.AmazonRewardVideoSlot);
        VideoFillCheckState.Clear();
        for (var v = VIDEO_INDEX.Skip; v <= VIDEO_INDEX.GamePlayBottomCoinVideo; v++) VideoFillCheckState[v] = 0;
        SetSupportSessionCallBack();
    }

    private void MyInitCallBackFunc()
    {
        // The first access creates the callback core, which makes its registrations there and then.
        var helper = QVSDKCallBackHelper.GetInstance();
        helper.delFullScreenAdShow += OnBigAdStartCallBack;
        helper.delFullScreenAdClose += OnBigAdCloseCallBack;
        helper.delFullScreenAdClick += OnBigAdClickCallBack;
        helper.delRewardVideoShouldEarnReward += OnRewardedVideoFinishCallBack;
        helper.delRewardVideoNotEarnReward += OnRewardedVideoFailCallBack;
        helper.delBannerShow += BannerShowCallBack;
        helper.delBannerFailed += BannerFailedCallBack;
        helper.delBannerClick += BannerClickCallBack;
        AddRedeemResultHandler(helper);
        AddLinkResultHandler(helper);
        AddPurchaseResultHandlers(helper);
        AddConsentResultHandler(helper);
    }

    // What the neighbouring parts of the facade (purchases, links, consent, support, sound, remote rules)
    // plug in; until a part is built its hook does nothing.
    partial void InitDeepLinks(string objectName);
    partial void SetSupportSessionCallBack();
    partial void AddRedeemResultHandler(QVSDKCallBackHelper helper);
    partial void AddLinkResultHandler(QVSDKCallBackHelper helper);
    partial void AddPurchaseResultHandlers(QVSDKCallBackHelper helper);
    partial void AddConsentResultHandler(QVSDKCallBackHelper helper);
    partial void UpdatePurchases();
}
