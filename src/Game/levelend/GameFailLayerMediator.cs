using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Keeps the loss screen's coin counter current and closes the screen when a skip succeeds.</summary>
public class GameFailLayerMediator : Mediator
{
    public const string NAME = "GameFailLayerMediator";

    public GameFailLayerMediator(GameFailLayer layer) : base(NAME, layer)
    {
        On(ApplicationFacade.ShowCoinPlus, layer.ShowCoinPlus);
        On(ApplicationFacade.CoinRefresh, layer.RefreshCoins);
        On(ApplicationFacade.GameFailSkipVideoFail, layer.SkipVideoFail);
        On([ApplicationFacade.GameFailSkipVideoSuc, ApplicationFacade.GamefailCoinSkip, ApplicationFacade.EventgameFailSkip], layer.OutAction);
    }
}
