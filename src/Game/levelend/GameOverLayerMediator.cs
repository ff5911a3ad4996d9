using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Routes to the level-won form what happens around it: the bonus video, coin changes, a cloud restore, closed pop-ups.</summary>
public class GameOverLayerMediator : Mediator
{
    public const string NAME = "GameOverLayerMediator";
    private readonly GameOverLayer _gameOver;

    public GameOverLayerMediator(GameOverLayer form) : base(NAME, form) => _gameOver = form;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_SHOW_COIN_PLUS,
        ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH,
        ApplicationFacade.CMD_OVER_MISSION_CLOSE,
    };

    public override void HandleNotification(INotification n)
    {
        if (_gameOver.IsDestroyed) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_SHOW_COIN_PLUS: _gameOver.ShowCoinPlus(); break;
            case ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC: _gameOver.VideoSuc(); break;
            case ApplicationFacade.CMD_COIN_REFRESH:
                if (n.Body is not int body || body != 2) _gameOver.SetCoin();
                break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: _gameOver.HomeFunc(null); break;
            case ApplicationFacade.CMD_OVER_MISSION_CLOSE: _gameOver.OverPopLayerCheck(); break;
        }
    }
}
