using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// The tournament rows' names and avatars: the player's own name and avatar, made once from the analytics id and
/// kept in the save; friends' pictures fetched from the SDK one at a time, cached on the device in a folder of
/// their own (listed in "FbHead.txt") and turned into sprites; wiped when a new season is joined.
/// </summary>
public sealed class LeaderboardHead : Component
{
    public const string KeyName = "leaderboard_id_name";
    public const string KeyHead = "leaderboard_id_head";
    public const string CacheListName = "FbHead.txt";
    /// <summary>Where the fetched pictures are kept; nothing outside it is ever read as a picture or deleted.</summary>
    public const string CacheFolderName = "FbHead";
    public const int PortraitCount = 10;

    private static readonly ServiceSlot<LeaderboardHead> InstanceSlot = new();
    private static LeaderboardHead? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

#pragma warning disable IDE1006
    public readonly Dictionary<string, Sprite> headImgs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> headDatas = new(StringComparer.Ordinal);
    public readonly List<string> needQuestHead = new();
    public string headFilePath = "";
    public bool canQuestFacebook = true;
    public bool isQuestFacebookImgSuc;
    public bool init;
#pragma warning restore IDE1006

    /// <summary>Where the picture answers come from; the scene's callback helper unless a test gives its own.</summary>
    internal QVSDKCallBackHelper? Callbacks;

    /// <summary>The scene's one instance; none once its scene is gone.</summary>
    public static LeaderboardHead? Instance =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance : null;

    private static UserFileData Store => UserFileData.GetInstance();

    private string CacheFolder => Path.Combine(Path.GetDirectoryName(headFilePath) ?? "", CacheFolderName);

    static LeaderboardHead() => FirebaseConfigLeaderboard.TournamentSwitch.Answer(FirebaseConfigLeaderboard.PicturesAnswer, () => Instance is { } heads ? heads.StartInit : null);

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        var helper = Callbacks ?? QVSDKCallBackHelper.GetInstance();
        helper.delFacebookHeadImageLoadSuccess -= FacebookGetFriendsImageSuccessCallBack;
        helper.delFacebookHeadImageLoadFailed -= FacebookGetFriendsImageFailedCallBack;
    }

    // ---------- the player's own name and avatar ----------

    /// <summary>The player's tournament name: "player " and the analytics id up to its first "-", made once.</summary>
    public static new string Name
    {
        get
        {
            var stored = Store.GetStringForKey(KeyName, "");
            if (stored.Length > 0) return stored;
            var id = QVSDK.getTGADistinctID() ?? "";
            int dash = id.IndexOf('-', StringComparison.Ordinal);
            var made = "player " + (dash >= 0 ? id[..dash] : id);
            Name = made;
            return made;
        }
        set => Store.SetStringForKey(KeyName, value ?? "");
    }

    /// <summary>The player's avatar: the analytics id's first digit 1 to 9, else a portrait drawn at random; made once.</summary>
    public static string Head
    {
        get
        {
            var stored = Store.GetStringForKey(KeyHead, "");
            if (stored.Length > 0) return stored;
            var id = QVSDK.getTGADistinctID() ?? "";
            int at = id.IndexOfAny("123456789".ToCharArray());
            var made = at >= 0 ? id[at].ToString() : GameRandom.Range(1, PortraitCount + 1).ToString(CultureInfo.InvariantCulture);
            Head = made;
            return made;
        }
        set => Store.SetStringForKey(KeyHead, value ?? "");
    }

    /// <summary>Whether an avatar is one of the built-in portraits "1" to "10".</summary>
    public static bool IsPortrait(string? avatar) =>
        int.TryParse(avatar, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= PortraitCount;

    /// <summary>Whether a friend's id is one the SDK can fetch a picture for: digits only, longer than 2.</summary>
    public static bool IsFetchable(string? userId) =>
        userId is { Length: > 2 } && userId.All(char.IsAsciiDigit);

    // ---------- start-up ----------

    public void StartInit(bool ifOpen)
    {
        if (!ifOpen || init) return;
        init = true;
        var storage = QVSDK.GetInternalPath();
        if (string.IsNullOrEmpty(storage)) Log.Warn("LeaderboardHead: the SDK names no storage folder; friends' pictures are not kept.");
        else headFilePath = Path.Combine(storage, CacheListName);
        LoadLocalHeadImgPath();
        LoadHeadImg();
        var helper = Callbacks ?? QVSDKCallBackHelper.GetInstance();
        helper.delFacebookHeadImageLoadSuccess += FacebookGetFriendsImageSuccessCallBack;
        helper.delFacebookHeadImageLoadFailed += FacebookGetFriendsImageFailedCallBack;
    }

    /// <summary>Reads the cache list; a missing one is created empty, a damaged record or one outside the cache folder skipped.</summary>
    public void LoadLocalHeadImgPath()
    {
        if (headFilePath.Length == 0) return;
        string text;
        try
        {
            if (!File.Exists(headFilePath)) File.WriteAllText(headFilePath, "");
            text = File.ReadAllText(headFilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LeaderboardHead: the picture list '{headFilePath}' cannot be read ({e.Message}); no cached pictures.");
            return;
        }
        foreach (var record in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = record.Split('#', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            if (!InCacheFolder(parts[1]))
            {
                Log.Warn($"LeaderboardHead: a cached picture of '{parts[0]}' lies outside the picture folder; ignored.");
                continue;
            }
            headDatas.TryAdd(parts[0], parts[1]);
        }
    }

    /// <summary>Turns the cached files that have no sprite yet into sprites; a missing or unreadable file gets none.</summary>
    public void LoadHeadImg()
    {
        foreach (var (id, path) in headDatas)
        {
            if (headImgs.ContainsKey(id) || !File.Exists(path)) continue;
            try
            {
                var texture = GameHost.Current?.Renderer?.LoadTexture(File.ReadAllBytes(path));
                if (texture == null) continue;
                headImgs[id] = new Sprite(texture, name: "head_" + id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"LeaderboardHead: the picture of '{id}' cannot be read ({e.Message}).");
            }
        }
    }

    public void SaveLocalHeadImgPath()
    {
        if (headFilePath.Length == 0) return;
        var text = new StringBuilder();
        foreach (var (id, path) in headDatas) text.Append(id).Append('#').Append(path).Append('|');
        try { AtomicFile.WriteAllText(headFilePath, text.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"LeaderboardHead: the picture list '{headFilePath}' cannot be written ({e.Message}).");
        }
    }

    // ---------- fetching ----------

    protected override void Update()
    {
        if (!init) return;
        if (canQuestFacebook && needQuestHead.Count > 0)
        {
            canQuestFacebook = false;
            QVSDK.getFacebookFriendsImage(needQuestHead[0]);
        }
        if (isQuestFacebookImgSuc && needQuestHead.Count == 0)
        {
            isQuestFacebookImgSuc = false;
            // The rows are drawn again with the new pictures.
            LeaderboardSDK.Instance?.LeaderboardGetTimeAndRank();
            LoadHeadImg();
            SaveLocalHeadImgPath();
        }
    }

    /// <summary>The picture of the first waiting id arrived: it is copied into the picture folder under a name of its own.</summary>
    public void FacebookGetFriendsImageSuccessCallBack(string filePath)
    {
        canQuestFacebook = true;
        if (needQuestHead.Count == 0) return;
        var id = needQuestHead[0];
        needQuestHead.RemoveAt(0);
        if (headDatas.ContainsKey(id) || headFilePath.Length == 0) return;
        var kept = Path.Combine(CacheFolder, FileNameOf(id));
        try
        {
            Directory.CreateDirectory(CacheFolder);
            File.Copy(filePath, kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"LeaderboardHead: the picture of '{id}' could not be kept ({e.Message}).");
            return;
        }
        headDatas[id] = kept;
        isQuestFacebookImgSuc = true;
    }

    /// <summary>The first waiting id's picture did not come; it is asked again only when a later list misses it.</summary>
    public void FacebookGetFriendsImageFailedCallBack()
    {
        canQuestFacebook = true;
        if (needQuestHead.Count > 0) needQuestHead.RemoveAt(0);
    }

    /// <summary>Queues the pictures the rank list needs that are neither cached nor waiting.</summary>
    public void QuestFacebookHeadImg()
    {
        foreach (var row in TournamentDataModel.GetInstance().GetRankItems(true))
        {
            var id = row.AR_HD;
            if (!IsFetchable(id) || headDatas.ContainsKey(id!) || needQuestHead.Contains(id!)) continue;
            needQuestHead.Add(id!);
        }
    }

    public Sprite? GetFacebookHeadImg(string userId) => headImgs.GetValueOrDefault(userId);

    // ---------- sign-in and seasons ----------

    /// <summary>Signed in with Facebook: the Facebook id becomes the avatar, so other players see the picture.</summary>
    public static void LoginSuccess()
    {
        if (!QVSDK.isFacebookAlreadyLogin()) return;
        var id = QVSDK.getFacebookUserID() ?? "";
        if (id.Length > 0 && id != Head) Head = id;
    }

    /// <summary>A fresh season list is in: the service learns a changed avatar, and missing pictures are asked for.</summary>
    public void ResetUserName()
    {
        var own = TournamentDataModel.GetInstance().MyRankItem;
        if (own == null) return;
        LoginSuccess();
        var head = Head;
        if (own.AR_HD != head) LeaderboardSDK.LeaderboardModifyProperty("", head);
        QuestFacebookHeadImg();
    }

    /// <summary>A new season was joined: the previous season's pictures go, from memory and from the picture folder.</summary>
    public void DeleteLastActivityHeadImg()
    {
        var own = Head;
        foreach (var (id, sprite) in headImgs)
            if (id != own) sprite.Texture?.Dispose();
        headImgs.Clear();
        foreach (var (id, path) in headDatas)
        {
            if (id == own || !InCacheFolder(path) || !File.Exists(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"LeaderboardHead: an old picture could not be deleted ({e.Message}).");
            }
        }
        headDatas.Clear();
        SaveLocalHeadImgPath();
    }

    /// <summary>A cached picture's file name: a hash of the id, so no id can name a path.</summary>
    public static string FileNameOf(string userId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(userId)))[..32].ToLowerInvariant() + ".png";

    private bool InCacheFolder(string path)
    {
        if (headFilePath.Length == 0) return false;
        try
        {
            var folder = Path.GetFullPath(CacheFolder) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(path).StartsWith(folder, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
