using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>The video unlock offer hears its watched video, and a subscription bought meanwhile, which closes it.</summary>
public sealed class GameVideoImageLayerMediator : Mediator
{
    public const string NAME = nameof(GameVideoImageLayerMediator);

    private readonly GameVideoImageLayer _gameVideoUnlock;

    public GameVideoImageLayerMediator(GameVideoImageLayer layer) : base(NAME, layer) => _gameVideoUnlock = layer;

    public override IList<string> ListNotificationInterests() =>
        new[] { ApplicationFacade.CMD_GAME_VIDEO_UNLOCK_IMAGE, ApplicationFacade.CMD_SHOP_PURCHASE_SUC };

    public override void HandleNotification(INotification notification)
    {
        if (_gameVideoUnlock.IsDestroyed || _gameVideoUnlock.Node.Scene != Scene.Current) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_GAME_VIDEO_UNLOCK_IMAGE: _gameVideoUnlock.UnlockImage(); break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                if (Array.IndexOf(MySdkTool.SubscriptionShopRows, notification.BodyAsInt()) >= 0) _gameVideoUnlock.OKFunc();
                break;
        }
    }
}
