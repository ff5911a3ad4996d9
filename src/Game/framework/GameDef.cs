/*
 * Sorts the screen by aspect ratio when the singleton is built and derives scale factors and board
 * cell sizes, beside constants that name archives, forms and save entries. GetInstance finds the
 * private parameterless constructor by reflection; it and the internal one for a given pixel size
 * both chain to the constructor that does the work. The metrics are mutable instance fields of
 * player-state life, so a rebuilt instance starts from the defaults and a reference kept from
 * before goes stale. MaxMapCell later rewrites the cell fields and needs BannerMapCellScale set
 * first. The folder path is static and outlives the instance.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The game's shared constants (archive names, form names, save keys, sizes) and the screen metrics,
/// computed once on first use.
/// </summary>
[PlayerState]
public sealed class GameDef : FrameSingleton<GameDef>
{
    /// <summary>
    /// Normal must stay the zero value: the constructor assigns DeviceScreen only for tall and wide
    /// screens, and every other screen keeps the field's default. For example 1080x1920 is Normal,
    /// 1080x2400 is FullScreen and 1536x2048 is PAD.
    /// </summary>
    public enum ScreenType : byte { Normal = 0, FullScreen = 1, PAD = 2 }

    // ---------- screen metrics ----------
    public ScreenType DeviceScreen;
    /// <summary>
    /// The visible width over the 1080 reference width, kept for every screen type, unlike
    /// FullScreenScale. It goes above 1 on wide screens: 1536x2048 shows 1440 reference units,
    /// which gives about 1.33.
    /// </summary>
    public float FullScreenScaleW2;
    /// <summary>
    /// Set in the same branch as ScreenType.FullScreen, so it speaks of a tall aspect ratio (height
    /// at least 1.9 times the width), not of a window mode.
    /// </summary>
    public bool IsFullScreen;
    /// <summary>The factor by which screens scale their content: 1, or the narrow width ratio on a tall screen.</summary>
    public float FullScreenScale;
    /// <summary>
    /// Starts at 122 and is rewritten by MaxMapCell. Read it when laying out rather than caching
    /// it, since both that call and a rebuilt instance can change it.
    /// </summary>
    public float CellW;
    /// <summary>
    /// Written together with CellW and CellScale in MaxMapCell; code that sets one of the three
    /// alone leaves them disagreeing.
    /// </summary>
    public float CellH;
    /// <summary>
    /// Starts at 0 and is not touched by MaxMapCell, so a value set here is not scaled along with
    /// the cells.
    /// </summary>
    public float CellDis;
    /// <summary>
    /// The factor already applied to CellW and CellH. Multiplying those two by it again would scale
    /// the cells twice.
    /// </summary>
    public float CellScale;
    /// <summary>Combo time windows in seconds by combo count.</summary>
    public float[] ComboTarget;
    /// <summary>
    /// Input to MaxMapCell. Setting it changes no cell by itself: CellW, CellH and CellScale follow
    /// only when that method is called afterwards.
    /// </summary>
    public float BannerMapCellScale;
    /// <summary>The screen size in the reference space of height 1920.</summary>
    public Vector2 mRealSize;

    /// <summary>The visible width in reference units when the height fills 1920, for the screen as it is now.</summary>
    public static float VisibleWidth => Screen.Width / (Screen.Height / ResolutionHeight);

    /// <summary>
    /// Static but filled by the instance constructor, so RootPath reads as empty until an instance
    /// has been built. It keeps its value when the instance is let go and is computed again by the
    /// next one.
    /// </summary>
    private static string _rootPath = "";
    /// <summary>The "Activity" folder under the storage path.</summary>
    public static string RootPath => _rootPath;

    /// <summary>The content key for scrambled configuration files and archives.</summary>
    public static byte[] ENCRYPTKEY => ScrambleSettings.ContentKeyBytes;

    /// <summary>
    /// FrameSingleton looks this constructor up as non-public and without parameters. Making it
    /// public or giving it a parameter still compiles, but GetInstance then throws
    /// InvalidOperationException on first use.
    /// </summary>
    private GameDef() : this(Screen.Width, Screen.Height, VisibleWidth) { }

    /// <summary>Metrics of a screen of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    internal GameDef(int w, int h) : this(w, h, w / (h / ResolutionHeight)) { }

    /// <summary>
    /// Both other constructors end here and work out visibleWidth by the same formula: width
    /// divided by (height / 1920). A 1080x2400 screen has 2400 / 1920 = 1.25, so 1080 / 1.25 = 864
    /// units are visible. Building an instance for a chosen size also sets the static folder path.
    /// </summary>
    private GameDef(int w, int h, float visibleWidth)
    {
        // For 1080x2400 this is 864 / 1080 = 0.8; for 1080x1920 it is exactly 1.
        FullScreenScaleW2 = visibleWidth / ResolutionWidth;
        // Stays 1 unless the tall branch below replaces it, so content on wide screens is not
        // enlarged even where the width ratio is above 1.
        FullScreenScale = 1f;
        // Cells start square. DefCellH has the same 122, so this matches what MaxMapCell gives at
        // scale 1.
        CellW = CellH = DefCellW;
        CellDis = 0f;
        CellScale = 1f;
        // With this default, calling MaxMapCell before anyone sets another scale leaves the cells
        // at 122 x 122.
        BannerMapCellScale = 1f;
        // Five entries, so the valid indexes are 0 to 4; a caller with a higher combo count must
        // clamp it before indexing. The windows never grow from one entry to the next.
        ComboTarget = new[] { 6.5f, 6.5f, 5.5f, 5.0f, 4.0f };

        // The cast keeps the fraction: as an integer division 2400 / 1080 would give 2, and 2000 /
        // 1080 would give 1 and miss the tall branch, although its true ratio is 1.85 and the
        // limit 1.9.
        float tall = (float)h / w;
        // The limit is inclusive. A 1000x1900 screen is exactly 1.9 and counts as tall, with a
        // scale of about 0.94, while anything just below it keeps scale 1, so the scale jumps here
        // rather than sliding down from 1.
        if (tall >= 1.9f)
        {
            IsFullScreen = true;
            // Only here does content shrink to the width, 0.8 on 1080x2400. A reported width of 0
            // also lands in this branch and gives scale 0, which FloatingTip replaces with 1
            // before using it.
            FullScreenScale = FullScreenScaleW2;
            DeviceScreen = ScreenType.FullScreen;
        }
        else if ((float)w / h >= 0.7f)
        {
            // Reached from a width of 0.7 times the height, so 1536x2048 (0.75) and every
            // landscape screen land here. The two tests cannot both hold, as 0.7 means a height of
            // at most about 1.43 times the width.
            DeviceScreen = ScreenType.PAD;
        }
        Log.Info("Screen w " + w + "h " + h);

        // Pixels per reference unit, taken from the height alone, so Y below comes out as 1920
        // whatever the screen and only X varies: 1080x2400 gives 864 x 1920.
        float s = h / ResolutionHeight;
        mRealSize = new Vector2(w / s, h / s);
        Log.Info($"width:{mRealSize.X}, height:{mRealSize.Y}");

        // Only the path is put together; no folder is created here, so code that writes under
        // RootPath cannot count on it existing.
        _rootPath = Path.Combine(GameStorage.Path, "Activity");
        Log.Info("RootPath: " + _rootPath);
    }

    /// <summary>Shrinks the board cells to the banner's board scale.</summary>
    public void MaxMapCell()
    {
        // All three values come from BannerMapCellScale and the default sizes, not from the
        // current cells, so repeated calls do not shrink the board further. A scale of 0.9 gives
        // 109.8 each time.
        CellScale = BannerMapCellScale;
        CellW = DefCellW * BannerMapCellScale;
        CellH = DefCellH * BannerMapCellScale;
        // The invariant culture keeps a point as decimal sign in the trace on every device
        // language. The text is formatted before DebugLog decides whether to write it.
        DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CellW:{0}; CellH:{1}; BannerMapCellScale:{2}", CellW, CellH, BannerMapCellScale));
    }

    // Developer-only trace; the SDK's debug log takes over once it is wired in.
    private static void DebugLog(string text)
    {
        // Release builds drop the text here, so nothing that must show up in a player's log should
        // go through this method.
        if (Application.IsDebugBuild) Log.Info(text);
    }

    // ---------- asset archive names ----------
    public const string UILAYER_PATH_CSVCONFIG = "csvconfig";
    /// <summary>
    /// As with all the constants here, the compiler copies the value into the code that uses it, so
    /// after a change every assembly that refers to it must be rebuilt.
    /// </summary>
    public const string UILAYER_PATH_JSONCONFIG = "jsonconfig";
    public const string UILAYER_PATH_COMMON = "common";
    /// <summary>
    /// FloatingTip loads its templates from this archive and GameChangeLayer.Cover opens the
    /// curtain from it. If the name stops matching, tips come back null and screen changes run
    /// uncovered, both with only a log line.
    /// </summary>
    public const string UILAYER_PATH_LAYER_1 = "layer_1";
    public const string UILAYER_PATH_LOADING = "loading";
    public const string UILAYER_PATH_BACKGROUND = "background";
    public const string UILAYER_PATH_AUDIO = "audio";
    public const string UILAYER_PATH_MUSIC = "music";
    public const string UILAYER_PATH_CLIP = "clip";
    public const string UILAYER_PATH_IMAGE = "image";
    public const string UILAYER_PATH_SYS = "syslayer";
    public const string UILAYER_PATH_SPRITE = "sprite";
    public const string UILAYER_PATH_LEADERBOARD = "leaderboard";

    // ---------- form names (each is the form's class name) ----------
    public const string UILAYER_GAMELOGO = "GameLogoLayer";
    /// <summary>
    /// Plain strings, not nameof: renaming a form's class does not update its entry, and the
    /// compiler will not report the mismatch.
    /// </summary>
    public const string UILAYER_GAMELOADING = "GameLoadingLayer";
    public const string UILAYER_GAMEMAIN = "GameMainLayer";
    public const string UILAYER_GAMEHOME = "GameHomeLayer";
    public const string UILAYER_GAMEPLAYLAYER = "GamePlayLayer";
    public const string UILAYER_GAMEOVER = "GameOverLayer";
    public const string UILAYER_GAMEOVER_EVENT = "GameOverLayer_Event";
    public const string UILAYER_GAMEOVERSTAR = "GameOverStarLayer";
    public const string UILAYER_GAMEFAIL = "GameFailLayer";
    public const string UILAYER_GAMEPAUSE = "GamePauseLayer";
    public const string UILAYER_GAMEWINSTREAK = "GameWinStreak";
    public const string UILAYER_GAMEWINSTREAKREPLAY = "GameWinStreakReplay";
    public const string UILAYER_GAMEREVIVE = "GameReviveLayer";
    public const string UILAYER_GAMETHEME = "GameThemeLayer";
    public const string UILAYER_GAMEHELP = "GameHelpLayer";
    public const string UILAYER_GAMESET = "GameSetLayer";
    public const string UILAYER_GAMESKINUNLOCK = "GameSkinUnlockLayer";
    public const string UILAYER_GAMETHEMEUNLOCK = "GameThemeUnlockLayer";
    public const string UILAYER_GAMENOMORECOINS = "GameNoMoreCoinLayer";
    public const string UILAYER_GAMEVIDEOLOADING = "GameVideoLoading";
    /// <summary>
    /// The value cannot be worked out from the constant's name, here or for GAMEMAIL
    /// ("GameEmailLayer") and DELETEDATAPROGRESSLAYER ("DeleteProgressLayer"). Search for the
    /// string when tracing a form.
    /// </summary>
    public const string UILAYER_GAMEADDSEATSTAR = "GameAddSeatLayer";
    public const string UILAYER_GAMEPLAYBACKGROUNDLAYER = "GamePlayBackgroundLayer";
    public const string UILAYER_GAMEOVERCUPSHOWLAYER = "GameOverCupShowLayer";
    public const string UILAYER_GAMEMAINPAGESHOWMISSIONLAYER = "GameMainPageShowMissionLayer";
    public const string UILAYER_GAMEMAINPAGESHOWSHOPLAYER = "GameMainPageShowShopLayer";
    public const string UILAYER_GAMEMAINPAGESHOWTHEMELAYER = "GameMainPageShowThemeLayer";
    public const string UILAYER_GAMEGETCOINLAYER = "GameGetCoinLayer";
    public const string UILAYER_GAMEGETTHEMELAYER = "GameGetThemeLayer";
    public const string UILAYER_GAMEGETMISSIONITEMLAYER = "GameGetMissionItemLayer";
    public const string UILAYER_GAMECOINTHEMELAYER = "GameCoinThemeLayer";
    public const string UILAYER_GAMECOINIMAGELAYER = "GameCoinImageLayer";
    public const string UILAYER_GAMETOURNAMENTGIFTLAYER = "GameTournamentGiftLayer";
    public const string UILAYER_GAMEGIFTLAYER = "GameGiftLayer";
    public const string UILAYER_GAMERATE = "GameRateLayer";
    public const string UILAYER_GAMEMAIL = "GameEmailLayer";
    public const string UILAYER_GAMENOTIFY = "GameNotifyLayer";
    public const string UILAYER_GAMEGDPR = "GameGDPRLayer";
    public const string UILAYER_GAMEPURCHASEWAITING = "GamePurchaseLoading";
    public const string UILAYER_GAMELANGUAGE = "GameLanguageLayer";
    /// <summary>
    /// Cover opens this form and then asks the node for its GameChangeLayer component; when either
    /// step gives null, the screen change runs at once without the fade.
    /// </summary>
    public const string UILAYER_GAMECHANGE = "GameChangeLayer";
    public const string UILAYER_GAMEVIDEOIMAGELAYER = "GameVideoImageLayer";
    public const string UILAYER_GAMECLOUDDATASYNCLAYER = "GameCloudDataSyncLayer";
    public const string UILAYER_GAMECLOUDDATASYNCERRORLAYER = "GameCloudDataSyncErrorLayer";
    public const string UILAYER_GAMECLOUDDATASYNCLOADINGLAYER = "GameCloudDataSyncLoadingLayer";
    public const string UILAYER_GAMECLOUDDATASYNCSELECTLAYER = "GameCloudDataSyncSelectLayer";
    public const string UILAYER_GAMECLOUDDATASYNCWARNLAYER = "GameCloudDataSyncSelectWarnLayer";
    public const string UILAYER_GAMECLOUDDATAREWARDLAYER = "GameCloudDataRewardLayer";
    public const string UILAYER_GAMECLOUDDATASIGNOUTLAYER = "GameCloudDataSignOutLayer";
    public const string UILAYER_GAMEFACEBOOKLAYER = "GameFacebookLayer";
    public const string UILAYER_GAMEIMAGEPREVIEWLAYER = "GameImagePreviewLayer";
    public const string UILAYER_GAMEGETPROPLAYER = "GameGetPropLayer";
    public const string UILAYER_GAMECOINSKIPLAYER = "GameCoinSkipLayer";
    public const string UILAYER_GAMEATTLAYER = "GameATTLayer";
    public const string UILAYER_GAMENEWIMAGEUPDATELAYER = "GameNewImageUpdateLayer";
    public const string UILAYER_GAMEGETIMAGELAYER = "GameGetImageLayer";
    public const string UILAYER_GAMEGETVIPCOINLAYER = "GameGetVipCoinLayer";
    public const string UILAYER_GAMESHOPPACKLAYER = "GameShopPackLayer";
    public const string UILAYER_TURNTABLELAYER = "GameTurntableLayer";
    public const string UILAYER_GAMEPIGPACKLAYER = "GamePigPackLayer";
    public const string UILAYER_GAMEDAILYTASKLAYER = "GameDailyTaskLayer";
    public const string UILAYER_GAMEOVERPIGSHOWLAYER = "GameOverPigShowLayer";
    public const string UILAYER_GAMEPLAYBOTTOMVIDEOLAYER = "GamePlayBottomVideoLayer";
    public const string UILAYER_GAMEPLAYBOTTOMVIDEOREWARDLAYER = "GamePlayBottomVideoRewardLayer";
    public const string UILAYER_GAMEPLAYBOTTOMVIDEOCOUNTLAYER = "GamePlayBottomVideoCountLayer";
    public const string UILAYER_EVENTGAMELAYER = "EventGameLayer";
    public const string UILAYER_EVENTGAME_RISINGGAME = "RisingGame";
    public const string UILAYER_SUBSCRIBELAYER = "GameSubscribeLayer";
    public const string UILAYER_GAMEATTHELPLAYER = "GameATTHelpLayer";
    public const string UILAYER_GAMECONFIRMDELETELAYER = "GameConfirmDeleteLayer";
    public const string UILAYER_GAMEIMAGEDOWNLOADHINT = "GameImageDownLoadHint";
    public const string UILAYER_GAMEDELETEUNUSELAYER = "GameDeleteUnuseLayer";
    public const string UILAYER_GAMETOURNAMENTLAYER = "GameTournamentLayer";
    public const string UILAYER_STARTTOURNAMENTLAYER = "GameStartTournamentLayer";
    public const string UILAYER_TOURNAMENTRESULTLAYER = "GameTournamentResultLayer";
    public const string UILAYER_GAMEOUTOFMEMLAYER = "GameOutOfMemLayer";
    public const string UILAYER_GAMETOURNAMENTCLAIMLAYER = "GameTournamentClaimLayer";
    public const string UILAYER_GAMEDEEPLINKREWARDLAYER = "GameDeepLinkRewardLayer";
    public const string UILAYER_GAMEDEEPLINKERRORLAYER = "GameDeepLinkErrorLayer";
    public const string UILAYER_GAMEGIFTCODELAYER = "GameGiftCodeLayer";
    public const string UILAYER_GAMETIPWINDOWLAYER = "GameTipWindowLayer";
    public const string UILAYER_ATTPRE_1 = "GameATTPre1Layer";
    public const string UILAYER_ATTPRE_2 = "GameATTPre2Layer";
    public const string UILAYER_ATTPRE_3 = "GameATTPre3Layer";
    public const string UILAYER_ATTPRE_4 = "GameATTPre4Layer";
    public const string UILAYER_ATTPRE_5 = "GameATTPre5Layer";
    public const string UILAYER_ATTPRE_6 = "GameATTPre6Layer";
    public const string UILAYER_HELPMODELLAYER = "GameHelpModelLayer";
    public const string UILAYER_ABOUTGAMELAYER = "AboutTheGameLayer";
    public const string UILAYER_DELETEDATALAYER = "DeleteDataLayer";
    public const string UILAYER_DELETEDATAPOPLAYER = "DeleteDataPopLayer";
    public const string UILAYER_DELETEDATAPROGRESSLAYER = "DeleteProgressLayer";
    public const string UILAYER_EVENTSHINTLAYER = "EventsHintLayer";
    public const string UILAYER_EVENTSSELECTEDLEVELLAYER = "EventsSelectLevelLayer";
    public const string UILAYER_EVENTSCLAIMREWARDLAYER = "EventsClaimRewardLayer";
    public const string GAMESAFEBOXSHOWLAYER = "GameSafeboxShowLayer";
    public const string GAMENEWSEASONLAYER = "GameNewSeasonLayer";
    public const string GAMEOVERSAFEBOXSHOWLAYER = "GameOverSafeboxShowLayer";
    public const string EVENTGIFTBAGLAYERBASE = "EventGiftbagLayer";

    // ---------- save keys of the player state ----------
    public const string FIRST_INIT_GAME_PLAY = "id_1";
    /// <summary>
    /// Each value must stay unique and unchanged, since data saved under an old key is not found
    /// under a new one. The numbers have gaps (3, 6, 7, 39, 87 and 105), so a new key should
    /// continue after the highest rather than assume a gap is free.
    /// </summary>
    public const string CUR_LEVEL = "id_2";
    public const string LAST_PLAY_DATA = "id_4";
    public const string MYCOIN = "id_5";
    public const string FIRST_HELP = "id_8";
    public const string HIT_CHANCE = "id_9";
    public const string SHUFFLE_CHANCE = "id_10";
    public const string BACK_CHANCE = "id_11";
    public const string UNLOCK_SKIN_TIP = "id_12";
    public const string PLAYER_POWER = "id_13";
    public const string PLAYER_FAIL_COUNUT = "id_14";
    public const string CUR_IMAGECOUNT_NO_FAIL = "id_15";
    public const string FIRST_LOGIN_TIME_DAY_SEC = "id_16";
    public const string GAMEDAY = "id_17";
    public const string MUSIC_STATE = "id_18";
    public const string SOUND_STATE = "id_19";
    public const string VIBRATE_STATE = "id_20";
    public const string NOTIFIC_STATE = "id_21";
    public const string FIRST_INIT_NOTIFY = "id_22";
    public const string POP_RATE = "id_23";
    public const string MAIN_SKIN_TIP = "id_24";
    public const string THEME_TIP = "id_25";
    public const string SDK_FIRST_INIT = "id_26";
    /// <summary>
    /// Shares the number 26 with SDK_FIRST_INIT, but the prefix makes it a separate entry: writing
    /// one does not change the other.
    /// </summary>
    public const string SDK_FIRST_INIT_CHECK1 = "new_id_26";
    public const string HAVE_ADS = "id_27";
    public const string FIRST_LOGIN_TIME_DATE = "id_28";
    public const string GAMESDKDAY = "id_29";
    public const string BANNER_SHOULD = "id_30";
    public const string BANNER_SHOW = "id_31";
    public const string INTER_SHOULD = "id_32";
    public const string INTER_SHOW = "id_33";
    public const string VIDEO_SHOULD = "id_34";
    public const string VIDEO_SHOW = "id_35";
    public const string ADS_CLICK_ALL = "id_36";
    public const string ADS_CLICK_ALL_DAY = "id_37";
    public const string SKIP_TGA_VIDEO_LEVEL = "id_38";
    public const string MISSION_ITEM_STATE = "id_40";
    public const string MISSION_STAR_COUNT = "id_41";
    public const string THEME_INDEX = "id_42";
    public const string UNLOCK_THEME = "id_43";
    public const string SELECT_IMAGE_ASSET = "id_44";
    public const string UNLOCK_IMAGE_ASSET = "id_45";
    public const string NOT_REMIND_NOTIF = "id_46";
    public const string LOGINDAY = "id_47";
    public const string IF_FIRST_ADDSEAT = "id_48";
    public const string LAST_USE_IMAGE = "id_49";
    public const string VERSION_CHECK = "id_50";
    public const string THEME_NEW_TIP = "id_51";
    public const string IMAGE_BT_TIP = "id_52";
    public const string GAMELANGUAGE = "id_53";
    public const string SELECT_FIRST_RANGE_LEVEL = "id_54";
    public const string LOGIN_REWARD = "id_55";
    public const string POP_FACEBOOK = "id_56";
    public const string NOT_FACEBOOK = "id_57";
    public const string FACEBOOK_REMIND = "id_58";
    public const string SHOP_PACK_STATE = "id_59";
    public const string PIG_PACK_STATE = "id_60";
    public const string CURLEVELREVIVECOUNT = "id_61";
    public const string GAMEPLAYBOTTOMVIDEO = "id_62";
    public const string GAMEPLAYBOTTOMCOINVIDEO = "id_63";
    public const string GAMEPLAYBOTTOMCOINVIDEO_FIRST = "id_64";
    public const string REVIVE_VIDEO_TEST = "id_65";
    public const string ATT_GROUP = "id_66";
    public const string GAMEPLAY_STATE_NORMAL = "id_67";
    public const string GAMEPLAY_STATE_EVENT = "id_68";
    public const string GAMEPLAY_STATE_EVENT_SHAPE = "id_69";
    /// <summary>
    /// Separate from PLAYER_POWER (id_13), as the next two are from id_14 and id_61, so event play
    /// and normal play do not overwrite each other's values.
    /// </summary>
    public const string EVENTGAME_PLAYER_POWER = "id_70";
    public const string EVENTGAME_PLAYER_FAIL_COUNUT = "id_71";
    public const string EVENTGAME_CURLEVELREVIVECOUNT = "id_72";
    public const string IMAGEFRAGMENTS = "id_73";
    public const string NEW_MODEL_TIP = "id_74";
    public const string EVENT_LEVEL_MODE = "id_75";
    public const string EVENT_TIP_IN_GAMENORMAL = "id_76";
    public const string LOCAL_NOTIF_ID = "id_77";
    public const string ATT_POSITION = "id_78";
    public const string CUR_WIN_STREAK_COUNT = "id_79";
    public const string DAILY_TIME = "id_80";
    public const string DAILY_PROGRESS = "id_81";
    public const string HAS_ITEM_USE = "id_82";
    public const string CUR_CROWN_POP_COUNT = "id_83";
    public const string NOT_WINSTREAK = "id_84";
    public const string BANNER_GOUP = "id_85";
    public const string TURNTABLE_DATA = "id_86";
    public const string BANNERBUG_DEL = "id_88";
    public const string SHOP_SUBSCRIBE_STATE = "id_89";
    public const string SHOP_SUBSCRIBE_GROUP = "id_90";
    public const string SUBSCRIBE_REVIVE_RECORD = "id_91";
    public const string EVENT_COMPLETED = "id_92";
    public const string ATT_GIFT_STATE = "id_93";
    public const string GAMETURNTABLEGROUP_NEW = "id_94";
    /// <summary>
    /// A different entry from MISSION_STAR_COUNT (id_41); a value written under one is not seen by
    /// a read of the other.
    /// </summary>
    public const string MISSION_STAR_COUNT_NEW = "id_95";
    public const string MISSION_SAFEBOX_PROGRESS = "id_96";
    public const string MISSION_CURRENT_STAGE = "id_97";
    public const string MISSION_CLAIM_PROGRESS = "id_98";
    public const string MISSION_SAFEBOX_STAGE = "id_99";
    public const string SDK_EVERYDAY_MESSAGE_DATE = "id_100";
    public const string EVENT_CLEAR_COUNT = "id_101";
    public const string DAILY_TAST_GROUP = "id_102";
    public const string SHOPPACK_FIRST_SHOW = "id_103";
    public const string MEMORY_POP_COUNT = "id_104";
    public const string DIFF_TEST_GROUP = "id_106";
    public const string LAST_USE_IMAGE_AB = "id_107";
    public const string LEADERBOARD_ABTEST = "id_108";
    public const string LEADERBOARD_ABTEST_NEW = "id_109";
    public const string BANNER_GOUP_TEST = "id_110";
    public const string NEW_BANNER_ADAPTIVE = "id_111";
    public const string INTER_TEST = "id_112";
    public const string AD_CD_ABTEST = "id_113";
    public const string AD_CD = "id_114";
    public const string INTERSTITIAL_SEND_COUNT = "id_115";
    public const string INTERSTITIAL_SEND_TIME = "id_116";
    public const string WUX_VIDEO_SEND_COUNT = "id_117";
    public const string WUX_VIDEO_SEND_TIME = "id_118";
    public const string KeyMyCloudMetaVersion = "id_119";
    public const string UntreatedPurchaseSucKey = "id_120";
    /// <summary>
    /// From here to id_127_ the underscore belongs to the value, so an appended suffix needs no
    /// separator of its own: "id_121_" and 3 give "id_121_3".
    /// </summary>
    public const string KeyGiftbagClaimState = "id_121_";
    public const string KeyGiftbagAllClaim = "id_122_";
    public const string KeyGiftbagClaimedTheme = "id_123_";
    public const string KeyGiftbagPopState = "id_124_";
    public const string KeyGiftbagClaimImage = "id_125_";
    public const string KeyGiftbagClaimTheme = "id_126_";
    public const string NOT_REMIND_MEMORY = "id_127_";

    // ---------- save-key prefixes and keys of the live events and event mini-games ----------
    public const string KEY_LAST_RUN_DAY = "key1_";
    /// <summary>
    /// The closing underscore keeps joined keys apart. Without it, "key1" with 05 and "key10" with
    /// 5 would both become "key105"; with it they are "key1_05" and "key10_5".
    /// </summary>
    public const string KEY_AUTOSHOW_HINT_NOSTART = "key2_";
    public const string KEY_AUTOSHOW_HINT_END = "key3_";
    public const string KEY_LEVEL = "key4_";
    public const string KEY_CLIAM = "key5_";
    public const string KEY_FIRST_ENTER_HINT = "key6_";
    public const string KEY_ENDSHOW_TRANCE = "key7_";
    public const string KEY_FIRST_ENTER_LEVEL = "key8_";
    public const string KEY_HINT_OPENTUTORIAL_ = "key9_";
    /// <summary>
    /// Differs from the constant above only by the missing underscore at the end of its name, yet
    /// it is another entry (key10_ against key9_), so check which one is meant.
    /// </summary>
    public const string KEY_HINT_OPENTUTORIAL = "key10_";
    public const string KEY_THEMEUNLOCK_ANIMA = "key11_";
    public const string KEY_FIRST_UNLOCK_THEME = "key13_";
    /// <summary>
    /// This value has no closing underscore, unlike key1_ to key13_, so code that appends a suffix
    /// must bring its own separator.
    /// </summary>
    public const string KEY_IS_REWARD_NOT_CLAIM = "KEY_IS_REWARD_NOT_CLAIM";
    public const string KEY_EVENT_IS_NOT_LOOK = "KEY_EVENT_IS_NOT_LOOK";
    public const string KEY_RISE_SPEED = "RG_1";
    public const string KEY_RISE_TYPE = "RG_2";
    public const string KEY_IF_RISING_FIRSTENTER = "RG_3";
    public const string KEY_IF_DOWNGAME_FIRSTENTER = "RG_4";
    public const string KEY_RISINGGAME_LEVELSCORE = "RG_5";
    public const string KEY_LOTTERY_COUNT = "KEY_LOTTERY_COUNT";
    public const string KEY_REWARD_CLAIM_COUNT = "KEY_REWARD_CLAIM_COUNT";
    public const string KEY_REWARD_CLAIM_CLEAR_TIMER = "KEY_REWARD_CLAIM_CLEAR_TIMER";
    public const string KEY_CLIAM_BOX_COUNT = "KEY_CLIAM_BOX_COUNT";
    public const string KEY_GRIDE_MASK_LEVEL = "KEY_GRIDE_MASK_LEVEL";
    public const string KEY_GRIDE_MASK_COLLECT = "KEY_GRIDE_MASK_COLLECT";
    /// <summary>
    /// The value ends in an underscore although the constant's name does not, unlike the
    /// spelled-out keys around it. Adding a separator would double it.
    /// </summary>
    public const string KEY_LEVEL_CLICK_EVENT = "KEY_LEVEL_CLICK_EVENT_";
    public const string KEY_LEVEL_IMAGE_UNLOCK_POP = "KEY_LEVEL_IMAGE_UNLOCK_POP";

    // ---------- folder names ----------
    public const string EventDataPath = "EventData";
    public const string DownloadRemoteConfigPath = "RemoteConfig";

    // ---------- sizes and limits ----------
    public const float ResolutionWidth = 1080f;
    /// <summary>
    /// Being a float matters: VisibleWidth and the constructors divide integer pixel sizes by it,
    /// and an integer constant would turn 2400 / 1920 into 1 instead of 1.25.
    /// </summary>
    public const float ResolutionHeight = 1920f;
    public const float GameMainBottomHeight = 235f;
    public const float GameMainBottomFullHeight = 15f;
    public const int BackGroundCount = 12;
    public const int ImageAssetCount = 6;
    public const float DefCellW = 122f;
    /// <summary>
    /// Used by MaxMapCell, while the constructor takes both sides from DefCellW; change the two
    /// together so cells keep the same shape before and after that call.
    /// </summary>
    public const float DefCellH = 122f;
    public const int MaxThemeCount = 25;
    public const int MaxShapeLayer = 21;
    public const int MaxSelect = 7;
    public const int RandShapeFirstIndex = 30;
    public const int MaxShapeCount = 216;
    public const float CellMoveSpeed = 30f;
    public const float CellMoveEndSpeed = 45f;
    public const int MissionMaxItem = 80;
    public const int ImageAssetMaxItem = 6;
    public const int ThemeMaxItem = 18;
    public const int ShopMaxItem = 16;
    public const int ShopBoosterMax = 6;
    /// <summary>The current save-format version, stored under <see cref="VERSION_CHECK"/>.</summary>
    public const int GameVersion = 8;
    public const int OnePageLevelCount = 12;
    public const int GameStoreType = 0;
    public const int MAX_THREAD_COUNT = 20;
    public const float OVER_VOLUME = 0.7f;
}
