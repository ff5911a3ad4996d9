using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The lucky wheel hears its rewarded video and its paid spin; other shop rows are not its own.</summary>
public sealed class GameTurntableLayerMediator : Mediator
{
    public const string NAME = nameof(GameTurntableLayerMediator);

    private readonly GameTurntableLayer _layer;

    public GameTurntableLayerMediator(GameTurntableLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() =>
        new[] { ApplicationFacade.CMD_SPIN_VEDIO_SUC, ApplicationFacade.CMD_SHOP_PURCHASE_SUC };

    public override void HandleNotification(INotification n)
    {
        if (_layer.IsDestroyed || _layer.Node.Scene != Scene.Current) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_SPIN_VEDIO_SUC:
                _layer.VideoSuc();
                break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC when n.BodyAsInt() == GameTurntableLayer.PaidSpinRow:
                _layer.BuySuc();
                break;
        }
    }
}
