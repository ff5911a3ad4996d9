using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Closes the picture offer when a subscription is bought meanwhile (shop ids 13 to 15).</summary>
public class GameCoinImageLayerMediator : Mediator
{
    public const string NAME = "GameCoinImageLayerMediator";

    private readonly GameCoinImageLayer _layer;

    public GameCoinImageLayerMediator(GameCoinImageLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_SHOP_PURCHASE_SUC };

    public override void HandleNotification(INotification notification)
    {
        if (_layer.IsDestroyed) return;
        if (Notification.BodyToInt(notification.Body, notification.Name) is 13 or 14 or 15) _layer.CloseFunc();
    }
}
