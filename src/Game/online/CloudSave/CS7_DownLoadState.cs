using System.Collections;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// The player chose the cloud copy: it is downloaded, handed to the save store to install, and once the store has
/// reloaded the game is refreshed from it. Started only while the machine is idle: a sync that started meanwhile
/// makes the choice void.
/// </summary>
public sealed class CS7_DownLoadState : CS_State
{
    /// <summary>How long the refresh waits for the store's install at most.</summary>
    public const int InstallWaitSeconds = 15;

    public override void StartWork()
    {
        if (Phase != 0) return;
        Phase = 4;
        Log("CS7_DownLoadState: downloading the cloud copy");
        CloudSyncManager.Raise(CloudSyncManager.InstanceLoadingPanel, nameof(CloudSyncManager.InstanceLoadingPanel));
        AttachOnce(h =>
        {
            h.delFirebaseDownloadFileSuccess += OnDownloaded;
            h.delFirebaseDownloadFileFailed += OnFailed;
        });
        QVSDK.forceDownloadFirebaseFile(CS_ConfigTable.cs_gameName, CS_ConfigTable.GetCloudSyncFilePath(), CS_ConfigTable.GetCloudSyncTempFilePath());
        StartPoll(Poll());
    }

    private IEnumerator Poll()
    {
        for (int wait = 0; wait < CS_Mgr.cs_overTime; wait++)
        {
            Log("CS7_DownLoadState: waiting");
            yield return Second();
        }
        Log("CS7_DownLoadState: the download did not finish");
        FailAndEnd(6);
    }

    private void OnDownloaded()
    {
        if (Phase != 4) return;
        StopPoll();
        if (!Wanted) return;
        try
        {
            var chosen = Mgr.ChosenCloudPlayer;
            Mgr.ChosenCloudPlayer = null;
            UserFileData.GetInstance().SetReplaceCloudData(CS_ConfigTable.GetCloudSyncTempFilePath(), CS_ConfigTable.GetCloudSyncFilePath(),
                CS_ConfigTable.GetCloudSyncBackUpFilePath(), chosen);
        }
        catch (Exception e)
        {
            Log("CS7_DownLoadState: the save store refused the download: " + e.Message);
            FailAndEnd(12);
            return;
        }
        Log("CS7_DownLoadState: downloaded; the save store installs it");
        Mgr.End();
        (Instance ?? this).StartCoroutine(Refresh());
    }

    /// <summary>Waits for the store's install, then refreshes the game from the restored save.</summary>
    private static IEnumerator Refresh()
    {
        var store = UserFileData.GetInstance();
        yield return Second();
        for (int waited = 1; store.ifDoCloudData && waited < InstallWaitSeconds; waited++) yield return Second();
        if (store.ifDoCloudData || store.CloudInstallFailed)
        {
            Log("CS7_DownLoadState: the cloud copy was not installed; the local save stays");
            FailAndEnd(12);
            yield break;
        }
        Mgr.ResetTgaDistinctID();
        CloudSyncManager.Raise(CloudSyncManager.CloudSyncSucCallback, nameof(CloudSyncManager.CloudSyncSucCallback));
        SdkHooks.AnalyticsEvent(70, false, null);
        yield return Second();
        CloudSyncManager.Raise(CloudSyncManager.LoginSuccessCallback, nameof(CloudSyncManager.LoginSuccessCallback));
        SdkHooks.AnalyticsEvent(45, GameCloudDataSyncTool.CurrentLoginIndex, null);
    }

    private void OnFailed(string errorCode)
    {
        Log("CS7_DownLoadState: the download failed, code " + errorCode);
        if (Phase != 4) return;
        StopPoll();
        if (!Wanted) return;
        FailAndEnd(11);
    }
}
