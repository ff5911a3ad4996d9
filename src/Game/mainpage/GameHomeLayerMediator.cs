using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>The home tab's notifications: coins, level, play, language, cloud, purchases, the entrances and the queue's openers.</summary>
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
        ApplicationFacade.CMD_HOME_POP_SHOPPACK,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER,
        ApplicationFacade.CMD_REFRESH_PIGPACK,
        ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER,
        ApplicationFacade.CMD_HOME_POP_CLOUDSYNC,
        ApplicationFacade.CMD_DAILYTASK_PROGRESUPDATE,
        ApplicationFacade.CMD_DAILYTASK_ALLFINISHED,
        ApplicationFacade.CMD_DAILYTASK_NEWDAY,
        ApplicationFacade.CMD_HOME_POP_DAILYTASK,
        ApplicationFacade.CMD_SPIN_ALLFINISH,
        ApplicationFacade.CMD_HOME_POP_TURNTABLE,
        ApplicationFacade.CMD_HOME_POP_SUBSCRIBECOIN,
        ApplicationFacade.CMD_HOME_POP_BUYVIP,
        ApplicationFacade.CMD_ATTGIFT_RECIEVED,
        ApplicationFacade.CMD_HOME_POP_IDFASUC,
        ApplicationFacade.CMD_HOME_POP_GDPR,
        ApplicationFacade.CMD_HOME_SHOWCOLLECTANIM,
        ApplicationFacade.CMD_SHOW_EVENT_GIFT_PAG,
        ApplicationFacade.CMD_GIFTPAG_VEDIO_SUC,
        ApplicationFacade.CMD_REFRESH_RIGHT_CONTENT,
        ApplicationFacade.CMD_REFRESH_LEFT_CONTENT,
    };

    public override void HandleNotification(INotification n)
    {
        // A view left behind in a discarded scene answers nothing.
        if (_gameHome.IsDestroyed || _gameHome.Node.Scene != Pondrel.Engine.Scene.Current) return;
        var model = GameGlobalDataModel.GetInstance();
        var home = _gameHome;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM: home.OnOpenSetMoveUI(); break;
            case ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM: home.OnCloseSetMoveUI(); break;
            case ApplicationFacade.CMD_HIDE_COIN_PLUS: home.HideCoinPlus(); break;
            case ApplicationFacade.CMD_SHOW_COIN_PLUS: home.ShowCoinPlus(); break;
            case ApplicationFacade.CMD_COIN_REFRESH: home.SetCoin(model.MyCoins); break;
            case ApplicationFacade.CMD_PLAY_MAIN:
                home.SetLevel();
                home.InitGDPR();
                if (model.CurLevel > 4) home.InitTurnTable();
                break;
            case ApplicationFacade.CMD_LOADING_TO_GAMEPLAY: home.LoadingToGamePlay(); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE:
                home.RefreshLauguage();
                home.RefreshLeftContent(GameHomeLayer.AttGiftId);
                break;
            case ApplicationFacade.CMD_CLOUD_SIGN_IN_SUC: home.ShowCloud(false); break;
            case ApplicationFacade.CMD_CLOUD_SIGN_OUT: home.ShowCloud(true); break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: home.RefreshCloudData(); break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                int id = n.BodyAsInt();
                home.ShopPurchaseSuc(id);
                if (id == 16) GameGiftbagRun.mInstance?.GiftBagPurchaseSuc(16);
                else if (id == GameHomeLayer.PiggyBankId) home.InitDaily();
                break;
            case ApplicationFacade.CMD_HOME_POP_SHOPPACK: home.PackClickFunc(); break;
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER:
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER:
                home.PackCountdownOver(n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_REFRESH_PIGPACK: home.RefreshRightContent(GameHomeLayer.PiggyBankId); break;
            case ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER:
                home.PackCountdownOver(n.BodyAsInt());
                home.InitDaily();
                break;
            case ApplicationFacade.CMD_HOME_POP_CLOUDSYNC: home.PopCloudSync(); break;
            case ApplicationFacade.CMD_DAILYTASK_PROGRESUPDATE:
            case ApplicationFacade.CMD_DAILYTASK_ALLFINISHED:
            case ApplicationFacade.CMD_DAILYTASK_NEWDAY:
                home.RefreshRightContent(GameHomeLayer.DailyTaskId);
                break;
            case ApplicationFacade.CMD_HOME_POP_DAILYTASK: home.DailyTaskClick(); break;
            case ApplicationFacade.CMD_SPIN_ALLFINISH: home.RefreshLeftContent(GameHomeLayer.TurntableId); break;
            case ApplicationFacade.CMD_HOME_POP_TURNTABLE: home.TurntableFunc(n.BodyAsInt()); break;
            case ApplicationFacade.CMD_HOME_POP_SUBSCRIBECOIN: home.PopSubscribeCoin(); break;
            case ApplicationFacade.CMD_HOME_POP_BUYVIP: home.VipClickFunc(); break;
            case ApplicationFacade.CMD_ATTGIFT_RECIEVED: home.RefreshLeftContent(GameHomeLayer.AttGiftId); break;
            case ApplicationFacade.CMD_HOME_POP_IDFASUC: home.PopIDFAGift(); break;
            case ApplicationFacade.CMD_HOME_POP_GDPR: GameHomeLayer.PopGDPR(); break;
            case ApplicationFacade.CMD_HOME_SHOWCOLLECTANIM:
                GameEventsRun.mInstance?.ReturnHomeAnima(EventGameDataModel.GetInstance().CurconfigID, n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_SHOW_EVENT_GIFT_PAG: home.ShowEventGiftEntrace(); break;
            case ApplicationFacade.CMD_GIFTPAG_VEDIO_SUC:
                if (GameGiftbagRun.mInstance != null) GameGiftbagRun.mInstance.mCurWatchVideoSuc = true;
                break;
            case ApplicationFacade.CMD_REFRESH_RIGHT_CONTENT: home.RefreshRightContent(n.BodyAsInt()); break;
            case ApplicationFacade.CMD_REFRESH_LEFT_CONTENT: home.RefreshLeftContent(n.BodyAsInt()); break;
        }
    }
}
