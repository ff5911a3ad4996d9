using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Look = Pondrel.Game.Gameplay.BoardTileCulling.Look;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>Board tiles that higher tiles hide are left out of drawing, and drawn again the moment that changes.</summary>
[Collection("GameState")]
public class BoardCullingTests
{
    private const int Level = 12;
    /// <summary>Three tiles in one place, one on the other.</summary>
    private const string Stack = "1^1#1#1^1#1#1^1#1";
    /// <summary>Two tiles side by side under one between them: each covered by half.</summary>
    private const string HalfCovered = "2^1#11#1^1#1";
    /// <summary>
    /// A tile under one in its place and under layers half a tile off across, down and both ways: together their
    /// faces take in its whole cell, the gaps between tiles included.
    /// </summary>
    private const string Buried = "3^1#111#2^2#1111#1^1#1#2^1#11#1^2#11";

    private static PlayRig Rig(string shape)
    {
        var rig = new PlayRig(Level, shape);
        Tween.KillAll(complete: true);
        rig.Frames(2);
        return rig;
    }

    private static Look LookOf(PlayRig rig, CellInfo cell) => rig.Layer.Culling.LookOf(cell);

    /// <summary>What the drawing sees: the node left out, the face drawn as a frame, the picture left out.</summary>
    private static (bool Node, bool Hollow, bool Picture) Drawn(CellInfo cell)
    {
        var node = cell.cellObject!;
        return (!node.DrawHidden, node.FindDirect("bg")!.GetComponent<Image>()!.HollowFrame == Vector2.Zero, !node.FindDirect("icon")!.DrawHidden);
    }

    [Fact]
    public void A_tile_under_one_in_its_place_draws_only_its_frame_without_its_picture_and_whole_again_when_that_one_leaves()
    {
        using var rig = Rig(Stack);
        CellInfo bottom = rig.Tile(0, 0), middle = rig.Tile(1, 0), top = rig.Tile(2, 0);
        Assert.Equal((Look.BareFrame, Look.BareFrame, Look.Whole), (LookOf(rig, bottom), LookOf(rig, middle), LookOf(rig, top)));
        Assert.Equal((true, false, false), Drawn(middle));
        Assert.Equal((true, true, true), Drawn(top));

        rig.Tap(top);
        rig.Frames(1);
        Assert.Equal((Look.BareFrame, Look.Whole), (LookOf(rig, bottom), LookOf(rig, middle)));
        Assert.Equal((true, true, true), Drawn(middle));
    }

    [Fact]
    public void A_tile_half_covered_is_drawn_whole()
    {
        using var rig = Rig(HalfCovered);
        Assert.All(rig.Board[0].mapData, c => Assert.Equal(Look.Whole, LookOf(rig, c)));
        Assert.Equal(0, rig.Layer.Culling.HiddenCount + rig.Layer.Culling.FrameCount);
    }

    [Fact]
    public void A_tile_whose_whole_cell_lies_under_others_is_not_drawn_until_one_of_them_leaves()
    {
        using var rig = Rig(Buried);
        var buried = rig.Tile(0, 1);
        Assert.Equal(Look.Hidden, LookOf(rig, buried));
        Assert.Equal((false, true, true), Drawn(buried));

        var topmost = rig.Board[^1].mapData[0];
        rig.Tap(topmost);
        rig.Frames(1);
        Assert.NotEqual(Look.Hidden, LookOf(rig, buried));
        Assert.True(Drawn(buried).Node);
    }

    [Fact]
    public void An_undone_tile_covers_again_once_it_has_landed_and_a_shuffle_keeps_the_looks()
    {
        using var rig = Rig(Stack);
        CellInfo middle = rig.Tile(1, 0), top = rig.Tile(2, 0);
        rig.Tap(top);
        rig.Settle();
        Assert.Equal(Look.Whole, LookOf(rig, middle));

        rig.Layer.BackFrontStepFix();
        rig.Frames(1);
        // Flying back, the tile is a bar tile: the one under it shows whole until the board tile is back.
        Assert.Equal(Look.Whole, LookOf(rig, middle));
        rig.Seconds(1);
        Assert.Equal(CellState.CanClick, top.state);
        Assert.Equal(Look.BareFrame, LookOf(rig, middle));

        rig.Layer.MapEnterAction();
        rig.Layer.Shuffle();
        rig.Frames(1);
        Assert.Equal(Look.Whole, LookOf(rig, middle));
        rig.Seconds(3);
        Assert.Equal(Look.BareFrame, LookOf(rig, middle));
        Assert.Equal((true, false, false), Drawn(middle));
    }

    public static TheoryData<string> Unsettled => new() { "pressed", "faded", "gone" };

    [Theory]
    [MemberData(nameof(Unsettled))]
    public void Every_tile_is_drawn_whole_while_its_cover_is_pressed_the_board_fades_or_the_screen_goes(string what)
    {
        using var rig = Rig(Stack);
        var middle = rig.Tile(1, 0);
        Assert.Equal(Look.BareFrame, LookOf(rig, middle));
        switch (what)
        {
            case "pressed": rig.Layer.CellEnter(rig.Tile(2, 0).cellObject!); break;
            case "faded": rig.Layer.Node.AddComponent<FadeGroup>().Alpha = 0.9f; break;
            case "gone": rig.Layer.Node.SetActive(false); break;
        }
        rig.Frames(1);
        Assert.Equal(Look.Whole, LookOf(rig, middle));
        Assert.Equal((true, true, true), Drawn(middle));
    }
}
