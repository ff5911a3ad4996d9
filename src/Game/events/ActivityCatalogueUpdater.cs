using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// The once-a-run update of a table of live events or gift bags with one archive per row: fetches the table
/// named in the master download table, and when it is newer than the stored one queues every archive that
/// is new or rose in version (dropping the stored older file and any start-up fetch of it), puts the new
/// table in place, and hands the owner the stored rows to retire once the downloads are in. A table that is
/// not newer only runs the start-up fetches of archives the device lacks.
/// </summary>
public abstract class ActivityCatalogueUpdater<TRow> : UpdataBase where TRow : IActivityArchiveRow
{
    private readonly string _baseAddressColumn;
    private readonly int _maxRows;

    protected ActivityCatalogueUpdater(string configName, string configFile, string cloudConfigFile, string baseAddressColumn, int maxRows)
    {
        _maxRows = maxRows;
        mConfigName = configName;
        mConfigPath = configFile;
        mCloudConfigName = cloudConfigFile;
        _baseAddressColumn = baseAddressColumn;
        UseArchiveQueues();
        // One event's missing or broken archive must not keep the others off the pages for the whole run.
        MovePastFailedArchives = true;
    }

    /// <summary>The owner's rows of a table by id, in table order; empty for no table.</summary>
    protected abstract OrderedDictionary<int, TRow> ParseConfigItem(CSVTable? table);

    /// <summary>The stored rows that left the table or are downloaded anew; retired when the downloads are in.</summary>
    protected abstract void SetWaitClean(OrderedDictionary<int, TRow> rows);

    public override void Init<T>(string localPath, T localFile) => mLocalFileRoot = localPath;

    public override bool StartCheckUpdata(CSVTable downLoadConfig)
    {
        if (!FileCloudConfigDownload(downLoadConfig)) return false;
        StartDownConfigLoad();
        return true;
    }

    public override void DownLoadConfigCompleteCallBack(DownloadUnit downUnit)
    {
        if (downUnit.name != mCloudConfigName) return;
        var tables = CSVDataManager.GetInstance();
        var local = tables.Load(mConfigPath, mLocalFileRoot, true);
        var cloud = HostedTableLimits.LoadCapped(mCloudConfigName, mLocalFileRoot, _maxRows, out var over);
        if (over != null)
        {
            RefuseCloudCatalogue(over);
            return;
        }
        if (cloud == null)
        {
            Log.Error($"{GetType().Name}: the downloaded {mCloudConfigName} is no table; the stored {mConfigPath} stays");
            return;
        }
        if (local != null && Version(local) >= Version(cloud))
        {
            Log.Info($"{GetType().Name}: {mConfigPath} is up to date (version {Version(local)})");
            DownloadedFileCheck.SealWhenConfirmed(Path.Combine(mLocalFileRoot, mConfigPath), Path.Combine(mLocalFileRoot, mCloudConfigName), GetType().Name);
            StartDownLoadAb();
            return;
        }
        Log.Info($"{GetType().Name}: {mConfigPath} rises to version {Version(cloud)}");
        CheckUpdataConfig(local, cloud);
        CatalogueFiles.Install(Path.Combine(mLocalFileRoot, mCloudConfigName), Path.Combine(mLocalFileRoot, mConfigPath), GetType().Name);
    }

    public override void CheckUpdataConfig<T>(T local, T cloud)
    {
        var cloudTable = cloud as CSVTable;
        string baseAddress = cloudTable == null ? "" : MetaText(cloudTable, _baseAddressColumn);
        var stored = ParseConfigItem(local as CSVTable);
        var fresh = ParseConfigItem(cloudTable);
        if (fresh.Count == 0 || baseAddress.Length == 0)
        {
            Log.Warn($"{GetType().Name}: the new table has no rows or no '{_baseAddressColumn}'; nothing is fetched or retired in this run");
            return;
        }
        foreach (var (id, row) in fresh)
        {
            Log.Info($"{GetType().Name}: row {id}, archive {row.FileName} version {row.Version}");
            if (stored.TryGetValue(id, out var old))
            {
                if (old.Version >= row.Version && File.Exists(ArchivePath(old.FileName)))
                {
                    stored.Remove(id);
                    continue;
                }
                CatalogueFiles.Delete(ArchivePath(old.FileName), GetType().Name);
            }
            // A start-up fetch of the same file would otherwise land after this one and replace it.
            mLocalDownloadQueue?.Remove(row.FileName);
            AddDownLoad(row.FileName, row.Version, ArchiveAddress(baseAddress, row), ArchivePath(row.FileName), row, DOWNLOAD_TYPE.updataAb);
        }
        StartDownLoadAb();
        SetWaitClean(stored);
    }

    /// <summary>Queues a fetch of an archive the device lacks; it runs when the update starts.</summary>
    public void AddStartupDownload(TRow row, string baseAddress) =>
        AddDownLoad(row.FileName, row.Version, ArchiveAddress(baseAddress, row), ArchivePath(row.FileName), row, DOWNLOAD_TYPE.localAb);

    /// <summary>Base address, "/", the file name, "_" and the version: each version of an archive has its own address.</summary>
    public static string ArchiveAddress(string baseAddress, TRow row) =>
        CatalogueFiles.Address(baseAddress, row.FileName + "_" + row.Version.ToString(CultureInfo.InvariantCulture));

    private string ArchivePath(string fileName) => Path.Combine(mLocalFileRoot, fileName);

    private static int Version(CSVTable table) =>
        Extensions.IntTryParse(MetaText(table, "Version"), out int v) ? v : 0;

    /// <summary>A cell of the table's meta row "1"; "" when there is none.</summary>
    public static string MetaText(CSVTable table, string column) =>
        table.DataObjDic.TryGetValue("1", out var meta) && meta.IsKeyExists(column) ? meta[column] : "";
}
