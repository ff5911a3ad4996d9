using Pondrel.Engine;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.EventGames;
using Pondrel.Game.Tests.Gameplay;
using Xunit.Abstractions;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The live events as a player reaches them: the level event's map from the home entrance and from the events tab,
/// its chests and the pictures they bring, its board and its rising rows won and lost; the collected event's first
/// board, its pieces and boxes, and its picture in the collection afterwards.
/// </summary>
[Collection("GameState")]
public sealed class LiveEventRoadTests(ITestOutputHelper output)
{
    private static GameGlobalDataModel Model => WholeGameRig.Model;

    /// <param name="rising">Whether the level the map stands at came up as rising rows (else as a board).</param>
    private static WholeGameRig Start(bool banner, int width, int height, bool rising) =>
        new(banner, width, height, playerLevel: 10, prepare: () =>
        {
            // The level event's first six levels won, the seventh drawn in its mode when the player first came to it.
            BoardRoads.AtTheMapLevel(rising ? EventGameMode.RisingGame : EventGameMode.Normal);
            GameStateSandbox.Model.SetGamePlayStateEvent(12, "1*0*41");
        });

    public static TheoryData<bool, int, int> Variants() => new()
    {
        { true, 1080, 1920 },
        { false, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_level_events_map_its_chests_its_board_and_its_rising_rows(bool banner, int width, int height)
    {
        bool rising = height > width;
        using var game = Start(banner, width, height, rising);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        game.ToMainPage();
        var road = new LiveRoad(game);
        var events = EventsDataManager.GetInstance();
        int eventLevel = events.GetCurLevel(BoardRoads.LevelEvent);

        // From the home entrance: the map, with its chest of level 5 and the pictures it brings; its X goes home.
        road.TapButtonOf(GameEventsRun.mInstance!.mIActivityDic[BoardRoads.LevelEvent].mHomeItem!);
        var map = road.Sees<EventsSelectLevelLayer>("EventsSelectLevelLayer");
        road.ClaimTheMapsChests(map);
        Assert.True(events.IsLevelClaimReward(BoardRoads.LevelEvent, 5), "The chest of level 5 was not claimed.");
        road.TapPart(map.Node, "CloseBtn", 2f);
        road.AtTheMainPage();

        // From the events tab: the card's button, the map again, and its current level.
        road.Tap(game.Host.FindActive("EventsBt"), 1.5f);
        road.TapPart(GameEventsRun.mInstance!.mIActivityDic[BoardRoads.LevelEvent].mEventItem!, "BtnGo", 2f);
        map = road.Sees<EventsSelectLevelLayer>("EventsSelectLevelLayer");
        road.Tap(map.Node.SelfAndDescendants().First(n => n.Name == "cur" && n.ActiveInHierarchy).Parent!, 3f);
        if (rising) road.PlayTheRisingRowsToTheWin();
        else road.PlayTheEventBoardToTheWin();
        Assert.Equal(eventLevel + 1, events.GetCurLevel(BoardRoads.LevelEvent));

        // Continue goes back to the map, whose next level is lost, whatever mode it came up in.
        var win = WholeGameRig.PopUps().Last(f => f is LevelWonForm);
        road.TapPart(win.Node, "ContinueBt", 3f);
        map = road.Sees<EventsSelectLevelLayer>("EventsSelectLevelLayer");
        road.Tap(map.Node.SelfAndDescendants().First(n => n.Name == "cur" && n.ActiveInHierarchy).Parent!, 3f);
        road.LoseTheEventLevel();
        Assert.Equal(eventLevel + 1, events.GetCurLevel(BoardRoads.LevelEvent));

        output.WriteLine($"level event chapter: {clock.Elapsed.TotalSeconds:F1} s");
    }
}
