namespace Pondrel.Game.MyLeaderboard;

/// <summary>Where the player stands in the tournament; the values are saved.</summary>
public enum TimeState
{
    /// <summary>Not taking part in a running season.</summary>
    NotStart = 0,
    /// <summary>Joined: stars are uploaded.</summary>
    IsRunning = 1,
    /// <summary>The joined season has ended; its reward is due.</summary>
    End = 2,
}
