using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The downloaded tile pictures under "Images": preview-icon archives (icons and names of a set of pictures)
/// and one archive per picture, described by "version_image.json". Loaded at start-up, brought up to date
/// from the content host after loading, downloaded and deleted on the player's request, and asked for names,
/// icons and paths by the screens.
/// </summary>
public sealed partial class ImagesUpdateTool : Component
{
    public const string LocalFolderName = "Images";
    public const string CatalogueFileName = "version_image.json";
    public const string CloudCatalogueFileName = "version_image_Cloud.json";
    /// <summary>Preview-icon archives have ids below this; pictures this and above.</summary>
    public const int PictureIdBase = 5000;

    private static readonly ServiceSlot<ImagesUpdateTool> InstanceSlot = new();
    private static ImagesUpdateTool? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    static ImagesUpdateTool() => MasterTableArrival.Answer(MasterTableArrival.Images, () => GetInstance() is { } tool ? tool.StartCheckUpdata : null);

    /// <summary>
    /// A live event's or gift bag's download that is not a weekly picture has finished: the runtimes answer, the
    /// events first, then the gift bags.
    /// </summary>
    public static readonly PlacedAnswerers<int> EventAssetArrival = new();
    public const int EventsAnswer = 0, GiftBagsAnswer = 1;

#pragma warning disable IDE1006
    private ImageUpdata? mImageUpdata;
    public ConfigData? mLocalConfigFile;
    public string mLocalFileRoot = "";
    public readonly Dictionary<int, PREINFO> mLocalPreInfo = new();
    public readonly List<int> mLocalImage = new();
    public readonly Dictionary<int, ImageConfigItem> mAllImageConfig = new();
    public readonly Dictionary<int, Action<int>> mAllProgressCallBack = new();
    public int mLoadLocalAbCount;
    private DelLoadComplete? mLoadLocalAbCompleteCallBack;
    private readonly Dictionary<int, DownloadUnit> _finishedDownloads = new();

    // Hooks of the collection screen.
    public Func<int, int>? mOnGetImageAbIndex;
    public Func<int, bool>? mIdIfEventType;
    public Action? mOnAllPreIconloadFinish;
    public Action<int>? mOnDownloadFinish;
    public Action<int>? mOnPreIconloadFinish;
    public Action<bool>? mOnDeleteImageComplete;
#pragma warning restore IDE1006

    /// <summary>The registered tool, else the first one in the scene.</summary>
    public static ImagesUpdateTool? GetInstance()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        return Scene.Current.FindComponent<ImagesUpdateTool>();
    }

    /// <summary>The scene's tool, placed under the persistent root when the scene has none yet.</summary>
    public static ImagesUpdateTool EnsureInScene()
    {
        var tool = instance;
        if (tool != null && !tool.IsDestroyed && tool.Node.Scene == Scene.Current) return tool;
        var node = new Node(nameof(ImagesUpdateTool));
        node.SetParent(Scene.Current.PersistentRoot);
        return node.AddComponent<ImagesUpdateTool>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static string PreName(int id) => "imageiconpre" + id.ToString(CultureInfo.InvariantCulture) + AssetManager.ArchiveSuffix;
    private string? LocalPath(PreConfigItem item) => CatalogueFiles.LocalPath(mLocalFileRoot, item.path, nameof(ImagesUpdateTool));
    private static string Versioned(string path, int version) => path + "_" + version.ToString(CultureInfo.InvariantCulture);

    // ---------- start-up ----------

    /// <summary>Loads the preview icons on the device and files the missing archives; <paramref name="call"/> runs once they are in.</summary>
    public void Init(DelLoadComplete call)
    {
        mImageUpdata = new ImageUpdata(this);
        mLoadLocalAbCompleteCallBack = call;
        mLocalFileRoot = Path.Combine(GameStorage.Path, LocalFolderName);
        var file = Path.Combine(mLocalFileRoot, CatalogueFileName);
        if (!DownloadedFileCheck.TableUsable(file, nameof(ImagesUpdateTool)) || !File.Exists(file))
        {
            call("");
            return;
        }
        mLocalConfigFile = ReadCatalogue(file);
        if (mLocalConfigFile != null && OverCap(mLocalConfigFile) is { } over)
        {
            HostedTableLimits.RefuseStored(file, over, nameof(ImagesUpdateTool));
            mLocalConfigFile = null;
        }
        if (mLocalConfigFile == null)
        {
            call("");
            return;
        }
        var assets = AssetManager.GetInstance();
        var startupLoads = new List<(string, string)>();
        foreach (var pre in mLocalConfigFile.preIcons)
        {
            var local = LocalPath(pre);
            if (local == null) continue;
            string name = PreName(pre.id);
            if (DownloadedFileCheck.OnDevice(local, pre.ExpectationAt(local), nameof(ImagesUpdateTool)))
            {
                if (assets.SingleLoaders.ContainsKey(name)) continue;
                mLoadLocalAbCount++;
                startupLoads.Add((name, local));
                assets.SingleABLoader(name, local, LoadLocalPreComplete, pre.id, pre.ExpectationAt(local));
            }
            else mImageUpdata.AddDownLoad(name, pre.version, CatalogueFiles.Address(mLocalConfigFile.url, Versioned(pre.path, pre.version)), local, pre.id, DOWNLOAD_TYPE.localAb, pre.md5);
        }
        foreach (var image in mLocalConfigFile.images)
        {
            var local = LocalPath(image);
            if (local == null) continue;
            // A damaged copy of a picture the player fetched is fetched again, weekly ones too.
            bool present = File.Exists(local) || Directory.Exists(local);
            bool onDevice = DownloadedFileCheck.OnDevice(local, image.ExpectationAt(local), nameof(ImagesUpdateTool));
            if (!onDevice && (image.type != (int)IMAGETYPE.weeklyUpdate || present))
                mImageUpdata.AddDownLoad(image.path, image.version, CatalogueFiles.Address(mLocalConfigFile.url, image.path), local, image.id, DOWNLOAD_TYPE.localAb, image.md5);
            else if (onDevice && !mLocalImage.Contains(image.id)) mLocalImage.Add(image.id);
            mAllImageConfig.TryAdd(image.id, image);
        }
        if (mLoadLocalAbCount == 0) call("");
        else StartCoroutine(StartupArchiveWatch.Watch(startupLoads, nameof(ImagesUpdateTool), StartupLoadEnded));
    }

    /// <summary>Why a picture catalogue lists more than the game takes; null when it does not.</summary>
    internal static string? OverCap(ConfigData data) =>
        HostedTableLimits.OverCap(data.preIcons.Count, HostedTableLimits.MaxPicturePreviews, "preview archives")
        ?? HostedTableLimits.OverCap(data.images.Count, HostedTableLimits.MaxPictures, "pictures");

    internal ConfigData? ReadCatalogue(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            var data = (mImageUpdata ?? new ImageUpdata(this)).DesryptJson<ConfigData>(fs);
            if (data != null)
            {
                data.preIcons ??= new();
                data.images ??= new();
                data.url ??= "";
                data.preIcons.RemoveAll(p => p == null);
                data.images.RemoveAll(p => p == null);
            }
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ImagesUpdateTool: {file} is not readable: {e.Message}");
            return null;
        }
    }

    private void LoadLocalPreComplete(string abName, object? info)
    {
        StartupLoadEnded();
        LoadPreComplete(abName, info);
    }

    private void StartupLoadEnded()
    {
        mLoadLocalAbCount--;
        if (mLoadLocalAbCount == 0) mLoadLocalAbCompleteCallBack?.Invoke("");
    }

    /// <summary>A preview-icon archive is in: its picture table is read.</summary>
    private void LoadPreComplete(string abName, object? info)
    {
        if (info is not int id) return;
        string tableName = "ImageAssetConfigPre" + id.ToString(CultureInfo.InvariantCulture);
        var text = AssetManager.GetInstance().LoadResource<TextAsset>(abName, tableName, false);
        mLocalPreInfo[id] = new PREINFO(abName, text == null ? null : CSVTable.CreateTable(tableName, text.Text));
        mOnPreIconloadFinish?.Invoke(id);
        if (mLocalConfigFile != null && mLocalPreInfo.Count == mLocalConfigFile.preIcons.Count) mOnAllPreIconloadFinish?.Invoke();
    }

    // ---------- content update ----------

    /// <summary>Fetches the remote catalogue once the start-up loads are done, and what changed in it.</summary>
    public void StartCheckUpdata(CSVTable cloudConfig)
    {
        if (mLocalFileRoot.Length == 0) mLocalFileRoot = Path.Combine(GameStorage.Path, LocalFolderName);
        mImageUpdata ??= new ImageUpdata(this);
        mImageUpdata.Init(mLocalFileRoot, mLocalConfigFile);
        StartCoroutine(CheckUpdataRoutine(cloudConfig));
    }

    private IEnumerator CheckUpdataRoutine(CSVTable cloudConfig)
    {
        if (mImageUpdata == null || !mImageUpdata.StartCheckUpdata(cloudConfig)) yield break;
        while (mLocalConfigFile != null && mLoadLocalAbCount > 0) yield return new WaitForSeconds(0.3f);
        mImageUpdata.StartDownConfigLoad();
    }

    internal void AdoptCatalogue(ConfigData remote) => mLocalConfigFile = remote;

    /// <summary>An archive download is in place: a preview archive is (re)loaded, a picture announced.</summary>
    internal void OnArchiveDownloaded(DownloadUnit unit)
    {
        if (unit.info is not int id) return;
        if (id < PictureIdBase)
        {
            string name = PreName(id);
            var assets = AssetManager.GetInstance();
            if (mLocalPreInfo.ContainsKey(id))
            {
                assets.DisposeSingleAb(name);
                assets.SingleABLoaderSync(name, unit.savePath, LoadPreComplete, id);
            }
            else assets.SingleABLoader(name, unit.savePath, LoadPreComplete, id);
            return;
        }
        mLocalImage.Remove(id);
        mLocalImage.Add(id);
        _finishedDownloads[id] = unit;
        mAllProgressCallBack.Remove(id);
        mOnDownloadFinish?.Invoke(id);
        if (IfWeeklyUpdate(id))
            ContentPlayer.Current().ImageDownloaded(id);
        else EventAssetArrival.Announce(id);
    }

    internal void OnProgress(DownloadUnit unit, long curSize, long allSize)
    {
        if (curSize <= 0 || unit.info is not int id || !mAllProgressCallBack.TryGetValue(id, out var call)) return;
        call(allSize > 0 ? (int)(curSize * 100f / allSize) : 0);
    }

    // ---------- the player's requests ----------

    /// <summary>Queues every known picture of the list and starts the archive queue.</summary>
    public void DownLoadAllImage(IEnumerable<int> imageId)
    {
        if (mImageUpdata == null || mLocalConfigFile == null) return;
        foreach (var id in imageId)
        {
            if (!mAllImageConfig.TryGetValue(id, out var item)) continue;
            var local = LocalPath(item);
            if (local == null) continue;
            mImageUpdata.AddDownLoad(item.path, item.version, CatalogueFiles.Address(mLocalConfigFile.url, item.path), local, id, DOWNLOAD_TYPE.updataAb, item.md5);
        }
        mImageUpdata.StartDownLoadAb();
    }

    /// <summary>Downloads one known picture at once.</summary>
    public void DownLoadSingleImage(int id)
    {
        if (mImageUpdata == null || mLocalConfigFile == null || !mAllImageConfig.TryGetValue(id, out var item)) return;
        var local = LocalPath(item);
        if (local == null) return;
        mImageUpdata.AddDownLoad(item.path, item.version, CatalogueFiles.Address(mLocalConfigFile.url, item.path), local, id, DOWNLOAD_TYPE.single, item.md5);
    }

    /// <summary>Deletes the pictures' files; the hook hears false when any of them could not be deleted.</summary>
    public void DeleteAllImage(IEnumerable<int> imageId)
    {
        bool allGone = true;
        foreach (var id in imageId)
        {
            if (!mAllImageConfig.TryGetValue(id, out var item)) continue;
            var local = LocalPath(item);
            if (local == null) { allGone = false; continue; }
            if (CatalogueFiles.Delete(local, nameof(ImagesUpdateTool)))
            {
                mLocalImage.Remove(id);
                // The manager refuses a download it has already made in this run; the player may want this one again.
                if (_finishedDownloads.Remove(id, out var finished)) DownloadManager.GetInstance().RemoveErrorDownloadUnit(finished);
            }
            else allGone = false;
        }
        mOnDeleteImageComplete?.Invoke(allGone);
    }

    /// <summary>Registers (replaces) the picture's progress callback, told percentages.</summary>
    public void AddDownLoadAction(int id, Action<int> act) => mAllProgressCallBack[id] = act;

    // ---------- queries ----------

    public string GetImageName(int id, int abIndex)
    {
        if (abIndex == 0) abIndex = mOnGetImageAbIndex?.Invoke(id) ?? 0;
        var table = id <= PictureIdBase ? ContentPlayer.Current().ImageTable
            : mLocalPreInfo.TryGetValue(abIndex, out var pre) ? pre.imageConfig : null;
        return Cell(table, id, "Name_" + BackgroundUpdateTool.LanguageSuffix());
    }

    public string GetImageLockTip(int abIndex, int id)
    {
        if (id <= PictureIdBase || !mLocalPreInfo.TryGetValue(abIndex, out var pre)) return "";
        return Cell(pre.imageConfig, id, "Lock_" + BackgroundUpdateTool.LanguageSuffix());
    }

    private static string Cell(CSVTable? table, int id, string column)
    {
        if (table == null) return "";
        string key = id.ToString(CultureInfo.InvariantCulture);
        foreach (var row in table)
            if (row.IsKeyExists("ImageID") && row["ImageID"] == key)
                return row.IsKeyExists(column) ? row[column] : "";
        return "";
    }

    public Sprite? GetImageIconPre(int id, int abIndex)
    {
        string sprite = "atlas_icon_" + id.ToString(CultureInfo.InvariantCulture);
        var assets = AssetManager.GetInstance();
        if (id <= PictureIdBase)
        {
            var frame = assets.LoadObjectFromArchiveSubAssets<SpriteFrame>(GameDef.UILAYER_PATH_IMAGE, GameDef.UILAYER_PATH_IMAGE,
                "ImageIcon" + abIndex.ToString(CultureInfo.InvariantCulture), sprite, true);
            return frame == null ? null : Sprite.From(frame);
        }
        if (abIndex == 0) abIndex = mOnGetImageAbIndex?.Invoke(id) ?? 0;
        if (abIndex == 0 || !mLocalPreInfo.TryGetValue(abIndex, out var pre)) return null;
        var icon = assets.LoadResourceFromSubAsset<SpriteFrame>(pre.abName, "ImageIconPre" + abIndex.ToString(CultureInfo.InvariantCulture), sprite, true);
        return icon == null ? null : Sprite.From(icon);
    }

    public bool IfLocalImage(int id) => id < PictureIdBase || mLocalImage.Contains(id);

    /// <summary>Where a downloaded picture's archive lies, or empty.</summary>
    public string GetImageABPath(int id)
    {
        if (!mLocalImage.Contains(id) || !mAllImageConfig.TryGetValue(id, out var item)) return "";
        return LocalPath(item) ?? "";
    }

    /// <summary>What the stored archive of picture <paramref name="id"/> must be; null for a picture no catalogue names.</summary>
    public ArchiveExpectation? ExpectationOf(int id) =>
        mAllImageConfig.TryGetValue(id, out var item) && LocalPath(item) is { } local ? item.ExpectationAt(local) : null;

    /// <summary>
    /// A stored picture archive did not open, or is not the one its catalogue names: it is deleted, no longer
    /// counts as on the device, and is fetched again.
    /// </summary>
    public void StoredArchiveFailed(int id)
    {
        if (!mAllImageConfig.TryGetValue(id, out var item) || LocalPath(item) is not { } local) return;
        Log.Warn($"ImagesUpdateTool: the picture archive {local} is deleted and fetched again");
        CatalogueFiles.Delete(local, nameof(ImagesUpdateTool));
        mLocalImage.Remove(id);
        if (_finishedDownloads.Remove(id, out var finished)) DownloadManager.GetInstance().RemoveErrorDownloadUnit(finished);
        DownLoadSingleImage(id);
    }

    public bool IfWeeklyUpdate(int id) => mAllImageConfig.TryGetValue(id, out var item) && item.type == (int)IMAGETYPE.weeklyUpdate;
    public bool IdIfEventType(int id) => mIdIfEventType?.Invoke(id) ?? false;
    public int GetImageABIndex(int id) => mOnGetImageAbIndex?.Invoke(id) ?? 0;

    public void OnPreIconDownloadFinish(Action<int> call) => mOnPreIconloadFinish = call;
    public void OnDownLoadImageFinish(Action<int> call) => mOnDownloadFinish = call;
    public void OnDownLoadAllPreIconFinish(Action call) => mOnAllPreIconloadFinish = call;
    public void OnDeleteImageComplete(Action<bool> call) => mOnDeleteImageComplete = call;
    public void OnGetImageABIndex(Func<int, int> call) => mOnGetImageAbIndex = call;
    public void OnImageIdIfEventType(Func<int, bool> call) => mIdIfEventType = call;

    /// <summary>Developer hook: announces a picture as downloaded.</summary>
    public void TestAddLoadImage(int id) => ContentPlayer.Current().ImageDownloaded(id);
}
