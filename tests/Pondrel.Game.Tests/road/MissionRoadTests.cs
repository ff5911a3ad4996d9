using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The missions tab of a player whose stars reached the track's first items: each claim button on screen is tapped,
/// its reward shown on top and closed, the item claimed and the counters grown by it.
/// </summary>
[Collection("GameState")]
public sealed class MissionRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_items_the_stars_reached_are_claimed_one_after_another(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 12,
            Prepare = () => GameStateSandbox.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 33),
        });
        var model = PlayerRoad.Model;
        road.ToMainPage();
        road.Tab(GameMainLayer.MissionTab);
        road.Game.DismissPopUps();
        var track = WholeGameRig.Find<GameMissionLayer>()!;
        int claims = 0;
        for (int guard = 0; guard < 8; guard++)
        {
            var claim = track.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == "Claim" && n.ActiveInHierarchy);
            if (claim == null) break;
            road.Step($"claim {claims + 1} on the track");
            int progress = MissionDataModel.GetInstance().MyClaimProgress, coins = model.MyCoins;
            road.Tap(claim);
            claims++;
            road.Game.Seconds(1.5f);
            Assert.True(MissionDataModel.GetInstance().MyClaimProgress > progress, $"[{variant}] the claim stored nothing.");
            // The reward shown for it, on top, closed with the back key.
            for (int i = 0; i < 4 && PlayerRoad.TopPopUp() is { } reward; i++)
            {
                road.BackCloses(reward);
                road.Game.Seconds(1f);
            }
            road.Settled(2f);
            Assert.True(model.MyCoins >= coins);
        }
        Assert.True(claims >= 2, $"[{variant}] the track offered {claims} claims for 33 stars.");
    }
}
