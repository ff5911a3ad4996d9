using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.EventGames;
using Pondrel.Game.Tests.Gameplay;
using Xunit.Abstractions;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The live events as a player reaches them: the gift bag's steps; the level event's map from the home entrance and
/// from the events tab, its chest and the picture pieces it brings, its board or its rising rows won and the next
/// level lost; the collected event's box and its first board, and the points the win brings.
/// </summary>
[Collection("GameState")]
public sealed class LiveEventRoadTests(ITestOutputHelper output)
{
    private const int CollectedEventId = 12;
    private static GameGlobalDataModel Model => WholeGameRig.Model;

    public static TheoryData<string> Variants() => RoadVariant.Names();

    /// <summary>
    /// The live events on one road: the gift bag from its entrance, then the level event's map, its chest, its
    /// level won (rising rows in a tall window, a board in a wide one) and its next level lost, then the collected
    /// event's box and first board, a board dealt after the event screens were left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void The_live_events_as_a_player_meets_them(string name)
    {
        var variant = RoadVariant.Named(name);
        bool rising = !variant.Wide;
        using var player = new PlayerRoad(variant, s => s with
        {
            PlayerLevel = 10,
            Prepare = () =>
            {
                // The level event's first six levels won, the seventh drawn in its mode when the player first came to it.
                BoardRoads.AtTheMapLevel(rising ? EventGameMode.RisingGame : EventGameMode.Normal);
                // The collected event's first board as a player met it: a tall tower of stacked layers.
                GameStateSandbox.Model.SetGamePlayStateEvent(CollectedEventId, "1*0*41");
            },
            // The store answers a purchase with a sale.
            DataFolder = dir => File.WriteAllText(Path.Combine(dir, "NativeSdk", "store.json"), "{\"answer\": \"buy\"}"),
        });
        player.ToMainPage();
        var road = new LiveRoad(player);
        foreach (var (chapter, play) in new (string, Action<LiveRoad>)[]
        {
            ("gift bag", GiftBag), ("level event", r => LevelEvent(r, rising)), ("collected event", CollectedEvent),
        })
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            player.Step("the " + chapter);
            play(road);
            output.WriteLine($"[{name}] the {chapter} chapter: {clock.Elapsed.TotalSeconds:F1} s");
        }
    }

    /// <summary>The level event's map twice over, its chest, one level won and the next lost.</summary>
    private static void LevelEvent(LiveRoad road, bool rising)
    {
        var events = EventsDataManager.GetInstance();
        int eventLevel = events.GetCurLevel(BoardRoads.LevelEvent);

        // From the home entrance: the map, with its chest of level 5 and the pictures it brings; its X goes home.
        road.TapButtonOf(GameEventsRun.mInstance!.mIActivityDic[BoardRoads.LevelEvent].mHomeItem!);
        var map = road.Road.OnTop<EventsSelectLevelLayer>("EventsSelectLevelLayer");
        road.ClaimTheMapsChests(map);
        Assert.True(events.IsLevelClaimReward(BoardRoads.LevelEvent, 5), "The chest of level 5 was not claimed.");
        road.TapPart(map.Node, "CloseBtn", 2f);
        road.AtTheMainPage();

        // From the events tab: the card's button, the map again, and its current level.
        road.Road.Tab(GameMainLayer.EventsTab);
        road.TapPart(GameEventsRun.mInstance!.mIActivityDic[BoardRoads.LevelEvent].mEventItem!, "BtnGo", 2f);
        map = road.Road.OnTop<EventsSelectLevelLayer>("EventsSelectLevelLayer");
        road.Tap(map.Node.SelfAndDescendants().First(n => n.Name == "cur" && n.ActiveInHierarchy).Parent!, 3f);
        if (rising) road.PlayTheRisingRowsToTheWin();
        else road.PlayTheEventBoardToTheWin();
        Assert.Equal(eventLevel + 1, events.GetCurLevel(BoardRoads.LevelEvent));

        // Continue goes back to the map, whose next level is lost, whatever mode it came up in.
        var win = WholeGameRig.PopUps().Last(f => f is LevelWonForm);
        road.TapPart(win.Node, "ContinueBt", 3f);
        map = road.Road.OnTop<EventsSelectLevelLayer>("EventsSelectLevelLayer");
        road.Tap(map.Node.SelfAndDescendants().First(n => n.Name == "cur" && n.ActiveInHierarchy).Parent!, 3f);
        road.LoseTheEventLevel();
        Assert.Equal(eventLevel + 1, events.GetCurLevel(BoardRoads.LevelEvent));
    }

    /// <summary>The collected event's full first box, its first board won by taps and the points the win brings into the box.</summary>
    private static void CollectedEvent(LiveRoad road)
    {
        road.ToTheHomeTab();
        var events = EventsDataManager.GetInstance();
        var run = (CollectedEventRun)GameEventsRun.mInstance!.mIActivityDic[CollectedEventId];
        int picture = events.GetCurEventImageId(CollectedEventId);
        int ownedBefore = Model.GetCollectImageFragments(picture).Count;

        // The first box comes full: its reward pop-up grants pieces of the event's picture, and its claim empties the box.
        Assert.Equal($"{events.GetCurLotteryCount(CollectedEventId)}/{CollectedEventRun.BoxPoints}", run.mHomeBoxProgrss!.Value);
        road.TapPart(run.mHomeBox!, "Root", 2f);
        var box = road.OnTop<EventRewardBase>();
        Assert.True(Model.GetCollectImageFragments(picture).Count > ownedBefore, "The box brought no piece of the picture.");
        road.TapPart(box.Node, "Claim", 2f);
        road.AtTheMainPage();
        Assert.Equal(0, events.GetCurLotteryCount(CollectedEventId));
        Assert.Equal($"0/{CollectedEventRun.BoxPoints}", run.mHomeBoxProgrss.Value);

        // Its first level from the home entrance: a tall tower of tiles, every one drawn, won by taps.
        road.TapButtonOf(run.mHomeItem!);
        var win = road.PlayTheEventBoardToTheWin();
        Assert.Equal(2, events.GetCurLevel(CollectedEventId));
        int points = events.GetCurLotteryCount(CollectedEventId);
        Assert.True(points > 0, "The win brought no points.");
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture),
            WholeGameRig.Part(WholeGameRig.Part(win.Node, "CollectCell"), "RCoin").GetComponent<Text>()!.Value);
        Assert.Equal(Model.MyCoins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            WholeGameRig.Part(WholeGameRig.Part(win.Node, "CoinRoot"), "CoinNum").GetComponent<Text>()!.Value);

        // Home: the won points fly into the box, whose bar then reads what the event holds.
        road.TapPart(win.Node, "HomeBt", 4f);
        road.AtTheMainPage();
        road.Game.Until(() => run.mHomeBoxProgrss.Value == $"{points}/{CollectedEventRun.BoxPoints}", "the box to count the won points");
    }

    /// <summary>The gift bag from its home entrance: its free step, then its bought step, each paying what it shows.</summary>
    private static void GiftBag(LiveRoad road)
    {
        road.ToTheHomeTab();
        var bag = GameGiftbagRun.mInstance!.mGiftbagRunDic.Values.Single();

        // The entrance in the home tab's right column opens the bag, whose first step is free and the next locked.
        road.Tap(bag.mMainItem!);
        var form = road.OnTop<EventGiftbagLayer>();
        var rows = form.Node.SelfAndDescendants().Where(n => n.Name.StartsWith("GiftbagItem", StringComparison.Ordinal) && n.ActiveInHierarchy).ToList();
        Assert.True(rows.Count >= 2, "The bag shows fewer than two steps.");
        int coins = Model.MyCoins, hints = Model.GamePropHit;
        // The next step unlocks (its padlock opens) before it takes a tap.
        road.TapPart(rows[0], "freeBtn", 3.5f);
        Assert.Equal((coins + 100, hints + 1), (Model.MyCoins, Model.GamePropHit));
        // A claimed step shows as claimed, or leaves the window of three rows to the steps still to come.
        Assert.True(!rows[0].ActiveInHierarchy || WholeGameRig.Part(rows[0], "claimed").ActiveInHierarchy, "The free step does not show as claimed.");

        // The bought step: the store's answer pays it, and the step shows claimed.
        coins = Model.MyCoins;
        road.TapPart(rows[1], "buyBtn", 3f);
        road.Game.Until(() => Model.MyCoins == coins + 800, "the bought step's coins");
        road.Game.DismissPopUps();
        road.AtTheMainPage();
    }
}
