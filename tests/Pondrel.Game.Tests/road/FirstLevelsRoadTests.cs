using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// A new player's first launch, from a fresh data folder, through the levels where each tutorial and each booster
/// first comes: level 1 led tile by tile, the hint, shuffle and undo taught on levels 2 to 4, all boosters on level 5
/// and the extra slot on level 8, each won and its win's pop-ups met one at a time.
/// </summary>
[Collection("GameState")]
public sealed class FirstLevelsRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_new_player_plays_from_the_first_launch_through_every_tutorial(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant));
        road.Step("the first launch");
        // A first launch goes straight into level 1, led by its tutorial.
        road.Game.Until(() => road.Game.Play is { } p && p.Proxy.Data.CurPlayShapeData.Count > 0, "level 1's board");
        Assert.Equal(1, PlayerRoad.Model.CurLevel);
        Assert.Equal(road.Variant.Language, PlayerRoad.Model.CurLanguage);
        road.Settled(3f);

        for (int level = 1; level <= 8; level++)
        {
            var met = road.WinLevel();
            road.Settled();
            // The sixth win asks the player to keep the progress in the cloud, in its turn among the win's pop-ups.
            if (level == 6) Assert.Contains(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, met);
            if (level == 3)
            {
                // The collection over the win form counts the coins just won.
                road.Step("the collection from the win form");
                road.Tap("ThemeBt", WholeGameRig.WinForm);
                var collection = road.OnTop(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER);
                road.Game.Seconds(1f);
                road.Counters();
                road.BackCloses(collection);
                road.Game.Until(() => WholeGameRig.WinFormFree, "the win form again");
            }
            if (level == 8) break;
            road.Step($"Continue after level {level}");
            road.Tap("ContinueBt", WholeGameRig.WinForm);
        }

        // The first visit home, and the pop-ups it has saved up for the player.
        road.Step("home after level 8");
        road.Tap("HomeBt", WholeGameRig.WinForm);
        road.Game.Until(() => WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, "the main page");
        Assert.NotEmpty(road.MeetHomePopUps());
        road.AssertOnTop(WholeGameRig.Find<GameMainLayer>()!);
        road.Settled();
        Assert.Equal(9, PlayerRoad.Model.CurLevel);
    }
}
