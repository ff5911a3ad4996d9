/*
 * Asks for the cloud save's summary in phase 3 and settles the sync from the answer. StartWork
 * attaches the callbacks before it sends the request, then starts a poll that serves only as a
 * timeout. The first answer moves the phase to 4 and stops that poll, so a later success or
 * failure callback is ignored. After a failure a second question goes out with its own timeout,
 * and OnCopyKnown decides between uploading and failing.
 */
using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The cloud copy's summary, compared with the local one: no copy saved yet (uploaded), a newer save version
/// (fail 9), the same level and coins (done), or different (the player chooses). A failed metadata request is
/// asked again as "is there a copy at all": a new account has none, and that is no failure.
/// </summary>
public sealed class CS6_SeverDataState : CS_State
{
    /// <summary>
    /// True from a failed summary request until the second question is answered or times out;
    /// OnCopyKnown ignores answers outside that span, as CS5_NewDataState asks through the same
    /// callback.
    /// </summary>
    private bool _confirming;

    public override void StartWork()
    {
        if (Phase != 3) return;
        Log("CS6_SeverDataState: asking for the cloud copy's summary");
        _confirming = false;
        AttachOnce(h =>
        {
            h.delFirebaseGetMetaDataSuccess += OnMetadata;
            h.delFirebaseGetMetaDataFailed += OnMetadataFailed;
            h.delFirebaseIsNeedDownloadFile += OnCopyKnown;
        });
        QVSDK.getFirebaseMetaData(CS_ConfigTable.cs_gameName, CS_ConfigTable.GetCloudSyncFilePath(), new CS_MyData().ToJson());
        StartPoll(Poll("no summary from the server", 6));
    }

    /// <summary>
    /// Both requests share this timeout: the handlers stop it when an answer comes, so running to
    /// the end means none did.
    /// </summary>
    private IEnumerator Poll(string what, int code)
    {
        for (int wait = 0; wait < CS_Mgr.cs_overTime; wait++)
        {
            Log("CS6_SeverDataState: waiting");
            yield return Second();
        }
        Log("CS6_SeverDataState: " + what);
        _confirming = false;
        FailAndEnd(code);
    }

    private void OnMetadata(string data)
    {
        if (Phase != 3) return;
        Phase = 4;
        StopPoll();
        if (!Wanted) return;
        Log("CS6_SeverDataState: summary " + data);
        var cloud = CS_MyData.FromJson(data);
        if (cloud == null)
        {
            Log("CS6_SeverDataState: the summary cannot be read");
            FailAndEnd(8);
            return;
        }
        Preferences.SetInt(CS_MyData.VersionKey, cloud.version);
        if (cloud.IsDataNull())
        {
            NoCopyYet();
            return;
        }
        var local = new CS_MyData();
        // Checked before the contents: local version 3 against cloud 4 ends with 9, while an equal
        // or older cloud version goes on to DataCompare.
        if (local.GameVersion < cloud.GameVersion)
        {
            Log($"CS6_SeverDataState: the cloud copy needs a newer game (save version {cloud.GameVersion})");
            FailAndEnd(9);
        }
        else if (CloudSyncManager.DataCompare(cloud, local))
        {
            Log("CS6_SeverDataState: both copies are the same");
            CloudSyncManager.Raise(CloudSyncManager.LoginSuccessCallback, nameof(CloudSyncManager.LoginSuccessCallback));
            Mgr.End();
        }
        else
        {
            Log("CS6_SeverDataState: the copies differ; the player chooses");
            // Set before RaiseSelect, so a listener that acts at once finds the pending choice and
            // the offered copy in place.
            Mgr.AwaitingChoice = true;
            Mgr.OfferedCloud = cloud;
            CloudSyncManager.RaiseSelect(cloud);
            Mgr.End();
        }
    }

    private static void NoCopyYet()
    {
        Log("CS6_SeverDataState: the server holds no save yet; uploading this one");
        CloudSyncManager.UploadData();
        CloudSyncManager.Raise(CloudSyncManager.LoginSuccessCallback, nameof(CloudSyncManager.LoginSuccessCallback));
        Mgr.End();
    }

    private void OnMetadataFailed()
    {
        if (Phase != 3) return;
        Phase = 4;
        StopPoll();
        if (!Wanted) return;
        Log("CS6_SeverDataState: the summary request failed; is there a copy at all?");
        _confirming = true;
        QVSDK.isNeedDownloadFirebaseFile(CS_ConfigTable.cs_gameName, CS_ConfigTable.GetCloudSyncFilePath());
        StartPoll(Poll("no answer whether a copy exists", 10));
    }

    private void OnCopyKnown(int n)
    {
        if (!_confirming || Phase != 4) return;
        _confirming = false;
        StopPoll();
        if (!Wanted) return;
        // Only answer 2 uploads; 0, 1 or another number ends with 10, so the local save is not
        // sent over a copy that may exist.
        if (n == CS5_NewDataState.NoCloudCopy)
        {
            NoCopyYet();
            return;
        }
        Log("CS6_SeverDataState: a copy exists but its summary did not come, answer " + n);
        FailAndEnd(10);
    }
}
