/*
 * Taps tiles on a running board and checks the bar that collects them: the order of kinds, the
 * clearing of triples, when further taps are refused, and where the tiles are drawn. Tests on
 * PlayRig give a flat row its kinds with Deal before the first tap. They then step single frames
 * to see the bar while tiles still fly, or call Settle to see it at rest. The last test builds a
 * whole screen with ScreenRig instead, because it compares tile nodes with the slot frames in
 * world space.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the rigs
/// work on game state that other classes in this collection use too.
/// </summary>
[Collection("GameState")]
public class SlotBarTests
{
    // One layer of free tiles: every tap is allowed by the covering rule.
    private const int Level = 12;
    private static readonly string Flat = BoardFixtures.Rect(12, 1);

    /// <summary>Gives the board's tiles the kinds listed, left to right.</summary>
    private static List<CellInfo> Deal(PlayRig rig, params int[] kinds)
    {
        var tiles = rig.Board[0].mapData;
        // Tiles past the end of the list get kind 9, so Deal(rig, 1, 2, 1) on twelve tiles gives
        // 1, 2, 1 and nine 9s. Kinds are overwritten in place, so deal before tapping.
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = i < kinds.Length ? kinds[i] : 9;
        return tiles;
    }

    [Fact]
    public void APickLandsAfterTheLastTileOfItsKind()
    {
        using var rig = new PlayRig(Level, Flat);
        var t = Deal(rig, 1, 2, 1);
        rig.Tap(t[0]); rig.Tap(t[1]);
        rig.Settle();
        Assert.Equal(new[] { 1, 2 }, rig.BarKinds);
        rig.Tap(t[2]);
        // One frame is enough for the pick to enter the list but not to land; settling here would
        // hide the flying state checked below.
        rig.Frames(1);
        // In the list at once, still flying; the B slides one slot right.
        Assert.Equal(new[] { 1, 1, 2 }, rig.BarKinds);
        Assert.Equal(CellState.ActionFly, rig.Layer.CurSelectCell[1].state);
        rig.Settle();
        var slots = rig.Layer.CurSelectCell.Select(c => c.cellObject!.LocalPosition.X).ToArray();
        // Slots are 122 apart: -436, then -436 + 122 = -314, then -192. Rounding absorbs the float
        // error left by the movement.
        Assert.Equal(new[] { -436f, -314f, -192f }, slots.Select(x => MathF.Round(x)).ToArray());
        Assert.All(rig.Layer.CurSelectCell, c => Assert.Equal(CellState.ActionEnd, c.state));
    }

    [Fact]
    public void AFourthTileWhileItsTripleClearsGoesToTheEnd()
    {
        using var rig = new PlayRig(Level, Flat);
        var t = Deal(rig, 1, 2, 1, 1, 1);
        // Taps of 1, 2, 1 rest as 1, 1, 2, so the next 1 completes the triple at index 2.
        rig.Tap(t[0]); rig.Tap(t[1]); rig.Tap(t[2]);
        rig.Settle();
        Assert.Equal(new[] { 1, 1, 2 }, rig.BarKinds);
        rig.Tap(t[3]);
        rig.Frames(1);
        Assert.Equal(new[] { 1, 1, 1, 2 }, rig.BarKinds);
        // Tapped only one frame after the triple is complete, while its three tiles are still in
        // the list; after a Settle they would be gone and the case would not arise.
        rig.Tap(t[4]);
        rig.Frames(1);
        // Three A wait to clear: the fourth goes to the end, not beside its kind.
        Assert.Equal(new[] { 1, 1, 1, 2, 1 }, rig.BarKinds);
        rig.Settle();
        // The three front tiles leave, and the late 1 stays behind the 2. The count below is of
        // tiles cleared, three, not of triples.
        Assert.Equal(new[] { 2, 1 }, rig.BarKinds);
        Assert.Equal(3, rig.Layer.ClearCellCount);
    }

    [Fact]
    public void TapsAreRefusedAtCapacityWithoutATripleAndAboveNineTilesWhateverTheCapacity()
    {
        using var rig = new PlayRig(Level, Flat);
        // Twelve different kinds, so no triple can form and only the number of tiles decides
        // whether a tap is allowed.
        var t = Deal(rig, 1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13);
        for (int i = 0; i < 6; i++) rig.Tap(t[i]);
        rig.Settle();
        Assert.Equal(6, rig.Layer.CurSelectCell.Count);
        Assert.True(rig.Layer.CellCheck(t[6].cellObject, out _));
        rig.Tap(t[6]);
        rig.Settle();
        // Seven of seven, no triple: lost, and taps stop.
        Assert.True(rig.Layer.IfFail);
        Assert.False(rig.Layer.CellCheck(t[7].cellObject, out _));

        // A revive raises the capacity by nine, but a tenth tile is still refused.
        rig.Layer.Revive();
        // The seven tiles stay in the bar after the revive. The checks pass with 7, 8 and 9 tiles
        // in it and fail with 10, though the raised capacity is not used up.
        for (int i = 7; i < 10; i++) { Assert.True(rig.Layer.CellCheck(t[i].cellObject, out _)); rig.Tap(t[i]); rig.Frames(1); }
        Assert.Equal(10, rig.Layer.CurSelectCell.Count);
        Assert.False(rig.Layer.CellCheck(t[10].cellObject, out _));
    }

    [Fact]
    public void TheBarFullWithoutATripleRefusesButATripleInItStillAllowsTaps()
    {
        using var rig = new PlayRig(Level, Flat);
        var t = Deal(rig, 1, 1, 1, 2, 3, 4, 5, 6);
        // Seven in the bar at once (queued in one frame), the first three a triple still flying.
        for (int i = 0; i < 7; i++) rig.Tap(t[i]);
        rig.Frames(1);
        Assert.Equal(7, rig.Layer.CurSelectCell.Count);
        // Seven of seven is normally a loss, but the three 1s are about to free their slots.
        // CellCheck only asks, so the tile of kind 6 is not picked and is missing from the final
        // bar.
        Assert.True(rig.Layer.CellCheck(t[7].cellObject, out _));
        rig.Settle();
        Assert.False(rig.Layer.IfFail);
        Assert.Equal(new[] { 2, 3, 4, 5 }, rig.BarKinds);
    }

    [Fact]
    public void TwoTriplesInQuickSuccessionCloseTheBarOnceAfterTheSecond()
    {
        using var rig = new PlayRig(Level, Flat);
        var t = Deal(rig, 1, 2, 1, 2, 1, 2, 3);
        // The picks sort themselves to 1, 1, 1, 2, 2, 2, 3, so two triples wait at the same time.
        for (int i = 0; i < 7; i++) rig.Tap(t[i]);
        var counts = new List<int>();
        // The first frame runs even if nothing moves yet, and 200 frames bound the loop should the
        // bar keep moving. Clearing the triples separately would show 7 - 3 = 4 tiles in some
        // frame; together the count drops from 7 to 1.
        for (int f = 0; f < 200 && rig.Layer.IsBarMoving | f == 0; f++) { rig.Frames(1); counts.Add(rig.Layer.CurSelectCell.Count); }
        // Both triples leave together: the bar never holds the four of one cleared triple.
        Assert.DoesNotContain(4, counts);
        Assert.Equal(new[] { 3 }, rig.BarKinds);
        Assert.Equal(-436f, MathF.Round(rig.Layer.CurSelectCell[0].cellObject!.LocalPosition.X));
    }

    /// <summary>
    /// Measures how long a local unit along X is in world space, which takes in the scale of all
    /// parents and is not changed by rotation.
    /// </summary>
    private static float WorldScale(Node n) => Vector2.Distance(n.TransformPoint(Vector2.UnitX), n.TransformPoint(Vector2.Zero));

    [Theory]
    [InlineData(7, false, "normal")]
    [InlineData(7, true, "normal")]
    [InlineData(8, false, "normal")]
    [InlineData(8, true, "normal")]
    [InlineData(9, false, "normal")]
    [InlineData(9, true, "normal")]
    [InlineData(8, true, "tall")]
    [InlineData(9, false, "wide")]
    public void EveryBarTileSitsInItsDrawnSlot(int places, bool banner, string screen)
    {
        var def = screen switch { "tall" => new GameDef(1080, 2400), "wide" => new GameDef(1440, 1920), _ => new GameDef(1080, 1920) };
        using var rig = new ScreenRig(Level, "12^1#111111111111", def);
        var layer = rig.Layer;
        if (banner) layer.ApplyBannerLayout(150);
        var tiles = layer.Proxy.Data.CurPlayShapeData[0].mapData;
        // Kinds 1 to 12 are all different, so nothing clears and the number of tiles in the bar
        // equals the number of picks.
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = i + 1;
        rig.Seconds(2f); // the board's entry
        // One tile fewer than the places keeps the bar below capacity, since filling it without a
        // triple loses the level. With nine places the revive seats leave room for all nine picks.
        int picks = places - 1;
        if (places == 8) layer.GamePlayAddExtraSeat();
        if (places == 9) { layer.Proxy.ExtraSeatNum = GamePlayLayer.ReviveSeats; picks = 9; } // a revive's hints run
        // The extra seat adds its frame at once, giving 8. The revive seats add none until tiles
        // need them, so the case of nine starts from 7 frames and reaches 9 through the picks.
        Assert.Equal(places - (places == 9 ? 2 : 0), layer.SlotFrames.Count); // the places before the picks
        foreach (var c in tiles.Take(picks)) layer.CellClick(c.cellObject!);
        rig.Settle();
        rig.Seconds(0.5f);

        var frames = layer.SlotFrames;
        Assert.Equal(places, frames.Count);
        var bar = RectTransform.Of(rig.Find("SelectRootbg")).WorldRect;
        var bar0 = layer.CurSelectCell;
        Assert.Equal(picks, bar0.Count);
        float step = Vector2.Distance(frames[1].Position, frames[0].Position);
        for (int k = 0; k < bar0.Count; k++)
        {
            var node = bar0[k].cellObject!;
            Assert.True(Vector2.Distance(frames[k].Position, node.Position) < 0.5f, $"tile {k} at {node.Position}, its slot at {frames[k].Position}");
            // Half the tile's drawn width in world units. A tile passes if it is centred on its
            // frame, no wider than the distance between two frames, and inside the bar on all
            // sides, each within half a unit.
            float half = CellTemplates.CellSize * WorldScale(node) / 2;
            Assert.True(2 * half <= step + 0.5f, $"tile {k} of {2 * half} is wider than its place {step}");
            Assert.True(node.Position.X - half >= bar.X - 0.5f && node.Position.X + half <= bar.XMax + 0.5f, $"tile {k} leaves the bar {bar}");
            Assert.True(node.Position.Y - half >= bar.Y - 0.5f && node.Position.Y + half <= bar.YMax + 0.5f, $"tile {k} hangs out of the bar {bar}");
        }
    }
}
