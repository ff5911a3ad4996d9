namespace Pondrel.Game.GameDefiner;

/// <summary>Where a live event or a gift bag stands in its days; Null for one the game does not hold.</summary>
public enum TimeState { Null = 0, IsRunning = 1, NotStart = 2, End = 3 }
