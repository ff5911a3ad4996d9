using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>The fixed names of cloud save: its files, the game's name in the cloud storage, the remote switch.</summary>
public static class CS_ConfigTable
{
    public const string cs_fileName = UserFileData.fileName;
    public const string cs_fileNameTmp = UserFileData.cloudDownloadName;
    public const string cs_fileNameBackUp = UserFileData.cloudBackupName;
    /// <summary>The first argument of every cloud-file operation.</summary>
    public const string cs_gameName = "pondrel";
    public const string cs_serverDataAndroid = "cloud_open_android";
    /// <summary>The switch's name on the other platform; not read here.</summary>
    public const string cs_serverDataIos = "cloud_open_ios";
    public const int cs_gameVersion = 1;
    /// <summary>The Google sign-in passes no client id.</summary>
    public const string cs_googleClientID_Andrid = "";
    /// <summary>The other platform's client id; never used on this one.</summary>
    public const string cs_googleClientID_IOS = "";

    public static string GetGoogleClientID() => cs_googleClientID_Andrid;

    public static string GetCloudSyncFilePath() => Path.Combine(StorageRoot(), cs_fileName);
    public static string GetCloudSyncTempFilePath() => Path.Combine(StorageRoot(), cs_fileNameTmp);
    public static string GetCloudSyncBackUpFilePath() => Path.Combine(StorageRoot(), cs_fileNameBackUp);

    // The SDK's storage path is where the save store keeps its files; an SDK that knows none leaves the store's own.
    private static string StorageRoot()
    {
        var path = QVSDK.GetInternalPath();
        return string.IsNullOrEmpty(path) ? GameStorage.Path : path;
    }
}
