using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Routes to the event level-won form a closed pop-up, a new day and the bonus video.</summary>
public class GameOverLayer_EventMediator : Mediator
{
    public const string NAME = "GameOverLayer_EventMediator";
    private readonly GameOverLayer_Event _form;

    public GameOverLayer_EventMediator(GameOverLayer_Event form) : base(NAME, form) => _form = form;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_OVER_MISSION_CLOSE,
        ApplicationFacade.CMD_DAILYTASK_NEWDAY,
        ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC,
    };

    public override void HandleNotification(INotification n)
    {
        if (_form.IsDestroyed) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_OVER_MISSION_CLOSE: _form.OverPopLayerCheck(); break;
            case ApplicationFacade.CMD_DAILYTASK_NEWDAY: _form.CheckRightContent(); break;
            case ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC: _form.VideoSuc(); break;
        }
    }
}
