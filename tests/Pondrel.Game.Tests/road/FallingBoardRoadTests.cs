using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The falling-board mini-game, entered as a player enters it: the events tab, the level event's card, its map, and
/// the level whose stored mode choice is the falling board; its targets cleared tile by tile up to the win.
/// </summary>
[Collection("GameState")]
public sealed class FallingBoardRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    private static DownGamePlayView? View() =>
        UIManager.GetInstance().GetCachedForm(EventGameLayer.LayerName) is EventGameLayer { View: DownGamePlayView view } && view.Node.ActiveInHierarchy ? view : null;

    /// <summary>The target panel and a first play's help wait for a tap; then the board takes taps.</summary>
    private static void PastTheStart(PlayerRoad road, DownGamePlayView view)
    {
        for (int i = 0; i < 12; i++)
        {
            road.Game.Seconds(1f);
            if (view.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "MaskButton" && n.ActiveInHierarchy) is { } button) road.Game.Tap(button);
            if (view.TouchMask is not { ActiveInHierarchy: true } && !view.GameData.isPause) return;
        }
        throw new InvalidOperationException("The falling board never took taps.");
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_map_level_drawn_as_a_falling_board_plays_its_targets_to_the_win(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 10,
            Prepare = () => BoardRoads.AtTheMapLevel(EventGameMode.DownGame),
        });
        road.ToMainPage();
        road.Step("the map's falling-board level");
        BoardRoads.EnterMapLevel(road.Game);
        var view = View() ?? throw new InvalidOperationException("The map level did not open the falling board.");
        PastTheStart(road, view);
        var data = view.GameData;
        Assert.NotEmpty(data.targets);

        road.Step("the targets");
        for (int guard = 0; guard < 120 && !data.gameOver && data.targets.Any(t => !t.hasCompeleted); guard++)
        {
            var target = data.targets.First(t => !t.hasCompeleted);
            var free = data.Tiles.Where(t => t.state == CellState.CanClick && t.cellObject is { ActiveInHierarchy: true }).ToList();
            var tray = view.SelectedView!.selectedCellList.Select(t => t.imageType).ToList();
            // A pair in the tray made a triple first (the tray's room is what loses the level), then the target's kind;
            // without it on the board, a kind that makes a triple, so the tray never fills.
            int Want(int kind) => (tray.Count(k => k == kind) == 2 ? 10000 : 0) + (kind == target.imageType ? 1000 : 0)
                + (tray.Count(k => k == kind) + free.Count(t => t.imageType == kind) >= 3 ? 100 : 0) + tray.Count(k => k == kind) * 10;
            var tile = free.OrderByDescending(t => Want(t.imageType)).First();
            int progress = target.progress;
            // The board holds the pointer while its columns fall.
            road.Game.Until(() => view.TouchMask is not { ActiveInHierarchy: true } || data.gameOver, "the board to take taps");
            if (data.gameOver) break;
            // A tile flying to the tray may pass over the one wanted: a player waits for it to go by.
            if (!road.CanReach(tile.cellObject!)) { road.Game.Frames(5); continue; }
            // The columns also fall on the board's clock, and the board takes the pointer then, even mid-tap.
            if (!road.Tap(tile.cellObject!, view.TouchMask)) continue;
            road.Game.Seconds(DownGamePlayView.FallSeconds + 0.5f);
            Assert.True(target.progress >= progress, $"[{variant}] the target of kind {target.imageType} went back from {progress} to {target.progress}");
            road.NoErrors();
        }
        Assert.True(data.targets.All(t => t.hasCompeleted), $"[{variant}] the targets were not all met: "
            + string.Join(", ", data.targets.Select(t => $"{t.imageType} {t.progress}/{t.targetCount}"))
            + $"; over {data.gameOver}, clock {data.curTime:0.0} s, kinds {data.CurrentImageTypeCount}, tray [{string.Join(",", view.SelectedView!.selectedCellList.Select(t => t.imageType))}]");
        Assert.True(data.score > 0, $"[{variant}] the triples cleared scored nothing");

        road.Step("the win");
        var won = WinFormOnTop(road);
        // The coins of the win count up into the form's own counter.
        road.Game.Until(() => WholeGameRig.Part(won.Node, "CoinNum").GetComponent<Text>()!.Value
            == PlayerRoad.Model.MyCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), $"the won coins counted ({variant})", 20);
        road.NoErrors();
        road.Tap(WholeGameRig.Part(won.Node, "ContinueBt"));
        road.Game.Until(() => won.IsDestroyed || !won.Node.ActiveInHierarchy, "the level-won form to close");
        road.Settled(2f);
    }

    /// <summary>The pop-ups that come with the win (the piggy bank, a follow prompt) are met one at a time and closed, up to the event's level-won form.</summary>
    private static GameOverLayer_Event WinFormOnTop(PlayerRoad road)
    {
        for (int guard = 0; guard < 20; guard++)
        {
            road.Game.Until(() => WholeGameRig.PopUps().Count > 0, "the win's pop-ups");
            road.Game.Seconds(1.5f);
            var shown = WholeGameRig.PopUps();
            Assert.True(shown.Count <= 1, $"{road.Variant} pop-ups over one another: {string.Join(", ", shown.Select(f => f.Node.Name))}");
            if (shown[^1] is GameOverLayer_Event won && PlayerRoad.Model.CanTouch)
            {
                road.Game.Seconds(1.5f);
                road.AssertOnTop(won);
                return won;
            }
            road.Game.CloseTopPopUp();
            road.Game.Seconds(0.5f);
            // A pop-up that the back key leaves (one waiting for a tap anywhere) is tapped.
            if (shown[^1] is { IsDestroyed: false, Node.ActiveInHierarchy: true } still && still is not GameOverLayer_Event)
                road.Game.Tap(still.Node.SelfAndDescendants().FirstOrDefault(n => n.ActiveInHierarchy && n.Name is "CloseBt" or "Click") ?? still.Node);
        }
        throw new InvalidOperationException("The event's level-won form never came on top.");
    }
}
