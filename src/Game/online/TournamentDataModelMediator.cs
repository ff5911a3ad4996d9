using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// Ties the tournament to the game: won stars go to the score path, a cloud restore re-reads the tournament,
/// and the entrance and the events tab are refreshed on a rank change and once when the player first passes
/// the unlock level.
/// </summary>
public sealed class TournamentDataModelMediator : Mediator
{
    public const string NAME = nameof(TournamentDataModelMediator);

#pragma warning disable IDE1006
    private bool hasRefeshed;
#pragma warning restore IDE1006

    public TournamentDataModelMediator() : base(NAME)
    {
        On(ApplicationFacade.StarChange, (int stars) => Run.OnLevelComplete(stars));
        On(ApplicationFacade.CloudDataRefresh, () =>
        {
            Run.OnCloudSync();
            hasRefeshed = false;
        });
        On(ApplicationFacade.MainLevelChange, () =>
        {
            var run = Run;
            if (hasRefeshed || run.haveAutoShowed || TournamentDataModel.UnlockLevel >= run.GetCurLevel()) return;
            hasRefeshed = true;
            Refresh();
        });
        On(ApplicationFacade.RankRefresh, Refresh);
    }

    private static LeaderboardRun Run => LeaderboardRun.GetInstance();

    private static void Refresh()
    {
        var ui = TournamentUIController.GetInstance();
        ui.RefreshTrance();
        ui.RefreshEventTab();
    }
}
