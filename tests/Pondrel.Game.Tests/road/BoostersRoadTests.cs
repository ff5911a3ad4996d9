using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The three boosters on a board, as a player with one of each spends them: the hint clears a kind, the shuffle
/// deals the board anew, the undo takes the last tile back; each spends one and its count says so. With none left
/// the button opens the shop's panel over the board, which the back key closes.
/// </summary>
[Collection("GameState")]
public sealed class BoostersRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_booster_spends_one_and_an_empty_one_opens_the_shop_over_the_board(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 12,
            Prepare = () =>
            {
                GameStateSandbox.Store.SetIntForKey(GameDef.HIT_CHANCE, 1);
                GameStateSandbox.Store.SetIntForKey(GameDef.SHUFFLE_CHANCE, 1);
                GameStateSandbox.Store.SetIntForKey(GameDef.BACK_CHANCE, 1);
            },
        });
        var model = PlayerRoad.Model;
        road.ToMainPage();
        var play = road.PlayFromHome();

        road.Step("the hint");
        int left = BoardDrawing.Remaining(play).Count;
        road.Tap("HitBt", play);
        road.Game.Seconds(2.5f);
        Assert.Equal(0, model.GamePropHit);
        Assert.True(BoardDrawing.Remaining(play).Count <= left - 3 || play.CurSelectCell.Count > 0, $"[{variant}] the hint took no tile.");
        road.Settled();

        road.Step("the shuffle");
        var before = BoardDrawing.Remaining(play).ToDictionary(c => c, c => c.imageType);
        road.Tap("ShuffleBt", play);
        road.Game.Seconds(2.5f);
        Assert.Equal(0, model.GamePropShuffle);
        Assert.Contains(before, kv => kv.Key.imageType != kv.Value);
        road.BoardOnTop();
        road.Settled();

        road.Step("the undo");
        int barBefore = play.CurSelectCell.Count;
        var tile = BoardDrawing.Remaining(play).First(c => c.state == CellState.CanClick
            && play.CurSelectCell.Count(b => b.imageType == c.imageType) < 2);
        road.Tap(tile.cellObject!);
        road.Game.Seconds(1f);
        Assert.Equal(barBefore + 1, play.CurSelectCell.Count);
        Assert.DoesNotContain(tile, BoardDrawing.Remaining(play));
        road.Tap("FrontStepBt", play);
        road.Game.Seconds(1.5f);
        Assert.Equal(0, model.GamePropBack);
        Assert.Equal(barBefore, play.CurSelectCell.Count);
        Assert.Contains(tile, BoardDrawing.Remaining(play));
        road.Settled();

        road.Step("the hint with none left");
        road.Tap("HitBt", play);
        var shop = road.OnTop(GamePlayLayer.ShopPanelForm, 10);
        road.Game.Seconds(1f);
        road.BackCloses(shop);
        road.Game.Seconds(1f);
        road.BoardOnTop();
        road.Settled();
    }
}
