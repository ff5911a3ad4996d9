/*
 * Brings the stored theme catalogue and the season mission table up to date with the content host.
 * Each updater files a download of its table, and DownLoadConfigCompleteCallBack reads the fresh
 * copy before it may replace the stored one. BackUpdata then compares versions row by row, queues
 * the archives that rose and hands the new catalogue to the tool; MissUpdata swaps its one file
 * and is dropped. Init must run before a check, because it sets the folder the files are read from
 * and installed in.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

public sealed partial class BackgroundUpdateTool
{
    /// <summary>The theme catalogue's updater: fetches the remote catalogue, compares it row by row and re-downloads what rose.</summary>
    public sealed class BackUpdata : UpdataBase
    {
        private readonly BackgroundUpdateTool _tool;
#pragma warning disable IDE1006
        /// <summary>
        /// Null when the device has no usable catalogue; each remote row then counts as newer.
        /// </summary>
        private CSVTable? mLocalConfigFile;
        private CSVTable? mCloudConfigFile;
#pragma warning restore IDE1006

        public BackUpdata(BackgroundUpdateTool tool)
        {
            _tool = tool;
            mConfigName = CatalogueTableName;
            mConfigPath = CatalogueFileName;
            mCloudConfigName = "new_version_bg_Cloud.csv";
            UseArchiveQueues();
        }

        public override void Init<T>(string localPath, T localFile)
        {
            mLocalFileRoot = localPath;
            mLocalConfigFile = localFile as CSVTable;
        }

        /// <summary>
        /// Files the request without starting it: the tool calls StartDownConfigLoad once its
        /// start-up loads are done.
        /// </summary>
        public override bool StartCheckUpdata(CSVTable downLoadConfig) => FileCloudConfigDownload(downLoadConfig);

        public override void DownLoadConfigCompleteCallBack(DownloadUnit downUnit)
        {
            mCloudConfigFile = NewerCloudCatalogue(downUnit,
                () => (HostedTableLimits.LoadCapped(mCloudConfigName, mLocalFileRoot, HostedTableLimits.MaxThemeRows, out var over), over),
                mLocalConfigFile, Version, $"BackUpdata: the downloaded {mCloudConfigName} is no table; the catalogue stays as it is");
            // Null means the fresh copy is not taken on, so the stored catalogue and its archives
            // stay untouched.
            if (mCloudConfigFile == null) return;
            Log.Info("-----更新背景-----");
            CheckUpdataConfig();
        }

        /// <summary>
        /// Row 1 describes the catalogue itself: its Version is the whole table's, and its Path is
        /// the base address of the archives. Without that row the version counts as 0.
        /// </summary>
        private static int Version(CSVTable table) => table["1"] is { } row ? Int(row, "Version") : 0;

        public override void CheckUpdataConfig()
        {
            var remote = mCloudConfigFile;
            if (remote == null) return;
            var first = remote["1"];
            string baseAddress = first != null ? Text(first, "Path") : "";
            // Archive rows start at 2, after the catalogue's own row.
            for (int k = 2; k <= remote.Count; k++)
            {
                string key = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var row = remote[key];
                if (row == null) continue;
                int version = Int(row, "Version");
                var local = mLocalConfigFile?[key];
                // Rows are matched by key, not by name. A remote row 7 of version 3 is wanted when
                // the stored row 7 is absent or at version 2, and passed over when it is at 3.
                bool needs = mLocalConfigFile == null || local == null || Int(local, "Version") < version;
                if (!needs) continue;
                string name = Text(row, "Path");
                var path = CatalogueFiles.LocalPath(mLocalFileRoot, name, nameof(BackUpdata));
                if (path == null || DownloadedFileCheck.AlreadyHere(path, ExpectationOf(row, path))) continue;
                CatalogueFiles.Delete(path, nameof(BackUpdata));
                // The older copy start-up found missing would otherwise be fetched after this one and replace it.
                mLocalDownloadQueue?.Remove(name);
                // The version is part of the remote name but not of the local one: "x.ab" at
                // version 3 is fetched as "x.ab_3" and stored as "x.ab".
                AddDownLoad(name, version, CatalogueFiles.Address(baseAddress, name + "_" + version.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    path, InfoOf(row), DOWNLOAD_TYPE.updataAb, Text(row, "Md5"));
            }
            mLocalConfigFile = remote;
            mCloudConfigFile = null;
            _tool.AdoptCatalogue(remote);
            // The fresh file becomes the stored catalogue before the archives are fetched. If the
            // game stops in between, the next start-up finds the deleted archives missing and
            // files them again from this catalogue.
            CatalogueFiles.Install(Path.Combine(mLocalFileRoot, mCloudConfigName), Path.Combine(mLocalFileRoot, mConfigPath), nameof(BackUpdata));
            StartDownLoadAb();
        }

        public override void DownLoadCompleteCallBack(DownloadUnit downUnit)
        {
            _tool.OnArchiveDownloaded(downUnit);
            base.DownLoadCompleteCallBack(downUnit);
        }
    }

    /// <summary>
    /// The season mission table's updater. The table is fetched anew each time, beside the stored one, and
    /// put in its place only once it has arrived and reads as a table.
    /// </summary>
    public sealed class MissUpdata : UpdataBase
    {
        public const string FreshCopyName = "MissionConfig_Cloud.csv";
        private readonly BackgroundUpdateTool _tool;

        public MissUpdata(BackgroundUpdateTool tool)
        {
            _tool = tool;
            mConfigName = mMissionConfigName;
            mConfigPath = MissionConfigFileName;
            mCloudConfigName = FreshCopyName;
            mDownLoadConfigQueue = new();
        }

        public override void Init<T>(string localPath, T localFile) => mLocalFileRoot = localPath;

        public override bool StartCheckUpdata(CSVTable downLoadConfig)
        {
            // A refusal makes the tool drop this updater. Otherwise the download starts at once,
            // as the start-up loads read archives and not this table.
            if (!FileCloudConfigDownload(downLoadConfig)) return false;
            StartDownConfigLoad();
            return true;
        }

        public override void DownLoadConfigCompleteCallBack(DownloadUnit downUnit)
        {
            var fresh = Path.Combine(mLocalFileRoot, mCloudConfigName);
            var table = HostedTableLimits.LoadCapped(mCloudConfigName, mLocalFileRoot, HostedTableLimits.MaxMissionRows, out var over);
            // A table over the row limit is set aside, one that cannot be read is deleted, and a
            // good one is installed. The first two leave the stored table as it was.
            if (over != null)
            {
                Log.Error($"MissUpdata: the downloaded mission table is refused whole: {over}; it is set aside and the stored one stays");
                CatalogueFiles.KeepAside(fresh, nameof(MissUpdata));
            }
            else if (table == null)
            {
                Log.Error($"MissUpdata: the downloaded mission table is no table; the stored one stays");
                CatalogueFiles.Delete(fresh, nameof(MissUpdata));
            }
            else if (CatalogueFiles.Install(fresh, Path.Combine(mLocalFileRoot, mConfigPath), nameof(MissUpdata)))
                Log.Info("+++++++ 里程碑配置 更新完成 +++++");
            ClearBuff();
            // The tool creates an updater only when it holds none, so letting go of this one makes
            // the next check start afresh.
            _tool.DropMissionUpdater();
        }
    }
}
