/*
 * Raises the loading panel, then polls a remote number until it is non-zero: 1 adds CS4_FBIDState,
 * another value ends with 13, and none with 6. It runs only in phase 2, which the CS1 states set
 * before the chain gets here.
 */
using System.Collections;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>The remote switch of cloud save: the loading form opens, then up to 5 reads a second apart.</summary>
public sealed class CS3_FBaseCfgState : CS_State
{
    public override void StartWork()
    {
        if (Phase != 2) return;
        Log("CS3_FBaseCfgState: reading the remote switch");
        StartPoll(Poll());
    }

    private IEnumerator Poll()
    {
        CloudSyncManager.Raise(CloudSyncManager.InstanceLoadingPanel, nameof(CloudSyncManager.InstanceLoadingPanel));
        long value = 0;
        for (int read = 0; read < CS_Mgr.cs_overFireBaseTime; read++)
        {
            value = QVSDK.getFireBaseCfgLong(CS_ConfigTable.cs_serverDataAndroid);
            // Zero counts as "not here yet", so a switch really set to 0 uses up the reads and
            // ends with code 6, not 13.
            if (value != 0) break;
            yield return Second();
        }
        if (!Wanted) yield break;
        if (value == 0)
        {
            Log("CS3_FBaseCfgState: the remote switch did not come");
            FailAndEnd(6);
        }
        else if (value == 1)
        {
            Log("CS3_FBaseCfgState: cloud save is on");
            Mgr.AddState<CS4_FBIDState>();
        }
        else
        {
            Log($"CS3_FBaseCfgState: cloud save is switched off ({value})");
            FailAndEnd(13);
        }
    }
}
