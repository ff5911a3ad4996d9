using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The daily-task pop-up closes when a new day begins while it is up.</summary>
public sealed class GameDailyTaskLayerUIMediator : Mediator
{
    public const string NAME = nameof(GameDailyTaskLayerUIMediator);

    private readonly GameDailyTaskLayer _layer;

    public GameDailyTaskLayerUIMediator(GameDailyTaskLayer layer) : base(NAME, layer) => _layer = layer;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_DAILYTASK_NEWDAY };

    public override void HandleNotification(INotification n)
    {
        if (_layer.IsDestroyed || _layer.Node.Scene != Scene.Current) return;
        _layer.CloseFunc();
    }
}
