using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>A rising-rows level played by taps on the whole game, as a player plays it.</summary>
internal static class RisingPlay
{
    /// <summary>The rising-rows view on screen, if any.</summary>
    public static RisingGamePlayView? View() =>
        Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).Select(n => n.GetComponent<RisingGamePlayView>())
            .FirstOrDefault(v => v != null && !v.IsDestroyed && v.Node.ActiveInHierarchy);

    /// <summary>The target panel goes by itself; the goal tutorial waits for a tap anywhere.</summary>
    public static void PastTheGoalTutorial(WholeGameRig game, RisingGamePlayView view)
    {
        game.Until(() => view.Node.SelfAndDescendants().Any(n => n.Name == "MaskButton" && n.ActiveInHierarchy) || !view.GameData.isPause, "the goal tutorial");
        var button = view.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "MaskButton" && n.ActiveInHierarchy);
        if (button != null) game.Tap(button);
        game.Until(() => !view.GameData.isPause && view.GameData.hasStarted, "play to begin");
    }

    /// <summary>The tiles on the grid that take a tap.</summary>
    public static List<NewCellInfo> BoardTiles(RisingGamePlayView view)
    {
        var d = view.GameData;
        var tiles = new List<NewCellInfo>();
        for (int y = 0; y < d.sizeH; y++)
            for (int x = 0; x < d.sizeW; x++)
                if (d.mapInfo[x, y] is { state: CellState.CanClick } t) tiles.Add(t);
        return tiles;
    }

    /// <summary>Taps triples of one kind (the kind the tray holds most of first) until the goal score is reached.</summary>
    public static void PlayToTheWin(WholeGameRig game, RisingGamePlayView view)
    {
        var d = view.GameData;
        for (int guard = 0; guard < 200 && !d.gameWin; guard++)
        {
            var kind = BoardTiles(view).GroupBy(t => t.imageType)
                .OrderByDescending(g => view.SelectedView!.selectedCellList.Count(s => s.imageType == g.Key))
                .FirstOrDefault(g => g.Count() + view.SelectedView!.selectedCellList.Count(s => s.imageType == g.Key) >= 3);
            if (kind == null) { game.Seconds(0.5f); continue; }
            int need = 3 - view.SelectedView!.selectedCellList.Count(s => s.imageType == kind.Key);
            int scored = d.score;
            foreach (var t in kind.Take(need).ToList())
            {
                if (t.state == CellState.CanNotClick || t.cellObject == null) continue;
                game.Tap(t.cellObject);
                game.Seconds(0.3f);
            }
            // The triple clears once its tiles have landed in the tray.
            for (int wait = 0; wait < 180 && d.score == scored && !d.gameWin; wait++) game.Frames(1);
        }
        Assert.True(d.gameWin, $"The level was not won: score {d.score * 10} of {d.targetScore}.");
    }

    /// <summary>Fills the tray with seven kinds that make no triple.</summary>
    public static void FillTheTray(WholeGameRig game, RisingGamePlayView view)
    {
        var kinds = new HashSet<int>();
        for (int k = 0; k < 7; k++)
        {
            var tile = BoardTiles(view).First(t => !kinds.Contains(t.imageType) && view.SelectedView!.selectedCellList.All(s => s.imageType != t.imageType));
            kinds.Add(tile.imageType);
            game.Tap(tile.cellObject!);
            game.Seconds(0.4f);
        }
    }

    /// <summary>The tray lies between the board and the booster bar (they may touch at their edges).</summary>
    public static void TrayBetweenBoardAndBar(RisingGamePlayView view)
    {
        RectF Rect(string name) => WholeGameRig.Part(view.Node, name).GetComponent<RectTransform>()!.WorldRect;
        var tray = Rect("SelectedCellView");
        var bar = Rect("HelpItemRoot");
        var board = Rect("MapMask");
        Assert.True(tray.Center.Y > bar.YMax && tray.Center.Y < board.Y, $"The tray {tray} is not between the booster bar {bar} and the board {board}.");
    }

    /// <summary>A tap on a tile takes it off the board into the tray; its node leaves the board with it.</summary>
    public static void ATapTakesATileIntoTheTray(WholeGameRig game, RisingGamePlayView view)
    {
        var first = BoardTiles(view)[0];
        int kind = first.imageType;
        var node = first.cellObject!;
        game.Tap(node);
        game.Seconds(0.6f);
        Assert.Contains(view.SelectedView!.selectedCellList, t => t.imageType == kind);
        Assert.DoesNotContain(BoardTiles(view), t => ReferenceEquals(t, first));
        Assert.False(node.ActiveInHierarchy && node.Parent == view.MapRoot, "The tapped tile stays on the board.");
    }
}
