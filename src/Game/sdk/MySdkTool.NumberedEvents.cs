/*
 * Turns an event number and up to two loose values into named analytics reports on the TGA and
 * Firebase streams. SendNumberedEvent catches failures, DispatchNumbered looks the number up in
 * the table, and the handler found there builds its properties and sends them through the short
 * helpers T, F, FP, FO and TF. Several handlers hold back repeats: flags and timers on the facade
 * instance last as long as that instance, while counters and day stamps in Store outlive it. Many
 * TGA reports go out only when IsUSZone is true, often beside a Firebase report that has no such
 * test. The "should" events must be counted before the matching "shown" events for the coverage
 * percentages to have a base.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using static Pondrel.Game.Sdk.AnalyticsArgument;

namespace Pondrel.Game.Sdk;

// What each numbered analytics event sends: the names, the properties and the streams, with the counters,
// day stamps and cool-downs some of them keep.
public sealed partial class MySdkTool
{
    /// <summary>TGA reports of videos and interstitials a network day.</summary>
    public const int DailyAdReportLimit = 5;
    /// <summary>
    /// Seconds between the first-login request and its two reports.
    /// </summary>
    public const float FirstLoginReportDelay = 5f;
    /// <summary>
    /// Seconds after a reported video tap during which further taps are not reported.
    /// </summary>
    public const float TapReportPause = 4f;
    /// <summary>
    /// Start value of the album and shop timers. Each screen has its own timer, so opening one does
    /// not silence the other.
    /// </summary>
    public const float TabReportCoolDown = 5f;

    private static readonly string[] NoNames = Array.Empty<string>();

    static partial void SendNumberedEvent(int index, object? parms1, object? parms2)
    {
        // Covers only what runs before the handler returns. The callbacks that FirstLogin and
        // VideoTapped put on a tween sequence run later, outside this try.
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

    /// <summary>
    /// Splits name and value pairs into two arrays matched by position, the shape the senders take.
    /// P(("lv", "3"), ("mode", "0")) gives names lv, mode and values 3, 0.
    /// </summary>
    private static (string[] names, string[] values) P(params (string name, string value)[] members) =>
        (members.Select(m => m.name).ToArray(), members.Select(m => m.value).ToArray());

    /// <summary>
    /// Stands for an event without properties: both arrays are null, not empty.
    /// </summary>
    private static readonly (string[]? names, string[]? values) None = (null, null);

    /// <summary>
    /// The letters pick the stream: T is TGA, F the Firebase batch call, FP the older single
    /// Firebase call, FO the Firebase override batch. TF sends the same name and properties to TGA
    /// first and then to the Firebase batch.
    /// </summary>
    private static void T(string name, (string[]? names, string[]? values) p) => MyTGAEvent(name, p.names, p.values);
    private static void F(string name, (string[]? names, string[]? values) p) => MyFireBaseEvent(name, p.names, p.values);
    private static void FP(string name, (string[]? names, string[]? values) p) => MyFireBaseEventOld(name, p.names, p.values);
    private static void FO(string name, (string[]? names, string[]? values) p) => MyFirebaseEventBatchOverride(name, p.names, p.values);
    private static void TF(string name, (string[]? names, string[]? values) p) { T(name, p); F(name, p); }

    /// <summary>
    /// User properties belong to the player, not to one event. UserSet is used here for current
    /// values such as the highest level or the sign-in account, UserAdd for amounts that pile up,
    /// such as 1 per purchase or the price paid.
    /// </summary>
    private static void UserSet(JsonObject json) => QVSDK.setTGAUserProperties(AnalyticsPropertyText.ToText(json));
    private static void UserAdd(JsonObject json) => QVSDK.addTGAUserProperties(AnalyticsPropertyText.ToText(json));

    /// <summary>
    /// These are read anew at each use, so a report carries the coins, stars and level of the
    /// moment its properties are built, not of the moment the event was earned.
    /// </summary>
    private static string Coins => Int(Model.MyCoins);
    private static string Star => Int(Model.StarCount);
    private static string Level => Int(Model.CurLevel);
    private static int LoginDays => Store.GetIntForKey(GameDef.LOGINDAY, 0);

    /// <summary>The facade for the events that read its session state; they are skipped without one.</summary>
    private static MySdkTool? Facade(int index)
    {
        // The index serves only the warning. Handlers whose flags, timers or game day live on the
        // facade instance call this first and return on null.
        var tool = GetInstance();
        if (tool == null) Log.Warn($"MySdkTool: numbered event {index} needs the facade, which is not up; skipped.");
        return tool;
    }

    /// <summary>
    /// The numbers are also cast to VIDEO_INDEX in VideoWanted, so this list and that enum have to
    /// keep the same numbering. An unlisted placement takes the default arm and its report still
    /// goes out.
    /// </summary>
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

    /// <summary>
    /// Interstitials have their own numbering: 2 is "over" in both lists, but 3 is "fail" here and
    /// "revive" for videos, so the two lookups cannot be swapped.
    /// </summary>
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
        // 7 March 2024 gives "202437". ReportFirstFiveToday compares the text only for equality
        // with the stored one; it is not a sortable date, unlike the yyyymmdd numbers of the
        // once-a-day markers.
        var d = getRealNetUTCTimeSec();
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", d.Year, d.Month, d.Day);
    }

    /// <summary>
    /// The number is passed along with the values so that one handler can serve several events, as
    /// BoosterUsed does for 8 to 11 and 41. Entries that do not need it discard it.
    /// </summary>
    private delegate void NumberedEvent(int index, object? a0, object? a1);

    /// <summary>What each numbered event sends, by its number. 12, 20, 35, 36, 40 and 58 report nothing; numbers
    /// outside 1 to 86 are not events.</summary>
    private static readonly Dictionary<int, NumberedEvent> NumberedEvents = new()
    {
        [1] = (_, _, _) => FirstLogin(),
        [2] = (_, _, _) => GameLogin(),
        [3] = (_, a0, _) => DayGameTimeFails(a0),
        [4] = (_, a0, a1) => DayGameTime(a0, a1),
        [5] = (_, a0, _) => ThemeChosen(a0),
        [6] = (_, a0, _) => SendLevelComplete(AsInt(a0)),
        [7] = (_, a0, _) => Rating(a0),
        [8] = (i, a0, _) => BoosterUsed(i, a0),
        [9] = (i, a0, _) => BoosterUsed(i, a0),
        [10] = (i, a0, _) => BoosterUsed(i, a0),
        [11] = (i, a0, _) => BoosterUsed(i, a0),
        [13] = (i, _, _) => InterstitialShould(i),
        [14] = (i, _, _) => VideoShould(i),
        [15] = (i, _, _) => BannerShown(i),
        [16] = (i, _, _) => InterstitialShown(i),
        [17] = (i, _, _) => VideoShown(i),
        [18] = (_, a0, _) => VideoFinished(a0),
        [19] = (_, a0, _) => VideoWanted(a0),
        [21] = (i, a0, _) => VideoTapped(i, a0),
        [22] = (_, a0, _) => InterstitialFinished(a0),
        [23] = (_, a0, _) => InterstitialWanted(a0),
        [24] = (_, a0, _) => InterstitialClicked(a0),
        [25] = (_, _, _) => ConsentShown(),
        [26] = (_, _, _) => ConsentAccepted(),
        [27] = (_, a0, _) => MaxLevelToday(a0),
        [28] = (i, _, _) => MaxLevelOnGameDay(i),
        [29] = (i, _, _) => MaxLevelOnGameDay(i),
        [30] = (i, _, _) => MaxLevelOnGameDay(i),
        [31] = (i, _, _) => FirstAdToday(i),
        [32] = (i, _, _) => FirstAdToday(i),
        [33] = (i, _, _) => FirstAdToday(i),
        [34] = (_, a0, _) => BoosterUsedByPlayer(a0),
        [37] = (_, _, _) => QVSDK.addDayCompleteLevel(),
        [38] = (_, a0, _) => MilestoneReward(a0),
        [39] = (i, a0, a1) => Purchase(i, a0, a1),
        [41] = (i, a0, _) => BoosterUsed(i, a0),
        [42] = (_, a0, _) => BackgroundChosen(a0),
        [43] = (i, _, _) => FirstAdShown(i),
        [44] = (_, a0, _) => LevelStart(a0),
        [45] = (_, a0, _) => SignIn(a0),
        [46] = (_, _, _) => TF("wux_sign_out", None),
        [47] = (_, a0, _) => Revive(a0),
        [48] = (_, a0, a1) => BoosterBought(a0, a1),
        [49] = (_, _, _) => TF("wux_replay", P(("level", Level))),
        [50] = (_, _, _) => TF("wux_warmup", None),
        [51] = (_, a0, _) => TrackingAnswer(a0),
        [52] = (i, _, _) => Session(i),
        [53] = (_, a0, _) => HelpOpened(a0),
        [54] = (_, a0, _) => TF("wux_replay", P(("eventlevel", Int(AsInt(a0))))),
        [55] = (_, a0, a1) => EventLevelStart(a0, a1),
        [56] = (_, a0, a1) => EventLevelFail(a0, a1),
        [57] = (_, a0, _) => LevelFail(a0),
        [59] = (_, _, _) => Channel(),
        [60] = (_, a0, _) => WinStreak(a0),
        [61] = (_, a0, a1) => MissionStage(a0, a1),
        [62] = (i, a0, a1) => NamedProperties(i, a0, a1),
        [63] = (i, a0, a1) => NamedProperties(i, a0, a1),
        [64] = (_, a0, a1) => T("wux_vipreward", P(("coins", Int(AsInt(a0))), ("sub_day", Text(a1)))),
        [65] = (_, a0, _) => TrackingAskedAgain(a0),
        [66] = (i, a0, a1) => NamedProperties(i, a0, a1),
        [67] = (_, a0, _) => TF("wux_rank_join", P(("endtime", Text(a0)))),
        [68] = (_, a0, _) => RankFinished(a0),
        [69] = (_, _, _) => NewUserFirstTime(),
        [70] = (_, a0, _) => TF("wux_select_data", P(("data", AsBool(a0) ? "local" : "cloud"))),
        [71] = (_, a0, a1) => TF("wux_sync_failed", P(("reason", Text(a0)), ("sign_account", Text(a1)))),
        [72] = (_, _, _) => TF("wux_upload_success", P(("coins", Coins), ("star", Star), ("level", Level))),
        [73] = (i, a0, _) => EventChest(i, a0),
        [74] = (i, a0, _) => EventChest(i, a0),
        [75] = (_, a0, _) => Redeemed(a0),
        [76] = (i, _, _) => AlbumOpened(i),
        [77] = (i, _, _) => ShopOpened(i),
        [78] = (_, _, _) => F("wux_eventlv", None),
        [79] = (i, _, _) => DeleteData(i),
        [80] = (i, _, _) => DeleteData(i),
        [81] = (_, a0, _) => EventPurchase(a0),
        [82] = (_, a0, _) => T("wux_eventpack", P(("stage", Text(a0)))),
        [83] = (_, _, _) => BannerBatch("wux_banner"),
        [84] = (_, _, _) => BannerBatch("wux_banner_should"),
        [85] = (_, _, _) => T("wux_nomemory", None),
        [86] = (_, _, _) => T("wux_nomemory_notip", None),
    };

    /// <summary>The numbers that send something (tests).</summary>
    internal static IEnumerable<int> NumberedEventIds => NumberedEvents.Keys;

    private static void DispatchNumbered(int index, object? a0, object? a1)
    {
        // A number without an entry is ignored without a log line. Event 12, for example, reaches
        // this point, finds nothing and sends nothing.
        if (NumberedEvents.TryGetValue(index, out var send)) send(index, a0, a1);
    }

    /// <summary>
    /// The date is read inside the callback, so it is the network time of sending, about five
    /// seconds after the request. Only the Firebase report carries it; the TGA one has no
    /// properties.
    /// </summary>
    private static void FirstLogin() =>
        Tween.Sequence().AppendInterval(FirstLoginReportDelay).AppendCallback(() =>
        {
            T("wux_first_login", None);
            FP("wux_first_login", P(("date", getRealNetUTCTimeSec().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))));
        });

    private static void GameLogin()
    {
        // The two sync versions come from a freshly built CS_MyData, not from the live model.
        var summary = new CS_MyData();
        int gameVersion = summary.GameVersion, version = summary.version;
        // One property set serves both streams, so a change here shows in both. The milestone
        // stage falls back to "1" when none has been stored.
        var p = P(("version_code", Int(QVSDK.getVersion())), ("coin", Coins), ("star", Star),
            ("net", QVSDK.isNetworkConnected() == 1 ? "on" : "off"), ("level", Level),
            ("sync_gameversion", Int(gameVersion)), ("sync_version", Int(version)),
            ("milestone_stage", Store.GetStringForKey(GameDef.MISSION_CURRENT_STAGE, "1")));
        T("wux_game_login", p);
        FP("wux_game_login", p);
    }

    private static void DayGameTimeFails(object? fails)
    {
        // Firebase gets the bare event in every market; the details go to TGA alone, and only in
        // the US zone.
        F("wux_daygametime", None);
        if (IsUSZone()) T("wux_daygametime", P(("fail", Int(AsInt(fails))), ("coins", Coins), ("star", Star)));
    }

    private static void DayGameTime(object? name, object? value)
    {
        F("wux_daygametime", None);
        // The first value becomes the property's name, not its content: a name of 30 with a value
        // of 2 is sent as "30" = "2", next to coins and star.
        if (IsUSZone()) T("wux_daygametime", P((Int(AsInt(name)), Int(AsInt(value))), ("coins", Coins), ("star", Star)));
    }

    private static void ThemeChosen(object? theme) => TF("wux_theme", P(("theme", Int(AsInt(theme))), ("coins", Coins)));

    private static void Rating(object? rate) => TF("wux_rating", P(("rate", Int(AsInt(rate)))));

    /// <summary>8 skip, 9 undo, 10 shuffle, 11 hint, 41 the extra slot.</summary>
    private static void BoosterUsed(int index, object? level)
    {
        // The default arm is what names event 41, so a further booster number added to the table
        // needs its own arm here, or it would be reported as "grid".
        string prop = index switch { 8 => "skip", 9 => "undo", 10 => "shuffle", 11 => "hint", _ => "grid" };
        // In game index 2 the same number is sent under "eventlevel", which keeps event levels
        // apart from main ones. Event 9 at level 14 gives location undo with level 14, or with
        // eventlevel 14.
        string where = Model.CurGameIndex == 2 ? "eventlevel" : "level";
        var p = P(("location", prop), (where, Int(AsInt(level))), ("coins", Coins));
        T("wux_props", p);
        // Firebase gets two events: the bare name for plain counting and the "_1" name with the
        // details. The video and interstitial reports below follow the same pattern.
        F("wux_props", None);
        F("wux_props_1", p);
    }

    private static void InterstitialShould(int index)
    {
        var tool = Facade(index);
        // The flag lets this report through once per facade instance. It is set only after the
        // HAVE_ADS test, so a call made while ads are off does not use up the one report.
        if (tool == null || tool._tgaInterShould || !Model.HAVE_ADS) return;
        tool._tgaInterShould = true;
        T("wux_ads_cov", P(("kind", "inter_should")));
        // Raises the stored base that InterstitialShown later divides by. The count is kept in
        // Store, so it grows across runs while the flag belongs to the instance.
        Raise(GameDef.INTER_SHOULD);
    }

    private static void VideoShould(int index)
    {
        var tool = Facade(index);
        // Works as InterstitialShould does, with its own flag and its own stored base, which
        // VideoShown reads.
        if (tool == null || tool._tgaVideoShould || !Model.HAVE_ADS) return;
        tool._tgaVideoShould = true;
        T("wux_ads_cov", P(("kind", "video_should")));
        Raise(GameDef.VIDEO_SHOULD);
    }

    private static void BannerShown(int index)
    {
        var tool = Facade(index);
        // Counts a shown banner once per facade instance; repeated calls must stop here, because
        // ReportCoverage raises the shown count each time it runs.
        if (tool == null || tool._tgaBannerShow || !Model.HAVE_ADS) return;
        tool._tgaBannerShow = true;
        T("wux_ads_cov", P(("kind", "banner_show")));
        ReportCoverage(GameDef.BANNER_SHOW, GameDef.BANNER_SHOULD, "ads_cov_Banner");
    }

    private static void InterstitialShown(int index)
    {
        var tool = Facade(index);
        // This test and the one in VideoShown look at the subscription, whereas the "should" side
        // looks at HAVE_ADS, so the two sides of a coverage share are counted under different
        // conditions.
        if (tool == null || tool._tgaInterShow || Model.IsSubcribe) return;
        tool._tgaInterShow = true;
        T("wux_ads_cov", P(("kind", "inter_show")));
        ReportCoverage(GameDef.INTER_SHOW, GameDef.INTER_SHOULD, "ads_cov_Inter");
    }

    private static void VideoShown(int index)
    {
        var tool = Facade(index);
        if (tool == null || tool._tgaVideoShow || Model.IsSubcribe) return;
        tool._tgaVideoShow = true;
        T("wux_ads_cov", P(("kind", "video_show")));
        ReportCoverage(GameDef.VIDEO_SHOW, GameDef.VIDEO_SHOULD, "ads_cov_Video");
    }

    private static void VideoFinished(object? placement)
    {
        var loc = VideoLocation(AsInt(placement));
        // The daily limit applies to TGA only. The sixth video of a network day is still sent to
        // Firebase by the two calls below.
        ReportFirstFiveToday("wux_video_1", loc, GameDef.WUX_VIDEO_SEND_COUNT, GameDef.WUX_VIDEO_SEND_TIME);
        F("wux_video", None);
        F("wux_video_1", P(("location", loc)));
    }

    private static void VideoWanted(object? placementValue)
    {
        int placement = AsInt(placementValue);
        var loc = VideoLocation(placement);
        F("wux_video_should", None);
        F("wux_video_should_1", P(("location", loc)));
        // The SDK is asked by the enum member's name, since ToString on a defined VIDEO_INDEX
        // value gives its name and on an undefined one its digits. The two "fill" events go out
        // only when the answer is 1, so fill against should shows how often a video was ready.
        if (QVSDK.isCanShowRewardVideoGroup(((VIDEO_INDEX)placement).ToString()) == 1)
        {
            F("wux_video_fill", None);
            F("wux_video_fill_1", P(("location", loc)));
        }
    }

    private static void VideoTapped(int index, object? placement)
    {
        var tool = Facade(index);
        // isTap true means a tap may be reported. It goes false with the first tap and returns to
        // true when the pause is over, so quick repeated taps count as one.
        if (tool == null || !tool.isTap) return;
        tool.isTap = false;
        F("wux_video_tap", None);
        F("wux_video_tap_1", P(("location", VideoLocation(AsInt(placement)))));
        // The callback holds on to this facade instance and sets the flag on it, even if
        // GetInstance would return another by then.
        Tween.Sequence().AppendInterval(TapReportPause).AppendCallback(() => tool.isTap = true);
    }

    private static void InterstitialFinished(object? placement)
    {
        // Nothing is sent or counted while HAVE_ADS is false, so the five TGA reports of the day
        // are not used up either.
        if (!Model.HAVE_ADS) return;
        var loc = InterstitialLocation(AsInt(placement));
        ReportFirstFiveToday("wux_interstitial_1", loc, GameDef.INTERSTITIAL_SEND_COUNT, GameDef.INTERSTITIAL_SEND_TIME);
        F("wux_interstitial", None);
        F("wux_interstitial_1", P(("location", loc)));
    }

    private static void InterstitialWanted(object? placement)
    {
        if (!Model.HAVE_ADS) return;
        F("wux_interstitial_should", None);
        F("wux_interstitial_should_1", P(("location", InterstitialLocation(AsInt(placement)))));
    }

    private static void InterstitialClicked(object? placement)
    {
        if (!Model.HAVE_ADS) return;
        // Both counts include the present click: stored values of 7 in all and 2 for the day are
        // sent and saved as 8 and 3. This method only raises the day count; it does not start it
        // over.
        int all = Store.GetIntForKey(GameDef.ADS_CLICK_ALL, 0) + 1;
        int today = Store.GetIntForKey(GameDef.ADS_CLICK_ALL_DAY, 0) + 1;
        Store.SetIntForKey(GameDef.ADS_CLICK_ALL, all);
        Store.SetIntForKey(GameDef.ADS_CLICK_ALL_DAY, today);
        F("wux_interstitial_click", None);
        F("wux_interstitial_click_1", P(("location", InterstitialLocation(AsInt(placement))), ("click_times_day", Int(today)), ("click_times_all", Int(all))));
    }

    private static void ConsentShown()
    {
        T("wux_GDPR", P(("control", "show")));
        // Marks the player as well as sending the event, so players who were shown the form can be
        // told apart later. Acceptance sends an event only.
        UserSet(new JsonObject { ["wux_GDPR_show"] = 1 });
    }

    private static void ConsentAccepted() => TF("wux_GDPR", P(("control", "accept")));

    private static void MaxLevelToday(object? level)
    {
        // Only the first level reported on a local calendar day is sent; a higher one later that
        // day is not. The marker is written before the property is sent.
        if (!IsSDKNewDay("maxlevel")) return;
        SetSDK_Date("maxlevel");
        UserSet(new JsonObject { ["maxlevel"] = AsInt(level) });
    }

    /// <summary>28 the first game day, 29 the second, 30 the seventh.</summary>
    private static void MaxLevelOnGameDay(int index)
    {
        var tool = Facade(index);
        if (tool == null) return;
        // SDKGameDay counts from 0, so the seventh day is 6. Event 30 on day 6 adds 1 to
        // maxlv_day7; on another day it does nothing.
        var (day, name) = index switch { 28 => (0, "maxlv_firstday"), 29 => (1, "maxlv_secondday"), _ => (6, "maxlv_day7") };
        if (tool.SDKGameDay == day) UserAdd(new JsonObject { [name] = 1 });
    }

    /// <summary>31 a video, 32 an interstitial, 33 an interstitial's click.</summary>
    private static void FirstAdToday(int index)
    {
        // The key is both the stored day marker and the user property's name. A new key must not
        // contain "|" or "*", because SetSDK_Date joins the markers with them and AnalysisDate
        // splits on them.
        var key = index switch { 31 => "video_all", 32 => "interstitial_all", _ => "interstitial_click_all" };
        if (!IsSDKNewDay(key)) return;
        SetSDK_Date(key);
        UserAdd(new JsonObject { [key] = 1 });
    }

    private static void BoosterUsedByPlayer(object? kind)
    {
        // These kinds have their own numbering, from 1 to 5, apart from the event numbers that
        // BoosterUsed reads.
        var name = AsInt(kind) switch { 1 => "skip", 2 => "undo", 3 => "shuffle", 4 => "hint", 5 => "grid", _ => "" };
        UserAdd(new JsonObject { [name] = 1 });
    }

    private static void MilestoneReward(object? rewardValue)
    {
        int reward = AsInt(rewardValue);
        // Needs a value before the call, because ReadLastMissionStage leaves it untouched when
        // there are no stages.
        var stage = "";
        ReadLastMissionStage(ref stage);
        // The event keeps each reward with its coins and stage, while the user property set after
        // it holds only the latest reward.
        TF("wux_milestone", P(("reward", Int(reward)), ("coins", Coins), ("stage", stage)));
        UserSet(new JsonObject { ["milestone"] = reward });
    }

    private static void Purchase(int index, object? itemValue, object? cost)
    {
        var tool = Facade(index);
        // Unlike the handlers that return, a purchase is reported even without the facade: the
        // game day then counts as 0 and "day" is sent as 1.
        int gameDay = tool?.SDKGameDay ?? 0;
        var item = Text(itemValue);
        // Takes the last non-empty piece between dots, so "a.b.pack1" gives "pack1". That piece
        // becomes a user property raised by 1, a count per product.
        var shortName = item.Split('.', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        TF("wux_purchase", P(("item", item), ("day", Int(gameDay + 1)), ("loginday", Int(LoginDays)), ("coins", Coins), ("level", Level)));
        var user = new JsonObject { ["purchase_times"] = 1, ["purchase_cost"] = AsFloat(cost) };
        user[shortName] = 1;
        UserAdd(user);
    }

    private static void BackgroundChosen(object? background) =>
        TF("wux_background", P(("background", Int(AsInt(background))), ("coins", Coins)));

    private static void FirstAdShown(int index)
    {
        var tool = Facade(index);
        // One report per facade instance, whichever kind of ad came first.
        if (tool == null || tool._ifFirstShowAnyAds) return;
        tool._ifFirstShowAnyAds = true;
        TF("wux_A", None);
    }

    private static void LevelStart(object? level)
    {
        // Goes to TGA alone and only in the US zone; "0" is the mode that SendLevelComplete also
        // gives to levels outside an event.
        if (IsUSZone()) T("wux_lv_start", P(("lv", Text(level)), ("star", Star), ("mode", "0")));
    }

    private static void SignIn(object? locationValue)
    {
        // Asks GetInstance directly, so a missing facade gives day 0 without a warning and the
        // sign-in is still reported. Days are sent counting from 1.
        int gameDay = GetInstance()?.SDKGameDay ?? 0;
        var location = AsInt(locationValue) switch { 1 => "home", 2 => "purchase", 3 => "gameover", 4 => "setting", _ => "" };
        var account = ModelHooks.SignedInWith() switch
        {
            CSLoginType.AppID => "Apple",
            CSLoginType.Google => "Google",
            CSLoginType.FaceBook => "Facebook",
            _ => "",
        };
        TF("wux_sign_in", P(("day", Int(gameDay + 1)), ("loginday", Int(LoginDays)), ("location", location), ("account", account)));
        UserSet(new JsonObject { ["sign_day"] = gameDay + 1, ["sign_loginday"] = LoginDays, ["sign_account"] = account });
    }

    private static void Revive(object? how)
    {
        // Only 1 and 2 are known ways to revive; another number gives null and, unlike the other
        // lookups, stops the report.
        var type = AsInt(how) switch { 2 => "coin", 1 => "video", _ => null };
        if (type != null) TF("wux_revive", P(("type", type), ("coins", Coins)));
    }

    private static void BoosterBought(object? packValue, object? boosterValue)
    {
        var pack = AsInt(packValue) switch { 10 => "item_10", 1 => "item_1", _ => "" };
        var booster = AsInt(boosterValue) switch { 1 => "hint", 2 => "shuffle", 3 => "undo", _ => "" };
        // The pack size is the property's name and the booster its value: pack 10 with booster 2
        // is sent as item_10 = shuffle.
        TF("wux_buyprop", P((pack, booster), ("coins", Coins)));
    }

    private static void TrackingAnswer(object? allowed)
    {
        var att = AsBool(allowed) ? "yes" : "no";
        TF("wux_ATT", P(("att", att)));
        // Kept on the player too, so later events can be split by the answer.
        UserSet(new JsonObject { ["att"] = att });
    }

    private static void Session(int index)
    {
        var tool = Facade(index);
        // A session is not closed while an interstitial or video is current. GameSession keeps its
        // value then, so the time is not lost to a later report.
        if (tool == null || tool.CurAdsIndex != INTERSTITIAL_INDEX.Null || tool.CurVideoIndex != VIDEO_INDEX.Null) return;
        // Sessions of up to one second are not reported, nor is their time reset. Longer ones are
        // cut to whole seconds: 12.7 is sent as 12.
        if (tool.GameSession <= 1f) return;
        var p = P(("length", Int((int)tool.GameSession)));
        F("wux_session", p);
        if (IsUSZone()) T("wux_session", p);
        // Cleared after sending so the next report starts from zero; without it the same seconds
        // would be sent twice.
        tool.GameSession = 0;
    }

    private static void HelpOpened(object? locationValue)
    {
        var location = AsInt(locationValue) switch { 1 => "home", 2 => "settings", 3 => "shop", 4 => "pause", _ => "" };
        TF("wux_faq", P(("location", location)));
    }

    private static void EventLevelStart(object? level, object? modeValue)
    {
        if (!IsUSZone()) return;
        // Arrives as text or a number and is compared as text. "101" is the same code that
        // SendLevelComplete gives to RisingGame, so the two have to change together.
        var mode = Text(modeValue);
        // A rising-rows start carries its rising speed too; it is a start all the same.
        var p = mode == "101"
            ? P(("eventlevel", Int(AsInt(level))), ("star", Star), ("mode", mode), ("rise_sp", RiseSpeedText()))
            : P(("eventlevel", Int(AsInt(level))), ("star", Star), ("mode", mode));
        T("wux_lv_start", p);
    }

    private static void EventLevelFail(object? level, object? modeValue)
    {
        // Sent before the zone test, so Firebase counts failures in every market while the
        // detailed TGA report stays in the US zone.
        F("wux_lv_fail", None);
        if (!IsUSZone()) return;
        var mode = Text(modeValue);
        T("wux_lv_fail", mode == "101"
            ? P(("eventlevel", Int(AsInt(level))), ("mode", mode), ("rise_sp", RiseSpeedText()))
            : P(("eventlevel", Int(AsInt(level))), ("mode", mode)));
    }

    private static void LevelFail(object? level)
    {
        F("wux_lv_fail", None);
        if (IsUSZone()) T("wux_lv_fail", P(("lv", Int(AsInt(level)))));
    }

    private static void Channel()
    {
        // Sends no event. It sets the channel once on each service, as a public property for TGA
        // events and as a user property for Firebase.
        QVSDK.setTGAEventPublicProperties(AnalyticsPropertyText.ToText(new JsonObject { ["channel"] = "android" }));
        QVSDK.firebaseSetUserProperty("channel", "android");
        Log.Info("-----firebaseSetUserProperty:" + "android" + "-------");
    }

    private static void WinStreak(object? streak)
    {
        var p = P(("win_streak", Int(AsInt(streak))));
        // Shares its event name with SendLevelComplete but carries only win_streak, so a reader of
        // wux_lv_complete meets both property sets.
        FO("wux_lv_complete", p);
        if (IsUSZone()) T("wux_lv_complete", p);
    }

    private static void MissionStage(object? stage, object? value)
    {
        // The stage is part of the property's name: stage 3 with value 2 is sent as stage_3 = 2.
        var p = P((string.Format(CultureInfo.InvariantCulture, "stage_{0}", Text(stage)), Text(value)));
        F("wux_mission", p);
        if (IsUSZone()) T("wux_mission", p);
    }

    /// <summary>62 a spin, 63 a bought spin, 66 a milestone update: the names and values come with the call.</summary>
    private static void NamedProperties(int index, object? namesValue, object? valuesValue)
    {
        var name = index switch { 62 => "wux_spin", 63 => "wux_spin_purchase", _ => "wux_milestone_update" };
        var names = Texts(namesValue);
        var values = Texts(valuesValue);
        // Names and values are matched by position as the caller gives them. If either is null,
        // the event still goes out, without properties.
        TF(name, names == null || values == null ? None : (names, values));
    }

    private static void TrackingAskedAgain(object? actionValue)
    {
        var action = AsInt(actionValue) switch { 0 => "show", 1 => "try", 2 => "re_opt", _ => "" };
        TF("wux_att_re_opt", P(("action", action)));
    }

    private static void RankFinished(object? valuesValue)
    {
        var values = Texts(valuesValue);
        // The caller has to give the values in the order rank, coins, rankstar, since the position
        // alone decides the name. Null values send the event without properties.
        TF("wux_rank_finished", values == null ? None : (new[] { "rank", "coins", "rankstar" }, values));
    }

    private static void NewUserFirstTime()
    {
        // Whole seconds on the local clock since 1970 with no time-zone conversion: 01:00 local
        // time on 2 January 1970 gives 90000.
        long v = (long)Math.Floor((GameClock.LocalNow - UnixEpoch).TotalSeconds);
        Log.Info("qvsdk ma_newuser_first_time: " + v);
        QVSDK.firebaseSetUserProperty("ma_newuser_first_time", v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>73 a normal chest, 74 a special one.</summary>
    private static void EventChest(int index, object? chestValue)
    {
        bool normal = index == 73;
        var chest = Text(chestValue);
        // The kind of chest is the property's name and the chest its value: event 73 with chest 5
        // is sent as normal = 5.
        TF("wux_eventchest", P((normal ? "normal" : "special", chest)));
        Log.Info((normal ? "++++++++MYSDK TGA-EVENTCHEST-NORMAL: " : "++++++++MYSDK TGA-EVENTCHEST-SPECIAL: ") + chest + "++++++++++");
    }

    private static void Redeemed(object? valuesValue)
    {
        var values = Texts(valuesValue);
        // As with the rank report, the six values must come in exactly this order.
        TF("wux_redeem", values == null ? None : (new[] { "coins", "hint", "shuffle", "undo", "theme", "background" }, values));
    }

    private static void AlbumOpened(int index)
    {
        var tool = Facade(index);
        // Opening the album again while its timer is above zero is not reported and does not
        // restart the timer. This method only sets the timer; it does not count it down.
        if (tool == null || tool.mAlbumCdTime > 0) return;
        tool.mAlbumCdTime = TabReportCoolDown;
        F("wux_album", None);
    }

    private static void ShopOpened(int index)
    {
        var tool = Facade(index);
        if (tool == null || tool.mShopCdTime > 0) return;
        tool.mShopCdTime = TabReportCoolDown;
        F("wux_shop", None);
    }

    /// <summary>79 a deletion started, 80 one finished.</summary>
    private static void DeleteData(int index)
    {
        var p = P(("location", index == 79 ? "delete_start" : "delete_success"));
        F("wux_deletedata", p);
        T("wux_deletedata", p);
    }

    private static void EventPurchase(object? item)
    {
        int gameDay = GetInstance()?.SDKGameDay ?? 0;
        // Uses the same event name as Purchase but goes to TGA only, and leaves the player's
        // purchase_times and purchase_cost as they are.
        T("wux_purchase", P(("item", Text(item)), ("day", Int(gameDay)), ("loginday", Int(LoginDays)), ("level", Level), ("coins", Coins)));
    }

    private static void BannerBatch(string name)
    {
        F(name, None);
        MyDebugLog("MyFireBaseEventBatch: " + name);
    }

    /// <summary>
    /// A key not stored yet counts as 0, so the first call stores 1.
    /// </summary>
    private static void Raise(string key) => Store.SetIntForKey(key, Store.GetIntForKey(key, 0) + 1);

    /// <summary>Counts one more shown and reports shown against should as a whole percentage.</summary>
    private static void ReportCoverage(string shownKey, string baseKey, string property)
    {
        // With 2 shown and 7 due in Store, this call stores 3 shown and reports 42, since 42.86 is
        // cut, not rounded. The two counts are kept apart and the result is not capped at 100.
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
        // A stamp that differs from the stored one starts a new day: the stamp is saved and the
        // count goes back to 1. The day follows the network clock, not the local calendar of
        // IsSDKNewDay.
        var stamp = NetworkDayStamp();
        if (Store.GetStringForKey(stampKey, "") != stamp)
        {
            Store.SetStringForKey(stampKey, stamp);
            Store.SetIntForKey(countKey, 1);
        }
        // The stored count is the number of the next report, not of those sent. Five calls send 1
        // to 5 and leave 6, which stops the sixth call here until the stamp changes.
        int n = Store.GetIntForKey(countKey, 1);
        if (n > DailyAdReportLimit) return;
        T(eventName, P(("location", location), ("number", Int(n))));
        Store.SetIntForKey(countKey, n + 1);
    }

    /// <summary>
    /// Written with the invariant culture so that 7.5 keeps its point on a device that uses decimal
    /// commas; 7 is used when no speed is stored.
    /// </summary>
    private static string RiseSpeedText() =>
        Store.GetFloatForKey(GameDef.KEY_RISE_SPEED, 7f).ToString(CultureInfo.InvariantCulture);

    /// <summary>A won level: the override batch to Firebase, and the longer report with time and tiles in the US zone.</summary>
    private static void SendLevelComplete(int level)
    {
        float saved = Store.GetFloatForKey(LevelPlayClock.StoreKey, 0f);
        // A saved time other than 0 wins over the running clock. The fraction is cut: 83.9 seconds
        // is reported as 83.
        int time = (int)(saved != 0 ? saved : LevelPlayClock.Seconds);
        // Stops the clock for every won level, in or out of an event and in every market, even
        // where the time is not reported.
        LevelPlayClock.Running = false;
        int blocks = Store.GetIntForKey("once_game_blocks", 0);
        bool us = IsUSZone();

        var mode = FeatureHooks.EventMode();
        if (mode == EventGameMode.None)
        {
            // These four go to both streams; time and blocks are appended for TGA only, so
            // Firebase gets the short form.
            var baseProps = new[] { ("lv", Int(level)), ("mode", "0"), ("star", Star), ("coins", Coins) };
            FO("wux_lv_complete", P(baseProps));
            if (us) T("wux_lv_complete", P(baseProps.Append(("time", Int(time))).Append(("blocks", Int(blocks))).ToArray()));
            return;
        }
        // Normal event boards take "0", "1" or "2" from the board's state, while the rising and
        // down games have fixed codes.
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
        // GameNormal stands when FeatureHooks gives no board state, so the mode is then "0".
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
    /// <summary>
    /// Both methods get their result through a ref argument and may leave it alone, so callers set
    /// the fallback before calling.
    /// </summary>
    static partial void ReadEventBoardPlayState(ref GamePlayState state);
}
