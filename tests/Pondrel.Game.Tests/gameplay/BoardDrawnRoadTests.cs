using Pondrel.Engine;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// Every tile a board holds is on screen (or truly under drawn ones), on the boards a player reaches from the main
/// page, with the banner up and down, in a tall and a wide window: a first board, and one played after another was
/// left through the pause pop-up.
/// </summary>
[Collection("GameState")]
public sealed class BoardDrawnRoadTests
{
    public enum Road { MainLevel, CollectedEvent }

    public static TheoryData<Road, bool, bool> Cases()
    {
        var cases = new TheoryData<Road, bool, bool>();
        foreach (var road in Enum.GetValues<Road>())
            foreach (bool banner in new[] { true, false })
                foreach (bool wide in new[] { false, true })
                    cases.Add(road, banner, wide);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_remaining_tile_is_drawn_or_covered_on_the_first_board_and_on_the_next(Road road, bool banner, bool wide)
    {
        using var game = new WholeGameRig(banner, width: wide ? 1920 : 1080, height: wide ? 1080 : 1920, playerLevel: 10, prepare: () =>
        {
            // The collected events' first levels as a player met them: a tower of stacked layers, then a ring.
            GameStateSandbox.Model.SetGamePlayStateEvent(12, "1*0*41");
            GameStateSandbox.Model.SetGamePlayStateEvent(23, "1*0*32");
        });
        game.ToMainPage();

        EnterBoard(game, road, first: true);
        AssertDrawn("the first board");
        TakeFreeTiles(game, 3);
        AssertDrawn("the first board after three taps");

        game.Tap("PauseBt");
        game.Seconds(0.8f);
        game.Tap("Home");
        game.Seconds(2f);
        game.DismissPopUps();

        EnterBoard(game, road, first: false);
        AssertDrawn("the next board");
        TakeFreeTiles(game, 3);
        AssertDrawn("the next board after three taps");
    }

    private static void EnterBoard(WholeGameRig game, Road road, bool first)
    {
        switch (road)
        {
            case Road.MainLevel:
                game.Tap("PlayBt");
                break;
            case Road.CollectedEvent:
                var entrance = GameEventsRun.mInstance!.mIActivityDic[first ? 12 : 23].mHomeItem!;
                game.Tap(entrance.SelfAndDescendants().First(n => n.GetComponent<Button>() != null && n.ActiveInHierarchy));
                break;
        }
        game.Until(() => WholeGameRig.PopUps().Count == 0 && BoardDrawing.Remaining(BoardDrawing.ShownPlayScreen()).Count > 0, "the board");
        // The tiles fly in and settle.
        game.Seconds(3f);
        game.DismissPopUps();
    }

    private static void TakeFreeTiles(WholeGameRig game, int count)
    {
        for (int k = 0; k < count; k++)
        {
            var free = BoardDrawing.Remaining(BoardDrawing.ShownPlayScreen()).First(c => c.state == CellState.CanClick);
            game.Tap(free.cellObject!);
            game.Seconds(0.8f);
        }
    }

    private static void AssertDrawn(string what)
    {
        var play = BoardDrawing.ShownPlayScreen();
        var faults = BoardDrawing.Faults(play);
        Assert.True(faults.Count == 0, $"On {what} ({BoardDrawing.Remaining(play).Count} tiles): " + string.Join("; ", faults.Take(8)));
    }
}
