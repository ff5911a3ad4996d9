namespace Pondrel.Game;

/// <summary>A collection event: its levels are dealt with theme tiles.</summary>
public class CollectedEventRun : IActivity
{
    public CollectedEventRun(int eventId) : base(eventId) { }

    /// <summary>Starts one of the event's levels.</summary>
    public void EnterLevel(int level)
    {
        GameGlobalDataModel.GetInstance().ThemeModeType = 1;
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = mEventId;
        game.CurEventGameLevel = level;
        ApplicationFacade.Notify(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, level);
    }

    public override void LevelClick(int level) => EnterLevel(level);
}
