/*
 * Brings the stored picture archives into line with the content host's catalogue. The tool calls
 * Init, then StartCheckUpdata, and starts the catalogue download once its start-up loads are done.
 * The finished download is read and handed to CheckUpdataConfig, which queues the changed
 * archives, makes the new catalogue the current one and starts the archive queue. Finished
 * archives and progress go back to the tool, whose mLocalImage and mAllImageConfig are updated
 * here too.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

public sealed partial class ImagesUpdateTool
{
    /// <summary>The picture catalogue's updater: fetches the remote catalogue, compares it entry by entry and re-downloads what rose.</summary>
    public sealed class ImageUpdata : UpdataBase
    {
        private readonly ImagesUpdateTool _tool;
#pragma warning disable IDE1006
        /// <summary>
        /// The catalogue compared against; while null, every remote entry counts as new.
        /// </summary>
        private ConfigData? mLocalConfigFile;
        /// <summary>
        /// Held only from the catalogue's arrival until CheckUpdataConfig has adopted it.
        /// </summary>
        private ConfigData? mCloudConfigFile;
#pragma warning restore IDE1006

        public ImageUpdata(ImagesUpdateTool tool)
        {
            _tool = tool;
            mConfigName = "version_image";
            mConfigPath = CatalogueFileName;
            mCloudConfigName = CloudCatalogueFileName;
            UseArchiveQueues();
        }

        public override void Init<T>(string localPath, T localFile)
        {
            mLocalFileRoot = localPath;
            mLocalConfigFile = localFile as ConfigData;
        }

        public override bool StartCheckUpdata(CSVTable downLoadConfig) => FileCloudConfigDownload(downLoadConfig);

        public override void DownLoadConfigCompleteCallBack(DownloadUnit downUnit)
        {
            var file = Path.Combine(mLocalFileRoot, mCloudConfigName);
            // The reader yields (null, null) for a missing or unreadable file, otherwise the
            // catalogue with its over-cap reason, which is null within the caps.
            mCloudConfigFile = NewerCloudCatalogue(downUnit, () => File.Exists(file) && _tool.ReadCatalogue(file) is { } c ? (c, OverCap(c)) : (null, null),
                mLocalConfigFile, c => c.version, $"ImageUpdata: the downloaded {mCloudConfigName} is not readable; the catalogue stays as it is");
            if (mCloudConfigFile == null) return;
            Log.Info("-----更新图集------");
            CheckUpdataConfig();
        }

        /// <summary>
        /// Entries are matched by id: a catalogue that lists the same entries in another order changes nothing,
        /// and an entry is fetched only when it is new or its version rose.
        /// </summary>
        public override void CheckUpdataConfig()
        {
            var remote = mCloudConfigFile;
            if (remote == null) return;
            foreach (var pre in remote.preIcons)
            {
                if (!NeedsUpdate(mLocalConfigFile?.preIcons, pre)) continue;
                var path = CatalogueFiles.LocalPath(mLocalFileRoot, pre.path, nameof(ImageUpdata));
                if (path == null || DownloadedFileCheck.AlreadyHere(path, pre.ExpectationAt(path))) continue;
                CatalogueFiles.Delete(path, nameof(ImageUpdata));
                // The older copy start-up found missing would otherwise be fetched after this one and replace it.
                mLocalDownloadQueue?.Remove(PreNameOf(pre.id));
                AddDownLoad(PreNameOf(pre.id), pre.version, CatalogueFiles.Address(remote.url, Versioned(pre.path, pre.version)), path, pre.id, DOWNLOAD_TYPE.updataAb, pre.md5);
            }
            foreach (var image in remote.images)
            {
                // Replaced before any skip below, so later requests by id use the new version,
                // size and MD5.
                _tool.mAllImageConfig[image.id] = image;
                var path = CatalogueFiles.LocalPath(mLocalFileRoot, image.path, nameof(ImageUpdata));
                if (path == null) continue;
                if (NeedsUpdate(mLocalConfigFile?.images, image) && !DownloadedFileCheck.AlreadyHere(path, image.ExpectationAt(path)))
                {
                    // The id leaves mLocalImage only if the delete succeeded.
                    if (CatalogueFiles.Delete(path, nameof(ImageUpdata))) _tool.mLocalImage.Remove(image.id);
                    // Pictures are queued under their path, previews under their archive name;
                    // removal must use the same key.
                    mLocalDownloadQueue?.Remove(image.path);
                    // A weekly picture loses its outdated copy but is not fetched here; it waits
                    // for a request such as DownLoadSingleImage.
                    if (image.type == (int)IMAGETYPE.weeklyUpdate) continue;
                    // Version 1 keeps the plain path, while version 3 of "a/b" is fetched as
                    // "a/b_3"; previews always carry the suffix.
                    string address = image.version > 1 ? Versioned(image.path, image.version) : image.path;
                    AddDownLoad(image.path, image.version, CatalogueFiles.Address(remote.url, address), path, image.id, DOWNLOAD_TYPE.updataAb, image.md5);
                }
                else if (File.Exists(path) && !_tool.mLocalImage.Contains(image.id)) _tool.mLocalImage.Add(image.id);
            }
            // Only after both loops, since NeedsUpdate compares with the old catalogue.
            mLocalConfigFile = remote;
            mCloudConfigFile = null;
            _tool.AdoptCatalogue(remote);
            // Stored before the archives arrive: if the run ends early, the next start-up finds
            // the missing ones through this catalogue and queues them, absent weekly pictures
            // excepted.
            CatalogueFiles.Install(Path.Combine(mLocalFileRoot, mCloudConfigName), Path.Combine(mLocalFileRoot, mConfigPath), nameof(ImageUpdata));
            StartDownLoadAb();
        }

        private static bool NeedsUpdate<T>(List<T>? local, T entry) where T : PreConfigItem
        {
            if (local == null) return true;
            var same = local.FirstOrDefault(l => l.id == entry.id);
            // With version 3 stored, a remote 4 is fetched, but 3 or 2 is not.
            return same == null || same.version < entry.version;
        }

        private static string PreNameOf(int id) => PreName(id);

        public override void DownLoadCompleteCallBack(DownloadUnit downUnit)
        {
            _tool.OnArchiveDownloaded(downUnit);
            base.DownLoadCompleteCallBack(downUnit);
        }

        public override void DownLoadProgressCallBack(DownloadUnit downUnit, long curSize, long allSize) =>
            _tool.OnProgress(downUnit, curSize, allSize);
    }
}
