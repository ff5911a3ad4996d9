using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The tournament request queue; started once, when tournaments are open.</summary>
public sealed class LeaderboardSDK
{
    public static LeaderboardSDK Instance { get; } = new();

    internal LeaderboardSDK() { }

    public bool Started { get; private set; }

    public void StartInit(bool ifOpen)
    {
        if (!ifOpen || Started) return;
        Started = true;
        Log.Info("LeaderboardSDK: request queue started.");
    }
}
