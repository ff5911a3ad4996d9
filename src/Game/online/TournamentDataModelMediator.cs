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

    public TournamentDataModelMediator() : base(NAME) { }

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_STAR_CHANGE,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH,
        ApplicationFacade.CMD_MAIN_LEVEL_CHANGE,
        ApplicationFacade.CMD_RANK_REFRESH,
    };

    public override void HandleNotification(INotification n)
    {
        var run = LeaderboardRun.GetInstance();
        switch (n.Name)
        {
            case ApplicationFacade.CMD_STAR_CHANGE:
                run.OnLevelComplete(n.BodyAsInt());
                break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH:
                run.OnCloudSync();
                hasRefeshed = false;
                break;
            case ApplicationFacade.CMD_MAIN_LEVEL_CHANGE:
                if (hasRefeshed || run.haveAutoShowed || TournamentDataModel.UnlockLevel >= run.GetCurLevel()) break;
                hasRefeshed = true;
                Refresh();
                break;
            case ApplicationFacade.CMD_RANK_REFRESH:
                Refresh();
                break;
        }
    }

    private static void Refresh()
    {
        var ui = TournamentUIController.GetInstance();
        ui.RefreshTrance();
        ui.RefreshEventTab();
    }
}
