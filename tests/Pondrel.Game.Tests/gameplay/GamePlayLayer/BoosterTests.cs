/*
 * Plays the hint, shuffle, undo, revive, extra seat and level skip on a real play layer held by a
 * PlayRig. A test writes the booster stock into the sandbox store, deals known kinds onto the
 * tiles, taps some into the bar and then calls the layer's click handler. It steps the rig by
 * Frames, Seconds or Settle until the flights and locks are where it needs them, and reads the
 * bar, tile states, stock and lock times. The store, the model and the analytics probe are static,
 * so the class sits in the "GameState" collection, whose tests xUnit does not run in parallel with
 * one another.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

[Collection("GameState")]
public class BoosterTests
{
    private const int Level = 12;

    /// <summary>
    /// All three boosters get the same stock, so a paid use shows as one counter a step below the
    /// others: 5 becomes 4 for the one used.
    /// </summary>
    private static PlayRig Rig(string shape, int level = Level, int boosters = 5) => new(level, shape, _ =>
    {
        GameStateSandbox.Store.SetIntForKey(GameDef.HIT_CHANCE, boosters);
        GameStateSandbox.Store.SetIntForKey(GameDef.SHUFFLE_CHANCE, boosters);
        GameStateSandbox.Store.SetIntForKey(GameDef.BACK_CHANCE, boosters);
    });

    /// <summary>Gives layer 0's tiles the kinds listed, left to right (the rest kind 20).</summary>
    private static List<CellInfo> Deal(PlayRig rig, params int[] kinds)
    {
        // Writes to the board's own CellInfo objects, so t[i] in a test is the tile that the layer
        // plays with. Kinds past the end of the list are ignored, and higher layers keep what they
        // were dealt.
        var tiles = rig.Board[0].mapData;
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = i < kinds.Length ? kinds[i] : 20;
        return tiles;
    }

    private static List<(string Stream, int Id, object? Value)> WatchAnalytics()
    {
        // The probe is static and goes on adding to this list until it is cleared, so a caller
        // sets it back to null in a finally block.
        var seen = new List<(string, int, object?)>();
        MySdkTool.AnalyticsProbe = (s, id, v) => seen.Add((s, id, v));
        return seen;
    }

    /// <summary>
    /// The free level is tested before the count: level 2 with a count of 0 gives the infinity
    /// sign, while level 12 with the same 0 gives a plus. Three digits drop the size from 40 to 30,
    /// and only the two signs are shifted.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, "∞", 50f, 2f)]
    [InlineData(12, 2, 0, "+", 40f, 3f)]
    [InlineData(12, 2, 7, "7", 40f, 0f)]
    [InlineData(12, 2, 120, "120", 30f, 0f)]
    [InlineData(3, 2, 1, "1", 40f, 0f)]
    public void CountLabels(int level, int freeLevel, int count, string text, float size, float offset) =>
        Assert.Equal((text, size, offset), GamePlayLayer.CountLabel(level, freeLevel, count));

    [Theory]
    [InlineData("hint", 2)]
    [InlineData("shuffle", 3)]
    [InlineData("undo", 4)]
    public void ACountOfZeroOpensTheShopPanelOnItsPageAndUsesNothing(string booster, int index)
    {
        using var rig = Rig(BoardFixtures.Rect(12, 1), boosters: 0);
        var t = Deal(rig, 1, 2, 3);
        // One tile in the bar gives the undo something to take back and the hint a kind to
        // complete, so a refusal can only come from the empty stock.
        rig.Tap(t[0]);
        rig.Settle();
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        // ToArray copies the kinds now; a lazy query would be read after the press and would match
        // itself even if a shuffle had run.
        var kinds = rig.Tiles.Select(c => c.imageType).ToArray();
        Action press = booster switch
        {
            "hint" => () => rig.Layer.HitCellClickFunc(null),
            "shuffle" => () => rig.Layer.ShuffleClickFunc(null),
            _ => () => rig.Layer.BackFrontStepClickFunc(null),
        };
        press();
        rig.Settle();
        Assert.Equal(new[] { GamePlayLayer.ShopPanelForm }, opened);
        Assert.Equal(index, rig.Layer.LastShopIndex);
        Assert.Equal(new[] { 1 }, rig.BarKinds);
        Assert.Equal(kinds, rig.Tiles.Select(c => c.imageType).ToArray());
        // The sum is zero only if no booster has started its lock, so the refused press leaves the
        // others usable.
        Assert.Equal(0f, rig.Layer.HitLockTime + rig.Layer.ShuffleLockTime + rig.Layer.BackLockTime);
    }

    [Theory]
    [InlineData(2, "hint")]
    [InlineData(3, "shuffle")]
    [InlineData(4, "undo")]
    public void AtItsFreeLevelABoosterShowsInfinityCostsNothingAndSendsNoAnalytics(int level, string booster)
    {
        using var rig = Rig(BoardFixtures.Rect(12, 1), level, boosters: 0);
        // CheckChance finds its labels by node name under the layer, so the test hangs a bare one
        // there with the name that belongs to the booster.
        var label = new Node(booster == "hint" ? "HitNum" : booster == "shuffle" ? "ShuNum" : "FrontNum");
        label.SetParent(rig.Layer.Node);
        var text = label.AddComponent<Text>();
        rig.Layer.CheckChance();
        Assert.Equal("∞", text.Value);

        // With t[0] in the bar the hint has to skip t[2] and take t[1] and t[3], the other two of
        // kind 1.
        var t = Deal(rig, 1, 1, 2, 1);
        rig.Tap(t[0]);
        rig.Settle();
        var seen = WatchAnalytics();
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        try
        {
            if (booster == "hint") rig.Layer.HitCellClickFunc(null);
            else if (booster == "shuffle") rig.Layer.ShuffleClickFunc(null);
            else rig.Layer.BackFrontStepClickFunc(null);
            rig.Seconds(1f);
            rig.Settle();
        }
        finally { MySdkTool.AnalyticsProbe = null; }
        Assert.Empty(opened);
        Assert.DoesNotContain(seen, e => e.Stream == "TGA" && e.Id is 9 or 10 or 11 or 34);
        if (booster == "hint") Assert.Empty(rig.BarKinds); // the pair was completed and cleared
        if (booster == "undo") Assert.Equal(CellState.CanClick, t[0].state);
    }

    [Fact]
    public void APaidHintSpendsOneAndReportsItsEvents()
    {
        using var rig = Rig(BoardFixtures.Rect(12, 1), boosters: 3);
        Deal(rig, 4, 4, 4);
        // Past the board's entry, so the hinted tiles fly from their places.
        rig.Seconds(2f);
        // Watching starts after the tiles are dealt and the entry is over, so the list holds what
        // the hint itself sends.
        var seen = WatchAnalytics();
        try
        {
            rig.Layer.HitCellClickFunc(null);
            rig.Settle();
        }
        finally { MySdkTool.AnalyticsProbe = null; }
        Assert.Equal(2, GameStateSandbox.Model.GamePropHit);
        // Event 11 carries the level and event 34 the kind that was hinted, here 4.
        Assert.Contains(("TGA", 11, (object?)Level), seen);
        Assert.Contains(("TGA", 34, (object?)4), seen);
        Assert.Equal(3, rig.Layer.ClearCellCount);
        // The cooldown refuses a second hint for a second.
        rig.Layer.HitCellClickFunc(null);
        Assert.Equal(2, GameStateSandbox.Model.GamePropHit);
    }

    /// <summary>
    /// The bar has seven places, so six tiles leave room for one more. Six different kinds would
    /// each need two tiles; the pair of ones needs a single tile and fits.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, false)]
    [InlineData(new[] { 1, 1, 2, 3, 4, 5 }, true)]
    public void WithSixTilesInTheBarTheHintActsOnlyOnAPair(int[] bar, bool acts)
    {
        using var rig = Rig(BoardFixtures.Rect(15, 1));
        // The tiles after the six taps are t[6] of kind 1, t[7] of kind 6, t[8] and t[9] of kind
        // 9, then the filler.
        var kinds = bar.Concat(new[] { 1, 6, 9, 9 }).ToArray();
        var t = Deal(rig, kinds);
        for (int i = 0; i < 6; i++) rig.Tap(t[i]);
        rig.Settle();
        Assert.Equal(6, rig.Layer.CurSelectCell.Count);
        rig.Layer.HitCellClickFunc(null);
        rig.Frames(1);
        if (!acts)
        {
            Assert.Equal(6, rig.Layer.CurSelectCell.Count);
            Assert.Equal(5, GameStateSandbox.Model.GamePropHit);
            return;
        }
        // Exactly the third tile: the one left of kind 1, not the other free tiles.
        Assert.Equal(7, rig.Layer.CurSelectCell.Count);
        // A tile is Clear from the moment it is taken for the bar, while it is still flying and
        // the triple still counts in CurSelectCell.
        Assert.Equal(CellState.Clear, t[6].state);
        Assert.All(t.Skip(7).Take(3), c => Assert.Equal(CellState.CanClick, c.state));
        rig.Settle();
        Assert.Equal(new[] { 2, 3, 4, 5 }, rig.BarKinds);
    }

    [Fact]
    public void AHintWithNothingToCompleteIsNotPaidFor()
    {
        using var rig = Rig(BoardFixtures.Rect(12, 1));
        // The taps put 2, 3, 4, 1, 1 in the bar, and t[5] adds the third 1. The free fives are a
        // whole triple, but one place cannot hold them.
        var t = Deal(rig, 2, 3, 4, 1, 1, 1, 5, 5, 5);
        for (int i = 0; i < 5; i++) rig.Tap(t[i]);
        rig.Settle();
        rig.Tap(t[5]);
        rig.Frames(1);
        // One free slot, and the bar's largest group is the triple still flying in.
        Assert.Equal(6, rig.Layer.CurSelectCell.Count);
        rig.Layer.HitCellClickFunc(null);
        rig.Settle();
        Assert.Equal(5, GameStateSandbox.Model.GamePropHit);
        Assert.Equal(new[] { 2, 3, 4 }, rig.BarKinds);
    }

    [Fact]
    public void WithAnEmptyBarTheHintTakesTheLargestFreeGroupAndDigsTheRestFromLayerZero()
    {
        using var rig = Rig(BoardFixtures.Pyramid(9, 4, 2));
        var free = rig.Free.ToList();
        // The first two free tiles become the only free pair; the others get kinds from 32 up, one
        // each.
        for (int i = 0; i < free.Count; i++) free[i].imageType = i < 2 ? 7 : 30 + i;
        var covered = rig.Tiles.Where(c => c.state == CellState.CanNotClick).ToList();
        // Kind 1 lies only under cover, so it cannot be the largest free group however many tiles
        // have it.
        foreach (var c in covered) c.imageType = 1;
        covered[3].imageType = 7;
        covered[5].imageType = 7;
        rig.Layer.HitCellClickFunc(null);
        rig.Settle();
        // Both free sevens and the first covered seven from layer 0 up; the second stays.
        Assert.Equal(3, rig.Layer.ClearCellCount);
        Assert.Equal(CellState.Clear, covered[3].state);
        Assert.NotEqual(CellState.Clear, covered[5].state);
        Assert.Empty(rig.BarKinds);
    }

    [Fact]
    public void AShuffleKeepsEveryKindsCountAndEveryTilesState()
    {
        using var rig = Rig(BoardFixtures.Pyramid(9, 4, 2));
        rig.Tap(rig.Free.First());
        rig.Settle();
        // A kind whose tiles have all left the board stays here with a count of 0. The second
        // dictionary has no entry for it, so the comparison below drops the zeros first.
        var before = rig.Tiles.GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count(c => c.state != CellState.Clear));
        var states = rig.Tiles.Select(c => c.state).ToArray();
        rig.Layer.ShuffleClickFunc(null);
        // Read straight after the call with no frame run: the shuffle deals the new kinds at once,
        // and only its movement takes time.
        var after = rig.Tiles.Where(c => c.state != CellState.Clear).GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(before.Where(p => p.Value > 0).OrderBy(p => p.Key), after.OrderBy(p => p.Key));
        Assert.Equal(states, rig.Tiles.Select(c => c.state).ToArray());
        Assert.Equal(4, GameStateSandbox.Model.GamePropShuffle);
        Assert.True(rig.Layer.ShuffleLockTime > 0);
        // The shuffle's lock holds off the hint and the undo.
        rig.Layer.HitCellClickFunc(null);
        rig.Layer.BackFrontStepClickFunc(null);
        Assert.Equal(5, GameStateSandbox.Model.GamePropHit);
        Assert.Equal(5, GameStateSandbox.Model.GamePropBack);
    }

    [Fact]
    public void ARevivedBarOfSevenKindsKeepsFour()
    {
        using var rig = Rig(BoardFixtures.Rect(21, 1));
        // Seven different kinds fill the bar without a triple, and two more of each follow, so 7 +
        // 14 = 21 tiles fill the board and any kind in the bar can be completed.
        var kinds = Enumerable.Range(1, 7).Concat(Enumerable.Range(1, 7).SelectMany(k => new[] { k, k })).ToArray();
        var t = Deal(rig, kinds);
        for (int i = 0; i < 7; i++) rig.Tap(t[i]);
        rig.Settle();
        Assert.True(rig.Layer.IfFail);
        // The layer fails as soon as the bar has settled, but the command that offers the revive
        // is only counted after this delay.
        rig.Seconds(0.6f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE));

        rig.Layer.Revive();
        rig.Seconds(0.3f);
        rig.Settle();
        Assert.False(rig.Layer.IfFail);
        // The revive completes kinds 1, 2 and 3, which frees three places. It leaves no extra seat
        // behind and takes nothing from the hint stock.
        Assert.Equal(new[] { 4, 5, 6, 7 }, rig.BarKinds);
        Assert.Equal(0, rig.Layer.Proxy.ExtraSeatNum);
        Assert.Equal(5, GameStateSandbox.Model.GamePropHit);
    }

    [Theory]
    [InlineData("extra slot", 1)]
    [InlineData("level reset", 0)]
    public void PlacesSetAnewWhileARevivesHintsRunKeepTheirCountAfterThem(string during, int places)
    {
        using var rig = Rig(BoardFixtures.Rect(21, 1));
        var kinds = Enumerable.Range(1, 7).Concat(Enumerable.Range(1, 7).SelectMany(k => new[] { k, k })).ToArray();
        var t = Deal(rig, kinds);
        for (int i = 0; i < 7; i++) rig.Tap(t[i]);
        rig.Settle();
        rig.Seconds(0.6f);
        rig.Layer.Revive();
        // Called between Revive and the time its hints need, so the seats change while the revive
        // is still using its own temporary ones.
        if (during == "extra slot") rig.Layer.GamePlayAddExtraSeat();
        else rig.Layer.ReSetSeat();
        rig.Seconds(0.3f);
        rig.Settle();
        Assert.Equal(places, rig.Layer.Proxy.ExtraSeatNum);
        // The bar still takes a tap (with nine taken back from the places set anew, it was full when empty).
        var free = rig.Board.SelectMany(l => l.mapData).First(c => c.state == CellState.CanClick);
        Assert.True(rig.Layer.CellCheck(free.cellObject, out _));
    }

    [Fact]
    public void UndoFliesTheLastPickBackAndCoversWhatItCovered()
    {
        using var rig = Rig(BoardFixtures.Pyramid(9, 4, 2));
        var top = rig.Board[1].mapData.First(c => c.state == CellState.CanClick);
        // The tiles under the pick are gathered while it still covers them, to check after the
        // undo that each is blocked again.
        var under = CellCoverRule.GetCurItemIntersectInNextAllLayer(1, top.index, rig.Board, false);
        rig.Tap(top);
        // Refused while the pick is still flying.
        rig.Frames(1);
        rig.Layer.BackFrontStepClickFunc(null);
        Assert.Equal(5, GameStateSandbox.Model.GamePropBack);
        // Once the pick has landed the same press is accepted, and only this second one is paid
        // for.
        rig.Settle();
        Assert.Single(rig.Layer.CurSelectCell);

        rig.Layer.BackFrontStepClickFunc(null);
        rig.Seconds(1f);
        Assert.Empty(rig.Layer.CurSelectCell);
        Assert.Empty(rig.Layer.BackTipSelectCell);
        Assert.Equal(CellState.CanClick, top.state);
        Assert.True(top.cellObject!.ActiveSelf);
        Assert.All(under, c => Assert.Equal(CellState.CanNotClick, c.state));
        Assert.Equal(4, GameStateSandbox.Model.GamePropBack);
    }

    [Fact]
    public void SkipOpensTheCoinSkipFormOnceNoBoosterLockRuns()
    {
        using var rig = Rig(BoardFixtures.Rect(12, 1));
        var opened = new List<string>();
        rig.Layer.FormOpened += opened.Add;
        rig.Layer.ShuffleClickFunc(null);
        rig.Layer.SkipFunc(null);
        Assert.DoesNotContain(GamePlayLayer.CoinSkipForm, opened);
        // Just longer than the shuffle's lock, which made the first SkipFunc do nothing.
        rig.Seconds(1.1f);
        rig.Layer.SkipFunc(null);
        Assert.Contains(GamePlayLayer.CoinSkipForm, opened);
    }

    [Fact]
    public void TheExtraSlotIsOneMorePlaceUntilTheNextLevel()
    {
        // Other tests build this same rig without announcing errors, so both messages belong to
        // the jump to level 13 below.
        TestLog.ExpectErrors("LoadShape: shape", "ShapeData: shape");
        using var rig = Rig(BoardFixtures.Rect(12, 1));
        rig.Layer.GamePlayAddExtraSeat();
        // A second call adds nothing: the extra seat is either there or not, so the number stays
        // at 1.
        rig.Layer.GamePlayAddExtraSeat();
        Assert.Equal(1, rig.Layer.Proxy.ExtraSeatNum);
        rig.Layer.SkipLevel(Level + 1);
        Assert.Equal(0, rig.Layer.Proxy.ExtraSeatNum);
    }
}
