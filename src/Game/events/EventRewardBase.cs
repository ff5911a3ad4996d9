namespace Pondrel.Game;

/// <summary>The base of the events' reward pop-ups: the opener hands them the event and the reward before they start.</summary>
public abstract class EventRewardBase : BaseUIForm
{
    public abstract void SetRewardData(int eventId, RewardData rewardData);
}
