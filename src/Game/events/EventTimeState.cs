namespace Pondrel.Game;

/// <summary>Where a live event stands in its time window; None for an event the runtime does not hold.</summary>
public enum EventTimeState : byte { None = 0, IsRunning = 1, NotStart = 2, End = 3 }
