using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Closes the extra-slot offer when a subscription is bought meanwhile (shop ids 13 to 15).</summary>
public class GameAddSeatLayerMediator : Mediator
{
    public const string NAME = "GameAddSeatLayerMediator";

    public GameAddSeatLayerMediator(GameAddSeatLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (row is 13 or 14 or 15) layer.CloseFunc(); });
}
