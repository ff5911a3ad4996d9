using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>The level map's notifications: the countdown, a reward granted by the pop-up, and the picture pop-up closed.</summary>
public sealed class EventsSelectLevelLayerMediator : Mediator
{
    public const string NAME = nameof(EventsSelectLevelLayerMediator);

#pragma warning disable IDE1006
    public readonly EventsSelectLevelLayer mView;
#pragma warning restore IDE1006

    public EventsSelectLevelLayerMediator(EventsSelectLevelLayer view) : base(NAME, view)
    {
        mView = view;
        On(ApplicationFacade.RefreshEventsTimer, view.RefreshTime);
        On(ApplicationFacade.RefreshEventsselectlevelRewaedstate, view.RefreshRewardState);
        On(ApplicationFacade.CheckEventClaimreward, view.CheckAutoClaimReward);
    }
}
