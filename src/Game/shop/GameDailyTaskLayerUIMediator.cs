using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>The daily-task pop-up closes when a new day begins while it is up.</summary>
public sealed class GameDailyTaskLayerUIMediator : Mediator
{
    public const string NAME = nameof(GameDailyTaskLayerUIMediator);

    public GameDailyTaskLayerUIMediator(GameDailyTaskLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.DailytaskNewday, layer.CloseFunc);
}
