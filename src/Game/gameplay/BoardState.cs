namespace Pondrel.Game.Gameplay;

/// <summary>
/// The board in play as rules see it: which tiles remain, which are free and which covered, what a pick frees and
/// an undo covers again, and whether the board is cleared. The play screen shows the shades and moves the nodes.
/// </summary>
public sealed class BoardState
{
    public BoardState(GamePlayDataModel data) => Data = data;

    public GamePlayDataModel Data { get; }

    /// <summary>The board's layers, the lowest first.</summary>
    public List<ShapeLayerInfo> Layers => Data.CurPlayShapeData;

    /// <summary>The tile at (layer, index), or null beyond the board.</summary>
    public CellInfo? Cell(int layer, int index)
    {
        var layers = Layers;
        if (layer < 0 || layer >= layers.Count) return null;
        var data = layers[layer].mapData;
        return index >= 0 && index < data.Count ? data[index] : null;
    }

    /// <summary>Still on the board: neither an empty position nor picked.</summary>
    public static bool Remains(CellInfo cell) => cell.state is not (CellState.No_Fill or CellState.Clear);

    public bool IsCovered(CellInfo cell) => CellCoverRule.IsCoveredByAny(cell, Layers);

    /// <summary>Every layer is empty: the level is won.</summary>
    public bool IsCleared
    {
        get
        {
            var layers = Layers;
            for (int l = layers.Count - 1; l >= 0; l--)
                if (!CellCoverRule.CheckLayerClear(l, layers)) return false;
            return true;
        }
    }

    /// <summary>A pick: the tile leaves the board; returns the covered tiles it alone was covering, now free.</summary>
    public List<CellInfo> Take(CellInfo cell) => CellCoverRule.PickCell(cell, Layers);

    /// <summary>An undo: the tile is back and free (with <paramref name="kind"/> when it had none); returns the
    /// remaining tiles below it, now covered again.</summary>
    public List<CellInfo> PutBack(CellInfo cell, int kind)
    {
        cell.state = CellState.CanClick;
        if (cell.imageType == 0) cell.imageType = kind;
        var covered = CellCoverRule.GetCurItemIntersectInNextAllLayer(cell.layerIndex, cell.index, Layers, false);
        foreach (var under in covered) under.state = CellState.CanNotClick;
        return covered;
    }

    /// <summary>The free tiles by kind, the largest group first (equal sizes in order of first appearance, from layer 0 up).</summary>
    public List<KeyValuePair<int, List<CellInfo>>> FreeGroupsByKind() => FreeGroupsByKind(Layers);

    public static List<KeyValuePair<int, List<CellInfo>>> FreeGroupsByKind(List<ShapeLayerInfo> layers)
    {
        var free = new List<CellInfo>();
        foreach (var layer in layers)
            foreach (var c in layer.mapData)
                if (c.state == CellState.CanClick) free.Add(c);
        return SlotBarOrder.GroupByKind(free);
    }
}
