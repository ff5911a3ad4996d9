using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>Start-up's end shows a link that came early; the main page's queue shows the waiting one; redeem answers.</summary>
public class DeepLinkManagerMediator : Mediator
{
    public const string NAME = "DeepLinkManagerMediator";

    public DeepLinkManagerMediator(DeepLinkManager manager) : base(NAME, manager) => Manager = manager;

    public DeepLinkManager Manager { get; }

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_GAME_LOAD_SUC, ApplicationFacade.CMD_DEEPLINK_POP, ApplicationFacade.CMD_GET_REDEEMCALLBACK,
    };

    public override void HandleNotification(INotification notification)
    {
        if (Manager.IsDestroyed) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_GAME_LOAD_SUC: Manager.CheckDeepLinkOnLoad(); break;
            case ApplicationFacade.CMD_DEEPLINK_POP: Manager.PopWindow(true); break;
            case ApplicationFacade.CMD_GET_REDEEMCALLBACK: Manager.CheckRedeemDode(notification.Body as string); break;
        }
    }
}
