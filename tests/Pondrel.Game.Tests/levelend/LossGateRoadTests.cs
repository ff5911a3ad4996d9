using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// The shared touch gate over the loss screen's entrance, on the whole game: a level lost by filling the bar, the
/// revive offer declined or left to run out, then the gate read on every frame of the loss screen's first seconds.
/// </summary>
[Collection("GameState")]
public sealed class LossGateRoadTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_gate_stays_closed_through_the_loss_screens_entrance_and_opens_after_it(bool eventLevel, bool declined)
    {
        // The collected event's first board as a player met it (a board of its own variant would open its help first).
        using var game = new WholeGameRig(banner: true, playerLevel: 10, prepare: () => GameStateSandbox.Model.SetGamePlayStateEvent(12, "1*0*41"));
        game.ToMainPage();
        if (eventLevel) BoardRoads.EnterCollectedEvent(game, 12);
        else BoardRoads.EnterMainLevel(game);

        FillTheBar(game);
        game.Until(() => WholeGameRig.Shown<GameReviveLayer>(GameReviveLayer.NAME) != null, "the revive offer");
        game.Seconds(1f);
        var offer = WholeGameRig.Shown<GameReviveLayer>(GameReviveLayer.NAME)!;
        if (declined) game.Tap(WholeGameRig.Part(offer.Node, "NoVideo"));
        else
        {
            // Frame by frame up to the end of the countdown.
            game.Until(() => offer.IsDestroyed, "the countdown's end");
        }

        var model = WholeGameRig.Model;
        var open = new List<int>();
        int frames = 0;
        game.Until(() => WholeGameRig.Shown<GameFailLayer>(GameFailLayer.NAME) != null, "the loss screen");
        Assert.True(offer.IsDestroyed);
        // Its entrance lasts 2.0 s: the gate is closed on each of its frames but the few before the end.
        for (float t = 0; t < 1.9f; t += 1f / 60f, frames++)
        {
            if (model.CanTouch) open.Add(frames);
            game.Frames(1);
        }
        Assert.True(open.Count == 0, $"The gate was open on frames {string.Join(", ", open)} of the loss screen's entrance.");
        game.Seconds(0.3f);
        Assert.True(model.CanTouch);
        Assert.NotNull(WholeGameRig.Shown<GameFailLayer>(GameFailLayer.NAME));
    }

    /// <summary>Seven free tiles, no three alike: the bar fills without a triple.</summary>
    private static void FillTheBar(WholeGameRig game)
    {
        var play = BoardDrawing.ShownPlayScreen();
        var line = WinningLine.FillWithoutTriple(play.Proxy.Data.CurPlayShapeData, play.CurSelectCell.Select(c => c.imageType), 7 - play.CurSelectCell.Count);
        if (line.Count == 0) throw new InvalidOperationException("No free tile keeps the bar without a triple.");
        foreach (var tile in line)
        {
            game.Tap(tile.cellObject!);
            game.Seconds(0.6f);
        }
    }
}
