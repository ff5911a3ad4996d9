/*
 * Connects the application's notices to the shop tab. The constructor makes the subscriptions,
 * many of them straight to a method of the view. When a pack's countdown ends, the handler updates
 * the model and then the list; the piggy bank's end changes only the model. Prices arrive as text
 * and pass through RefreshPrice, which parses them before the view sees them.
 */
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The shop tab's notifications: the balance, the grants of store purchases, prices, the list's requests and the offers' countdown ends.</summary>
public sealed class GameShopLayerMediator : Mediator
{
    public const string NAME = nameof(GameShopLayerMediator);

    private readonly GameShopLayer _gameShopLayer;

    public GameShopLayerMediator(GameShopLayer view) : base(NAME, view)
    {
        _gameShopLayer = view;
        On(ApplicationFacade.MoveoutTopandbottom, view.OnOpenSetMoveUI);
        On(ApplicationFacade.MovebackTopandbottom, view.OnCloseSetMoveUI);
        // Body 1: a grant whose count-up shows the change.
        On(ApplicationFacade.CoinRefresh, (int how) => { if (how != 1) view.SetCoin(Model.MyCoins); });
        // The grant itself sends CoinRefresh with body 1 and, for rows 8 to 10, the three booster
        // notices, so it leads back to handlers registered here.
        On(ApplicationFacade.ShopPurchaseSuc, view.ShopPurchaseSuc);
        On(ApplicationFacade.RefreshPrice, RefreshPrice);
        On(ApplicationFacade.ShopNomorecoinstip, view.NoMoreCoinsTip);
        On(ApplicationFacade.RefreshLanguage, view.RefreshLauguage);
        On(ApplicationFacade.ShopScrolltoCoin, view.ScorllToCoin);
        On(ApplicationFacade.ShopScrolltoBooster, view.ScorllToBooster);
        On([ApplicationFacade.GamepropsHitChanceChange, ApplicationFacade.GamepropsShuffleChanceChange, ApplicationFacade.GamepropsBackChanceChange], view.RefreshProp);
        On(ApplicationFacade.CloudDataRefresh, view.RefreshCloudData);
        On(ApplicationFacade.ShopPackCountdownOver, (int id) =>
        {
            // The model goes first, so the list changes only once the offer's new state is stored.
            Model.ShopPackCountdownOver(id);
            view.ShopPackCountdownOver(id);
        });
        // State 3 is a bank whose time ran out; a bought one gets 4.
        On(ApplicationFacade.PigPackCountdownOver, (int id) => Model.SetPigPackOver(id, 3));
        On(ApplicationFacade.ShopPackCountdownPermanentOver, (int id) =>
        {
            Model.ShopPackCountdownPermanentOver(id);
            view.ShopPackCountdownPermanentOver(id);
        });
    }

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>"shop id#price text": a body without both parts, or with an id that is no number, is logged and dropped.</summary>
    private void RefreshPrice(string body)
    {
        Log.Info("+++++price+++++" + body);
        // "5#$4.99" gives id 5 and "$4.99". "5#" leaves a single part, because empty ones are
        // removed, and is dropped; anything after a second '#' is ignored.
        var parts = body.Split('#', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
        {
            Log.Warn($"{NAME}: the price notice '{body}' is not 'shop id#price'; ignored.");
            return;
        }
        _gameShopLayer.RefreshPrice(id, parts[1]);
    }
}
