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

    public GameImagePreviewLayerMediator(GameImagePreviewLayer preview) : base(NAME, preview) => view = preview;

    public override IList<string> ListNotificationInterests() =>
        new[] { ApplicationFacade.CMD_SHOP_PURCHASE_SUC, ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC };

    public override void HandleNotification(INotification notification)
    {
        if (view.IsDestroyed || view.Node.Scene != Scene.Current) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                if (Array.IndexOf(MySdkTool.SubscriptionShopRows, notification.BodyAsInt()) >= 0) view.OKFunc();
                break;
            case ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC:
                if (view.CurImageItemInfo is { } shown && shown.ID == notification.BodyAsInt()) view.StartLoadImageAsset();
                break;
        }
    }
}
