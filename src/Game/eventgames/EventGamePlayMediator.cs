/*
 * Turns event-level notices into calls on one EventGameLayer and sends the analytics that go with
 * them. The constructor makes all the bindings; after that the object only reacts, and the order
 * of lines in a handler is the order in which host and analytics learn of the event. The counters
 * changed here live in the global model and the user file, not in this object.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.EventGames;

/// <summary>How the end screens, the pop-ups and the views drive the event level host.</summary>
public sealed class EventGamePlayMediator : Mediator
{
    public const string NAME = "EventGamePlayMediator";

    private readonly EventGameLayer _host;

    public EventGamePlayMediator(EventGameLayer host) : base(NAME, host)
    {
        _host = host;
        // Pause bypasses the host and goes to the model's EventGamePlay; while that is null the
        // notice does nothing.
        On(ApplicationFacade.EventgamePause, (bool paused) => Game.EventGamePlay?.GamePause(paused));
        On(ApplicationFacade.EventgameReplay, () =>
        {
            // Reported before Replay runs, so the level number is read as it stood when the replay
            // was asked for.
            MySdkTool.MyTGAEventTrigger(54, Game.CurEventGameLevel);
            host.Replay();
            host.TgaEventTrigger(1);
            host.TgaEventTrigger(2);
        });
        On(ApplicationFacade.EventgameBacktomain, () =>
        {
            // Hiding the layer also drops its back-message entry; EventgameMainEntergame undoes
            // both, so the two handlers must stay in step.
            host.Node.SetActive(false);
            UIManager.GetInstance().RemoveBackMsgByName(EventGameLayer.LayerName);
        });
        On(ApplicationFacade.EventgameMainEntergame, (int level) =>
        {
            host.Node.SetActive(true);
            host.MainToGame(level);
            UIManager.GetInstance().AddBackMsgByName(EventGameLayer.LayerName);
            host.TgaEventTrigger(1);
        });
        On(ApplicationFacade.EventgameFail, () =>
        {
            host.GameFail();
            host.TgaEventTrigger(2);
            MySdkTool.MyYAMEventTrigger(21);
            MySdkTool.MyTGAEventTrigger(37);
        });
        On(ApplicationFacade.EventgameFailReplay, () =>
        {
            host.FailReplay();
            host.TgaEventTrigger(1);
        });
        On(ApplicationFacade.EventgameSuc, Won);
        On(ApplicationFacade.EventgameSuccessPigover, () => host.CheckEventOverPop(4));
        On(ApplicationFacade.EventgameSucShowover, host.ShowOver);
        On(ApplicationFacade.EventgameSucNextlevel, () =>
        {
            host.SucNextLevel();
            host.TgaEventTrigger(1);
        });
        On(ApplicationFacade.EventgameSkiplevel, () =>
        {
            host.SkipLevel();
            host.TgaEventTrigger(1);
        });
        On(ApplicationFacade.EventgameFailRevive, () =>
        {
            // Counts the request, not the revival: the number rises before the revive screen
            // opens, and the EventgameRevive binding does not add to it.
            Model.CurEventLevelReviveCount += 1;
            host.OpenRevive();
        });
        On(ApplicationFacade.EventgameRevive, host.ReviveLevel);
        On(ApplicationFacade.EventgameFailSkip, () =>
        {
            host.FailSkip();
            host.TgaEventTrigger(1);
        });
        On(ApplicationFacade.EventgameRate, (int step) => host.OpenRate(step == 4));
        On(ApplicationFacade.GameVideoGameplayBottomCoinvideo, (int index) =>
        {
            // Index 1 alone is handled here; an index of 0 or 2 leaves the host untouched.
            if (index != 1) return;
            host.BottomVideoSuc();
            host.BottomVideoStateRefresh();
        });
        On(
            [ApplicationFacade.GameplayBottomCoinvideoRefresh, ApplicationFacade.GameplayBottomCoinvideoCountdown, ApplicationFacade.GameplayBottomCoinvideoCountdownOver],
            host.BottomVideoStateRefresh);
    }

    private static EventGameDataModel Game => EventGameDataModel.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    private void Won()
    {
        _host.GameSuc();
        _host.TgaEventTrigger(3);
        MySdkTool.MyTGAEventTrigger(37);
        var store = UserFileData.GetInstance();
        // A missing key reads as 0, so the first win stores 1, and that same number goes to the
        // user profile below.
        int won = store.GetIntForKey(GameDef.EVENT_CLEAR_COUNT, 0) + 1;
        store.SetIntForKey(GameDef.EVENT_CLEAR_COUNT, won);
        MySdkTool.MyYAMSetUserProfileTrigger(5, won);
        MySdkTool.MyYAMEventTrigger(21);
        QVSDK.SucPassLevel();
    }
}
