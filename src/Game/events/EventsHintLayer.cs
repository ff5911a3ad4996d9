/*
 * Turns the event's time state into the hint's texts, clock, glow and lock, and binds the Go
 * button to match. RefreshData reads the state once and passes to one of three refresh methods,
 * which touch the nodes and then bind Go. While the event runs or has not started, a tap lands in
 * GoFunc, which reads the state afresh, so a hint left open past the event's end closes on Go.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// A level event's hint: running, it invites to the map (or, the first time, shows the tutorial hand, whose Go
/// opens the event's own tutorial on the events tab); coming, it shows the lock and the time to the start;
/// ended, Go closes it. Closing flies it away towards the events tab.
/// </summary>
[TemplateComponent]
public class EventsHintLayer : EventHintBase
{
    public const int HintQueueId = 4;
    protected override int QueueId => HintQueueId;
    protected override string TutorialKey => "key10_";

    public override void RefreshData()
    {
        var clock = BeginRefresh();
        var state = State;
        switch (state.curTimeState)
        {
            case TimeState.End:
                EventEntranceArt.Play(clock, running: false);
                SetText("GoText", Text("11"));
                SetText("ContentTxt", Text(state.curCompleteState == EVENT_COMPLETE.NO_COMPLETE ? "10" : "3"));
                RefreshEndData();
                break;
            case TimeState.NotStart:
                EventEntranceArt.Play(clock, running: true);
                SetText("ContentTxt", Text("14"));
                SetGoText("11", upper: false);
                RefreshNotStartData();
                break;
            case TimeState.IsRunning:
                EventEntranceArt.Play(clock, running: true);
                SetText("ContentTxt", state.curCompleteState == EVENT_COMPLETE.COMPLETE
                    ? LauguageMgr.GetInstance().ShowText("Event_Completed_b") ?? ""
                    : Text("7"));
                SetGoText("8", upper: false);
                RefreshRunData();
                break;
        }
    }

    public void RefreshRunData()
    {
        // The state of glow1 stands for the whole set: if it is already on, the other three nodes
        // are left alone.
        if (Find("glow1") is { ActiveSelf: false } glow)
        {
            glow.SetActive(true);
            Find("light")?.SetActive(true);
            Find("glow2")?.SetActive(true);
            Find("suo")?.SetActive(false);
        }
        BindGo(GoFunc);
        // A locked event never asks for the "key10_" flag, because && stops at the lock first.
        if (!Locked && Events.GetEventStateInfo(mEventsId, TutorialKey)) OpenTutorial();
    }

    public void RefreshNotStartData()
    {
        if (Find("glow1") is { ActiveSelf: true } glow)
        {
            glow.SetActive(false);
            Find("light")?.SetActive(false);
            Find("glow2")?.SetActive(false);
            Find("suo")?.SetActive(true);
        }
        BindGo(GoFunc);
    }

    public void RefreshEndData()
    {
        if (Find("glow1") is { ActiveSelf: true } glow)
        {
            glow.SetActive(false);
            Find("glow2")?.SetActive(false);
        }
        // Set outside the glow1 test, so lock and light still follow the completion state when the
        // glow was already off.
        bool unfinished = State.curCompleteState == EVENT_COMPLETE.NO_COMPLETE;
        Find("suo")?.SetActive(unfinished);
        Find("light")?.SetActive(!unfinished);
        // Bound to the close itself, not to GoFunc, whose lock test comes first and would answer a
        // locked event with the lock hint.
        BindGo(() => CloseFunc(null));
    }

    public override void GoFunc()
    {
        var state = State;
        // The lock is tested before the time, so a locked event that has not started shows the
        // lock hint and stays open.
        if (Locked)
        {
            NoUnlockHint();
            return;
        }
        if (state.curTimeState != TimeState.IsRunning)
        {
            CloseFunc(null);
            return;
        }
        // CloseFunc comes last here, after the callback and the notifications that lead to the
        // event on the main screen.
        if (mToActive != null)
        {
            GoEndCallBack?.Invoke();
            if (Model.CurGameIndex != 0) ApplicationFacade.Notify(ApplicationFacade.EventHitNormalGameToMain);
            GameEventsRun.mInstance?.OpenEventGride(mEventsId);
            ApplicationFacade.Notify(ApplicationFacade.ToMainEvent);
            CloseFunc(null);
            return;
        }
        GoToEvent(0.65f, toEventsTab: true);
    }
}
