using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>Start-up's end shows a link that came early; the main page's queue shows the waiting one; redeem answers.</summary>
public class DeepLinkManagerMediator : Mediator
{
    public const string NAME = "DeepLinkManagerMediator";

    public DeepLinkManagerMediator(DeepLinkManager manager) : base(NAME, manager)
    {
        Manager = manager;
        On(ApplicationFacade.GameLoadSuc, manager.CheckDeepLinkOnLoad);
        On(ApplicationFacade.DeeplinkPop, () => manager.PopWindow(true));
        On(ApplicationFacade.GetRedeemcallback, manager.CheckRedeemDode);
    }

    public DeepLinkManager Manager { get; }
}
