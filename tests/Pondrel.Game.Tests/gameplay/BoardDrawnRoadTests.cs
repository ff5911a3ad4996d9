using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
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
    public enum Road { MainLevel, CollectedEvent, EventBoard, RisingRows, FallingBoard }

    public static TheoryData<Road, bool, bool> Cases() => CasesOf(Enum.GetValues<Road>());

    /// <summary>Each of the roads with the banner up and down, in a tall and a wide window.</summary>
    internal static TheoryData<Road, bool, bool> CasesOf(IEnumerable<Road> roads)
    {
        var cases = new TheoryData<Road, bool, bool>();
        foreach (var road in roads)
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
            BoardRoads.AtTheMapLevel(road switch
            {
                Road.RisingRows => EventGameMode.RisingGame,
                Road.FallingBoard => EventGameMode.DownGame,
                _ => EventGameMode.Normal,
            });
        });
        game.ToMainPage();

        EnterBoard(game, road, first: true);
        float bannerRoom = MySdkTool.GetInstance()!.MyGetBannerHeightPx();
        Assert.True(banner == bannerRoom > 0, $"With the banner {(banner ? "filled" : "never filled")} the board keeps {bannerRoom} for it.");
        AssertDrawn(road, "the first board");
        TakeTiles(game, road, 3);
        AssertDrawn(road, "the first board after three taps");

        BoardRoads.LeaveThroughPause(game);

        EnterBoard(game, road, first: false);
        AssertDrawn(road, "the next board");
        TakeTiles(game, road, 3);
        AssertDrawn(road, "the next board after three taps");
    }

    internal static void EnterBoard(WholeGameRig game, Road road, bool first)
    {
        switch (road)
        {
            case Road.MainLevel:
                BoardRoads.EnterMainLevel(game);
                break;
            case Road.CollectedEvent:
                BoardRoads.EnterCollectedEvent(game, first ? 12 : 23);
                break;
            default:
                BoardRoads.EnterMapLevel(game);
                game.DismissPopUps();
                if (GridView() is { } view) StartGridPlay(game, view);
                break;
        }
    }

    /// <summary>The mini-game's view when the level is one; null for a board level.</summary>
    internal static EventGamePlayBaseView? GridView() =>
        UIManager.GetInstance().GetCachedForm(EventGameLayer.LayerName) is EventGameLayer { View: RisingGamePlayView or DownGamePlayView } host ? host.View : null;

    private static List<NewCellInfo> GridTiles(EventGamePlayBaseView view) => view switch
    {
        RisingGamePlayView r => r.GameData.Tiles.ToList(),
        DownGamePlayView d => d.GameData.Tiles.ToList(),
        _ => new List<NewCellInfo>(),
    };

    /// <summary>Past the target panel and a first play's help, which wait for a tap.</summary>
    private static void StartGridPlay(WholeGameRig game, EventGamePlayBaseView view)
    {
        for (int i = 0; i < 12; i++)
        {
            game.Seconds(1f);
            var button = view.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "MaskButton" && n.ActiveInHierarchy);
            if (button != null) game.Tap(button);
            if (view.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "TouchMask") is not { ActiveInHierarchy: true }) return;
        }
    }

    private static void TakeTiles(WholeGameRig game, Road road, int count)
    {
        for (int k = 0; k < count; k++)
        {
            var tile = GridView() is { } view
                ? GridTiles(view).FirstOrDefault(t => t.state == CellState.CanClick)?.cellObject
                : BoardDrawing.Remaining(BoardDrawing.ShownPlayScreen()).First(c => c.state == CellState.CanClick).cellObject;
            if (tile == null) throw new InvalidOperationException($"No tile to take on the {road} board.");
            game.Tap(tile);
            game.Seconds(0.8f);
        }
    }

    private static void AssertDrawn(Road road, string what)
    {
        if (GridView() is { } view)
        {
            var tiles = GridTiles(view);
            var faults = BoardDrawing.GridFaults(tiles, WholeGameRig.Part(view.Node, "MapMask"));
            Assert.True(tiles.Count > 0, $"The {road} board on {what} holds no tiles.");
            Assert.True(faults.Count == 0, $"On {what} of the {road} ({tiles.Count} tiles): " + string.Join("; ", faults.Take(8)));
            return;
        }
        Assert.True(road is Road.MainLevel or Road.CollectedEvent or Road.EventBoard, $"The {road} level did not open its mini-game.");
        var play = BoardDrawing.ShownPlayScreen();
        var boardFaults = BoardDrawing.Faults(play);
        Assert.True(boardFaults.Count == 0, $"On {what} ({BoardDrawing.Remaining(play).Count} tiles): " + string.Join("; ", boardFaults.Take(8)));
    }
}
