using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The process-wide pool of tile nodes and recycled tile records, built once while loading
/// so that building a board only moves pooled nodes.
/// </summary>
public sealed class CellPoolManager : FrameSingleton<CellPoolManager>
{
    public const int PoolCapacity = 600;
    private static readonly Vector2 ParkedPosition = new(2000f, 2000f);

    public Node? CellObject;
    public Node? CellObjectSpecial_1;
    public Node? CellObjectSpecial_2;
    public object? CellObjectSpecial_ThemeBgSprite;
    /// <summary>A sprite slot nothing fills.</summary>
    public object? CellObject_BgSprite;
    public Node? MapCellPoolRoot;

    private SimpleObjPool<Node>? cellPool;
    internal readonly Queue<CellInfo> cellInfoQueue = new();
    private readonly Dictionary<Type, Queue<CellInfoBase>> _otherQueues = new();

    private CellPoolManager() { }

    /// <summary>Nodes waiting in the pool.</summary>
    public int IdleNodeCount => cellPool?.IdleCount ?? 0;

    public void InitPool()
    {
        if (cellPool != null && MapCellPoolRoot?.Scene == Scene.Current && !MapCellPoolRoot.IsDestroyed) return;
        if (cellPool != null) ForgetPoolOfGoneScene();
        MapCellPoolRoot = new Node("_MapCellPool");
        MapCellPoolRoot.SetParent(Scene.Current.PersistentRoot);
        CellObject = CellTemplates.Load("CellObject");
        CellObjectSpecial_1 = CellTemplates.Load("CellSpecialIcon");
        CellObjectSpecial_2 = CellTemplates.Load("CellSpecialIcon_2");
        CellObjectSpecial_ThemeBgSprite = CellTemplates.LoadBuiltInSprite("quan");
        cellPool = new SimpleObjPool<Node>(PoolCapacity, ResetCell, GetOneCell);
        for (int i = 0; i < PoolCapacity; i++) cellPool.AddToPoll(GetOneCell());
    }

    /// <summary>A pool whose nodes belong to a scene that is gone (a restart, a test) is built again.</summary>
    private void ForgetPoolOfGoneScene()
    {
        cellPool = null;
        MapCellPoolRoot = null;
        CellObject = CellObjectSpecial_1 = CellObjectSpecial_2 = null;
        cellInfoQueue.Clear();
        _otherQueues.Clear();
    }

    public T GetCellFromPool<T>() where T : CellInfoBase
    {
        if (cellPool == null) InitPool();
        var node = LiveNode();
        T? record = null;
        if (typeof(T) == typeof(CellInfo))
        {
            if (cellInfoQueue.Count > 0) record = (T)(CellInfoBase)cellInfoQueue.Dequeue();
        }
        else if (_otherQueues.TryGetValue(typeof(T), out var q) && q.Count > 0) record = (T)q.Dequeue();

        if (record != null)
        {
            record.cellObject = node;
            record.ReInit();
            return record;
        }
        return CreateRecord<T>(node);
    }

    /// <summary>A record for <paramref name="node"/>, a node its caller kept out of the pool (a tile of the last board).</summary>
    public CellInfo GetCellForNode(Node node)
    {
        if (cellInfoQueue.Count == 0) return new CellInfo(0, 0, 0, node, CellState.No_Fill);
        var record = cellInfoQueue.Dequeue();
        record.cellObject = node;
        record.ReInit();
        return record;
    }

    /// <summary>
    /// Takes a record back but leaves its node where it stands (still counted as in use) with its tap handlers,
    /// which the next board binds anew or <see cref="RecycleNode"/> removes; returns the node.
    /// </summary>
    public Node? ReleaseRecordKeepNode(CellInfo cellInfo)
    {
        var node = cellInfo.cellObject;
        if (node != null) CellViewDressing.StopTweens(node);
        cellInfo.cellObject = null;
        cellInfoQueue.Enqueue(cellInfo);
        return node;
    }

    /// <summary>
    /// A node from the pool that still lives. A screen that goes with its board still on it (the event host left
    /// from its pause) takes the tiles under it along; their records bring them back here, and handed out again they
    /// would stand in the next board as empty nodes: such nodes are dropped and the pool makes new ones.
    /// </summary>
    private Node LiveNode()
    {
        // An empty pool makes a new node, so this ends.
        var node = cellPool!.Get();
        while (node.IsDestroyed) node = cellPool.Get();
        return node;
    }

    /// <summary>A node kept out of the pool comes back: parked in the pool's root, hidden.</summary>
    public void RecycleNode(Node node)
    {
        if (node.IsDestroyed) return;
        CellPointerBinding.Unbind(node);
        if (MapCellPoolRoot != null) node.SetParent(MapCellPoolRoot);
        node.SetActive(false);
        if (cellPool != null) cellPool.Recycle(node);
        else ResetCell(node);
    }

    public void ResetCell<T>(T? cellInfo) where T : CellInfoBase
    {
        if (cellInfo == null) { Log.Info("空回收"); return; }
        cellInfo.ResetCell();
        if (cellInfo.cellObject is { IsDestroyed: false } node) cellPool?.Recycle(node);
        cellInfo.cellObject = null;
        if (cellInfo is CellInfo c) cellInfoQueue.Enqueue(c);
        else
        {
            if (!_otherQueues.TryGetValue(cellInfo.GetType(), out var q)) _otherQueues[cellInfo.GetType()] = q = new Queue<CellInfoBase>();
            q.Enqueue(cellInfo);
        }
    }

    public Node GetOneCell()
    {
        var template = CellObject ??= CellTemplates.Load("CellObject");
        if (MapCellPoolRoot == null)
        {
            MapCellPoolRoot = new Node("_MapCellPool");
            MapCellPoolRoot.SetParent(Scene.Current.PersistentRoot);
        }
        var node = template.Instantiate(MapCellPoolRoot);
        CellTemplates.DressCopy(node);
        float s = BoardCellMetrics.CellScale;
        node.LocalScale = new Vector2(s, s);
        node.FindDirect("mask")?.SetActive(true);
        node.SetActive(false);
        node.LocalPosition = ParkedPosition;
        return node;
    }

    public void ResetCell(Node obj)
    {
        CellViewDressing.StopTweens(obj);
        if (MapCellPoolRoot != null) obj.SetParent(MapCellPoolRoot);
        obj.LocalPosition = ParkedPosition;
        obj.LocalScale = Vector2.Zero;
    }

    public void Print() =>
        Log.Info($"CellPoolManager: records {cellInfoQueue.Count}, other records {_otherQueues.Values.Sum(q => q.Count)}, nodes {MapCellPoolRoot?.ChildCount ?? 0}");

    // The boards built on this one (the mini-games) add the factories of their own records.
    private static readonly Dictionary<Type, Func<Node, CellInfoBase>> RecordFactories = new()
    {
        [typeof(CellInfo)] = node => new CellInfo(0, 0, 0, node, CellState.No_Fill),
    };

    /// <summary>Makes <paramref name="create"/> the way a record of type <typeparamref name="T"/> is made for a pooled node.</summary>
    public static void AddRecordFactory<T>(Func<Node, T> create) where T : CellInfoBase
    {
        lock (RecordFactories) RecordFactories[typeof(T)] = create;
    }

    private static T CreateRecord<T>(Node node) where T : CellInfoBase
    {
        Func<Node, CellInfoBase>? create;
        lock (RecordFactories) RecordFactories.TryGetValue(typeof(T), out create);
        return create != null ? (T)create(node) : throw new InvalidOperationException($"CellPoolManager: no record factory for {typeof(T).Name}");
    }
}
