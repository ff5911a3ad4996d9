using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>The pause pop-up hears an event hint's "go", which leaves the level for the event.</summary>
public sealed class GamePauseLayerMediator : Mediator
{
    public const string NAME = nameof(GamePauseLayerMediator);

    private readonly GamePauseLayer _pause;

    public GamePauseLayerMediator(GamePauseLayer pause) : base(NAME, pause) => _pause = pause;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.EVENT_HIT_NORMAL_GAME_TO_MAIN };

    public override void HandleNotification(INotification notification)
    {
        if (_pause.IsDestroyed || _pause.Node.Scene != Scene.Current) return;
        if (notification.Name == ApplicationFacade.EVENT_HIT_NORMAL_GAME_TO_MAIN) _pause.ToMainEventLayer();
    }
}
