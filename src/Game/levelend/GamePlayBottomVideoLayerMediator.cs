using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>The free-gift offer hears of its own video (bottom index -1) and of the end of the cool-down.</summary>
public class GamePlayBottomVideoLayerMediator : Mediator
{
    public const string NAME = "GamePlayBottomVideoLayerMediator";

    public GamePlayBottomVideoLayerMediator(GamePlayBottomVideoLayer layer) : base(NAME, layer)
    {
        On(ApplicationFacade.GameVideoGameplayBottomCoinvideo, (int index) =>
        {
            if (index == GamePlayBottomVideoLayer.VideoIndex) layer.VideoSuc();
        });
        On(ApplicationFacade.GameplayBottomCoinvideoCountdownOver, layer.RefreshButton);
    }
}
