using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The tile nodes of the board being replaced, left where they stand while the next board is laid out: a tile of
/// the new board takes a node already in its layer (shown, placed under the right root), a gap takes an idle one,
/// so a level start moves and switches only the nodes whose layer changed. What the new board does not take goes
/// back to the pool as before.
/// </summary>
internal sealed class LastBoardNodes
{
    private readonly Queue<Node>[] _byLayer = new Queue<Node>[GamePlayDataModel.MaxLayerCount];
    /// <summary>Idle nodes in the pool's root (the last board's gaps).</summary>
    private readonly Queue<Node> _idle = new();
    /// <summary>Nodes anywhere else: a layer root that is gone, the tapped tiles' root.</summary>
    private readonly Queue<Node> _elsewhere = new();

    public LastBoardNodes()
    {
        for (int i = 0; i < _byLayer.Length; i++) _byLayer[i] = new Queue<Node>();
    }

    /// <summary>Takes the records of <paramref name="layers"/> back into the pool and keeps their nodes here, in place.</summary>
    public void Keep(List<ShapeLayerInfo> layers, Node?[] roots, CellPoolManager pool)
    {
        foreach (var layer in layers)
            foreach (var cell in layer.mapData)
            {
                var node = pool.ReleaseRecordKeepNode(cell);
                if (node == null || node.IsDestroyed) continue;
                int at = node.ActiveSelf ? Array.IndexOf(roots, node.Parent) : -1;
                if (at >= 0 && at < _byLayer.Length) _byLayer[at].Enqueue(node);
                else if (!node.ActiveSelf && node.Parent == pool.MapCellPoolRoot) _idle.Enqueue(node);
                else _elsewhere.Enqueue(node);
            }
    }

    /// <summary>A node for a tile of layer <paramref name="layer"/>: one standing in it, else one from anywhere; null when none is kept.</summary>
    public Node? ForTile(int layer)
    {
        if (layer < _byLayer.Length && _byLayer[layer].Count > 0) return _byLayer[layer].Dequeue();
        if (_elsewhere.Count > 0) return _elsewhere.Dequeue();
        for (int i = 0; i < _byLayer.Length; i++) if (_byLayer[i].Count > 0) return _byLayer[i].Dequeue();
        return _idle.Count > 0 ? _idle.Dequeue() : null;
    }

    /// <summary>A node for a gap (never shown): an idle one; null when none is kept (the pool's own are as good).</summary>
    public Node? ForGap() => _idle.Count > 0 ? _idle.Dequeue() : null;

    /// <summary>Every node the new board did not take goes back to the pool, hidden.</summary>
    public void ReturnRest(CellPoolManager pool)
    {
        foreach (var q in _byLayer) Drain(q, pool);
        Drain(_idle, pool);
        Drain(_elsewhere, pool);
    }

    private static void Drain(Queue<Node> q, CellPoolManager pool)
    {
        while (q.Count > 0) pool.RecycleNode(q.Dequeue());
    }
}
