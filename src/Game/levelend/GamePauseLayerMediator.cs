using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>The pause pop-up hears an event hint's "go", which leaves the level for the event.</summary>
public sealed class GamePauseLayerMediator : Mediator
{
    public const string NAME = nameof(GamePauseLayerMediator);

    public GamePauseLayerMediator(GamePauseLayer pause) : base(NAME, pause) =>
        On(ApplicationFacade.EventHitNormalGameToMain, pause.ToMainEventLayer);
}
