using Pondrel.Engine;

namespace Pondrel.Game.Online;

/// <summary>A tab of the main page that shows the tournament's entrance (the home tab, the events tab).</summary>
public interface ITournamentTab
{
    Node Node { get; }
    bool IsDestroyed { get; }

    /// <summary>Adds the tournament's entrance once the tournament is ready.</summary>
    void InitTournament();
}

/// <summary>The home tab as the tournament sees it: it can also start the next level.</summary>
public interface ITournamentHome : ITournamentTab
{
    /// <summary>The tab's play button: starts the next level.</summary>
    void PlayFunc(Node? clicked);
}

/// <summary>The events tab as the tournament sees it: it also holds the leaderboard.</summary>
public interface ITournamentEventsTab : ITournamentTab
{
    /// <summary>Takes the leaderboard off the tab.</summary>
    void DeleteLeaderborad();
}
