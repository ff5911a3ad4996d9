using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// Fetches a fresh copy of an events catalogue ("EventsConfig" or "EventsGiftConfig") named in the
/// master download table, next to the stored one.
/// </summary>
public sealed class ActivityCatalogueUpdater : UpdataBase
{
    public ActivityCatalogueUpdater(string localFolder, string configName, string configFile, string cloudConfigFile)
    {
        mLocalFileRoot = localFolder;
        mConfigName = configName;
        mConfigPath = Path.Combine(localFolder, configFile);
        mCloudConfigName = cloudConfigFile;
    }

    /// <summary>Raised with the downloaded copy's path when the catalogue download ends.</summary>
    public event Action<string>? CatalogueDownloaded;

    public override bool StartCheckUpdata(CSVTable downLoadConfig)
    {
        if (!FileCloudConfigDownload(downLoadConfig)) return false;
        StartDownConfigLoad();
        return true;
    }

    public override void DownLoadConfigCompleteCallBack(DownloadUnit downUnit)
    {
        string path = Path.Combine(mLocalFileRoot, mCloudConfigName);
        Log.Info($"{mConfigName}: catalogue downloaded to {path}.");
        CatalogueDownloaded?.Invoke(path);
    }

    public override void DownLoadErrorCallBack(DownloadUnit downUnit, string msg) =>
        Log.Warn($"{mConfigName}: catalogue download failed: {msg}");
}
