namespace Pondrel.Game;

/// <summary>The tournament runtime: it starts only after the main page has opened.</summary>
public sealed class LeaderboardRun
{
    private static LeaderboardRun? _instance;

    private LeaderboardRun() { }

    public static LeaderboardRun GetInstance() => _instance ??= new LeaderboardRun();

    /// <summary>Set when the main page opens; the runtime initialises only after it.</summary>
    public bool mCanInitLeaderboard;
    /// <summary>The tournament screens have been set up.</summary>
    public bool IfInitUIRoot { get; private set; }
    /// <summary>The language of the tournament texts.</summary>
    public GameLauguage LanguageType { get; private set; } = GameLauguage.EN;

    public void InitUIRoot()
    {
        OnInitLangeuageType((int)GameGlobalDataModel.GetInstance().CurLanguage);
        IfInitUIRoot = true;
    }

    /// <summary>Sets the tournament texts' language; values outside 1..8 give English.</summary>
    public void OnInitLangeuageType(int languageType) =>
        LanguageType = languageType is >= 1 and <= 8 ? (GameLauguage)languageType : GameLauguage.EN;

    /// <summary>The home tab, set when it starts; the tournament entrance is built in it once both are ready.</summary>
    public GameHomeLayer? mGameHomeLayer;

    /// <summary>Hides the tournament entrance's title while settings slide over the home tab; the entrance has no title yet.</summary>
    public void TranceTitleDoHide() { }

    /// <summary>Shows the tournament entrance's title again.</summary>
    public void TranceTitleDoShow() { }

    /// <summary>
    /// The home pop-up queue's turn for the tournament. Its screens come with the tournament client; until then
    /// there is nothing to show and the queue is released at once.
    /// </summary>
    public void AutoShowTournamentInMain() =>
        ApplicationFacade.GetInstance()?.SendNotification(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE);
}
