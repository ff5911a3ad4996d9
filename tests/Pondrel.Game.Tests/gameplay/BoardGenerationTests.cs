/*
 * Tests board generation: dealing kinds in triples, the fixed tutorial opening, the avoidance of
 * three alike, the simulated picking bar and the repair of hard boards. Most tests build a proxy
 * from a shape text, give it to a GameMapGenerator and inspect gameMapData or
 * checkClearCellCountPre. Tests of whole random boards first seed the shared GameRandom, so a
 * failing seed can be replayed. Some call the generator's steps one by one, and then the board
 * must be set and its free tiles marked before the simulation runs.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class BoardGenerationTests
{
    /// <summary>Shape 1's two layers: the tutorial taps layer 1's places 0, 1, 3, 2, 7, 11, then layer 0's place 19.</summary>
    private const string LevelOneShape = "5^4#11111110111101110001#4^3#111111111111";

    [Fact]
    public void KindCountsDealTheTriplesOverTheKinds()
    {
        var proxy = BoardFixtures.ProxyWithShape(BoardFixtures.Rect(10, 9));
        var counts = proxy.RandImageTypeCount(7);
        // 90 tiles make 30 triples. Over 7 kinds that is 4 each with 2 left, so the first two
        // kinds get 5 triples (15 tiles) and the others 4 (12 tiles).
        Assert.Equal(new[] { 15, 15, 12, 12, 12, 12, 12 }, counts.Values);
        Assert.All(counts.Keys, k => Assert.InRange(k, 1, 25));
        Assert.Equal(7, counts.Keys.Distinct().Count());

        var small = BoardFixtures.ProxyWithShape(BoardFixtures.Rect(4, 3));
        // 12 tiles hold 4 triples, so 4 kinds appear although 9 were asked for. The proxy still
        // reports the requested 9, not the number dealt.
        Assert.Equal(new[] { 3, 3, 3, 3 }, small.RandImageTypeCount(9).Values);
        Assert.Equal(9, small.GetImageTypeCount());

        // More kinds than a set has pictures: the 25 pictures share the triples.
        var many = proxy.RandImageTypeCount(30);
        Assert.Equal(25, many.Count);
        Assert.Equal(90, many.Values.Sum());
        // 30 triples over 25 pictures give 5 of them a second triple: 5 * 6 + 20 * 3 = 90.
        Assert.All(many.Values, v => Assert.True(v is 3 or 6));
    }

    [Fact]
    public void LevelOneOpensWithTheTutorialKinds()
    {
        GameRandom.InitState(5);
        var proxy = BoardFixtures.ProxyWithShape(LevelOneShape, level: 1, kinds: 3);
        var gen = new GameMapGenerator(proxy);
        gen.CreateGameMap();
        var board = gen.gameMapData;

        // The pictures are drawn at random, so the tutorial's pattern is checked through positions
        // in this key order, not through picture numbers.
        var order = proxy.GetCurImageCount().Keys.ToArray();
        // The first 12 entries are the whole top layer, the next 5 the first row of the bottom
        // layer, and the last one its place 19.
        int[] seq = { 0, 0, 1, 0, 2, 2, 0, 1, 0, 2, 2, 0, 0, 2, 2, 0, 2, 1 };
        var fixedCells = board[1].mapData.Take(12).Concat(board[0].mapData.Take(5)).Append(board[0].mapData[19]).ToList();
        for (int i = 0; i < seq.Length; i++) Assert.Equal(order[seq[i]], fixedCells[i].imageType);
        Assert.All(board[1].mapData, c => Assert.Equal(CellState.CanClick, c.state));
        Assert.All(board[0].mapData.Where(c => c.state != CellState.No_Fill), c => Assert.Equal(CellState.CanNotClick, c.state));
        // The shape has 15 + 12 = 27 tiles, so three kinds get 9 each, fixed cells included.
        Assert.All(BoardFixtures.Tiles(board).GroupBy(c => c.imageType), g => Assert.Equal(9, g.Count()));
        Assert.False(gen.LastUsedRepair);

        // The tutorial's taps: a triple, then the bottom tile 19 comes free for the second triple.
        foreach (int place in new[] { 0, 1, 3, 2, 7, 11 })
        {
            Assert.Equal(CellState.CanClick, board[1].mapData[place].state);
            CellCoverRule.PickCell(board[1].mapData[place], board);
        }
        Assert.Equal(CellState.CanClick, board[0].mapData[19].state);
        Assert.Equal(board[1].mapData[2].imageType, board[0].mapData[19].imageType);
    }

    /// <summary>
    /// The pyramid holds 81 + 64 + 49 + 36 + 25 = 255 tiles, or 85 triples, so the requested number
    /// of kinds is the smaller side of the Min in each case here.
    /// </summary>
    [Theory]
    [InlineData(2, 6)]
    [InlineData(40, 9)]
    [InlineData(120, 14)]
    public void EveryKindComesInWholeTriplesOverManySeeds(int level, int kinds)
    {
        var proxy = BoardFixtures.ProxyWithShape(BoardFixtures.Pyramid(9, 9, 5), level, kinds);
        // One generator serves all the seeds, so this also checks that CreateGameMap leaves
        // nothing behind that spoils the next board.
        var gen = new GameMapGenerator(proxy);
        for (int seed = 1; seed <= 60; seed++)
        {
            GameRandom.InitState(seed * 7919);
            gen.CreateGameMap();
            var tiles = BoardFixtures.Tiles(gen.gameMapData).ToList();
            Assert.All(tiles, t => Assert.InRange(t.imageType, 1, 25));
            Assert.All(tiles.GroupBy(t => t.imageType), g => Assert.True(g.Count() % 3 == 0, $"seed {seed}: kind {g.Key} has {g.Count()}"));
            Assert.Equal(Math.Min(kinds, tiles.Count / 3), tiles.Select(t => t.imageType).Distinct().Count());
            Assert.All(tiles, t => Assert.True(t.state is CellState.CanClick or CellState.CanNotClick));
        }
    }

    /// <summary>Runs of three alike along rows and along columns of a drawn layer.</summary>
    private static (int rows, int columns) ThreeAlikeRuns(ShapeLayerInfo layer)
    {
        int w = layer.w, h = layer.h, rows = 0, columns = 0;
        int Kind(int c, int r) => layer.mapData[r * w + c].imageType;
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                // Counts a run at its third tile, so four alike in a row count as two. The c >= 2
                // and r >= 2 checks keep the look back inside the layer. Empty places are not
                // treated apart, so the layer should be full.
                if (c >= 2 && Kind(c, r) == Kind(c - 1, r) && Kind(c, r) == Kind(c - 2, r)) rows++;
                if (r >= 2 && Kind(c, r) == Kind(c, r - 1) && Kind(c, r) == Kind(c, r - 2)) columns++;
            }
        return (rows, columns);
    }

    [Fact]
    public void DrawsAvoidThreeAlikeInRowsAndColumnsOverManySeeds()
    {
        // Six kinds on a full 9 x 9 layer, 100 boards: drawn without the rule they hold some 150 runs of three alike
        // in each direction; with it about 60 (a tile drawn between two of its kind, or among the last of a layer
        // with one kind left to take, still makes one).
        var proxy = BoardFixtures.ProxyWithShape(BoardFixtures.Rect(9, 9), kinds: 6);
        var gen = new GameMapGenerator(proxy);
        int rows = 0, columns = 0;
        for (int seed = 1; seed <= 100; seed++)
        {
            GameRandom.InitState(seed * 104729);
            gen.CreateGameMap();
            var (r, c) = ThreeAlikeRuns(gen.gameMapData[0]);
            rows += r;
            columns += c;
        }
        // The limit of 95 lies between the roughly 60 runs expected with the rule and the 150
        // without it, leaving room for chance while still failing if the rule stops working.
        Assert.True(rows < 95, $"{rows} runs of three alike in rows over 100 boards");
        Assert.True(columns < 95, $"{columns} runs of three alike in columns over 100 boards");
    }

    [Fact]
    public void SimulationClearsTheLargestFreeGroupFirst()
    {
        var proxy = BoardFixtures.ProxyWithShape(BoardFixtures.Rect(3, 1));
        var gen = new GameMapGenerator(proxy) { gameMapData = proxy.RefreshCurPlayShape() };
        // With three free tiles of one kind, the simulation can clear the whole board, hence the
        // expected count of 3.
        foreach (var c in gen.gameMapData[0].mapData) c.imageType = 4;
        gen.CheckMapCanClickItem(gen.gameMapData);
        gen.CheckCanClearCellCountPre();
        Assert.Equal(3, gen.checkClearCellCountPre);
        // The copy only: the board keeps its states.
        Assert.All(gen.gameMapData[0].mapData, c => Assert.Equal(CellState.CanClick, c.state));
    }

    [Fact]
    public void BarTakesATileBesideItsKindClearsTriplesAndOverflowsAtSeven()
    {
        var gen = new GameMapGenerator(new GamePlayDataModelProxy());
        var bar = new List<CellInfo>();
        // The bar list is carried from call to call. The second 2 is placed next to the first, not
        // at the end, and false means the bar has not overflowed.
        foreach (int k in new[] { 1, 2, 3, 4, 5, 2 }) Assert.False(gen.CheckClearPre(0, 0, k, bar));
        Assert.Equal(new[] { 1, 2, 2, 3, 4, 5 }, bar.Select(c => c.imageType));
        // The third 2 completes a triple, which leaves the bar at once and adds 3 to the cleared
        // count.
        Assert.False(gen.CheckClearPre(0, 0, 2, bar));
        Assert.Equal(new[] { 1, 3, 4, 5 }, bar.Select(c => c.imageType));
        Assert.Equal(3, gen.checkClearCellCountPre);
        Assert.False(gen.CheckClearPre(0, 0, 6, bar));
        Assert.False(gen.CheckClearPre(0, 0, 7, bar));
        // The bar held 4 tiles after the triple, and 6 and 7 bring it to 6. The 8 is the seventh
        // tile with no triple made, so the call reports overflow.
        Assert.True(gen.CheckClearPre(0, 0, 8, bar));
    }

    [Fact]
    public void RepairPutsTheFirstPicksOnTwoKinds()
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            GameRandom.InitState(seed);
            var proxy = BoardFixtures.ProxyWithShape(BoardFixtures.Pyramid(8, 8, 4), kinds: 20);
            // These steps are run by hand so that the board can be looked at between dealing the
            // kinds and repairing them. The free tiles must be marked before the repair.
            var gen = new GameMapGenerator(proxy) { gameMapData = proxy.RefreshCurPlayShape() };
            gen.CreateImage();
            gen.CheckMapCanClickItem(gen.gameMapData);
            // Tiles per kind are compared before and after: the repair may move kinds between
            // tiles but must not change how many each has, or triples would break.
            var before = BoardFixtures.Tiles(gen.gameMapData).GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count());

            gen.CreateMapLevelWorkAround(gen.gameMapData);

            var picks = TopFirstPicks(gen.gameMapData, 7);
            int a = picks[0].imageType;
            // Picks 0, 2 and 4 form one triple and 1, 3 and 6 the other, while pick 5 may be of
            // any kind. Both triples are complete within seven picks.
            Assert.All(new[] { 0, 2, 4 }, i => Assert.Equal(a, picks[i].imageType));
            int b = picks[1].imageType;
            Assert.NotEqual(a, b);
            Assert.All(new[] { 1, 3, 6 }, i => Assert.Equal(b, picks[i].imageType));
            var after = BoardFixtures.Tiles(gen.gameMapData).GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(before, after);

            gen.CheckCanClearCellCountPre();
            // Two triples clear 6 tiles, the least count that passes.
            Assert.True(gen.checkClearCellCountPre > 5, $"seed {seed}");
        }
    }

    /// <summary>The repair's scan: free tiles from the top layer down, uncovering when a scan runs dry.</summary>
    private static List<CellInfo> TopFirstPicks(List<ShapeLayerInfo> board, int count)
    {
        // Works on copied cells, since picking changes states and the caller goes on to use the
        // real board. The nodes themselves are shared with the copy.
        var copy = board.Select(l =>
        {
            var n = new ShapeLayerInfo(l.w, l.h);
            n.mapData.AddRange(l.mapData.Select(c => new CellInfo(c.layerIndex, c.index, c.imageType, c.cellObject, c.state) { pos = c.pos }));
            return n;
        }).ToList();
        var picks = new List<CellInfo>();
        // The board must hold at least count tiles, or the loop would not end. The 174 tiles of
        // the pyramid used here are ample for 7.
        while (picks.Count < count)
        {
            for (int l = copy.Count - 1; l >= 0 && picks.Count < count; l--)
                foreach (var c in copy[l].mapData)
                {
                    if (picks.Count == count) break;
                    // Marking the tile Clear keeps a later scan from picking it again.
                    if (c.state == CellState.CanClick) { c.state = CellState.Clear; picks.Add(c); }
                }
            // Covered tiles are freed after a full scan, not after each pick, so a tile uncovered
            // by this scan's picks has to wait for the next one. This order decides which tile
            // gets which pick number.
            if (picks.Count < count) foreach (var p in picks) CellCoverRule.PickCell(p, copy);
        }
        return picks;
    }
}
