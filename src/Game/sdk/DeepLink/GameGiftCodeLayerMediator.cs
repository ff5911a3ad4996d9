using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>Empties the code field once the gift of the code was claimed.</summary>
public class GameGiftCodeLayerMediator : Mediator
{
    public const string NAME = "GameGiftCodeLayerMediator";

    private readonly GameGiftCodeLayer _layer;

    public GameGiftCodeLayerMediator(GameGiftCodeLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_GIFTCODE_RECIEVED };

    public override void HandleNotification(INotification notification)
    {
        if (!_layer.IsDestroyed) _layer.ClearCode();
    }
}
