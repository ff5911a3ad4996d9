using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The pack offer hears the store's results: a bought pack takes it away.</summary>
public sealed class GameShopPackLayerMediator : Mediator
{
    public const string NAME = nameof(GameShopPackLayerMediator);

    private readonly GameShopPackLayer _gameShopPackLayer;

    public GameShopPackLayerMediator(GameShopPackLayer layer) : base(NAME, layer) => _gameShopPackLayer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_SHOP_PURCHASE_SUC };

    public override void HandleNotification(INotification n)
    {
        if (_gameShopPackLayer.IsDestroyed || _gameShopPackLayer.Node.Scene != Scene.Current) return;
        _gameShopPackLayer.ShopPurchaseSuc(n.BodyAsInt());
    }
}
