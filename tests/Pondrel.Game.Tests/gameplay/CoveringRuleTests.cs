using System.Numerics;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class CoveringRuleTests
{
    private static readonly Vector2 Cell = new(122, 122);

    [Theory]
    [InlineData(122f, 0f, false)]
    [InlineData(121.999f, 0f, true)]
    [InlineData(121.9995f, 0f, false)]
    [InlineData(61f, 61f, true)]
    [InlineData(0f, 122f, false)]
    public void CentresOverlapOnlyBelowOneCellApart(float dx, float dy, bool overlap) =>
        Assert.Equal(overlap, CellCoverRule.JudgeRectangleIntersect(new Vector2(10, 20), Cell, new Vector2(10 + dx, 20 + dy), Cell));

    [Fact]
    public void HalfOffsetLayerCoversFourTilesAndAPickFreesOnlyWhatItAloneCovered()
    {
        // 3×2 under 2×1: each upper tile covers a 2×2 block, the two blocks share the middle column.
        var proxy = BoardFixtures.ProxyWithShape("3^2#111111#2^1#11");
        var board = proxy.RefreshCurPlayShape();
        var gen = new GameMapGenerator(proxy) { gameMapData = board };
        gen.CheckMapCanClickItem(board);
        Assert.All(board[0].mapData, c => Assert.Equal(CellState.CanNotClick, c.state));

        var under = CellCoverRule.GetCurItemIntersectInNextAllLayer(1, 0, board, false);
        Assert.Equal(new[] { 0, 1, 3, 4 }, under.Select(c => c.index));
        // While the tile itself still lies there it covers all four; once it is gone only its own two are left.
        Assert.Empty(CellCoverRule.GetCurItemIntersectInNextAllLayer(1, 0, board, true));
        board[1].mapData[0].state = CellState.Clear;
        Assert.Equal(new[] { 0, 3 }, CellCoverRule.GetCurItemIntersectInNextAllLayer(1, 0, board, true).Select(c => c.index));
        board[1].mapData[0].state = CellState.CanClick;

        CellCoverRule.PickCell(board[1].mapData[0], board);
        Assert.Equal(new[] { 0, 3 }, board[0].mapData.Where(c => c.state == CellState.CanClick).Select(c => c.index));
        Assert.Equal(new[] { 1 }, CellCoverRule.GetItemIntersectInFrontAllLayer(board[0].mapData[1], board).Select(c => c.layerIndex));
        Assert.False(CellCoverRule.CheckLayerClear(1, board));
        CellCoverRule.PickCell(board[1].mapData[1], board);
        Assert.True(CellCoverRule.CheckLayerClear(1, board));
        Assert.False(CellCoverRule.CheckLayerClear(2, board));
        Assert.All(board[0].mapData, c => Assert.Equal(CellState.CanClick, c.state));
    }

    public static TheoryData<string, int, int, bool> RowCases => new()
    {
        // Row contents by kind (0 = empty position, '.' = not yet drawn, kind 9), the tile drawn, the kind, rejected.
        { "11.", 2, 1, true },
        { "1.1", 1, 1, false },     // column 1 is never rejected
        { ".11", 0, 1, false },     // nor column 0, even with two alike to its right
        { "10.1", 2, 1, true },     // the walk jumps the gap: one alike on each side
        { "10.12", 2, 1, false },
        { "12.1", 2, 1, false },
        { "221.11", 3, 1, true },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void RowTestSkipsGapsAndSparesTheFirstTwoColumns(string row, int index, int kind, bool rejected)
    {
        var layer = LayerOf(row);
        Assert.Equal(rejected, GameMapGenerator.CheckDirHSame(index, kind, layer));
        var column = Transpose(layer);
        Assert.Equal(rejected, GameMapGenerator.CheckDirVSame(index, kind, column));
    }

    private static ShapeLayerInfo LayerOf(string row)
    {
        var layer = new ShapeLayerInfo(row.Length, 1);
        for (int i = 0; i < row.Length; i++)
        {
            char ch = row[i];
            var cell = new CellInfo(0, i, ch == '.' ? 9 : ch - '0', null, ch == '0' ? CellState.No_Fill : CellState.Fill);
            if (ch == '0') cell.imageType = 0;
            layer.mapData.Add(cell);
        }
        return layer;
    }

    private static ShapeLayerInfo Transpose(ShapeLayerInfo row)
    {
        var col = new ShapeLayerInfo(1, row.w);
        col.mapData.AddRange(row.mapData);
        return col;
    }
}
