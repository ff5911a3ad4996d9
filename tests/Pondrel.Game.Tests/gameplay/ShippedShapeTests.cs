/*
 * Checks the shipped level shapes and the overlap index built from them. The shape tests parse
 * each shape, measure it against the layer, pool and screen limits, and deal seeded boards from
 * it. The overlap tests compare the index with the tile-by-tile covering rule, then compare an
 * index built from the shape alone with one built from the loaded board. Boards come from a proxy
 * that needs its cell pool loaded before a shape, and the tests remove it when they finish.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class ShippedShapeTests
{
    /// <summary>
    /// Static and lazy because xUnit builds a new class instance per test; the table is parsed
    /// once, on first use.
    /// </summary>
    private static readonly Lazy<MemoryShapeTable> Table = new(() => MemoryShapeTable.FromCsv(BoardFixtures.ShippedShapeCsv));

    [Fact]
    public void EveryLevelShapeIsShipped() => Assert.Equal(Enumerable.Range(1, 216), Table.Value.Shapes.OrderBy(s => s));

    [Fact]
    public void EveryShapeParsesStaysWithinTwentyOneLayersAndFitsTheScreen()
    {
        foreach (int s in Table.Value.Shapes)
        {
            string data = Table.Value.GetValue(s, "Data")!;
            var layers = ShapeDataText.Parse(data);
            Assert.InRange(layers.Count, 1, 21);
            Assert.All(layers, l => Assert.Equal(l.W * l.H, l.Cells.Length));
            int tiles = layers.Sum(l => l.TileCount);
            Assert.True(tiles > 0 && tiles % 3 == 0, $"shape {s}: {tiles} tiles");
            // Counts empty places as well as tiles, so a sparse layer still uses its full width
            // times height of the pool's capacity.
            Assert.InRange(layers.Sum(l => l.W * l.H), 1, CellPoolManager.PoolCapacity);

            // Seven tiles across fits the narrowest tall phone (about 886 units); nine down leaves room for the bars.
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var l in layers)
                for (int j = 0; j < l.Cells.Length; j++)
                {
                    if (!l.IsTile(j)) continue;
                    // Cells are stored row by row: in a layer 7 wide, cell 9 is column 2, row 1.
                    // Tiles are 122 units apart, and 61 is half a tile, added below to reach the
                    // outer edges.
                    float x = BoardLayout.CellX(l.W, j % l.W, 122, 0), y = BoardLayout.CellY(l.H, j / l.W, 122, 0);
                    minX = Math.Min(minX, x - 61); maxX = Math.Max(maxX, x + 61);
                    minY = Math.Min(minY, y - 61); maxY = Math.Max(maxY, y + 61);
                }
            // Seven tiles come to 854 units; the extra 0.01 absorbs float rounding.
            Assert.True(maxX - minX <= 7 * 122 + 0.01f, $"shape {s} is {maxX - minX} wide");
            Assert.True(maxY - minY <= GamePlayLayer.TallestBoardRows * 122 + 0.01f, $"shape {s} is {maxY - minY} tall");

            foreach (var column in new[] { "FirstRange", "RandRange" })
            {
                var range = Table.Value.GetValue(s, column)!.Split('^').Select(int.Parse).ToArray();
                // A kind needs at least one triple, and there are 25 pictures, so a shape of 27
                // tiles may ask for at most 9 kinds.
                Assert.True(range.Length == 2 && range[0] >= 3 && range[0] <= range[1] && range[1] <= Math.Min(25, tiles / 3), $"shape {s} {column}");
            }
        }
    }

    [Fact]
    public void EveryShapeDealsBoardsThatPassTheFinalCheck()
    {
        var warnings = new List<string>();
        // Only lines with these two texts are kept; other log output does not fail the test.
        void Watch(LogLevel level, string line) { if (line.Contains("CreateMapLevelWorkAround1111") || line.Contains("CreateMapLevelWorkAround222")) warnings.Add(line); }
        Log.Written += Watch;
        try
        {
            foreach (int s in Table.Value.Shapes)
            {
                var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = s } };
                proxy.LoadMapCellPool(Table.Value);
                proxy.SetCurLevel(s);
                int tiles = proxy.LoadShape(s, null, null, null);
                var gen = new GameMapGenerator(proxy);
                for (int seed = 1; seed <= 3; seed++)
                {
                    // The seed depends on shape and round, so a failing board can be dealt again:
                    // shape 12 in round 3 uses 12003. It is set before the kind count is chosen
                    // because that choice draws from the same stream.
                    GameRandom.InitState(s * 1000 + seed);
                    proxy.CheckCurShapeIndexAndImageTypeCountByLevel(s);
                    gen.CreateGameMap();
                    var kinds = BoardFixtures.Tiles(gen.gameMapData).GroupBy(c => c.imageType).ToList();
                    Assert.All(kinds, g => Assert.True(g.Key is >= 1 and <= 25 && g.Count() % 3 == 0, $"shape {s}: kind {g.Key} x{g.Count()}"));
                    Assert.Equal(tiles, kinds.Sum(g => g.Count()));
                    // A board passes if its pre-check cleared more than five cells, or if the
                    // generator repaired it.
                    Assert.True(gen.checkClearCellCountPre > 5 || gen.LastUsedRepair, $"shape {s}");
                }
                proxy.OnRemove();
            }
        }
        finally { Log.Written -= Watch; }
        // Checked after the handler is removed and all shapes are dealt, so one run gathers the
        // warnings of every shape.
        Assert.Empty(warnings);
    }

    [Fact]
    public void ShapeOneCarriesTheTutorialTiles()
    {
        var layers = ShapeDataText.Parse(Table.Value.GetValue(1, "Data"));
        Assert.Equal(27, layers.Sum(l => l.TileCount));
        // The tutorial addresses tiles by layer and index, so these places must hold tiles; moving
        // one would leave a step pointing at an empty place.
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(layers[1].IsTile(i)));
        Assert.All(new[] { 0, 1, 2, 3, 4, 19 }, i => Assert.True(layers[0].IsTile(i)));
    }
}

/// <summary>
/// Checks the index against the covering rule, which finds each tile's overlaps by searching the
/// layers.
/// </summary>
[Collection(BoardCollection.Name)]
public class OverlapIndexTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(67)]
    [InlineData(160)]
    [InlineData(210)]
    public void WorkedOutOverlapsMatchTheCoveringRuleTileByTile(int shape)
    {
        var table = MemoryShapeTable.FromCsv(BoardFixtures.ShippedShapeCsv);
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues() };
        proxy.LoadMapCellPool(table);
        proxy.LoadShape(shape, null, null, null);
        var board = proxy.RefreshCurPlayShape();
        var index = new BoardOverlapIndex(board);
        foreach (var cell in BoardFixtures.Tiles(board))
        {
            int t = index.IndexOf(cell);
            // Below and Above hold positions in Cells, not cells, so they are mapped back before
            // comparing. The comparison is of sequences, so the order must match the rule's as
            // well.
            Assert.Equal(CellCoverRule.GetCurItemIntersectInNextAllLayer(cell.layerIndex, cell.index, board, false), index.Below[t].Select(u => index.Cells[u]));
            Assert.Equal(CellCoverRule.GetItemIntersectInFrontAllLayer(cell, board), index.Above[t].Select(u => index.Cells[u]));
        }
        proxy.OnRemove();
    }
}

[Collection(BoardCollection.Name)]
public class OverlapsAheadTests : IDisposable
{
    private readonly GamePlayDataModelProxy _proxy = new() { PlayerValues = new InMemoryGamePlayPlayerValues() };

    public OverlapsAheadTests()
    {
        // The overlaps worked out ahead are kept in a shared service, so it is dropped before and
        // after each test to keep one test's result out of the next.
        GameServices.Current.Forget(typeof(BoardOverlapAhead));
        _proxy.LoadMapCellPool(MemoryShapeTable.FromCsv(BoardFixtures.ShippedShapeCsv));
    }

    public void Dispose()
    {
        GameServices.Current.Forget(typeof(BoardOverlapAhead));
        _proxy.OnRemove();
    }

    private List<ShapeLayerInfo> Board(int shape)
    {
        _proxy.LoadShape(shape, null, null, null);
        return _proxy.RefreshCurPlayShape();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(160)]
    [InlineData(210)]
    public void OverlapsWorkedOutFromTheShapeAloneAreTheBoardsOwn_AndOnlyForItsShapeAndFigures(int shape)
    {
        var board = Board(shape);
        var own = new BoardOverlapIndex(board);
        float w = BoardCellMetrics.CellW, h = BoardCellMetrics.CellH, d = BoardCellMetrics.CellDis;

        // The first call uses only the shape and cell figures; the second ties the result to a
        // real board, or returns null when they do not fit.
        var ahead = BoardOverlapIndex.OfShape(_proxy.ShapeLayers(shape), w, h, d).ForBoardOfSameShape(board);
        Assert.NotNull(ahead);
        Assert.Equal(own.Present, ahead.Present);
        Assert.Equal(own.Above, ahead.Above);
        Assert.Equal(own.Below, ahead.Below);
        Assert.Equal(own.PresentOrder, ahead.PresentOrder);
        Assert.Same(board, ahead.Board);
        // Cells is the layers' map data laid end to end, so a cell's position is its index plus
        // the sizes of the layers before it.
        Assert.Equal(board.SelectMany(l => l.mapData), ahead.Cells);

        // Other cell figures (the banner's smaller tiles) or another shape do not fit this board.
        Assert.Null(BoardOverlapIndex.OfShape(_proxy.ShapeLayers(shape), w * 0.85f, h * 0.85f, d).ForBoardOfSameShape(board));
        // A neighbouring shape serves as the wrong one; shape 1 has none before it and uses 2.
        Assert.Null(BoardOverlapIndex.OfShape(_proxy.ShapeLayers(shape == 1 ? 2 : shape - 1), w, h, d).ForBoardOfSameShape(board));
    }

    [Fact]
    public void ALevelStartDealsTheSameBoardWithOverlapsWorkedOutAhead_AndTakesThemOnce()
    {
        int[] Deal(bool ahead)
        {
            // Both deals start from the same seed, so any difference in the boards must come from
            // the overlaps.
            GameRandom.InitState(77);
            _proxy.SetCurLevel(210);
            _proxy.CheckCurShapeIndexAndImageTypeCountByLevel(210);
            if (ahead)
            {
                _proxy.StartOverlapsAhead(210);
                // The work finishes in its own time, so the deal waits until it is ready;
                // otherwise the run might not use it at all.
                Waiting.Until(() => BoardOverlapAhead.Ready, () => { }, "the overlaps worked out ahead");
            }
            _proxy.LoadShape(210, null, null, null);
            var generator = new GameMapGenerator(_proxy);
            generator.CreateGameMap();
            // After the ahead run this shows the generator took the result; in the plain run
            // nothing was started.
            Assert.False(BoardOverlapAhead.Ready);
            // Packs kind and state into one number per cell, so kind 7 in state 1 becomes 701 and
            // one comparison covers both.
            return generator.gameMapData.SelectMany(l => l.mapData).Select(c => c.imageType * 100 + (int)c.state).ToArray();
        }

        Assert.Equal(Deal(ahead: false), Deal(ahead: true));
    }
}
