using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The piggy bank's offer hears the store's results: a bought bank takes it away.</summary>
public sealed class GamePigPackLayerMediator : Mediator
{
    public const string NAME = nameof(GamePigPackLayerMediator);

    public GamePigPackLayerMediator(GamePigPackLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.ShopPurchaseSuc, layer.ShopPurchaseSuc);
}
