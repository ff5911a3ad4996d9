using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>The level map's notifications: the countdown, a reward granted by the pop-up, and the picture pop-up closed.</summary>
public sealed class EventsSelectLevelLayerMediator : Mediator
{
    public const string NAME = nameof(EventsSelectLevelLayerMediator);

#pragma warning disable IDE1006
    public readonly EventsSelectLevelLayer mView;
#pragma warning restore IDE1006

    public EventsSelectLevelLayerMediator(EventsSelectLevelLayer view) : base(NAME, view.Node) => mView = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_REFRESH_EVENTS_TIMER,
        ApplicationFacade.CMD_REFRESH_EVENTSSELECTLEVEL_REWAEDSTATE,
        ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD,
    };

    public override void HandleNotification(INotification n)
    {
        if (mView.IsDestroyed) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_REFRESH_EVENTS_TIMER: mView.RefreshTime(); break;
            case ApplicationFacade.CMD_REFRESH_EVENTSSELECTLEVEL_REWAEDSTATE: mView.RefreshRewardState(); break;
            case ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD: mView.CheckAutoClaimReward(); break;
        }
    }
}
