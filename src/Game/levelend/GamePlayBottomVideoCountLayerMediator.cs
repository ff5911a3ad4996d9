using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>A video watched from the count-limited gift form (bottom index 2) gives that form another gift.</summary>
public class GamePlayBottomVideoCountLayerMediator : Mediator
{
    public const string NAME = "GamePlayBottomVideoCountLayerMediator";

    public GamePlayBottomVideoCountLayerMediator(GamePlayBottomVideoCountLayer layer) : base(NAME, layer) =>
        On(ApplicationFacade.GameVideoGameplayBottomCoinvideo, (int index) =>
        {
            if (index == GamePlayBottomVideoCountLayer.VideoIndex) layer.VideoSuc();
        });
}
