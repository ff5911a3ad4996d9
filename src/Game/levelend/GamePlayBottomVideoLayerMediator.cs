using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>The free-gift offer hears of its own video (bottom index -1) and of the end of the cool-down.</summary>
public class GamePlayBottomVideoLayerMediator : Mediator
{
    public const string NAME = "GamePlayBottomVideoLayerMediator";

    private readonly GamePlayBottomVideoLayer _layer;

    public GamePlayBottomVideoLayerMediator(GamePlayBottomVideoLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER,
    };

    public override void HandleNotification(INotification notification)
    {
        if (_layer.IsDestroyed) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO:
                if (Notification.BodyToInt(notification.Body, notification.Name) == GamePlayBottomVideoLayer.VideoIndex) _layer.VideoSuc();
                break;
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER:
                _layer.RefreshButton();
                break;
        }
    }
}
