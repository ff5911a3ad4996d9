using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>The video unlock offer hears its watched video, and a subscription bought meanwhile, which closes it.</summary>
public sealed class GameVideoImageLayerMediator : Mediator
{
    public const string NAME = nameof(GameVideoImageLayerMediator);

    public GameVideoImageLayerMediator(GameVideoImageLayer layer) : base(NAME, layer)
    {
        On(ApplicationFacade.GameVideoUnlockImage, layer.UnlockImage);
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (Array.IndexOf(MySdkTool.SubscriptionShopRows, row) >= 0) layer.OKFunc(); });
    }
}
