using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// A level lost by a full bar, as a player with coins loses it: the revive offer, paid with coins, plays on; the
/// next full bar's offer declined brings the loss screen, whose touch gate holds through its entrance; its replay
/// starts the level again.
/// </summary>
[Collection("GameState")]
public sealed class LossRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_full_bar_is_revived_with_coins_then_lost_and_the_level_replayed(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 10,
            Prepare = () => GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, 1000),
        });
        road.ToMainPage();
        var model = PlayerRoad.Model;
        road.PlayFromHome();

        road.Step("the first full bar");
        road.FillTheBar();
        var offer = road.OnTop<GameReviveLayer>(GameReviveLayer.NAME);
        road.Game.Seconds(1f);
        road.AssertOnTop(offer);
        int coins = model.MyCoins;
        road.Step("the revive paid with coins");
        road.Tap("CoinBt", offer);
        road.Game.Until(() => offer.IsDestroyed, "the offer to go");
        var play = road.BoardOnTop();
        Assert.False(play.IfFail);
        Assert.Equal(coins - GameReviveLayer.ReviveCost, model.MyCoins);
        road.Settled(3f);
        Assert.True(play.CurSelectCell.Count < GamePlayLayer.BarCapacity, "the revive left the bar full");

        road.Step("the second full bar");
        road.FillTheBar();
        offer = road.OnTop<GameReviveLayer>(GameReviveLayer.NAME);
        road.Game.Seconds(1f);
        road.Step("the revive declined");
        road.Tap("NoVideo", offer);
        road.Game.Until(() => WholeGameRig.Shown<GameFailLayer>(GameFailLayer.NAME) != null, "the loss screen");
        // The gate over its entrance: closed on every frame of it.
        var open = new List<int>();
        for (int frame = 0; frame < 110; frame++)
        {
            if (model.CanTouch) open.Add(frame);
            road.Game.Frames(1);
        }
        Assert.True(open.Count == 0, $"[{variant}] the touch gate was open on frames {string.Join(", ", open)} of the loss screen's entrance.");
        var loss = road.OnTop<GameFailLayer>(GameFailLayer.NAME);
        road.Settled();
        Assert.Equal(coins - GameReviveLayer.ReviveCost, model.MyCoins);
        Assert.Equal(10, model.CurLevel);

        road.Step("the replay");
        road.Tap("ReplayBt", loss);
        road.Game.Until(() => loss.IsDestroyed || !loss.Node.ActiveInHierarchy, "the loss screen to go");
        play = road.BoardOnTop();
        Assert.Empty(play.CurSelectCell);
        road.Settled();
    }
}
