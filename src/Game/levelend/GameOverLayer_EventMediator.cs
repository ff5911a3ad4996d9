using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Routes to the event level-won form a closed pop-up, a new day and the bonus video.</summary>
public class GameOverLayer_EventMediator : Mediator
{
    public const string NAME = "GameOverLayer_EventMediator";

    public GameOverLayer_EventMediator(GameOverLayer_Event form) : base(NAME, form)
    {
        On(ApplicationFacade.OverMissionClose, form.OverPopLayerCheck);
        On(ApplicationFacade.DailytaskNewday, form.CheckRightContent);
        On(ApplicationFacade.GameOverVideoSuc, form.VideoSuc);
    }
}
