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
            road.WinLevel();
            road.Settled();
            road.Step($"Continue after level {level}");
            road.Tap("ContinueBt", WholeGameRig.WinForm);
        }
    }
}
