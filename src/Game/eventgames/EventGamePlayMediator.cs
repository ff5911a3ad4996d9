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

    public EventGamePlayMediator(EventGameLayer host) : base(NAME, host) { _host = host; }

    private static EventGameDataModel Game => EventGameDataModel.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_EVENTGAME_START,
        ApplicationFacade.CMD_EVENTGAME_PAUSE,
        ApplicationFacade.CMD_EVENTGAME_REPLAY,
        ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN,
        ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME,
        ApplicationFacade.CMD_EVENTGAME_FAIL,
        ApplicationFacade.CMD_EVENTGAME_FAIL_REPLAY,
        ApplicationFacade.CMD_EVENTGAME_SUC,
        ApplicationFacade.CMD_EVENTGAME_SUCCESS_PIGOVER,
        ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER,
        ApplicationFacade.CMD_EVENTGAME_SUC_NEXTLEVEL,
        ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL,
        ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE,
        ApplicationFacade.CMD_EVENTGAME_REVIVE,
        ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP,
        ApplicationFacade.CMD_EVENTGAME_RATE,
        ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER,
    };

    public override void HandleNotification(INotification n)
    {
        // A host left in a discarded scene takes no more orders.
        if (_host.IsDestroyed || _host.Node.Scene != Scene.Current) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_EVENTGAME_PAUSE:
                Game.EventGamePlay?.GamePause(n.Body is true);
                break;
            case ApplicationFacade.CMD_EVENTGAME_REPLAY:
                MySdkTool.MyTGAEventTrigger(54, Game.CurEventGameLevel);
                _host.Replay();
                _host.TgaEventTrigger(1);
                _host.TgaEventTrigger(2);
                break;
            case ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN:
                _host.Node.SetActive(false);
                UIManager.GetInstance().RemoveBackMsgByName(EventGameLayer.LayerName);
                break;
            case ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME:
                _host.Node.SetActive(true);
                _host.MainToGame(Notification.BodyToInt(n.Body, n.Name));
                UIManager.GetInstance().AddBackMsgByName(EventGameLayer.LayerName);
                _host.TgaEventTrigger(1);
                break;
            case ApplicationFacade.CMD_EVENTGAME_FAIL:
                _host.GameFail();
                _host.TgaEventTrigger(2);
                MySdkTool.MyYAMEventTrigger(21);
                MySdkTool.MyTGAEventTrigger(37);
                break;
            case ApplicationFacade.CMD_EVENTGAME_FAIL_REPLAY:
                _host.FailReplay();
                _host.TgaEventTrigger(1);
                break;
            case ApplicationFacade.CMD_EVENTGAME_SUC:
                {
                    _host.GameSuc();
                    _host.TgaEventTrigger(3);
                    MySdkTool.MyTGAEventTrigger(37);
                    var store = UserFileData.GetInstance();
                    int won = store.GetIntForKey(GameDef.EVENT_CLEAR_COUNT, 0) + 1;
                    store.SetIntForKey(GameDef.EVENT_CLEAR_COUNT, won);
                    MySdkTool.MyYAMSetUserProfileTrigger(5, won);
                    MySdkTool.MyYAMEventTrigger(21);
                    QVSDK.SucPassLevel();
                    break;
                }
            case ApplicationFacade.CMD_EVENTGAME_SUCCESS_PIGOVER:
                _host.CheckEventOverPop(4);
                break;
            case ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER:
                _host.ShowOver(Notification.BodyToInt(n.Body, n.Name));
                break;
            case ApplicationFacade.CMD_EVENTGAME_SUC_NEXTLEVEL:
                _host.SucNextLevel();
                _host.TgaEventTrigger(1);
                break;
            case ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL:
                _host.SkipLevel();
                _host.TgaEventTrigger(1);
                break;
            case ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE:
                Model.CurEventLevelReviveCount += 1;
                _host.OpenRevive();
                break;
            case ApplicationFacade.CMD_EVENTGAME_REVIVE:
                _host.ReviveLevel();
                break;
            case ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP:
                _host.FailSkip();
                _host.TgaEventTrigger(1);
                break;
            case ApplicationFacade.CMD_EVENTGAME_RATE:
                _host.OpenRate(Notification.BodyToInt(n.Body, n.Name) == 4);
                break;
            case ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO:
                if (Notification.BodyToInt(n.Body, n.Name) != 1) break;
                _host.BottomVideoSuc();
                _host.BottomVideoStateRefresh();
                break;
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH:
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN:
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER:
                _host.BottomVideoStateRefresh();
                break;
        }
    }
}
