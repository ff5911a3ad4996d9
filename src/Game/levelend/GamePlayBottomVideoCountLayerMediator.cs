using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>A video watched from the count-limited gift form (bottom index 2) gives that form another gift.</summary>
public class GamePlayBottomVideoCountLayerMediator : Mediator
{
    public const string NAME = "GamePlayBottomVideoCountLayerMediator";

    private readonly GamePlayBottomVideoCountLayer _layer;

    public GamePlayBottomVideoCountLayerMediator(GamePlayBottomVideoCountLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO };

    public override void HandleNotification(INotification notification)
    {
        if (_layer.IsDestroyed) return;
        if (Notification.BodyToInt(notification.Body, notification.Name) == GamePlayBottomVideoCountLayer.VideoIndex) _layer.VideoSuc();
    }
}
