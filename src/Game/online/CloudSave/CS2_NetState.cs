/*
 * Asks for the network up to cs_overTime times, yielding Second() after each miss, then adds
 * CS3_FBaseCfgState or ends with code 3.
 */
using System.Collections;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>The network check of the automatic start: up to 15 asks a second apart.</summary>
public sealed class CS2_NetState : CS_State
{
    public override void StartWork()
    {
        Log("CS2_NetState: checking the network");
        StartPoll(Poll());
    }

    private IEnumerator Poll()
    {
        bool up = false;
        for (int ask = 0; ask < CS_Mgr.cs_overTime; ask++)
        {
            if (QVSDK.isNetworkConnected() != 0) { up = true; break; }
            yield return Second();
        }
        // The sync may no longer be wanted after the waits; the poll then stops without a next
        // state or a failure.
        if (!Wanted) yield break;
        if (up)
        {
            Log("CS2_NetState: the network is up");
            Mgr.AddState<CS3_FBaseCfgState>();
            yield break;
        }
        Log("CS2_NetState: no network");
        FailAndEnd(3);
    }
}
