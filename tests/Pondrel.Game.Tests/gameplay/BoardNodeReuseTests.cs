/*
 * Loads two boards in a row through one proxy and compares the second with what a fresh board
 * would show. Each case runs on its own pool, so idle nodes plus the nodes held by cells must add
 * up to the pool's capacity. The first board's nodes are made visible, and one may be moved to a
 * bar, before the second LoadShape has to reuse them or hand them back. OnRemove then returns the
 * rest, and the shared pool is restored even when a check fails.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>A new board takes the nodes the last one leaves in its layers; what it lays out must be as a fresh board's.</summary>
[Collection(BoardCollection.Name)]
public class BoardNodeReuseTests
{
    /// <summary>
    /// Both shapes have nine tiles but differ in cells: Wide has 11 in three layers, Narrow 13 in
    /// two. Going between them changes layer sizes, gaps and the number of layers.
    /// </summary>
    private const string Wide = "3^2#111111#2^2#1100#1^1#1";
    private const string Narrow = "2^2#1111#3^3#101010101#";

    [Theory]
    [InlineData(Wide, Wide, false)]
    [InlineData(Wide, Narrow, false)]
    [InlineData(Narrow, Wide, false)]
    [InlineData(Wide, Wide, true)]
    public void NextBoardIsLaidOutAsAFreshOne(string first, string second, bool tileTappedAway)
    {
        var shared = CellPoolManager.Instance;
        CellPoolManager.Instance = null;
        try
        {
            var pool = CellPoolManager.GetInstance();
            pool.InitPool();
            var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues() };
            proxy.LoadMapCellPool(new MemoryShapeTable().Add(1, first).Add(2, second));
            var board = new Node("MapRoot");
            for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) new Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).SetParent(board);
            // Something else in a layer stays in front of its tiles.
            var other = new Node("other");
            other.SetParent(board.FindDirect("0"));
            proxy.SetShapeLayerRoot(board);

            proxy.LoadShape(1, null, null, null);
            var firstNodes = Tiles(proxy).Select(c => c.cellObject!).ToList();
            // Shown as in play; otherwise the later checks that leftover and gap nodes are hidden
            // could pass without anything hiding them.
            foreach (var n in firstNodes) n.SetActive(true);
            var bar = new Node("bar");
            // A picked tile has left its layer, so a search of the layer's children alone would
            // miss this node.
            if (tileTappedAway) firstNodes[0].SetParent(bar);

            proxy.LoadShape(2, null, null, null);

            var cells = proxy.Data.CurShapeData.SelectMany(l => l.mapData).ToList();
            // No two cells may share a node, which would happen if a reused node were also drawn
            // from the pool.
            Assert.Equal(cells.Count, cells.Select(c => c.cellObject).Distinct().Count());
            for (int n = 0; n < proxy.Data.CurShapeData.Count; n++)
            {
                var root = board.FindDirect(n.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
                // Fill is the state straight after loading. Once free and covered tiles are marked
                // they carry other states, and this filter would find none.
                var tiles = proxy.Data.CurShapeData[n].mapData.Where(c => c.state == CellState.Fill).ToList();
                // The layer's tiles come last, in their order, named by their place.
                var last = root.Children.Skip(root.ChildCount - tiles.Count).ToList();
                Assert.Equal(tiles.Select(c => c.cellObject), last);
                Assert.All(tiles, c => Assert.Equal($"{n}_{c.index}", c.cellObject!.Name));
                Assert.All(tiles, c => Assert.Equal(new System.Numerics.Vector2(c.pos.X, c.pos.Y), c.cellObject!.LocalPosition));
            }
            Assert.Same(other, board.FindDirect("0")!.GetChild(0));
            // A gap has a node as well, but it stays hidden under the pool's root and out of the
            // layer, where it would upset the tiles' order.
            Assert.All(cells.Where(c => c.state == CellState.No_Fill), c =>
            {
                Assert.False(c.cellObject!.ActiveSelf);
                Assert.Same(pool.MapCellPoolRoot, c.cellObject.Parent);
            });
            // The first board's nodes the second does not use are idle in the pool, hidden; none is lost.
            var inUse = cells.Select(c => c.cellObject!).ToHashSet();
            Assert.All(firstNodes.Where(n => !inUse.Contains(n)), n =>
            {
                Assert.False(n.ActiveSelf);
                Assert.Same(pool.MapCellPoolRoot, n.Parent);
            });
            // All cells count here, not just tiles, because a gap's node is not idle either: after
            // Narrow, 13 nodes are out for nine tiles.
            Assert.Equal(CellPoolManager.PoolCapacity, pool.IdleNodeCount + cells.Count);
            Assert.Empty(bar.Children);

            // With the same shape and nothing moved, every tile gets back the very node it had. A
            // tapped-away tile breaks that match, so the order is not checked then.
            if (first == second && !tileTappedAway)
                Assert.Equal(firstNodes, Tiles(proxy).Select(c => c.cellObject!));
            proxy.OnRemove();
            // A full count shows that no node was lost over both boards.
            Assert.Equal(CellPoolManager.PoolCapacity, pool.IdleNodeCount);
        }
        finally { CellPoolManager.Instance = shared; }
    }

    private static IEnumerable<CellInfo> Tiles(GamePlayDataModelProxy proxy) =>
        proxy.Data.CurShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.Fill);
}
