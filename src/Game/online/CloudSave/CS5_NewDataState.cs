using System.Collections;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// The automatic start's server query: which copy is newer. 0 the local one (it is uploaded), 1 the cloud's (on to
/// its metadata), anything else no cloud copy or no usable answer (the sync ends well).
/// </summary>
public sealed class CS5_NewDataState : CS_State
{
    public const int LocalIsNewest = 0;
    public const int CloudIsNewer = 1;
    /// <summary>The SDK's answer when there is no cloud copy at all.</summary>
    public const int NoCloudCopy = 2;

    /// <summary>The server's answer; -1 while none has come.</summary>
    public int NeedDownload = -1;

    public override void StartWork()
    {
        if (Phase != 2) return;
        Log("CS5_NewDataState: asking which copy is newer");
        NeedDownload = -1;
        AttachOnce(h => h.delFirebaseIsNeedDownloadFile += OnAnswer);
        QVSDK.isNeedDownloadFirebaseFile(CS_ConfigTable.cs_gameName, CS_ConfigTable.GetCloudSyncFilePath());
        StartPoll(Poll());
    }

    private IEnumerator Poll()
    {
        for (int wait = 0; wait < CS_Mgr.cs_overTime; wait++)
        {
            Log("CS5_NewDataState: waiting, answer " + NeedDownload);
            yield return Second();
        }
        if (NeedDownload != -1 || !Wanted) yield break;
        Log("CS5_NewDataState: no answer from the server");
        FailAndEnd(6);
    }

    private void OnAnswer(int n)
    {
        if (Phase != 2) return;
        Phase = 3;
        StopPoll();
        NeedDownload = n;
        if (!Wanted) return;
        switch (n)
        {
            case LocalIsNewest:
                Log("CS5_NewDataState: the local copy is the newest");
                Mgr.UploadData();
                SucceedAndEnd();
                break;
            case CloudIsNewer:
                Log("CS5_NewDataState: the cloud copy is newer");
                Mgr.AddState<CS6_SeverDataState>();
                break;
            default:
                Log("CS5_NewDataState: no cloud copy to compare, answer " + n);
                SucceedAndEnd();
                break;
        }
    }
}
