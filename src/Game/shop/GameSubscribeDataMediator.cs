using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>
/// The subscription model's notifications: the free-revive mark of the running play context is set by a
/// video revive and cleared when that level is lost, replayed or skipped; a restored cloud save re-applies
/// the subscription.
/// </summary>
public sealed class GameSubscribeDataMediator : Mediator
{
    public const string NAME = "GameSubscribeDataMediator";
    private readonly GameSubscribeDataModel _model;

    public GameSubscribeDataMediator(GameSubscribeDataModel model) : base(NAME) { _model = model; }

    private static readonly string[] ClearsTheRevive =
    {
        ApplicationFacade.CMD_GAMEPLAY_FAIL, ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY,
        ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP, ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP,
        ApplicationFacade.CMD_EVENTGAME_FAIL, ApplicationFacade.CMD_EVENTGAME_REPLAY,
        ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP, ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL,
    };

    public override IList<string> ListNotificationInterests() =>
        ClearsTheRevive.Concat(new[]
        {
            ApplicationFacade.CMD_VEDIO_REVIVE, ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST, ApplicationFacade.CMD_GAME_LOAD_SUC,
        }).ToArray();

    public override void HandleNotification(INotification n)
    {
        switch (n.Name)
        {
            case ApplicationFacade.CMD_VEDIO_REVIVE:
                _model.UpdateReviveRecord(EventGameDataModel.GetInstance().PlayContextId, true);
                break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST:
                _model.CloudRefresh();
                break;
            case ApplicationFacade.CMD_GAME_LOAD_SUC:
                Log.Info("purchase----------GameLoaded");
                break;
            default:
                _model.UpdateReviveRecord(EventGameDataModel.GetInstance().PlayContextId, false);
                break;
        }
    }
}
