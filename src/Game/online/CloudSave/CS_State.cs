using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// One step of the cloud-save machine: a component on the machine's host, made the first time the step is needed
/// and reused by every later sync. It checks the phase, does one piece of work against the SDK, polls once a
/// second for the answer, and hands over, ends the sync or fails. Its answer handlers stay attached between
/// syncs and do nothing outside the phase their step waits in.
/// </summary>
public abstract class CS_State : Component
{
    /// <summary>The step made last; the refresh after a restore runs on it.</summary>
    private static readonly ServiceSlot<CS_State> InstanceSlot = new(ServiceLife.Player);
    public static CS_State? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private Routine? _poll;
    private bool _attached;

    protected override void Awake() => Instance = this;

    public virtual void StartWork() { }

    protected static CS_Mgr Mgr => CS_Mgr.GetInstance();
    protected static int Phase { get => Mgr.LoginIntState; set => Mgr.LoginIntState = value; }
    protected static bool Wanted => Mgr.cloudSyncFlag;

    /// <summary>Attaches the step's handlers to the SDK's result events the first time only.</summary>
    protected void AttachOnce(Action<QVSDKCallBackHelper> attach)
    {
        if (_attached) return;
        _attached = true;
        attach(Mgr.Callbacks);
    }

    protected void StartPoll(IEnumerator body)
    {
        StopPoll();
        _poll = StartCoroutine(body);
    }

    protected void StopPoll()
    {
        StopCoroutine(_poll);
        _poll = null;
    }

    /// <summary>One second of real time between two tries: the service's answers take real time, whatever the frame rate.</summary>
    protected static YieldInstruction Second()
    {
        double until = CloudSyncManager.RealTime() + 1;
        return new WaitUntil(() => CloudSyncManager.RealTime() >= until);
    }

    /// <summary>Sync is no longer wanted; the sync ends and the failure form opens with the code.</summary>
    protected static void FailAndEnd(int code)
    {
        Mgr.cloudSyncFlag = false;
        Mgr.End();
        CloudSyncManager.RaiseFail(code);
    }

    protected static void SucceedAndEnd()
    {
        Mgr.End();
        CloudSyncManager.Raise(CloudSyncManager.LoginSuccessCallback, nameof(CloudSyncManager.LoginSuccessCallback));
    }

    protected static void Log(string text) => CS_Mgr.Log(text);
}
