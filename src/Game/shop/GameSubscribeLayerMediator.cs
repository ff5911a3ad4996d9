using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>The subscription offer hears the store's subscription results; other shop rows are not its own.</summary>
public sealed class GameSubscribeLayerMediator : Mediator
{
    public const string NAME = nameof(GameSubscribeLayerMediator);

    public GameSubscribeLayerMediator(GameSubscribeLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.ShopPurchaseSuc, (int row, string? how) =>
        {
            if (Array.IndexOf(MySdkTool.SubscriptionShopRows, row) >= 0) layer.SubscribeSuc(row, how == MySdkTool.RestoredPurchase);
        });
}
