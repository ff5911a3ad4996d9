using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>A collected event's board dealt with face-down tiles, played to the win by taps from its home bubble.</summary>
[Collection("GameState")]
public sealed class FaceDownBoardRoadTests
{
    [Fact]
    public void A_board_of_face_down_tiles_is_won_by_tapping_each_one_up_and_then_into_the_bar()
    {
        using var game = new WholeGameRig(banner: true, playerLevel: 10,
            prepare: () => GameStateSandbox.Model.SetGamePlayStateEvent(12, "1*" + (int)GamePlayState.GameSpecial_1 + "*41"));
        game.ToMainPage();
        BoardRoads.EnterCollectedEvent(game, 12);
        var play = BoardDrawing.ShownPlayScreen();
        Assert.Equal(GamePlayState.GameSpecial_1, play.Proxy.GetGameModelInfo().CurGamePlayState);
        var tiles = play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state is CellState.CanClick or CellState.CanNotClick).ToList();
        Assert.Contains(tiles, c => c.cellType == CellType.Special_1);
        // Every tile face down: no free tile goes to the bar at its first tap.
        foreach (var c in tiles.Where(c => c.cellType == CellType.Normal))
        {
            c.SetSpecial_1(play.Proxy.GetSpecial_1());
            play.SpecialList(CellType.Special_1).Add(c);
        }
        game.WinLevel();
        Assert.True(play.IfSuccess);
    }
}
