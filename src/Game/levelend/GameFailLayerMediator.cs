using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Keeps the loss screen's coin counter current and closes the screen when a skip succeeds.</summary>
public class GameFailLayerMediator : Mediator
{
    public const string NAME = "GameFailLayerMediator";

    private readonly GameFailLayer _layer;

    public GameFailLayerMediator(GameFailLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_SHOW_COIN_PLUS,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_FAIL,
        ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_SUC,
        ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP,
        ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP,
    };

    public override void HandleNotification(INotification notification)
    {
        if (_layer.IsDestroyed) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_SHOW_COIN_PLUS:
                _layer.ShowCoinPlus();
                break;
            case ApplicationFacade.CMD_COIN_REFRESH:
                _layer.RefreshCoins();
                break;
            case ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_FAIL:
                _layer.SkipVideoFail();
                break;
            case ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_SUC:
            case ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP:
            case ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP:
                _layer.OutAction();
                break;
        }
    }
}
