using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The piggy bank's offer hears the store's results: a bought bank takes it away.</summary>
public sealed class GamePigPackLayerMediator : Mediator
{
    public const string NAME = nameof(GamePigPackLayerMediator);

    private readonly GamePigPackLayer _gamePigPackLayer;

    public GamePigPackLayerMediator(GamePigPackLayer layer) : base(NAME, layer) => _gamePigPackLayer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_SHOP_PURCHASE_SUC };

    public override void HandleNotification(INotification n)
    {
        if (_gamePigPackLayer.IsDestroyed || _gamePigPackLayer.Node.Scene != Scene.Current) return;
        _gamePigPackLayer.ShopPurchaseSuc(n.BodyAsInt());
    }
}
