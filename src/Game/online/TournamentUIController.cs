using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The tournament's two entry points on the main page: the entrance on the home tab and the tab on the
/// events page, built from the tournament archive's templates. Without a template that entry point is absent.
/// </summary>
public sealed class TournamentUIController
{
    public const string EntranceTemplate = "EntranceTitle";
    public const string EventTabTemplate = "TournamenItem";

    private static TournamentUIController? _instance;

#pragma warning disable IDE1006
    /// <summary>The home entrance (spelled so).</summary>
    public Node? tranceTitle;
    public Node? eventTabItem;
#pragma warning restore IDE1006

    private TournamentUIController() { }

    public static TournamentUIController GetInstance() => _instance ??= new TournamentUIController();

    /// <summary>Places the entrance as the first child of the home tab's column.</summary>
    public void CreateMainEntrance(Node? parent)
    {
        if (parent == null || !LeaderboardRun.HasTemplate(EntranceTemplate)) return;
        tranceTitle = LeaderboardRun.GetInstance().GetTemplate(EntranceTemplate, false)!.Instantiate(parent);
        tranceTitle.SetAsFirstSibling();
    }

    /// <summary>Places the tab under the events page's list; null without its template.</summary>
    public Node? CreateEventTab(Node? parent)
    {
        if (parent == null || !LeaderboardRun.HasTemplate(EventTabTemplate)) return null;
        eventTabItem = LeaderboardRun.GetInstance().GetTemplate(EventTabTemplate, false)!.Instantiate(parent);
        return eventTabItem;
    }

    /// <summary>
    /// Opens the tournament's start pop-up from the tournament archive; false (logged) when the archive lacks it.
    /// The archive has no such pop-up yet, so nothing takes the open type and the two actions.
    /// </summary>
    public bool ShowStartLayer(int openType, Action? closeFunc, Action? okFunk)
    {
        const string name = GameDef.UILAYER_STARTTOURNAMENTLAYER;
        if (!LeaderboardRun.HasTemplate(name))
        {
            Log.Warn($"TournamentUIController: the tournament archive has no '{name}' (open type {openType}).");
            return false;
        }
        return UIManager.GetInstance().ShowUIForms(name, "", false, LeaderboardRun.GetInstance().GetTemplate(name, false)) != null;
    }

    public void RefreshTrance() { }

    public void RefreshEventTab() { }

    public void TranceTitleDoShow() { }

    public void TranceTitleDoHide() { }

    /// <summary>The service closed the tournament: the entrance hides and the tab leaves the events page.</summary>
    public void CloseLeaderboard()
    {
        if (tranceTitle != null && !tranceTitle.IsDestroyed) tranceTitle.SetActive(false);
        if (eventTabItem != null) LeaderboardRun.GetInstance().CloseLeaderBoard();
    }

    /// <summary>Forgets the entry points (a fresh process, in tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
