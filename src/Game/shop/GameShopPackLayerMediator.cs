using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The pack offer hears the store's results: a bought pack takes it away.</summary>
public sealed class GameShopPackLayerMediator : Mediator
{
    public const string NAME = nameof(GameShopPackLayerMediator);

    public GameShopPackLayerMediator(GameShopPackLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.ShopPurchaseSuc, layer.ShopPurchaseSuc);
}
