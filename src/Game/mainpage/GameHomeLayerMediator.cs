namespace Pondrel.Game;

/// <summary>The home tab's notifications: coins, level, play, language, cloud and purchases.</summary>
public sealed class GameHomeLayerMediator : Mediator
{
    public const string NAME = nameof(GameHomeLayerMediator);

    private readonly GameHomeLayer _gameHome;

    public GameHomeLayerMediator(GameHomeLayer view) : base(NAME, view.Node) => _gameHome = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM,
        ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM,
        ApplicationFacade.CMD_HIDE_COIN_PLUS,
        ApplicationFacade.CMD_SHOW_COIN_PLUS,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_PLAY_MAIN,
        ApplicationFacade.CMD_LOADING_TO_GAMEPLAY,
        ApplicationFacade.CMD_REFRESH_LANGUAGE,
        ApplicationFacade.CMD_CLOUD_SIGN_IN_SUC,
        ApplicationFacade.CMD_CLOUD_SIGN_OUT,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH,
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC,
        ApplicationFacade.CMD_HOME_SHOWCOLLECTANIM,
        ApplicationFacade.CMD_GIFTPAG_VEDIO_SUC,
    };

    public override void HandleNotification(INotification n)
    {
        // A view left behind in a discarded scene answers nothing.
        if (_gameHome.IsDestroyed || _gameHome.Node.Scene != Pondrel.Engine.Scene.Current) return;
        var model = GameGlobalDataModel.GetInstance();
        switch (n.Name)
        {
            case ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM: _gameHome.OnOpenSetMoveUI(); break;
            case ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM: _gameHome.OnCloseSetMoveUI(); break;
            case ApplicationFacade.CMD_HIDE_COIN_PLUS: _gameHome.HideCoinPlus(); break;
            case ApplicationFacade.CMD_SHOW_COIN_PLUS: _gameHome.ShowCoinPlus(); break;
            case ApplicationFacade.CMD_COIN_REFRESH: _gameHome.SetCoin(model.MyCoins); break;
            case ApplicationFacade.CMD_PLAY_MAIN: _gameHome.SetLevel(); break;
            case ApplicationFacade.CMD_LOADING_TO_GAMEPLAY: _gameHome.LoadingToGamePlay(); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: _gameHome.RefreshLauguage(); break;
            case ApplicationFacade.CMD_CLOUD_SIGN_IN_SUC: _gameHome.ShowCloud(false); break;
            case ApplicationFacade.CMD_CLOUD_SIGN_OUT: _gameHome.ShowCloud(true); break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: _gameHome.RefreshCloudData(); break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                int id = n.BodyAsInt();
                _gameHome.ShopPurchaseSuc(id);
                if (id == 16) GameGiftbagRun.mInstance?.GiftBagPurchaseSuc(16);
                break;
            case ApplicationFacade.CMD_HOME_SHOWCOLLECTANIM:
                GameEventsRun.mInstance?.ReturnHomeAnima(EventGameDataModel.GetInstance().CurconfigID, n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_GIFTPAG_VEDIO_SUC:
                if (GameGiftbagRun.mInstance != null) GameGiftbagRun.mInstance.mCurWatchVideoSuc = true;
                break;
        }
    }
}
