namespace Pondrel.Game;

/// <summary>A level event: its levels are dealt without theme tiles.</summary>
public class LevelEventRun : IActivity
{
    public LevelEventRun(int eventId) : base(eventId) { }

    public override void LevelClick(int level)
    {
        GameGlobalDataModel.GetInstance().ThemeModeType = 0;
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = mEventId;
        game.CurEventGameLevel = level;
        ApplicationFacade.Notify(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, level);
    }
}
