using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>The subscription offer hears the store's subscription results; other shop rows are not its own.</summary>
public sealed class GameSubscribeLayerMediator : Mediator
{
    public const string NAME = nameof(GameSubscribeLayerMediator);

    private readonly GameSubscribeLayer _layer;

    public GameSubscribeLayerMediator(GameSubscribeLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_SHOP_PURCHASE_SUC };

    public override void HandleNotification(INotification n)
    {
        if (_layer.IsDestroyed || _layer.Node.Scene != Scene.Current) return;
        int row = n.BodyAsInt();
        if (Array.IndexOf(MySdkTool.SubscriptionShopRows, row) < 0) return;
        _layer.SubscribeSuc(row, n.Type == MySdkTool.RestoredPurchase);
    }
}
