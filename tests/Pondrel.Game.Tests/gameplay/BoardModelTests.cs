/*
 * Checks the board's data model below the screens: which shape a level plays, where a shape text
 * puts its cells, how the cell pool lends and takes back nodes, and how the score adds up. A proxy
 * gets its shapes through LoadMapCellPool and its layer nodes through SetShapeLayerRoot before
 * LoadShape fills Data.CurShapeData, and OnRemove ends the board. The pool is one static instance,
 * so the capacity test swaps in another and puts the shared one back.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class BoardModelTests
{
    /// <summary>
    /// Levels up to 216 play the shape of their own number; later ones go round shapes 31 to 216, a
    /// cycle of 186. So 217 gives 31, 402 gives 216 (185 steps on), and 403 starts again at 31.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(216, 216)]
    [InlineData(217, 31)]
    [InlineData(401, 215)]
    [InlineData(402, 216)]
    [InlineData(403, 31)]
    [InlineData(588, 216)]
    public void LevelPlaysItsShape(int level, int shape) =>
        Assert.Equal(shape, GamePlayDataModelProxy.GetShapeIndexByLevel(level));

    [Fact]
    public void ThreeByThreeLayerLaysOutAtTheGridPositions()
    {
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues() };
        proxy.LoadMapCellPool(new MemoryShapeTable().Add(7, "3^3#111111111#"));
        var root = new Node("MapRoot");
        for (int i = 0; i < 21; i++) new Node(i.ToString()).SetParent(root);
        proxy.SetShapeLayerRoot(root);

        Assert.Equal(9, proxy.LoadShape(7, null, null, null));

        var cells = proxy.Data.CurShapeData.Single().mapData;
        // Centres lie 122 apart, with rows running downwards from y 122. The columns are centred
        // on -9 rather than 0, hence -131, -9 and 113.
        float[] xs = { -131, -9, 113 }, ys = { 122, 0, -122 };
        for (int j = 0; j < 9; j++)
        {
            Assert.Equal(new Vector3(xs[j % 3], ys[j / 3], 0), cells[j].pos);
            Assert.Equal($"0_{j}", cells[j].cellObject!.Name);
            Assert.Same(root.FindDirect("0"), cells[j].cellObject!.Parent);
            // The sibling index is the column, starting again in each row, so cell 5 has 2 and not
            // 5.
            Assert.Equal(j % 3, cells[j].siblingIndex);
        }
        Assert.Equal(9, proxy.Data.CurShapeData[0].count);
        proxy.OnRemove();
    }

    /// <summary>
    /// Only the cell part of each layer counts, not its size: "1x20" gives three tiles because the
    /// x is one too. The empty piece between the two # signs adds nothing.
    /// </summary>
    [Theory]
    [InlineData("2^2#1x20", 3)]
    [InlineData("2^2#0000##1^3#101#", 2)]
    [InlineData("", 0)]
    public void AnyCharacterButZeroIsATile(string data, int tiles) => Assert.Equal(tiles, ShapeDataText.CountTiles(data));

    [Fact]
    public void RefreshedBoardHasItsOwnRecordsOnTheSameNodes()
    {
        var proxy = BoardFixtures.ProxyWithShape("2^1#11#1^1#1");
        var play = proxy.RefreshCurPlayShape();
        for (int l = 0; l < 2; l++)
            for (int i = 0; i < play[l].mapData.Count; i++)
            {
                var src = proxy.Data.CurShapeData[l].mapData[i];
                var copy = play[l].mapData[i];
                Assert.NotSame(src, copy);
                Assert.Same(src.cellObject, copy.cellObject);
                Assert.Equal(src.pos, copy.pos);
            }
    }

    [Fact]
    public void PoolKeepsAtMostSixHundredNodes()
    {
        // A pool of its own: other boards of this run may still hold nodes of the shared one.
        var shared = CellPoolManager.Instance;
        CellPoolManager.Instance = null;
        try { PoolCapacity(CellPoolManager.GetInstance()); }
        finally { CellPoolManager.Instance = shared; }
    }

    private static void PoolCapacity(CellPoolManager pool)
    {
        pool.InitPool();
        var taken = new List<CellInfo>();
        while (pool.IdleNodeCount > 0) taken.Add(pool.GetCellFromPool<CellInfo>());
        // With no idle node left the pool still hands out a cell with a node, so a caller never
        // has to wait for one to return.
        var extra = pool.GetCellFromPool<CellInfo>();
        Assert.NotNull(extra.cellObject);
        Assert.Equal(0, pool.IdleNodeCount);

        foreach (var c in taken) pool.ResetCell(c);
        Assert.Equal(CellPoolManager.PoolCapacity, pool.IdleNodeCount);
        var dropped = extra.cellObject!;
        // The pool is full again here, so this node is let go instead of kept, and its record
        // loses the reference to it.
        pool.ResetCell(extra);
        Assert.Equal(CellPoolManager.PoolCapacity, pool.IdleNodeCount);
        Assert.Null(extra.cellObject);

        // Last in, first out, and the record comes back recycled.
        var again = pool.GetCellFromPool<CellInfo>();
        Assert.NotSame(dropped, again.cellObject);
        Assert.Contains(again, taken.Append(extra));
        pool.ResetCell(again);
        pool.ResetCell<CellInfo>(null);
    }

    [Fact]
    public void ScoreNotifiesBeforeItChanges()
    {
        var proxy = new GamePlayDataModelProxy();
        // Starting at -1 tells a handler that never ran from one that read the old score, 0.
        int seen = -1;
        proxy.ScoreAdded += _ => seen = proxy.GetSore();
        proxy.AddScore(30);
        Assert.Equal(0, seen);
        proxy.SetScore(5);
        Assert.Equal(35, proxy.GetSore());
    }
}

/// <summary>
/// Classes that name this collection run one after another and not beside other collections, since
/// they swap the static pool and seed the shared random source.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class BoardCollection
{
    public const string Name = "Board (shared pool and random source)";
}
