using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>Brings the rewarded video's outcome and the shop's closing to the revive offer.</summary>
public class GameReviveLayerMediator : Mediator
{
    public const string NAME = "GameReviveLayerMediator";

    public GameReviveLayerMediator(GameReviveLayer layer) : base(NAME, layer)
    {
        On(ApplicationFacade.GameReviveVideoSuc, () =>
        {
            MySdkTool.MyTGAEventTrigger(47, 1);
            layer.VideoSuc();
        });
        On(ApplicationFacade.GameReviveVideoFail, layer.VideoFail);
        On(ApplicationFacade.GameReviveCountdownContinue, layer.CountdownContinue);
    }
}
