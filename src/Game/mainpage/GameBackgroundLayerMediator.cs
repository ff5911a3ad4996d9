/*
 * Turns notifications into calls on the background layer passed to its constructor. That layer
 * registers it in Awake, after removing one of the same NAME, and removes it in OnDestroy, so the
 * handlers go with their view.
 */
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>The background canvas's notifications: blur, hiding during levels, the event picture.</summary>
public sealed class GameBackgroundLayerMediator : Mediator
{
    public const string NAME = nameof(GameBackgroundLayerMediator);

    public GameBackgroundLayerMediator(GameBackgroundLayer view) : base(NAME, view)
    {
        On(ApplicationFacade.SetGrabpassblurmodel, view.GrabPassBlurTrigger);
        On([ApplicationFacade.HomePlay, ApplicationFacade.EventgameMainEntergame], () => view.SetShown(false));
        On([ApplicationFacade.PlayMain, ApplicationFacade.EventgameBacktomain], () => view.SetShown(true));
        On(ApplicationFacade.ActivityLayerSuc, view.ChangeHomeBg);
    }
}
