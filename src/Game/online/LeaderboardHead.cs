using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The tournament players' avatar pictures; started once, when tournaments are open.</summary>
public sealed class LeaderboardHead
{
    public static LeaderboardHead Instance { get; } = new();

    internal LeaderboardHead() { }

    public bool Started { get; private set; }

    public void StartInit(bool ifOpen)
    {
        if (!ifOpen || Started) return;
        Started = true;
        Log.Info("LeaderboardHead: avatar cache started.");
    }
}
