using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

public sealed partial class GameGlobalDataModel
{
    private bool _downloadConfigListening;

    /// <summary>Starts the content update: the master download table, then each updater in turn with it.</summary>
    public void StartCheckUpdata()
    {
        var config = DownloadConfig.GetInstance();
        if (!_downloadConfigListening)
        {
            config.AddDownloadConfigSucListener(DownLoadRemoteConfigComplete);
            _downloadConfigListening = true;
        }
        config.StartDownLoadConfig();
    }

    /// <summary>The master download table arrived: the mission table, themes, pictures, events and gift bags are brought up to date.</summary>
    public void DownLoadRemoteConfigComplete(CSVTable table)
    {
        MasterTableArrival.Announce(table);
        ClearConfig();
        mCloudConfig = table;
    }

    /// <summary>Forgets the previously kept master table.</summary>
    public void ClearConfig()
    {
        mCloudConfig?.DeleteAllDataObject();
        mCloudConfig = null;
    }

    /// <summary>Builds the tile pool once, while loading.</summary>
    public void LoadCellCache() => ModelHooks.BuildTilePool();
}
