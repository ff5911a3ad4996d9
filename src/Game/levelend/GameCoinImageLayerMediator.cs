using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Closes the picture offer when a subscription is bought meanwhile (shop ids 13 to 15).</summary>
public class GameCoinImageLayerMediator : Mediator
{
    public const string NAME = "GameCoinImageLayerMediator";

    public GameCoinImageLayerMediator(GameCoinImageLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (row is 13 or 14 or 15) layer.CloseFunc(); });
}
