using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The lucky wheel hears its rewarded video and its paid spin; other shop rows are not its own.</summary>
public sealed class GameTurntableLayerMediator : Mediator
{
    public const string NAME = nameof(GameTurntableLayerMediator);

    public GameTurntableLayerMediator(GameTurntableLayer layer) : base(NAME, layer)
    {
        On(ApplicationFacade.SpinVedioSuc, layer.VideoSuc);
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (row == GameTurntableLayer.PaidSpinRow) layer.BuySuc(); });
    }
}
