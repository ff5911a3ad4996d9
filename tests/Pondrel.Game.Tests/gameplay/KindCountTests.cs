/*
 * Checks how the number of different tile kinds on a board is chosen from the shape's range, the
 * difficulty row, the level and the player's record. Make builds a proxy over a one-shape table
 * and a player-values object; the tests change that object after the build and the proxy reads the
 * new values. Tests that depend on the random draw first find a seed through SeedFor and reseed
 * with it just before the call.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class KindCountTests
{
    private static readonly DifficultyRow Row = new([2, 6, 2], [1.5f, 1f, 0.5f], 1, 2, 3, 1, 5, 5);

    private static (GamePlayDataModelProxy Proxy, InMemoryGamePlayPlayerValues Player) Make(int shape, string first = "3^5", string rand = "8^10", int tiles = 90)
    {
        // The board has tiles / 3 triples, 30 by default, which is also the upper limit on the
        // count of kinds.
        var table = new MemoryShapeTable().Add(shape, BoardFixtures.Rect(tiles / 3, 3), first, rand);
        var player = new InMemoryGamePlayPlayerValues { DiffSource = _ => Row, CurLevel = 10 };
        var proxy = new GamePlayDataModelProxy { PlayerValues = player };
        proxy.LoadMapCellPool(table);
        return (proxy, player);
    }

    /// <summary>The draw r that the count rule sees after a reseed, so each base count can be hit.</summary>
    private static int SeedFor(Func<int, bool> wantR)
    {
        // Only a match ends this search, so the condition must accept some number from 0 to 9. The
        // draw here uses up the seed's first number, so callers must seed again with the result.
        for (int seed = 1; ; seed++)
        {
            GameRandom.InitState(seed);
            if (wantR(GameRandom.Range(0, 10))) return seed;
        }
    }

    /// <summary>
    /// Power 7 and four failures are set to show that they leave the low count of 3 unchanged here.
    /// </summary>
    [Fact]
    public void FirstFiveShapesTakeTheLowCountAsItIs()
    {
        var (proxy, player) = Make(3, "3^4");
        player.CurPlayerPower = 7;
        player.CurLevelFailCount = 4;
        Assert.Equal(3, proxy.GetFirstCircleRandImageTypeByLevel(3, 3));
    }

    [Theory]
    [InlineData(10, 0, 4)]   // low count 3, raised to 4 on levels 6 to 15
    [InlineData(10, 5, 4)]
    [InlineData(10, 9, 5)]
    [InlineData(20, 0, 6)]   // every outcome is raised to 6 from level 16 on
    [InlineData(20, 9, 6)]
    public void BaseCountFollowsTheRatesAndTheLevelClamp(int level, int r, int expected)
    {
        // The row's rates 2, 6 and 2 split the draws: 0 and 1 take the low count, 2 to 7 the
        // middle, 8 and 9 the high. For the range 3^5 that gives 3, 4 and 5 before the level
        // clamp.
        var (proxy, _) = Make(level);
        GameRandom.InitState(SeedFor(x => x == r));
        Assert.Equal(expected, proxy.GetFirstCircleRandImageTypeByLevel(level, level));
    }

    [Theory]
    [InlineData(0.5f, 1, 8)]    // ⌊0.5 − 1⌋ = −1 off the base 9
    [InlineData(1.5f, 0, 10)]
    public void PowerAndFailuresMoveTheCount(float power, int fails, int expected)
    {
        var (proxy, player) = Make(30, "8^9");
        player.CurPlayerPower = power;
        player.CurLevelFailCount = fails;
        // Any draw from 2 to 7 lands in the middle band, whose base is 9 here. Power 1.5 without
        // failures then adds ⌊1.5⌋ = 1 and gives 10.
        GameRandom.InitState(SeedFor(x => x >= 2 && x < 8));
        Assert.Equal(expected, proxy.GetFirstCircleRandImageTypeByLevel(30, 30));
        Assert.Equal(power + 9, player.LastBaseCount);
    }

    [Fact]
    public void CountNeverExceedsTheShapesTriples()
    {
        // Twelve tiles make four triples, so the six kinds asked for are cut to four.
        var (proxy, _) = Make(30, "6^6", tiles: 12);
        Assert.Equal(4, proxy.GetFirstCircleRandImageTypeByLevel(30, 30));
    }

    [Fact]
    public void RepeatedFailuresLowerTheCountStepByStep()
    {
        var (proxy, player) = Make(10);
        proxy.SetImageTypeCount(10);
        // One failure above the row's limit is what sets the lowering off. From 10 the three drops
        // are 1, 2 and 3, and the fourth call stays at 4.
        player.CurLevelFailCount = Row.ResetPowerLevelFail + 1;
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { proxy.CheckImageCountAfterFailByLevel(10); seen.Add(proxy.GetImageTypeCount()); }
        Assert.Equal(new[] { 9, 7, 4, 4 }, seen);
    }

    [Theory]
    [InlineData(8, 6)]
    [InlineData(7, 7)]
    public void LockModeTakesTwoKindsOffLargerCounts(int drawn, int expected)
    {
        var (proxy, player) = Make(30, $"{drawn}^{drawn}");
        // Rates of 10, 0, 0 make every draw take the low count, and the range has equal ends, so
        // no seed is needed.
        player.DiffSource = _ => Row with { BaseImgeCountRate = [10, 0, 0] };
        proxy.GetGameModelInfo().CurGamePlayState = GamePlayState.GameSpecial_2;
        proxy.CheckCurShapeIndexAndImageTypeCountByLevel(30);
        Assert.Equal(expected, proxy.GetImageTypeCount());
        Assert.Equal(expected, player.OnceGameBlocks);
    }

    [Fact]
    public void EasedRangeLastsItsLevelsThenSwitchesOff()
    {
        var (proxy, player) = Make(31);
        player.CurLevel = 300;
        player.CurLevelFailCount = Row.FailSelectFirstRange;
        Assert.True(proxy.CheckFailSelectFirstRange(300));
        Assert.Equal(300, player.SelectFirstRangeTrigger);
        // Clearing the failures shows that the remembered start level, 300, keeps the easing on
        // through 305; at 306 it is reset to -1.
        player.CurLevelFailCount = 0;
        player.CurLevel = 305;
        Assert.True(proxy.CheckFailSelectFirstRange(305));
        player.CurLevel = 306;
        Assert.False(proxy.CheckFailSelectFirstRange(306));
        Assert.Equal(-1, player.SelectFirstRangeTrigger);
    }

    [Fact]
    public void WinsAddPowerByStarsAndEnoughFailuresResetIt()
    {
        var (proxy, player) = Make(30);
        proxy.SetPlayerPowerByLevel(30, 3);
        proxy.SetPlayerPowerByLevel(30, 1);
        // Three stars and one star together add 1.5 + 0.5 from the row's power steps.
        Assert.Equal(2f, player.CurPlayerPower);
        player.CurLevelFailCount = 2;
        Assert.False(proxy.ChecResetPlayerPowerkByDiffLevel(30));
        proxy.CheckReplayFailByDiffLevel(30, 6);
        Assert.True(proxy.ChecResetPlayerPowerkByDiffLevel(30));
        Assert.Equal(0f, player.CurPlayerPower);
    }
}
