using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Routes to the level-won form what happens around it: the bonus video, coin changes, a cloud restore, closed pop-ups, purchases, countdowns, a new day and the tournament.</summary>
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
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC,
        ApplicationFacade.CMD_SHOP_PIGPACK_PURCHASE_SUC,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER,
        ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER,
        ApplicationFacade.CMD_DAILYTASK_NEWDAY,
        ApplicationFacade.CMD_RANK_REFRESH,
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
            case ApplicationFacade.CMD_OVER_MISSION_CLOSE:
                _gameOver.RefreshMissionBar();
                _gameOver.OverPopLayerCheck();
                break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                // The bank's own notice below reports it.
                int bought = n.BodyAsInt();
                if (bought != GameOverLayer.PigBankId) _gameOver.ShopPurchaseSuc(bought);
                break;
            case ApplicationFacade.CMD_SHOP_PIGPACK_PURCHASE_SUC: _gameOver.ShopPurchaseSuc(GameOverLayer.PigBankId); break;
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER:
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER:
                _gameOver.PackCountdownOver(n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER:
                _gameOver.PackCountdownOver(n.BodyAsInt());
                _gameOver.CheckPigAndDaily();
                break;
            case ApplicationFacade.CMD_DAILYTASK_NEWDAY: _gameOver.CheckPigAndDaily(); break;
            case ApplicationFacade.CMD_RANK_REFRESH: _gameOver.CheckRankItem(); break;
        }
    }
}
