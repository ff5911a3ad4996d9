using Pondrel.Game.GameDefiner;

namespace Pondrel.Game.Events;

/// <summary>An event's states; all zero (Null) for an event that is not registered.</summary>
public record struct EVENT_STATE(
    TimeState curTimeState, TimeState preTimeState, UNLOCK_STATE curUnLockState, EVENT_TYPE curEventType,
    LOOK_STATE curLookState, EVENT_COMPLETE curCompleteState);

/// <summary>
/// An event's instants against the network clock: the time of the last refresh, its first and last
/// second, and the time to the start (coming) or to the end (running); all zero when not registered.
/// </summary>
public record struct TIMEDATA(DateTime nowTime, DateTime startTime, DateTime endTime, TimeSpan remainTime);
