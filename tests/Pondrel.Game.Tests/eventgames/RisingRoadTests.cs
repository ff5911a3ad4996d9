using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>
/// The rising-rows mini-game on the whole game, entered as a player enters it: an event board played and left
/// first, then the events tab, the level event's card, its map and its level 7 (drawn as rising rows), with the
/// banner up and down.
/// </summary>
[Collection("GameState")]
public sealed class RisingRoadTests
{
    private static WholeGameRig StartAtTheRisingLevel(bool banner)
    {
        var game = new WholeGameRig(banner, playerLevel: 10, prepare: () =>
        {
            // The seventh level drew rising rows when the player first came to it.
            BoardRoads.AtTheMapLevel(EventGameMode.RisingGame);
            GameStateSandbox.Model.SetGamePlayStateEvent(12, "1*0*41");
        });
        game.ToMainPage();
        // An event board played a little and left through its pause pop-up.
        BoardRoads.EnterCollectedEvent(game, 12);
        var free = BoardDrawing.Remaining(BoardDrawing.ShownPlayScreen()).First(c => c.state == CellState.CanClick);
        game.Tap(free.cellObject!);
        game.Seconds(0.8f);
        BoardRoads.LeaveThroughPause(game);
        BoardRoads.EnterMapLevel(game);
        Assert.NotNull(RisingPlay.View());
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taps_reach_the_tray_triples_clear_and_score_the_rows_rise_and_the_level_is_won(bool banner)
    {
        using var game = StartAtTheRisingLevel(banner);
        var view = RisingPlay.View()!;
        RisingPlay.PastTheGoalTutorial(game, view);
        var d = view.GameData;

        RisingPlay.TrayBetweenBoardAndBar(view);

        // Full rows of eight, every tile drawn.
        for (int y = 0; y < d.sizeH; y++)
        {
            int inRow = Enumerable.Range(0, d.sizeW).Count(x => d.mapInfo[x, y] != null);
            Assert.True(inRow is 0 or 8, $"Row {y} holds {inRow} tiles.");
        }
        Assert.All(RisingPlay.BoardTiles(view), t => Assert.True(t.cellObject is { IsDestroyed: false, ActiveInHierarchy: true } n && n.FindDirect("bg") != null,
            $"The tile at {t.x},{t.y} is not drawn."));

        // The rows rise.
        var watched = RisingPlay.BoardTiles(view)[0];
        float before = watched.cellObject!.Position.Y;
        game.Seconds(1f);
        Assert.True(watched.cellObject!.Position.Y > before + 5, "The rows do not rise.");

        RisingPlay.ATapTakesATileIntoTheTray(game, view);

        // Triples clear and score, up to the win.
        RisingPlay.PlayToTheWin(game, view);
        // The win's prompts come first (rating, notifications); each is answered "later".
        static bool WinFormShown() => WholeGameRig.PopUps().Any(f => f is GameOverLayer_Event);
        for (int i = 0; i < 30 && !WinFormShown(); i++)
        {
            game.Seconds(1f);
            if (WholeGameRig.PopUps().LastOrDefault() is { } top && top is not GameOverLayer_Event) { game.Backend.PressBack(); game.Frames(2); }
        }
        Assert.True(WinFormShown(), "The event level's win form did not open.");
        Assert.DoesNotContain(game.Warnings, w => w.Contains("移除错误", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_tray_loses_the_level_through_the_revive_offer(bool banner)
    {
        using var game = StartAtTheRisingLevel(banner);
        var view = RisingPlay.View()!;
        RisingPlay.PastTheGoalTutorial(game, view);
        RisingPlay.FillTheTray(game, view);
        game.Until(() => WholeGameRig.Shown<GameReviveLayer>(GameReviveLayer.NAME) != null, "the revive offer");
        game.Seconds(1f);
        game.Tap(WholeGameRig.Part(WholeGameRig.Shown<GameReviveLayer>(GameReviveLayer.NAME)!.Node, "NoVideo"));
        game.Until(() => WholeGameRig.Shown<GameFailLayer>(GameFailLayer.NAME) != null, "the loss screen");
        Assert.DoesNotContain(game.Warnings, w => w.Contains("移除错误", StringComparison.Ordinal));
    }
}
