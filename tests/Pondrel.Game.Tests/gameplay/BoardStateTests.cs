
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class BoardStateTests
{
    /// <summary>A board dealt from a shape text, its free and covered tiles marked, every tile of kind 1.</summary>
    internal static BoardState Board(string shape)
    {
        var proxy = BoardFixtures.ProxyWithShape(shape);
        var layers = proxy.RefreshCurPlayShape();
        new GameMapGenerator(proxy) { gameMapData = layers }.CheckMapCanClickItem(layers);
        foreach (var c in BoardFixtures.Tiles(layers)) c.imageType = 1;
        return new BoardState(proxy.Data);
    }

    private static int[] Free(BoardState b, int layer) =>
        b.Layers[layer].mapData.Where(c => c.state == CellState.CanClick).Select(c => c.index).ToArray();

    [Fact]
    public void A_pick_frees_what_it_alone_covered_and_an_undo_covers_it_again()
    {
        // 3×2 under 2×1: each upper tile covers a 2×2 block; the blocks share the middle column.
        var b = Board("3^2#111111#2^1#11");
        Assert.Empty(Free(b, 0));
        Assert.Equal(new[] { 0, 1 }, Free(b, 1));
        var left = b.Cell(1, 0)!;
        Assert.True(b.IsCovered(b.Cell(0, 1)!));

        Assert.Equal(new[] { 0, 3 }, b.Take(left).Select(c => c.index));
        Assert.Equal(CellState.Clear, left.state);
        Assert.Equal(new[] { 0, 3 }, Free(b, 0));
        Assert.True(b.IsCovered(b.Cell(0, 1)!));

        // Back with the kind it flew off with: the tiles under it (the still-covered middle ones too) are covered.
        left.imageType = 0;
        Assert.Equal(new[] { 0, 1, 3, 4 }, b.PutBack(left, 5).Select(c => c.index).Order());
        Assert.Equal(5, left.imageType);
        Assert.Equal(CellState.CanClick, left.state);
        Assert.Empty(Free(b, 0));
    }

    [Fact]
    public void The_board_is_cleared_once_every_tile_is_picked_and_cells_beyond_it_are_none()
    {
        var b = Board("2^1#11#1^1#1");
        Assert.Null(b.Cell(2, 0));
        Assert.Null(b.Cell(0, 2));
        Assert.Null(b.Cell(-1, 0));
        foreach (var layer in Enumerable.Range(0, b.Layers.Count).Reverse())
        {
            Assert.False(b.IsCleared);
            foreach (var c in b.Layers[layer].mapData.Where(BoardState.Remains).ToList()) b.Take(c);
        }
        Assert.True(b.IsCleared);
    }
}
