using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// The global player state: the persistent values behind fixed save keys, the picture and theme lists,
/// picture fragments, per-event play states, the untreated purchases, and the session flags screens share.
/// Coins, stars and boosters are read-only here: they change only through the facade's commands.
/// </summary>
[PlayerState]
public sealed partial class GameGlobalDataModel : FrameSingleton<GameGlobalDataModel>
{
    /// <summary>First-run text of the three timed shop packs.</summary>
    public const string ShopPackFirstRunText = "8^0^0^-2^0*9^0^0^-2^0*10^0^0^-2^0";
    /// <summary>First-run text of the piggy bank.</summary>
    public const string PigPackFirstRunText = "11^0^0^0^0^0^0";
    public const int SecondsPerDay = 86400;

    /// <summary>The local clock; tests move it.</summary>
    /// <summary>The device's language; tests set it.</summary>
    internal static Func<CultureInfo> SystemCulture { get => GameServices.Current.Clocks.SystemCulture; set => GameServices.Current.Clocks.SystemCulture = value; }

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ---------- session fields (not saved) ----------
    public int ScreenAdaptScale = 1;
    public bool firstPlay = true;
    public bool IfLoadAllSuc;
    /// <summary>Ready flags of the main page's tab lists: shop, events, home, missions, pictures, themes.</summary>
    public bool[] GameMainPageLoadSuc = new bool[6];
    public bool mIfEnterGame;
    public bool OverToMain;
    public bool EventOverToMain;
    public int GameDay;
    public bool IfNewDay;
    public bool IfRate = true;
    public bool IfCheckNotif = true;
    public int CurPlayCount;
    public int CurPlaySuccessCount;
    public bool mIsRechUnlockImage;
    public bool IfInMainLayer = true;
    public bool mIfGameOverPop;
    public bool mHomeIfHavePop;
    // Kept apart from mHomeIfHavePop: a pop-up's close clears that flag, and must not end a tutorial under way.
    private readonly HashSet<object> _guides = new();
    /// <summary>A guided step (a tutorial's hand with its spotlight) is under way: the home pop-up queue shows nothing.</summary>
    public bool GuideRunning => _guides.Count > 0;
    public void BeginGuide(object owner) => _guides.Add(owner);
    public void EndGuide(object owner) => _guides.Remove(owner);
    public bool mIfToNewTheme;
    public int CurGameIndex;
    public int mCurMainIndex;
    public int mCurEventBgmId = -1;
    public int ThemeModeType;
    public bool CanTouch = true;
    /// <summary>Per picture, fragments newly collected and not yet shown.</summary>
    public Dictionary<int, List<int>> mThemeNewUnlockIndex = new();
    public Dictionary<string, PirceInfo> PriceDic = new();
    public Dictionary<int, ShopItemInfo> ShopItemDic = new();
    /// <summary>The main page's queue of home pop-ups, in ascending id order: pop-up id to its entry's data. Not saved.</summary>
    public readonly SortedDictionary<int, int> MainPopLayerCheckDir = new();
    public string EventDataRootPath = "";

    private readonly Dictionary<int, bool[]> _imageFragments = new();
    private readonly Dictionary<int, string> _gamePlayStateEvent = new();

    private static UserFileData Store => UserFileData.GetInstance();

    private GameGlobalDataModel()
    {
        var store = Store;
        if (!store.GetBoolForKey(GameDef.FIRST_INIT_GAME_PLAY, false)) ApplyFirstRunDefaults(store);
        // Start-up takes such a player into the level, not to the home page: no home pop-up shows meanwhile.
        if (StartsInFirstLevel) IfInMainLayer = false;

        EventDataRootPath = Path.Combine(GameStorage.Path, GameDef.EventDataPath);
        try { Directory.CreateDirectory(EventDataRootPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GameGlobalDataModel: cannot create '{EventDataRootPath}': {e.Message}");
        }

        int band = store.GetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 0);
        if (band == 0 && CurLevel <= 50) store.SetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 1);
        else if (CurLevel > 50) store.SetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 2);

        BannerGroupTest = HAVE_ADS ? 2 : 0;

        GameVersoinCheck();
        CheckLanguage();
        ResetRandom();
        CheckNewDay();
        CheckOfferRecords(includeBottomCoinVideo: false);
        CheckImageFragments();
        CheckGamePlayStateEvent();
    }

    /// <summary>
    /// The offer records (shop packs, piggy bank and, after a cloud restore, the bottom coin video) are
    /// checked here when their rules are part of the build.
    /// </summary>
    partial void CheckOfferRecords(bool includeBottomCoinVideo);

    internal static void ApplyFirstRunDefaults(UserFileData store)
    {
        store.SetBoolForKey(GameDef.FIRST_INIT_GAME_PLAY, true);
        store.SetIntForKey(GameDef.CUR_LEVEL, 1);
        store.SetIntForKey(GameDef.MYCOIN, 300);
        store.SetStringForKey(GameDef.SELECT_IMAGE_ASSET, "1");
        store.SetStringForKey(GameDef.UNLOCK_IMAGE_ASSET, "1*2*7*8");
        store.SetIntForKey(GameDef.HIT_CHANCE, 1);
        store.SetIntForKey(GameDef.SHUFFLE_CHANCE, 1);
        store.SetIntForKey(GameDef.BACK_CHANCE, 1);
        store.SetFloatForKey(GameDef.PLAYER_POWER, 0f);
        store.SetIntForKey(GameDef.PLAYER_FAIL_COUNUT, 0);
        store.SetLongForKey(GameDef.FIRST_LOGIN_TIME_DAY_SEC, TodayMidnightSec());
        store.SetBoolForKey(GameDef.MUSIC_STATE, true);
        store.SetBoolForKey(GameDef.SOUND_STATE, true);
        store.SetBoolForKey(GameDef.VIBRATE_STATE, false);
        store.SetBoolForKey(GameDef.NOTIFIC_STATE, true);
        store.SetBoolForKey(GameDef.HAVE_ADS, true);
        store.SetIntForKey(GameDef.MISSION_STAR_COUNT, 0);
        store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 0);
        store.SetIntForKey(GameDef.THEME_INDEX, 1);
        store.SetStringForKey(GameDef.UNLOCK_THEME, "1");
        store.SetIntForKey(GameDef.VERSION_CHECK, GameDef.GameVersion);
        store.SetBoolForKey(GameDef.IMAGE_BT_TIP, true);
        store.SetStringForKey(GameDef.SHOP_PACK_STATE, ShopPackFirstRunText);
        store.SetStringForKey(GameDef.PIG_PACK_STATE, PigPackFirstRunText);
    }

    // ---------- save-backed values ----------
    /// <summary>
    /// The player has not got past the first level: start-up takes them straight into it. Winning it records that;
    /// a save on a later level without the record (a level skipped, an older save) starts on the home page.
    /// </summary>
    public bool StartsInFirstLevel => !Store.GetBoolForKey(GameDef.FIRST_HELP, false) && CurLevel <= 1;

    public int CurLevel
    {
        get => Store.GetIntForKey(GameDef.CUR_LEVEL, 1);
        set
        {
            if (value > CurLevel) SdkHooks.UserProfile(4, value);
            Store.SetIntForKey(GameDef.CUR_LEVEL, value);
            ApplicationFacade.Notify(ApplicationFacade.MainLevelChange, value);
        }
    }

    public int MyCoins => Store.GetIntForKey(GameDef.MYCOIN, 0);
    public int GamePropHit => Store.GetIntForKey(GameDef.HIT_CHANCE, 0);
    public int GamePropShuffle => Store.GetIntForKey(GameDef.SHUFFLE_CHANCE, 0);
    public int GamePropBack => Store.GetIntForKey(GameDef.BACK_CHANCE, 0);
    public int StarCount => Store.GetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 0);

    public int ThemeIndex
    {
        get => Store.GetIntForKey(GameDef.THEME_INDEX, 0);
        set => Store.SetIntForKey(GameDef.THEME_INDEX, value);
    }

    public float CurPlayerPower
    {
        get => Store.GetFloatForKey(GameDef.PLAYER_POWER, 0f);
        set => Store.SetFloatForKey(GameDef.PLAYER_POWER, value);
    }

    public int CurLevelFailCount
    {
        get => Store.GetIntForKey(GameDef.PLAYER_FAIL_COUNUT, 0);
        set => Store.SetIntForKey(GameDef.PLAYER_FAIL_COUNUT, value);
    }

    public int CurLevelReviveCount
    {
        get => Store.GetIntForKey(GameDef.CURLEVELREVIVECOUNT, 0);
        set => Store.SetIntForKey(GameDef.CURLEVELREVIVECOUNT, value);
    }

    public int SelectFirstRangeTrigger
    {
        get => Store.GetIntForKey(GameDef.SELECT_FIRST_RANGE_LEVEL, -1);
        set => Store.SetIntForKey(GameDef.SELECT_FIRST_RANGE_LEVEL, value);
    }

    /// <summary>The chosen language; anything outside DE..ZH reads as not chosen.</summary>
    public GameLauguage CurLanguage
    {
        get => PlayerSettings.Language;
        set => PlayerSettings.Language = value;
    }

    public string CurGameBottomCoinVideotTest
    {
        get => Store.GetStringForKey(GameDef.GAMEPLAYBOTTOMVIDEO, "");
        set => Store.SetStringForKey(GameDef.GAMEPLAYBOTTOMVIDEO, value);
    }

    public int CurGameTurntableTest
    {
        get => Store.GetIntForKey(GameDef.GAMETURNTABLEGROUP_NEW, -1);
        set => Store.SetIntForKey(GameDef.GAMETURNTABLEGROUP_NEW, value);
    }

    public int Dailygroup
    {
        get => Store.GetIntForKey(GameDef.DAILY_TAST_GROUP, -1);
        set => Store.SetIntForKey(GameDef.DAILY_TAST_GROUP, value);
    }

    public int CrownPopCount
    {
        get => Store.GetIntForKey(GameDef.CUR_CROWN_POP_COUNT, 0);
        set => Store.SetIntForKey(GameDef.CUR_CROWN_POP_COUNT, value);
    }

    public int ReviveVideoTest
    {
        get => Store.GetIntForKey(GameDef.REVIVE_VIDEO_TEST, 0);
        set => Store.SetIntForKey(GameDef.REVIVE_VIDEO_TEST, value);
    }

    public int AttGroupTest
    {
        get => Store.GetIntForKey(GameDef.ATT_GROUP, 0);
        set => Store.SetIntForKey(GameDef.ATT_GROUP, value);
    }

    /// <summary>Banner test group, kept in the preference store.</summary>
    public int BannerGroupTest
    {
        get => PlayerSettings.BannerGroup;
        set => PlayerSettings.BannerGroup = value;
    }

    /// <summary>One-time clean-up marker of the in-progress level file, kept in the preference store.</summary>
    public int BannerBugDel
    {
        get => Preferences.GetInt(GameDef.BANNERBUG_DEL, 0);
        set => Preferences.SetInt(GameDef.BANNERBUG_DEL, value);
    }

    /// <summary>Ads are shown; kept in the preference store as 1 or 0. Changing it ends the banner test group.</summary>
    public bool HAVE_ADS
    {
        get => Preferences.GetInt(GameDef.HAVE_ADS, 1) == 1;
        set
        {
            Preferences.SetInt(GameDef.HAVE_ADS, value ? 1 : 0);
            BannerGroupTest = 0;
        }
    }

    /// <summary>The reported subscription test group is stored; the game always runs group 1.</summary>
    public int SubscribeGroupTest
    {
        get => 1;
        set
        {
            Log.Info("abtest_11--------- " + value);
            Store.SetIntForKey(GameDef.SHOP_SUBSCRIBE_GROUP, value);
        }
    }

    public bool IsSubcribe => GameSubscribeDataModel.GetInstance().mySubscribeType != SubscribeType.None;
    public MissionDataModel MissionData => MissionDataModel.GetInstance();

    public float CurEventGamePlayerPower
    {
        get => Store.GetFloatForKey(GameDef.EVENTGAME_PLAYER_POWER, 0f);
        set => Store.SetFloatForKey(GameDef.EVENTGAME_PLAYER_POWER, value);
    }

    public int CurEventGameLevelFailCount
    {
        get => Store.GetIntForKey(GameDef.EVENTGAME_PLAYER_FAIL_COUNUT, 0);
        set => Store.SetIntForKey(GameDef.EVENTGAME_PLAYER_FAIL_COUNUT, value);
    }

    public int CurEventLevelReviveCount
    {
        get => Store.GetIntForKey(GameDef.EVENTGAME_CURLEVELREVIVECOUNT, 0);
        set => Store.SetIntForKey(GameDef.EVENTGAME_CURLEVELREVIVECOUNT, value);
    }

    // ---------- picture and theme lists ----------
    public List<string> GetUnlockImageAsset() => SplitList(Store.GetStringForKey(GameDef.UNLOCK_IMAGE_ASSET, ""));
    public List<string> GetSelectImage() => SplitList(Store.GetStringForKey(GameDef.SELECT_IMAGE_ASSET, ""));
    public List<string> GetUnlockTheme() => SplitList(Store.GetStringForKey(GameDef.UNLOCK_THEME, ""));

    public void SetUnlockImageAsset(int index) => AppendToList(GameDef.UNLOCK_IMAGE_ASSET, index);
    public void SetUnlockTheme(int index) => AppendToList(GameDef.UNLOCK_THEME, index);

    public void SetSelectImage(int index, bool ifAdd)
    {
        var list = GetSelectImage();
        string id = index.ToString(CultureInfo.InvariantCulture);
        bool has = list.Contains(id);
        if (ifAdd == has) return;
        if (ifAdd) list.Add(id); else list.RemoveAll(x => x == id);
        var text = new StringBuilder();
        foreach (var item in list) text.Append(item).Append('*');
        // The store ignores an empty text; a lone separator reads back as the empty list.
        Store.SetStringForKey(GameDef.SELECT_IMAGE_ASSET, text.Length == 0 ? "*" : text.ToString());
    }

    private static void AppendToList(string key, int index)
    {
        string id = index.ToString(CultureInfo.InvariantCulture);
        string text = Store.GetStringForKey(key, "");
        if (SplitList(text).Contains(id)) return;
        Store.SetStringForKey(key, text + "*" + id);
    }

    /// <summary>A "*"-list; empty entries are ignored.</summary>
    internal static List<string> SplitList(string text) =>
        text.Split('*', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private static List<int> ParseIds(string text, string key)
    {
        var ids = new List<int>();
        foreach (var part in SplitList(text))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
            else Log.Warn($"GameGlobalDataModel: '{part}' in {key} is not an id; skipped.");
        }
        return ids;
    }

    // ---------- picture fragments ----------
    public void SetCollectImageFragments(int imageid, IEnumerable<int> index)
    {
        if (!_imageFragments.TryGetValue(imageid, out var bits)) _imageFragments[imageid] = bits = new bool[32];
        var before = GetCollectImageFragments(imageid);
        foreach (int i in index)
        {
            if (i < 0 || i >= bits.Length)
            {
                Log.Warn($"GameGlobalDataModel: fragment {i} of picture {imageid} is outside its set; ignored.");
                continue;
            }
            bits[i] = true;
            if (before.Contains(i)) continue;
            if (!mThemeNewUnlockIndex.TryGetValue(imageid, out var fresh)) mThemeNewUnlockIndex[imageid] = fresh = new List<int>();
            if (!fresh.Contains(i)) fresh.Add(i);
        }
        SaveImageFragments();
    }

    /// <summary>The collected fragment numbers 1..31, ascending; empty for an unknown picture.</summary>
    public List<int> GetCollectImageFragments(int imageid)
    {
        var result = new List<int>();
        if (!_imageFragments.TryGetValue(imageid, out var bits)) return result;
        for (int i = 1; i < Math.Min(32, bits.Length); i++)
            if (bits[i]) result.Add(i);
        return result;
    }

    /// <summary>The fragment numbers 1..25 not yet collected, ascending.</summary>
    public List<int> GetlockImageFragments(int imageid)
    {
        var have = GetCollectImageFragments(imageid);
        return Enumerable.Range(1, 25).Where(i => !have.Contains(i)).ToList();
    }

    public List<int>? GetNewUnlockThemeIndex(int themeId) => mThemeNewUnlockIndex.GetValueOrDefault(themeId);
    public Dictionary<int, List<int>>? GetNewUnlockThemeClipDic() => mThemeNewUnlockIndex.Count == 0 ? null : mThemeNewUnlockIndex;

    public void ClearNewUnlockThemeIndex(int themeId)
    {
        if (mThemeNewUnlockIndex.Remove(themeId, out var list)) list.Clear();
    }

    /// <summary>Reads "id_73": entries of id, "*", hexadecimal bits (lowest bit first in each digit's top), "+".</summary>
    public void CheckImageFragments()
    {
        _imageFragments.Clear();
        string text = Store.GetStringForKey(GameDef.IMAGEFRAGMENTS, "");
        foreach (var entry in text.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('*');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                Log.Warn($"GameGlobalDataModel: fragment entry '{entry}' unreadable; skipped.");
                continue;
            }
            var bits = new bool[parts[1].Length * 4];
            bool ok = true;
            for (int d = 0; d < parts[1].Length && ok; d++)
            {
                int v = HexValue(parts[1][d]);
                if (v < 0) { ok = false; break; }
                for (int b = 0; b < 4; b++) bits[d * 4 + b] = (v & (8 >> b)) != 0;
            }
            if (!ok)
            {
                Log.Warn($"GameGlobalDataModel: fragment entry '{entry}' has a non-hexadecimal digit; skipped.");
                continue;
            }
            _imageFragments.TryAdd(id, bits);
        }
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private void SaveImageFragments()
    {
        var text = new StringBuilder();
        foreach (var (id, bits) in _imageFragments)
        {
            text.Append(id.ToString(CultureInfo.InvariantCulture)).Append('*');
            for (int d = 0; d < bits.Length / 4; d++)
            {
                int v = 0;
                for (int b = 0; b < 4; b++) if (bits[d * 4 + b]) v |= 8 >> b;
                text.Append("0123456789abcdef"[v]);
            }
            text.Append('+');
        }
        if (text.Length > 0) Store.SetStringForKey(GameDef.IMAGEFRAGMENTS, text.ToString());
    }

    // ---------- per-event play state ----------
    public string GetGamePlayStateEvent(int id) => _gamePlayStateEvent.GetValueOrDefault(id) ?? "";

    public void SetGamePlayStateEvent(int id, string stateStr)
    {
        _gamePlayStateEvent[id] = stateStr ?? "";
        var text = new StringBuilder();
        foreach (var (eventId, state) in _gamePlayStateEvent)
            text.Append(eventId.ToString(CultureInfo.InvariantCulture)).Append('_').Append(state).Append('^');
        Store.SetStringForKey(GameDef.GAMEPLAY_STATE_EVENT, text.ToString());
    }

    public void CheckGamePlayStateEvent()
    {
        _gamePlayStateEvent.Clear();
        string text = Store.GetStringForKey(GameDef.GAMEPLAY_STATE_EVENT, "");
        foreach (var part in text.Split('^', StringSplitOptions.RemoveEmptyEntries))
        {
            int cut = part.IndexOf('_');
            // A damaged entry ends the reading; what was read so far stays.
            if (cut < 0 || !int.TryParse(part.AsSpan(0, cut), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
            _gamePlayStateEvent.TryAdd(id, part[(cut + 1)..]);
        }
    }

    // ---------- untreated purchases ----------
    public void SetUntreatedPurchaseSucKey(int id) =>
        Store.SetStringForKey(GameDef.UntreatedPurchaseSucKey,
            Store.GetStringForKey(GameDef.UntreatedPurchaseSucKey, "*") + "*" + id.ToString(CultureInfo.InvariantCulture));

    public List<int> GetUntreatedPurchaseSucKey() =>
        ParseIds(Store.GetStringForKey(GameDef.UntreatedPurchaseSucKey, "*"), GameDef.UntreatedPurchaseSucKey);

    /// <summary>Removes one listed id, matched whole, so removing 1 never touches 12.</summary>
    public void RemoveUntreatedPurchaseSucKey(int id)
    {
        var entries = SplitList(Store.GetStringForKey(GameDef.UntreatedPurchaseSucKey, "*"));
        int at = entries.IndexOf(id.ToString(CultureInfo.InvariantCulture));
        if (at < 0) return;
        entries.RemoveAt(at);
        string text = "*" + string.Join("*", entries);
        Store.SetStringForKey(GameDef.UntreatedPurchaseSucKey, text);
        Log.Info("RemoveUntreatedPurchaseSucKey: " + text);
    }

    // ---------- time ----------
    /// <summary>Local-clock seconds since 1 January 1970 (no time-zone correction).</summary>
    public long GetCurSecLong() => LocalSecondsNow();
    private static long LocalSecondsNow() => (long)Math.Floor((GameClock.LocalNow - Epoch).TotalSeconds);
    public int GetCurSec() => unchecked((int)GetCurSecLong());
    public double GetCurMill() => (GameClock.LocalNow - Epoch).TotalMilliseconds;

    private static long SecondsIntoToday()
    {
        var now = GameClock.LocalNow;
        return now.Hour * 3600L + now.Minute * 60L + now.Second;
    }

    private static long TodayMidnightSec() => LocalSecondsNow() - SecondsIntoToday();

    public void ResetRandom() => GameRandom.InitState(GetCurSec());

    /// <summary>Counts whole days since the first run's midnight; a day not seen before sets <see cref="IfNewDay"/>.</summary>
    public void CheckNewDay()
    {
        long d = TodayMidnightSec() - Store.GetLongForKey(GameDef.FIRST_LOGIN_TIME_DAY_SEC, 0);
        GameDay = d >= -(SecondsPerDay - 1) ? (int)(d / SecondsPerDay) : 0;
        if (Store.GetIntForKey(GameDef.GAMEDAY, -1) < GameDay)
        {
            Store.SetIntForKey(GameDef.GAMEDAY, GameDay);
            IfNewDay = true;
        }
    }

    // ---------- save-format migration ----------
    private int SaveVersion => Store.GetIntForKey(GameDef.VERSION_CHECK, 0);

    public void GameVersoinCheck()
    {
        var store = Store;
        if (SaveVersion <= 1)
        {
            store.SetIntForKey(GameDef.VERSION_CHECK, 2);
            foreach (int id in ParseIds(store.GetStringForKey("id_7", ""), "id_7")) SetUnlockImageAsset(id + 1);
            foreach (int id in ParseIds(store.GetStringForKey("id_6", ""), "id_6")) SetSelectImage(id + 1, true);
            store.SetStringForKey(GameDef.LAST_PLAY_DATA, "1");
            store.SetIntForKey(GameDef.THEME_INDEX, 1);
            store.SetStringForKey(GameDef.UNLOCK_THEME, "1");
            int stars = 3 * store.GetIntForKey(GameDef.CUR_LEVEL, 1);
            store.SetIntForKey(GameDef.MISSION_STAR_COUNT, stars);
            store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, stars);
            SetUnlockImageAsset(2);
            if (CurLevel > 1) SetSelectImage(2, true);
        }
        if (SaveVersion <= 2)
        {
            store.SetIntForKey(GameDef.VERSION_CHECK, 3);
            CurLanguage = GameLauguage.Null;
        }
        if (SaveVersion <= 3)
        {
            store.SetIntForKey(GameDef.VERSION_CHECK, 4);
            SetUnlockImageAsset(7);
            SetUnlockImageAsset(8);
            SetSelectImage(7, true);
            SetSelectImage(8, true);
        }
        if (SaveVersion <= 5)
        {
            store.SetIntForKey(GameDef.VERSION_CHECK, 6);
            store.SetStringForKey(GameDef.SHOP_PACK_STATE, ShopPackFirstRunText);
            store.SetStringForKey(GameDef.PIG_PACK_STATE, PigPackFirstRunText);
        }
        if (SaveVersion <= 6)
        {
            store.SetStringForKey(GameDef.LAST_PLAY_DATA, "1");
            store.SetIntForKey(GameDef.VERSION_CHECK, 7);
        }
        if (SaveVersion <= 7)
        {
            CurGameBottomCoinVideotTest = "D";
            store.SetIntForKey(GameDef.VERSION_CHECK, 8);
        }
    }

    // ---------- language ----------
    /// <summary>Keeps a chosen language; otherwise the device's language picks one (English for the rest).</summary>
    public void CheckLanguage()
    {
        if (CurLanguage != GameLauguage.Null) return;
        CurLanguage = LanguageOfCulture(SystemCulture());
    }

    internal static GameLauguage LanguageOfCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "zh" => GameLauguage.ZH,
        "de" => GameLauguage.DE,
        "es" => GameLauguage.ES,
        "fr" => GameLauguage.FR,
        "ja" => GameLauguage.JP,
        "ko" => GameLauguage.KR,
        "pt" => GameLauguage.PT,
        _ => GameLauguage.EN,
    };

    // ---------- other operations ----------
    /// <summary>0 below level 217, then one circle per 186 levels (217..402 is circle 1).</summary>
    public int GetGameCircle()
    {
        int level = Store.GetIntForKey(GameDef.CUR_LEVEL, 0);
        return level < 217 ? 0 : (level - 216 + 185) / 186;
    }

    public int GetAttGiftState() => 3;

    /// <summary>Brings the derived state up to date after a cloud save was installed.</summary>
    public void ReFreshCloudData()
    {
        MainPopLayerCheckDir.Clear();
        GameVersoinCheck();
        CheckNewDay();
        CheckOfferRecords(includeBottomCoinVideo: true);
        CheckImageFragments();
        CheckGamePlayStateEvent();
        CheckMissoinState();
    }

    public void CheckMissoinState() =>
        ApplicationFacade.Notify(ApplicationFacade.MissionCloudRefresh);

    /// <summary>After the first win: picture 2 and pictures 7 and 8 join the tile sets.</summary>
    public void FirstSelectImage()
    {
        SetSelectImage(2, true);
        SetUnlockImageAsset(7);
        SetUnlockImageAsset(8);
        SetSelectImage(7, true);
        SetSelectImage(8, true);
        foreach (int id in new[] { 2, 7, 8 }) ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, id);
    }
}
