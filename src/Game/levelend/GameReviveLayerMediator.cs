using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>Brings the rewarded video's outcome and the shop's closing to the revive offer.</summary>
public class GameReviveLayerMediator : Mediator
{
    public const string NAME = "GameReviveLayerMediator";

    private readonly GameReviveLayer _layer;

    public GameReviveLayerMediator(GameReviveLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC,
        ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL,
        ApplicationFacade.CMD_GAME_REVIVE_COUNTDOWN_CONTINUE,
    };

    public override void HandleNotification(INotification notification)
    {
        if (_layer.IsDestroyed) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC:
                MySdkTool.MyTGAEventTrigger(47, 1);
                _layer.VideoSuc();
                break;
            case ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL:
                _layer.VideoFail();
                break;
            case ApplicationFacade.CMD_GAME_REVIVE_COUNTDOWN_CONTINUE:
                _layer.CountdownContinue();
                break;
        }
    }
}
