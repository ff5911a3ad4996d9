/*
 * Plays whole levels through a PlayRig, from the first tap to a win or a loss, and checks what the
 * game sends and sets up afterwards. Play repeats a cycle of choosing a free tile, tapping it and
 * settling, with Choose picking either sensibly or badly. Each test then runs the rig's clock on
 * before it counts the closing notifications, and sends the follow-up command itself.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>Whole levels played by tapping free tiles, as a player would.</summary>
[Collection("GameState")]
public class WholeLevelTests
{
    /// <summary>Prefers a tile that completes a triple in the bar, then one that pairs, then any.</summary>
    private static CellInfo? Choose(PlayRig rig, bool careless)
    {
        // Copied to a list because the choice below reads the free tiles several times and must
        // see one fixed set.
        var free = rig.Free.ToList();
        if (free.Count == 0) return null;
        // The careless player takes a kind not yet in the bar whenever one is free, which fills
        // the bar with unlike tiles.
        if (careless) return free.OrderBy(c => rig.BarKinds.Contains(c.imageType) ? 1 : 0).First();
        // The remainder is how far a kind is into its next triple: 2 means one more tile completes
        // it.
        var inBar = rig.BarKinds.GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count() % 3);
        var freeOf = free.GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count());
        // Complete a triple first; then a kind whose triple is all in reach; then uncover (upper layers first).
        return free.OrderByDescending(c => inBar.GetValueOrDefault(c.imageType) == 2 ? 100 : 0)
            .ThenByDescending(c => inBar.GetValueOrDefault(c.imageType) + freeOf[c.imageType] >= 3 ? 10 : 0)
            .ThenByDescending(c => c.layerIndex)
            .ThenByDescending(c => inBar.GetValueOrDefault(c.imageType) * 3 + freeOf[c.imageType])
            .First();
    }

    private static void Play(PlayRig rig, bool careless)
    {
        // The cap of 400 rounds ends a game that reaches neither result, so the caller's assertion
        // fails instead of the test hanging.
        for (int guard = 0; guard < 400 && !rig.Layer.IfSuccess && !rig.Layer.IfFail; guard++)
        {
            var c = Choose(rig, careless);
            // With no tile free yet, time still has to pass, so the round settles and looks again.
            if (c == null) { rig.Settle(); continue; }
            rig.Tap(c);
            rig.Settle();
        }
    }

    [Fact]
    public void ASensiblePlayerWinsALevelAndTheNextOneIsSetUp()
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        if (GameStateSandbox.Model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
        // The next level's shape must be in the table before the next-level command is sent; its
        // six tiles are the six free ones expected at the end.
        rig.Shapes.Add(13, BoardFixtures.Rect(6, 1));
        int tiles = rig.Tiles.Count();
        Play(rig, careless: false);
        Assert.True(rig.Layer.IfSuccess, $"fail {rig.Layer.IfFail}, bar {string.Join(",", rig.BarKinds)}, free {rig.Free.Count()}, left {rig.Tiles.Count(c => c.state != CellState.Clear)}, cleared {rig.Layer.ClearCellCount}");
        Assert.Equal(tiles, rig.Layer.ClearCellCount);
        Assert.InRange(rig.Layer.Proxy.GetStarCount(), 1, 3);
        rig.Seconds(3f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL);
        Assert.False(rig.Layer.IfSuccess);
        Assert.Equal(13, rig.Layer.Proxy.GetCurLevel());
        Assert.Equal(6, rig.Free.Count());
    }

    [Fact]
    public void ACarelessPlayerLosesAndIsOfferedTheRevive()
    {
        using var rig = new PlayRig(12, BoardFixtures.Pyramid(9, 4, 2));
        Play(rig, careless: true);
        Assert.True(rig.Layer.IfFail);
        // Seven tiles in the bar is the losing state.
        Assert.Equal(7, rig.Layer.CurSelectCell.Count);
        rig.Seconds(0.6f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE));
        Assert.False(File.Exists(rig.Layer.GamePlayDataFilePath)); // the loss waits for the file to go
        // Declining the revive replays the level afresh.
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY);
        Assert.False(rig.Layer.IfFail);
        Assert.Empty(rig.Layer.CurSelectCell);
    }
}
