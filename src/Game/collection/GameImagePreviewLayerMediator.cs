using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>
/// The picture preview's link to the notifications: a subscription bought meanwhile closes it (and runs its unlock
/// action when the picture is still locked), and a finished download of the shown picture loads its faces.
/// </summary>
public sealed class GameImagePreviewLayerMediator : Mediator
{
    public const string NAME = nameof(GameImagePreviewLayerMediator);

#pragma warning disable IDE1006
    public readonly GameImagePreviewLayer view;
#pragma warning restore IDE1006

    public GameImagePreviewLayerMediator(GameImagePreviewLayer preview) : base(NAME, preview)
    {
        view = preview;
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (Array.IndexOf(MySdkTool.SubscriptionShopRows, row) >= 0) preview.OKFunc(); });
        On(ApplicationFacade.ImageDownloadUsc, (int picture) =>
        {
            if (preview.CurImageItemInfo is { } shown && shown.ID == picture) preview.StartLoadImageAsset();
        });
    }
}
