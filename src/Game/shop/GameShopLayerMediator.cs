using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The shop tab's notifications: the balance, the grants of store purchases, prices, the list's requests and the offers' countdown ends.</summary>
public sealed class GameShopLayerMediator : Mediator
{
    public const string NAME = nameof(GameShopLayerMediator);

    private readonly GameShopLayer _gameShopLayer;

    public GameShopLayerMediator(GameShopLayer view) : base(NAME, view) => _gameShopLayer = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM,
        ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC,
        ApplicationFacade.CMD_REFRESH_PRICE,
        ApplicationFacade.CMD_SHOP_NOMORECOINSTIP,
        ApplicationFacade.CMD_REFRESH_LANGUAGE,
        ApplicationFacade.CMD_SHOP_SCROLLTO_COIN,
        ApplicationFacade.CMD_SHOP_SCROLLTO_BOOSTER,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER,
        ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER,
    };

    public override void HandleNotification(INotification n)
    {
        // A view left behind in a discarded scene answers nothing.
        if (_gameShopLayer.IsDestroyed || _gameShopLayer.Node.Scene != Scene.Current) return;
        var model = GameGlobalDataModel.GetInstance();
        switch (n.Name)
        {
            case ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM: _gameShopLayer.OnOpenSetMoveUI(); break;
            case ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM: _gameShopLayer.OnCloseSetMoveUI(); break;
            case ApplicationFacade.CMD_COIN_REFRESH:
                // Body 1: a grant whose count-up shows the change.
                if (n.Body is not 1) _gameShopLayer.SetCoin(model.MyCoins);
                break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC: _gameShopLayer.ShopPurchaseSuc(n.BodyAsInt()); break;
            case ApplicationFacade.CMD_REFRESH_PRICE: RefreshPrice(n.Body as string ?? ""); break;
            case ApplicationFacade.CMD_SHOP_NOMORECOINSTIP: _gameShopLayer.NoMoreCoinsTip(); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: _gameShopLayer.RefreshLauguage(); break;
            case ApplicationFacade.CMD_SHOP_SCROLLTO_COIN: _gameShopLayer.ScorllToCoin(); break;
            case ApplicationFacade.CMD_SHOP_SCROLLTO_BOOSTER: _gameShopLayer.ScorllToBooster(); break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE:
                _gameShopLayer.RefreshProp();
                break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: _gameShopLayer.RefreshCloudData(); break;
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER:
                model.ShopPackCountdownOver(n.BodyAsInt());
                _gameShopLayer.ShopPackCountdownOver(n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER: model.SetPigPackOver(n.BodyAsInt(), 3); break;
            case ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER:
                model.ShopPackCountdownPermanentOver(n.BodyAsInt());
                _gameShopLayer.ShopPackCountdownPermanentOver(n.BodyAsInt());
                break;
        }
    }

    /// <summary>"shop id#price text": a body without both parts, or with an id that is no number, is logged and dropped.</summary>
    private void RefreshPrice(string body)
    {
        Log.Info("+++++price+++++" + body);
        var parts = body.Split('#', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
        {
            Log.Warn($"{NAME}: the price notice '{body}' is not 'shop id#price'; ignored.");
            return;
        }
        _gameShopLayer.RefreshPrice(id, parts[1]);
    }
}
