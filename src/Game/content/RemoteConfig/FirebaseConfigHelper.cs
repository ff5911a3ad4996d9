/*
 * Keeps one helper per scene, which builds the configuration items and hands them out by key.
 * LocalConfig must run first: it fills the registry with the five table rows in order, then the
 * interstitial item. RemoteConfig may follow several times, since items that have succeeded skip
 * further reads, and RemoteConfigEnd closes the phase. The typed getters only look into the
 * registry, so before LocalConfig they log an error and return null.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The registry of remote-configuration items: built once from the "FirebaseConfig" table, read remotely
/// when start-up asks, and handed to the difficulty rules, the bottom coin video and the tournaments.
/// </summary>
public sealed class FirebaseConfigHelper : Component
{
    /// <summary>
    /// Goes with the switch in LocalConfig, whose last arm takes every row from 5 up: raising this
    /// alone would build a second leaderboard item.
    /// </summary>
    public const int ConfigMax = 5;
    /// <summary>
    /// The getters search by these constants, while LocalConfig files rows under the table's
    /// FirebaseKey column; the two must agree for an item to be found.
    /// </summary>
    public const string KeyBottomVideo = "GamePlayBottomVideo";
    public const string KeyLevelTest = "LevelTest2";
    public const string KeyEventGameLevel = "EventGameLevel";
    public const string KeyLeaderboard = "Leaderboard_1";
    public const string KeyInterControl = "InterControl";
    public const string KeyBannerControl = "BannerControl";

    private static readonly ServiceSlot<FirebaseConfigHelper> InstanceSlot = new();
    private static FirebaseConfigHelper? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The items by key, in the order they were filed.</summary>
    public readonly OrderedDictionary<string, FirebaseConfigItem> _firebaseDir = new();
    public CSVTable? _firebaseCsvConfig;

    public static FirebaseConfigHelper GetInstance()
    {
        // A helper that is destroyed or belongs to another scene is replaced by a new one, whose
        // registry is empty until LocalConfig runs on it.
        if (_instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current) return _instance;
        var node = new Node("_FirebaseConfigHelper");
        node.SetParent(Scene.Current.PersistentRoot);
        _instance = node.AddComponent<FirebaseConfigHelper>();
        return _instance;
    }

    /// <summary>
    /// The check keeps an old helper that is destroyed late from clearing the slot of its
    /// successor.
    /// </summary>
    protected override void OnDestroy() { if (_instance == this) _instance = null; }

    /// <summary>Builds the items from the player state's "FirebaseConfig" table.</summary>
    public void LocalConfig() => LocalConfig(ContentPlayer.Current().RemoteConfigTable);

    /// <summary>Builds the items from a "FirebaseConfig" table.</summary>
    public void LocalConfig(CSVTable? table)
    {
        _firebaseCsvConfig = table;
        // A rebuild drops the old items along with their _ifRemoteSuc flags, so the next remote
        // pass reads afresh.
        _firebaseDir.Clear();
        if (table == null) Log.Error("FirebaseConfigHelper: no \"FirebaseConfig\" table; the items keep their built-in values.");
        for (int p = 1; p <= ConfigMax; p++)
        {
            FirebaseConfigItem item = p switch
            {
                1 => new FirebaseConfigItemLevelItem(),
                2 => new FirebaseConfigGamePlayBottomVideo(),
                3 => new FirebaseConfigGameDiffByLevel(),
                4 => new FirebaseConfigEventGameDiffByLevel(),
                _ => new FirebaseConfigLeaderboard(),
            };
            // Rows are looked up by their number as text, "1" to "5". Without a table each row is
            // null, and the items are still built with default keys, an empty value and the
            // LocalDef state.
            var row = table?[p.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            item.ID = p;
            item.FirebaseKey = row?.GetValue("FirebaseKey") ?? DefaultKey(p);
            item.FirebaseValue = row?.GetValue("FirebaseValue") ?? "";
            // Only a cell that reads as the integer 1 opens the item to remote values; an empty
            // cell, a word or a 2 leaves it local.
            item.State = row != null && FirebaseConfigItem.LenientInt(row.GetValue("State")) == 1
                ? FirebaseConfigState.RemoteConfig : FirebaseConfigState.LocalDef;
            if (row == null && table != null) Log.Error($"FirebaseConfigHelper: the table lacks row \"{p}\".");
            if (p < 5)
            {
                // The order matters: parsing sets IfOverRide, which CheckLocalOverRide then reads
                // to decide whether the text saved under FirebaseKey is parsed on top.
                item.ParseValue(item.FirebaseValue);
                item.CheckLocalOverRide();
            }
            else item.ParseValue("");
            File(item.FirebaseKey, item);
        }
        var inter = new FirebaseInterstitialControl();
        // Init tells the SDK whether the user is new before any remote pass reads its test values.
        inter.Init();
        File(KeyInterControl, inter);
    }

    /// <summary>
    /// Row 1 falls to "LevelTest", the one key that RemoteKey leaves without the platform suffix.
    /// </summary>
    private static string DefaultKey(int row) => row switch
    {
        2 => KeyBottomVideo,
        3 => KeyLevelTest,
        4 => KeyEventGameLevel,
        5 => KeyLeaderboard,
        _ => "LevelTest",
    };

    private void File(string key, FirebaseConfigItem item)
    {
        if (_firebaseDir.ContainsKey(key))
            Log.Error($"FirebaseConfigHelper: two rows share the key \"{key}\"; the later one is kept.");
        // Setting an existing key does not move it, so the later item takes the earlier one's
        // place in the pass.
        _firebaseDir[key] = item;
    }

    /// <summary>One remote pass over every item, in registry order. A failing item never stops the pass.</summary>
    public void RemoteConfig()
    {
        // The loop runs over a copy, so a change to the registry during the pass cannot break the
        // enumeration.
        foreach (var (key, item) in _firebaseDir.ToArray())
        {
            try
            {
                item.RemoteConfig();
                // Runs even when the item skipped its read or got no value, but not when
                // RemoteConfig threw.
                item.RemoteConfigLoadFinished();
            }
            catch (Exception e) { Log.Exception(e, $"FirebaseConfigHelper.RemoteConfig '{key}'"); }
        }
    }

    public void RemoteConfigEnd()
    {
        foreach (var (_, item) in _firebaseDir.ToArray()) item.RemoteConfigTimeEnd();
    }

    private T? Get<T>(string key) where T : FirebaseConfigItem
    {
        // An item of another type under this key gives null without a log entry.
        if (_firebaseDir.TryGetValue(key, out var item)) return item as T;
        Log.Error($"FirebaseConfigHelper: no item \"{key}\".");
        return null;
    }

    public FirebaseConfigGamePlayBottomVideo? GetGamePlayBottomCoinVideoConfig() => Get<FirebaseConfigGamePlayBottomVideo>(KeyBottomVideo);
    public FirebaseConfigGameDiffByLevel? GetGetDiff() => Get<FirebaseConfigGameDiffByLevel>(KeyLevelTest);
    public FirebaseConfigGameDiffByLevel.LevelConfigInfo? GetDiffByLevel(int level) => GetGetDiff()?.GetConfig(level);
    public FirebaseConfigEventGameDiffByLevel? GetEventGamGetDiff() => Get<FirebaseConfigEventGameDiffByLevel>(KeyEventGameLevel);
    public FirebaseConfigEventGameDiffByLevel.LevelConfigInfo? GetEventGameDiffByLevel(int level) => GetEventGamGetDiff()?.GetConfig(level);
    public FirebaseConfigLeaderboard? GetLeaderboard() => Get<FirebaseConfigLeaderboard>(KeyLeaderboard);
    public FirebaseInterstitialControl? GetInter() => Get<FirebaseInterstitialControl>(KeyInterControl);
    public FirebaseBannerControl? GetBannerControl() => Get<FirebaseBannerControl>(KeyBannerControl);
}
