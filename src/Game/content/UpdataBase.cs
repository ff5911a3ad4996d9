using System.Text;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>The kind of an updater download.</summary>
public enum DOWNLOAD_TYPE
{
    NULL = 0,
    /// <summary>The catalogue itself.</summary>
    config = 1,
    /// <summary>An archive of the local catalogue that the device lacks; waits for <see cref="UpdataBase.StartDownLoadAb"/>.</summary>
    localAb = 2,
    /// <summary>An archive to update, run one at a time.</summary>
    updataAb = 3,
    /// <summary>One archive, started at once.</summary>
    single = 4,
}

/// <summary>
/// The base of every content updater: its file names, the scrambled catalogues, and its downloads queued on
/// the download manager by kind. Archive downloads run one at a time; each completion starts the next.
/// </summary>
public abstract class UpdataBase
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

#pragma warning disable IDE1006
    protected byte[] Encryptkey;
    protected string mLocalFileRoot = "";
    protected string mConfigName = "";
    protected string mConfigPath = "";
    protected string mCloudConfigName = "";
    protected OrderedDictionary<string, DownloadUnit>? mLocalDownloadQueue;
    protected Queue<DownloadUnit>? mDownLoadConfigQueue;
    protected Queue<DownloadUnit>? mDownLoadAbQueue;
    protected List<DownloadUnit>? mUpLoadList;

    /// <summary>Archives waiting for the pass's archive queue, and those in it (tests and tools look at them).</summary>
    public int PendingLocalCount => mLocalDownloadQueue?.Count ?? 0;
    public int QueuedArchiveCount => mDownLoadAbQueue?.Count ?? 0;
    protected Action<List<DownloadUnit>>? mAllDownLoadComplete;
#pragma warning restore IDE1006

    protected UpdataBase()
    {
        Encryptkey = ScrambleSettings.ContentKeyBytes;
    }

    /// <summary>The queues of an updater that fetches archives as well as its catalogue.</summary>
    protected void UseArchiveQueues()
    {
        mLocalDownloadQueue = new();
        mDownLoadConfigQueue = new();
        mDownLoadAbQueue = new();
        mUpLoadList = new();
    }

    /// <summary>
    /// The remote catalogue of a download that ended, when it is newer than the local one; else null: a catalogue
    /// that does not read is logged and the local one stays, one no newer than the local one only fetches the
    /// archives start-up found missing. A catalogue over its cap is refused whole (<see cref="RefuseCloudCatalogue"/>).
    /// </summary>
    protected TCatalogue? NewerCloudCatalogue<TCatalogue>(DownloadUnit downUnit, Func<(TCatalogue? Catalogue, string? OverCap)> read, TCatalogue? local,
        Func<TCatalogue, int> version, string unreadable) where TCatalogue : class
    {
        if (downUnit.name != mCloudConfigName) return null;
        var (cloud, over) = read();
        if (over != null)
        {
            RefuseCloudCatalogue(over);
            return null;
        }
        if (cloud == null)
        {
            Log.Error(unreadable);
            return null;
        }
        if (local != null && version(local) >= version(cloud))
        {
            DownloadedFileCheck.SealWhenConfirmed(Path.Combine(mLocalFileRoot, mConfigPath), Path.Combine(mLocalFileRoot, mCloudConfigName), GetType().Name);
            StartDownLoadAb();
            return null;
        }
        return cloud;
    }

    /// <summary>The downloaded catalogue is over its cap: it is set aside, the stored one stays, and the start-up fetches go on.</summary>
    protected void RefuseCloudCatalogue(string over)
    {
        Log.Error($"{GetType().Name}: the downloaded {mCloudConfigName} is refused whole: {over}; it is set aside and the stored {mConfigPath} stays");
        CatalogueFiles.KeepAside(Path.Combine(mLocalFileRoot, mCloudConfigName), GetType().Name);
        StartDownLoadAb();
    }

    /// <summary>Subclasses store their local folder and local catalogue.</summary>
    public virtual void Init<T>(string localPath, T localFile) { }

    /// <summary>An archive download ended: note it and start the next one, or report the whole chain.</summary>
    public virtual void DownLoadCompleteCallBack(DownloadUnit downUnit)
    {
        mUpLoadList?.Add(downUnit);
        // One the chain moved past arrived on its retries: told on its own once the chain has ended.
        if (_passed.Remove(downUnit))
        {
            if (_chainEnded) ReportArrived();
            return;
        }
        NextInChain();
    }

    /// <summary>
    /// An archive that fails does not hold the rest of the chain back: the next one starts and the arrived ones are
    /// told at the end; the manager's retries go on, and one that arrives later is told on its own.
    /// </summary>
    protected bool MovePastFailedArchives;
    /// <summary>The archive the chain waits for now.</summary>
    private DownloadUnit? _chainUnit;
    private bool _chainEnded;
    private readonly HashSet<DownloadUnit> _passed = new();

    private void NextInChain()
    {
        if (mDownLoadAbQueue != null && mDownLoadAbQueue.Count > 0)
        {
            _chainUnit = mDownLoadAbQueue.Dequeue();
            DownloadManager.GetInstance().DownloadAsync(_chainUnit, true);
            return;
        }
        _chainUnit = null;
        _chainEnded = true;
        ReportArrived();
    }

    private void ReportArrived()
    {
        if (!MovePastFailedArchives)
        {
            mAllDownLoadComplete?.Invoke(mUpLoadList ?? new List<DownloadUnit>());
            return;
        }
        // Each arrival is told once, also when the owner keeps the list.
        var arrived = mUpLoadList?.ToList() ?? new List<DownloadUnit>();
        mUpLoadList?.Clear();
        mAllDownLoadComplete?.Invoke(arrived);
    }

    public virtual void DownLoadConfigCompleteCallBack(DownloadUnit downUnit) { }

    /// <summary>The manager's retries apply; an updater that moves past failed archives starts the next one.</summary>
    public virtual void DownLoadErrorCallBack(DownloadUnit downUnit, string msg)
    {
        if (!MovePastFailedArchives || downUnit != _chainUnit) return;
        Log.Warn($"{GetType().Name}: the archive {downUnit.name} did not arrive ({msg}); the others go on without it while it is asked again");
        _passed.Add(downUnit);
        NextInChain();
    }

    public virtual void DownLoadProgressCallBack(DownloadUnit downUnit, long curSize, long allSize) { }

    /// <summary>Reads a scrambled catalogue table; null (logged) when it is no table.</summary>
    public virtual CSVTable? DecryptCSV(Stream fs, string tableName) => CSVTable.CreateTable(tableName, Unscramble(fs));

    public virtual void CheckUpdataConfig<T>(T local, T cloud) { }

    public virtual void CheckUpdataConfig() { }

    /// <summary>
    /// Builds a download of <paramref name="downUrl"/> into <paramref name="localPath"/> and files it by kind; with the
    /// <paramref name="md5"/> its table gives, a file that arrives otherwise is refused.
    /// </summary>
    public virtual void AddDownLoad(string name, int version, string downUrl, string localPath, object? info, DOWNLOAD_TYPE type, string md5 = "")
    {
        // Catalogues name the paths; a path that leaves the updater's folder is refused.
        if (mLocalFileRoot.Length > 0 && !DownloadPathGuard.IsInside(mLocalFileRoot, localPath))
        {
            Log.Error($"{GetType().Name}: the download '{name}' targets {localPath}, outside {mLocalFileRoot}; refused");
            return;
        }
        // A folder standing in the file's place would refuse the download on every retry.
        if (Directory.Exists(localPath))
        {
            Log.Warn($"{GetType().Name}: a folder stands in the place of {localPath}; it is set aside");
            CatalogueFiles.KeepAside(localPath, GetType().Name);
        }
        var unit = new DownloadUnit
        {
            name = name,
            version = version,
            info = info,
            downUrl = downUrl,
            savePath = localPath,
            md5 = md5.Trim(),
            unzipPath = localPath,
            isUnzip = false,
            isDeleAfterUnzip = true,
            autoDownloadAfterError = true,
            errorFunc = (u, msg) => DownLoadErrorCallBack(u, msg),
            progressFunc = (u, cur, all) => DownLoadProgressCallBack(u, cur, all),
        };
        // A file already waiting in the queues or on its way in the chain is not asked for twice: the second unit
        // would be refused by the manager, and the chain that reached it would wait for it for ever.
        if (type is DOWNLOAD_TYPE.localAb or DOWNLOAD_TYPE.updataAb && Queued(unit)) return;
        switch (type)
        {
            case DOWNLOAD_TYPE.config:
                unit.completeFunc = u => DownLoadConfigCompleteCallBack(u);
                (mDownLoadConfigQueue ??= new Queue<DownloadUnit>()).Enqueue(unit);
                break;
            case DOWNLOAD_TYPE.localAb:
                unit.completeFunc = u => DownLoadCompleteCallBack(u);
                (mLocalDownloadQueue ??= new OrderedDictionary<string, DownloadUnit>()).TryAdd(name, unit);
                break;
            case DOWNLOAD_TYPE.updataAb:
                unit.completeFunc = u => DownLoadCompleteCallBack(u);
                (mDownLoadAbQueue ??= new Queue<DownloadUnit>()).Enqueue(unit);
                break;
            case DOWNLOAD_TYPE.single:
                unit.completeFunc = u => DownLoadCompleteCallBack(u);
                DownloadManager.GetInstance().DownloadAsync(unit, true);
                break;
        }
    }

    /// <summary>The same file from the same address (another version is another address) waits or comes already.</summary>
    private bool Queued(DownloadUnit unit)
    {
        bool Same(DownloadUnit u) => u.savePath == unit.savePath && u.downUrl == unit.downUrl;
        return (_chainUnit != null && !_chainEnded && Same(_chainUnit))
            || (mDownLoadAbQueue?.Any(Same) ?? false)
            || (mLocalDownloadQueue?.Values.Any(Same) ?? false);
    }

    /// <summary>Starts the updater's cycle with the master table; true when a catalogue download was filed.</summary>
    public virtual bool StartCheckUpdata(CSVTable downLoadConfig) => false;

    public virtual string GetConfigPath() => mConfigPath;

    public virtual string GetConfigName() => mConfigName;

    public virtual void SetDownCompleteCall(Action<List<DownloadUnit>> call) => mAllDownLoadComplete = call;

    /// <summary>Puts the pending local archives behind the queue, starts its first unit and fetches the rest ahead.</summary>
    public virtual void StartDownLoadAb()
    {
        if (mLocalDownloadQueue != null && mLocalDownloadQueue.Count > 0)
        {
            mDownLoadAbQueue ??= new Queue<DownloadUnit>();
            foreach (var unit in mLocalDownloadQueue.Values) mDownLoadAbQueue.Enqueue(unit);
            mLocalDownloadQueue.Clear();
        }
        if (mDownLoadAbQueue != null && mDownLoadAbQueue.Count > 0)
        {
            var manager = DownloadManager.GetInstance();
            // A chain on its way takes the new units in turn; starting another beside it would leave one of them waiting.
            if (_chainUnit != null && !_chainEnded)
            {
                manager.FetchAhead(mDownLoadAbQueue);
                return;
            }
            _chainEnded = false;
            _chainUnit = mDownLoadAbQueue.Dequeue();
            manager.DownloadAsync(_chainUnit, true);
            // The rest are started one by one from each completion; fetched meanwhile, each is ready when asked for.
            manager.FetchAhead(mDownLoadAbQueue);
        }
    }

    public virtual void StartDownConfigLoad()
    {
        if (mDownLoadConfigQueue != null && mDownLoadConfigQueue.Count > 0)
            DownloadManager.GetInstance().DownloadAsync(mDownLoadConfigQueue.Dequeue(), true);
    }

    /// <summary>Reads a scrambled JSON catalogue; default (logged) when it is no such object.</summary>
    public virtual T? DesryptJson<T>(Stream fs)
    {
        var text = Unscramble(fs);
        try { return JsonSerializer.Deserialize<T>(text, JsonOptions); }
        catch (JsonException e)
        {
            Log.Error($"{GetType().Name}: the catalogue is not a readable {typeof(T).Name}: {e.Message}");
            return default;
        }
    }

    public virtual void ClearBuff()
    {
        mUpLoadList?.Clear();
        mDownLoadAbQueue?.Clear();
        mLocalDownloadQueue?.Clear();
        mDownLoadConfigQueue?.Clear();
    }

    /// <summary>
    /// The cycle's first step: drops an old downloaded catalogue and files the download of this updater's
    /// row into <c>mLocalFileRoot</c> + <c>mCloudConfigName</c>; false (logged) when the table has no such row.
    /// </summary>
    protected bool FileCloudConfigDownload(CSVTable downLoadConfig)
    {
        var cloud = Path.Combine(mLocalFileRoot, mCloudConfigName);
        try { if (File.Exists(cloud)) File.Delete(cloud); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"{GetType().Name}: could not delete {cloud}: {e.Message}"); }
        var row = FindConfigRow(downLoadConfig);
        if (row == null)
        {
            Log.Warn($"{GetType().Name}: the master download table has no row '{mConfigName}'");
            return false;
        }
        Extensions.IntTryParse(row.IsKeyExists("Version") ? row.GetValue("Version") : "", out int version);
        AddDownLoad(mCloudConfigName, version, row.IsKeyExists("DownUrl") ? row.GetValue("DownUrl") : "", cloud, null, DOWNLOAD_TYPE.config,
            row.IsKeyExists("Md5") ? row.GetValue("Md5") : "");
        return true;
    }

    /// <summary>The master row of this updater, or null when the table has none.</summary>
    protected CSVDataObject? FindConfigRow(CSVTable downLoadConfig)
    {
        foreach (var row in downLoadConfig)
            if (row.IsKeyExists("Name") && row.GetValue("Name") == mConfigName) return row;
        return null;
    }

    private string Unscramble(Stream fs)
    {
        using var ms = new MemoryStream();
        fs.CopyTo(ms);
        var bytes = ms.ToArray();
        XorScrambler.Apply(bytes, Encryptkey);
        return Encoding.UTF8.GetString(bytes);
    }
}
