using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>Empties the code field once the gift of the code was claimed.</summary>
public class GameGiftCodeLayerMediator : Mediator
{
    public const string NAME = "GameGiftCodeLayerMediator";

    public GameGiftCodeLayerMediator(GameGiftCodeLayer layer) : base(NAME, layer) => On(ApplicationFacade.GiftcodeRecieved, layer.ClearCode);
}
