using System.Globalization;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Online;
using static Pondrel.Game.Sdk.AnalyticsArgument;

namespace Pondrel.Game.Sdk;

// What each numbered analytics event sends: the names, the properties and the streams, with the counters,
// day stamps and cool-downs some of them keep.
public sealed partial class MySdkTool
{
    /// <summary>TGA reports of videos and interstitials a network day.</summary>
    public const int DailyAdReportLimit = 5;
    public const float FirstLoginReportDelay = 5f;
    public const float TapReportPause = 4f;
    public const float TabReportCoolDown = 5f;

    private static readonly string[] NoNames = Array.Empty<string>();

    static partial void SendNumberedEvent(int index, object? parms1, object? parms2)
    {
        try
        {
            DispatchNumbered(index, parms1, parms2);
        }
        catch (Exception e)
        {
            // A report never stops the screen that sent it.
            Log.Error($"MySdkTool: numbered analytics event {index} failed: {e.Message}");
        }
    }

    private static (string[] names, string[] values) P(params (string name, string value)[] members) =>
        (members.Select(m => m.name).ToArray(), members.Select(m => m.value).ToArray());

    private static readonly (string[]? names, string[]? values) None = (null, null);

    private static void T(string name, (string[]? names, string[]? values) p) => MyTGAEvent(name, p.names, p.values);
    private static void F(string name, (string[]? names, string[]? values) p) => MyFireBaseEvent(name, p.names, p.values);
    private static void FP(string name, (string[]? names, string[]? values) p) => MyFireBaseEventOld(name, p.names, p.values);
    private static void FO(string name, (string[]? names, string[]? values) p) => MyFirebaseEventBatchOverride(name, p.names, p.values);
    private static void TF(string name, (string[]? names, string[]? values) p) { T(name, p); F(name, p); }

    private static void UserSet(JsonObject json) => QVSDK.setTGAUserProperties(AnalyticsPropertyText.ToText(json));
    private static void UserAdd(JsonObject json) => QVSDK.addTGAUserProperties(AnalyticsPropertyText.ToText(json));

    private static string Coins => Int(Model.MyCoins);
    private static string Star => Int(Model.StarCount);
    private static string Level => Int(Model.CurLevel);
    private static int LoginDays => Store.GetIntForKey(GameDef.LOGINDAY, 0);

    /// <summary>The facade for the events that read its session state; they are skipped without one.</summary>
    private static MySdkTool? Facade(int index)
    {
        var tool = GetInstance();
        if (tool == null) Log.Warn($"MySdkTool: numbered event {index} needs the facade, which is not up; skipped.");
        return tool;
    }

    internal static string VideoLocation(int placement) => placement switch
    {
        1 => "skip",
        2 => "over",
        3 => "revive",
        4 => "freecoins",
        5 => "fail_skip",
        6 => "unlocktiles",
        7 => "freegift",
        8 => "spin",
        9 => "purchasepack",
        _ => "",
    };

    internal static string InterstitialLocation(int placement) => placement switch
    {
        1 => "main",
        2 => "over",
        3 => "fail",
        4 => "replay",
        5 => "MainEvent",
        _ => "",
    };

    /// <summary>The network day as year, month and day digits without padding.</summary>
    internal static string NetworkDayStamp()
    {
        var d = getRealNetUTCTimeSec();
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", d.Year, d.Month, d.Day);
    }

    private static void DispatchNumbered(int index, object? a0, object? a1)
    {
        var model = Model;
        switch (index)
        {
            case 1:
                Tween.Sequence().AppendInterval(FirstLoginReportDelay).AppendCallback(() =>
                {
                    T("wux_first_login", None);
                    FP("wux_first_login", P(("date", getRealNetUTCTimeSec().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))));
                });
                break;
            case 2:
                {
                    var summary = new CS_MyData();
                    int gameVersion = summary.GameVersion, version = summary.version;
                    var p = P(("version_code", Int(QVSDK.getVersion())), ("coin", Coins), ("star", Star),
                        ("net", QVSDK.isNetworkConnected() == 1 ? "on" : "off"), ("level", Level),
                        ("sync_gameversion", Int(gameVersion)), ("sync_version", Int(version)),
                        ("milestone_stage", Store.GetStringForKey(GameDef.MISSION_CURRENT_STAGE, "1")));
                    T("wux_game_login", p);
                    FP("wux_game_login", p);
                    break;
                }
            case 3:
                F("wux_daygametime", None);
                if (IsUSZone()) T("wux_daygametime", P(("fail", Int(AsInt(a0))), ("coins", Coins), ("star", Star)));
                break;
            case 4:
                F("wux_daygametime", None);
                if (IsUSZone()) T("wux_daygametime", P((Int(AsInt(a0)), Int(AsInt(a1))), ("coins", Coins), ("star", Star)));
                break;
            case 5:
                TF("wux_theme", P(("theme", Int(AsInt(a0))), ("coins", Coins)));
                break;
            case 6:
                SendLevelComplete(AsInt(a0));
                break;
            case 7:
                TF("wux_rating", P(("rate", Int(AsInt(a0)))));
                break;
            case 8 or 9 or 10 or 11 or 41:
                {
                    string prop = index switch { 8 => "skip", 9 => "undo", 10 => "shuffle", 11 => "hint", _ => "grid" };
                    string where = model.CurGameIndex == 2 ? "eventlevel" : "level";
                    var p = P(("location", prop), (where, Int(AsInt(a0))), ("coins", Coins));
                    T("wux_props", p);
                    F("wux_props", None);
                    F("wux_props_1", p);
                    break;
                }
            case 13:
                {
                    var tool = Facade(index);
                    if (tool == null || tool._tgaInterShould || !model.HAVE_ADS) break;
                    tool._tgaInterShould = true;
                    T("wux_ads_cov", P(("kind", "inter_should")));
                    Raise(GameDef.INTER_SHOULD);
                    break;
                }
            case 14:
                {
                    var tool = Facade(index);
                    if (tool == null || tool._tgaVideoShould || !model.HAVE_ADS) break;
                    tool._tgaVideoShould = true;
                    T("wux_ads_cov", P(("kind", "video_should")));
                    Raise(GameDef.VIDEO_SHOULD);
                    break;
                }
            case 15:
                {
                    var tool = Facade(index);
                    if (tool == null || tool._tgaBannerShow || !model.HAVE_ADS) break;
                    tool._tgaBannerShow = true;
                    T("wux_ads_cov", P(("kind", "banner_show")));
                    ReportCoverage(GameDef.BANNER_SHOW, GameDef.BANNER_SHOULD, "ads_cov_Banner");
                    break;
                }
            case 16:
                {
                    var tool = Facade(index);
                    if (tool == null || tool._tgaInterShow || model.IsSubcribe) break;
                    tool._tgaInterShow = true;
                    T("wux_ads_cov", P(("kind", "inter_show")));
                    ReportCoverage(GameDef.INTER_SHOW, GameDef.INTER_SHOULD, "ads_cov_Inter");
                    break;
                }
            case 17:
                {
                    var tool = Facade(index);
                    if (tool == null || tool._tgaVideoShow || model.IsSubcribe) break;
                    tool._tgaVideoShow = true;
                    T("wux_ads_cov", P(("kind", "video_show")));
                    ReportCoverage(GameDef.VIDEO_SHOW, GameDef.VIDEO_SHOULD, "ads_cov_Video");
                    break;
                }
            case 18:
                {
                    var loc = VideoLocation(AsInt(a0));
                    ReportFirstFiveToday("wux_video_1", loc, GameDef.WUX_VIDEO_SEND_COUNT, GameDef.WUX_VIDEO_SEND_TIME);
                    F("wux_video", None);
                    F("wux_video_1", P(("location", loc)));
                    break;
                }
            case 19:
                {
                    int placement = AsInt(a0);
                    var loc = VideoLocation(placement);
                    F("wux_video_should", None);
                    F("wux_video_should_1", P(("location", loc)));
                    if (QVSDK.isCanShowRewardVideoGroup(((VIDEO_INDEX)placement).ToString()) == 1)
                    {
                        F("wux_video_fill", None);
                        F("wux_video_fill_1", P(("location", loc)));
                    }
                    break;
                }
            case 21:
                {
                    var tool = Facade(index);
                    if (tool == null || !tool.isTap) break;
                    tool.isTap = false;
                    F("wux_video_tap", None);
                    F("wux_video_tap_1", P(("location", VideoLocation(AsInt(a0)))));
                    Tween.Sequence().AppendInterval(TapReportPause).AppendCallback(() => tool.isTap = true);
                    break;
                }
            case 22:
                {
                    if (!model.HAVE_ADS) break;
                    var loc = InterstitialLocation(AsInt(a0));
                    ReportFirstFiveToday("wux_interstitial_1", loc, GameDef.INTERSTITIAL_SEND_COUNT, GameDef.INTERSTITIAL_SEND_TIME);
                    F("wux_interstitial", None);
                    F("wux_interstitial_1", P(("location", loc)));
                    break;
                }
            case 23:
                if (!model.HAVE_ADS) break;
                F("wux_interstitial_should", None);
                F("wux_interstitial_should_1", P(("location", InterstitialLocation(AsInt(a0)))));
                break;
            case 24:
                {
                    if (!model.HAVE_ADS) break;
                    int all = Store.GetIntForKey(GameDef.ADS_CLICK_ALL, 0) + 1;
                    int today = Store.GetIntForKey(GameDef.ADS_CLICK_ALL_DAY, 0) + 1;
                    Store.SetIntForKey(GameDef.ADS_CLICK_ALL, all);
                    Store.SetIntForKey(GameDef.ADS_CLICK_ALL_DAY, today);
                    F("wux_interstitial_click", None);
                    F("wux_interstitial_click_1", P(("location", InterstitialLocation(AsInt(a0))), ("click_times_day", Int(today)), ("click_times_all", Int(all))));
                    break;
                }
            case 25:
                T("wux_GDPR", P(("control", "show")));
                UserSet(new JsonObject { ["wux_GDPR_show"] = 1 });
                break;
            case 26:
                TF("wux_GDPR", P(("control", "accept")));
                break;
            case 27:
                if (!IsSDKNewDay("maxlevel")) break;
                SetSDK_Date("maxlevel");
                UserSet(new JsonObject { ["maxlevel"] = AsInt(a0) });
                break;
            case 28 or 29 or 30:
                {
                    var tool = Facade(index);
                    if (tool == null) break;
                    var (day, name) = index switch { 28 => (0, "maxlv_firstday"), 29 => (1, "maxlv_secondday"), _ => (6, "maxlv_day7") };
                    if (tool.SDKGameDay == day) UserAdd(new JsonObject { [name] = 1 });
                    break;
                }
            case 31 or 32 or 33:
                {
                    var key = index switch { 31 => "video_all", 32 => "interstitial_all", _ => "interstitial_click_all" };
                    if (!IsSDKNewDay(key)) break;
                    SetSDK_Date(key);
                    UserAdd(new JsonObject { [key] = 1 });
                    break;
                }
            case 34:
                {
                    var name = AsInt(a0) switch { 1 => "skip", 2 => "undo", 3 => "shuffle", 4 => "hint", 5 => "grid", _ => "" };
                    UserAdd(new JsonObject { [name] = 1 });
                    break;
                }
            case 37:
                QVSDK.addDayCompleteLevel();
                break;
            case 38:
                {
                    int reward = AsInt(a0);
                    var stage = "";
                    ReadLastMissionStage(ref stage);
                    TF("wux_milestone", P(("reward", Int(reward)), ("coins", Coins), ("stage", stage)));
                    UserSet(new JsonObject { ["milestone"] = reward });
                    break;
                }
            case 39:
                {
                    var tool = Facade(index);
                    int gameDay = tool?.SDKGameDay ?? 0;
                    var item = Text(a0);
                    var shortName = item.Split('.', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
                    TF("wux_purchase", P(("item", item), ("day", Int(gameDay + 1)), ("loginday", Int(LoginDays)), ("coins", Coins), ("level", Level)));
                    var user = new JsonObject { ["purchase_times"] = 1, ["purchase_cost"] = AsFloat(a1) };
                    user[shortName] = 1;
                    UserAdd(user);
                    break;
                }
            case 42:
                TF("wux_background", P(("background", Int(AsInt(a0))), ("coins", Coins)));
                break;
            case 43:
                {
                    var tool = Facade(index);
                    if (tool == null || tool._ifFirstShowAnyAds) break;
                    tool._ifFirstShowAnyAds = true;
                    TF("wux_A", None);
                    break;
                }
            case 44:
                if (IsUSZone()) T("wux_lv_start", P(("lv", Text(a0)), ("star", Star), ("mode", "0")));
                break;
            case 45:
                {
                    int gameDay = GetInstance()?.SDKGameDay ?? 0;
                    var location = AsInt(a0) switch { 1 => "home", 2 => "purchase", 3 => "gameover", 4 => "setting", _ => "" };
                    var account = CloudSyncManager.GetCurLoginType() switch
                    {
                        CSLoginType.AppID => "Apple",
                        CSLoginType.Google => "Google",
                        CSLoginType.FaceBook => "Facebook",
                        _ => "",
                    };
                    TF("wux_sign_in", P(("day", Int(gameDay + 1)), ("loginday", Int(LoginDays)), ("location", location), ("account", account)));
                    UserSet(new JsonObject { ["sign_day"] = gameDay + 1, ["sign_loginday"] = LoginDays, ["sign_account"] = account });
                    break;
                }
            case 46:
                TF("wux_sign_out", None);
                break;
            case 47:
                {
                    var type = AsInt(a0) switch { 2 => "coin", 1 => "video", _ => null };
                    if (type != null) TF("wux_revive", P(("type", type), ("coins", Coins)));
                    break;
                }
            case 48:
                {
                    var pack = AsInt(a0) switch { 10 => "item_10", 1 => "item_1", _ => "" };
                    var booster = AsInt(a1) switch { 1 => "hint", 2 => "shuffle", 3 => "undo", _ => "" };
                    TF("wux_buyprop", P((pack, booster), ("coins", Coins)));
                    break;
                }
            case 49:
                TF("wux_replay", P(("level", Level)));
                break;
            case 50:
                TF("wux_warmup", None);
                break;
            case 51:
                {
                    var att = AsBool(a0) ? "yes" : "no";
                    TF("wux_ATT", P(("att", att)));
                    UserSet(new JsonObject { ["att"] = att });
                    break;
                }
            case 52:
                {
                    var tool = Facade(index);
                    if (tool == null || tool.CurAdsIndex != INTERSTITIAL_INDEX.Null || tool.CurVideoIndex != VIDEO_INDEX.Null) break;
                    if (tool.GameSession <= 1f) break;
                    var p = P(("length", Int((int)tool.GameSession)));
                    F("wux_session", p);
                    if (IsUSZone()) T("wux_session", p);
                    tool.GameSession = 0;
                    break;
                }
            case 53:
                {
                    var location = AsInt(a0) switch { 1 => "home", 2 => "settings", 3 => "shop", 4 => "pause", _ => "" };
                    TF("wux_faq", P(("location", location)));
                    break;
                }
            case 54:
                TF("wux_replay", P(("eventlevel", Int(AsInt(a0)))));
                break;
            case 55:
                {
                    if (!IsUSZone()) break;
                    var mode = Text(a1);
                    // A rising-rows start carries its rising speed too; it is a start all the same.
                    var p = mode == "101"
                        ? P(("eventlevel", Int(AsInt(a0))), ("star", Star), ("mode", mode), ("rise_sp", RiseSpeedText()))
                        : P(("eventlevel", Int(AsInt(a0))), ("star", Star), ("mode", mode));
                    T("wux_lv_start", p);
                    break;
                }
            case 56:
                {
                    F("wux_lv_fail", None);
                    if (!IsUSZone()) break;
                    var mode = Text(a1);
                    T("wux_lv_fail", mode == "101"
                        ? P(("eventlevel", Int(AsInt(a0))), ("mode", mode), ("rise_sp", RiseSpeedText()))
                        : P(("eventlevel", Int(AsInt(a0))), ("mode", mode)));
                    break;
                }
            case 57:
                F("wux_lv_fail", None);
                if (IsUSZone()) T("wux_lv_fail", P(("lv", Int(AsInt(a0)))));
                break;
            case 59:
                QVSDK.setTGAEventPublicProperties(AnalyticsPropertyText.ToText(new JsonObject { ["channel"] = "android" }));
                QVSDK.firebaseSetUserProperty("channel", "android");
                Log.Info("-----firebaseSetUserProperty:" + "android" + "-------");
                break;
            case 60:
                {
                    var p = P(("win_streak", Int(AsInt(a0))));
                    FO("wux_lv_complete", p);
                    if (IsUSZone()) T("wux_lv_complete", p);
                    break;
                }
            case 61:
                {
                    var p = P((string.Format(CultureInfo.InvariantCulture, "stage_{0}", Text(a0)), Text(a1)));
                    F("wux_mission", p);
                    if (IsUSZone()) T("wux_mission", p);
                    break;
                }
            case 62 or 63 or 66:
                {
                    var name = index switch { 62 => "wux_spin", 63 => "wux_spin_purchase", _ => "wux_milestone_update" };
                    var names = Texts(a0);
                    var values = Texts(a1);
                    TF(name, names == null || values == null ? None : (names, values));
                    break;
                }
            case 64:
                T("wux_vipreward", P(("coins", Int(AsInt(a0))), ("sub_day", Text(a1))));
                break;
            case 65:
                {
                    var action = AsInt(a0) switch { 0 => "show", 1 => "try", 2 => "re_opt", _ => "" };
                    TF("wux_att_re_opt", P(("action", action)));
                    break;
                }
            case 67:
                TF("wux_rank_join", P(("endtime", Text(a0))));
                break;
            case 68:
                {
                    var values = Texts(a0);
                    TF("wux_rank_finished", values == null ? None : (new[] { "rank", "coins", "rankstar" }, values));
                    break;
                }
            case 69:
                {
                    long v = (long)Math.Floor((GameClock.LocalNow - UnixEpoch).TotalSeconds);
                    Log.Info("qvsdk ma_newuser_first_time: " + v);
                    QVSDK.firebaseSetUserProperty("ma_newuser_first_time", v.ToString(CultureInfo.InvariantCulture));
                    break;
                }
            case 70:
                TF("wux_select_data", P(("data", AsBool(a0) ? "local" : "cloud")));
                break;
            case 71:
                TF("wux_sync_failed", P(("reason", Text(a0)), ("sign_account", Text(a1))));
                break;
            case 72:
                TF("wux_upload_success", P(("coins", Coins), ("star", Star), ("level", Level)));
                break;
            case 73 or 74:
                {
                    bool normal = index == 73;
                    var chest = Text(a0);
                    TF("wux_eventchest", P((normal ? "normal" : "special", chest)));
                    Log.Info((normal ? "++++++++MYSDK TGA-EVENTCHEST-NORMAL: " : "++++++++MYSDK TGA-EVENTCHEST-SPECIAL: ") + chest + "++++++++++");
                    break;
                }
            case 75:
                {
                    var values = Texts(a0);
                    TF("wux_redeem", values == null ? None : (new[] { "coins", "hint", "shuffle", "undo", "theme", "background" }, values));
                    break;
                }
            case 76:
                {
                    var tool = Facade(index);
                    if (tool == null || tool.mAlbumCdTime > 0) break;
                    tool.mAlbumCdTime = TabReportCoolDown;
                    F("wux_album", None);
                    break;
                }
            case 77:
                {
                    var tool = Facade(index);
                    if (tool == null || tool.mShopCdTime > 0) break;
                    tool.mShopCdTime = TabReportCoolDown;
                    F("wux_shop", None);
                    break;
                }
            case 78:
                F("wux_eventlv", None);
                break;
            case 79 or 80:
                {
                    var p = P(("location", index == 79 ? "delete_start" : "delete_success"));
                    F("wux_deletedata", p);
                    T("wux_deletedata", p);
                    break;
                }
            case 81:
                {
                    int gameDay = GetInstance()?.SDKGameDay ?? 0;
                    T("wux_purchase", P(("item", Text(a0)), ("day", Int(gameDay)), ("loginday", Int(LoginDays)), ("level", Level), ("coins", Coins)));
                    break;
                }
            case 82:
                T("wux_eventpack", P(("stage", Text(a0))));
                break;
            case 83:
                F("wux_banner", None);
                MyDebugLog("MyFireBaseEventBatch: wux_banner");
                break;
            case 84:
                F("wux_banner_should", None);
                MyDebugLog("MyFireBaseEventBatch: wux_banner_should");
                break;
            case 85:
                T("wux_nomemory", None);
                break;
            case 86:
                T("wux_nomemory_notip", None);
                break;
                // 12, 20, 35, 36, 40 and 58 report nothing; ids outside 1 to 86 are not events.
        }
    }

    private static void Raise(string key) => Store.SetIntForKey(key, Store.GetIntForKey(key, 0) + 1);

    /// <summary>Counts one more shown and reports shown against should as a whole percentage.</summary>
    private static void ReportCoverage(string shownKey, string baseKey, string property)
    {
        int shown = Store.GetIntForKey(shownKey, 0) + 1;
        Store.SetIntForKey(shownKey, shown);
        int should = Store.GetIntForKey(baseKey, 0);
        // Nothing counted as due yet: no share to report, so 0 rather than a division by zero.
        int percent = should > 0 ? (int)Math.Truncate((double)shown / should * 100) : 0;
        UserSet(new JsonObject { [property] = AnalyticsPropertyText.ValueOf(Int(percent)) });
    }

    /// <summary>The first five reports of a kind on one network day, numbered 1 to 5.</summary>
    private static void ReportFirstFiveToday(string eventName, string location, string countKey, string stampKey)
    {
        var stamp = NetworkDayStamp();
        if (Store.GetStringForKey(stampKey, "") != stamp)
        {
            Store.SetStringForKey(stampKey, stamp);
            Store.SetIntForKey(countKey, 1);
        }
        int n = Store.GetIntForKey(countKey, 1);
        if (n > DailyAdReportLimit) return;
        T(eventName, P(("location", location), ("number", Int(n))));
        Store.SetIntForKey(countKey, n + 1);
    }

    private static string RiseSpeedText() =>
        Store.GetFloatForKey(GameDef.KEY_RISE_SPEED, 7f).ToString(CultureInfo.InvariantCulture);

    /// <summary>A won level: the override batch to Firebase, and the longer report with time and tiles in the US zone.</summary>
    private static void SendLevelComplete(int level)
    {
        float saved = Store.GetFloatForKey(GamePlayLayer.ONCE_GAME_TIME, 0f);
        int time = (int)(saved != 0 ? saved : GamePlayLayer.gameTime);
        GamePlayLayer.tStart = false;
        int blocks = Store.GetIntForKey("once_game_blocks", 0);
        bool us = IsUSZone();

        var mode = EventGameDataModel.GetInstance().currentGameMode;
        if (mode == EventGameMode.None)
        {
            var baseProps = new[] { ("lv", Int(level)), ("mode", "0"), ("star", Star), ("coins", Coins) };
            FO("wux_lv_complete", P(baseProps));
            if (us) T("wux_lv_complete", P(baseProps.Append(("time", Int(time))).Append(("blocks", Int(blocks))).ToArray()));
            return;
        }
        var modeText = mode switch
        {
            EventGameMode.Normal => EventBoardStateText(),
            EventGameMode.RisingGame => "101",
            EventGameMode.DownGame => "102",
            _ => "",
        };
        var eventProps = new[] { ("eventlevel", Int(level)), ("mode", modeText), ("star", Star), ("coin", Coins) };
        FO("wux_lv_complete", P(eventProps));
        if (us) T("wux_lv_complete", P(eventProps.Append(("time", Int(time))).Append(("blocks", Int(blocks))).ToArray()));
    }

    private static string EventBoardStateText()
    {
        var state = GamePlayState.GameNormal;
        ReadEventBoardPlayState(ref state);
        return state switch
        {
            GamePlayState.GameNormal => "0",
            GamePlayState.GameSpecial_1 => "1",
            GamePlayState.GameSpecial_2 => "2",
            _ => "",
        };
    }

    // What other parts of the game fill in once they are built: the last configured mission stage and the play
    // state of the event board.
    static partial void ReadLastMissionStage(ref string stage);
    static partial void ReadEventBoardPlayState(ref GamePlayState state);
}
